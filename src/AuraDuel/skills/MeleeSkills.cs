using System.Collections;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Platform;

namespace AuraDuel.Skills
{
    /// <summary>
    /// A flying strike: moves straight at the opponent and hits on a fixed rhythm while it overlaps it, until its
    /// life time ends. It smashes blasts, and trades itself for a beam or a sphere. It does not count a spawn delay
    /// down (spawn it with none); it keeps flying when its attack ends.
    /// </summary>
    public class FlyingFist : BaseSkill
    {
        public float moveSpeed;
        public float lifeTime;
        public float maxHitTime;
        public float delayHitTime;
        /// <summary>Drawn mirrored top to bottom (the look reads it) when the owner faces left.</summary>
        public bool flipY;
        public BoxCollider2D boxCollider2D;
        public string[] effectResource = System.Array.Empty<string>();
        public float currentSpd;
        public Vector3 moveDirection;
        public float _runTime;
        public string launchSound;

        public override CLASH_RULE clashRule => CLASH_RULE.FLYING_FIST;

        public override void InitSkill(BaseFighter owner, SpawmSkillData spawmData)
        {
            base.InitSkill(owner, spawmData);
            currentSpd = moveSpeed;
            moveDirection = SkillSupport.Direction(node.position, SkillSupport.AimPoint(owner), owner);
            node.right = moveDirection;
            flipY = !owner.IsFacingRight;
            _runTime = 0f;
            delayHitTime = 0f;
            SkillSupport.Sound(owner, launchSound);
        }

        public override void Installize()
        {
            SkillSupport.Find(node, ref boxCollider2D);
            SkillSupport.Preload(m_Owner, effectResource);
            SkillSupport.PreloadSound(m_Owner, launchSound);
        }

        public override void _Update(float dt)
        {
            if (!m_ActiveSkill) return;
            var step = moveDirection * currentSpd * dt;
            Scan(dt);
            node.position += step;
            _runTime += dt;
            if (lifeTime < _runTime) SelfDestroy();
        }

        void Scan(float dt)
        {
            if (delayHitTime > 0f) delayHitTime -= dt;
            var size = boxCollider2D != null ? boxCollider2D.size : new Vector2(40, 30);
            float ox = boxCollider2D != null ? boxCollider2D.offset.X : 0f;
            var c = node.position + node.right * ox;
            HitScan(new Vector2(c.X, c.Y), size, node.rotation);
        }

        protected override void OnHitFighter(BaseFighter victim, Vector3 point) =>
            SkillSupport.RhythmHit(this, ref delayHitTime, maxHitTime, victim, point, effectResource);

        public override void SelfDestroy()
        {
            if (!m_ActiveSkill) return;
            m_ActiveSkill = false;
            Despawn();
        }

        // an enemy skill that wins against the fist ends it where they met (nothing happens to a fist that has not
        // left yet: it stays with its attack)
        public override void OtherDestroy()
        {
            if (!m_ActiveSkill) return;
            m_ActiveSkill = false;
            SkillSupport.ShowFx(m_Owner, effectResource, 0, node.position);
            Despawn();
        }
    }

    /// <summary>
    /// A slashing disc: flies an arc to the opponent, holds its heading for half a second, then flies a second
    /// arc to where the opponent is now, and flies on straight until its life time ends. Only blasts lose to it.
    /// The spawn entry's arc height shapes both arcs (0: straight, paced along x); a disc still in its spawn delay goes
    /// with its attack.
    /// </summary>
    public class SlashDisc : BaseSkill
    {
        public float moveSpeed;
        public float lifeTime;
        public float maxHitTime;
        public BoxCollider2D boxCollider2D;
        public Animator m_animator;
        public string[] effectResource = System.Array.Empty<string>();
        public float currentSpd;
        public Vector3 moveDirection;
        public Vector3 targetPoint;
        public Vector3 startPoint;
        public float arcHeight = 1f;
        public bool isArrived;
        public bool isComeback;
        public float delayHitTime;
        public float _runTime;
        public string launchSound;

        public override CLASH_RULE clashRule => CLASH_RULE.SLASH_DISC;

        public override void InitSkill(BaseFighter owner, SpawmSkillData spawmData)
        {
            base.InitSkill(owner, spawmData);
            currentSpd = moveSpeed;
            startPoint = node.position;
            targetPoint = SkillSupport.AimPoint(owner);
            moveDirection = SkillSupport.Direction(startPoint, targetPoint, owner);
            node.right = moveDirection;
            isArrived = false;
            isComeback = false;
            arcHeight = spawmData.arc_height;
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
        }

        public override void OnPauseGame(bool isPause)
        {
            base.OnPauseGame(isPause);
            SkillSupport.SetPaused(m_animator, isPause);
        }

        public override void _Update(float dt)
        {
            if (Waiting(dt)) return;
            Move(dt);
            if (lifeTime < _runTime) SelfDestroy();
            else Scan(dt);
            _runTime += dt;
        }

