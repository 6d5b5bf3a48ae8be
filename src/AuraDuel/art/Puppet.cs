using System;
using System.Numerics;
using AuraDuel.Platform;

namespace AuraDuel.Art
{
    /// <summary>Body measures of a build, in world units (a fighter is about 70 tall).</summary>
    public struct Dims
    {
        public float thigh, shin, ankle, torso, neck, headR, upper, fore;
        public float hipHalf, waistHalf, chestHalf, upperR, foreR, thighR, shinR, fistR, footLen;

        public static Dims Of(WarriorLook l)
        {
            var d = new Dims
            {
                thigh = 15.5f, shin = 14.5f, ankle = 2, torso = 21, neck = 2.2f, headR = 7.6f, upper = 12, fore = 11,
                hipHalf = 6.8f, waistHalf = 6.0f, chestHalf = 9.4f, upperR = 3.5f, foreR = 2.9f, thighR = 4.5f, shinR = 3.4f,
                fistR = 3.4f, footLen = 6.6f,
            };
            // each build its own frame, not a resized copy of one body
            switch (l.build)
            {
                case Build.Normal:
                    // athletic: shoulders over a trim waist
                    d.chestHalf *= 1.08f; d.waistHalf *= 0.94f; d.upperR *= 1.05f;
                    break;
                case Build.Lean:
                    // wiry: narrow all over, long thin limbs, a small waist
                    d.hipHalf *= 0.86f; d.waistHalf *= 0.78f; d.chestHalf *= 0.86f; d.upperR *= 0.8f; d.foreR *= 0.84f;
                    d.thighR *= 0.82f; d.shinR *= 0.86f; d.fistR *= 0.88f; d.headR *= 0.96f;
                    d.thigh *= 1.05f; d.shin *= 1.05f; d.fore *= 1.04f;
                    break;
                case Build.Heavy:
                    // a barrel: huge chest and arms, thick waist, short legs, big fists
                    d.hipHalf *= 1.3f; d.waistHalf *= 1.38f; d.chestHalf *= 1.6f; d.upperR *= 1.6f; d.foreR *= 1.55f;
                    d.thighR *= 1.35f; d.shinR *= 1.3f; d.fistR *= 1.45f; d.torso *= 1.08f; d.thigh *= 0.92f; d.shin *= 0.9f;
                    d.upper *= 1.05f; d.headR *= 0.98f; d.footLen *= 1.12f; d.neck *= 0.6f;
                    break;
                case Build.Tall:
                    // long legs and a V: broad shoulders, a narrow waist
                    d.thigh *= 1.14f; d.shin *= 1.14f; d.torso *= 1.1f; d.upper *= 1.12f; d.fore *= 1.12f;
                    d.hipHalf *= 0.92f; d.waistHalf *= 0.84f; d.chestHalf *= 1.12f; d.upperR *= 0.96f; d.foreR *= 0.94f;
                    d.headR *= 0.96f; d.neck *= 1.2f;
                    break;
            }
            d.chestHalf *= l.shoulders; d.waistHalf *= l.waist; d.hipHalf *= l.waist;
            d.upperR *= l.limbs; d.foreR *= l.limbs; d.thighR *= l.limbs; d.shinR *= l.limbs; d.fistR *= l.limbs;
            d.headR *= l.headSize;
            float bulk = l.Bulk;
            if (bulk != 1f)
            {
                // a transformed body swells: thickness fully, height by half
                float hb = 1f + (bulk - 1f) * 0.5f;
                d.chestHalf *= bulk; d.upperR *= bulk; d.foreR *= bulk; d.thighR *= bulk; d.shinR *= bulk; d.fistR *= bulk;
                d.waistHalf *= 1f + (bulk - 1f) * 0.6f;
                d.thigh *= hb; d.shin *= hb; d.torso *= hb; d.upper *= hb; d.fore *= hb;
            }
            if (l.female) { d.waistHalf *= 0.86f; d.hipHalf *= 1.04f; d.chestHalf *= 0.95f; }
            if (l.height != 1f)
            {
                // lengths follow the height; thickness a little less, so a giant is broad, not just zoomed
                float h = l.height, w = 1f + (h - 1f) * 0.7f;
                d.thigh *= h; d.shin *= h; d.ankle *= h; d.torso *= h; d.neck *= h; d.upper *= h; d.fore *= h; d.footLen *= h;
                d.headR *= 1f + (h - 1f) * 0.5f;
                d.hipHalf *= w; d.waistHalf *= w; d.chestHalf *= w; d.upperR *= w; d.foreR *= w; d.thighR *= w; d.shinR *= w; d.fistR *= w;
            }
            return d;
        }
    }

    /// <summary>
    /// Draws one warrior form as a vector puppet: frame = pose index in <see cref="PoseLibrary"/>,
    /// time = normalised time in the clip. A white tint draws the full colours; any other tint draws
    /// the silhouette in that tint (after-images, shadows). The renderer's "_Outline" float switches
    /// on a rim in its "_Color" (the ki outline).
    /// </summary>
    public sealed class PuppetSource : ISpriteSource
    {
        public const string OutlineParam = "_Outline";
        public const string OutlineColorParam = "_OutlineColor";

        public readonly WarriorLook look;
        public readonly Dims dims;

        public PuppetSource(WarriorLook look) { this.look = look; dims = Dims.Of(look); }

        /// <summary>The light the warriors are drawn in away from a stage (declared first: it initialises the next).</summary>
        public static readonly Color MenuRimLight = new Color(1f, 0.93f, 0.8f, 0.8f);
        /// <summary>The back light of the stage being fought on (alpha 0: none, the ink line reads on bright stages).</summary>
        public static Color rimLight = MenuRimLight;
        const float RimWidth = 0.9f, RimLift = 0.4f;

        public void DrawFrame(IDrawContext ctx, int frame, float time, Color tint, SpriteRenderer renderer)
        {
            PoseLibrary.Get(frame).Sample(time, out var pose);
            DrawPose(ctx, in pose, tint, renderer);
        }

        public void DrawPose(IDrawContext ctx, in Pose pose, Color tint, SpriteRenderer renderer)
        {
            float alpha = tint.a * (1f - Clamp01(pose.fade));
            if (alpha <= 0.002f) return;
            var r = PuppetPainter.Shared;
            r.Begin(ctx, this, in pose);
            bool full = tint.r >= 0.999f && tint.g >= 0.999f && tint.b >= 0.999f;
            if (!full)
            {
                // a silhouette squashed flat onto the ground is a shadow: a soft pool the width of
                // the pose reads better than stacked translucent limbs
                var m = ctx.Transform;
                float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
                if (sy < sx * 0.5f) { r.Shadow(tint.WithAlpha(alpha)); return; }
                r.Paint(PuppetPainter.Mode.Silhouette, tint.WithAlpha(alpha), 0.6f);
                return;
            }
            if (renderer != null && renderer.GetFloat(OutlineParam) > 0f)
            {
                // lifted toward white: a deep ki colour (violet, navy) would sink into a night stage
                var c = renderer.GetColor(OutlineColorParam, look.aura);
                c = Color.Lerp(c, Color.White, 0.3f).WithAlpha(c.a);
                r.Paint(PuppetPainter.Mode.Silhouette, c.WithAlpha(c.a * alpha), 2.4f);
            }
            else if (rimLight.a > 0f)
            {
                // the stage's back light: a bright edge that lifts the ink line off dark scenery,
                // thicker on top where the light comes from
                var m = ctx.Transform;
                ctx.Transform = Matrix3x2.CreateTranslation(0f, RimLift) * m;
                r.Paint(PuppetPainter.Mode.Silhouette, rimLight.WithAlpha(rimLight.a * alpha), 1.15f + RimWidth);
                ctx.Transform = m;
            }
            r.alpha = alpha;
            float glow = look.BodyGlow;
            // a powered form is rimmed by its own ki, the base form by the stage's light
            var rimC = rimLight.a > 0f ? rimLight : new Color(1f, 1f, 1f, 0.6f);
            if (glow > 0f) rimC = Color.Lerp(rimC, Color.Lerp(look.aura, Color.White, 0.35f), Math.Min(1f, glow * 1.6f)).WithAlpha(Math.Max(rimC.a, 0.9f));
            r.rim = rimC;
            r.Paint(PuppetPainter.Mode.Full, Color.White, 1.15f);
            if (glow > 0f)
            {
                // light coming off the body
                var prev = ctx.Blend; ctx.Blend = BlendMode.Additive;
                r.BodyLight(look.aura.WithAlpha(0.32f * glow * alpha));
                ctx.Blend = prev;
            }
        }

