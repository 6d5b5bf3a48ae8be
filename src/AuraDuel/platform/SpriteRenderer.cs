#nullable enable
using System.Collections.Generic;
using System.Numerics;

namespace AuraDuel.Platform
{
    /// <summary>Something that can draw numbered frames (a puppet, a glow, a generated shape).</summary>
    public interface ISpriteSource
    {
        /// <summary>Draws frame <paramref name="frame"/> at <paramref name="time"/> seconds into it,
        /// around the origin of the current transform, tinted.</summary>
        void DrawFrame(IDrawContext ctx, int frame, float time, Color tint, SpriteRenderer? renderer);
    }

    /// <summary>An immutable frame reference: after-images, shadows and outlines draw the same
    /// frame with another tint.</summary>
    public readonly struct Sprite
    {
        public readonly ISpriteSource source;
        public readonly int frame;
        public readonly float time;
        public Sprite(ISpriteSource source, int frame = 0, float time = 0) { this.source = source; this.frame = frame; this.time = time; }
        public bool IsEmpty => source == null;
    }

    /// <summary>Draws a <see cref="Sprite"/> at its node, with colour, flip and material parameters.</summary>
    public class SpriteRenderer : Renderer
    {
        public Sprite sprite;
        public Color color = Color.White;
        public bool flipX, flipY;
        public BlendMode blend = BlendMode.Alpha;
        public Vector2 textureOffset, textureScale = Vector2.One;
        Dictionary<string, float>? _floats;
        Dictionary<string, Color>? _colors;

        // Per-renderer material parameters (the renderer's own material instance).
        public void SetFloat(string name, float v) => (_floats ??= new Dictionary<string, float>())[name] = v;
        public float GetFloat(string name, float fallback = 0) => _floats != null && _floats.TryGetValue(name, out var v) ? v : fallback;
        public bool HasFloat(string name) => _floats != null && _floats.ContainsKey(name);
        public void SetColor(string name, Color c) => (_colors ??= new Dictionary<string, Color>())[name] = c;
        public Color GetColor(string name, Color fallback) => _colors != null && _colors.TryGetValue(name, out var v) ? v : fallback;
        public bool HasColor(string name) => _colors != null && _colors.ContainsKey(name);

        public override void Draw(IDrawContext ctx)
        {
            if (sprite.source == null || color.a <= 0f) return;
            var m = node.worldMatrix;
            if (flipX || flipY) m = Matrix3x2.CreateScale(flipX ? -1 : 1, flipY ? -1 : 1) * m;
            ctx.Transform = m;
            ctx.Blend = blend;
            sprite.source.DrawFrame(ctx, sprite.frame, sprite.time, color, this);
        }
    }
}
