/*
 * Drives the dialogs in a booted game: stacking and hiding, callbacks, settings, unlocking,
 * pausing, and the passing of keys, focus and clicks between dialogs and the view below. Each test
 * opens a dialog through DialogManager.Show, takes it from the top of the stack and calls its
 * button handlers directly, or sends input with Press and Click. Results are read from the
 * singletons the dialogs change, such as DataManager, GameManager and IngameLogic. Hooks like
 * Log.captured and PauseDialog.setBattleBGMVolume are static, so the tests set them back to null
 * in a finally block.
 */
using System.Collections.Generic;
using AuraDuel.Core;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.Tests.Session;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.UI
{
    public class DialogTests : BootTest
    {
        /// <summary>
        /// xUnit makes a new instance for every test, so each one begins with a fresh boot.
        /// </summary>
        public DialogTests() { Boot(); }

        /// <summary>
        /// Looks up the current dialog on every use, so its value changes after a Show or Hide;
        /// keep it in a local to refer to one dialog later. It is null when nothing is open.
        /// </summary>
        static BaseDialog Top => DialogManager.CurrentDialog();

        [Fact]
        public void Dialogs_stack_and_only_the_top_one_can_be_hidden()
        {
            DialogManager.Show(DialogIndex.MessageDialog, new MessageDialogParams("A"));
            var a = Top;
            DialogManager.Show(DialogIndex.SettingDialog);
            var b = Top;
            Assert.Equal(2, DialogManager.I.dialogStack.Count);

            var lines = new List<string>();
            Log.captured = lines;
            int ran = 0;
            // Dialog a lies under b, so the request is refused: three lines are logged, the
            // callback is dropped and the stack keeps both dialogs.
            try { DialogManager.HideAndRun(a, () => ran++); } finally { Log.captured = null; }
            Assert.Equal(new[] { "[DialogManager] Hide wrong dialog!!!", "Current dialog: SettingDialog", "Hide dialog: MessageDialog" }, lines);
            Assert.Equal(0, ran);
            Assert.Equal(2, DialogManager.I.dialogStack.Count);

            DialogManager.Hide(b);
            Assert.Same(a, Top);
            // Hiding the top dialog makes the one beneath it active again.
            Assert.True(a.node.activeInHierarchy);
            Assert.False(b.node.activeInHierarchy);
            DialogManager.Hide();
            Assert.Empty(DialogManager.I.dialogStack);
            DialogManager.Hide();                      // nothing open: nothing happens
        }

        [Fact]
        public void Unknown_template_is_logged_and_nothing_opens()
        {
            var lines = new List<string>();
            Log.captured = lines;
            // 42 matches no dialog template; Show must log that and return without throwing or
            // leaving a half-open entry on the stack.
            try { DialogManager.Show((DialogIndex)42); } finally { Log.captured = null; }
            Assert.Contains("dialog template not found 42", lines);
            Assert.Empty(DialogManager.I.dialogStack);
        }

        [Fact]
        public void Yes_no_callback_runs_after_the_dialog_is_put_away()
        {
            // Stores the stack size next to each answer. A 0 shows that the dialog was already
            // gone when the callback ran, so a callback is free to open another one.
            var answers = new List<(bool, int)>();
            DialogManager.Show(DialogIndex.YesNoDialog, new YesNoDialogParams("?", r => answers.Add((r, DialogManager.I.dialogStack.Count))));
            ((YesNoDialog)Top).OnYES();
            DialogManager.Show(DialogIndex.YesNoDialog, new YesNoDialogParams("?", r => answers.Add((r, DialogManager.I.dialogStack.Count))));
            ((YesNoDialog)Top).OnNO();
            Assert.Equal(new[] { (true, 0), (false, 0) }, answers);
        }

        [Fact]
        public void How_to_play_pages_wrap_both_ways()
        {
            DialogManager.Show(DialogIndex.HowToPlayDialog);
            var d = (HowToPlayDialog)Top;
            // With three pages or more, stepping back from page 0 lands somewhere other than
            // stepping forward would, so the wrap below can't be confused with a plain step.
            Assert.True(d.pages.Length >= 3);
            d.OnPrevious();
            Assert.Equal(d.pages.Length - 1, d.currentIndex);
            Assert.True(d.pages[d.pages.Length - 1].activeSelf);
            Assert.False(d.pages[0].activeSelf);
            d.OnNext();
            Assert.Equal(0, d.currentIndex);
            Assert.True(d.pages[0].activeSelf);
        }

        [Fact]
        public void Settings_toggle_and_cycle_the_control_alpha()
        {
            // Fixes the starting point of the cycle, which moves by 0.25 and returns to 0 after 1:
            // from 0.5 it gives 0.75, 1, 0 and 0.25.
            DataManager.I.hubAlpha = 0.5f;
            DialogManager.Show(DialogIndex.SettingDialog);
            var d = (SettingDialog)Top;
            var seen = new List<string>();
            for (int i = 0; i < 4; i++) { d.OnControlAlpha(); seen.Add(d.LBL_ALPHA.text); }
            Assert.Equal(new[] { "CONTROL ALPHA: 0.75", "CONTROL ALPHA: 1", "CONTROL ALPHA: 0", "CONTROL ALPHA: 0.25" }, seen);
            // Read before the toggle, so the test holds whichever way the setting stood; the label
            // must show the opposite of this value.
            bool sound = DataManager.I.IsSoundOn;
            d.OnSound();
            Assert.Equal(!sound, DataManager.I.IsSoundOn);
            Assert.Equal(sound ? "SOUND: OFF" : "SOUND: ON", d.LBL_SOUND.text);
            d.OnMusic();
            Assert.Equal(DataManager.I.IsMusicOn ? "MUSIC: ON" : "MUSIC: OFF", d.LBL_MUSIC.text);
        }

        [Fact]
        public void Unlock_cancelled_changes_nothing_and_unlock_pays_and_reports()
        {
            // Amounts are checked relative to the starting balance: adding 5000 and paying the
            // price of 1500 leaves 3500 more than before.
            int money = DataManager.I.money;
            DataManager.I.AddMoney(5000);
            var results = new List<bool>();
            DialogManager.Show(DialogIndex.UnlockWarriorDialog, new UnlockWarriorParams(4, results.Add));
            ((UnlockWarriorDialog)Top).OnCancel();
            Assert.Equal(money + 5000, DataManager.I.money);
            Assert.False(DataManager.I.IsUnlockCharacter(4));
            // Cancelling doesn't report false; the callback isn't run at all.
            Assert.Empty(results);

            DialogManager.Show(DialogIndex.UnlockWarriorDialog, new UnlockWarriorParams(4, results.Add));
            Assert.Equal("1500", ((UnlockWarriorDialog)Top).LBL_PRICE.text);
            ((UnlockWarriorDialog)Top).OnUnlock();
            Assert.Equal(money + 3500, DataManager.I.money);
            Assert.True(DataManager.I.IsUnlockCharacter(4));
            Assert.Equal(new[] { true }, results);
        }

        /// <summary>
        /// A bare IngameObject with no behaviour of its own, there only to show whether the pause
        /// reaches registered objects.
        /// </summary>
        sealed class Pausable : IngameObject { }

        [Fact]
        public void Pause_dialog_pauses_the_fight_and_resume_or_end_battle()
        {
            var obj = Node.Create("FIGHTER").AddComponent<Pausable>();
            IngameLogic.I.RegisterUpdateableObject(obj);
            var volumes = new List<float>();
            // Takes the place of the music control and records each volume it is given: 0.2 when
            // the dialog opens, 1 on resume.
            PauseDialog.setBattleBGMVolume = volumes.Add;
            try
            {
                DialogManager.Show(DialogIndex.PauseDialog);
                Assert.True(IngameLogic.I.isSystemPause);
                Assert.True(obj._isPause);
                ((PauseDialog)Top).OnResume();
                Assert.False(IngameLogic.I.isSystemPause);
                Assert.False(obj._isPause);
                Assert.Equal(new[] { 0.2f, 1f }, volumes);

                // Gives EndBattle something to act on: the versus mode decides that the menu
                // reopens on ChooseTwoView, and the added enemy must be cleared.
                GameManager.I.gameMode = GAME_MODE.VERSUS;
                GameManager.I.AddEnemy(3);
                DialogManager.Show(DialogIndex.PauseDialog);
                ((PauseDialog)Top).EndBattle();
                Assert.Null(Top);
                Assert.True(IngameLogic.I.isSystemPause);        // not resumed on the way out
                Assert.Equal(LOAD_DIRECTION.FIGHT_TO_MENU, GameManager.I.loadDirection);
                Assert.Equal(ViewIndex.ChooseTwoView, GameManager.I.defaultViewIndex);
                Assert.False(GameManager.I.HasEnemy());
                Assert.True(GlobalGUI.I.loadFight.node.activeSelf);   // the fight curtain is coming up
            }
            finally { PauseDialog.setBattleBGMVolume = null; }
        }

        [Fact]
        public void Escape_goes_to_the_top_dialog_first()
        {
            DialogManager.Show(DialogIndex.SettingDialog);
            DialogManager.Show(DialogIndex.HowToPlayDialog);
            // One press closes one dialog. If the key also reached the dialog below, both would be
            // gone after the first press.
            Press(Key.Escape);
            Assert.IsType<SettingDialog>(Top);
            Press(Key.Escape);
            Assert.Null(Top);
            Assert.Null(DialogManager.CurrentDialog());
        }

        [Fact]
        public void Focus_comes_back_to_the_menu_button_after_a_dialog()
        {
            var main = CurrentView;
            // Moves the focus off its starting place, so that getting BTN_VERSUS back later proves
            // it was remembered and not just reset.
            Press(Key.Down);
            var versus = FindButton(main.node, "BTN_VERSUS");
            Assert.Same(versus, UISystem.focused);
            DialogManager.Show(DialogIndex.SettingDialog);
            // Focus follows the change of dialog on the next frame, so a step is needed after
            // opening and again after closing.
            Step(1);
            Assert.Same(FindButton(Top.node, "BTN_SOUND"), UISystem.focused);
            Press(Key.Escape);
            Step(1);
            Assert.Same(versus, UISystem.focused);
            // The stick stays down for three frames but the focus moves by one button, from versus
            // to tournament; centring it afterwards ends the push.
            Input.SetPadStick(new System.Numerics.Vector2(0, -1)); Step(3);   // one push moves once
            Input.SetPadStick(System.Numerics.Vector2.Zero); Step(1);
            Assert.Same(FindButton(main.node, "BTN_TOURNAMENT"), UISystem.focused);
        }

        [Fact]
        public void A_dialog_blocks_clicks_on_the_view_below()
        {
            var main = (MainView)CurrentView;
            var survival = FindButton(main.node, "BTN_SURVIVAL");
            DialogManager.Show(DialogIndex.MessageDialog, new MessageDialogParams("hi"));
            var mode = GameManager.I.gameMode;
            // A mode the survival button wouldn't set, so a click that got through the dialog
            // would show as a change to SURVIVAL.
            GameManager.I.gameMode = GAME_MODE.MISSION;
            Click(survival);
            Assert.Equal(GAME_MODE.MISSION, GameManager.I.gameMode);
            Click(FindButton(Top.node, "BTN_OK"));
            Assert.Null(Top);
            // The same click works once the dialog is closed, which shows that the dialog had
            // blocked it and the button itself was fine.
            Click(survival);
            Assert.Equal(GAME_MODE.SURVIVAL, GameManager.I.gameMode);
        }
    }
}
