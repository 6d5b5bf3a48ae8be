/*
 * Lets the player rebind an action by pressing its slot and then a key or pad button. Build lays
 * out the slots from Bindings.Table, and a slot's click calls BeginCapture, which turns menu input
 * off. Update then polls the device until it reaches Assign, which stores the binding and reports
 * through Finish, or Cancel. Both paths go through EndCapture, which gives menu input back, so a
 * new way out of a capture must call it too. _pad picks the device that is shown, captured and
 * reset, and WriteAll redraws the texts after a change.
 */
using System;
using System.Globalization;
using AuraDuel.Audio;
using AuraDuel.Platform;
using AuraDuel.Progress;
using System.Runtime.CompilerServices;

namespace AuraDuel.UI
{
    /// <summary>
    /// Rebinding, keyboard and gamepad apart: press an action's slot, then the new key or button.
    /// A key another action of the fight already uses is swapped with it (the line below says so);
    /// Delete clears a slot, Escape (or the pad's Back, or a click) cancels. Works with the keyboard
    /// alone, the pad alone or the mouse.
    /// </summary>
    public class ControlsDialog : FramedDialog
    {
        /// <summary>Seconds a gamepad capture waits before giving up (the pad has no spare cancel button).</summary>
        public const float CaptureSeconds = 6f;

        public Label LBL_STATUS;
        public Button BTN_TAB_KEYS, BTN_TAB_PAD, BTN_RESET, BTN_DEADZONE;
        Label _deadZoneLabel;
        /// <summary>
        /// False for the keyboard, true for the pad. The tab handlers end a capture before they
        /// change it, because Update and SlotText read it to decide which device a waiting slot
        /// listens to.
        /// </summary>
        bool _pad;
        // the slot waiting for a key: action index and slot, or -1
        int _captureAction = -1, _captureSlot, _captureFrame;
        /// <summary>
        /// Counts down for pad captures only; a keyboard capture waits without a time limit, since
        /// Escape can cancel it.
        /// </summary>
        float _captureLeft;
        /// <summary>
        /// Both arrays are flat: an entry sits at row * Bindings.Slots + slot, where row is the
        /// action's index in _actions. With two slots per action, row 3 slot 1 is entry 7. Build
        /// fills all three arrays, so it must run before Setup.
        /// </summary>
        Button[] _slots;
        Label[] _slotLabels;
        InputAction[] _actions;

        public bool padTab => _pad;
        public bool capturing => _captureAction >= 0;

        public override void Setup(DialogParams dialogParams)
        {
            // The same dialog can be shown again after use, so a capture left over from last time
            // is dropped before the keyboard tab is selected.
            EndCapture();
            _pad = false;
            LBL_STATUS.text = "Pick an action's key to change it.";
            WriteAll();
        }

        public override void WalkOut()
        {
            // Hiding the dialog in the middle of a capture would otherwise leave
            // UISystem.inputEnabled false, and the menu underneath would not react.
            EndCapture();
            base.WalkOut();
        }

        /// <summary>
        /// Rewrites the whole grid rather than one slot, because a swap also changes a slot of
        /// another action.
        /// </summary>
        void WriteAll()
        {
            for (int i = 0; i < _actions.Length; i++)
                for (int s = 0; s < Bindings.Slots; s++)
                    _slotLabels[i * Bindings.Slots + s].text = SlotText(_actions[i], s);
            TabLook(BTN_TAB_KEYS, !_pad); TabLook(BTN_TAB_PAD, _pad);
            // Rounding comes before the cast because steps of 0.05 are not exact in a float: a
            // product such as 14.999999 would be cut to 14 instead of shown as 15.
            _deadZoneLabel.text = "STICK DEAD ZONE: " + ((int)MathF.Round(Settings.stickDeadZone * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        }

        string SlotText(InputAction a, int s)
        {
            // The slot being captured shows a prompt in place of its binding. With no capture
            // _captureAction is -1, which matches no action, so the stored names are shown.
            if (_captureAction == (int)a && _captureSlot == s) return _pad ? "PRESS A BUTTON..." : "PRESS A KEY...";
            return _pad ? Bindings.PadName(Bindings.PadAt(a, s)) : Bindings.KeyName(Bindings.KeyAt(a, s));
        }

        static void TabLook(Button b, bool on)
        {
            var img = b.targetGraphic ?? b.node.GetComponent<Image>();
            if (img == null) return;
            img.borderColor = on ? Theme.Gold : Theme.PanelEdge.WithAlpha(0.4f);
            img.borderWidth = on ? 3f : 1.5f;
        }

        public void OnKeyboardTab() { AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK); EndCapture(); _pad = false; WriteAll(); }
        public void OnPadTab() { AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK); EndCapture(); _pad = true; WriteAll(); }

