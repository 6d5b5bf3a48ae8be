/*
 * Plays eight-warrior knockout tournaments through TournamentManager without any fights and checks
 * the bracket, rewards, bot levels and stored record. Boot starts DataManager and then
 * TournamentManager; StartNewTournament fills the slots, UpdateMatchStarted marks a match as
 * running, and FinishRound or CheckMatchFinish settles the results. The player sits in slot 0, and
 * slots 2n and 2n + 1 meet in the first round. A slot's currentRound counts the rounds it has won.
 * The record reaches SecureStore on the next engine step, so tests step before reading it.
 */
using System.Collections.Generic;
using System.Linq;
using AuraDuel.Platform;
using AuraDuel.Progress;
using Xunit;

namespace AuraDuel.Tests.Progress
{
    public class TournamentTests : TempDirTest
    {
        static TournamentManager Boot(params int[] owned)
        {
            var dm = DataManager.I;
            dm.StartCoroutine(dm.DoInitalize());
            // Without ids the save's own unlock list stays, which lets a test boot a new player or
            // continue after a reset.
            if (owned.Length > 0) dm.saveData.unlockCharacter = new List<int>(owned);
            var tm = TournamentManager.I;
            // Comes after DataManager and the unlock list, so the tournament manager starts with
            // the player's data in place.
            tm.StartCoroutine(tm.DoInitalize());
            return tm;
        }

        /// <summary>
        /// The result is in slot order, so pairs can be checked by index.
        /// </summary>
        static int[] Rounds(TournamentManager tm) => tm.tournamentData.warriorList.Select(s => s.currentRound).ToArray();

        [Fact]
        public void NewBracketHoldsSevenDistinctOpponentsAndIsSavedNextFrame()
        {
            // Nine owned warriors for eight slots: one is left out, so the ids are checked by
            // range and distinctness, not as a fixed list.
            var tm = Boot(1, 2, 3, 4, 5, 6, 7, 8, 9);
            Assert.Null(tm.tournamentData);
            AuraDuel.Core.GameManager.I.gameDifficult = AuraDuel.Core.GAME_DIFFICULT.HARD;
            tm.StartNewTournament(4);
            var ids = tm.tournamentData.warriorList.Select(s => s.warriorID).ToArray();
            Assert.Equal(4, ids[0]);
            Assert.Equal(8, ids.Distinct().Count());
            Assert.All(ids, id => Assert.InRange(id, 1, 9));
            // Slot 1 is the player's first opponent.
            Assert.Equal(ids[1], tm.GetEnemyWarriorID());
            // The first round pays 500 with bot level 0, even though the difficulty is HARD.
            Assert.Equal((500, 0), (tm.GetReward(), tm.GetBotLv()));

            Engine.Step();
            var text = SecureStore.GetString(TournamentManager.TOURNAMENT_DATA);
            // Compares raw text, so the field names and their order in the saved record are fixed
            // by this test.
            Assert.StartsWith("{\"currentRound\":0,\"warriorList\":[{\"warriorID\":4,\"currentRound\":0},{\"warriorID\":", text);
            Assert.EndsWith("\"currentRound\":0}],\"startedAMatch\":false,\"difficult\":2}", text);
        }

        [Fact]
        public void NewPlayerBracketIsFilledFromTheRoster()
        {
            using (new Roster())
            {
                var tm = Boot();                   // owns 1, 2, 3
                tm.StartNewTournament(2);
                var ids = tm.tournamentData.warriorList.Select(s => s.warriorID).ToArray();
                Assert.Equal(2, ids[0]);
                // Three owned warriors cannot fill eight slots, so 4 to 8 come from the table; the
                // hidden forms from 101 up must not appear.
                Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, ids.OrderBy(x => x).ToArray());
                // Slots 1 and 2 hold the other owned warriors, in either order.
                Assert.Equal(new[] { 1, 3 }, ids.Skip(1).Take(2).OrderBy(x => x).ToArray());   // owned ones first
            }
        }

