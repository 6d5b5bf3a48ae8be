using AuraDuel.Core;
using AuraDuel.Match;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Match
{
    /// <summary>A fight builds ahead, while it loads, the effects, skills and sounds its fighters' lists
    /// expect and earlier fights needed: the fighting then allocates less, and plays out exactly the same.</summary>
    public class PoolHistoryTests : WorldTest
    {
        static readonly FightSetup Setup = new FightSetup { p1 = 1, p2 = 2, stage = 1, mode = GAME_MODE.VERSUS, botLevel = 1, seed = 4 };

        public override void Dispose() { Pool.keepHistory = false; Pool.buildAhead = true; Bootstrap.Configure(new GameOptions()); base.Dispose(); }

        [Fact]
        public void Fights_built_ahead_allocate_less_and_end_in_the_same_state()
        {
            // each fight starts with a reset, which forgets the history unless it is kept
            Pool.keepHistory = false;
            Pool.buildAhead = false;                               // every instance built when first needed
            var plain = Simulation.RunFight(Setup, maxFrames: 1800);
            Pool.buildAhead = true;
            var first = Simulation.RunFight(Setup, maxFrames: 1800);   // what the fighters' lists expect
            Pool.keepHistory = true;
            var again = Simulation.RunFight(Setup, maxFrames: 1800);   // and what that fight needed
            var third = Simulation.RunFight(Setup, maxFrames: 1800);

            Assert.Equal(plain.hash, first.hash);
            Assert.Equal(plain.hash, again.hash);
            Assert.Equal(plain.hash, third.hash);
            Assert.True(first.bytesFighting * 4 < plain.bytesFighting,
                "built ahead: " + first.bytesFighting + " bytes while fighting, against " + plain.bytesFighting + " built when needed");
            Assert.True(again.bytesFighting <= first.bytesFighting, "a fight after another: " + again.bytesFighting + " bytes, the first " + first.bytesFighting);
            Assert.Equal(again.bytesFighting, third.bytesFighting);
        }
    }
}
