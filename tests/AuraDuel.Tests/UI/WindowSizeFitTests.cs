using AuraDuel.Progress;
using AuraDuel.Tests.Session;
using Xunit;

namespace AuraDuel.Tests.UI
{
    /// <summary>The window-size row offers only sizes the screen can hold.</summary>
    public class WindowSizeFitTests : BootTest
    {
        public WindowSizeFitTests() { Boot(); }

        [Theory]
        [InlineData(1920, 1080, 0, +1, 1)]
        [InlineData(1920, 1080, 2, +1, 0)]     // 2560 x 1440 is skipped, round to the start
        [InlineData(1920, 1080, 0, -1, 2)]     // and backwards
        [InlineData(1280, 720, 0, +1, 0)]      // a small screen keeps the smallest size
        [InlineData(0, 0, 2, +1, 3)]           // screen unknown: every size
        public void AStepSkipsSizesLargerThanTheScreen(int sw, int sh, int from, int step, int expected)
        {
            var before = Settings.screenSize;
            try
            {
                Settings.screenSize = (0, 0);
                Settings.windowSize = from;
                Settings.screenSize = (sw, sh);
                Settings.windowSize += step;
                Assert.Equal(expected, Settings.windowSize);
            }
            finally { Settings.screenSize = before; }
        }

        [Fact]
        public void AStoredSizeTooLargeForTheScreen_OpensAtTheLargestThatFits()
        {
            var before = Settings.screenSize;
            try
            {
                Settings.screenSize = (0, 0);
                Settings.windowSize = 3;
                Settings.screenSize = (1700, 1000);
                Assert.Equal((1600, 900), Settings.FittedWindowSize());
                Assert.Equal(3, Settings.windowSize);      // the choice is kept for a larger screen
            }
            finally { Settings.screenSize = before; }
        }
    }
}
