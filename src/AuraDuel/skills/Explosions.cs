/*
 * Runs three pooled attacks that end in a blast: an orb that travels, an aura that stays put and a
 * burst placed on the target. InitSkill must reset the per-use state because instances are reused;
 * after that _Update drives the attack each frame, while a routine times the closing blast and
 * then calls Despawn. In the orb, isExplosive hands control over: while it is false _Update scans
 * and checks the lifetime, and once it is true the scans come from the routine. In the aura,
 * clearing m_ActiveSkill does the same. The burst scans nothing and hits its owner's target
 * directly.
 */
using System.Collections;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Platform;

namespace AuraDuel.Skills
{
    /// <summary>
    /// A slow explosive orb: plays its start animation, flies straight at the opponent and, on contact, hits on
    /// its rhythm and explodes with its end animation. It breaks against beams, spheres and shields.
    /// </summary>
    public class ExplosionSkill : BurstingSkill
    {
        public float moveSpeed;
        public float lifeTime;
        public int maxHitNumber;
        /// <summary>
        /// Seconds between the timed hits of the blast, and also the wait before the first of them.
        /// </summary>
        public float maxHitTime;
        public BoxCollider2D boxCollider2D;
        public Animator m_animator;
        /// <summary>
        /// Units per second along moveDirection: moveSpeed in flight, 50 while exploding, 30 once
        /// OtherDestroy has broken the orb.
        /// </summary>
        public float currentSpd;
        public float _runTime;
        public string launchSound;

        public override CLASH_RULE clashRule => CLASH_RULE.EXPLOSION;

        public override void InitSkill(BaseFighter owner, SpawmSkillData spawmData)
        {
            base.InitSkill(owner, spawmData);
            currentSpd = moveSpeed;
            moveDirection = SkillSupport.Direction(node.position, SkillSupport.AimPoint(owner), owner);
            node.right = moveDirection;
            // A reused orb still holds true here from its last blast; left so, _Update would
            // neither scan nor expire it.
            isExplosive = false;
            hitEnemyNumber = maxHitNumber;
            _runTime = 0f;
            SkillSupport.Play(m_animator, "START");
            SkillSupport.Sound(owner, launchSound);
        }

        public override void Installize()
        {
            SkillSupport.Find(node, ref boxCollider2D);
            SkillSupport.Find(node, ref m_animator);
            SkillSupport.Preload(m_Owner, effectResource);
            SkillSupport.PreloadSound(m_Owner, launchSound);
            SkillSupport.PreloadSound(m_Owner, burstSound);
        }

        public override void OnPauseGame(bool isPause)
        {
            base.OnPauseGame(isPause);
            SkillSupport.SetPaused(m_animator, isPause);
        }

        public override void _Update(float dt)
        {
            if (Waiting(dt)) return;
            node.position += moveDirection * currentSpd * dt;
            if (!isExplosive)
            {
                // The age is compared before this frame's dt is added, so even a lifeTime of 0
                // gets one scan: 0 < 0 is false, and the orb expires on the next frame.
                if (lifeTime < _runTime) SelfDestroy();
                else Scan();
            }
            _runTime += dt;
        }

        /// <summary>
        /// Moves the box centre by the collider's X offset along the flight direction, because the
        /// node is turned that way. With no collider it tests a 40 by 40 box around the node.
        /// </summary>
        void Scan()
        {
            var size = boxCollider2D != null ? boxCollider2D.size : new Vector2(40, 40);
            float ox = boxCollider2D != null ? boxCollider2D.offset.X : 0f;
            var c = node.position + moveDirection * ox;
            HitScan(new Vector2(c.X, c.Y), size * node.localScale.Y, node.rotation);
        }

        protected override void StartExplosion() => _explosion.Start(this);

        // the timed parts are routines made once per pooled instance (see Sequence)
        readonly Sequence _explosion, _otherDestroy;
        /// <summary>
        /// The sequences are built in the constructor because a field initializer cannot refer to
        /// an instance method.
        /// </summary>
        public ExplosionSkill() { _explosion = new Sequence(DoExplosion); _otherDestroy = new Sequence(DoOtherDestroy); }

        /// <summary>
        /// Each call runs one stage and returns what to wait for, with step holding the place to
        /// resume. With hitEnemyNumber 2 and maxHitTime 0.25 it scans at 0.25 s and 0.5 s, then at
        /// once plays the end animation, bursts and scans a last time, and despawns 0.1 s later.
        /// With 0 hits it goes straight to the burst.
        /// </summary>
        object DoExplosion(Sequence s)
        {
            switch (s.step)
            {
                case 0:
                    isExplosive = true;
                    currentSpd = 50f;
                    s.step = 1;
                    goto case 1;
                case 1:
                    // a hit per rhythm while hits remain
                    if (hitEnemyNumber > 0) { s.step = 2; return Wait.Seconds(maxHitTime); }
                    SkillSupport.Play(m_animator, "END");
                    Burst();
                    Scan();
                    s.step = 3;
                    return Wait.Seconds(0.1f);
                case 2:
                    // Scanning before the count drops means each timed scan here sees at least 1,
                    // and the closing scan sees 0.
                    Scan();
                    hitEnemyNumber--;
                    s.step = 1;
                    goto case 1;
                default:
                    DestroyCallback();
                    m_ActiveSkill = false;
                    Despawn();
                    return Sequence.Done;
            }
        }

