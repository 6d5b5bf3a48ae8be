/*
 * Joins a fighter's state machine to a bot brain that stands in for input. DoInstallize creates
 * the brain before the states, then loads the state configuration and raises installized last.
 * After that each _Update runs the current state, then the brain. The states reach the brain
 * through botCtr to choose the next action or report one finished, while landed hits and alerts
 * reach it through the overrides here.
 */
using System.Collections;
using System.Numerics;
using AuraDuel.Fighter.States;
using AuraDuel.Platform;
using AuraDuel.Data;

namespace AuraDuel.Fighter.Opponent
{
    /// <summary>The opponent: a fighter of the red team steered by its bot brain instead of input.</summary>
    public class NpcControl : BaseFighter
    {
        public BOTHandle botCtr;

        public override void _Update(float dt)
        {
            base._Update(dt);
            // Until set-up ends, botCtr may be null and the state table empty, so only the base
            // update may run.
            if (!installized) return;
            RunCurrentState(dt);
            botCtr.OnUpdate(dt);
        }

        public override IEnumerator DoInstallize()
        {
            yield return base.DoInstallize();
            botCtr = new BOTHandle();
            yield return botCtr.DoInstallize(this);
            InitFSMState();
            yield return null;
            LoadFSMConfig();
            yield return null;
            installized = true;
        }

        void InitFSMState()
        {
            // no WAIT state: waiting does not concern the opponent
            StateTable.Fill(allState,
                new FSMState(STATE_ID.NULL),
                new NPCIntroState(this),
                new NPCIdleState(this),
                new NPCMoveState(this),
                new NPCDashState(this),
                new NPCTeleportState(this),
                new NPCChargeState(this),
                new NPCTransformState(this),
                new NPCPowerUpState(this),
                new NPCBlockState(this),
                new NPCAttackState(this),
                new NPCHitState(this),
                new NPCHitGrabState(this),
                new NPCWinState(this),
                new NPCDeadState(this),
                new NPCSwitchState(this));
            currentState = allState[(int)STATE_ID.NULL];
        }

        void LoadFSMConfig() => StateTable.LoadConfig(allState);

        /// <summary>
        /// Loads the configuration again into the existing state objects once the base has finished
        /// the transformation; the table itself is not rebuilt.
        /// </summary>
        public override void EndTransform()
        {
            base.EndTransform();
            LoadFSMConfig();
        }

        public override void HitEnemy(BaseFighter hitTarget, Vector3 hitPoint)
        {
            base.HitEnemy(hitTarget, hitPoint);
            // Only a hit with a combo window, say combo_time 0.5, makes its victim the target and
            // gives the brain that time; with 0 this block changes neither.
            if (currentHit != null && currentHit.combo_time > 0)
            {
                target = hitTarget;
                botCtr.combo_time = currentHit.combo_time;
            }
        }

        /// <summary>
        /// An alert that arrives before the brain exists is dropped.
        /// </summary>
        public override void Alert(ALERT alertFlag) => botCtr?.AlertAttack(alertFlag);

        public override int GetCombatPower() => botCtr.GetCombatPower();
    }
}
