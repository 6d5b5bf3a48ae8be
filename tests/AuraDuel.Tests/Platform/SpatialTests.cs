/*
 * Changes a random forest of nodes and colliders 400 times and, after each change, compares the
 * engine's answers with slow reference ones. Fresh rebuilds a node's world transform by recursing
 * up its parents, and OverlapBoxBruteForce is the reference for the box query. One seeded Random
 * drives every choice, so a failure repeats, but adding or removing a draw changes the whole
 * sequence after it.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Platform
{
    /// <summary>Cached world transforms and the collider grid must give exactly what computing
    /// everything afresh gives, however nodes move, nest, change parents or switch on and off.</summary>
    public class SpatialTests : WorldTest
    {
        // the world transform from the locals, the long way
        static Matrix3x2 Fresh(Node n, out Vector3 pos, out float rot, out Vector3 scale)
        {
            // Vectors are rows here, so the leftmost factor applies first: scale, then rotation,
            // then translation. The results are compared exactly, so reordering the arithmetic
            // could fail the test by a rounding.
            var m = Matrix3x2.CreateScale(n.localScale.X, n.localScale.Y)
                    * Matrix3x2.CreateRotation(n.localRotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(n.localPosition.X, n.localPosition.Y);
            if (n.parent == null) { pos = n.localPosition; rot = n.localRotation; scale = n.localScale; return m; }
            var pm = Fresh(n.parent, out var ppos, out var prot, out var pscale);
            // The parent's matrix carries the local position into the world: under an unscaled
            // root at (100, 0) turned by 90 degrees, a local (10, 0) lands at about (100, 10).
            var p = Vector2.Transform(new Vector2(n.localPosition.X, n.localPosition.Y), pm);
            pos = new Vector3(p, n.localPosition.Z + ppos.Z);
            // Angles are summed without wrapping, so 350 under a parent at 20 gives 370.
            rot = n.localRotation + prot;
            scale = new Vector3(n.localScale.X * pscale.X, n.localScale.Y * pscale.Y, n.localScale.Z * pscale.Z);
            return m * pm;
        }

        /// <summary>
        /// X and Y fall between -s and s, while Z stays between 0 and 1 whatever s is.
        /// </summary>
        static Vector3 V(Random r, float s) => new Vector3((float)(r.NextDouble() * 2 - 1) * s, (float)(r.NextDouble() * 2 - 1) * s, (float)r.NextDouble());

        [Fact]
        public void World_transforms_and_box_queries_match_a_fresh_computation_through_random_changes()
        {
            var r = new Random(7);
            var nodes = new List<Node>();
            var colliders = new List<BoxCollider2D>();
            for (int i = 0; i < 12; i++) nodes.Add(Node.Create("root" + i));
            for (int i = 0; i < 60; i++)
            {
                // The parent is picked among nodes already listed, roots or earlier children, so
                // chains of varying depth arise.
                var n = Node.Create("n" + i, nodes[r.Next(nodes.Count)]);
                n.layer = r.Next(2) == 0 ? LayerMask.SKILL : LayerMask.HIT_BOX_RED;
                nodes.Add(n);
                var c = n.AddComponent<BoxCollider2D>();
                c.size = new Vector2(10 + r.Next(60), 10 + r.Next(60));
                colliders.Add(c);
            }
            // one long thin box (a beam) and one far away
            colliders[0].size = new Vector2(1300, 30);
            colliders[1].node.localPosition = new Vector3(1e8f, 0, 0);

            var grid = new RaycastHit2D[64];
            var brute = new RaycastHit2D[64];
            int mask = LayerMask.Bit(LayerMask.SKILL) | LayerMask.Bit(LayerMask.HIT_BOX_RED);
            int hitsSeen = 0;
            for (int step = 0; step < 400; step++)
            {
                var n = nodes[r.Next(nodes.Count)];
                switch (r.Next(7))
                {
                    case 0: n.localPosition = V(r, 900); break;
                    case 1: n.localRotation = (float)(r.NextDouble() * 720 - 360); break;
                    case 2: n.localScale = new Vector3(0.25f + (float)r.NextDouble() * 2, r.Next(4) == 0 ? -1f : 1f, 1); break;
                    case 3: n.position = V(r, 700); break;
                    // New parents come only from the first twelve nodes, which are roots and never
                    // get a parent themselves, so no cycle can form.
                    case 4: if (n.parent != null) n.SetParent(nodes[r.Next(12)], r.Next(2) == 0); break;
                    case 5: n.SetActive(!n.activeSelf); break;
                    case 6: colliders[r.Next(colliders.Count)].offset = new Vector2(r.Next(-20, 20), r.Next(-20, 20)); break;
                }
                // reads between changes leave some nodes clean and some dirty
                if (step % 3 == 0) { var m = nodes[r.Next(nodes.Count)]; _ = m.position; }

                var probe = nodes[r.Next(nodes.Count)];
                var fm = Fresh(probe, out var fp, out var fr, out var fs);
                Assert.Equal(fm, probe.worldMatrix);
                Assert.Equal(fp, probe.position);
                Assert.Equal(fr, probe.rotation);
                Assert.Equal(fs, probe.lossyScale);

                var center = new Vector2(V(r, 800).X, V(r, 800).Y);
                var size = new Vector2(20 + r.Next(400), 20 + r.Next(200));
                float angle = r.Next(3) == 0 ? 0f : (float)(r.NextDouble() * 360);
                // About one query in four gets room for just three hits, so the two searches must
                // also agree on which hits are kept when the buffer fills up.
                int cap = r.Next(4) == 0 ? 3 : grid.Length;
                // ToArray copies, so each search fills a new array of exactly cap entries and no
                // hits carry over from an earlier step.
                var gb = new ArraySegment<RaycastHit2D>(grid, 0, cap).ToArray();
                var bb = new ArraySegment<RaycastHit2D>(brute, 0, cap).ToArray();
                int a = Physics2D.OverlapBoxNonAlloc(center, size, angle, gb, mask);
                int b = Physics2D.OverlapBoxBruteForce(center, size, angle, bb, mask);
                Assert.Equal(b, a);
                for (int k = 0; k < a; k++)
                {
                    // Hits are compared index by index, so the grid must report them in the same
                    // order as the brute-force search.
                    Assert.Same(bb[k].collider, gb[k].collider);
                    Assert.Equal(bb[k].point, gb[k].point);
                }
                hitsSeen += a;
            }
            // Two empty results also count as equal, so this total keeps the test from passing on
            // queries that hit nothing.
            Assert.True(hitsSeen > 100, "the queries found too little to prove anything: " + hitsSeen);
        }
    }
}
