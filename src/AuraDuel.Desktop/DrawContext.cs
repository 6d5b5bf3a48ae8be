using System;
using System.IO;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using AuraDuel.Platform;
using NVec2 = System.Numerics.Vector2;
using NMat = System.Numerics.Matrix3x2;
using XColor = Microsoft.Xna.Framework.Color;
using XVec2 = Microsoft.Xna.Framework.Vector2;
using XVec3 = Microsoft.Xna.Framework.Vector3;

namespace AuraDuel.Desktop
{
    /// <summary>
    /// The game's drawing surface: one batched triangle list through BasicEffect.
    /// Colours are premultiplied, so additive blending is the same blend state with alpha 0:
    /// alpha and additive shapes share a batch. Shapes sample a white block of the glow texture,
    /// so shapes and glows share a texture too; only text (its atlas) switches texture.
    /// Nothing here allocates once warmed up.
    /// </summary>
    public sealed partial class DrawContext : IDrawContext, IFontStashRenderer2
    {
        const int MaxVerts = 3 * 21000;   // a busy fight frame fits in one batch
        const int GlowSize = 256, GlowRegionW = GlowSize + 8, Pad = 2;
        const int AtlasSize = 2048;

        readonly GraphicsDevice _gd;
        readonly BasicEffect _effect;
        readonly VertexPositionColorTexture[] _verts = new VertexPositionColorTexture[MaxVerts];
        int _count;
        Texture2D? _texture;
        readonly Texture2D _atlas;
        readonly XVec2 _whiteUv, _glowUv0, _glowUv1;

        // current transform: caller's Transform × pass matrix × virtual-to-target scale
        NMat _transform = NMat.Identity, _pass = NMat.Identity, _full = NMat.Identity;
        float _pixelScale = 1f;    // target pixels per local unit (for tessellation and font size)
        bool _flipped;             // y-up space: keep text upright
        BlendMode _blend;
        RenderSpace _space;
        float _targetScale = 1f;

        readonly FontSystem _regular, _bold;
        readonly DynamicSpriteFont[] _regularSizes = new DynamicSpriteFont[MaxFontPx + 1];
        readonly DynamicSpriteFont[] _boldSizes = new DynamicSpriteFont[MaxFontPx + 1];
        const int MaxFontPx = 200;
        NMat _textMatrix;

        // unit circle tables: 16, 32, 64, 128 segments
        static readonly NVec2[][] Unit = { UnitCircle(16), UnitCircle(32), UnitCircle(64), UnitCircle(128) };
        readonly NVec2[] _scratch = new NVec2[4 * 33 + 4];

        public int flushes { get; private set; }

