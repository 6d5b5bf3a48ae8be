using System;
using System.Collections.Generic;
using AuraDuel.Fighter.Player;
using AuraDuel.Match;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Look
{
    /// <summary>Drawing the 45 Hz world at a display's rate: the clock, the in-between poses and their snaps.</summary>
    public class PresentationClockTests : WorldTest
    {
        sealed class Mover : Behaviour
        {
            public float perStep = 10f;
            protected internal override void Update() => node.localPosition += new System.Numerics.Vector3(perStep, 0, 0);
        }

        public override void Dispose() { Presentation.enabled = false; base.Dispose(); }

        /// <summary>One display refresh: the steps it needs, then the picture's reading of <paramref name="read"/>.</summary>
        static float Tick(FrameClock clock, double hz, Func<float> read, Action beforeStep = null)
        {
            int n = clock.Advance(1.0 / hz);
            for (int i = 0; i < n; i++) { Presentation.BeforeStep(); beforeStep?.Invoke(); Engine.Step(); }
            Presentation.alpha = clock.Alpha;
            Presentation.BeginWorldPass();
            try { return read(); } finally { Presentation.EndWorldPass(); }
        }

        [Theory]
        [InlineData(60, 3, 4)]     // 45 steps over 60 refreshes: 0, 1 or 2 steps per refresh, never more
        [InlineData(144, 16, 5)]
        public void TheClockHandsOutExactlyFortyFiveStepsASecondHoweverTheRefreshesFall(int hz, int seconds, int maxPerTick)
        {
            var c = new FrameClock();
            int total = 0, most = 0;
            for (int i = 0; i < hz * seconds; i++) { int n = c.Advance(1.0 / hz); total += n; most = Math.Max(most, n); }
            Assert.Equal(45 * seconds, total);
            Assert.True(most <= maxPerTick);
            Assert.Equal(0, c.droppedSteps);

            // a half-second stall runs a few steps, drops the rest, and the clock carries on evenly
            int after = c.Advance(0.5);
            Assert.Equal(c.MaxStepsPerTick, after);
            Assert.True(c.droppedSteps > 0);
            Assert.Equal(1, c.Advance(1.0 / 45) + c.Advance(1e-6) * 0);
        }

        [Theory]
        [InlineData(60)]
        [InlineData(144)]
        public void MotionAdvancesTheSameEveryRefreshAndJumpsSnap(int hz)
        {
            Presentation.enabled = true;
            var n = Node.Create("mover");
            n.AddComponent<Mover>();
            var clock = new FrameClock();
            var drawn = new List<float>();
            for (int i = 0; i < hz; i++) drawn.Add(Tick(clock, hz, () => n.position.X));
            float step = 10f * 45f / hz;
            for (int i = 6; i < drawn.Count; i++)   // (the first refreshes come before the first step has a pose to start from)
                Assert.InRange(drawn[i] - drawn[i - 1], step - 0.01f, step + 0.01f);   // no repeat, no double step
            Assert.InRange(n.position.X - drawn[^1], 0f, 10.01f);                      // at most one step behind the world

            // a teleport is drawn where it lands, not slid to across the screen
            float before = n.position.X;
            for (int i = 0; i < 6; i++)
            {
                float x = Tick(clock, hz, () => n.position.X, () => { if (n.localPosition.X < 5000) n.localPosition += new System.Numerics.Vector3(3000, 0, 0); });
                Assert.True(x < before + 30f || x > before + 2990f, "drawn mid-jump at " + x);
            }

            // taken back out of a pool elsewhere: where it is now, not from its last life
            n.SetActive(false);
            n.localPosition = new System.Numerics.Vector3(-50, 0, 0);
            n.GetComponent<Mover>().perStep = 0;
            n.SetActive(true);
            Assert.Equal(-50f, Tick(clock, hz, () => n.position.X, null));
        }

        [Fact]
        public void ADashDrawnAtSixtyHertzMovesEvenlyAndPlaysExactlyAsWithoutInterpolation()
        {
            // the same dash, first stepped plainly, then stepped by a 60 Hz display clock with drawing in between
            Rng.Seed(5);
            var plain = Dash(null, out ulong plainHash, out _);
            Engine.Reset();
            Rng.Seed(5);
            var clock = new FrameClock();
            Presentation.enabled = true;
            var drawn = Dash(clock, out ulong smoothHash, out var picture);
            Assert.Equal(plainHash, smoothHash);
            Assert.Equal(plain, drawn);

            // while the dash runs, each refresh moves the picture by the same share of the world's motion
            var d = new List<float>();
            for (int i = 1; i < picture.Count; i++) d.Add(picture[i] - picture[i - 1]);
            int moving = 0;
            for (int i = 0; i < d.Count; i++) if (Math.Abs(d[i]) > 1f) moving++;
            Assert.True(moving > 10, "the dash never moved");
            for (int i = 1; i < d.Count; i++)
                if (Math.Abs(d[i]) > 1f && Math.Abs(d[i - 1]) > 1f && Math.Abs(d[i + (i + 1 < d.Count ? 1 : 0)]) > 1f)
                    Assert.InRange(d[i] / d[i - 1], 0.6f, 1.6f);
        }

        /// <summary>Walks then dashes in the bare harness fight; returns the world x per step (and the picture's per refresh).</summary>
        static List<float> Dash(FrameClock clock, out ulong hash, out List<float> picture)
        {
            var h = FightHarness.StartDirect(1, 2, 1, false);
            for (int i = 0; i < 600 && !h.ready; i++) Engine.Step();
            var world = new List<float>();
            picture = new List<float>();
            int frame = 0;
            void Step()
            {
                var s = frame < 20 ? new VirtualControlState(-1, 0, 0) : frame < 40 ? new VirtualControlState(1, 0, 0).With(VirtualControls.DASH) : new VirtualControlState();
                VirtualControls.Inject(s);
                if (clock != null) Presentation.BeforeStep();
                Engine.Step();
                world.Add(h.blue.cacheTrans.position.X);
                frame++;
            }
            if (clock == null) for (int i = 0; i < 60; i++) Step();
            else
                while (frame < 60)
                {
                    int n = clock.Advance(1.0 / 60);
                    for (int i = 0; i < n && frame < 60; i++) Step();
                    Presentation.alpha = clock.Alpha;
                    Presentation.BeginWorldPass();
                    picture.Add(h.blue.cacheTrans.position.X);
                    Presentation.EndWorldPass();
                }
            hash = 0;
            foreach (var f in new[] { h.blue, h.red })
            {
                hash = hash * 1099511628211UL ^ BitConverter.SingleToUInt32Bits(f.cacheTrans.position.X);
                hash = hash * 1099511628211UL ^ BitConverter.SingleToUInt32Bits(f.cacheTrans.position.Y);
                hash = hash * 1099511628211UL ^ (uint)f.GetStateID() ^ ((ulong)f.HP << 20) ^ (ulong)BitConverter.SingleToUInt32Bits(f.KI) << 32;
            }
            hash ^= (ulong)Rng.State.Item1;
            return world;
        }
    }
}
