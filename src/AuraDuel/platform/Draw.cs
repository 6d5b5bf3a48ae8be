#nullable enable
using System;
using System.Collections.Generic;
using System.Numerics;

namespace AuraDuel.Platform
{
    public struct Color : IEquatable<Color>
    {
        public float r, g, b, a;
        public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

        public static readonly Color White = new Color(1, 1, 1), Black = new Color(0, 0, 0), Clear = new Color(0, 0, 0, 0);
        public static readonly Color Red = new Color(1, 0, 0), Green = new Color(0, 1, 0), Blue = new Color(0, 0, 1);
        public static readonly Color Yellow = new Color(1, 0.92f, 0.016f), Gray = new Color(0.5f, 0.5f, 0.5f);

        /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
        public static Color Hex(string hex)
        {
            // a span, so colours written as text can be read in drawing code without allocating
            var h = hex.AsSpan().TrimStart('#');
            uint v = uint.Parse(h, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture);
            if (h.Length == 6) return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
            return new Color(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
        }

        public Color WithAlpha(float alpha) => new Color(r, g, b, alpha);
        public Color Scaled(float k) => new Color(r * k, g * k, b * k, a);
        public static Color Lerp(Color x, Color y, float t) =>
            new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
        public static Color operator *(Color x, Color y) => new Color(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
        public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
        public override bool Equals(object? o) => o is Color c && Equals(c);
        public override int GetHashCode() => HashCode.Combine(r, g, b, a);
        public override string ToString() => $"({r:0.##},{g:0.##},{b:0.##},{a:0.##})";
    }

    public struct RectF
    {
        public float x, y, width, height;
        public RectF(float x, float y, float w, float h) { this.x = x; this.y = y; width = w; height = h; }
        public float xMax => x + width;
        public float yMax => y + height;
        public Vector2 center => new Vector2(x + width * 0.5f, y + height * 0.5f);
        public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    }

    public enum BlendMode { Alpha, Additive }
    public enum TextAlign { Left, Center, Right }
    public enum RenderSpace { World, Screen }

    /// <summary>
    /// What the host offers for drawing. Positions go through <see cref="Transform"/>; in the world
    /// pass units are stage units (y up), in the screen pass virtual pixels (1280×720, y down).
    /// Shapes are filled and anti-aliased by the host.
    /// </summary>
    public interface IDrawContext
    {
        Matrix3x2 Transform { get; set; }
        BlendMode Blend { get; set; }
        RenderSpace Space { get; }
        /// <summary>Convex polygon.</summary>
        void Polygon(ReadOnlySpan<Vector2> points, Color color);
        /// <summary>Triangle list with a colour per vertex.</summary>
        void Triangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors);
        void Circle(Vector2 center, float radius, Color color);
        void Ring(Vector2 center, float radius, float thickness, Color color);
        void Rect(RectF rect, Color color);
        void RoundRect(RectF rect, float radius, Color color);
        void GradientRect(RectF rect, Color top, Color bottom);
        void Line(Vector2 a, Vector2 b, float width, Color color);
        /// <summary>Soft radial glow (use with additive blending for light).</summary>
        void Glow(Vector2 center, float radius, Color color);
        void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left, bool bold = false);
        Vector2 MeasureText(string text, float size, bool bold = false);
        /// <summary>Text that is rewritten in place as a value changes (a counter): drawn without making a string.</summary>
        void Text(System.Text.StringBuilder text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left, bool bold = false)
            => Text(text.ToString(), position, size, color, align, bold);
        /// <summary>Draws a still picture through the current transform. A host may draw a copy it keeps
        /// instead of the shapes, where that shows the same pixels.</summary>
        void Picture(IStillPicture picture, Color tint) => picture.DrawPicture(this, tint);
        /// <summary>The world pass is past the still layers at the back (the stage behind the fighters):
        /// a host whose rasteriser only starts once a frame is handed over may hand over this much now, so
        /// the backdrop fills while the rest is still being built.</summary>
        void BackdropDone() { }
        /// <summary>What was drawn so far covers <paramref name="rect"/> (through the current transform) with
        /// opaque colour, except where nearer opaque still layers hide it and will cover it instead. A host
        /// whose target still waits to be cleared need not clear a target that this covers.</summary>
        void Covered(RectF rect) { }
        /// <summary>Discs of radius <paramref name="ra"/> at a and <paramref name="rb"/> at b and the hull between
        /// them (a disc when they meet). A host may pick the segments by the size on screen.</summary>
        void Capsule(Vector2 a, Vector2 b, float ra, float rb, Color color) => CapsuleShape.Fill(this, a, b, ra, rb, color);
        /// <summary>Target pixels a unit through the current transform, where the host fits outlines to their size on
        /// screen (feathered edges); 0 where it draws them as given.</summary>
        float PixelScale => 0f;
        /// <summary>A capsule that opaque shapes drawn after it partly or wholly hide (see <see cref="CapsuleCover"/>):
        /// a host whose edges are soft may leave out what cannot show; the default draws it whole.</summary>
        void Capsule(Vector2 a, Vector2 b, float ra, float rb, Color color, in CapsuleCover cover) => Capsule(a, b, ra, rb, color);
    }

