/*
 * Runs whole fights through Simulation and compares their end hashes, to show that one setup with
 * one input gives one outcome. Record runs a fight and keeps the ReplayData it hands out; the
 * tests write that data as text, parse it and feed it back in, expecting the same end, or another
 * one once the input is altered. A separate theory gives the parser broken text and expects a
 * DataError that says where, without a large allocation.
 */
using System;
using AuraDuel.Core;
using AuraDuel.Fighter.Player;
using AuraDuel.Match;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Match
{
    /// <summary>Same seed and input, same fight: simulated fights, recorded and replayed.</summary>
    public class ReplayTests : WorldTest
    {
        static readonly FightSetup Versus = new FightSetup { p1 = 1, p2 = 3, stage = 2, mode = GAME_MODE.VERSUS, botLevel = 1, seed = 12 };

        /// <summary>
        /// The callback stores the recording in a local, which stays null if the run never calls
        /// it. The default cap is 45 * 300 = 13500 frames, 300 seconds at 45 frames a second.
        /// </summary>
        static (FightResult, ReplayData) Record(FightSetup s, int maxFrames = 45 * 300)
        {
            ReplayData rec = null;
            var r = Simulation.RunFight(s, maxFrames: maxFrames, recorded: d => rec = d);
            return (r, rec);
        }

        public override void Dispose() { Bootstrap.Configure(new GameOptions()); base.Dispose(); }

        [Fact]
        public void A_recorded_fight_replays_to_the_same_end_and_an_altered_one_does_not()
        {
            var (first, rec) = Record(Versus);
            Assert.NotEqual("DRAW", first.winner);
            Assert.Equal(first.hash, rec.endHash);
            Assert.True(first.hitsBlue > 0 && first.hitsRed > 0);

            // the same seed without the file: the same fight
            var again = Simulation.RunFight(Versus);
            Assert.Equal(first.hash, again.hash);

            // through the file format and back
            var text = rec.ToText();
            Assert.True(text.Length < 16000, "run-length encoding keeps a fight small: " + text.Length);
            var loaded = ReplayData.Parse(text);
            var replayed = Simulation.RunFight(loaded.setup, replay: loaded);
            Assert.Equal(rec.endHash, replayed.hash);
            Assert.Equal(rec.winner, replayed.winner);
            Assert.Equal(rec.endFrame, replayed.endFrame);

            // three seconds of different input in the middle of the fight change the end (one may fall in a stun)
            var altered = ReplayData.Parse(text);
            int mid = altered.frames.Count / 2;
            // These frames were parsed anew from the text, so overwriting them leaves the loaded
            // replay alone. 135 frames are the three seconds; the second bound stops at the end of
            // a short recording.
            for (int i = mid; i < mid + 135 && i < altered.frames.Count; i++) altered.frames[i] = new VirtualControlState(-1f, 1f, 0);
            var diverged = Simulation.RunFight(altered.setup, replay: altered);
            // A different hash or a different winner is enough; only a match in both fails.
            Assert.False(diverged.hash == rec.endHash && diverged.winner == rec.winner);
        }

        [Fact]
        public void A_fight_that_never_ends_is_cut_at_the_cap_as_a_draw_and_replays()
        {
            var training = new FightSetup { p1 = 2, p2 = 1, stage = 3, mode = GAME_MODE.TRANING, botLevel = 2, seed = 3 };
            // 900 frames are 20 seconds, and the end frame must equal the cap exactly.
            var (r, rec) = Record(training, maxFrames: 900);
            Assert.Equal("DRAW", r.winner);
            Assert.Equal(900, r.endFrame);
            var replayed = Simulation.RunFight(rec.setup, replay: ReplayData.Parse(rec.ToText()));
            Assert.Equal("DRAW", replayed.winner);
            Assert.Equal(r.hash, replayed.hash);
        }

        [Theory]
        [InlineData("not a replay\n", "header")]
        [InlineData("AURADUEL-REPLAY 1\nseed x\n", "line 2")]
        [InlineData("AURADUEL-REPLAY 1\ninput 5\n2 0 0 0\n", "input")]
        [InlineData("AURADUEL-REPLAY 1\ninput 1\n0 0 0 0\n", "line 3")]
        // counts are bounded by the header, and the header by the longest replay, before any frame is stored
        [InlineData("AURADUEL-REPLAY 1\ninput 2000000000\n2000000000 0 0 0\n", "line 2")]
        [InlineData("AURADUEL-REPLAY 1\ninput 10\n2000000000 0 0 0\n", "line 3")]
        [InlineData("AURADUEL-REPLAY 1\ninput 600000\n300000 0 0 0\n300000 0 0 0\n300000 0 0 0\n", "line 5")]
        [InlineData("AURADUEL-REPLAY 1\ninput 3\n-3 0 0 0\n", "line 3")]
        [InlineData("AURADUEL-REPLAY 1\ninput 3\n3 NaN 0 0\n", "line 3")]
        [InlineData("AURADUEL-REPLAY 1\ninput 3\n3 0 1e30 0\n", "line 3")]
        [InlineData("AURADUEL-REPLAY 1\ninput 3\n3 0 0\n", "line 3")]
        [InlineData("AURADUEL-REPLAY 1\nmode 999\ninput 0\n", "line 2")]
        [InlineData("AURADUEL-REPLAY 1\nmode -1\ninput 0\n", "line 2")]
        [InlineData("AURADUEL-REPLAY 1\nbot_level 9\ninput 0\n", "line 2")]
        [InlineData("AURADUEL-REPLAY 1\nend 12AB SOMEONE 5\ninput 0\n", "line 2")]
        [InlineData("AURADUEL-REPLAY 1\nseed 1\n", "no 'input' line")]
        public void A_malformed_replay_is_a_data_error_naming_where(string text, string where)
        {
            // The counter is per thread, so tests running on other threads do not disturb it. The
            // limit, 16 << 20, is 16 MiB and also has to cover the exception itself.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var e = Assert.Throws<DataError>(() => ReplayData.Parse(text, "bad.replay"));
            Assert.Contains(where, e.Message);
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20, "a refused replay should not allocate its claimed frames");
        }
    }
}
