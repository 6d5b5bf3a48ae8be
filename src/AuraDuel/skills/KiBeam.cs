/*
 * Drives a beam whose shape follows from one number, currentDistance: _Update changes it through
 * Move, and DrawBeam rebuilds the pieces and the box from it. Until something is met, CheckHit
 * searches the box for fighters and enemy skills. A fighter starts the EndBeamHits routine, which
 * takes over the scanning; a struggle with another beam goes through CheckBeamFight, which halts
 * both until the combat result pushes one below COLLAPSE_LENGTH. The flags isHitEnemy and
 * isStartBeamFight keep these phases apart. Apart from that collapse, the endings run ShrinkAway,
 * whose tween despawns the beam.
 */
using System;
using System.Collections;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Match;
using AuraDuel.Platform;

namespace AuraDuel.Skills
{
    /// <summary>A sprite source that knows the width of its frames (the beam lays its pieces out from them).</summary>
    public interface ISizedSpriteSource
    {
        /// <summary>
        /// Measure asks for the frame shown when the instance is installed, and the layout keeps
        /// using that width afterwards.
        /// </summary>
        float Width(int frame);
    }

    /// <summary>
    /// The beam: three pieces (start at the hands, a stretched body, the tip) laid out every frame from one length.
    /// It grows toward the opponent, hits repeatedly on contact and shrinks away; two aimed enemy beams lock into a
    /// struggle that the power clash decides.
    /// </summary>
    public class KiBeam : BaseSkill
    {
        /// <summary>
        /// BODY_INSET comes off the length before the body is scaled, HIT_GROW_SPEED replaces the
        /// flying speed once a fighter is hit, and PUSH_STEP is the speed change per PUSH_INTERVAL
        /// after a struggle is decided.
        /// </summary>
        public const float MAX_LENGTH = 1300f, BODY_INSET = 50f, COLLAPSE_LENGTH = 60f, PROBE_LENGTH = 2000f,
            HIT_GROW_SPEED = 100f, PUSH_STEP = 50f, PUSH_INTERVAL = 0.1f;

        public float moveSpeed = 500f;
        public float lifeTime = 5f;
        public int maxHitNumber;
        public float maxHitTime;
        public Node startPoint;
        public Node midPoint;
        public Node endPoint;
        public bool loop_body;
        public SpriteRenderer bodyMaterial;
        public BoxCollider2D boxCollider2D;
        public Animator m_animator;
        public Animator tail_animator;
        public Node ki_collision;
        public string[] effectResource = Array.Empty<string>();
        /// <summary>
        /// Change of currentDistance per second: moveSpeed in flight, 0 when a struggle begins,
        /// below zero for the side being pushed back.
        /// </summary>
        public float currentSpd;
        public Vector3 moveDirection;
        public float currentDistance;
        public float midSprWidth = 100f, startSprWidth = 40f, endSprWidth = 50f;
        public int hitEnemyNumber;
        public bool isHitEnemy;
        public float _runTime;
        public KiBeam enemyBeam;
        public bool isStartBeamFight;

        /// <summary>Seconds of animation (stands still while paused); the pieces' look reads it.</summary>
        public float animTime;

        public override CLASH_RULE clashRule => CLASH_RULE.BEAM;

        readonly RaycastHit2D[] _nestedHits = new RaycastHit2D[16];
        /// <summary>
        /// Number of CheckHit calls now running on this beam; Buffer chooses its array by it.
        /// </summary>
        int _scanDepth;
        Action<bool> _onCombatResult;
        Action _despawn;

        public override void Installize()
        {
            SkillSupport.Find(node, ref boxCollider2D);
            startSprWidth = Measure(startPoint, startSprWidth);
            endSprWidth = Measure(endPoint, endSprWidth);
            midSprWidth = Measure(midPoint, midSprWidth);
            bodyMaterial = midPoint?.GetComponent<SpriteRenderer>();
            SkillSupport.Preload(m_Owner, effectResource);
        }

        /// <summary>
        /// Returns the fallback, which is the field's present value, when the piece is missing, has
        /// no renderer or draws from a source without known widths.
        /// </summary>
        static float Measure(Node piece, float fallback)
        {
            var sr = piece?.GetComponent<SpriteRenderer>();
            if (sr != null && sr.sprite.source is ISizedSpriteSource s) return s.Width(sr.sprite.frame);
            return fallback;
        }

