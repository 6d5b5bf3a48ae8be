/*
 * Builds the power clash overlay as a tree of UI nodes and stores its live parts on a
 * CombatHandle. Build makes the gauge, power button and result panel in turn, calling Row for each
 * side's line in the result, then leaves all three inactive for other code to switch on. DrawTicks
 * and DrawPulse are hung on clear images as draw callbacks and paint the gauge marks and the
 * button's ring. The class keeps no state besides its colours.
 */
using System;
using System.Numerics;
using AuraDuel.Platform;
using AuraDuel.UI;

namespace AuraDuel.Match
{
    /// <summary>The power clash's screen pieces: the running gauge, the big power button and the result panel
    /// with both powers. Built once under the fight HUD's canvas (or a canvas of its own).</summary>
    public static class PowerClashPanel
    {
        /// <summary>
        /// Also colours the gauge title and the button's pulse ring, so a change here shows in all
        /// three places.
        /// </summary>
        public static readonly Color WinColor = Color.Hex("#FFD84A");
        public static readonly Color LoseColor = Color.Hex("#FF4A6A");
        static readonly Color Blue = Color.Hex("#3FD0FF");
        static readonly Color Red = Color.Hex("#FF3D6E");
        static readonly Color HotZone = Color.Hex("#FF2E4D");

        /// <summary>
        /// Call once per handle: each call adds another POWER_CLASH tree and points the handle's
        /// fields at the new parts.
        /// </summary>
        public static void Build(CombatHandle ch)
        {
            var host = ch.node;
            // The pieces need a canvas above them, so a host outside one becomes a stretched
            // canvas itself before anything is attached.
            if (host.GetComponentInParent<Canvas>() == null)
            {
                host.AddComponent<RectTransform>().Stretch();
                host.AddComponent<Canvas>().sortingOrder = 60;
            }
            var root = UIKit.Fill("POWER_CLASH", host);

            // ---- the gauge ----
            var gauge = UIKit.Box("OBJ_GAUGE", root, 0.5f, 0f, -90, 150, 720, 170);
            var title = UIKit.Text(gauge, "LBL_TITLE", "POWER CLASH!", 46, WinColor, true, TextAlign.Center, 0.5f, 0f, 0, 0, 720, 56);
            title.outlineColor = Color.Hex("#7A2A00"); title.shadowOffset = new Vector2(0, 4);
            var frame = UIKit.Box("FRAME", gauge, 0.5f, 0f, 0, 70, 660, 58);
            var fi = UIKit.Image(frame, Color.Hex("#0B0F2A").WithAlpha(0.92f), 16);
            fi.borderColor = Color.White.WithAlpha(0.9f); fi.borderWidth = 3f; fi.glowColor = Color.Hex("#FFB040").WithAlpha(0.55f); fi.glowSize = 26; fi.shadow = 10;
            // The bar leaves 8 units on every side of the 660 by 58 frame (8 + 644 + 8, 8 + 42 +
            // 8). Its pivot goes to the left edge so that the x offset of 8 is measured from
            // there.
            var barNode = UIKit.Box("IMG_POWER", frame, 0f, 0.5f, 8, 0, 644, 42);
            barNode.GetComponent<RectTransform>().pivot = new Vector2(0f, 0.5f);
            var bar = UIKit.Gradient(barNode, Color.Hex("#FFF2A0"), Color.Hex("#FF7A1A"), 11);
            bar.fillMethod = FillMethod.Horizontal; bar.fillAmount = 0f;
            ch.IMG_POWER = bar;
            var ticks = UIKit.Fill("TICKS", frame, 8);
            var ti = UIKit.Image(ticks, Color.Clear); ti.drawRect = false; ti.customDraw = DrawTicks;
            var lbl = UIKit.Text(gauge, "LBL_POWER", "0", 64, Color.White, true, TextAlign.Center, 0.5f, 0f, 0, 124, 300, 70);
            lbl.outlineColor = Color.Hex("#B04000"); lbl.shadowOffset = new Vector2(0, 4);
            ch.LBL_POWER = lbl;
            var anim = gauge.AddComponent<PowerGaugeAnim>();
            anim.target = bar;
            // The handle gets no field for the gauge node; this component sits on that node and
            // leads to it.
            ch.powerAnim = anim;

            // ---- the power button ----
            // low enough that its glow clears the rival's HUD and combo counter above it
            var btn = UIKit.Button(root, "BTN_POWER", null, ch.OnGetPower, 0.5f, 0f, 370, 196, 164, 164, Theme.ButtonStyle.Danger);
            btn.focusable = false;   // keys and pad tap through the power binding; a focused button would count twice
            var img = btn.targetGraphic;
            // A radius of 82 is half the 164 side, which turns the square button into a circle.
            img.cornerRadius = 82; img.glowColor = Color.Hex("#FF9A2E").WithAlpha(0.8f); img.glowSize = 34;
            btn.cornerRadius = 82;
            var sheen = btn.node.Find("SHEEN");
            if (sheen != null) sheen.SetActive(false);
            var ring = UIKit.Fill("PULSE", btn.node);
            var ri = UIKit.Image(ring, Color.Clear); ri.drawRect = false; ri.customDraw = DrawPulse;
            var cap = UIKit.Text(btn.node, "LBL", "TAP!", 48, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 0, -10, 160, 56);
            cap.outlineColor = Color.Hex("#5A0010");
            UIKit.Text(btn.node, "LBL_HINT", "POWER  [N]", 18, Color.White.WithAlpha(0.9f), true, TextAlign.Center, 0.5f, 0.5f, 0, 34, 160, 24);
            ch.BTN_POWER = btn.node;

            // ---- the result panel ----
            var res = UIKit.Box("OBJ_RESULT", root, 0.5f, 0.5f, 0, -40, 700, 330);
            UIKit.Panel(res, 26);
            var rl = UIKit.Text(res, "LBL_RESULT", "WIN", 96, WinColor, true, TextAlign.Center, 0.5f, 0f, 0, 14, 600, 104);
            rl.outlineColor = Color.Hex("#3A1400"); rl.shadowOffset = new Vector2(0, 5);
            ch.LBL_RESULT = rl;
            Row(res, "P1", "YOU", Blue, 150, out ch.LBL_POWER_P1, out ch.IMG_POWER_P1);
            Row(res, "P2", "RIVAL", Red, 236, out ch.LBL_POWER_P2, out ch.IMG_POWER_P2);
            ch.OBJ_RESULT = res;

            gauge.SetActive(false);
            btn.node.SetActive(false);
            res.SetActive(false);
        }

