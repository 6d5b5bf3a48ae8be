using AuraDuel.Data;
using AuraDuel.Fighter.Player;
using AuraDuel.Fighter.States;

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

    /// <summary>The opponent's transformation: the change of form ends the brain's task.</summary>
    public sealed class NPCTransformState : FighterTransformState<NpcControl>
    {
        public NPCTransformState(NpcControl owner) : base(owner) { }

        protected override void OnFormChanged() => m_Owner.botCtr.CompleteTask();
    }

    /// <summary>The opponent's once-per-fight power-up; ends the brain's task when done.</summary>
    public sealed class NPCPowerUpState : FighterPowerUpState<NpcControl>
    {
        public NPCPowerUpState(NpcControl owner) : base(owner) { }

        // the transformation button is the player's
        protected override void HideTransformButton() { }
        protected override void EndPowerUp() => m_Owner.botCtr.EndCurrentTask();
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
