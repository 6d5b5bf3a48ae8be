/*
 * Builds the fight HUD in code and runs its timed sequences. Build creates the input panel, the
 * top group with both hubs and the pause button, and the banners, all starting hidden or off their
 * resting place. The match director then runs DoShowReady and DoShowFight in that order as
 * coroutines, and calls ShowResult once the battle is decided. Update handles pausing and keeps
 * the HUD text in step with the settings. Banners are drawn by static methods that receive their
 * alpha on each draw, so fading an image or its group fades the whole picture.
 */
using System;
using System.Collections;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.UI;

namespace AuraDuel.Match
{
    /// <summary>
    /// The fight HUD: both hubs, the input panel, the top group that slides in, the ready and fight
    /// banners, the end banner and the pause button; plays the opening and ending sequences.
    /// </summary>
    public class IngameUI : SingletonMono<IngameUI>
    {
        /// <summary>
        /// Made here because a field initializer cannot refer to the instance method ShowEnd; the
        /// one Sequence then serves each result.
        /// </summary>
        public IngameUI() { _showEnd = new Sequence(ShowEnd); }

        protected override void Awake() { singleton = this; }

        public IngameHub BLUE_HUB, RED_HUB;
        public InputUIHandle INPUT_HANDLE;
        public RectTransform TOP_GROUP;
        public Image IMG_READY, IMG_FIGHT;
        public Node IMG_LOSE, IMG_WIN;
        public CanvasGroup END_FIGHT;
        public Button BTN_PAUSE;

        /// <summary>Where the top group rests once the match has opened, and where it waits above the screen.</summary>
        public const float TOP_SHOWN_Y = -50f, TOP_HIDDEN_Y = -260f;
        const float EndBannerY = -135f;

        /// <summary>
        /// Takes about 1.5 s (0.3 + 0.7 + 0.5). READY appears while the top group still has 0.1 s
        /// of its 0.4 s slide left, holds at full alpha for about 0.3 s, and is switched off only
        /// after its 0.3 s fade-out has had 0.5 s to finish.
        /// </summary>
        public IEnumerator DoShowReady()
        {
            Tweens.AnchorPos(TOP_GROUP, new Vector2(TOP_GROUP.anchoredPosition.X, TOP_SHOWN_Y), 0.4f).SetEase(Ease.OutBack);
            yield return Wait.Seconds(0.3f);
            IMG_READY.node.SetActive(true);
            IMG_READY.node.localScale = new Vector3(1.6f, 1.6f, 1f);
            Tweens.Scale(IMG_READY.node, 1f, 0.35f).SetEase(Ease.OutBack);
            Tweens.Fade(IMG_READY, 1f, 0.4f);
            yield return Wait.Seconds(0.7f);
            Tweens.Fade(IMG_READY, 0f, 0.3f);
            yield return Wait.Seconds(0.5f);
            // The input panel appears here, before the FIGHT banner; the director gives the
            // fighters control only after DoShowFight has ended as well.
            INPUT_HANDLE?.ShowInput(true);
            IMG_READY.node.SetActive(false);
            yield return null;
        }

        /// <summary>
        /// The director waits for this before starting the fight, so its 1.9 s (1.5 + 0.4) delay
        /// the first move. The fade-in uses 0.4 s of the first wait, leaving FIGHT fully visible
        /// for about 1.1 s.
        /// </summary>
        public IEnumerator DoShowFight()
        {
            IMG_FIGHT.node.SetActive(true);
            IMG_FIGHT.node.localScale = new Vector3(2.2f, 2.2f, 1f);
            Tweens.Scale(IMG_FIGHT.node, 1f, 0.3f).SetEase(Ease.OutBack);
            Tweens.Fade(IMG_FIGHT, 1f, 0.4f);
            yield return Wait.Seconds(1.5f);
            Tweens.Fade(IMG_FIGHT, 0f, 0.3f);
            yield return Wait.Seconds(0.4f);
            IMG_FIGHT.node.SetActive(false);
            yield return null;
        }

        /// <summary>The win or lose banner after the knock-out.</summary>
        public void ShowResult(bool win)
        {
            // Stored before the sequence starts, because ShowEnd receives only the Sequence and
            // reads the outcome from this field in its first step.
            _win = win;
            _showEnd.Start(this);
        }

