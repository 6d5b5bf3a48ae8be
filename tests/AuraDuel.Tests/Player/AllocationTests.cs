/*
 * Asserts that a player update allocates no managed memory on the current thread once its input
 * has been held for 30 frames, which leaves state changes and first-use costs out of the
 * measurement.
 */
using System;
using AuraDuel.Fighter.Player;
using Xunit;
using static AuraDuel.Fighter.Player.VirtualControls;

namespace AuraDuel.Tests.Player
{
    public class AllocationTests : WorldTest
    {
        [Fact]
        public void PlayerFrames_DoNotAllocate_InSteadyStates()
        {
            var f = PlayerFixture.Fight(panel: true);
            var seq = new[] { Fight.Hold().WithStick(1, 0), Fight.Hold(CHARGE), Fight.Hold(BLOCK), Fight.Nothing, Fight.Hold().WithStick(0.5f, 1) };
            foreach (var s in seq)
            {
                f.Frames(30, s);
                long a = GC.GetAllocatedBytesForCurrentThread();
                // Input is injected before each update, and the player is updated directly, so the
                // rest of the fight's frame is not measured.
                for (int i = 0; i < 20; i++) { VirtualControls.Inject(s); f.player._Update(1f / 45f); }
                long used = GC.GetAllocatedBytesForCurrentThread() - a;
                Assert.True(used == 0, $"{f.Now}: {used} bytes in 20 frames");
            }
        }
    }
}