        public override void OtherDestroy()
        {
            // An orb already exploding or breaking ignores the call, so the break does not start
            // on top of the blast. Setting the flag below also ends the scans in _Update, so the
            // broken orb drifts on without hitting.
            if (isExplosive) return;
            currentSpd = 30f;
            isExplosive = true;
            _otherDestroy.Start(this);
        }

        object DoOtherDestroy(Sequence s)
        {
            // The old value picks the stage and step moves on in the same expression, which suits
            // stages that run straight through. The attack is told at 0.5 s, the burst comes at
            // 0.6 s and the orb despawns at 1.1 s.
            switch (s.step++)
            {
                case 0: return Wait.Seconds(0.5f);
                case 1:
                    DestroyCallback();
                    SkillSupport.Play(m_animator, "END");
                    return Wait.Seconds(0.1f);
                case 2:
                    Burst();
                    return Wait.Seconds(0.5f);
                default:
                    m_ActiveSkill = false;
                    Despawn();
                    return Sequence.Done;
            }
        }

        public override void SelfDestroy()
        {
            if (!m_ActiveSkill) return;
            // Cleared before DestroyCallback, so a call that comes back in here stops at the guard
            // and the attack is not told twice.
            m_ActiveSkill = false;
            DestroyCallback();
            Despawn();
        }

        public override void MasterDestroy()
        {
            // Removes only an orb that is out but has not started yet; one in flight finishes by
            // its own rules.
            if (m_ActiveSkill || !node.activeSelf) return;
            Despawn();
        }
    }

    /// <summary>
    /// A burning aura around the spot where it was raised: grows in, is harmless for a moment, then hits any
    /// opponent inside it on a fixed rhythm and ends in a final blast that hits everyone still inside. Neither
    /// enemy skills nor the end of its attack remove it. It does not count a spawn delay down (spawn it with none);
    /// it tells its attack a frame after the final blast.
    /// </summary>
    public class SelfDestruction : BaseSkill
    {
        public float life_time;
        public Vector3 normal_scale = Vector3.One;
        public float scale_time;
        public float delay_time;
        public float maxHitTime;
        public BoxCollider2D boxCollider2D;
        public Animator m_animator;
        public string[] effectResource = System.Array.Empty<string>();
        /// <summary>
        /// Seconds until the next rhythmic hit may land. There is one timer for the whole aura, not
        /// one per victim.
        /// </summary>
        public float delayHitTime;
        public float _runTime;
        public string launchSound, burstSound;

        public override CLASH_RULE clashRule => CLASH_RULE.PUSH;

        public override void InitSkill(BaseFighter owner, SpawmSkillData spawmData)
        {
            base.InitSkill(owner, spawmData);
            // A tween left from an earlier use would go on writing over the scale set below.
            Tweens.Kill(node);
            node.localScale = new Vector3(0.25f, 0.25f, 1f);
            SkillSupport.ScaleTo(node, normal_scale, scale_time);
            delayHitTime = 0f;
            _runTime = 0f;
            SkillSupport.Play(m_animator, "START");
            SkillSupport.Sound(owner, launchSound);
        }

        public override void Installize()
        {
            SkillSupport.Find(node, ref boxCollider2D);
            SkillSupport.Find(node, ref m_animator);
            SkillSupport.Preload(m_Owner, effectResource);
            SkillSupport.PreloadSound(m_Owner, launchSound);
            SkillSupport.PreloadSound(m_Owner, burstSound);
        }

        public override void OnPauseGame(bool isPause)
        {
            base.OnPauseGame(isPause);
            SkillSupport.SetPaused(m_animator, isPause);
        }

        public override void _Update(float dt)
        {
            if (!m_ActiveSkill) return;
            // Both limits count from the moment it was raised: with delay_time 0.5 and life_time 3
            // it is harmless up to 0.5 s, scans until 3 s, and then SelfDestroy starts the final
            // blast.
            if (life_time < _runTime) SelfDestroy();
            else if (_runTime > delay_time) Scan(dt);
            _runTime += dt;
        }

