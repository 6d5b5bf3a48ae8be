/*
 * Builds and paints the visuals of ki skills on the nodes that carry them. AttachOrb and BuildBeam
 * run once per node and copy the look data into components; after that the components work by
 * themselves. In LateUpdate they take the aura colour from the skill's owner, and the draw methods
 * then paint glows, lines and polygons from the current position and an age or animation clock. An
 * orb paints itself, while a beam is three sprite nodes whose shared source class reads its tint
 * from the renderer colour. Flicker comes from a stateless hash seeded by the clock, so a stopped
 * clock also freezes the sparks.
 */
using System;
using System.Numerics;
using AuraDuel.Fighter;
using AuraDuel.Platform;
using AuraDuel.Skills;

namespace AuraDuel.Art
{
    /// <summary>Visuals of the ki skills: glowing orbs with trails (blasts, balls, shots), the three-piece beam and
    /// the sparks where two beams push against each other. Everything is drawn from fixed buffers.</summary>
    public static class SkillVisuals
    {
        public enum OrbKind { Blast, Ball, Shot }

        public static OrbArt AttachOrb(Node n, SkillLookData look, OrbKind kind)
        {
            var a = n.AddComponent<OrbArt>();
            a.kind = kind;
            a.core = Color.Hex(look.core);
            // Both start equal because LateUpdate replaces glow only when the owner changes; an
            // orb without an owner keeps this colour, and baseGlow stays as the fallback.
            a.baseGlow = a.glow = Color.Hex(look.glow);
            a.size = look.size;
            // The upper limit matches the ring buffer's size, so a look with trail 40 gets 16
            // points. With 0 or 1 no trail is drawn, since a segment needs two points.
            a.trailLength = Math.Clamp(look.trail, 0, OrbArt.MaxTrail);
            a.useAura = look.useAura;
            a.sortingOrder = 16;
            return a;
        }

        /// <summary>Adds the start, body and end pieces and the struggle sparks to a beam node.</summary>
        public static void BuildBeam(Node n, KiBeam beam, SkillLookData look, float thickness)
        {
            var glow = Color.Hex(look.glow);
            var core = Color.Hex(look.core);
            // The body takes sorting order 18 against 19 for both ends, and the sparks take 21,
            // which keeps the joints and the clash effect apart from the stretched body.
            beam.startPoint = Piece(n, "START", new BeamPieceSource(BeamPieceSource.START, 40f, thickness, core), glow, Vector3.Zero, 19);
            beam.midPoint = Piece(n, "BODY", new BeamPieceSource(BeamPieceSource.BODY, 100f, thickness, core), glow,
                new Vector3(KiBeam.BODY_INSET * 0.5f, 0, 0), 18);
            beam.endPoint = Piece(n, "END", new BeamPieceSource(BeamPieceSource.END, 50f, thickness, core), glow, new Vector3(90, 0, 0), 19);
            // Parented to the end piece, so the sparks follow the beam's head. As a grandchild of
            // the beam node they are also outside the loop in SkillTint, which visits direct
            // children only.
            var sparks = Node.Create("KI_COLLISION", beam.endPoint);
            var sp = sparks.AddComponent<StruggleSparks>();
            sp.size = thickness;
            sp.sortingOrder = 21;
            // Starts switched off; the beam holds the node in ki_collision, the handle for showing
            // it.
            sparks.SetActive(false);
            beam.ki_collision = sparks;
            var tint = n.AddComponent<SkillTint>();
            tint.useAura = look.useAura;
            tint.baseGlow = glow;
        }

        static Node Piece(Node parent, string name, BeamPieceSource src, Color glow, Vector3 at, int order)
        {
            var p = Node.Create(name, parent);
            p.localPosition = at;
            var r = p.AddComponent<SpriteRenderer>();
            // The kind doubles as the frame number, and DrawFrame picks the piece to paint from
            // that number.
            r.sprite = new Sprite(src, src.kind);
            r.color = glow;
            r.sortingOrder = order;
            return p;
        }

        /// <summary>The aura colour of a fighter's look, or <paramref name="fallback"/>.</summary>
        public static Color AuraOf(BaseFighter f, Color fallback)
        {
            if (f == null) return fallback;
            var drv = f.node.GetComponentInChildren<PuppetDriver>(true);
            return drv?.look != null ? drv.look.aura : fallback;
        }

