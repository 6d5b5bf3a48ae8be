using System;
using System.Collections;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Platform;

namespace AuraDuel.Skills
{
    /// <summary>
    /// A large ki sphere: grows in, flies straight at the opponent, and on contact slows down, hits on its rhythm,
    /// swells and bursts with a final hit. An enemy beam or sphere breaks it (it drifts on, swells and bursts);
    /// an enemy blast does not. It tells its attack when it bursts, breaks or expires; one still in its spawn delay
    /// goes with its attack, one in flight does not.
    /// </summary>
    public class EnergyBall : BurstingSkill
    {
        public float moveSpeed;
        public float hitSpeed = 50f;
        public float lifeTime;
        public int maxHitNumber;
        public float maxHitTime;
        public Vector3 startScale = Vector3.One;
        public float scaleTime;
        public Vector3 explosionScale = new Vector3(2f, 2f, 1f);
        public float explosionTime;
        public BoxCollider2D boxCollider2D;
        public float currentSpd;
        public float _runTime;
        /// <summary>Played when the sphere leaves (a sound template name, or empty).</summary>
        public string launchSound;

        public override CLASH_RULE clashRule => CLASH_RULE.SHOT;

        readonly Action _burstAndDespawn;
        // made with the instance: a lazily made one is garbage at each pooled instance's first burst
        public EnergyBall() { _burstAndDespawn = BurstAndDespawn; }

        public override void InitSkill(BaseFighter owner, SpawmSkillData spawmData)
        {
            base.InitSkill(owner, spawmData);
            Tweens.Kill(node);
            currentSpd = moveSpeed;
            Aim(spawmData);
            isExplosive = false;
            hitEnemyNumber = maxHitNumber;
            GrowIn();
            _runTime = 0f;
            // without a spawn delay there is no launch step: it leaves as it is
            if (m_ActiveSkill) SkillSupport.Sound(m_Owner, launchSound);
        }

        public override void Installize()
        {
            SkillSupport.Find(node, ref boxCollider2D);
            SkillSupport.Preload(m_Owner, effectResource);
            SkillSupport.PreloadSound(m_Owner, launchSound);
            SkillSupport.PreloadSound(m_Owner, burstSound);
        }

        /// <summary>Direction (and, for the arcing spheres, the arc) fixed at spawn.</summary>
        protected virtual void Aim(SpawmSkillData spawmData)
        {
            moveDirection = SkillSupport.Direction(node.position, SkillSupport.AimPoint(m_Owner), m_Owner);
            node.right = moveDirection;
        }

        protected virtual void GrowIn()
        {
            if (scaleTime != 0f)
            {
                node.localScale = new Vector3(0.1f, 0.1f, 1f);
                SkillSupport.ScaleTo(node, startScale, scaleTime);
            }
            else node.localScale = startScale;
        }

        /// <summary>The spawn delay is over: the sphere leaves.</summary>
        protected virtual void Launch() => SkillSupport.Sound(m_Owner, launchSound);

        public override void _Update(float dt)
        {
            if (!m_ActiveSkill)
            {
                if (delayTime > 0f) { delayTime -= dt; WhileDelayed(); }
                else { m_ActiveSkill = true; Launch(); }
                return;
            }
            Fly(dt);
            if (!isExplosive)
            {
                if (lifeTime < _runTime) SelfDestroy();
                else Scan();
            }
            _runTime += dt;
        }

        protected virtual void WhileDelayed() { }

        protected virtual void Fly(float dt) => node.position += moveDirection * currentSpd * dt;

        protected Vector2 ScanSize(float scale) =>
            (boxCollider2D != null ? boxCollider2D.size : new Vector2(40, 40)) * scale;

        protected virtual void Scan()
        {
            var p = node.position;
            HitScan(new Vector2(p.X, p.Y), ScanSize(node.localScale.Y), 0f);
        }

        protected override void StartExplosion() => StartCoroutine(DoExplosion());

        protected virtual IEnumerator DoExplosion()
        {
            isExplosive = true;
            currentSpd = hitSpeed;
            while (hitEnemyNumber > 0)
            {
                yield return Wait.Seconds(maxHitTime);
                Scan();
                hitEnemyNumber--;
            }
            SkillSupport.ScaleTo(node, explosionScale, explosionTime);
            yield return Wait.Seconds(explosionTime * 0.6667f);
            Burst();
            Scan();
            yield return Wait.Seconds(0.1f);
            Finish();
        }

        /// <summary>Tells the attack state and goes back to the pool.</summary>
        protected void Finish()
        {
            DestroyCallback();
            m_ActiveSkill = false;
            Despawn();
        }

        public override void OtherDestroy()
        {
            if (isExplosive) return;
            currentSpd = 30f;
            isExplosive = true;
            StartCoroutine(DoOtherDestroy());
        }

        protected virtual IEnumerator DoOtherDestroy()
        {
            yield return Wait.Seconds(0.5f);
            DestroyCallback();
            SwellAndBurst();
        }

        /// <summary>The swell of a broken sphere; it bursts and goes when the swell completes.</summary>
        protected void SwellAndBurst() =>
            SkillSupport.ScaleTo(node, explosionScale, explosionTime).OnComplete(_burstAndDespawn);

        void BurstAndDespawn()
        {
            Burst();
            m_ActiveSkill = false;
            Despawn();
        }

        public override void SelfDestroy()
        {
            if (!m_ActiveSkill) return;
            m_ActiveSkill = false;
            DestroyCallback();
            Despawn();
        }

        /// <summary>Only a sphere still waiting to leave goes with its attack state.</summary>
        public override void MasterDestroy()
        {
            if (m_ActiveSkill || !node.activeSelf) return;
            Despawn();
        }
    }

