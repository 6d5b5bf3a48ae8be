/*
 * Paints a moving test picture in two layers. Create sets the camera and puts two renderers on one
 * node, one for each render space, and Draw uses the instance's space to pick World or Screen.
 * World lays its shapes out around the origin with y pointing up; Screen works in virtual pixels
 * with y growing downwards. Blend and Transform on the context persist between calls, so both
 * methods set them back before drawing shapes that need the plain state. Movement comes from
 * Time.time alone, with no state carried from frame to frame.
 */
using System;
using System.Numerics;
using AuraDuel.Platform;

namespace AuraDuel.Desktop
{
    /// <summary>
    /// --draw-test: every primitive of the draw context in one picture (world and screen pass),
    /// to judge anti-aliasing, glow, gradients and text by eye.
    /// </summary>
    sealed class DrawTestScene : Renderer
    {
        public static void Create()
        {
            var n = Node.Create("DRAW_TEST");
            Camera2D.position = new Vector2(0, 0);
            // Matches the backdrop in World: sky from y 0 to 400 and ground from -400 to 0.
            // Raising it would show the background colour above and below.
            Camera2D.halfHeight = 400;
            Camera2D.background = new Color(0.06f, 0.07f, 0.12f);
            n.AddComponent(new DrawTestScene(RenderSpace.World));
            n.AddComponent(new DrawTestScene(RenderSpace.Screen));
        }

        DrawTestScene(RenderSpace s) { space = s; }
        public DrawTestScene() { }

        /// <summary>
        /// Scratch points, refilled on each World call, so drawing allocates no new array.
        /// </summary>
        readonly Vector2[] _star = new Vector2[10];
        readonly Vector2[] _tri = { new Vector2(-60, -40), new Vector2(60, -40), new Vector2(0, 60) };
        /// <summary>
        /// Paired with _tri by index, one colour per corner.
        /// </summary>
        readonly Color[] _triColors = { new Color(1, 0.2f, 0.3f), new Color(0.2f, 1, 0.4f), new Color(0.3f, 0.4f, 1) };
        readonly Vector2[] _hex = new Vector2[6];
        static readonly int[] sizes = { 12, 16, 20, 28, 40 };

        public override void Draw(IDrawContext ctx)
        {
            if (space == RenderSpace.World) World(ctx); else Screen(ctx);
        }

