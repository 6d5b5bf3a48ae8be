using AuraDuel.Core;
using AuraDuel.Platform;
using AuraDuel.Tests.Session;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.UI
{
    /// <summary>A fight rebuilds the menus with no history; stepping back to the main menu and in again must
    /// still find the card the player last used.</summary>
    public class MenuFocusAfterFightTests : BootTest
    {
        public MenuFocusAfterFightTests() { Boot("--no-video-ads"); }

        void Run(string script)
        {
            KeyScript.Run(script);
            for (int i = 0; i < 20000 && KeyScript.running; i++) Engine.Step();
            Assert.False(KeyScript.running, "the script stopped at '" + KeyScript.currentStep + "' on " + CurrentView?.viewID);
            Step(30);
        }

        [Fact]
        public void AfterEndingAVersusFight_TheMainMenuKeepsTheVersusCard_InAndOutAgain()
        {
            // into a versus fight, end it from the pause menu, back out to the main menu
            Run("wait:main,down,enter,wait:choosetwo,enter,enter,+30,enter,wait:fight,escape,+20,down*2,enter,wait:choosetwo,escape,escape,wait:main");
            Assert.Equal("BTN_VERSUS", UISystem.focused?.node.name);
            Run("enter,wait:choosetwo,escape,wait:main");
            Assert.Equal("BTN_VERSUS", UISystem.focused?.node.name);
        }
    }
}
