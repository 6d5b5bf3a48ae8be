/*
 * Moves a pooled projectile along an arc towards a point captured from the opponent, and ends it
 * on its first hit or when its run time passes its life time. InitSkill resets the flight state,
 * which Move then feeds to ArcFlight and updates on each active update. HitScan leads to
 * OnHitFighter, which deals the hit and calls SelfDestroy. KiBall reuses this flight and these
 * endings, but its own _Update holds the ball until the delay runs out, while a separate routine
 * scales it up. m_ActiveSkill gates both the flight and the destroy methods.
 */
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Platform;

namespace AuraDuel.Skills
{
    /// <summary>A ki blast: flies to the opponent's aim point on a parabolic arc, then straight on. One hit, then gone.
    /// An attack state that holds it is never told of its end.</summary>
    public class KiBlast : BaseSkill
    {
        public float moveSpeed = 500f;
        public float lifeTime = 5f;
        public BoxCollider2D boxCollider2D;
        public Animator m_animator;
        public string[] effectResource = System.Array.Empty<string>();
        public float currentSpd;
        public Vector3 moveDirection;
        public Vector3 targetPoint;
        public Vector3 startPoint;
        public float arcHeight;
        public bool isArrived;
        public float _runTime;

        public override CLASH_RULE clashRule => CLASH_RULE.BLAST;

        public override void InitSkill(BaseFighter owner, SpawmSkillData spawmData)
        {
            base.InitSkill(owner, spawmData);
            // Copied once per spawn, so a moveSpeed changed after this has no effect until the
            // next InitSkill.
            currentSpd = moveSpeed;
            startPoint = node.position;
            targetPoint = AimPoint(owner);
            moveDirection = Direction(startPoint, targetPoint, owner);
            node.right = moveDirection;
            isArrived = false;
            // Zero in the spawn entry asks for a random arc between -12 and 12, so it does not
            // give a straight flight; any other value is used as it is.
            arcHeight = spawmData.arc_height == 0f ? Rng.Range(-12f, 12f) : spawmData.arc_height;
            _runTime = 0f;
        }

        public override void Installize()
        {
            SkillSupport.Find(node, ref boxCollider2D);
            SkillSupport.Find(node, ref m_animator);
            SkillSupport.Preload(m_Owner, effectResource);
        }

        public override void OnPauseGame(bool isPause)
        {
            base.OnPauseGame(isPause);
            if (m_animator != null) m_animator.speed = isPause ? 0f : 1f;
        }

        public override void _Update(float dt)
        {
            if (!m_ActiveSkill) return;
            Scan();
            Move(dt);
            // The test is strict and comes before the time is added. With lifeTime 5 and dt 0.5,
            // the eleventh update still sees 5 < 5 and goes on; the twelfth sees 5.5 and ends the
            // blast.
            if (lifeTime < _runTime) SelfDestroy();
            _runTime += dt;
        }

        protected void Move(float dt) =>
            isArrived = ArcFlight.Move(node, dt, currentSpd, startPoint, targetPoint, arcHeight, isArrived, ref moveDirection);

        protected virtual void Scan()
        {
            var p = node.position;
            HitScan(new Vector2(p.X, p.Y), boxCollider2D != null ? boxCollider2D.size : new Vector2(20, 20), 0f);
        }

        protected override void OnHitFighter(BaseFighter victim, Vector3 point)
        {
            var hit = SkillSupport.Hit(hitDataList, 0);
            if (hit != null)
            {
                // The push follows the node's current heading, not the line from the owner to the
                // victim.
                victim.OnGetHit(node.right, hit);
                SkillSupport.HitSound(m_Owner, hit);
            }
            SkillSupport.ShowFx(m_Owner, effectResource, 0, point);
            // Ends through SelfDestroy because the effect has already been shown at the contact
            // point; OtherDestroy would show it again at the node. A missing hit entry still uses
            // up the blast.
            SelfDestroy();
        }

