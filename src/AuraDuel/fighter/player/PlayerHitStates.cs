using System;
using System.Numerics;
using AuraDuel.Data;

namespace AuraDuel.Fighter.Player
{
    /// <summary>Stunned and knocked back by a blow; hard blows bounce off walls and the sky and smash into the ground.</summary>
    public sealed class PlayerHitState : PlayerFSMState
    {
        public HitData hitData;
        public float currentSpd;
        public Vector3 hitDirection;
        public float stunTime;
        public float _runTime;

        public PlayerHitState(PlayerControl owner) : base(owner, STATE_ID.HIT) { }

        public override void OnEnter(FSMStateParam _param = null) => Take(_param);
        public override void OnRefresh(FSMStateParam _param = null) => Take(_param);

        void Take(FSMStateParam param)
        {
            // other refreshes reach the current state too (a skill of ours landing, a clash result): not a hit
            if (!(param is HitStateParam p)) return;
            hitData = p.hit;
            hitDirection = p.hit_direction;
            if (hitData.rotate != 0f)
            {
                // a positive angle tilts the push upwards whichever way it points
                float a = hitData.rotate * 0.017453292f;
                if (hitDirection.X < 0f) a = -a;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                hitDirection = new Vector3(c * hitDirection.X - s * hitDirection.Y, s * hitDirection.X + c * hitDirection.Y, hitDirection.Z);
            }
            LoadHitData();
        }

        void LoadHitData()
        {
            string anim = GetAnimation();
            stunTime = hitData.stun_time;
            _runTime = 0f;
            if (!hitData.DontUpdateDirection) m_Owner.FacingDirection(-hitDirection);
            if (hitData.UseGhostFX) m_Owner.ghostFx.RunGhostFx(m_Owner.fighterInfo.ghost_color, 0.03f, 0.2f);
            else m_Owner.ghostFx.StopGhostFx();
            currentSpd = hitData.push != null ? hitData.push.speed : 0f;
            if (anim != null) m_Owner.PlayAnimation(anim);
        }

        /// <summary>The animation of the hit, or null to keep the current one.</summary>
        string GetAnimation()
        {
            switch (hitData.hit_anim)
            {
                case HIT_ANIMATION.EMPTY: return AnimationHash.EMPTY;
                case HIT_ANIMATION.HIT_NORMAL: return AnimationHash.HIT_NORMAL;
                case HIT_ANIMATION.HIT_UP: return AnimationHash.HIT_UP;
                case HIT_ANIMATION.HIT_HARD: return AnimationHash.HIT_HARD;
                case HIT_ANIMATION.GRAB_VERTICAL: return AnimationHash.HIT_GRAB_VERTICAL;
                case HIT_ANIMATION.GRAB_HORIZONTAL: return AnimationHash.HIT_GRAB_HORIZONTAL;
                case HIT_ANIMATION.GRAB_ATK_VERTICAL: return AnimationHash.HIT_GRAB_ATK_VER;
                case HIT_ANIMATION.GRAB_ATK_HORIZONTAL: return AnimationHash.HIT_GRAB_ATK_HOR;
                default: return null;
            }
        }

        public override void OnExcuse(float dt)
        {
            var push = hitData.push;
            if (push != null && push.start_time <= _runTime && _runTime < push.end_time)
            {
                var ctr = m_Owner.moveCtr;
                ctr.Move(hitDirection * currentSpd * dt);
                currentSpd -= push.friction * dt;
                if (currentSpd < 0f) currentSpd = 0f;
                if (hitData.hit_type == HIT_TYPE.ATK_HARD)
                {
                    if (ctr.HitWall) hitDirection.X = -hitDirection.X;
                    if (ctr.HitSky) hitDirection.Y = -hitDirection.Y;
                    else if (ctr.BecameGroundedThisFrame)
                    {
                        currentSpd = 0f;
                        m_Owner.fxHandle.SpawnFxOnGround("GROUND_SMASH", ctr.GetGroundPoint());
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

    /// <summary>Held at the grabber's grab point until the next non-grab hit.</summary>
    public sealed class PlayerHitGrabState : PlayerFSMState
    {
        public HitData hitData;

        public PlayerHitGrabState(PlayerControl owner) : base(owner, STATE_ID.HIT_GRAB) { }

        public override void OnEnter(FSMStateParam _param = null)
        {
            hitData = ((HitStateParam)_param).hit;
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
            if (t == null) return;
            var own = m_Owner.grabPoint.position;
            var theirs = t.grabPoint.position;
            // The grab point sits under the mirrored body, so its local offset points the wrong way
            // when the fighter faces left: subtract its world offset instead.
            if ((own - theirs).LengthSquared() > 2f)
                m_Owner.cacheTrans.position = theirs - (own - m_Owner.cacheTrans.position);
        }
    }

    /// <summary>Defeated: flies back and falls when knocked out in the air, then lies on the ground.</summary>
    public sealed class PlayerDeadState : PlayerFSMState
    {
        public float gravity = 900f;
        public float friction = 150f;
        public Vector2 _velocity = Vector2.Zero;
        public bool isEnd;

        public PlayerDeadState(PlayerControl owner) : base(owner, STATE_ID.DEAD) { }

        public override void OnEnter(FSMStateParam _param = null)
        {
            var o = m_Owner;
            o.outlineFx?.DisableOutline();
            if (o.moveCtr.IsGrounded)
            {
                isEnd = true;
                o.PlayAnimation(AnimationHash.DEAD);
                o.fxHandle.SpawnFxOnGround("GROUND_SMASH", o.moveCtr.GetGroundPoint());
                o.StopFacingTarget();
            }
            else
            {
                isEnd = false;
                o.ghostFx.RunGhostFx(o.fighterInfo.ghost_color, 0.03f, 0.2f);
                o.PlayAnimation(AnimationHash.HIT_HARD);
                o.FacingTarget();
                _velocity.X = o.IsFacingRight ? -500f : 500f;
            }
        }

        public override void OnExcuse(float dt)
        {
            var o = m_Owner;
            var ctr = o.moveCtr;
            if (!ctr.IsGrounded)
            {
                _velocity.Y -= gravity * dt;
                if (o.IsFacingRight) _velocity.X = _velocity.X < 0f ? _velocity.X + friction * dt : 0f;
                else _velocity.X = _velocity.X > 0f ? _velocity.X - friction * dt : 0f;
                ctr.Move(new Vector3(_velocity.X, _velocity.Y, 0f) * dt);
                _velocity = new Vector2(ctr.velocity.X, ctr.velocity.Y);
            }
            if (!isEnd && ctr.IsGrounded)
            {
                isEnd = true;
                o.ghostFx.StopGhostFx();
                o.StopFacingTarget();
                o.PlayAnimation(AnimationHash.DEAD);
                o.fxHandle.SpawnFxOnGround("GROUND_SMASH", ctr.GetGroundPoint());
            }
        }
    }
}