        /// <summary>
        /// Lays out one side's line from its top y. The track sits 8 lower and is 40 high, so it
        /// centres on the 56 high texts; the fill keeps 4 units clear inside it. The results go
        /// straight into the handle through out, so those members must stay fields, not properties.
        /// </summary>
        static void Row(Node panel, string suffix, string who, Color c, float y, out Label number, out Image fill)
        {
            UIKit.Text(panel, "LBL_WHO_" + suffix, who, 30, c, true, TextAlign.Left, 0f, 0f, 36, y, 140, 56);
            var track = UIKit.Box("TRACK_" + suffix, panel, 0f, 0f, 170, y + 8, 380, 40);
            var tr = UIKit.Image(track, Color.Hex("#060A20"), 12);
            tr.borderColor = c.WithAlpha(0.8f); tr.borderWidth = 2f;
            var bn = UIKit.Box("IMG_POWER_" + suffix, track, 0f, 0.5f, 4, 0, 372, 32);
            bn.GetComponent<RectTransform>().pivot = new Vector2(0f, 0.5f);
            fill = UIKit.Gradient(bn, Color.Lerp(c, Color.White, 0.55f), c, 9);
            fill.fillMethod = FillMethod.Horizontal;
            number = UIKit.Text(panel, "LBL_POWER_" + suffix, "0", 44, Color.White, true, TextAlign.Right, 0f, 0f, 560, y, 110, 56);
            number.outlineColor = c.Scaled(0.4f);
        }

        // tick marks every tenth, the top tenth marked hot
        static void DrawTicks(IDrawContext ctx, Vector2 size, float a)
        {
            float w = size.X, h = size.Y;
            // The hot band begins at 0.9 of the width, exactly where the brighter ninth tick
            // falls: 579.6 on a 644 wide bar.
            ctx.Rect(new RectF(w * 0.9f, 0, w * 0.1f, h), HotZone.WithAlpha(0.22f * a));
            for (int i = 1; i < 10; i++)
            {
                float x = w * i / 10f;
                // The middle tick spans the full height; the others stand on the bottom edge.
                float th = i == 5 ? h : h * 0.45f;
                ctx.Rect(new RectF(x - 1.5f, h - th, 3f, th), new Color(1f, 1f, 1f, (i == 9 ? 0.9f : 0.5f) * a));
            }
        }

        /// <summary>
        /// One ring swells and fades per cycle of 1 / 2.2, about 0.45 seconds. Halfway, on a 164
        /// wide button, it has radius 103, thickness 4 and alpha 0.45. Alpha reaches zero as u
        /// nears 1, which hides the jump back to the start.
        /// </summary>
        static void DrawPulse(IDrawContext ctx, Vector2 size, float a)
        {
            float t = Time.realtimeSinceStartup * 2.2f;
            float u = t - MathF.Floor(t);
            var c = size * 0.5f;
            ctx.Blend = BlendMode.Additive;
            ctx.Ring(c, size.X * (0.52f + 0.22f * u), 6f * (1f - u) + 1f, WinColor.WithAlpha((1f - u) * 0.9f * a));
            // The context is shared with later drawing, which would otherwise stay additive.
            ctx.Blend = BlendMode.Alpha;
        }
    }
}
