/*
 * Turns rounded rectangles, borders, pies and slanted bands into triangle lists for an
 * IDrawContext. The gradient and border shapes first trace their edge as a ring of points through
 * Contour, then join those points into triangles; the pie and the band compute their vertices
 * directly. Each of these fills the shared vertex and colour arrays from index 0 and passes on
 * spans over the used part. The next shape overwrites those arrays, so the context has to finish
 * with the spans before its Triangles call returns.
 */
#nullable enable
using System;
using System.Numerics;

namespace AuraDuel.Platform
{
    /// <summary>Shape helpers for widgets, built on the host's triangle batch. Buffers are
    /// static and reused (single-threaded drawing), so nothing allocates per frame.</summary>
    public static class UIDraw
    {
        const int CornerSegs = 8;
        /// <summary>
        /// Four corners of nine points each, since an arc of 8 segments needs both of its ends: 36
        /// points.
        /// </summary>
        static readonly Vector2[] _outline = new Vector2[4 * (CornerSegs + 1)];
        static readonly Vector2[] _inner = new Vector2[4 * (CornerSegs + 1)];
        /// <summary>
        /// Sized for the border, the largest user: 36 ring steps of 6 vertices take 216 of the 222
        /// slots. Raising the pie's segment count or the vertices per step has to stay within this.
        /// _col runs parallel, one colour per vertex.
        /// </summary>
        static readonly Vector2[] _tri = new Vector2[4 * (CornerSegs + 1) * 6 + 6];
        static readonly Color[] _col = new Color[4 * (CornerSegs + 1) * 6 + 6];

        public static void RoundRect(IDrawContext ctx, RectF r, float radius, Color c)
        {
            if (c.a <= 0 || r.width <= 0 || r.height <= 0) return;
            // Half the shorter side is the largest radius that fits: a 100 by 40 rectangle asked
            // for 30 gets 20.
            radius = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
            if (radius <= 0.5f) ctx.Rect(r, c);
            else ctx.RoundRect(r, radius, c);
        }

        /// <summary>Corner points of a rounded rectangle, clockwise from the top-left arc.</summary>
        static int Contour(Vector2[] into, RectF r, float radius)
        {
            radius = MathF.Max(0, MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f));
            int k = 0;
            // Corners run top-left, top-right, bottom-right, bottom-left. With y growing downward,
            // the first arc sweeps from pi (left) to 1.5 pi (top), and each later one starts a
            // quarter turn on. Straight sides need no points of their own, as they join one arc's
            // end to the next arc's start. The count is 36 even at radius 0, where a corner's
            // points coincide.
            for (int corner = 0; corner < 4; corner++)
            {
                float cx = corner == 0 || corner == 3 ? r.x + radius : r.xMax - radius;
                float cy = corner < 2 ? r.y + radius : r.yMax - radius;
                float a0 = MathF.PI * (1f + corner * 0.5f);
                for (int s = 0; s <= CornerSegs; s++)
                {
                    float a = a0 + MathF.PI * 0.5f * s / CornerSegs;
                    into[k++] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
                }
            }
            return k;
        }

        /// <summary>Rounded rectangle with a vertical gradient (top colour to bottom colour).</summary>
        public static void RoundRectGradient(IDrawContext ctx, RectF r, float radius, Color top, Color bottom)
        {
            if (r.width <= 0 || r.height <= 0 || (top.a <= 0 && bottom.a <= 0)) return;
            if (radius <= 0.5f) { ctx.GradientRect(r, top, bottom); return; }
            int n = Contour(_outline, r, radius);
            var c = r.center;
            var cc = Color.Lerp(top, bottom, 0.5f);
            int t = 0;
            // A fan around the centre, with the modulo closing the ring. The centre lies at half
            // height, so its half-way blend agrees with the height-based colours on the edge.
            for (int i = 0; i < n; i++)
            {
                var a = _outline[i]; var b = _outline[(i + 1) % n];
                _tri[t] = c; _col[t++] = cc;
                _tri[t] = a; _col[t++] = Color.Lerp(top, bottom, (a.Y - r.y) / r.height);
                _tri[t] = b; _col[t++] = Color.Lerp(top, bottom, (b.Y - r.y) / r.height);
            }
            ctx.Triangles(new ReadOnlySpan<Vector2>(_tri, 0, t), new ReadOnlySpan<Color>(_col, 0, t));
        }

