/*
 * Supplies the palette, the widget builders and the vector glyphs from which the menus are put
 * together. Box and Fill create a positioned node, and Image, Gradient and Text put a graphic on a
 * node; Panel, Button, Wallet and the other larger builders are combinations of these. Glyphs are
 * drawn by code through an image's customDraw callback, which receives the context, the box size
 * and the alpha, so they scale with their box. The glyph methods reuse static corner arrays and
 * are meant for one drawing thread.
 */
using System;
using System.Numerics;
using AuraDuel.Platform;

namespace AuraDuel.UI
{
    /// <summary>The menus' look: palette and widget builders shared by views, dialogs and screens.</summary>
    public static class Theme
    {
        public static readonly Color BgTop = Color.Hex("#0A0F2C");
        public static readonly Color BgBottom = Color.Hex("#2B0E3F");
        public static readonly Color Panel = Color.Hex("#161D45");
        public static readonly Color PanelDeep = Color.Hex("#0D1230");
        public static readonly Color PanelEdge = Color.Hex("#4FD8FF");
        public static readonly Color Orange = Color.Hex("#FF7A1A");
        public static readonly Color Gold = Color.Hex("#FFC93C");
        public static readonly Color Cyan = Color.Hex("#2BD9FF");
        public static readonly Color Magenta = Color.Hex("#FF3DA5");
        public static readonly Color Green = Color.Hex("#3DFF9A");
        /// <summary>Money amounts (the colour of the aura shard).</summary>
        public static readonly Color Shard = Color.Hex("#8FF0FF");
        public static readonly Color Text = Color.White;
        public static readonly Color TextDim = Color.Hex("#A9B4E0");
        /// <summary>
        /// Nearly black at 72% alpha, so the screen under a dialog stays faintly visible.
        /// </summary>
        public static readonly Color Dim = new Color(0.01f, 0.02f, 0.08f, 0.72f);

        public enum ButtonStyle { Primary, Secondary, Danger, Ghost }

        /// <summary>
        /// Ghost has no arm of its own and takes the default one, as would an undefined value, so
        /// the switch cannot throw.
        /// </summary>
        public static (Color top, Color bottom, Color edge) Colors(ButtonStyle s) => s switch
        {
            ButtonStyle.Primary => (Color.Hex("#FFB347"), Color.Hex("#FF5F1F"), Color.Hex("#FFE2A8")),
            ButtonStyle.Secondary => (Color.Hex("#3A5BD9"), Color.Hex("#1E2C7A"), Color.Hex("#8FB4FF")),
            ButtonStyle.Danger => (Color.Hex("#FF4D6D"), Color.Hex("#A1123A"), Color.Hex("#FFB3C1")),
            _ => (Color.Hex("#2A3263"), Color.Hex("#1A2048"), Color.Hex("#5A6AB8")),
        };
    }

    /// <summary>The game's money.</summary>
    public static class Currency
    {
        public const string NAME = "AURA SHARDS";
    }

    /// <summary>Builders for widget trees (used by the view and dialog templates).</summary>
    public static class UIKit
    {
        /// <summary>A shard glyph in a box of the given size (wallets, prices, rewards).</summary>
        public static Node ShardIcon(Node parent, float ax, float ay, float x, float y, float size)
        {
            var n = Box("SHARD", parent, ax, ay, x, y, size, size);
            // With a clear colour and drawRect off, the image is only a carrier for the callback
            // that draws the gem.
            var i = Image(n, Color.Clear); i.drawRect = false;
            // The centre and radius come from the size passed at draw time, half the box each, so
            // a resized box gets a resized gem.
            i.customDraw = (c, s, a) => Glyphs.Shard(c, s * 0.5f, s.X * 0.5f, a);
            return n;
        }

