/*
 * Draws visual effects from data: a recipe lists timed layers, and each layer becomes glows,
 * circles, lines, polygons or triangles around the effect's node. Init stores the recipe and sizes
 * the per-particle random tables, enabling the renderer resets its clock and lays the particles
 * out afresh, Update advances age, and Draw turns age into a 0..1 progress for each layer and
 * passes it to DrawLayer. Shapes are computed from progress and the random tables, with no
 * particle state carried from frame to frame, so setting age is enough to show any moment. The
 * static vertex buffers are shared by all renderers and overwritten shape after shape. A small
 * preview behaviour drives age directly.
 */
using System;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Match;
using AuraDuel.Platform;

namespace AuraDuel.Art
{
    /// <summary>
    /// Each value needs a case in FxRenderer.DrawLayer. A kind that should repeat in looping
    /// recipes must also be listed in the loop test in Draw, otherwise it plays through only once.
    /// </summary>
    public enum FxKind { Flash, Core, Ring, Rays, Sparks, Streaks, Arc, Smoke, Flames, Bolts, Pillar, Envelope, Screen, Debris }

    /// <summary>One layer of an effect: what it draws, when (fractions of the effect's duration) and how big.</summary>
    public struct FxLayer
    {
        public FxKind kind;
        /// <summary>
        /// With color2 at zero alpha, Core, Rays, Sparks and Flames skip their second, inner shape.
        /// Smoke and Debris instead blend from color towards color2.
        /// </summary>
        public Color color, color2;
        /// <summary>
        /// Ignored in a looping recipe by Flames, Bolts, Sparks, Pillar and Envelope, which run
        /// over the whole cycle.
        /// </summary>
        public float t0, t1;          // active window, 0..1 of the duration
        /// <summary>
        /// Some kinds read these as a shape, not as growth: Pillar takes them as bottom and top
        /// heights, Bolts as the horizontal and vertical radii of an ellipse, Flames as half-width
        /// and height.
        /// </summary>
        public float r0, r1;          // radius / reach at the start and the end of the window
        /// <summary>
        /// Half the column's width for Pillar, line thickness for Streaks and Bolts.
        /// </summary>
        public float width;           // ring thickness, ray width, particle size
        public int count;
        public bool additive;
        public float spread;          // degrees: 360 all round, less for a cone pointing +x
        public float rise;            // upward drift (smoke, flames)
        /// <summary>
        /// Only the hue comes from the aura; the alpha of color and color2 still applies, so those
        /// must be set even when this is true.
        /// </summary>
        public bool useAura;          // takes the owner's aura colour instead of color
        /// <summary>
        /// Read only when spread is below 360, because a full circle has no direction.
        /// </summary>
        public float dir;             // degrees: where a cone points (0 = +x, forward)
        public float squash;          // > 0: the layer is flattened vertically (a ring on the ground)
    }

    /// <summary>An effect's recipe: its layers, its duration and whether it loops while alive.</summary>
    public sealed class FxRecipe
    {
        public string name;
        /// <summary>
        /// Seconds of age for one pass. It divides age in Draw, so it must be above zero.
        /// </summary>
        public float duration = 0.5f;
        public bool loop;
        public FxLayer[] layers;
        public int MaxCount
        {
            // Scans the layers on every call, so Init reads it once and keeps the result. It
            // returns 0 when no layer sets a count.
            get { int m = 0; for (int i = 0; i < layers.Length; i++) if (layers[i].count > m) m = layers[i].count; return m; }
        }
    }

    /// <summary>
    /// Draws an effect recipe around its node. The particles are laid out from a seed drawn from
    /// <see cref="Rng"/> each time the effect is spawned; nothing is allocated after creation.
    /// Its clock stops while its effect object is paused.
    /// </summary>
    public sealed class FxRenderer : Renderer
    {
        public FxRecipe recipe;
        public float age;
        public Color aura = new Color(1f, 0.85f, 0.35f);
        /// <summary>Particle effects keep playing through a pause; only their age (the effect object's) stops.</summary>
        public bool playsThroughPause;
        /// <summary>
        /// Kept after scattering because DrawBolts derives its own random streams from it.
        /// </summary>
        uint _seed;
        bool _auraResolved;
        IngameObject _fx;

