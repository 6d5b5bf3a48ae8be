using System;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Platform;

namespace AuraDuel.Core
{
    /// <summary>Physics layers by name. A node's <see cref="Node.layer"/> is one of these indices;
    /// a mask has one bit per layer.</summary>
    public static class LayerMask
    {
        public const int DEFAULT = 0, HIT_BOX_BLUE = 8, HIT_BOX_RED = 9, SKILL = 10, MAP = 11, FX = 12;

        static readonly string[] _names = new string[32];

        static LayerMask()
        {
            _names[0] = "Default"; _names[1] = "TransparentFX"; _names[2] = "Ignore Raycast"; _names[4] = "Water";
            _names[5] = "UI"; _names[HIT_BOX_BLUE] = "HIT_BOX_BLUE"; _names[HIT_BOX_RED] = "HIT_BOX_RED";
            _names[SKILL] = "SKILL"; _names[MAP] = "MAP"; _names[FX] = "FX";
        }

        /// <summary>Index of a named layer, −1 when there is none.</summary>
        public static int NameToLayer(string name)
        {
            for (int i = 0; i < _names.Length; i++) if (_names[i] == name) return i;
            return -1;
        }

        public static string LayerToName(int layer) => layer >= 0 && layer < 32 ? _names[layer] ?? "" : "";

        /// <summary>Mask of the named layers; an unknown name is a programming error.</summary>
        public static int GetMask(params string[] names)
        {
            int m = 0;
            for (int i = 0; i < names.Length; i++) m |= GetMask(names[i]);
            return m;
        }

        public static int GetMask(string name)
        {
            int l = NameToLayer(name);
            if (l < 0) throw new ArgumentException("unknown physics layer '" + name + "'");
            return 1 << l;
        }

        public static int Bit(int layer) => 1 << (layer & 31);
    }

    /// <summary>An oriented box on a node: centre = node's world transform of <see cref="offset"/>,
    /// extents = <see cref="size"/> × |world scale|, angle = node's world z rotation. It takes part in
    /// queries only while its node is active and the collider is enabled.</summary>
    public sealed class BoxCollider2D : Behaviour, INodeMoved
    {
        Vector2 _size = Vector2.One, _offset;
        public Vector2 size { get => _size; set { _size = value; Physics2D.Moved(this); } }
        public Vector2 offset { get => _offset; set { _offset = value; Physics2D.Moved(this); } }
        internal int physicsIndex = -1;
        // broad phase: bounds (with a margin) and the grid cells they cover, when last placed
        internal Vector2 boundsMin, boundsMax;
        internal int cx0, cy0, cx1 = -1, cy1 = -1;
        internal bool moved, inBig;
        internal int stamp;
        // the world box as last placed (valid until it moves again, when it is placed anew before a query)
        internal Vector2 boxCenter, boxHalf, boxAxis0, boxAxis1;

        public int layer => node.layer;

        void INodeMoved.NodeMoved() => Physics2D.Moved(this);

        // made with the collider: an attack box first switched on in the middle of a fight then allocates nothing
        protected override void Awake() => node.colliders ??= new List<INodeMoved>(1);

        protected override void OnEnable()
        {
            (node.colliders ??= new List<INodeMoved>(1)).Add(this);
            Physics2D.Register(this);
        }

        protected override void OnDisable()
        {
            node.colliders?.Remove(this);
            Physics2D.Unregister(this);
        }

        /// <summary>World centre, half extents and angle (degrees).</summary>
        public void GetWorldBox(out Vector2 center, out Vector2 half, out float angle)
        {
            var m = node.worldMatrix;
            center = Vector2.Transform(_offset, m);
            var s = node.lossyScale;
            half = new Vector2(MathF.Abs(_size.X * s.X) * 0.5f, MathF.Abs(_size.Y * s.Y) * 0.5f);
            angle = node.rotation;
        }
    }

    /// <summary>One query result: the collider, its node, tag and behaviours, the hit point and distance.</summary>
    public struct RaycastHit2D
    {
        public BoxCollider2D collider;
        public Vector2 point;
        public float distance;

        public Node node => collider?.node;
        public string tag => collider?.node.tag;
        public bool IsHit => collider != null;
        public T GetComponent<T>() where T : class => collider?.node.GetComponent<T>();
        public T GetComponentInParent<T>() where T : class => collider?.node.GetComponentInParent<T>();
        public static implicit operator bool(RaycastHit2D h) => h.collider != null;
    }

