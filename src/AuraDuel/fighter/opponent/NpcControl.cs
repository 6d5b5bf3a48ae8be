using System.Collections;
using System.Numerics;
using AuraDuel.Platform;

namespace AuraDuel.Fighter.Opponent
{
    /// <summary>The opponent: a fighter of the red team steered by its bot brain instead of input.</summary>
    public class NpcControl : BaseFighter
    {
        public BOTHandle botCtr;

        public override void _Update(float dt)
        {
            base._Update(dt);
            if (!installized) return;
            currentState.OnExcuse(dt);
            currentState.CheckNextState();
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
            allState[(int)STATE_ID.NULL] = new FSMState(STATE_ID.NULL);
            allState[(int)STATE_ID.INTRO] = new NPCIntroState(this);
            allState[(int)STATE_ID.IDLE] = new NPCIdleState(this);
            allState[(int)STATE_ID.MOVE] = new NPCMoveState(this);
            allState[(int)STATE_ID.DASH] = new NPCDashState(this);
            allState[(int)STATE_ID.TELEPORT] = new NPCTeleportState(this);
            allState[(int)STATE_ID.CHARGE] = new NPCChargeState(this);
            allState[(int)STATE_ID.TRANSFORM] = new NPCTransformState(this);
            allState[(int)STATE_ID.POWER_UP] = new NPCPowerUpState(this);
            allState[(int)STATE_ID.BLOCK] = new NPCBlockState(this);
            allState[(int)STATE_ID.ATTACK] = new NPCAttackState(this);
            allState[(int)STATE_ID.HIT] = new NPCHitState(this);
            allState[(int)STATE_ID.HIT_GRAB] = new NPCHitGrabState(this);
            allState[(int)STATE_ID.WIN] = new NPCWinState(this);
            allState[(int)STATE_ID.DEAD] = new NPCDeadState(this);
            allState[(int)STATE_ID.SWITCH] = new NPCSwitchState(this);
            currentState = allState[(int)STATE_ID.NULL];
        }

        void LoadFSMConfig()
        {
            allState[(int)STATE_ID.INTRO].LoadStateConfig();
            allState[(int)STATE_ID.POWER_UP].LoadStateConfig();
            allState[(int)STATE_ID.CHARGE].LoadStateConfig();
            allState[(int)STATE_ID.DASH].LoadStateConfig();
            allState[(int)STATE_ID.TELEPORT].LoadStateConfig();
            allState[(int)STATE_ID.MOVE].LoadStateConfig();
        }

        public override void EndTransform()
        {
            base.EndTransform();
            LoadFSMConfig();
        }

        public override void HitEnemy(BaseFighter hitTarget, Vector3 hitPoint)
        {
            base.HitEnemy(hitTarget, hitPoint);
            if (currentHit != null && currentHit.combo_time > 0)
            {
                target = hitTarget;
                botCtr.combo_time = currentHit.combo_time;
            }
        }

        public override void Alert(ALERT alertFlag) => botCtr?.AlertAttack(alertFlag);

        public override int GetCombatPower() => botCtr.GetCombatPower();
    }
}