        void Move(float dt)
        {
            bool was = isArrived;
            isArrived = ArcFlight.Move(node, dt, currentSpd, startPoint, targetPoint, arcHeight, isArrived, ref moveDirection);
            if (isArrived && !was) Arrived();
        }

        void Arrived()
        {
            if (!isComeback)
            {
                isComeback = true;
                _endRound.Start(this);
            }
            isArrived = true;
            moveDirection = node.right;
        }

        // the timed parts are routines made once per pooled instance (see Sequence)
        readonly Sequence _endRound;
        public SlashDisc() { _endRound = new Sequence(DoEndRound); }

        object DoEndRound(Sequence s)
        {
            if (s.step++ == 0) return Wait.Seconds(0.5f);
            startPoint = node.position;
            targetPoint = SkillSupport.AimPoint(m_Owner);
            isArrived = false;
            return Sequence.Done;
        }

        void Scan(float dt)
        {
            if (delayHitTime > 0f) delayHitTime -= dt;
            var p = node.position;
            var size = (boxCollider2D != null ? boxCollider2D.size : new Vector2(40, 40)) * node.localScale.Y;
            HitScan(new Vector2(p.X, p.Y), size, node.rotation);
        }

        protected override void OnHitFighter(BaseFighter victim, Vector3 point) =>
            SkillSupport.RhythmHit(this, ref delayHitTime, maxHitTime, victim, point, effectResource);

        public override void SelfDestroy()
        {
            if (!m_ActiveSkill) return;
            m_ActiveSkill = false;
            Despawn();
        }

        /// <summary>A disc still waiting to leave goes with its attack state.</summary>
        public override void MasterDestroy()
        {
            if (m_ActiveSkill || !node.activeSelf) return;
            Despawn();
        }

        // breaks where it met the skill that beat it, flying or not
        public override void OtherDestroy()
        {
            if (!node.activeSelf) return;
            m_ActiveSkill = false;
            SkillSupport.ShowFx(m_Owner, effectResource, 1, node.position);
            Despawn();
        }
    }

    /// <summary>
    /// A ki wave standing in front of the fighter. On the first touch of the opponent it delivers its series of
    /// hits (the last one harder) and ends; enemy blasts vanish in it, other skills pass. Aimed at the opponent when
    /// the spawn entry looks at the target, else along the facing; it tells its attack when it ends, and ends with it.
    /// </summary>
    public class KiPush : BaseSkill
    {
        public float lifeTime = 5f;
        public float endTime = 1f;
        public int maxHitNumber;
        public float maxHitTime;
        public BoxCollider2D boxCollider2D;
        public Animator m_animator;
        public string[] effectResource = System.Array.Empty<string>();
        public int hitEnemyNumber;
        public bool isEnd;
        public float _runTime;
        public string launchSound;

        public override CLASH_RULE clashRule => CLASH_RULE.PUSH;

        public override void InitSkill(BaseFighter owner, SpawmSkillData spawmData)
        {
            base.InitSkill(owner, spawmData);
            node.right = spawmData.look_at_target
                ? SkillSupport.Direction(node.position, SkillSupport.AimPoint(owner), owner)
                : owner.GetAtkDirection();
            node.localScale = Vector3.One;
            isEnd = false;
            _runTime = 0f;
            hitEnemyNumber = maxHitNumber;
            SkillSupport.Play(m_animator, "START");
            SkillSupport.Sound(owner, launchSound);
        }

        public override void Installize()
        {
            SkillSupport.Find(node, ref boxCollider2D);
            SkillSupport.Find(node, ref m_animator);
            SkillSupport.Preload(m_Owner, effectResource);
            SkillSupport.PreloadSound(m_Owner, launchSound);
        }

        public override void OnPauseGame(bool isPause)
        {
            base.OnPauseGame(isPause);
            SkillSupport.SetPaused(m_animator, isPause);
        }

        public override void _Update(float dt)
        {
            if (!m_ActiveSkill || isEnd) return;
            if (lifeTime < _runTime) SelfDestroy();
            else Scan();
            _runTime += dt;
        }

        void Scan()
        {
            var size = boxCollider2D != null ? boxCollider2D.size : new Vector2(80, 60);
            float ox = boxCollider2D != null ? boxCollider2D.offset.X : 0f;
            var c = node.position + node.right * (ox * 0.5f);
            HitScan(new Vector2(c.X, c.Y), size, node.rotation);
        }

        protected override void OnHitFighter(BaseFighter victim, Vector3 point)
        {
            int i = hitEnemyNumber <= 0 ? 1 : 0;
            DealHit(victim, node.right, i);
            SkillSupport.ShowFx(m_Owner, effectResource, i, point);
        }

        protected override void OnTouchPlayer()
        {
            if (isEnd) return;
            isEnd = true;
            _endSkill.Start(this);
        }

