/*
 * Moves the pointer with and without a remap notice and checks when keyboard mode ends.
 */
using System.Numerics;
using AuraDuel.Platform;
using AuraDuel.Tests.Session;
using Xunit;

namespace AuraDuel.Tests.UI
{
    /// <summary>F11 or a resize moves the picture under a still mouse: the menus must keep the keyboard focus.</summary>
    public class PointerRemapTests : BootTest
    {
        public PointerRemapTests() { Boot(); }

        void Pointer(float x, float y, bool remapped = false)
        {
            Input.SetPointer(new Vector2(x, y), false);
            if (remapped) Input.PointerRemapped();
            Step();
        }

        [Fact]
        public void AWindowJump_KeepsTheFocusShown_ARealMoveHidesIt()
        {
            // The repeated position settles the pointer, so no earlier movement is left to end
            // keyboard mode once it is switched on.
            Pointer(100, 100); Pointer(100, 100);
            UISystem.keyboardMode = true;
            Pointer(400, 300, remapped: true);
            Assert.True(UISystem.keyboardMode);
            // Staying at 400,300 after the remap is no movement, so the jump must not be noticed
            // one frame late either.
            Pointer(400, 300);
            Assert.True(UISystem.keyboardMode);
            Pointer(450, 350);
            Assert.False(UISystem.keyboardMode);
        }
    }
}
