/*
 * Puts an advert card over the screen and reports through a callback how it ended.
 * ShowInterstitial and ShowRewarded both go through Open, which resets the clock and flags they
 * share, and then store their callback. Update advances the clock, and Refresh draws the countdown
 * from it. OnClose, OnSkip and OnClaim end the card, and OnBack picks one of them for the back
 * action. Build has to run first: it creates the node tree, leaves it inactive and sets I.
 */
using System;
using System.Numerics;
using AuraDuel.Ads;
using AuraDuel.Platform;
using System.Runtime.CompilerServices;

namespace AuraDuel.UI
{
    /// <summary>
    /// Shows the local advert service's adverts as full-screen cards: an interstitial that can
    /// be closed after a short wait, and a rewarded video with a countdown that the player can
    /// watch to the end (finished) or skip (skipped). Runs in real time.
    /// </summary>
    public sealed class AdCards : Behaviour, IAdPresenter
    {
        public const float INTERSTITIAL_LOCK = 2f;
        public const float VIDEO_LENGTH = 5f;

        public static AdCards I { get; private set; }
        static AdCards() { Engine.OnReset(() => I = null); }

        CanvasGroup _group;
        Node _inter, _video;
        Button _close, _skip, _claim;
        Label _closeLbl, _count, _videoInfo;
        Image _ring;
        /// <summary>
        /// Unscaled seconds since Open; the lock of the interstitial and the length of the video
        /// are both measured against it.
        /// </summary>
        float _t;
        bool _isVideo, _watched;
        Action _closed;
        Action<ShowResult> _done;

        public bool isShowing => node.activeSelf;
        /// <summary>
        /// _isVideo keeps its value after the card is hidden, so the test for a visible card is
        /// needed too.
        /// </summary>
        public bool isVideo => isShowing && _isVideo;
        public bool canClose => isShowing && !_isVideo && _t >= INTERSTITIAL_LOCK;
        public bool videoWatched => _watched;

        public void ShowInterstitial(Action closed)
        {
            // Open clears both callbacks, so the new one must be stored after it; in the other
            // order it would be lost.
            Open(false);
            _closed = closed;
        }

        public void ShowRewarded(Action<ShowResult> done)
        {
            Open(true);
            _done = done;
        }

        void Open(bool video)
        {
            _isVideo = video; _watched = false; _t = 0;
            _closed = null; _done = null;
            node.SetActive(true);
            _inter.SetActive(!video);
            _video.SetActive(video);
            _claim.node.SetActive(false);
            _skip.node.SetActive(true);
            _group.alpha = 0;
            Tweens.Kill(_group);
            Tweens.Fade(_group, 1f, 0.2f).SetUpdate(true);
            // Draws the state for a clock of 0 at once, so the ring and the close button do not
            // keep the last advert's state until the next Update.
            Refresh();
        }

        /// <summary>Interstitial close button (after the lock time).</summary>
        public void OnClose()
        {
            if (!canClose) return;
            // The callback is taken out and the card hidden before the call. A callback that opens
            // another advert would otherwise have that card hidden and its own callback cleared.
            var cb = _closed; _closed = null;
            Hide();
            cb?.Invoke();
        }

        public void OnSkip() => FinishVideo(ShowResult.Skipped);
        public void OnClaim() { if (_watched) FinishVideo(ShowResult.Finished); }

        /// <summary>
        /// Ends a video once: a second call finds the node inactive, fails the isVideo test and
        /// reports nothing.
        /// </summary>
        void FinishVideo(ShowResult r)
        {
            if (!isVideo) return;
            var cb = _done; _done = null;
            Hide();
            cb?.Invoke(r);
        }

        void OnBack()
        {
            // Back on a video claims the reward if it was watched to the end and skips it
            // otherwise. On an interstitial it does nothing until the lock time is over, because
            // OnClose checks canClose.
            if (_isVideo) { if (_watched) OnClaim(); else OnSkip(); }
            else OnClose();
        }

        void Hide() => node.SetActive(false);

        protected internal override void Update()
        {
            _t += Time.unscaledDeltaTime;
            // Testing _watched makes this switch happen once per video; without it the focus would
            // be pulled to the claim button on each frame.
            if (_isVideo && !_watched && _t >= VIDEO_LENGTH)
            {
                _watched = true;
                _skip.node.SetActive(false);
                _claim.node.SetActive(true);
                UISystem.Focus(_claim);
            }
            Refresh();
        }

