using System;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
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
    /// The game's drawing surface: batched indexed triangle lists through BasicEffect.
    /// Colours are premultiplied, so additive blending is the same blend state with alpha 0:
    /// alpha and additive shapes share a batch. Flat shapes are drawn untextured; glows and text of
    /// both weights share one texture, so a batch is cut only where the two kinds take turns.
    /// Nothing here allocates once warmed up.
    /// </summary>
    public sealed partial class DrawContext : IDrawContext, IFontStashRenderer2
    {
        const int GlowSize = 256, GlowRegionW = GlowSize + 8, Pad = 2;
        const int AtlasSize = 2048;

        readonly GraphicsDevice _gd;
        readonly BasicEffect _effect, _flat;   // textured (text, glows) and flat (shapes)
        Texture2D? _texture;               // of the open batch; null: flat shapes
        readonly Texture2D _atlas;
        readonly XVec2 _glowUv0, _glowUv1, _whiteUv;
        readonly float _rampU0, _rampV, _rampLength;   // the feather ramp's row: clear, then opaque (see WedgeOutline)
        XVec2 _shapeUv;                    // where flat shapes sample: nowhere, or the white block in a textured batch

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
        // for feathered edges every multiple of 4 from 8 to 128 segments: each of the fine strip's triangles
        // costs a software renderer as much as a big one, so a circle gets no more than its size needs
        static readonly NVec2[][] Fine = FineCircles();
        const float MaxSagitta = 0.2f;    // pixels between an arc and its chord
        readonly NVec2[] _scratch = new NVec2[4 * 33 + 4];

        /// <summary>Regular and bold, in assets/fonts; checked before the window opens.</summary>
        public static readonly string[] FontFiles = { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" };

        /// <summary>A missing or damaged font is bad game data (exit 2 naming the file), not a display fault.</summary>
        static void AddFont(FontSystem fs, string dir, string file)
        {
            try
            {
                var bytes = File.ReadAllBytes(Path.Combine(dir, file));
                // the rasteriser would read a damaged file past its end rather than refuse it
                if (AuraDuel.Platform.FontFile.Problem(bytes) is string problem) throw new InvalidDataException(problem);
                fs.AddFont(bytes);
            }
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
            _flat = new BasicEffect(gd) { VertexColorEnabled = true, TextureEnabled = false, LightingEnabled = false, FogEnabled = false };
            // One texture for glows and text: the fonts' glyph atlas with our glow packed in first.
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
            // the ramp: four equal rows (sampled between the middle two, so no neighbour bleeds in) of one
            // clear texel and then opaque white as far as a shape's middle can be from its edge
            const int RampW = AtlasSize - 2 * Pad - 8, RampH = 4;
            int rx = 0, ry = 0;
            if (!shared.AddRect(RampW + 2 * Pad, RampH + 2 * Pad, ref rx, ref ry)) throw new InvalidOperationException("glyph atlas too small");
            rx += Pad; ry += Pad;
            var ramp = new XColor[RampW * RampH];
            for (int i = 0; i < ramp.Length; i++) ramp[i] = i % RampW == 0 ? XColor.Transparent : XColor.White;
            _atlas.SetData(0, new Microsoft.Xna.Framework.Rectangle(rx, ry, RampW, RampH), ramp, 0, ramp.Length);
            _rampU0 = rx + 0.5f; _rampV = (ry + RampH * 0.5f) / AtlasSize; _rampLength = RampW - 2f;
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
            _nv = _ni = 0;   // measured, never shown
        }

        public GraphicsDevice GraphicsDevice => _gd;

        /// <summary>The glow's radial gradient, and a white block at its right for small shapes drawn among text.</summary>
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
            _targetW = targetWidth; _targetH = targetHeight;
            SetProjection(targetWidth, targetHeight);
            _gd.BlendState = BlendState.AlphaBlend;   // premultiplied
            _gd.DepthStencilState = DepthStencilState.None;
            _gd.RasterizerState = RasterizerState.CullNone;
            _gd.SamplerStates[0] = SamplerState.LinearClamp;
            _texture = null;
            _nv = _ni = 0;
            _runSolid = false;
            flushes = 0;
            SetPass(RenderSpace.Screen, NMat.Identity);
        }

        /// <summary>Target pixels, y down, for both effects.</summary>
        void SetProjection(int width, int height)
        {
            var proj = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
            _effect.World = _effect.View = _flat.World = _flat.View = Microsoft.Xna.Framework.Matrix.Identity;
            _effect.Projection = _flat.Projection = proj;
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

        public void End()
        {
            Flush();
            ClearIfPending();
        }

        // ---------------------------------------------------------------- clear

        int _targetW, _targetH;
        bool _clearPending, _viewCovered;
        XColor _clearColor;

        /// <summary>
        /// Clears the target to <paramref name="color"/> before the first triangles reach it, unless what is
        /// drawn before then says it covers the whole target opaquely (<see cref="Covered"/>: the sky). A
        /// software rasteriser spends as long clearing a screen as filling a layer of it.
        /// </summary>
        public void ClearFirst(XColor color)
        {
            _clearPending = true;
            _viewCovered = false;
            _clearColor = color;
        }

        public void Covered(RectF rect)
        {
            if (_clearPending && TargetCover.Covers(_full, rect, _targetW, _targetH)) _viewCovered = true;
        }

        void ClearIfPending()
        {
            if (!_clearPending) return;
            _clearPending = false;
            if (!_viewCovered) _gd.Clear(_clearColor);
        }

        /// <summary>
        /// A software rasteriser bins a frame's triangles and fills nothing until the frame is handed over,
        /// so the fill of the whole picture waits behind its submission. Handing the stage over once it is
        /// built lets the rasteriser's threads fill it while the fighters and the HUD are tessellated. Not
        /// later too: a second hand-over costs the set-up of another pass and leaves nothing to overlap.
        /// </summary>
        public bool handOverBackdrop { get; set; }

        public void BackdropDone()
        {
            if (!handOverBackdrop) return;
            Flush();
            GlInfo.Flush();
        }

        void Recompute()
        {
            _full = _transform * _pass;
            float det = _full.M11 * _full.M22 - _full.M12 * _full.M21;
            _pixelScale = MathF.Sqrt(MathF.Abs(det));
            _flipped = det < 0;
        }

        // ---------------------------------------------------------------- batch
        // One indexed triangle list: each shape writes its vertices once (a fan's centre is not repeated
        // for every triangle), and the vertex stage is what a software renderer pays for per vertex.

        /// <summary>Position, colour, texture coordinate: what the effect reads, and no z.</summary>
        [StructLayout(LayoutKind.Sequential, Pack = 1)]
        struct Vertex : IVertexType
        {
            public XVec2 position;
            public XColor color;
            public XVec2 uv;
            public static readonly VertexDeclaration Declaration = new VertexDeclaration(
                new VertexElement(0, VertexElementFormat.Vector2, VertexElementUsage.Position, 0),
                new VertexElement(8, VertexElementFormat.Color, VertexElementUsage.Color, 0),
                new VertexElement(12, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0));
            readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;
        }

        const int MaxVerts = ushort.MaxValue + 1;       // 16-bit indices
        const int MaxIndices = 3 * 64 * 1024;
        const int MaxOutline = 1024;                    // longer outlines are drawn in pieces, hard-edged
        readonly Vertex[] _verts = new Vertex[MaxVerts];
        readonly short[] _idx = new short[MaxIndices];
        int _nv, _ni;
        readonly XVec2[] _px = new XVec2[MaxOutline];
        readonly NVec2[] _outline = new NVec2[MaxOutline], _inner = new NVec2[MaxOutline], _outer = new NVec2[MaxOutline];
        readonly XColor[] _cols = new XColor[4];

        public int flushes { get; private set; }
        long flushedTriangles;
        /// <summary>Triangles handed over since the start, counting those still queued (the bench's breakdown).</summary>
        public long trianglesSoFar => flushedTriangles + _ni / 3;
        /// <summary>Stopwatch ticks spent in the device's draw calls (the bench reads and clears it).</summary>
        public long deviceTicks;

        /// <summary>Edges fade over a pixel (a renderer without multisampling); else they are hard.</summary>
        public bool feather { get; set; }

        /// <summary>
        /// Solid opaque shapes are drawn without blending: the same pixels (over an opaque source the
        /// premultiplied blend keeps nothing of what is below), but a rasteriser need not read the target.
        /// A run of them is cut from its neighbours in drawing order, so nothing is reordered. It pays
        /// where the fill is multisampled; a plain fill gains less than the extra draw calls cost.
        /// </summary>
        public bool opaqueRuns { get; set; } = true;
        bool _runSolid;

        void Flush()
        {
            if (_ni == 0) { _nv = 0; return; }
            ClearIfPending();
            long t0 = Stopwatch.GetTimestamp();
            _gd.BlendState = _runSolid ? BlendState.Opaque : BlendState.AlphaBlend;
            if (_texture != null)
            {
                _effect.Texture = _texture;
                _effect.CurrentTechnique.Passes[0].Apply();
            }
            else _flat.CurrentTechnique.Passes[0].Apply();
            _gd.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _verts, 0, _nv, _idx, 0, _ni / 3, Vertex.Declaration);
            flushedTriangles += _ni / 3;
            _nv = _ni = 0;
            flushes++;
            deviceTicks += Stopwatch.GetTimestamp() - t0;
        }

        /// <summary>Room for a shape of <paramref name="verts"/> vertices and <paramref name="indices"/> indices; returns its first vertex.</summary>
        int Open(int verts, int indices, bool solid, Texture2D? tex)
        {
            ClipForLive();
            if (tex != _texture) { Flush(); _texture = tex; }
            if (_nv + verts > MaxVerts || _ni + indices > MaxIndices) Flush();
            if (solid != _runSolid) { Flush(); _runSolid = solid; }
            return _nv;
        }

        /// <summary>
        /// A flat shape covering about <paramref name="area"/> target pixels: drawn without sampling a texture,
        /// which is most of a software fill's work, except that a small one between textured things (a chip
        /// under a label) joins their batch through the white block: switching the shader costs a software
        /// renderer about as much as sampling a few thousand texels.
        /// </summary>
        int Open(int verts, int indices, bool solid, float area = float.MaxValue)
        {
            solid &= opaqueRuns;
            if (_texture == _atlas && _ni > 0 && !solid && !_runSolid && area <= JoinArea)
            {
                _shapeUv = _whiteUv;
                return Open(verts, indices, false, _atlas);
            }
            _shapeUv = default;
            return Open(verts, indices, solid, null);
        }

        const float JoinArea = 64 * 64;

        float PixelArea(float w, float h) => MathF.Abs(w * h) * _pixelScale * _pixelScale;

        void Put(XVec2 p, XColor c, XVec2 uv)
        {
            ref var v = ref _verts[_nv++];
            v.position = p; v.color = c; v.uv = uv;
        }

        void Put(XVec2 p, XColor c) => Put(p, c, _shapeUv);

        void Tri(int a, int b, int c)
        {
            _idx[_ni] = (short)a; _idx[_ni + 1] = (short)b; _idx[_ni + 2] = (short)c;
            _ni += 3;
        }

        /// <summary>Triangles (b, b+1+i, b+2+i): a fan around vertex b over <paramref name="rim"/> vertices.</summary>
        void Fan(int b, int rim)
        {
            for (int i = 0; i < rim - 1; i++) Tri(b, b + 1 + i, b + 2 + i);
        }

        static bool Solid(XColor c) => c.A == 255;

        /// <summary>
        /// Polygons and quads are often pieces laid edge to edge (an aura's tongues, a panel in two parts).
        /// Where two feathered pieces meet, both ramps thin out and a trace of what is below shows through:
        /// faint between opaque pieces, which our art mostly overlaps anyway, but a clear line through
        /// translucent or additive ones, so those keep hard edges. Circles, rings and rounded rectangles are
        /// whole shapes and always feather.
        /// </summary>
        bool FeatherPiece(XColor c) => feather && c.A == 255 && _blend == BlendMode.Alpha;

        XColor Premul(Color c)
        {
            float a = c.a < 0 ? 0 : (c.a > 1 ? 1 : c.a);
            return new XColor(c.r * a, c.g * a, c.b * a, _blend == BlendMode.Additive ? 0f : a);
        }

        static XColor Times(XColor c, float k) => k >= 1f ? c : new XColor((byte)(c.R * k + 0.5f), (byte)(c.G * k + 0.5f), (byte)(c.B * k + 0.5f), (byte)(c.A * k + 0.5f));

        XVec2 P(NVec2 p)
        {
            var q = NVec2.Transform(p, _full);
            return new XVec2(q.X, q.Y);
        }

        static NVec2[][] FineCircles()
        {
            var t = new NVec2[33][];
            for (int k = 2; k <= 32; k++) t[k] = UnitCircle(4 * k);
            return t;
        }

        /// <summary>The unit circle to draw a circle of this radius with.</summary>
        NVec2[] UnitFor(float radius)
        {
            if (!feather) return Unit[Segments(radius)];
            float px = radius * _pixelScale;
            // the fewest segments whose sagitta r·(1 − cos π/n) stays within MaxSagitta
            int n = px <= 2f * MaxSagitta ? 8 : (int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - MaxSagitta / px));
            return Fine[Math.Clamp((n + 3) / 4, 2, 32)];
        }

        int Segments(float radius)
        {
            float px = radius * _pixelScale;
            if (px < 6) return 0;
            if (px < 24) return 1;
            if (px < 90) return 2;
            return 3;
        }

        /// <summary>
        /// The convex outline in <see cref="_outline"/> (target pixels) as a core and a fading strip;
        /// <paramref name="colors"/> holds one colour for all or one per point.
        /// </summary>
        void FeatherOutline(int n, ReadOnlySpan<XColor> colors)
        {
            float k = EdgeFeather.Convex(new ReadOnlySpan<NVec2>(_outline, 0, n), _inner, _outer, _edgeNormal);
            if (k <= 0f) return;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < n; i++)
            {
                var q = _outer[i];
                if (q.X < x0) x0 = q.X; if (q.X > x1) x1 = q.X;
                if (q.Y < y0) y0 = q.Y; if (q.Y > y1) y1 = q.Y;
            }
            bool one = colors.Length < n;
            if (wedges && one && k >= 1f && (x1 - x0) * (y1 - y0) <= WedgeArea && WedgeOutline(n, colors[0])) return;
            int b = Open(2 * n, EdgeFeather.IndexCount(n), false, (x1 - x0) * (y1 - y0));
            for (int i = 0; i < n; i++) Put(new XVec2(_inner[i].X, _inner[i].Y), Times(colors[one ? 0 : i], k));
            for (int i = 0; i < n; i++) Put(new XVec2(_outer[i].X, _outer[i].Y), default);
            _ni += EdgeFeather.WriteIndices(n, b, _idx.AsSpan(_ni));
        }

        /// <summary>Small feathered shapes are drawn as wedges (see <see cref="WedgeOutline"/>); off: core and strip.</summary>
        public bool wedges { get; set; } = true;
        // past this (target pixels of the box) the textured fill costs more than the strip's triangles
        const float WedgeArea = 128 * 128;

        /// <summary>
        /// A convex outline as one triangle per edge, from a point inside out to the edge's outer points, each
        /// carrying its distance to that edge as a coordinate into the atlas's ramp: the edge fades over the
        /// same pixel as with a strip, in a third of the triangles (a fighter's hundreds of small shapes are
        /// what a software rasteriser pays for per triangle). Each wedge fades by its own edge only, so the
        /// split between two wedges must run near the corner's bisector: a capsule is split along its axis
        /// (its caps fan from their centres), any other shape fans from its middle when that is close enough
        /// (a disc, a square), else it keeps the strip. False: drawn no way yet.
        /// </summary>
        bool WedgeOutline(int n, XColor c)
        {
            var pts = new ReadOnlySpan<NVec2>(_outline, 0, n);
            var mid = EdgeFeather.Middle(pts);
            bool capsule = _capsuleCut >= 0 && _capsuleCut < n - 2;
            // a bar fans its ends from two points and spans its sides between them
            int end = -1; NVec2 sp = default, sq = default;
            if (!capsule && !EdgeFeather.FansFrom(pts, mid, _fanNormal) && !EdgeFeather.QuadSpine(pts, out end, out sp, out sq)) return false;
            Open(3 * n + 6, 3 * n + 6, false, _atlas);
            // written straight into the room made, and only counted once the whole outline is wedged
            var verts = new Span<Vertex>(_verts, _nv, 3 * n + 6);
            var idx = new Span<short>(_idx, _ni, 3 * n + 6);
            int w = 0, k = 0;
            var outer = new ReadOnlySpan<NVec2>(_outer, 0, n);
            var normals = new ReadOnlySpan<NVec2>(_edgeNormal, 0, n);
            for (int i = 0; i < n; i++)
            {
                int j = i + 1 == n ? 0 : i + 1;
                var from = mid; var far = mid;
                bool side = capsule ? EdgeFeather.CapsuleWedge(i, n, _capsuleCut, _capA, _capB, out from, out far)
                    : end >= 0 && EdgeFeather.QuadWedge(i, end, sp, sq, out from, out far);
                if (!EdgeFeather.Wedge(pts, outer, normals, from, i, out float vm, out float va, out float vb)) continue;
                if (vm > _rampLength) return false;
                int v = _nv + w;
                Set(ref verts[w++], from, c, Ramp(vm));
                Set(ref verts[w++], outer[i], c, Ramp(va));
                Set(ref verts[w++], outer[j], c, Ramp(vb));
                idx[k++] = (short)v; idx[k++] = (short)(v + 1); idx[k++] = (short)(v + 2);
                if (side)
                {
                    float vf = EdgeFeather.Inside(pts, normals, far, i);
                    if (vf > _rampLength) return false;
                    Set(ref verts[w++], far, c, Ramp(vf));
                    idx[k++] = (short)v; idx[k++] = (short)(v + 2); idx[k++] = (short)(v + 3);
                }
            }
            _nv += w; _ni += k;
            return true;
        }

        static void Set(ref Vertex v, NVec2 p, XColor c, XVec2 uv)
        {
            v.position = new XVec2(p.X, p.Y); v.color = c; v.uv = uv;
        }

        // the outline's edge normals as Convex measured them, and scratch for FansFrom
        readonly NVec2[] _edgeNormal = new NVec2[MaxOutline], _fanNormal = new NVec2[MaxOutline];

        // set by Capsule for the outline it hands on: the edge that runs from b's cap to a's, and the centres
        int _capsuleCut = -1;
        NVec2 _capA, _capB;

        // the clear texel's centre is half a pixel outside the edge, the first opaque one's half a pixel inside
        XVec2 Ramp(float inside) => new XVec2((_rampU0 + 0.5f + inside) / AtlasSize, _rampV);

        void FeatherOutline(int n, XColor c)
        {
            _cols[0] = c;
            FeatherOutline(n, new ReadOnlySpan<XColor>(_cols, 0, 1));
        }

        void Outline(int i, NVec2 p) => _outline[i] = NVec2.Transform(p, _full);

        // ---------------------------------------------------------------- IDrawContext

        public NMat Transform { get => _transform; set { _transform = value; Recompute(); } }
        public BlendMode Blend { get => _blend; set => _blend = value; }
        public RenderSpace Space => _space;

        public void Polygon(ReadOnlySpan<NVec2> points, Color color)
        {
            int n = points.Length;
            if (n < 3 || color.a <= 0) return;
            var c = Premul(color);
            if (FeatherPiece(c) && n <= MaxOutline)
            {
                for (int i = 0; i < n; i++) Outline(i, points[i]);
                FeatherOutline(n, c);
                return;
            }
            // a small one among wedged shapes joins their batch (see Open), so it is measured then
            float area = float.MaxValue;
            if (_texture == _atlas)
            {
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                foreach (var q in points) { x0 = MathF.Min(x0, q.X); x1 = MathF.Max(x1, q.X); y0 = MathF.Min(y0, q.Y); y1 = MathF.Max(y1, q.Y); }
                area = PixelArea(x1 - x0, y1 - y0);
            }
            // a fan around the first point, in pieces that fit a batch
            for (int s = 1; s < n - 1; s += MaxOutline - 2)
            {
                int m = Math.Min(n - s, MaxOutline - 1);
                int b = Open(m + 1, 3 * (m - 1), Solid(c), area);
                Put(P(points[0]), c);
                for (int i = 0; i < m; i++) Put(P(points[s + i]), c);
                Fan(b, m);
            }
        }

        readonly NVec2[] _capsule = new NVec2[CapsuleShape.MaxPoints];

        /// <summary>
        /// Feathered, each end gets the fewest segments its size on screen needs (a fighter is drawn from
        /// hundreds of capsules, many only a few pixels across, and every segment costs three triangles);
        /// otherwise the fixed count, so a multisampled picture stays as it was.
        /// </summary>
        public void Capsule(NVec2 a, NVec2 b, float ra, float rb, Color color) => Capsule(a, b, ra, rb, color, false, false);

        /// <summary>The longer axis of the transform, as the capsules measure it; 0 multisampled, so a picture there
        /// stays as it was.</summary>
        public float PixelScale => feather ? MathF.Sqrt(MathF.Max(_full.M11 * _full.M11 + _full.M12 * _full.M12, _full.M21 * _full.M21 + _full.M22 * _full.M22)) : 0f;

        /// <summary>
        /// Feathered, a part hidden deeper than <see cref="CoverPx"/> is left out: an end's half circle becomes
        /// its diameter, a wholly hidden capsule is not drawn. Multisampled, it is drawn whole, as it was.
        /// </summary>
        public void Capsule(NVec2 a, NVec2 b, float ra, float rb, Color color, in CapsuleCover cover)
        {
            if (!feather || !cover.Any) { Capsule(a, b, ra, rb, color, false, false); return; }
            // the shorter axis of a squashed transform: the least depth on screen
            float s = MathF.Sqrt(MathF.Min(_full.M11 * _full.M11 + _full.M12 * _full.M12, _full.M21 * _full.M21 + _full.M22 * _full.M22));
            if (cover.whole * s >= CoverPx) return;
            Capsule(a, b, ra, rb, color, cover.a * s >= CoverPx, cover.b * s >= CoverPx);
        }

        // the coverer's own fade (half a pixel inside its edge) plus what is left's fade and the mitred corners
        // where an end is cut (under a pixel outside it)
        const float CoverPx = 1.25f;

        void Capsule(NVec2 a, NVec2 b, float ra, float rb, Color color, bool cutA, bool cutB)
        {
            if (color.a <= 0) return;
            int ha = CapsuleShape.Half, hb = CapsuleShape.Half;
            if (feather)
            {
                // the longer axis of a squashed transform: never fewer segments than the widest view needs
                float k = MathF.Sqrt(MathF.Max(_full.M11 * _full.M11 + _full.M12 * _full.M12, _full.M21 * _full.M21 + _full.M22 * _full.M22));
                ha = cutA ? 1 : CapsuleShape.HalfFor(ra * k); hb = cutB ? 1 : CapsuleShape.HalfFor(rb * k);
            }
            int n = CapsuleShape.Points(a, b, ra, rb, ha, hb, _capsule);
            // a true capsule (neither end swallows the other) is wedged along its axis
            float len = NVec2.Distance(a, b);
            if (feather && len > MathF.Abs(ra - rb) + 1e-3f)
            {
                _capsuleCut = Math.Clamp(hb, 1, CapsuleShape.MaxHalf);
                _capA = NVec2.Transform(a, _full); _capB = NVec2.Transform(b, _full);
            }
            try { Polygon(new ReadOnlySpan<NVec2>(_capsule, 0, n), color); }
            finally { _capsuleCut = -1; }
        }

        public void Triangles(ReadOnlySpan<NVec2> points, ReadOnlySpan<Color> colors)
        {
            int n = points.Length - points.Length % 3;
            bool one = colors.Length < points.Length;
            bool solid = true;
            if (colors.Length == 0) solid = _blend == BlendMode.Alpha;
            else for (int i = 0; i < (one ? 1 : n) && solid; i++) solid = colors[i].a >= 1f && _blend == BlendMode.Alpha;
            for (int s = 0; s < n; s += 3 * 1024)
            {
                int m = Math.Min(n - s, 3 * 1024);
                // room for the rim's strips too (at most one per edge), so the batch is not cut under them
                bool rim = feather && m <= 3 * MaxMeshFeather;
                int b = rim ? Open(5 * m, 7 * m, false) : Open(m, m, solid);
                for (int i = 0; i < m; i++)
                {
                    var col = colors.Length == 0 ? Color.White : colors[one ? 0 : s + i];
                    Put(P(points[s + i]), Premul(col));
                    _idx[_ni++] = (short)(b + i);
                }
                if (rim) FeatherMeshRim(points.Slice(s, m), b, m);
            }
        }

        const int MaxMeshFeather = 256;    // triangles; bigger meshes are effects with soft edges of their own
        readonly MeshRim _rim = new MeshRim();

        /// <summary>
        /// A triangle list's outline is not known to be convex, so it cannot be inset: its rim edges (those
        /// of one triangle only) get a half-pixel strip outside that fades from half the colour to nothing,
        /// which is what a pixel centre out there would be covered by. The list's <paramref name="m"/>
        /// vertices are at <paramref name="b"/> on, and the batch has room for the strips.
        /// </summary>
        void FeatherMeshRim(ReadOnlySpan<NVec2> pts, int b, int m)
        {
            // compared in target pixels, with a little slack: a mesh whose corners are computed per triangle
            // lands shared corners a rounding apart, and a strip inside a translucent mesh shows as a streak
            _rim.Start(m);
            for (int e = 0; e < m; e++)
            {
                var pa = _verts[b + e].position; var pb = _verts[b + (e % 3 == 2 ? e - 2 : e + 1)].position;
                _rim.Set(e, new NVec2(pa.X, pa.Y), new NVec2(pb.X, pb.Y));
            }
            _rim.Index();
            for (int e = 0; e < m; e++)
            {
                if (!_rim.IsRim(e)) continue;
                int i0 = b + e, i1 = b + (e % 3 == 2 ? e - 2 : e + 1), i2 = b + (e % 3 == 0 ? e + 2 : e - 1);
                var p0 = _verts[i0].position; var p1 = _verts[i1].position; var p2 = _verts[i2].position;
                var d = p1 - p0;
                float len = d.Length();
                if (len < 1e-4f) continue;
                var nrm = new XVec2(d.Y, -d.X) / len;
                if (XVec2.Dot(nrm, p2 - p0) > 0) nrm = -nrm;     // away from the triangle's third corner
                nrm *= EdgeFeather.Half;
                var c0 = Times(_verts[i0].color, 0.5f); var c1 = Times(_verts[i1].color, 0.5f);
                int v = _nv;
                Put(p0, c0); Put(p1, c1); Put(p1 + nrm, default); Put(p0 + nrm, default);
                Tri(v, v + 1, v + 2);
                Tri(v, v + 2, v + 3);
            }
        }

        public void Circle(NVec2 center, float radius, Color color)
        {
            if (radius <= 0 || color.a <= 0) return;
            var unit = UnitFor(radius);
            int n = unit.Length - 1;
            var c = Premul(color);
            if (feather) { FeatherCircle(center, radius, c); return; }
            int b = Open(n + 2, 3 * n, Solid(c), PixelArea(2f * radius, 2f * radius));
            Put(P(center), c);
            for (int i = 0; i <= n; i++) Put(P(center + unit[i] * radius), c);
            Fan(b, n + 1);
        }

        /// <summary>A band of <paramref name="thickness"/> centred on the circle of <paramref name="radius"/>.</summary>
        public void Ring(NVec2 center, float radius, float thickness, Color color)
        {
            if (radius <= 0 || thickness <= 0 || color.a <= 0) return;
            float ro = radius + thickness * 0.5f, ri = MathF.Max(0f, radius - thickness * 0.5f);
            var unit = UnitFor(ro);
            int n = unit.Length - 1;
            var c = Premul(color);
            if (feather) { FeatherRing(center, ro, ri, unit, c); return; }
            int b = Open(2 * (n + 1), 6 * n, Solid(c), PixelArea(2f * ro, 2f * ro));
            for (int i = 0; i <= n; i++)
            {
                Put(P(center + unit[i] * ro), c);
                Put(P(center + unit[i] * ri), c);
            }
            for (int i = 0; i < n; i++)
            {
                int o = b + 2 * i;      // this step's outer, inner; the next step's at o+2, o+3
                Tri(o, o + 2, o + 1);
                Tri(o + 1, o + 2, o + 3);
            }
        }

        /// <summary>
        /// Rings of radius r0 (clear), r1 and r2 (the colour × a) and r3 (clear): a band with both edges
        /// faded, or a thin one as a single tent whose area is the band's.
        /// </summary>
        void FeatherRing(NVec2 center, float ro, float ri, NVec2[] unit, XColor c)
        {
            if (ri <= 0f) { FeatherCircle(center, ro, c); return; }
            float h = EdgeFeather.Half / MathF.Max(_pixelScale, 1e-6f);
            float t = (ro - ri) * _pixelScale;
            float r0, r1, r2, r3, a = 1f;
            if (t >= 2f * EdgeFeather.Half) { r0 = ri - h; r1 = ri + h; r2 = ro - h; r3 = ro + h; }
            else
            {
                float w = (EdgeFeather.Half + t * 0.5f) / _pixelScale;   // tent half-width; peak × half-width = thickness
                float rm = (ro + ri) * 0.5f;
                a = t / (w * _pixelScale);
                r0 = rm - w; r1 = r2 = rm; r3 = rm + w;
            }
            r0 = MathF.Max(0f, r0);
            int n = unit.Length - 1;
            bool band = r2 > r1;
            int per = band ? 4 : 3;
            var ca = Times(c, a);
            int b = Open(per * (n + 1), 6 * (per - 1) * n, false, PixelArea(2f * r3, 2f * r3));
            for (int i = 0; i <= n; i++)
            {
                var u = unit[i];
                Put(P(center + u * r0), default);
                Put(P(center + u * r1), ca);
                if (band) Put(P(center + u * r2), ca);
                Put(P(center + u * r3), default);
            }
            for (int i = 0; i < n; i++)
            {
                int o = b + per * i, q = o + per;
                for (int k = 0; k < per - 1; k++)
                {
                    Tri(o + k, q + k, o + k + 1);
                    Tri(o + k + 1, q + k, q + k + 1);
                }
            }
        }

        void FeatherCircle(NVec2 center, float radius, XColor c)
        {
            var unit = UnitFor(radius);
            int n = unit.Length - 1;
            for (int i = 0; i < n; i++) Outline(i, center + unit[i] * radius);
            FeatherOutline(n, c);
        }

        public void Rect(RectF r, Color color)
        {
            if (color.a <= 0) return;
            var c = Premul(color);
            Quad(new NVec2(r.x, r.y), new NVec2(r.xMax, r.y), new NVec2(r.xMax, r.yMax), new NVec2(r.x, r.yMax), c, c, true);
        }

        public void GradientRect(RectF r, Color top, Color bottom)
        {
            if (top.a <= 0 && bottom.a <= 0) return;
            Quad(new NVec2(r.x, r.y), new NVec2(r.xMax, r.y), new NVec2(r.xMax, r.yMax), new NVec2(r.x, r.yMax), Premul(top), Premul(bottom), true);
        }

        /// <summary>
        /// a-b is the "top" edge (colour t), d-c the "bottom" edge (colour b). An upright rectangle keeps
        /// hard edges even when feathering: a straight edge along the pixel grid shows no steps, and
        /// bands laid edge to edge (a sky's gradients) would let the background through at the seam.
        /// </summary>
        void Quad(NVec2 a, NVec2 b, NVec2 c, NVec2 d, XColor t, XColor bot, bool rect)
        {
            if (FeatherPiece(t) && FeatherPiece(bot) && !(rect && _full.M12 == 0 && _full.M21 == 0))
            {
                Outline(0, a); Outline(1, b); Outline(2, c); Outline(3, d);
                _cols[0] = t; _cols[1] = t; _cols[2] = bot; _cols[3] = bot;
                FeatherOutline(4, new ReadOnlySpan<XColor>(_cols, 0, 4));
                return;
            }
            var pa = P(a); var pb = P(b); var pc = P(c); var pd = P(d);
            if (rect && _planned && BehindAll(pa, pb, pd, t, bot)) return;
            float w = MathF.Max(MathF.Max(pa.X, pb.X), MathF.Max(pc.X, pd.X)) - MathF.Min(MathF.Min(pa.X, pb.X), MathF.Min(pc.X, pd.X));
            float h = MathF.Max(MathF.Max(pa.Y, pb.Y), MathF.Max(pc.Y, pd.Y)) - MathF.Min(MathF.Min(pa.Y, pb.Y), MathF.Min(pc.Y, pd.Y));
            int v = Open(4, 6, Solid(t) && Solid(bot), w * h);
            Put(pa, t); Put(pb, t); Put(pc, bot); Put(pd, bot);
            Tri(v, v + 1, v + 2);
            Tri(v, v + 2, v + 3);
        }

        public void RoundRect(RectF r, float radius, Color color)
        {
            if (color.a <= 0) return;
            radius = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
            if (radius <= 0.01f) { Rect(r, color); return; }
            // quarter arcs from a table of 4·q segments; q ≤ 32 so the scratch buffer is enough
            var unit = UnitFor(radius);
            int full = unit.Length - 1, q = full / 4;
            int k = 0;
            var pts = _scratch;
            AddArc(pts, ref k, unit, q, 0, new NVec2(r.xMax - radius, r.yMax - radius), radius);     // 0..90°: bottom-right (y down) 
            AddArc(pts, ref k, unit, q, 1, new NVec2(r.x + radius, r.yMax - radius), radius);
            AddArc(pts, ref k, unit, q, 2, new NVec2(r.x + radius, r.y + radius), radius);
            AddArc(pts, ref k, unit, q, 3, new NVec2(r.xMax - radius, r.y + radius), radius);
            var c = Premul(color);
            if (feather)
            {
                for (int i = 0; i < k; i++) Outline(i, pts[i]);
                FeatherOutline(k, c);
                return;
            }
            int b = Open(k + 1, 3 * k, Solid(c), PixelArea(r.width, r.height));
            Put(P(r.center), c);
            for (int i = 0; i < k; i++) Put(P(pts[i]), c);
            Fan(b, k);
            Tri(b, b + k, b + 1);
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
            Quad(a + n, b + n, b - n, a - n, c, c, false);
        }

        public void Glow(NVec2 center, float radius, Color color)
        {
            if (radius <= 0 || color.a <= 0) return;
            var c = Premul(color);
            int v = Open(4, 6, false, _atlas);
            Put(P(center + new NVec2(-radius, -radius)), c, _glowUv0);
            Put(P(center + new NVec2(radius, -radius)), c, new XVec2(_glowUv1.X, _glowUv0.Y));
            Put(P(center + new NVec2(radius, radius)), c, _glowUv1);
            Put(P(center + new NVec2(-radius, radius)), c, new XVec2(_glowUv0.X, _glowUv1.Y));
            Tri(v, v + 1, v + 2);
            Tri(v, v + 2, v + 3);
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
            Place(font, align == TextAlign.Left ? 0f : Measure(font, text).X, position, size, align);
            font.DrawText(this, text, XVec2.Zero, Premul(color));
        }

        // a label with an outline and a shadow measures its text six times a frame: strings do not change,
        // so the size of a string in a font is kept (a few, by where they fall)
        readonly (string? text, DynamicSpriteFont? font, XVec2 size)[] _measured = new (string?, DynamicSpriteFont?, XVec2)[16];

        XVec2 Measure(DynamicSpriteFont font, string text)
        {
            ref var m = ref _measured[(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(text) ^ System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(font)) & 15];
            if (!ReferenceEquals(m.text, text) || !ReferenceEquals(m.font, font)) m = (text, font, font.MeasureString(text));
            return m.size;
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
            if (_textMatrix.M12 == 0 && _textMatrix.M21 == 0) { _textMatrix.M31 = MathF.Round(_textMatrix.M31); _textMatrix.M32 = MathF.Round(_textMatrix.M32 - _faceNudge); }
        }

        public NVec2 MeasureText(string text, float size, bool bold = false)
        {
            if (string.IsNullOrEmpty(text) || size <= 0) return NVec2.Zero;
            int px = (int)MathF.Round(size);
            var font = Font(px < 4 ? 4 : px, bold);
            float k = size / font.FontSize;
            var m = Measure(font, text);
            return new NVec2(m.X * k, m.Y * k);
        }

        void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        {
            if (_discardQuads) return;
            int v = Open(4, 6, false, texture);
            Put(T(topLeft.Position), topLeft.Color, topLeft.TextureCoordinate);
            Put(T(topRight.Position), topRight.Color, topRight.TextureCoordinate);
            Put(T(bottomRight.Position), bottomRight.Color, bottomRight.TextureCoordinate);
            Put(T(bottomLeft.Position), bottomLeft.Color, bottomLeft.TextureCoordinate);
            Tri(v, v + 1, v + 2);
            Tri(v, v + 2, v + 3);
        }

        XVec2 T(XVec3 p)
        {
            var q = NVec2.Transform(new NVec2(p.X, p.Y), _textMatrix);
            return new XVec2(q.X, q.Y);
        }
    }
}
