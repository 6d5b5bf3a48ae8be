using System;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Platform;

namespace AuraDuel.Match
{
    /// <summary>A stage layer: a sprite renderer that lags behind the camera by its depth
    /// (follow 1 = fixed on screen like the sky, 0 = fixed in the world like the ground).</summary>
    public sealed class StageLayerRenderer : SpriteRenderer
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
            sprite.source.DrawFrame(ctx, sprite.frame, sprite.time, color, this);
        }
    }

    public enum ShapeKind { Poly, Circle, Glow, Rect, Gradient }

    /// <summary>A list of filled shapes drawn in order. With a wrap width the set repeats
    /// side by side and slides with the renderer's texture offset (for <see cref="Parallax"/>).</summary>
    public sealed class ShapeSet : ISpriteSource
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
            _pts.AddRange(pts); _ptArr = null;
            return this;
        }
        public ShapeSet Circle(Vector2 at, float r, Color c) { _shapes.Add(new Shape { kind = ShapeKind.Circle, start = _pts.Count, count = 1, r = r, c = c }); _pts.Add(at); _ptArr = null; return this; }
        public ShapeSet Glow(Vector2 at, float r, Color c) { _shapes.Add(new Shape { kind = ShapeKind.Glow, start = _pts.Count, count = 1, r = r, c = c, add = true }); _pts.Add(at); _ptArr = null; return this; }
        public ShapeSet Rect(RectF r, Color c, bool additive = false) { _shapes.Add(new Shape { kind = ShapeKind.Rect, rect = r, c = c, add = additive }); return this; }
        public ShapeSet Gradient(RectF r, Color top, Color bottom) { _shapes.Add(new Shape { kind = ShapeKind.Gradient, rect = r, c = top, c2 = bottom }); return this; }
        public int Count => _shapes.Count;

        public void DrawFrame(IDrawContext ctx, int frame, float time, Color tint, SpriteRenderer renderer)
        {
            _ptArr ??= _pts.ToArray();
            if (wrapWidth <= 0f) { DrawAll(ctx, 0f, tint); return; }
            float off = renderer != null ? renderer.textureOffset.X * scrollScale : 0f;
            off %= wrapWidth;
            if (off < 0) off += wrapWidth;
            var baseM = ctx.Transform;
            for (int k = -3; k <= 3; k++)
            {
                ctx.Transform = Matrix3x2.CreateTranslation(-off + k * wrapWidth, 0) * baseM;
                DrawAll(ctx, 0f, tint);
            }
            ctx.Transform = baseM;
        }

        void DrawAll(IDrawContext ctx, float dx, Color tint)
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
        }

        // the renderer's node sits at the origin; drawing in plain world units
        static Matrix3x2 WorldOnly(IDrawContext ctx) => Matrix3x2.Identity;
    }
}
