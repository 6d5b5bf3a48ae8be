/*
 * Keeps the screen covered while scenes and menu views change underneath. Cover builds the shared
 * canvas and paints the backdrop and spinner; LoadMenu, LoadUI and LoadFight each put their own
 * artwork on such a canvas and fade its CanvasGroup. The hidden work, a scene load or a view
 * switch, hangs on the completion of the fade-in, so it starts at full opacity. LoadFight leads
 * into the empty scene, where EmptySceneHandle reads GameManager's loadDirection, clears the
 * views, frees memory and loads the battle or the menu. The direction must therefore be set before
 * StartLoadFight is called.
 */
using System;
using System.Collections;
using System.Numerics;
using AuraDuel.Audio;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Platform;
using System.Runtime.CompilerServices;

namespace AuraDuel.UI
{
    /// <summary>Marker of the global interface effects node.</summary>
    public sealed class GlobalUIFX : Behaviour { }

    /// <summary>Shared build of a full-screen cover: canvas, canvas group and a focus scope that
    /// swallows input while the cover is up.</summary>
    static class Cover
    {
        /// <summary>
        /// Hands the CanvasGroup back because the caller stores it and fades it. The caller adds
        /// its artwork to the returned node afterwards and decides the starting alpha and active
        /// state itself.
        /// </summary>
        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build(string name, Node parent, int order, out CanvasGroup group)
        {
            var c = Canvas.Create(name, order, parent);
            group = c.node.AddComponent<CanvasGroup>();
            c.node.AddComponent<FocusScope>();
            var block = UIKit.Fill("BLOCK", c.node);
            // A full-size clear image with its painting switched off: it is there for input, not
            // for the picture.
            UIKit.Image(block, Color.Clear, 0, true).drawRect = false;
            return c.node;
        }

        /// <summary>A spinning aura ring (loading indicator).</summary>
        public static void Spinner(IDrawContext ctx, Vector2 c, float r, float alpha, Color col)
        {
            // The angle comes from the clock and not from stored state, so the ring needs no
            // Update and several covers can draw it.
            float t = Time.realtimeSinceStartup;
            for (int i = 0; i < 12; i++)
            {
                // Twelve dots sit 30 degrees apart (PI / 6) and turn at 5 radians a second, about
                // 1.26 seconds a round.
                float a = t * 5f + i * MathF.PI / 6;
                // k climbs from 1/12 to 1, so the dots grow in size and opacity toward the leading
                // one. With r = 44 the dot radius goes from about 3.1 to 5.72.
                float k = (i + 1) / 12f;
                var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                ctx.Circle(p, r * 0.13f * (0.5f + k * 0.5f), col.WithAlpha(col.a * alpha * k));
            }
        }

        /// <summary>
        /// The factor a scales the alpha of the gradient, the glow and the streaks, so the backdrop
        /// fades together with its cover. The blend mode is put back to Alpha at the end, because
        /// callers go on drawing on the same context.
        /// </summary>
        public static void Backdrop(IDrawContext ctx, Vector2 s, float a, Color top, Color bottom, Color glow)
        {
            ctx.GradientRect(new RectF(0, 0, s.X, s.Y), top.WithAlpha(a), bottom.WithAlpha(a));
            ctx.Blend = BlendMode.Additive;
            ctx.Glow(new Vector2(s.X * 0.5f, s.Y * 0.52f), s.Y * 0.75f, glow.WithAlpha(0.35f * a));
            float t = Time.realtimeSinceStartup;
            for (int i = 0; i < 14; i++)
            {
                // Each streak has its own start offset and speed, from 60 to 177 pixels a second,
                // and wraps over the height plus 200. That keeps y between -100 and s.Y + 100; for
                // a height of 720 it runs from -100 to 820.
                float y = ((i * 97.3f + t * (60 + i * 9)) % (s.Y + 200)) - 100;
                // The step wraps at the width, which scatters the streaks: at 1280 wide, streak 6
                // sits at 1270.2 and streak 7 at 201.9.
                float x = (i * 211.7f) % s.X;
                ctx.Line(new Vector2(x, y), new Vector2(x - 40, y + 160), 2f, glow.WithAlpha(0.12f * a));
            }
            ctx.Blend = BlendMode.Alpha;
        }
    }

