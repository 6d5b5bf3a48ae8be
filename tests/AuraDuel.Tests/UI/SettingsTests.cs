/*
 * Drives the settings, controls and how-to-play dialogs and the main menu through simulated keys,
 * pad buttons and clicks, then checks both the stored values and where the focus ends up. The
 * constructor boots the game, and a test then opens a dialog, puts the focus on a button and sends
 * input. Settings, bindings and the focus are static state shared with the running game, so the
 * tests read results straight from them. One test resets the engine and boots again to show that
 * the values come back from the data folder.
 */
using AuraDuel.Core;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.Tests.Session;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.UI
{
    public class SettingsTests : BootTest
    {
        /// <summary>
        /// xUnit builds a new instance of the class for each test, so every test here starts from
        /// its own Boot.
        /// </summary>
        public SettingsTests() { Boot(); }

        /// <summary>
        /// Looked up anew at each use, so it follows dialogs as they open and close. Keep the
        /// result in a local when a test must go on talking to one dialog.
        /// </summary>
        static BaseDialog Top => DialogManager.CurrentDialog();

        /// <summary>
        /// The extra frame lets the UI run once with the new focus before a key arrives.
        /// </summary>
        void FocusOn(Button b) { UISystem.Focus(b); Step(); }

        [Fact]
        public void ControlAlpha_LeftAndRightSlide_AndStopAtTheEnds()
        {
            // Set before the dialog opens. One press moves the value by 0.25, so 0.5 leaves room
            // for exactly two presses to the right.
            DataManager.I.hubAlpha = 0.5f;
            DialogManager.Show(DialogIndex.SettingDialog);
            var d = (SettingDialog)Top;
            FocusOn(FindButton(d.node, "BTN_ALPHA"));
            Press(Key.Right);
            Assert.Equal(0.75f, DataManager.I.hubAlpha);
            // The first press goes from 0.75 to 1, and the second must change nothing.
            Press(Key.Right); Press(Key.Right);
            Assert.Equal(1f, DataManager.I.hubAlpha);               // a slider stops, it does not wrap
            Assert.Equal("CONTROL ALPHA: 1", d.LBL_ALPHA.text);
            Press(Key.Left);
            Assert.Equal(0.75f, DataManager.I.hubAlpha);
            Assert.Same(FindButton(d.node, "BTN_ALPHA"), UISystem.focused);   // the focus stayed on the slider
        }

        [Fact]
        public void EverySetting_ByKeyboardAlone_AppliesAtOnce_AndSurvivesARestart()
        {
            DialogManager.Show(DialogIndex.SettingDialog);
            var d = Top;
            // down the right-hand column with the keys only
            FocusOn(FindButton(d.node, "BTN_FULLSCREEN"));
            // Moving by keys pins the order of the column: BTN_SHAKE has to be three places below
            // BTN_FULLSCREEN. A button inserted between them breaks this test.
            Press(Key.Down); Press(Key.Down); Press(Key.Down);
            Assert.Same(FindButton(d.node, "BTN_SHAKE"), UISystem.focused);
            Press(Key.Left); Press(Key.Left);
            Assert.Equal(0.5f, Settings.shakeIntensity);
            // The block setting is reached by position, three places below BTN_SHAKE, and only the
            // blockToggle check proves that the focus landed there.
            Press(Key.Down); Press(Key.Down); Press(Key.Down);
            Press(Key.Enter);                                          // block: hold → toggle
            Assert.True(Settings.blockToggle);
            FocusOn(FindButton(d.node, "BTN_SOUND_VOL"));
            Press(Key.Left);
            // Compared to three decimals, because stepping a float need not give exactly 0.9.
            Assert.Equal(0.9f, Settings.soundVolume, 3);
            Assert.Equal(0.9f, AudioOutput.soundVolume, 3);            // the mixer has it already
            FocusOn(FindButton(d.node, "BTN_SHOW"));
            Press(Key.Right);
            Assert.Equal(ControlsShow.Always, Settings.controlsShow);
            FocusOn(FindButton(d.node, "BTN_WINDOW"));
            // Taken before the key press, so the later check asks only that the version grew, not
            // by how much.
            int v = Settings.windowVersion;
            Press(Key.Right);
            Assert.Equal(1, Settings.windowSize);
            Assert.True(Settings.windowVersion > v);                   // the window follows on the next frame

            // a restart: a new world reading the same data folder
            Engine.Reset();
            // No save is called by the test, so the changes above must have reached the data
            // folder by themselves for this second Boot to find them.
            Boot();
            Assert.Equal(0.5f, Settings.shakeIntensity);
            Assert.True(Settings.blockToggle);
            Assert.Equal(0.9f, Settings.soundVolume, 3);
            Assert.Equal(ControlsShow.Always, Settings.controlsShow);
            Assert.Equal(1, Settings.windowSize);
        }

        [Fact]
        public void Controls_RebindWithTheKeyboard_EscapeCancels_ResetRestores()
        {
            DialogManager.Show(DialogIndex.SettingDialog);
            // Opened through its button rather than DialogManager.Show, because the last check
            // needs an opener to give the focus back to.
            Click(FindButton(Top.node, "BTN_CONTROLS"));
            var c = Assert.IsType<ControlsDialog>(Top);
            FocusOn(c.SlotButton(InputAction.Attack, 0));
            Press(Key.Enter);
            Assert.True(c.capturing);
            // Escape has two meanings here: during a capture it only ends the capture, and with no
            // capture running, as at the end of this test, it closes the dialog.
            Press(Key.Escape);                                         // cancels the capture, not the screen
            Assert.False(c.capturing);
            Assert.Same(c, Top);
            Assert.Equal(Key.J, Bindings.KeyAt(InputAction.Attack, 0));

            // Works without focusing again, so the cancelled capture must have left the focus on
            // the slot.
            Press(Key.Enter);
            Press(Key.F);
            Assert.Equal(Key.F, Bindings.KeyAt(InputAction.Attack, 0));
            Assert.Contains("ATTACK now uses F", c.LBL_STATUS.text);
            Press(Key.Enter);
            // Attack holds F and dash holds L at this point. Giving L to attack hands F to dash,
            // so neither action loses its key.
            Press(Key.L);                                              // dash's key: the two swap
            Assert.Equal(Key.L, Bindings.KeyAt(InputAction.Attack, 0));
            Assert.Equal(Key.F, Bindings.KeyAt(InputAction.Dash, 0));

            Click(c.BTN_RESET);
            Assert.Equal(Key.J, Bindings.KeyAt(InputAction.Attack, 0));
            Press(Key.Escape);
            Assert.IsType<SettingDialog>(Top);
            Assert.Same(FindButton(Top.node, "BTN_CONTROLS"), UISystem.focused);   // back on the button that opened it
        }

        [Fact]
        public void Controls_RebindWithThePadAlone()
        {
            DialogManager.Show(DialogIndex.ControlsDialog);
            var c = (ControlsDialog)Top;
            FocusOn(c.BTN_TAB_PAD);
            // A pad press is a frame with the button down and a frame with it up. Without the
            // release, the next A would not be a new press.
            Input.SetPad(PadButton.A, true); Step(); Input.SetPad(PadButton.A, false); Step();
            Assert.True(c.padTab);
            FocusOn(c.SlotButton(InputAction.Charge, 1));
            Input.SetPad(PadButton.A, true); Step(); Input.SetPad(PadButton.A, false); Step();
            Assert.True(c.capturing);                                  // the A that started it is not taken
            Input.SetPad(PadButton.RStick, true); Step(); Input.SetPad(PadButton.RStick, false); Step();
            Assert.Equal(PadButton.RStick, Bindings.PadAt(InputAction.Charge, 1));
            // Checks that a pad rebind of the same action leaves its key binding alone.
            Assert.Equal(Key.U, Bindings.KeyAt(InputAction.Charge, 0));   // the keyboard is untouched
        }

        [Fact]
        public void HowToPlay_ShowsTheCurrentKeys_AndLeftRightTurnThePages()
        {
            // Changed before the dialog opens, so the F on the first page must come from the live
            // bindings and not from fixed text.
            Bindings.SetKey(InputAction.Attack, 0, Key.F);
            DialogManager.Show(DialogIndex.HowToPlayDialog);
            var d = (HowToPlayDialog)Top;
            var labels = new System.Collections.Generic.List<Label>();
            d.pages[0].GetComponentsInChildren(labels, true);
            Assert.Contains(labels, l => l.text == "F");
            Step();
            Press(Key.Right);
            Assert.Equal(1, d.currentIndex);
            // From page 1 the first press goes to page 0 and the second wraps round to the last
            // page, unlike the alpha slider, which stops at its ends.
            Press(Key.Left); Press(Key.Left);
            Assert.Equal(d.pages.Length - 1, d.currentIndex);
        }

        [Fact]
        public void BackFromAScreen_FocusReturnsToTheButtonThatOpenedIt()
        {
            var main = CurrentView;
            var training = FindButton(main.node, "BTN_TRAINING");
            FocusOn(training);
            Press(Key.Enter);
            // Leaving the main view is not enough: the switch can pass through no view or the
            // EmptyView, and stopping there would send Escape too early.
            StepUntil(() => CurrentView != null && CurrentView != main && CurrentView.viewID != ViewIndex.EmptyView, 300, "next screen");
            Step(60);                                                  // the curtain lifts
            Press(Key.Escape);
            StepUntil(() => CurrentView != null && CurrentView.viewID == ViewIndex.MainView, 300, "back to the menu");
            Step(60);
            // The button is searched for again in the view now on screen, so the test does not
            // depend on the menu keeping its old objects.
            Assert.Same(FindButton(CurrentView.node, "BTN_TRAINING"), UISystem.focused);
        }
    }
}