    /// <summary>
    /// A dark sphere: the energy sphere with an optional arc and an optional hold at the hands while it charges;
    /// on contact it stops dead and swells at once while it hits.
    /// </summary>
    public class DarkBall : EnergyBall
    {
        public Animator m_animator;
        public Vector3 targetPoint;
        public Vector3 startPoint;
        public float arcHeight = 1f;
        public bool isArrived;
        public bool needHold;

        public override void Installize()
        {
            SkillSupport.Find(node, ref m_animator);
            base.Installize();
        }

        public override void InitSkill(BaseFighter owner, SpawmSkillData spawmData)
        {
            base.InitSkill(owner, spawmData);
            SkillSupport.Play(m_animator, "START");
        }

        public override void OnPauseGame(bool isPause)
        {
            base.OnPauseGame(isPause);
            SkillSupport.SetPaused(m_animator, isPause);
        }

        protected override void Aim(SpawmSkillData spawmData)
        {
            startPoint = node.position;
            targetPoint = SkillSupport.AimPoint(m_Owner);
            moveDirection = SkillSupport.Direction(startPoint, targetPoint, m_Owner);
            node.right = moveDirection;
            ChooseFlight(spawmData.arc_height);
            needHold = spawmData.need_hold;
        }

        protected virtual void ChooseFlight(float arc)
        {
            isArrived = arc == 0f;
            if (!isArrived) arcHeight = arc;
        }

        protected override void GrowIn()
        {
            if (scaleTime != 0f)
            {
                node.localScale = new Vector3(0.1f, 0.1f, 0.1f);
                SkillSupport.ScaleTo(node, startScale, scaleTime);
            }
            else node.localScale = startScale;
        }

        protected override void WhileDelayed()
        {
            if (needHold) node.position = HoldPoint();
        }

        Vector3 HoldPoint() => m_Owner.skillPoint != null ? m_Owner.skillPoint.position : m_Owner.cacheTrans.position;

        protected override void Launch()
        {
            if (needHold) LeaveTheHands();
            base.Launch();
        }

        /// <summary>A sphere held at the hands starts its flight from where the hands are now.</summary>
        protected void LeaveTheHands()
        {
            startPoint = node.position;
            moveDirection = SkillSupport.Direction(startPoint, targetPoint, m_Owner);
            node.right = moveDirection;
        }

        protected override void Fly(float dt) =>
            isArrived = ArcFlight.Move(node, dt, currentSpd, startPoint, targetPoint, arcHeight, isArrived, ref moveDirection);

        protected override void Scan()
        {
            var p = node.position;
            HitScan(new Vector2(p.X, p.Y), ScanSize(node.localScale.X), 0f);
        }

        protected override IEnumerator DoExplosion()
        {
            currentSpd = 0f;
            isExplosive = true;
            SkillSupport.ScaleTo(node, explosionScale, explosionTime);
            while (hitEnemyNumber > 0)
            {
                yield return Wait.Seconds(maxHitTime);
                Scan();
                hitEnemyNumber--;
            }
            yield return Wait.Seconds(explosionTime * 0.6667f);
            Burst();
            Scan();
            yield return Wait.Seconds(0.1f);
            Finish();
        }
    }

    /// <summary>
    /// A destruction sphere: always on an arc, re-aimed when it leaves, with a second size at launch; it keeps
    /// drifting while it hits, and breaks on any enemy skill it touches (taking an enemy blast with it).
    /// </summary>
    public class DestructBall : DarkBall
    {
        public Vector3 moveScale = Vector3.One;
        public float moveScaleTime;

        /// <summary>The grow-in of this sphere (from nothing).</summary>
        public float startTime { get => scaleTime; set => scaleTime = value; }

        public override CLASH_RULE clashRule => CLASH_RULE.BLAST;

        protected override void ChooseFlight(float arc)
        {
            isArrived = false;
            arcHeight = arc == 0f ? Rng.Range(-12f, 12f) : arc;
        }

        protected override void GrowIn()
        {
            if (startTime != 0f)
            {
                node.localScale = Vector3.Zero;
                SkillSupport.ScaleTo(node, startScale, startTime);
            }
            else node.localScale = startScale;
        }

        protected override void Launch()
        {
            targetPoint = SkillSupport.AimPoint(m_Owner);
            moveDirection = SkillSupport.Direction(startPoint, targetPoint, m_Owner);
            if (moveScaleTime != 0f) SkillSupport.ScaleTo(node, moveScale, moveScaleTime);
            if (needHold) LeaveTheHands();
            SkillSupport.Sound(m_Owner, launchSound);
        }

        protected override void Scan()
        {
            var p = node.position;
            HitScan(new Vector2(p.X, p.Y), ScanSize(node.localScale.X), node.rotation);
        }

        protected override IEnumerator DoExplosion()
        {
            isExplosive = true;
            currentSpd = 40f;
            while (hitEnemyNumber > 0)
            {
                yield return Wait.Seconds(maxHitTime);
                Scan();
                hitEnemyNumber--;
            }
            Tweens.Kill(node);
            yield return null;
            SkillSupport.ScaleTo(node, explosionScale, explosionTime);
            yield return Wait.Seconds(explosionTime * 0.6667f);
            Burst();
            Scan();
            yield return Wait.Seconds(0.1f);
            Finish();
        }

        protected override IEnumerator DoOtherDestroy()
        {
            yield return Wait.Seconds(0.5f);
            DestroyCallback();
            Tweens.Kill(node);
            yield return null;
            SwellAndBurst();
        }
    }
}
