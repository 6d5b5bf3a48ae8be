/*
 * Draws one centred panel whose height follows the number of wrapped lines. Draw has Wrap refill
 * the static _lines only when it is handed a different string object, then places title, lines and
 * closing hint relative to the panel's computed top. Wrap measures with the context that draws, at
 * the same TextSize, so the breaks fit the drawn text.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Platform;

namespace AuraDuel.Desktop
{
    /// <summary>A calm, readable full-screen message for errors the player cannot fix in the game.</summary>
    static class ErrorScreen
    {
        static string? _wrappedFor;
        static readonly List<string> _lines = new List<string>();
        const float TextSize = 24f, MaxWidth = 900f;   // inside the 1000-wide panel with a margin

        public static void Draw(DrawContext ctx, string title, string text)
        {
            ctx.SetPass(RenderSpace.Screen, Matrix3x2.Identity);
            if (!ReferenceEquals(_wrappedFor, text)) { Wrap(ctx, text); _wrappedFor = text; }
            float lineH = TextSize * 1.45f;
            // 120 for the title area and 70 for the hint: three lines give 120 + 3 * 34.8 + 70 =
            // 294.4.
            float h = 120 + _lines.Count * lineH + 70;
            float top = (Camera2D.VirtualHeight - h) * 0.5f;
            var panel = new RectF(140, top, 1000, h);
            ctx.RoundRect(new RectF(panel.x - 3, panel.y - 3, panel.width + 6, panel.height + 6), 22, new Color(0.95f, 0.35f, 0.3f, 0.9f));
            ctx.RoundRect(panel, 20, new Color(0.09f, 0.1f, 0.15f));
            ctx.Blend = BlendMode.Additive;
            ctx.Glow(new Vector2(640, top), 420, new Color(0.9f, 0.25f, 0.2f, 0.25f));
            ctx.Blend = BlendMode.Alpha;
            ctx.Text(title, new Vector2(640, top + 36), 40, new Color(1f, 0.86f, 0.8f), TextAlign.Center, bold: true);
            float y = top + 110;
            for (int i = 0; i < _lines.Count; i++, y += lineH)
                ctx.Text(_lines[i], new Vector2(640, y), TextSize, new Color(0.92f, 0.93f, 0.97f), TextAlign.Center);
            ctx.Text("Press any key to close", new Vector2(640, top + h - 46), 18, new Color(0.6f, 0.63f, 0.72f), TextAlign.Center);
        }

        static void Wrap(DrawContext ctx, string text)
        {
            _lines.Clear();
            foreach (var para in (text ?? "").Split('\n'))
            {
                var words = para.Split(' ');
                string line = "";
                foreach (var w in words)
                {
                    string next = line.Length == 0 ? w : line + " " + w;
                    // A word wider than MaxWidth gets a line of its own, unsplit.
                    if (line.Length > 0 && ctx.MeasureText(next, TextSize).X > MaxWidth) { _lines.Add(line); line = w; }
                    else line = next;
                }
                // Also runs for an empty paragraph, which keeps blank lines from the text.
                _lines.Add(line);
            }
            // Caps the panel's height at 538; of 13 lines, three go and the tenth gets the
            // ellipsis.
            if (_lines.Count > 10) { _lines.RemoveRange(10, _lines.Count - 10); _lines[9] += " …"; }
        }
    }
}