        // per-particle randomness, [layer * max + i]
        float[] _a, _s, _z;
        /// <summary>
        /// Row length of the random tables: particle i of layer li is at li * _max + i, so a
        /// layer's count must not exceed it.
        /// </summary>
        int _max;

        /// <summary>
        /// The triangle buffers hold 96 * 3 = 288 vertices. The arc uses 18 * 6 = 108 and the
        /// envelope 44 * 3 = 132; check these sums before raising a segment count.
        /// </summary>
        const int MaxPts = 96;
        static readonly Vector2[] _pts = new Vector2[MaxPts];
        static readonly Color[] _cols = new Color[MaxPts * 3];
        static readonly Vector2[] _tris = new Vector2[MaxPts * 3];
        // Envelope fans 44 triangles: the shared buffers hold them

        public void Init(FxRecipe r)
        {
            recipe = r;
            // At least one slot per layer, even when the recipe has no counted particles.
            _max = Math.Max(1, r.MaxCount);
            int n = _max * r.layers.Length;
            _a = new float[n]; _s = new float[n]; _z = new float[n];
            // a fixed layout until the first spawn draws its own seed
            _seed = (uint)(r.name?.Length ?? 7) * 2654435761u | 1u;
            Scatter();
        }

        /// <summary>
        /// The object may not be on the node yet at this point; Update looks again while the field
        /// is null.
        /// </summary>
        protected override void Awake() { _fx = node.GetComponent<IngameObject>(); }

        protected override void OnEnable()
        {
            base.OnEnable();
            age = 0f;
            // Makes the next Draw look up the aura again, since the effect may now belong to
            // another fighter.
            _auraResolved = false;
            // The low bit is forced on because the xorshift generator in Next would stay at zero
            // forever if started from zero.
            _seed = Rng.NextUInt() | 1u;
            Scatter();
        }

        void Scatter()
        {
            // Enabling can come before Init, when the tables do not exist yet; Init then scatters
            // itself.
            if (recipe == null) return;
            uint s = _seed;
            for (int i = 0; i < _a.Length; i++)
            {
                // One stream fills all layers in order, so the same seed gives the same layout,
                // and changing the number of draws here shifts every later particle.
                _a[i] = Next(ref s); _s[i] = Next(ref s); _z[i] = Next(ref s);
            }
        }

        /// <summary>
        /// Advances the caller's state by one xorshift step and returns a value from 0 up to but
        /// not including 1. Starting from s = 1 the state becomes 270369, and the result is 1056 /
        /// 16777216, about 0.00006.
        /// </summary>
        static float Next(ref uint s)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            // Dropping 8 bits leaves 24, which a float holds exactly, so the result cannot round
            // up to 1.
            return (s >> 8) * (1f / 16777216f);
        }

        protected internal override void Update()
        {
            if (_fx == null) _fx = node.GetComponent<IngameObject>();
            // Stopping age freezes the whole picture, because everything drawn depends on it.
            if (_fx != null && _fx._isPause && !playsThroughPause) return;
            age += Time.deltaTime;
        }

