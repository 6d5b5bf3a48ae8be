using System;
using System.Numerics;
using AuraDuel.Platform;

namespace AuraDuel.Art
{
    /// <summary>
    /// Reusable looks for ki skills; the skill code adds one to its node and drives its few fields.
    /// All draw around their node's origin in its local space (+x = the way the skill travels).
    /// </summary>
    public static class SkillArt
    {
        public static readonly Color KiBlue = Color.Hex("#7FD8FF");

        /// <summary>A glowing ki orb with a short comet trail (ki blast, energy shot, ki ball).</summary>
        public static KiOrbArt AttachOrb(Node n, Color color, float radius, bool swirl = false)
        {
            var a = n.GetComponent<KiOrbArt>() ?? n.AddComponent<KiOrbArt>();
            a.color = color; a.radius = radius; a.swirl = swirl;
            return a;
        }

        /// <summary>A three-piece beam: start (muzzle), body (stretched to <see cref="BeamArt.length"/>) and head.</summary>
        public static BeamArt AttachBeam(Node n, Color color, float width)
        {
            var a = n.GetComponent<BeamArt>() ?? n.AddComponent<BeamArt>();
            a.color = color; a.width = width;
            return a;
        }
    }

    /// <summary>A ki orb: additive halo, a hot core, a trail behind it and, for big balls, swirling rings.</summary>
    public sealed class KiOrbArt : Renderer
    {
        public Color color = SkillArt.KiBlue;
        public float radius = 10f;
        /// <summary>Trail length in radii (0 for none).</summary>
        public float trail = 3f;
        public bool swirl;
        /// <summary>Charging scale 0..1 (a ball that grows before it is thrown).</summary>
        public float grow = 1f;
        float _t;
        static readonly Vector2[] _pts = new Vector2[8];

        protected override void Awake() { sortingOrder = 15; }
        protected override void OnEnable() { base.OnEnable(); _t = 0; }
        protected internal override void Update() { _t += Time.deltaTime; }

        public override void Draw(IDrawContext ctx)
        {
            float r = radius * grow;
            if (r <= 0.1f) return;
            ctx.Transform = node.worldMatrix;
            float pulse = 1f + 0.08f * MathF.Sin(_t * 30f);
            ctx.Blend = BlendMode.Additive;
            ctx.Glow(Vector2.Zero, r * 3.2f * pulse, color.WithAlpha(0.55f));
            if (trail > 0)
            {
                float len = r * trail;
                _pts[0] = new Vector2(0, r * 0.85f); _pts[1] = new Vector2(-len, r * 0.15f); _pts[2] = new Vector2(-len * 1.05f, 0);
                _pts[3] = new Vector2(-len, -r * 0.15f); _pts[4] = new Vector2(0, -r * 0.85f);
                ctx.Polygon(new ReadOnlySpan<Vector2>(_pts, 0, 5), color.WithAlpha(0.45f));
                _pts[0] = new Vector2(0, r * 0.45f); _pts[1] = new Vector2(-len * 0.6f, 0); _pts[2] = new Vector2(0, -r * 0.45f);
                ctx.Polygon(new ReadOnlySpan<Vector2>(_pts, 0, 3), Color.White.WithAlpha(0.5f));
            }
            ctx.Circle(Vector2.Zero, r * pulse, color.WithAlpha(0.9f));
            if (swirl)
            {
                for (int i = 0; i < 3; i++)
                {
                    float a = _t * (5f + i * 2f) + i * 2.1f;
                    ctx.Ring(new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r * 0.12f), r * (1.15f + 0.12f * i), r * 0.08f, Color.White.WithAlpha(0.35f));
                }
            }
            ctx.Blend = BlendMode.Alpha;
            ctx.Circle(Vector2.Zero, r * 0.62f, Color.Lerp(color, Color.White, 0.75f));
            ctx.Circle(new Vector2(r * 0.12f, r * 0.1f), r * 0.4f, Color.White);
        }
    }

    /// <summary>
    /// A beam in three pieces along +x: the start glow at the origin, the body stretched to
    /// <see cref="length"/> with a white core and a rippling edge, and a round head at the end.
    /// </summary>
    public sealed class BeamArt : Renderer
    {
        public Color color = SkillArt.KiBlue;
        public float width = 26f;
        public float length;
        /// <summary>0..1: how far the beam has opened (its thickness grows in).</summary>
        public float open = 1f;
        public bool showStart = true, showHead = true;
        float _t;
        const int Segs = 24;
        static readonly Vector2[] _tri = new Vector2[Segs * 6];
        static readonly Color[] _col = new Color[Segs * 6];

        protected override void Awake() { sortingOrder = 15; }
        protected override void OnEnable() { base.OnEnable(); _t = 0; }
        protected internal override void Update() { _t += Time.deltaTime; }

        public override void Draw(IDrawContext ctx)
        {
            float w = width * 0.5f * open;
            if (w <= 0.1f) return;
            // a long beam lights the whole scene in its colour
            ScreenLight.Flood(ctx, color, MathF.Min(1f, length / 700f) * open * 0.16f);
            ctx.Transform = node.worldMatrix;
            ctx.Blend = BlendMode.Additive;
            if (length > 1f)
            {
                Body(ctx, w * 3.2f, color.WithAlpha(0.1f), 0.3f);
                Body(ctx, w * 1.45f, color.WithAlpha(0.35f), 0.18f);
                Body(ctx, w, color.WithAlpha(0.95f), 0.1f);
            }
            if (showStart) { ctx.Glow(Vector2.Zero, w * 4f, color.WithAlpha(0.8f)); ctx.Circle(Vector2.Zero, w * 1.3f, color); }
            if (showHead && length > 1f)
            {
                var h = new Vector2(length, 0);
                float p = 1f + 0.1f * MathF.Sin(_t * 40f);
                ctx.Glow(h, w * 4.5f * p, color.WithAlpha(0.85f));
                ctx.Circle(h, w * 1.6f * p, color);
            }
            ctx.Blend = BlendMode.Alpha;
            if (length > 1f) Body(ctx, w * 0.45f, Color.White, 0.05f);
            if (showStart) ctx.Circle(Vector2.Zero, w * 0.8f, Color.White);
            if (showHead && length > 1f) ctx.Circle(new Vector2(length, 0), w * 1.05f, Color.White);
        }

        /// <summary>The stretched body: a strip whose half-width ripples along its length.</summary>
        void Body(IDrawContext ctx, float hw, Color c, float ripple)
        {
            int k = 0;
            for (int i = 0; i < Segs; i++)
            {
                float x0 = length * i / Segs, x1 = length * (i + 1) / Segs;
                float w0 = hw * (1f + ripple * MathF.Sin(x0 * 0.08f - _t * 35f)), w1 = hw * (1f + ripple * MathF.Sin(x1 * 0.08f - _t * 35f));
                _tri[k] = new Vector2(x0, w0); _tri[k + 1] = new Vector2(x1, w1); _tri[k + 2] = new Vector2(x1, -w1);
                _tri[k + 3] = new Vector2(x0, w0); _tri[k + 4] = new Vector2(x1, -w1); _tri[k + 5] = new Vector2(x0, -w0);
                for (int q = 0; q < 6; q++) _col[k + q] = c;
                k += 6;
            }
            ctx.Triangles(new ReadOnlySpan<Vector2>(_tri, 0, k), new ReadOnlySpan<Color>(_col, 0, k));
        }
    }
}
