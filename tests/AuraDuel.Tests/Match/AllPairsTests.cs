/*
 * Checks the balance matrix in two ways: its rate arithmetic on a table filled in by hand, and a
 * tiny real run through AllPairs.Play and AllPairs.Report. The first index of a cell is the
 * warrior playing BLUE, the second the one playing RED, so a pairing is spread over two mirrored
 * cells.
 */
using AuraDuel.Core;
using AuraDuel.Match;
using Xunit;

namespace AuraDuel.Tests.Match
{
    /// <summary>The balance matrix: both sides of a pairing count for each warrior, draws count half.</summary>
    public class AllPairsTests : WorldTest
    {
        /// <summary>
        /// Default options go back in before the world is torn down, so a configuration made during
        /// a test does not reach the next one.
        /// </summary>
        public override void Dispose() { Bootstrap.Configure(new GameOptions()); base.Dispose(); }

        [Fact]
        public void Rates_add_up_both_sides_of_each_pairing()
        {
            var m = new AllPairs.Matrix { ids = new[] { 1, 2, 3 }, names = new[] { "A", "B", "C" }, cells = new AllPairs.Cell[3, 3] };
            m.cells[0, 1] = new AllPairs.Cell { fights = 4, blueWins = 2, redWins = 1, draws = 1 };   // A as BLUE against B
            m.cells[1, 0] = new AllPairs.Cell { fights = 4, blueWins = 3, redWins = 1 };              // B as BLUE against A
            m.cells[0, 2] = new AllPairs.Cell { fights = 2, blueWins = 2 };
            m.cells[2, 0] = new AllPairs.Cell { fights = 2, redWins = 2 };

            // Warrior 0 has 2 wins as BLUE in [0,1], 1 win as RED in [1,0] and half of one draw:
            // 3.5 of 8 fights.
            Assert.Equal((2 + 1 + 0.5) / 8, m.Rate(0, 1), 6);
            Assert.Equal(1 - m.Rate(0, 1), m.Rate(1, 0), 6);
            Assert.Equal(1.0, m.Rate(0, 2), 6);
            Assert.Equal((2.5 + 1 + 4) / 12, m.Overall(0), 6);
            Assert.Equal((2.5 + 2) / 6, m.Overall(0, side: 1), 6);   // as BLUE only
            Assert.Equal((1 + 2) / 6.0, m.Overall(0, side: 2), 6);   // as RED only
            Assert.Equal(1 / 8.0, m.DrawRate(0, 1), 6);
            Assert.True(double.IsNaN(m.Rate(1, 2)));                 // never met
        }

        [Fact]
        public void Every_ordered_pairing_is_played_and_a_fight_cut_at_the_cap_is_a_draw()
        {
            var setup = new FightSetup { mode = GAME_MODE.VERSUS, botLevel = 2, seed = 5 };
            // The cap of 225 frames ends both fights undecided, so the draw rate is 2 of 2. The
            // mirrored cells form one pair in the report.
            var m = AllPairs.Play(new[] { 1, 3 }, new[] { 2 }, 1, setup, maxFrames: 45 * 5);
            Assert.Equal(1, m.cells[0, 1].fights);
            Assert.Equal(1, m.cells[1, 0].fights);
            Assert.Equal(0, m.cells[0, 0].fights);
            Assert.Equal(1.0, m.DrawRate(0, 1), 6);
            Assert.Contains("pairs over 5% draws: 1", AllPairs.Report(m));
        }
    }
}