        /// <summary>The wallet pill of the menu top bars; returns its amount label.</summary>
        public static Label Wallet(Node parent, float ax, float ay, float x, float y)
        {
            var wallet = Box("WALLET", parent, ax, ay, x, y, 250, 56);
            // A radius of 28 is half the height of 56, which rounds the ends into half circles.
            var wi = Gradient(wallet, new Color(0.05f, 0.07f, 0.2f, 0.85f), new Color(0.02f, 0.03f, 0.1f, 0.85f), 28);
            wi.borderColor = Theme.Cyan.WithAlpha(0.8f); wi.borderWidth = 2;
            ShardIcon(wallet, 0, 0.5f, 8, 0, 44);
            // Starts at "0"; the caller keeps the returned label and writes the balance into it.
            // The label covers 50 to 230 of the 250 width, just right of the shard at 8 to 52, and
            // right alignment keeps the digits against the far end.
            return Text(wallet, "LBL_MONEY", "0", 30, Theme.Shard, true, TextAlign.Right, 1, 0.5f, -20, 0, 180, 40);
        }

        /// <summary>A node with an anchored rectangle: anchor/pivot (ax, ay), offset (x, y), size (w, h).</summary>
        public static Node Box(string name, Node parent, float ax, float ay, float x, float y, float w, float h)
        {
            var n = Node.Create(name, parent);
            // Because one pair serves as anchor and pivot, ax = 1 with x = -20 puts the right edge
            // 20 inside the parent's right edge, and ax = 0.5 centres the box.
            n.AddComponent<RectTransform>().At(ax, ay, x, y, w, h);
            return n;
        }

        /// <summary>
        /// Stretches the node over its parent, leaving the same inset on all four sides: an inset
        /// of 10 in a 200 wide parent gives 180.
        /// </summary>
        public static Node Fill(string name, Node parent, float inset = 0)
        {
            var n = Node.Create(name, parent);
            n.AddComponent<RectTransform>().Stretch(inset, inset, inset, inset);
            return n;
        }

        /// <summary>
        /// Ignores the pointer unless raycast is true, so decoration laid over a button does not
        /// take its presses. Buttons, panels and the dim pass true.
        /// </summary>
        public static Image Image(Node n, Color c, float radius = 0, bool raycast = false)
        {
            var i = n.AddComponent<Image>();
            i.color = c; i.cornerRadius = radius; i.raycastTarget = raycast;
            return i;
        }

        public static Image Gradient(Node n, Color top, Color bottom, float radius = 0, bool raycast = false)
        {
            var i = Image(n, Color.White, radius, raycast);
            i.gradient = true; i.gradientTop = top; i.gradientBottom = bottom;
            return i;
        }

        /// <summary>
        /// With the defaults this gives a centred 400 by 40 label in the middle of the parent. The
        /// label gets its own child node, so it can be moved apart from the parent's graphic.
        /// </summary>
        public static Label Text(Node parent, string name, string text, float size, Color c, bool bold = false,
            TextAlign align = TextAlign.Center, float ax = 0.5f, float ay = 0.5f, float x = 0, float y = 0, float w = 400, float h = 40)
        {
            var n = Box(name, parent, ax, ay, x, y, w, h);
            var l = n.AddComponent<Label>();
            l.text = text; l.fontSize = size; l.color = c; l.bold = bold; l.alignment = align;
            return l;
        }

        /// <summary>Full-screen dim that also blocks the pointer from reaching what is below.</summary>
        public static Image DimBackground(Node parent)
        {
            var n = Fill("DIM", parent);
            // The raycast flag is what stops the pointer; the dark colour alone would let presses
            // through.
            return Image(n, Theme.Dim, 0, true);
        }

        /// <summary>A rounded panel with a gradient, a glowing edge and a drop shadow.</summary>
        public static Image Panel(Node n, float radius = 22)
        {
            // Decorates an existing node instead of creating one, so the caller sets size and
            // position first through Box or Fill. It takes the pointer, so presses on the panel do
            // not reach what lies below.
            var img = Gradient(n, Color.Hex("#1E2858"), Theme.PanelDeep, radius, true);
            img.borderColor = Theme.PanelEdge.WithAlpha(0.85f); img.borderWidth = 2.5f;
            img.glowColor = Theme.Cyan.WithAlpha(0.35f); img.glowSize = 18;
            img.shadow = 14;
            return img;
        }

