/*
 * Checks how EdgeFeather softens the edges of convex outlines, by rebuilding the triangles in
 * memory and sampling their alpha without a window. Feathered builds the strip form, with a solid
 * inside and a rim fading to 0; Wedged builds the other form, where triangles carry the distance
 * inside an edge and the fade is computed per sample. AssertLikeTheStrip compares the two over a
 * fine grid, with Measure giving the true area. Further tests settle which outlines may fan from
 * their middle or split at a spine, and how the anti-aliasing mode is chosen from the renderer's
 * name or an option.
 */
using System.Linq;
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

            /// <summary>
            /// The first n vertices are the inner ring at full cover, the next n the outer ring at
            /// alpha 0, so corner i has its outer partner at n + i. WriteIndices relies on this
            /// layout and must fill exactly the number that IndexCount announced.
            /// </summary>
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
                    // Alpha runs linearly across a triangle, so its integral is the area times the
                    // mean of the three corners. An area of 3 with alphas 1, 1 and 0 adds 2.
                    float area = MathF.Abs(Cross(pos[b] - pos[a], pos[c] - pos[a])) * 0.5f;
                    sum += area * (alpha[a] + alpha[b] + alpha[c]) / 3f;
                }
                return sum;
            }

            /// <summary>Alpha sampled at a point, as a rasteriser does at a pixel centre (0 outside).</summary>
            public float At(Vector2 p)
            {
                // The first triangle that contains the point decides, which is enough as long as
                // the triangles do not overlap.
                for (int t = 0; t < idx.Length; t += 3)
                {
                    Vector2 a = pos[idx[t]], b = pos[idx[t + 1]], c = pos[idx[t + 2]];
                    float d = Cross(b - a, c - a);
                    // A triangle without area has no barycentric coordinates; skipping it avoids a
                    // division by zero.
                    if (MathF.Abs(d) < 1e-9f) continue;
                    // Barycentric weights: u belongs to a, v to b and w to c, and none is negative
                    // inside. The small tolerance below keeps a point on a shared edge from
                    // falling between two triangles.
                    float u = Cross(b - p, c - p) / d, v = Cross(c - p, a - p) / d, w = 1f - u - v;
                    if (u < -1e-5f || v < -1e-5f || w < -1e-5f) continue;
                    return u * alpha[idx[t]] + v * alpha[idx[t + 1]] + w * alpha[idx[t + 2]];
                }
                return 0f;
            }
        }

        /// <summary>
        /// The z part of the cross product: twice the signed area of the triangle the two vectors
        /// span, with the sign giving the turn.
        /// </summary>
        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

        /// <summary>
        /// Corners go round in order from (x0, y0). Passing x0 larger than x1 reverses the winding,
        /// which one of the shapes makes use of.
        /// </summary>
        static Vector2[] Box(float x0, float y0, float x1, float y1) =>
            new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) };

        static Vector2[] Disc(Vector2 c, float r, int n)
        {
            var p = new Vector2[n];
            for (int i = 0; i < n; i++) { float t = MathF.PI * 2f * i / n; p[i] = c + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r; }
            return p;
        }

        /// <summary>
        /// The offset n is the unit normal times half the width. The two ends must differ, because
        /// normalising a zero vector gives NaN.
        /// </summary>
        static Vector2[] Bar(Vector2 a, Vector2 b, float width)
        {
            var d = Vector2.Normalize(b - a); var n = new Vector2(-d.Y, d.X) * (width * 0.5f);
            return new[] { a + n, b + n, b - n, a - n };
        }

        /// <summary>
        /// Area by the shoelace sum, made positive so that either winding gives the same result. A
        /// repeated point adds nothing to either figure; a 10 by 10 box gives 100 and 40.
        /// </summary>
        static (float area, float perimeter) Measure(Vector2[] p)
        {
            float a = 0, per = 0;
            for (int i = 0; i < p.Length; i++) { var q = p[(i + 1) % p.Length]; a += Cross(p[i], q); per += Vector2.Distance(p[i], q); }
            return (MathF.Abs(a) * 0.5f, per);
        }

        /// <summary>
        /// Shared by the strip and the wedge theories. The set covers both windings, widths below a
        /// pixel, sharp corners and edges of zero length.
        /// </summary>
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
            // The perimeter enters the tolerance because the errors sit along the edge, not in the
            // interior. The 10 by 10 square is allowed 2 + 0.8 = 2.8.
            var (area, perimeter) = Measure(pts);
            float got = f.Coverage();
            // what a box filter of the edge would give, up to the corners' cut and a thin shape's tent
            Assert.True(MathF.Abs(got - area) <= 0.02f * area + 0.02f * perimeter, name + ": coverage " + got + " against area " + area);
            // An edge between repeated points has no direction of its own, so a normal taken from
            // it could turn a vertex into NaN.
            foreach (var p in f.pos) Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), name + ": a vertex is not finite");
        }

        [Fact]
        public void An_edge_on_a_pixel_boundary_stays_crisp_and_one_between_is_half_covered()
        {
            var grid = new Feathered(Box(2, 3, 12, 9));
            // Only the left edge moves, to 2.5, which runs through the pixel centres of column 2.
            // The fade is centred on the edge, so those samples read one half.
            var half = new Feathered(Box(2.5f, 3, 12, 9));
            for (int y = 0; y < 12; y++)
                for (int x = 0; x < 15; x++)
                {
                    // Pixels are sampled at their centres. Next to an edge on a whole number these
                    // lie half a pixel away, where the fade has just reached 1 inside and 0
                    // outside.
                    var c = new Vector2(x + 0.5f, y + 0.5f);
                    bool inside = x >= 2 && x < 12 && y >= 3 && y < 9;
                    Assert.Equal(inside ? 1f : 0f, grid.At(c), 3);
                    if (y >= 3 && y < 9 && x == 2) Assert.Equal(0.5f, half.At(c), 3);
                }
        }

        /// <summary>The same outline as the window draws it in wedges: a triangle (a quad for a capsule's or a bar's
        /// side) per edge, carrying the distance inside that edge; fanned from the middle, for a capsule along its
        /// axis, for a bar (<paramref name="spine"/>) from the two points where its ends' bisectors cross.</summary>
        sealed class Wedged
        {
            readonly System.Collections.Generic.List<(Vector2 p, float d)> _v = new();

            /// <summary>
            /// A cut of 0 or more means a capsule with its axis from a to b, and is the index of
            /// the last outline point on b's end. With spine set the outline is taken as a bar;
            /// with neither, all edges fan from the middle.
            /// </summary>
            public Wedged(Vector2[] pts, int cut = -1, Vector2 a = default, Vector2 b = default, bool spine = false)
            {
                int n = pts.Length;
                var inner = new Vector2[n]; var outer = new Vector2[n]; var normals = new Vector2[n];
                EdgeFeather.Convex(pts, inner, outer, normals);
                var mid = EdgeFeather.Middle(pts);
                int end = -1; Vector2 p = default, q = default;
                // end, p and q describe the split and are handed to QuadWedge for each edge, so
                // the split has to succeed before any wedge is built.
                if (spine) Assert.True(EdgeFeather.QuadSpine(pts, out end, out p, out q));
                for (int i = 0; i < n; i++)
                {
                    // Both start at the middle and stay there in the plain fan, where neither
                    // wedge call runs. Otherwise the call sets them for this edge, and its result
                    // says whether the edge is a long side that needs a quad.
                    Vector2 from = mid, far = mid;
                    bool side = cut >= 0 ? EdgeFeather.CapsuleWedge(i, n, cut, a, b, out from, out far)
                        : spine && EdgeFeather.QuadWedge(i, end, p, q, out from, out far);
                    // An edge for which Wedge returns false adds no triangle. Otherwise dm, da and
                    // db are the distances carried by the inner point and the two outer corners.
                    if (!EdgeFeather.Wedge(pts, outer, normals, from, i, out float dm, out float da, out float db)) continue;
                    var oa = (outer[i], da); var ob = (outer[(i + 1) % n], db);
                    _v.Add((from, dm)); _v.Add(oa); _v.Add(ob);
                    if (!side) continue;
                    // The second triangle completes the quad of a long side. Its far point needs
                    // its own distance from this same edge, or the fade would slant along the
                    // side.
                    _v.Add((from, dm)); _v.Add(ob); _v.Add((far, EdgeFeather.Inside(pts, normals, far, i)));
                }
            }

            public float At(Vector2 p)
            {
                for (int t = 0; t < _v.Count; t += 3)
                {
                    Vector2 a = _v[t].p, b = _v[t + 1].p, c = _v[t + 2].p;
                    float det = Cross(b - a, c - a);
                    if (MathF.Abs(det) < 1e-9f) continue;
                    float u = Cross(b - p, c - p) / det, v = Cross(c - p, a - p) / det, w = 1f - u - v;
                    if (u < -1e-5f || v < -1e-5f || w < -1e-5f) continue;
                    // The distance is interpolated first and turned into alpha afterwards: 0 on
                    // the edge gives 0.5, half a pixel inside gives 1, half a pixel outside gives
                    // 0. Clamping comes last, so deep interior distances do not stretch the fade.
                    return Math.Clamp(u * _v[t].d + v * _v[t + 1].d + w * _v[t + 2].d + 0.5f, 0f, 1f);
                }
                return 0f;
            }
        }

        /// <summary>Samples both ways of feathering on a fine grid: away from the corners (where they cut the miter
        /// differently) the fade is the same, and the wedges put down the shape's area.</summary>
        static void AssertLikeTheStrip(string name, Vector2[] pts, Wedged wedge)
        {
            var strip = new Feathered(pts);
            var (area, perimeter) = Measure(pts);
            // The bounds start inverted, so the first point sets all four.
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var q in pts) { x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y); }
            // Each sample stands for a cell of 0.25 by 0.25, so full alpha adds 0.0625 to the ink.
            const float step = 0.25f;
            float ink = 0f;
            // Two pixels of margin take in the faded rim, which lies partly outside the outline.
            for (float y = y0 - 2f; y <= y1 + 2f; y += step)
                for (float x = x0 - 2f; x <= x1 + 2f; x += step)
                {
                    var p = new Vector2(x, y);
                    float a = wedge.At(p);
                    ink += a * step * step;
                    // Distance to the nearest corner. Samples within 1.2 pixels of one are left
                    // out of the comparison but still count towards the ink.
                    float near = float.MaxValue;
                    foreach (var q in pts) near = MathF.Min(near, Vector2.Distance(p, q));
                    if (near > 1.2f) Assert.True(MathF.Abs(a - strip.At(p)) < 0.02f, name + ": at " + p + " wedge " + a + ", strip " + strip.At(p));
                }
            // The ink is a sum over a grid, so it gets a little more room along the edge than the
            // exact integral does. The 14 by 4 level bar may be off by 1.12 + 1.08 = 2.2.
            Assert.True(MathF.Abs(ink - area) <= 0.02f * area + 0.03f * perimeter, name + ": ink " + ink + " against area " + area);
        }

        [Theory, MemberData(nameof(Shapes))]
        public void Wedges_from_the_middle_fade_the_edge_as_the_strip_does(string name, Vector2[] pts)
        {
            // Outlines that are only partly covered, or cannot fan from their middle, leave here
            // with nothing compared.
            if (new Feathered(pts).cover < 1f || !EdgeFeather.FansFrom(pts, EdgeFeather.Middle(pts), new Vector2[pts.Length])) return;   // drawn as a strip
            AssertLikeTheStrip(name, pts, new Wedged(pts));
        }

        [Fact]
        public void Only_compact_shapes_fan_from_their_middle()
        {
            bool Fans(Vector2[] p) => EdgeFeather.FansFrom(p, EdgeFeather.Middle(p), new Vector2[p.Length]);
            Assert.True(Fans(Disc(new Vector2(5, 5), 6f, 20)));
            Assert.True(Fans(Box(0, 0, 10, 10)));
            Assert.True(Fans(new[] { new Vector2(0, 0), new Vector2(30, 1), new Vector2(30, 3) }));   // any triangle, from its incentre
            Assert.False(Fans(Bar(new Vector2(1, 1), new Vector2(25, 14), 2f)));     // its ends would come out hard
            // The repeated first point makes an edge of zero length, which is enough to refuse the
            // fan.
            Assert.False(Fans(new[] { new Vector2(0, 0), new Vector2(0, 0), new Vector2(8, 0), new Vector2(8, 6) }));
        }

        [Theory]
        [InlineData(0f, 0f, 30f, 8f, 4f, 4f, 6, 6)]      // a long limb
        [InlineData(0f, 0f, 0f, 14f, 5f, 2f, 7, 3)]      // a tapering one, each end by its own size
        [InlineData(0f, 0f, 3f, 1f, 6f, 5f, 8, 7)]       // short and fat
        public void Capsules_wedged_along_their_axis_fade_as_the_strip_does(float ax, float ay, float bx, float by, float ra, float rb, int ha, int hb)
        {
            // The shift keeps the ends off whole pixel positions.
            var a = new Vector2(ax, ay) + new Vector2(0.3f, 0.4f); var b = new Vector2(bx, by) + new Vector2(0.3f, 0.4f);
            var buf = new Vector2[CapsuleShape.MaxPoints];
            // Points fills the front of the buffer and returns the count; the range then copies
            // just those points. The copy matters because the helpers take the array's length as
            // the number of corners.
            var pts = buf[..CapsuleShape.Points(a, b, ra, rb, ha, hb, buf)];
            // hb serves as the cut because the outline starts with the hb + 1 points of b's end.
            AssertLikeTheStrip("capsule", pts, new Wedged(pts, hb, a, b));
        }

        /// <summary>
        /// Four-sided outlines, level, tall, slanted and uneven, that the test expects to be
        /// refused by the middle fan and accepted by the spine split.
        /// </summary>
        public static TheoryData<string, Vector2[]> Bars => new TheoryData<string, Vector2[]>
        {
            { "level bar", Box(0.3f, 0.2f, 14.3f, 4.2f) },
            { "tall bar", Box(0.5f, 0.5f, 3.5f, 20.5f) },
            { "slanted bar, wound the other way", Bar(new Vector2(1, 1), new Vector2(25, 14), 3f).Reverse().ToArray() },
            { "trapezoid", new[] { new Vector2(0, 0), new Vector2(12, 0), new Vector2(10, 5), new Vector2(1, 6) } },
            { "an eye", new[] { new Vector2(0, 4), new Vector2(13, 4.5f), new Vector2(12.5f, 0), new Vector2(2.3f, 0) } },
            { "a slanted brow", new[] { new Vector2(7, 9.7f), new Vector2(22.3f, 8.1f), new Vector2(22.3f, 5.3f), new Vector2(7.4f, 6.9f) } },
        };

        [Theory, MemberData(nameof(Bars))]
        public void Bars_fan_their_ends_from_two_points_and_fade_as_the_strip_does(string name, Vector2[] pts)
        {
            // Checked first, so that each shape here is known to need the spine.
            Assert.False(EdgeFeather.FansFrom(pts, EdgeFeather.Middle(pts), new Vector2[4]), name + " fans from its middle");
            AssertLikeTheStrip(name, pts, new Wedged(pts, spine: true));
        }

        [Fact]
        public void Only_four_sided_convex_outlines_with_blunt_corners_split_at_a_spine()
        {
            // Twenty corners, and three in the next check, are refused: the split needs exactly
            // four.
            Assert.False(EdgeFeather.QuadSpine(Disc(new Vector2(5, 5), 6f, 20), out _, out _, out _));
            Assert.False(EdgeFeather.QuadSpine(new[] { new Vector2(0, 0), new Vector2(30, 1), new Vector2(30, 3) }, out _, out _, out _));
            // a needle's miter is cut short, so its corner fades another way
            Assert.False(EdgeFeather.QuadSpine(new[] { new Vector2(0, 0), new Vector2(40, 1), new Vector2(40, 1.6f), new Vector2(2, 0.4f) }, out _, out _, out _), "needle");
            Assert.False(EdgeFeather.QuadSpine(new[] { new Vector2(0, 0), new Vector2(0, 0), new Vector2(8, 0), new Vector2(8, 6) }, out _, out _, out _), "a repeated point");
            // The corner at (2, 2) turns the other way: the cross product of the edges is 20 at
            // (10, 0) and −60 here.
            Assert.False(EdgeFeather.QuadSpine(new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(2, 2), new Vector2(0, 10) }, out _, out _, out _), "not convex");
        }

        [Fact]
        public void An_outline_without_area_draws_nothing()
        {
            var inner = new Vector2[3]; var outer = new Vector2[3];
            // Three points on one line enclose nothing. The returned cover is the alpha of the
            // inner ring, so 0 leaves the shape invisible.
            Assert.Equal(0f, EdgeFeather.Convex(new[] { new Vector2(0, 0), new Vector2(5, 5), new Vector2(10, 10) }, inner, outer));
            // Two points are too few for an outline, and the ring buffers may be longer than the
            // outline given.
            Assert.Equal(0f, EdgeFeather.Convex(new[] { new Vector2(1, 1), new Vector2(1, 1) }, inner, outer));
        }

        /// <summary>
        /// The name of a library is not proof by itself: one GPU row mentions LLVM and another
        /// Mesa, and both must come out as hardware. Missing names count as a GPU too.
        /// </summary>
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
            // The reason has to be filled in whichever mode is chosen.
            Assert.False(string.IsNullOrEmpty(why));
            // These two modes are passed through for software and GPU rows alike, so the renderer
            // matters only under Auto.
            Assert.Equal(AntiAlias.Msaa, Rasteriser.Choose(AntiAlias.Msaa, renderer, vendor, out _));
            Assert.Equal(AntiAlias.Off, Rasteriser.Choose(AntiAlias.Off, renderer, vendor, out _));
        }

        /// <summary>
        /// No option at all is valid and means Auto. An unknown word is refused but still yields
        /// Auto, so the out value is usable either way.
        /// </summary>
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
