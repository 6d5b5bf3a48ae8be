/*
 * Draws combat skills as pictures rebuilt from code each time. SkillLooks.Attach picks a SkillLook
 * subclass for a family string, adds it to the skill's node and gives it its colours and size.
 * From then on OnEnable resets the clock, LateUpdate settles the glow colour for the current owner
 * and advances t unless the skill is paused, and Draw turns t, the node's transform and the
 * skill's own state into shapes. Flicker comes from hashing a whole-number seed cut from t, so a
 * shape holds for a few frames and freezes with the clock. The looks share the static arrays Pts,
 * Cols and Tri as scratch space, so a shape has to be filled and handed to the context before the
 * next one overwrites it.
 */
using System;
using System.Numerics;
using AuraDuel.Fighter;
using AuraDuel.Platform;
using AuraDuel.Skills;

namespace AuraDuel.Art
{
    /// <summary>The looks of the sphere, explosion, melee and shield skills, one renderer per family, drawn in code
    /// from fixed buffers. Each reads its skill's state (scale, heading, explosion, animation) every frame.</summary>
    public static class SkillLooks
    {
        /// <summary>
        /// The family string alone decides the class. A string without a case of its own, null
        /// included, ends in the default branch and gets a ShieldLook, so a new family needs its
        /// case here or it will appear as a shield. The colours and size are written after
        /// AddComponent returns, so Awake, OnEnable and Restart must not depend on them.
        /// </summary>
        public static SkillLook Attach(Node n, string family, SkillLookData look)
        {
            SkillLook a;
            switch (family)
            {
                case "EnergyBall": a = n.AddComponent<SphereLook>(); break;
                case "DarkBall": a = n.AddComponent<DarkSphereLook>(); break;
                case "DestructBall": a = n.AddComponent<DestructSphereLook>(); break;
                case "ExplosionSkill": a = n.AddComponent<FireballLook>(); break;
                case "SelfDestruction": a = n.AddComponent<BurningAuraLook>(); break;
                case "TargetBurst": a = n.AddComponent<TargetLockLook>(); break;
                case "FlyingFist": a = n.AddComponent<FlyingFistLook>(); break;
                case "SlashDisc": a = n.AddComponent<SlashDiscLook>(); break;
                case "KiPush": a = n.AddComponent<KiPushLook>(); break;
                case "RapidBarrage": a = n.AddComponent<BarrageLook>(); break;
                case "Punch": a = n.AddComponent<PunchLook>(); break;
                default: a = n.AddComponent<ShieldLook>(); break;
            }
            a.core = Color.Hex(look.core);
            // Both fields start equal but live differently: baseGlow keeps the configured colour,
            // while glow is what the looks draw with and is replaced in LateUpdate when the
            // skill's owner changes.
            a.baseGlow = a.glow = Color.Hex(look.glow);
            a.size = look.size;
            a.useAura = look.useAura;
            return a;
        }

        /// <summary>
        /// Scratch corners for single polygons. The largest user is the slashing disc with 20
        /// points; the contents mean nothing once the shape has been submitted.
        /// </summary>
        internal static readonly Vector2[] Pts = new Vector2[48];
        /// <summary>
        /// Colours run parallel to Tri, index for index. Star checks only Tri's length before
        /// writing both, so this array must be at least as long as Tri.
        /// </summary>
        internal static readonly Color[] Cols = new Color[96];
        /// <summary>
        /// Scratch vertices for triangle lists, three per triangle. The corona and the shield lens
        /// each write 14 × 6 = 84 of the 96 entries, and neither checks the bound, so raising their
        /// step count above 16 would run past the end.
        /// </summary>
        internal static readonly Vector2[] Tri = new Vector2[96];

        // an explicit static constructor makes the shared buffers above exist once Attach has run (when the
        // pools fill), not on the first picture a look draws in the middle of a fight
        static SkillLooks() { }

        internal static Vector2 V(Vector3 p) => new Vector2(p.X, p.Y);

        /// <summary>A jagged bolt from a to b in <paramref name="segs"/> steps, shaken by a per-frame seed.</summary>
        internal static void Bolt(IDrawContext ctx, Vector2 a, Vector2 b, int segs, float jitter, int seed, float width, Color c)
        {
            // The perpendicular of d has the same length as d, so one length serves both to reject
            // a bolt with almost no extent, which would otherwise divide by nearly zero, and to
            // make n a unit vector.
            var d = b - a;
            var n = new Vector2(-d.Y, d.X);
            float len = n.Length();
            if (len < 1e-4f) return;
            n /= len;
            var prev = a;
            for (int i = 1; i <= segs; i++)
            {
                float t = i / (float)segs;
                var p = a + d * t;
                // Inner joints move sideways only: a hash of 0 gives -jitter, 0.5 gives no shift
                // and 1 gives +jitter. The last joint is left alone so that the bolt ends exactly
                // at b.
                if (i < segs) p += n * ((SkillVisuals.Hash(seed * 31 + i) - 0.5f) * 2f * jitter);
                ctx.Line(prev, p, width, c);
                prev = p;
            }
        }

        /// <summary>A star of <paramref name="points"/> spikes (a hit flash).</summary>
        internal static void Star(IDrawContext ctx, Vector2 c, float r0, float r1, int points, float turn, Color col)
        {
            int k = 0;
            for (int i = 0; i < points; i++)
            {
                // Each point covers one wedge: a0 and a2 are neighbouring tips at r1 and a1 is the
                // notch between them at r0. With 8 points a wedge is 45 degrees and the notch lies
                // 22.5 degrees in. Two triangles share the line from the centre to the notch, and
                // the tips have zero alpha so the spikes fade outward.
                float a0 = turn + i * MathF.PI * 2f / points, a1 = a0 + MathF.PI / points, a2 = a0 + MathF.PI * 2f / points;
                // k has already moved on after the first assignment, so k - 1 puts the colour at
                // the index of the vertex just written.
                Tri[k++] = c; Cols[k - 1] = col;
                Tri[k++] = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r1; Cols[k - 1] = col.WithAlpha(0f);
                Tri[k++] = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r0; Cols[k - 1] = col;
                Tri[k++] = c; Cols[k - 1] = col;
                Tri[k++] = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r0; Cols[k - 1] = col;
                Tri[k++] = c + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * r1; Cols[k - 1] = col.WithAlpha(0f);
                // Stops when another wedge of six vertices would not fit. The 96 entries hold 16
                // points; a larger count leaves the rest of the circle empty instead of
                // overrunning the arrays.
                if (k + 6 > Tri.Length) break;
            }
            ctx.Triangles(new ReadOnlySpan<Vector2>(Tri, 0, k), new ReadOnlySpan<Color>(Cols, 0, k));
        }
    }

