using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;

namespace AuraDuel.Fighter.Opponent
{
    /// <summary>Base of the opponent's states: bound to the opponent and its brain.</summary>
    public abstract class NPCFSMState : FSMState
    {
        protected readonly NpcControl m_Owner;
        protected NPCFSMState(NpcControl owner, STATE_ID id) : base(id) { m_Owner = owner; }
        protected BOTHandle Brain => m_Owner.botCtr;
    }

    public sealed class NPCIntroState : NPCFSMState
    {
        public IntroStateData intro_data;
        public float _runTime;
        public bool isEnd;
        public int fxSpawmedStore, soundSpawnStore;

        public NPCIntroState(NpcControl owner) : base(owner, STATE_ID.INTRO) { }
        public override void LoadStateConfig() => intro_data = m_Owner.fighterInfo.intro_data;

        public override void OnEnter(FSMStateParam _param = null)
        {
            fxSpawmedStore = 0; soundSpawnStore = 0; isEnd = false;
            m_Owner.PlayAnimation(AnimationHash.INTRO);
        }

        public override void OnExcuse(float dt)
        {
            if (isEnd) return;
            if (_runTime > (intro_data != null ? intro_data.intro_time : 0f))
            {
                isEnd = true;
                m_Owner.readyFight = true;
                m_Owner.DespawnFX();
                m_Owner.DespawnSoundFX();
                m_Owner.PlayAnimation(AnimationHash.IDLE);
            }
            else if (intro_data != null)
            {
                TimedSpawnList.SpawnEffects(m_Owner, intro_data.effect_list, _runTime, ref fxSpawmedStore);
                TimedSpawnList.SpawnSounds(m_Owner, intro_data.sound_list, _runTime, ref soundSpawnStore);
            }
            _runTime += dt;
        }
    }

    public sealed class NPCIdleState : NPCFSMState
    {
        public NPCIdleState(NpcControl owner) : base(owner, STATE_ID.IDLE) { }
        public override void OnEnter(FSMStateParam _param = null) => m_Owner.PlayAnimation(AnimationHash.IDLE);
        public override void OnExcuse(float dt) => m_Owner.FacingTarget();
        public override void CheckNextState() => Brain.IdleThink();
    }

    public sealed class NPCMoveState : NPCFSMState
    {
        public MoveStateData move_data;
        public Vector3 _velocity = Vector3.Zero;
        public float smoothedMovementFactor = 20f;
        public Vector2 moveSpeed = Vector2.Zero;

        public NPCMoveState(NpcControl owner) : base(owner, STATE_ID.MOVE) { }

        public override void LoadStateConfig()
        {
            move_data = m_Owner.fighterInfo.move_data;
            moveSpeed = m_Owner.moveSpd;
        }

        public override void OnEnter(FSMStateParam _param = null) => _velocity = m_Owner.moveCtr.velocity;

        public override void OnExcuse(float dt)
        {
            var mc = m_Owner.moveCtr;
            var dir = Brain.moveDirection;
            float mx = dir.X, my = dir.Y;
            float vy = my * moveSpeed.Y;
            if (!mc.IsGrounded)
            {
                float h = m_Owner.GetOpHight();
                if (h > 2) vy += 0.3f * moveSpeed.Y;
                else if (h < -2) vy -= 0.3f * moveSpeed.Y;
            }
            float t = smoothedMovementFactor * dt;
            if (t > 1) t = 1; else if (t < 0) t = 0;
            _velocity.X += (mx * moveSpeed.X - _velocity.X) * t;
            _velocity.Y += (vy - _velocity.Y) * t;
            mc.Move(_velocity * dt);
            _velocity = mc.velocity;
            UpdateAnimation(mx, my);
        }

        void UpdateAnimation(float mx, float my)
        {
            var mc = m_Owner.moveCtr;
            bool right = m_Owner.IsFacingRight;
            if (mc.IsGrounded)
            {
                if (mx > 0) m_Owner.PlayAnimation(right ? AnimationHash.MOVE_FORWARD : AnimationHash.MOVE_BACK);
                else if (mx < 0) m_Owner.PlayAnimation(right ? AnimationHash.MOVE_BACK : AnimationHash.MOVE_FORWARD);
                else m_Owner.PlayAnimation(AnimationHash.IDLE);
                m_Owner.FacingTarget();
            }
            else if (mx >= 0.75f || mx <= -0.75f)
            {
                if (mx > 0) m_Owner.PlayAnimation(right ? AnimationHash.MOVE_FORWARD : AnimationHash.MOVE_BACK);
                else m_Owner.PlayAnimation(right ? AnimationHash.MOVE_BACK : AnimationHash.MOVE_FORWARD);
                m_Owner.FacingTarget();
            }
            else
            {
                if (my > 0) m_Owner.PlayAnimation(AnimationHash.MOVE_UP);
                else if (my < 0) m_Owner.PlayAnimation(AnimationHash.MOVE_DOWN);
                m_Owner.SideFacingTarget();
            }
            if (mc.BecameGroundedThisFrame)
            {
                if (move_data != null && move_data.effect_list.Length > 0) m_Owner.fxHandle?.SpawnFXTemplate(move_data.effect_list[0]);
                m_Owner.soundHandle?.PlaySound("JUMP_LANDING");
            }
        }

        public override void CheckNextState() => Brain.MoveThink();
        public override void OnExit() => m_Owner.FacingTarget();
    }