        /// <summary>Starts waiting for the new key of an action's slot (the slot button's click).</summary>
        public void BeginCapture(InputAction a, int slot)
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            _captureAction = (int)a; _captureSlot = slot;
            // Remembered so that Update skips this frame; the press that clicked the slot would
            // otherwise be read at once as the new binding or as a cancelling click.
            _captureFrame = Time.frameCount;
            _captureLeft = CaptureSeconds;
            // the menus must not act on the key meant for the binding
            UISystem.inputEnabled = false;
            LBL_STATUS.text = _pad
                ? "Press the new button for " + Bindings.Info(a).name + ".  BACK cancels."
                : "Press the new key for " + Bindings.Info(a).name + ".  ESC cancels, DELETE clears.";
            WriteAll();
        }

        void EndCapture()
        {
            // Does nothing when no capture is open, so callers may call it freely and it does not
            // turn on menu input that something else has turned off.
            if (_captureAction < 0) return;
            _captureAction = -1;
            UISystem.inputEnabled = true;
        }

        /// <summary>Binds the slot being captured (tests and the device reading below).</summary>
        public void Assign(Key key) => Finish(Bindings.SetKey((InputAction)_captureAction, _captureSlot, key), Bindings.KeyName(key));
        /// <summary>
        /// Both overloads need an open capture, as they read the action from _captureAction, which
        /// is -1 otherwise. The binding is stored while the arguments are evaluated, so Finish
        /// already sees the new state.
        /// </summary>
        public void Assign(PadButton pad) => Finish(Bindings.SetPad((InputAction)_captureAction, _captureSlot, pad), Bindings.PadName(pad));

        void Finish(Bindings.Change change, string what)
        {
            // Copied first, because EndCapture sets _captureAction back to -1.
            var a = (InputAction)_captureAction;
            EndCapture();
            AudioManager.I.PlaySound(MenuSoundIndex.CHANGE_FIGHTER);
            // A name of "-" stands for an emptied slot. This test comes before the swap test, so a
            // cleared slot is reported as cleared.
            if (what == "-") LBL_STATUS.text = Bindings.Info(a).name + ": slot cleared.";
            else if (change.swapped)
            {
                // The other action's text is read after the swap, so the message tells the player
                // what that action has now, not what it lost.
                var other = change.swappedWith;
                string now = _pad ? Bindings.PadText(other) : Bindings.KeyText(other);
                LBL_STATUS.text = what + " was " + Bindings.Info(other).name + "'s: swapped, " + Bindings.Info(other).name + " now uses " + now + ".";
            }
            else LBL_STATUS.text = Bindings.Info(a).name + " now uses " + (_pad ? Bindings.PadText(a) : Bindings.KeyText(a)) + ".";
            WriteAll();
        }

        void Cancel(string why)
        {
            EndCapture();
            AudioManager.I.PlaySound(MenuSoundIndex.BACK);
            LBL_STATUS.text = why;
            WriteAll();
        }

        protected internal override void Update()
        {
            // Nothing is polled without a capture, nor in the frame that opened it.
            if (_captureAction < 0 || Time.frameCount == _captureFrame) return;
            if (Input.pointerDown) { Cancel("Cancelled."); return; }
            if (_pad)
            {
                // Counts unscaled time, so the wait does not depend on the game's time scale.
                _captureLeft -= Time.unscaledDeltaTime;
                var p = Input.FirstPadDown();
                // Tested before the assignment, so Back cannot be bound here. Escape on the
                // keyboard also cancels a pad capture.
                if (Input.GetKeyDown(Key.Escape) || p == PadButton.Back) { Cancel("Cancelled."); return; }
                if (p != PadButton.None) { Assign(p); return; }
                if (_captureLeft <= 0f) Cancel("No button pressed: nothing changed.");
                return;
            }
            var k = Input.FirstKeyDown();
            if (k == Key.None) return;
            if (k == Key.Escape) { Cancel("Cancelled."); return; }
            // Delete and Backspace become Key.None, which empties the slot. Together with Escape
            // above, these keys cannot be bound through this dialog.
            Assign(k == Key.Delete || k == Key.Backspace ? Key.None : k);
        }