    /// <summary>Base of the family looks: colours (the owner's aura when asked), size and a clock that stands
    /// still while the skill is paused.</summary>
    public abstract class SkillLook : Renderer
    {
        public Color core = Color.White, glow, baseGlow;
        public float size = 20f;
        public bool useAura = true;
        /// <summary>
        /// Seconds of unpaused time since the component was last enabled. The looks use it for
        /// pulses, spins, hash seeds and opening movements.
        /// </summary>
        protected float t;
        BaseSkill _skill;
        /// <summary>
        /// The owner for whom glow was last worked out. It is compared each LateUpdate so that the
        /// aura lookup runs only on a change.
        /// </summary>
        BaseFighter _owner;

        /// <summary>The skill on this node (a look may draw before its first late update).</summary>
        protected BaseSkill skill => _skill ??= node.GetComponent<BaseSkill>();

        protected override void Awake() { sortingOrder = 16; }

        protected override void OnEnable()
        {
            base.OnEnable();
            t = 0f;
            // Forgetting the owner makes the next LateUpdate see any non-null owner as new and
            // work out glow again, even when the same fighter reuses this instance.
            _owner = null;
            Restart();
        }

        /// <summary>Clears what the look keeps between frames (a pooled instance starts afresh).</summary>
        protected virtual void Restart() { }

        protected internal override void LateUpdate()
        {
            if (skill == null) return;
            // This check stands before the pause test, so a skill that gets its owner while paused
            // still takes the right colour. The lookup starts from baseGlow and not from glow,
            // which may hold the previous owner's aura.
            if (skill.m_Owner != _owner)
            {
                _owner = skill.m_Owner;
                glow = useAura ? SkillVisuals.AuraOf(_owner, baseGlow) : baseGlow;
            }
            // A paused skill skips both the clock and Tick, so everything derived from t stands
            // still and no new positions are recorded, while Draw can still show the same picture.
            if (skill._isPause) return;
            t += Time.deltaTime;
            Tick();
        }

        protected virtual void Tick() { }

        protected Vector2 Center => SkillLooks.V(node.position);
        /// <summary>
        /// The absolute value keeps radii positive when a node is mirrored by a negative X scale.
        /// Looks that size themselves by Y take its absolute value in the same way.
        /// </summary>
        protected float Scale => MathF.Abs(node.localScale.X);
        /// <summary>
        /// The node's right axis flattened to the plane. The looks build their own frame from it: f
        /// is forward and (-f.Y, f.X) is f turned a quarter turn anticlockwise.
        /// </summary>
        protected Vector2 Heading { get { var r = node.right; return new Vector2(r.X, r.Y); } }

        /// <summary>The colour made deep enough to read on a bright sky (used under the additive light).</summary>
        protected Color Deep => BeamPieceSource.Vivid(glow);

        /// <summary>
        /// Gives null without an animator, so comparisons with END or DESTROY are simply false and
        /// the look draws its normal state.
        /// </summary>
        protected static string State(Animator a) => a?.currentState;
        protected static float StateTime(Animator a) => a != null ? a.time : 0f;
    }

    /// <summary>The energy sphere: a big glassy ball of light with plasma bands turning on its surface, bolts that
    /// crackle out of it and a soft comet tail; it flares while it hits and swells.</summary>
    public sealed class SphereLook : SkillLook
    {
        /// <summary>
        /// A ring of the last ten centres. _head is the slot to be written next and _n the number
        /// of valid entries, which grows to ten and stays there.
        /// </summary>
        readonly Vector2[] _tail = new Vector2[10];
        int _n, _head;

        protected override void Restart() { _n = 0; _head = 0; }

        protected override void Tick()
        {
            // Positions are recorded only while the skill is active, so a sphere that has not yet
            // been released has no tail. Restart empties the ring, or a reused sphere would draw a
            // tail from its former flight.
            if (!skill.m_ActiveSkill) return;
            _tail[_head] = Center;
            _head = (_head + 1) % _tail.Length;
            if (_n < _tail.Length) _n++;
        }

        public override void Draw(IDrawContext ctx)
        {
            float r = size * Scale;
            if (r < 0.5f) return;
            var c = Center;
            bool hot = skill is BurstingSkill b && b.isExplosive;
            ctx.Transform = Matrix3x2.Identity;
            ctx.Blend = BlendMode.Additive;
            // Starts at 1 because the oldest entry would have k = 0 and therefore no alpha.
            for (int i = 1; i < _n; i++)
            {
                // Walks from old to new. With a full ring and _head = 3, i = 1 gives (3 - 10 + 1 +
                // 20) % 10 = 4, the second oldest, as slot 3 holds the oldest. Adding twice the
                // length keeps the left side positive, since % in C# keeps the sign of a negative
                // number.
                var p = _tail[(_head - _n + i + _tail.Length * 2) % _tail.Length];
                float k = i / (float)_n;
                ctx.Glow(p, r * (0.6f + 0.9f * k), glow.WithAlpha(0.22f * k));
            }
            float pulse = 1f + (hot ? 0.12f : 0.05f) * MathF.Sin(t * (hot ? 45f : 14f));
            ctx.Blend = BlendMode.Alpha;
            ctx.Glow(c, r * 1.9f * pulse, Deep.WithAlpha(0.5f));
            ctx.Circle(c, r * pulse, Deep.WithAlpha(0.7f));
            ctx.Blend = BlendMode.Additive;
            ctx.Glow(c, r * 2.5f * pulse, glow.WithAlpha(hot ? 0.8f : 0.55f));
            ctx.Circle(c, r * pulse, glow.WithAlpha(0.35f));
            ctx.Ring(c, r * pulse, MathF.Max(1.5f, r * 0.08f), Color.Lerp(glow, Color.White, 0.6f).WithAlpha(0.9f));
            // plasma bands: three tilted ellipses turning at their own rates
            for (int band = 0; band < 3; band++)
            {
                // The bands start about 60 degrees apart and turn at 0.7, 1.05 and 1.4 radians a
                // second, so they keep crossing in new ways.
                float tilt = band * 1.05f + t * (0.7f + band * 0.35f);
                // The short axis swings between 0.05 and 0.45 of the long one. It stays above
                // zero, so a band never collapses into a plain line.
                float squash = 0.25f + 0.2f * MathF.Sin(t * 1.3f + band);
                var u = new Vector2(MathF.Cos(tilt), MathF.Sin(tilt));
                var v = new Vector2(-u.Y, u.X);
                const int N = 18;
                Vector2 prev = default;
                for (int i = 0; i <= N; i++)
                {
                    // i runs from 0 to N inclusive, so the last point falls on the first and
                    // closes the ellipse; the point at i = 0 only sets prev.
                    float a = i * MathF.PI * 2f / N + t * 3f;
                    var p = c + (u * MathF.Cos(a) + v * (MathF.Sin(a) * squash)) * (r * 0.92f);
                    if (i > 0) ctx.Line(prev, p, MathF.Max(1f, r * 0.06f), Color.White.WithAlpha(0.4f));
                    prev = p;
                }
            }
            // bolts: new shapes about 20 times a second
            int seed = (int)(t * 20f);
            int bolts = hot ? 6 : 3;
            for (int i = 0; i < bolts; i++)
            {
                float a = SkillVisuals.Hash(seed * 13 + i) * MathF.PI * 2f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // For hashes from 0 to 1 a bolt reaches 1.08r to 1.62r, or 1.52r to 2.28r while
                // the skill is exploding. Its root lies inside the ball at 0.3r, where the heart
                // drawn afterwards covers it.
                float reach = r * (hot ? 1.9f : 1.35f) * (0.8f + 0.4f * SkillVisuals.Hash(seed * 7 + i * 3));
                SkillLooks.Bolt(ctx, c + dir * (r * 0.3f), c + dir * reach, 5, r * 0.12f, seed + i * 101, MathF.Max(1.2f, r * 0.05f),
                    Color.Lerp(glow, Color.White, 0.7f).WithAlpha(0.9f));
            }
            ctx.Blend = BlendMode.Alpha;
            ctx.Glow(c, r * 0.6f, Color.Lerp(core, glow, 0.2f).WithAlpha(0.85f));
            ctx.Circle(c, r * 0.28f, core);
            // The highlight is offset in world axes and ignores the node's rotation, so it stays
            // at the upper left however the sphere turns.
            ctx.Circle(c + new Vector2(-r * 0.3f, r * 0.32f), r * 0.16f, Color.White.WithAlpha(0.75f));
        }
    }

