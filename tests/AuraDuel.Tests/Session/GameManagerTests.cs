/*
 * Checks GameManager in a fully booted game: how it picks opponents and bot levels, what it pays,
 * how it stores the difficulty, and how it moves between menu and fight. Tests set the mode and
 * fighter ids on the manager and call GoToFight or ClearToMenu. Some inspect the fields right
 * after the call, while others step frames until the scene and its loading cover have settled.
 * Random choices are repeated, and the set of results is compared.
 */
using System.Collections.Generic;
using System.Linq;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.Session
{
    public class GameManagerTests : BootTest
    {
        readonly GameManager gm;
        /// <summary>
        /// xUnit creates a new instance for each test, so each one boots afresh; the manager is
        /// fetched only after that boot.
        /// </summary>
        public GameManagerTests() { Boot(); gm = GameManager.I; }

        [Fact]
        public void Survival_queues_every_other_owned_warrior_in_random_order()
        {
            var owned = DataManager.I.saveData.unlockCharacter;
            owned.Clear();
            // With p1_id = 2 both entries of 2 must drop out, which leaves 1 and 3.
            owned.AddRange(new[] { 1, 2, 3, 2 });           // a duplicate of the player's own id too
            var firsts = new HashSet<int>();
            // If both orders are equally likely, 20 runs all giving the same one has a chance of
            // about 1 in 500,000.
            for (int run = 0; run < 20; run++)
            {
                gm.gameMode = GAME_MODE.SURVIVAL;
                gm.p1_id = 2;
                gm.GoToFight();
                // The first opponent is already taken out of the queue into p2_id, so both are
                // joined to see the full line-up.
                var all = new List<int> { gm.p2_id };
                all.AddRange(gm.enemyList);
                Assert.Equal(new[] { 1, 3 }, all.OrderBy(x => x));
                // Two opponents in total, one of them current, so one is left waiting.
                Assert.Single(gm.enemyList);
                Assert.Contains(gm.stage_id, ConfigDataManager.configStage.records.Select(r => r.id));
                Assert.Equal(LOAD_DIRECTION.MENU_TO_FIGHT, gm.loadDirection);
                firsts.Add(gm.p2_id);
            }
            Assert.Equal(2, firsts.Count);                    // both orders occur
        }

        [Fact]
        public void Versus_clears_the_queue_and_draws_a_bot_level_by_difficulty()
        {
            var levels = new Dictionary<GAME_DIFFICULT, HashSet<int>>();
            foreach (var d in new[] { GAME_DIFFICULT.EASY, GAME_DIFFICULT.NORMAL, GAME_DIFFICULT.HARD })
            {
                levels[d] = new HashSet<int>();
                gm.gameDifficult = d;
                for (int i = 0; i < 30; i++)
                {
                    // Puts an opponent in the queue each time, so the check after GoToFight shows
                    // that it was really emptied.
                    gm.AddEnemy(5);
                    gm.gameMode = GAME_MODE.VERSUS;
                    gm.GoToFight();
                    Assert.False(gm.HasEnemy());
                    // Collects the levels seen in 30 draws; EASY must give just 0, and the other
                    // two must each show both of their levels.
                    levels[d].Add(gm.botAILv);
                }
            }
            Assert.Equal(new[] { 0 }, levels[GAME_DIFFICULT.EASY]);
            Assert.Equal(new[] { 1, 2 }, levels[GAME_DIFFICULT.NORMAL].OrderBy(x => x));
            Assert.Equal(new[] { 2, 3 }, levels[GAME_DIFFICULT.HARD].OrderBy(x => x));
        }

        [Fact]
        public void Rewards_follow_the_tables()
        {
            // Pairs of defeated opponents and total money. The steps are 500, 1000 and 4000 and
            // then repeat: three wins give 5500, and a fourth adds 500 to make 6000.
            var cases = new[] { (0, 0), (1, 500), (2, 1500), (3, 5500), (4, 6000), (5, 7000), (6, 11000) };
            foreach (var (defeated, money) in cases) Assert.Equal(money, gm.GetSurvivalReward(defeated));
            // The cast makes a difficulty that is not among the three tested ones, and it pays 0.
            var versus = new[] { (GAME_DIFFICULT.EASY, 500), (GAME_DIFFICULT.NORMAL, 1000), (GAME_DIFFICULT.HARD, 2000), ((GAME_DIFFICULT)7, 0) };
            foreach (var (d, money) in versus) { gm.gameDifficult = d; Assert.Equal(money, gm.GetVersusReward()); }
        }

        [Fact]
        public void Difficulty_is_written_at_once_and_read_back_at_start_up()
        {
            gm.gameDifficult = GAME_DIFFICULT.HARD;
            // Read without stepping a frame, so the setter itself must have stored the value.
            Assert.Equal(2, Prefs.GetInt("GAME_DIFFICULT"));
            // Sets the field behind the property to another value, so HARD can come back only from
            // the stored setting.
            gm.gameDifficult_ = GAME_DIFFICULT.EASY;
            var run = gm.DoInitalize();
            // Runs the start-up routine to its end by hand, without waiting for engine frames.
            while (run.MoveNext()) { }
            Assert.Equal(GAME_DIFFICULT.HARD, gm.gameDifficult);
            Assert.Equal(ViewIndex.MainView, gm.defaultViewIndex);
            Assert.Equal(LOAD_DIRECTION.BOOT_TO_MENU, gm.loadDirection);
        }

        [Fact]
        public void Clear_to_menu_and_reset_new_match()
        {
            gm.AddEnemy(3);
            // Empties the opponent queue and also remembers which view the menu should open with.
            gm.ClearToMenu(ViewIndex.TournamentView);
            Assert.False(gm.HasEnemy());
            Assert.Equal(LOAD_DIRECTION.FIGHT_TO_MENU, gm.loadDirection);
            Assert.Equal(ViewIndex.TournamentView, gm.defaultViewIndex);
            gm.ResetNewMatch();
            Assert.Equal(LOAD_DIRECTION.FIGHT_RELOAD, gm.loadDirection);
            gm.gameMode = GAME_MODE.TRANING;
            Assert.True(gm.IsTrain);
        }

        [Fact]
        public void Only_the_main_menu_scene_switches_the_view()
        {
            // Starts from an empty view, so any switch made by a scene load would be visible.
            ViewManager.SwitchEmptyAndClear();
            Step(10);
            SceneManager.LoadSceneNow(SceneIndex.Battle);
            SceneManager.LoadSceneNow(SceneIndex.EmptyScene);
            Step(10);
            // Loading the battle and the empty scene left the view alone, even after ten frames.
            Assert.Equal(ViewIndex.EmptyView, ViewManager.I.currentViewIndex);
            gm.defaultViewIndex = ViewIndex.MainView;
            SceneManager.LoadSceneNow(SceneIndex.MainScene);
            // Checked without a step in between: the switch happens during the scene load itself.
            Assert.Equal(ViewIndex.MainView, ViewManager.I.currentViewIndex);
        }

        [Fact]
        public void Menu_to_fight_and_back_through_the_transit()
        {
            gm.gameMode = GAME_MODE.TRANING;
            gm.p1_id = 1; gm.p2_id = 2; gm.stage_id = 1;
            // Set before the fight to follow its life: it must last through the way in and be
            // cleared on the way out.
            gm.use_boost_item = true;
            gm.GoToFight();
            // The scene alone is not enough; the fight's loading cover must be gone before input
            // is sent.
            StepUntil(() => SceneManager.activeSceneIndex == SceneIndex.Battle && !GlobalGUI.I.loadFight.node.activeSelf, 300, "fight scene");
            Assert.True(gm.use_boost_item);                    // kept for the new fight
            Assert.False(UI2DManager.IsAlive);                 // the menu backdrop left with the menu scene
            Press(Key.Escape);                                  // the fight's pause dialog leads back
            Click(FindButton(DialogManager.CurrentDialog().node, "BTN_END"));
            // The default view has to be back as well, since the scene becomes active before the
            // cover leaves.
            StepUntil(() => SceneManager.activeSceneIndex == SceneIndex.MainScene && CurrentView is MainView
                            && !GlobalGUI.I.loadFight.node.activeSelf, 300, "menu again");
            Assert.False(gm.use_boost_item);
            // The return opens the main view as the bottom of the history, so it is not also
            // stacked.
            Assert.Empty(ViewManager.stackView.FindAll(v => v == ViewIndex.MainView));
        }

        [Fact]
        public void The_result_view_over_the_fight_leads_back_to_the_modes_view()
        {
            gm.gameMode = GAME_MODE.VERSUS;
            gm.p1_id = 1; gm.p2_id = 2; gm.stage_id = 1;
            gm.GoToFight();
            StepUntil(() => SceneManager.activeSceneIndex == SceneIndex.Battle && !GlobalGUI.I.loadFight.node.activeSelf, 300, "fight scene");
            // Opens the result view directly, so the test does not have to play the fight out.
            ViewManager.SwitchView(ViewIndex.EndBattleView);
            Step(5);
            var result = Assert.IsType<EndBattleView>(CurrentView);
            result.GoToMenu();
            // A versus fight returns to the screen where two warriors are chosen, not to the main
            // view.
            StepUntil(() => SceneManager.activeSceneIndex == SceneIndex.MainScene && CurrentView is ChooseTwoView
                            && !GlobalGUI.I.loadFight.node.activeSelf, 300, "versus selection again");
        }
    }
}
