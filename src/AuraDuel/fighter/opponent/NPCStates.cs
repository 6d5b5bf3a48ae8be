using System.Numerics;
using AuraDuel.Data;
using AuraDuel.Fighter.Player;
using AuraDuel.Fighter.States;

namespace AuraDuel.Fighter.Opponent
{
    // The opponent's fighter outside attacks, hits and transformation: the shared states, where the
    // brain decides what the player's keys would, and is told when an action of its own is over.

    /// <summary>An opponent-only state, bound to the opponent and its brain.</summary>
    public abstract class NPCFSMState : FighterState<NpcControl>
    {
        protected NPCFSMState(NpcControl owner, STATE_ID id) : base(owner, id) { }
        protected BOTHandle Brain => m_Owner.botCtr;
    }

    public sealed class NPCIntroState : FighterIntroState<NpcControl>
    {
        public NPCIntroState(NpcControl owner) : base(owner) { }
    }

    public sealed class NPCIdleState : FighterIdleState<NpcControl>
    {
        public NPCIdleState(NpcControl owner) : base(owner) { }
        public override void CheckNextState() => m_Owner.botCtr.IdleThink();
    }

    public sealed class NPCMoveState : FighterMoveState<NpcControl>
    {
        public NPCMoveState(NpcControl owner) : base(owner) { }
        protected override Vector2 MoveDirection => m_Owner.botCtr.moveDirection;
        public override void CheckNextState() => m_Owner.botCtr.MoveThink();
    }

    /// <summary>The dash: nothing in the brain enters it; it keeps the direction of its last use.</summary>
    public sealed class NPCDashState : FighterDashState<NpcControl>
    {
        public NPCDashState(NpcControl owner) : base(owner) { }
        protected override void AimDash() { }
    }

    public sealed class NPCTeleportState : FighterTeleportState<NpcControl>
    {
        public NPCTeleportState(NpcControl owner) : base(owner) { }
    }

    public sealed class NPCBlockState : FighterBlockState<NpcControl>
    {
        public NPCBlockState(NpcControl owner) : base(owner) { }

        public override void OnRefresh(FSMStateParam _param = null)
        {
            // only a hit on the guard counts; refreshes about the bot's own attacks (a skill landing,
            // a clash result) must not stretch the block or start a counter
            if (_param is RefreshAttackStateParam) return;
            base.OnRefresh(_param);
            m_Owner.botCtr.BlockRefresh();
        }

        public override void CheckNextState() => m_Owner.botCtr.BlockThink();
    }

    /// <summary>Charging: raises ki and transformation power until the brain ends it (at full ki).</summary>
    public sealed class NPCChargeState : FighterChargeState<NpcControl>
    {
        public NPCChargeState(NpcControl owner) : base(owner) { }

        protected override void RaiseKi(float dt)
        {
            if (!m_Owner.IsMaxKi) m_Owner.KI += charge_data.charge_speed * dt;
        }

        public override void CheckNextState() => m_Owner.botCtr.ChargeEnergyThink();
    }

    public sealed class NPCWinState : FighterWinState<NpcControl>
    {
        public NPCWinState(NpcControl owner) : base(owner) { }
    }

    /// <summary>A new SURVIVAL opponent standing by; ready after one second, started by the match director.</summary>
    public sealed class NPCSwitchState : NPCFSMState
    {
        public float _runTime;
        public NPCSwitchState(NpcControl owner) : base(owner, STATE_ID.SWITCH) { }

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.PlayAnimation(AnimationHash.TELEPORT_END);
            m_Owner.StopFacingTarget();
            _runTime = 0;
        }

        public override void OnExcuse(float dt) => _runTime += dt;

        public override void CheckNextState()
        {
            if (!m_Owner.readyFight && _runTime > 1f) m_Owner.readyFight = true;
        }
    }
}