        static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

        /// <summary>Draws the portrait bust of the idle pose (see <see cref="Portrait"/>).</summary>
        public void DrawBust(IDrawContext ctx, Color tint)
        {
            PoseLibrary.Get(PoseLibrary.IdleIndex).Sample(0.25f, out var pose);
            var r = PuppetPainter.Shared;
            r.Begin(ctx, this, in pose);
            r.alpha = tint.a;
            r.PaintBust(1.15f);
        }

        bool _portraitDone;
        Vector2 _portraitCenter;
        float _portraitHalf;

        /// <summary>
        /// The square that frames the idle pose's head with all its hair and the top of the shoulders
        /// (puppet units, y up): what a portrait badge shows. Measured once per form.
        /// </summary>
        public void Portrait(out Vector2 center, out float half)
        {
            if (!_portraitDone)
            {
                _portraitDone = true;
                PoseLibrary.Get(PoseLibrary.IdleIndex).Sample(0.25f, out var pose);
                var b = new BoundsContext();
                var r = PuppetPainter.Shared;
                r.Begin(b, this, in pose);
                var head = r.HeadCenter; float hr = dims.headR;
                b.Reset(head.Y - hr * 1.6f);
                r.alpha = 1f; r.rim = default;
                r.PaintBust(1.15f);
                float top = b.maxY + 1.5f, bottom = head.Y - hr * 1.6f;
                float x0 = MathF.Min(b.minX, head.X - hr * 1.3f), x1 = MathF.Max(b.maxX, head.X + hr * 1.3f);
                _portraitHalf = MathF.Max((top - bottom) * 0.5f, (x1 - x0) * 0.5f) + 1f;
                _portraitCenter = new Vector2((x0 + x1) * 0.5f, (top + bottom) * 0.5f);
            }
            center = _portraitCenter; half = _portraitHalf;
        }

