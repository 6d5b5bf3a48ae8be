/*
 * Drives the CombatHandle singleton through a power clash: EnterCombat starts the gauge, a tap
 * fixes the player's power, the result panel follows about a second later, and listeners hear the
 * outcome about two seconds after that. The tests step the engine through these stages and collect
 * announcements in results. Listeners are dropped when a clash finishes or is stopped, so each
 * clash needs its own.
 */
using System.Collections.Generic;
using AuraDuel.Fighter.Player;
using AuraDuel.Match;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Skills
{
    public class PowerClashTests : WorldTest
    {
        readonly CombatHandle ch;
        readonly List<bool> results = new List<bool>();

        public PowerClashTests()
        {
            // The handle is shared through a static member, so its initialisation coroutine is
            // started for each test and given one frame before use.
            ch = CombatHandle.I;
            ch.StartCoroutine(ch.DoInitalize());
            Engine.Step();
        }

        static void Step(int n) { for (int i = 0; i < n; i++) Engine.Step(); }
        /// <summary>
        /// Rounds up to whole frames at 45 a second and adds one, so a wait never falls short: 1 s
        /// gives 46 frames, 2 s gives 91.
        /// </summary>
        static int Frames(float seconds) => (int)System.MathF.Ceiling(seconds * 45f) + 1;

        /// <summary>
        /// The fill must be set before OnGetPower, because the tap takes the player's power from
        /// it: 0.7 becomes 70, and 0.999 becomes 99, not 100.
        /// </summary>
        void Tap(float fill)
        {
            ch.IMG_POWER.fillAmount = fill;
            ch.OnGetPower();
        }

        // tap fill, opponent power → result, shown player power, shown opponent power
        [Theory]
        [InlineData(0.999f, 0, true, 99, -1)]   // nobody wrote the opponent's power: the player wins
        [InlineData(0.40f, 40, true, 40, 39)]   // a tie is a win and never shows as one
        [InlineData(0.39f, 40, false, 39, 40)]
        [InlineData(0.5f, 100, false, 50, 100)]
        public void The_tapped_power_against_the_opponent_decides(float fill, int p2, bool win, int shownP1, int shownP2)
        {
            ch.p2Power = p2;
            ch.EnterCombat();
            ch.OnResult.AddListener(results.Add);
            Assert.True(ch.BTN_POWER.activeSelf && ch.powerAnim.node.activeSelf);
            Assert.False(ch.LBL_POWER.node.activeSelf);
            Step(10);
            Tap(fill);
            // Two frames after the tap only the player's number shows; the panel has to wait for
            // the next stage.
            Step(2);
            Assert.True(ch.LBL_POWER.node.activeSelf);
            Assert.Equal(shownP1.ToString(), ch.LBL_POWER.text);
            Assert.False(ch.OBJ_RESULT.activeSelf);
            Step(Frames(1f));
            Assert.True(ch.OBJ_RESULT.activeSelf);
            Assert.False(ch.BTN_POWER.activeSelf || ch.powerAnim.node.activeSelf);
            Assert.Equal(win ? "WIN" : "LOSE", ch.LBL_RESULT.text);
            Assert.Equal(shownP1.ToString(), ch.LBL_POWER_P1.text);
            Assert.Equal(shownP2, ch.p2Power);
            // A winning player leaves p2Power changed: a tie at 40 turns it into 39, and 0 turns
            // into -1, which the label shows as 0.
            Assert.Equal(System.Math.Max(0, shownP2).ToString(), ch.LBL_POWER_P2.text);
            Assert.Equal(fill, ch.IMG_POWER_P1.fillAmount);
            Assert.Empty(results);
            Step(Frames(2f));
            Assert.False(ch.OBJ_RESULT.activeSelf);
            Assert.Equal(new[] { win }, results);
            Step(2);
            Assert.Equal(0, ch.OnResult.Count);
            Assert.True(ch.isEndCombat);
        }

        [Fact]
        public void The_gauge_runs_until_the_tap_and_later_taps_and_entries_change_nothing()
        {
            ch.EnterCombat();
            ch.OnResult.AddListener(results.Add);
            float seen = ch.gaugeFill;
            bool moved = false;
            for (int i = 0; i < 20; i++) { Engine.Step(); moved |= ch.gaugeFill != seen; }
            Assert.True(moved);
            ch.EnterCombat();                                 // a second entry while running is ignored...
            // results.Add is now registered twice, so the one outcome is recorded twice, as the
            // final assertion expects.
            ch.OnResult.AddListener(results.Add);             // ...but its participant still hears the one result
            Tap(0.7f);
            Step(2);
            Tap(0.1f);                                        // tapping again: no effect on this clash
            Step(3);
            Assert.Equal("70", ch.LBL_POWER.text);
            // Tap writes the fill itself, so 0.1 is simply the value just written; the running
            // gauge would have changed it within three frames.
            Assert.Equal(0.1f, ch.gaugeFill);                 // the frozen gauge no longer moves
            Step(Frames(3f));
            Assert.Equal(new[] { true, true }, results);
        }

        [Fact]
        public void Stopping_during_the_result_keeps_the_panel_and_announces_nothing()
        {
            ch.p2Power = 10;
            ch.EnterCombat();
            ch.OnResult.AddListener(results.Add);
            Step(3);
            Tap(0.5f);
            Step(Frames(1f) + 2);
            Assert.True(ch.OBJ_RESULT.activeSelf);
            // The panel is already up but the announcement is still about two seconds away; the 3
            // s wait below would catch it if it still came.
            ch.StopCombat();
            Step(Frames(3f));
            Assert.True(ch.OBJ_RESULT.activeSelf);
            Assert.Empty(results);
            Assert.Equal(0, ch.OnResult.Count);
            Assert.True(ch.isEndCombat);
        }

        [Fact]
        public void The_power_key_taps_the_button()
        {
            ch.EnterCombat();
            Step(3);
            Assert.True(ch.IsWaitingForTap);
            VirtualControls.Inject(default(VirtualControlState).With(VirtualControls.POWER));
            Engine.Step();
            // isEndCombat is already true one frame after the tap, long before a result is
            // announced, so it does not mean that listeners have been told.
            Assert.True(ch.isEndCombat);
            Assert.Equal(0f, ch.powerAnim.speed);
        }
    }
}