    /// <summary>2D queries over the active box colliders, in the order they became active (deterministic).
    /// Queries fill a caller-supplied buffer and allocate nothing. Box queries go through a uniform grid
    /// of the colliders' bounds (kept up to date as their nodes move), so a frame of many projectiles
    /// scanning costs in proportion to what is near each, not to everything that exists.</summary>
    public static class Physics2D
    {
        static readonly List<BoxCollider2D> _colliders = new List<BoxCollider2D>(64);

        // grid: cells of CELL units hashed into buckets; a collider covering many cells sits in _big
        const float CELL = 64f;
        const int BUCKETS = 1024, MAX_CELLS = 16, BRUTE_BELOW = 8;
        static readonly List<BoxCollider2D>[] _buckets = new List<BoxCollider2D>[BUCKETS];
        static readonly List<BoxCollider2D> _big = new List<BoxCollider2D>(16);
        static readonly List<BoxCollider2D> _moved = new List<BoxCollider2D>(64);
        static readonly List<BoxCollider2D> _candidates = new List<BoxCollider2D>(64);
        static int _stamp;

        static Physics2D()
        {
            for (int i = 0; i < BUCKETS; i++) _buckets[i] = new List<BoxCollider2D>(8);
            Engine.OnReset(() =>
            {
                _colliders.Clear(); _big.Clear(); _moved.Clear(); _candidates.Clear();
                for (int i = 0; i < BUCKETS; i++) _buckets[i].Clear();
            });
        }

        public static int ColliderCount => _colliders.Count;
        /// <summary>Collider <paramref name="i"/> of the live ones (drawing the boxes in training).</summary>
        public static BoxCollider2D ColliderAt(int i) => _colliders[i];

        internal static void Register(BoxCollider2D c)
        {
            if (c.physicsIndex >= 0) return;
            c.physicsIndex = _colliders.Count;
            _colliders.Add(c);
            // a box switched off and on again before the next query is still queued: queue it once
            if (c.moved && _moved.Contains(c)) return;
            c.moved = false;
            Moved(c);
        }

        internal static void Unregister(BoxCollider2D c)
        {
            int i = c.physicsIndex;
            if (i < 0) return;
            c.physicsIndex = -1;
            Unplace(c);
            if (i < _colliders.Count && _colliders[i] == c)
            {
                _colliders.RemoveAt(i);
                for (int k = i; k < _colliders.Count; k++) _colliders[k].physicsIndex = k;
            }
            else _colliders.Remove(c);
        }

        /// <summary>The collider's box may have changed: it is placed again before the next box query.</summary>
        internal static void Moved(BoxCollider2D c)
        {
            if (c.moved || c.physicsIndex < 0) return;
            c.moved = true;
            _moved.Add(c);
        }

        static int Bucket(int x, int y) => (int)((uint)(x * 73856093 ^ y * 19349663) % BUCKETS);
        static int CellOf(float v) => (int)MathF.Floor(v / CELL);

        static void Unplace(BoxCollider2D c)
        {
            if (c.inBig) { _big.Remove(c); c.inBig = false; }
            for (int x = c.cx0; x <= c.cx1; x++)
                for (int y = c.cy0; y <= c.cy1; y++) _buckets[Bucket(x, y)].Remove(c);
            c.cx1 = c.cy1 = -1; c.cx0 = c.cy0 = 0;
        }

        // bounds of an oriented box, widened by a margin far above float error, so a box the exact test
        // could find always shares a cell with the query
        static void Bounds(Vector2 center, Vector2 half, float angle, out Vector2 min, out Vector2 max)
        {
            AxesOf(angle, out var a0, out var a1);
            float ex = MathF.Abs(a0.X) * half.X + MathF.Abs(a1.X) * half.Y;
            float ey = MathF.Abs(a0.Y) * half.X + MathF.Abs(a1.Y) * half.Y;
            float margin = 1f + 1e-4f * (MathF.Abs(center.X) + MathF.Abs(center.Y) + ex + ey);
            min = new Vector2(center.X - ex - margin, center.Y - ey - margin);
            max = new Vector2(center.X + ex + margin, center.Y + ey + margin);
        }