        /// <summary>Measures what is drawn above a cut line (the portrait's bottom edge).</summary>
        sealed class BoundsContext : SilentDraw
        {
            public float minX, maxX, maxY; float _cut;
            public void Reset(float cut) { _cut = cut; minX = 1e9f; maxX = -1e9f; maxY = -1e9f; }
            void P(Vector2 p)
            {
                p = Vector2.Transform(p, Transform);
                if (p.Y < _cut) return;
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
            }
            public override void Polygon(ReadOnlySpan<Vector2> points, Color color) { foreach (var q in points) P(q); }
            public override void Triangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors) { foreach (var q in points) P(q); }
            public override void Circle(Vector2 center, float radius, Color color) { P(center); }
        }
    }

    /// <summary>Does the geometry and the painting; one shared instance with reused buffers,
    /// so drawing a puppet allocates nothing.</summary>
    internal sealed class PuppetPainter
    {
        public static readonly PuppetPainter Shared = new PuppetPainter();
        public enum Mode { Full, Silhouette }

        static readonly Color Ink = new Color(0.06f, 0.05f, 0.1f);
        static readonly Vector2 Light = Vector2.Normalize(new Vector2(0.5f, 0.85f));
        // the back light comes from behind and above
        static readonly Vector2 RimDir = Vector2.Normalize(new Vector2(-0.75f, 0.66f));
        Color _rim;
        /// <summary>Colour of the back-light crescent on limbs in the full paint (alpha 0: none).</summary>
        public Color rim;

        readonly Vector2[] _buf = new Vector2[64];
        readonly Vector2[] _buf2 = new Vector2[64];

        IDrawContext _ctx;
        WarriorLook _l;
        Dims _d;
        Pose _p;
        Mode _mode;
        Color _flat;
        float _hairScale = 1f;
        float _ow;
        public float alpha = 1f;

        // joints
        Vector2 _hip, _tDir, _tPerp, _neck, _head, _hUp, _hFwd;
        Vector2 _shF, _elF, _haF, _shB, _elB, _haB;
        Vector2 _hipF, _knF, _anF, _hipB, _knB, _anB;
        float _foreF, _foreB, _shinF, _shinB;

        public Vector2 HeadCenter => _head;

        public void Begin(IDrawContext ctx, PuppetSource src, in Pose p)
        {
            _ctx = ctx; _l = src.look; _d = src.dims; _p = p; alpha = 1f; _hairScale = _l.HairScale; _cover = false;
            var d = _d;
            float hipH = d.thigh + d.shin + d.ankle;
            _hip = new Vector2(p.x, hipH + p.y);
            float ta = p.lean + p.rot;
            _tDir = UpDir(ta);
            _tPerp = new Vector2(_tDir.Y, -_tDir.X);
            _neck = _hip + _tDir * d.torso;
            float ha = ta + p.head;
            _hUp = UpDir(ha);
            _hFwd = new Vector2(_hUp.Y, -_hUp.X);
            _head = _neck + _tDir * d.neck + _hUp * (d.headR * 0.92f) + _hFwd * 0.6f;

            _shF = _hip + _tDir * (d.torso - d.upperR * 0.9f) + _tPerp * 0.6f;
            _shB = _shF - _tPerp * 2.2f;
            float uaF = p.fs - p.rot, uaB = p.bs - p.rot;
            _foreF = uaF + p.fe; _foreB = uaB + p.be;
            _elF = _shF + DownDir(uaF) * d.upper; _haF = _elF + DownDir(_foreF) * d.fore;
            _elB = _shB + DownDir(uaB) * d.upper; _haB = _elB + DownDir(_foreB) * d.fore;

            _hipF = _hip + _tPerp * 1.4f; _hipB = _hip - _tPerp * 1.6f;
            float thF = p.ft - p.rot, thB = p.bt - p.rot;
            _shinF = thF - p.fk; _shinB = thB - p.bk;
            _knF = _hipF + DownDir(thF) * d.thigh; _anF = _knF + DownDir(_shinF) * d.shin;
            _knB = _hipB + DownDir(thB) * d.thigh; _anB = _knB + DownDir(_shinB) * d.shin;
        }

        /// <summary>A soft light over the chest and head (additive, set by the caller).</summary>
        public void BodyLight(Color c)
        {
            _ctx.Glow(_hip + _tDir * (_d.torso * 0.6f), _d.torso * 1.5f, c);
            _ctx.Glow(_head + _hUp * (_d.headR * 0.8f), _d.headR * 2.6f, c.WithAlpha(c.a * 0.8f));
        }

        /// <summary>A ground shadow under the pose: nested ellipses spanning its width.</summary>
        public void Shadow(Color c)
        {
            float x0 = MathF.Min(MathF.Min(_anF.X, _anB.X), MathF.Min(_haF.X, _haB.X));
            float x1 = MathF.Max(MathF.Max(_anF.X, _anB.X), MathF.Max(_haF.X, _haB.X));
            x0 = MathF.Min(x0, _head.X - _d.headR); x1 = MathF.Max(x1, _head.X + _d.headR);
            float cx = (x0 + x1) * 0.5f, hw = MathF.Max(14f, (x1 - x0) * 0.5f + 4f);
            for (int k = 0; k < 3; k++)
            {
                float f = 1f - k * 0.22f;
                Ellipse(new Vector2(cx, 0), hw * f, 26f * f, c.WithAlpha(c.a * 0.38f));
            }
        }

        void Ellipse(Vector2 c, float rx, float ry, Color col)
        {
            const int segs = 20;
            for (int i = 0; i < segs; i++)
            {
                float t = MathF.PI * 2f * i / segs;
                _cap[i] = new Vector2(c.X + MathF.Cos(t) * rx, c.Y + MathF.Sin(t) * ry);
            }
            _ctx.Polygon(new ReadOnlySpan<Vector2>(_cap, 0, segs), col);
        }

        static Vector2 UpDir(float deg) { float a = deg * (MathF.PI / 180f); return new Vector2(MathF.Sin(a), MathF.Cos(a)); }
        static Vector2 DownDir(float deg) { float a = deg * (MathF.PI / 180f); return new Vector2(MathF.Sin(a), -MathF.Cos(a)); }

        public void Paint(Mode mode, Color flat, float outlineWidth)
        {
            _mode = mode; _flat = flat; _ow = outlineWidth;
            _rim = mode == Mode.Full ? rim.WithAlpha(rim.a * alpha) : default;
            // only an opaque paint hides what is under it
            _cover = mode == Mode.Full && alpha >= 1f;
            if (_cover) { MeasureTorso(); MeasureLimbs(); }
            var l = _l;
            // back to front
            if (l.hairStyle == HairStyle.Long || l.hairStyle == HairStyle.Tied) BackHair();
            if (l.scarf) Scarf();
            _underTorso = _cover;
            Arm(_shB, _elB, _haB, _foreB, _p.bh, true);
            Leg(_hipB, _knB, _anB, _shinB, true);
            _underTorso = false;
            if (l.coatTail) CoatTail();
            Torso();
            Leg(_hipF, _knF, _anF, _shinF, false);
            Head();
            Arm(_shF, _elF, _haF, _foreF, _p.fh, false);
        }

        /// <summary>Head, hair and the top of the shoulders only: a portrait that fits a round badge.</summary>
        public void PaintBust(float outlineWidth)
        {
            _mode = Mode.Full; _flat = Color.White; _ow = outlineWidth; _rim = default;
            var l = _l; var d = _d;
            if (l.hairStyle == HairStyle.Long || l.hairStyle == HairStyle.Tied) BackHair();
            float t = d.torso, cut = t - d.headR * 0.75f;
            int n = 0;
            float sw = MathF.Min(d.chestHalf * 0.8f, d.headR * 1.25f);
            _buf[n++] = Tf(cut, -sw); _buf[n++] = Tf(cut, sw);
            _buf[n++] = Tf(t + 0.6f, d.chestHalf * 0.72f); _buf[n++] = Tf(t + 1.2f, 0); _buf[n++] = Tf(t + 0.6f, -d.chestHalf * 0.8f);
            Shape(n, l.gi, 1f);
            n = 0;
            var vc = l.sleeveless ? l.skin : l.gi2;
            _buf[n++] = Tf(t + 0.9f, d.chestHalf * 0.05f); _buf[n++] = Tf(t + 0.5f, d.chestHalf * 0.7f); _buf[n++] = Tf(cut + 1f, d.chestHalf * 0.3f);
            Fill(n, Tone(vc, 1f));
            Head();
        }

        // ---------------- colours ----------------
        Color Tone(Color c, float k)
        {
            if (_p.glow > 0) c = Color.Lerp(c, Color.White, Math.Min(1f, _p.glow));
            var o = new Color(c.r * k, c.g * k, c.b * k, alpha);
            if (k > 1f) o = new Color(Math.Min(1, c.r + (1 - c.r) * (k - 1)), Math.Min(1, c.g + (1 - c.g) * (k - 1)), Math.Min(1, c.b + (1 - c.b) * (k - 1)), alpha);
            return o;
        }
        Color InkC => new Color(Ink.r, Ink.g, Ink.b, alpha);

        // ---------------- parts ----------------
        // 0: ink and fill together; 1: ink only; 2: fill only. A limb inks all its segments
        // first and then fills them, so it reads as one piece without lines at its joints.
        int _pass;

        void Arm(Vector2 sh, Vector2 el, Vector2 ha, float foreAngle, float open, bool back)
        {
            if (_mode == Mode.Silhouette) { ArmParts(sh, el, ha, foreAngle, open, back); return; }
            _limb = back ? 0 : 3;
            _seg = _from[_limb]; _pass = 1; ArmParts(sh, el, ha, foreAngle, open, back);
            _seg = _from[_limb]; _pass = 2; ArmParts(sh, el, ha, foreAngle, open, back);
            _pass = 0; _limb = -1;
        }

        void Leg(Vector2 hip, Vector2 kn, Vector2 an, float shinAngle, bool back)
        {
            if (_mode == Mode.Silhouette) { LegParts(hip, kn, an, shinAngle, back); return; }
            _limb = back ? 1 : 2;
            _seg = _from[_limb]; _pass = 1; LegParts(hip, kn, an, shinAngle, back);
            _seg = _from[_limb]; _pass = 2; LegParts(hip, kn, an, shinAngle, back);
            _pass = 0; _limb = -1;
        }

        // ---------------- what later shapes hide ----------------
        // The limbs are measured (pass 3, drawing nowhere) before any is drawn, so each piece knows the opaque
        // ones drawn over it later: its limb's later fills, for its ink also every fill and later ink of the limb
        // (one colour), the inked outlines of the limbs drawn after it, the torso over the back limbs, the skull
        // over the neck. What they hide deep enough need not be drawn (the context decides by the depth on
        // screen); each piece only counts on later ones, so nothing relies on a piece that was itself left out.
        struct Seg { public Vector2 a, b, mid; public float ra, rb, reach; }
        // the limbs in drawing order: back arm, back leg, front leg, front arm; _from[k] is limb k's first piece
        const int Limbs = 4;
        readonly Seg[] _segs = new Seg[Limbs * 12];
        readonly int[] _from = new int[Limbs + 1];
        int _nrec, _seg, _limb = -1, _later = Limbs;
        bool _cover, _underTorso;
        readonly Vector2[] _chest = new Vector2[7], _chestN = new Vector2[7], _pelvis = new Vector2[4], _pelvisN = new Vector2[4];
        Vector2 _discC; float _discR;
        static readonly IDrawContext Nowhere = new NoDraw();
        sealed class NoDraw : SilentDraw { }

        void MeasureLimbs()
        {
            var ctx = _ctx; _ctx = Nowhere; _pass = 3; _nrec = 0;
            _from[0] = _nrec; ArmParts(_shB, _elB, _haB, _foreB, _p.bh, true);
            _from[1] = _nrec; LegParts(_hipB, _knB, _anB, _shinB, true);
            _from[2] = _nrec; LegParts(_hipF, _knF, _anF, _shinF, false);
            _from[3] = _nrec; ArmParts(_shF, _elF, _haF, _foreF, _p.fh, false);
            _from[4] = _nrec;
            _ctx = ctx; _pass = 0;
        }

        /// <summary>The torso's inked outlines, as Torso draws them.</summary>
        void MeasureTorso()
        {
            int n = PelvisPoints();
            Grown(n, _ow, _pelvis, _pelvisN);
            n = ChestPoints();
            Grown(n, _ow, _chest, _chestN);
        }

        void Grown(int n, float w, Vector2[] into, Vector2[] normals)
        {
            Grow(n, w, into);
            // inward normals, whichever way the outline winds
            float area2 = 0f;
            for (int i = 0; i < n; i++) { var p = into[i]; var q = into[i + 1 == n ? 0 : i + 1]; area2 += p.X * q.Y - q.X * p.Y; }
            float side = area2 > 0f ? 1f : -1f;
            for (int i = 0; i < n; i++)
            {
                var e = into[i + 1 == n ? 0 : i + 1] - into[i]; float len = e.Length();
                normals[i] = len > 1e-5f ? new Vector2(-e.Y, e.X) * (side / len) : default;
            }
        }

        /// <summary>How deep each end's half disc and whole disc, and the whole capsule, lie under later shapes.</summary>
        struct Depth { public float ha, hb, fa, fb, whole; }

        void Piece(Vector2 a, Vector2 b, float ra, float rb, Color c, in CapsuleCover cover)
        {
            if (cover.Any) _ctx.Capsule(a, b, ra, rb, c, in cover);
            else _ctx.Capsule(a, b, ra, rb, c);
        }

        static CapsuleCover Ends(in Depth d) => new CapsuleCover { a = d.ha, b = d.hb, whole = d.whole };

        /// <summary>
        /// A piece laid over the limb's fill, a shift of <paramref name="dir"/> (a share of the radius) off its axis
        /// and no wider than what the shift leaves: its discs lie inside the fill's and its whole inside the fill's
        /// whole, its half discs inside the fill's where the shift points beyond the end.
        /// </summary>
        static CapsuleCover Inlay(in Depth d, Vector2 a, Vector2 b, Vector2 dir)
        {
            var w = b - a;
            return new CapsuleCover
            {
                a = Vector2.Dot(dir, w) <= 0f ? d.ha : d.fa,
                b = Vector2.Dot(dir, w) >= 0f ? d.hb : d.fb,
                whole = d.whole,
            };
        }

        /// <summary>What hides the capsule of the limb being drawn (index <paramref name="seg"/> among the measured
        /// pieces, -1: none), as its ink (<paramref name="ink"/>) or as its fill.</summary>
        Depth CoverOf(Vector2 a, Vector2 b, float ra, float rb, int seg, bool ink)
        {
            var cov = default(Depth);
            var ab = b - a; float len = ab.Length();
            var w = len > 1e-3f ? ab / len : Vector2.UnitX;
            if (_limb >= 0)
                for (int j = _from[_limb]; j < _from[_limb + 1]; j++)
                {
                    if (j == seg) continue;
                    ref var s = ref _segs[j];
                    if (Apart(a, b, in s)) continue;
                    if (ink || j > seg) InCapsule(ref cov, a, b, ra, rb, w, s.a, s.b, s.ra, s.rb);
                    if (ink && j > seg) InCapsule(ref cov, a, b, ra, rb, w, s.a, s.b, s.ra + _ow, s.rb + _ow);
                }
            // the limbs still to come, whose fills lie inside their ink
            int later = _limb >= 0 ? _limb + 1 : _later;
            for (int j = _from[later]; j < _from[Limbs]; j++)
            {
                ref var s = ref _segs[j];
                if (Apart(a, b, in s)) continue;
                InCapsule(ref cov, a, b, ra, rb, w, s.a, s.b, s.ra + _ow, s.rb + _ow);
            }
            if (_underTorso)
            {
                InPolygon(ref cov, a, b, ra, rb, w, _chest, _chestN);
                InPolygon(ref cov, a, b, ra, rb, w, _pelvis, _pelvisN);
            }
            if (_discR > 0f) InCapsule(ref cov, a, b, ra, rb, w, _discC, _discC, _discR, _discR);
            if (len <= 1e-3f) cov.ha = cov.hb = cov.fa = cov.fb = 0f;      // a disc has no ends
            return cov;
        }

        // a hidden end lies inside the piece, so within its circle
        static bool Apart(Vector2 a, Vector2 b, in Seg s)
        {
            float r2 = s.reach * s.reach;
            return Vector2.DistanceSquared(a, s.mid) > r2 && Vector2.DistanceSquared(b, s.mid) > r2;
        }

        /// <summary>Depths inside the capsule (p0, p1, R0, R1), through the disc it holds nearest each end.</summary>
        static void InCapsule(ref Depth cov, Vector2 a, Vector2 b, float ra, float rb, Vector2 w, Vector2 p0, Vector2 p1, float r0, float r1)
        {
            Near(a, p0, p1, r0, r1, out var pa, out float Ra);
            Near(b, p0, p1, r0, r1, out var pb, out float Rb);
            float fa = InDisc(ref cov.ha, a, ra, -w, pa, Ra), fb = InDisc(ref cov.hb, b, rb, w, pb, Rb);
            cov.fa = MathF.Max(cov.fa, fa); cov.fb = MathF.Max(cov.fb, fb);
            cov.whole = MathF.Max(cov.whole, MathF.Min(fa, fb));
        }

        /// <summary>Depth of the disc (c, r) inside the disc (p, R), 0 if it sticks out; takes the depth of its half
        /// beyond the centre toward w (R less that half's farthest point) into <paramref name="half"/>.</summary>
        static float InDisc(ref float half, Vector2 c, float r, Vector2 w, Vector2 p, float R)
        {
            if (r >= R) return 0f;
            var v = c - p; float d2 = v.LengthSquared();
            if (d2 >= R * R) return 0f;
            float d = MathF.Sqrt(d2);
            float far = Vector2.Dot(v, w) >= 0f ? d + r : MathF.Sqrt(d2 + r * r + 2f * r * MathF.Abs(v.X * w.Y - v.Y * w.X));
            half = MathF.Max(half, R - far);
            return MathF.Max(0f, R - d - r);
        }

        // the capsule holds every disc between its ends' (centre and radius in step): the one across from c
        static void Near(Vector2 c, Vector2 p0, Vector2 p1, float r0, float r1, out Vector2 p, out float R)
        {
            var d = p1 - p0; float dd = d.LengthSquared();
            float t = dd > 1e-8f ? Math.Clamp(Vector2.Dot(c - p0, d) / dd, 0f, 1f) : 0f;
            p = p0 + d * t; R = r0 + (r1 - r0) * t;
        }

        static void InPolygon(ref Depth cov, Vector2 a, Vector2 b, float ra, float rb, Vector2 w, Vector2[] pts, Vector2[] nrm)
        {
            float ha = float.MaxValue, hb = float.MaxValue, fa = float.MaxValue, fb = float.MaxValue;
            for (int i = 0; i < pts.Length; i++)
            {
                var n = nrm[i];
                if (n == default) continue;
                float da = Vector2.Dot(a - pts[i], n), db = Vector2.Dot(b - pts[i], n);
                fa = MathF.Min(fa, da - ra); fb = MathF.Min(fb, db - rb);
                // the half disc reaches r against an edge it faces, else only its diameter's end
                float wn = Vector2.Dot(w, n), across = MathF.Abs(w.X * n.Y - w.Y * n.X);
                ha = MathF.Min(ha, da - (wn >= 0f ? ra : ra * across));
                hb = MathF.Min(hb, db - (wn <= 0f ? rb : rb * across));
            }
            cov.ha = MathF.Max(cov.ha, ha); cov.hb = MathF.Max(cov.hb, hb);
            cov.fa = MathF.Max(cov.fa, fa); cov.fb = MathF.Max(cov.fb, fb);
            cov.whole = MathF.Max(cov.whole, MathF.Min(fa, fb));
        }

        void ArmParts(Vector2 sh, Vector2 el, Vector2 ha, float foreAngle, float open, bool back)
        {
            var d = _d; var l = _l;
            if (_mode == Mode.Silhouette)
            {
                // fewer, longer pieces: translucent copies show every overlap
                var dir = DownDir(foreAngle);
                Limb(sh, el, d.upperR, d.foreR * 1.05f, l.skin, 1f);
                Limb(el, ha + dir * (d.fistR * 0.6f), d.foreR, d.fistR, l.skin, 1f);
                return;
            }
            float k = back ? 0.78f : 1f;
            var sleeve = l.sleeveless ? l.skin : l.gi;
            Limb(sh, el, d.upperR, d.foreR * 1.05f, sleeve, k);
            Limb(el, ha, d.foreR, d.foreR * 0.9f, l.skin, k);
            if (!l.sleeveless)
            {
                // the sleeve ends in a cuff of the trim colour
                var ud = Vector2.Normalize(el - sh);
                Limb(el - ud * (d.upper * 0.2f), el, d.foreR * 1.18f, d.foreR * 1.14f, l.Trim, k);
            }
            // wristband
            var fd = DownDir(foreAngle);
            Limb(ha - fd * (d.fore * 0.32f), ha - fd * (d.fore * 0.05f), d.foreR * 1.12f, d.foreR * 1.1f, l.wrist, k);
            if (open > 0.5f)
            {
                Limb(ha, ha + fd * (d.fistR * 1.25f), d.fistR * 0.8f, d.fistR * 0.62f, l.skin, k);
            }
            else
            {
                // a fist: a squared block along the forearm, knuckles forward, a thumb across
                var fc = ha + fd * (d.fistR * 0.35f);
                Limb(fc - fd * (d.fistR * 0.2f), fc + fd * (d.fistR * 0.55f), d.fistR * 0.95f, d.fistR * 0.88f, l.skin, k);
                // on the fill only: inked first, the fist's fill would cover them
                if (_mode == Mode.Full && _pass != 1)
                {
                    var side = new Vector2(fd.Y, -fd.X);
                    var kn = fc + fd * (d.fistR * 0.55f);
                    FillCapsuleRaw(kn - side * (d.fistR * 0.55f), kn + side * (d.fistR * 0.55f), d.fistR * 0.16f, d.fistR * 0.16f, Tone(l.skin, 0.6f * k));
                    FillCapsuleRaw(fc - fd * (d.fistR * 0.1f) + side * (d.fistR * 0.45f), fc + fd * (d.fistR * 0.3f) + side * (d.fistR * 0.2f),
                        d.fistR * 0.3f, d.fistR * 0.26f, Tone(l.skin, 0.9f * k));
                }
            }
            if (!back && l.shoulderPads) Ball(sh + _tDir * (d.upperR * 0.55f), d.upperR * 1.05f, l.belt, k);
            if (back && l.shoulderPads) Ball(sh + _tDir * (d.upperR * 0.55f), d.upperR, l.belt, k);
        }

        void LegParts(Vector2 hip, Vector2 kn, Vector2 an, float shinAngle, bool back)
        {
            var d = _d; var l = _l;
            float k = back ? 0.78f : 1f;
            if (_mode == Mode.Silhouette)
            {
                var f = DownDir(shinAngle + 90f);
                Limb(hip, kn, d.thighR, d.shinR * 1.1f, l.pants, 1f);
                Limb(kn, an, d.shinR * 1.1f, d.shinR * 1.05f, l.pants, 1f);
                Limb(an, an + f * (d.footLen * 0.75f), d.shinR * 0.9f, d.shinR * 0.7f, l.boots, 1f);
                return;
            }
            Limb(hip, kn, d.thighR, d.shinR * 1.1f, l.pants, k);
            var sd = DownDir(shinAngle);
            var mid = kn + (an - kn) * 0.5f;
            Limb(kn, mid, d.shinR * 1.1f, d.shinR, l.pants, k);
            if (_pass != 1)
            {
                // a fold down the thigh and a crease behind the knee: cloth, not a tube
                var td = kn - hip; var tn = Vector2.Normalize(new Vector2(td.Y, -td.X));
                var fold = Tone(l.pants, 0.5f * k);
                FillCapsuleRaw(hip + td * 0.3f + tn * (d.thighR * 0.35f), hip + td * 0.8f + tn * (d.thighR * 0.1f), d.thighR * 0.12f, d.thighR * 0.08f, fold);
                FillCapsuleRaw(kn - td * 0.12f - tn * (d.thighR * 0.3f), kn + (mid - kn) * 0.3f - tn * (d.thighR * 0.1f), d.thighR * 0.1f, d.thighR * 0.08f, fold);
            }
            // boot: shin guard plus foot
            var fwd = DownDir(shinAngle + 90f);
            var toe = an + fwd * (d.footLen * 0.78f) - sd * 0.6f;
            var heel = an - fwd * (d.footLen * 0.25f);
            Limb(mid, an, d.shinR * 1.15f, d.shinR * 1.05f, l.boots, k);
            Limb(heel, toe, d.shinR * 1.05f, d.shinR * 0.78f, l.boots, k);
            // the boot's top band
            Limb(mid - sd * 0.4f, mid + sd * 1.0f, d.shinR * 1.2f, d.shinR * 1.16f, Color.Lerp(l.boots, l.Trim, 0.45f), k);
        }

        void Torso()
        {
            var d = _d; var l = _l;
            float t = d.torso;
            int n = 0;
            if (_mode == Mode.Silhouette)
            {
                // one hull from the hips to the shoulders
                _buf[n++] = Tf(-2.5f, -d.hipHalf); _buf[n++] = Tf(-2.5f, d.hipHalf * 0.95f);
                _buf[n++] = Tf(t * 0.78f, d.chestHalf); _buf[n++] = Tf(t + 0.6f, d.chestHalf * 0.72f);
                _buf[n++] = Tf(t + 1.2f, 0); _buf[n++] = Tf(t + 0.6f, -d.chestHalf * 0.8f);
                _buf[n++] = Tf(t * 0.72f, -d.chestHalf * 1.02f);
                Shape(n, l.gi, 1f);
                return;
            }
            // pelvis (pants) and chest (top) are separate convex pieces
            n = PelvisPoints();
            Shape(n, l.pants, 1f);
            n = ChestPoints();
            Shape(n, l.gi, 1f);
            if (_mode != Mode.Full) return;
            // shaded back half of the chest (cel shading)
            n = 0;
            _buf[n++] = Tf(t * 0.3f, -d.waistHalf); _buf[n++] = Tf(t * 0.3f, -d.waistHalf * 0.25f);
            _buf[n++] = Tf(t + 0.9f, -d.chestHalf * 0.3f); _buf[n++] = Tf(t + 0.6f, -d.chestHalf * 0.8f);
            _buf[n++] = Tf(t * 0.72f, -d.chestHalf * 1.02f);
            Fill(n, Tone(l.gi, 0.74f));
            // open collar: undershirt or skin
            n = 0;
            var vc = l.sleeveless ? l.skin : l.gi2;
            _buf[n++] = Tf(t + 0.9f, d.chestHalf * 0.05f); _buf[n++] = Tf(t + 0.5f, d.chestHalf * 0.7f);
            _buf[n++] = Tf(t * (l.sleeveless ? 0.5f : 0.66f), d.chestHalf * 0.55f);
            Fill(n, Tone(vc, 1f));
            // the top's cross-over edge and a fold under the chest
            if (!l.sleeveless)
            {
                n = 0;
                _buf[n++] = Tf(t + 0.6f, d.chestHalf * 0.02f); _buf[n++] = Tf(t + 0.4f, d.chestHalf * 0.2f);
                _buf[n++] = Tf(t * 0.42f, -d.waistHalf * 0.35f); _buf[n++] = Tf(t * 0.46f, -d.waistHalf * 0.6f);
                Fill(n, Tone(l.gi, 0.55f));
            }
            n = 0;
            _buf[n++] = Tf(t * 0.55f, d.chestHalf * 0.7f); _buf[n++] = Tf(t * 0.6f, d.chestHalf * 0.2f);
            _buf[n++] = Tf(t * 0.52f, d.chestHalf * 0.22f);
            Fill(n, Tone(l.gi, 0.62f));
            // belt with its knot
            n = 0;
            _buf[n++] = Tf(t * 0.22f, -d.waistHalf * 1.08f); _buf[n++] = Tf(t * 0.22f, d.waistHalf * 1.06f);
            _buf[n++] = Tf(t * 0.42f, d.waistHalf * 1.05f); _buf[n++] = Tf(t * 0.42f, -d.waistHalf * 1.06f);
            FillOutlined(n, Tone(l.belt, 1f));
            var knot = Tf(t * 0.3f, d.waistHalf * 0.7f);
            var down = DownDir(-_p.rot * 0.5f + 8f);
            FillCapsule(knot, knot + down * 6.5f + _tPerp * 1.2f, 1.3f, 1.0f, Tone(l.belt, 0.85f), true);
        }

        int PelvisPoints()
        {
            var d = _d; float t = d.torso; int n = 0;
            _buf[n++] = Tf(-2.5f, -d.hipHalf); _buf[n++] = Tf(-2.5f, d.hipHalf * 0.95f);
            _buf[n++] = Tf(t * 0.42f, d.waistHalf); _buf[n++] = Tf(t * 0.42f, -d.waistHalf * 1.02f);
            return n;
        }

        int ChestPoints()
        {
            var d = _d; float t = d.torso; int n = 0;
            _buf[n++] = Tf(t * 0.3f, -d.waistHalf); _buf[n++] = Tf(t * 0.3f, d.waistHalf);
            _buf[n++] = Tf(t * 0.78f, d.chestHalf); _buf[n++] = Tf(t + 0.6f, d.chestHalf * 0.72f);
            _buf[n++] = Tf(t + 1.2f, 0); _buf[n++] = Tf(t + 0.6f, -d.chestHalf * 0.8f);
            _buf[n++] = Tf(t * 0.72f, -d.chestHalf * 1.02f);
            return n;
        }

        void Head()
        {
            var d = _d; var l = _l;
            float r = d.headR;
            // neck
            if (_cover) { _discC = _head; _discR = r + _ow; _later = 3; }
            Limb(_neck - _tDir * 1.5f, _head - _hUp * (r * 0.5f), r * 0.42f, r * 0.4f, l.skin, 0.85f);
            _discR = 0f; _later = Limbs;
            // skull and jaw
            if (_mode == Mode.Silhouette)
            {
                Disc(_head, r + _ow, _flat);
                HairShapes(true);
                return;
            }
            Disc(_head, r + _ow, InkC);
            int n = 0;
            _buf[n++] = Hf(0.2f, -0.3f); _buf[n++] = Hf(1.02f, -0.1f); _buf[n++] = Hf(1.02f, -0.55f);
            _buf[n++] = Hf(0.55f, -1.08f); _buf[n++] = Hf(-0.2f, -0.95f);
            Outline(n, InkC, _ow);
            Disc(_head, r, Tone(l.skin, 1f));
            Fill(n, Tone(l.skin, 1f));
            // cel shadow on the back and underside of the head
            n = 0;
            _buf[n++] = Hf(-0.2f, 0.95f); _buf[n++] = Hf(-0.75f, 0.62f); _buf[n++] = Hf(-1f, 0f); _buf[n++] = Hf(-0.78f, -0.6f);
            _buf[n++] = Hf(-0.2f, -0.95f); _buf[n++] = Hf(0.3f, -1.0f); _buf[n++] = Hf(-0.25f, -0.2f);
            Fill(n, Tone(l.skin, 0.8f));
            // ear
            Disc(Hf(-0.1f, -0.1f), r * 0.2f, Tone(l.skin, 0.8f));
            Face(r);
            HairShapes(false);
            if (l.headband)
            {
                n = 0;
                _buf[n++] = Hf(-1.02f, 0.2f); _buf[n++] = Hf(1.0f, 0.38f); _buf[n++] = Hf(1.0f, 0.12f); _buf[n++] = Hf(-1.02f, -0.06f);
                FillOutlined(n, Tone(l.belt, 1f));
                n = 0;
                _buf[n++] = Hf(-0.95f, 0.15f); _buf[n++] = Hf(-2.1f, -0.15f + Wave(0.2f)); _buf[n++] = Hf(-1.9f, -0.55f + Wave(0.2f));
                FillOutlined(n, Tone(l.belt, 0.85f));
            }
            if (l.power > 0)
            {
                var prevB = _ctx.Blend; _ctx.Blend = BlendMode.Additive;
                _ctx.Glow(Hf(0.55f, 0.02f), r * 0.45f, l.eyes.WithAlpha(0.8f * l.power * alpha));
                _ctx.Blend = prevB;
            }
        }

        /// <summary>Eyes, brows and mouth by the pose's face: 0 calm, 1 shout (strikes, charge), 2 hurt, 3 win.</summary>
        void Face(float r)
        {
            var l = _l;
            int face = (int)_p.face;
            var ink = InkC;
            var browC = Tone(Color.Lerp(l.hair, Ink, 0.55f), 1f);
            int n;
            if (face == 2)
            {
                // shut tight: a chevron pointing back
                n = 0;
                _buf[n++] = Hf(0.36f, 0.16f); _buf[n++] = Hf(0.84f, 0.02f); _buf[n++] = Hf(0.84f, -0.08f); _buf[n++] = Hf(0.42f, 0.06f);
                Fill(n, ink);
                n = 0;
                _buf[n++] = Hf(0.42f, 0.04f); _buf[n++] = Hf(0.84f, -0.06f); _buf[n++] = Hf(0.8f, -0.16f); _buf[n++] = Hf(0.38f, -0.14f);
                Fill(n, ink);
            }
            else if (face == 3)
            {
                // closed, smiling eye: an arch
                n = 0;
                _buf[n++] = Hf(0.38f, -0.02f); _buf[n++] = Hf(0.6f, 0.16f); _buf[n++] = Hf(0.86f, 0.0f); _buf[n++] = Hf(0.8f, -0.06f);
                _buf[n++] = Hf(0.6f, 0.07f); _buf[n++] = Hf(0.44f, -0.08f);
                Fill(n, ink);
            }
            else
            {
                // big anime eye; the shout narrows it under a heavy lid
                float top = face == 1 ? 0.1f : 0.2f, bot = face == 1 ? -0.12f : -0.18f;
                n = 0;
                _buf[n++] = Hf(0.36f, top); _buf[n++] = Hf(0.92f, top + 0.02f); _buf[n++] = Hf(0.9f, bot); _buf[n++] = Hf(0.46f, bot);
                Fill(n, new Color(1, 1, 1, alpha));
                var irisC = l.power > 0 ? Tone(l.eyes, 1.25f) : Tone(l.eyes, 1f);
                n = 0;
                _buf[n++] = Hf(0.6f, top); _buf[n++] = Hf(0.86f, top + 0.01f); _buf[n++] = Hf(0.84f, bot); _buf[n++] = Hf(0.62f, bot);
                Fill(n, irisC);
                Disc(Hf(0.74f, (top + bot) * 0.5f), r * 0.07f, ink);
                Disc(Hf(0.7f, top - 0.06f), r * 0.035f, new Color(1, 1, 1, alpha));
                // upper lid line
                n = 0;
                _buf[n++] = Hf(0.32f, top + 0.06f); _buf[n++] = Hf(0.95f, top + 0.08f); _buf[n++] = Hf(0.93f, top - 0.02f); _buf[n++] = Hf(0.36f, top - 0.03f);
                Fill(n, ink);
            }
            // brows: angry slant for the shout, raised inner end when hurt, lifted and soft on a win
            float inY, outY;
            switch (face)
            {
                case 1: inY = 0.2f; outY = 0.42f; break;
                case 2: inY = 0.5f; outY = 0.34f; break;
                case 3: inY = 0.44f; outY = 0.46f; break;
                default: inY = 0.34f; outY = 0.4f; break;
            }
            n = 0;
            _buf[n++] = Hf(0.3f, outY + 0.02f); _buf[n++] = Hf(0.97f, inY + 0.02f); _buf[n++] = Hf(0.97f, inY - 0.1f); _buf[n++] = Hf(0.32f, outY - 0.1f);
            Fill(n, browC);
            if (face == 1 || face == 2)
            {
                // open mouth, teeth showing when hurt
                n = 0;
                _buf[n++] = Hf(0.6f, -0.44f); _buf[n++] = Hf(0.98f, -0.4f); _buf[n++] = Hf(0.92f, -0.76f); _buf[n++] = Hf(0.66f, -0.72f);
                Fill(n, new Color(0.35f, 0.05f, 0.08f, alpha));
                if (face == 2)
                {
                    n = 0;
                    _buf[n++] = Hf(0.62f, -0.46f); _buf[n++] = Hf(0.97f, -0.42f); _buf[n++] = Hf(0.97f, -0.52f); _buf[n++] = Hf(0.62f, -0.55f);
                    Fill(n, new Color(1, 1, 1, alpha));
                }
            }
            else if (face == 3)
            {
                // a grin
                n = 0;
                _buf[n++] = Hf(0.58f, -0.44f); _buf[n++] = Hf(0.99f, -0.4f); _buf[n++] = Hf(0.92f, -0.62f); _buf[n++] = Hf(0.7f, -0.62f);
                Fill(n, new Color(0.35f, 0.05f, 0.08f, alpha));
                n = 0;
                _buf[n++] = Hf(0.6f, -0.44f); _buf[n++] = Hf(0.98f, -0.41f); _buf[n++] = Hf(0.97f, -0.49f); _buf[n++] = Hf(0.62f, -0.51f);
                Fill(n, new Color(1, 1, 1, alpha));
            }
            else
            {
                n = 0;
                _buf[n++] = Hf(0.7f, -0.52f); _buf[n++] = Hf(0.96f, -0.5f); _buf[n++] = Hf(0.96f, -0.56f); _buf[n++] = Hf(0.7f, -0.58f);
                Fill(n, Tone(l.skin, 0.55f));
            }
        }

        // ---------------- hair ----------------
        float Wave(float amp) => MathF.Sin(_p.lean * 0.05f + _p.x * 0.7f) * amp;

        void BackHair()
        {
            var l = _l; int n = 0;
            if (l.hairStyle == HairStyle.Long)
            {
                float len = l.female ? 3.2f : 2.7f;
                _buf[n++] = Hf(0.1f, 1.05f); _buf[n++] = Hf(-1.1f, 0.7f); _buf[n++] = Hf(-1.85f + Wave(0.1f), -len * 0.55f);
                _buf[n++] = Hf(-1.3f + Wave(0.2f), -len); _buf[n++] = Hf(-0.35f, -len * 0.85f); _buf[n++] = Hf(0.15f, -0.5f);
                HairPoly(n);
            }
            else
            {
                // tied: a tail falling from the knot
                _buf[n++] = Hf(-0.5f, 1.15f); _buf[n++] = Hf(-0.95f, 1.0f); _buf[n++] = Hf(-1.9f + Wave(0.15f), -0.9f); _buf[n++] = Hf(-1.45f + Wave(0.2f), -1.6f);
                HairPoly(n);
            }
        }

        void HairShapes(bool silhouette)
        {
            var l = _l;
            switch (l.hairStyle)
            {
                case HairStyle.Bald: return;
                case HairStyle.Spiky:
                    Cap(1.08f, 48f, 222f);
                    Spike(105, 20, 0.9f, 95); Spike(135, 22, 1.1f, 125); Spike(165, 22, 1.05f, 155); Spike(195, 20, 0.9f, 185); Spike(75, 16, 0.65f, 60); Spike(220, 16, 0.7f, 215);
                    Spike(40, 14, 0.55f, 10);
                    break;
                case HairStyle.SpikyTall:
                    Cap(1.1f, 46f, 225f);
                    Spike(95, 20, 1.5f, 92); Spike(125, 22, 1.8f, 118); Spike(155, 22, 1.7f, 145); Spike(185, 20, 1.35f, 170); Spike(215, 18, 1.0f, 200); Spike(70, 16, 0.9f, 62);
                    Spike(38, 14, 0.7f, 0);
                    break;
                case HairStyle.Flame:
                    Cap(1.12f, 45f, 228f);
                    // tall tongues that rise and sweep back like a blaze
                    Spike(70, 18, 1.5f, 88); Spike(96, 22, 2.3f, 98); Spike(124, 22, 2.5f, 112); Spike(152, 22, 2.3f, 130);
                    Spike(180, 20, 1.9f, 150); Spike(208, 18, 1.5f, 170); Spike(234, 14, 1.1f, 195); Spike(44, 12, 0.6f, 20);
                    break;
                case HairStyle.Wild:
                    Cap(1.1f, 48f, 224f);
                    Spike(72, 16, 0.75f, 62); Spike(100, 20, 1.1f, 96); Spike(130, 22, 1.25f, 132); Spike(160, 20, 1.15f, 168); Spike(192, 20, 1.0f, 205); Spike(222, 16, 0.75f, 240);
                    Spike(52, 12, 0.5f, 25);
                    break;
                case HairStyle.Mohawk:
                    Cap(1.03f, 60f, 200f, 0.5f);
                    Spike(95, 10, 1.2f, 95); Spike(118, 11, 1.35f, 118); Spike(141, 11, 1.3f, 141); Spike(164, 10, 1.1f, 164); Spike(186, 9, 0.85f, 186);
                    break;
                case HairStyle.Long:
                    Cap(1.1f, 50f, 222f);
                    Spike(60, 18, 0.5f, 20); Spike(40, 12, 0.55f, -15);
                    break;
                case HairStyle.Tied:
                    Cap(1.07f, 50f, 222f);
                    Ball(Hf(-0.35f, 1.1f), _d.headR * 0.42f, l.hair, 1f);
                    Spike(55, 14, 0.5f, 15);
                    break;
                case HairStyle.Swept:
                    Cap(1.1f, 48f, 222f);
                    Spike(100, 20, 1.0f, 150); Spike(130, 22, 1.35f, 168); Spike(160, 22, 1.5f, 182); Spike(190, 18, 1.2f, 198); Spike(220, 16, 0.9f, 215);
                    Spike(55, 14, 0.6f, 10);
                    break;
                case HairStyle.Bob:
                {
                    Cap(1.12f, 45f, 232f);
                    int n = 0;
                    _buf[n++] = Hf(-0.2f, 0.4f); _buf[n++] = Hf(-1.15f, 0.4f); _buf[n++] = Hf(-1.2f, -0.75f); _buf[n++] = Hf(-0.35f, -0.85f);
                    HairPoly(n);
                    n = 0;
                    _buf[n++] = Hf(0.2f, 1.0f); _buf[n++] = Hf(1.05f, 0.5f); _buf[n++] = Hf(0.95f, 0.12f); _buf[n++] = Hf(0.3f, 0.45f);
                    HairPoly(n);
                    break;
                }
            }
        }

        /// <summary>Hair over the skull: a circle cut by a chord, from angle a0 over the top to a1.</summary>
        void Cap(float radius, float a0, float a1, float flatten = 1f)
        {
            int n = 0, segs = CapSegments(radius * _d.headR, (a1 - a0) * (MathF.PI / 180f));
            for (int i = 0; i <= segs; i++)
            {
                float a = (a0 + (a1 - a0) * i / segs) * (MathF.PI / 180f);
                _buf[n++] = Hf(MathF.Cos(a) * radius, MathF.Sin(a) * radius * (MathF.Sin(a) > 0 ? 1f : flatten) + 0.02f);
            }
            HairPoly(n);
        }

        const int CapMost = 14;

        /// <summary>The fewest chords whose sagitta stays within the capsules' tolerance on screen, up to the count
        /// the cap is drawn with where the size on screen is not known.</summary>
        int CapSegments(float radius, float span)
        {
            float k = _ctx.PixelScale, px = k * radius;
            if (!(k > 0f)) return CapMost;
            if (px <= 2f * CapsuleShape.Sagitta) return 4;
            float step = 2f * MathF.Acos(1f - CapsuleShape.Sagitta / px);
            return Math.Clamp((int)MathF.Ceiling(span / step), 4, CapMost);
        }

        /// <summary>A triangle spike rooted on the skull at angle <paramref name="at"/> (degrees from +x,
        /// counter-clockwise), pointing towards <paramref name="dir"/>.</summary>
        void Spike(float at, float halfWidth, float length, float dir)
        {
            float a0 = (at - halfWidth) * (MathF.PI / 180f), a1 = (at + halfWidth) * (MathF.PI / 180f), am = at * (MathF.PI / 180f), ad = dir * (MathF.PI / 180f);
            length *= 1.35f * _hairScale;
            halfWidth *= 1f + (_hairScale - 1f) * 0.4f;
            float sway = Wave(0.08f) * length;
            int n = 0;
            _buf[n++] = Hf(MathF.Cos(a0) * 0.9f, MathF.Sin(a0) * 0.9f);
            _buf[n++] = Hf(MathF.Cos(am) * 0.95f + MathF.Cos(ad) * length + sway, MathF.Sin(am) * 0.95f + MathF.Sin(ad) * length);
            _buf[n++] = Hf(MathF.Cos(a1) * 0.9f, MathF.Sin(a1) * 0.9f);
            HairPoly(n);
        }

        void HairPoly(int n)
        {
            var l = _l;
            if (_mode == Mode.Silhouette) { Outline(n, _flat, _ow); return; }
            Outline(n, InkC, _ow);
            Fill(n, Tone(l.hair, 0.8f));
            // lit inner part, shifted to the light
            var c = Centroid(_buf, n);
            for (int i = 0; i < n; i++) _buf2[i] = c + (_buf[i] - c) * 0.72f + Light * 0.6f;
            _ctx.Polygon(new ReadOnlySpan<Vector2>(_buf2, 0, n), Tone(l.hair, l.power > 0 ? 1.25f : 1.08f));
        }

        void Scarf()
        {
            int n = 0;
            var root = _neck + _tDir * 0.5f;
            var back = -_tPerp;
            _buf[n++] = root + _tDir * 1.5f; _buf[n++] = root + back * 14f + _tDir * (1f + Wave(2f)); _buf[n++] = root + back * 18f - _tDir * (2f - Wave(2f));
            _buf[n++] = root - _tDir * 2f;
            ShapeRaw(n, _l.belt);
        }

        void CoatTail()
        {
            var d = _d; int n = 0;
            var top = _hip + _tDir * (d.torso * 0.35f);
            var down = DownDir(-_p.rot * 0.7f - 10f + Wave(4f));
            _buf[n++] = top - _tPerp * d.hipHalf; _buf[n++] = top + _tPerp * (d.hipHalf * 0.4f);
            _buf[n++] = top + down * (d.thigh + d.shin * 0.7f) + _tPerp * 2f;
            _buf[n++] = top + down * (d.thigh + d.shin * 0.6f) - _tPerp * (d.hipHalf + 6f);
            ShapeRaw(n, Color.Lerp(_l.gi, Ink, 0.2f));
        }

        // ---------------- primitives ----------------
        Vector2 Tf(float u, float v) => _hip + _tDir * u + _tPerp * v;
        Vector2 Hf(float x, float y) { float r = _d.headR; return _head + _hFwd * (x * r) + _hUp * (y * r); }

        /// <summary>A limb segment with outline and two-tone shading (k darkens the far side).</summary>
        void Limb(Vector2 a, Vector2 b, float ra, float rb, Color c, float k)
        {
            if (_mode == Mode.Silhouette) { FillCapsuleRaw(a, b, ra + _ow, rb + _ow, _flat); return; }
            if (_pass == 3)
            {
                // with a circle round it (its ink included), to pass over the pieces it cannot hide
                if (_nrec < _segs.Length)
                    _segs[_nrec++] = new Seg { a = a, b = b, ra = ra, rb = rb, mid = (a + b) * 0.5f, reach = Vector2.Distance(a, b) * 0.5f + MathF.Max(ra, rb) + _ow };
                return;
            }
            int seg = _limb >= 0 ? _seg++ : -1;
            if (_pass != 2) Piece(a, b, ra + _ow, rb + _ow, InkC, _cover ? Ends(CoverOf(a, b, ra + _ow, rb + _ow, seg, true)) : default);
            if (_pass == 1) return;
            var fill = _cover ? CoverOf(a, b, ra, rb, seg, false) : default;
            var baseC = Tone(c, 0.72f * k);
            Piece(a, b, ra, rb, baseC, Ends(fill));
            var s = Light * 0.32f;
            Piece(a + s * ra, b + s * rb, ra * 0.68f, rb * 0.68f, Tone(c, k), Inlay(fill, a, b, Light));
            if (_rim.a > 0f)
            {
                // a thin strip of back light along the far edge (a strip, not a second full fill: pixels cost)
                var o = RimDir * 0.66f;
                Piece(a + o * ra, b + o * rb, ra * 0.26f, rb * 0.26f, Color.Lerp(baseC, _rim, 0.7f * _rim.a).WithAlpha(alpha), Inlay(fill, a, b, RimDir));
            }
        }

        void FillCapsule(Vector2 a, Vector2 b, float ra, float rb, Color c, bool outlined)
        {
            if (_mode == Mode.Silhouette) { FillCapsuleRaw(a, b, ra + _ow, rb + _ow, _flat); return; }
            if (outlined) FillCapsuleRaw(a, b, ra + _ow, rb + _ow, InkC);
            FillCapsuleRaw(a, b, ra, rb, c);
        }

        void Ball(Vector2 c, float r, Color col, float k)
        {
            if (_mode == Mode.Silhouette) { Disc(c, r + _ow, _flat); return; }
            if (_pass != 2) Disc(c, r + _ow, InkC);
            if (_pass == 1) return;
            Disc(c, r, Tone(col, 0.74f * k));
            Disc(c + Light * (r * 0.22f), r * 0.72f, Tone(col, k));
        }

        /// <summary>Convex shape in _buf with outline, base tone and a lit core.</summary>
        void Shape(int n, Color c, float k)
        {
            if (_mode == Mode.Silhouette) { Outline(n, _flat, _ow); return; }
            Outline(n, InkC, _ow);
            Fill(n, Tone(c, k));
        }

        void ShapeRaw(int n, Color c)
        {
            if (_mode == Mode.Silhouette) { Outline(n, _flat, _ow); return; }
            Outline(n, InkC, _ow);
            Fill(n, Tone(c, 1f));
            var cc = Centroid(_buf, n);
            for (int i = 0; i < n; i++) _buf2[i] = cc + (_buf[i] - cc) * 0.7f + Light * 0.5f;
            _ctx.Polygon(new ReadOnlySpan<Vector2>(_buf2, 0, n), Tone(c, 1.12f));
        }

        void FillOutlined(int n, Color c)
        {
            Outline(n, InkC, _ow * 0.8f);
            Fill(n, c);
        }

        void Fill(int n, Color c) => _ctx.Polygon(new ReadOnlySpan<Vector2>(_buf, 0, n), c);

        /// <summary>Draws the polygon in _buf grown by w.</summary>
        void Outline(int n, Color c, float w)
        {
            Grow(n, w, _buf2);
            _ctx.Polygon(new ReadOnlySpan<Vector2>(_buf2, 0, n), c);
        }

        /// <summary>The polygon in _buf grown by w (vertices pushed away from the centroid), into <paramref name="into"/>.</summary>
        void Grow(int n, float w, Vector2[] into)
        {
            var cc = Centroid(_buf, n);
            for (int i = 0; i < n; i++)
            {
                var v = _buf[i] - cc; float len = v.Length();
                into[i] = len > 1e-4f ? _buf[i] + v * (w / len) : _buf[i];
            }
        }

        static Vector2 Centroid(Vector2[] b, int n)
        {
            var s = Vector2.Zero;
            for (int i = 0; i < n; i++) s += b[i];
            return s / n;
        }

        readonly Vector2[] _cap = new Vector2[40];

        // through the context, which may fit the segments to the size on screen
        void FillCapsuleRaw(Vector2 a, Vector2 b, float ra, float rb, Color c) => _ctx.Capsule(a, b, ra, rb, c);

        void Disc(Vector2 c, float r, Color col) => _ctx.Capsule(c, c, r, r, col);
    }
}
