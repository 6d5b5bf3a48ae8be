using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Platform;

namespace AuraDuel.Skills
{
    /// <summary>Kind of a skill, authored on its template; the clash table reads it.</summary>
    public enum KI_MOVE_TYPE { KI_BLAST = 0, KI_WAVE = 1, KI_BEAM = 2, ENERGY_BALL = 3, SHIELD = 4 }

    public delegate void OnDestroyDelegate();

    /// <summary>Which row of the clash table a skill class follows when its scan meets an enemy skill.</summary>
    public enum CLASH_RULE
    {
        NONE = 0,
        BLAST,          // KiBlast, KiBall, DestructBall
        SHOT,           // EnergyShot, EnergyBall, DarkBall
        BEAM,           // KiBeam
        EXPLOSION,      // ExplosionSkill
        FLYING_FIST,    // FlyingFist
        SLASH_DISC,     // SlashDisc
        PUSH,           // SelfDestruction, KiPush
        SHIELD,         // Shield
    }

    /// <summary>What a clash does: bits, applied "destroy other" first.</summary>
    [System.Flags]
    public enum CLASH_ACTION { NONE = 0, DESTROY_OTHER = 1, DESTROY_SELF = 2, BEAM_STRUGGLE = 4 }

    public static class SkillClash
    {
        const CLASH_ACTION O = CLASH_ACTION.DESTROY_OTHER, S = CLASH_ACTION.DESTROY_SELF, OS = O | S,
            N = CLASH_ACTION.NONE, B = CLASH_ACTION.BEAM_STRUGGLE;

        // rows: CLASH_RULE; columns: KI_BLAST, KI_WAVE, KI_BEAM, ENERGY_BALL, SHIELD
        static readonly CLASH_ACTION[,] _table =
        {
            { N, N, N, N, N },      // NONE
            { OS, S, S, S, S },     // BLAST
            { O, N, OS, OS, N },    // SHOT
            { O, N, B, OS, N },     // BEAM
            { O, N, OS, OS, OS },   // EXPLOSION
            { O, N, OS, OS, N },    // FLYING_FIST
            { O, S, S, S, S },      // SLASH_DISC
            { O, N, N, N, N },      // PUSH
            { OS, OS, OS, OS, OS }, // SHIELD
        };

        public static CLASH_ACTION Rule(CLASH_RULE scanning, KI_MOVE_TYPE other)
        {
            int c = (int)other;
            if (c < 0 || c > 4) return CLASH_ACTION.NONE;
            return _table[(int)scanning, c];
        }
    }

    /// <summary>
    /// Base of every spawned skill: owner, hits, target layers by team, the three guarded ways to end
    /// (self, other, master) and the hit scan shared by the families. Pooled in the owner's effect pool.
    /// </summary>
    public abstract class BaseSkill : IngameObject
    {
        public event OnDestroyDelegate OnSkillDestroy;
        public KI_MOVE_TYPE skillType;
        public ALERT alertFlag = ALERT.NONE;
        public bool isAlert;
        public BaseFighter m_Owner;
        public int targetMask;
        public Node m_Trans;
        public HitData[] hitDataList;
        public bool m_ActiveSkill;
        public float delayTime;

        public bool IsActivedSkill => m_ActiveSkill;

        /// <summary>The clash-table row of this class.</summary>
        public virtual CLASH_RULE clashRule => CLASH_RULE.NONE;

        protected readonly RaycastHit2D[] scanHits = new RaycastHit2D[16];

        public virtual void InitSkill(BaseFighter owner, SpawmSkillData spawmData)
        {
            m_Owner = owner;
            hitDataList = spawmData.hitData;
            int enemyHitBox = owner.team == TEAM.BLUE ? LayerMask.GetMask("HIT_BOX_RED") : LayerMask.GetMask("HIT_BOX_BLUE");
            targetMask = LayerMask.Bit(node.layer) | enemyHitBox;
            canBePause = true;
            _isPause = false;
            isAlert = false;
            delayTime = spawmData.delay_time;
            m_ActiveSkill = !(spawmData.delay_time > 0);
            if (m_Trans == null)
            {
                m_Trans = node;
                Installize();
            }
        }