    /// <summary>
    /// How deep, in the drawing's units, parts of a capsule lie inside opaque shapes drawn over it later:
    /// the half disc beyond each end's centre, and the whole capsule. 0 where the part shows.
    /// </summary>
    public struct CapsuleCover
    {
        public float a, b, whole;
        public bool Any => a > 0f || b > 0f || whole > 0f;
    }

    /// <summary>Whether a rectangle drawn through a matrix covers a whole target.</summary>
    public static class TargetCover
    {
        /// <summary>True when <paramref name="rect"/> through <paramref name="toTarget"/> (to target pixels)
        /// contains the target of <paramref name="width"/> × <paramref name="height"/> pixels. A turned
        /// rectangle is never taken to cover it: its corners alone do not tell.</summary>
        public static bool Covers(in Matrix3x2 toTarget, RectF rect, int width, int height)
        {
            if (MathF.Abs(toTarget.M12) > 1e-6f || MathF.Abs(toTarget.M21) > 1e-6f) return false;
            var a = Vector2.Transform(new Vector2(rect.x, rect.y), toTarget);
            var b = Vector2.Transform(new Vector2(rect.xMax, rect.yMax), toTarget);
            return MathF.Min(a.X, b.X) <= 0 && MathF.Min(a.Y, b.Y) <= 0
                   && MathF.Max(a.X, b.X) >= width && MathF.Max(a.Y, b.Y) >= height;
        }
    }

    /// <summary>The outline of a capsule as a convex polygon.</summary>
    public static class CapsuleShape
    {
        /// <summary>Segments of each end's half circle, and of a disc, where the size on screen is not known.</summary>
        public const int Half = 8, Disc = 16;
        /// <summary>Most points an outline can have: two half circles of <see cref="MaxHalf"/> segments.</summary>
        public const int MaxHalf = 16, MaxPoints = 2 * MaxHalf + 2;
        [ThreadStatic] static Vector2[]? _buf;

        // a little looser than a circle's: eight segments a half circle, the fixed count, is what a
        // fighter's thickest limbs get at the usual view, and those looked round
        public const float Sagitta = 0.3f;
        /// <summary>The most segments a half circle gets by its size (a close-up).</summary>
        public const int MaxHalfOnScreen = 12;

        /// <summary>The fewest segments for a half circle of this radius in pixels whose chords stay within
        /// <see cref="Sagitta"/> of the arc, up to <see cref="MaxHalfOnScreen"/>.</summary>
        public static int HalfFor(float pixelRadius)
        {
            if (!(pixelRadius > 2f * Sagitta)) return 2;
            float full = MathF.PI / MathF.Acos(1f - Sagitta / pixelRadius);
            return Math.Clamp((int)MathF.Ceiling(full * 0.5f), 2, MaxHalfOnScreen);
        }

        public static void Fill(IDrawContext ctx, Vector2 a, Vector2 b, float ra, float rb, Color color)
        {
            var buf = _buf ??= new Vector2[MaxPoints];
            int n = Points(a, b, ra, rb, Half, Half, buf);
            ctx.Polygon(new ReadOnlySpan<Vector2>(buf, 0, n), color);
        }

        /// <summary>Writes the outline, half circles of <paramref name="halfA"/> and <paramref name="halfB"/> segments
        /// (a disc of twice the larger); returns the number of points.</summary>
        public static int Points(Vector2 a, Vector2 b, float ra, float rb, int halfA, int halfB, Span<Vector2> into)
        {
            var ab = b - a; float len = ab.Length();
            if (len < 1e-3f)
            {
                int segs = 2 * Math.Clamp(Math.Max(halfA, halfB), 2, MaxHalf);
                float r = MathF.Max(ra, rb);
                for (int i = 0; i < segs; i++)
                {
                    var (sin, cos) = MathF.SinCos(MathF.PI * 2f * i / segs);
                    into[i] = new Vector2(a.X + cos * r, a.Y + sin * r);
                }
                return segs;
            }
            halfA = Math.Clamp(halfA, 1, MaxHalf); halfB = Math.Clamp(halfB, 1, MaxHalf);
            float ang = MathF.Atan2(ab.Y, ab.X);
            int n = 0;
            // one call for both (a fighter is hundreds of capsules); the same values as Sin and Cos apart
            for (int i = 0; i <= halfB; i++)
            {
                var (sin, cos) = MathF.SinCos(ang - MathF.PI * 0.5f + MathF.PI * i / halfB);
                into[n++] = new Vector2(b.X + cos * rb, b.Y + sin * rb);
            }
            for (int i = 0; i <= halfA; i++)
            {
                var (sin, cos) = MathF.SinCos(ang + MathF.PI * 0.5f + MathF.PI * i / halfA);
                into[n++] = new Vector2(a.X + cos * ra, a.Y + sin * ra);
            }
            return n;
        }
    }

