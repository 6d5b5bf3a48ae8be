/*
 * Plays from the main menu into a tournament fight with scripted keys and checks what ending the
 * battle does after NO and after YES. Each script carries on from the screen the one before it
 * left, so the order of the three runs matters.
 */
using AuraDuel.Core;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.Tests.Session;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.UI
{
    /// <summary>END BATTLE in a tournament loses the bracket, so it asks; NO goes back to the pause menu.</summary>
    public class EndBattleConfirmTests : BootTest
    {
        public EndBattleConfirmTests() { Boot("--no-video-ads"); }

        void Run(string script)
        {
            KeyScript.Run(script);
            // The cap of 20000 steps turns a wait that never comes true into a failed assertion
            // naming the script step and the view.
            for (int i = 0; i < 20000 && KeyScript.running; i++) Engine.Step();
            Assert.False(KeyScript.running, "the script stopped at '" + KeyScript.currentStep + "' on " + CurrentView?.viewID);
        }

        [Fact]
        public void InATournament_EndBattleAsks_NoKeepsTheFight_YesEndsTheBracket()
        {
            Run("wait:main,down*2,enter,wait:tournament,enter,wait:chooseone,enter,wait:tournament,enter,wait:fight,escape,+20,down*2,enter,+20");
            var ask = Assert.IsType<YesNoDialog>(DialogManager.CurrentDialog());
            Assert.Equal(PauseDialog.END_TOURNAMENT_QUESTION, ask.LBL_CONTENT.text);
            Run("enter,+20");                                   // NO, the default
            Assert.IsType<PauseDialog>(DialogManager.CurrentDialog());
            Assert.True(IngameLogic.I.isSystemPause);
            // NO must leave the round below 3, because YES is recognised further down by the round
            // becoming exactly 3.
            Assert.True(TournamentManager.I.tournamentData.currentRound < 3);
            Run("enter,+20,left,enter,wait:tournament");        // END BATTLE again, YES
            Assert.Equal(3, TournamentManager.I.tournamentData.currentRound);
        }
    }
}
