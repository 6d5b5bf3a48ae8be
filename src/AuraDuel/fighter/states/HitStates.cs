/*
 * Runs a fighter's reactions to being struck, grabbed or defeated as three generic states sharing
 * the owner's mover, animations and effects. A hit reaches the stun and grab states as a
 * HitStateParam, on entry or as a refresh while the state is already running, and either route
 * reloads the hit's data. OnExcuse then advances movement by dt. Only the stun state ends itself,
 * through CheckNextState; the grab and defeat states request no state change here, so leaving them
 * is decided elsewhere. The defeat state borrows the stun state's ground smash effect.
 */
using System;
using System.Numerics;
using AuraDuel.Data;

namespace AuraDuel.Fighter.States
{
    /// <summary>Stunned and pushed by a hit; hard hits bounce off walls and the ceiling and smash into the ground.</summary>
    public abstract class FighterHitState<TOwner> : FighterState<TOwner> where TOwner : BaseFighter
    {
        public const string GROUND_SMASH = FighterDataLoader.GROUND_SMASH;
        public HitData hitData;
        public float currentSpd;
        /// <summary>
        /// Direction of travel after rotation; bounces flip its X or Y during the push, so it can
        /// differ from the direction the hit arrived with.
        /// </summary>
        public Vector3 hitDirection;
        public float stunTime;
        /// <summary>
        /// Time since the latest hit was loaded; both the push window and the end of the stun are
        /// measured on it.
        /// </summary>
        public float _runTime;

        protected FighterHitState(TOwner owner) : base(owner, STATE_ID.HIT) { }

        public override void OnEnter(FSMStateParam _param = null) => Take(_param);
        public override void OnRefresh(FSMStateParam _param = null) => Take(_param);

        /// <summary>
        /// Shared by entry and refresh, so a second hit during the stun replaces the first and
        /// restarts its clock, push and animation instead of adding to them.
        /// </summary>
        void Take(FSMStateParam param)
        {
            // other refreshes reach the current state too (a skill of ours landing, a clash result): not a hit
            if (!(param is HitStateParam p)) return;
            hitData = p.hit;
            hitDirection = RotatedDirection(p.hit_direction, hitData.rotate);
            LoadHitData();
        }

        /// <summary>Turns the push about z by <paramref name="rotate"/> degrees: a positive angle tilts it
        /// upwards whichever way it points.</summary>
        public static Vector3 RotatedDirection(Vector3 d, float rotate)
        {
            if (rotate == 0) return d;
            float a = rotate * 0.017453292f;
            // Mirrors the angle for leftward pushes: with 30 degrees, (1, 0) becomes about (0.87,
            // 0.5) and (-1, 0) becomes about (-0.87, 0.5).
            if (d.X < 0) a = -a;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            return new Vector3(c * d.X - s * d.Y, s * d.X + c * d.Y, d.Z);
        }

        void LoadHitData()
        {
            var anim = AnimationHash.ForHit(hitData.hit_anim);
            stunTime = hitData.stun_time;
            _runTime = 0;
            // The fighter is turned against the push, towards where the blow came from, unless the
            // hit asks to keep the current facing.
            if (!hitData.DontUpdateDirection) m_Owner.FacingDirection(-hitDirection);
            // The else branch matters on a refresh: the previous hit may have left the trail
            // running, and OnExit consults only the latest hit.
            if (hitData.UseGhostFX) m_Owner.ghostFx.RunGhostFx(m_Owner.fighterInfo.ghost_color, 0.03f, 0.2f);
            else m_Owner.ghostFx.StopGhostFx();
            currentSpd = hitData.push != null ? hitData.push.speed : 0f;
            // With no matching animation, the one already playing carries on.
            if (anim != null) m_Owner.PlayAnimation(anim);
        }

        public override void OnExcuse(float dt)
        {
            var push = hitData?.push;
            if (push != null && push.start_time <= _runTime && _runTime < push.end_time)
            {
                var mc = m_Owner.moveCtr;
                // Moves before friction is applied, so the first step uses the full push speed:
                // speed 600, friction 1000 and dt 0.02 give a step of 12, then a speed of 580.
                mc.Move(hitDirection * currentSpd * dt);
                currentSpd -= push.friction * dt;
                if (currentSpd < 0) currentSpd = 0;
                if (hitData.hit_type == HIT_TYPE.ATK_HARD)
                {
                    // Collision flags are read after the move that sets them. The wall test stands
                    // apart from the ceiling and ground tests, so hitting a wall and the ceiling
                    // in one step flips both axes.
                    if (mc.HitWall) hitDirection.X = -hitDirection.X;
                    if (mc.HitSky) hitDirection.Y = -hitDirection.Y;
                    else if (mc.BecameGroundedThisFrame)
                    {
                        // Ends the slide for the rest of the push window, while the stun clock
                        // keeps running.
                        currentSpd = 0;
                        m_Owner.fxHandle.SpawnFxOnGround(GROUND_SMASH, mc.GetGroundPoint());
                        m_Owner.PlayAnimation(AnimationHash.DEAD);
                        m_Owner.StopFacingTarget();
                    }
                }
            }
            _runTime += dt;
        }

        public override void CheckNextState()
        {
            if (stunTime < _runTime) m_Owner.ChangeState(STATE_ID.IDLE);
        }

