using System;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Platform;

namespace AuraDuel.Match
{
    /// <summary>A stage layer: a sprite renderer that lags behind the camera by its depth
    /// (follow 1 = fixed on screen like the sky, 0 = fixed in the world like the ground).</summary>
    public sealed class StageLayerRenderer : SpriteRenderer, IStillLayer
    {
        public float followX, followY;
        /// <summary>Camera height at which the layer sits where it was authored.</summary>
        public float referenceY = 150f;
        /// <summary>View half-height at which the layer shows at its authored size; far layers
        /// shrink less than the world when the camera zooms in, which sells their distance.</summary>
        public static float referenceHalfHeight = 225f;

        public override void Draw(IDrawContext ctx)
        {
            if (sprite.source == null || color.a <= 0f) return;
            var cam = Camera2D.position;
            float s = 1f + (Camera2D.halfHeight / referenceHalfHeight - 1f) * followX;
            var m = node.worldMatrix * Matrix3x2.CreateTranslation(cam.X * followX, (cam.Y - referenceY) * followY);
            if (s != 1f) m = m * Matrix3x2.CreateTranslation(-cam) * Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(cam);
            ctx.Transform = m;
            ctx.Blend = blend;
            if (!_framed) Frame();
            sprite.source.DrawFrame(ctx, sprite.frame, sprite.time, color, this);
        }

        bool _framed;

        /// <summary>Tells the layer's shapes how closely the fight camera shows them and, for a layer that stays
        /// put, which part of it the camera can ever reach, so a host keeping them as a texture keeps only that.</summary>
        void Frame()
        {
            _framed = true;
            if (sprite.source is not ShapeSet set) return;
            var map = GetComponentInParent<MapInfo>();
            float near = map != null && map.zoomInOrthographicSize > 1f ? map.zoomInOrthographicSize : referenceHalfHeight;
            var w = node.worldMatrix;
            float scale = MathF.Sqrt(MathF.Abs(w.M11 * w.M22 - w.M12 * w.M21));
            set.detail = Detail(near) * scale;
            bool still = set.wrapWidth <= 0f && GetComponent<StageObjectMove>() == null && node.parent?.GetComponent<ParallaxSpr>() == null
                         && w.M12 == 0f && w.M21 == 0f && w.M11 == 1f && w.M22 == 1f;
            if (map != null && still) set.seen = Reach(map, w.Translation);
        }

        /// <summary>Virtual pixels per unit of this layer at a view half-height.</summary>
        float Detail(float halfHeight) => Camera2D.VirtualHeight * 0.5f * ((1f - followX) / halfHeight + followX / referenceHalfHeight);

        /// <summary>
        /// The part of the layer the camera can show: the views allowed by the stage's camera limits from the
        /// closest zoom (the knock-out close-up) to the widest, with room for shake and for the camera's lag
        /// behind its framing. Outside it the host draws live, so an odd view costs time, never a hole.
        /// </summary>
        RectF Reach(MapInfo m, Vector2 at)
        {
            const float Closest = 70f, Slack = 80f;
            float aspect = Camera2D.VirtualWidth / Camera2D.VirtualHeight;
            float far = MathF.Max(m.zoomOutOrthographicSize, m.zoomInOrthographicSize);
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            for (int i = 0; i <= 16; i++)
            {
                float hh = Closest + (far - Closest) * i / 16f, hw = hh * aspect;
                float s = 1f + (hh / referenceHalfHeight - 1f) * followX;
                // the right and top limits win, as the camera clamps
                float cxLo = MathF.Min(m.cameraLimitLeft + hw, m.cameraLimitRight - hw), cxHi = m.cameraLimitRight - hw;
                float cyLo = MathF.Min(m.cameraLimitBottom + hh, m.cameraLimitTop - hh), cyHi = m.cameraLimitTop - hh;
                for (int k = 0; k < 2; k++)
                {
                    float cx = (k == 0 ? cxLo : cxHi), cy = (k == 0 ? cyLo : cyHi);
                    // local = (world - cam) / s + cam - offset - position, for world within the view
                    float lx = cx - cx * followX - at.X, ly = cy - (cy - referenceY) * followY - at.Y;
                    float ex = hw / s, ey = hh / s;
                    x0 = MathF.Min(x0, lx - ex); x1 = MathF.Max(x1, lx + ex);
                    y0 = MathF.Min(y0, ly - ey); y1 = MathF.Max(y1, ly + ey);
                }
            }
            return new RectF(x0 - Slack, y0 - Slack, x1 - x0 + 2 * Slack, y1 - y0 + 2 * Slack);
        }
    }