        // the timed parts are routines made once per pooled instance (see Sequence)
        readonly Sequence _endSkill, _destroy;
        public KiPush() { _endSkill = new Sequence(EndSkill); _destroy = new Sequence(DoDestroy); }

        object EndSkill(Sequence s)
        {
            switch (s.step)
            {
                case 0:
                    // the remaining hits, one per rhythm
                    if (hitEnemyNumber > 0)
                    {
                        hitEnemyNumber--;
                        Scan();
                        return Wait.Seconds(maxHitTime);
                    }
                    s.step = 1;
                    return null;
                case 1:
                    SkillSupport.Play(m_animator, "END");
                    s.step = 2;
                    return Wait.Seconds(endTime);
                default:
                    DestroyCallback();
                    m_ActiveSkill = false;
                    Despawn();
                    return Sequence.Done;
            }
        }

        public override void SelfDestroy() => End();
        public override void MasterDestroy() => End();

        void End()
        {
            if (!m_ActiveSkill) return;
            m_ActiveSkill = false;
            _destroy.Start(this);
        }

        object DoDestroy(Sequence s)
        {
            if (s.step++ == 0)
            {
                SkillSupport.Play(m_animator, "END");
                return Wait.Seconds(endTime);
            }
            DestroyCallback();
            Despawn();
            return Sequence.Done;
        }
    }

    /// <summary>A rapid series of blows placed on the opponent: one entry of the hit list per step, the steps at
    /// least <see cref="delay_time"/> apart; every blow deals the first entry, each shows its own effect and sound.
    /// The spawn entry's hit list is the series (one entry per blow).</summary>
    public class RapidBarrage : BaseSkill
    {
        public float delay_time;
        public int currentHitIndex;
        public float _runTime;
        /// <summary>Seconds since the last blow; the look reads it.</summary>
        public float sinceBlow;

        public override void InitSkill(BaseFighter owner, SpawmSkillData spawmData)
        {
            base.InitSkill(owner, spawmData);
            node.right = owner.bodyTrans.right;
            if (owner.target != null) node.position = owner.target.cacheTrans.position;
            currentHitIndex = 0;
            _runTime = 0f;
            sinceBlow = 10f;
        }

        public override void _Update(float dt)
        {
            if (!m_ActiveSkill) return;
            sinceBlow += dt;
            if (_runTime > 0f) { _runTime -= dt; return; }
            // each blow pushes the opponent a little: the series stays on it, or the last sparks land in the air
            var t = m_Owner.target;
            if (t != null) node.position = t.cacheTrans.position;
            // every blow deals the first entry; the entry of the step gives only its effect and sound
            var first = SkillSupport.Hit(hitDataList, 0);
            if (first != null) m_Owner.target?.OnGetHit(node.right, first);
            var e = hitDataList != null && currentHitIndex < hitDataList.Length ? hitDataList[currentHitIndex] : null;
            if (e != null && !string.IsNullOrEmpty(e.hit_fx))
                m_Owner.fxHandle?.SpawnFxAtPosition(e.hit_fx, node.position + new Vector3(Rng.Range(-10f, 10f), Rng.Range(-15f, 15f), 0f));
            if (e != null && !string.IsNullOrEmpty(e.hit_sound)) SkillSupport.Sound(m_Owner, e.hit_sound);
            sinceBlow = 0f;
            currentHitIndex++;
            if (hitDataList == null || currentHitIndex >= hitDataList.Length) SelfDestroy();
            _runTime = delay_time;
        }

        public override void SelfDestroy()
        {
            if (!m_ActiveSkill) return;
            m_ActiveSkill = false;
            Despawn();
        }
    }

    /// <summary>One blow placed on the opponent the moment it is raised, wherever the opponent is; gone a frame later.</summary>
    public class Punch : BaseSkill
    {
        public override void InitSkill(BaseFighter owner, SpawmSkillData spawmData)
        {
            base.InitSkill(owner, spawmData);
            var t = owner.target;
            if (t != null) node.position = t.cacheTrans.position + spawmData.offset;
            node.right = -owner.GetAtkDirection();
            var hit = SkillSupport.Hit(hitDataList, 0);
            if (hit != null)
            {
                t?.OnGetHit(node.right, hit);
                if (!string.IsNullOrEmpty(hit.hit_fx)) owner.fxHandle?.SpawnFxAtPosition(hit.hit_fx, node.position);
                SkillSupport.HitSound(owner, hit);
            }
            _selfDestroy.Start(this);
        }

        // gone a frame later: a routine made once per pooled instance (see Sequence)
        readonly Sequence _selfDestroy;
        public Punch() { _selfDestroy = new Sequence(DoSelfDestroy); }

        object DoSelfDestroy(Sequence s)
        {
            if (s.step++ == 0) return null;
            m_ActiveSkill = false;
            Despawn();
            return Sequence.Done;
        }
    }
}
