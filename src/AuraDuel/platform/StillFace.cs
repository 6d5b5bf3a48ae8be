#nullable enable
using System;
using System.Numerics;

namespace AuraDuel.Platform
{
    /// <summary>
    /// A widget's face that looks the same for as long as its state holds (a button up or held, a badge,
    /// a bar at rest): drawn through <see cref="IDrawContext.Picture"/>, so a host may keep a copy of each
    /// state and draw that instead of the shapes. A face in motion (its size, opacity, state or offset
    /// different from the last draw) is drawn live, so nothing is kept of an animation's passing frames.
    /// The painter must draw from its arguments and from what never changes, nothing else: a kept copy is
    /// made after the call that asked for it.
    /// </summary>
    public sealed class StillFace : IStillPicture
    {
        /// <summary>Draws the face in local space, (0,0) to <paramref name="size"/>, at opacity <paramref name="alpha"/>.</summary>
        public delegate void Painter(IDrawContext ctx, Vector2 size, float alpha, int state, Vector2 offset);

        struct Look
        {
            public Vector2 size, offset;
            public float alpha;
            public int state;
            public RectF bounds;
            public bool Same(Vector2 s, float a, int st, Vector2 o) => size == s && alpha == a && state == st && offset == o;
        }

        /// <summary>States remembered before the numbering starts over (a new run of versions).</summary>
        public const int MaxLooks = 32;

        readonly Painter _paint;
        readonly Look[] _looks = new Look[MaxLooks];
        int _count, _epoch, _current = -1;
        Look _last;
        bool _hasLast;
        static readonly BoundsProbe _probe = new BoundsProbe();

        public StillFace(Painter paint) { _paint = paint; }

        /// <summary>The state now shown, numbered so that a state seen again gets its number back.</summary>
        public int Version => _current < 0 ? -1 : _epoch * MaxLooks + _current;
        public RectF Bounds => _current < 0 ? default : _looks[_current].bounds;
        public RectF Seen => Bounds;
        /// <summary>Screen-space widgets are seen at one virtual pixel per unit.</summary>
        public float Detail => 1f;

        /// <summary>Draws the face in this state, kept where the host keeps it and the state held since the last draw.</summary>
        public void Draw(IDrawContext ctx, Vector2 size, float alpha, int state = 0, Vector2 offset = default)
        {
            if (alpha <= 0.002f) { _hasLast = false; return; }
            bool held = _hasLast && _last.Same(size, alpha, state, offset);
            _last = new Look { size = size, alpha = alpha, state = state, offset = offset };
            _hasLast = true;
            if (!held)
            {
                _current = -1;
                _paint(ctx, size, alpha, state, offset);
                return;
            }
            if (_current < 0 || !_looks[_current].Same(size, alpha, state, offset)) _current = Find(ctx, size, alpha, state, offset);
            ctx.Picture(this, Color.White);
        }

        /// <summary>What the painter draws changed for a reason of its own (a new avatar, other key names):
        /// the states seen so far are forgotten.</summary>
        public void Forget()
        {
            _count = 0; _current = -1; _hasLast = false;
            _epoch = (_epoch + 1) & 0xFFFFFF;
        }

        int Find(IDrawContext ctx, Vector2 size, float alpha, int state, Vector2 offset)
        {
            for (int i = 0; i < _count; i++) if (_looks[i].Same(size, alpha, state, offset)) return i;
            if (_count == MaxLooks) Forget();
            ref var l = ref _looks[_count];
            l = new Look { size = size, alpha = alpha, state = state, offset = offset };
            l.bounds = _probe.Measure(ctx, this, size, alpha, state, offset);
            return _count++;
        }

        public void DrawPicture(IDrawContext ctx, Color tint)
        {
            if (_current < 0) return;
            ref var l = ref _looks[_current];
            _paint(ctx, l.size, l.alpha, l.state, l.offset);
        }

