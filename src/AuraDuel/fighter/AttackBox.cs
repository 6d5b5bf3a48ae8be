/*
 * Finds the enemy fighters that an attack touches and passes each touch to the attacker.
 * BaseFighter._Update calls CheckHit while canCheck is set; the overlap query returns hits, and
 * each one's HitBox names the fighter to hand to HitEnemy. DoInstallize must run before the box is
 * enabled, since enabling it without an owner leaves checking off.
 */
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Fighter
{
    /// <summary>The attack area on "ATK_BOX", switched on by the attack animation. Each activation hits each
    /// fighter at most once.</summary>
    public sealed class AttackBox : Behaviour
    {
        public BaseFighter m_Owner;
        public BoxCollider2D boxCollider;
        public Node m_Trans;
        public int hitMask;
        public bool canCheck;
        /// <summary>
        /// One bit per fighter already hit in this activation, at position id &amp; 31: id 3 sets
        /// the value 8.
        /// </summary>
        public int targetStore;

        readonly RaycastHit2D[] _hits = new RaycastHit2D[8];

        public void DoInstallize(BaseFighter owner)
        {
            m_Owner = owner;
            m_Trans = node;
            boxCollider = node.GetComponent<BoxCollider2D>();
            // The mask holds only the other side's layer, so the query leaves out the fighter's
            // own side.
            hitMask = owner.team == TEAM.BLUE ? LayerMask.GetMask("HIT_BOX_RED") : LayerMask.GetMask("HIT_BOX_BLUE");
            canCheck = false;
        }

        protected override void OnEnable()
        {
            targetStore = 0;
            canCheck = m_Owner != null;
        }

        protected override void OnDisable() => canCheck = false;

        public void OnUpdate() { if (canCheck) CheckHit(); }

        public void CheckHit()
        {
            if (m_Owner == null || boxCollider == null) return;
            // an animator window may size the box for this move
            var sz = m_Owner._animator?.ActiveWindowSize(node.name);
            var size = sz != null && sz.Length >= 2 ? new Vector2(sz[0], sz[1]) : boxCollider.size;
            var s = m_Trans.lossyScale;
            // A body facing left has an X scale of -1, so absolute values keep the size positive.
            size = new Vector2(System.MathF.Abs(size.X * s.X), System.MathF.Abs(size.Y * s.Y));
            var p = m_Trans.position;
            int n = Physics2D.OverlapBoxNonAlloc(new Vector2(p.X, p.Y), size, m_Trans.rotation, _hits, hitMask);
            for (int i = 0; i < n; i++)
            {
                var h = _hits[i];
                _hits[i] = default;
                if (h.tag != "Player") continue;
                var hb = h.GetComponent<HitBox>();
                if (hb == null || hb.m_Owner == null) continue;
                var t = hb.m_Owner;
                int bit = 1 << (t.id & 31);
                if ((targetStore & bit) != 0) continue;
                m_Owner.HitEnemy(t, new Vector3(h.point.X, h.point.Y, 0));
                // Set even when HitEnemy returned early, so a refused hit is not tried again until
                // OnEnable clears the store.
                targetStore |= bit;
            }
        }
    }

    /// <summary>A fighter's hit box: on the collider tagged "Player" on its side's layer.</summary>
    public sealed class HitBox : Behaviour
    {
        public BaseFighter m_Owner;

        protected override void Awake() => m_Owner = node.GetComponentInParent<BaseFighter>();
        protected override void OnEnable() { if (m_Owner == null) m_Owner = node.GetComponentInParent<BaseFighter>(); }
    }
}
