using System;
using System.Numerics;
using AuraDuel.Data;

namespace AuraDuel.Fighter.Opponent
{
    /// <summary>Stunned and pushed by a hit; hard hits bounce off walls and the ceiling and smash into the ground.</summary>
    public class DummyHitState : FSMState
    {
        public const string GROUND_SMASH = "GROUND_SMASH";
        protected readonly BaseFighter m_Owner;
        public HitData hitData;
        public float currentSpd;
        public Vector3 hitDirection;
        public float stunTime;
        public float _runTime;

        public DummyHitState(BaseFighter owner) : base(STATE_ID.HIT) { m_Owner = owner; }

        public override void OnEnter(FSMStateParam _param = null) => Take(_param as HitStateParam);
        public override void OnRefresh(FSMStateParam _param = null) => Take(_param as HitStateParam);

        void Take(HitStateParam p)
        {
            if (p == null) return;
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
            if (d.X < 0) a = -a;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            return new Vector3(c * d.X - s * d.Y, s * d.X + c * d.Y, d.Z);
        }

        void LoadHitData()
        {
            var anim = AnimationHash.ForHit(hitData.hit_anim);
            stunTime = hitData.stun_time;
            _runTime = 0;
            if (!hitData.DontUpdateDirection) m_Owner.FacingDirection(-hitDirection);
            if (hitData.UseGhostFX) m_Owner.ghostFx.RunGhostFx(m_Owner.fighterInfo.ghost_color, 0.03f, 0.2f);
            else m_Owner.ghostFx.StopGhostFx();
            currentSpd = hitData.push != null ? hitData.push.speed : 0f;
            if (anim != null) m_Owner.PlayAnimation(anim);
        }

        public override void OnExcuse(float dt)
        {
            var push = hitData?.push;
            if (push != null && push.start_time <= _runTime && _runTime < push.end_time)
            {
                var mc = m_Owner.moveCtr;
                mc.Move(hitDirection * currentSpd * dt);
                currentSpd -= push.friction * dt;
                if (currentSpd < 0) currentSpd = 0;
                if (hitData.hit_type == HIT_TYPE.ATK_HARD)
                {
                    if (mc.HitWall) hitDirection.X = -hitDirection.X;
                    if (mc.HitSky) hitDirection.Y = -hitDirection.Y;
                    else if (mc.BecameGroundedThisFrame)
                    {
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
            if (hitData != null && hitData.UseGhostFX) m_Owner.ghostFx.StopGhostFx();
        }
    }

    /// <summary>Held at the grabber's grab point until a non-grab hit frees it.</summary>
    public class DummyHitGrabState : FSMState
    {
        protected readonly BaseFighter m_Owner;
        public HitData hitData;

        public DummyHitGrabState(BaseFighter owner) : base(STATE_ID.HIT_GRAB) { m_Owner = owner; }

        public override void OnEnter(FSMStateParam _param = null)
        {
            if (!(_param is HitStateParam p)) return;
            hitData = p.hit;
            m_Owner.SideFacingTarget();
            LoadHitData();
        }

        public override void OnRefresh(FSMStateParam _param = null)
        {
            if (!(_param is HitStateParam p)) return;
            hitData = p.hit;
            LoadHitData();
        }

        void LoadHitData()
        {
            switch (hitData.hit_anim)
            {
                case HIT_ANIMATION.GRAB_VERTICAL: m_Owner.PlayAnimation(AnimationHash.HIT_GRAB_VERTICAL); break;
                case HIT_ANIMATION.GRAB_HORIZONTAL: m_Owner.PlayAnimation(AnimationHash.HIT_GRAB_HORIZONTAL); break;
                case HIT_ANIMATION.EMPTY: m_Owner.PlayAnimation(AnimationHash.EMPTY); break;
            }
        }

        public override void OnExcuse(float dt)
        {
            var t = m_Owner.target;
            if (t == null || t.grabPoint == null) return;
            var own = m_Owner.grabPoint.position;
            var d = own - t.grabPoint.position;
            // the grab point sits under the mirrored body, so its offset from the root is taken in world
            // space: with the plain local position a fighter facing left would never reach the hold
            if (d.LengthSquared() > 2f)
                m_Owner.cacheTrans.position = t.grabPoint.position - (own - m_Owner.cacheTrans.position);
        }
    }

    /// <summary>Defeated: knocked away and falling when in the air, then lying on the ground for good.</summary>
    public class DummyDeadState : FSMState
    {
        protected readonly BaseFighter m_Owner;
        public float gravity = 900f;
        public float friction = 150f;
        public Vector2 _velocity;
        public bool isEnd;

        public DummyDeadState(BaseFighter owner) : base(STATE_ID.DEAD) { m_Owner = owner; }

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.outlineFx?.DisableOutline();
            var mc = m_Owner.moveCtr;
            if (mc.IsGrounded)
            {
                isEnd = true;
                m_Owner.PlayAnimation(AnimationHash.DEAD);
                m_Owner.fxHandle.SpawnFxOnGround(DummyHitState.GROUND_SMASH, mc.GetGroundPoint());
                m_Owner.StopFacingTarget();
            }
            else
            {
                isEnd = false;
                m_Owner.ghostFx.RunGhostFx(m_Owner.fighterInfo.ghost_color, 0.03f, 0.2f);
                m_Owner.PlayAnimation(AnimationHash.HIT_HARD);
                m_Owner.FacingTarget();
                _velocity.X = m_Owner.IsFacingRight ? -500f : 500f;
            }
        }

        public override void OnExcuse(float dt)
        {
            var mc = m_Owner.moveCtr;
            if (!mc.IsGrounded)
            {
                _velocity.Y -= gravity * dt;
                if (m_Owner.IsFacingRight) _velocity.X = _velocity.X < 0 ? _velocity.X + friction * dt : 0;
                else _velocity.X = _velocity.X > 0 ? _velocity.X - friction * dt : 0;
                mc.Move(new Vector3(_velocity.X, _velocity.Y, 0) * dt);
                _velocity = new Vector2(mc.velocity.X, mc.velocity.Y);
            }
            if (!isEnd && mc.IsGrounded)
            {
                isEnd = true;
                m_Owner.ghostFx.StopGhostFx();
                m_Owner.StopFacingTarget();
                m_Owner.PlayAnimation(AnimationHash.DEAD);
                m_Owner.fxHandle.SpawnFxOnGround(DummyHitState.GROUND_SMASH, mc.GetGroundPoint());
            }
        }
    }
}
