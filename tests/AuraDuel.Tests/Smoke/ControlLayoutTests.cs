using System.Numerics;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Smoke
{
    public class ControlLayoutTests : WorldTest
    {
        const float Margin = 16f;

        /// <summary>Every on-screen button, with its ring, shadow and (for TRANS) the progress pie, keeps a
        /// margin from the screen edges, and no two touch areas overlap (a thumb would hit the wrong one).</summary>
        [Fact]
        public void Buttons_stay_inside_the_screen_and_apart()
        {
            var L = VirtualControls.Layout;
            for (int i = 0; i < L.Length; i++)
            {
                var b = L[i];
                float outer = b.radius + (b.name == VirtualControls.TRANSFORM ? 7f : 2f);
                Assert.True(b.center.X - outer >= Margin && b.center.X + outer <= Camera2D.VirtualWidth - Margin, b.name + " too near a side edge");
                Assert.True(b.center.Y - outer >= Margin && b.center.Y + outer + 4f <= Camera2D.VirtualHeight - Margin, b.name + " too near the top or bottom");
                for (int k = i + 1; k < L.Length; k++)
                {
                    float touch = (b.radius + L[k].radius) * 1.14f;   // a press counts within 1.14 radii
                    Assert.True(Vector2.Distance(b.center, L[k].center) >= touch, b.name + " and " + L[k].name + " overlap");
                }
            }
        }
    }
}
