using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using AuraDuel.Platform;
using NMat = System.Numerics.Matrix3x2;
using XColor = Microsoft.Xna.Framework.Color;
using XVec2 = Microsoft.Xna.Framework.Vector2;

namespace AuraDuel.Desktop
{
    /// <summary>
    /// Screen-space faces (the fight HUD's buttons, badges and panels, see <see cref="StillFace"/>) kept in
    /// one atlas texture: each state of a face is drawn once, at the pixel size and sub-pixel place it is
    /// shown at and with the frame's own edges, then drawn as one textured quad, texel for pixel. Many faces
    /// share the texture, so the HUD goes out in a few draw calls instead of thousands of triangles.
    /// </summary>
    public sealed partial class DrawContext
    {
        const int FaceAtlasSize = 2048;
        readonly FaceAtlas _faceBook = new FaceAtlas(FaceAtlasSize);
        readonly RenderTarget2D?[] _facePages = new RenderTarget2D?[FaceAtlas.Pages];
        RasterizerState? _faceScissor;
        bool _faceResetHooked;

        /// <summary>Off: the HUD's faces are drawn live (for comparing the look and the cost).</summary>
        public bool keepFaces = true;

        /// <summary>Faces kept now, and how often the atlas started over (for the benchmark).</summary>
        public int keptFaces => _faceBook.count;
        public int faceAtlasRestarts => _faceBook.restarts;
        public int faceAtlasWrites => _faceBook.writes;

        /// <summary>In the screen pass: draws the kept copy of a face and returns true, or asks for one (false: draw it live).</summary>
        bool ScreenFace(StillFace face, Color tint)
        {
            // only faces upright, in the plain blend and untinted are drawn as they were kept
            if (_full.M12 != 0f || _full.M21 != 0f || _blend != BlendMode.Alpha || tint.r != 1f || tint.g != 1f || tint.b != 1f || tint.a != 1f) return false;
            var s = _faceBook.Request(face, _full.M11, _full.M22, _full.M31, _full.M32, out float ox, out float oy);
            if (s == null) return false;
            var page = _facePages[s.page];
            if (page == null) return false;
            float x0 = ox + s.qx, y0 = oy + s.qy, x1 = x0 + s.w, y1 = y0 + s.h;
            const float inv = 1f / FaceAtlasSize;
            var uv0 = new XVec2(s.ax * inv, s.ay * inv);
            var uv1 = new XVec2((s.ax + s.w) * inv, (s.ay + s.h) * inv);
            Quad(page, false, new XVec2(x0, y0), new XVec2(x1, y0), new XVec2(x1, y1), new XVec2(x0, y1), uv0, uv1, XColor.White);
            return true;
        }

        /// <summary>
        /// Before the frame's target is bound: makes the faces the last frame asked for (this frame still
        /// draws them live: the atlas is not sampled in a frame that drew into it).
        /// </summary>
        public void PrepareFaces()
        {
            if (!_faceResetHooked)
            {
                _faceResetHooked = true;
                // a device reset may lose what render targets hold
                _gd.DeviceReset += (s, e) => _faceBook.Restart();
            }
            _faceBook.BeginFrame(_targetScale, Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
            var list = _faceBook.toMake;
            if (list.Count == 0) return;
            if (!keepPictures || !keepFaces) { _faceBook.DropRequests(); return; }
            var frameScale = _targetScale;
            bool feathered = feather;
            int bound = -1;
            try
            {
                _faceScissor ??= new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
                // a multisampled frame has smooth edges; feathered ones come closest in a plain texture
                feather = feathered || opaqueRuns;
                _making = true;
                _faceNudge = TieNudge;
                for (int i = 0; i < list.Count; i++)
                {
                    var s = list[i];
                    if (!_faceBook.Allocate(s)) continue;
                    if (s.page != bound)
                    {
                        Flush();
                        bound = s.page;
                        var rt = _facePages[bound];
                        if (rt == null || rt.IsDisposed)
                            _facePages[bound] = rt = new RenderTarget2D(_gd, FaceAtlasSize, FaceAtlasSize, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
                        _gd.SetRenderTarget(rt);
                        Begin(FaceAtlasSize, FaceAtlasSize);
                        _gd.RasterizerState = _faceScissor;
                    }
                    if (_faceBook.NeedsClear(bound))
                    {
                        Flush();
                        _gd.ScissorRectangle = new Microsoft.Xna.Framework.Rectangle(0, 0, FaceAtlasSize, FaceAtlasSize);
                        _gd.Clear(XColor.Transparent);
                        _faceBook.Cleared(bound);
                    }
                    MakeFace(s);
                    _faceBook.Written(bound);
                }
                Flush();
            }
            finally
            {
                _making = false;
                _faceNudge = 0f;
                feather = feathered;
                _faceBook.DoneMaking();
                if (bound >= 0)
                {
                    _gd.SetRenderTarget(null);
                    _gd.RasterizerState = RasterizerState.CullNone;
                    _gd.Textures[0] = null;
                }
                _nv = _ni = 0;
                _texture = null;
                _targetScale = frameScale;
            }
        }

        // A render target is drawn upside down to the back buffer, so a hard edge exactly on a row of pixel
        // centres (common at 1.5x) would take the row on the other side: a step down of one step of the
        // rasteriser's grid (1/256 pixel) settles those ties as the frame does.
        // text is placed on whole pixels, and rounds as if it had not been moved
        const float TieNudge = 1f / 256f;
        float _faceNudge;

        void MakeFace(FaceAtlas.Slot s)
        {
            Flush();
            _gd.ScissorRectangle = new Microsoft.Xna.Framework.Rectangle(s.ax, s.ay, s.w, s.h);
            // local units → target pixels as in the frame, moved so that the slot's corner is the face's pixel (qx, qy)
            _pass = new NMat(s.sx, 0, 0, s.sy, s.fx + s.ax - s.qx, s.fy + s.ay - s.qy + TieNudge);
            _space = RenderSpace.Screen;
            _transform = NMat.Identity;
            _blend = BlendMode.Alpha;
            Recompute();
            s.picture.DrawPicture(this, Color.White);
            _faceBook.Made(s);
        }
    }
}
