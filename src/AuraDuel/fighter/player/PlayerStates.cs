/*
 * Turns the frame's sampled input into state changes for the player, on top of shared fighter
 * states that supply the rest of the behaviour. Each CheckNextState override is a priority list:
 * the first key test that passes changes state and returns, so reordering the tests changes which
 * action wins when several keys are down. Attacks come last, through the owner's CheckAttackCombo,
 * whose index travels in the reused AttackParam object. The owner builds its state objects once
 * and re-enters them, so a field set during one visit is still set at the next.
 */
using System.Numerics;
using AuraDuel.Data;
using AuraDuel.Fighter.States;

namespace AuraDuel.Fighter.Player
{
    // The player's fighter outside attacks, hits and transformation: the shared states, driven by the
    // keys of this frame (InputHandle, sampled by the owner before the state runs).

    /// <summary>A player-only state, bound to its owner.</summary>
    public abstract class PlayerFSMState : FighterState<PlayerControl>
    {
        protected PlayerFSMState(PlayerControl owner, STATE_ID id) : base(owner, id) { }
    }

    public sealed class PlayerIntroState : FighterIntroState<PlayerControl>
    {
        public PlayerIntroState(PlayerControl owner) : base(owner) { }
    }

    public sealed class PlayerIdleState : FighterIdleState<PlayerControl>
    {
        public PlayerIdleState(PlayerControl owner) : base(owner) { }

        public override void CheckNextState()
        {
            var inp = m_Owner.inputCtr;
            if (inp.GetInput(INPUT_KEY.BLOCK, INPUT_CMD.HOLD)) { m_Owner.ChangeState(STATE_ID.BLOCK); return; }
            if (inp.GetInput(INPUT_KEY.CHARGE, INPUT_CMD.HOLD)) { m_Owner.ChangeState(STATE_ID.CHARGE); return; }
            // Without full power this test fails and the key is ignored, leaving dash, movement
            // and attacks open in the same frame.
            if (inp.GetInput(INPUT_KEY.TRANSFORM, INPUT_CMD.DOWN) && m_Owner.IsFullPower)
            {
                if (m_Owner.CanTransfrom) m_Owner.ChangeState(STATE_ID.TRANSFORM);
                else if (m_Owner.CanPowerUp) m_Owner.ChangeState(STATE_ID.POWER_UP);
                return; // a full gauge that cannot be used still swallows this frame
            }
            // A dash refused by CanEnterState falls through, so the same frame can still start a
            // move or an attack.
            if (inp.GetInput(INPUT_KEY.DASH, INPUT_CMD.DOWN) && m_Owner.CanEnterState(STATE_ID.DASH)) { m_Owner.ChangeState(STATE_ID.DASH); return; }
            if (inp.IsMove) { m_Owner.ChangeState(STATE_ID.MOVE); return; }
            // Matching has side effects: a hit at step 0 normally moves currentComboNode to 1,
            // where the attack state's follow-up search continues, so call it only when the result
            // will be used. Passing false rules out steps that need a landed hit. Index 0 is a
            // valid attack; −1 means no match and leaves the combo fields unchanged.
            int atk = m_Owner.CheckAttackCombo(false);
            if (atk >= 0) m_Owner.ChangeState(STATE_ID.ATTACK, m_Owner.AttackParam(atk));
        }
    }

    public sealed class PlayerMoveState : FighterMoveState<PlayerControl>
    {
        public PlayerMoveState(PlayerControl owner) : base(owner) { }

        protected override Vector2 MoveDirection => m_Owner.inputCtr.Move;

        public override void CheckNextState()
        {
            var inp = m_Owner.inputCtr;
            if (inp.GetInput(INPUT_KEY.BLOCK, INPUT_CMD.HOLD)) { m_Owner.ChangeState(STATE_ID.BLOCK); return; }
            if (inp.GetInput(INPUT_KEY.CHARGE, INPUT_CMD.HOLD)) { m_Owner.ChangeState(STATE_ID.CHARGE); return; }
            if (inp.GetInput(INPUT_KEY.DASH, INPUT_CMD.DOWN) && m_Owner.CanEnterState(STATE_ID.DASH)) { m_Owner.ChangeState(STATE_ID.DASH); return; }
            if (inp.IsMove)
            {
                // no transformation while moving
                int atk = m_Owner.CheckAttackCombo(false);
                if (atk >= 0) m_Owner.ChangeState(STATE_ID.ATTACK, m_Owner.AttackParam(atk));
                // Keeps the player moving when nothing matched, and stops the idle change below
                // from replacing an attack just entered.
                return;
            }
            m_Owner.ChangeState(STATE_ID.IDLE);
        }
    }