        [Fact]
        public void WinningEveryRoundMakesThePlayerChampion()
        {
            // The matches without the player are drawn at random, so several seeds cover different
            // winners.
            for (int seed = 1; seed <= 12; seed++)
            {
                Rng.Seed(seed);
                var tm = Boot(1, 2, 3, 4, 5, 6, 7, 8);
                tm.StartNewTournament(1);
                tm.UpdateMatchStarted();
                tm.FinishRound();
                var r = Rounds(tm);
                Assert.Equal(1, r[0]);
                Assert.Equal(0, r[1]);
                // In each other pair exactly one side advances, so the two counts add up to 1.
                for (int i = 2; i < 8; i += 2) Assert.Equal(1, r[i] + r[i + 1]);
                // The next opponent is whoever won the pair in slots 2 and 3.
                Assert.Equal(tm.tournamentData.warriorList[r[2] == 1 ? 2 : 3].warriorID, tm.GetEnemyWarriorID());
                Assert.Equal(1500, tm.GetReward());
                Assert.InRange(tm.GetBotLv(), 1, 2);
                // FinishRound also clears the mark set by UpdateMatchStarted.
                Assert.False(tm.tournamentData.startedAMatch);

                tm.FinishRound();
                Assert.Equal(2500, tm.GetReward());
                Assert.InRange(tm.GetBotLv(), 2, 3);
                tm.FinishRound();
                r = Rounds(tm);
                Assert.Equal(3, r[0]);
                // Four warriors lose in round one, two after one win, one in the final after two,
                // and the champion has three: 4 + 2 + 1 + 1 = 8.
                Assert.Equal(new[] { 0, 0, 0, 0, 1, 1, 2, 3 }, r.OrderBy(x => x).ToArray());
                // After the final there is no opponent left, so reward, level and enemy id are all
                // 0.
                Assert.Equal((0, 0, 0), (tm.GetReward(), tm.GetBotLv(), tm.GetEnemyWarriorID()));

                // nothing more to close: rounds stay, the match mark is still cleared
                tm.UpdateMatchStarted();
                tm.FinishRound();
                tm.EndTournament();
                Assert.Equal(r, Rounds(tm));
                Assert.Equal(3, tm.tournamentData.currentRound);
                Assert.False(tm.tournamentData.startedAMatch);
                Engine.Reset();
            }
        }

        [Fact]
        public void UnfinishedMatchCountsAsLostAfterRestart()
        {
            var tm = Boot(1, 2, 3, 4, 5, 6, 7, 8);
            tm.StartNewTournament(2);
            tm.UpdateMatchStarted();
            // Lets the started mark reach the store before the restart.
            Engine.Step();
            Engine.Reset();                        // the game is closed during the match

            // a type-named copy of the same record reads the same
            var text = SecureStore.GetString(TournamentManager.TOURNAMENT_DATA);
            // Substring(1) drops the opening brace, since the new prefix brings its own; Replace
            // adds a type name to each slot. Reading and writing this copy must give back the
            // plain text exactly.
            Assert.Equal(text, SaveJson.Write(SaveJson.Read<TournamentData>(
                "{\"$type\":\"TournamentData\"," + text.Substring(1).Replace("{\"warriorID\"", "{\"$type\":\"TournamentWarriorData\",\"warriorID\""))));

            tm = Boot();
            Assert.True(tm.tournamentData.startedAMatch);
            // Finds the mark still set, counts the player's match as lost and plays the rest of
            // the bracket to its end.
            tm.CheckMatchFinish();
            var r = Rounds(tm);
            // The player has no win, yet the spread of wins below is that of a complete
            // tournament.
            Assert.Equal(0, r[0]);
            Assert.Equal(3, tm.tournamentData.currentRound);
            Assert.Equal(new[] { 0, 0, 0, 0, 1, 1, 2, 3 }, r.OrderBy(x => x).ToArray());
            Assert.False(tm.tournamentData.startedAMatch);
            Engine.Step();
            Assert.Contains("\"startedAMatch\":false", SecureStore.GetString(TournamentManager.TOURNAMENT_DATA));
        }

        [Fact]
        public void StoredBracketWithoutEightSlotsIsNoTournament()
        {
            // Well-formed JSON with one slot where eight are needed, and a match marked as
            // running.
            const string bad = "{\"currentRound\":0,\"warriorList\":[{\"warriorID\":1,\"currentRound\":0}],\"startedAMatch\":true,\"difficult\":1}";
            SecureStore.SetString(TournamentManager.TOURNAMENT_DATA, bad);
            var tm = Boot();
            Assert.Null(tm.tournamentData);
            // Must cope with having no bracket, although the rejected record said a match was
            // under way.
            tm.CheckMatchFinish();
            // The rejected text is kept unchanged under a new key with a ".corrupt-" suffix.
            Assert.Contains(SecureStore.Keys, k => k.StartsWith(TournamentManager.TOURNAMENT_DATA + ".corrupt-") && SecureStore.GetString(k) == bad);
        }
    }
}
