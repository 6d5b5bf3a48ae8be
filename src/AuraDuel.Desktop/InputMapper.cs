using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using AuraDuel.Platform;
using XKeys = Microsoft.Xna.Framework.Input.Keys;
using NVec2 = System.Numerics.Vector2;

namespace AuraDuel.Desktop
{
    /// <summary>Turns this frame's devices into the game's raw input (keys, pointer, pad).</summary>
    public sealed class InputMapper
    {
        // game key ↔ device key: every game key has a device key of the same name, except these
        static readonly Key[] GameKeys = BuildGameKeys();
        static readonly XKeys[] DeviceKeys = BuildDeviceKeys();

        static Key[] BuildGameKeys()
        {
            var k = new Key[(int)Key.Count - 1];
            for (int i = 0; i < k.Length; i++) k[i] = (Key)(i + 1);
            return k;
        }

        static XKeys[] BuildDeviceKeys()
        {
            var d = new XKeys[GameKeys.Length];
            for (int i = 0; i < d.Length; i++) d[i] = DeviceKey(GameKeys[i]);
            return d;
        }

        static XKeys DeviceKey(Key k) => k switch
        {
            Key.Backspace => XKeys.Back,
            >= Key.Digit0 and <= Key.Digit9 => XKeys.D0 + (k - Key.Digit0),
            Key.Comma => XKeys.OemComma, Key.Period => XKeys.OemPeriod, Key.Semicolon => XKeys.OemSemicolon,
            Key.Slash => XKeys.OemQuestion, Key.Quote => XKeys.OemQuotes, Key.OpenBracket => XKeys.OemOpenBrackets,
            Key.CloseBracket => XKeys.OemCloseBrackets, Key.Minus => XKeys.OemMinus, Key.Plus => XKeys.OemPlus,
            Key.Backslash => XKeys.OemPipe, Key.Tilde => XKeys.OemTilde,
            _ => System.Enum.Parse<XKeys>(k.ToString()),
        };

        KeyboardState _prevKb;
        // keys that went down since the last poll: a tap shorter than a frame still counts for one frame
        readonly bool[] _tapped = new bool[256];

        /// <summary>Hook for the window's key-down event.</summary>
        public void OnKeyDown(XKeys k)
        {
            if ((int)k >= 0 && (int)k < _tapped.Length) _tapped[(int)k] = true;
            // a quick Alt+Enter is over before the next poll: judge the Alt at the moment Enter goes down
            if (k == XKeys.Enter)
            {
                var kb = Keyboard.GetState();
                if (kb.IsKeyDown(XKeys.LeftAlt) || kb.IsKeyDown(XKeys.RightAlt)) _altEnter = true;
            }
        }
        bool _altEnter;
        bool _touching;
        bool _prevPadAny;
        int _wheel; bool _hasWheel;

        /// <summary>True on the frame F11 or Alt+Enter went down.</summary>
        public bool toggleFullscreen { get; private set; }
        /// <summary>True on the frame any key, button or click went down (used by the error screen).</summary>
        public bool anyPress { get; private set; }

        /// <summary>Reads devices; <paramref name="view"/> is where the virtual screen sits in the window.</summary>
        Rectangle _lastView;
        int _remapFrames;

