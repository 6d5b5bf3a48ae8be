/*
 * Plays whole fights on the authored data without a window and checks hits, repeatability, memory
 * use and stage coverage. Ready starts a fight and steps the engine until it can be played; Fight
 * then reads the distance between the fighters and injects matching stick or attack input before
 * each engine step. Engine, random and game mode state is global, so tests that need a fresh start
 * or a special mode set it before calling Ready.
 */
using System;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Fighter.Player;
using AuraDuel.Match;
using AuraDuel.Platform;
using Xunit;
using Xunit.Abstractions;

namespace AuraDuel.Tests.Fighter
{
    /// <summary>The development fight on the authored data: built headless, the player's fighter driven by
    /// injected virtual-control input against the training target.</summary>
    public class FightHarnessTests : WorldTest
    {
        readonly ITestOutputHelper _out;
        public FightHarnessTests(ITestOutputHelper output) { _out = output; Log.toConsole = false; }

        static FightHarness Ready(int p1 = 1, int p2 = 2, int stage = 1, bool bot = false)
        {
            var h = FightHarness.StartDirect(p1, p2, stage, bot);
            // Setup is spread over engine steps, so the loop waits for ready but gives up after
            // 600 and lets the assertion report it.
            for (int i = 0; i < 600 && !h.ready; i++) Engine.Step();
            Assert.True(h.ready, "the fight did not get ready");
            return h;
        }

        static VirtualControlState Stick(float h) => new VirtualControlState().WithStick(h, 0);

        static void Drive(VirtualControlState s, int frames)
        {
            for (int i = 0; i < frames; i++) { VirtualControls.Inject(s); Engine.Step(); }
        }

        /// <summary>Walk to the target, then jab: pressed one frame, released the next.</summary>
        static void Fight(int frames, FightHarness h)
        {
            var press = new VirtualControlState().With(VirtualControls.ATTACK);
            var none = new VirtualControlState();
            for (int i = 0; i < frames; i++)
            {
                float dx = h.red.cacheTrans.position.X - h.blue.cacheTrans.position.X;
                VirtualControlState s;
                // Beyond 60 units the stick points at the target, so dx = -150 gives -1. Within
                // range the attack is pressed when i is a multiple of 8 (0, 8, 16) and released
                // for the seven frames between, so that each press is a new one.
                if (MathF.Abs(dx) > 60) s = Stick(Math.Sign(dx));
                else s = (i & 7) == 0 ? press : none;
                VirtualControls.Inject(s);
                Engine.Step();
            }
        }

        [Fact]
        public void Builds_the_fight_and_the_player_lands_hits_on_the_target()
        {
            var h = Ready();
            Assert.IsType<PlayerControl>(h.blue);
            Assert.IsType<DummyControl>(h.red);
            Assert.Equal("BLUE_KAITO", h.blue.node.name);
            Assert.Same(h.red, h.blue.target);
            Assert.Same(h.blue, h.red.target);
            Assert.True(h.blue.moveCtr.IsGrounded && h.red.moveCtr.IsGrounded);
            Assert.Equal(STATE_ID.IDLE, h.blue.GetStateID());
            Assert.NotNull(h.blue.sprRenderer);
            Assert.False(h.blue.sprRenderer.sprite.IsEmpty);    // the look is bound

            // Taken before any input, as the hit check below compares against it.
            int hp = h.red.HP;
            Fight(400, h);
            Assert.True(h.red.HP < hp, "no hit landed");
            float mid = (h.blue.cacheTrans.position.X + h.red.cacheTrans.position.X) * 0.5f;
            Assert.InRange(Camera2D.position.X, mid - 200, mid + 200);
        }

        [Fact]
        public void Same_input_gives_the_same_fight()
        {
            string Run()
            {
                // Both runs must start from the same engine state and random seed; without this
                // the second would inherit what the first left behind.
                Engine.Reset(); Rng.Seed(7);
                var h = Ready();
                Fight(300, h);
                var p = h.blue.cacheTrans.position; var q = h.red.cacheTrans.position;
                return h.red.HP + "|" + h.blue.KI + "|" + p + "|" + q + "|" + h.red.GetStateID();
            }
            Assert.Equal(Run(), Run());
        }

        [Fact]
        public void Steady_fighting_allocates_nothing_per_frame()
        {
            // Set before the fight is built and kept through warm-up and measurement, because a
            // dying target would end the steady fighting being measured.
            IngameManager.I.gameMode = GAME_MODE.TRANING;     // the target is refilled instead of dying
            var h = Ready();
            Fight(1500, h);                                   // warm-up: pools grow, every combo step runs once
            // The counter covers the current thread, and the second reading is taken before the
            // report string is built, so that string is not counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            const int frames = 2400;
            Fight(frames, h);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            _out.WriteLine("allocated " + bytes + " bytes over " + frames + " frames = " + (bytes / (double)frames).ToString("0.0") + " B/frame");
            Assert.Equal(0, bytes);
        }

        [Fact]
        public void Every_stage_and_roster_pair_builds()
        {
            for (int s = 1; s <= 4; s++)
            {
                Engine.Reset();
                // Stages 1 to 4 get first fighters 2, 3, 1 and 2 against fighter 3, so stage 2 is
                // a mirror match; stage 4 alone uses the bot.
                var h = Ready(1 + (s % 3), 3, s, bot: s == 4);
                Assert.NotNull(h.map);
            }
        }
    }
}
