/*
 * Drives the one-warrior and two-warrior selection views through menu buttons, clicks and keys,
 * from buying warriors to starting a fight or a bracket. Open boots and enters by a mode button,
 * while Again enters from a main menu that is already up, which the tests of remembered choices
 * need. Wallet and unlocked warriors are set directly in the save data to reach the case wanted.
 * Since views, managers and save data are shared within a test, its steps depend on the order they
 * run in.
 */
using System.Linq;
using AuraDuel.Ads;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.Tests.Session;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.UI
{
    /// <summary>The warrior and stage selection views, driven through the real menus.</summary>
    public class SelectionTests : BootTest
    {
        /// <summary>
        /// Boots first, so it is for the first entry only; going in a second time with the same
        /// state is done through Again.
        /// </summary>
        T Open<T>(string modeButton) where T : View
        {
            Boot();
            return Again<T>(modeButton);
        }

        /// <summary>From the main menu, once its cards have slid in, through a mode button.</summary>
        static T Again<T>(string modeButton) where T : View
        {
            Step(60);
            Click(FindButton(CurrentView.node, modeButton));
            // The type test alone could pass while the loading screen still covers the cards, so
            // its end is awaited too.
            StepUntil(() => CurrentView is T && !GlobalGUI.I.loadUI.node.activeSelf, 200, typeof(T).Name);
            return (T)CurrentView;
        }

        static bool Shows(Node n) => n.activeSelf;

        /// <summary>
        /// The for-sale marker is tested first, so a card showing both markers reads as "found"; a
        /// card with neither is "open".
        /// </summary>
        static string State(CharacterItem it) => Shows(it.OBJ_UNLOCK) ? "found" : Shows(it.OBJ_LOCKED) ? "locked" : "open";

        /// <summary>
        /// Gives null when no dialog is up or when the top one is not a message, so a purchase
        /// offer cannot pass for a message.
        /// </summary>
        static string TopMessage() => (DialogManager.CurrentDialog() as MessageDialog)?.msg.text;

        [Fact]
        public void Cards_follow_the_table_owned_then_one_for_sale_then_locked_and_buying_moves_the_sale_on()
        {
            var v = Open<ChooseTwoView>("BTN_VERSUS");
            var recs = ConfigDataManager.configWarrior.records;
            // every selectable warrior in table order; hidden forms never show
            Assert.Equal(recs.Count(r => r.show_on_choose), v.fighterList.Count);
            Assert.All(v.fighterList, it => Assert.True(recs[it.warrior_index].show_on_choose));
            // Sorting the indices changes nothing only if the cards already follow the table
            // order.
            Assert.Equal(v.fighterList.Select(i => i.warrior_index).OrderBy(i => i), v.fighterList.Select(i => i.warrior_index));

            // The first warrior not yet owned is the one for sale. All before it must be open and
            // all after it locked, so at most one card carries a price.
            int sale = v.fighterList.FindIndex(it => !DataManager.I.IsUnlockCharacter(recs[it.warrior_index].id));
            var forSale = recs[v.fighterList[sale].warrior_index];
            var next = recs[v.fighterList[sale + 1].warrior_index];
            Assert.Equal("found", State(v.fighterList[sale]));
            Assert.Equal(forSale.unlock_price.ToString(), v.fighterList[sale].LBL_UNLOCK_PRICE.text);
            Assert.All(v.fighterList.Take(sale), it => Assert.Equal("open", State(it)));
            Assert.All(v.fighterList.Skip(sale + 1), it => Assert.Equal("locked", State(it)));

            // a locked card only explains itself
            Click(v.fighterList[sale + 1].BTN_CHOOSE);
            // The message has to be closed before the next click, since a dialog left open would
            // still be on top.
            Assert.Equal(ChooseView.FIND_WARRIOR_MSG, TopMessage());
            Press(Key.Escape);

            // short of the price: the message, and no offer
            DataManager.I.saveData.money = forSale.unlock_price - 1;
            // The wallet is exactly 1 short here, the closest case that must still be refused.
            Click(v.fighterList[sale].BTN_CHOOSE);
            Assert.Equal(ChooseView.NOT_ENOUGH_MONEY, TopMessage());
            Press(Key.Escape);
            Assert.Null(DialogManager.CurrentDialog());

            // enough: the offer, cancelled changes nothing
            DataManager.I.saveData.money = forSale.unlock_price + 500;
            Click(v.fighterList[sale].BTN_CHOOSE);
            var offer = Assert.IsType<UnlockWarriorDialog>(DialogManager.CurrentDialog());
            Assert.Equal(forSale.unlock_price.ToString(), offer.LBL_PRICE.text);
            offer.OnCancel();
            // Opening and cancelling the offer must not touch the money or the ownership; only
            // OnUnlock does.
            Assert.Equal(forSale.unlock_price + 500, DataManager.I.money);
            Assert.False(DataManager.I.IsUnlockCharacter(forSale.id));

            Click(v.fighterList[sale].BTN_CHOOSE);
            ((UnlockWarriorDialog)DialogManager.CurrentDialog()).OnUnlock();
            // The wallet held the price plus 500, so 500 is left. The bought card opens and the
            // card after it becomes the one for sale, with its own price.
            Assert.Equal(500, DataManager.I.money);
            Assert.Equal(new[] { "open", "found" }, new[] { State(v.fighterList[sale]), State(v.fighterList[sale + 1]) });
            Assert.Equal(next.unlock_price.ToString(), v.fighterList[sale + 1].LBL_UNLOCK_PRICE.text);
            // the warrior chosen before the purchase is still marked, and only it
            Assert.Equal(new[] { v.currentP1 }, v.fighterList.Select((it, i) => (it, i)).Where(x => Shows(x.it.P1_MASK) || Shows(x.it.P2_MASK)).Select(x => x.i));
            // the wallet counts up to the new amount over a second
            Step(20);
            // After 20 frames the label is still on its way, and after 30 more it must have landed
            // on 500, although the wallet itself changed at once.
            Assert.NotEqual("500", v.LBL_MONEY.text);
            Step(30);
            Assert.Equal("500", v.LBL_MONEY.text);
        }

        [Fact]
        public void A_purchase_is_on_disk_with_both_halves_before_the_next_frame()
        {
            var v = Open<ChooseOneView>("BTN_SURVIVAL");
            var recs = ConfigDataManager.configWarrior.records;
            int sale = v.fighterList.FindIndex(it => !DataManager.I.IsUnlockCharacter(recs[it.warrior_index].id));
            var w = recs[v.fighterList[sale].warrior_index];
            // The 7 on top of the price gives the saved wallet a remainder that is easy to
            // recognise.
            DataManager.I.saveData.money = w.unlock_price + 7;
            Click(v.fighterList[sale].BTN_CHOOSE);
            var offer = (UnlockWarriorDialog)DialogManager.CurrentDialog();
            offer.OnUnlock();
            // what a process killed right now would find on the next start
            SecureStore.Open(dataDir);
            var saved = SaveJson.Read<GameSaveData>(SecureStore.GetString(DataManager.SAVE_GAME_DATA));
            // No frame is stepped between the purchase and this read, so both the reduced money
            // and the new warrior must have been written inside OnUnlock itself.
            Assert.Equal(7, saved.money);
            Assert.Contains(w.id, saved.unlockCharacter);
        }

        [Fact]
        public void Buying_refuses_a_short_wallet_and_never_charges_twice()
        {
            Boot();
            var dm = DataManager.I;
            dm.saveData.money = 100;
            // With 100 against a price of 1500 the purchase returns false and leaves both wallet
            // and ownership alone.
            Assert.False(dm.BuyCharacter(4, 1500));
            Assert.Equal(100, dm.money);
            Assert.False(dm.IsUnlockCharacter(4));
            dm.saveData.money = 2000;
            Assert.True(dm.BuyCharacter(4, 1500));
            // Buying an owned warrior again still returns true but charges nothing: 2000 less 1500
            // once leaves 500, and the id is stored a single time.
            Assert.True(dm.BuyCharacter(4, 1500));
            Assert.Equal(500, dm.money);
            Assert.Single(dm.saveData.unlockCharacter.FindAll(id => id == 4));
        }

        [Fact]
        public void Versus_walks_warrior_one_warrior_two_stage_and_back_again()
        {
            var v = Open<ChooseTwoView>("BTN_VERSUS");
            var gm = GameManager.I;
            var recs = ConfigDataManager.configWarrior.records;
            Assert.Equal("VERSUS", v.LBL_TITLE.text);
            // first visit: the first two listed warriors
            Assert.Equal(recs[v.fighterList[0].warrior_index].id, gm.p1_id);
            Assert.Equal(recs[v.fighterList[1].warrior_index].id, gm.p2_id);
            Assert.True(Shows(v.fighterList[0].P1_MASK));
            // The second warrior already has a default id, but its mark stays hidden until its own
            // step begins.
            Assert.False(Shows(v.fighterList[1].P2_MASK));

            // Enter on the chosen card goes on; the same warrior may face itself
            Press(Key.Enter);
            Assert.Equal(ChooseTwoView.ChooseStep.CHOOSE_P2, v.currentStep);
            // Only the mark of the step in hand is shown, so moving on swaps the first player's
            // mark for the second's.
            Assert.True(Shows(v.fighterList[1].P2_MASK) && !Shows(v.fighterList[0].P1_MASK));
            Click(v.fighterList[0].BTN_CHOOSE);
            Assert.Equal(gm.p1_id, gm.p2_id);
            v.OnDone();
            Assert.Equal(ChooseTwoView.ChooseStep.CHOOSE_MAP, v.currentStep);
            // The stage cards and the fight button need time to come in before they can be checked
            // and clicked.
            Step(30);
            Assert.True(v.BTN_START_FIGHT.activeSelf);
            Click(v.mapList[2].BTN_CHOOSE);
            Assert.True(v.mapList[2].CHOOOSED.activeSelf && !v.mapList[0].CHOOOSED.activeSelf);
            Assert.Equal(ChooseTwoView.ChooseStep.CHOOSE_MAP, v.currentStep);   // a first click only selects

            // back walks one step at a time, then leaves for the main menu
            Press(Key.Escape);
            // Each Escape undoes one step, from stage to second warrior to first warrior, and the
            // fight button goes as soon as the stage step is left.
            Assert.Equal(ChooseTwoView.ChooseStep.CHOOSE_P2, v.currentStep);
            Assert.False(v.BTN_START_FIGHT.activeSelf);
            Press(Key.Escape);
            Assert.Equal(ChooseTwoView.ChooseStep.CHOOSE_P1, v.currentStep);
            Press(Key.Escape);
            StepUntil(() => CurrentView is MainView, 200, "main menu");

            // coming back remembers the choices and the stage, and fights on the chosen stage
            Assert.Same(v, Again<ChooseTwoView>("BTN_VERSUS"));
            Assert.Equal(recs[v.fighterList[0].warrior_index].id, gm.p2_id);
            // Two confirmations, one for each warrior, lead to the stage step again without
            // choosing anything anew.
            v.OnDone(); v.OnDone();
            Step(30);
            Press(Key.Enter);                    // the fight button has the focus once the stages are in
            // Stage card 2 was clicked on the first visit and not since, so its id here proves
            // that the choice was kept.
            Assert.Equal(ConfigDataManager.configStage.records[2].id, gm.stage_id);
            Assert.Equal(LOAD_DIRECTION.MENU_TO_FIGHT, gm.loadDirection);
        }

        [Fact]
        public void Difficulty_cycles_and_is_stored_at_every_press()
        {
            var v = Open<ChooseTwoView>("BTN_TRAINING");
            Assert.Equal("TRANING", v.LBL_TITLE.text);
            var gm = GameManager.I;
            var start = gm.gameDifficult;
            var seen = new System.Collections.Generic.List<int>();
            // Three presses pass through three different levels and end on the starting one, which
            // the two checks after the loop confirm.
            for (int i = 0; i < 3; i++)
            {
                v.OnDifficult();
                // Read from the preferences straight after each press, so a level saved only on
                // leaving would fail; -1 would stand for nothing stored.
                seen.Add(Prefs.GetInt(GameManager.GAME_DIFFICULT_KEY, -1));
                Assert.Equal("DIFFICULT: " + gm.gameDifficult, v.LBL_DIFFICULT.text);
            }
            Assert.Equal(start, gm.gameDifficult);
            Assert.Equal(3, seen.Distinct().Count());
        }

        [Fact]
        public void Survival_boost_is_earned_by_a_finished_video_and_lost_on_leaving()
        {
            var v = Open<ChooseOneView>("BTN_SURVIVAL");
            Assert.Equal("SURVIVAL", v.LBL_TITLE.text);
            Assert.Equal("START CHALLENGES", v.LBL_START.text);
            Assert.True(v.BTN_BOOST.activeSelf);
            Assert.Equal(ChooseOneView.BOOST_OFFER, v.LBL_BOOST.text);
            // Earned before leaving so that the way out has something to clear: going back must
            // drop the boost, and the next visit must offer it afresh.
            v.OnUseBoost();                              // the headless advert finishes at once
            Assert.True(GameManager.I.use_boost_item);
            Assert.Equal(ChooseOneView.BOOST_DONE, v.LBL_BOOST.text);
            Press(Key.Escape);
            StepUntil(() => CurrentView is MainView, 200, "main menu");
            Assert.False(GameManager.I.use_boost_item);
            Again<ChooseOneView>("BTN_SURVIVAL");
            Assert.Equal(ChooseOneView.BOOST_OFFER, v.LBL_BOOST.text);

            // no video ready: no offer
            LocalAdService.videosAvailable = false;
            try
            {
                // Setup is called directly so that the view decides about the offer again now that
                // no video is ready. The static flag is put back afterwards for other tests.
                v.Setup(null);
                Assert.False(v.BTN_BOOST.activeSelf);
            }
            finally { LocalAdService.videosAvailable = true; }
        }

        [Fact]
        public void Survival_without_a_rival_says_so_instead_of_starting()
        {
            var v = Open<ChooseOneView>("BTN_SURVIVAL");
            var owned = DataManager.I.saveData.unlockCharacter;
            // Keeps only the first unlocked warrior, which leaves nobody else to meet, so OnDone
            // must show the message and not begin loading a fight.
            owned.RemoveRange(1, owned.Count - 1);
            v.OnDone();
            Assert.Equal(ChooseOneView.NO_RIVAL, TopMessage());
            Assert.NotEqual(LOAD_DIRECTION.MENU_TO_FIGHT, GameManager.I.loadDirection);
        }

        [Fact]
        public void Tournament_pick_starts_a_new_bracket_and_returns_to_it()
        {
            Boot();
            // The mode is set by hand because this test skips the main menu, and the selection
            // view takes its labels and its way back from it.
            GameManager.I.gameMode = GAME_MODE.TOURNAMENT;
            // The bracket is shown before the pick, following the path of a player who starts a
            // new tournament from there.
            ViewManager.SwitchView(ViewIndex.TournamentView);
            StepUntil(() => CurrentView != null && CurrentView.viewID == ViewIndex.TournamentView, 100, "bracket");
            ViewManager.SwitchView(ViewIndex.ChooseOneView);
            StepUntil(() => CurrentView is ChooseOneView && !GlobalGUI.I.loadUI.node.activeSelf, 200, "pick");
            var v = (ChooseOneView)CurrentView;
            Assert.Equal("START TOURNAMENT", v.LBL_START.text);
            Assert.False(v.BTN_BOOST.activeSelf);
            Click(v.fighterList[2].BTN_CHOOSE);
            // Noted before OnDone, so the new bracket is compared with the warrior picked by the
            // click and not with a later value.
            int picked = GameManager.I.p1_id;
            v.OnDone();
            StepUntil(() => CurrentView != null && CurrentView.viewID == ViewIndex.TournamentView && !GlobalGUI.I.loadUI.node.activeSelf, 200, "bracket again");
            Assert.Equal(picked, TournamentManager.I.GetPlayerWarriorID());
        }
    }
}