    /// <summary>Boot loading screen: covers the start-up and the first load of the main menu,
    /// with a progress bar that follows the background load.</summary>
    public class LoadMenu : Behaviour
    {
        public CanvasGroup canv_;
        Image _bar;
        Label _percent;
        float _shown;     // smoothed progress
        /// <summary>
        /// Null until the fade-in has ended and LoadScene begins; Update reads it to choose the
        /// bar's target.
        /// </summary>
        SceneLoad _load;
        static int _tip;
        static readonly string[] Tips =
        {
            "TIP: Charge ki, then fire your ultimate when the bar glows.",
            "TIP: Dash while charging to teleport behind your rival.",
            "TIP: Two beams that meet start a struggle: tap fast!",
        };

        protected override void Awake() { canv_ = node.GetComponent<CanvasGroup>(); }

        /// <summary>
        /// Fades the cover in over 0.3 seconds and only then starts loading the given scene. A fade
        /// still running on the group is killed first, so an unfinished HideBackground cannot work
        /// against this one.
        /// </summary>
        public void ShowBackground(int _insceneIndex)
        {
            node.SetActive(true);
            Tweens.Kill(canv_);
            // An earlier load is dropped here because it would count as done, and Update would run
            // the bar to 100 before the new load exists.
            _shown = 0; _load = null;
            Tweens.Fade(canv_, 1f, 0.3f).OnComplete(() => StartCoroutine(LoadScene(_insceneIndex)));
        }

        public void HideBackground()
        {
            Tweens.Kill(canv_);
            Tweens.Fade(canv_, 0f, 0.3f).OnComplete(() =>
            {
                node.SetActive(false);
                if (ViewManager.IsAlive && ViewManager.I.currentView != null && ViewManager.I.currentView.viewID == ViewIndex.MainView)
                    Bootstrap.NotifyMainMenuReady();
            });
        }

        /// <summary>
        /// Starts the background load and keeps it in _load for Update to follow. The routine ends
        /// without hiding the cover; that takes a separate call to HideBackground.
        /// </summary>
        public IEnumerator LoadScene(int _index)
        {
            _load = SceneManager.LoadSceneAsync(_index);
            while (_load.progress < 1f) yield return null;
            // The pause lets the smoothed bar catch up: at 60 frames a second the gap shrinks by
            // about 13 % a frame, so next to nothing is left after one second.
            yield return Wait.Seconds(1f);
        }

        /// <summary>Progress shown on the bar (0..1).</summary>
        public float shownProgress => _shown;

        protected internal override void Update()
        {
            // Before a load exists the target rests at 5 %. During the load it is the progress
            // plus 0.1, so 0.5 aims at 60 %, and progress of 0.9 or more is capped at 1 on the
            // next line.
            float target = _load == null ? 0.05f : (_load.isDone ? 1f : 0.1f + _load.progress);
            // Closes a share of the remaining gap each frame, 8 times the frame time. The share is
            // capped at 1, so a frame of 0.125 seconds or longer lands on the target instead of
            // overshooting it.
            _shown += (MathF.Min(1f, target) - _shown) * MathF.Min(1f, Time.unscaledDeltaTime * 8f);
            // Build assigns the bar and the label after adding the component, so Update has to
            // tolerate their absence.
            if (_bar != null) _bar.fillAmount = _shown;
            _percent?.SetNumber((int)MathF.Round(_shown * 100));
        }