        public override void Draw(IDrawContext ctx)
        {
            var r = recipe;
            if (r == null) return;
            if (!_auraResolved)
            {
                // Set before the search, so a failed search is not repeated each frame; aura then
                // keeps the value it had.
                _auraResolved = true;
                // Looks up the hierarchy first, for effects attached to a fighter. An effect
                // placed elsewhere falls back to its owner's puppet below.
                var drv = node.parent != null ? node.parent.GetComponentInParent<PuppetDriver>() : null;
                if (drv == null && _fx is BaseFX bfx && bfx.m_Owner != null) drv = bfx.m_Owner.node.GetComponentInChildren<PuppetDriver>(true);
                if (drv?.look != null) aura = drv.look.aura;
            }
            float t = age / r.duration;
            // Keeps only the fraction of the cycle: age 1.25 with duration 0.5 gives 2.5, so t is
            // 0.5. A recipe that does not loop draws nothing once its duration is over.
            if (r.loop) t -= MathF.Floor(t);
            else if (t >= 1f) return;
            var world = node.worldMatrix;
            for (int i = 0; i < r.layers.Length; i++)
            {
                ref var L = ref r.layers[i];
                // Set for each layer so that one layer's transform does not carry over to the
                // next. Screen layers ignore the node's position; the squash is multiplied in
                // before the world matrix, so it flattens along the node's own vertical axis.
                ctx.Transform = L.kind == FxKind.Screen ? Matrix3x2.Identity : L.squash > 0f ? Matrix3x2.CreateScale(1f, L.squash) * world : world;
                float u;
                // These kinds take the cycle position directly and start over with each cycle.
                if (r.loop && (L.kind == FxKind.Flames || L.kind == FxKind.Bolts || L.kind == FxKind.Sparks || L.kind == FxKind.Pillar || L.kind == FxKind.Envelope)) u = t;
                else
                {
                    // Other kinds in a looping recipe play during the first cycle only. The time
                    // then stays at 1, so a layer whose t1 is below 1 disappears and one ending at
                    // 1 rests in its final state.
                    float tt = r.loop ? MathF.Min(1f, age / r.duration) : t;
                    if (tt < L.t0 || tt > L.t1) continue;
                    // Rescales the window to 0..1: with t0 = 0.2 and t1 = 0.6, time 0.3 gives
                    // 0.25. The lower limit avoids dividing by zero when both ends are equal.
                    u = (tt - L.t0) / MathF.Max(1e-4f, L.t1 - L.t0);
                }
                ctx.Blend = L.additive ? BlendMode.Additive : BlendMode.Alpha;
                // blended aura layers take the deepened colour: a pale aura drawn without light would wash out
                var ac = L.useAura && !L.additive ? BeamPieceSource.Vivid(aura) : aura;
                var c = L.useAura ? ac.WithAlpha(L.color.a) : L.color;
                // The second colour is the aura moved 35% towards white, which gives a lighter
                // centre in the same hue.
                var c2 = L.useAura ? Color.Lerp(aura, Color.White, 0.35f).WithAlpha(L.color2.a) : L.color2;
                DrawLayer(ctx, ref L, i, u, c, c2);
            }
        }