        static void PlaceMoved()
        {
            for (int i = 0; i < _moved.Count; i++)
            {
                var c = _moved[i];
                c.moved = false;
                if (c.physicsIndex < 0) continue;
                c.GetWorldBox(out var cb, out var hb, out var ang);
                AxesOf(ang, out c.boxAxis0, out c.boxAxis1);
                c.boxCenter = cb; c.boxHalf = hb;
                Bounds(cb, hb, ang, out c.boundsMin, out c.boundsMax);
                if (!(c.boundsMin.X > -1e7f && c.boundsMax.X < 1e7f && c.boundsMin.Y > -1e7f && c.boundsMax.Y < 1e7f)
                    || (c.boundsMax.X - c.boundsMin.X) * (c.boundsMax.Y - c.boundsMin.Y) > MAX_CELLS * CELL * CELL)
                {
                    Unplace(c);
                    c.inBig = true; _big.Add(c);   // huge, far off or not a number: checked by every query
                    continue;
                }
                int x0 = CellOf(c.boundsMin.X), x1 = CellOf(c.boundsMax.X), y0 = CellOf(c.boundsMin.Y), y1 = CellOf(c.boundsMax.Y);
                if (!c.inBig && x0 == c.cx0 && x1 == c.cx1 && y0 == c.cy0 && y1 == c.cy1) continue;   // same cells
                Unplace(c);
                c.cx0 = x0; c.cx1 = x1; c.cy0 = y0; c.cy1 = y1;
                for (int x = c.cx0; x <= c.cx1; x++)
                    for (int y = c.cy0; y <= c.cy1; y++)
                    {
                        var bucket = _buckets[Bucket(x, y)];
                        if (!bucket.Contains(c)) bucket.Add(c);
                    }
            }
            _moved.Clear();
        }

        /// <summary>Every collider on <paramref name="layerMask"/> overlapping the oriented box (a box cast of
        /// zero distance). Fills <paramref name="results"/> up to its length and returns the count. The point of a
        /// result is the point of that collider nearest to the box centre.</summary>
        public static int OverlapBoxNonAlloc(Vector2 center, Vector2 size, float angle, RaycastHit2D[] results, int layerMask)
        {
            if (results == null || results.Length == 0) return 0;
            AxesOf(angle, out var a0, out var a1);
            var ha = new Vector2(MathF.Abs(size.X) * 0.5f, MathF.Abs(size.Y) * 0.5f);
            if (_colliders.Count < BRUTE_BELOW) return Test(_colliders, center, ha, a0, a1, results, layerMask);

            PlaceMoved();
            Bounds(center, ha, angle, out var qmin, out var qmax);
            int x0 = CellOf(qmin.X), x1 = CellOf(qmax.X), y0 = CellOf(qmin.Y), y1 = CellOf(qmax.Y);
            if (!(qmin.X > -1e7f && qmax.X < 1e7f && qmin.Y > -1e7f && qmax.Y < 1e7f) || (long)(x1 - x0 + 1) * (y1 - y0 + 1) > BUCKETS)
                return Test(_colliders, center, ha, a0, a1, results, layerMask);   // a query as large as the grid
            int stamp = ++_stamp;
            _candidates.Clear();
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                {
                    var bucket = _buckets[Bucket(x, y)];
                    for (int i = 0; i < bucket.Count; i++) Consider(bucket[i], stamp, qmin, qmax, layerMask);
                }
            for (int i = 0; i < _big.Count; i++) Consider(_big[i], stamp, qmin, qmax, layerMask);
            // the exact test, in activation order as without the grid
            for (int i = 1; i < _candidates.Count; i++)
            {
                var c = _candidates[i]; int j = i - 1;
                while (j >= 0 && _candidates[j].physicsIndex > c.physicsIndex) { _candidates[j + 1] = _candidates[j]; j--; }
                _candidates[j + 1] = c;
            }
            int n = 0;
            for (int i = 0; i < _candidates.Count && n < results.Length; i++)
            {
                var c = _candidates[i];
                if (Hit(c, c.boxCenter, c.boxHalf, c.boxAxis0, c.boxAxis1, center, ha, a0, a1, out var hit)) results[n++] = hit;
            }
            _candidates.Clear();
            return n;
        }

        /// <summary>The same query without the grid (tests check the two agree).</summary>
        internal static int OverlapBoxBruteForce(Vector2 center, Vector2 size, float angle, RaycastHit2D[] results, int layerMask)
        {
            AxesOf(angle, out var a0, out var a1);
            return Test(_colliders, center, new Vector2(MathF.Abs(size.X) * 0.5f, MathF.Abs(size.Y) * 0.5f), a0, a1, results, layerMask);
        }

        static void Consider(BoxCollider2D c, int stamp, Vector2 qmin, Vector2 qmax, int layerMask)
        {
            if (c.stamp == stamp) return;
            c.stamp = stamp;
            if ((layerMask & (1 << (c.node.layer & 31))) == 0) return;
            if (c.boundsMax.X < qmin.X || c.boundsMin.X > qmax.X || c.boundsMax.Y < qmin.Y || c.boundsMin.Y > qmax.Y) return;
            _candidates.Add(c);
        }