        /// <summary>
        /// Leaves the cover active and opaque, unlike LoadUI and LoadFight, which start hidden. Its
        /// canvas order of 600 is the highest of the three; LoadFight has 500 and LoadUI 400.
        /// </summary>
        [MethodImpl(StartupOnly.QuickJit)]
        public static LoadMenu Build(Node parent)
        {
            var n = Cover.Build("LoadMenu", parent, 600, out var group);
            var bg = UIKit.Fill("BG", n);
            var bgi = UIKit.Image(bg, Color.White); bgi.drawRect = false;
            bgi.customDraw = (c, s, a) =>
            {
                Cover.Backdrop(c, s, a, Color.Hex("#070A22"), Color.Hex("#25093A"), Theme.Orange);
                Cover.Spinner(c, new Vector2(s.X * 0.5f, s.Y * 0.50f), 44, a, Theme.Gold);
                c.Blend = BlendMode.Additive;
                c.Glow(new Vector2(s.X * 0.5f, s.Y * 0.50f), 120, Theme.Orange.WithAlpha(0.5f * a));
                c.Blend = BlendMode.Alpha;
            };
            var logo = UIKit.Title(n, "AURA DUEL", 96, 120, Theme.Orange, 900);
            var sub = UIKit.Text(n, "SUB", "AWAKEN YOUR POWER", 24, Theme.Gold, true, TextAlign.Center, 0.5f, 0, 0, 240, 600, 30);
            var track = UIKit.Box("TRACK", n, 0.5f, 0, 0, 500, 620, 20);
            var ti = UIKit.Image(track, new Color(0, 0, 0, 0.5f), 10);
            ti.borderColor = new Color(1, 1, 1, 0.25f); ti.borderWidth = 1.5f;
            var barN = UIKit.Fill("BAR", track, 3);
            var lm = n.AddComponent<LoadMenu>();
            lm._bar = UIKit.Gradient(barN, Theme.Gold, Theme.Orange, 7);
            lm._bar.fillMethod = FillMethod.Horizontal; lm._bar.fillAmount = 0;
            lm._bar.glowColor = Theme.Orange.WithAlpha(0.6f); lm._bar.glowSize = 10;
            var row = UIKit.Box("PCT_ROW", n, 0.5f, 0, 0, 530, 620, 34);
            UIKit.Text(row, "LOADING", "LOADING", 22, Color.White, true, TextAlign.Left, 0, 0.5f, 0, 0, 300, 30);
            lm._percent = UIKit.Text(row, "PCT", "0", 22, Theme.Gold, true, TextAlign.Right, 1, 0.5f, -26, 0, 100, 30);
            // The sign is a label of its own, so _percent holds just the number that SetNumber
            // writes.
            UIKit.Text(row, "PCT_SIGN", "%", 22, Theme.Gold, true, TextAlign.Right, 1, 0.5f, 0, 0, 30, 30);
            // The static counter steps after use, so each LoadMenu built shows the next tip: 0, 1,
            // 2, then 0 again.
            var tip = UIKit.Text(n, "TIP", Tips[_tip++ % Tips.Length], 20, Theme.TextDim, false, TextAlign.Center, 0.5f, 1, 0, -40, 1000, 30);
            lm.canv_ = group;
            // up from the first frame, so start-up never shows an empty screen
            group.alpha = 1;
            return lm;
        }
    }

    /// <summary>View curtain: covers a change of menu view.</summary>
    public class LoadUI : Behaviour
    {
        public CanvasGroup _canvas;

        protected override void Awake() { _canvas = node.GetComponent<CanvasGroup>(); }

        /// <summary>
        /// Runs the callback once the curtain is opaque, so a view switch passed here happens out
        /// of sight. The curtain then stays up until EndLoadView or FastEndLoad is called.
        /// </summary>
        public void StartoadView(Action _callback = null)
        {
            node.SetActive(true);
            Tweens.Kill(_canvas);
            Tweens.Fade(_canvas, 1f, 0.2f).OnComplete(_callback);
        }

        public void EndLoadView(Action _callback = null)
        {
            Tweens.Kill(_canvas);
            // The callback may be null. It runs after the fade but before the node is deactivated.
            Tweens.Fade(_canvas, 0f, 0.3f).OnComplete(() => { _callback?.Invoke(); node.SetActive(false); });
        }

        /// <summary>
        /// A quicker way out, 0.1 seconds instead of 0.3, with no callback.
        /// </summary>
        public void FastEndLoad()
        {
            Tweens.Kill(_canvas);
            Tweens.Fade(_canvas, 0f, 0.1f).OnComplete(() => node.SetActive(false));
        }