        /// <summary>A button with a gradient face, a light edge, a bold caption and click handler.</summary>
        public static Button Button(Node parent, string name, string caption, Action onClick,
            float ax, float ay, float x, float y, float w, float h, Theme.ButtonStyle style = Theme.ButtonStyle.Primary, float fontSize = 26)
        {
            var n = Box(name, parent, ax, ay, x, y, w, h);
            var (top, bottom, edge) = Theme.Colors(style);
            // The corner radius grows with the height up to 16: a height of 40 gives 12, while 60
            // would give 18 and is capped.
            var img = Gradient(n, top, bottom, MathF.Min(16, h * 0.3f), true);
            img.borderColor = edge.WithAlpha(0.9f); img.borderWidth = 2f;
            img.shadow = 6;
            // top sheen
            var sheen = Box("SHEEN", n, 0.5f, 0, 0, 3, w - 10, h * 0.42f);
            var si = Gradient(sheen, new Color(1, 1, 1, 0.28f), new Color(1, 1, 1, 0.02f), MathF.Min(12, h * 0.2f));
            var b = n.AddComponent<Button>();
            // IconButton reads targetGraphic back to reshape the face, so it must be set before
            // Button returns.
            b.targetGraphic = img;
            if (onClick != null) b.onClick.AddListener(onClick);
            // A null caption means no label node at all, which IconButton relies on; an empty
            // string would still create one.
            if (caption != null)
            {
                var l = Text(n, "LBL", caption, fontSize, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 0, 0, w - 12, h);
                l.shadowColor = new Color(0, 0, 0, 0.6f); l.shadowOffset = new Vector2(0, 2);
            }
            return b;
        }

        /// <summary>A round icon button; <paramref name="icon"/> draws the glyph in local space.</summary>
        public static Button IconButton(Node parent, string name, Action onClick, float ax, float ay, float x, float y, float size,
            Action<IDrawContext, Vector2, float> icon, Theme.ButtonStyle style = Theme.ButtonStyle.Ghost)
        {
            // Starts from a square captionless button and then rounds it, replacing the radius of
            // at most 16 with half the size.
            var b = Button(parent, name, null, onClick, ax, ay, x, y, size, size, style);
            var img = b.targetGraphic;
            img.cornerRadius = size * 0.5f;
            // The strip is too wide for a circle. At size 60 it would be 50 wide at 3 units from
            // the top, where the circle is only about 26 across.
            var sheen = b.node.Find("SHEEN");
            if (sheen != null) sheen.SetActive(false);
            // The button keeps a radius of its own beside the one on its image, and both are set
            // to the same circle.
            b.cornerRadius = size * 0.5f;
            var glyph = Fill("ICON", b.node);
            // Raycast stays off, so a press on the glyph goes to the button's face.
            var gi = Image(glyph, Color.Clear);
            gi.drawRect = false;
            gi.customDraw = icon;
            return b;
        }

        /// <summary>Places the active buttons side by side, centred on their anchor, keeping their height.</summary>
        public static void CenterRow(Button[] buttons, float gap)
        {
            // Starts at minus one gap because n buttons have n - 1 gaps between them. Widths 200
            // and 100 with a gap of 20 give -20 + 220 + 120 = 320, so x starts at -160.
            float total = -gap;
            for (int i = 0; i < buttons.Length; i++) if (buttons[i].node.activeSelf) total += buttons[i].rectTransform.sizeDelta.X + gap;
            float x = -total * 0.5f;
            for (int i = 0; i < buttons.Length; i++)
            {
                // Inactive buttons take no space and keep their old position, so call this again
                // after showing or hiding one.
                if (!buttons[i].node.activeSelf) continue;
                var rt = buttons[i].rectTransform;
                // Adds half the width because the position is that of the button's middle, which
                // requires buttons built with ax = 0.5. In the example above the centres land at
                // -60 and 110.
                rt.anchoredPosition = new Vector2(x + rt.sizeDelta.X * 0.5f, rt.anchoredPosition.Y);
                x += rt.sizeDelta.X + gap;
            }
        }

        /// <summary>Title text with a coloured glow behind it.</summary>
        public static Label Title(Node parent, string text, float size, float y, Color glow, float w = 700)
        {
            // Anchored to the top middle of the parent, in a box 1.3 times the font size high to
            // leave room around the letters. The glow colour is applied as a half-transparent
            // outline.
            var l = Text(parent, "TITLE", text, size, Color.White, true, TextAlign.Center, 0.5f, 0, 0, y, w, size * 1.3f);
            l.outlineColor = glow.WithAlpha(0.55f);
            l.shadowColor = new Color(0, 0, 0, 0.7f); l.shadowOffset = new Vector2(0, 3);
            return l;
        }
    }