        void DrawLayer(IDrawContext ctx, ref FxLayer L, int li, float u, Color c, Color c2)
        {
            // Cubic ease-out, fast at first: at u = 0.5 it is already 0.875, so a radius going
            // from 10 to 50 stands at 45.
            float outE = 1f - (1f - u) * (1f - u) * (1f - u);   // ease out
            float fade = 1f - u;
            float rad = L.r0 + (L.r1 - L.r0) * outE;
            // Start of this layer's row in the random tables.
            int b = li * _max;
            switch (L.kind)
            {
                case FxKind.Flash:
                    // The squared fade makes the flash drop off quickly, and the player's flash
                    // setting scales its strength.
                    ctx.Glow(Vector2.Zero, rad, c.WithAlpha(c.a * fade * fade * AuraDuel.Progress.Settings.flashIntensity));
                    break;
                case FxKind.Core:
                    // The eased radius grows while this factor shrinks it, so the disc swells
                    // early and ends at 40% of r1.
                    ctx.Circle(Vector2.Zero, rad * (1f - u * 0.6f), c.WithAlpha(c.a * fade));
                    if (c2.a > 0) ctx.Circle(Vector2.Zero, rad * 0.55f * (1f - u * 0.6f), c2.WithAlpha(c2.a * fade));
                    break;
                case FxKind.Ring:
                    // The ring thins as it fades, but never below half a unit.
                    ctx.Ring(Vector2.Zero, rad, MathF.Max(0.5f, L.width * fade), c.WithAlpha(c.a * fade));
                    break;
                case FxKind.Rays:
                    for (int i = 0; i < L.count; i++)
                    {
                        float ang = Angle(L, i, b);
                        float len = rad * (0.55f + 0.6f * _s[b + i]);
                        float w = L.width * (0.6f + 0.8f * _z[b + i]) * fade;
                        var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                        var n = new Vector2(-d.Y, d.X);
                        float inner = len * 0.18f;
                        // A thin kite: inner tip, one side, outer tip, other side, widest at 45%
                        // of its length. Starting at 18% leaves the centre open.
                        _pts[0] = d * inner; _pts[1] = d * (len * 0.45f) + n * w; _pts[2] = d * len; _pts[3] = d * (len * 0.45f) - n * w;
                        ctx.Polygon(new ReadOnlySpan<Vector2>(_pts, 0, 4), c.WithAlpha(c.a * fade));
                        if (c2.a > 0)
                        {
                            // Point 0 is reused from the outer kite, so this must follow directly
                            // after it.
                            _pts[1] = d * (len * 0.4f) + n * (w * 0.4f); _pts[2] = d * (len * 0.8f); _pts[3] = d * (len * 0.4f) - n * (w * 0.4f);
                            ctx.Polygon(new ReadOnlySpan<Vector2>(_pts, 0, 4), c2.WithAlpha(c2.a * fade));
                        }
                    }
                    break;
                case FxKind.Sparks:
                    for (int i = 0; i < L.count; i++)
                    {
                        float ang = Angle(L, i, b);
                        // Each spark lives for 50% to 100% of the window, so they go out one by
                        // one.
                        float life = 0.5f + 0.5f * _z[b + i];
                        float lu = MathF.Min(1f, u / life);
                        if (lu >= 1f) continue;
                        float e = 1f - (1f - lu) * (1f - lu);
                        float dist = L.r0 + (L.r1 - L.r0) * e * (0.5f + 0.5f * _s[b + i]);
                        // The drift grows with the square of life, so sparks leave in a straight
                        // line and bend later.
                        var p = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * dist + new Vector2(0, L.rise * lu * lu);
                        float sz = L.width * (0.5f + _s[b + i]) * (1f - lu);
                        ctx.Glow(p, sz * 2.6f, c.WithAlpha(c.a * (1f - lu)));
                        if (c2.a > 0) ctx.Circle(p, sz * 0.5f, c2.WithAlpha(c2.a * (1f - lu)));
                    }
                    break;
                case FxKind.Streaks:
                    for (int i = 0; i < L.count; i++)
                    {
                        float ang = Angle(L, i, b);
                        var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                        float head = L.r0 + (L.r1 - L.r0) * outE * (0.6f + 0.4f * _s[b + i]);
                        float tail = head - (L.r1 - L.r0) * 0.35f * fade * (0.5f + _z[b + i]);
                        // Stops the tail from reaching back inside the start radius. As fade falls
                        // to zero the tail catches up with the head and the streak closes.
                        if (tail < L.r0) tail = L.r0;
                        ctx.Line(d * tail, d * head, L.width * fade * (0.6f + 0.6f * _z[b + i]), c.WithAlpha(c.a * fade));
                    }
                    break;
                case FxKind.Arc:
                    DrawArc(ctx, ref L, u, rad, c, c2);
                    break;
                case FxKind.Smoke:
                    for (int i = 0; i < L.count; i++)
                    {
                        float ang = Angle(L, i, b);
                        float life = 0.6f + 0.4f * _z[b + i];
                        float lu = MathF.Min(1f, u / life);
                        if (lu >= 1f) continue;
                        float e = 1f - (1f - lu) * (1f - lu);
                        // Sideways reach varies per puff while vertical spread is cut to 35%,
                        // giving a low, wide cloud that rise then lifts.
                        var p = new Vector2(MathF.Cos(ang) * (L.r0 + (L.r1 - L.r0) * e * (0.4f + 0.6f * _s[b + i])),
                                            MathF.Sin(ang) * (L.r0 + (L.r1 - L.r0) * e * 0.35f) + L.rise * e);
                        // Puffs grow from 0.6 to 1.6 times their base size while the squared fade
                        // below thins them out.
                        float sz = L.width * (0.6f + 0.6f * _s[b + i]) * (0.6f + lu);
                        var col = Color.Lerp(c, c2, lu);
                        ctx.Circle(p, sz, col.WithAlpha(col.a * (1f - lu) * (1f - lu)));
                    }
                    break;
                case FxKind.Flames:
                    DrawFlames(ctx, ref L, b, u, c, c2);
                    break;
                case FxKind.Bolts:
                    DrawBolts(ctx, ref L, b, u, c);
                    break;
                case FxKind.Envelope:
                    DrawEnvelope(ctx, ref L, u, c, c2);
                    break;
                case FxKind.Screen:
                    ScreenLight.ImpactFrame(ctx, u, c, c2);
                    break;
                case FxKind.Debris:
                    DrawDebris(ctx, ref L, b, u, c, c2);
                    break;
                case FxKind.Pillar:
                {
                    // Three whole pulses per cycle, between 0.7 and 1. A whole number is needed so
                    // that brightness does not jump when a loop wraps.
                    float pulse = 0.85f + 0.15f * MathF.Sin(u * MathF.PI * 2f * 3f);
                    float w = L.width * pulse;
                    // nested columns soften the sides, a short fade at the foot hides the cut: a single
                    // hard-edged slab reads as a white box once the camera closes in
                    for (int k = 0; k < 3; k++)
                    {
                        // Half-widths of 100%, 70% and 40%; the overlap makes the middle
                        // strongest.
                        float kw = w * (1f - k * 0.3f);
                        Column(ctx, kw, L.r0, L.r1, c.WithAlpha(c.a * pulse * 0.45f));
                    }
                    Column(ctx, w * 0.35f, L.r0, L.r1, c2.WithAlpha(c2.a * pulse * 0.6f));
                    Column(ctx, w * 0.18f, L.r0, L.r1, c2.WithAlpha(c2.a * pulse * 0.6f));
                    break;
                }
            }
        }