        // cheap per-index noise for flicker, no state
        internal static float Hash(int i)
        {
            // Integer scrambling with wraparound: the top four bits choose a shift of 4 to 19, and
            // the last step scales the 32-bit result to 0..1. The same index gives the same value,
            // so callers must vary the seed to get movement.
            uint s = (uint)i * 747796405u + 2891336453u;
            s = ((s >> (int)((s >> 28) + 4)) ^ s) * 277803737u;
            return ((s >> 22) ^ s) * (1f / 4294967296f);
        }
    }

    /// <summary>Gives a beam's pieces its owner's aura colour (resolved once per owner).</summary>
    public sealed class SkillTint : Behaviour
    {
        public bool useAura = true;
        public Color baseGlow;
        BaseSkill _skill;
        BaseFighter _owner;

        /// <summary>
        /// Forgetting the owner forces LateUpdate to colour the pieces again, so a node enabled
        /// again for the same fighter picks up that fighter's present aura.
        /// </summary>
        protected override void OnEnable() { _owner = null; }

        protected internal override void LateUpdate()
        {
            if (_skill == null) _skill = node.GetComponent<BaseSkill>();
            // With no owner both sides are null and the pieces keep the colour from BuildBeam. The
            // test compares owners, not colours, so a new aura on the same owner shows only after
            // the next enable.
            if (_skill == null || _skill.m_Owner == _owner) return;
            _owner = _skill.m_Owner;
            var c = useAura ? SkillVisuals.AuraOf(_owner, baseGlow) : baseGlow;
            for (int i = 0; i < node.childCount; i++)
            {
                var r = node.GetChild(i).GetComponent<SpriteRenderer>();
                if (r != null) r.color = c;
            }
        }
    }

    /// <summary>A glowing ki orb with a fading trail; balls swirl, shots stretch along their flight and flare
    /// while they explode.</summary>
    public sealed class OrbArt : Renderer
    {
        public const int MaxTrail = 16;
        public SkillVisuals.OrbKind kind;
        public Color core = Color.White, glow, baseGlow;
        public float size = 12f;
        public int trailLength = 10;
        public bool useAura = true;

        /// <summary>
        /// A ring of world positions: _head is the next slot to write, the newest point lies just
        /// before it, and _count stops at MaxTrail once old points are being overwritten.
        /// </summary>
        readonly Vector2[] _trail = new Vector2[MaxTrail];
        int _count, _head;
        float _age;
        BaseSkill _skill;
        BaseFighter _owner;
        /// <summary>
        /// Shared by every orb, so it holds nothing between calls: Draw fills the first 16 entries
        /// and hands them over at once.
        /// </summary>
        static readonly Vector2[] _poly = new Vector2[20];

        /// <summary>
        /// Emptying the trail keeps an orb that is enabled again elsewhere from drawing a streak
        /// from its last position.
        /// </summary>
        protected override void OnEnable()
        {
            base.OnEnable();
            _count = 0; _head = 0; _age = 0f; _owner = null;
        }

        protected internal override void LateUpdate()
        {
            if (_skill == null) _skill = node.GetComponent<BaseSkill>();
            if (_skill == null) return;
            // Done before the pause check, so a new owner's colour arrives even while the skill is
            // paused.
            if (_skill.m_Owner != _owner)
            {
                _owner = _skill.m_Owner;
                glow = useAura ? SkillVisuals.AuraOf(_owner, baseGlow) : baseGlow;
            }
            if (_skill._isPause) return;
            _age += Time.deltaTime;
            // A ball records points even before its skill is active, although Draw hides them
            // until then; the other kinds stop recording. One point is added per frame, so the
            // trail's length depends on frame rate as well as speed.
            if (!_skill.m_ActiveSkill && kind != SkillVisuals.OrbKind.Ball) return;
            var p = node.position;
            _trail[_head] = new Vector2(p.X, p.Y);
            _head = (_head + 1) % MaxTrail;
            if (_count < MaxTrail) _count++;
        }