    /// <summary>Small vector glyphs for icon buttons and cards (drawn in the widget's local space).</summary>
    public static class Glyphs
    {
        public static void Gear(IDrawContext ctx, Vector2 s, float a)
        {
            // r is the base measure; the teeth reach 1.45r, about 35% of the width from the
            // centre, and so stay inside the box.
            var c = s * 0.5f; float r = s.X * 0.24f;
            var col = new Color(1, 1, 1, a);
            for (int i = 0; i < 8; i++)
            {
                float ang = i * MathF.PI / 4;
                var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                // Eight strokes 45 degrees apart. They start at 0.6r, inside the hub of 1.05r
                // drawn next, which hides their inner ends.
                ctx.Line(c + d * r * 0.6f, c + d * r * 1.45f, r * 0.55f, col);
            }
            ctx.Circle(c, r * 1.05f, col);
            // The hole is a dark disc painted on top, not a real opening, so it does not take on
            // the colour behind it.
            ctx.Circle(c, r * 0.45f, new Color(0.1f, 0.12f, 0.3f, a));
        }

        public static void Question(IDrawContext ctx, Vector2 s, float a)
        {
            // The text is placed at 0.2 of the height with a size of 0.6, which leaves equal room
            // above and below.
            ctx.Text("?", new Vector2(s.X * 0.5f, s.Y * 0.5f - s.Y * 0.3f), s.Y * 0.6f, new Color(1, 1, 1, a), TextAlign.Center, true);
        }

        public static void Speaker(IDrawContext ctx, Vector2 s, float a, bool on)
        {
            var col = new Color(1, 1, 1, a);
            // u is a tenth of the width. The body is moved 1.2u to the left to make room for the
            // sound mark or the cross; with the cross the drawing spans -2.8u to 2.6u and looks
            // centred.
            float u = s.X / 10f;
            var c = s * 0.5f + new Vector2(-u * 1.2f, 0);
            ctx.Rect(new RectF(c.X - u * 1.6f, c.Y - u * 1.1f, u * 1.4f, u * 2.2f), col);
            // The cone widens from 2.2u to 4.8u and starts 0.1u inside the box's right edge, so no
            // gap shows between them.
            Span4(ctx, new Vector2(c.X - u * 0.3f, c.Y - u * 1.1f), new Vector2(c.X + u * 1.4f, c.Y - u * 2.4f),
                   new Vector2(c.X + u * 1.4f, c.Y + u * 2.4f), new Vector2(c.X - u * 0.3f, c.Y + u * 1.1f), col);
            if (on)
            {
                // Two strokes meeting at 2.9u form the sound wave. The muted state draws a red
                // cross in its place.
                ctx.Line(new Vector2(c.X + u * 2.3f, c.Y - u * 1.2f), new Vector2(c.X + u * 2.9f, c.Y), u * 0.45f, col);
                ctx.Line(new Vector2(c.X + u * 2.9f, c.Y), new Vector2(c.X + u * 2.3f, c.Y + u * 1.2f), u * 0.45f, col);
            }
            else Cross(ctx, new Vector2(c.X + u * 2.8f, c.Y), u * 1.0f, new Color(1, 0.35f, 0.4f, a));
        }