        /// <summary>Regular and bold, in assets/fonts; checked before the window opens.</summary>
        public static readonly string[] FontFiles = { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" };

        /// <summary>A missing or damaged font is bad game data (exit 2 naming the file), not a display fault.</summary>
        static void AddFont(FontSystem fs, string dir, string file)
        {
            try { fs.AddFont(File.ReadAllBytes(Path.Combine(dir, file))); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new AuraDuel.Platform.DataError("assets/fonts/" + file, null,
                    e is FileNotFoundException || e is DirectoryNotFoundException ? "file not found" : "is not a usable font (" + e.Message + ")", e);
            }
        }

        public DrawContext(GraphicsDevice gd, string fontDir)
        {
            _gd = gd;
            _effect = new BasicEffect(gd) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false, FogEnabled = false };
            // One texture for everything: the fonts' glyph atlas with our glow and a white block packed in
            // first, so shapes, glows and text of both weights share one batch.
            _atlas = new Texture2D(gd, AtlasSize, AtlasSize, false, SurfaceFormat.Color);
            _atlas.SetData(new XColor[AtlasSize * AtlasSize]);
            var shared = new FontAtlas(AtlasSize, AtlasSize, 512, _atlas);
            int gx = 0, gy = 0;
            if (!shared.AddRect(GlowRegionW + 2 * Pad, GlowSize + 2 * Pad, ref gx, ref gy)) throw new InvalidOperationException("glyph atlas too small");
            gx += Pad; gy += Pad;
            _atlas.SetData(0, new Microsoft.Xna.Framework.Rectangle(gx, gy, GlowRegionW, GlowSize), GlowPixels(), 0, GlowRegionW * GlowSize);
            _glowUv0 = new XVec2((float)gx / AtlasSize, (float)gy / AtlasSize);
            _glowUv1 = new XVec2((float)(gx + GlowSize) / AtlasSize, (float)(gy + GlowSize) / AtlasSize);
            _whiteUv = new XVec2((gx + GlowSize + 4f) / AtlasSize, (gy + 4f) / AtlasSize);
            var settings = new FontSystemSettings { PremultiplyAlpha = true, FontResolutionFactor = 1f, KernelWidth = 0, KernelHeight = 0, TextureWidth = AtlasSize, TextureHeight = AtlasSize };
            _regular = new FontSystem(settings);
            AddFont(_regular, fontDir, FontFiles[0]);
            _regular.SetFontAtlas(shared);
            _bold = new FontSystem(settings);
            AddFont(_bold, fontDir, FontFiles[1]);
            _bold.SetFontAtlas(shared);
            WarmGlyphBuffers();
        }

        /// <summary>
        /// The font library grows its rasterising buffers to the largest glyph seen so far; growing them
        /// once, here, to the largest size we draw keeps a first big call-out from allocating mid-fight.
        /// </summary>
        void WarmGlyphBuffers()
        {
            _textMatrix = NMat.Identity;
            Font(MaxFontPx, true).DrawText(this, "W", XVec2.Zero, XColor.White);
            _count = 0;   // measured, never shown
        }

        public GraphicsDevice GraphicsDevice => _gd;

        /// <summary>Glow gradient in the left square, a white block at the right for flat shapes.</summary>
        static XColor[] GlowPixels()
        {
            var px = new XColor[GlowRegionW * GlowSize];
            float c = GlowSize * 0.5f;
            for (int y = 0; y < GlowSize; y++)
                for (int x = 0; x < GlowSize; x++)
                {
                    float dx = (x + 0.5f - c) / c, dy = (y + 0.5f - c) / c;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float v = d >= 1f ? 0f : (1f - d);
                    // bright core with a long soft tail: reads as light, not as a disc
                    v = v * v * (0.55f + 0.45f * v);
                    px[y * GlowRegionW + x] = new XColor(v, v, v, v);
                }
            for (int y = 0; y < 8; y++)
                for (int x = GlowSize + 2; x < GlowRegionW; x++) px[y * GlowRegionW + x] = XColor.White;
            return px;
        }

        static NVec2[] UnitCircle(int n)
        {
            var a = new NVec2[n + 1];
            for (int i = 0; i <= n; i++) { float t = MathF.PI * 2f * i / n; a[i] = new NVec2(MathF.Cos(t), MathF.Sin(t)); }
            return a;
        }

        // ---------------------------------------------------------------- frame

        /// <summary>Starts drawing into a target of the given pixel size that shows the 1280×720 virtual screen.</summary>
        public void Begin(int targetWidth, int targetHeight)
        {
            _targetScale = targetWidth / Camera2D.VirtualWidth;
            _effect.World = Microsoft.Xna.Framework.Matrix.Identity;
            _effect.View = Microsoft.Xna.Framework.Matrix.Identity;
            _effect.Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, targetWidth, targetHeight, 0, 0, 1);
            _gd.BlendState = BlendState.AlphaBlend;   // premultiplied
            _gd.DepthStencilState = DepthStencilState.None;
            _gd.RasterizerState = RasterizerState.CullNone;
            _gd.SamplerStates[0] = SamplerState.LinearClamp;
            _texture = _atlas;
            _count = 0;
            flushes = 0;
            SetPass(RenderSpace.Screen, NMat.Identity);
        }

