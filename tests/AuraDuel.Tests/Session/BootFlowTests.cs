/*
 * Walks through the game's start and the first menu screens as a player would see them. Each test
 * boots through BootTest and then looks at the current view, dialogs, covers and log lines. Input
 * goes through Click and Press, and StepUntil waits for a view change to settle. The order in
 * which managers start is fixed here through GameBoot.trace.
 */
using System.Collections.Generic;
using AuraDuel.Core;
using AuraDuel.Platform;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.Session
{
    public class BootFlowTests : BootTest
    {
        [Fact]
        public void Boot_runs_the_managers_in_order_and_reaches_the_main_menu()
        {
            var lines = new List<string>();
            // The capture list is static, so it is detached again even when the boot times out.
            Log.captured = lines;
            try { Boot(); } finally { Log.captured = null; }
            // Compares the whole sequence, so an added, missing or moved start-up step fails here.
            Assert.Equal(new[] { "AudioManager", "ViewManager", "DialogManager", "ConfigDataManager", "DataManager",
                "GameManager", "TournamentManager", "ShowBackground" }, GameBoot.trace);
            Assert.Equal(45, Time.targetFrameRate);
            Assert.InRange(bootFrames, 30, 200);   // about 2.4 s of boot frames: the covers' fades, the loads and their waits
            Assert.Equal(SceneIndex.MainScene, SceneManager.activeSceneIndex);
            Assert.IsType<MainView>(CurrentView);
            // Exactly one such line: the ready message must not be logged again in later frames.
            Assert.Single(lines.FindAll(l => l == "main menu ready"));
            Assert.False(GlobalGUI.I.loadMenu.node.activeSelf);
            // managers live on the persistent node, not on stray "[@...]" nodes
            foreach (var r in Engine.Roots) Assert.False(r.name.StartsWith("[@"), r.name);
        }

        [Fact]
        public void A_reset_save_is_told_once_over_the_main_menu()
        {
            // Set after the BootTest constructor, which clears the notice, and before Boot, which
            // shows it.
            SecureStore.pendingNotice = "Your saved game could not be read, so a fresh one was started.";
            Boot();
            var d = Assert.IsType<MessageDialog>(DialogManager.CurrentDialog());
            Assert.Equal("Your saved game could not be read, so a fresh one was started.", d.msg.text);
            // Showing the message uses it up, so it does not come back.
            Assert.Null(SecureStore.pendingNotice);
        }

        [Fact]
        public void Mode_button_opens_its_view_then_back_and_the_quit_question()
        {
            Boot();
            var main = CurrentView;
            Click(FindButton(main.node, "BTN_SURVIVAL"));
            Assert.Equal(GAME_MODE.SURVIVAL, GameManager.I.gameMode);
            // Waits for the loading cover to go as well, because the view can already have changed
            // while the cover is still up.
            StepUntil(() => CurrentView is ChooseOneView && !GlobalGUI.I.loadUI.node.activeSelf, 200, "warrior selection");

            Press(Key.Escape);
            StepUntil(() => CurrentView is MainView && !GlobalGUI.I.loadUI.node.activeSelf, 200, "main view again");
            // Going back must not leave the main view in the history, or Escape could lead from
            // the menu to itself.
            Assert.Empty(ViewManager.stackView.FindAll(v => v == ViewIndex.MainView));

            Press(Key.Escape);
            var q = DialogManager.CurrentDialog() as YesNoDialog;
            Assert.NotNull(q);
            Assert.Equal("Do you want to quit game?", q.LBL_CONTENT.text);
            // Escape on the question answers no; Enter on "YES" quits
            Press(Key.Escape);
            // The dialog is closed within the two frames that Press steps.
            Assert.Null(DialogManager.CurrentDialog());
            // Closing the question with Escape must not count as consent to quit.
            Assert.False(AppQuit.Requested);
            Press(Key.Escape);
            // Fetched again, since the first question was closed and this Escape opened another.
            q = (YesNoDialog)DialogManager.CurrentDialog();
            Click(FindButton(q.node, "BTN_YES"));
            Assert.True(AppQuit.Requested);
        }
    }
}
