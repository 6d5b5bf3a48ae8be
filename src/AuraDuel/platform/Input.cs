using System.Numerics;

namespace AuraDuel.Platform
{
    /// <summary>Physical keys the game understands; the host maps its device keys onto these.</summary>
    public enum Key
    {
        None, Up, Down, Left, Right, W, A, S, D, J, K, L, I, U, O, P, H, N, M, Q, E, R, F, Space, Enter, Escape, Tab,
        LeftShift, Backspace, F1, F11
    }

    /// <summary>Gamepad buttons (Xbox names).</summary>
    public enum PadButton { A, B, X, Y, LB, RB, LT, RT, Start, Back, DUp, DDown, DLeft, DRight }

    /// <summary>
    /// Raw device state for the current frame, written by the host before <see cref="Engine.Step"/>
    /// (or by tests). Edges (down/up) compare with the previous frame.
    /// Pointer coordinates are virtual-screen pixels (1280×720, y down).
    /// </summary>
    public static class Input
    {
        static ulong _keys, _prevKeys, _nextKeys;
        static uint _pad, _prevPad, _nextPad;
        static bool _pointer, _prevPointer, _nextPointer;
        static Vector2 _pointerPos, _nextPointerPos;
        static Vector2 _padStick, _nextPadStick;
        static float _wheel, _nextWheel;

        // ---- host side: set the state that the next frame will see ----
        public static void SetKey(Key k, bool held) { if (held) _nextKeys |= 1UL << (int)k; else _nextKeys &= ~(1UL << (int)k); }
        public static void SetPad(PadButton b, bool held) { if (held) _nextPad |= 1u << (int)b; else _nextPad &= ~(1u << (int)b); }
        public static void SetPadStick(Vector2 v) => _nextPadStick = v;
        public static void SetPointer(Vector2 pos, bool held) { _nextPointerPos = pos; _nextPointer = held; }
        public static void AddWheel(float w) => _nextWheel += w;
        /// <summary>Releases everything (e.g. window lost focus).</summary>
        public static void ReleaseAll() { _nextKeys = 0; _nextPad = 0; _nextPointer = false; _nextPadStick = Vector2.Zero; }

        internal static void BeginFrame()
        {
            _prevKeys = _keys; _keys = _nextKeys;
            _prevPad = _pad; _pad = _nextPad;
            _prevPointer = _pointer; _pointer = _nextPointer; _pointerPos = _nextPointerPos;
            _padStick = _nextPadStick;
            _wheel = _nextWheel; _nextWheel = 0;
        }
        internal static void EndFrame() { }

        // ---- game side ----
        public static bool GetKey(Key k) => (_keys & (1UL << (int)k)) != 0;
        public static bool GetKeyDown(Key k) => (_keys & (1UL << (int)k)) != 0 && (_prevKeys & (1UL << (int)k)) == 0;
        public static bool GetKeyUp(Key k) => (_keys & (1UL << (int)k)) == 0 && (_prevKeys & (1UL << (int)k)) != 0;
        public static bool GetPad(PadButton b) => (_pad & (1u << (int)b)) != 0;
        public static bool GetPadDown(PadButton b) => (_pad & (1u << (int)b)) != 0 && (_prevPad & (1u << (int)b)) == 0;
        public static Vector2 padStick => _padStick;
        public static Vector2 pointerPosition => _pointerPos;
        public static bool pointerHeld => _pointer;
        public static bool pointerDown => _pointer && !_prevPointer;
        public static bool pointerUp => !_pointer && _prevPointer;
        public static float wheel => _wheel;
        public static bool anyKeyDown => (_keys & ~_prevKeys) != 0 || (_pad & ~_prevPad) != 0 || pointerDown;

        /// <summary>The device back key, held this frame: a press of Escape (or the pad's B/Back)
        /// counts as the back key held for exactly one frame, so one press asks once.</summary>
        public static bool backKey => GetKeyDown(Key.Escape) || GetPadDown(PadButton.B) || GetPadDown(PadButton.Back);

        internal static void Reset()
        {
            _keys = _prevKeys = _nextKeys = 0; _pad = _prevPad = _nextPad = 0;
            _pointer = _prevPointer = _nextPointer = false; _pointerPos = _nextPointerPos = Vector2.Zero;
            _padStick = _nextPadStick = Vector2.Zero; _wheel = _nextWheel = 0;
        }
    }
}
