/*
 * Checks how keyboard, pointer, script and injected input reach the game as virtual buttons, axes
 * and key sets, and how the on-screen panel limits them. Input is set first and becomes visible
 * when Engine.Step runs; an InputHandle then has to be updated after the step to sort the buttons
 * into down, hold and up. VirtualControls is static and shared by the panel and the handle, so a
 * button hidden by the panel also stops answering to its key.
 */
using System.Numerics;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;
using Xunit;
using AuraDuel.Data;

namespace AuraDuel.Tests.Player
{
    public class InputTests : WorldTest
    {
        /// <summary>
        /// With returns the extended state, so the result has to be assigned back on each pass.
        /// Called without names it yields the empty state, which the tests use as "everything
        /// released".
        /// </summary>
        static VirtualControlState Held(params string[] buttons)
        {
            var s = new VirtualControlState();
            foreach (var b in buttons) s = s.With(b);
            return s;
        }

        /// <summary>Injects one frame, steps it and samples the handle.</summary>
        static void Frame(InputHandle h, VirtualControlState s)
        {
            // The order matters: the injected state becomes current during the step and the handle
            // samples it afterwards. Sampling before the step would still see the previous frame's
            // buttons.
            VirtualControls.Inject(s);
            Engine.Step();
            h.UpdateInput();
        }

        /// <summary>
        /// Four sampled frames trace one press: held, held, released, released must read as DOWN,
        /// HOLD, UP and then nothing. The edges come from comparing neighbouring frames, so each
        /// step needs its own sample.
        /// </summary>
        [Fact]
        public void PressHoldRelease_LandsInExactlyOneSetPerFrame()
        {
            var h = new InputHandle();
            Frame(h, Held(VirtualControls.ATTACK));
            Assert.True(h.GetInput(INPUT_KEY.ATTACK, INPUT_CMD.DOWN));
            Assert.False(h.GetInput(INPUT_KEY.ATTACK, INPUT_CMD.HOLD));
            Frame(h, Held(VirtualControls.ATTACK));
            Assert.False(h.GetInput(INPUT_KEY.ATTACK, INPUT_CMD.DOWN));
            Assert.True(h.GetInput(INPUT_KEY.ATTACK, INPUT_CMD.HOLD));
            Frame(h, Held());
            Assert.True(h.GetInput(INPUT_KEY.ATTACK, INPUT_CMD.UP));
            Assert.False(h.GetInput(INPUT_KEY.ATTACK, INPUT_CMD.HOLD));
            Frame(h, Held());
            Assert.False(h.GetInput(INPUT_KEY.ATTACK, INPUT_CMD.UP));
        }

        [Fact]
        public void KeySets_NoneAlwaysPresent_AnyBitMatches_BadCommandFalse()
        {
            var h = new InputHandle();
            Frame(h, Held(VirtualControls.COMBO));
            // NONE is found under the three commands whatever is pressed. For other keys one
            // shared bit is enough: only COMBO went down, yet ATTACK | COMBO matches while ATTACK
            // alone does not.
            foreach (var cmd in new[] { INPUT_CMD.DOWN, INPUT_CMD.UP, INPUT_CMD.HOLD })
                Assert.True(h.GetInput(INPUT_KEY.NONE, cmd));
            Assert.True(h.GetInput(INPUT_KEY.ATTACK | INPUT_KEY.COMBO, INPUT_CMD.DOWN));
            Assert.False(h.GetInput(INPUT_KEY.ATTACK, INPUT_CMD.DOWN));
            // A value that is no real command gives false even for a key that did go down, and
            // even for NONE.
            Assert.False(h.GetInput(INPUT_KEY.COMBO, (INPUT_CMD)4));
            Assert.False(h.GetInput(INPUT_KEY.NONE, (INPUT_CMD)0));
        }

        /// <summary>
        /// The stick is reduced to a unit vector, so its deflection does not affect speed: (0.5, 0)
        /// becomes (1, 0), and (-0.3, 0.3), of length 0.424, becomes -0.7071 and 0.7071. A length
        /// as small as 0.000001 counts as rest; normalising it would turn noise into a full push.
        /// </summary>
        [Theory]
        [InlineData(0.5f, 0f, 1f, 0f)]
        [InlineData(1f, 0f, 1f, 0f)]
        [InlineData(-0.3f, 0.3f, -0.70710677f, 0.70710677f)]
        [InlineData(0f, 0f, 0f, 0f)]
        [InlineData(0.000001f, 0f, 0f, 0f)]
        public void Move_IsDirectionOnly(float h, float v, float ex, float ey)
        {
            var ih = new InputHandle();
            Frame(ih, new VirtualControlState(h, v, 0));
            Assert.Equal(ex, ih.Move.X, 5);
            Assert.Equal(ey, ih.Move.Y, 5);
            Assert.Equal(ex != 0 || ey != 0, ih.IsMove);
        }

