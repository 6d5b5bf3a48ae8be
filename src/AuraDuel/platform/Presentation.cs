#nullable enable
using System;
using System.Collections.Generic;
using System.Numerics;

namespace AuraDuel.Platform
{
    /// <summary>
    /// Drawing between simulated states. The world steps at a fixed 45 Hz; a display refreshes at 60, 120
    /// or 144 Hz. Before each step the host calls <see cref="BeforeStep"/>, which remembers where every drawn
    /// node is; while the world pass draws, transform reads give the pose <see cref="alpha"/> of the way from
    /// that remembered state to the latest one. Nothing in the simulation sees it: it only changes what a
    /// renderer reads during the world pass, and only when the host turns it on.
    /// </summary>
    public static class Presentation
    {
        /// <summary>Drawing at the display's rate (the host sets it); off, every read is the latest state, as before.</summary>
        public static bool enabled;
        /// <summary>How far the display clock is from the previous state (0) to the latest (1).</summary>
        public static float alpha = 1f;
        /// <summary>A node that moved further than this in one step (a teleport, a reset) is drawn where it is.</summary>
        public const float SnapDistance = 140f;

        /// <summary>True while the world pass draws with interpolation.</summary>
        internal static bool drawing;
        /// <summary>Counts the steps remembered; a node's memory is good for the step it was taken before.</summary>
        internal static int step;

        static readonly List<Node> _tracked = new List<Node>(512);
        static Vector2 _camPos, _camShake;
        static float _camHalf;
        static int _camTag = -1;

        /// <summary>Remember the pose of everything drawn: call right before each simulation step.</summary>
        public static void BeforeStep()
        {
            if (!enabled) return;
            step++;
            int w = 0;
            for (int i = 0; i < _tracked.Count; i++)
            {
                var n = _tracked[i];
                if (n.destroyed) { n.presentationTracked = false; continue; }
                _tracked[w++] = n;
                n.Remember(step);
            }
            if (w < _tracked.Count) _tracked.RemoveRange(w, _tracked.Count - w);
            _camPos = Camera2D.rawPosition; _camShake = Camera2D.rawShake; _camHalf = Camera2D.rawHalfHeight;
            _camTag = step;
        }

        /// <summary>Brackets the world pass; the screen pass (text, gauges, menus) always draws the latest state.</summary>
        public static void BeginWorldPass() => drawing = enabled && alpha < 1f;
        public static void EndWorldPass() => drawing = false;

        internal static void Track(Node n) { n.presentationTracked = true; _tracked.Add(n); }

        /// <summary>The camera as drawn: between its two states, or where it is after a cut.</summary>
        internal static bool Camera(out Vector2 pos, out Vector2 shake, out float half)
        {
            pos = Camera2D.rawPosition; shake = Camera2D.rawShake; half = Camera2D.rawHalfHeight;
            if (!drawing || _camTag != step) return false;
            if (Vector2.DistanceSquared(_camPos, pos) > SnapDistance * SnapDistance || MathF.Abs(half - _camHalf) > 0.2f * half) return false;
            pos = Vector2.Lerp(_camPos, pos, alpha);
            shake = Vector2.Lerp(_camShake, shake, alpha);
            half = _camHalf + (half - _camHalf) * alpha;
            return true;
        }

        internal static float LerpAngle(float a, float b, float t)
        {
            float d = (b - a) % 360f;
            if (d > 180f) d -= 360f; else if (d < -180f) d += 360f;
            return a + d * t;
        }

        internal static void Reset()
        {
            for (int i = 0; i < _tracked.Count; i++) _tracked[i].presentationTracked = false;
            _tracked.Clear();
            drawing = false; alpha = 1f; _camTag = -1;
        }

        static Presentation() { Engine.OnReset(Reset); }
    }
}