    public sealed class PlayerDashState : FighterDashState<PlayerControl>
    {
        public PlayerDashState(PlayerControl owner) : base(owner) { }

        /// <summary>Along the stick, or straight at the opponent without one.</summary>
        protected override void AimDash()
        {
            var inp = m_Owner.inputCtr;
            if (inp.IsMove)
            {
                var mv = inp.Move;
                // The stick's length is kept, not normalised here: (0.5, 0) gives (0.5, 0, 0).
                direction = new Vector3(mv.X, mv.Y, 0f);
                m_Owner.FacingDirection(direction);
            }
            else
            {
                direction = m_Owner.GetOpDirection();
                m_Owner.ForceFacingTarget();
            }
        }
    }

    public sealed class PlayerTeleportState : FighterTeleportState<PlayerControl>
    {
        public PlayerTeleportState(PlayerControl owner) : base(owner) { }
    }

    public sealed class PlayerBlockState : FighterBlockState<PlayerControl>
    {
        public PlayerBlockState(PlayerControl owner) : base(owner) { }

        /// <summary>
        /// Releasing block is the only exit tested here, so dash, charge and attack keys wait until
        /// idle reads them.
        /// </summary>
        public override void CheckNextState()
        {
            if (!m_Owner.inputCtr.GetInput(INPUT_KEY.BLOCK, INPUT_CMD.HOLD)) m_Owner.ChangeState(STATE_ID.IDLE);
        }
    }

    /// <summary>Charging stops at full ki (shown standing, nothing more raised) while the key is still held.</summary>
    public sealed class PlayerChargeState : FighterChargeState<PlayerControl>
    {
        /// <summary>
        /// Latched at full ki and re-evaluated only on entry, so ki dropping during the same charge
        /// does not restart it.
        /// </summary>
        public bool isMax;

        public PlayerChargeState(PlayerControl owner) : base(owner) { }

        protected override bool IsCharging => !isMax;

        protected override void RaiseKi(float dt)
        {
            // Scaled by frame time: a speed of 20 over a dt of 0.05 adds 1 ki.
            m_Owner.KI += charge_data.charge_speed * dt;
            if (m_Owner.IsMaxKi)
            {
                isMax = true;
                m_Owner.DespawnFX();
                m_Owner.DespawnSoundFX();
                m_Owner.PlayAnimation(AnimationHash.IDLE);
            }
        }

        public override void OnEnter(FSMStateParam _param = null)
        {
            // Set before the base entry code, so that IsCharging already reflects this visit and
            // not the value left by the last one.
            isMax = m_Owner.IsMaxKi;
            base.OnEnter(_param);
        }

        public override void CheckNextState()
        {
            var inp = m_Owner.inputCtr;
            if (!inp.GetInput(INPUT_KEY.CHARGE, INPUT_CMD.HOLD)) { m_Owner.ChangeState(STATE_ID.IDLE); return; }
            // While charging, the dash key asks for a teleport instead of a dash.
            if (inp.GetInput(INPUT_KEY.DASH, INPUT_CMD.DOWN) && m_Owner.CanEnterState(STATE_ID.TELEPORT)) { m_Owner.ChangeState(STATE_ID.TELEPORT); return; }
            int atk = m_Owner.CheckAttackCombo(false);
            if (atk >= 0) m_Owner.ChangeState(STATE_ID.ATTACK, m_Owner.AttackParam(atk));
        }
    }

    /// <summary>
    /// Reads no keys itself, so player input does not end the wait from here.
    /// </summary>
    public sealed class PlayerWaitState : PlayerFSMState
    {
        public PlayerWaitState(PlayerControl owner) : base(owner, STATE_ID.WAIT) { }

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.PlayAnimation(AnimationHash.IDLE);
            m_Owner.StopFacingTarget();
        }
    }

    public sealed class PlayerWinState : FighterWinState<PlayerControl>
    {
        public PlayerWinState(PlayerControl owner) : base(owner) { }
    }

    /// <summary>Declared for symmetry with the opponent; never placed in the player's table.</summary>
    public sealed class PlayerSwitchState : PlayerFSMState
    {
        public PlayerSwitchState(PlayerControl owner) : base(owner, STATE_ID.SWITCH) { }
    }
}