        public override void OtherDestroy()
        {
            if (!m_ActiveSkill) return;
            m_ActiveSkill = false;
            SkillSupport.ShowFx(m_Owner, effectResource, 0, node.position);
            Despawn();
        }

        public override void SelfDestroy()
        {
            if (!m_ActiveSkill) return;
            m_ActiveSkill = false;
            Despawn();
        }

        protected static Vector3 AimPoint(BaseFighter owner) => SkillSupport.AimPoint(owner);
        protected static Vector3 Direction(Vector3 from, Vector3 to, BaseFighter owner) => SkillSupport.Direction(from, to, owner);
    }

    /// <summary>A ki ball: the blast's flight after a grow-in and a launch delay, re-aimed when it launches.</summary>
    public class KiBall : KiBlast
    {
        public Vector3 startScale = Vector3.One;
        public float scaleTime;
        /// <summary>
        /// Kept so that the next InitSkill can stop a grow-in left over from the instance's
        /// previous use; two running at once would both write the scale.
        /// </summary>
        RoutineHandle _grow;

        /// <summary>
        /// Replaces the inherited 500 and 5 with zero, so speed and life time must be set before
        /// InitSkill for the ball to travel.
        /// </summary>
        public KiBall() { moveSpeed = 0f; lifeTime = 0f; _growIn = new Sequence(GrowIn); }

        public override void InitSkill(BaseFighter owner, SpawmSkillData spawmData)
        {
            base.InitSkill(owner, spawmData);
            StopCoroutine(_grow);
            if (scaleTime != 0f)
            {
                node.localScale = new Vector3(0.1f, 0.1f, 0.1f);
                _grow = _growIn.Start(this);
            }
            else node.localScale = startScale;
            _runTime = 0f;
        }

        // the grow-in: a routine made once per pooled instance (see Sequence)
        readonly Sequence _growIn;
        float _growT;

        // the grow-in runs in scaled time like a tween (quartic ease in-out), through pauses too
        object GrowIn(Sequence s)
        {
            if (s.step == 0)
            {
                _growT = 0f;
                s.step = 1;
                return _growT < scaleTime ? null : Sequence.Done;
            }
            _growT += Time.deltaTime;
            // The clamp makes the last step land exactly on startScale: with scaleTime 0.5 and
            // _growT 0.6, the ratio 1.2 becomes 1.
            float u = System.Math.Clamp(_growT / scaleTime, 0f, 1f);
            // The two halves meet at 0.5: u = 0.25 gives 0.03125, u = 0.5 gives 0.5 and u = 0.75
            // gives 0.96875.
            float e = u < 0.5f ? 8f * u * u * u * u : 1f - 8f * (1f - u) * (1f - u) * (1f - u) * (1f - u);
            node.localScale = Vector3.Lerp(new Vector3(0.1f, 0.1f, 0.1f), startScale, e);
            return _growT < scaleTime ? null : Sequence.Done;
        }

        public override void _Update(float dt)
        {
            if (!m_ActiveSkill)
            {
                // The launch comes on the first update that finds the delay already used up, and
                // that update only activates and aims; movement and scanning start on the next
                // one.
                if (delayTime > 0f) { delayTime -= dt; return; }
                m_ActiveSkill = true;
                targetPoint = AimPoint(m_Owner);
                // Measured from the startPoint stored at spawn, which is not refreshed here.
                moveDirection = Direction(startPoint, targetPoint, m_Owner);
                return;
            }
            Move(dt);
            if (lifeTime < _runTime) SelfDestroy();
            else Scan();
            _runTime += dt;
        }

        protected override void Scan()
        {
            var p = node.position;
            // Uses the full-grown scale, not the node's current one, so a ball launched in
            // mid-growth already hits at full size: the default 20 by 20 box with startScale.X 2
            // becomes 40 by 40.
            var size = (boxCollider2D != null ? boxCollider2D.size : new Vector2(20, 20)) * startScale.X;
            HitScan(new Vector2(p.X, p.Y), size, node.rotation);
        }
    }
}
