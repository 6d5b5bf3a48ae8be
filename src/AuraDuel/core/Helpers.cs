/*
 * Small helpers for packed flags, vector rotation and node positions. They keep no state and
 * return new values, except SetX, which changes the node it is given.
 */
using System;
using System.Numerics;
using AuraDuel.Platform;

namespace AuraDuel.Core
{
    /// <summary>Bit flags packed in an int; positions wrap at 32.</summary>
    public static class BoolStoreHelper
    {
        public static int Set(int u, int position, bool newBitValue)
        {
            // Masking keeps the shift in 0 to 31: position 33 becomes 1, so it addresses the same
            // bit as position 1.
            int bit = 1 << (position & 31);
            return newBitValue ? (u | bit) : (u & ~bit);
        }

        public static bool Get(int u, int position) => (u & (1 << (position & 31))) != 0;
    }

    public static class Vector2Extensions
    {
        public const float DegToRad = 0.01745329238474369f;
        public static Vector2 RotateDegrees(this Vector2 v, float degrees) => RotateRadians(v, degrees * DegToRad);
        public static Vector2 RotateRadians(this Vector2 v, float radians)
        {
            // Turns the X axis toward the Y axis for positive angles: (1, 0) by 90 degrees gives
            // about (0, 1).
            float c = MathF.Cos(radians), s = MathF.Sin(radians);
            return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
        }
        public static Vector3 ToVector3(this Vector2 v, float z) => new Vector3(v.X, v.Y, z);
    }

    public static class Vector3Extensions
    {
        public const float DegToRad = Vector2Extensions.DegToRad;
        public static Vector3 RotateDegreesZ(this Vector3 v, float degrees) => RotateRadiansZ(v, degrees * DegToRad);
        public static Vector3 RotateRadiansZ(this Vector3 v, float radians)
        {
            float c = MathF.Cos(radians), s = MathF.Sin(radians);
            return new Vector3(c * v.X - s * v.Y, s * v.X + c * v.Y, v.Z);
        }
        public static Vector2 ToVector2XY(this Vector3 v) => new Vector2(v.X, v.Y);
    }

    public static class TransformExtensions
    {
        public static void SetX(this Node n, float x)
        {
            // The whole position is read, altered and assigned back, so the other components keep
            // their values.
            var p = n.position; p.X = x; n.position = p;
        }
    }
}