        void World(IDrawContext ctx)
        {
            float t = Time.time;
            // sky and ground
            ctx.GradientRect(new RectF(-1000, 0, 2000, 400), new Color(0.2f, 0.25f, 0.55f), new Color(0.95f, 0.55f, 0.35f));
            ctx.GradientRect(new RectF(-1000, -400, 2000, 400), new Color(0.25f, 0.2f, 0.15f), new Color(0.12f, 0.1f, 0.08f));
            ctx.Circle(new Vector2(420, 180), 90, new Color(1f, 0.85f, 0.5f));
            ctx.Blend = BlendMode.Additive;
            ctx.Glow(new Vector2(420, 180), 260, new Color(1f, 0.6f, 0.3f, 0.6f));
            // Without this reset the circles and rings below would add to the sky instead of
            // covering it.
            ctx.Blend = BlendMode.Alpha;

            // circles of many sizes (tessellation steps)
            for (int i = 0; i < 8; i++) ctx.Circle(new Vector2(-560 + i * 60, 300), 2 + i * 4, new Color(1, 1, 1, 0.9f));
            // rings
            ctx.Ring(new Vector2(-420, 80), 80 + 20 * MathF.Sin(t * 2), 10, new Color(0.4f, 0.9f, 1f, 0.9f));
            ctx.Ring(new Vector2(-420, 80), 40, 3, Color.White);
            // star polygon (as triangles from the centre) spinning
            for (int i = 0; i < 10; i++)
            {
                // Ten steps of 36 degrees make a full turn, alternating tip and notch: i = 0 lies
                // at angle t with radius 90, i = 1 at t + 36 degrees with radius 38. Adding t
                // turns the star one radian per second.
                float a = t + i * MathF.PI / 5, r = i % 2 == 0 ? 90 : 38;
                _star[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
            ctx.Transform = Matrix3x2.CreateTranslation(-150, 90);
            // Allocated once outside the loop, because stackalloc memory is released only when the
            // method returns.
            Span<Vector2> tri = stackalloc Vector2[3];
            // The modulo closes the outline: i = 9 joins _star[9] to _star[0].
            for (int i = 0; i < 10; i++) { tri[0] = Vector2.Zero; tri[1] = _star[i]; tri[2] = _star[(i + 1) % 10]; ctx.Polygon(tri, new Color(1f, 0.8f, 0.1f)); }
            // convex hexagon, rotated and scaled
            for (int i = 0; i < 6; i++) _hex[i] = new Vector2(MathF.Cos(i * MathF.PI / 3), MathF.Sin(i * MathF.PI / 3)) * 50;
            // System.Numerics applies the leftmost matrix first. The corner (50, 0) is stretched
            // to (70, 0), then turned, then moved by (100, 100); translating earlier would make
            // the hexagon swing around the origin.
            ctx.Transform = Matrix3x2.CreateScale(1.4f, 0.8f) * Matrix3x2.CreateRotation(t * 0.5f) * Matrix3x2.CreateTranslation(100, 100);
            ctx.Polygon(_hex, new Color(0.6f, 0.3f, 0.9f));
            // gradient triangle
            ctx.Transform = Matrix3x2.CreateTranslation(260, -60);
            ctx.Triangles(_tri, _triColors);
            // The shapes below use plain world coordinates, so the triangle's offset must not
            // remain.
            ctx.Transform = Matrix3x2.Identity;
            // lines
            for (int i = 0; i < 12; i++)
            {
                // Steps of 15 degrees fan the lines from 0 to 165 degrees, while their widths grow
                // from 1 to 6.5.
                float a = i * MathF.PI / 12;
                ctx.Line(new Vector2(-250, -200), new Vector2(-250, -200) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 140, 1 + i * 0.5f, new Color(0.9f, 0.95f, 1f, 0.8f));
            }
            // a ki blast: additive glow stack
            ctx.Blend = BlendMode.Additive;
            var p = new Vector2(80 + 40 * MathF.Sin(t * 3), -180);
            ctx.Glow(p, 140, new Color(0.2f, 0.6f, 1f, 0.8f));
            ctx.Glow(p, 60, new Color(0.6f, 0.9f, 1f, 1f));
            ctx.Circle(p, 22, new Color(1f, 1f, 1f, 1f));
            ctx.Blend = BlendMode.Alpha;
            // round rects in the world
            ctx.RoundRect(new RectF(350, -260, 260, 120), 30, new Color(0.15f, 0.8f, 0.5f, 0.85f));
            ctx.RoundRect(new RectF(380, -230, 200, 60), 12, new Color(0.05f, 0.1f, 0.1f, 0.9f));
            // world text stays upright
            ctx.Text("WORLD TEXT", new Vector2(480, -190), 26, Color.White, TextAlign.Center, bold: true);
        }

        void Screen(IDrawContext ctx)
        {
            // HUD-ish bars
            ctx.RoundRect(new RectF(40, 30, 500, 34), 17, new Color(0, 0, 0, 0.55f));
            // Inset 4 pixels on each side of the trough; a full bar would be 492 wide, so 420
            // shows it partly drained.
            ctx.RoundRect(new RectF(44, 34, 420, 26), 13, new Color(0.2f, 0.85f, 0.35f));
            ctx.RoundRect(new RectF(740, 30, 500, 34), 17, new Color(0, 0, 0, 0.55f));
            // Mirrors the left bar: 776 + 460 = 1236 is the trough's right edge less 4, so the
            // empty part is on the left.
            ctx.RoundRect(new RectF(776, 34, 460, 26), 13, new Color(0.95f, 0.3f, 0.25f));
            ctx.Text("KAITO", new Vector2(44, 70), 28, Color.White, bold: true);
            ctx.Text("RYUGA", new Vector2(1236, 70), 28, Color.White, TextAlign.Right, bold: true);
            ctx.Text("99", new Vector2(640, 24), 52, new Color(1f, 0.9f, 0.4f), TextAlign.Center, bold: true);

            // type ramp
            float y = 480;
            for (int i = 0; i < sizes.Length; i++)
            {
                ctx.Text("Aura Duel — The quick brown fox 0123456789", new Vector2(40, y), sizes[i], new Color(0.95f, 0.95f, 1f));
                y += sizes[i] * 1.3f;
            }
            // Text, size and weight must equal those of the next call, or the underline won't fit
            // the word.
            var m = ctx.MeasureText("Measured", 32, true);
            ctx.Text("Measured", new Vector2(900, 560), 32, new Color(0.5f, 0.9f, 1f), bold: true);
            ctx.Rect(new RectF(900, 560 + m.Y, m.X, 3), new Color(0.5f, 0.9f, 1f));
            // button
            ctx.RoundRect(new RectF(900, 620, 300, 70), 35, new Color(1f, 0.55f, 0.1f));
            ctx.Text("FIGHT!", new Vector2(1050, 636), 34, Color.White, TextAlign.Center, bold: true);
            ctx.Blend = BlendMode.Additive;
            // Centred on the button (900 + 300 / 2, 620 + 70 / 2) and drawn after the label, so it
            // brightens both.
            ctx.Glow(new Vector2(1050, 655), 200, new Color(1f, 0.5f, 0.1f, 0.35f));
            ctx.Blend = BlendMode.Alpha;
            // where the host thinks the pointer is, in virtual pixels
            ctx.Ring(Input.pointerPosition, 14, 3, Input.pointerHeld ? new Color(1f, 0.3f, 0.3f) : new Color(0.3f, 1f, 0.5f));
        }
    }
}
