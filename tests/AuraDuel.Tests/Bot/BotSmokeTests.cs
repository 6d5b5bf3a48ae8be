/*
 * Lets the bot fight a passive target for up to 900 engine steps, ending early if the target dies,
 * and requires lost health as well as visits to both ATTACK and MOVE.
 */
using AuraDuel.Fighter;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Bot
{
    public class BotSmokeTests : BotFixture
    {
        [Fact]
        public void Bot_beats_up_a_standing_target()
        {
            var (p, b) = Duel();
            int hp = p.HP;
            var seen = new System.Collections.Generic.HashSet<STATE_ID>();
            for (int i = 0; i < 45 * 20 && !p.IsDead; i++) { Engine.Step(); seen.Add(b.GetStateID()); }
            Assert.True(p.HP < hp, "no damage dealt");
            Assert.Contains(STATE_ID.ATTACK, seen);
            Assert.Contains(STATE_ID.MOVE, seen);
        }
    }
}
