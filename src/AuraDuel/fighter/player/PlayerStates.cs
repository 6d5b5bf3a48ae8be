using System;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;

namespace AuraDuel.Fighter.Player
{
    /// <summary>A state of the player's fighter, bound to its owner.</summary>
    public abstract class PlayerFSMState : FSMState
    {
        public readonly PlayerControl m_Owner;
        protected PlayerFSMState(PlayerControl owner, STATE_ID id) : base(id) { m_Owner = owner; }
        protected InputHandle Input => m_Owner.inputCtr;
    }

    public sealed class PlayerIntroState : PlayerFSMState
    {
        public IntroStateData intro_data;
        public float _runTime;
        public bool isEnd;
        public int fxSpawmedStore, soundSpawnStore;

        public PlayerIntroState(PlayerControl owner) : base(owner, STATE_ID.INTRO) { }

        public override void LoadStateConfig() => intro_data = m_Owner.fighterInfo.intro_data;

        public override void OnEnter(FSMStateParam _param = null)
        {
            fxSpawmedStore = 0; soundSpawnStore = 0;
            isEnd = false;
            m_Owner.PlayAnimation(AnimationHash.INTRO);
            // the run time is not reset: the intro plays once per fighter
        }

        public override void OnExcuse(float dt)
        {
            if (isEnd) return;
            if (_runTime > intro_data.intro_time)
            {
                isEnd = true;
                m_Owner.readyFight = true;
                m_Owner.DespawnFX();
                m_Owner.DespawnSoundFX();
                m_Owner.PlayAnimation(AnimationHash.IDLE);
            }
            else
            {
                TimedSpawnList.SpawnEffects(m_Owner, intro_data.effect_list, _runTime, ref fxSpawmedStore);
                TimedSpawnList.SpawnSounds(m_Owner, intro_data.sound_list, _runTime, ref soundSpawnStore);
            }
            _runTime += dt;
        }
    }

    public sealed class PlayerIdleState : PlayerFSMState
    {
        public PlayerIdleState(PlayerControl owner) : base(owner, STATE_ID.IDLE) { }

        public override void OnEnter(FSMStateParam _param = null) => m_Owner.PlayAnimation(AnimationHash.IDLE);
        public override void OnExcuse(float dt) => m_Owner.FacingTarget();

        public override void CheckNextState()
        {
            var inp = Input;
            if (inp.GetInput(INPUT_KEY.BLOCK, INPUT_CMD.HOLD)) { m_Owner.ChangeState(STATE_ID.BLOCK); return; }
            if (inp.GetInput(INPUT_KEY.CHARGE, INPUT_CMD.HOLD)) { m_Owner.ChangeState(STATE_ID.CHARGE); return; }
            if (inp.GetInput(INPUT_KEY.TRANSFORM, INPUT_CMD.DOWN) && m_Owner.IsFullPower)
            {
                if (m_Owner.CanTransfrom) m_Owner.ChangeState(STATE_ID.TRANSFORM);
                else if (m_Owner.CanPowerUp) m_Owner.ChangeState(STATE_ID.POWER_UP);
                return; // a full gauge that cannot be used still swallows this frame
            }
            if (inp.GetInput(INPUT_KEY.DASH, INPUT_CMD.DOWN) && m_Owner.CanEnterState(STATE_ID.DASH)) { m_Owner.ChangeState(STATE_ID.DASH); return; }
            if (inp.IsMove) { m_Owner.ChangeState(STATE_ID.MOVE); return; }
            int atk = m_Owner.CheckAttackCombo(false);
            if (atk >= 0) m_Owner.ChangeState(STATE_ID.ATTACK, m_Owner.AttackParam(atk));
        }
    }

    public sealed class PlayerMoveState : PlayerFSMState
    {
        public MoveStateData move_data;
        public Vector3 _velocity = Vector3.Zero;
        public float smoothedMovementFactor = 20f;
        public Vector2 moveSpeed = Vector2.Zero;

        public PlayerMoveState(PlayerControl owner) : base(owner, STATE_ID.MOVE) { }

        public override void LoadStateConfig()
        {
            move_data = m_Owner.fighterInfo.move_data;
            moveSpeed = m_Owner.moveSpd;
        }

        public override void OnEnter(FSMStateParam _param = null) => _velocity = m_Owner.moveCtr.velocity;

        public override void OnExcuse(float dt)
        {
            var mv = Input.Move;
            float mx = mv.X, my = mv.Y;
            var ctr = m_Owner.moveCtr;
            float vy = my * moveSpeed.Y;
            if (!ctr.IsGrounded)
            {
                // drift towards the opponent's height
                float h = m_Owner.GetOpHight();
                if (h > 2f) vy += 0.3f * moveSpeed.Y;
                else if (h < -2f) vy -= 0.3f * moveSpeed.Y;
            }
            float t = Math.Clamp(smoothedMovementFactor * dt, 0f, 1f);
            _velocity.X += (mx * moveSpeed.X - _velocity.X) * t;
            _velocity.Y += (vy - _velocity.Y) * t;
            ctr.Move(_velocity * dt);
            _velocity = ctr.velocity;
            UpdateAnimation(mx, my);
        }

