using System;
using System.Numerics;
using AuraDuel.Platform;

namespace AuraDuel.Skills
{
    /// <summary>The flight shared by blasts, balls and the arcing skills: a parabola from the start point to the
    /// target point (moving at most <c>speed × dt</c> along x per frame), then straight on along the last heading.</summary>
    public static class ArcFlight
    {
        /// <summary>Rotation about z (degrees) that points the x axis along <paramref name="forward"/>.</summary>
        public static float LookAt2D(Vector3 forward) => MathF.Atan2(forward.Y, forward.X) * 57.29578f;

        /// <summary>Height of the arc above the straight line at <paramref name="x"/>; h at the midpoint, 0 at both ends.</summary>
        public static float ArcY(float x, Vector3 start, Vector3 target, float h)
        {
            float d = target.X - start.X;
            float t = Math.Clamp((x - start.X) / d, 0f, 1f);
            return start.Y + (target.Y - start.Y) * t + (x - target.X) * ((x - start.X) * h) / (d * (d * -0.25f));
        }

        /// <summary>One frame of flight. Returns the new arrival flag; <paramref name="moveDirection"/> becomes the
        /// node's heading on arrival.</summary>
        public static bool Move(Node node, float dt, float speed, Vector3 start, Vector3 target, float arcHeight,
            bool isArrived, ref Vector3 moveDirection)
        {
            if (isArrived)
            {
                node.position += moveDirection * speed * dt;
                return true;
            }
            var cur = node.position;
            float step = speed * dt;
            float x = cur.X;
            float dx = target.X - x;
            x = MathF.Abs(dx) <= step ? target.X : x + MathF.Sign(dx) * step;
            float y = ArcY(x, start, target, arcHeight);
            var next = new Vector3(x, y, cur.Z);
            var fwd = next - cur;
            if (fwd.X != 0f || fwd.Y != 0f) node.rotation = LookAt2D(fwd);
            node.position = next;
            var left = new Vector2(next.X - target.X, next.Y - target.Y);
            if (left.LengthSquared() < 0.00001f * 0.00001f)
            {
                moveDirection = node.right;
                return true;
            }
            return false;
        }
    }
}
