#nullable enable
using System;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace AuraDuel.Platform
{
    /// <summary>
    /// Soft edges without multisampling: a convex outline (in target pixels) becomes a solid core
    /// inset by half a pixel plus a one-pixel strip around the outline that fades from the shape's
    /// colour to nothing. Sampled at pixel centres that ramp is the pixel's coverage by the edge, so
    /// the shape keeps its area and an edge on a pixel boundary stays crisp.
    /// </summary>
    public static class EdgeFeather
    {
        /// <summary>Half the strip's width: the edge is feathered from -Half to +Half pixels.</summary>
        public const float Half = 0.5f;
        // a miter longer than this many half-widths is cut short, so a needle tip does not spike out
        const float MaxMiter = 4f;
        const float MinEdge = 1e-5f;

        /// <summary>
        /// Fills <paramref name="inner"/> (the core, drawn at <c>colour × cover</c>) and
        /// <paramref name="outer"/> (drawn transparent) for the convex outline <paramref name="pts"/>
        /// of either winding. Returns the alpha factor for the core: 1 for a shape at least a pixel
        /// across, less for a thinner one, whose core collapses to its middle and whose ramps would
        /// otherwise put down more than the shape's area. 0 when the outline has no area (draw nothing).
        /// </summary>
        public static float Convex(ReadOnlySpan<Vector2> pts, Span<Vector2> inner, Span<Vector2> outer) => Convex(pts, inner, outer, default);

        /// <summary>As above; <paramref name="normals"/>, unless empty, keeps each edge's unit normal (zero for an
        /// edge without length) for <see cref="Wedge"/>, so the wedges need not measure the edges again.</summary>
        public static float Convex(ReadOnlySpan<Vector2> pts, Span<Vector2> inner, Span<Vector2> outer, Span<Vector2> normals)
        {
            int n = pts.Length;
            if (n < 3) return 0f;
            // outer[i] first holds edge i's unit normal (zero for an edge without length)
            float area2 = 0f, perim = 0f;
            for (int i = 0; i < n; i++)
            {
                var p = pts[i]; var q = pts[i + 1 == n ? 0 : i + 1];
                area2 += p.X * q.Y - q.X * p.Y;
                var e = q - p;
                float len = e.Length();
                perim += len;
                outer[i] = len >= MinEdge ? new Vector2(e.Y, -e.X) / len : default;
            }
            if (!normals.IsEmpty) outer.Slice(0, n).CopyTo(normals);
            float area = MathF.Abs(area2) * 0.5f;
            if (area < 1e-6f || perim < 1e-6f) return 0f;
            // between the inradius and half of it for a convex shape: a safe inset for thin ones
            float r = area / perim;
            float hin = MathF.Min(Half, r);
            float side = area2 > 0 ? 1f : -1f;     // outward is side × the stored normal

            // a repeated point takes the corner of the edges around it: the edge before a vertex is the
            // last one with a length, the edge after it the next one with a length
            Vector2 prevN = default, carry = default;
            for (int i = n - 1; i >= 0 && prevN == default; i--) prevN = outer[i];
            for (int i = 0; i < n && carry == default; i++) carry = outer[i];
            for (int i = n - 1; i >= 0; i--) { if (outer[i] != default) carry = outer[i]; else outer[i] = carry; }
            for (int i = 0; i < n; i++)
            {
                var nextN = outer[i];
                var m = prevN + nextN;
                float d = Vector2.Dot(m, nextN);          // 1 + cos of the turn: the miter's stretch
                var off = (d > 1f / MaxMiter ? m / d : m * MaxMiter / MathF.Max(m.Length(), 1e-6f)) * side;
                inner[i] = pts[i] - off * hin;
                outer[i] = pts[i] + off * Half;
                if (Vector2.DistanceSquared(pts[i], pts[i + 1 == n ? 0 : i + 1]) >= MinEdge * MinEdge) prevN = nextN;
            }
            if (r >= Half) return 1f;
            // a thin shape's ramps overlap its whole width: scale the core so the ink is the shape's area
            return MathF.Min(1f, area / Ink(inner, outer));
        }

        /// <summary>The integral of alpha over the triangles of <see cref="WriteIndices"/> with the core at 1.</summary>
        static float Ink(ReadOnlySpan<Vector2> inner, ReadOnlySpan<Vector2> outer)
        {
            int n = inner.Length < outer.Length ? inner.Length : outer.Length;
            float core = 0f, strip = 0f;
            for (int i = 1; i < n - 1; i++) core += Cross(inner[i] - inner[0], inner[i + 1] - inner[0]);
            for (int i = 0; i < n; i++)
            {
                int j = i + 1 == n ? 0 : i + 1;
                strip += MathF.Abs(Cross(outer[i] - inner[i], outer[j] - inner[i])) / 3f
                       + MathF.Abs(Cross(outer[j] - inner[i], inner[j] - inner[i])) * 2f / 3f;
            }
            return MathF.Max(1e-6f, (MathF.Abs(core) + strip) * 0.5f);
        }

        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

        /// <summary>
        /// The other way to feather a convex outline: a wedge per edge, from a point <paramref name="mid"/> inside
        /// out to the edge's points of <paramref name="outer"/> (from <see cref="Convex"/>, with its edge
        /// <paramref name="normals"/>). Its three corners carry their distances inside edge <paramref name="i"/>
        /// (positive toward the middle; the outer points sit half a pixel outside), so the coverage
        /// clamp(distance + ½, 0, 1) is interpolated across the wedge: the same ramp as the strip's, in one
        /// triangle an edge. False for an edge without length (no wedge).
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]   // once per edge of every small shape
        public static bool Wedge(ReadOnlySpan<Vector2> pts, ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> normals, Vector2 mid, int i, out float dMid, out float dA, out float dB)
        {
            int j = i + 1 == pts.Length ? 0 : i + 1;
            var p = pts[i];
            var nrm = normals[i];
            dMid = dA = dB = 0f;
            if (nrm == default) return false;
            if (Vector2.Dot(mid - p, nrm) < 0) nrm = -nrm;     // inward
            dMid = Vector2.Dot(mid - p, nrm);
            dA = Vector2.Dot(outer[i] - p, nrm);
            dB = Vector2.Dot(outer[j] - p, nrm);
            return true;
        }

        /// <summary>How far <paramref name="p"/> is inside edge <paramref name="i"/> (of an edge with length), taking the
        /// side <paramref name="p"/> is on as the inside: a capsule's far corner, by the measure of <see cref="Wedge"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]   // once per edge of every small shape
        public static float Inside(ReadOnlySpan<Vector2> pts, ReadOnlySpan<Vector2> normals, Vector2 p, int i)
        {
            var nrm = normals[i];
            if (Vector2.Dot(p - pts[i], nrm) < 0) nrm = -nrm;
            return Vector2.Dot(p - pts[i], nrm);
        }

        // how far apart the distances to a corner's two edges may be, along the line from the corner to the
        // middle, where the fade ends (as a share of the smaller): beyond it the corner's fade would be cut
        const float MaxWedgeSkew = 0.15f;

        /// <summary>
        /// True when wedges fanned from <paramref name="mid"/> fade the outline as its strip would: each wedge
        /// fades by its own edge only, so at every corner the line to the middle must run close to the corner's
        /// bisector (a disc, a square; not a long bar, whose ends would come out hard).
        /// <paramref name="normals"/> is scratch of the outline's length.
        /// </summary>
        public static bool FansFrom(ReadOnlySpan<Vector2> pts, Vector2 mid, Span<Vector2> normals)
        {
            int n = pts.Length;
            if (n < 3) return false;
            for (int i = 0; i < n; i++)
            {
                var e = pts[i + 1 == n ? 0 : i + 1] - pts[i];
                float len = e.Length();
                if (len < 1e-4f) return false;
                var nrm = new Vector2(-e.Y, e.X) / len;
                normals[i] = Vector2.Dot(mid - pts[i], nrm) < 0 ? -nrm : nrm;   // inward
            }
            for (int i = 0; i < n; i++)
            {
                var u = mid - pts[i];
                float len = u.Length();
                if (len < 1e-4f) return false;
                u /= len;
                float s1 = Vector2.Dot(u, normals[i == 0 ? n - 1 : i - 1]), s2 = Vector2.Dot(u, normals[i]);
                float lo = MathF.Min(s1, s2);
                if (lo <= 0f || MathF.Abs(s1 - s2) > MaxWedgeSkew * lo) return false;
            }
            return true;
        }

        /// <summary>Where a convex outline's wedges fan from: a triangle's incentre, where its bisectors meet (a hair
        /// spike is split exactly), else the mean of the points (the centre of a disc or a box).</summary>
        public static Vector2 Middle(ReadOnlySpan<Vector2> pts)
        {
            if (pts.Length == 3)
            {
                float la = Vector2.Distance(pts[1], pts[2]), lb = Vector2.Distance(pts[2], pts[0]), lc = Vector2.Distance(pts[0], pts[1]);
                float sum = la + lb + lc;
                if (sum > 1e-6f) return (pts[0] * la + pts[1] * lb + pts[2] * lc) / sum;
            }
            var m = Vector2.Zero;
            foreach (var p in pts) m += p;
            return pts.Length > 0 ? m / pts.Length : m;
        }

        /// <summary>
        /// How a capsule's outline (as <see cref="CapsuleShape.Points"/> lays it out: b's half circle, then a's;
        /// <paramref name="cut"/> is the edge from b's cap to a's) is wedged along its axis, which is exactly where
        /// its edges' nearest regions meet: a cap's edge fans from its circle's centre, a side spans the axis
        /// (true: a quad, the wedge from <paramref name="from"/> plus a second triangle to <paramref name="far"/>).
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]   // once per edge of every small shape
        public static bool CapsuleWedge(int i, int n, int cut, Vector2 a, Vector2 b, out Vector2 from, out Vector2 far)
        {
            if (i == cut) { from = b; far = a; return true; }          // from b's cap to a's
            if (i == n - 1) { from = a; far = b; return true; }        // and back
            from = far = i < cut ? b : a;
            return false;
        }

        /// <summary>
        /// Where a four-sided outline's edges' nearest regions meet, when that is two points (a bar, a trapezoid):
        /// each where the bisectors of an end edge's corners cross. <paramref name="end"/> is that end edge,
        /// <paramref name="p"/> its point; the opposite edge's is <paramref name="q"/>. The ends fan from their point
        /// and each side spans both (see <see cref="QuadWedge"/>), so every wedge fades by the edge nearest to it.
        /// False when there is no such split (a corner too sharp for its miter, a shape that is not convex).
        /// </summary>
        public static bool QuadSpine(ReadOnlySpan<Vector2> pts, out int end, out Vector2 p, out Vector2 q)
        {
            end = -1; p = q = default;
            if (pts.Length != 4) return false;
            Span<Vector2> nrm = stackalloc Vector2[4], miter = stackalloc Vector2[4];
            float area2 = 0f;
            for (int i = 0; i < 4; i++) { var a = pts[i]; var b = pts[(i + 1) & 3]; area2 += a.X * b.Y - b.X * a.Y; }
            if (MathF.Abs(area2) < 1e-6f) return false;
            float side = area2 > 0f ? 1f : -1f;
            for (int i = 0; i < 4; i++)
            {
                var e = pts[(i + 1) & 3] - pts[i];
                float len = e.Length();
                if (len < 1e-4f) return false;
                nrm[i] = new Vector2(-e.Y, e.X) * (side / len);      // inward
            }
            for (int i = 0; i < 4; i++)
            {
                // a point t along it is t from both edges at the corner; a sharp corner's miter is cut short
                var m = nrm[(i + 3) & 3] + nrm[i];
                float d = Vector2.Dot(m, nrm[i]);
                if (d <= 1f / MaxMiter) return false;
                miter[i] = m / d;
            }
            for (int k = 0; k < 2; k++)
            {
                if (!Node(pts, nrm, miter, k, out var pk, out float tp) || !Node(pts, nrm, miter, k + 2, out var qk, out float tq)) continue;
                // each node is reached before the edge across from it, and the sides see them in order
                if (Vector2.Dot(pk - pts[k + 2], nrm[k + 2]) < tp - 1e-3f || Vector2.Dot(qk - pts[k], nrm[k]) < tq - 1e-3f) continue;
                if (Vector2.Dot(qk - pk, pts[k + 2] - pts[k + 1]) < 0f || Vector2.Dot(pk - qk, pts[k] - pts[(k + 3) & 3]) < 0f) continue;
                end = k; p = pk; q = qk;
                return true;
            }
            return false;
        }

        // where the bisectors at both corners of edge k cross, and how far that is from the edge
        static bool Node(ReadOnlySpan<Vector2> pts, ReadOnlySpan<Vector2> nrm, ReadOnlySpan<Vector2> miter, int k, out Vector2 at, out float t)
        {
            int j = (k + 1) & 3;
            var dm = miter[k] - miter[j];
            float dd = dm.LengthSquared();
            at = default; t = 0f;
            if (dd < 1e-10f) return false;
            t = Vector2.Dot(pts[j] - pts[k], dm) / dd;
            at = pts[k] + miter[k] * t;
            return t > 0f && Vector2.DistanceSquared(at, pts[j] + miter[j] * t) < 1e-4f * (1f + t * t);
        }

        /// <summary>How edge <paramref name="i"/> of a quad split by <see cref="QuadSpine"/> is wedged: an end fans
        /// from its point; a side (true) spans from the point by its first corner to the one by its second.</summary>
        public static bool QuadWedge(int i, int end, Vector2 p, Vector2 q, out Vector2 from, out Vector2 far)
        {
            int k = (i - end + 4) & 3;
            if (k == 0) { from = far = p; return false; }
            if (k == 2) { from = far = q; return false; }
            if (k == 1) { from = p; far = q; return true; }
            from = q; far = p;
            return true;
        }

        /// <summary>Indices of a feathered outline of <paramref name="n"/> points.</summary>
        public static int IndexCount(int n) => 3 * (n - 2) + 6 * n;

        /// <summary>
        /// The triangles of a feathered outline whose inner points are vertices b..b+n-1 and outer points
        /// b+n..b+2n-1: the core as a fan, then the strip edge by edge. Returns the indices written.
        /// </summary>
        public static int WriteIndices(int n, int b, Span<short> idx)
        {
            int k = 0;
            for (int i = 1; i < n - 1; i++) { idx[k++] = (short)b; idx[k++] = (short)(b + i); idx[k++] = (short)(b + i + 1); }
            for (int i = 0; i < n; i++)
            {
                int j = i + 1 == n ? 0 : i + 1;
                idx[k++] = (short)(b + i); idx[k++] = (short)(b + n + i); idx[k++] = (short)(b + n + j);
                idx[k++] = (short)(b + i); idx[k++] = (short)(b + n + j); idx[k++] = (short)(b + j);
            }
            return k;
        }

    }
}
