#nullable enable
using System;
using System.Numerics;

namespace AuraDuel.Platform
{
    /// <summary>Physical keys the game understands; the host maps its device keys onto these.</summary>
    public enum Key
    {
        None, Up, Down, Left, Right, W, A, S, D, J, K, L, I, U, O, P, H, N, M, Q, E, R, F, Space, Enter, Escape, Tab,
        LeftShift, Backspace, F1, F11,
        B, C, G, T, V, X, Y, Z,
        Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
        F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
        RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
        Comma, Period, Semicolon, Slash, Quote, OpenBracket, CloseBracket, Minus, Plus, Backslash, Tilde,
        Insert, Delete, Home, End, PageUp, PageDown,
        NumPad0, NumPad1, NumPad2, NumPad3, NumPad4, NumPad5, NumPad6, NumPad7, NumPad8, NumPad9,
        Count
    }

    /// <summary>Gamepad buttons (Xbox names). None marks an empty binding slot.</summary>
    public enum PadButton { None = -1, A, B, X, Y, LB, RB, LT, RT, Start, Back, DUp, DDown, DLeft, DRight, LStick, RStick, Count }

    /// <summary>
    /// Raw device state for the current frame, written by the host before <see cref="Engine.Step"/>
    /// (or by tests). Edges (down/up) compare with the previous frame.
    /// Pointer coordinates are virtual-screen pixels (1280×720, y down).
    /// </summary>
    public static class Input
    {
        static UInt128 _keys, _prevKeys, _nextKeys, _scriptKeys;
        static uint _pad, _prevPad, _nextPad;
        static bool _pointer, _prevPointer, _nextPointer;
        static Vector2 _pointerPos, _nextPointerPos;
        static Vector2 _padStick, _nextPadStick;
        static float _wheel, _nextWheel;
        static bool _padConnected, _prevPadConnected, _nextPadConnected, _padKnown;
        // device use: the frame of the first key or pad use since the pointer was last used (-1: none yet)
        static int _keysSincePointer = -1;
        static bool _padLast, _pointerSeen;
        static Vector2 _lastPointerPos;

        static UInt128 Bit(Key k) => UInt128.One << (int)k;

        // ---- host side: set the state that the next frame will see ----
        public static void SetKey(Key k, bool held)
        {
            if (k <= Key.None || k >= Key.Count) return;
            if (held) _nextKeys |= Bit(k); else _nextKeys &= ~Bit(k);
        }
        public static void SetPad(PadButton b, bool held)
        {
            if (b < 0 || b >= PadButton.Count) return;
            if (held) _nextPad |= 1u << (int)b; else _nextPad &= ~(1u << (int)b);
        }
        /// <summary>The host says whether a gamepad is plugged in; a change is seen for one frame.</summary>
        public static void SetPadConnected(bool connected) => _nextPadConnected = connected;
        public static void SetPadStick(Vector2 v) => _nextPadStick = v;
        public static void SetPointer(Vector2 pos, bool held) { _nextPointerPos = pos; _nextPointer = held; }
        /// <summary>The host says the window moved or resized under a still mouse: the pointer's jump this
        /// frame is not the player using it (the menus keep their keyboard focus, the touch controls stay hidden).</summary>
        public static void PointerRemapped() => _nextRemapped = true;
        /// <summary>This frame's pointer change came from the window, not the mouse.</summary>
        public static bool pointerRemapped { get; private set; }
        static bool _nextRemapped;
        public static void AddWheel(float w) => _nextWheel += w;
        /// <summary>Holds a key for the next frame only, on top of the devices (scripted sessions).</summary>
        public static void PressScripted(Key k) => _scriptKeys |= Bit(k);
        /// <summary>Releases everything (e.g. window lost focus).</summary>
        public static void ReleaseAll() { _nextKeys = 0; _nextPad = 0; _nextPointer = false; _nextPadStick = Vector2.Zero; }

