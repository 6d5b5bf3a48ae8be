/*
 * Paints drawing calls into an array of colour vectors, one per pixel. DrawScene clears the
 * picture to the camera's background, then runs the world pass and the screen pass of the render
 * list, setting before each the matrix that takes its coordinates to pixels. Shapes go through T
 * and reach FillConvex as one or more convex outlines; it tests pixel centres and blends the hits
 * through Plot. Polygon and Ngon share one scratch buffer, so an outline must be filled before the
 * next is transformed.
 */
using System;
using System.Numerics;
using AuraDuel.Platform;

namespace AuraDuel.Tests.Look
{
    /// <summary>
    /// A small software rasteriser of the drawing calls (no anti-aliasing, no text), so a test can
    /// look at the picture a scene makes: pixel colours of the virtual screen at a chosen size.
    /// </summary>
    sealed class SoftRaster : IDrawContext
    {
        public readonly int w, h;
        public readonly Vector3[] px;
        /// <summary>
        /// Set only by DrawScene. Until then it is the zero matrix, which collapses a shape to a
        /// point, so nothing is painted.
        /// </summary>
        Matrix3x2 _pass;
        public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;
        public BlendMode Blend { get; set; }
        public RenderSpace Space { get; private set; }
        readonly Vector2[] _tmp = new Vector2[256];

        public SoftRaster(int width, int height) { w = width; h = height; px = new Vector3[w * h]; }

        /// <summary>Draws both passes of the render list as the window does.</summary>
        public void DrawScene()
        {
            var bg = Camera2D.background;
            Array.Fill(px, new Vector3(bg.r, bg.g, bg.b));
            // The scale comes from the width alone, so the height should keep the virtual screen's
            // proportions or the picture is cut or padded at the bottom.
            float s = w / Camera2D.VirtualWidth;
            Space = RenderSpace.World; _pass = Camera2D.WorldToScreen * Matrix3x2.CreateScale(s);
            RenderList.DrawPass(this, RenderSpace.World);
            Space = RenderSpace.Screen; _pass = Matrix3x2.CreateScale(s);
            RenderList.DrawPass(this, RenderSpace.Screen);
        }

        public static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

        Vector2 T(Vector2 p) => Vector2.Transform(Vector2.Transform(p, Transform), _pass);

        /// <summary>
        /// Writes one pixel. At half alpha, white over a grey of 0.2 gives 0.6 when mixed and 0.7
        /// when additive; only the additive sum is capped at one.
        /// </summary>
        void Plot(int i, Color c, float cover)
        {
            float a = Math.Clamp(c.a * cover, 0f, 1f);
            var src = new Vector3(c.r, c.g, c.b);
            if (Blend == BlendMode.Additive) px[i] = Vector3.Min(Vector3.One, px[i] + src * a);
            else px[i] = px[i] * (1f - a) + src * a;
        }

        /// <summary>
        /// A pixel is painted when its centre lies on the inner side of each edge's line, which is
        /// right for convex outlines only; a concave one would lose parts.
        /// </summary>
        void FillConvex(ReadOnlySpan<Vector2> screen, Color c)
        {
            int n = screen.Length;
            if (n < 3 || c.a <= 0f) return;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, area = 0;
            for (int i = 0; i < n; i++)
            {
                var p = screen[i]; var q = screen[(i + 1) % n];
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
                area += p.X * q.Y - q.X * p.Y;
            }
            // The sum is twice the signed area, and its sign makes both windings work. A flat
            // outline must leave here: with a sign of zero the edge test below could not reject a
            // pixel, and the whole box would fill.
            if (MathF.Abs(area) < 1e-6f) return;
            float sign = MathF.Sign(area);
            // Clamping to the picture keeps the pixel index valid and leaves the loops empty for a
            // shape wholly outside.
            int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
            int ix1 = Math.Min(w - 1, (int)MathF.Ceiling(x1)), iy1 = Math.Min(h - 1, (int)MathF.Ceiling(y1));
            for (int y = iy0; y <= iy1; y++)
                for (int x = ix0; x <= ix1; x++)
                {
                    float cx = x + 0.5f, cy = y + 0.5f; bool inside = true;
                    for (int i = 0; i < n && inside; i++)
                    {
                        var p = screen[i]; var q = screen[(i + 1) % n];
                        // A centre exactly on an edge counts as inside, so neighbours sharing that
                        // edge both paint it.
                        if (((q.X - p.X) * (cy - p.Y) - (q.Y - p.Y) * (cx - p.X)) * sign < 0) inside = false;
                    }
                    if (inside) Plot(y * w + x, c, 1f);
                }
        }