        [Fact]
        public void Keyboard_MapsToButtonsAndAxes_HiddenButtonIgnored_InjectionWins()
        {
            Input.SetKey(Key.J, true); Input.SetKey(Key.D, true); Input.SetKey(Key.W, true); Input.SetKey(Key.M, true);
            // COMBO is made unusable before the step, so holding its key has no effect on that
            // frame.
            VirtualControls.SetUsable(VirtualControls.COMBO, false);
            Engine.Step();
            Assert.True(VirtualControls.GetButtonDown(VirtualControls.ATTACK));
            Assert.False(VirtualControls.GetButton(VirtualControls.COMBO));
            Assert.Equal(1f, VirtualControls.GetAxis(VirtualControls.HORIZONTAL));
            Assert.Equal(1f, VirtualControls.GetAxis(VirtualControls.VERTICAL));

            // J and D are still down, but an injected frame replaces the keyboard completely:
            // ATTACK reads as released and the axis falls to 0. COMBO comes through although it is
            // unusable, because that filter applies to device input and not to injected states.
            VirtualControls.Inject(Held(VirtualControls.COMBO));
            Engine.Step();
            Assert.True(VirtualControls.GetButton(VirtualControls.COMBO));
            Assert.True(VirtualControls.GetButtonUp(VirtualControls.ATTACK));
            Assert.Equal(0f, VirtualControls.GetAxis(VirtualControls.HORIZONTAL));
        }

        [Fact]
        public void Pointer_PressesButtonAndDragsStick()
        {
            // The pointer tests address the attack button as Layout[0], so its name is checked
            // here; reordering the layout would aim them at another button.
            var atk = VirtualControls.Layout[0];
            Assert.Equal(VirtualControls.ATTACK, atk.name);
            Input.SetPointer(atk.center, true);
            Engine.Step();
            Assert.True(VirtualControls.GetButtonDown(VirtualControls.ATTACK));
            Input.SetPointer(Vector2.Zero, false);
            Engine.Step();
            Assert.True(VirtualControls.GetButtonUp(VirtualControls.ATTACK));

            Input.SetPointer(VirtualControls.StickCenter + new Vector2(10, 0), true);
            Engine.Step();
            Assert.Equal(0f, VirtualControls.GetAxis(VirtualControls.HORIZONTAL)); // inside the dead zone
            // The pointer is still down from the step before, so this is a drag and not a new
            // press. Pointer y grows downwards, hence -50 gives a positive vertical axis. At unit
            // length the offset is about (0.986, 0.164), which clears both bounds.
            Input.SetPointer(VirtualControls.StickCenter + new Vector2(300, -50), true); // dragged far right and up
            Engine.Step();
            Assert.True(VirtualControls.GetAxis(VirtualControls.HORIZONTAL) > 0.9f);
            Assert.True(VirtualControls.GetAxis(VirtualControls.VERTICAL) > 0.1f);
            Assert.False(VirtualControls.GetButton(VirtualControls.ATTACK));
        }

        [Fact]
        public void Pointer_PressTakenByAMenuButton_IsNotOurs()
        {
            var canvas = Canvas.Create("HUD", 60);
            var b = Node.Create("BTN_PAUSE", canvas.node);
            b.AddComponent<RectTransform>().At(0, 0, 1100, 560, 100, 100); // over the attack button
            b.AddComponent<Button>();
            Engine.Step();
            Input.SetPointer(VirtualControls.Layout[0].center, true);
            Engine.Step();
            Assert.False(VirtualControls.GetButton(VirtualControls.ATTACK));
            // The pointer must go up before the second press, since GetButtonDown needs a new
            // edge. The menu button is destroyed and a step run in between, so the same spot now
            // reaches the attack button.
            Input.SetPointer(VirtualControls.Layout[0].center, false);
            Engine.Step();
            Node.Destroy(b);
            Engine.Step();
            Input.SetPointer(VirtualControls.Layout[0].center, true);
            Engine.Step();
            Assert.True(VirtualControls.GetButtonDown(VirtualControls.ATTACK));
        }

        [Fact]
        public void CaptureThenInject_ReplaysTheSameFrames()
        {
            var recorded = new System.Collections.Generic.List<VirtualControlState>();
            // The None entry leaves a gap between presses, and the repeated U gives one down frame
            // followed by one hold frame.
            var keys = new[] { Key.J, Key.L, Key.None, Key.U, Key.U };
            foreach (var k in keys)
            {
                Input.ReleaseAll();
                if (k != Key.None) Input.SetKey(k, true);
                Input.SetKey(Key.A, true);
                Engine.Step();
                recorded.Add(VirtualControls.Capture());
            }
            Engine.Reset();
            var h = new InputHandle();
            var seen = new System.Collections.Generic.List<INPUT_KEY>();
            // Capturing after an injected frame must return the very state that was injected;
            // otherwise a recording made from a replay would drift from its source.
            foreach (var s in recorded) { Frame(h, s); seen.Add(h.keyDown | h.keyHold); Assert.Equal(s, VirtualControls.Capture()); }
            // NONE is part of each expected value because the key sets contain it even when
            // nothing is pressed. Index 4 is the second U frame, so CHARGE comes from the hold set
            // there.
            Assert.Equal(INPUT_KEY.NONE | INPUT_KEY.ATTACK, seen[0]);
            Assert.Equal(INPUT_KEY.NONE | INPUT_KEY.DASH, seen[1]);
            Assert.Equal(INPUT_KEY.NONE | INPUT_KEY.CHARGE, seen[4]);
            Assert.Equal(-1f, h.Move.X);
        }
    }

