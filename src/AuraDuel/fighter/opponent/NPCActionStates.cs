using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter.Player;
using AuraDuel.Fighter.States;
using AuraDuel.Platform;
using AuraDuel.Skills;

namespace AuraDuel.Fighter.Opponent
{
    // The hit reactions are the shared ones; being hit or grabbed drops whatever the brain was doing.
    public sealed class NPCHitState : FighterHitState<NpcControl>
    {
        public NPCHitState(NpcControl owner) : base(owner) { }

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.botCtr.CompleteTask();
            base.OnEnter(_param);
        }
    }

    public sealed class NPCHitGrabState : FighterHitGrabState<NpcControl>
    {
        public NPCHitGrabState(NpcControl owner) : base(owner) { }

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.botCtr.CompleteTask();
            base.OnEnter(_param);
        }
    }

    public sealed class NPCDeadState : FighterDeadState<NpcControl>
    {
        public NPCDeadState(NpcControl owner) : base(owner) { }
    }

    /// <summary>Transformation: the first phase closes in and pauses around the fighter, then the change loads
    /// the next form; the fighter's transformation routine returns it to idle.</summary>
    public sealed class NPCTransformState : NPCFSMState
    {
        public TransformStateData state_data;
        public bool isActive;
        public float runTime;
        public int fxSpawmedStore, soundSpawnStore;

        public NPCTransformState(NpcControl owner) : base(owner, STATE_ID.TRANSFORM) { }

        public override void OnEnter(FSMStateParam _param = null)
        {
            state_data = m_Owner.fighterInfo.transform_start_data;
            FightCamera.ShowTarget(m_Owner.node);
            m_Owner.PauseAroundMe(true);
            m_Owner.PlayAnimation(AnimationHash.TRANSFORM_START);
            m_Owner.StopFacingTarget();
            m_Owner.TransformPower = 0;
            isActive = false;
            runTime = 0; fxSpawmedStore = 0; soundSpawnStore = 0;
        }

        public override void OnExcuse(float dt)
        {
            if (!isActive && runTime > (state_data != null ? state_data.active_time : 0f))
            {
                isActive = true;
                runTime = 0; fxSpawmedStore = 0; soundSpawnStore = 0;
                m_Owner.Transform();
                Brain.CompleteTask();
                state_data = m_Owner.fighterInfo.transform_data;
            }
            if (state_data != null)
            {
                TimedSpawnList.SpawnEffects(m_Owner, state_data.effect_list, runTime, ref fxSpawmedStore);
                TimedSpawnList.SpawnSounds(m_Owner, state_data.sound_list, runTime, ref soundSpawnStore);
            }
            runTime += dt;
        }

        public override void OnExit()
        {
            m_Owner.DespawnFX();
            m_Owner.DespawnSoundFX();
            m_Owner.PauseAroundMe(false);
            FightCamera.ShowAll();
        }
    }

    /// <summary>The once-per-fight power-up; ends the brain's task when done.</summary>
    public sealed class NPCPowerUpState : NPCFSMState
    {
        public TransformStateData powerup_data;
        public bool isActive;
        public float runTime;
        public int fxSpawmedStore, soundSpawnStore;

        public NPCPowerUpState(NpcControl owner) : base(owner, STATE_ID.POWER_UP) { }
        public override void LoadStateConfig() => powerup_data = m_Owner.fighterInfo.powerup_data;

        public override void OnEnter(FSMStateParam _param = null)
        {
            FightCamera.ShowTarget(m_Owner.node);
            m_Owner.PauseAroundMe(true);
            m_Owner.PlayAnimation(AnimationHash.POWER_UP);
            m_Owner.StopFacingTarget();
            m_Owner.TransformPower = 0;
            runTime = 0;
            isActive = false;
        }

        public override void OnExcuse(float dt)
        {
            if (!isActive && runTime > (powerup_data != null ? powerup_data.active_time : 0f))
            {
                isActive = true;
                m_Owner.DoPowerUp();
                FightCamera.ShowAll();
            }
            if (powerup_data != null)
            {
                TimedSpawnList.SpawnEffects(m_Owner, powerup_data.effect_list, runTime, ref fxSpawmedStore);
                TimedSpawnList.SpawnSounds(m_Owner, powerup_data.sound_list, runTime, ref soundSpawnStore);
            }
            runTime += dt;
        }

        public override void CheckNextState()
        {
            if (isActive && runTime > (powerup_data != null ? powerup_data.end_time : 0f)) Brain.EndCurrentTask();
        }

        public override void OnExit()
        {
            m_Owner.DespawnFX();
            m_Owner.DespawnSoundFX();
            m_Owner.PauseAroundMe(false);
        }
    }

    /// <summary>
    /// The opponent's attacks: the shared node runner, with the follow-up asked of the brain after the
    /// last node's can-exit time and the end of an attack reported to the brain.
    /// </summary>
    public sealed class NPCAttackState : FighterAttackState<NpcControl>
    {
        public const int COMBAT_ATTACK = COMBAT_ATTACK_INDEX;

        public NPCAttackState(NpcControl owner) : base(owner) { }

        BOTHandle Brain => m_Owner.botCtr;

        // it too hides the player's combo button
        protected override void HideComboButton() => InputUIHandle.current?.HideCombo();
        protected override int ChooseFollowUp() => Brain.GetNextAttack(hitEnemyThisAtk, refreshParam.HitBlock);
        protected override void EndAttack() => Brain.EndCurrentTask();
        protected override bool ChoosesFollowUpEarly => false;
        // the opponent does not dash: such a node is skipped in place
        protected override bool PerformsDash => false;
        protected override bool SubTaskHoldsNode => true;
        // the player has no brain to alert
        protected override bool RaisesAlert => false;
        protected override void ShakeOnHit() => FightCamera.Shake();

        protected override void CameraAtNodeStart(AttackNodeData node)
        {
            if (node.NeedZoomCamera) FightCamera.ShowTarget(m_Owner.cacheTrans);
            if (node.ShakeCameraWhenStart) FightCamera.Shake();
            if (node.ZoomCamCenter) FightCamera.ZoomCenter();
            FightCamera.KeepShake(m_Owner.team, node.KeepShakeCamera);
        }
    }
}