        /// <summary>
        /// The last whole second written to a label, so that the text is set when the second
        /// changes and not on each frame.
        /// </summary>
        int _shownSecs = -1;
        void Refresh()
        {
            if (_isVideo)
            {
                // At 3.2 seconds of 5, left is 1.8, the ring is filled to 0.64 and the label shows
                // 2. The lower bound of 0 keeps the ring at full once the time is over.
                float left = MathF.Max(0, VIDEO_LENGTH - _t);
                _ring.fillAmount = 1f - left / VIDEO_LENGTH;
                int secs = (int)MathF.Ceiling(left);
                if (secs != _shownSecs) { _shownSecs = secs; _count.SetNumber(secs); }
                _videoInfo.text = _watched ? "REWARD READY!" : "Watch to the end to earn your reward";
            }
            else
            {
                bool open = _t >= INTERSTITIAL_LOCK;
                _close.interactable = open;
                // Rounded up: at 0.5 seconds 1.5 are left and the label says 2, at 1.2 seconds 0.8
                // are left and it says 1.
                int secs = (int)MathF.Ceiling(INTERSTITIAL_LOCK - _t);
                if (open) _closeLbl.text = "CLOSE";
                else if (secs != _shownSecs) { _shownSecs = secs; _closeLbl.text = secs == 2 ? "CLOSE IN 2" : "CLOSE IN 1"; }
            }
        }

        [MethodImpl(StartupOnly.QuickJit)]
        public static AdCards Build(Node parent)
        {
            var c = Canvas.Create("AdCards", 700, parent);
            var a = c.node.AddComponent<AdCards>();
            a._group = c.node.AddComponent<CanvasGroup>();
            var scope = c.node.AddComponent<FocusScope>();
            scope.onBack = a.OnBack;
            UIKit.DimBackground(c.node).color = new Color(0, 0, 0.03f, 0.9f);

            // interstitial: a promo card
            a._inter = UIKit.Box("INTERSTITIAL", c.node, 0.5f, 0.5f, 0, 0, 900, 500);   // the close button sits just under the art
            UIKit.Panel(a._inter, 28);
            UIKit.Text(a._inter, "AD", "ADVERTISEMENT", 18, Theme.TextDim, true, TextAlign.Left, 0, 0, 30, 22, 300, 24);
            var art = UIKit.Box("ART", a._inter, 0.5f, 0, 0, 60, 820, 300);
            var ai = UIKit.Gradient(art, Color.Hex("#FF8A3D"), Color.Hex("#7A1FA2"), 18);
            ai.customDraw = (ctx, s, al) =>
            {
                ctx.Blend = BlendMode.Additive;
                ctx.Glow(new Vector2(s.X * 0.5f, s.Y * 0.5f), 220, Theme.Gold.WithAlpha(0.6f * al));
                ctx.Blend = BlendMode.Alpha;
                Glyphs.Burst(ctx, new Vector2(s.X * 0.5f, s.Y * 0.5f), 110, 10, new Color(1, 1, 1, 0.25f * al));
            };
            var promo = UIKit.Text(art, "PROMO", "AURA DUEL ARENA", 64, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 0, -30, 800, 80);
            promo.outlineColor = new Color(0.4f, 0, 0.3f, 0.6f);
            UIKit.Text(art, "PROMO2", "New rivals are training right now. Are you ready?", 24, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 0, 48, 800, 34);
            a._close = UIKit.Button(a._inter, "BTN_CLOSE", null, a.OnClose, 0.5f, 1, 0, -36, 300, 72, Theme.ButtonStyle.Secondary);
            a._closeLbl = UIKit.Text(a._close.node, "LBL", "CLOSE IN 2", 26, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 0, 0, 280, 60);

            // rewarded video: a countdown card
            a._video = UIKit.Box("VIDEO", c.node, 0.5f, 0.5f, 0, 0, 760, 540);
            UIKit.Panel(a._video, 28);
            UIKit.Title(a._video, "REWARDED VIDEO", 40, 30, Theme.Gold, 700);
            var dial = UIKit.Box("DIAL", a._video, 0.5f, 0, 0, 110, 220, 220);
            var back = UIKit.Image(dial, new Color(0, 0, 0, 0.4f), 110);
            back.borderColor = new Color(1, 1, 1, 0.2f); back.borderWidth = 3;
            var ringN = UIKit.Fill("RING", dial);
            a._ring = UIKit.Image(ringN, Theme.Gold);
            a._ring.fillMethod = FillMethod.Radial; a._ring.fillAmount = 0;
            // Covers the middle of the radial fill so that only a ring stays visible. The corner
            // radius 92 is the dial's 110 less the 18 given to Fill, which keeps the hole round.
            var hole = UIKit.Fill("HOLE", dial, 18);
            UIKit.Gradient(hole, Color.Hex("#1E2858"), Theme.PanelDeep, 92);
            a._count = UIKit.Text(dial, "LBL_COUNT", "5", 84, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 0, 0, 200, 100);
            a._videoInfo = UIKit.Text(a._video, "LBL_INFO", "", 24, Color.White, true, TextAlign.Center, 0.5f, 0, 0, 352, 700, 34);
            // Skip and claim sit at the same spot and take turns: Open shows skip, and Update
            // swaps them when the video has been watched.
            a._skip = UIKit.Button(a._video, "BTN_SKIP", "SKIP", a.OnSkip, 0.5f, 1, 0, -36, 260, 70, Theme.ButtonStyle.Ghost);
            a._claim = UIKit.Button(a._video, "BTN_CLAIM", "CLAIM REWARD", a.OnClaim, 0.5f, 1, 0, -36, 320, 70);
            scope.defaultButton = a._close;
            c.node.SetActive(false);
            I = a;
            return a;
        }
    }
}