        public override void Draw(IDrawContext ctx)
        {
            var p3 = node.position;
            var c = new Vector2(p3.X, p3.Y);
            // A mirrored node has a negative x scale, hence the absolute value. The return below
            // comes before any change to the context's state.
            float s = size * MathF.Abs(node.lossyScale.X);
            if (s <= 0.01f) return;
            bool exploding = kind == SkillVisuals.OrbKind.Shot && _skill is EnergyShot es && es.isExplosive;
            float pulse = 1f + 0.12f * MathF.Sin(_age * 28f);
            // The trail and centre are already world coordinates, so a node transform on top would
            // move them twice.
            ctx.Transform = Matrix3x2.Identity;
            ctx.Blend = BlendMode.Additive;

            // trail: tapered segments from the oldest point to the orb
            int n = Math.Min(_count, trailLength);
            if (n >= 2 && !(_skill != null && !_skill.m_ActiveSkill && kind == SkillVisuals.OrbKind.Ball))
            {
                // Adding two ring lengths keeps the index positive, as % keeps the sign in C#.
                // With _head 3 and n 5 the start is 30 % 16 = 14, and the loop goes on through 15,
                // 0, 1 and 2.
                Vector2 prev = _trail[(_head - n + MaxTrail * 2) % MaxTrail];
                for (int i = 1; i < n; i++)
                {
                    var cur = _trail[(_head - n + i + MaxTrail * 2) % MaxTrail];
                    // Runs from 1/n up to just under 1. With n = 10 the first segment is 0.48 s
                    // wide at alpha 0.045, the last 1.52 s wide at alpha 0.405.
                    float k = i / (float)n;
                    ctx.Line(prev, cur, s * (0.35f + 1.3f * k), glow.WithAlpha(0.45f * k));
                    if ((i & 1) == 0) ctx.Glow(cur, s * (1.0f + 1.6f * k), glow.WithAlpha(0.5f * k));
                    prev = cur;
                }
                // Closes the gap between the last recorded point and the orb's present position.
                ctx.Line(prev, c, s * 1.6f, glow.WithAlpha(0.6f));
            }

            switch (kind)
            {
                case SkillVisuals.OrbKind.Blast:
                    ctx.Glow(c, s * 3.8f * pulse, glow.WithAlpha(0.95f));
                    ctx.Glow(c, s * 1.7f, Color.Lerp(glow, Color.White, 0.5f).WithAlpha(0.9f));
                    // The core is blended normally, because adding it to the bright glow would
                    // wash its colour out to white.
                    ctx.Blend = BlendMode.Alpha;
                    ctx.Circle(c, s * 0.62f, core);
                    break;
                case SkillVisuals.OrbKind.Ball:
                {
                    ctx.Glow(c, s * 3.4f * pulse, glow.WithAlpha(0.7f));
                    ctx.Glow(c, s * 2.0f, Color.Lerp(glow, Color.White, 0.35f).WithAlpha(0.85f));
                    // swirling ring of sparks
                    for (int i = 0; i < 6; i++)
                    {
                        // Six sparks 60 degrees apart, turning at 6 radians a second, about one
                        // turn in 1.05 seconds. The 0.55 on the sine flattens their circle into an
                        // ellipse.
                        float a = _age * 6f + i * (MathF.PI / 3f);
                        var q = c + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.55f) * s * 1.35f;
                        ctx.Glow(q, s * 0.45f, Color.White.WithAlpha(0.8f));
                    }
                    ctx.Ring(c, s * 1.15f, s * 0.18f, Color.White.WithAlpha(0.55f));
                    ctx.Blend = BlendMode.Alpha;
                    ctx.Circle(c, s * 0.8f, Color.Lerp(core, glow, 0.15f));
                    ctx.Circle(c - new Vector2(s * 0.22f, -s * 0.22f), s * 0.3f, Color.White.WithAlpha(0.9f));
                    break;
                }
                default:
                {
                    // Swings between 1.2 and 2.0 during the explosion; it widens the glow and the
                    // polygon across the heading, not along it.
                    float grow = exploding ? 1.6f + 0.4f * MathF.Sin(_age * 40f) : 1f;
                    ctx.Glow(c, s * 3.0f * pulse * grow, glow.WithAlpha(exploding ? 0.9f : 0.7f));
                    // an elongated core along the heading
                    var r3 = node.right;
                    var f = new Vector2(r3.X, r3.Y);
                    var u = new Vector2(-f.Y, f.X);
                    const int N = 16;
                    for (int i = 0; i < N; i++)
                    {
                        float a = i * (MathF.PI * 2f / N);
                        float x = MathF.Cos(a), y = MathF.Sin(a);
                        // The front half reaches 1.1 s and the rear half 2.2 s, which turns the
                        // circle into a drop with its long end trailing behind the heading.
                        float len = x > 0 ? s * 1.1f : s * 2.2f;
                        _poly[i] = c + f * (x * len) + u * (y * s * 0.62f * grow);
                    }
                    ctx.Polygon(new ReadOnlySpan<Vector2>(_poly, 0, N), Color.Lerp(glow, Color.White, 0.6f).WithAlpha(0.95f));
                    ctx.Blend = BlendMode.Alpha;
                    ctx.Circle(c + f * (s * 0.2f), s * 0.45f, core);
                    if (exploding)
                    {
                        ctx.Blend = BlendMode.Additive;
                        // The seed steps 30 times per second of age, so each set of six rays holds
                        // for a thirtieth of a second. Ray ends fall between 2.2 and 3.7 s from
                        // the centre.
                        int seed = (int)(_age * 30f);
                        for (int i = 0; i < 6; i++)
                        {
                            float a = SkillVisuals.Hash(seed * 7 + i) * MathF.PI * 2f;
                            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                            ctx.Line(c + d * s, c + d * s * (2.2f + SkillVisuals.Hash(seed + i * 13) * 1.5f), 2.2f, Color.White.WithAlpha(0.85f));
                        }
                    }
                    break;
                }
            }
            // Puts normal blending back so that whatever uses the context next does not inherit
            // the additive mode.
            ctx.Blend = BlendMode.Alpha;
        }
    }

    /// <summary>The beam's three pieces as sprite frames: 0 the start flare at the hands, 1 the body (drawn over its
    /// width and stretched by its node), 2 the head. The renderer's colour is the beam's glow.</summary>
    public sealed class BeamPieceSource : ISpriteSource, ISizedSpriteSource
    {
        public const int START = 0, BODY = 1, END = 2;
        public readonly int kind;
        public readonly float width, thickness;
        public readonly Color core;

        public BeamPieceSource(int kind, float width, float thickness, Color core)
        {
            this.kind = kind; this.width = width; this.thickness = thickness; this.core = core;
        }

        public float Width(int frame) => width;

        /// <summary>The colour with its lightest share taken out and the rest scaled up: pale aura tints
        /// (near white) become a colour that still shows over a light background.</summary>
        public static Color Vivid(Color c)
        {
            // Worked example: (0.8, 0.9, 1.0) gives lo 0.56 and hi 0.44, so the result is about
            // (0.55, 0.77, 1.0): the strongest channel ends at 1 and the others drop away from it.
            float lo = MathF.Min(c.r, MathF.Min(c.g, c.b)) * 0.7f;
            float hi = MathF.Max(c.r, MathF.Max(c.g, c.b)) - lo;
            if (hi < 0.05f) return new Color(0.55f, 0.75f, 1f, c.a);  // grey or white: a cool blue
            return new Color((c.r - lo) / hi, (c.g - lo) / hi, (c.b - lo) / hi, c.a);
        }

        /// <summary>
        /// Room for exactly one Band: two sides, three quads each, six vertices per quad. Another
        /// quad in Band needs larger arrays. All beams share them, so each Band must be submitted
        /// before the next one is filled.
        /// </summary>
        static readonly Vector2[] _v = new Vector2[36];
        static readonly Color[] _c = new Color[36];

        // a horizontal band over [0, w]: full colour on the centre line, clear at its edges, thinner at both ends
        static void Band(IDrawContext ctx, float w, float taper, float half, Color col, float alpha)
        {
            var on = col.WithAlpha(alpha);
            // Same colour with zero alpha, so the interpolation towards the edge changes only the
            // opacity and not the hue.
            var off = col.WithAlpha(0f);
            // The taper must not exceed half of w or the middle quad would fold over; DrawFrame
            // caps it at 0.3 w. With w 100 and taper 22 the quads span 0 to 22, 22 to 78 and 78 to
            // 100.
            float x0 = 0, x1 = taper, x2 = w - taper, x3 = w;
            float e = half * 0.35f;
            int k = 0;
            for (int side = -1; side <= 1; side += 2)
            {
                Quad(ref k, x0, x1, e * side, half * side, off, on, off);
                Quad(ref k, x1, x2, half * side, half * side, on, on, off);
                Quad(ref k, x2, x3, half * side, e * side, on, off, off);
            }
            ctx.Triangles(new ReadOnlySpan<Vector2>(_v, 0, k), new ReadOnlySpan<Color>(_c, 0, k));
        }

        // centre colours ca (at xa) and cb (at xb), edges clear
        static void Quad(ref int k, float xa, float xb, float ya, float yb, Color ca, Color cb, Color off)
        {
            // Two triangles that share the diagonal from (xa, 0) to (xb, yb). Each line stores the
            // vertex before k++ moves on, so position and colour keep the same index.
            _v[k] = new Vector2(xa, 0); _c[k++] = ca;
            _v[k] = new Vector2(xb, 0); _c[k++] = cb;
            _v[k] = new Vector2(xb, yb); _c[k++] = off;
            _v[k] = new Vector2(xa, 0); _c[k++] = ca;
            _v[k] = new Vector2(xb, yb); _c[k++] = off;
            _v[k] = new Vector2(xa, ya); _c[k++] = off;
        }

        public void DrawFrame(IDrawContext ctx, int frame, float time, Color tint, SpriteRenderer renderer)
        {
            var beam = renderer.node.parent != null ? renderer.node.parent.GetComponent<KiBeam>() : null;
            // All three pieces read the same beam clock and so pulse in step; without a beam on
            // the parent, global time stands in.
            float t = beam != null ? beam.animTime : Time.time;
            float h = thickness;
            // Two sines of unrelated speed keep the wobble between 0.87 and 1.13 without an
            // obvious repeat.
            float wob = 1f + 0.08f * MathF.Sin(t * 47f) + 0.05f * MathF.Sin(t * 19f);
            var hot = Color.Lerp(tint, Color.White, 0.35f);
            // additive light alone turns white on a bright sky: a blended layer of the deepened colour
            // goes under every piece so the beam keeps its colour on any stage
            var deep = Vivid(tint);
            switch (frame)
            {
                case START:
                    ctx.Blend = BlendMode.Alpha;
                    ctx.Glow(Vector2.Zero, h * 1.5f * wob, deep.WithAlpha(0.55f));
                    ctx.Blend = BlendMode.Additive;
                    ctx.Glow(Vector2.Zero, h * 1.7f * wob, tint.WithAlpha(0.6f));
                    ctx.Glow(Vector2.Zero, h * 0.9f, hot);
                    ctx.Blend = BlendMode.Alpha;
                    ctx.Glow(Vector2.Zero, h * 0.6f * wob, core);
                    break;
                case BODY:
                {
                    float w = width;
                    float sx = MathF.Abs(renderer.node.localScale.X);
                    // The node's x scale stretches the drawing, so dividing by it keeps the taper
                    // at 22 units on screen. At sx 4 it is 5.5 here; at sx 0.5 the cap of 30
                    // applies instead of 44. A scale near zero skips the division.
                    float taper = sx > 0.01f ? MathF.Min(w * 0.3f, 22f / sx) : w * 0.3f;
                    // soft outer band, hot inner band, white core; each fades to its edges and tapers at the ends
                    ctx.Blend = BlendMode.Alpha;
                    Band(ctx, w, taper, h * 1.05f * wob, deep, 0.8f);
                    ctx.Blend = BlendMode.Additive;
                    Band(ctx, w, taper, h * 0.9f * wob, tint, 0.4f);
                    Band(ctx, w, taper, h * 0.46f * wob, hot, 0.9f);
                    Band(ctx, w, taper, h * 0.2f * (1f + 0.15f * MathF.Sin(t * 61f)), core, 1f);
                    // energy rings that run along the body (texture space follows the stretch)
                    if (sx > 0.05f)
                    {
                        float spacing = 70f / sx;  // about every 70 units whatever the length
                        // Wraps after one spacing, so the rings seem to run on endlessly at 900
                        // units a second. At sx 2 the spacing is 35, and rings start at 11 + off,
                        // 46 + off and so on until the far taper.
                        float off = (t * 900f / sx) % spacing;
                        float lw = 5f / sx;
                        for (float x = taper + off; x < w - taper; x += spacing)
                            ctx.Rect(new RectF(x, -h * 0.5f, lw, h * 1.0f), Color.White.WithAlpha(0.22f));
                    }
                    break;
                }
                default:
                {
                    ctx.Blend = BlendMode.Alpha;
                    ctx.Glow(new Vector2(4, 0), h * 1.8f * wob, deep.WithAlpha(0.6f));
                    ctx.Blend = BlendMode.Additive;
                    ctx.Glow(new Vector2(4, 0), h * 2.1f * wob, tint.WithAlpha(0.65f));
                    ctx.Glow(Vector2.Zero, h * 1.1f, hot);
                    int seed = (int)(t * 24f);
                    for (int i = 0; i < 5; i++)
                    {
                        // Angles stay within 1.2 radians either side of the x axis, so the sparks
                        // fan out ahead of the beam's head rather than back over its body.
                        float a = (SkillVisuals.Hash(seed * 5 + i) - 0.5f) * 2.4f;
                        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        ctx.Line(d * h * 0.5f, d * h * (1.3f + SkillVisuals.Hash(seed + i * 31) * 0.9f), 3f, hot.WithAlpha(0.8f));
                    }
                    ctx.Blend = BlendMode.Alpha;
                    ctx.Glow(Vector2.Zero, h * 0.75f * wob, core);
                    break;
                }
            }
            ctx.Blend = BlendMode.Alpha;
        }
    }

    /// <summary>Sparks and a flickering flash where two beams meet (also while a beam is being destroyed).</summary>
    public sealed class StruggleSparks : Renderer
    {
        public float size = 30f;
        float _age;

        protected override void OnEnable() { base.OnEnable(); _age = 0f; }

        protected internal override void Update()
        {
            // Looked up through the parents because this node sits below the beam's end piece. A
            // paused skill stops the age and with it the flicker; without a skill the age keeps
            // running.
            var skill = node.GetComponentInParent<BaseSkill>();
            if (skill != null && skill._isPause) return;
            _age += Time.deltaTime;
        }

        public override void Draw(IDrawContext ctx)
        {
            var p = node.position;
            var c = new Vector2(p.X, p.Y);
            float s = size;
            int seed = (int)(_age * 30f);
            float flick = 0.75f + 0.25f * SkillVisuals.Hash(seed);
            ctx.Transform = Matrix3x2.Identity;
            ctx.Blend = BlendMode.Additive;
            ctx.Glow(c, s * 2.5f * flick, new Color(1f, 0.85f, 0.45f, 0.8f));
            ctx.Glow(c, s * 1.3f, new Color(1f, 1f, 1f, 0.95f));
            for (int i = 0; i < 14; i++)
            {
                // Different multipliers for angle, inner and outer radius draw separate values
                // from one seed, so long rays do not favour certain directions. Rays start 0.5 to
                // 1.1 s out and run 0.6 to 2.1 s further.
                float a = SkillVisuals.Hash(seed * 17 + i) * MathF.PI * 2f;
                float r0 = s * (0.5f + SkillVisuals.Hash(seed * 3 + i) * 0.6f);
                float r1 = r0 + s * (0.6f + SkillVisuals.Hash(seed * 11 + i * 7) * 1.5f);
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Every third ray, five of the 14, is orange; the others are pale yellow.
                var col = i % 3 == 0 ? new Color(1f, 0.6f, 0.2f, 0.9f) : new Color(1f, 1f, 0.85f, 0.95f);
                ctx.Line(c + d * r0, c + d * r1, i % 2 == 0 ? 3.2f : 2f, col);
            }
            // A shock ring that restarts three times per second of age, growing from 0.8 to 2.4 s
            // while it thins from 3.5 to 0.5 and fades out, so the restart does not show as a
            // jump.
            float u = (_age * 3f) % 1f;
            ctx.Ring(c, s * (0.8f + 1.6f * u), 3f * (1f - u) + 0.5f, new Color(1f, 1f, 1f, 0.8f * (1f - u)));
            ctx.Blend = BlendMode.Alpha;
            ctx.Circle(c, s * 0.55f * flick, Color.White);
        }
    }
}
