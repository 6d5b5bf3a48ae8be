/*
 * Checks the tween engine and the UI building blocks on a bare world, without booting the game:
 * fades and typing, layout, pointer and focus, the ad cards, and labels that shrink to fit. Time
 * moves only when a test calls Step, at 45 frames to the second, so durations can be worked out in
 * frames. The label tests run no frames at all and draw straight into TextSpy, which records where
 * the text went.
 */
using System;
using System.Numerics;
using AuraDuel.Ads;
using AuraDuel.Platform;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.UI
{
    public class TweenAndWidgetTests : WorldTest
    {
        /// <summary>
        /// Runs n frames of 1/45 s each, so Step(45) is one second.
        /// </summary>
        static void Step(int n) { for (int i = 0; i < n; i++) Engine.Step(); }

        [Fact]
        public void Fade_reaches_its_value_in_its_duration_and_then_calls_back_once()
        {
            var g = Node.Create("G").AddComponent<CanvasGroup>();
            g.alpha = 0;
            int done = 0;
            Tweens.Fade(g, 1f, 0.2f).SetEase(Ease.Linear).OnComplete(() => done++);
            // About 0.18 s has passed, which on a linear ease puts alpha near 0.89. Two more
            // frames make 0.22 s, past the end.
            Step(8);                                            // 8/45 s < 0.2 s
            Assert.InRange(g.alpha, 0.1f, 0.99f);
            Assert.Equal(0, done);
            Step(2);
            Assert.Equal(1f, g.alpha);
            Assert.Equal(1, done);
            // Further frames after the end show that the callback is not repeated.
            Step(5);
            Assert.Equal(1, done);
        }

        [Fact]
        public void Unscaled_tweens_run_while_time_is_stopped_and_a_stale_handle_kills_nothing()
        {
            var n = Node.Create("N");
            // With the time scale at 0, only tweens marked by SetUpdate(true) move on.
            Time.timeScale = 0;
            var old = Tweens.Scale(n, 2f, 0.1f).SetUpdate(true).handle;
            // Six frames are about 0.13 s, enough for the 0.1 s tween to finish and its handle to
            // go stale.
            Step(6);
            Assert.Equal(2f, n.localScale.X);
            Assert.False(old.IsActive);
            var fresh = Tweens.ScaleY(n, 5f, 0.1f).SetUpdate(true);   // may reuse the pooled tween
            // The old handle may now point at the object that runs the new tween. Kill has to
            // notice that its own tween is over and leave the new one running.
            old.Kill();
            Assert.True(fresh.IsActive);
            Step(6);
            Assert.Equal(5f, n.localScale.Y);
            // Scaling Y alone must keep the X that the first tween left behind.
            Assert.Equal(2f, n.localScale.X);
        }

        [Fact]
        public void Typing_shows_random_digits_where_not_yet_typed_and_ends_on_the_text()
        {
            var l = Node.Create("L").AddComponent<Label>();
            Tweens.Text(l, "12345", 1f).SetEase(Ease.Linear);
            // 20/45 of the second is about 0.44, and 0.44 of five characters is 2.2, so "12" is
            // typed and the other three places hold random digits. Thirty more frames pass the
            // full second.
            Step(20);
            Assert.Equal(5, l.text.Length);
            foreach (char c in l.text) Assert.True(char.IsDigit(c));
            Assert.StartsWith("12", l.text);
            Step(30);
            Assert.Equal("12345", l.text);
        }

        [Fact]
        public void Steady_tweening_allocates_nothing_once_warm()
        {
            var g = Node.Create("G").AddComponent<CanvasGroup>();
            // Made once outside the loops, so that the test's own callback adds nothing to the
            // count.
            Action done = () => { };
            // Warm-up rounds, so that one-time allocations happen before the count starts. Four
            // frames are about 0.09 s, so each 0.05 s fade ends before the next one begins.
            for (int i = 0; i < 3; i++) { Tweens.Fade(g, i % 2, 0.05f).OnComplete(done); Step(4); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) { Tweens.Fade(g, i % 2, 0.05f).OnComplete(done); Step(4); }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        [Fact]
        public void Anchored_rects_nest_scale_about_the_pivot_and_lay_out_in_rows()
        {
            var c = Canvas.Create("C", 0);
            // The canvas measures 1280 by 720. The box's right edge is 20 short of 1280 and its
            // bottom edge 20 short of 720, so it starts at 1280 - 20 - 400 = 860 and 720 - 20 -
            // 200 = 500.
            var panel = UIKit.Box("P", c.node, 1, 1, -20, -20, 400, 200);     // bottom-right corner
            Assert.Equal(new RectF(860, 500, 400, 200), panel.GetComponent<RectTransform>().screenRect);
            var fill = UIKit.Fill("F", panel, 10);
            Assert.Equal(new RectF(870, 510, 380, 180), fill.GetComponent<RectTransform>().screenRect);
            // The bottom-right corner stays at (1260, 700) while the size halves to 200 by 100,
            // which moves the top-left corner to (1060, 600).
            panel.localScale = new Vector3(0.5f, 0.5f, 1);                       // about its pivot (bottom-right)
            Assert.Equal(new RectF(1060, 600, 200, 100), panel.GetComponent<RectTransform>().screenRect);
            Assert.True(fill.GetComponent<RectTransform>().ContainsScreenPoint(new Vector2(1100, 650)));
            // This point lay inside the fill before the panel was scaled, so a hit test that
            // ignores the parent's scale fails here.
            Assert.False(fill.GetComponent<RectTransform>().ContainsScreenPoint(new Vector2(900, 650)));

            var row = UIKit.Box("ROW", c.node, 0, 0, 0, 0, 300, 50);
            var layout = row.AddComponent<LayoutGroup>();
            layout.spacing = 10; layout.alignMain = 0;
            var a = UIKit.Box("A", row, 0, 0, 0, 0, 100, 50);
            var hidden = UIKit.Box("H", row, 0, 0, 0, 0, 100, 50);
            var b = UIKit.Box("B", row, 0, 0, 0, 0, 60, 50);
            // A hidden child takes neither width nor spacing: B starts at 100 + 10 = 110, and
            // would start at 220 if H still counted.
            hidden.SetActive(false);
            layout.Apply();
            Assert.Equal(0, a.GetComponent<RectTransform>().screenRect.x);
            Assert.Equal(110, b.GetComponent<RectTransform>().screenRect.x);
        }

        [Fact]
        public void The_pointer_finds_buttons_nested_under_scaled_panels_and_bare_nodes_where_they_are_drawn()
        {
            var c = Canvas.Create("C", 0);
            // a scaled panel whose own subtree ends before the next panel's buttons are reached
            var left = UIKit.Box("L", c.node, 0, 0, 40, 40, 400, 300);
            left.localScale = new Vector3(0.5f, 0.5f, 1);
            var inner = UIKit.Box("LI", left, 1, 1, -10, -10, 200, 100);
            var a = UIKit.Button(inner, "A", "A", () => { }, 0.5f, 0.5f, 0, 0, 120, 60);
            // a node without a rectangle between a panel and its button
            var right = UIKit.Box("R", c.node, 1, 0, -40, 40, 300, 300);
            right.localRotation = 90;
            var bare = Node.Create("BARE", right);
            var b = UIKit.Button(bare, "B", "B", () => { }, 0, 0, 20, 20, 100, 40);
            var d = UIKit.Button(c.node, "D", "D", () => { }, 0.5f, 1, 0, -30, 200, 50);
            // One frame before the rectangles are read and the pointer is moved.
            Step(1);
            var buttons = new[] { a, b, d };
            // each button's middle and points just inside and outside its box's corners
            var probes = new System.Collections.Generic.List<Vector2> { new Vector2(0, 0), new Vector2(640, 360) };
            foreach (var btn in buttons)
            {
                var r = btn.GetComponent<RectTransform>().screenRect;
                probes.Add(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
                // With e = 3 the two points lie just inside opposite corners, and with e = -3 just
                // outside them.
                foreach (float e in new[] { 3f, -3f })
                {
                    probes.Add(new Vector2(r.x + e, r.y + e));
                    probes.Add(new Vector2(r.x + r.width - e, r.y + r.height - e));
                }
            }
            int hits = 0;
            foreach (var p in probes)
            {
                Input.SetPointer(p, false);
                Step(1);
                Button expected = null;
                // The expected button comes from each rectangle's own hit test, so the pointer
                // search is compared with the geometry and not with fixed coordinates.
                foreach (var btn in buttons) if (btn.GetComponent<RectTransform>().ContainsScreenPoint(p)) expected = btn;
                if (expected != null) hits++;
                Assert.True(ReferenceEquals(expected, UISystem.hovered), "at " + p + ": " + (UISystem.hovered?.name ?? "none") + " instead of " + (expected?.name ?? "none"));
            }
            // Each of the three buttons has three points inside it, the middle and two corners,
            // which makes 9. Without this check the test would also pass if no point hit anything.
            Assert.True(hits >= 9, "the probes should land on buttons too");
        }

        [Fact]
        public void Keyboard_moves_focus_and_enter_clicks()
        {
            var c = Canvas.Create("C", 0);
            // The test never sets the focus itself, yet the first button has it after one frame.
            c.node.AddComponent<FocusScope>();
            int a = 0, b = 0;
            var ba = UIKit.Button(c.node, "A", "A", () => a++, 0.5f, 0.5f, -200, 0, 100, 50);
            var bb = UIKit.Button(c.node, "B", "B", () => b++, 0.5f, 0.5f, 200, 0, 100, 50);
            Step(1);
            Assert.Same(ba, UISystem.focused);
            // One frame down and one frame up make a single press, so the focus moves one button
            // and no further.
            Input.SetKey(Key.Right, true); Step(1); Input.SetKey(Key.Right, false); Step(1);
            Assert.Same(bb, UISystem.focused);
            Input.SetKey(Key.Enter, true); Step(1); Input.SetKey(Key.Enter, false); Step(1);
            Assert.Equal((0, 1), (a, b));
            bb.interactable = false;
            // The focus moves away during the next frame, not at the moment the button is
            // disabled.
            Step(1);
            Assert.Same(ba, UISystem.focused);                  // a disabled button loses the focus
        }

        [Fact]
        public void Rewarded_card_reports_skipped_or_finished_and_the_interstitial_closes_after_its_lock()
        {
            var cards = AdCards.Build(Node.Create("G"));
            var results = new System.Collections.Generic.List<ShowResult>();
            cards.ShowRewarded(results.Add);
            // Must be ignored: if it counted, the list below would hold a result before Skipped.
            cards.OnClaim();                                   // not watched yet: nothing
            cards.OnSkip();
            cards.ShowRewarded(results.Add);
            // The length is in seconds, turned into frames, with two more so that rounding cannot
            // leave the video unfinished.
            Step((int)(AdCards.VIDEO_LENGTH * 45) + 2);
            Assert.True(cards.videoWatched);
            cards.OnClaim();
            Assert.Equal(new[] { ShowResult.Skipped, ShowResult.Finished }, results);

            int closed = 0;
            cards.ShowInterstitial(() => closed++);
            // Closing during the lock does nothing. Once the lock time has run out, Escape closes
            // the card and the callback runs once.
            cards.OnClose();
            Assert.Equal(0, closed);
            Step((int)(AdCards.INTERSTITIAL_LOCK * 45) + 2);
            Input.SetKey(Key.Escape, true); Step(1); Input.SetKey(Key.Escape, false); Step(1);
            Assert.Equal(1, closed);
            Assert.False(cards.isShowing);
        }
    

        /// <summary>Records where text is drawn; a character is half the font size wide.</summary>
        sealed class TextSpy : NullDraw
        {
            public float top = float.MaxValue, bottom = float.MinValue, size;
            public override void Text(string t, Vector2 p, float s, Color c, TextAlign a = TextAlign.Left, bool b = false)
            { top = MathF.Min(top, p.Y); bottom = MathF.Max(bottom, p.Y + s); size = s; }
        }

        [Fact]
        public void A_wrapped_notice_too_long_for_its_box_shrinks_to_stay_inside()
        {
            var l = Node.Create("L").AddComponent<Label>();
            l.fontSize = 28; l.wrap = true; l.shrinkToFit = true; l.shadowColor = Color.Clear;
            l.text = "Your settings file was damaged and has been set aside. Default settings are used.\n" +
                     "Your saved progress was damaged and has been set aside. A new game was started.";
            var spy = new TextSpy();
            // Drawn directly into a box 540 wide and 124 high, so no canvas or frame is needed.
            l.DrawGraphic(spy, new Vector2(540, 124), 1f);
            Assert.True(spy.size < 28f);
            // Both ends are checked, since text that shrinks but is placed wrongly could still
            // stick out at the top or the bottom.
            Assert.InRange(spy.top, 0f, 124f);
            Assert.InRange(spy.bottom, 0f, 124f);

            // The same label is used again, so this also shows that the smaller size was not kept
            // from the long text.
            l.text = "Short.";                                  // a short text keeps its size
            spy = new TextSpy();
            l.DrawGraphic(spy, new Vector2(540, 124), 1f);
            Assert.Equal(28f, spy.size);
        }
    
        [Fact]
        public void A_fitted_name_too_wide_for_its_box_shrinks_and_a_short_one_keeps_its_size()
        {
            var l = Node.Create("L").AddComponent<Label>();
            l.fontSize = 54; l.fitWidth = true; l.shadowColor = Color.Clear;
            l.text = "Kaito — Ascended Overdrive";
            var spy = new TextSpy();
            l.DrawGraphic(spy, new Vector2(480, 70), 1f);
            Assert.True(spy.size < 54f);
            // Measured at the size that was really drawn. The 0.01 allows for float rounding.
            Assert.True(spy.MeasureText(l.text, spy.size).X <= 480f + 0.01f);
            l.text = "Sora";
            spy = new TextSpy();
            l.DrawGraphic(spy, new Vector2(480, 70), 1f);
            Assert.Equal(54f, spy.size);
        }
    }
}