        public void Poll(bool focused, Rectangle view)
        {
            toggleFullscreen = false; anyPress = false;
            if (!focused)
            {
                Input.ReleaseAll();
                System.Array.Clear(_tapped);
                _altEnter = false;
                SdlPressLatch.TakePress();
                _prevKb = default;
                _touching = false;
                return;
            }

            var kb = Keyboard.GetState();
            for (int i = 0; i < GameKeys.Length; i++)
            {
                bool down = kb.IsKeyDown(DeviceKeys[i]) || _tapped[(int)DeviceKeys[i]];
                Input.SetKey(GameKeys[i], down);
            }
            bool alt = kb.IsKeyDown(XKeys.LeftAlt) || kb.IsKeyDown(XKeys.RightAlt);
            bool enterDown = Went(kb, XKeys.Enter);
            toggleFullscreen = Went(kb, XKeys.F11) || (alt && enterDown) || _altEnter;
            if (_altEnter || (alt && (kb.IsKeyDown(XKeys.Enter) || enterDown))) Input.SetKey(Key.Enter, false);   // Alt+Enter is the host's, not the menu's
            _altEnter = false;
            for (int i = 0; i < DeviceKeys.Length; i++) if (Went(kb, DeviceKeys[i])) { anyPress = true; break; }
            System.Array.Clear(_tapped);
            _prevKb = kb;

            // pointer: first touch wins over the mouse while a finger is down
            bool held; NVec2 pos;
            var touches = TouchPanel.GetState();
            if (touches.Count > 0)
            {
                var t = touches[0];
                held = t.State == TouchLocationState.Pressed || t.State == TouchLocationState.Moved;
                pos = ToVirtual(t.Position.X, t.Position.Y, view);
                _touching = held;
            }
            else
            {
                var ms = Mouse.GetState();
                held = (ms.LeftButton == ButtonState.Pressed || SdlPressLatch.TakePress()) && !_touching;
                _touching = false;
                pos = ToVirtual(ms.X, ms.Y, view);
                if (_hasWheel && ms.ScrollWheelValue != _wheel) Input.AddWheel((ms.ScrollWheelValue - _wheel) / 120f);   // notches
                _wheel = ms.ScrollWheelValue; _hasWheel = true;
                if (held && !Input.pointerHeld) anyPress = true;
            }
            Input.SetPointer(pos, held);
            // a fullscreen toggle or resize moves the picture under a still mouse; for a few frames (the
            // window system reports the new mouse place late) that jump is not the player using the mouse
            if (view != _lastView) { _lastView = view; _remapFrames = 15; }
            if (_remapFrames > 0 && !held) { _remapFrames--; Input.PointerRemapped(); }

            // our own dead zone (a setting): the driver's would cut in first otherwise
            var pad = GamePad.GetState(PlayerIndex.One, GamePadDeadZone.None);
            Input.SetPadConnected(pad.IsConnected);
            if (pad.IsConnected)
            {
                var b = pad.Buttons; var d = pad.DPad;
                Set(PadButton.LStick, b.LeftStick); Set(PadButton.RStick, b.RightStick);
                Set(PadButton.A, b.A); Set(PadButton.B, b.B); Set(PadButton.X, b.X); Set(PadButton.Y, b.Y);
                Set(PadButton.LB, b.LeftShoulder); Set(PadButton.RB, b.RightShoulder);
                Input.SetPad(PadButton.LT, pad.Triggers.Left > 0.5f); Input.SetPad(PadButton.RT, pad.Triggers.Right > 0.5f);
                Set(PadButton.Start, b.Start); Set(PadButton.Back, b.Back);
                Set(PadButton.DUp, d.Up); Set(PadButton.DDown, d.Down); Set(PadButton.DLeft, d.Left); Set(PadButton.DRight, d.Right);
                var s = pad.ThumbSticks.Left;          // y up, as the game's vertical axis
                Input.SetPadStick(new NVec2(s.X, s.Y));
                bool padAny = b.A == ButtonState.Pressed || b.B == ButtonState.Pressed || b.Start == ButtonState.Pressed;
                if (padAny && !_prevPadAny) anyPress = true;
                _prevPadAny = padAny;
            }
            else
            {
                for (int i = 0; i < (int)PadButton.Count; i++) Input.SetPad((PadButton)i, false);
                Input.SetPadStick(NVec2.Zero);
            }
        }

        static void Set(PadButton b, ButtonState s) => Input.SetPad(b, s == ButtonState.Pressed);

        /// <summary>Went down since the last poll (held now or tapped in between), not a key-repeat of a held key.</summary>
        bool Went(KeyboardState kb, XKeys k) => (kb.IsKeyDown(k) || _tapped[(int)k]) && !_prevKb.IsKeyDown(k);

        /// <summary>Window pixels → virtual 1280×720 pixels through the letterbox.</summary>
        public static NVec2 ToVirtual(float x, float y, Rectangle view)
        {
            if (view.Width <= 0 || view.Height <= 0) return NVec2.Zero;
            return new NVec2((x - view.X) * Platform.Camera2D.VirtualWidth / view.Width,
                             (y - view.Y) * Platform.Camera2D.VirtualHeight / view.Height);
        }
    }
}