        /// <summary>Selects the pass and its matrix (world → virtual pixels, or identity).</summary>
        public void SetPass(RenderSpace space, NMat pass)
        {
            _space = space;
            _pass = pass * NMat.CreateScale(_targetScale);
            _transform = NMat.Identity;
            _blend = BlendMode.Alpha;
            Recompute();
        }

        public void End() => Flush();

        void Recompute()
        {
            _full = _transform * _pass;
            float det = _full.M11 * _full.M22 - _full.M12 * _full.M21;
            _pixelScale = MathF.Sqrt(MathF.Abs(det));
            _flipped = det < 0;
        }

        void Flush()
        {
            if (_count == 0) return;
            _gd.BlendState = _opaqueRun ? BlendState.Opaque : BlendState.AlphaBlend;
            _gd.Textures[0] = _texture;
            _effect.Texture = _texture;
            _effect.CurrentTechnique.Passes[0].Apply();
            _gd.DrawUserPrimitives(PrimitiveType.TriangleList, _verts, 0, _count / 3);
            _count = 0;
            flushes++;
        }

        void Reserve(int verts, Texture2D tex)
        {
            if (tex != _texture) { Flush(); _texture = tex; }
            if (_count + verts > MaxVerts) Flush();
        }

        XColor Premul(Color c)
        {
            float a = c.a < 0 ? 0 : (c.a > 1 ? 1 : c.a);
            return new XColor(c.r * a, c.g * a, c.b * a, _blend == BlendMode.Additive ? 0f : a);
        }

        XVec3 P(NVec2 p)
        {
            var q = NVec2.Transform(p, _full);
            return new XVec3(q.X, q.Y, 0);
        }

        void V(XVec3 pos, XColor c, XVec2 uv)
        {
            ref var v = ref _verts[_count++];
            v.Position = pos; v.Color = c; v.TextureCoordinate = uv;
            if (_count % 3 == 0) Sort();
        }

        // Solid opaque triangles are drawn without blending: the same pixels (over an opaque source the
        // premultiplied blend keeps nothing of what is below), but a software rasteriser then skips
        // reading the target, and the stage's big layers are most of what a frame fills. A run of them
        // is cut from its neighbours in drawing order, so nothing is reordered.
        bool _opaqueRun;
        void Sort()
        {
            int i = _count - 3;
            bool opaque = Solid(i) && Solid(i + 1) && Solid(i + 2);
            if (opaque == _opaqueRun) return;
            if (i > 0)
            {
                var a = _verts[i]; var b = _verts[i + 1]; var c = _verts[i + 2];
                _count = i;
                Flush();
                _verts[0] = a; _verts[1] = b; _verts[2] = c;
                _count = 3;
            }
            _opaqueRun = opaque;
        }

        bool Solid(int i) => _verts[i].Color.A == 255 && _verts[i].TextureCoordinate == _whiteUv;

        int Segments(float radius)
        {
            float px = radius * _pixelScale;
            if (px < 6) return 0;
            if (px < 24) return 1;
            if (px < 90) return 2;
            return 3;
        }

        // ---------------------------------------------------------------- IDrawContext

        public NMat Transform { get => _transform; set { _transform = value; Recompute(); } }
        public BlendMode Blend { get => _blend; set => _blend = value; }
        public RenderSpace Space => _space;

        public void Polygon(ReadOnlySpan<NVec2> points, Color color)
        {
            if (points.Length < 3 || color.a <= 0) return;
            var c = Premul(color);
            var p0 = P(points[0]);
            var prev = P(points[1]);
            for (int i = 2; i < points.Length; i++)
            {
                if (_count + 3 > MaxVerts || _texture != _atlas) Reserve(3, _atlas);
                var cur = P(points[i]);
                V(p0, c, _whiteUv); V(prev, c, _whiteUv); V(cur, c, _whiteUv);
                prev = cur;
            }
        }