        public override void OnExit()
        {
            // hitData is still null if the state was entered without a hit and none has arrived
            // since.
            if (hitData != null && hitData.UseGhostFX) m_Owner.ghostFx.StopGhostFx();
        }
    }

    /// <summary>Held at the grabber's grab point until a non-grab hit frees it.</summary>
    public abstract class FighterHitGrabState<TOwner> : FighterState<TOwner> where TOwner : BaseFighter
    {
        public HitData hitData;

        protected FighterHitGrabState(TOwner owner) : base(owner, STATE_ID.HIT_GRAB) { }

        public override void OnEnter(FSMStateParam _param = null)
        {
            if (!(_param is HitStateParam p)) return;
            hitData = p.hit;
            // Done on entry only; a further grab hit changes the animation but does not turn the
            // fighter again.
            m_Owner.SideFacingTarget();
            LoadHitData();
        }

        public override void OnRefresh(FSMStateParam _param = null)
        {
            if (!(_param is HitStateParam p)) return; // not a hit: see the hit state
            hitData = p.hit;
            LoadHitData();
        }

        void LoadHitData()
        {
            // A hit_anim outside these three leaves the current animation playing.
            switch (hitData.hit_anim)
            {
                case HIT_ANIMATION.GRAB_VERTICAL: m_Owner.PlayAnimation(AnimationHash.HIT_GRAB_VERTICAL); break;
                case HIT_ANIMATION.GRAB_HORIZONTAL: m_Owner.PlayAnimation(AnimationHash.HIT_GRAB_HORIZONTAL); break;
                case HIT_ANIMATION.EMPTY: m_Owner.PlayAnimation(AnimationHash.EMPTY); break;
            }
        }

        public override void OnExcuse(float dt)
        {
            // Snaps the body, without easing, once the grab points are more than about 1.41 units
            // apart (squared distance above 2). With the body at x 100, its grab point at 110 and
            // the grabber's at 150, the body goes to 140, which puts both points at 150.
            var t = m_Owner.target;
            if (t == null || t.grabPoint == null) return;
            var own = m_Owner.grabPoint.position;
            var theirs = t.grabPoint.position;
            // The grab point sits under the mirrored body, so its local offset points the wrong way
            // when the fighter faces left: subtract its world offset instead.
            if ((own - theirs).LengthSquared() > 2f)
                m_Owner.cacheTrans.position = theirs - (own - m_Owner.cacheTrans.position);
        }
    }

    /// <summary>Defeated: knocked away and falling when in the air, then lying on the ground for good.</summary>
    public abstract class FighterDeadState<TOwner> : FighterState<TOwner> where TOwner : BaseFighter
    {
        public float gravity = 900f;
        public float friction = 150f;
        public Vector2 _velocity = Vector2.Zero;
        /// <summary>
        /// Set once the landing has been played, so the smash effect and animation are not repeated
        /// on later steps.
        /// </summary>
        public bool isEnd;

        protected FighterDeadState(TOwner owner) : base(owner, STATE_ID.DEAD) { }

        public override void OnEnter(FSMStateParam _param = null)
        {
            var o = m_Owner;
            o.outlineFx?.DisableOutline();
            if (o.moveCtr.IsGrounded)
            {
                isEnd = true;
                o.PlayAnimation(AnimationHash.DEAD);
                o.fxHandle.SpawnFxOnGround(FighterHitState<TOwner>.GROUND_SMASH, o.moveCtr.GetGroundPoint());
                o.StopFacingTarget();
            }
            else
            {
                isEnd = false;
                o.ghostFx.RunGhostFx(o.fighterInfo.ghost_color, 0.03f, 0.2f);
                o.PlayAnimation(AnimationHash.HIT_HARD);
                // Must come before IsFacingRight is read: the knock back is chosen opposite to the
                // facing, so a fighter facing right flies left at 500.
                o.FacingTarget();
                _velocity.X = o.IsFacingRight ? -500f : 500f;
            }
        }

        public override void OnExcuse(float dt)
        {
            var o = m_Owner;
            var mc = o.moveCtr;
            if (!mc.IsGrounded)
            {
                _velocity.Y -= gravity * dt;
                // Friction pulls the backward speed towards zero, by 3 per step at dt 0.02; once
                // it reaches or crosses zero, the next step sets it to exactly zero.
                if (o.IsFacingRight) _velocity.X = _velocity.X < 0f ? _velocity.X + friction * dt : 0f;
                else _velocity.X = _velocity.X > 0f ? _velocity.X - friction * dt : 0f;
                mc.Move(new Vector3(_velocity.X, _velocity.Y, 0f) * dt);
                // Takes back the velocity the mover reports, so the next step builds on that and
                // not on the requested one.
                _velocity = new Vector2(mc.velocity.X, mc.velocity.Y);
            }
            // Grounding is read again after the move, so a landing is handled in the step where it
            // happens.
            if (!isEnd && mc.IsGrounded)
            {
                isEnd = true;
                o.ghostFx.StopGhostFx();
                o.StopFacingTarget();
                o.PlayAnimation(AnimationHash.DEAD);
                o.fxHandle.SpawnFxOnGround(FighterHitState<TOwner>.GROUND_SMASH, mc.GetGroundPoint());
            }
        }
    }
}