        /// <summary>
        /// The curtain starts transparent and inactive, so StartoadView has to activate the node
        /// before its fade can be seen.
        /// </summary>
        [MethodImpl(StartupOnly.QuickJit)]
        public static LoadUI Build(Node parent)
        {
            var n = Cover.Build("LoadUI", parent, 400, out var group);
            var bg = UIKit.Fill("BG", n);
            var bgi = UIKit.Image(bg, Color.White); bgi.drawRect = false;
            bgi.customDraw = (c, s, a) =>
            {
                Cover.Backdrop(c, s, a, Color.Hex("#080B24"), Color.Hex("#1C0B33"), Theme.Cyan);
                Cover.Spinner(c, new Vector2(s.X - 70, s.Y - 60), 22, a, Theme.Cyan);
            };
            var l = n.AddComponent<LoadUI>();
            l._canvas = group;
            group.alpha = 0;
            n.SetActive(false);
            return l;
        }
    }

    /// <summary>Fight curtain: covers every scene change between menu and fight.</summary>
    public class LoadFight : Behaviour
    {
        public CanvasGroup _canv;
        Label _p1, _p2, _vs, _caption;

        protected override void Awake() { _canv = node.GetComponent<CanvasGroup>(); }

        /// <summary>
        /// The names are written before the fade starts, so the text is right from the first
        /// visible frame. The empty scene is loaded only behind the opaque curtain, and its
        /// EmptySceneHandle carries on from there.
        /// </summary>
        public void StartLoadFight()
        {
            node.SetActive(true);
            WriteNames();
            Tweens.Kill(_canv);
            Tweens.Fade(_canv, 1f, 0.3f).OnComplete(() => SceneManager.LoadScene(SceneIndex.EmptyScene));
        }

        /// <summary>
        /// The node is deactivated only after the fade, since an inactive curtain would vanish at
        /// once.
        /// </summary>
        public void EndLoadFight()
        {
            Tweens.Kill(_canv);
            Tweens.Fade(_canv, 0f, 0.3f).OnComplete(() => node.SetActive(false));
        }

        void WriteNames()
        {
            if (_p1 == null) return;
            // True for a new fight and for a reload alike. Without a GameManager it is false, so
            // the caption announces the menu and the fighter ids below are not read.
            bool toFight = GameManager.IsAlive && GameManager.I.loadDirection != LOAD_DIRECTION.FIGHT_TO_MENU;
            _vs.node.SetActive(toFight);
            _p1.node.SetActive(toFight);
            _p2.node.SetActive(toFight);
            _caption.text = toFight ? "GET READY" : "RETURNING TO MENU";
            if (!toFight) return;
            _p1.text = WarriorNames.Of(GameManager.I.p1_id);
            _p2.text = WarriorNames.Of(GameManager.I.p2_id);
        }