        public static void Note(IDrawContext ctx, Vector2 s, float a, bool on)
        {
            var col = new Color(1, 1, 1, a);
            float u = s.X / 10f;
            var c = s * 0.5f;
            ctx.Circle(new Vector2(c.X - u * 1.4f, c.Y + u * 1.6f), u * 0.95f, col);
            ctx.Circle(new Vector2(c.X + u * 1.4f, c.Y + u * 1.1f), u * 0.95f, col);
            // Each stem stands 0.85u to the right of its note head's centre, just inside the
            // radius of 0.95u, so the two shapes join.
            ctx.Line(new Vector2(c.X - u * 0.55f, c.Y + u * 1.6f), new Vector2(c.X - u * 0.55f, c.Y - u * 2.2f), u * 0.45f, col);
            ctx.Line(new Vector2(c.X + u * 2.25f, c.Y + u * 1.1f), new Vector2(c.X + u * 2.25f, c.Y - u * 2.7f), u * 0.45f, col);
            ctx.Line(new Vector2(c.X - u * 0.55f, c.Y - u * 2.2f), new Vector2(c.X + u * 2.25f, c.Y - u * 2.7f), u * 0.7f, col);
            // Unlike the speaker, the note stays complete when off and the cross is laid over its
            // lower right corner.
            if (!on) Cross(ctx, new Vector2(c.X + u * 2.6f, c.Y + u * 2.4f), u * 0.9f, new Color(1, 0.35f, 0.4f, a));
        }

        /// <summary>The aura shard, the game's money: a cut gem with a glint.</summary>
        public static void Shard(IDrawContext ctx, Vector2 center, float r, float a)
        {
            var c = center;
            // The three tones imitate light from the upper left: light on the left crown facet,
            // dark on the right lower one, mid on the two between.
            var dark = new Color(0.05f, 0.35f, 0.55f, a);
            var mid = new Color(0.17f, 0.78f, 1f, a);
            var light = new Color(0.62f, 0.95f, 1f, a);
            // The widest line lies 0.22r above the centre, which makes the crown 0.78r high and
            // the lower part 1.22r. The waist point splits both into a left and a right facet.
            var top = new Vector2(c.X, c.Y - r);
            var bottom = new Vector2(c.X, c.Y + r);
            var left = new Vector2(c.X - r * 0.72f, c.Y - r * 0.22f);
            var right = new Vector2(c.X + r * 0.72f, c.Y - r * 0.22f);
            var waist = new Vector2(c.X, c.Y - r * 0.22f);
            // The halo is additive and the facets need normal blending. The method leaves the
            // context in Alpha, whatever mode it was in before.
            ctx.Blend = BlendMode.Additive;
            ctx.Glow(c, r * 1.5f, new Color(0.2f, 0.8f, 1f, 0.35f * a));
            ctx.Blend = BlendMode.Alpha;
            // crown facets, then the long pavilion facets
            Tri(ctx, top, left, waist, light);
            Tri(ctx, top, waist, right, mid);
            Tri(ctx, left, bottom, waist, mid);
            Tri(ctx, waist, bottom, right, dark);
            // Line widths follow the size but do not drop below 1: r = 22 gives 1.76, while r = 10
            // would give 0.8 and is raised to 1.
            ctx.Line(left, right, MathF.Max(1f, r * 0.08f), new Color(1, 1, 1, 0.55f * a));
            // glint
            var g = new Vector2(c.X - r * 0.3f, c.Y - r * 0.45f);
            ctx.Line(g + new Vector2(-r * 0.18f, 0), g + new Vector2(r * 0.18f, 0), MathF.Max(1f, r * 0.07f), new Color(1, 1, 1, 0.9f * a));
            ctx.Line(g + new Vector2(0, -r * 0.18f), g + new Vector2(0, r * 0.18f), MathF.Max(1f, r * 0.07f), new Color(1, 1, 1, 0.9f * a));
        }

        /// <summary>
        /// Reused by each Tri call, so the corners hold only until the next facet is drawn.
        /// </summary>
        static readonly Vector2[] _tri3 = new Vector2[3];
        static void Tri(IDrawContext ctx, Vector2 a, Vector2 b, Vector2 c, Color col)
        {
            _tri3[0] = a; _tri3[1] = b; _tri3[2] = c;
            ctx.Polygon(_tri3, col);
        }