        static int Test(List<BoxCollider2D> list, Vector2 center, Vector2 ha, Vector2 a0, Vector2 a1, RaycastHit2D[] results, int layerMask)
        {
            int n = 0;
            for (int i = 0; i < list.Count && n < results.Length; i++)
            {
                var c = list[i];
                if ((layerMask & (1 << (c.node.layer & 31))) == 0) continue;
                c.GetWorldBox(out var cb, out var hb, out var ang);
                AxesOf(ang, out var b0, out var b1);
                if (Hit(c, cb, hb, b0, b1, center, ha, a0, a1, out var hit)) results[n++] = hit;
            }
            return n;
        }

        static bool Hit(BoxCollider2D c, Vector2 cb, Vector2 hb, Vector2 b0, Vector2 b1, Vector2 center, Vector2 ha, Vector2 a0, Vector2 a1, out RaycastHit2D hit)
        {
            hit = default;
            if (!Overlap(center, ha, a0, a1, cb, hb, b0, b1)) return false;
            var d = center - cb;
            float lx = Math.Clamp(Vector2.Dot(d, b0), -hb.X, hb.X);
            float ly = Math.Clamp(Vector2.Dot(d, b1), -hb.Y, hb.Y);
            hit = new RaycastHit2D { collider = c, point = cb + b0 * lx + b1 * ly, distance = 0 };
            return true;
        }

        /// <summary>The nearest collider on <paramref name="layerMask"/> hit by a ray. A box that contains the ray's
        /// origin is not reported (a fighter already overlapping its opponent must still be able to move
        /// through or away). Returns an empty hit when nothing is hit.</summary>
        public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
        {
            var best = default(RaycastHit2D);
            float len = direction.Length();
            if (len <= 1e-6f || distance < 0) return best;
            var dir = direction / len;
            float bestT = float.MaxValue;
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if ((layerMask & (1 << (c.node.layer & 31))) == 0) continue;
                c.GetWorldBox(out var cb, out var hb, out var ang);
                AxesOf(ang, out var b0, out var b1);
                var o = origin - cb;
                float ox = Vector2.Dot(o, b0), oy = Vector2.Dot(o, b1);
                if (MathF.Abs(ox) <= hb.X && MathF.Abs(oy) <= hb.Y) continue;
                float dx = Vector2.Dot(dir, b0), dy = Vector2.Dot(dir, b1);
                float tmin = 0f, tmax = distance;
                if (!Slab(ox, dx, hb.X, ref tmin, ref tmax) || !Slab(oy, dy, hb.Y, ref tmin, ref tmax)) continue;
                if (tmin < bestT)
                {
                    bestT = tmin;
                    best = new RaycastHit2D { collider = c, point = origin + dir * tmin, distance = tmin };
                }
            }
            return best;
        }

        static bool Slab(float o, float d, float h, ref float tmin, ref float tmax)
        {
            if (MathF.Abs(d) < 1e-9f) return o >= -h && o <= h;
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            if (t1 > t2) { var t = t1; t1 = t2; t2 = t; }
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            return tmin <= tmax;
        }

        static void AxesOf(float angleDeg, out Vector2 x, out Vector2 y)
        {
            float r = angleDeg * (MathF.PI / 180f);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            x = new Vector2(c, s); y = new Vector2(-s, c);
        }

        // separating axis test of two oriented boxes; touching counts as overlapping
        static bool Overlap(Vector2 ca, Vector2 ha, Vector2 a0, Vector2 a1, Vector2 cb, Vector2 hb, Vector2 b0, Vector2 b1)
        {
            var d = cb - ca;
            return !Separated(d, a0, ha, a0, a1, hb, b0, b1) && !Separated(d, a1, ha, a0, a1, hb, b0, b1)
                && !Separated(d, b0, ha, a0, a1, hb, b0, b1) && !Separated(d, b1, ha, a0, a1, hb, b0, b1);
        }

        static bool Separated(Vector2 d, Vector2 axis, Vector2 ha, Vector2 a0, Vector2 a1, Vector2 hb, Vector2 b0, Vector2 b1)
        {
            float ra = ha.X * MathF.Abs(Vector2.Dot(a0, axis)) + ha.Y * MathF.Abs(Vector2.Dot(a1, axis));
            float rb = hb.X * MathF.Abs(Vector2.Dot(b0, axis)) + hb.Y * MathF.Abs(Vector2.Dot(b1, axis));
            return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb + 1e-4f;
        }
    }
}