        readonly Sequence _showEnd;
        bool _win;

        object ShowEnd(Sequence s)
        {
            // The switch tests the old step value while the increment already points to the next
            // one, so each return resumes at the following case: 0, 1, 2, then default.
            switch (s.step++)
            {
                case 0:
                    IMG_WIN.SetActive(_win);
                    IMG_LOSE.SetActive(!_win);
                    END_FIGHT.node.SetActive(true);
                    INPUT_HANDLE?.ShowInput(false);
                    return null;
                case 1:
                    END_FIGHT.node.localScale = new Vector3(1.4f, 1.4f, 1f);
                    Tweens.Scale(END_FIGHT.node, 1f, 0.4f).SetEase(Ease.OutBack);
                    Tweens.Fade(END_FIGHT, 1f, 0.4f);
                    return Wait.Seconds(1.5f);
                // After this fade the group stays active at zero alpha; DoShowControl is what
                // deactivates it.
                case 2:
                    Tweens.Fade(END_FIGHT, 0f, 0.3f);
                    return Wait.Seconds(0.3f);
                default:
                    return Sequence.Done;
            }
        }

        public IEnumerator DoShowControl()
        {
            END_FIGHT.node.SetActive(false);
            INPUT_HANDLE?.ShowInput(true);
            yield return Wait.Seconds(0.4f);
        }

        /// <summary>The pause button: opens the pause dialog while the result is still open.</summary>
        public void OnPauseGame()
        {
            // Without a live director the result counts as open, so the dialog can still be shown.
            if (IngameManager.IsAlive && IngameManager.I.IsEndFight) return;
            if (!DialogManager.IsAlive) return;
            DialogManager.Show(DialogIndex.PauseDialog);
        }

        protected internal override void Update()
        {
            // Pausing needs a live dialog manager with no dialog open. The frame test keeps the
            // key press that closed the pause dialog from opening it again in the same frame.
            bool free = DialogManager.IsAlive && DialogManager.I.currentDialog == null && PauseDialog.resumedFrame != Time.frameCount;
            // the pause key pauses too, unless a dialog already owns it
            if (Bindings.Down(InputAction.Pause) && !UISystem.backConsumed && free) OnPauseGame();
            // a pad plugged in or pulled out mid-fight stops the fight until the player is ready
            else if (Input.padConnectionChanged && free && !(IngameManager.IsAlive && IngameManager.I.IsEndFight))
            {
                // The result check is repeated in this branch because OnPauseGame would return
                // early after the end, leaving a reason set for a dialog that did not open.
                PauseDialog.reason = Input.padConnected ? "Controller connected" : "Controller disconnected";
                OnPauseGame();
            }
            // Comparing versions applies a setting changed in mid-fight on the next Update,
            // without walking the labels each frame.
            if (_hudTextVersion != Settings.version) ScaleHudText();
        }

        // the larger-HUD-text setting: every label of the top group, from the size it was built with
        int _hudTextVersion = -1;
        System.Collections.Generic.List<(Label label, float size)> _hudLabels;

        void ScaleHudText()
        {
            _hudTextVersion = Settings.version;
            if (TOP_GROUP == null) return;
            // Sizes are collected once, before the first scaling, so scales do not compound: a
            // label built at 30 goes to 36 at 1.2 and then to 45 at 1.5, not 54. Labels added to
            // the top group after this point are not scaled.
            if (_hudLabels == null)
            {
                _hudLabels = new System.Collections.Generic.List<(Label, float)>();
                Collect(TOP_GROUP.node, _hudLabels);
            }
            float k = Settings.hudTextScale;
            foreach (var (l, size) in _hudLabels) l.fontSize = size * k;
        }

        static void Collect(Node n, System.Collections.Generic.List<(Label, float)> into)
        {
            var l = n.GetComponent<Label>();
            if (l != null) into.Add((l, l.fontSize));
            for (int i = 0; i < n.childCount; i++) Collect(n.GetChild(i), into);
        }