        public void Polygon(ReadOnlySpan<Vector2> points, Color color)
        {
            // Points past the buffer's 256 are dropped, and the outline closes from the last one
            // kept.
            int n = Math.Min(points.Length, _tmp.Length);
            for (int i = 0; i < n; i++) _tmp[i] = T(points[i]);
            FillConvex(new ReadOnlySpan<Vector2>(_tmp, 0, n), color);
        }

        public void Triangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors)
        {
            Span<Vector2> tri = stackalloc Vector2[3];
            // Each three points make one flat triangle in the mean of their colours, without a
            // gradient: alphas of 1, 0 and 0 fill at a third. One or two leftover points are
            // ignored.
            for (int i = 0; i + 2 < points.Length; i += 3)
            {
                for (int k = 0; k < 3; k++) tri[k] = T(points[i + k]);
                var c = colors[i];
                var avg = new Color((c.r + colors[i + 1].r + colors[i + 2].r) / 3f, (c.g + colors[i + 1].g + colors[i + 2].g) / 3f,
                                    (c.b + colors[i + 1].b + colors[i + 2].b) / 3f, (c.a + colors[i + 1].a + colors[i + 2].a) / 3f);
                FillConvex(tri, avg);
            }
        }

        /// <summary>
        /// The corners lie on the circle, so the sides fall inside it, by about 0.9% of the radius
        /// at 24 segments.
        /// </summary>
        void Ngon(Vector2 c, float r, Color col, int segs = 24)
        {
            for (int i = 0; i < segs; i++) { float t = MathF.PI * 2f * i / segs; _tmp[i] = T(c + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r); }
            FillConvex(new ReadOnlySpan<Vector2>(_tmp, 0, segs), col);
        }

        public void Circle(Vector2 center, float radius, Color color) => Ngon(center, radius, color);

        public void Ring(Vector2 center, float radius, float thickness, Color color)
        {
            const int segs = 24;
            Span<Vector2> q = stackalloc Vector2[4];
            // The band is centred on the radius: radius 50 and thickness 10 cover 45 to 55.
            float r0 = radius - thickness * 0.5f, r1 = radius + thickness * 0.5f;
            for (int i = 0; i < segs; i++)
            {
                float a = MathF.PI * 2f * i / segs, b = MathF.PI * 2f * (i + 1) / segs;
                var da = new Vector2(MathF.Cos(a), MathF.Sin(a)); var db = new Vector2(MathF.Cos(b), MathF.Sin(b));
                q[0] = T(center + da * r0); q[1] = T(center + da * r1); q[2] = T(center + db * r1); q[3] = T(center + db * r0);
                FillConvex(q, color);
            }
        }

        public void Rect(RectF r, Color color)
        {
            Span<Vector2> q = stackalloc Vector2[4];
            q[0] = T(new Vector2(r.x, r.y)); q[1] = T(new Vector2(r.x + r.width, r.y)); q[2] = T(new Vector2(r.x + r.width, r.y + r.height)); q[3] = T(new Vector2(r.x, r.y + r.height));
            FillConvex(q, color);
        }

        public void RoundRect(RectF rect, float radius, Color color) => Rect(rect, color);

        public void GradientRect(RectF r, Color top, Color bottom)
        {
            // bands: enough for value judgements
            const int bands = 16;
            for (int i = 0; i < bands; i++)
            {
                float t = (i + 0.5f) / bands;
                Rect(new RectF(r.x, r.y + r.height * i / bands, r.width, r.height / bands), Color.Lerp(top, bottom, t));
            }
        }

        public void Line(Vector2 a, Vector2 b, float width, Color color)
        {
            var d = b - a; float len = d.Length();
            // Too short to have a direction; the division below needs a length.
            if (len < 1e-5f) return;
            var n = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
            Span<Vector2> q = stackalloc Vector2[4];
            q[0] = T(a + n); q[1] = T(b + n); q[2] = T(b - n); q[3] = T(a - n);
            FillConvex(q, color);
        }

        public void Glow(Vector2 center, float radius, Color color)
        {
            // rings of falling light, as the glow texture
            const int steps = 6;
            // The discs overlap, so the centre collects all six. Their share of the colour's alpha
            // rises from about 0.0015 for the widest to 0.30 for the smallest.
            for (int i = steps; i >= 1; i--)
            {
                float d = (i - 0.5f) / steps, v = (1f - d);
                v = v * v * (0.55f + 0.45f * v);
                Ngon(center, radius * i / steps, color.WithAlpha(color.a * v / steps * 2.2f), 20);
            }
        }

        public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left, bool bold = false) { }
        /// <summary>
        /// A fixed estimate of 0.6 of the size per character: five characters at size 20 measure 60
        /// by 20.
        /// </summary>
        public Vector2 MeasureText(string text, float size, bool bold = false) => new Vector2(text.Length * size * 0.6f, size);
    }
}
