using System;
using System.Collections.Generic;
using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using AuraDuel.Platform;
using NVec2 = System.Numerics.Vector2;
using NMat = System.Numerics.Matrix3x2;
using XColor = Microsoft.Xna.Framework.Color;
using XVec2 = Microsoft.Xna.Framework.Vector2;

namespace AuraDuel.Desktop
{
    /// <summary>
    /// Still pictures (the stage's layers) kept as textures: each is rendered once, multisampled, into tiles
    /// at the detail it is seen with, cut into blocks (empty ones dropped, flat and planar ones drawn as
    /// coloured quads, the rest packed into shared pages), and from then on drawn as a few quads through the
    /// layer's transform. A software rasteriser otherwise rebuilds and overdraws thousands of stage triangles every
    /// frame. Where a kept copy would not show the same pixels (a view closer than it was made for, a part
    /// outside what was kept, a fading tint) the picture is drawn live, so a kept copy only ever saves time.
    /// </summary>
    public sealed partial class DrawContext
    {
        sealed class Kept
        {
            public IStillPicture picture = null!;
            public int version = -1;
            public float detail;          // texels per unit asked for
            public float texelScale;      // texels per unit made (less when the picture is too big to keep whole)
            public RectF bounds, area;    // the whole picture, and the part the tiles cover
            public Piece[] pieces = Array.Empty<Piece>();
            /// <summary>What each run of <see cref="ChunkPieces"/> pieces covers: a wide layer is mostly off
            /// screen, and its pieces (64 bytes each, thousands a frame) need not be read to know it.</summary>
            public Box[] chunks = Array.Empty<Box>();
            public readonly List<Page> pages = new List<Page>();   // that hold its texels
            public long lastUsed;
            public bool queued, listed, ready;
            // made a tile at a time, over as many frames as it takes
            public int w, h, nx, ny, next;
            public readonly List<Piece> making = new List<Piece>();
            public bool[] opaqueBlocks = Array.Empty<bool>();   // rows of blocks across all tiles
            /// <summary>Per column of blocks, where its opaque body (the blocks opaque all the way up from the
            /// bottom of the kept area) ends: whatever is behind that is never seen.</summary>
            public Column[] columns = Array.Empty<Column>();
        }

        /// <summary>
        /// A shared texture the textured pieces of every picture are packed into, on shelves a block row high:
        /// only texels that are sampled are kept, and a stage draws from one texture, so its layers are not cut
        /// into a batch per tile. Freed when the last picture with pieces on it is.
        /// </summary>
        sealed class Page { public Texture2D texture = null!; public int x, y, users; }
        const int PageSize = 2048, Shelf = Block + 2;
        readonly List<Page> _pages = new List<Page>();
        uint[]? _packScratch;

        /// <summary>Bounds in the picture's units, y up.</summary>
        struct Box { public float x0, x1, yBottom, yTop; }
        // neighbours in the pieces' order are neighbours in the picture (they are laid out a tile row at a time)
        const int ChunkPieces = 16;

        static Box[] Chunks(Piece[] pieces)
        {
            var boxes = new Box[(pieces.Length + ChunkPieces - 1) / ChunkPieces];
            for (int i = 0; i < pieces.Length; i++)
            {
                ref var b = ref boxes[i / ChunkPieces];
                ref var t = ref pieces[i];
                if (i % ChunkPieces == 0) b = new Box { x0 = t.x0, x1 = t.x1, yBottom = t.yBottom, yTop = t.yTop };
                else { b.x0 = MathF.Min(b.x0, t.x0); b.x1 = MathF.Max(b.x1, t.x1); b.yBottom = MathF.Min(b.yBottom, t.yBottom); b.yTop = MathF.Max(b.yTop, t.yTop); }
            }
            return boxes;
        }

        /// <summary>A column of blocks, in the picture's units; top is NaN when its bottom block is not opaque.</summary>
        struct Column { public float x0, x1, top; }

        /// <summary>A run of blocks of one tile drawn as one quad; opaque runs are drawn without blending.</summary>
        struct Piece
        {
            public Texture2D texture;
            public float x0, x1, yTop, yBottom;   // in the picture's units
            public XVec2 uv0, uv1;
            public bool opaque;
            // a flat fill, a ramp or any block whose colours lie on a plane is drawn as a coloured quad:
            // no texture to sample
            public bool flat;
            public XColor top, bottom, top2, bottom2;   // left edge, right edge
        }

        // tiles are this size with a one-texel border that repeats their neighbours' pixels, so bilinear
        // filtering shows no seams between them
        const int TileSize = 1024, Border = 1, TileInner = TileSize - 2 * Border;
        // a tile is read back once and cut into blocks: empty ones are not drawn (most of a far layer's
        // box is sky), fully opaque ones skip blending
        const int Block = 32;
        // one picture keeps at most this many texels (64 MB); a bigger one is kept coarser and drawn live
        // at the views it would look soft in
        const float MaxTexels = 16f * 1024 * 1024;
        const double ForgetSeconds = 4, MakeBudgetMs = 8;

        readonly Dictionary<object, Kept> _kept = new Dictionary<object, Kept>(ReferenceEqualityComparer.Instance);
        readonly List<Kept> _keptList = new List<Kept>(64);
        readonly List<Kept> _toMake = new List<Kept>(64);
        RenderTarget2D? _pictureScratch;
        SpriteBatch? _copy;
        uint[]? _readback;
        readonly List<Piece> _blendPieces = new List<Piece>(256), _flatPieces = new List<Piece>(256), _flatBlendPieces = new List<Piece>(256);
        /// <summary>Milliseconds spent making pictures so far, for the benchmark.</summary>
        public double pictureMakeMs { get; private set; }
        bool _making, _resetHooked;

        /// <summary>Off: every picture is drawn live (for comparing the look and the cost).</summary>
        public bool keepPictures = true;
        /// <summary>Pictures kept now and their texels, for the benchmark.</summary>
        public int keptPictures => _keptList.Count;
        public long keptTexels { get; private set; }

