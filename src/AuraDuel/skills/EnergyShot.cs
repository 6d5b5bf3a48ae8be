/*
 * Runs a projectile that moves in _Update but changes from flight to explosion through coroutines.
 * In flight, _Update scans each frame, and the first fighter touched makes BurstingSkill call
 * StartExplosion. From then on isExplosive keeps _Update to movement only, while DoExplosion does
 * the timed scans and ends the skill. A clash takes the separate DoOtherDestroy route, and both
 * routes share currentSpd and isExplosive.
 */
using System.Collections;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Platform;

namespace AuraDuel.Skills
{
    /// <summary>A straight shot that, on contact, slows down, hits every <see cref="maxHitTime"/> until its count is
    /// used up, bursts and deals one final hit.</summary>
    public class EnergyShot : BurstingSkill
    {
        public float moveSpeed;
        public float hitSpeed;
        public float lifeTime;
        public int maxHitNumber;
        public float maxHitTime;
        public BoxCollider2D boxCollider2D;
        public float currentSpd;
        public float _runTime;

        public EnergyShot() { burstSound = SkillSupport.EXPLOSION; }

        public override CLASH_RULE clashRule => CLASH_RULE.SHOT;

        public override void InitSkill(BaseFighter owner, SpawmSkillData spawmData)
        {
            base.InitSkill(owner, spawmData);
            currentSpd = moveSpeed;
            var p = node.position;
            // With no target, the aim point lies one attack direction ahead, so the subtraction
            // below gives back that direction.
            var aim = owner.target != null ? (owner.target.targetPoint ?? owner.target.cacheTrans).position : p + owner.GetAtkDirection();
            var d = aim - p; d.Z = 0;
            moveDirection = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : owner.GetAtkDirection();
            node.right = moveDirection;
            isExplosive = false;
            hitEnemyNumber = maxHitNumber;
            _runTime = 0f;
        }

        /// <summary>
        /// InitSkill in the base calls this on the first launch only, after m_Owner is set, which
        /// the preload needs.
        /// </summary>
        public override void Installize()
        {
            SkillSupport.Find(node, ref boxCollider2D);
            SkillSupport.Preload(m_Owner, effectResource);
        }

        public override void _Update(float dt)
        {
            if (!m_ActiveSkill) return;
            node.position += moveDirection * currentSpd * dt;
            // Lifetime counts only in flight, so an explosion that has begun is not cut short by
            // it.
            if (!isExplosive)
            {
                if (lifeTime < _runTime) SelfDestroy();
                else Scan();
            }
            _runTime += dt;
        }

        void Scan()
        {
            var size = boxCollider2D != null ? boxCollider2D.size : new Vector2(20, 20);
            float ox = boxCollider2D != null ? boxCollider2D.offset.X : 0f;
            var c = node.position + moveDirection * ox;
            HitScan(new Vector2(c.X, c.Y), size, node.rotation);
        }

        protected override void StartExplosion() => StartCoroutine(DoExplosion());

        /// <summary>
        /// With maxHitNumber 3, contact deals one hit and leaves 2. Two timed scans deal the next
        /// two and bring the count to 0, then the scan after the burst deals the final hit. A timed
        /// scan that finds nobody still uses up its count.
        /// </summary>
        IEnumerator DoExplosion()
        {
            isExplosive = true;
            currentSpd = hitSpeed;
            while (true)
            {
                if (hitEnemyNumber <= 0)
                {
                    Burst();
                    yield return Wait.Seconds(0.1f);
                    Scan();
                    yield return Wait.Seconds(0.1f);
                    m_ActiveSkill = false;
                    Despawn();
                    yield break;
                }
                yield return Wait.Seconds(maxHitTime);
                // Scan before lowering the count: OnHitFighter reads it, and at 0 the last
                // ordinary hit would become a final one.
                Scan();
                hitEnemyNumber--;
            }
        }

        public override void OtherDestroy()
        {
            if (isExplosive) return;
            currentSpd = 30f;
            // Setting the flag stops the per-frame scans, makes further clashes return above, and
            // keeps a later touch from starting DoExplosion as well.
            isExplosive = true;
            StartCoroutine(DoOtherDestroy());
        }

        IEnumerator DoOtherDestroy()
        {
            yield return Wait.Seconds(0.5f);
            DestroyCallback();
            SkillSupport.ShowFx(m_Owner, effectResource, 1, node.position);
            yield return Wait.Seconds(0.2f);
            m_ActiveSkill = false;
            Despawn();
        }

        public override void SelfDestroy()
        {
            if (!m_ActiveSkill) return;
            m_ActiveSkill = false;
            Despawn();
        }
    }
}