        static void Column(IDrawContext ctx, float halfW, float y0, float y1, Color c)
        {
            // The foot fade takes 15% of the height, at most 26 units: a column 100 high gets 15,
            // one 200 high gets 26.
            float foot = MathF.Min(26f, (y1 - y0) * 0.15f);
            ctx.GradientRect(new RectF(-halfW, y0, halfW * 2f, foot), c.WithAlpha(0f), c);
            ctx.GradientRect(new RectF(-halfW, y0 + foot, halfW * 2f, y1 - y0 - foot), c, c.WithAlpha(0f));
        }

        /// <summary>
        /// Direction of particle i in radians, where b is the start of the layer's row in the
        /// random tables.
        /// </summary>
        float Angle(in FxLayer L, int i, int b)
        {
            // Each particle stays within the first 80% of its own equal slot, so the circle has no
            // large gaps. With count 8, particle 2 and a random value of 0.5, this is 2.4 / 8 of a
            // turn, or 108 degrees.
            if (L.spread >= 360f) return (i + _a[b + i] * 0.8f) / L.count * MathF.PI * 2f;
            // Spreads evenly by half of spread on either side of dir: spread 60, dir 90 and a
            // random value of 0.25 give 75 degrees.
            return ((_a[b + i] - 0.5f) * L.spread + L.dir) * (MathF.PI / 180f);
        }

