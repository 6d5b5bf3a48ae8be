/*
 * Checks TargetCover.Covers, which must say yes only when a rectangle, carried through a matrix
 * into pixels, contains the whole 100 by 50 target. A rotated rectangle is expected to be refused
 * even when it is far larger than the target, while flips and scalings are accepted.
 */
using System.Numerics;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Platform
{
    public class TargetCoverTests
    {
        // target 100 x 50 pixels
        public static TheoryData<string, Matrix3x2, RectF, bool> Cases => new()
        {
            { "exactly the target", Matrix3x2.Identity, new RectF(0, 0, 100, 50), true },
            { "larger on every side", Matrix3x2.Identity, new RectF(-5, -5, 110, 60), true },
            { "a row short", Matrix3x2.Identity, new RectF(0, 0, 100, 49), false },
            { "shifted right", Matrix3x2.Identity, new RectF(1, 0, 100, 50), false },
            { "scaled up from a quarter", Matrix3x2.CreateScale(2), new RectF(0, 0, 50, 25), true },
            { "y flipped, as the world is drawn", Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(0, 50), new RectF(0, 0, 100, 50), true },
            { "mirrored x", Matrix3x2.CreateScale(-1, 1) * Matrix3x2.CreateTranslation(100, 0), new RectF(0, 0, 100, 50), true },
            { "turned: corners alone cannot tell", Matrix3x2.CreateRotation(0.01f, new Vector2(50, 25)), new RectF(-500, -500, 1100, 1050), false },
        };

        /// <summary>
        /// RectF takes x, y, width and height, so the row shifted right spans 1 to 101 and leaves
        /// pixel column 0 bare.
        /// </summary>
        [Theory]
        [MemberData(nameof(Cases))]
        public void Covers_only_when_the_whole_target_is_inside(string name, Matrix3x2 toTarget, RectF rect, bool expected)
        {
            // The row's name is the failure message, which tells which case broke.
            Assert.True(TargetCover.Covers(toTarget, rect, 100, 50) == expected, name);
        }
    }
}