        public void Triangles(ReadOnlySpan<NVec2> points, ReadOnlySpan<Color> colors)
        {
            int n = points.Length - points.Length % 3;
            bool one = colors.Length < points.Length;
            for (int i = 0; i < n; i += 3)
            {
                Reserve(3, _atlas);
                for (int k = 0; k < 3; k++)
                {
                    var col = colors.Length == 0 ? Color.White : colors[one ? 0 : i + k];
                    V(P(points[i + k]), Premul(col), _whiteUv);
                }
            }
        }

        public void Circle(NVec2 center, float radius, Color color)
        {
            if (radius <= 0 || color.a <= 0) return;
            var unit = Unit[Segments(radius)];
            int n = unit.Length - 1;
            var c = Premul(color);
            var pc = P(center);
            var prev = P(center + unit[0] * radius);
            for (int i = 1; i <= n; i++)
            {
                Reserve(3, _atlas);
                var cur = P(center + unit[i] * radius);
                V(pc, c, _whiteUv); V(prev, c, _whiteUv); V(cur, c, _whiteUv);
                prev = cur;
            }
        }

        /// <summary>A band of <paramref name="thickness"/> centred on the circle of <paramref name="radius"/>.</summary>
        public void Ring(NVec2 center, float radius, float thickness, Color color)
        {
            if (radius <= 0 || thickness <= 0 || color.a <= 0) return;
            float ro = radius + thickness * 0.5f, ri = MathF.Max(0f, radius - thickness * 0.5f);
            var unit = Unit[Segments(ro)];
            int n = unit.Length - 1;
            var c = Premul(color);
            var po = P(center + unit[0] * ro);
            var pi = P(center + unit[0] * ri);
            for (int i = 1; i <= n; i++)
            {
                Reserve(6, _atlas);
                var qo = P(center + unit[i] * ro);
                var qi = P(center + unit[i] * ri);
                V(po, c, _whiteUv); V(qo, c, _whiteUv); V(pi, c, _whiteUv);
                V(pi, c, _whiteUv); V(qo, c, _whiteUv); V(qi, c, _whiteUv);
                po = qo; pi = qi;
            }
        }

        public void Rect(RectF r, Color color)
        {
            if (color.a <= 0) return;
            Quad(new NVec2(r.x, r.y), new NVec2(r.xMax, r.y), new NVec2(r.xMax, r.yMax), new NVec2(r.x, r.yMax), Premul(color), Premul(color));
        }

        public void GradientRect(RectF r, Color top, Color bottom)
        {
            if (top.a <= 0 && bottom.a <= 0) return;
            Quad(new NVec2(r.x, r.y), new NVec2(r.xMax, r.y), new NVec2(r.xMax, r.yMax), new NVec2(r.x, r.yMax), Premul(top), Premul(bottom));
        }

        /// <summary>a-b is the "top" edge (colour t), d-c the "bottom" edge (colour b).</summary>
        void Quad(NVec2 a, NVec2 b, NVec2 c, NVec2 d, XColor t, XColor bot)
        {
            Reserve(6, _atlas);
            var pa = P(a); var pb = P(b); var pc = P(c); var pd = P(d);
            V(pa, t, _whiteUv); V(pb, t, _whiteUv); V(pc, bot, _whiteUv);
            V(pa, t, _whiteUv); V(pc, bot, _whiteUv); V(pd, bot, _whiteUv);
        }