        public void Picture(IStillPicture picture, Color tint)
        {
            if (!keepPictures || _making) { picture.DrawPicture(this, tint); return; }
            if (picture is StillFace face && _space == RenderSpace.Screen) { if (!keepFaces || !ScreenFace(face, tint)) picture.DrawPicture(this, tint); return; }
            int planned = _planned ? NextStill(picture) : -1;
            if (!_kept.TryGetValue(picture, out var k))
            {
                k = new Kept { picture = picture };
                _kept.Add(picture, k);
                _keptList.Add(k);
            }
            k.lastUsed = Stopwatch.GetTimestamp();
            float want = picture.Detail * _targetScale;
            if ((k.version != picture.Version || MathF.Abs(k.detail - want) > want * 0.02f) && !k.queued)
            {
                k.queued = true;
                if (!k.listed) { k.listed = true; _toMake.Add(k); }
            }
            if (planned >= 0) { DrawCut(_plan[planned]); return; }
            // a kept copy stands for a flat group: a fading tint or an additive layer would blend differently
            if (!k.ready || k.version != picture.Version || tint.a < 1f || _blend != BlendMode.Alpha || !Shows(k))
            {
                picture.DrawPicture(this, tint);
                return;
            }
            DrawTiles(k, new XColor(tint.r, tint.g, tint.b, 1f));
        }

        // ---------------------------------------------------------------- hidden behind opaque floors
        // Most stage layers end in an opaque body down to the bottom of the screen (a mountain range, the
        // ground). The world pass is planned first: the still layers are walked once with a probe that only
        // records their pictures and transforms, then, front to back, each screen column of cells learns
        // from which row down it is hidden by the opaque layers in front, and every kept picture's pieces are
        // cut to what still shows there. Live drawing between the layers is scissored to above the highest
        // point every column is hidden from; what is drawn before the first layer (the sky) is cut by columns
        // too. The sky and the far layers then fill only what shows.

        struct Planned
        {
            public IStillPicture picture; public NMat transform; public Color tint; public bool plain; public int clipBottom;
            public int first, count;   // its cut pieces in _cut; count < 0: not cut (drawn as usual)
            public int cutBottom;      // the lowest row they reach: a clip above it would cut them
        }

        /// <summary>A kept piece cut to what shows, in target pixels.</summary>
        struct CutQuad
        {
            public float x0, y0, x1, y1;
            public XVec2 uv0, uv1;
            public XColor top, bottom, top2, bottom2;
            public Texture2D? texture;
            public bool opaque;
        }

        Planned[] _plan = new Planned[64];
        int _planCount, _stillIndex, _clipNow;
        bool _planned;
        StillProbe? _probe;
        RasterizerState? _scissored;
        // columns of this many target pixels; each knows the row from which it is hidden
        const int Cell = 16;
        int[] _hiddenFrom = Array.Empty<int>(), _cover = Array.Empty<int>();
        CutQuad[] _cut = new CutQuad[1024];
        int _cutCount;

        /// <summary>After SetPass(World): plans the world pass (see above) and starts it clipped.</summary>
        public void PlanStill()
        {
            _planned = false;
            _clipNow = _clipWanted = int.MaxValue;   // Begin left the rasteriser unclipped
            if (!keepPictures) return;
            _probe ??= new StillProbe(this);
            _planCount = 0;
            RenderList.DrawStillLayers(_probe);
            var keep = _transform;
            int tw = (int)MathF.Round(Camera2D.VirtualWidth * _targetScale), th = (int)MathF.Round(Camera2D.VirtualHeight * _targetScale);
            int cols = (tw + Cell - 1) / Cell;
            if (_hiddenFrom.Length != cols) { _hiddenFrom = new int[cols]; _cover = new int[cols]; }
            for (int c = 0; c < cols; c++) _hiddenFrom[c] = th;
            _cutCount = 0;
            // from the front layer back: a layer is cut by, and clipped above, the layers after it
            for (int i = _planCount - 1; i >= 0; i--)
            {
                _plan[i].clipBottom = Highest(th);
                Transform = _plan[i].transform;
                CutPieces(ref _plan[i], tw, th);
            }
            Transform = keep;
            _stillIndex = 0;
            _planned = true;
            Clip(Highest(th));
        }

        /// <summary>The row from which every column is hidden.</summary>
        int Highest(int th)
        {
            int row = 0;
            for (int c = 0; c < _hiddenFrom.Length; c++) row = Math.Max(row, _hiddenFrom[c]);
            return Math.Min(row, th);
        }

        /// <summary>True when the kept copy of the picture is what the pass will draw for this entry.</summary>
        bool DrawnKept(in Planned e, out Kept k)
        {
            k = null!;
            return e.plain && _kept.TryGetValue(e.picture, out k!) && k.ready && k.version == k.picture.Version && Shows(k);
        }

        /// <summary>Cuts a kept picture's pieces to the columns not yet hidden, then hides what its own
        /// opaque body covers from the layers behind it.</summary>
        void CutPieces(ref Planned e, int tw, int th)
        {
            e.count = -1;
            if (!DrawnKept(e, out var k)) return;
            // only an upright, unmirrored placement (every stage layer's) maps rectangles to rectangles
            if (_full.M12 != 0f || _full.M21 != 0f || _full.M11 <= 0f || _full.M22 >= 0f) return;
            var c = new XColor(e.tint.r, e.tint.g, e.tint.b, 1f);
            e.first = _cutCount;
            var pieces = k.pieces;
            // most of a wide layer's pieces are off screen: those well outside it are passed over unplaced,
            // a chunk of them at a time where they all are
            Across(_full.M11, _full.M31, tw, out float xLo, out float xHi);
            Across(_full.M22, _full.M32, th, out float yLo, out float yHi);
            var chunks = k.chunks;
            for (int i = 0; i < pieces.Length; i++)
            {
                if (i % ChunkPieces == 0)
                {
                    ref var box = ref chunks[i / ChunkPieces];
                    if (box.x1 < xLo || box.x0 > xHi || box.yBottom > yHi || box.yTop < yLo) { i += ChunkPieces - 1; continue; }
                }
                ref var t = ref pieces[i];
                if (t.x1 < xLo || t.x0 > xHi || t.yBottom > yHi || t.yTop < yLo) continue;
                var a = P(new NVec2(t.x0, t.yTop)); var b = P(new NVec2(t.x1, t.yBottom));
                if (b.X <= 0 || a.X >= tw || b.Y <= 0 || a.Y >= th) continue;
                int c0 = Math.Max(0, (int)MathF.Floor(a.X / Cell)), c1 = Math.Min(_hiddenFrom.Length - 1, (int)MathF.Ceiling(b.X / Cell) - 1);
                // runs of columns hidden from the same row become one quad
                for (int col = c0; col <= c1;)
                {
                    float bottomY = MathF.Min(b.Y, _hiddenFrom[col]);
                    int end = col + 1;
                    while (end <= c1 && MathF.Min(b.Y, _hiddenFrom[end]) == bottomY) end++;
                    if (bottomY > a.Y)
                        AddCut(t, a, b, MathF.Max(a.X, col * Cell), MathF.Min(b.X, end * Cell), bottomY, c);
                    col = end;
                }
            }
            e.count = _cutCount - e.first;
            e.cutBottom = 0;
            for (int i = e.first; i < _cutCount; i++) e.cutBottom = Math.Max(e.cutBottom, (int)MathF.Ceiling(_cut[i].y1));
            Hide(k, tw, th);
        }

