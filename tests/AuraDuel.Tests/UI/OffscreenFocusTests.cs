/*
 * Opens warrior selection from two mode buttons and checks that pressing Down past the last
 * warrior never focuses a stage card.
 */
using AuraDuel.Core;
using AuraDuel.Platform;
using AuraDuel.Tests.Session;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.UI
{
    /// <summary>The stage cards wait below the screen while warriors are picked; the keys must not reach them.</summary>
    public class OffscreenFocusTests : BootTest
    {
        [Theory]
        [InlineData("BTN_SURVIVAL")]
        [InlineData("BTN_VERSUS")]
        public void DownFromTheLastRowOfWarriors_StaysOnTheScreen(string mode)
        {
            Boot();
            Step(60);
            Click(FindButton(CurrentView.node, mode));
            StepUntil(() => CurrentView is ChooseView && !GlobalGUI.I.loadUI.node.activeSelf, 200, "selection");
            var v = (ChooseView)CurrentView;
            // Focus is put on the last card directly, and the second Down catches a focus that
            // would leave the list one press late. Focus must also not vanish, hence the null
            // check.
            UISystem.Focus(v.fighterList[v.fighterList.Count - 1].BTN_CHOOSE); Step();
            Press(Key.Down); Press(Key.Down);
            var f = UISystem.focused;
            Assert.NotNull(f);
            Assert.DoesNotContain(v.mapList, m => m.BTN_CHOOSE == f);
        }
    }
}