        public void RoundRect(RectF r, float radius, Color color)
        {
            if (color.a <= 0) return;
            radius = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
            if (radius <= 0.01f) { Rect(r, color); return; }
            // quarter arcs from a table of 4·q segments; q ≤ 32 so the scratch buffer is enough
            var unit = Unit[Math.Min(Segments(radius), 3)];
            int full = unit.Length - 1, q = full / 4;
            int k = 0;
            var pts = _scratch;
            AddArc(pts, ref k, unit, q, 0, new NVec2(r.xMax - radius, r.yMax - radius), radius);     // 0..90°: bottom-right (y down) 
            AddArc(pts, ref k, unit, q, 1, new NVec2(r.x + radius, r.yMax - radius), radius);
            AddArc(pts, ref k, unit, q, 2, new NVec2(r.x + radius, r.y + radius), radius);
            AddArc(pts, ref k, unit, q, 3, new NVec2(r.xMax - radius, r.y + radius), radius);
            var c = Premul(color);
            var pc = P(r.center);
            var first = P(pts[0]);
            var prev = first;
            for (int i = 1; i <= k; i++)
            {
                Reserve(3, _atlas);
                var cur = i == k ? first : P(pts[i]);
                V(pc, c, _whiteUv); V(prev, c, _whiteUv); V(cur, c, _whiteUv);
                prev = cur;
            }
        }

        static void AddArc(NVec2[] pts, ref int k, NVec2[] unit, int q, int quarter, NVec2 centre, float radius)
        {
            for (int i = 0; i <= q; i++) pts[k++] = centre + unit[quarter * q + i] * radius;
        }

        public void Line(NVec2 a, NVec2 b, float width, Color color)
        {
            if (color.a <= 0 || width <= 0) return;
            var d = b - a;
            float len = d.Length();
            if (len < 1e-5f) return;
            var n = new NVec2(-d.Y, d.X) * (width * 0.5f / len);
            var c = Premul(color);
            Quad(a + n, b + n, b - n, a - n, c, c);
        }

        public void Glow(NVec2 center, float radius, Color color)
        {
            if (radius <= 0 || color.a <= 0) return;
            Reserve(6, _atlas);
            var c = Premul(color);
            var p00 = P(center + new NVec2(-radius, -radius)); var p10 = P(center + new NVec2(radius, -radius));
            var p11 = P(center + new NVec2(radius, radius)); var p01 = P(center + new NVec2(-radius, radius));
            var t00 = _glowUv0; var t10 = new XVec2(_glowUv1.X, _glowUv0.Y); var t11 = _glowUv1; var t01 = new XVec2(_glowUv0.X, _glowUv1.Y);
            V(p00, c, t00); V(p10, c, t10); V(p11, c, t11);
            V(p00, c, t00); V(p11, c, t11); V(p01, c, t01);
        }

        // ---------------------------------------------------------------- text

        // Up to SharpPx every pixel size gets its own glyphs (HUD text stays crisp); above it sizes come in
        // steps of about 6 % (12 % past 96 px) and the quads are scaled down a little. Text that zooms (the round call-outs)
        // would otherwise rasterise a fresh glyph set, and allocate, on nearly every frame of its animation.
        const int SharpPx = 48;
        static readonly byte[] SizeStep = SizeSteps();

        static byte[] SizeSteps()
        {
            var steps = new byte[MaxFontPx + 1];
            int next = SharpPx;
            for (int px = 0; px <= MaxFontPx; px++)
            {
                if (px <= SharpPx) { steps[px] = (byte)px; continue; }
                if (px > next) next = Math.Min(MaxFontPx, Math.Max(next + 1, (int)MathF.Ceiling(next * (next < 96 ? 1.06f : 1.12f))));
                steps[px] = (byte)next;
            }
            return steps;
        }

        /// <summary>The glyph size actually rasterised for a wanted pixel size.</summary>
        internal static int RasterPx(int px) => SizeStep[px < 4 ? 4 : (px > MaxFontPx ? MaxFontPx : px)];

