using System;
using System.Numerics;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Platform
{
    public class MeshRimTests
    {
        static bool[] Rim(Vector2[] corners)
        {
            var rim = new MeshRim();
            int m = corners.Length;
            rim.Start(m);
            for (int e = 0; e < m; e++) rim.Set(e, corners[e], corners[e % 3 == 2 ? e - 2 : e + 1]);
            rim.Index();
            var r = new bool[m];
            for (int e = 0; e < m; e++) r[e] = rim.IsRim(e);
            return r;
        }

        /// <summary>The plain definition: every edge compared with every other.</summary>
        static bool[] RimByPairs(Vector2[] corners)
        {
            int m = corners.Length;
            Vector2 A(int e) => corners[e];
            Vector2 B(int e) => corners[e % 3 == 2 ? e - 2 : e + 1];
            var r = new bool[m];
            for (int e = 0; e < m; e++)
            {
                bool shared = MeshRim.Near(A(e), B(e));
                for (int f = 0; f < m && !shared; f++)
                    shared = f != e && ((MeshRim.Near(A(f), B(e)) && MeshRim.Near(B(f), A(e))) || (MeshRim.Near(A(f), A(e)) && MeshRim.Near(B(f), B(e))));
                r[e] = !shared;
            }
            return r;
        }

        [Fact]
        public void A_square_of_two_triangles_has_its_four_sides_as_rim_and_not_the_diagonal()
        {
            var a = new Vector2(0, 0); var b = new Vector2(10, 0); var c = new Vector2(10, 10); var d = new Vector2(0, 10);
            // a-b, b-c, c-a | a-c, c-d, d-a
            Assert.Equal(new[] { true, true, false, false, true, true }, Rim(new[] { a, b, c, a, c, d }));
            // the diagonal the same way round in both, its ends a rounding apart
            var c2 = c + new Vector2(0.03f, -0.02f);
            Assert.Equal(new[] { true, true, false, false, true, true }, Rim(new[] { a, b, c, c2, a, d }));
        }

        /// <summary>Triangles on a coarse grid share many edges; corners moved by about the slack either way, far out,
        /// repeated or not numbers: the lookup must find exactly the partners every pair compared finds.</summary>
        [Theory]
        [InlineData(1, 0f, 0f)]
        [InlineData(2, 0.03f, 0f)]
        [InlineData(3, 0.049f, 0f)]
        [InlineData(4, 0.07f, 0f)]
        [InlineData(5, 0.03f, 1e6f)]
        [InlineData(6, 0.03f, -3000f)]
        public void Finds_the_same_rim_as_comparing_every_pair(int seed, float jitter, float offset)
        {
            var rnd = new Random(seed);
            for (int round = 0; round < 40; round++)
            {
                int tris = 1 + rnd.Next(120);
                var corners = new Vector2[3 * tris];
                for (int i = 0; i < corners.Length; i++)
                {
                    var p = new Vector2(offset + rnd.Next(5), rnd.Next(5)) + new Vector2((float)(rnd.NextDouble() * 2 - 1), (float)(rnd.NextDouble() * 2 - 1)) * jitter;
                    int odd = rnd.Next(60);
                    if (odd == 0) p.X = float.NaN;
                    else if (odd == 1) p = new Vector2(float.PositiveInfinity, p.Y);
                    else if (odd == 2 && i % 3 != 0) p = corners[i - 1];   // an edge without length
                    corners[i] = p;
                }
                Assert.Equal(RimByPairs(corners), Rim(corners));
            }
        }
    }
}