        internal static void BeginFrame()
        {
            _prevKeys = _keys; _keys = _nextKeys | _scriptKeys; _scriptKeys = 0;
            _prevPad = _pad; _pad = _nextPad;
            _prevPointer = _pointer; _pointer = _nextPointer; _pointerPos = _nextPointerPos;
            pointerRemapped = _nextRemapped; _nextRemapped = false;
            _padStick = _nextPadStick;
            _wheel = _nextWheel; _nextWheel = 0;
            _prevPadConnected = _padConnected; _padConnected = _nextPadConnected;
            if (!_padKnown) { _prevPadConnected = _padConnected; _padKnown = true; }   // a pad there from the start is no change
            // which device the player touched last (the on-screen controls show for the pointer)
            bool keys = _keys != UInt128.Zero, pad = _pad != 0 || _padStick.LengthSquared() > 0.09f;
            bool moved = _pointerSeen && !pointerRemapped && (_pointerPos - _lastPointerPos).LengthSquared() > 16f;
            if (_pointer || _wheel != 0 || moved) _keysSincePointer = -1;
            else if ((keys || pad) && _keysSincePointer < 0) _keysSincePointer = Time.frameCount;
            if (pad) _padLast = true; else if (keys) _padLast = false;
            if (_pointerPos != Vector2.Zero) _pointerSeen = true;
            _lastPointerPos = _pointerPos;
        }
        internal static void EndFrame() { }

        // ---- game side ----
        public static bool GetKey(Key k) => k > Key.None && k < Key.Count && (_keys & Bit(k)) != UInt128.Zero;
        public static bool GetKeyDown(Key k) => k > Key.None && k < Key.Count && (_keys & Bit(k)) != UInt128.Zero && (_prevKeys & Bit(k)) == UInt128.Zero;
        public static bool GetKeyUp(Key k) => k > Key.None && k < Key.Count && (_keys & Bit(k)) == UInt128.Zero && (_prevKeys & Bit(k)) != UInt128.Zero;
        public static bool GetPad(PadButton b) => b >= 0 && b < PadButton.Count && (_pad & (1u << (int)b)) != 0;
        public static bool GetPadDown(PadButton b) => b >= 0 && b < PadButton.Count && (_pad & (1u << (int)b)) != 0 && (_prevPad & (1u << (int)b)) == 0;
        /// <summary>The first key that went down this frame, or None (for rebinding).</summary>
        public static Key FirstKeyDown()
        {
            var d = _keys & ~_prevKeys;
            if (d == UInt128.Zero) return Key.None;
            for (int i = 1; i < (int)Key.Count; i++) if ((d & (UInt128.One << i)) != UInt128.Zero) return (Key)i;
            return Key.None;
        }
        /// <summary>The first pad button that went down this frame, or None (for rebinding).</summary>
        public static PadButton FirstPadDown()
        {
            uint d = _pad & ~_prevPad;
            for (int i = 0; i < (int)PadButton.Count; i++) if ((d & (1u << i)) != 0) return (PadButton)i;
            return PadButton.None;
        }
        public static bool padConnected => _padConnected;
        /// <summary>A gamepad was plugged in or pulled out this frame.</summary>
        public static bool padConnectionChanged => _padConnected != _prevPadConnected;
        /// <summary>The mouse or a touch is the device in use: nothing else was touched since, or the
        /// keyboard or pad only for fewer than <paramref name="graceFrames"/> frames.</summary>
        public static bool PointerInUse(int graceFrames) => _keysSincePointer < 0 || Time.frameCount - _keysSincePointer < graceFrames;
        /// <summary>Of keyboard and pad, the pad was used last.</summary>
        public static bool padInUse => _padLast;
        public static Vector2 padStick => _padStick;
        public static Vector2 pointerPosition => _pointerPos;
        public static bool pointerHeld => _pointer;
        public static bool pointerDown => _pointer && !_prevPointer;
        public static bool pointerUp => !_pointer && _prevPointer;
        public static float wheel => _wheel;
        public static bool anyKeyDown => (_keys & ~_prevKeys) != UInt128.Zero || (_pad & ~_prevPad) != 0 || pointerDown;

        /// <summary>The device back key, held this frame: a press of a menu-back binding (Escape, the
        /// pad's B or Back) counts as the back key held for exactly one frame, so one press asks once.</summary>
        public static bool backKey => Bindings.Down(InputAction.MenuBack);

        internal static void Reset()
        {
            _keys = _prevKeys = _nextKeys = _scriptKeys = 0; _pad = _prevPad = _nextPad = 0;
            _pointer = _prevPointer = _nextPointer = false; _pointerPos = _nextPointerPos = Vector2.Zero;
            pointerRemapped = _nextRemapped = false;
            _padStick = _nextPadStick = Vector2.Zero; _wheel = _nextWheel = 0;
            _padConnected = _prevPadConnected = _nextPadConnected = _padKnown = false;
            _keysSincePointer = -1; _padLast = false; _pointerSeen = false; _lastPointerPos = Vector2.Zero;
        }
    }
}
