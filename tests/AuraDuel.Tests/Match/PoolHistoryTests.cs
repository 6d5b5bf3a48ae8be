using AuraDuel.Core;
using AuraDuel.Match;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Match
{
    /// <summary>A run of fights builds ahead, while the next fight loads, the effects and sounds the
    /// earlier ones needed: the fighting then allocates less, and plays out exactly the same.</summary>
    public class PoolHistoryTests : WorldTest
    {
        static readonly FightSetup Setup = new FightSetup { p1 = 1, p2 = 2, stage = 1, mode = GAME_MODE.VERSUS, botLevel = 1, seed = 4 };

        public override void Dispose() { Pool.keepHistory = false; Bootstrap.Configure(new GameOptions()); base.Dispose(); }

        [Fact]
        public void A_fight_after_others_allocates_less_and_ends_in_the_same_state()
        {
            // each fight starts with a reset, which forgets the history unless it is kept
            Pool.keepHistory = false;
            var first = Simulation.RunFight(Setup, maxFrames: 1800);
            Pool.keepHistory = true;
            var again = Simulation.RunFight(Setup, maxFrames: 1800);
            var third = Simulation.RunFight(Setup, maxFrames: 1800);

            Assert.Equal(first.hash, again.hash);
            Assert.Equal(first.hash, third.hash);
            Assert.Equal(again.bytesFighting, third.bytesFighting);
            Assert.True(again.bytesFighting * 4 < first.bytesFighting,
                "built ahead: " + again.bytesFighting + " bytes while fighting, against " + first.bytesFighting + " the first time");
        }
    }
}