        /// <summary>What target pixels 0 to <paramref name="size"/> show along one axis of an upright placement
        /// (pixel = unit × <paramref name="scale"/> + <paramref name="offset"/>), in the picture's units and wider
        /// by more than a pixel: a piece outside it is off screen however the placement rounds.</summary>
        static void Across(float scale, float offset, float size, out float lo, out float hi)
        {
            float a = -offset / scale, b = (size - offset) / scale;
            float slack = (1f + 1e-4f * (MathF.Abs(offset) + size)) / MathF.Abs(scale);
            lo = MathF.Min(a, b) - slack; hi = MathF.Max(a, b) + slack;
        }

        void AddCut(in Piece t, XVec2 a, XVec2 b, float x0, float x1, float y1, XColor tint)
        {
            if (x1 <= x0) return;
            if (_cutCount == _cut.Length) Array.Resize(ref _cut, _cut.Length * 2);   // grows to the largest stage once
            float fx0 = (x0 - a.X) / (b.X - a.X), fx1 = (x1 - a.X) / (b.X - a.X), fy1 = (y1 - a.Y) / (b.Y - a.Y);
            ref var q = ref _cut[_cutCount++];
            q.x0 = x0; q.x1 = x1; q.y0 = a.Y; q.y1 = y1;
            q.uv0 = new XVec2(t.uv0.X + (t.uv1.X - t.uv0.X) * fx0, t.uv0.Y);
            q.uv1 = new XVec2(t.uv0.X + (t.uv1.X - t.uv0.X) * fx1, t.uv0.Y + (t.uv1.Y - t.uv0.Y) * fy1);
            if (t.flat)
            {
                // the block's colours lie on a plane: so do the cut's corners
                XColor tl = Times(t.top, tint), tr = Times(t.top2, tint), bl = Times(t.bottom, tint), br = Times(t.bottom2, tint);
                q.top = Mix(tl, tr, bl, br, fx0, 0f); q.top2 = Mix(tl, tr, bl, br, fx1, 0f);
                q.bottom = Mix(tl, tr, bl, br, fx0, fy1); q.bottom2 = Mix(tl, tr, bl, br, fx1, fy1);
            }
            else q.top = q.top2 = q.bottom = q.bottom2 = tint;
            q.texture = t.flat ? null : t.texture;
            q.opaque = t.opaque;
        }

        static XColor Mix(XColor tl, XColor tr, XColor bl, XColor br, float fx, float fy)
        {
            if (fx <= 0f && fy <= 0f) return tl;
            if (fx >= 1f && fy <= 0f) return tr;
            if (fx <= 0f && fy >= 1f) return bl;
            if (fx >= 1f && fy >= 1f) return br;
            return XColor.Lerp(XColor.Lerp(tl, tr, fx), XColor.Lerp(bl, br, fx), fy);
        }

        /// <summary>Lowers each column's hidden row to where the picture's opaque body starts in it, where
        /// that body spans the column's whole width and reaches below the screen.</summary>
        void Hide(Kept k, int tw, int th)
        {
            var cols = k.columns;
            if (cols.Length == 0) return;
            if (P(new NVec2(k.area.x, k.area.y)).Y < th) return;   // the body ends above the bottom of the screen
            int n = _hiddenFrom.Length;
            for (int c = 0; c < n; c++) _cover[c] = -1;
            for (int j = 0; j < cols.Length; j++)
            {
                ref var col = ref cols[j];
                float x0 = P(new NVec2(col.x0, 0)).X, x1 = P(new NVec2(col.x1, 0)).X;
                if (x1 <= 0 || x0 >= tw) continue;
                // a pixel of margin: the body's edge row is filtered against what is above it
                int row = float.IsNaN(col.top) ? th : Math.Clamp((int)MathF.Ceiling(P(new NVec2(0, col.top)).Y) + 1, 0, th);
                int c0 = Math.Max(0, (int)MathF.Floor(x0 / Cell)), c1 = Math.Min(n - 1, (int)MathF.Ceiling(x1 / Cell) - 1);
                for (int c = c0; c <= c1; c++) _cover[c] = Math.Max(_cover[c], row);
            }
            float left = P(new NVec2(k.area.x, 0)).X, right = P(new NVec2(k.area.xMax, 0)).X;
            for (int c = 0; c < n; c++)
            {
                // a column only partly over the picture stays as it was
                if (_cover[c] < 0 || c * Cell < left || Math.Min((c + 1) * Cell, tw) > right) continue;
                _hiddenFrom[c] = Math.Min(_hiddenFrom[c], _cover[c]);
            }
        }

        static int Group(bool flat, bool opaque) => (flat ? 0 : 1) + (opaque ? 0 : 2);

        /// <summary>Draws a planned picture's cut pieces, a group at a time, first the group that goes on in
        /// the batch now open (the previous layer's last group).</summary>
        void DrawCut(in Planned e)
        {
            if (_clipNow < e.cutBottom) ApplyClip();
            _drawingCut = true;
            try { DrawCutGroups(e); }
            finally { _drawingCut = false; }
        }

        void DrawCutGroups(in Planned e)
        {
            int open = _ni == 0 ? 0 : Group(_texture == null, _runSolid);
            DrawGroup(e, open);
            for (int g = 0; g < 4; g++) if (g != open) DrawGroup(e, g);
        }

