/*
 * Checks the outline that CapsuleShape builds for a limb: how many segments a half circle gets for
 * its size on screen, and where the points lie. The count is judged by Sag, worked out here
 * independently, which must stay under the permitted Sagitta with as few segments as possible. The
 * outline is then checked for its point count, for points on the end circles and for convexity,
 * with a disc as the special case when both ends meet.
 */
using System;
using System.Numerics;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Platform
{
    public class CapsuleShapeTests
    {
        /// <summary>
        /// Greatest gap between the arc and its chord when a half circle is cut into this many
        /// chords. Each spans π/half, so the middle lies r(1 − cos(π/(2·half))) inside; r = 2 with
        /// 2 chords gives about 0.59.
        /// </summary>
        static float Sag(float r, int half) => r * (1f - MathF.Cos(MathF.PI / (2f * half)));

        [Theory]
        [InlineData(0.1f)] [InlineData(0.7f)] [InlineData(2f)] [InlineData(6f)] [InlineData(15f)] [InlineData(40f)] [InlineData(400f)]
        public void HalfCircleGetsTheFewestSegmentsThatStayOnTheArc(float px)
        {
            int h = CapsuleShape.HalfFor(px);
            Assert.InRange(h, 2, CapsuleShape.MaxHalfOnScreen);
            // At the cap the gap may be larger, so it is tested only below the cap.
            if (h < CapsuleShape.MaxHalfOnScreen) Assert.True(Sag(px, h) <= CapsuleShape.Sagitta + 1e-4f, $"{px}px: {h} segments stray {Sag(px, h)}");
            // One segment fewer must break the limit; 2 is the floor, so there it is not asked.
            if (h > 2) Assert.True(Sag(px, h - 1) > CapsuleShape.Sagitta, $"{px}px: {h - 1} segments would do");
        }

        [Fact]
        public void HalfForSurvivesNonsenseSizes()
        {
            Assert.Equal(2, CapsuleShape.HalfFor(float.NaN));
            Assert.Equal(2, CapsuleShape.HalfFor(-3f));
            Assert.Equal(CapsuleShape.MaxHalfOnScreen, CapsuleShape.HalfFor(float.PositiveInfinity));
        }

        [Theory]
        [InlineData(0f, 0f, 10f, 0f, 3f, 2f, 8, 8)]      // the fixed count: what the fighters were always drawn with
        [InlineData(0f, 0f, 0f, 12f, 4f, 1f, 7, 2)]      // a tapering limb, each end by its own size
        [InlineData(5f, 5f, 5f, 5f, 2f, 3f, 3, 6)]       // ends that meet: a disc of the larger radius
        [InlineData(0f, 0f, 40f, 40f, 9f, 9f, 99, 1)]    // counts out of range are clamped
        public void OutlineIsConvexAndOnBothEndCircles(float ax, float ay, float bx, float by, float ra, float rb, int ha, int hb)
        {
            var a = new Vector2(ax, ay); var b = new Vector2(bx, by);
            var pts = new Vector2[CapsuleShape.MaxPoints];
            int n = CapsuleShape.Points(a, b, ra, rb, ha, hb, pts);
            bool disc = a == b;
            int hA = Math.Clamp(ha, 1, CapsuleShape.MaxHalf), hB = Math.Clamp(hb, 1, CapsuleShape.MaxHalf);
            // A half circle of h segments has h + 1 points, so 8 and 8 give 18. A disc closes on
            // itself and uses the larger count twice: 3 and 6 give 12.
            Assert.Equal(disc ? 2 * Math.Clamp(Math.Max(ha, hb), 2, CapsuleShape.MaxHalf) : hA + hB + 2, n);
            for (int i = 0; i < n; i++)
            {
                // Points 0 to hB lie on the circle round b, the rest on the one round a.
                float da = Vector2.Distance(pts[i], a) - ra, db = Vector2.Distance(pts[i], b) - rb;
                if (disc) Assert.Equal(MathF.Max(ra, rb), Vector2.Distance(pts[i], a), 3);
                else Assert.True(MathF.Abs(i <= hB ? db : da) < 1e-3f, $"point {i} is off its end circle");
            }
            // one turning direction all round: the polygon fills without a fold
            int sign = 0;
            for (int i = 0; i < n; i++)
            {
                var p = pts[i]; var q = pts[(i + 1) % n]; var r = pts[(i + 2) % n];
                float c = (q.X - p.X) * (r.Y - q.Y) - (q.Y - p.Y) * (r.X - q.X);
                // Nearly straight corners have no reliable sign and are passed over; the first
                // clear turn sets the direction for the rest.
                if (MathF.Abs(c) < 1e-4f) continue;
                if (sign == 0) sign = Math.Sign(c);
                Assert.Equal(sign, Math.Sign(c));
            }
        }
    }
}
