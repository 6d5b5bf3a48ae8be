using System;
using System.Numerics;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Platform
{
    public class EdgeFeatherTests
    {
        /// <summary>A feathered outline as the window draws it: vertices with their alpha, and the triangles.</summary>
        sealed class Feathered
        {
            public readonly Vector2[] pos;
            public readonly float[] alpha;
            public readonly short[] idx;
            public readonly float cover;

            public Feathered(Vector2[] pts)
            {
                int n = pts.Length;
                var inner = new Vector2[n]; var outer = new Vector2[n];
                cover = EdgeFeather.Convex(pts, inner, outer);
                pos = new Vector2[2 * n]; alpha = new float[2 * n];
                for (int i = 0; i < n; i++) { pos[i] = inner[i]; alpha[i] = cover; pos[n + i] = outer[i]; alpha[n + i] = 0f; }
                idx = new short[EdgeFeather.IndexCount(n)];
                Assert.Equal(idx.Length, EdgeFeather.WriteIndices(n, 0, idx));
            }

            /// <summary>The integral of alpha over the drawn triangles: the ink the shape puts down.</summary>
            public float Coverage()
            {
                float sum = 0f;
                for (int t = 0; t < idx.Length; t += 3)
                {
                    int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                    float area = MathF.Abs(Cross(pos[b] - pos[a], pos[c] - pos[a])) * 0.5f;
                    sum += area * (alpha[a] + alpha[b] + alpha[c]) / 3f;
                }
                return sum;
            }

            /// <summary>Alpha sampled at a point, as a rasteriser does at a pixel centre (0 outside).</summary>
            public float At(Vector2 p)
            {
                for (int t = 0; t < idx.Length; t += 3)
                {
                    Vector2 a = pos[idx[t]], b = pos[idx[t + 1]], c = pos[idx[t + 2]];
                    float d = Cross(b - a, c - a);
                    if (MathF.Abs(d) < 1e-9f) continue;
                    float u = Cross(b - p, c - p) / d, v = Cross(c - p, a - p) / d, w = 1f - u - v;
                    if (u < -1e-5f || v < -1e-5f || w < -1e-5f) continue;
                    return u * alpha[idx[t]] + v * alpha[idx[t + 1]] + w * alpha[idx[t + 2]];
                }
                return 0f;
            }
        }

        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

        static Vector2[] Box(float x0, float y0, float x1, float y1) =>
            new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) };

        static Vector2[] Disc(Vector2 c, float r, int n)
        {
            var p = new Vector2[n];
            for (int i = 0; i < n; i++) { float t = MathF.PI * 2f * i / n; p[i] = c + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r; }
            return p;
        }

        static Vector2[] Bar(Vector2 a, Vector2 b, float width)
        {
            var d = Vector2.Normalize(b - a); var n = new Vector2(-d.Y, d.X) * (width * 0.5f);
            return new[] { a + n, b + n, b - n, a - n };
        }

        static (float area, float perimeter) Measure(Vector2[] p)
        {
            float a = 0, per = 0;
            for (int i = 0; i < p.Length; i++) { var q = p[(i + 1) % p.Length]; a += Cross(p[i], q); per += Vector2.Distance(p[i], q); }
            return (MathF.Abs(a) * 0.5f, per);
        }

        public static TheoryData<string, Vector2[]> Shapes => new TheoryData<string, Vector2[]>
        {
            { "square off the grid", Box(0.3f, 0.7f, 10.3f, 10.7f) },
            { "square, other winding", Box(10.3f, 0.7f, 0.3f, 10.7f) },
            { "big triangle", new[] { new Vector2(0, 0), new Vector2(40, 5), new Vector2(12, 30) } },
            { "needle triangle", new[] { new Vector2(0, 0), new Vector2(30, 1), new Vector2(30, 3) } },
            { "disc r=3", Disc(new Vector2(5, 5), 3f, 16) },
            { "disc r=40", Disc(new Vector2(50, 50), 40f, 64) },
            { "rotated bar 2 px wide", Bar(new Vector2(1, 1), new Vector2(25, 14), 2f) },
            { "hairline 1 px", Bar(new Vector2(1, 1), new Vector2(25, 14), 1f) },
            { "hairline 0.25 px", Bar(new Vector2(1, 1), new Vector2(25, 14), 0.25f) },
            { "dot r=0.4", Disc(new Vector2(2, 2), 0.4f, 12) },
            { "repeated points", new[] { new Vector2(0, 0), new Vector2(0, 0), new Vector2(8, 0), new Vector2(8, 6), new Vector2(8, 6), new Vector2(0, 6) } },
        };

        [Theory, MemberData(nameof(Shapes))]
        public void Feathering_keeps_the_ink_of_the_shape(string name, Vector2[] pts)
        {
            var f = new Feathered(pts);
            var (area, perimeter) = Measure(pts);
            float got = f.Coverage();
            // what a box filter of the edge would give, up to the corners' cut and a thin shape's tent
            Assert.True(MathF.Abs(got - area) <= 0.02f * area + 0.02f * perimeter, name + ": coverage " + got + " against area " + area);
            foreach (var p in f.pos) Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), name + ": a vertex is not finite");
        }

        [Fact]
        public void An_edge_on_a_pixel_boundary_stays_crisp_and_one_between_is_half_covered()
        {
            var grid = new Feathered(Box(2, 3, 12, 9));
            var half = new Feathered(Box(2.5f, 3, 12, 9));
            for (int y = 0; y < 12; y++)
                for (int x = 0; x < 15; x++)
                {
                    var c = new Vector2(x + 0.5f, y + 0.5f);
                    bool inside = x >= 2 && x < 12 && y >= 3 && y < 9;
                    Assert.Equal(inside ? 1f : 0f, grid.At(c), 3);
                    if (y >= 3 && y < 9 && x == 2) Assert.Equal(0.5f, half.At(c), 3);
                }
        }

        [Fact]
        public void An_outline_without_area_draws_nothing()
        {
            var inner = new Vector2[3]; var outer = new Vector2[3];
            Assert.Equal(0f, EdgeFeather.Convex(new[] { new Vector2(0, 0), new Vector2(5, 5), new Vector2(10, 10) }, inner, outer));
            Assert.Equal(0f, EdgeFeather.Convex(new[] { new Vector2(1, 1), new Vector2(1, 1) }, inner, outer));
        }

        [Theory]
        [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "Mesa", true)]
        [InlineData("softpipe", "Mesa/X.org", true)]
        [InlineData("Software Rasterizer", "Mesa Project", true)]
        [InlineData("Google SwiftShader", "Google Inc.", true)]
        [InlineData("GDI Generic", "Microsoft Corporation", true)]
        [InlineData("D3D12 (Microsoft Basic Render Driver)", "Microsoft Corporation", true)]
        [InlineData("AMD Radeon RX 6800 (radeonsi, navi21, LLVM 15.0.6, DRM 3.49)", "AMD", false)]
        [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "NVIDIA Corporation", false)]
        [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", "Intel", false)]
        [InlineData(null, null, false)]
        public void Software_renderers_are_told_from_gpus(string renderer, string vendor, bool software)
        {
            Assert.Equal(software, Rasteriser.IsSoftware(renderer, vendor));
            // a GPU keeps multisampling, a software renderer feathers, and an explicit choice always wins
            Assert.Equal(software ? AntiAlias.Feather : AntiAlias.Msaa, Rasteriser.Choose(AntiAlias.Auto, renderer, vendor, out var why));
            Assert.False(string.IsNullOrEmpty(why));
            Assert.Equal(AntiAlias.Msaa, Rasteriser.Choose(AntiAlias.Msaa, renderer, vendor, out _));
            Assert.Equal(AntiAlias.Off, Rasteriser.Choose(AntiAlias.Off, renderer, vendor, out _));
        }

        [Theory]
        [InlineData(null, true, AntiAlias.Auto)]
        [InlineData("FEATHER", true, AntiAlias.Feather)]
        [InlineData("msaa", true, AntiAlias.Msaa)]
        [InlineData("off", true, AntiAlias.Off)]
        [InlineData("4x", false, AntiAlias.Auto)]
        public void The_option_is_read_in_any_case(string text, bool ok, AntiAlias mode)
        {
            Assert.Equal(ok, Rasteriser.TryParse(text, out var got));
            Assert.Equal(mode, got);
        }
    }
}