        /// <summary>
        /// The area used by both the rhythmic scan and the final blast. It follows the node's Y
        /// scale, so the reach grows with the look: the fallback of 120 is only 30 at the starting
        /// scale of 0.25.
        /// </summary>
        void Box(out Vector2 c, out Vector2 size)
        {
            var p = node.position;
            c = new Vector2(p.X, p.Y);
            size = (boxCollider2D != null ? boxCollider2D.size : new Vector2(120, 120)) * node.localScale.Y;
        }

        void Scan(float dt)
        {
            if (delayHitTime > 0f) delayHitTime -= dt;
            Box(out var c, out var size);
            HitScan(c, size, node.rotation);
        }

        protected override void OnHitFighter(BaseFighter victim, Vector3 point)
        {
            // The scan runs every frame and this timer makes the rhythm. With maxHitTime 0.5 and
            // dt 0.25, a hit sets 0.5, the next scan lowers it to 0.25 and is dropped here, and
            // the one after reaches 0 and hits.
            if (delayHitTime > 0f) return;
            delayHitTime = maxHitTime;
            DealHit(victim, SkillSupport.Direction(node.position, victim.cacheTrans.position, m_Owner), 0);
            SkillSupport.ShowFx(m_Owner, effectResource, 0, point);
        }

        public override void SelfDestroy()
        {
            if (!m_ActiveSkill) return;
            // Stops _Update from ageing and scanning, and bars a second start, while the routine
            // below still has the blast to deliver.
            m_ActiveSkill = false;
            StartCoroutine(DoExplosion());
        }

        IEnumerator DoExplosion()
        {
            SkillSupport.Play(m_animator, "END");
            SkillSupport.ShowFx(m_Owner, effectResource, 1, node.position);
            SkillSupport.Sound(m_Owner, burstSound);
            yield return Wait.Seconds(0.1f);
            FinalBlast();
            yield return null;
            DestroyCallback();
            Despawn();
        }

        // the last blast hits every fighter inside, whatever the rhythm timer says; skills are left alone
        void FinalBlast()
        {
            Box(out var c, out var size);
            int n = Physics2D.OverlapBoxNonAlloc(c, size, node.rotation, scanHits, targetMask);
            for (int i = 0; i < n; i++)
            {
                var h = scanHits[i];
                // The entry is copied and then cleared, so the reused buffer does not hold on to
                // what it found.
                scanHits[i] = default;
                if (h.node == node || h.tag != "Player") continue;
                var hb = h.GetComponent<HitBox>();
                if (hb?.m_Owner == null) continue;
                DealHit(hb.m_Owner, SkillSupport.Direction(node.position, hb.m_Owner.cacheTrans.position, m_Owner), 1);
            }
        }
    }

    /// <summary>An explosion placed on the opponent: its effect a frame after it is raised, then (after an
    /// optional delay) one hit that always lands, wherever the opponent has gone. The spawn entry's offset is added to
    /// the opponent's position; it never tells its attack.</summary>
    public class TargetBurst : BaseSkill
    {
        /// <summary>
        /// Seconds between the effect and the hit; with 0 both happen in the same call of
        /// DoExplosion.
        /// </summary>
        public float delay_hit;
        public string[] effectResource = System.Array.Empty<string>();
        public string launchSound;
        /// <summary>Seconds since it was raised; the look reads it.</summary>
        public float age;

        public override void InitSkill(BaseFighter owner, SpawmSkillData spawmData)
        {
            base.InitSkill(owner, spawmData);
            var t = owner.target;
            // With no target, the burst stays at the node's own position, still shifted by the
            // offset.
            node.position = (t != null ? t.cacheTrans.position : node.position) + spawmData.offset;
            node.right = owner.GetAtkDirection();
            age = 0f;
            SkillSupport.Sound(owner, launchSound);
            _explosion.Start(this);
        }

        // its timed hit: a routine made once per pooled instance (see Sequence)
        readonly Sequence _explosion;
        public TargetBurst() { _explosion = new Sequence(DoExplosion); }

        public override void Installize()
        {
            SkillSupport.Preload(m_Owner, effectResource);
            SkillSupport.PreloadSound(m_Owner, launchSound);
        }

        /// <summary>
        /// Only the age moves here; the routine started in InitSkill does everything else.
        /// </summary>
        public override void _Update(float dt) => age += dt;

        object DoExplosion(Sequence s)
        {
            switch (s.step)
            {
                case 0:
                    s.step = 1;
                    return null;
                case 1:
                    SkillSupport.ShowFx(m_Owner, effectResource, 0, node.position);
                    s.step = 2;
                    if (delay_hit != 0f) return Wait.Seconds(delay_hit);
                    goto case 2;
                case 2:
                    // The target is read at this moment, not at spawn, and no overlap is tested.
                    // The hit direction is still the heading that InitSkill gave the node.
                    DealHit(m_Owner.target, node.right, 0);
                    s.step = 3;
                    return null;
                default:
                    m_ActiveSkill = false;
                    Despawn();
                    return Sequence.Done;
            }
        }
    }
}