        [MethodImpl(StartupOnly.QuickJit)]
        public static LoadFight Build(Node parent)
        {
            var n = Cover.Build("LoadFight", parent, 500, out var group);
            var bg = UIKit.Fill("BG", n);
            var bgi = UIKit.Image(bg, Color.White); bgi.drawRect = false;
            bgi.customDraw = (c, s, a) =>
            {
                c.GradientRect(new RectF(0, 0, s.X, s.Y), Color.Hex("#05071A").WithAlpha(a), Color.Hex("#1A0622").WithAlpha(a));
                // two clashing bands, blue from the left, red from the right
                UIDraw.Slant(c, new RectF(-60, s.Y * 0.30f, s.X * 0.56f, s.Y * 0.4f), 90, Color.Hex("#1B3FFF").WithAlpha(0.0f), Color.Hex("#2BD9FF").WithAlpha(0.75f * a));
                // On a canvas 1280 wide the blue band's box ends at 656.8 and this one starts at
                // 640, so the two overlap a little in the middle.
                UIDraw.Slant(c, new RectF(s.X * 0.50f, s.Y * 0.30f, s.X * 0.56f, s.Y * 0.4f), 90, Color.Hex("#FF3D3D").WithAlpha(0.75f * a), Color.Hex("#FF7A1A").WithAlpha(0.0f));
                c.Blend = BlendMode.Additive;
                c.Glow(new Vector2(s.X * 0.5f, s.Y * 0.5f), 260, Theme.Gold.WithAlpha(0.45f * a));
                c.Blend = BlendMode.Alpha;
                Cover.Spinner(c, new Vector2(s.X - 70, s.Y - 60), 22, a, Theme.Gold);
            };
            var lf = n.AddComponent<LoadFight>();
            // the names shrink to their boxes, which stop short of "VS"
            lf._p1 = UIKit.Text(n, "P1", "", 54, Color.White, true, TextAlign.Right, 0.5f, 0.5f, -330, 0, 480, 70);
            lf._p1.fitWidth = true;
            lf._p1.outlineColor = Theme.Cyan.WithAlpha(0.6f);
            lf._p2 = UIKit.Text(n, "P2", "", 54, Color.White, true, TextAlign.Left, 0.5f, 0.5f, 330, 0, 480, 70);
            lf._p2.fitWidth = true;
            lf._p2.outlineColor = Color.Hex("#FF3D3D").WithAlpha(0.6f);
            lf._vs = UIKit.Text(n, "VS", "VS", 96, Theme.Gold, true, TextAlign.Center, 0.5f, 0.5f, 0, 0, 200, 110);
            lf._vs.outlineColor = new Color(0.4f, 0.1f, 0, 0.8f);
            lf._caption = UIKit.Text(n, "CAPTION", "GET READY", 26, Theme.TextDim, true, TextAlign.Center, 0.5f, 1, 0, -48, 600, 34);
            lf._canv = group;
            group.alpha = 0;
            n.SetActive(false);
            return lf;
        }
    }

    /// <summary>Only behaviour of the transit scene: clears the menus, frees memory and loads
    /// the next scene by the session's load direction.</summary>
    public class EmptySceneHandle : Behaviour
    {
        /// <summary>
        /// Picks the routine by the load direction. The boost item flag is cleared for a reload and
        /// for the way back to the menu, while a new fight from the menu keeps it as it is.
        /// </summary>
        protected override void Start()
        {
            var gm = GameManager.I;
            switch (gm.loadDirection)
            {
                case LOAD_DIRECTION.MENU_TO_FIGHT: StartCoroutine(DoLoadNewInGame()); break;
                case LOAD_DIRECTION.FIGHT_RELOAD: gm.use_boost_item = false; StartCoroutine(DoReloadInGame()); break;
                case LOAD_DIRECTION.FIGHT_TO_MENU: gm.use_boost_item = false; StartCoroutine(DoLoadMenuScene()); break;
            }
        }

        /// <summary>
        /// Not an iterator itself: the music is stopped as soon as the method is called, and the
        /// caller receives Transit's routine to run. The other two directions do not stop the music
        /// here.
        /// </summary>
        public IEnumerator DoLoadNewInGame()
        {
            AudioManager.I.StopFadeMusic();
            return Transit(SceneIndex.Battle);
        }

        public IEnumerator DoReloadInGame() => Transit(SceneIndex.Battle);
        public IEnumerator DoLoadMenuScene() => Transit(SceneIndex.MainScene);

        /// <summary>
        /// Clears first and loads last, so the old views are let go before the next scene's assets
        /// come in. The empty frames between the steps give each one time to take effect.
        /// </summary>
        IEnumerator Transit(int target)
        {
            ViewManager.SwitchEmptyAndClear();
            yield return null;
            yield return null;
            yield return null;
            // The collection comes before the asset unload, so that assets held only by dead
            // managed objects can be released as well.
            GC.Collect();
            yield return null;
            SceneManager.UnloadUnusedAssets();
            yield return null;
            // The load is polled once a frame, which leaves the curtain's spinner turning
            // meanwhile.
            var load = SceneManager.LoadSceneAsync(target);
            while (load.progress < 1f) yield return null;
            SceneManager.UnloadUnusedAssets();
        }

        // The finished load replaces this scene (and stops the routine above), so the
        // release after the load happens here.
        protected override void OnDestroy() => SceneManager.UnloadUnusedAssets();
    }
}
