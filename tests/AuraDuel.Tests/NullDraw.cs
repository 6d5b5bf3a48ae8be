using System;
using System.Numerics;
using System.Text;
using AuraDuel.Platform;

namespace AuraDuel.Tests
{
    /// <summary>A draw context that draws nothing. It counts texts (a builder stays a builder, as in the
    /// window) and measures a character as <see cref="charWidth"/> of the font size.</summary>
    public class NullDraw : SilentDraw
    {
        public NullDraw() { Space = RenderSpace.Screen; }
        public float charWidth = 0.5f;
        public int texts;
        public override void Text(string t, Vector2 p, float s, Color c, TextAlign a = TextAlign.Left, bool b = false) => texts++;
        public override void Text(StringBuilder t, Vector2 p, float s, Color c, TextAlign a = TextAlign.Left, bool b = false) => texts++;
        public override Vector2 MeasureText(string t, float s, bool b = false) => new Vector2(t.Length * s * charWidth, s);
    }
}
