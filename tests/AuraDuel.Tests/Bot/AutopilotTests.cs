/*
 * Runs the Autopilot on a real PlayerControl and checks when it presses which button, and that a
 * whole fight can be replayed from its seed. Arena sets it against an NpcControl for the replay
 * test; Range sets it against a DummyControl that the tests move around to open and close the gap.
 * Each loop steps the engine one frame, then reads pilot.lastState, whose button bits are found
 * through VirtualControls.IndexOf. Both fixtures use global state such as Rng and the virtual
 * controls, so they are held in a using and disposed at the end of a run.
 */
using System.Collections.Generic;
using AuraDuel.Core;
using AuraDuel.Data;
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

            public Arena(int seed, int level, int warrior = 1)
            {
                // Seeding comes before spawning, so random draws made during set-up repeat as well
                // as those made in the fight.
                Rng.Seed(seed);
                player = Spawn<PlayerControl>(TEAM.BLUE, warrior, -150);
                bot = Spawn<NpcControl>(TEAM.RED, 2, 150);
                bot.botCtr.botSetiing = IngameSetting.FindOrCreate().GetBotSetting(level);
                player.DoPrepare(); bot.DoPrepare();
                player.moveCtr.warpToGrounded(); bot.moveCtr.warpToGrounded();
                player.StartFight(); bot.StartFight();
                // Attached last, when the fighter is prepared, grounded and already fighting.
                pilot = Autopilot.Attach(player);
            }
        }

        /// <summary>
        /// Plays one fight of 1125 frames and packs the final health, positions and ki into a
        /// string, so two runs can be compared with a single equality. Pass null for seen when the
        /// visited states are not needed.
        /// </summary>
        static string Run(int seed, HashSet<STATE_ID> seen, int frames = 45 * 25)
        {
            using var a = new Arena(seed, 2);
            // The pilot has decided nothing before the first step, so that frame must see the
            // default, empty control state.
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
            // Positions are printed without rounding, so even a small drift between two runs
            // changes the string.
            return a.player.HP + "/" + a.bot.HP + " " + pp.X + "," + pp.Y + " " + bp.X + "," + bp.Y + " " + a.player.KI + " " + a.bot.KI;
        }

        /// <summary>A pilot against a standing target, far apart, with its ki kept full.</summary>
        sealed class Range : BotFixture
        {
            public PlayerControl player;
            public DummyControl target;
            public Autopilot pilot;

            public Range(int warrior)
            {
                // A fixed seed makes the recorded presses the same on each run.
                Rng.Seed(5);
                player = Spawn<PlayerControl>(TEAM.BLUE, warrior, -400);
                target = Spawn<DummyControl>(TEAM.RED, 2, 400);
                player.DoPrepare(); target.DoPrepare();
                player.moveCtr.warpToGrounded(); target.moveCtr.warpToGrounded();
                player.StartFight(); target.StartFight();
                pilot = Autopilot.Attach(player);
            }
        }

        /// <summary>Distances at which the pilot pressed the ki-skill button (with charge held: the special).</summary>
        static List<float> KiPresses(int warrior, bool special)
        {
            using var a = new Range(warrior);
            int skill = VirtualControls.IndexOf(VirtualControls.NORMAL_SKILL), charge = VirtualControls.IndexOf(VirtualControls.CHARGE);
            var at = new List<float>();
            for (int i = 0; i < 45 * 40; i++)
            {
                // the target steps in and out every second: inside a lunge's reach, then well beyond it
                if (i % 45 == 0)
                {
                    var p = a.player.cacheTrans.position;
                    // Frames 0 to 44 use a gap of 110, frames 45 to 89 a gap of 500, and so on in
                    // turn.
                    float gap = (i / 45) % 2 == 0 ? 110 : 500;
                    // The target goes on the side that faces the middle of the arena: a player at
                    // 800 gets it at 300, not at 1300, which would lie beyond the right limit of
                    // 1000.
                    a.target.node.position = new System.Numerics.Vector3(p.X + (p.X > 0 ? -gap : gap), p.Y, 0);
                }
                // Refilled before each step, so neither spent ki nor a beaten target can keep the
                // pilot from pressing.
                a.player.KI = a.player.maxKI;
                a.target.HP = a.target.maxHP;
                Engine.Step();
                var b = a.pilot.lastState.buttons;
                // The skill bit must be set and the charge bit must equal special: skill alone
                // counts as the normal move, skill with charge as the special.
                if ((b & (1 << skill)) != 0 && ((b & (1 << charge)) != 0) == special)
                    at.Add(System.Numerics.Vector3.Distance(a.player.cacheTrans.position, a.target.cacheTrans.position));
            }
            return at;
        }

        [Theory]
        [InlineData(3, false, true)]   // the punch flurry's lunge on the button: only from within its reach
        [InlineData(4, true, true)]    // the push on the special
        [InlineData(1, false, false)]  // a beam on the button: only from afar
        public void Ki_moves_are_thrown_from_their_own_reach(int warrior, bool special, bool close)
        {
            var at = KiPresses(warrior, special);
            // Without this check a pilot that never pressed the button would pass, as the loop
            // below would have nothing to look at.
            Assert.NotEmpty(at);
            foreach (var d in at)
                if (close) Assert.True(d < Autopilot.CLOSE_REACH, "close move thrown from " + d);
                else Assert.True(d > Autopilot.CLOSE_REACH, "ranged move thrown from " + d);
        }

        [Theory]
        [InlineData(120f, false)]   // the mega beam costs 150: pressed with less it never comes out
        [InlineData(200f, true)]
        public void The_ultimate_is_pressed_only_with_the_ki_it_costs(float ki, bool pressed)
        {
            using var a = new Range(1);
            int ult = VirtualControls.IndexOf(VirtualControls.ULTIMATE_SKILL);
            int presses = 0;
            for (int i = 0; i < 45 * 20; i++)
            {
                if (i % 45 == 0)
                {
                    var p = a.player.cacheTrans.position;
                    a.target.node.position = new System.Numerics.Vector3(p.X + (p.X > 0 ? -500 : 500), p.Y, 0);
                }
                // Outside an attack the ki is set back to the tested amount, so ki gained over
                // time cannot lift 120 past the cost. During an attack it is left alone, so the
                // move can spend it.
                if (a.player.GetStateID() != STATE_ID.ATTACK) a.player.KI = ki;
                a.target.HP = a.target.maxHP;
                Engine.Step();
                if ((a.pilot.lastState.buttons & (1 << ult)) != 0) presses++;
            }
            // One press in 900 frames is enough for the rich case, while the poor case allows none
            // at all.
            Assert.Equal(pressed, presses > 0);
        }

        [Theory]
        [InlineData(9)]    // the long-armed giant strikes from further out
        [InlineData(14)]   // the small trickster steps in closer
        [InlineData(1)]
        public void Melee_starts_within_the_fighters_own_reach(int warrior)
        {
            using var a = new Range(warrior);
            int attack = VirtualControls.IndexOf(VirtualControls.ATTACK), charge = VirtualControls.IndexOf(VirtualControls.CHARGE);
            // The expected distance comes from the same fighter's own bot data, scaled by the
            // share of the attack range that the pilot uses, so each warrior is held to its own
            // figure.
            float reach = FighterDataLoader.LoadBotInfo(a.player.fighterInfo.fighter_name, a.player.fighterInfo).normal_atk.attack_range * AutopilotSkill.MELEE_SHARE;
            float farthest = 0;
            bool pressing = false;
            for (int i = 0; i < 45 * 30; i++)
            {
                // Every 90 frames the target is put 300 away again, so the pilot has to walk in
                // and start a new chain.
                if (i % 90 == 0)
                {
                    var p = a.player.cacheTrans.position;
                    a.target.node.position = new System.Numerics.Vector3(p.X + (p.X > 0 ? -300 : 300), p.Y, 0);
                }
                a.target.HP = a.target.maxHP;
                Engine.Step();
                var b = a.pilot.lastState.buttons;
                // Attack with charge held is a different move, so only the bare button counts as
                // melee.
                bool press = (b & (1 << attack)) != 0 && (b & (1 << charge)) == 0;
                // the first press of each chain is where melee started
                if (press && !pressing && a.player.GetStateID() != STATE_ID.ATTACK)
                    farthest = System.Math.Max(farthest, System.Numerics.Vector3.Distance(a.player.cacheTrans.position, a.target.cacheTrans.position));
                pressing = press;
            }
            // The upper bound forbids swings from out of reach; the lower one requires that at
            // least one chain began within 10 units of the limit, so a pilot that always walks in
            // too close fails as well.
            Assert.InRange(farthest, reach - 10f, reach);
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
            // A different seed must give a different ending, otherwise the equality above could
            // hold just because the result never varies.
            Assert.NotEqual(first, Run(32, null));
        }
    }
}
