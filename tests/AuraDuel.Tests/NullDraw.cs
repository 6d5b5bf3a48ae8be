using System;
using System.Numerics;
using System.Text;
using AuraDuel.Platform;

namespace AuraDuel.Tests
{
    /// <summary>A draw context that draws nothing. It counts texts (a builder stays a builder, as in the
    /// window) and measures a character as <see cref="charWidth"/> of the font size.</summary>
    public class NullDraw : IDrawContext
    {
        public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;
        public BlendMode Blend { get; set; }
        public RenderSpace Space { get; set; } = RenderSpace.Screen;
        public float charWidth = 0.5f;
        public int texts;
        public void Polygon(ReadOnlySpan<Vector2> p, Color c) { }
        public void Triangles(ReadOnlySpan<Vector2> p, ReadOnlySpan<Color> c) { }
        public void Circle(Vector2 c, float r, Color col) { }
        public void Ring(Vector2 c, float r, float t, Color col) { }
        public void Rect(RectF r, Color c) { }
        public void RoundRect(RectF r, float rad, Color c) { }
        public void GradientRect(RectF r, Color a, Color b) { }
        public void Line(Vector2 a, Vector2 b, float w, Color c) { }
        public void Glow(Vector2 c, float r, Color col) { }
        public virtual void Text(string t, Vector2 p, float s, Color c, TextAlign a = TextAlign.Left, bool b = false) => texts++;
        public void Text(StringBuilder t, Vector2 p, float s, Color c, TextAlign a = TextAlign.Left, bool b = false) => texts++;
        public Vector2 MeasureText(string t, float s, bool b = false) => new Vector2(t.Length * s * charWidth, s);
    }
}
