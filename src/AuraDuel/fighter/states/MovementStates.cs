/*
 * Drives a fighter through its intro, idling, moving, dashing, teleporting, blocking, charging and
 * victory pose, as abstract states that all act on the shared m_Owner. Where a state needs a
 * record, LoadStateConfig takes it from the owner's current fighterInfo, and for dash and teleport
 * CanEnter refuses entry until that has happened. OnEnter prepares the timers and the animation,
 * OnExcuse advances them by dt, CheckNextState asks the owner for the next state, and OnExit
 * removes what the state left running. Dash and teleport time themselves out to idle, while idle,
 * move, block and charge leave that choice to the concrete class.
 */
using System;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter.Player;

namespace AuraDuel.Fighter.States
{
    // The states outside attacks, hits, transformation and power-up. The player reads its keys, the
    // opponent asks its brain: the concrete states supply that (CheckNextState and the few hooks below).

    public abstract class FighterIntroState<TOwner> : FighterState<TOwner> where TOwner : BaseFighter
    {
        public IntroStateData intro_data;
        public float _runTime;
        public bool isEnd;
        /// <summary>
        /// Bit sets for TimedSpawnList, not counters: a value of 5 means entries 0 and 2 have been
        /// spawned.
        /// </summary>
        public int fxSpawmedStore, soundSpawnStore;