    public enum ShapeKind { Poly, Circle, Glow, Rect, Gradient }

    /// <summary>A list of filled shapes drawn in order. With a wrap width the set repeats
    /// side by side and slides with the renderer's texture offset (for <see cref="Parallax"/>).</summary>
    public sealed class ShapeSet : ISpriteSource, IStillPicture
    {
        struct Shape { public ShapeKind kind; public int start, count; public Color c, c2; public bool add; public float r; public RectF rect; }

        readonly List<Shape> _shapes = new List<Shape>();
        readonly List<Vector2> _pts = new List<Vector2>();
        Vector2[] _ptArr = Array.Empty<Vector2>();
        public float wrapWidth;
        /// <summary>World units per texture unit of scroll.</summary>
        public float scrollScale = 1f;

        public ShapeSet Poly(Color c, params Vector2[] pts) => PolyAdd(c, false, pts);
        public ShapeSet PolyAdd(Color c, bool additive, params Vector2[] pts)
        {
            _shapes.Add(new Shape { kind = ShapeKind.Poly, start = _pts.Count, count = pts.Length, c = c, add = additive });
            _pts.AddRange(pts); Changed();
            return this;
        }
        public ShapeSet Circle(Vector2 at, float r, Color c) { _shapes.Add(new Shape { kind = ShapeKind.Circle, start = _pts.Count, count = 1, r = r, c = c }); _pts.Add(at); Changed(); return this; }
        public ShapeSet Glow(Vector2 at, float r, Color c) { _shapes.Add(new Shape { kind = ShapeKind.Glow, start = _pts.Count, count = 1, r = r, c = c, add = true }); _pts.Add(at); Changed(); return this; }
        public ShapeSet Rect(RectF r, Color c, bool additive = false) { _shapes.Add(new Shape { kind = ShapeKind.Rect, rect = r, c = c, add = additive }); Changed(); return this; }
        public ShapeSet Gradient(RectF r, Color top, Color bottom) { _shapes.Add(new Shape { kind = ShapeKind.Gradient, rect = r, c = top, c2 = bottom }); Changed(); return this; }
        public int Count => _shapes.Count;

        int _version;
        bool _boundsKnown;
        RectF _bounds;
        void Changed() { _ptArr = null; _version++; _boundsKnown = false; }

        /// <summary>Virtual pixels per unit at the closest normal view (set by the layer that shows the set).</summary>
        public float detail = 2f;
        /// <summary>The part the camera can reach, when the layer knows it; else all of it.</summary>
        public RectF? seen;

        public int Version => _version;
        public float Detail => detail;
        public RectF Seen => seen ?? Bounds;
        public RectF Bounds
        {
            get
            {
                if (_boundsKnown) return _bounds;
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                void Add(float ax, float ay, float bx, float by) { x0 = MathF.Min(x0, ax); y0 = MathF.Min(y0, ay); x1 = MathF.Max(x1, bx); y1 = MathF.Max(y1, by); }
                foreach (var sh in _shapes)
                {
                    if (sh.kind == ShapeKind.Rect || sh.kind == ShapeKind.Gradient) { Add(sh.rect.x, sh.rect.y, sh.rect.xMax, sh.rect.yMax); continue; }
                    for (int i = sh.start; i < sh.start + sh.count; i++)
                    {
                        var p = _pts[i];
                        float r = sh.kind == ShapeKind.Poly ? 0f : sh.r;
                        Add(p.X - r, p.Y - r, p.X + r, p.Y + r);
                    }
                }
                // a unit of margin for anti-aliased edges
                _bounds = x0 > x1 ? default : new RectF(x0 - 1f, y0 - 1f, x1 - x0 + 2f, y1 - y0 + 2f);
                _boundsKnown = true;
                return _bounds;
            }
        }