        void UpdateAnimation(float mx, float my)
        {
            var ctr = m_Owner.moveCtr;
            bool right = m_Owner.IsFacingRight;
            if (ctr.IsGrounded)
            {
                if (mx > 0) m_Owner.PlayAnimation(right ? AnimationHash.MOVE_FORWARD : AnimationHash.MOVE_BACK);
                else if (mx < 0) m_Owner.PlayAnimation(right ? AnimationHash.MOVE_BACK : AnimationHash.MOVE_FORWARD);
                else m_Owner.PlayAnimation(AnimationHash.IDLE);
                m_Owner.FacingTarget();
            }
            else if (Math.Abs(mx) >= 0.75f)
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
            if (ctr.BecameGroundedThisFrame)
            {
                var list = move_data?.effect_list;
                if (list != null && list.Length > 0) m_Owner.fxHandle.SpawnFXTemplate(list[0]);
                m_Owner.soundHandle.PlaySound("JUMP_LANDING");
            }
        }

        public override void CheckNextState()
        {
            var inp = Input;
            if (inp.GetInput(INPUT_KEY.BLOCK, INPUT_CMD.HOLD)) { m_Owner.ChangeState(STATE_ID.BLOCK); return; }
            if (inp.GetInput(INPUT_KEY.CHARGE, INPUT_CMD.HOLD)) { m_Owner.ChangeState(STATE_ID.CHARGE); return; }
            if (inp.GetInput(INPUT_KEY.DASH, INPUT_CMD.DOWN) && m_Owner.CanEnterState(STATE_ID.DASH)) { m_Owner.ChangeState(STATE_ID.DASH); return; }
            if (inp.IsMove)
            {
                int atk = m_Owner.CheckAttackCombo(false);
                if (atk >= 0) m_Owner.ChangeState(STATE_ID.ATTACK, m_Owner.AttackParam(atk));
                return;
            }
            m_Owner.ChangeState(STATE_ID.IDLE);
        }

        public override void OnExit() => m_Owner.FacingTarget();
    }

    public sealed class PlayerDashState : PlayerFSMState
    {
        public DashStateData dash_data;
        public Vector3 direction;
        public float _runTime;
        public int fxSpawmedStore;

        public PlayerDashState(PlayerControl owner) : base(owner, STATE_ID.DASH) { }

        public override void LoadStateConfig() => dash_data = m_Owner.fighterInfo.dash_data;
        public override bool CanEnter() => m_Owner.KI >= dash_data.ki_cost;

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.soundHandle.PlaySound("DASH");
            m_Owner.PlayAnimation(AnimationHash.DASH);
            m_Owner.KI -= dash_data.ki_cost;
            if (Input.IsMove)
            {
                var mv = Input.Move;
                direction = new Vector3(mv.X, mv.Y, 0f);
                m_Owner.FacingDirection(direction);
            }
            else
            {
                direction = m_Owner.GetOpDirection();
                m_Owner.ForceFacingTarget();
            }
            m_Owner.ghostFx.RunGhostFx(m_Owner.fighterInfo.ghost_color, 0.05f, 0.1f);
            _runTime = 0f;
            fxSpawmedStore = 0;
        }

        public override void OnExcuse(float dt)
        {
            m_Owner.moveCtr.Move(direction * dash_data.dash_speed * dt);
            TimedSpawnList.SpawnEffects(m_Owner, dash_data.effect_list, _runTime, ref fxSpawmedStore);
            _runTime += dt;
        }

        public override void CheckNextState()
        {
            if (_runTime > 0.15f) m_Owner.ChangeState(STATE_ID.IDLE);
        }

