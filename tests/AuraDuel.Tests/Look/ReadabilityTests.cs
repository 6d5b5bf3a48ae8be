using System;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Art;
using AuraDuel.Match;
using AuraDuel.Platform;
using Xunit;
using Xunit.Abstractions;

namespace AuraDuel.Tests.Look
{
    public class ReadabilityTests : WorldTest
    {
        readonly ITestOutputHelper _out;
        public ReadabilityTests(ITestOutputHelper o) { _out = o; }

        /// <summary>
        /// Every warrior form stands out from every stage: across the edge of its silhouette the
        /// brightness steps by a clear amount within the outline band (median over the edge, so a lucky
        /// patch does not count).
        /// Drawn as the art preview line-up, on the ground and in the air.
        /// </summary>
        [Theory]
        [InlineData("SUNSET_PLAINS")]
        [InlineData("SKY_TEMPLE")]
        [InlineData("NEON_CITY")]
        [InlineData("CRYSTAL_CANYON")]
        public void EveryWarriorReadsAgainstTheStage(string stage)
        {
            var preview = ArtPreview.Create(stage, poses: "IDLE,IDLE,IDLE", fixedT: "0.3");
            var with = new SoftRaster(1280, 720);
            with.DrawScene();
            for (int i = 0; i < preview.cellCount; i++) preview.CellRenderer(i).node.SetActive(false);
            var without = new SoftRaster(1280, 720);
            without.DrawScene();

            var worst = new Dictionary<string, float>();
            var m = Camera2D.WorldToScreen;
            for (int i = 0; i < preview.cellCount; i++)
            {
                var at = Vector2.Transform(new Vector2(preview.CellRenderer(i).node.position.X, preview.CellRenderer(i).node.position.Y), m);
                float step = EdgeStep(with, without, (int)at.X - 45, (int)at.Y - 95, 90, 100);
                string form = preview.CellForm(i);
                if (!worst.TryGetValue(form, out var w) || step < w) worst[form] = step;
            }
            var failed = new List<string>();
            foreach (var kv in worst)
            {
                _out.WriteLine($"{stage} {kv.Key}: {kv.Value:0.000}");
                if (kv.Value < MinStep) failed.Add(kv.Key + " " + kv.Value.ToString("0.00"));
            }
            Assert.True(failed.Count == 0, stage + ": " + string.Join(", ", failed));
        }

        const float MinStep = 0.2f;

        /// <summary>Median brightness step from just outside the silhouette to its edge band (three pixels in).</summary>
        static float EdgeStep(SoftRaster with, SoftRaster without, int x0, int y0, int cw, int ch)
        {
            int W = with.w;
            bool Mask(int x, int y)
            {
                if (x < 0 || y < 0 || x >= W || y >= with.h) return false;
                var d = with.px[y * W + x] - without.px[y * W + x];
                return MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z))) > 0.03f;
            }
            var steps = new List<float>();
            for (int y = Math.Max(1, y0); y < Math.Min(with.h - 1, y0 + ch); y++)
                for (int x = Math.Max(1, x0); x < Math.Min(W - 1, x0 + cw); x++)
                {
                    if (Mask(x, y)) continue;
                    float bg = SoftRaster.Luma(without.px[y * W + x]);
                    for (int k = 0; k < 4; k++)
                    {
                        int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0), ny = y + (k == 2 ? 1 : k == 3 ? -1 : 0);
                        if (!Mask(nx, ny)) continue;
                        // the edge band: a light rim over a dark ink line reads on dark and bright ground alike
                        int dx = nx - x, dy = ny - y; float best = 0f;
                        for (int d = 0; d < 3 && Mask(nx + dx * d, ny + dy * d); d++)
                            best = MathF.Max(best, MathF.Abs(SoftRaster.Luma(with.px[(ny + dy * d) * W + nx + dx * d]) - bg));
                        steps.Add(best);
                        break;
                    }
                }
            Assert.True(steps.Count > 50, "no silhouette found at " + x0 + "," + y0);
            steps.Sort();
            return steps[steps.Count / 2];
        }
    }
}