        /// <summary>A crescent swept from below to above in front of the node.</summary>
        void DrawArc(IDrawContext ctx, ref FxLayer L, float u, float rad, Color c, Color c2)
        {
            const int segs = 18;
            float a0 = -MathF.PI * 0.45f, a1 = MathF.PI * 0.5f;
            // The head finishes its sweep at u of about 0.45, while the tail only sets off at
            // about 0.31 and catches up near 0.94. From then on, and at u = 0, there is nothing to
            // draw.
            float head = MathF.Min(1f, u * 2.2f), tail = MathF.Max(0f, u * 1.6f - 0.5f);
            if (head <= tail) return;
            int k = 0;
            for (int s = 0; s < segs; s++)
            {
                float f0 = tail + (head - tail) * s / segs, f1 = tail + (head - tail) * (s + 1) / segs;
                // The sine brings the thickness to zero at both tips, whatever part of the sweep
                // is visible.
                float w0 = L.width * MathF.Sin(MathF.PI * (s / (float)segs)), w1 = L.width * MathF.Sin(MathF.PI * ((s + 1) / (float)segs));
                float an0 = a0 + (a1 - a0) * f0, an1 = a0 + (a1 - a0) * f1;
                var d0 = new Vector2(MathF.Cos(an0), MathF.Sin(an0)); var d1 = new Vector2(MathF.Cos(an1), MathF.Sin(an1));
                var o0 = d0 * rad; var o1 = d1 * rad; var i0 = d0 * (rad - w0); var i1 = d1 * (rad - w1);
                // Two triangles per segment: outer, outer, inner, then outer, inner, inner.
                _tris[k] = o0; _tris[k + 1] = o1; _tris[k + 2] = i1;
                _tris[k + 3] = o0; _tris[k + 4] = i1; _tris[k + 5] = i0;
                var ca = c.WithAlpha(c.a * (1f - u * 0.7f));
                for (int q = 0; q < 6; q++) _cols[k + q] = ca;
                // Vertices 2, 4 and 5 lie on the inner edge and take the second colour. This order
                // must match the triangles above.
                _cols[k + 2] = _cols[k + 4] = _cols[k + 5] = c2.WithAlpha(c2.a * (1f - u));
                k += 6;
            }
            ctx.Triangles(new ReadOnlySpan<Vector2>(_tris, 0, k), new ReadOnlySpan<Color>(_cols, 0, k));
        }

        /// <summary>Flickering tongues of aura rising around the body (the node sits at its centre).</summary>
        void DrawFlames(IDrawContext ctx, ref FxLayer L, int b, float u, Color c, Color c2)
        {
            float cycles = 1f;
            for (int i = 0; i < L.count; i++)
            {
                // Each tongue has its own offset into the cycle, so they do not rise together. Its
                // alpha is zero at both ends of the phase, which hides the jump back to the
                // bottom.
                float ph = (u * cycles + _a[b + i]) % 1f;
                float x = (_s[b + i] - 0.5f) * L.r0 * 2f;
                // 1 in the middle and 0 at the sides, so the middle tongues are tallest.
                float edge = 1f - MathF.Abs(x) / MathF.Max(1f, L.r0);
                // tongues start low and rise up the body as they flicker out
                float baseY = -L.r1 * 0.55f + ph * L.r1 * 0.7f + L.rise * 0.2f * _z[b + i];
                float h = L.r1 * (0.35f + 0.35f * edge) * (0.7f + 0.5f * _z[b + i]) * (0.6f + 0.4f * MathF.Sin(ph * MathF.PI));
                float w = L.width * (0.6f + 0.5f * _z[b + i]) * (1f - ph * 0.5f);
                float sway = MathF.Sin((ph + _z[b + i]) * MathF.PI * 2f) * w * 0.8f;
                var bottom = new Vector2(x, baseY);
                var top = new Vector2(x + sway, baseY + h);
                _pts[0] = bottom + new Vector2(-w, 0); _pts[1] = bottom + new Vector2(-w * 0.7f, h * 0.45f); _pts[2] = top;
                _pts[3] = bottom + new Vector2(w * 0.7f, h * 0.45f); _pts[4] = bottom + new Vector2(w, 0); _pts[5] = bottom + new Vector2(0, -w * 0.8f);
                float a = MathF.Sin(ph * MathF.PI);
                ctx.Polygon(new ReadOnlySpan<Vector2>(_pts, 0, 6), c.WithAlpha(c.a * a));
                if (c2.a > 0)
                {
                    // Shrinks the same outline towards the base point for the inner flame. It
                    // overwrites the buffer, so the outer flame must be drawn first.
                    for (int q = 0; q < 6; q++) _pts[q] = bottom + (_pts[q] - bottom) * 0.55f;
                    ctx.Polygon(new ReadOnlySpan<Vector2>(_pts, 0, 6), c2.WithAlpha(c2.a * a));
                }
            }
        }