        public override void InitSkill(BaseFighter owner, SpawmSkillData spawmData)
        {
            base.InitSkill(owner, spawmData);
            Tweens.Kill(node);
            currentSpd = moveSpeed;
            moveDirection = owner.GetAtkDirection();
            node.right = moveDirection;
            // The last use ended with ShrinkAway bringing the Y scale down to 0.1, so a reused
            // beam would otherwise start flat.
            node.localScale = Vector3.One;
            // Starts with room for the two end pieces: with the default widths 40 + 50 = 90, and
            // DrawBeam then scales the body to (90 - 50) / 100 = 0.4. The heading must already be
            // set, as DrawBeam places the tip along it.
            currentDistance = startSprWidth + endSprWidth;
            DrawBeam();
            isHitEnemy = false;
            isStartBeamFight = false;
            enemyBeam = null;
            hitEnemyNumber = maxHitNumber;
            ki_collision?.SetActive(false);
            _runTime = 0f;
            animTime = 0f;
            _scanDepth = 0;
        }

        public override void OnPauseGame(bool isPause)
        {
            base.OnPauseGame(isPause);
            float s = isPause ? 0f : 1f;
            if (m_animator != null) m_animator.speed = s;
            if (tail_animator != null) tail_animator.speed = s;
        }

        public override void _Update(float dt)
        {
            // Counted before the active check, so the look keeps moving while an ended beam
            // shrinks away.
            animTime += dt;
            if (!m_ActiveSkill) return;
            Move(dt);
            // Tested after Move, which may have just ended the beam. A struggle or a hit also
            // stops the lifetime from counting, so neither is cut short by expiry.
            if (!isStartBeamFight && !isHitEnemy)
            {
                if (lifeTime < _runTime) SelfDestroy();
                else CheckHit();
                _runTime += dt;
            }
        }

        void Move(float dt)
        {
            // Growth stops at the first length past the limit: at speed 500 and dt 0.02 a step is
            // 10, so 1295 becomes 1305 and stays there.
            if (currentDistance > MAX_LENGTH) return;
            currentDistance += currentSpd * dt;
            DrawBeam();
            if (isStartBeamFight && currentDistance < COLLAPSE_LENGTH)
            {
                // Needed because isStartBeamFight is cleared just below: without this flag,
                // _Update would go on to CheckHit in the same frame with a beam already despawned.
                isHitEnemy = true;
                m_ActiveSkill = false;
                isStartBeamFight = false;
                ki_collision?.SetActive(false);
                // Held in a local so that releasing the winner does not depend on this beam's
                // fields after Despawn.
                var winner = enemyBeam;
                Despawn();
                m_Owner.LoseBeamFight();
                winner?.EndBeamFight();
            }
        }

        /// <summary>Lays the three pieces, the box and the body's texture out from <see cref="currentDistance"/>.</summary>
        public void DrawBeam()
        {
            float L = currentDistance;
            if (endPoint != null && startPoint != null) endPoint.position = startPoint.position + moveDirection * L;
            if (boxCollider2D != null)
            {
                // For L = 550 the box is 550 long and centred 275 ahead of the hands, and with the
                // default width the body is scaled to (550 - 50) / 100 = 5.
                boxCollider2D.size = new Vector2(L, boxCollider2D.size.Y);
                boxCollider2D.offset = new Vector2(L * 0.5f, 0f);
            }
            if (midPoint != null)
            {
                var s = midPoint.localScale;
                midPoint.localScale = new Vector3((L - BODY_INSET) / midSprWidth, s.Y, s.Z);
            }
            // The same ratio as the body's scale, so a looping texture repeats more often instead
            // of being stretched.
            if (loop_body && bodyMaterial != null) bodyMaterial.textureScale = new Vector2((L - BODY_INSET) / midSprWidth, 1f);
        }

        /// <summary>
        /// A clash or hit handled inside CheckHit's loop can lead to another query on this beam.
        /// The second array keeps that query from overwriting results the outer loop has yet to
        /// read.
        /// </summary>
        RaycastHit2D[] Buffer => _scanDepth == 0 ? scanHits : _nestedHits;