        /// <summary>Everything a face covers in its own units, found by drawing it into nothing.</summary>
        sealed class BoundsProbe : SilentDraw
        {
            IDrawContext? _measure, _lastHost;
            float _x0, _y0, _x1, _y1;

            public RectF Measure(IDrawContext host, StillFace face, Vector2 size, float alpha, int state, Vector2 offset)
            {
                if (!ReferenceEquals(host, _lastHost)) { _sizes.Clear(); _lastHost = host; }
                _measure = host;
                Space = host.Space;
                Transform = Matrix3x2.Identity;
                Blend = BlendMode.Alpha;
                _x0 = _y0 = float.MaxValue; _x1 = _y1 = float.MinValue;
                face._paint(this, size, alpha, state, offset);
                _measure = null;
                if (_x0 > _x1) return default;
                // a pixel of feathered edge all round
                const float m = 2f;
                return new RectF(_x0 - m, _y0 - m, _x1 - _x0 + 2 * m, _y1 - _y0 + 2 * m);
            }

            void Add(Vector2 p)
            {
                p = Vector2.Transform(p, Transform);
                if (p.X < _x0) _x0 = p.X; if (p.X > _x1) _x1 = p.X;
                if (p.Y < _y0) _y0 = p.Y; if (p.Y > _y1) _y1 = p.Y;
            }

            void Box(float x0, float y0, float x1, float y1)
            {
                Add(new Vector2(x0, y0)); Add(new Vector2(x1, y0)); Add(new Vector2(x0, y1)); Add(new Vector2(x1, y1));
            }

            void Disc(Vector2 c, float r) => Box(c.X - r, c.Y - r, c.X + r, c.Y + r);

            public override void Polygon(ReadOnlySpan<Vector2> points, Color color) { foreach (var p in points) Add(p); }
            public override void Triangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors) { foreach (var p in points) Add(p); }
            public override void Circle(Vector2 center, float radius, Color color) => Disc(center, radius);
            public override void Ring(Vector2 center, float radius, float thickness, Color color) => Disc(center, radius + thickness * 0.5f);
            public override void Rect(RectF r, Color color) => Box(r.x, r.y, r.xMax, r.yMax);
            public override void RoundRect(RectF r, float radius, Color color) => Box(r.x, r.y, r.xMax, r.yMax);
            public override void GradientRect(RectF r, Color top, Color bottom) => Box(r.x, r.y, r.xMax, r.yMax);
            public override void Line(Vector2 a, Vector2 b, float width, Color color) { Disc(a, width * 0.5f); Disc(b, width * 0.5f); }
            public override void Glow(Vector2 center, float radius, Color color) => Disc(center, radius);
            // measuring allocates in the font library: each text and size is measured once
            readonly System.Collections.Generic.Dictionary<(string, float, bool), Vector2> _sizes = new System.Collections.Generic.Dictionary<(string, float, bool), Vector2>(256);

            public override Vector2 MeasureText(string text, float size, bool bold = false)
            {
                if (_measure == null) return Vector2.Zero;
                var key = (text, size, bold);
                if (!_sizes.TryGetValue(key, out var m))
                {
                    m = _measure.MeasureText(text, size, bold);
                    if (_sizes.Count < 4096) _sizes[key] = m;
                }
                return m;
            }

            public override void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left, bool bold = false)
            {
                if (string.IsNullOrEmpty(text)) return;
                float w = MeasureText(text, size, bold).X;
                float x = align == TextAlign.Left ? position.X : align == TextAlign.Center ? position.X - w * 0.5f : position.X - w;
                // glyphs reach a little past the measured box (accents, descenders, whole-pixel placement)
                float e = size * 0.25f + 1f;
                Box(x - e, position.Y - e, x + w + e, position.Y + size * 1.25f + e);
            }

            public override void Text(System.Text.StringBuilder text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left, bool bold = false)
                => Text(text.ToString(), position, size, color, align, bold);
        }
    }
}