        void DrawGroup(in Planned e, int group)
        {
            for (int i = e.first; i < e.first + e.count; i++)
            {
                ref var q = ref _cut[i];
                if (Group(q.texture == null, q.opaque) != group) continue;
                var a = new XVec2(q.x0, q.y0); var b = new XVec2(q.x1, q.y0); var c = new XVec2(q.x1, q.y1); var d = new XVec2(q.x0, q.y1);
                if (q.texture == null) FlatQuad(q.opaque, a, b, c, d, q.top, q.top2, q.bottom2, q.bottom);
                else Quad(q.texture, q.opaque, a, b, c, d, q.uv0, q.uv1, q.top);
            }
        }

        /// <summary>A rectangle with corners a, b (its edge of colour ca) and d (colour cd): drawn before the first
        /// still picture (the sky) and upright, only the part of each column above the row it is hidden from.
        /// False: draw it as usual.</summary>
        bool BehindAll(XVec2 a, XVec2 b, XVec2 d, XColor ca, XColor cd)
        {
            if (_stillIndex != 0 || _planCount == 0 || _full.M12 != 0f || _full.M21 != 0f) return false;
            bool down = a.Y <= d.Y;
            if (_clipNow < _clipWanted) ApplyClip();
            _drawingCut = true;
            try
            {
                DrawBehindAll(new XVec2(MathF.Min(a.X, b.X), MathF.Min(a.Y, d.Y)), new XVec2(MathF.Max(a.X, b.X), MathF.Max(a.Y, d.Y)),
                    down ? ca : cd, down ? cd : ca, ca.A == 255 && cd.A == 255);
            }
            finally { _drawingCut = false; }
            return true;
        }

        void DrawBehindAll(XVec2 a, XVec2 c, XColor top, XColor bottom, bool solid)
        {
            int n = _hiddenFrom.Length;
            int c0 = Math.Max(0, (int)MathF.Floor(a.X / Cell)), c1 = Math.Min(n - 1, (int)MathF.Ceiling(c.X / Cell) - 1);
            for (int col = c0; col <= c1;)
            {
                float bottomY = MathF.Min(c.Y, _hiddenFrom[col]);
                int end = col + 1;
                while (end <= c1 && MathF.Min(c.Y, _hiddenFrom[end]) == bottomY) end++;
                if (bottomY > MathF.Max(a.Y, 0f))
                {
                    float x0 = MathF.Max(a.X, col * Cell), x1 = MathF.Min(c.X, end * Cell), f = (bottomY - a.Y) / (c.Y - a.Y);
                    var bc = f >= 1f ? bottom : XColor.Lerp(top, bottom, f);
                    FlatQuad(solid, new XVec2(x0, a.Y), new XVec2(x1, a.Y), new XVec2(x1, bottomY), new XVec2(x0, bottomY), top, top, bc, bc);
                }
                col = end;
            }
        }

        /// <summary>After the world pass: no clip for what follows.</summary>
        public void EndStill()
        {
            if (!_planned) return;
            _planned = false;
            Clip(int.MaxValue, true);
        }

        internal void Record(IStillPicture picture, NMat transform, BlendMode blend, Color tint)
        {
            if (_planCount == _plan.Length) Array.Resize(ref _plan, _plan.Length * 2);   // more layers than any stage has: once
            _plan[_planCount++] = new Planned { picture = picture, transform = transform, tint = tint, plain = blend == BlendMode.Alpha && tint.a >= 1f, clipBottom = int.MaxValue, count = -1 };
        }

        /// <summary>In the world pass: the next still picture is drawn; what follows it is clipped by the layers
        /// after it. Its entry in the plan when it is drawn as cut pieces, else -1.</summary>
        int NextStill(IStillPicture picture)
        {
            if (_stillIndex >= _planCount || _plan[_stillIndex].picture != picture)
            {
                // the pass is not the one planned (a picture drawn by something else): stop clipping
                _planned = false;
                Clip(int.MaxValue, true);
                return -1;
            }
            int i = _stillIndex++;
            Clip(_plan[i].clipBottom);
            return _plan[i].count < 0 ? -1 : i;
        }

        // A new clip waits for the next live drawing: cut pieces are already inside what shows, so a clip
        // changing between two kept layers need not cut their batch.
        int _clipWanted = int.MaxValue;
        bool _drawingCut;

        void Clip(int bottom, bool now = false)
        {
            int th = (int)MathF.Round(Camera2D.VirtualHeight * _targetScale);
            _clipWanted = bottom >= th ? int.MaxValue : bottom;
            if (now) ApplyClip();
        }

        /// <summary>Called as anything but cut pieces opens the batch.</summary>
        void ClipForLive()
        {
            if (_clipWanted != _clipNow && !_drawingCut) ApplyClip();
        }

        void ApplyClip()
        {
            int bottom = _clipWanted;
            if (bottom == _clipNow) return;
            Flush();
            _clipNow = bottom;
            if (bottom == int.MaxValue) { _gd.RasterizerState = RasterizerState.CullNone; return; }
            _scissored ??= new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
            var vp = _gd.Viewport;
            _gd.ScissorRectangle = new Microsoft.Xna.Framework.Rectangle(vp.X, vp.Y, vp.Width, Math.Max(0, bottom));
            _gd.RasterizerState = _scissored;
        }

        /// <summary>Walks the still layers ahead of the pass: records their pictures, draws nothing.</summary>
        sealed class StillProbe : SilentDraw
        {
            readonly DrawContext _host;
            public StillProbe(DrawContext host) { _host = host; }
            public override void Picture(IStillPicture picture, Color tint) => _host.Record(picture, Transform, Blend, tint);
        }

