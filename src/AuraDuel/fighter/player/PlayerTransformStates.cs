using AuraDuel.Data;

namespace AuraDuel.Fighter.Player
{
    /// <summary>
    /// Transformation into the next form: the camera closes in, everything else is paused, and once
    /// the start record's active time has passed the fighter changes form; the fighter's own
    /// transformation routine brings it back to idle.
    /// </summary>
    public sealed class PlayerTransformState : PlayerFSMState
    {
        public TransformStateData state_data;
        public bool isActive;
        public float runTime;
        public int fxSpawmedStore, soundSpawnStore;

        public PlayerTransformState(PlayerControl owner) : base(owner, STATE_ID.TRANSFORM) { }

        public override void OnEnter(FSMStateParam _param = null)
        {
            var o = m_Owner;
            state_data = o.fighterInfo.transform_start_data;
            FightCamera.ShowTarget(o.cacheTrans);
            o.PauseAroundMe(true);
            o.PlayAnimation(AnimationHash.TRANSFORM_START);
            o.StopFacingTarget();
            o.TransformPower = 0f;
            isActive = false;
            runTime = 0f;
            fxSpawmedStore = 0; soundSpawnStore = 0;
        }

        public override void OnExcuse(float dt)
        {
            if (!isActive && runTime > state_data.active_time)
            {
                isActive = true;
                runTime = 0f;
                fxSpawmedStore = 0; soundSpawnStore = 0;
                m_Owner.Transform();
                state_data = m_Owner.fighterInfo.transform_data;
            }
            TimedSpawnList.SpawnEffects(m_Owner, state_data.effect_list, runTime, ref fxSpawmedStore);
            TimedSpawnList.SpawnSounds(m_Owner, state_data.sound_list, runTime, ref soundSpawnStore);
            runTime += dt;
        }

        public override void OnExit()
        {
            var o = m_Owner;
            o.DespawnFX();
            o.DespawnSoundFX();
            o.PauseAroundMe(false);
            FightCamera.ShowAll();
            // the form has changed: the states and skill buttons follow it now
            if (isActive) o.EndTransform();
        }
    }

    /// <summary>The once-per-fight power-up of a fighter without a usable next form.</summary>
    public sealed class PlayerPowerUpState : PlayerFSMState
    {
        public TransformStateData powerup_data;
        public bool isActive;
        public float runTime;
        public int fxSpawmedStore, soundSpawnStore;

        public PlayerPowerUpState(PlayerControl owner) : base(owner, STATE_ID.POWER_UP) { }

        public override void LoadStateConfig() => powerup_data = m_Owner.fighterInfo.powerup_data;

        public override void OnEnter(FSMStateParam _param = null)
        {
            var o = m_Owner;
            o.InputUI?.HideTransform(true);
            FightCamera.ShowTarget(o.cacheTrans);
            o.PauseAroundMe(true);
            o.PlayAnimation(AnimationHash.POWER_UP);
            o.StopFacingTarget();
            o.TransformPower = 0f;
            runTime = 0f;
            isActive = false;
            // spawn bits are not cleared: a fighter powers up at most once
        }

        public override void OnExcuse(float dt)
        {
            if (!isActive && runTime > powerup_data.active_time)
            {
                isActive = true;
                m_Owner.DoPowerUp();
                FightCamera.ShowAll();
            }
            TimedSpawnList.SpawnEffects(m_Owner, powerup_data.effect_list, runTime, ref fxSpawmedStore);
            TimedSpawnList.SpawnSounds(m_Owner, powerup_data.sound_list, runTime, ref soundSpawnStore);
            runTime += dt;
        }

        public override void CheckNextState()
        {
            if (isActive && runTime > powerup_data.end_time) m_Owner.ChangeState(STATE_ID.IDLE);
        }

        public override void OnExit()
        {
            m_Owner.DespawnFX();
            m_Owner.DespawnSoundFX();
            m_Owner.PauseAroundMe(false);
        }
    }
}