        /// <summary>Border of a rounded rectangle, drawn inside its edge.</summary>
        public static void RoundRectOutline(IDrawContext ctx, RectF r, float radius, float thickness, Color c)
        {
            if (c.a <= 0 || thickness <= 0) return;
            int n = Contour(_outline, r, radius);
            // Reducing the radius by the thickness keeps both arcs on the same centre: radius 10
            // and thickness 3 give an inset of 3 plus an inner radius of 7. Both rings have the
            // same number of points, so index i matches across them.
            Contour(_inner, new RectF(r.x + thickness, r.y + thickness, r.width - 2 * thickness, r.height - 2 * thickness), MathF.Max(0, radius - thickness));
            int t = 0;
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                _tri[t] = _outline[i]; _col[t++] = c;
                _tri[t] = _outline[j]; _col[t++] = c;
                _tri[t] = _inner[i]; _col[t++] = c;
                _tri[t] = _inner[i]; _col[t++] = c;
                _tri[t] = _outline[j]; _col[t++] = c;
                _tri[t] = _inner[j]; _col[t++] = c;
            }
            ctx.Triangles(new ReadOnlySpan<Vector2>(_tri, 0, t), new ReadOnlySpan<Color>(_col, 0, t));
        }

        /// <summary>Pie from 12 o'clock clockwise, <paramref name="fill"/> of a full turn.</summary>
        public static void Pie(IDrawContext ctx, Vector2 center, float radius, float fill, Color c)
        {
            fill = Math.Clamp(fill, 0, 1);
            if (fill <= 0 || c.a <= 0) return;
            // Segments scale with the sweep: a quarter pie gets 12, a full one 48 (144 vertices),
            // and slivers still get 2.
            int segs = Math.Max(2, (int)(48 * fill));
            int t = 0;
            float a0 = -MathF.PI * 0.5f;
            for (int i = 0; i < segs && t + 3 <= _tri.Length; i++)
            {
                float a = a0 + MathF.PI * 2 * fill * i / segs;
                float b = a0 + MathF.PI * 2 * fill * (i + 1) / segs;
                _tri[t] = center; _col[t++] = c;
                _tri[t] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius; _col[t++] = c;
                _tri[t] = center + new Vector2(MathF.Cos(b), MathF.Sin(b)) * radius; _col[t++] = c;
            }
            ctx.Triangles(new ReadOnlySpan<Vector2>(_tri, 0, t), new ReadOnlySpan<Color>(_col, 0, t));
        }

        /// <summary>A slanted parallelogram band (speed-line / banner accents).</summary>
        public static void Slant(IDrawContext ctx, RectF r, float skew, Color left, Color right)
        {
            // Skew moves only the top edge, so the band reaches outside r: x from 0 to 100 with
            // skew 20 puts the top at 20 to 120 and leaves the bottom at 0 to 100.
            _tri[0] = new Vector2(r.x + skew, r.y); _col[0] = left;
            _tri[1] = new Vector2(r.xMax + skew, r.y); _col[1] = right;
            _tri[2] = new Vector2(r.x, r.yMax); _col[2] = left;
            _tri[3] = new Vector2(r.x, r.yMax); _col[3] = left;
            _tri[4] = new Vector2(r.xMax + skew, r.y); _col[4] = right;
            _tri[5] = new Vector2(r.xMax, r.yMax); _col[5] = right;
            ctx.Triangles(new ReadOnlySpan<Vector2>(_tri, 0, 6), new ReadOnlySpan<Color>(_col, 0, 6));
        }
    }
}