        void CheckHit()
        {
            var s = startPoint.position;
            var e = endPoint.position;
            var c = new Vector2((s.X + e.X) * 0.5f, (s.Y + e.Y) * 0.5f);
            var size = boxCollider2D != null ? boxCollider2D.size : new Vector2(currentDistance, 30f);
            var buf = Buffer;
            // Undone in the finally block, so an exception in a handler does not leave later scans
            // on the nested array.
            _scanDepth++;
            try
            {
                int n = Physics2D.OverlapBoxNonAlloc(c, size, startPoint.rotation, buf, targetMask);
                for (int i = 0; i < n; i++)
                {
                    var h = buf[i];
                    buf[i] = default;
                    if (h.node == node) continue;
                    if (h.tag == "KI_SKILL")
                    {
                        var other = h.GetComponentInParent<BaseSkill>();
                        if (other != null && other != this && other.m_Owner != null && other.GetTeam() != GetTeam()) ApplyClash(other);
                        continue;
                    }
                    if (h.tag != "Player") continue;
                    var hb = h.GetComponent<HitBox>();
                    if (hb != null && hb.m_Owner != null)
                    {
                        // Entry 0 is the repeated hit and entry 1 the closing one. With
                        // maxHitNumber 3 and a fighter who stays inside, the first contact sees 3,
                        // the routine's scans see 2, 1 and 0, and only the last uses entry 1.
                        int idx = hitEnemyNumber <= 0 ? 1 : 0;
                        var hit = SkillSupport.Hit(hitDataList, idx);
                        if (hit != null)
                        {
                            hb.m_Owner.OnGetHit(moveDirection, hit);
                            SkillSupport.HitSound(m_Owner, hit);
                        }
                        SkillSupport.ShowFx(m_Owner, effectResource, idx, new Vector3(h.point, 0f));
                    }
                    if (!isHitEnemy)
                    {
                        // Set before the routine starts, because that routine calls CheckHit again
                        // and must not start itself a second time.
                        isHitEnemy = true;
                        _endHits.Start(this);
                    }
                }
            }
            finally { _scanDepth--; }
        }

        protected override void OnBeamStruggle(BaseSkill otherBeam)
        {
            if (otherBeam is KiBeam b) CheckBeamFight(b);
        }

        // the end of the beam's hits: a routine made once per pooled instance (see Sequence)
        readonly Sequence _endHits;
        // handlers made with the instance: a lazily made one is garbage at each pooled instance's first use
        public KiBeam() { _endHits = new Sequence(EndBeamHits); _despawn = Despawn; _onCombatResult = OnCombatResult; }

        object EndBeamHits(Sequence s)
        {
            switch (s.step)
            {
                case 0:
                    // _Update still calls Move during the hits, so the beam creeps on at this
                    // speed.
                    currentSpd = HIT_GROW_SPEED;
                    s.step = 1;
                    goto case 1;
                case 1:
                    // the remaining hits, one per rhythm
                    if (hitEnemyNumber > 0)
                    {
                        // Lowered before the scan, so the last pass sees 0 and picks the closing
                        // hit.
                        hitEnemyNumber--;
                        CheckHit();
                        return Wait.Seconds(maxHitTime);
                    }
                    s.step = 2;
                    return null;
                case 2:
                    ShrinkAway();
                    s.step = 3;
                    return Wait.Seconds(0.05f);
                default:
                    // Told 0.05 s into the 0.1 s shrink, before the tween's end despawns the beam.
                    DestroyCallback();
                    return Sequence.Done;
            }
        }

        /// <summary>Whether the beam is aimed at the opponent: a long probe along it reaches a fighter's hit box.</summary>
        public bool CanHitEnemy()
        {
            var s = startPoint.position;
            // Centred half the probe's length ahead, so the probe covers 0 to 2000 from the hands
            // however short the beam still is.
            var c = new Vector2(s.X + moveDirection.X * (PROBE_LENGTH * 0.5f), s.Y + moveDirection.Y * (PROBE_LENGTH * 0.5f));
            float hgt = boxCollider2D != null ? boxCollider2D.size.Y : 30f;
            var buf = Buffer;
            int n = Physics2D.OverlapBoxNonAlloc(c, new Vector2(PROBE_LENGTH, hgt), startPoint.rotation, buf, targetMask);
            bool found = false;
            for (int i = 0; i < n; i++)
            {
                var h = buf[i];
                buf[i] = default;
                if (h.node == node) continue;
                // There is no early exit on a find, because the loop also has to clear the
                // remaining entries.
                if (h.tag != "KI_SKILL" && h.tag == "Player") found = true;
            }
            return found;
        }

