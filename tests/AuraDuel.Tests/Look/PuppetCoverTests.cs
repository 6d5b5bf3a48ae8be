using System;
using System.Numerics;
using AuraDuel.Art;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Look
{
    public class PuppetCoverTests : WorldTest
    {
        /// <summary>
        /// Fills hard-edged at a fixed scale, either everything whole or leaving out what the painter says
        /// later shapes hide (an end's half circle cut to its diameter, a wholly hidden capsule skipped).
        /// </summary>
        sealed class Raster : SilentDraw, IDrawContext
        {
            const int W = 480, H = 480;
            const float Scale = 4f;          // pixels a unit, the puppet's feet at the bottom middle
            // the outline the raster draws lies inside the true circle by its sagitta; anything hidden
            // less deep than this may show through the coverer's polygon
            const float Depth = 0.25f;
            readonly bool _leaveOut;
            public readonly Vector3[] px = new Vector3[W * H];
            public int leftOut;
            readonly Vector2[] _pts = new Vector2[CapsuleShape.MaxPoints];
            readonly Vector2[] _scr = new Vector2[256];

            public Raster(bool leaveOut) { _leaveOut = leaveOut; }

            public override void Polygon(ReadOnlySpan<Vector2> points, Color c)
            {
                int n = points.Length;
                if (n < 3 || c.a <= 0f) return;
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, area = 0f;
                for (int i = 0; i < n; i++)
                {
                    var p = Vector2.Transform(points[i], Transform);
                    _scr[i] = new Vector2(W * 0.5f + p.X * Scale, H - 40 - p.Y * Scale);
                }
                for (int i = 0; i < n; i++)
                {
                    var p = _scr[i]; var q = _scr[(i + 1) % n];
                    x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
                    area += p.X * q.Y - q.X * p.Y;
                }
                if (MathF.Abs(area) < 1e-6f) return;
                float sign = MathF.Sign(area), a = Math.Clamp(c.a, 0f, 1f);
                var src = new Vector3(c.r, c.g, c.b);
                for (int y = Math.Max(0, (int)y0); y <= Math.Min(H - 1, (int)y1); y++)
                    for (int x = Math.Max(0, (int)x0); x <= Math.Min(W - 1, (int)x1); x++)
                    {
                        var s = new Vector2(x + 0.5f, y + 0.5f);
                        bool inside = true;
                        for (int i = 0; i < n && inside; i++)
                        {
                            var p = _scr[i]; var e = _scr[(i + 1) % n] - p; var d = s - p;
                            inside = (e.X * d.Y - e.Y * d.X) * sign >= 0f;
                        }
                        if (inside) px[y * W + x] = px[y * W + x] * (1f - a) + src * a;
                    }
            }

            public void Capsule(Vector2 a, Vector2 b, float ra, float rb, Color color) => Cut(a, b, ra, rb, color, false, false);

            public void Capsule(Vector2 a, Vector2 b, float ra, float rb, Color color, in CapsuleCover cover)
            {
                if (!_leaveOut) { Capsule(a, b, ra, rb, color); return; }
                if (cover.whole >= Depth) { leftOut++; return; }
                bool ca = cover.a >= Depth, cb = cover.b >= Depth;
                if (ca || cb) leftOut++;
                Cut(a, b, ra, rb, color, ca, cb);
            }

            void Cut(Vector2 a, Vector2 b, float ra, float rb, Color color, bool cutA, bool cutB)
            {
                int n = CapsuleShape.Points(a, b, ra, rb, cutA ? 1 : CapsuleShape.Half, cutB ? 1 : CapsuleShape.Half, _pts);
                Polygon(new ReadOnlySpan<Vector2>(_pts, 0, n), color);
            }
        }

        /// <summary>Keeps the outlines with the most points, capsules aside (the hair over the skull: the back light's,
        /// the ink's, the fill's and the lit part's), in pixels.</summary>
        sealed class Widest : SilentDraw, IDrawContext
        {
            public float PixelScale { get; set; }
            public readonly System.Collections.Generic.List<Vector2[]> most = new();
            public void Capsule(Vector2 a, Vector2 b, float ra, float rb, Color color) { }
            public override void Polygon(ReadOnlySpan<Vector2> points, Color c)
            {
                if (most.Count > 0 && points.Length < most[0].Length) return;
                if (most.Count > 0 && points.Length > most[0].Length) most.Clear();
                var p = points.ToArray();
                for (int i = 0; i < p.Length; i++) p[i] = Vector2.Transform(p[i], Transform) * PixelScale;
                most.Add(p);
            }
        }

        /// <summary>
        /// The hair's cap takes the fewest chords its size on screen needs: the arc between its points bulges at most
        /// the capsules' tolerance (measured on the circle through three of them), and where the size on screen is
        /// not known (multisampling) it keeps the count it always had.
        /// </summary>
        [Theory]
        [InlineData(1.5f)]
        [InlineData(3f)]
        public void The_hair_cap_fits_its_size_on_screen(float pixels)
        {
            var src = FighterArt.SourceOf("KAITO");
            int frame = PoseLibrary.IndexOf("IDLE");
            var known = new Widest { PixelScale = pixels };
            var unknown = new Widest();
            // the back light is the last stage's: one without it (fought on by an earlier test) drops a layer
            var light = PuppetSource.rimLight;
            try
            {
                PuppetSource.rimLight = PuppetSource.MenuRimLight;
                src.DrawFrame(known, frame, 0.25f, Color.White, null);
                src.DrawFrame(unknown, frame, 0.25f, Color.White, null);
            }
            finally { PuppetSource.rimLight = light; }
            Assert.Equal(15, unknown.most[0].Length);
            var arc = known.most[2];          // the fill: the cap as it is
            Assert.InRange(arc.Length, 5, 14);
            // the arc's points are the outline's but its last (the chord closes it)
            Circle(arc[0], arc[arc.Length / 2], arc[arc.Length - 1], out var c, out float r);
            float bulge = 0f;
            for (int i = 0; i + 1 < arc.Length; i++) bulge = MathF.Max(bulge, r - Vector2.Distance(c, (arc[i] + arc[i + 1]) * 0.5f));
            Assert.InRange(bulge, 0f, CapsuleShape.Sagitta + 1e-3f);
            // and one chord fewer would not do
            float step = 2f * MathF.Asin(Vector2.Distance(arc[0], arc[1]) * 0.5f / r) * (arc.Length - 1) / (arc.Length - 2);
            Assert.True(r * (1f - MathF.Cos(step * 0.5f)) > CapsuleShape.Sagitta, "more chords than needed");
        }

        static void Circle(Vector2 a, Vector2 b, Vector2 c, out Vector2 centre, out float radius)
        {
            float d = 2f * (a.X * (b.Y - c.Y) + b.X * (c.Y - a.Y) + c.X * (a.Y - b.Y));
            float ux = (a.LengthSquared() * (b.Y - c.Y) + b.LengthSquared() * (c.Y - a.Y) + c.LengthSquared() * (a.Y - b.Y)) / d;
            float uy = (a.LengthSquared() * (c.X - b.X) + b.LengthSquared() * (a.X - c.X) + c.LengthSquared() * (b.X - a.X)) / d;
            centre = new Vector2(ux, uy); radius = Vector2.Distance(centre, a);
        }

        /// <summary>
        /// Leaving out what the puppet reports as hidden (joints under the next piece or a cuff, the back
        /// limbs' roots under the torso, the neck under the skull) changes no pixel, for every form, in
        /// poses that bend and cross the limbs; and it does leave something out.
        /// </summary>
        [Theory]
        [InlineData("IDLE", 0.25f)]
        [InlineData("JAB", 0.4f)]
        [InlineData("HIGH_KICK", 0.5f)]
        [InlineData("HIT_HARD", 0.3f)]
        [InlineData("CHARGE", 0.6f)]
        [InlineData("WIN", 0.7f)]
        public void WhatThePuppetLeavesOutDoesNotShow(string pose, float t)
        {
            int frame = PoseLibrary.IndexOf(pose), leftOut = 0;
            foreach (var look in Looks.All)
            {
                var src = new PuppetSource(look);
                var whole = new Raster(false);
                var cut = new Raster(true);
                src.DrawFrame(whole, frame, t, Color.White, null);
                src.DrawFrame(cut, frame, t, Color.White, null);
                for (int i = 0; i < whole.px.Length; i++)
                    if (whole.px[i] != cut.px[i]) Assert.Fail($"{look.name} {pose}: pixel {i % 480},{i / 480} differs");
                leftOut += cut.leftOut;
            }
            Assert.True(leftOut > Looks.All.Count, $"only {leftOut} pieces left out");
        }
    }
}
