using System;
using System.Collections.Generic;

namespace AuraDuel.Art
{
    /// <summary>
    /// One key pose of the puppet. Angles in degrees; for limbs 0 points straight down and
    /// positive swings forward (towards the facing side). <c>lean</c> tilts the torso forward,
    /// <c>rot</c> tilts the whole body about the hips. <c>x</c>, <c>y</c> move the hips.
    /// Hands: 0 fist, 1 open palm. <c>face</c>: 0 calm, 1 shout, 2 hurt.
    /// <c>glow</c> whitens the puppet, <c>fade</c> makes it vanish (teleports).
    /// </summary>
    public struct Pose
    {
        public float x, y, rot, lean, head;
        public float fs, fe, bs, be;     // front / back arm: shoulder, elbow
        public float ft, fk, bt, bk;     // front / back leg: thigh, knee
        public float fh, bh;             // hand open amount
        public float face, glow, fade;

        public static Pose Lerp(in Pose a, in Pose b, float t)
        {
            Pose p;
            p.x = a.x + (b.x - a.x) * t; p.y = a.y + (b.y - a.y) * t; p.rot = a.rot + (b.rot - a.rot) * t;
            p.lean = a.lean + (b.lean - a.lean) * t; p.head = a.head + (b.head - a.head) * t;
            p.fs = a.fs + (b.fs - a.fs) * t; p.fe = a.fe + (b.fe - a.fe) * t;
            p.bs = a.bs + (b.bs - a.bs) * t; p.be = a.be + (b.be - a.be) * t;
            p.ft = a.ft + (b.ft - a.ft) * t; p.fk = a.fk + (b.fk - a.fk) * t;
            p.bt = a.bt + (b.bt - a.bt) * t; p.bk = a.bk + (b.bk - a.bk) * t;
            p.fh = a.fh + (b.fh - a.fh) * t; p.bh = a.bh + (b.bh - a.bh) * t;
            p.face = t < 0.5f ? a.face : b.face;
            p.glow = a.glow + (b.glow - a.glow) * t; p.fade = a.fade + (b.fade - a.fade) * t;
            return p;
        }
    }

    /// <summary>A short keyframed clip over normalised time [0, 1] (the animator state's length).</summary>
    public sealed class PoseClip
    {
        public readonly string name;
        public readonly bool loop;
        readonly float[] _times;
        readonly Pose[] _keys;

        public PoseClip(string name, bool loop, float[] times, Pose[] keys)
        {
            if (times.Length != keys.Length || keys.Length == 0) throw new ArgumentException("pose clip " + name + ": times and keys differ");
            this.name = name; this.loop = loop; _times = times; _keys = keys;
        }

        public int KeyCount => _keys.Length;

        /// <summary>The pose at normalised time <paramref name="t"/>; loops wrap, one-shots hold their ends.</summary>
        public void Sample(float t, out Pose pose)
        {
            int n = _keys.Length;
            if (n == 1) { pose = _keys[0]; return; }
            if (loop) { t -= MathF.Floor(t); }
            else if (t <= _times[0]) { pose = _keys[0]; return; }
            else if (t >= _times[n - 1]) { pose = _keys[n - 1]; return; }
            // loops blend the last key back into the first across the wrap
            if (loop && (t >= _times[n - 1] || t < _times[0]))
            {
                float span = 1f - _times[n - 1] + _times[0];
                float u = t >= _times[n - 1] ? t - _times[n - 1] : t + 1f - _times[n - 1];
                pose = Pose.Lerp(_keys[n - 1], _keys[0], Ease(span <= 0 ? 0 : u / span));
                return;
            }
            int i = 0;
            while (i < n - 2 && t >= _times[i + 1]) i++;
            float d = _times[i + 1] - _times[i];
            pose = Pose.Lerp(_keys[i], _keys[i + 1], Ease(d <= 0 ? 1 : (t - _times[i]) / d));
        }

        static float Ease(float u) => u * u * (3f - 2f * u);
    }
}
