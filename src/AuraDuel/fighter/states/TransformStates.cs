using AuraDuel.Data;
using AuraDuel.Fighter.Player;

namespace AuraDuel.Fighter.States
{
    /// <summary>
    /// Transformation into the next form: the camera closes in, everything else is paused, and once
    /// the start record's active time has passed the fighter changes form; the fighter's own
    /// transformation routine brings it back to idle.
    /// </summary>
    public abstract class FighterTransformState<TOwner> : FighterState<TOwner> where TOwner : BaseFighter
    {
        public TransformStateData state_data;
        public bool isActive;
        public float runTime;
        public int fxSpawmedStore, soundSpawnStore;

        protected FighterTransformState(TOwner owner) : base(owner, STATE_ID.TRANSFORM) { }

        /// <summary>Called right after the change of form.</summary>
        protected virtual void OnFormChanged() { }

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
            if (!isActive && runTime > (state_data != null ? state_data.active_time : 0f))
            {
                isActive = true;
                runTime = 0f;
                fxSpawmedStore = 0; soundSpawnStore = 0;
                m_Owner.Transform();
                OnFormChanged();
                state_data = m_Owner.fighterInfo.transform_data;
            }
            TimedSpawnList.SpawnEffects(m_Owner, state_data?.effect_list, runTime, ref fxSpawmedStore);
            TimedSpawnList.SpawnSounds(m_Owner, state_data?.sound_list, runTime, ref soundSpawnStore);
            runTime += dt;
        }

        public override void OnExit()
        {
            var o = m_Owner;
            o.DespawnFX();
            o.DespawnSoundFX();
            o.PauseAroundMe(false);
            FightCamera.ShowAll();
            if (isActive) o.EndTransform();   // the new form's state records take over
        }
    }

    /// <summary>The once-per-fight power-up of a fighter without a usable next form.</summary>
    public abstract class FighterPowerUpState<TOwner> : FighterState<TOwner> where TOwner : BaseFighter
    {
        public TransformStateData powerup_data;
        public bool isActive;
        public float runTime;
        public int fxSpawmedStore, soundSpawnStore;

        protected FighterPowerUpState(TOwner owner) : base(owner, STATE_ID.POWER_UP) { }

        /// <summary>Hides the transformation button for the rest of the fight.</summary>
        protected abstract void HideTransformButton();
        /// <summary>Leaves the state once the change has happened and the end time has passed.</summary>
        protected abstract void EndPowerUp();

        public override void LoadStateConfig() => powerup_data = m_Owner.fighterInfo.powerup_data;

        public override void OnEnter(FSMStateParam _param = null)
        {
            var o = m_Owner;
            HideTransformButton();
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
            if (!isActive && runTime > (powerup_data != null ? powerup_data.active_time : 0f))
            {
                isActive = true;
                m_Owner.DoPowerUp();
                FightCamera.ShowAll();
            }
            TimedSpawnList.SpawnEffects(m_Owner, powerup_data?.effect_list, runTime, ref fxSpawmedStore);
            TimedSpawnList.SpawnSounds(m_Owner, powerup_data?.sound_list, runTime, ref soundSpawnStore);
            runTime += dt;
        }

        public override void CheckNextState()
        {
            if (isActive && runTime > (powerup_data != null ? powerup_data.end_time : 0f)) EndPowerUp();
        }

        public override void OnExit()
        {
            m_Owner.DespawnFX();
            m_Owner.DespawnSoundFX();
            m_Owner.PauseAroundMe(false);
        }
    }
}