        DynamicSpriteFont Font(int px, bool bold)
        {
            px = RasterPx(px);
            var cache = bold ? _boldSizes : _regularSizes;
            var f = cache[px];
            if (f != null) return f;
            f = cache[px] = (bold ? _bold : _regular).GetFont(px);
            // counters, timers and read-outs change digits all fight long: a size's digits are rasterised
            // with the size, so a number first seen mid-fight allocates nothing
            _discardQuads = true;
            try { f.DrawText(this, NumberGlyphs, XVec2.Zero, XColor.White); }
            finally { _discardQuads = false; }
            return f;
        }

        const string NumberGlyphs = "0123456789+-x%/:.,";
        bool _discardQuads;

        /// <summary>Position is the top-left of the first line (for Left), its top-centre (Center) or top-right (Right).</summary>
        public void Text(string text, NVec2 position, float size, Color color, TextAlign align = TextAlign.Left, bool bold = false)
        {
            if (string.IsNullOrEmpty(text)) return;
            var font = TextFont(size, color, bold);
            if (font == null) return;
            Place(font, align == TextAlign.Left ? 0f : font.MeasureString(text).X, position, size, align);
            font.DrawText(this, text, XVec2.Zero, Premul(color));
        }

        public void Text(System.Text.StringBuilder text, NVec2 position, float size, Color color, TextAlign align = TextAlign.Left, bool bold = false)
        {
            if (text.Length == 0) return;
            var font = TextFont(size, color, bold);
            if (font == null) return;
            Place(font, align == TextAlign.Left ? 0f : font.MeasureString(text).X, position, size, align);
            font.DrawText(this, text, XVec2.Zero, Premul(color));
        }

        DynamicSpriteFont? TextFont(float size, Color color, bool bold)
        {
            if (size <= 0 || color.a <= 0) return null;
            int px = (int)MathF.Round(size * _pixelScale);
            return px < 2 ? null : Font(px, bold);
        }

        /// <summary>Sets the glyph matrix for text of this font-pixel width at this position.</summary>
        void Place(DynamicSpriteFont font, float fontWidth, NVec2 position, float size, TextAlign align)
        {
            float k = size / font.FontSize;       // font pixels → local units
            float x = position.X;
            if (align != TextAlign.Left) x -= align == TextAlign.Center ? fontWidth * k * 0.5f : fontWidth * k;
            // glyph coordinates come y-down from the origin; in a y-up space mirror them so text stays upright
            _textMatrix = NMat.CreateScale(k, _flipped ? -k : k) * NMat.CreateTranslation(x, position.Y) * _full;
            // unrotated text lands on whole pixels, so glyph edges stay sharp
            if (_textMatrix.M12 == 0 && _textMatrix.M21 == 0) { _textMatrix.M31 = MathF.Round(_textMatrix.M31); _textMatrix.M32 = MathF.Round(_textMatrix.M32); }
        }

        public NVec2 MeasureText(string text, float size, bool bold = false)
        {
            if (string.IsNullOrEmpty(text) || size <= 0) return NVec2.Zero;
            int px = (int)MathF.Round(size);
            var font = Font(px < 4 ? 4 : px, bold);
            float k = size / font.FontSize;
            var m = font.MeasureString(text);
            return new NVec2(m.X * k, m.Y * k);
        }

        void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        {
            if (_discardQuads) return;
            Reserve(6, texture);
            var a = T(topLeft.Position); var b = T(topRight.Position); var c = T(bottomRight.Position); var d = T(bottomLeft.Position);
            V(a, topLeft.Color, topLeft.TextureCoordinate); V(b, topRight.Color, topRight.TextureCoordinate); V(c, bottomRight.Color, bottomRight.TextureCoordinate);
            V(a, topLeft.Color, topLeft.TextureCoordinate); V(c, bottomRight.Color, bottomRight.TextureCoordinate); V(d, bottomLeft.Color, bottomLeft.TextureCoordinate);
        }

        XVec3 T(XVec3 p)
        {
            var q = NVec2.Transform(new NVec2(p.X, p.Y), _textMatrix);
            return new XVec3(q.X, q.Y, 0);
        }
    }
}