        public virtual void Installize() { }

        /// <summary>Counts the spawn delay down; true while the skill still waits (it wakes on the frame the delay runs out).</summary>
        protected bool Waiting(float dt)
        {
            if (m_ActiveSkill) return false;
            if (delayTime > 0f) delayTime -= dt;
            else m_ActiveSkill = true;
            return true;
        }
        public virtual void ActiveSkill() => m_ActiveSkill = true;
        public virtual void OtherDestroy() { }
        public virtual void SelfDestroy() { }
        public virtual void MasterDestroy() { }

        public TEAM GetTeam() => m_Owner.team;

        public void DestroyCallback() => OnSkillDestroy?.Invoke();

        /// <summary>True when someone listens to the end of this skill.</summary>
        public bool HasDestroyListeners => OnSkillDestroy != null;

        /// <summary>Returns the skill to its owner's pool (deactivates it: off the update list, routines stopped).</summary>
        protected void Despawn()
        {
            if (m_Owner?.fxHandle != null) m_Owner.fxHandle.DespawnObject(node);
            else node.SetActive(false);
        }

        // ------------------------------------------------------------------ hit scan
        /// <summary>One scan: every collider in the box on <see cref="targetMask"/>, in the order returned.
        /// Enemy skills get this class's clash rule, the opponent's hit boxes <see cref="OnHitFighter"/>.
        /// The walk always runs to the end, even after this skill destroyed itself.</summary>
        protected void HitScan(Vector2 center, Vector2 size, float angle)
        {
            // a hit series may start inside the scan that found the fighter and scan again at once
            var buf = _scanDepth == 0 ? scanHits : _nestedHits;
            _scanDepth++;
            try
            {
                int n = Physics2D.OverlapBoxNonAlloc(center, size, angle, buf, targetMask);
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
                    if (h.tag == "Player")
                    {
                        var hb = h.GetComponent<HitBox>();
                        if (hb != null && hb.m_Owner != null) OnHitFighter(hb.m_Owner, new Vector3(h.point.X, h.point.Y, 0));
                        OnTouchPlayer();
                    }
                }
            }
            finally { _scanDepth--; }
        }

        readonly RaycastHit2D[] _nestedHits = new RaycastHit2D[16];
        int _scanDepth;

        /// <summary>The scan met something tagged as a fighter, hit box or not (after <see cref="OnHitFighter"/>).</summary>
        protected virtual void OnTouchPlayer() { }

        /// <summary>Applies this class's clash rule to an enemy skill found by the scan.</summary>
        public void ApplyClash(BaseSkill other)
        {
            var a = SkillClash.Rule(clashRule, other.skillType);
            if ((a & CLASH_ACTION.BEAM_STRUGGLE) != 0) OnBeamStruggle(other);
            if ((a & CLASH_ACTION.DESTROY_OTHER) != 0) other.OtherDestroy();
            if ((a & CLASH_ACTION.DESTROY_SELF) != 0) OtherDestroy();
        }

        /// <summary>Deals entry <paramref name="index"/> of the hit list (the last entry when the list is shorter)
        /// with its sound.</summary>
        protected void DealHit(BaseFighter victim, Vector3 dir, int index)
        {
            var hit = SkillSupport.Hit(hitDataList, index);
            if (hit == null || victim == null) return;
            victim.OnGetHit(dir, hit);
            SkillSupport.HitSound(m_Owner, hit);
        }

        /// <summary>The scan reached the opponent's hit box at <paramref name="point"/>.</summary>
        protected virtual void OnHitFighter(BaseFighter victim, Vector3 point) { }

        /// <summary>Two beams met (only the beam family uses it).</summary>
        protected virtual void OnBeamStruggle(BaseSkill otherBeam) { }
    }
}