    public class ScriptTests : WorldTest
    {
        [Fact]
        public void Script_HoldsEachEntryUntilTheNext_BadScriptIgnored()
        {
            // Frames count from 1, so got[i] belongs to frame i + 1. Frame 1 is empty, 2 and 3
            // hold right with DASH, the empty entry at 4 lets go of everything, and 5 stays in
            // force to the end. Button names match in either case.
            VirtualControls.LoadScript("2:right+DASH, 4:, 5:attack+up");
            var got = new System.Collections.Generic.List<VirtualControlState>();
            for (int i = 0; i < 6; i++) { Engine.Step(); got.Add(VirtualControls.Capture()); }
            Assert.Equal(new VirtualControlState(), got[0]);
            Assert.Equal(new VirtualControlState(1, 0, 0).With(VirtualControls.DASH), got[1]);
            Assert.Equal(got[1], got[2]);
            Assert.Equal(new VirtualControlState(), got[3]);
            Assert.Equal(new VirtualControlState(0, 1, 0).With(VirtualControls.ATTACK), got[4]);
            Assert.Equal(got[4], got[5]);

            var lines = new System.Collections.Generic.List<string>();
            Log.captured = lines;
            // Loading a script with an unknown key logs the key and leaves the controls empty; the
            // last entry of the earlier script does not stay held.
            VirtualControls.LoadScript("3:FLY");
            Engine.Step();
            Assert.Equal(new VirtualControlState(), VirtualControls.Capture());
            Log.captured = null;
            Assert.Contains(lines, l => l.Contains("unknown key 'FLY'"));
        }
    }

    public class InputPanelTests : WorldTest
    {
        /// <summary>
        /// The text cuts the fraction off and pads to two digits, so 99.9 shows 99% and 100%
        /// appears only on a full gauge. The fill keeps the fraction: 7.9 fills 0.079.
        /// </summary>
        [Theory]
        [InlineData(99.9f, "99%")]
        [InlineData(5f, "05%")]
        [InlineData(7.9f, "07%")]
        [InlineData(100f, "100%")]
        [InlineData(0f, "00%")]
        public void TransformGauge_TextAndFill(float power, string text)
        {
            var p = InputUIHandle.Create();
            p.ShowProgressTransform(power);
            Assert.Equal(text, p.LBL_TRANSFORM.text);
            Assert.Equal(power / 100f, p.IMG_TRANSFORM.fillAmount, 5);
        }

        [Fact]
        public void TransformGauge_SameValueDoesNotReformat()
        {
            var p = InputUIHandle.Create();
            p.ShowProgressTransform(42.2f);
            var first = p.LBL_TRANSFORM.text;
            // 42.2 and 42.9 both cut to 42. Assert.Same compares references, so even an equal but
            // newly built string would fail.
            p.ShowProgressTransform(42.9f);
            Assert.Same(first, p.LBL_TRANSFORM.text);
        }

        [Fact]
        public void ComboButton_StaysAboutItsTime_OrHidesAtOnce()
        {
            var p = InputUIHandle.Create();
            p.ShowCombo(0.5f);
            Assert.True(VirtualControls.IsUsable(VirtualControls.COMBO));
            int frames = 0;
            // 0.5 s is 22.5 frames, so the time runs out in frame 23 and may be noticed in 24. The
            // limit of 200 ends the loop if the button never hides.
            while (p.COMBO_BTN.activeSelf && frames < 200) { Engine.Step(); frames++; }
            // hides on the first frame that finds the time used up: 0.5 s at 45 fps
            Assert.InRange(frames, 23, 24);
            Assert.False(VirtualControls.IsUsable(VirtualControls.COMBO));

            p.ShowCombo(0.5f);
            Engine.Step();
            p.HideCombo();
            Assert.False(p.COMBO_BTN.activeSelf);
            Assert.Equal(0f, p.comboTime);
        }

        [Fact]
        public void SkillButtons_ShowHideAndBlockPresses()
        {
            var p = InputUIHandle.Create();
            // The two calls take opposite flags for the same result: false hides here, true hides
            // on the next line.
            p.ShowKiSkillBtn(false);
            p.HideTransform(true);
            Assert.False(p.KI_SKILL_BTN.activeSelf);
            Assert.False(p.TRANSFORM_BTN.activeSelf);
            // The three keys go down together; the ultimate skill, whose button was not hidden,
            // must still get through, which shows that blocking works per button.
            Input.SetKey(Key.K, true); Input.SetKey(Key.H, true); Input.SetKey(Key.P, true);
            Engine.Step();
            Assert.False(VirtualControls.GetButton(VirtualControls.NORMAL_SKILL));
            Assert.False(VirtualControls.GetButton(VirtualControls.TRANSFORM));
            Assert.True(VirtualControls.GetButton(VirtualControls.ULTIMATE_SKILL));
        }
    }
}