    /// <summary>The dark sphere: a black-violet core that swallows light, wisps spiralling into it and a thin
    /// burning rim; it throbs while it waits in the hands.</summary>
    public sealed class DarkSphereLook : SkillLook
    {
        public override void Draw(IDrawContext ctx)
        {
            float r = size * Scale;
            if (r < 0.5f) return;
            var c = Center;
            bool hot = skill is BurstingSkill b && b.isExplosive;
            // The throb applies only until the skill becomes active. It is multiplied into r
            // before anything is drawn, so body, wisps and rim swell together.
            float throb = skill.m_ActiveSkill ? 1f : 1f + 0.08f * MathF.Sin(t * 18f);
            r *= throb;
            ctx.Transform = Matrix3x2.Identity;
            ctx.Blend = BlendMode.Additive;
            ctx.Glow(c, r * 2.6f, glow.WithAlpha(hot ? 0.75f : 0.5f));
            // wisps: spirals drawn from the outside in
            for (int w = 0; w < 6; w++)
            {
                float a0 = w * MathF.PI / 3f - t * 2.2f;
                Vector2 prev = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * (r * 1.9f);
                for (int i = 1; i <= 8; i++)
                {
                    float k = i / 8f;
                    float a = a0 + k * 2.4f;
                    // Along a wisp the angle gains 2.4 radians while the radius shrinks from 1.9r
                    // to 0.95r, which is exactly the edge of the dark disc painted later. Alpha
                    // rises and width halves on the way in, so the wisp seems to sharpen as it
                    // sinks.
                    var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r * (1.9f - 0.95f * k));
                    ctx.Line(prev, p, MathF.Max(1f, r * 0.09f * (1f - k * 0.5f)), glow.WithAlpha(0.55f * k));
                    prev = p;
                }
            }
            // The discs need alpha blending because additive light can only brighten; in that mode
            // the near-black body would not show at all. They also cover the inner ends of the
            // wisps, so the wisps must come first.
            ctx.Blend = BlendMode.Alpha;
            ctx.Circle(c, r * 1.04f, Color.Lerp(glow, Color.Black, 0.35f));
            ctx.Circle(c, r * 0.95f, new Color(0.07f, 0.02f, 0.1f, 1f));
            ctx.Circle(c, r * 0.62f, new Color(0.01f, 0f, 0.02f, 1f));
            ctx.Blend = BlendMode.Additive;
            ctx.Ring(c, r * 0.98f, MathF.Max(1.5f, r * 0.09f), Color.Lerp(glow, Color.White, 0.35f).WithAlpha(0.95f));
            // motes circling close to the surface
            for (int i = 0; i < 5; i++)
            {
                // An offset of 1.26 radians is about a fifth of a turn, so the five motes start
                // evenly spaced. Their rates rise from 3 to 4.6 radians a second, which lets them
                // overtake one another.
                float a = t * (3f + i * 0.4f) + i * 1.26f;
                var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.6f) * (r * 1.25f);
                ctx.Glow(p, r * 0.22f, core.WithAlpha(0.8f));
            }
            if (hot)
            {
                int seed = (int)(t * 24f);
                for (int i = 0; i < 5; i++)
                {
                    float a = SkillVisuals.Hash(seed * 5 + i) * MathF.PI * 2f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    SkillLooks.Bolt(ctx, c + d * r, c + d * r * 1.8f, 4, r * 0.1f, seed + i, 2f, glow.WithAlpha(0.9f));
                }
            }
            // The looks here hand the context back in alpha mode; without this line it would keep
            // the additive mode of the rim and motes.
            ctx.Blend = BlendMode.Alpha;
        }
    }

    /// <summary>The destruction sphere: an unstable red-orange star whose spiked corona changes shape every few
    /// frames around a white-yellow heart, throwing sparks.</summary>
    public sealed class DestructSphereLook : SkillLook
    {
        public override void Draw(IDrawContext ctx)
        {
            float r = size * Scale;
            if (r < 0.5f) return;
            var c = Center;
            bool hot = skill is BurstingSkill b && b.isExplosive;
            ctx.Transform = Matrix3x2.Identity;
            int seed = (int)(t * 16f);
            ctx.Blend = BlendMode.Alpha;
            ctx.Glow(c, r * 2f, Deep.WithAlpha(0.5f));
            ctx.Blend = BlendMode.Additive;
            ctx.Glow(c, r * 2.8f, glow.WithAlpha(hot ? 0.85f : 0.6f));
            // corona: 14 spikes of shifting length
            const int S = 14;
            var pts = SkillLooks.Tri;
            var cols = SkillLooks.Cols;
            int k = 0;
            for (int i = 0; i < S; i++)
            {
                // Each of the 14 sectors is built from two triangles that meet at the tip on the
                // middle angle am. The base corners a0 and a1 are shared with the neighbouring
                // sectors, so the corona has no gaps at radius r.
                float a0 = i * MathF.PI * 2f / S + t * 1.5f, a1 = (i + 1) * MathF.PI * 2f / S + t * 1.5f, am = (a0 + a1) * 0.5f;
                // For hashes from 0 to 1 the tip lies between 1.25r and 1.8r. The seed changes 16
                // times a second, and the whole corona also turns slowly with t.
                float spike = r * (1.25f + 0.55f * SkillVisuals.Hash(seed * 17 + i));
                pts[k] = c; cols[k++] = glow.WithAlpha(0.9f);
                pts[k] = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r; cols[k++] = glow.WithAlpha(0.7f);
                pts[k] = c + new Vector2(MathF.Cos(am), MathF.Sin(am)) * spike; cols[k++] = glow.WithAlpha(0f);
                pts[k] = c; cols[k++] = glow.WithAlpha(0.9f);
                pts[k] = c + new Vector2(MathF.Cos(am), MathF.Sin(am)) * spike; cols[k++] = glow.WithAlpha(0f);
                pts[k] = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r; cols[k++] = glow.WithAlpha(0.7f);
            }
            ctx.Triangles(new ReadOnlySpan<Vector2>(pts, 0, k), new ReadOnlySpan<Color>(cols, 0, k));
            // A sawtooth from 0 to 1 that repeats every 0.4 seconds. The ring grows from 0.9r to
            // 1.8r and loses its alpha as u nears 1, so the jump back to the start is not seen.
            float u = (t * 2.5f) % 1f;
            ctx.Ring(c, r * (0.9f + 0.9f * u), MathF.Max(1f, r * 0.1f * (1f - u)), Color.White.WithAlpha(0.6f * (1f - u)));
            for (int i = 0; i < 6; i++)
            {
                float a = SkillVisuals.Hash(seed * 3 + i * 11) * MathF.PI * 2f;
                float d0 = r * (1.1f + SkillVisuals.Hash(seed + i * 7) * 0.8f);
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                ctx.Line(c + d * d0, c + d * (d0 + r * 0.45f), 2f, new Color(1f, 0.85f, 0.4f, 0.9f));
            }
            ctx.Blend = BlendMode.Alpha;
            // Painted after the corona in alpha mode to cover the bright centre where all its
            // triangles meet, leaving only the spikes outside the body.
            ctx.Circle(c, r * 0.85f, Color.Lerp(glow, new Color(1f, 0.55f, 0.1f, 1f), 0.5f));
            ctx.Glow(c, r * 0.9f, new Color(1f, 0.95f, 0.6f, 0.95f));
            ctx.Circle(c, r * 0.35f, core);
        }
    }

    /// <summary>The slow explosive orb: a fireball with flame tongues streaming behind; its end animation is a
    /// blast ring with a flash.</summary>
    public sealed class FireballLook : SkillLook
    {
        Animator _anim;

        public override void Draw(IDrawContext ctx)
        {
            _anim ??= node.GetComponent<Animator>();
            // The floor of 0.01 keeps the radius above zero at zero scale. There is no early
            // return for tiny sizes here, so the end blast is drawn at any scale.
            float r = size * MathF.Max(0.01f, MathF.Abs(node.localScale.Y));
            var c = Center;
            var f = Heading;
            var up = new Vector2(-f.Y, f.X);
            ctx.Transform = Matrix3x2.Identity;
            bool ending = State(_anim) == "END";
            float et = ending ? StateTime(_anim) : 0f;
            var fire = new Color(1f, 0.55f, 0.12f, 1f);
            if (ending)
            {
                // The blast takes half a second. At et = 0.25, u is 0.5: the glow has radius 4r,
                // the ring 3r and both have alpha 0.45. From 0.5 on u stays at 1 and the alpha at
                // 0.
                float u = MathF.Min(1f, et / 0.5f);
                ctx.Blend = BlendMode.Additive;
                ctx.Glow(c, r * (2f + 4f * u), Color.Lerp(Color.White, fire, u).WithAlpha(0.9f * (1f - u)));
                ctx.Ring(c, r * (1f + 4f * u), MathF.Max(1f, r * 0.5f * (1f - u)), glow.WithAlpha(0.9f * (1f - u)));
                ctx.Blend = BlendMode.Alpha;
                return;
            }
            ctx.Blend = BlendMode.Alpha;
            ctx.Glow(c, r * 1.8f, Deep.WithAlpha(0.5f));
            ctx.Blend = BlendMode.Additive;
            // flame tongues: flickering triangles streaming back from the heading
            int seed = (int)(t * 20f);
            for (int i = 0; i < 7; i++)
            {
                // Spreads the seven tongues evenly from -1 to 1 across the fireball, with i = 3 on
                // the axis.
                float side = (i - 3) / 3f;
                float len = r * (1.6f + 1.4f * SkillVisuals.Hash(seed * 7 + i));
                var root = c + up * (side * r * 0.8f);
                // The tip lies 1.6r to 3r behind the centre for hashes from 0 to 1, with up to
                // 0.3r of sideways flicker. It fans out a little wider than the root, 1.1r against
                // 0.8r at the outermost tongues.
                var tip = c - f * len + up * (side * r * 1.1f + (SkillVisuals.Hash(seed + i * 5) - 0.5f) * r * 0.6f);
                SkillLooks.Pts[0] = root + up * (r * 0.3f);
                SkillLooks.Pts[1] = tip;
                SkillLooks.Pts[2] = root - up * (r * 0.3f);
                ctx.Polygon(new ReadOnlySpan<Vector2>(SkillLooks.Pts, 0, 3), Color.Lerp(fire, glow, 0.3f).WithAlpha(0.6f));
            }
            ctx.Glow(c, r * 2.4f, fire.WithAlpha(0.7f));
            ctx.Circle(c, r * 1.05f, Color.Lerp(fire, glow, 0.4f).WithAlpha(0.85f));
            ctx.Blend = BlendMode.Alpha;
            ctx.Circle(c, r * 0.78f, new Color(1f, 0.8f, 0.3f, 1f));
            ctx.Circle(c + f * (r * 0.15f), r * 0.45f, core);
        }
    }

    /// <summary>The burning aura: a dome of heat around the fighter with flames licking up its edge, faint while it is
    /// still harmless; its end is a white flash that fills the dome.</summary>
    public sealed class BurningAuraLook : SkillLook
    {
        Animator _anim;

        public override void Draw(IDrawContext ctx)
        {
            _anim ??= node.GetComponent<Animator>();
            var sd = skill as SelfDestruction;
            float r = size * MathF.Abs(node.localScale.Y);
            if (r < 0.5f) return;
            var c = Center;
            ctx.Transform = Matrix3x2.Identity;
            bool ending = State(_anim) == "END";
            // Armed once the skill's own run time has passed delay_time; a skill of another type
            // counts as unarmed. Until then the factor a dims the layers to 55 percent and the
            // dome pulses more slowly.
            bool armed = sd != null && sd._runTime > sd.delay_time;
            float a = armed ? 1f : 0.55f;
            if (ending)
            {
                // The flash grows over 0.15 seconds, its glow from 1.4r to 2.2r, and then holds at
                // full strength. It does not fade by itself, so it lasts as long as the END state
                // does.
                float u = MathF.Min(1f, StateTime(_anim) / 0.15f);
                ctx.Blend = BlendMode.Additive;
                ctx.Glow(c, r * (1.4f + 0.8f * u), Color.White.WithAlpha(0.95f));
                ctx.Circle(c, r * (0.9f + 0.4f * u), Color.Lerp(Color.White, glow, 0.3f).WithAlpha(0.8f));
                ctx.Blend = BlendMode.Alpha;
                return;
            }
            float pulse = 1f + 0.04f * MathF.Sin(t * (armed ? 16f : 6f));
            ctx.Blend = BlendMode.Alpha;
            ctx.Circle(c, r * pulse, Deep.WithAlpha(0.18f * a));
            ctx.Blend = BlendMode.Additive;
            ctx.Glow(c, r * 1.25f * pulse, glow.WithAlpha(0.35f * a));
            ctx.Ring(c, r * pulse, MathF.Max(2f, r * 0.05f), Color.Lerp(glow, Color.White, 0.4f).WithAlpha(0.85f * a));
            // heat rings rising from the centre
            for (int i = 0; i < 3; i++)
            {
                // The three rings run a third of a cycle apart: at t = 0 they stand at radius 0,
                // r/3 and 2r/3. Each fades toward the rim, which hides its return to the centre.
                float u = (t * 0.9f + i / 3f) % 1f;
                ctx.Ring(c, r * u, MathF.Max(1f, r * 0.03f), glow.WithAlpha(0.45f * (1f - u) * a));
            }
            // flames licking up around the edge
            int seed = (int)(t * 14f);
            const int F = 16;
            for (int i = 0; i < F; i++)
            {
                float ang = i * MathF.PI * 2f / F + t * 0.4f;
                var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                var baseP = c + d * (r * 0.95f);
                float h = r * (0.18f + 0.22f * SkillVisuals.Hash(seed * 3 + i));
                // The tip is raised along world up and only leans outward by 0.4 of d.X. Flames at
                // the bottom of the dome therefore also point upward, as fire does, and not away
                // from the centre.
                var tip = baseP + new Vector2(d.X * 0.4f, 1f) * h;
                SkillLooks.Pts[0] = baseP + new Vector2(-d.Y, d.X) * (r * 0.07f);
                SkillLooks.Pts[1] = tip;
                SkillLooks.Pts[2] = baseP - new Vector2(-d.Y, d.X) * (r * 0.07f);
                ctx.Polygon(new ReadOnlySpan<Vector2>(SkillLooks.Pts, 0, 3), Color.Lerp(glow, Color.White, 0.3f).WithAlpha(0.6f * a));
            }
            ctx.Blend = BlendMode.Alpha;
        }
    }

    /// <summary>The lock-on of the targeted burst: a reticle that closes on the opponent and a pillar of light at
    /// the moment of the hit.</summary>
    public sealed class TargetLockLook : SkillLook
    {
        public override void Draw(IDrawContext ctx)
        {
            var tb = skill as TargetBurst;
            if (tb == null) return;
            // Timing follows the skill's own age and not t, so the reticle closes in step with
            // delay_hit.
            float age = tb.age;
            var c = Center + new Vector2(0, 35f);
            // Falls from 1 to 0 as age reaches delay_hit + 0.05, then stays at 0; the floor on the
            // divisor guards against a zero or negative delay. With delay_hit = 0.45 and age =
            // 0.25, close is 0.5 and the reticle has radius 1.8 × size.
            float close = MathF.Max(0f, 1f - age / MathF.Max(0.05f, tb.delay_hit + 0.05f));
            float r = size * (1f + 1.6f * close);
            float turn = age * 4f;
            ctx.Transform = Matrix3x2.Identity;
            ctx.Blend = BlendMode.Additive;
            ctx.Ring(c, r, 2.5f, glow.WithAlpha(0.9f));
            ctx.Ring(c, r * 0.55f, 1.5f, Color.White.WithAlpha(0.7f));
            for (int i = 0; i < 4; i++)
            {
                float a = turn + i * MathF.PI * 0.5f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                ctx.Line(c + d * (r * 0.75f), c + d * (r * 1.35f), 3f, glow);
            }
            // the pillar comes down in the last moments before the hit
            float pil = 1f - close;
            if (pil > 0.4f)
            {
                // The pillar widens from nothing at pil = 0.4 to 0.9 × size at pil = 1.
                // Subtracting 0.4 and dividing by 0.6 makes it start at zero width, so it does not
                // pop in.
                float w = size * 0.9f * (pil - 0.4f) / 0.6f;
                ctx.Rect(new RectF(c.X - w * 0.5f, c.Y - 60f, w, 600f), glow.WithAlpha(0.35f));
                ctx.Rect(new RectF(c.X - w * 0.2f, c.Y - 60f, w * 0.4f, 600f), Color.White.WithAlpha(0.6f));
            }
            ctx.Blend = BlendMode.Alpha;
        }
    }

    /// <summary>The flying fist: a clenched fist of ki with knuckles forward, wrapped in aura and trailing speed
    /// lines.</summary>
    public sealed class FlyingFistLook : SkillLook
    {
        public override void Draw(IDrawContext ctx)
        {
            var ff = skill as FlyingFist;
            // Uses the configured size alone, so unlike the spheres the fist does not follow the
            // node's scale.
            float s = size;
            var c = Center;
            var f = Heading;
            // Turning the heading by a quarter turn points up to the ground when the fist flies
            // left: f = (-1, 0) gives (0, -1). flipY reverses it to (0, 1), which keeps the thumb,
            // drawn on the negative side, underneath.
            var up = new Vector2(-f.Y, f.X) * (ff != null && ff.flipY ? -1f : 1f);
            ctx.Transform = Matrix3x2.Identity;
            ctx.Blend = BlendMode.Additive;
            int seed = (int)(t * 25f);
            for (int i = 0; i < 6; i++)
            {
                float y = (SkillVisuals.Hash(seed * 9 + i) - 0.5f) * s * 1.6f;
                float len = s * (2f + 2.5f * SkillVisuals.Hash(seed + i * 3));
                var a = c - f * (s * 0.8f) + up * y;
                ctx.Line(a, a - f * len, 2f, glow.WithAlpha(0.6f));
            }
            ctx.Glow(c, s * 2.6f, glow.WithAlpha(0.75f));
            ctx.Blend = BlendMode.Alpha;
            ctx.Glow(c, s * 1.8f, Deep.WithAlpha(0.5f));
            // forearm cuff, fist body, four knuckles and the thumb across the front
            var fill = Color.Lerp(glow, Color.White, 0.55f);
            // The cuff ends at -0.45s and the fist begins at -0.6s. This overlap hides the seam,
            // and the fist is painted second so that its edge lies on top.
            Quad(ctx, c - f * (s * 1.25f), c - f * (s * 0.45f), s * 0.48f, up, Color.Lerp(glow, Color.White, 0.2f));
            Quad(ctx, c - f * (s * 0.6f), c + f * (s * 0.45f), s * 0.72f, up, fill);
            for (int i = 0; i < 4; i++)
            {
                // Places the knuckles at 0.54, 0.18, -0.18 and -0.54 of s, even and symmetrical
                // about the axis.
                var k = c + f * (s * 0.5f) + up * (s * (0.54f - i * 0.36f));
                ctx.Circle(k, s * 0.22f, Color.Lerp(fill, Color.White, 0.4f));
            }
            ctx.Line(c + up * (-s * 0.62f) - f * (s * 0.15f), c + f * (s * 0.25f) + up * (-s * 0.2f), s * 0.26f, fill);
            ctx.Line(c - f * (s * 0.45f) + up * (s * 0.2f), c + f * (s * 0.3f) + up * (s * 0.2f), 1.5f, Deep.WithAlpha(0.5f));
            ctx.Line(c - f * (s * 0.45f) - up * (s * 0.16f), c + f * (s * 0.3f) - up * (s * 0.16f), 1.5f, Deep.WithAlpha(0.5f));
        }

        /// <summary>
        /// Fills a bar between two points, with half as its extent to either side of the line. The
        /// corners are written in order round the outline; swapping two of them would cross the
        /// edges.
        /// </summary>
        static void Quad(IDrawContext ctx, Vector2 from, Vector2 to, float half, Vector2 up, Color col)
        {
            SkillLooks.Pts[0] = from + up * half;
            SkillLooks.Pts[1] = to + up * half;
            SkillLooks.Pts[2] = to - up * half;
            SkillLooks.Pts[3] = from - up * half;
            ctx.Polygon(new ReadOnlySpan<Vector2>(SkillLooks.Pts, 0, 4), col);
        }
    }

    /// <summary>The slashing disc: a flat, spinning ring of three curved blades with a bright rim and a short
    /// streak behind it.</summary>
    public sealed class SlashDiscLook : SkillLook
    {
        public override void Draw(IDrawContext ctx)
        {
            float r = size * MathF.Max(0.01f, MathF.Abs(node.localScale.Y));
            var c = Center;
            var f = Heading;
            ctx.Transform = Matrix3x2.Identity;
            ctx.Blend = BlendMode.Additive;
            ctx.Glow(c - f * (r * 0.8f), r * 1.6f, glow.WithAlpha(0.35f));
            ctx.Glow(c, r * 2f, glow.WithAlpha(0.6f));
            float spin = t * 26f;
            const float squash = 0.45f;   // seen nearly edge on
            var up = new Vector2(-f.Y, f.X);
            // Maps an angle and a fraction of the radius to a point on the flattened disc. Angle 0
            // lies r × k ahead along the heading, a quarter turn lies only 0.45 × r × k to the
            // side. Body, teeth and inner ring all go through it, so they share one tilt.
            Vector2 Rim(float a, float k) => c + f * (MathF.Cos(a) * r * k) + up * (MathF.Sin(a) * r * k * squash);
            // the flat body
            const int N = 20;
            for (int i = 0; i < N; i++) SkillLooks.Pts[i] = Rim(i * MathF.PI * 2f / N, 1f);
            ctx.Blend = BlendMode.Alpha;
            ctx.Polygon(new ReadOnlySpan<Vector2>(SkillLooks.Pts, 0, N), Deep.WithAlpha(0.55f));
            ctx.Blend = BlendMode.Additive;
            ctx.Polygon(new ReadOnlySpan<Vector2>(SkillLooks.Pts, 0, N), glow.WithAlpha(0.35f));
            var hot = Color.Lerp(glow, Color.White, 0.55f);
            // Still reads the 20 rim points stored for the body, so nothing between the two loops
            // may write to Pts. The modulo joins the last point to the first.
            for (int i = 0; i < N; i++) ctx.Line(SkillLooks.Pts[i], SkillLooks.Pts[(i + 1) % N], MathF.Max(1.5f, r * 0.1f), hot);
            // saw teeth turning round the rim
            for (int k = 0; k < 8; k++)
            {
                float a = spin + k * MathF.PI / 4f;
                SkillLooks.Tri[0] = Rim(a, 1f);
                // The tip stands 0.32 radians past the tooth's start, while the base ends at 0.42,
                // so the tooth leans toward the direction of spin.
                SkillLooks.Tri[1] = Rim(a + 0.32f, 1.4f);
                SkillLooks.Tri[2] = Rim(a + 0.42f, 1f);
                ctx.Polygon(new ReadOnlySpan<Vector2>(SkillLooks.Tri, 0, 3), hot.WithAlpha(0.95f));
            }
            // inner ring turning the other way
            Vector2 prev = Rim(-spin * 0.5f, 0.45f);
            for (int i = 1; i <= 8; i++)
            {
                var q = Rim(-spin * 0.5f + i * MathF.PI / 4f, 0.45f);
                // Draws every second of the eight steps, which leaves four dashes with gaps. A
                // closed ring would not show that it turns.
                if ((i & 1) == 0) ctx.Line(prev, q, MathF.Max(1f, r * 0.06f), glow.WithAlpha(0.8f));
                prev = q;
            }
            ctx.Blend = BlendMode.Alpha;
        }
    }

    /// <summary>The ki push: a wall of pressure in front of the fighter, bands of force running outward through a
    /// translucent fan; it fades away in its end animation.</summary>
    public sealed class KiPushLook : SkillLook
    {
        Animator _anim;

        public override void Draw(IDrawContext ctx)
        {
            _anim ??= node.GetComponent<Animator>();
            var kp = skill as KiPush;
            float fade = 1f;
            // In the END state the whole picture fades over endTime, or over one second if the
            // skill is not a KiPush. The floor of 0.05 avoids dividing by zero.
            if (State(_anim) == "END") fade = MathF.Max(0f, 1f - StateTime(_anim) / MathF.Max(0.05f, kp != null ? kp.endTime : 1f));
            if (fade <= 0f) return;
            var box = kp?.boxCollider2D;
            // The fan takes its length and height from the skill's box collider, so resizing the
            // box resizes the picture. Without a box it is 100 long and 50 to each side.
            float reach = box != null ? MathF.Max(box.size.X, 20f) : 100f;
            float half = box != null ? box.size.Y * 0.5f : 50f;
            var c = Center;
            var f = Heading;
            var up = new Vector2(-f.Y, f.X);
            float open = MathF.Min(1f, t / 0.12f);
            ctx.Transform = Matrix3x2.Identity;
            ctx.Blend = BlendMode.Additive;
            // the fan
            var pts = SkillLooks.Tri;
            var cols = SkillLooks.Cols;
            int k = 0;
            float far = reach * open;
            // The near edge has 0.3 of the full half height and the far edge all of it. The four
            // corners are drawn as triangles a0 b0 b1 and a0 b1 a1, with alpha running from 0.55
            // at the fighter to 0.05 at the far end.
            var a0 = c + up * (half * 0.3f); var a1 = c - up * (half * 0.3f);
            var b0 = c + f * far + up * half; var b1 = c + f * far - up * half;
            pts[k] = a0; cols[k++] = glow.WithAlpha(0.55f * fade);
            pts[k] = b0; cols[k++] = glow.WithAlpha(0.05f * fade);
            pts[k] = b1; cols[k++] = glow.WithAlpha(0.05f * fade);
            pts[k] = a0; cols[k++] = glow.WithAlpha(0.55f * fade);
            pts[k] = b1; cols[k++] = glow.WithAlpha(0.05f * fade);
            pts[k] = a1; cols[k++] = glow.WithAlpha(0.55f * fade);
            ctx.Triangles(new ReadOnlySpan<Vector2>(pts, 0, k), new ReadOnlySpan<Color>(cols, 0, k));
            // force bands: arcs moving outward
            for (int i = 0; i < 4; i++)
            {
                float u = (t * 2.4f + i * 0.25f) % 1f;
                float d = far * u;
                // The same 0.3 to 1 widening as the fan's edges, so a band at any distance just
                // touches both sides. Changing the fan's 0.3 means changing it here too.
                float h = half * (0.3f + 0.7f * u);
                Vector2 prev = default;
                for (int j = 0; j <= 8; j++)
                {
                    float s = j / 8f * 2f - 1f;
                    // s runs from -1 to 1 across the band. The term 1 - s × s is 1 in the middle
                    // and 0 at the ends, so the arc bows forward by 0.35h and its ends stay at
                    // distance d.
                    var p = c + f * (d + (1f - s * s) * h * 0.35f) + up * (s * h);
                    if (j > 0) ctx.Line(prev, p, 3f * (1f - u) + 1f, Color.Lerp(glow, Color.White, 0.5f).WithAlpha(0.8f * (1f - u) * fade));
                    prev = p;
                }
            }
            ctx.Glow(c, half * 0.7f, Color.White.WithAlpha(0.5f * fade));
            ctx.Blend = BlendMode.Alpha;
        }
    }

    /// <summary>The barrage: fists of light flashing all around the opponent, the newest brightest.</summary>
    public sealed class BarrageLook : SkillLook
    {
        public override void Draw(IDrawContext ctx)
        {
            var rb = skill as RapidBarrage;
            if (rb == null) return;
            var c = Center + new Vector2(0, 30f);
            float s = size;
            ctx.Transform = Matrix3x2.Identity;
            ctx.Blend = BlendMode.Additive;
            int n = rb.currentHitIndex;
            // Looks back over at most the last four blows; before the first one n is 0 and the
            // loop does not run.
            for (int i = Math.Max(0, n - 4); i < n; i++)
            {
                // The newest blow is as old as sinceBlow and each earlier one is taken as 0.06
                // seconds older. A flash is gone after 0.25 seconds: with sinceBlow = 0.02 the
                // last four have strengths 0.92, 0.68, 0.44 and 0.2.
                float age = (n - 1 - i) * 0.06f + rb.sinceBlow;
                float a = MathF.Max(0f, 1f - age * 4f);
                if (a <= 0f) continue;
                // The place is hashed from the blow's index and not from time, so a flash stays
                // where it appeared while it grows and fades.
                var p = c + new Vector2((SkillVisuals.Hash(i * 7 + 1) - 0.5f) * s * 3f, (SkillVisuals.Hash(i * 13 + 5) - 0.5f) * s * 3.4f);
                SkillLooks.Star(ctx, p, s * 0.35f * (1f + age), s * (1.1f + age * 2f), 6, i * 0.7f, glow.WithAlpha(0.9f * a));
                ctx.Glow(p, s * 0.8f, Color.White.WithAlpha(0.8f * a));
            }
            // speed lines converging on the opponent
            int seed = (int)(t * 30f);
            for (int i = 0; i < 8; i++)
            {
                float ang = SkillVisuals.Hash(seed * 11 + i) * MathF.PI * 2f;
                var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                ctx.Line(c + d * (s * 2.2f), c + d * (s * 3.6f), 2f, Color.White.WithAlpha(0.5f));
            }
            ctx.Blend = BlendMode.Alpha;
        }
    }

    /// <summary>The single blow: one big starburst where it lands.</summary>
    public sealed class PunchLook : SkillLook
    {
        /// <summary>
        /// Nothing here depends on t, so the burst is a still picture for as long as the component
        /// is drawn.
        /// </summary>
        public override void Draw(IDrawContext ctx)
        {
            var c = Center + new Vector2(0, 30f);
            float s = size;
            ctx.Transform = Matrix3x2.Identity;
            ctx.Blend = BlendMode.Additive;
            ctx.Glow(c, s * 3f, glow.WithAlpha(0.8f));
            SkillLooks.Star(ctx, c, s * 0.5f, s * 2.2f, 8, 0.2f, Color.Lerp(glow, Color.White, 0.5f));
            ctx.Ring(c, s * 1.4f, 3f, Color.White.WithAlpha(0.9f));
            ctx.Blend = BlendMode.Alpha;
            ctx.Circle(c, s * 0.5f, core);
        }
    }

    /// <summary>The shield: a tall curved lens of hexagonal cells in front of the fighter with a bright rim; cracks
    /// spread across it once something has hit it, and it bursts into falling shards when it breaks.</summary>
    public sealed class ShieldLook : SkillLook
    {
        Animator _anim;

        public override void Draw(IDrawContext ctx)
        {
            _anim ??= node.GetComponent<Animator>();
            var sh = skill as Shield;
            var box = sh?.boxCollider2D;
            float scale = MathF.Abs(node.localScale.Y);
            // Half the box's height times the node's scale, so the lens follows the collider;
            // without a box it falls back to 55 by 20 before scaling.
            float hh = (box != null ? box.size.Y : 110f) * 0.5f * scale;
            float hw = (box != null ? box.size.X : 40f) * 0.5f * scale;
            var c = Center;
            // flipX turns the front round. up is then derived from the flipped f, so both axes
            // reverse together.
            float side = sh != null && sh.flipX ? -1f : 1f;
            var f = Heading * side;
            var up = new Vector2(-f.Y, f.X);
            string st = State(_anim);
            float stT = StateTime(_anim);
            ctx.Transform = Matrix3x2.Identity;
            if (st == "DESTROY") { Shards(ctx, c, f, up, hh, stT); return; }
            // Opens over 0.15 seconds of the look's clock and closes over 0.5 seconds of the END
            // state's time. Edge multiplies only the height by it, so the lens unrolls from its
            // middle at full depth.
            float open = st == "END" ? MathF.Max(0f, 1f - stT / 0.5f) : MathF.Min(1f, t / 0.15f);
            if (open <= 0f) return;
            bool cracking = sh != null && sh.destroyActive;
            // While cracking, one factor renewed 30 times a second scales the alpha of lens,
            // cells, rim and glows together. A hash of 0 gives 0.7 and a hash of 1 gives full
            // strength.
            float flick = cracking ? 0.7f + 0.3f * SkillVisuals.Hash((int)(t * 30f)) : 1f;
            float bulge = hw * 1.5f;
            // the lens: a curved strip from top to bottom bowing toward the front
            const int N = 14;
            var pts = SkillLooks.Tri;
            var cols = SkillLooks.Cols;
            int k = 0;
            // Turns a height s from -1 to 1 and a depth w into a point on the lens. The middle
            // bows forward by bulge, 1.5hw, and both ends have no bow. A negative w lies behind
            // the front surface.
            Vector2 Edge(float s, float w) => c + up * (s * hh * open) + f * ((1f - s * s) * bulge + w);
            for (int i = 0; i < N; i++)
            {
                float s0 = i / (float)N * 2f - 1f, s1 = (i + 1) / (float)N * 2f - 1f;
                var o0 = Edge(s0, 0); var o1 = Edge(s1, 0);
                var i0 = Edge(s0, -hw * 1.4f); var i1 = Edge(s1, -hw * 1.4f);
                var on = Deep.WithAlpha(0.55f * flick); var off = Deep.WithAlpha(0.05f * flick);
                // Two triangles per strip, o0 o1 i1 and o0 i1 i0, sharing a diagonal. The front
                // edge has alpha 0.55 and the back edge 0.05, so the lens thins out toward the
                // fighter.
                pts[k] = o0; cols[k++] = on; pts[k] = o1; cols[k++] = on; pts[k] = i1; cols[k++] = off;
                pts[k] = o0; cols[k++] = on; pts[k] = i1; cols[k++] = off; pts[k] = i0; cols[k++] = off;
            }
            ctx.Blend = BlendMode.Alpha;
            ctx.Triangles(new ReadOnlySpan<Vector2>(pts, 0, k), new ReadOnlySpan<Color>(cols, 0, k));
            ctx.Blend = BlendMode.Additive;
            // hex cells along the lens
            for (int row = -3; row <= 3; row++)
            {
                float s = row / 3.6f;
                for (int col = 0; col < 2; col++)
                {
                    // Rows are about 0.28 apart, so the shift of 0.14 sets the second column half
                    // a row higher like a honeycomb. The highest cell centre is 3 / 3.6 + 0.14 =
                    // 0.97, still inside the lens.
                    var p = Edge(s + (col == 1 ? 0.14f : 0f), -hw * (0.3f + 0.6f * col));
                    Hex(ctx, p, hh * 0.13f, Color.Lerp(glow, Color.White, 0.3f).WithAlpha(0.7f * flick));
                }
            }
            var rim = Color.Lerp(glow, Color.White, 0.55f).WithAlpha(0.95f * flick);
            Vector2 prev = Edge(-1f, 0);
            for (int i = 1; i <= N; i++)
            {
                var p = Edge(i / (float)N * 2f - 1f, 0);
                ctx.Glow(p, hw * 0.7f, glow.WithAlpha(0.35f * flick));
                ctx.Line(prev, p, 4f, rim);
                prev = p;
            }
            ctx.Glow(Edge(0, 0), hh * 0.5f, glow.WithAlpha(0.35f * flick));
            if (cracking)
            {
                // A constant seed keeps the cracks in place from frame to frame; one taken from t
                // would make them jump about.
                int seed = 7;
                for (int i = 0; i < 5; i++)
                {
                    float s = (SkillVisuals.Hash(seed + i * 3) - 0.5f) * 1.6f;
                    var a = Edge(s, -hw * 0.1f);
                    var b = Edge(s + (SkillVisuals.Hash(seed * 5 + i) - 0.5f) * 0.8f, -hw * 0.7f);
                    SkillLooks.Bolt(ctx, a, b, 4, hh * 0.05f, seed + i, 2f, Color.White.WithAlpha(0.9f));
                }
            }
            ctx.Blend = BlendMode.Alpha;
        }

        /// <summary>
        /// Draws the outline in six steps of 60 degrees from the point to the right of the centre,
        /// in world axes, so the cells do not turn with the shield.
        /// </summary>
        static void Hex(IDrawContext ctx, Vector2 c, float r, Color col)
        {
            Vector2 prev = c + new Vector2(r, 0);
            for (int i = 1; i <= 6; i++)
            {
                float a = i * MathF.PI / 3f;
                var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                ctx.Line(prev, p, 1.5f, col);
                prev = p;
            }
        }

        // the break: pieces of the lens flung outward and falling, fading over the two seconds
        void Shards(IDrawContext ctx, Vector2 c, Vector2 f, Vector2 up, float hh, float time)
        {
            // Fading and shrinking run over 1.2 seconds of the DESTROY state, after which nothing
            // is drawn even if the state goes on.
            float u = MathF.Min(1f, time / 1.2f);
            if (u >= 1f) return;
            ctx.Blend = BlendMode.Additive;
            if (time < 0.15f) ctx.Glow(c + f * (hh * 0.3f), hh * 1.5f, Color.White.WithAlpha(0.8f));
            for (int i = 0; i < 12; i++)
            {
                float s = i / 11f * 2f - 1f;
                var start = c + up * (s * hh) + f * ((1f - s * s) * hh * 0.3f);
                var vel = f * (80f + 120f * SkillVisuals.Hash(i * 5)) + up * (s * 90f);
                // The position is computed directly from the time since the break, so no shard
                // needs stored state. The topmost shard of an upright shield has an upward speed
                // of 90: after 0.5 seconds it has risen 45 and fallen 65, so it is 20 below its
                // start. The fall uses world down, whatever way the shield faces.
                var p = start + vel * time + new Vector2(0, -260f * time * time);
                float r = hh * 0.2f * (1f - u * 0.5f);
                float spin = time * (4f + i);
                // Corners at 0, 2.3 and 4.1 radians with radii 1, 0.8 and 0.6 of r make an uneven
                // splinter. The spin rate grows with i, from 4 to 15 radians a second, so no two
                // shards tumble alike.
                SkillLooks.Pts[0] = p + new Vector2(MathF.Cos(spin), MathF.Sin(spin)) * r;
                SkillLooks.Pts[1] = p + new Vector2(MathF.Cos(spin + 2.3f), MathF.Sin(spin + 2.3f)) * r * 0.8f;
                SkillLooks.Pts[2] = p + new Vector2(MathF.Cos(spin + 4.1f), MathF.Sin(spin + 4.1f)) * r * 0.6f;
                // The mode switches twice per shard: alpha for the solid piece, then additive for
                // its light. Each glow therefore lies over its own shard but can be covered by the
                // next one.
                ctx.Blend = BlendMode.Alpha;
                ctx.Polygon(new ReadOnlySpan<Vector2>(SkillLooks.Pts, 0, 3), Deep.WithAlpha(0.8f * (1f - u)));
                ctx.Blend = BlendMode.Additive;
                ctx.Glow(p, r * 1.6f, glow.WithAlpha(0.6f * (1f - u)));
            }
            ctx.Blend = BlendMode.Alpha;
        }
    }
}
