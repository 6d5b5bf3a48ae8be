/*
 * Checks that the tournament bracket screen shows what the tournament record says, from no
 * tournament through a won round to a forfeit, and that the record survives restarts and rejects
 * bad data. Tests change the record through TournamentManager or write it straight into
 * SecureStore, then call OpenBracket to have the screen show it. Boot must come first, except
 * where a prepared record has to be in the store before the game reads it. Buttons and All reduce
 * the screen to values that are easy to compare.
 */
using System.Collections.Generic;
using System.Linq;
using AuraDuel.Core;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.Tests.Session;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.UI
{
    public class TournamentViewTests : BootTest
    {
        /// <summary>
        /// Call it again after changing the tournament from code, since the test reads the items
        /// only after the view has been entered afresh. Use the returned view from then on.
        /// </summary>
        TournamentView OpenBracket()
        {
            ViewManager.SwitchView(ViewIndex.TournamentView);
            Step(6);                                      // out and in again when it is already on screen
            // Waits for the loading cover as well as the view, because keys are sent to the
            // bracket right after this.
            StepUntil(() => CurrentView is TournamentView && !GlobalGUI.I.loadUI.node.activeSelf, 300, "bracket on screen");
            return (TournamentView)CurrentView;
        }

        /// <summary>
        /// Joins the names of the active buttons in a fixed order, so one comparison also proves
        /// that the others are hidden: "start,forfeit" while a tournament runs, "new" when there is
        /// none or it is over.
        /// </summary>
        static string Buttons(TournamentView v) =>
            string.Join(",", new[] { ("start", v.BTN_START_FIGHT), ("new", v.BTN_NEW_TOURNAMENT), ("forfeit", v.BTN_RESET) }
                .Where(b => b.Item2.activeSelf).Select(b => b.Item1));

        /// <summary>
        /// All the places of the bracket in round order, with the single champion place last.
        /// </summary>
        static IEnumerable<TournamentItem> All(TournamentView v) =>
            v.firstRoundItem.Concat(v.secondRoundItem).Concat(v.finalRoundItem).Append(v.championItem);

        [Fact]
        public void Bracket_follows_the_tournament_from_none_to_forfeit()
        {
            Boot();
            DataManager.I.saveData.unlockCharacter = new List<int> { 1, 2, 3, 4, 5, 6, 7, 8 };
            var v = OpenBracket();
            Assert.All(All(v), it => Assert.False(it.node.activeSelf));
            Assert.False(v.LINE_GROUP.activeSelf);
            Assert.Equal("new", Buttons(v));

            // fresh bracket: eight known warriors, the player marked, everything later unknown
            TournamentManager.I.StartNewTournament(3);
            v = OpenBracket();
            Assert.All(v.firstRoundItem, it => Assert.False(it.isLose || it.isUnknown));
            Assert.Equal(new[] { true, false, false, false, false, false, false, false }, v.firstRoundItem.Select(i => i.isPlayer));
            Assert.All(v.secondRoundItem.Concat(v.finalRoundItem).Append(v.championItem), it => Assert.True(it.isUnknown && !it.isPlayer && !it.isLose));
            Assert.Equal("start,forfeit", Buttons(v));
            Assert.Equal("Sora", v.firstRoundItem[0].LBL_NAME.text);
            Assert.StartsWith("QUARTER-FINAL: YOU vs ", v.LBL_STATUS.text);

            // quarter-final won: losers marked, the four winners move on in slot order
            TournamentManager.I.FinishRound();
            v = OpenBracket();
            var slots = TournamentManager.I.tournamentData.warriorList;
            // A warrior's currentRound counts the rounds won, so after the quarter-final a 0 means
            // beaten and a 1 means still in.
            Assert.Equal(slots.Select(s => s.currentRound == 0), v.firstRoundItem.Select(i => i.isLose));
            // Indexes come out in rising order, which is the order the second round must show. If
            // slots 0, 3, 4 and 7 won, its four places show those names in that sequence.
            var winners = Enumerable.Range(0, 8).Where(k => slots[k].currentRound >= 1).ToArray();
            Assert.Equal(winners.Select(k => v.firstRoundItem[k].LBL_NAME.text), v.secondRoundItem.Select(i => i.LBL_NAME.text));
            Assert.All(v.secondRoundItem, it => Assert.False(it.isLose || it.isUnknown));
            Assert.True(v.secondRoundItem[0].isPlayer);
            Assert.All(v.finalRoundItem.Append(v.championItem), it => Assert.True(it.isUnknown));

            // forfeit by keys asks first; NO (the default) keeps the bracket
            Press(Key.Right); Press(Key.Enter);
            Assert.Equal(TournamentView.FORFEIT_QUESTION, Assert.IsType<YesNoDialog>(DialogManager.CurrentDialog()).LBL_CONTENT.text);
            Press(Key.Enter); Step(30);
            Assert.Null(DialogManager.CurrentDialog());
            Assert.Equal("start,forfeit", Buttons(v));
            // YES ends it at once with a rival champion
            Press(Key.Enter);
            Press(Key.Left); Press(Key.Enter); Step(30);
            var t = TournamentManager.I.tournamentData;
            // Eight warriors need three rounds (8, 4, 2, 1), so 3 means that the tournament is
            // over.
            Assert.Equal(3, t.currentRound);
            Assert.Equal("new", Buttons(v));
            Assert.False(v.championItem.isUnknown || v.championItem.isPlayer);
            // The remaining rounds were decided too: one of the two finalists is marked as the
            // loser.
            Assert.Equal(1, v.finalRoundItem.Count(i => i.isLose));
            // The player had won the quarter-final, so the loss shows in the second round and not
            // in the first.
            Assert.True(v.secondRoundItem[0].isLose);
            Assert.StartsWith("TOURNAMENT FINISH: ", v.LBL_STATUS.text);
            Assert.Same(v.BTN_NEW_TOURNAMENT.GetComponent<Button>(), UISystem.focused);
        }

        [Fact]
        public void A_match_left_unfinished_is_lost_when_the_bracket_opens_after_a_restart()
        {
            Boot();
            TournamentManager.I.StartNewTournament(1);
            GameManager.I.gameMode = GAME_MODE.TOURNAMENT;
            GameManager.I.GoToFight();                    // marks the match, leaves for the fight
            Step(2);
            // Read from the store and not from the manager, because only what is stored can
            // outlive the reset on the next step.
            Assert.Contains("\"startedAMatch\":true", SecureStore.GetString(TournamentManager.TOURNAMENT_DATA));
            Engine.Reset();                               // killed during the fight

            Boot();
            var v = OpenBracket();
            var t = TournamentManager.I.tournamentData;
            // The tournament is over, the match flag is cleared so the loss is not counted again,
            // and the player in slot 0 is still at round 0, beaten in the first match.
            Assert.Equal((3, false, 0), (t.currentRound, t.startedAMatch, t.warriorList[0].currentRound));
            Assert.True(v.firstRoundItem[0].isLose && v.firstRoundItem[0].isPlayer);
            Assert.False(v.championItem.isPlayer || v.championItem.isUnknown);
            Assert.Equal("new", Buttons(v));
        }

        /// <summary>
        /// A valid record after one round. The pairs are neighbours in the list, and warriors 1, 4,
        /// 5 and 8 have won theirs. The text has no spaces because the edits below search for exact
        /// pieces of it.
        /// </summary>
        const string Good = "{\"currentRound\":1,\"warriorList\":[{\"warriorID\":1,\"currentRound\":1},{\"warriorID\":2,\"currentRound\":0},"
            + "{\"warriorID\":3,\"currentRound\":0},{\"warriorID\":4,\"currentRound\":1},{\"warriorID\":5,\"currentRound\":1},{\"warriorID\":6,\"currentRound\":0},"
            + "{\"warriorID\":7,\"currentRound\":0},{\"warriorID\":8,\"currentRound\":1}],\"startedAMatch\":false,\"difficult\":1}";

        /// <summary>
        /// Runs once per line of data. In the edited records, giving warrior 3 a win clashes with
        /// warrior 4 from the same pair, and giving warrior 6 two wins clashes with a tournament
        /// that has played only one round.
        /// </summary>
        [Theory]
        [InlineData(null)]                                                                     // the good record loads
        [InlineData("not json at all")]
        [InlineData("{\"currentRound\":1,\"warriorList\":[],\"startedAMatch\":false,\"difficult\":1}")]
        [InlineData("R:{\"currentRound\":7,")]                                                 // no such round
        [InlineData("R:{\"warriorID\":3,\"currentRound\":0}|{\"warriorID\":3,\"currentRound\":1}")]   // two winners of one pair
        [InlineData("R:{\"warriorID\":6,\"currentRound\":0}|{\"warriorID\":6,\"currentRound\":2}")]   // won a round not played yet
        [InlineData("R:{\"warriorID\":2,|{\"warriorID\":999,")]                                // unknown warrior
        [InlineData("R:\"startedAMatch\":false,\"difficult\":1|\"startedAMatch\":false,\"difficult\":9")]
        public void A_tampered_record_is_set_aside_and_the_bracket_offers_a_new_tournament(string bad)
        {
            // Null keeps the good record, a text starting with "R:" describes an edit of it, and
            // anything else is stored as it stands.
            string text = bad == null ? Good
                : bad.StartsWith("R:") ? Replace(Good, bad.Substring(2))
                : bad;
            // The store is opened and flushed by hand before Boot, so that the game finds the
            // record while starting.
            SecureStore.Open(DataDir.Ensure(dataDir));
            SecureStore.SetString(TournamentManager.TOURNAMENT_DATA, text);
            SecureStore.Flush();
            Boot();
            var v = OpenBracket();
            if (bad == null)
            {
                Assert.Equal("start,forfeit", Buttons(v));
                // The four winners of the played round fill the second round, which shows that the
                // record was really read.
                Assert.Equal(4, v.secondRoundItem.Count(i => !i.isUnknown));
                return;
            }
            Assert.Null(TournamentManager.I.tournamentData);
            Assert.Equal("new", Buttons(v));
            // The rejected text must be kept unchanged under a key of its own, not just deleted.
            Assert.Contains(SecureStore.Keys, k => k.StartsWith(TournamentManager.TOURNAMENT_DATA + ".corrupt-") && SecureStore.GetString(k) == text);
            Assert.IsType<MessageDialog>(DialogManager.CurrentDialog());        // told once, over the menu
        }

        /// <summary>
        /// With one part, the part replaces the opening currentRound field of the record. With two
        /// parts split by "|", the first is searched for and the second put in its place.
        /// </summary>
        static string Replace(string s, string spec)
        {
            var p = spec.Split('|');
            if (p.Length == 1) return s.Replace("{\"currentRound\":1,", p[0]);
            // A search text that no longer matches would leave the record valid and the case would
            // test nothing, so this fails early.
            Assert.Contains(p[0], s);
            return s.Replace(p[0], p[1]);
        }
    
        [Fact]
        public void A_claimed_round_and_its_reward_go_out_in_one_store_write()
        {
            Boot();
            TournamentManager.I.StartNewTournament(1);
            TournamentManager.I.UpdateMatchStarted();
            Step();
            // Counted after a full frame, so the write for starting the match is not mixed up with
            // the one under test.
            int flushes = SecureStore.FlushCount;
            // Both changes happen within one frame and the Step after them may write only once.
            // Separate writes could leave the money paid and the round not yet finished if the
            // game stopped between them.
            DataManager.I.AddMoney(500);                  // what the result screen's claim does
            TournamentManager.I.FinishRound();
            Step();
            Assert.Equal(flushes + 1, SecureStore.FlushCount);
            // The comma matters: in this format a warrior's currentRound is followed by a brace,
            // so only the tournament's own field matches.
            Assert.Contains("\"currentRound\":1,", SecureStore.GetString(TournamentManager.TOURNAMENT_DATA));
            Assert.Contains("\"money\":1000", SecureStore.GetString(DataManager.SAVE_GAME_DATA));
        }
    }
}