        // ------------------------------------------------------------------ building
        public static IngameUI Build(Node parent = null)
        {
            var canvas = Canvas.Create("INGAME_UI", 30, parent);
            var root = canvas.node;
            var ui = root.AddComponent<IngameUI>();

            // input panel first, so the HUD draws over it
            ui.INPUT_HANDLE = InputUIHandle.Create(root);

            var top = UIKit.Box("TOP_GROUP", root, 0.5f, 0f, 0, TOP_HIDDEN_Y, Camera2D.VirtualWidth, 190);
            ui.TOP_GROUP = top.GetComponent<RectTransform>();

            // centre piece between the hubs: the pause button on a small emblem (first: it touches neither
            // hub, so it goes out with the shapes before the first hub's text)
            var emblem = UIKit.Box("EMBLEM", top, 0.5f, 1f, 0, -18, 120, 96);
            var ei = UIKit.Image(emblem, Color.Clear); ei.drawRect = false; ei.customDraw = DrawEmblem; ei.still = true;
            ui.BTN_PAUSE = UIKit.IconButton(emblem, "BTN_PAUSE", ui.OnPauseGame, 0.5f, 0.5f, 0, 4, 62, DrawPauseGlyph, Theme.ButtonStyle.Secondary);
            ui.BTN_PAUSE.focusable = false;   // the pause key pauses; Space and the pad's A are fight buttons
            ui.BTN_PAUSE.targetGraphic.still = true;
            ui.BTN_PAUSE.node.Find("ICON").GetComponent<Image>().still = true;
            ui.BLUE_HUB = IngameHub.Build(top, "BLUE_HUB", false, Theme.Cyan);
            ui.RED_HUB = IngameHub.Build(top, "RED_HUB", true, Theme.Magenta);

            ui.IMG_READY = Banner(root, "IMG_READY", "READY", Color.Hex("#FFE45C"), Color.Hex("#FF7A1A"), 120, false);
            ui.IMG_FIGHT = Banner(root, "IMG_FIGHT", "FIGHT!", Color.Hex("#FFFFFF"), Color.Hex("#FF2E4D"), 150, true);

            var end = UIKit.Fill("END_FIGHT", root);
            ui.END_FIGHT = end.AddComponent<CanvasGroup>();
            ui.END_FIGHT.alpha = 0f;
            // the end banners sit high: the camera closes in on the defeated fighter below them
            var win = Banner(end, "IMG_WIN", "YOU WIN", Color.Hex("#FFE45C"), Color.Hex("#FF9F1A"), 130, true, EndBannerY);
            // Banner returns a transparent image on an inactive node. Here the END_FIGHT group
            // does the fading, so both words are made opaque and active, and ShowEnd later picks
            // which one shows.
            win.alpha = 1f; win.node.SetActive(true);
            var lose = Banner(end, "IMG_LOSE", "YOU LOSE", Color.Hex("#C9D4FF"), Color.Hex("#5A2BFF"), 130, false, EndBannerY);
            lose.alpha = 1f; lose.node.SetActive(true);
            ui.IMG_WIN = win.node; ui.IMG_LOSE = lose.node;
            end.SetActive(false);
            return ui;
        }

        /// <summary>A full-width banner: speed band, glow and a big outlined word. Its image's alpha fades it.</summary>
        static Image Banner(Node parent, string name, string word, Color face, Color glow, float size, bool burst, float y = -40)
        {
            var n = UIKit.Box(name, parent, 0.5f, 0.5f, 0, y, Camera2D.VirtualWidth, 260);
            var img = UIKit.Image(n, Color.White.WithAlpha(0f)); img.drawRect = false; img.raycastTarget = false;
            // The lambda reads the image's alpha at draw time, so a Tweens.Fade on the image
            // reaches the band, glow and text together.
            img.customDraw = (ctx, s, a) => DrawBanner(ctx, s, a * img.color.a, word, face, glow, size, burst);
            n.SetActive(false);
            return img;
        }

        /// <summary>
        /// Scratch corners shared by the Quad calls to avoid an allocation per shape; each call
        /// overwrites the previous points.
        /// </summary>
        static readonly Vector2[] _quad = new Vector2[4];