        /// <summary>True when the kept copy shows what the shapes would: fine enough for this view, and
        /// holding every part of the picture now on screen.</summary>
        bool Shows(Kept k)
        {
            if (_pixelScale > k.texelScale * 1.3f || _pixelScale < k.texelScale * 0.4f) return false;
            if (!NMat.Invert(_full, out var inv)) return false;
            float tw = Camera2D.VirtualWidth * _targetScale, th = Camera2D.VirtualHeight * _targetScale;
            var a = NVec2.Transform(new NVec2(0, 0), inv); var b = NVec2.Transform(new NVec2(tw, 0), inv);
            var c = NVec2.Transform(new NVec2(0, th), inv); var d = NVec2.Transform(new NVec2(tw, th), inv);
            float x0 = MathF.Max(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), k.bounds.x);
            float x1 = MathF.Min(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), k.bounds.xMax);
            float y0 = MathF.Max(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), k.bounds.y);
            float y1 = MathF.Min(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)), k.bounds.yMax);
            if (x0 >= x1 || y0 >= y1) return true;   // off screen: the tiles are culled anyway
            const float eps = 0.01f;
            return x0 >= k.area.x - eps && x1 <= k.area.xMax + eps && y0 >= k.area.y - eps && y1 <= k.area.yMax + eps;
        }

        void DrawTiles(Kept k, XColor c)
        {
            float tw = Camera2D.VirtualWidth * _targetScale, th = Camera2D.VirtualHeight * _targetScale;
            var pieces = k.pieces;
            for (int i = 0; i < pieces.Length; i++)
            {
                ref var t = ref pieces[i];
                var pa = P(new NVec2(t.x0, t.yTop)); var pb = P(new NVec2(t.x1, t.yTop));
                var pc = P(new NVec2(t.x1, t.yBottom)); var pd = P(new NVec2(t.x0, t.yBottom));
                if (MathF.Max(MathF.Max(pa.X, pb.X), MathF.Max(pc.X, pd.X)) < 0 || MathF.Min(MathF.Min(pa.X, pb.X), MathF.Min(pc.X, pd.X)) > tw
                    || MathF.Max(MathF.Max(pa.Y, pb.Y), MathF.Max(pc.Y, pd.Y)) < 0 || MathF.Min(MathF.Min(pa.Y, pb.Y), MathF.Min(pc.Y, pd.Y)) > th) continue;
                if (t.flat) FlatQuad(t.opaque, pa, pb, pc, pd, Times(t.top, c), Times(t.top2, c), Times(t.bottom2, c), Times(t.bottom, c));
                else Quad(t.texture, t.opaque, pa, pb, pc, pd, t.uv0, t.uv1, c);
            }
        }

        static XColor Times(XColor a, XColor tint) => tint == XColor.White ? a
            : new XColor(a.R * tint.R / 255, a.G * tint.G / 255, a.B * tint.B / 255, (int)a.A);

        void FlatQuad(bool opaque, XVec2 a, XVec2 b, XVec2 c, XVec2 d, XColor ca, XColor cb, XColor cc, XColor cd)
        {
            int v = Open(4, 6, opaque, null);
            Put(a, ca); Put(b, cb); Put(c, cc); Put(d, cd);
            Tri(v, v + 1, v + 2);
            Tri(v, v + 2, v + 3);
        }

        // The one place that writes into the batch: a textured quad; opaque ones are drawn without blending.
        void Quad(Texture2D tex, bool opaque, XVec2 a, XVec2 b, XVec2 c, XVec2 d, XVec2 uv0, XVec2 uv1, XColor col)
        {
            int v = Open(4, 6, opaque, tex);
            Put(a, col, uv0); Put(b, col, new XVec2(uv1.X, uv0.Y)); Put(c, col, uv1); Put(d, col, new XVec2(uv0.X, uv1.Y));
            Tri(v, v + 1, v + 2);
            Tri(v, v + 2, v + 3);
        }

        /// <summary>
        /// Before a frame is drawn (no target of the frame is bound yet): forgets pictures no longer drawn
        /// (a stage left behind) and makes the ones asked for, within a time budget; until a picture is made
        /// it is drawn live.
        /// </summary>
        public void PreparePictures()
        {
            if (!_resetHooked)
            {
                _resetHooked = true;
                // a device reset may lose what render targets hold
                _gd.DeviceReset += (s, e) => { foreach (var k in _keptList) k.version = -1; };
            }
            long now = Stopwatch.GetTimestamp();
            float frameScale = _targetScale;   // making a tile begins a batch of its own size
            long before = keptTexels;
            int forgotten = 0;
            for (int i = _keptList.Count - 1; i >= 0; i--)
            {
                var k = _keptList[i];
                if ((now - k.lastUsed) < ForgetSeconds * Stopwatch.Frequency) continue;
                Free(k);
                _kept.Remove(k.picture);
                _keptList.RemoveAt(i);
                _toMake.Remove(k);
                forgotten++;
            }
            if (forgotten > 0) Log.Info("stage pictures released: " + forgotten + " (" + ((before - keptTexels) * 4 >> 20) + " MB)");
            if (_toMake.Count == 0) return;
            try
            {
                while (_toMake.Count > 0 && (Stopwatch.GetTimestamp() - now) * 1000.0 / Stopwatch.Frequency < MakeBudgetMs)
                {
                    var k = _toMake[_toMake.Count - 1];
                    if (k.queued) { k.queued = false; Start(k, frameScale); }
                    if (k.next < k.nx * k.ny) MakeTile(k);
                    if (k.next >= k.nx * k.ny) { Finish(k); k.listed = false; _toMake.RemoveAt(_toMake.Count - 1); }
                }
            }
            finally
            {
                _making = false;
                _gd.SetRenderTarget(null);
                _gd.Textures[0] = null;
                _nv = _ni = 0;
                _targetScale = frameScale;
                pictureMakeMs += (Stopwatch.GetTimestamp() - now) * 1000.0 / Stopwatch.Frequency;
            }
        }

        void Free(Kept k)
        {
            foreach (var page in k.pages)
            {
                if (--page.users > 0) continue;
                keptTexels -= (long)PageSize * PageSize;
                page.texture.Dispose();
                _pages.Remove(page);
            }
            k.pages.Clear();
            k.pieces = Array.Empty<Piece>();
            k.chunks = Array.Empty<Box>();
            k.making.Clear();
            k.ready = false;
        }

        /// <summary>Lays a picture out in tiles at the detail now wanted; the tiles are made next.</summary>
        void Start(Kept k, float targetScale)
        {
            Free(k);
            var p = k.picture;
            k.version = p.Version;
            k.detail = p.Detail * targetScale;
            k.bounds = p.Bounds;
            k.columns = Array.Empty<Column>();
            k.next = k.nx = k.ny = 0;
            var seen = p.Seen;
            float ax0 = MathF.Max(k.bounds.x, seen.x), ax1 = MathF.Min(k.bounds.xMax, seen.xMax);
            float ay0 = MathF.Max(k.bounds.y, seen.y), ay1 = MathF.Min(k.bounds.yMax, seen.yMax);
            if (ax0 >= ax1 || ay0 >= ay1 || k.detail <= 0) { k.area = new RectF(ax0, ay0, 0, 0); k.texelScale = k.detail; return; }
            k.area = new RectF(ax0, ay0, ax1 - ax0, ay1 - ay0);
            float d = k.detail;
            float texels = k.area.width * d * k.area.height * d;
            if (texels > MaxTexels) d *= MathF.Sqrt(MaxTexels / texels);
            k.texelScale = d;
            k.w = Math.Max(1, (int)MathF.Ceiling(k.area.width * d)); k.h = Math.Max(1, (int)MathF.Ceiling(k.area.height * d));
            k.nx = (k.w + TileInner - 1) / TileInner; k.ny = (k.h + TileInner - 1) / TileInner;
            k.opaqueBlocks = new bool[k.ny * BlockRows * k.nx * BlockRows];
        }

        const int BlockRows = (TileInner + Block - 1) / Block;

        void MakeTile(Kept k)
        {
            int tx = k.next % k.nx, ty = k.next / k.nx;
            k.next++;
            float d = k.texelScale;
            int ix = tx * TileInner, iy = ty * TileInner;
            int iw = Math.Min(TileInner, k.w - ix), ih = Math.Min(TileInner, k.h - iy);
            float x0 = k.area.x + ix / d, yTop = k.area.yMax - iy / d;
            int texW = iw + 2 * Border, texH = ih + 2 * Border;
            var tex = new RenderTarget2D(_gd, texW, texH, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _making = true;
            RenderTile(k.picture, x0, yTop, d, texW, texH, tex);
            _making = false;
            Cut(k, tex, tx, ty, x0, yTop, d, iw, ih);
            tex.Dispose();
        }

        void Finish(Kept k)
        {
            // grouped by how they are drawn (flat or textured, opaque or blended), whatever tile they came from:
            // the pieces do not overlap, so each group can go in one batch
            var pieces = new Piece[k.making.Count];
            int n = 0;
            for (int g = 0; g < 4; g++)
                foreach (var piece in k.making) if (Group(piece.flat, piece.opaque) == g) pieces[n++] = piece;
            k.pieces = pieces;
            k.chunks = Chunks(pieces);
            k.making.Clear();
            k.ready = true;
            // each column's opaque body: blocks opaque all the way up from the bottom row
            if (k.nx == 0 || k.ny == 0) return;
            int rows = (k.ny - 1) * BlockRows + (k.h - (k.ny - 1) * TileInner + Block - 1) / Block;
            int stride = k.nx * BlockRows;
            int lastCols = (k.w - (k.nx - 1) * TileInner + Block - 1) / Block;
            var cols = new Column[(k.nx - 1) * BlockRows + lastCols];
            float d = k.texelScale;
            for (int j = 0; j < cols.Length; j++)
            {
                int tx = j / BlockRows, bx = j % BlockRows;
                int x = tx * TileInner + bx * Block;
                int top = rows;
                while (top > 0 && k.opaqueBlocks[(top - 1) * stride + tx * BlockRows + bx]) top--;
                cols[j] = new Column
                {
                    x0 = k.area.x + x / d, x1 = k.area.x + Math.Min(x + Block, Math.Min((tx + 1) * TileInner, k.w)) / d,
                    top = top < rows ? k.area.yMax - (top / BlockRows * TileInner + top % BlockRows * Block) / d : float.NaN,
                };
            }
            k.columns = cols;
        }

        /// <summary>Reads a made tile back and adds its non-empty blocks as pieces, runs of opaque blocks
        /// first (they do not overlap, so the order within a picture does not matter); the texels of those
        /// that sample a texture go to the shared pages.</summary>
        void Cut(Kept k, RenderTarget2D tex, int tx, int ty, float x0, float yTop, float d, int iw, int ih)
        {
            var px = _readback ??= new uint[TileSize * TileSize];
            tex.GetData(px, 0, tex.Width * tex.Height);
            _blendPieces.Clear();
            _flatPieces.Clear();
            _flatBlendPieces.Clear();
            _cutting = new Cutting { k = k, px = px, tex = tex, tx = tx, ty = ty, x0 = x0, yTop = yTop, d = d };
            for (int by = 0; by < ih; by += Block) CutRow(by, Math.Min(Block, ih - by), 0, iw, Block);
            // flat pieces first, all in one untextured batch; they do not overlap the rest
            var pieces = k.making;
            pieces.InsertRange(0, _flatPieces);
            pieces.AddRange(_flatBlendPieces);
            pieces.AddRange(_blendPieces);
            _cutting = default;
        }

        /// <summary>The tile being cut.</summary>
        struct Cutting
        {
            public Kept k; public uint[] px; public RenderTarget2D tex; public int tx, ty; public float x0, yTop, d;
        }
        Cutting _cutting;

        /// <summary>
        /// One row of blocks of <paramref name="size"/> texels, inner x from xa to xb. Kinds: 0 empty, 1 mixed,
        /// 2 opaque, 3 flat opaque, 4 flat blended (one colour a row, the rows a ramp), 5 planar opaque,
        /// 6 planar blended (the colours lie on a plane); runs of equal blocks make one piece, and so do
        /// planar blocks on one plane.
        /// </summary>
        void CutRow(int by, int bh, int xa, int xb, int size)
        {
            ref var t = ref _cutting;
            var px = t.px;
            int texW = t.tex.Width, texH = t.tex.Height;
            int runStart = xa, runKind = 0;
            XColor runTop = default, runBottom = default, runTop2 = default, runBottom2 = default, top = default, bottom = default, top2 = default, bottom2 = default;
            for (int bx = xa; ; bx = Math.Min(bx + size, xb))
            {
                int bw = Math.Min(size, xb - bx);
                int kind = bx < xb ? Kind(px, texW, texH, Border + bx, Border + by, bw, bh) : -1;
                if (kind > 0 && Flat(px, texW, Border + bx, Border + by, bw, bh, out top, out bottom)) { kind = kind == 2 ? 3 : 4; top2 = top; bottom2 = bottom; }
                else if (kind > 0 && Planar(px, texW, texH, Border + bx, Border + by, bw, bh, out top, out top2, out bottom, out bottom2)) kind = kind == 2 ? 5 : 6;
                if (size == Block && (kind == 2 || kind == 3 || kind == 5))
                    t.k.opaqueBlocks[(t.ty * BlockRows + by / Block) * t.k.nx * BlockRows + t.tx * BlockRows + bx / Block] = true;
                if (kind >= 5 && kind == runKind && OnePlane(runStart, bx, bw, runTop, runTop2, runBottom, runBottom2, top, top2, bottom, bottom2))
                {
                    runTop2 = top2; runBottom2 = bottom2;
                }
                else if (kind != runKind || runKind >= 5 || (kind >= 3 && (top != runTop || bottom != runBottom)))
                {
                    if (runKind > 0 && bx > runStart) AddPiece(runKind, runStart, bx, by, bh, runTop, runBottom, runTop2, runBottom2);
                    runStart = bx; runKind = kind; runTop = top; runBottom = bottom; runTop2 = top2; runBottom2 = bottom2;
                }
                if (bx >= xb) break;
            }
        }

        /// <summary>Copies a piece's texels with the ring around them that filtering reads into a page.</summary>
        void Pack(ref Piece piece, int x0, int x1, int by, int bh, int texW)
        {
            ref var t = ref _cutting;
            int w = x1 - x0 + 2, h = bh + 2;
            var page = _pages.Count > 0 ? _pages[_pages.Count - 1] : null;
            if (page != null && page.x + w > PageSize) { page.x = 0; page.y += Shelf; }
            if (page == null || page.y + Shelf > PageSize)
            {
                page = new Page { texture = new Texture2D(_gd, PageSize, PageSize, false, SurfaceFormat.Color) };
                _pages.Add(page);
                keptTexels += (long)PageSize * PageSize;
            }
            if (!t.k.pages.Contains(page)) { t.k.pages.Add(page); page.users++; }
            var buf = _packScratch ??= new uint[(TileSize + 2) * Shelf];
            // the tile's border texels are its neighbours' pixels, so the ring is there at the tile's edges too
            for (int j = 0; j < h; j++) Array.Copy(t.px, (Border + by - 1 + j) * texW + Border + x0 - 1, buf, j * w, w);
            page.texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(page.x, page.y, w, h), buf, 0, w * h);
            piece.texture = page.texture;
            piece.uv0 = new XVec2((page.x + 1f) / PageSize, (page.y + 1f) / PageSize);
            piece.uv1 = new XVec2((page.x + 1f + x1 - x0) / PageSize, (page.y + 1f + bh) / PageSize);
            page.x += w;
        }

        /// <summary>True when a planar block continues the run's plane: the run stretched over it would show
        /// both to within a level at their shared edge.</summary>
        static bool OnePlane(int runStart, int bx, int bw, XColor tl, XColor tr, XColor bl, XColor br, XColor ntl, XColor ntr, XColor nbl, XColor nbr)
        {
            float f = (float)(bx - runStart) / (bx + bw - runStart);
            return Near(tr, ntl) && Near(br, nbl) && Near(XColor.Lerp(tl, ntr, f), tr) && Near(XColor.Lerp(bl, nbr, f), br);
        }

        static bool Near(XColor a, XColor b) =>
            Math.Abs(a.R - b.R) <= 1 && Math.Abs(a.G - b.G) <= 1 && Math.Abs(a.B - b.B) <= 1 && Math.Abs(a.A - b.A) <= 1;

        void AddPiece(int kind, int x0, int x1, int by, int bh, XColor top, XColor bottom, XColor top2, XColor bottom2)
        {
            ref var t = ref _cutting;
            int texW = t.tex.Width;
            float d = t.d;
            var piece = new Piece
            {
                opaque = kind == 2 || kind == 3 || kind == 5, flat = kind >= 3,
                top = top, bottom = bottom, top2 = top2, bottom2 = bottom2,
                x0 = t.x0 + x0 / d, x1 = t.x0 + x1 / d,
                yTop = t.yTop - by / d, yBottom = t.yTop - (by + bh) / d,
            };
            if (!piece.flat) Pack(ref piece, x0, x1, by, bh, texW);
            (piece.flat ? (piece.opaque ? _flatPieces : _flatBlendPieces) : piece.opaque ? t.k.making : _blendPieces).Add(piece);
        }

        /// <summary>True when every row of the block is one colour and the rows make a straight ramp (to a
        /// level): a flat fill or a vertical gradient, which a coloured quad draws the same. The colours are
        /// those of the block's top and bottom edges.</summary>
        static bool Flat(uint[] px, int texW, int x, int y, int w, int h, out XColor top, out XColor bottom)
        {
            top = bottom = default;
            uint first = px[y * texW + x], last = px[(y + h - 1) * texW + x];
            for (int j = 0; j < h; j++)
            {
                int row = (y + j) * texW + x;
                uint c = px[row];
                for (int i = 1; i < w; i++) if (px[row + i] != c) return false;
                float t = h == 1 ? 0f : j / (h - 1f);
                for (int sh = 0; sh < 32; sh += 8)
                {
                    float a = (first >> sh) & 255, b = (last >> sh) & 255;
                    if (MathF.Abs(((c >> sh) & 255) - (a + (b - a) * t)) > 1f) return false;
                }
            }
            // the ramp runs between the rows' centres: out by half a row to the edges
            float half = h == 1 ? 0f : 0.5f / (h - 1f);
            top = Ramp(first, last, -half);
            bottom = Ramp(first, last, 1f + half);
            return true;
        }

        /// <summary>
        /// True when the block's colours, and those of the texel ring that filtering blends in, lie on a plane
        /// to within a level or two in every channel (a glow's slope, a tilted gradient): a quad with these colours at
        /// its corners draws the same pixels without sampling a texture.
        /// </summary>
        static bool Planar(uint[] px, int texW, int texH, int x, int y, int w, int h, out XColor tl, out XColor tr, out XColor bl, out XColor br)
        {
            tl = tr = bl = br = default;
            if (w < 2 || h < 2) return false;
            uint c00 = px[y * texW + x], c10 = px[y * texW + x + w - 1], c01 = px[(y + h - 1) * texW + x], c11 = px[(y + h - 1) * texW + x + w - 1];
            // the plane through three corners must hold at the fourth
            for (int sh = 0; sh < 32; sh += 8)
                if (MathF.Abs((float)((c11 >> sh) & 255) - (((c10 >> sh) & 255) + ((c01 >> sh) & 255) - (float)((c00 >> sh) & 255))) > 1f) return false;
            int xa = Math.Max(0, x - 1), xb = Math.Min(texW, x + w + 1), ya = Math.Max(0, y - 1), yb = Math.Min(texH, y + h + 1);
            float ix = 1f / (w - 1), iy = 1f / (h - 1);
            for (int sh = 0; sh < 32; sh += 8)
            {
                float v0 = (c00 >> sh) & 255, dx = (((c10 >> sh) & 255) - v0) * ix, dy = (((c01 >> sh) & 255) - v0) * iy;
                for (int j = ya; j < yb; j++)
                {
                    int row = j * texW;
                    float rowV = v0 + dy * (j - y) - dx * x;
                    for (int i = xa; i < xb; i++)
                        if (MathF.Abs(((px[row + i] >> sh) & 255) - (rowV + dx * i)) > PlaneTolerance) return false;
                }
            }
            // the plane runs between the texels' centres: out by half a texel to the edges
            tl = PlaneAt(c00, c10, c01, -0.5f * ix, -0.5f * iy);
            tr = PlaneAt(c00, c10, c01, 1f + 0.5f * ix, -0.5f * iy);
            bl = PlaneAt(c00, c10, c01, -0.5f * ix, 1f + 0.5f * iy);
            br = PlaneAt(c00, c10, c01, 1f + 0.5f * ix, 1f + 0.5f * iy);
            return true;
        }

        // levels: the kept texels themselves are a level or so off the shapes (a glow magnified from its own
        // small texture, rounding)
        const float PlaneTolerance = 1.5f;

        static XColor PlaneAt(uint c00, uint c10, uint c01, float u, float v)
        {
            static int Ch(uint a, uint b, uint c, int sh, float u, float v)
            {
                float x = (a >> sh) & 255, y = (b >> sh) & 255, z = (c >> sh) & 255;
                return (int)MathF.Round(Math.Clamp(x + (y - x) * u + (z - x) * v, 0f, 255f));
            }
            return new XColor(Ch(c00, c10, c01, 0, u, v), Ch(c00, c10, c01, 8, u, v), Ch(c00, c10, c01, 16, u, v), Ch(c00, c10, c01, 24, u, v));
        }

        static XColor Ramp(uint a, uint b, float t)
        {
            // rounded: the float constructor truncates, a level darker than the texels
            static int Ch(uint a, uint b, int sh, float t) { float x = (a >> sh) & 255, y = (b >> sh) & 255; return (int)MathF.Round(Math.Clamp(x + (y - x) * t, 0f, 255f)); }
            return new XColor(Ch(a, b, 0, t), Ch(a, b, 8, t), Ch(a, b, 16, t), Ch(a, b, 24, t));
        }

        /// <summary>A block's kind, judged with a texel of its neighbours around it, which filtering blends in.</summary>
        static int Kind(uint[] px, int texW, int texH, int x, int y, int w, int h)
        {
            int xa = Math.Max(0, x - 1), xb = Math.Min(texW, x + w + 1), ya = Math.Max(0, y - 1), yb = Math.Min(texH, y + h + 1);
            bool empty = true, opaque = true;
            for (int j = ya; j < yb; j++)
            {
                int row = j * texW;
                for (int i = xa; i < xb; i++)
                {
                    uint v = px[row + i];
                    if (v != 0) empty = false;
                    if ((v >> 24) != 255) opaque = false;
                    if (!empty && !opaque) return 1;
                }
            }
            return empty ? 0 : opaque ? 2 : 1;
        }

        void EnsureScratch(int w, int h)
        {
            // sized to the tile: clearing and resolving a bigger one costs a software rasteriser for nothing
            if (_pictureScratch != null && !_pictureScratch.IsDisposed && _pictureScratch.Width == w && _pictureScratch.Height == h) return;
            _pictureScratch?.Dispose();
            int samples = _scratchSamples;
            try { _pictureScratch = new RenderTarget2D(_gd, w, h, false, SurfaceFormat.Color, DepthFormat.None, samples, RenderTargetUsage.DiscardContents); }
            catch (Exception e) when (samples > 0)
            {
                Log.WarnOnce("picture-msaa", "stage pictures made without multisampling (" + e.Message + ")");
                _scratchSamples = 0;
                _pictureScratch = new RenderTarget2D(_gd, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.DiscardContents);
            }
            _copy ??= new SpriteBatch(_gd);
        }

        int _scratchSamples = 4;

        /// <summary>Draws the picture into the multisampled scratch with (x0, yTop) at the first inner texel,
        /// then copies the resolved texels into the tile.</summary>
        void RenderTile(IStillPicture p, float x0, float yTop, float d, int texW, int texH, RenderTarget2D tile)
        {
            EnsureScratch(texW, texH);
            var scratch = _pictureScratch!;
            _gd.SetRenderTarget(scratch);
            _gd.Clear(XColor.Transparent);
            // through the frame's own entry points: the batch sees a target the tile's size; the scratch is
            // multisampled, so feathering on top would soften the kept edges twice
            bool feathered = feather;
            feather = feathered && scratch.MultiSampleCount == 0;
            try
            {
                Begin(scratch.Width, scratch.Height);
                SetPass(RenderSpace.World, NMat.CreateTranslation(-x0, -yTop) * NMat.CreateScale(d, -d) * NMat.CreateTranslation(Border, Border)
                                           * NMat.CreateScale(Camera2D.VirtualWidth / scratch.Width));
                p.DrawPicture(this, Color.White);
                End();
            }
            finally { feather = feathered; }
            _gd.SetRenderTarget(tile);    // resolves the scratch
            _gd.Clear(XColor.Transparent);
            var src = new Microsoft.Xna.Framework.Rectangle(0, 0, texW, texH);
            _copy!.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            _copy.Draw(scratch, src, src, XColor.White);
            _copy.End();
            _gd.Textures[0] = null;
        }
    }
}
