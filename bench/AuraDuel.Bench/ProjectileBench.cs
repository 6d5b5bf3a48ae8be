/*
 * Measures what live projectiles add to a frame. Run grows one set of projectiles under a single
 * root node, and at each count calls Measure twice, first with the grid query and then with the
 * brute-force one. Measure picks the query through a static flag that every projectile reads in
 * Update, and the projectiles add their hits to a shared static counter. The caller must have a
 * fight running already, since only projectiles are created here.
 */
using System;
using System.Diagnostics;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Bench
{
    /// <summary>
    /// Frame cost of a running fight with N live projectiles besides: each a box collider on the skill
    /// layer that moves every frame and scans its box against skills and hit boxes, as a ki blast does.
    /// Printed at 0, 16, 64 and 256, with the cost per projectile, once through the grid and once by
    /// testing every collider (what the scan cost before the broad phase).
    /// </summary>
    static class ProjectileBench
    {
        sealed class Projectile : Behaviour
        {
            public static bool bruteForce;
            public static long found;
            public float phase, radius, speed;
            public Vector2 around;
            readonly RaycastHit2D[] _hits = new RaycastHit2D[16];

            protected internal override void Update()
            {
                phase += speed * AuraDuel.Platform.Time.deltaTime;
                // The 1.3 factor keeps the vertical swing out of step with the horizontal one, so
                // the path drifts instead of retracing one ellipse, and the scanned box keeps
                // meeting different colliders.
                node.localPosition = new Vector3(around.X + MathF.Cos(phase) * radius, around.Y + MathF.Sin(phase * 1.3f) * radius * 0.5f, 0);
                var p = node.position;
                int mask = LayerMask.Bit(LayerMask.SKILL) | LayerMask.Bit(LayerMask.HIT_BOX_BLUE) | LayerMask.Bit(LayerMask.HIT_BOX_RED);
                found += bruteForce
                    ? Physics2D.OverlapBoxBruteForce(new Vector2(p.X, p.Y), new Vector2(20, 20), 0f, _hits, mask)
                    : Physics2D.OverlapBoxNonAlloc(new Vector2(p.X, p.Y), new Vector2(20, 20), 0f, _hits, mask);
            }
        }

        public static void Run(Vector2 around, int frames)
        {
            Console.WriteLine("  frame cost with live projectiles (" + frames + " frames each):");
            var root = Node.Create("BENCH_PROJECTILES");
            // A fixed seed gives the same orbits on each run, so timings can be compared.
            var rng = new Random(5);
            int made = 0;
            double baseUs = 0, baseBruteUs = 0;
            // Zero must come first: its timings are the baselines subtracted from the later
            // counts.
            foreach (int n in new[] { 0, 16, 64, 256 })
            {
                // Counts are cumulative: going from 16 to 64 adds 48 projectiles to those already
                // flying.
                for (; made < n; made++)
                {
                    var node = Node.Create("P" + made, root);
                    node.layer = LayerMask.SKILL;
                    node.AddComponent<BoxCollider2D>().size = new Vector2(20, 20);
                    var p = node.AddComponent<Projectile>();
                    p.around = around; p.phase = (float)(rng.NextDouble() * 6.283); p.radius = 60 + (float)rng.NextDouble() * 500;
                    p.speed = 0.5f + (float)rng.NextDouble() * 2f;
                }
                Projectile.found = 0;
                double us = Measure(frames, false);
                // Read before the brute-force run adds to the counter. The 60 warm-up steps scan
                // too, so they belong in the divisor: 300 frames with 16 projectiles make 5760
                // scans.
                double overlaps = n > 0 ? Projectile.found / (double)((frames + 60) * n) : 0;
                double bruteUs = Measure(frames, true);
                if (n == 0) { baseUs = us; baseBruteUs = bruteUs; }
                Console.WriteLine("    " + n.ToString().PadLeft(3) + " projectiles: " + us.ToString("0.0") + " us per frame"
                                  + (n > 0 ? " (" + ((us - baseUs) / n * 1000).ToString("0") + " ns each)" : "")
                                  + "; testing every collider: " + bruteUs.ToString("0.0") + " us"
                                  + (n > 0 ? " (" + ((bruteUs - baseBruteUs) / n * 1000).ToString("0") + " ns each)" : "")
                                  + (n > 0 ? "; " + overlaps.ToString("0.00") + " overlaps per scan" : ""));
            }
            Node.DestroyImmediate(root);
        }

        static double Measure(int frames, bool brute)
        {
            Projectile.bruteForce = brute;
            for (int i = 0; i < 60; i++) Engine.Step(AuraDuel.Platform.Time.FixedDelta);
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Engine.Step(AuraDuel.Platform.Time.FixedDelta);
            // Milliseconds to microseconds, averaged over the timed steps only: 150 ms over 300
            // frames is 500 us.
            return sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        }
    }
}