        protected FighterIntroState(TOwner owner) : base(owner, STATE_ID.INTRO) { }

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
            // Once over, the state does nothing more. It requests no state change itself;
            // readyFight is the signal it leaves on the owner.
            if (isEnd) return;
            // Without a record the limit is 0. The strict comparison still lets the first call
            // pass at run time 0, so the intro then ends on the next call.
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
                // Spawning comes before dt is added, so an entry with time_create 0 appears on the
                // very first call.
                TimedSpawnList.SpawnEffects(m_Owner, intro_data.effect_list, _runTime, ref fxSpawmedStore);
                TimedSpawnList.SpawnSounds(m_Owner, intro_data.sound_list, _runTime, ref soundSpawnStore);
            }
            _runTime += dt;
        }
    }

    /// <summary>The hub every action starts from; the concrete state decides the next one.</summary>
    public abstract class FighterIdleState<TOwner> : FighterState<TOwner> where TOwner : BaseFighter
    {
        protected FighterIdleState(TOwner owner) : base(owner, STATE_ID.IDLE) { }

        public override void OnEnter(FSMStateParam _param = null) => m_Owner.PlayAnimation(AnimationHash.IDLE);
        public override void OnExcuse(float dt) => m_Owner.FacingTarget();
        public abstract override void CheckNextState();
    }

    /// <summary>Moving along the stick (or the brain's direction), drifting towards the opponent's height in the air.</summary>
    public abstract class FighterMoveState<TOwner> : FighterState<TOwner> where TOwner : BaseFighter
    {
        /// <summary>
        /// Only the landing effect is read from this record, and a null record just means no
        /// effect.
        /// </summary>
        public MoveStateData move_data;
        public Vector3 _velocity = Vector3.Zero;
        public float smoothedMovementFactor = 20f;
        /// <summary>
        /// A copy taken in LoadStateConfig: a later change of the owner's moveSpd has no effect
        /// here until the config is loaded again.
        /// </summary>
        public Vector2 moveSpeed = Vector2.Zero;

        protected FighterMoveState(TOwner owner) : base(owner, STATE_ID.MOVE) { }

        /// <summary>The wanted direction this frame, each axis in −1..1.</summary>
        protected abstract Vector2 MoveDirection { get; }

        public override void LoadStateConfig()
        {
            move_data = m_Owner.fighterInfo.move_data;
            moveSpeed = m_Owner.moveSpd;
        }

        /// <summary>
        /// Starts from the controller's present velocity, so a fighter already in motion blends
        /// into the move instead of restarting from rest.
        /// </summary>
        public override void OnEnter(FSMStateParam _param = null) => _velocity = m_Owner.moveCtr.velocity;

        public override void OnExcuse(float dt)
        {
            var mv = MoveDirection;
            float mx = mv.X, my = mv.Y;
            var ctr = m_Owner.moveCtr;
            float vy = my * moveSpeed.Y;
            if (!ctr.IsGrounded)
            {
                // drift towards the opponent's height
                float h = m_Owner.GetOpHight();
                // Within 2 units of height there is no drift. Beyond that it adds to the stick:
                // with moveSpeed.Y 10 and the opponent well above, full up wants 13, a centred
                // stick 3 and full down still −7.
                if (h > 2f) vy += 0.3f * moveSpeed.Y;
                else if (h < -2f) vy -= 0.3f * moveSpeed.Y;
            }
            // Share of the gap to the wanted velocity closed this frame. With dt 0.02 it is 0.4,
            // so a speed of 0 heading for 10 becomes 4, then 6.4 if the controller reports it
            // unchanged. The clamp stops a dt above 0.05 from overshooting the target.
            float t = Math.Clamp(smoothedMovementFactor * dt, 0f, 1f);
            _velocity.X += (mx * moveSpeed.X - _velocity.X) * t;
            _velocity.Y += (vy - _velocity.Y) * t;
            ctr.Move(_velocity * dt);
            // The next frame blends from what the controller reports after the move, not from the
            // speed that was asked for.
            _velocity = ctr.velocity;
            UpdateAnimation(mx, my);
        }

        /// <summary>
        /// Chooses the animation from the stick relative to the facing: pushing left while facing
        /// right plays MOVE_BACK. The facing is read once, before any of the turning calls below.
        /// </summary>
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
                // The sideways threshold of 0.75 has been met here, so mx cannot be 0 and the else
                // branch means left.
                if (mx > 0) m_Owner.PlayAnimation(right ? AnimationHash.MOVE_FORWARD : AnimationHash.MOVE_BACK);
                else m_Owner.PlayAnimation(right ? AnimationHash.MOVE_BACK : AnimationHash.MOVE_FORWARD);
                m_Owner.FacingTarget();
            }
            else
            {
                // With a weak sideways push and my exactly 0 neither line plays anything, and the
                // current animation carries on.
                if (my > 0) m_Owner.PlayAnimation(AnimationHash.MOVE_UP);
                else if (my < 0) m_Owner.PlayAnimation(AnimationHash.MOVE_DOWN);
                m_Owner.SideFacingTarget();
            }
            // Checked apart from the branches above, so landing effects come on top of whichever
            // animation was chosen. The sound does not depend on the effect list being filled.
            if (ctr.BecameGroundedThisFrame)
            {
                var list = move_data?.effect_list;
                if (list != null && list.Length > 0) m_Owner.fxHandle?.SpawnFXTemplate(list[0]);
                m_Owner.soundHandle?.PlaySound(FighterDataLoader.LANDING_SOUND);
            }
        }

        public abstract override void CheckNextState();
        public override void OnExit() => m_Owner.FacingTarget();
    }

    /// <summary>
    /// A short burst along a direction fixed at entry, paid for in ki. It covers about 0.15 s times
    /// dash_speed times the length of direction.
    /// </summary>
    public abstract class FighterDashState<TOwner> : FighterState<TOwner> where TOwner : BaseFighter
    {
        public DashStateData dash_data;
        /// <summary>
        /// Not normalised here, so its length scales the dash speed; AimDash has to set it on every
        /// entry.
        /// </summary>
        public Vector3 direction;
        public float _runTime;
        public int fxSpawmedStore;

        protected FighterDashState(TOwner owner) : base(owner, STATE_ID.DASH) { }

        /// <summary>Sets <see cref="direction"/> and turns the fighter for a new dash.</summary>
        protected abstract void AimDash();

        public override void LoadStateConfig() => dash_data = m_Owner.fighterInfo.dash_data;
        /// <summary>
        /// Guards OnEnter, which reads dash_data and subtracts the cost without checking either. Ki
        /// equal to the cost is enough and leaves 0.
        /// </summary>
        public override bool CanEnter() => dash_data != null && m_Owner.KI >= dash_data.ki_cost;

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.soundHandle?.PlaySound("DASH");
            m_Owner.PlayAnimation(AnimationHash.DASH);
            m_Owner.KI -= dash_data.ki_cost;
            AimDash();
            m_Owner.ghostFx?.RunGhostFx(m_Owner.fighterInfo.ghost_color, 0.05f, 0.1f);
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
            // With steps of 0.04 s the run time reaches 0.16 after four updates, and the dash may
            // end then.
            if (_runTime > 0.15f) m_Owner.ChangeState(STATE_ID.IDLE);
        }

        public override void OnExit()
        {
            // Stops the ghost trail started in OnEnter, then removes the effects handed to the
            // owner.
            m_Owner.ghostFx?.StopGhostFx();
            m_Owner.DespawnFX();
        }
    }

    /// <summary>Vanishes, reappears behind the opponent, and returns to idle.</summary>
    public abstract class FighterTeleportState<TOwner> : FighterState<TOwner> where TOwner : BaseFighter
    {
        public TeleportStateData tele_data;
        /// <summary>
        /// One countdown serves two phases: 0.15 s before the jump, then 0.2 s after it.
        /// isActiveTele tells which phase is running.
        /// </summary>
        public float delayTime;
        public bool isActiveTele;

        protected FighterTeleportState(TOwner owner) : base(owner, STATE_ID.TELEPORT) { }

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
            // The test comes before the subtraction: with steps of 0.04 s the countdown falls to
            // −0.01 on the fourth call and the jump happens on the fifth. Returning at once keeps
            // that frame from eating into the second countdown.
            if (!isActiveTele && delayTime < 0f) { Activate(); return; }
            delayTime -= dt;
        }

        void Activate()
        {
            isActiveTele = true;
            delayTime = 0.2f;
            m_Owner.moveCtr.TeleportToTarget(DIRECTION.BACK, tele_data.distance);
            // Facing is worked out after the jump, because the opponent may now be on the other
            // side.
            m_Owner.FacingTarget();
            m_Owner.PlayAnimation(AnimationHash.TELEPORT_END);
        }

        public override void CheckNextState()
        {
            // The flag is needed as well as the time: the countdown is also below 0 just before
            // the jump, and time alone could end the state without teleporting.
            if (isActiveTele && delayTime < 0f) m_Owner.ChangeState(STATE_ID.IDLE);
        }
    }

    public abstract class FighterBlockState<TOwner> : FighterState<TOwner> where TOwner : BaseFighter
    {
        protected FighterBlockState(TOwner owner) : base(owner, STATE_ID.BLOCK) { }

        public override void OnEnter(FSMStateParam _param = null) => m_Owner.PlayAnimation(AnimationHash.BLOCK);
        // refreshed when a hit lands on the block
        public override void OnRefresh(FSMStateParam _param = null) => m_Owner.ForceFacingTarget();
        public abstract override void CheckNextState();
    }

    /// <summary>Charging ki and transformation power after a short wind-up.</summary>
    public abstract class FighterChargeState<TOwner> : FighterState<TOwner> where TOwner : BaseFighter
    {
        /// <summary>
        /// May be null: the wind-up and the camera shake still happen, but there are no spawns and
        /// no gains.
        /// </summary>
        public ChargeStateData charge_data;
        public float delayTime;
        public bool isStarted;
        public float _runTime;
        public int fxSpawmedStore, soundSpawnStore;

        protected FighterChargeState(TOwner owner) : base(owner, STATE_ID.CHARGE) { }

        /// <summary>False once the fighter stands at full ki: no spawns, no gains, and nothing to clear on exit.</summary>
        protected virtual bool IsCharging => true;
        /// <summary>One frame's ki gain, after the wind-up.</summary>
        protected abstract void RaiseKi(float dt);

        public override void LoadStateConfig() => charge_data = m_Owner.fighterInfo.charge_data;

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.PlayAnimation(IsCharging ? AnimationHash.CHARGE : AnimationHash.IDLE);
            delayTime = 0.4f;
            isStarted = false;
            _runTime = 0f;
            fxSpawmedStore = 0; soundSpawnStore = 0;
        }

        public override void OnExcuse(float dt)
        {
            // Asked again every frame. While it is false the wind-up stands still but _runTime
            // goes on, so entries that fell due meanwhile spawn together if charging resumes.
            if (IsCharging)
            {
                var data = charge_data;
                TimedSpawnList.SpawnEffects(m_Owner, data?.effect_list, _runTime, ref fxSpawmedStore);
                TimedSpawnList.SpawnSounds(m_Owner, data?.sound_list, _runTime, ref soundSpawnStore);
                // The frame that uses up the wind-up gives nothing yet; gains start with the
                // following call.
                if (delayTime > 0f) delayTime -= dt;
                else
                {
                    if (!isStarted)
                    {
                        // Shakes once per entry, as only OnEnter clears isStarted.
                        FightCamera.Shake();
                        isStarted = true;
                    }
                    if (data != null)
                    {
                        RaiseKi(dt);
                        // Gain is per second: a raise_power_speed of 20 with dt 0.02 adds 0.4.
                        // Full power is tested before adding, not after.
                        if (!m_Owner.IsFullPower) m_Owner.TransformPower += data.raise_power_speed * dt;
                    }
                }
            }
            _runTime += dt;
            m_Owner.FacingTarget();
        }

        public abstract override void CheckNextState();

        public override void OnExit()
        {
            if (IsCharging) { m_Owner.DespawnFX(); m_Owner.DespawnSoundFX(); }
        }
    }

    public abstract class FighterWinState<TOwner> : FighterState<TOwner> where TOwner : BaseFighter
    {
        protected FighterWinState(TOwner owner) : base(owner, STATE_ID.WIN) { }

        public override void OnEnter(FSMStateParam _param = null)
        {
            // Turning towards the opponent is switched off before the pose starts, and this class
            // does not switch it on again.
            m_Owner.StopFacingTarget();
            m_Owner.outlineFx?.DisableOutline();
            m_Owner.PlayAnimation(AnimationHash.WIN);
        }
    }
}
