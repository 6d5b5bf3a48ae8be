/*
 * Covers the battle result from the figures it shows to the money it saves and the view it leads
 * back to. Most tests use Result, which boots once, sets the outcome on a bare IngameManager and
 * opens the result view; its later calls in the same test reuse that manager. The retry and
 * survival-run tests start a real fight through FightScene.pending and force deaths to reach the
 * same view. Wallet checks compare against an amount read just before the claim, and restart
 * checks read the store again.
 */
using System.Linq;
using AuraDuel.Ads;
using AuraDuel.Core;
using AuraDuel.Fighter;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.Tests.Session;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.UI
{
    /// <summary>The battle result: what it shows and pays by mode and outcome, and where it leads.</summary>
    public class ResultViewTests : BootTest
    {
        /// <summary>
        /// Null until the first call of Result, which makes it double as the sign that the game has
        /// booted.
        /// </summary>
        IngameManager _im;

        /// <summary>The result view over a decided match (a bare director stands in for the fight).</summary>
        EndBattleView Result(GAME_MODE mode, bool won, int defeated = 0, GAME_DIFFICULT diff = GAME_DIFFICULT.EASY)
        {
            if (_im == null)
            {
                Boot();
                var n = Node.Create("Director");
                // Claims lead through scene changes, and the director has to outlive them for the
                // next Result call in the same test.
                Engine.DontDestroyOnLoad(n);
                _im = n.AddComponent<IngameManager>();
            }
            var gm = GameManager.I;
            gm.gameMode = mode;
            gm.gameDifficult = diff;
            // The outcome has to be in place before the switch, because the view takes its title,
            // price and buttons from it.
            _im._isEndFight = true; _im._isBlueWin = won; _im.enemyDefead_ = defeated;
            ViewManager.SwitchView(ViewIndex.EndBattleView);
            Step(6);   // a result already up walks out and in again
            // A null nextView means no switch is still under way, so the returned view is the one
            // that stays.
            StepUntil(() => CurrentView is EndBattleView && ViewManager.I.nextView == null, 20, "result");
            return (EndBattleView)CurrentView;
        }

        /// <summary>
        /// Joins the names of the visible buttons in this fixed order, so one string such as "CLAIM
        /// X2" checks both what is shown and what is hidden.
        /// </summary>
        static string Shown(EndBattleView v) => string.Join(" ",
            new[] { ("CLAIM", v.BTN_CLAIM), ("X2", v.BTN_CLAIM_X2), ("MENU", v.BTN_MENU), ("RETRY", v.BTN_RETRY), ("TOURNAMENT", v.BTN_TOURNAMENT) }
                .Where(b => b.Item2.activeSelf).Select(b => b.Item1));

        /// <summary>
        /// Survival pays by enemies beaten and versus by difficulty: 500, 1000 or 2000. Among these
        /// rows the double offer appears for the versus wins and the 1500 survival run, but not
        /// where the reward is 0, 5500 or 11500. A lost versus match offers the menu and a retry in
        /// place of a claim.
        /// </summary>
        [Theory]
        // mode, won, defeated, difficulty, title, reward, buttons
        [InlineData(GAME_MODE.SURVIVAL, false, 0, GAME_DIFFICULT.EASY, "BATTLE RESULT", 0, "CLAIM")]
        [InlineData(GAME_MODE.SURVIVAL, false, 2, GAME_DIFFICULT.EASY, "BATTLE RESULT", 1500, "CLAIM X2")]
        [InlineData(GAME_MODE.SURVIVAL, false, 3, GAME_DIFFICULT.HARD, "BATTLE RESULT", 5500, "CLAIM")]
        [InlineData(GAME_MODE.SURVIVAL, true, 6, GAME_DIFFICULT.EASY, "BATTLE RESULT", 11500, "CLAIM")]   // all seven beaten
        [InlineData(GAME_MODE.VERSUS, true, 0, GAME_DIFFICULT.EASY, "YOU WIN!", 500, "CLAIM X2")]
        [InlineData(GAME_MODE.VERSUS, true, 0, GAME_DIFFICULT.NORMAL, "YOU WIN!", 1000, "CLAIM X2")]
        [InlineData(GAME_MODE.VERSUS, true, 0, GAME_DIFFICULT.HARD, "YOU WIN!", 2000, "CLAIM X2")]
        [InlineData(GAME_MODE.TRANING, true, 0, GAME_DIFFICULT.HARD, "YOU WIN!", 0, "CLAIM")]
        [InlineData(GAME_MODE.VERSUS, false, 0, GAME_DIFFICULT.HARD, "DEFEATED!", 0, "MENU RETRY")]
        [InlineData(GAME_MODE.TOURNAMENT, false, 0, GAME_DIFFICULT.EASY, "TOURNAMENT FINISH", 0, "TOURNAMENT")]
        [InlineData(GAME_MODE.TOURNAMENT, true, 0, GAME_DIFFICULT.EASY, "YOU WIN!", 0, "CLAIM")]   // no bracket (a command-line fight)
        public void Shows_and_prices_each_outcome(GAME_MODE mode, bool won, int defeated, GAME_DIFFICULT diff, string title, int reward, string buttons)
        {
            var v = Result(mode, won, defeated, diff);
            Assert.Equal(title, v.LBL_TITLE.text);
            Assert.Equal(reward, (int)v.money);
            Assert.Equal(buttons, Shown(v));
            if (mode == GAME_MODE.SURVIVAL)
            {
                Assert.Equal("x" + reward, v.LBL_MONEY_2.text);
                // A won survival run also counts the last opponent, which the defeated tally
                // leaves out: 6 with a win shows 7, while 2 with a loss shows 2.
                Assert.Equal("DEFEAD ENEMY: " + (defeated + (won ? 1 : 0)), v.LBL_ENEMY_DEFEAD.text);
                Assert.True(v.REWARD_GROUP_2.activeSelf && !v.REWARD_GROUP.activeSelf && !v.OBJ_LOSE.activeSelf);
            }
            else if (won) Assert.True(v.REWARD_GROUP.activeSelf && v.LBL_MONEY.text == "x" + reward && !v.OBJ_LOSE.activeSelf);
            else
            {
                Assert.True(v.OBJ_LOSE.activeSelf && !v.REWARD_GROUP.activeSelf && !v.REWARD_GROUP_2.activeSelf);
                // The message is one of several taunts, so only membership in the list can be
                // checked.
                Assert.Contains(v.LBL_MSG.text, EndBattleView.Taunts);
            }
        }

        [Fact]
        public void A_tournament_win_without_a_bracket_claims_nothing_and_still_leaves()
        {
            var v = Result(GAME_MODE.TOURNAMENT, true);
            // Confirms that no bracket exists, so OnClaim has to cope with null tournament data
            // and still lead out.
            Assert.Null(TournamentManager.I.tournamentData);
            v.OnClaim();
            BackAt(ViewIndex.TournamentView);
        }

        [Fact]
        public void No_video_ready_means_no_double_offer()
        {
            LocalAdService.videosAvailable = false;
            // The flag is static and would leak into other tests, so it is restored even when the
            // assertion throws.
            try { Assert.Equal("CLAIM", Shown(Result(GAME_MODE.VERSUS, true))); }
            finally { LocalAdService.videosAvailable = true; }
        }

        /// <summary>
        /// The view can be current while the fight curtain still covers it, so both are waited for
        /// before a test goes on.
        /// </summary>
        void BackAt(ViewIndex view) =>
            StepUntil(() => CurrentView != null && CurrentView.viewID == view && !GlobalGUI.I.loadFight.node.activeSelf, 400, view.ToString());

        [Fact]
        public void Claims_pay_once_and_lead_back_to_the_modes_view()
        {
            var v = Result(GAME_MODE.VERSUS, true, 0, GAME_DIFFICULT.HARD);
            int start = DataManager.I.money;
            v.OnClaimX2();                       // the headless video finishes at once
            v.OnClaim();                         // a second press while the curtain rises
            // A hard versus win is worth 2000 and the video doubles it to 4000. The plain claim
            // after it must add nothing, or the wallet would show 6000.
            Assert.Equal(start + 4000, DataManager.I.money);
            Assert.Equal("x4000", v.LBL_MONEY.text);
            Assert.Equal(LOAD_DIRECTION.FIGHT_TO_MENU, GameManager.I.loadDirection);
            BackAt(ViewIndex.ChooseTwoView);

            v = Result(GAME_MODE.SURVIVAL, false, 0);
            start = DataManager.I.money;
            v.OnClaim();
            // A survival run with nobody beaten is worth 0, yet claiming still has to lead back to
            // the selection.
            Assert.Equal(start, DataManager.I.money);
            BackAt(ViewIndex.ChooseOneView);

            // a lost versus match pays nothing on the way back
            v = Result(GAME_MODE.VERSUS, false);
            start = DataManager.I.money;
            v.GoToMenu();
            Assert.Equal(start, DataManager.I.money);
            BackAt(ViewIndex.ChooseTwoView);
        }

        [Fact]
        public void A_won_final_pays_its_round_and_crowns_the_player_in_one_write()
        {
            // Only the boot matters here: the bracket needs its manager running before a
            // tournament can be started.
            Result(GAME_MODE.VERSUS, true);   // boots
            var t = TournamentManager.I;
            t.StartNewTournament(1);
            // Two finished rounds bring the bracket to its final, and the third match is then
            // marked as started but left unfinished for the claim to settle.
            for (int round = 0; round < 2; round++) { t.UpdateMatchStarted(); t.FinishRound(); }
            t.UpdateMatchStarted();
            Step(2);
            var v = Result(GAME_MODE.TOURNAMENT, true);
            Assert.Equal(2500, (int)v.money);
            int start = DataManager.I.money;
            // Read right before the claim, so a rise of exactly 1 proves that wallet and bracket
            // went out together and a restart cannot find one without the other.
            int flushes = SecureStore.FlushCount;
            v.OnClaim();
            Assert.Equal(flushes + 1, SecureStore.FlushCount);
            // what a restart would load, read before any further frame
            SecureStore.Open(dataDir);
            var saved = SaveJson.Read<GameSaveData>(SecureStore.GetString(DataManager.SAVE_GAME_DATA));
            var bracket = SaveJson.Read<TournamentData>(SecureStore.GetString(TournamentManager.TOURNAMENT_DATA));
            Assert.Equal(start + 2500, saved.money);
            // Rounds count from 0, so finishing the third one gives 3. The first entry in the
            // warrior list reaches 3 as well, which marks the player as champion.
            Assert.Equal(3, bracket.currentRound);
            Assert.False(bracket.startedAMatch);
            Assert.Equal(3, bracket.warriorList[0].currentRound);
            BackAt(ViewIndex.TournamentView);
        }

        [Fact]
        public void Retry_fights_the_same_match_again_without_the_boost_or_pay()
        {
            // The pending setup is placed before the start so that the game goes straight into
            // this fight without passing the menus.
            FightScene.pending = new FightSetup { p1 = 3, p2 = 1, stage = 2, mode = GAME_MODE.VERSUS };
            Bootstrap.Start(new GameOptions { dataDir = dataDir });
            StepUntil(() => IngameManager.IsAlive && IngameManager.I.isFightStarted, 3000, "fight started");
            var im = IngameManager.I;
            var blue = im.fighterList.First(f => f.team == TEAM.BLUE);
            // Health and state are both set by hand, which ends the match without playing it out.
            blue.HP = 0;
            blue.ChangeState(STATE_ID.DEAD);
            StepUntil(() => CurrentView is EndBattleView, 900, "the result");
            var v = (EndBattleView)CurrentView;
            Assert.Equal(EndBattleView.DEFEATED, v.LBL_TITLE.text);
            // Switched on only so that the check after the retry can see it being cleared.
            GameManager.I.use_boost_item = true;
            int money = DataManager.I.money;
            v.OnTryAgain();
            // The old manager may still be alive for some frames, so the wait asks for a different
            // instance whose fight has started.
            StepUntil(() => IngameManager.IsAlive && IngameManager.I != im && IngameManager.I.isFightStarted, 3000, "the fight again");
            var again = IngameManager.I;
            Assert.Equal(new[] { "SORA", "KAITO" }, again.fighterList.Select(f => f.fighterInfo.fighter_name).ToArray());
            Assert.Equal(2, GameManager.I.stage_id);
            Assert.False(GameManager.I.use_boost_item);
            Assert.Equal(money, DataManager.I.money);
        }
            [Fact]
        public void A_survival_run_is_tallied_paid_and_still_paid_after_a_restart()
        {
            // The run meets warrior 2 first, and the enemies list supplies warrior 3 as the one
            // that follows.
            FightScene.pending = new FightSetup { p1 = 1, p2 = 2, stage = 1, mode = GAME_MODE.SURVIVAL, enemies = new[] { 3 } };
            Bootstrap.Start(new GameOptions { dataDir = dataDir });
            StepUntil(() => IngameManager.IsAlive && IngameManager.I.isFightStarted, 3000, "fight started");
            var im = IngameManager.I;
            var first = im.fighterList.Last(f => f.team == TEAM.RED);
            first.HP = 0; first.ChangeState(STATE_ID.DEAD);
            // The beaten opponent must have left the list and the next one be ready before the
            // player falls, so that the tally stands at exactly 1.
            StepUntil(() => !im.fighterList.Contains(first) && im.fighterList.Last(f => f.team == TEAM.RED).readyFight, 2000, "next opponent");
            var blue = im.fighterList.First(f => f.team == TEAM.BLUE);
            blue.HP = 0; blue.ChangeState(STATE_ID.DEAD);
            StepUntil(() => CurrentView is EndBattleView, 900, "the result");
            var v = (EndBattleView)CurrentView;
            Assert.Equal("DEFEAD ENEMY: 1", v.LBL_ENEMY_DEFEAD.text);
            Assert.Equal("x500", v.LBL_MONEY_2.text);
            // One beaten enemy is worth 500. The sum is fixed before the claim and then compared
            // twice, once back in the menu and once after a restart.
            int paid = DataManager.I.money + 500;
            v.OnClaim();
            BackAt(ViewIndex.ChooseOneView);
            Assert.Equal(paid, DataManager.I.money);

            Engine.Reset();
            Boot();
            Assert.Equal(paid, DataManager.I.money);
        }
    }
}
