/*
 * Draws the training mode's read-outs from the state in TrainingTools, in two separate ways.
 * TrainingOverlay.Build hangs a draw callback on a stretched UI node; each call goes through Draw,
 * which runs the panels whose switches are on, in fixed coordinates on a 1280-wide layout. Each
 * overlay has one Cache, where most panels compare the values they last wrote with the current
 * ones before rebuilding a text. TrainingBoxes is a renderer of its own that outlines colliders
 * and attack boxes in world units, and it draws nothing until its tools field is set.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text;
using AuraDuel.Core;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;
using AuraDuel.UI;

namespace AuraDuel.Match
{
    /// <summary>The training read-outs over the fight: status line, input display, frame data, damage
    /// counter and the combo trial. Texts are made when their value changes, never per frame; the ones that
    /// change with every hit or input are rewritten in place, so a training fight allocates nothing.</summary>
    public static class TrainingOverlay
    {
        /// <summary>
        /// Filled on demand by Num: 0 to 9999 are formatted once and then reused, while values
        /// outside that range make a new string on each call.
        /// </summary>
        static readonly string[] _numbers = new string[10000];
        static string Num(int v) => v >= 0 && v < _numbers.Length ? _numbers[v] ??= v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Indexed by the logged direction, laid out like a numeric keypad: 1 is down-left, 5 is
        /// neutral, 9 is up-right, and 0 shows nothing.
        /// </summary>
        static readonly string[] Arrows = { "", "↙", "↓", "↘", "←", "·", "→", "↖", "↑", "↗" };
        /// <summary>
        /// The position in this array is the button's bit number in the input mask, so reordering
        /// it relabels inputs. Its length also sets how many masks Build prepares.
        /// </summary>
        static readonly string[] ButtonShort = { "BLK", "DSH", "CHG", "TRN", "ATK", "CMB", "KI", "ULT", "PWR" };
        static readonly Dictionary<ushort, string> _buttonText = new Dictionary<ushort, string>();

        /// <summary>
        /// Turns a button mask into a label and remembers it. Mask 17 has bits 0 and 4 set and
        /// gives "ATK+BLK", since bit 4 comes first in the display order; mask 0 gives an empty
        /// label.
        /// </summary>
        static string ButtonsText(ushort b)
        {
            if (_buttonText.TryGetValue(b, out var s)) return s;
            // Only bits listed in the loop below are shown, so a button added to ButtonShort needs
            // its index there too.
            var parts = new List<string>();
            // in the order a player thinks of them: attacks first
            foreach (int i in new[] { 4, 6, 7, 5, 1, 0, 2, 3, 8 }) if ((b & (1 << i)) != 0) parts.Add(ButtonShort[i]);
            return _buttonText[b] = string.Join("+", parts);
        }

        public static void Build(Node parent, TrainingTools t)
        {
            // Makes the labels of all 512 masks of the nine buttons up front, so that ButtonsText
            // only looks them up during a fight. The table is static, so a later Build finds it
            // filled and skips this.
            if (_buttonText.Count == 0) for (int b = 0; b < 1 << ButtonShort.Length; b++) ButtonsText((ushort)b);
            var n = Node.Create("TRAINING_OVERLAY", parent);
            n.AddComponent<RectTransform>().Stretch();
            var img = n.AddComponent<Image>();
            img.drawRect = false; img.raycastTarget = false;
            // Captured by the draw callback, so the cached texts live as long as this overlay, and
            // a newly built one starts by making its texts afresh.
            var state = new Cache();
            img.customDraw = (ctx, size, a) => Draw(ctx, t, state);
        }

        /// <summary>Texts of the last drawn values.</summary>
        sealed class Cache
        {
            /// <summary>
            /// Starting at -1 makes the first comparison fail even when the counts are still zero;
            /// without it the "LAST STRING" line would stay blank until the first hit.
            /// </summary>
            public int hits = -1, damage = -1, lastHits = -1, lastDamage = -1;
            public readonly StringBuilder counter = new StringBuilder(48), lastCounter = new StringBuilder(48);
            public ComboTrial trial;
            public bool trialPad;
            public string[] steps;
            public string trialHead, trialNote, otherTrials;
            public int trialIndex = -2, trialCount = -1;
            public bool trialDone;
            public string status;
            public float statusWidth;
            public int statusKey = -1;
            /// <summary>
            /// One builder per row of the input display, indexed by row and not by slot in the log.
            /// </summary>
            public readonly StringBuilder[] heldFrames = NewBuilders(InputLog.Size, 4);
            public readonly StringBuilder measured = new StringBuilder(32);
            /// <summary>
            /// An advantage can be negative, so -1 would be a real value here; int.MinValue stands
            /// for "nothing written yet".
            /// </summary>
            public int measuredShown = int.MinValue;
        }

        static readonly Color Panel = new Color(0.02f, 0.03f, 0.1f, 0.72f), Edge = new Color(0.35f, 0.8f, 1f, 0.5f);

        static void Box(IDrawContext ctx, RectF r)
        {
            UIDraw.RoundRect(ctx, r, 10f, Panel);
            UIDraw.RoundRectOutline(ctx, r, 10f, 1.5f, Edge);
        }

        static void Draw(IDrawContext ctx, TrainingTools t, Cache c)
        {
            Status(ctx, t, c);
            if (t.showInputs) Inputs(ctx, t, c);
            if (t.showFrameData) Frames(ctx, t, c);
            // The same switch turns on the boxes in TrainingBoxes.Draw, so the colour key and the
            // boxes appear together.
            if (t.showBoxes) Legend(ctx);
            // the counter sits low in the middle, on the ground between the stick and the buttons
            if (t.showDamage) Damage(ctx, t, c, 592);
            float y = 176;
            // Trial returns the bottom edge of its panel, which grows with the number of steps, so
            // the completion banner below follows it down.
            if (t.tracker != null) y = Trial(ctx, t, c, y) + 10;
            if (t.tracker != null && t.tracker.done)
            {
                var p = new Vector2(640, y + 4);
                // The dark copy, shifted by a few pixels, has to be drawn first to lie behind the
                // green text as its shadow.
                ctx.Text("TRIAL COMPLETE!", p + new Vector2(2, 3), 40f, new Color(0, 0, 0, 0.6f), TextAlign.Center, true);
                ctx.Text("TRIAL COMPLETE!", p, 40f, Theme.Green, TextAlign.Center, true);
            }
        }

        static void Status(IDrawContext ctx, TrainingTools t, Cache c)
        {
            // Packs all that the line depends on into one number: three flags in bits 0 to 2, and
            // whole recorded seconds, at 45 frames each, from bit 3 up. Recording at frame 100
            // gives 2 | (2 << 3) = 18, and the text is next rebuilt at frame 135. Seconds count
            // only while recording, so an old recording's length has no effect. Anything new in
            // the text must enter the key as well.
            int key = (t.frozen ? 1 : 0) | (t.recording ? 2 : 0) | (t.dummyMode == DummyMode.Playback ? 4 : 0) | ((t.recording ? t.recordedFrames / 45 : 0) << 3);
            if (key != c.statusKey)
            {
                c.statusKey = key;
                string s = "TRAINING  ·  " + Bindings.KeyHint(InputAction.TrainingMenu) + " MENU";
                if (t.frozen) s += "  ·  FROZEN: " + Bindings.KeyHint(InputAction.TrainingStep) + " STEPS ONE FRAME";
                if (t.recording) s += "  ·  ● REC " + Num(t.recordedFrames / 45) + " s";
                if (t.dummyMode == DummyMode.Playback) s += "  ·  ▶ DUMMY PLAYS YOUR RECORDING";
                c.status = s;
                // Measured only on a rebuild, with the same size and flag as the Text call below;
                // if the two differ, the strip no longer fits its text.
                c.statusWidth = ctx.MeasureText(s, 17f, true).X;
            }
            // below the HUD on a dark strip: a long line (frozen, recording) ran into the transform gauges,
            // and light text was lost against a bright sky
            var col = t.frozen || t.recording ? Theme.Gold : new Color(0.85f, 0.92f, 1f, 0.95f);
            ctx.RoundRect(new RectF(640 - c.statusWidth / 2 - 14, 144, c.statusWidth + 28, 26), 13, new Color(0.04f, 0.05f, 0.12f, 0.6f));
            ctx.Text(c.status, new Vector2(640, 147), 17f, col, TextAlign.Center, true);
        }

        static StringBuilder[] NewBuilders(int n, int capacity)
        {
            var a = new StringBuilder[n];
            for (int i = 0; i < n; i++) a[i] = new StringBuilder(capacity);
            return a;
        }

        static void Inputs(IDrawContext ctx, TrainingTools t, Cache c)
        {
            var log = t.inputs;
            const float x = 16, y0 = 150, rowH = 19, w = 200;
            // The height comes from the log's capacity and not from its current count, so the
            // panel keeps its size while rows fill in.
            Box(ctx, new RectF(x, y0, w, 30 + InputLog.Size * rowH));
            ctx.Text("INPUTS", new Vector2(x + 12, y0 + 6), 15f, Theme.TextDim, TextAlign.Left, true);
            // Relies on log.count not exceeding InputLog.Size, because heldFrames has exactly that
            // many builders. log.Index turns the row into a slot of the log's arrays.
            for (int i = 0; i < log.count; i++)
            {
                int k = log.Index(i);
                float y = y0 + 28 + i * rowH;
                // Row 0 is plain white and the others fade by 0.025 a row, so row 10 has an alpha
                // of 0.6. The frame count takes over the same alpha.
                var col = i == 0 ? Color.White : new Color(0.8f, 0.86f, 1f, 0.85f - i * 0.025f);
                ctx.Text(c.heldFrames[i].Clear().Append(log.frames[k]), new Vector2(x + 44, y), 15f, Theme.Gold.WithAlpha(col.a), TextAlign.Right, true);
                ctx.Text(Arrows[log.dir[k]], new Vector2(x + 68, y - 1), 17f, col, TextAlign.Center, true);
                ctx.Text(ButtonsText(log.buttons[k]), new Vector2(x + 86, y), 15f, col, TextAlign.Left, true);
            }
        }

        static void Frames(IDrawContext ctx, TrainingTools t, Cache c)
        {
            var fd = t.frameData;
            const float w = 280, x = 1280 - 16 - w, y0 = 150;
            // Counts text rows: the data lines, or one for the hint when there is no data, plus
            // one for the measured advantage. Three lines and a measurement give n = 4 and a box
            // 130 high, with the measurement in the last row.
            int n = (fd?.lines.Length ?? 1) + (t.measuredAdvantage.HasValue ? 1 : 0);
            Box(ctx, new RectF(x, y0, w, 34 + n * 24));
            // Comes before the early return for missing frame data, so a measurement shows even
            // beside the hint.
            if (t.measuredAdvantage.HasValue)
            {
                int v = t.measuredAdvantage.Value;
                if (v != c.measuredShown)
                {
                    c.measuredShown = v;
                    // The sign is written separately from the absolute value so that a plus
                    // appears too: 3 gives "+3", -5 gives "-5" and 0 gives "0".
                    c.measured.Clear().Append("STRING END ").Append(v > 0 ? "+" : v < 0 ? "-" : "").Append(Math.Abs(v)).Append(" (measured)");
                }
                ctx.Text(c.measured, new Vector2(x + 12, y0 + 30 + (n - 1) * 24), 17f, Theme.Cyan, TextAlign.Left, true);
            }
            ctx.Text("FRAME DATA", new Vector2(x + 12, y0 + 6), 15f, Theme.TextDim, TextAlign.Left, true);
            if (fd == null) { ctx.Text("attack to see its frames", new Vector2(x + 12, y0 + 32), 16f, Color.White, TextAlign.Left, false); return; }
            for (int i = 0; i < fd.lines.Length; i++)
                ctx.Text(fd.lines[i], new Vector2(x + 12, y0 + 30 + i * 24), 17f, i == 0 ? Theme.Gold : Color.White, TextAlign.Left, true);
        }

        static float Damage(IDrawContext ctx, TrainingTools t, Cache c, float y0)
        {
            if (c.hits != t.stringHits || c.damage != t.stringDamage)
            {
                c.hits = t.stringHits; c.damage = t.stringDamage;
                c.counter.Clear();
                // With no hits the builder stays empty, and the length check further down then
                // leaves the line out.
                if (c.hits != 0) c.counter.Append(c.hits).Append(c.hits == 1 ? " HIT  ·  " : " HITS  ·  ").Append(c.damage).Append(" DAMAGE");
            }
            if (c.lastHits != t.lastHits || c.lastDamage != t.lastDamage)
            {
                c.lastHits = t.lastHits; c.lastDamage = t.lastDamage;
                c.lastCounter.Clear().Append("LAST STRING: ");
                if (c.lastHits == 0) c.lastCounter.Append('-');
                else c.lastCounter.Append(c.lastHits).Append(c.lastHits == 1 ? " HIT, " : " HITS, ").Append(c.lastDamage).Append(" DAMAGE");
            }
            const float w = 360, x = 640 - w * 0.5f;
            Box(ctx, new RectF(x, y0, w, 74));
            ctx.Text("DAMAGE & COMBO", new Vector2(x + 12, y0 + 6), 15f, Theme.TextDim, TextAlign.Left, true);
            if (c.counter.Length > 0) ctx.Text(c.counter, new Vector2(640, y0 + 24), 22f, Theme.Gold, TextAlign.Center, true);
            ctx.Text(c.lastCounter, new Vector2(640, y0 + 50), 15f, Color.White, TextAlign.Center, false);
            return y0 + 74;
        }

        static void Legend(IDrawContext ctx)
        {
            const float y = 690;
            float x = 480;
            ctx.Rect(new RectF(x - 12, y - 6, 330, 26), new Color(0, 0, 0, 0.45f));
            // Each Swatch returns where the next one starts, so the entries follow the measured
            // widths of their names. The dark strip behind them has a fixed width and must be
            // widened by hand for more or longer names.
            x = Swatch(ctx, x, y, TrainingBoxes.Hurt, "YOU");
            x = Swatch(ctx, x, y, TrainingBoxes.HurtRed, "DUMMY");
            x = Swatch(ctx, x, y, TrainingBoxes.Attack, "ATTACK");
            Swatch(ctx, x, y, TrainingBoxes.Skill, "SKILL");
        }

        static float Swatch(IDrawContext ctx, float x, float y, Color col, string name)
        {
            ctx.Rect(new RectF(x, y, 14, 14), col);
            ctx.Text(name, new Vector2(x + 20, y - 1), 14f, Color.White, TextAlign.Left, true);
            return x + 26 + ctx.MeasureText(name, 14f, true).X + 12;
        }

        /// <summary>
        /// Draws the trial panel with its top at y0 and returns its bottom edge. Requires t.tracker
        /// to be set, which Draw checks first.
        /// </summary>
        static float Trial(IDrawContext ctx, TrainingTools t, Cache c, float y0)
        {
            var tr = t.tracker;
            bool pad = Input.padInUse;
            var fighter = TrainingTools.Player?.fighterInfo?.fighter_name ?? "";
            // This is the stored result for the trial, which colours the heading and adds its
            // tick; tr.done further down concerns the current attempt and marks the steps.
            bool doneBefore = TrialProgress.IsDone(fighter, t.trialIndex);
            // The input device is part of the comparison because step texts differ between pad and
            // keyboard, and the stored result because the heading shows it with the count of
            // finished trials.
            if (!ReferenceEquals(c.trial, tr.trial) || c.trialPad != pad || c.trialIndex != t.trialIndex || c.trialCount != t.trials.Count || c.trialDone != doneBefore)
            {
                c.trial = tr.trial; c.trialPad = pad; c.trialIndex = t.trialIndex; c.trialCount = t.trials.Count; c.trialDone = doneBefore;
                c.steps = new string[tr.trial.steps.Length];
                for (int i = 0; i < c.steps.Length; i++) c.steps[i] = ComboTrial.StepText(tr.trial.steps[i], pad);
                c.trialHead = "COMBO TRIAL " + Num(t.trialIndex + 1) + " / " + Num(t.trials.Count)
                              + "   (" + Num(TrialProgress.CountDone(fighter, t.trials.Count)) + " DONE)" + (doneBefore ? "   ✓" : "");
                c.trialNote = tr.trial.note;
                c.otherTrials = Bindings.KeyHint(InputAction.TrainingPrevTrial) + " / " + Bindings.KeyHint(InputAction.TrainingNextTrial) + " other trials";
            }
            int steps = c.steps.Length;
            const float w = 520, x = 640 - w * 0.5f, rowH = 28;
            // Has to add up the same rows as the drawing below, including the 22 for an optional
            // note. Five steps with a note give 40 + 140 + 22 + 26 = 228.
            float h = 40 + steps * rowH + (c.trialNote != null ? 22 : 0) + 26;
            Box(ctx, new RectF(x, y0, w, h));
            ctx.Text(c.trialHead, new Vector2(x + 16, y0 + 8), 17f, doneBefore ? Theme.Green : Theme.Gold, TextAlign.Left, true);
            for (int i = 0; i < steps; i++)
            {
                float y = y0 + 38 + i * rowH;
                // progress is the index of the step now awaited. With progress 2 of 4 steps, rows
                // 0 and 1 get ticks, row 2 the pointer and row 3 its number, "4"; once done, every
                // row is ticked.
                bool ok = tr.done || i < tr.progress, next = !tr.done && i == tr.progress;
                var col = ok ? Theme.Green : next ? Color.White : new Color(0.75f, 0.8f, 0.95f, 0.75f);
                if (next) UIDraw.RoundRect(ctx, new RectF(x + 8, y - 3, w - 16, rowH - 2), 6f, new Color(1f, 1f, 1f, 0.08f));
                ctx.Text(ok ? "✓" : next ? "▶" : Num(i + 1), new Vector2(x + 28, y), 18f, col, TextAlign.Center, true);
                ctx.Text(c.steps[i], new Vector2(x + 50, y), 18f, col, TextAlign.Left, true);
            }
            float yb = y0 + 38 + steps * rowH;
            if (c.trialNote != null) { ctx.Text(c.trialNote, new Vector2(x + 50, yb), 15f, Theme.TextDim, TextAlign.Left, false); yb += 22; }
            ctx.Text(c.otherTrials, new Vector2(x + w - 16, yb + 2), 14f, Theme.TextDim, TextAlign.Right, false);
            return y0 + h;
        }
    }

    /// <summary>Hurt boxes, attack boxes and skill colliders over the fighters, each kind in its own colour.</summary>
    public sealed class TrainingBoxes : Renderer
    {
        public TrainingBoxes() { sortingOrder = 30000; }

        public TrainingTools tools;
        /// <summary>
        /// HurtRed is named after the red side's hit box layer, not its colour, which is a light
        /// blue. The legend reads these same fields, so a change here reaches both.
        /// </summary>
        internal static readonly Color Hurt = new Color(0.2f, 1f, 0.45f), HurtRed = new Color(0.3f, 0.85f, 1f), Attack = new Color(1f, 0.2f, 0.25f), Skill = new Color(1f, 0.35f, 1f);
        /// <summary>
        /// Scratch corners shared by all Quad calls to avoid an array per box; each call overwrites
        /// them, so nothing may keep a reference to them.
        /// </summary>
        static readonly Vector2[] _quad = new Vector2[4];

        /// <summary>
        /// Works in two passes: hurt boxes and skills are found among all physics colliders by
        /// their layer, then attack boxes are taken from the fighters, as their size can depend on
        /// the animation.
        /// </summary>
        public override void Draw(IDrawContext ctx)
        {
            if (tools == null || tools.IsDestroyed || !tools.showBoxes) return;
            // Scales line widths with the camera so that outlines look equally thick at any zoom.
            // A half height of 5 over a virtual height of 720 would give about 0.014 units.
            float px = Camera2D.halfHeight * 2f / Camera2D.VirtualHeight;   // one screen pixel in world units
            int hurtBlue = LayerMask.HIT_BOX_BLUE, hurtRed = LayerMask.HIT_BOX_RED, skill = LayerMask.SKILL;
            for (int i = 0; i < Physics2D.ColliderCount; i++)
            {
                var c = Physics2D.ColliderAt(i);
                if (!c.isActiveAndEnabled) continue;
                int layer = c.layer;
                Color col;
                if (layer == hurtBlue) col = Hurt;
                else if (layer == hurtRed) col = HurtRed;
                else if (layer == skill) col = Skill;
                else continue;
                c.GetWorldBox(out var center, out var half, out float angle);
                Quad(ctx, center, half, angle, col, px);
            }
            // Colliders can be shown without a running match, but the fighter list is reached
            // through the manager, so the second pass needs it alive.
            if (!IngameManager.IsAlive) return;
            var fighters = IngameManager.I.fighterList;
            for (int i = 0; i < fighters.Count; i++)
            {
                var box = fighters[i]._atkBox;
                // The animator switches child nodes on only during their clip windows, so this
                // check limits a box driven that way to its active frames.
                if (box == null || !box.isActiveAndEnabled || box.boxCollider == null) continue;
                // Asks the animator for the size given by the window now open for this node. With
                // no animator, no open window or fewer than two numbers, the collider's own size
                // is used.
                var sz = fighters[i]._animator?.ActiveWindowSize(box.node.name);
                var size = sz != null && sz.Length >= 2 ? new Vector2(sz[0], sz[1]) : box.boxCollider.size;
                var s = box.node.lossyScale;
                // A mirrored node has a negative scale, hence the absolute values: size 2 by 1 at
                // scale (-1.5, 1.5) gives half extents of 1.5 and 0.75.
                var half = new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)) * 0.5f;
                var p = box.node.position;
                Quad(ctx, new Vector2(p.X, p.Y), half, box.node.rotation, Attack, px);
            }
        }

        static void Quad(IDrawContext ctx, Vector2 c, Vector2 half, float angleDeg, Color col, float px)
        {
            float a = angleDeg * MathF.PI / 180f, cs = MathF.Cos(a), sn = MathF.Sin(a);
            // The box's own half axes, turned by the angle; adding and subtracting them gives the
            // corners in order around the edge. Half extents (2, 1) at 90 degrees give ax = (0, 2)
            // and ay = (-1, 0), so the first corner lies at (1, -2) from the centre.
            var ax = new Vector2(cs, sn) * half.X; var ay = new Vector2(-sn, cs) * half.Y;
            _quad[0] = c - ax - ay; _quad[1] = c + ax - ay; _quad[2] = c + ax + ay; _quad[3] = c - ax + ay;
            ctx.Polygon(_quad, col.WithAlpha(0.22f));
            // The modulo joins the last corner back to the first, closing the outline.
            for (int k = 0; k < 4; k++) ctx.Line(_quad[k], _quad[(k + 1) % 4], 2.5f * px, col.WithAlpha(0.95f));
        }
    }
}