        void CheckBeamFight(KiBeam other)
        {
            // Both beams must be aimed at a fighter; if either is not, no struggle starts.
            if (!CanHitEnemy() || !other.CanHitEnemy()) return;
            // One meeting point serves both beams. If this one is 400 long and the hands are 1000
            // apart on one line, it keeps 400 and the other is set to 600.
            var point = startPoint.position + m_Owner.GetOpDirection() * currentDistance;
            StartBeamFight(other, point);
            other.StartBeamFight(this, point);
            SkillSupport.Sound(m_Owner, SkillSupport.CLASH);
            // Entered last, once both beams have handed over their power or added their result
            // listener.
            CombatHandle.I.EnterCombat();
        }

        public void StartBeamFight(KiBeam collisonBeam, Vector3 point)
        {
            enemyBeam = collisonBeam;
            isStartBeamFight = true;
            endPoint.position = point;
            moveDirection = m_Owner.GetOpDirection();
            // the pieces follow the new heading, so the body stays on the line to the meeting point
            if (moveDirection.LengthSquared() > 0f) node.right = moveDirection;
            var d = point - startPoint.position; d.Z = 0;
            currentDistance = d.Length();
            ki_collision?.SetActive(true);
            currentSpd = 0f;
            // An NPC's beam only supplies its power; the other kind listens for the result and
            // then moves both beams from DoEndCombat.
            if (m_Owner.IsNPC()) CombatHandle.I.p2Power = m_Owner.GetCombatPower();
            else CombatHandle.I.OnResult.AddListener(_onCombatResult);
        }

        /// <summary>
        /// Called on the winner by the collapsing beam. If it has not hit a fighter yet, _Update
        /// resumes scanning and the beam flies on.
        /// </summary>
        public void EndBeamFight()
        {
            isStartBeamFight = false;
            currentSpd = moveSpeed;
            ki_collision?.SetActive(false);
        }

        void OnCombatResult(bool isWin) => StartCoroutine(DoEndCombat(isWin ? PUSH_STEP : -PUSH_STEP));

        IEnumerator DoEndCombat(float spd)
        {
            while (isStartBeamFight)
            {
                // One side gains what the other loses, so the meeting point shifts without a gap.
                // After a win the speeds go 50, 100, 150 against -50, -100, -150, and a loser 400
                // long falls below 60 in a little over 1.1 s. The loop ends when the collapse
                // clears isStartBeamFight.
                currentSpd += spd;
                if (enemyBeam != null) enemyBeam.currentSpd -= spd;
                yield return Wait.Seconds(PUSH_INTERVAL);
            }
            yield return null;
        }

        public override void OtherDestroy()
        {
            if (!m_ActiveSkill) return;
            // Freezes the beam at its present length, since _Update no longer moves or scans it
            // while the routine plays the break.
            m_ActiveSkill = false;
            StartCoroutine(DoOtherDestroy());
        }

        IEnumerator DoOtherDestroy()
        {
            // Kept in a local so that the shake is switched off for the same team it was switched
            // on for.
            var team = GetTeam();
            Cam?.KeepShake(team, true);
            ki_collision?.SetActive(true);
            yield return Wait.Seconds(0.2f);
            Cam?.Shake();
            SkillSupport.ShowFx(m_Owner, effectResource, 1, endPoint.position);
            SkillSupport.Sound(m_Owner, SkillSupport.EXPLOSION);
            yield return Wait.Seconds(0.3f);
            Cam?.KeepShake(team, false);
            ShrinkAway();
            yield return Wait.Seconds(0.05f);
            DestroyCallback();
        }

        public override void SelfDestroy()
        {
            if (!m_ActiveSkill) return;
            m_ActiveSkill = false;
            // The attack is told at once here, unlike in the two routines, which tell it during
            // the shrink.
            DestroyCallback();
            ShrinkAway();
        }

        public override void MasterDestroy()
        {
            if (!m_ActiveSkill) return;
            // Also lets a running DoEndCombat loop finish. DestroyCallback is not called on this
            // path.
            isStartBeamFight = false;
            m_ActiveSkill = false;
            CombatHandle.I.StopCombat();
            ShrinkAway();
        }

        // the match director's camera (none in a bare arena)
        static CameraControl Cam => IngameManager.IsAlive ? IngameManager.I.camControl : null;

        /// <summary>
        /// Only the height shrinks, so the length stays as drawn. The handler is the one made in
        /// the constructor, which avoids a new delegate per use.
        /// </summary>
        void ShrinkAway() => node.DOScaleY(0.1f, 0.1f).OnComplete(_despawn);
    }
}
