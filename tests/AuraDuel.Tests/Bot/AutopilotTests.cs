using System.Collections.Generic;
using AuraDuel.Core;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Fighter.Player;
using AuraDuel.Match;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Bot
{
    public class AutopilotTests
    {
        sealed class Arena : BotFixture
        {
            public PlayerControl player;
            public NpcControl bot;
            public Autopilot pilot;

            public Arena(int seed, int level)
            {
                Rng.Seed(seed);
                player = Spawn<PlayerControl>(TEAM.BLUE, 1, -150);
                bot = Spawn<NpcControl>(TEAM.RED, 2, 150);
                bot.botCtr.botSetiing = IngameSetting.FindOrCreate().GetBotSetting(level);
                player.DoPrepare(); bot.DoPrepare();
                player.moveCtr.warpToGrounded(); bot.moveCtr.warpToGrounded();
                player.StartFight(); bot.StartFight();
                pilot = Autopilot.Attach(player);
            }
        }

        static string Run(int seed, HashSet<STATE_ID> seen, int frames = 45 * 25)
        {
            using var a = new Arena(seed, 2);
            var last = default(VirtualControlState);
            for (int i = 0; i < frames; i++)
            {
                Engine.Step();
                // what the pilot decided last frame is what the player's fighter read this frame
                Assert.Equal(last, VirtualControls.Capture());
                last = a.pilot.lastState;
                seen?.Add(a.player.GetStateID());
            }
            var pp = a.player.cacheTrans.position; var bp = a.bot.cacheTrans.position;
            return a.player.HP + "/" + a.bot.HP + " " + pp.X + "," + pp.Y + " " + bp.X + "," + bp.Y + " " + a.player.KI + " " + a.bot.KI;
        }

        [Fact]
        public void Plays_through_the_player_controls_and_replays_exactly()
        {
            var seen = new HashSet<STATE_ID>();
            var first = Run(31, seen);
            Assert.Contains(STATE_ID.MOVE, seen);
            Assert.Contains(STATE_ID.ATTACK, seen);
            Assert.Contains(STATE_ID.BLOCK, seen);
            Assert.Equal(first, Run(31, null));
            Assert.NotEqual(first, Run(32, null));
        }
    }
}