    /// <summary>
    /// A drawing that is the same every frame wherever it is put (a stage layer): a host may render it
    /// once into a texture and draw that, so the shapes are neither rebuilt nor overdrawn each frame.
    /// </summary>
    public interface IStillPicture
    {
        /// <summary>Changes whenever the drawing does, so a kept copy is made again.</summary>
        int Version { get; }
        /// <summary>Everything the drawing covers, in its own units.</summary>
        RectF Bounds { get; }
        /// <summary>The part that can ever be on screen: only that needs keeping (anything else shown is drawn live).</summary>
        RectF Seen { get; }
        /// <summary>Virtual-screen pixels per unit where it is seen closest in normal play: the detail worth keeping.</summary>
        float Detail { get; }
        /// <summary>Draws the shapes, tinted, through the context's current transform and blend.</summary>
        void DrawPicture(IDrawContext ctx, Color tint);
    }

    /// <summary>A context that draws nothing: the base of probes that only look at what would be drawn
    /// (bounds, the still pictures ahead) and of test contexts; override what you need to see.</summary>
    public abstract class SilentDraw : IDrawContext
    {
        public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;
        public BlendMode Blend { get; set; }
        public RenderSpace Space { get; set; } = RenderSpace.World;
        public virtual void Polygon(ReadOnlySpan<Vector2> points, Color color) { }
        public virtual void Triangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors) { }
        public virtual void Circle(Vector2 center, float radius, Color color) { }
        public virtual void Ring(Vector2 center, float radius, float thickness, Color color) { }
        public virtual void Rect(RectF rect, Color color) { }
        public virtual void RoundRect(RectF rect, float radius, Color color) { }
        public virtual void GradientRect(RectF rect, Color top, Color bottom) { }
        public virtual void Line(Vector2 a, Vector2 b, float width, Color color) { }
        public virtual void Glow(Vector2 center, float radius, Color color) { }
        public virtual void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left, bool bold = false) { }
        public virtual void Text(System.Text.StringBuilder text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left, bool bold = false) { }
        public virtual Vector2 MeasureText(string text, float size, bool bold = false) => Vector2.Zero;
        public virtual void Picture(IStillPicture picture, Color tint) => picture.DrawPicture(this, tint);
    }

    /// <summary>A renderer whose drawing is only <see cref="IDrawContext.Picture"/> calls and changes nothing:
    /// it may be drawn a second time in a frame, ahead of the others, so the host knows the still pictures to come.</summary>
    public interface IStillLayer { }

    /// <summary>Base of everything that draws. Active renderers are drawn each frame, world pass
    /// first (through the camera) then screen pass, each ordered by <see cref="sortingOrder"/>
    /// and then by activation order.</summary>
    public abstract class Renderer : Behaviour
    {
        public int sortingOrder;
        public RenderSpace space = RenderSpace.World;
        internal long seq;
        static long _seq;

        protected override void OnEnable() { seq = ++_seq; RenderList.Add(this); }
        protected override void OnDisable() => RenderList.Remove(this);
        public abstract void Draw(IDrawContext ctx);
    }

    /// <summary>The active renderers, kept sorted (insertion sort: no allocation, nearly sorted input).</summary>
    public static class RenderList
    {
        static readonly List<Renderer> _world = new List<Renderer>(256);
        static readonly List<Renderer> _screen = new List<Renderer>(256);
        internal static void Add(Renderer r) => (r.space == RenderSpace.World ? _world : _screen).Add(r);
        internal static void Remove(Renderer r) { if (!_world.Remove(r)) _screen.Remove(r); }

        public static List<Renderer> World { get { Sort(); return _world; } }
        public static List<Renderer> Screen { get { Sort(); return _screen; } }

        static void Sort()
        {
            // sortingOrder may change at any time, so always re-check; insertion sort is O(n) when sorted.
            InsertionSort(_world); InsertionSort(_screen);
        }

        static void InsertionSort(List<Renderer> l)
        {
            for (int i = 1; i < l.Count; i++)
            {
                var x = l[i]; int j = i - 1;
                while (j >= 0 && Before(x, l[j])) { l[j + 1] = l[j]; j--; }
                l[j + 1] = x;
            }
        }

        static bool Before(Renderer x, Renderer y) => x.sortingOrder < y.sortingOrder || (x.sortingOrder == y.sortingOrder && x.seq < y.seq);

        /// <summary>Draws both passes; the host sets up the camera matrices between them.</summary>
        public static void DrawPass(IDrawContext ctx, RenderSpace space)
        {
            var l = space == RenderSpace.World ? World : Screen;
            if (space == RenderSpace.World) Presentation.BeginWorldPass();
            try
            {
                bool still = false, handed = space != RenderSpace.World;
                for (int i = 0; i < l.Count; i++)
                {
                    var r = l[i];
                    if (r is IStillLayer) still = true;
                    else if (still && !handed) { handed = true; ctx.BackdropDone(); }
                    ctx.Transform = Matrix3x2.Identity;
                    ctx.Blend = BlendMode.Alpha;
                    if (!Hidden(r)) r.Draw(ctx);
                    drawn?.Invoke(r);
                }
            }
            finally { Presentation.EndWorldPass(); }
        }

        /// <summary>A benchmark's probe, called after each renderer has drawn (null in play).</summary>
        public static Action<Renderer>? drawn;
        /// <summary>Names of nodes whose renderers a benchmark leaves out, to see what they cost (null in play).</summary>
        public static string[]? hidden;
        static bool Hidden(Renderer r) => hidden != null && Array.IndexOf(hidden, r.node.name) >= 0;

        /// <summary>Draws only the world renderers that draw nothing but still pictures (see
        /// <see cref="IStillLayer"/>): a host walks them ahead of the world pass to plan it.</summary>
        public static void DrawStillLayers(IDrawContext ctx)
        {
            var l = World;
            Presentation.BeginWorldPass();
            try
            {
                for (int i = 0; i < l.Count; i++)
                {
                    if (l[i] is not IStillLayer || Hidden(l[i])) continue;
                    ctx.Transform = Matrix3x2.Identity;
                    ctx.Blend = BlendMode.Alpha;
                    l[i].Draw(ctx);
                }
            }
            finally { Presentation.EndWorldPass(); }
        }

        internal static void Reset() { _world.Clear(); _screen.Clear(); }
        static RenderList() { Engine.OnReset(Reset); }
    }

    /// <summary>The world camera: centre, orthographic half-height of the view and a shake offset.
    /// Screen-space UI ignores it.</summary>
    public static class Camera2D
    {
        static Vector2 _position, _shake;
        static float _halfHeight = 400f;

        // while the world pass draws between two states these read the camera as drawn, so parallax and
        // screen-wide light move with the picture; the simulation always reads and writes the latest state
        public static Vector2 position { get => Presentation.Camera(out var p, out _, out _) ? p : _position; set => _position = value; }
        public static float halfHeight { get => Presentation.Camera(out _, out _, out var h) ? h : _halfHeight; set => _halfHeight = value; }
        public static Vector2 shakeOffset { get => Presentation.Camera(out _, out var s, out _) ? s : _shake; set => _shake = value; }
        internal static Vector2 rawPosition => _position;
        internal static Vector2 rawShake => _shake;
        internal static float rawHalfHeight => _halfHeight;
        public static Color background = new Color(0.05f, 0.06f, 0.1f);
        public const float VirtualWidth = 1280f, VirtualHeight = 720f;

        /// <summary>World (y up) → virtual screen (y down).</summary>
        public static Matrix3x2 WorldToScreen
        {
            get
            {
                float s = VirtualHeight * 0.5f / halfHeight;
                var c = position + shakeOffset;
                return Matrix3x2.CreateTranslation(-c.X, -c.Y) * Matrix3x2.CreateScale(s, -s)
                       * Matrix3x2.CreateTranslation(VirtualWidth * 0.5f, VirtualHeight * 0.5f);
            }
        }

        public static Vector2 ScreenToWorld(Vector2 screen)
        {
            Matrix3x2.Invert(WorldToScreen, out var inv);
            return Vector2.Transform(screen, inv);
        }

        internal static void Reset() { _position = Vector2.Zero; _halfHeight = 400f; _shake = Vector2.Zero; }
        static Camera2D() { Engine.OnReset(Reset); }
    }
}