        public override void OnExit()
        {
            m_Owner.ghostFx.StopGhostFx();
            m_Owner.DespawnFX();
        }
    }

    public sealed class PlayerTeleportState : PlayerFSMState
    {
        public TeleportStateData tele_data;
        public float delayTime;
        public bool isActiveTele;

        public PlayerTeleportState(PlayerControl owner) : base(owner, STATE_ID.TELEPORT) { }

        public override void LoadStateConfig() => tele_data = m_Owner.fighterInfo.teleport_data;
        public override bool CanEnter() => m_Owner.KI >= tele_data.ki_cost;

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.soundHandle.PlaySound("TELEPORT");
            m_Owner.PlayAnimation(AnimationHash.TELEPORT_START);
            m_Owner.KI -= tele_data.ki_cost;
            isActiveTele = false;
            delayTime = 0.15f;
        }

        public override void OnExcuse(float dt)
        {
            if (!isActiveTele && delayTime < 0f) { Activate(); return; }
            delayTime -= dt;
        }

        void Activate()
        {
            isActiveTele = true;
            delayTime = 0.2f;
            m_Owner.moveCtr.TeleportToTarget(DIRECTION.BACK, tele_data.distance);
            m_Owner.FacingTarget();
            m_Owner.PlayAnimation(AnimationHash.TELEPORT_END);
        }

        public override void CheckNextState()
        {
            if (isActiveTele && delayTime < 0f) m_Owner.ChangeState(STATE_ID.IDLE);
        }
    }

    public sealed class PlayerBlockState : PlayerFSMState
    {
        public PlayerBlockState(PlayerControl owner) : base(owner, STATE_ID.BLOCK) { }

        public override void OnEnter(FSMStateParam _param = null) => m_Owner.PlayAnimation(AnimationHash.BLOCK);
        // refreshed when a hit lands on the block
        public override void OnRefresh(FSMStateParam _param = null) => m_Owner.ForceFacingTarget();

        public override void CheckNextState()
        {
            if (!Input.GetInput(INPUT_KEY.BLOCK, INPUT_CMD.HOLD)) m_Owner.ChangeState(STATE_ID.IDLE);
        }
    }

    public sealed class PlayerChargeState : PlayerFSMState
    {
        public ChargeStateData charge_data;
        public float delayTime;
        public bool isStarted, isMax;
        public float _runTime;
        public int fxSpawmedStore, soundSpawnStore;

        public PlayerChargeState(PlayerControl owner) : base(owner, STATE_ID.CHARGE) { }

        public override void LoadStateConfig() => charge_data = m_Owner.fighterInfo.charge_data;

        public override void OnEnter(FSMStateParam _param = null)
        {
            isMax = m_Owner.IsMaxKi;
            m_Owner.PlayAnimation(isMax ? AnimationHash.IDLE : AnimationHash.CHARGE);
            delayTime = 0.4f;
            isStarted = false;
            _runTime = 0f;
            fxSpawmedStore = 0; soundSpawnStore = 0;
        }

        public override void OnExcuse(float dt)
        {
            if (!isMax)
            {
                TimedSpawnList.SpawnEffects(m_Owner, charge_data.effect_list, _runTime, ref fxSpawmedStore);
                TimedSpawnList.SpawnSounds(m_Owner, charge_data.sound_list, _runTime, ref soundSpawnStore);
                if (delayTime > 0f) delayTime -= dt;
                else
                {
                    if (!isStarted)
                    {
                        FightCamera.Shake();
                        isStarted = true;
                    }
                    m_Owner.KI += charge_data.charge_speed * dt;
                    if (m_Owner.IsMaxKi)
                    {
                        isMax = true;
                        m_Owner.DespawnFX();
                        m_Owner.DespawnSoundFX();
                        m_Owner.PlayAnimation(AnimationHash.IDLE);
                    }
                    if (!m_Owner.IsFullPower) m_Owner.TransformPower += charge_data.raise_power_speed * dt;
                }
            }
            _runTime += dt;
            m_Owner.FacingTarget();
        }

        public override void CheckNextState()
        {
            var inp = Input;
            if (!inp.GetInput(INPUT_KEY.CHARGE, INPUT_CMD.HOLD)) { m_Owner.ChangeState(STATE_ID.IDLE); return; }
            if (inp.GetInput(INPUT_KEY.DASH, INPUT_CMD.DOWN) && m_Owner.CanEnterState(STATE_ID.TELEPORT)) { m_Owner.ChangeState(STATE_ID.TELEPORT); return; }
            int atk = m_Owner.CheckAttackCombo(false);
            if (atk >= 0) m_Owner.ChangeState(STATE_ID.ATTACK, m_Owner.AttackParam(atk));
        }

        public override void OnExit()
        {
            if (!isMax) { m_Owner.DespawnFX(); m_Owner.DespawnSoundFX(); }
        }
    }

    public sealed class PlayerWaitState : PlayerFSMState
    {
        public PlayerWaitState(PlayerControl owner) : base(owner, STATE_ID.WAIT) { }

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.PlayAnimation(AnimationHash.IDLE);
            m_Owner.StopFacingTarget();
        }
    }

    public sealed class PlayerWinState : PlayerFSMState
    {
        public PlayerWinState(PlayerControl owner) : base(owner, STATE_ID.WIN) { }

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.StopFacingTarget();
            m_Owner.outlineFx?.DisableOutline();
            m_Owner.PlayAnimation(AnimationHash.WIN);
        }
    }

    /// <summary>Declared for symmetry with the opponent; never placed in the player's table.</summary>
    public sealed class PlayerSwitchState : PlayerFSMState
    {
        public PlayerSwitchState(PlayerControl owner) : base(owner, STATE_ID.SWITCH) { }
    }
}