        /// <summary>
        /// A flame-shaped shell round the body: an egg of light whose upper half breaks into tongues
        /// that flicker upward (r0 half-width, r1 height above the centre, width depth below it,
        /// count tongues). Fanned from the centre, the edge bright and the inside faint.
        /// </summary>
        void DrawEnvelope(IDrawContext ctx, ref FxLayer L, float u, Color c, Color c2)
        {
            const int n = 44;
            float ph = u * MathF.PI * 2f;
            // Must be a whole number, or the tongues would not meet where the outline closes.
            int tongues = Math.Max(3, L.count);
            var centre = new Vector2(0, -L.width * 0.15f);
            int k = 0;
            var inner = c2.WithAlpha(c2.a * 0.35f);
            Vector2 prev = default;
            // Runs one step past the last segment so that the final point falls on the first and
            // closes the shell.
            for (int i = 0; i <= n; i++)
            {
                float th = MathF.PI * 2f * i / n;
                float sx = MathF.Cos(th), sy = MathF.Sin(th);
                // Zero in the lower half, which keeps the tongues, the narrowing and the sway to
                // the upper part.
                float up = sy > 0f ? sy : 0f;
                // tongues race up the shell; whole loops per cycle so the wrap does not jump
                float tongue = MathF.Max(0f, MathF.Sin(th * tongues + ph * 3f));
                float wob = 1f + 0.07f * MathF.Sin(th * 7f - ph * 5f) + 0.05f * MathF.Sin(th * 3f + ph * 2f);
                // Tongues can lift the top to 1.55 times r1. The switch to width below causes no
                // step, because the height is multiplied by sy, which is zero there.
                float ry = sy > 0f ? L.r1 * (1f + up * up * tongue * tongue * 0.55f) : L.width;
                float rx = L.r0 * (1f - up * 0.35f);
                // The second horizontal term bends the tips sideways by up to 12% of r0.
                var pt = new Vector2(sx * rx * wob + sy * up * MathF.Sin(ph * 2f + th) * L.r0 * 0.12f, sy * ry * wob);
                if (i > 0 && k + 3 <= _tris.Length)
                {
                    _tris[k] = centre; _tris[k + 1] = prev; _tris[k + 2] = pt;
                    _cols[k] = inner; _cols[k + 1] = c; _cols[k + 2] = c;
                    k += 3;
                }
                prev = pt;
            }
            ctx.Triangles(new ReadOnlySpan<Vector2>(_tris, 0, k), new ReadOnlySpan<Color>(_cols, 0, k));
        }