        public void OnReset()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.CHANGE_FIGHTER);
            EndCapture();
            // Resets only the device whose tab is open; the other device keeps its bindings.
            Bindings.ResetToDefaults(keyboard: !_pad, pad: _pad);
            LBL_STATUS.text = (_pad ? "Gamepad" : "Keyboard") + " controls are back to the defaults.";
            WriteAll();
        }

        void AdjustDeadZone(int dir)
        {
            float v = Settings.stickDeadZone + dir * 0.05f;
            // The 0.001 margin absorbs float error from the repeated steps, so a value a hair
            // above the maximum is still accepted and only the next step wraps to the minimum.
            if (v > Settings.MaxDeadZone + 0.001f) v = Settings.MinDeadZone;   // a click past the top wraps
            Settings.stickDeadZone = v;
            AudioManager.I.PlaySound(MenuSoundIndex.CHANGE_FIGHTER);
            WriteAll();
        }

        public void OnBack()
        {
            // During a capture, going back only cancels the capture; a second press closes the
            // dialog.
            if (capturing) { Cancel("Cancelled."); return; }
            AudioManager.I.PlaySound(MenuSoundIndex.BACK);
            DialogManager.Hide();
        }

        /// <summary>The slot button of an action (for tests and focus).</summary>
        public Button SlotButton(InputAction a, int slot)
        {
            for (int i = 0; i < _actions.Length; i++) if (_actions[i] == a) return _slots[i * Bindings.Slots + slot];
            return null;
        }

        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            const float W = 1160, H = 690, rowH = 46, gap = 7, top = 150, nameW = 170, slotW = 170;
            var d = Frame<ControlsDialog>("ControlsDialog", W, H, "CONTROLS", Theme.Gold);
            d.BTN_TAB_KEYS = UIKit.Button(d.panel, "BTN_TAB_KEYS", "KEYBOARD", d.OnKeyboardTab, 0.5f, 0, -140, 78, 250, 52, Theme.ButtonStyle.Secondary, 22);
            d.BTN_TAB_PAD = UIKit.Button(d.panel, "BTN_TAB_PAD", "GAMEPAD", d.OnPadTab, 0.5f, 0, 140, 78, 250, 52, Theme.ButtonStyle.Secondary, 22);

            // Counts the rebindable actions first, because the arrays and the column split need
            // the total.
            int n = 0;
            foreach (var info in Bindings.Table) if (info.rebindable) n++;
            d._actions = new InputAction[n];
            d._slots = new Button[n * Bindings.Slots];
            d._slotLabels = new Label[n * Bindings.Slots];
            // Rounds up, so an odd count puts the extra row on the left: 13 actions give 7 rows on
            // the left and 6 on the right.
            int perCol = (n + 1) / 2, k = 0;
            foreach (var info in Bindings.Table)
            {
                if (!info.rebindable) continue;
                int col = k / perCol, row = k % perCol;
                // The right column starts at 590. In the left one, slots 0 and 1 start at 218 and
                // 396, so the second ends at 566, just short of it; a third slot would run into
                // the right column.
                float x0 = col == 0 ? 40 : W * 0.5f + 10, y = top + row * (rowH + gap);
                var name = UIKit.Text(d.panel, "LBL_" + info.action, info.name, 20, Color.White, true, TextAlign.Left, 0, 0, x0, y, nameW, rowH);
                name.fitWidth = true;
                for (int s = 0; s < Bindings.Slots; s++)
                {
                    // Copies for the click handler: the loop variable s is shared by all turns of
                    // the for loop, so a handler that captured it would see its final value.
                    var a = info.action; int slot = s;
                    var b = UIKit.Button(d.panel, "BTN_" + info.action + "_" + s, null, () => d.BeginCapture(a, slot), 0, 0,
                        x0 + nameW + 8 + s * (slotW + 8), y, slotW, rowH, Theme.ButtonStyle.Secondary);
                    var l = UIKit.Text(b.node, "LBL", "-", 19, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 0, 0, slotW - 12, rowH - 6);
                    l.fitWidth = true;
                    d._slots[k * Bindings.Slots + s] = b;
                    d._slotLabels[k * Bindings.Slots + s] = l;
                }
                d._actions[k] = info.action;
                k++;
            }
            // The status line follows the longer column, so it moves down as actions are added: 7
            // rows put it at 150 + 7 * 53 + 6 = 527.
            float below = top + perCol * (rowH + gap) + 6;
            d.LBL_STATUS = UIKit.Text(d.panel, "LBL_STATUS", "", 21, Theme.Gold, true, TextAlign.Center, 0.5f, 0, 0, below, W - 80, 34);
            d.LBL_STATUS.fitWidth = true;

            d.BTN_DEADZONE = UIKit.Button(d.panel, "BTN_DEADZONE", null, () => d.AdjustDeadZone(1), 0.5f, 1, -370, -26, 330, 60, Theme.ButtonStyle.Secondary);
            // A click can only step up and wrap, while onAdjust passes its own direction and so
            // can also step down.
            d.BTN_DEADZONE.onAdjust = d.AdjustDeadZone;
            d._deadZoneLabel = UIKit.Text(d.BTN_DEADZONE.node, "LBL", "", 21, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 0, 0, 310, 52);
            d.BTN_RESET = UIKit.Button(d.panel, "BTN_RESET", "RESET TO DEFAULTS", d.OnReset, 0.5f, 1, 0, -26, 330, 60, Theme.ButtonStyle.Danger, 21);
            UIKit.Button(d.panel, "BTN_BACK", "BACK", d.OnBack, 0.5f, 1, 370, -26, 330, 60, Theme.ButtonStyle.Primary, 22);
            d.scope.defaultButton = d._slots[0];
            d.scope.onBack = d.OnBack;
            return d.node;
        }
    }
}