        static void DrawBanner(IDrawContext ctx, Vector2 s, float a, string word, Color face, Color glow, float size, bool burst)
        {
            if (a <= 0.002f) return;
            var c = s * 0.5f;
            // slanted band across the screen
            float bh = size * 0.95f, skew = 60;
            var dark = new Color(0.02f, 0.02f, 0.08f, 0.72f * a);
            Quad(ctx, -40, c.Y - bh * 0.5f, s.X + 40, c.Y + bh * 0.5f, skew, dark);
            Quad(ctx, -40, c.Y - bh * 0.5f - 6, s.X + 40, c.Y - bh * 0.5f, skew, glow.WithAlpha(0.9f * a));
            Quad(ctx, -40, c.Y + bh * 0.5f, s.X + 40, c.Y + bh * 0.5f + 6, skew, glow.WithAlpha(0.9f * a));
            // Additive blending is only for the glow and burst; the switch back to Alpha below
            // must come before the text, whose dark ink would not show additively.
            ctx.Blend = BlendMode.Additive;
            ctx.Glow(c, size * 2.6f, glow.WithAlpha(0.45f * a));
            if (burst) Glyphs.Burst(ctx, c, size * 2.2f, 18, glow.WithAlpha(0.22f * a));
            ctx.Blend = BlendMode.Alpha;
            var p = new Vector2(c.X, c.Y - size * 0.55f);
            // Outline unit: 5% of the text size but at least 3, so size 120 gives 6. The dark ring
            // then lies 9.6 out and the coloured ring 4.8 out.
            float o = MathF.Max(3f, size * 0.05f);
            var ink = new Color(0.05f, 0.02f, 0.1f, a);
            ctx.Text(word, p + new Vector2(o * 1.6f, o * 2.2f), size, new Color(0, 0, 0, 0.6f * a), TextAlign.Center, true);
            var edge = glow.WithAlpha(a);
            // The outline is made of offset copies painted back to front: shadow, eight dark
            // copies at 45° steps, four coloured ones on the diagonals, then the face. Changing
            // the order would cover the inner layers.
            for (int i = 0; i < 8; i++)
            {
                float ang = i * MathF.PI * 0.25f;
                ctx.Text(word, p + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * o * 1.6f, size, ink, TextAlign.Center, true);
            }
            for (int i = 0; i < 4; i++)
            {
                float ang = i * MathF.PI * 0.5f + MathF.PI * 0.25f;
                ctx.Text(word, p + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * o * 0.8f, size, edge, TextAlign.Center, true);
            }
            ctx.Text(word, p, size, face.WithAlpha(a), TextAlign.Center, true);
        }

        /// <summary>
        /// Only the y0 edge is moved by skew, which gives the slant: with x0 = -40 and skew 60 the
        /// upper left corner is at 20 and the lower left stays at -40. The corners go round the
        /// outline in order, so the polygon does not cross itself.
        /// </summary>
        static void Quad(IDrawContext ctx, float x0, float y0, float x1, float y1, float skew, Color col)
        {
            _quad[0] = new Vector2(x0 + skew, y0); _quad[1] = new Vector2(x1 + skew, y0);
            _quad[2] = new Vector2(x1, y1); _quad[3] = new Vector2(x0, y1);
            ctx.Polygon(_quad, col);
        }

        static void DrawEmblem(IDrawContext ctx, Vector2 s, float a)
        {
            // The shift of 4 matches the offset given to the pause button in Build, keeping the
            // disc and ring around it.
            var c = s * 0.5f + new Vector2(0, 4);
            ctx.Circle(c, 40, new Color(0.02f, 0.03f, 0.1f, 0.8f * a));
            ctx.Ring(c, 40, 3f, Theme.Gold.WithAlpha(0.9f * a));
        }

        static void DrawPauseGlyph(IDrawContext ctx, Vector2 s, float a)
        {
            var col = Color.White.WithAlpha(a);
            float w = s.X * 0.14f, h = s.Y * 0.42f;
            // The offsets of 1.6 and 0.6 bar widths make the pair symmetric: in a 100 by 100 area
            // the bars are 14 wide and span 27.6 to 41.6 and 58.4 to 72.4.
            ctx.Rect(new RectF(s.X * 0.5f - w * 1.6f, (s.Y - h) * 0.5f, w, h), col);
            ctx.Rect(new RectF(s.X * 0.5f + w * 0.6f, (s.Y - h) * 0.5f, w, h), col);
        }
    }
}