        /// <summary>Padlock (warriors that cannot be bought yet).</summary>
        public static void Padlock(IDrawContext ctx, Vector2 c, float r, float a)
        {
            var body = new Color(0.78f, 0.82f, 0.95f, a);
            // The shackle is a full ring drawn first; the body starts at 0.3r above the centre and
            // covers the ring's lower part, leaving the arch.
            ctx.Ring(new Vector2(c.X, c.Y - r * 0.35f), r * 0.42f, r * 0.16f, body);
            ctx.RoundRect(new RectF(c.X - r * 0.62f, c.Y - r * 0.3f, r * 1.24f, r * 1.0f), r * 0.18f, body);
            // The keyhole is a dark disc with a narrow slot running down from its centre.
            ctx.Circle(new Vector2(c.X, c.Y + r * 0.12f), r * 0.14f, new Color(0.1f, 0.12f, 0.25f, a));
            ctx.Rect(new RectF(c.X - r * 0.05f, c.Y + r * 0.12f, r * 0.1f, r * 0.3f), new Color(0.1f, 0.12f, 0.25f, a));
        }

        /// <summary>
        /// r is half the side of the square the strokes span, and the stroke width follows it, so a
        /// small cross keeps its proportions.
        /// </summary>
        public static void Cross(IDrawContext ctx, Vector2 c, float r, Color col)
        {
            ctx.Line(c + new Vector2(-r, -r), c + new Vector2(r, r), r * 0.45f, col);
            ctx.Line(c + new Vector2(-r, r), c + new Vector2(r, -r), r * 0.45f, col);
        }

        static readonly Vector2[] _quad = new Vector2[4];
        /// <summary>
        /// Give the corners in order around the outline; swapping two neighbours would make the
        /// sides cross.
        /// </summary>
        public static void Span4(IDrawContext ctx, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col)
        {
            _quad[0] = a; _quad[1] = b; _quad[2] = c; _quad[3] = d;
            ctx.Polygon(_quad, col);
        }

        /// <summary>
        /// Shared by Burst and Play. Both fill all three corners before drawing, so neither depends
        /// on what the other left behind.
        /// </summary>
        static readonly Vector2[] _star = new Vector2[3];
        /// <summary>A pointed star burst (mode card emblems).</summary>
        public static void Burst(IDrawContext ctx, Vector2 c, float r, int points, Color col)
        {
            for (int i = 0; i < points; i++)
            {
                // Subtracting a quarter turn points the first tip straight up. With 5 points the
                // tips are 72 degrees apart and each base corner lies 36 degrees to the side,
                // where it meets the next triangle's corner.
                float a0 = i * MathF.PI * 2 / points - MathF.PI / 2;
                float a1 = a0 + MathF.PI / points;
                float a2 = a0 - MathF.PI / points;
                _star[0] = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
                _star[1] = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r * 0.42f;
                _star[2] = c + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * r * 0.42f;
                ctx.Polygon(_star, col);
            }
            // The triangles stop at 0.42r and leave the middle open; a disc of 0.44r fills it and
            // covers their inner edges. With zero points only this disc is drawn.
            ctx.Circle(c, r * 0.44f, col);
        }

        /// <summary>A play triangle in a ring (rewarded video offers).</summary>
        public static void Play(IDrawContext ctx, Vector2 s, float a)
        {
            var c = s * 0.5f; float r = s.X * 0.45f;
            ctx.Ring(c, r, r * 0.12f, new Color(1, 1, 1, a));
            // The triangle runs from -0.35r to 0.55r, so its centre of mass is near the ring's
            // centre and it does not look pushed to the left.
            _star[0] = c + new Vector2(-r * 0.35f, -r * 0.5f);
            _star[1] = c + new Vector2(r * 0.55f, 0);
            _star[2] = c + new Vector2(-r * 0.35f, r * 0.5f);
            ctx.Polygon(_star, new Color(1, 1, 1, a));
        }

        public static void Arrow(IDrawContext ctx, Vector2 s, float a, bool left)
        {
            var c = s * 0.5f; float u = s.X * 0.16f;
            // k mirrors the x offsets, so one pair of strokes serves both directions. At a width
            // of 50, u is 8 and the tip lies 6.4 to the right of the centre, or to the left when
            // left is true.
            float k = left ? -1 : 1;
            var col = new Color(1, 1, 1, a);
            ctx.Line(c + new Vector2(-u * 0.6f * k, -u * 1.2f), c + new Vector2(u * 0.8f * k, 0), u * 0.55f, col);
            ctx.Line(c + new Vector2(u * 0.8f * k, 0), c + new Vector2(-u * 0.6f * k, u * 1.2f), u * 0.55f, col);
        }
    }
}