        public void DrawPicture(IDrawContext ctx, Color tint)
        {
            _ptArr ??= _pts.ToArray();
            DrawAll(ctx, tint);
        }

        public void DrawFrame(IDrawContext ctx, int frame, float time, Color tint, SpriteRenderer renderer)
        {
            if (wrapWidth <= 0f) { ctx.Picture(this, tint); return; }
            float off = renderer != null ? renderer.textureOffset.X * scrollScale : 0f;
            off %= wrapWidth;
            if (off < 0) off += wrapWidth;
            var baseM = ctx.Transform;
            for (int k = -3; k <= 3; k++)
            {
                ctx.Transform = Matrix3x2.CreateTranslation(-off + k * wrapWidth, 0) * baseM;
                ctx.Picture(this, tint);
            }
            ctx.Transform = baseM;
        }

        void DrawAll(IDrawContext ctx, Color tint)
        {
            var prev = ctx.Blend;
            for (int i = 0; i < _shapes.Count; i++)
            {
                var s = _shapes[i];
                var c = s.c * tint;
                ctx.Blend = s.add ? BlendMode.Additive : prev;
                switch (s.kind)
                {
                    case ShapeKind.Poly: ctx.Polygon(new ReadOnlySpan<Vector2>(_ptArr, s.start, s.count), c); break;
                    case ShapeKind.Circle: ctx.Circle(_ptArr[s.start], s.r, c); break;
                    case ShapeKind.Glow: ctx.Glow(_ptArr[s.start], s.r, c); break;
                    case ShapeKind.Rect: ctx.Rect(s.rect, c); break;
                    case ShapeKind.Gradient: ctx.GradientRect(s.rect, c, s.c2 * tint); break;
                }
            }
            ctx.Blend = prev;
        }
    }

    /// <summary>The sky: a vertical gradient that always fills the view.</summary>
    public sealed class SkySource : ISpriteSource
    {
        public Color top, mid, horizon;
        public float midY = 450f, topY = 1000f, horizonY = -50f;

        public void DrawFrame(IDrawContext ctx, int frame, float time, Color tint, SpriteRenderer renderer)
        {
            float hh = Camera2D.halfHeight, hw = hh * (Camera2D.VirtualWidth / Camera2D.VirtualHeight);
            var c = Camera2D.position;
            float x = c.X - hw - 20, w = hw * 2 + 40;
            ctx.Transform = Matrix3x2.Identity * WorldOnly(ctx);
            // y up: the rect's "top" edge is its low y, so pass colours bottom-first
            ctx.Rect(new RectF(x, topY, w, 4000), top * tint);
            ctx.GradientRect(new RectF(x, midY, w, topY - midY), mid * tint, top * tint);
            ctx.GradientRect(new RectF(x, horizonY, w, midY - horizonY), horizon * tint, mid * tint);
            ctx.Rect(new RectF(x, horizonY - 4000, w, 4000), horizon * tint);
            if (tint.a >= 1f && top.a >= 1f && mid.a >= 1f && horizon.a >= 1f)
                ctx.Covered(new RectF(x, horizonY - 4000, w, topY - horizonY + 8000));
        }

        // the renderer's node sits at the origin; drawing in plain world units
        static Matrix3x2 WorldOnly(IDrawContext ctx) => Matrix3x2.Identity;
    }
}