    /// <summary>The dash: nothing in the brain enters it; it keeps the direction of its last use.</summary>
    public sealed class NPCDashState : NPCFSMState
    {
        public DashStateData dash_data;
        public Vector3 direction;
        public float _runTime;
        public int fxSpawmedStore;

        public NPCDashState(NpcControl owner) : base(owner, STATE_ID.DASH) { }
        public override void LoadStateConfig() => dash_data = m_Owner.fighterInfo.dash_data;
        public override bool CanEnter() => dash_data != null && m_Owner.KI >= dash_data.ki_cost;

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.soundHandle?.PlaySound("DASH");
            m_Owner.PlayAnimation(AnimationHash.DASH);
            m_Owner.KI -= dash_data.ki_cost;
            m_Owner.ghostFx?.RunGhostFx(m_Owner.fighterInfo.ghost_color, 0.05f, 0.1f);
            _runTime = 0; fxSpawmedStore = 0;
        }

        public override void OnExcuse(float dt)
        {
            m_Owner.moveCtr.Move(direction * dash_data.dash_speed * dt);
            TimedSpawnList.SpawnEffects(m_Owner, dash_data.effect_list, _runTime, ref fxSpawmedStore);
            _runTime += dt;
        }

        public override void CheckNextState() { if (_runTime > 0.15f) m_Owner.ChangeState(STATE_ID.IDLE); }

        public override void OnExit()
        {
            m_Owner.ghostFx?.StopGhostFx();
            m_Owner.DespawnFX();
        }
    }

    public sealed class NPCTeleportState : NPCFSMState
    {
        public TeleportStateData tele_data;
        public float delayTime;
        public bool isActiveTele;

        public NPCTeleportState(NpcControl owner) : base(owner, STATE_ID.TELEPORT) { }
        public override void LoadStateConfig() => tele_data = m_Owner.fighterInfo.teleport_data;
        public override bool CanEnter() => tele_data != null && m_Owner.KI >= tele_data.ki_cost;

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.soundHandle?.PlaySound("TELEPORT");
            m_Owner.PlayAnimation(AnimationHash.TELEPORT_START);
            m_Owner.KI -= tele_data.ki_cost;
            isActiveTele = false;
            delayTime = 0.15f;
        }

        public override void OnExcuse(float dt)
        {
            if (!isActiveTele && delayTime < 0)
            {
                isActiveTele = true;
                delayTime = 0.2f;
                m_Owner.moveCtr.TeleportToTarget(DIRECTION.BACK, tele_data.distance);
                m_Owner.FacingTarget();
                m_Owner.PlayAnimation(AnimationHash.TELEPORT_END);
                return;
            }
            delayTime -= dt;
        }

        public override void CheckNextState() { if (isActiveTele && delayTime < 0) m_Owner.ChangeState(STATE_ID.IDLE); }
    }

    public sealed class NPCBlockState : NPCFSMState
    {
        public NPCBlockState(NpcControl owner) : base(owner, STATE_ID.BLOCK) { }
        public override void OnEnter(FSMStateParam _param = null) => m_Owner.PlayAnimation(AnimationHash.BLOCK);

        public override void OnRefresh(FSMStateParam _param = null)
        {
            // only a hit on the guard counts; refreshes about the bot's own attacks (a skill landing,
            // a clash result) must not stretch the block or start a counter
            if (_param is RefreshAttackStateParam) return;
            m_Owner.ForceFacingTarget();
            Brain.BlockRefresh();
        }

        public override void CheckNextState() => Brain.BlockThink();
    }

    /// <summary>Charging: raises ki and transformation power until the brain ends it (at full ki).</summary>
    public sealed class NPCChargeState : NPCFSMState
    {
        public ChargeStateData charge_data;
        public float delayTime;
        public bool isStarted;
        public float _runTime;
        public int fxSpawmedStore, soundSpawnStore;

        public NPCChargeState(NpcControl owner) : base(owner, STATE_ID.CHARGE) { }
        public override void LoadStateConfig() => charge_data = m_Owner.fighterInfo.charge_data;

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.PlayAnimation(AnimationHash.CHARGE);
            delayTime = 0.4f;
            isStarted = false;
            _runTime = 0; fxSpawmedStore = 0; soundSpawnStore = 0;
        }

        public override void OnExcuse(float dt)
        {
            if (charge_data != null)
            {
                TimedSpawnList.SpawnEffects(m_Owner, charge_data.effect_list, _runTime, ref fxSpawmedStore);
                TimedSpawnList.SpawnSounds(m_Owner, charge_data.sound_list, _runTime, ref soundSpawnStore);
            }
            if (delayTime > 0) delayTime -= dt;
            else
            {
                if (!isStarted) { FightCamera.Shake(); isStarted = true; }
                if (charge_data != null)
                {
                    if (!m_Owner.IsMaxKi) m_Owner.KI += charge_data.charge_speed * dt;
                    if (!m_Owner.IsFullPower) m_Owner.TransformPower += charge_data.raise_power_speed * dt;
                }
            }
            _runTime += dt;
            m_Owner.FacingTarget();
        }

        public override void CheckNextState() => Brain.ChargeEnergyThink();

        public override void OnExit()
        {
            m_Owner.DespawnFX();
            m_Owner.DespawnSoundFX();
        }
    }

    public sealed class NPCWinState : NPCFSMState
    {
        public NPCWinState(NpcControl owner) : base(owner, STATE_ID.WIN) { }

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.StopFacingTarget();
            m_Owner.outlineFx?.DisableOutline();
            m_Owner.PlayAnimation(AnimationHash.WIN);
        }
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