        /// <summary>Rocks and clods thrown up from the ground that fall back (r1 reach, rise launch height).</summary>
        void DrawDebris(IDrawContext ctx, ref FxLayer L, int b, float u, Color c, Color c2)
        {
            // Position comes straight from u: rocks move sideways at constant speed, half of them
            // to each side on average, while the height follows a parabola.
            for (int i = 0; i < L.count; i++)
            {
                float side = _a[b + i] < 0.5f ? -1f : 1f;
                float reach = L.r0 + (L.r1 - L.r0) * (0.3f + 0.7f * _s[b + i]);
                float up = L.rise * (0.5f + 0.8f * _z[b + i]);
                float x = side * reach * u;
                // The parabola peaks at u = 0.5, and the extra term pulls the landing below the
                // ground: with up = 40 the rock is at 37 halfway and at -6 at the end.
                float y = up * 4f * u * (1f - u) - 6f * u;
                // Hides a rock once it has sunk more than 4 units below the start level.
                if (y < -4f) continue;
                float sz = L.width * (0.6f + 0.8f * _z[b + i]);
                float spin = (u * 6f + _a[b + i] * 6.28f) * side;
                float cs = MathF.Cos(spin), sn = MathF.Sin(spin);
                var p = new Vector2(x, y);
                _pts[0] = p + new Vector2(cs, sn) * sz; _pts[1] = p + new Vector2(-sn, cs) * (sz * 0.7f);
                _pts[2] = p - new Vector2(cs, sn) * (sz * 0.8f); _pts[3] = p - new Vector2(-sn, cs) * (sz * 0.6f);
                var col = Color.Lerp(c, c2, _s[b + i]);
                // Stays at full strength for the first two thirds, then fades out.
                ctx.Polygon(new ReadOnlySpan<Vector2>(_pts, 0, 4), col.WithAlpha(col.a * MathF.Min(1f, (1f - u) * 3f)));
            }
        }

        /// <summary>Short jagged lightning bolts that flick on and off around the body.</summary>
        void DrawBolts(IDrawContext ctx, ref FxLayer L, int b, float u, Color c)
        {
            // Splits the pass into 12 steps, and a bolt keeps its shape within a step, which gives
            // the flicker.
            int frame = (int)(u * 12f);
            for (int i = 0; i < L.count; i++)
            {
                // Seeded from step and bolt number, so redrawing within a step repeats the same
                // shape without storing it.
                uint s = _seed + (uint)(frame * 7919 + i * 104729);
                // About 55% of the bolts show in any one step.
                if (Next(ref s) > 0.55f) continue;
                float ang = Next(ref s) * MathF.PI * 2f;
                var p = new Vector2(MathF.Cos(ang) * L.r0, MathF.Sin(ang) * L.r1);
                var dir = new Vector2(Next(ref s) - 0.5f, Next(ref s) - 0.5f);
                // A near-zero vector cannot be normalised reliably, so it is replaced by straight
                // up.
                if (dir.LengthSquared() < 1e-4f) dir = Vector2.UnitY;
                dir = Vector2.Normalize(dir);
                for (int seg = 0; seg < 4; seg++)
                {
                    var n = new Vector2(-dir.Y, dir.X);
                    // Each segment goes 4 to 9 units forward and up to 3.5 to either side, and the
                    // next starts where it ends.
                    var q = p + dir * (4f + 5f * Next(ref s)) + n * ((Next(ref s) - 0.5f) * 7f);
                    ctx.Line(p, q, L.width, c);
                    ctx.Line(p, q, L.width * 0.4f, Color.White.WithAlpha(c.a));
                    p = q;
                }
            }
        }
    }

    /// <summary>Preview helper: restarts its effect every cycle so the art preview keeps showing it.</summary>
    public sealed class FxLoop : Behaviour
    {
        /// <summary>
        /// Zero or more holds the effect at that fraction of its duration; a negative value lets it
        /// run. At 1, a recipe that does not loop shows nothing.
        /// </summary>
        public float fixedT = -1f;
        FxRenderer _r;
        protected internal override void LateUpdate()
        {
            _r ??= node.GetComponent<FxRenderer>();
            if (_r == null || _r.recipe == null) return;
            if (fixedT >= 0) { _r.age = fixedT * _r.recipe.duration; return; }
            // Leaves a pause of 0.3 after the end before restarting. Only age is reset, so the
            // particles keep the same layout in each repeat.
            if (_r.age > _r.recipe.duration + 0.3f) _r.age = 0;
        }
    }
}
