/*
 * Compares the committed window icon with what IconArt paints now, and checks the painter's raw
 * pixels and PNG header at a small and a large size.
 */
using System;
using System.IO;
using AuraDuel.Art;
using Xunit;

namespace AuraDuel.Tests.Core
{
    public class IconTests
    {
        /// <summary>The window's icon is a committed file painted by IconArt; a change to one without the other shows here.</summary>
        [Fact]
        public void The_committed_window_icon_is_what_the_painter_paints()
        {
            var committed = File.ReadAllBytes(Path.Combine(GameOptionsTests.RepoRoot(), "src", "AuraDuel.Desktop", "Icon.bmp"));
            var painted = IconArt.Bmp(128);
            // Checked first so that a wrong size fails clearly and the loop below cannot run past
            // the shorter array.
            Assert.Equal(painted.Length, committed.Length);
            int worst = 0;
            for (int i = 0; i < painted.Length; i++) worst = Math.Max(worst, Math.Abs(painted[i] - committed[i]));
            // Each byte may differ by up to 3, so small rounding differences in painting do not
            // fail the test.
            Assert.True(worst <= 3, "Icon.bmp differs from IconArt by up to " + worst + "; regenerate it with --write-icons");
        }

        [Theory]
        [InlineData(16)]
        [InlineData(256)]
        public void The_badge_is_opaque_inside_and_clear_at_the_corners(int size)
        {
            var px = IconArt.Rgba(size);
            Assert.Equal(0, px[3]);                                             // top-left corner
            // Four bytes per pixel with alpha last: for size 16 the centre is (8 * 16 + 8) * 4 + 3
            // = 547.
            Assert.Equal(255, px[((size / 2) * size + size / 2) * 4 + 3]);      // centre
            var png = IconArt.Png(size);
            Assert.Equal(0x89, png[0]);
            Assert.Equal((byte)'P', png[1]);
        }
    }
}
