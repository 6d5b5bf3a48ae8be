using System;
using System.Numerics;
using AuraDuel.Platform;

namespace AuraDuel.Fighter.Player
{
    /// <summary>
    /// One frame of the virtual controls: the stick's two axes and the held buttons.
    /// Small and blittable so a replay can store one per frame; pressed and released
    /// edges are derived by comparing with the previous frame.
    /// </summary>
    public struct VirtualControlState : IEquatable<VirtualControlState>
    {
        public float horizontal;
        public float vertical;
        /// <summary>Held buttons, bit i = <see cref="VirtualControls.ButtonNames"/>[i].</summary>
        public ushort buttons;

        public VirtualControlState(float horizontal, float vertical, ushort buttons)
        { this.horizontal = horizontal; this.vertical = vertical; this.buttons = buttons; }

        public bool IsHeld(int button) => (buttons & (1 << button)) != 0;
        public VirtualControlState With(string button, bool held = true)
        {
            int i = VirtualControls.IndexOf(button);
            if (i < 0) throw new ArgumentException("unknown virtual button '" + button + "'");
            var s = this;
            s.buttons = held ? (ushort)(buttons | (1 << i)) : (ushort)(buttons & ~(1 << i));
            return s;
        }
        public VirtualControlState WithStick(float h, float v) { var s = this; s.horizontal = h; s.vertical = v; return s; }

        public bool Equals(VirtualControlState o) => horizontal == o.horizontal && vertical == o.vertical && buttons == o.buttons;
        public override bool Equals(object o) => o is VirtualControlState s && Equals(s);
        public override int GetHashCode() => HashCode.Combine(horizontal, vertical, buttons);
        public override string ToString() => $"({horizontal:0.##},{vertical:0.##}) {Convert.ToString(buttons, 2)}";
    }

    /// <summary>Where an on-screen button sits (virtual pixels, 1280×720, y down) and what it shows.</summary>
    public sealed class VirtualButtonLayout
    {
        public string name;
        public Vector2 center;
        public float radius;
        public string label;
        public Color tint;
        /// <summary>The action whose key is shown small beside the button.</summary>
        public InputAction action;
        public VirtualButtonLayout(string name, float x, float y, float radius, string label, Color tint, InputAction action)
        { this.name = name; center = new Vector2(x, y); this.radius = radius; this.label = label; this.tint = tint; this.action = action; }
        /// <summary>The key (or, after pad play, the pad button) shown beside the button.</summary>
        public string KeyHint => Input.padInUse ? Bindings.PadHint(action) : Bindings.KeyHint(action);
    }

    /// <summary>
    /// The fight's virtual controls: axes "Horizontal" and "Vertical" and named buttons that report
    /// pressed this frame, released this frame and held. Fed, once per frame and lazily on the first
    /// query, from an injected state (tests, replays) or else from the devices: the on-screen stick
    /// and buttons (pointer), the keyboard and the gamepad.
    /// </summary>
    public static class VirtualControls
    {
        /// <summary>Control keys held from given frames on (the script development option, set at start-up), or null.</summary>
        public static string scriptText;

        public const string HORIZONTAL = "Horizontal", VERTICAL = "Vertical";
        public const string BLOCK = "BLOCK", DASH = "DASH", CHARGE = "CHARGE", TRANSFORM = "TRANSFORM", ATTACK = "ATTACK",
            COMBO = "COMBO", NORMAL_SKILL = "NORMAL_SKILL", ULTIMATE_SKILL = "ULTIMATE_SKILL", POWER = "POWER";

        /// <summary>Button index = bit in <see cref="VirtualControlState.buttons"/>. "POWER" is the
        /// power-clash tap; its on-screen button belongs to the clash panel.</summary>
        public static readonly string[] ButtonNames = { BLOCK, DASH, CHARGE, TRANSFORM, ATTACK, COMBO, NORMAL_SKILL, ULTIMATE_SKILL, POWER };
        public const int ButtonCount = 9;

        // ---- on-screen layout ----
        public static readonly Vector2 StickCenter = new Vector2(175, 560);
        public const float StickRadius = 100f;
        /// <summary>A press anywhere in this area grabs the stick (generous for thumbs).</summary>
        public static readonly RectF StickArea = new RectF(0, 300, 470, 420);

        /// <summary>The eight on-screen buttons. The stick and these are drawn by <see cref="InputUIHandle"/>.</summary>
        public static readonly VirtualButtonLayout[] Layout =
        {
            new VirtualButtonLayout(ATTACK, 1184, 622, 64, "ATK", new Color(1f, 0.45f, 0.25f), InputAction.Attack),
            new VirtualButtonLayout(DASH, 1058, 646, 44, "DASH", new Color(0.35f, 0.85f, 1f), InputAction.Dash),
            new VirtualButtonLayout(NORMAL_SKILL, 1100, 528, 44, "KI", new Color(0.3f, 0.7f, 1f), InputAction.KiSkill),
            new VirtualButtonLayout(ULTIMATE_SKILL, 1204, 500, 44, "ULT", new Color(1f, 0.3f, 0.85f), InputAction.Ultimate),
            new VirtualButtonLayout(BLOCK, 946, 656, 40, "BLOCK", new Color(0.6f, 0.75f, 0.95f), InputAction.Block),
            new VirtualButtonLayout(CHARGE, 984, 550, 40, "CHARGE", new Color(1f, 0.85f, 0.25f), InputAction.Charge),
            new VirtualButtonLayout(TRANSFORM, 1198, 374, 40, "TRANS", new Color(1f, 0.8f, 0.2f), InputAction.Transform),
            new VirtualButtonLayout(COMBO, 1072, 414, 46, "COMBO", new Color(1f, 0.95f, 0.4f), InputAction.Combo),
        };

        const float StickDeadZone = 0.12f;

        static VirtualControlState _cur, _prev, _injected;
        static bool _hasInjected;
        static int _injectFrame, _sampledFrame = -1;
        static ushort _usable = 0xFFFF;
        // pointer capture: -2 none, -1 stick, else button index
        static int _pointerOwner = -2;
        static Vector2 _stickKnob;
        static bool _pointerWasHeld;

        // Every frame is sampled exactly once, on its first query or else at its end, so the
        // pressed/released edges never depend on who asked (a paused fighter, the drawing, a recorder).
        static readonly Action _sampleAtEndOfFrame = Sample;

        static VirtualControls()
        {
            Engine.OnReset(Reset);
            Engine.OnEndOfFrame(_sampleAtEndOfFrame);
        }

        static void Reset()
        {
            _cur = _prev = _injected = default; _hasInjected = false; _injectFrame = 0; _sampledFrame = -1;
            _usable = 0xFFFF; _pointerOwner = -2; _stickKnob = Vector2.Zero; _pointerWasHeld = false;
            _blockLatched = _blockWasHeld = _chargeLatched = _chargeWasHeld = false;
            _scriptLoaded = false; _script = null; _scriptFrames = null;
            Engine.OnEndOfFrame(_sampleAtEndOfFrame); // the reset emptied the end-of-frame list
        }

        /// <summary>Index of a button name, or −1.</summary>
        public static int IndexOf(string name)
        {
            for (int i = 0; i < ButtonCount; i++) if (ReferenceEquals(ButtonNames[i], name)) return i;
            for (int i = 0; i < ButtonCount; i++) if (string.Equals(ButtonNames[i], name, StringComparison.Ordinal)) return i;
            return -1;
        }

        // ---- queries (the frame is sampled on the first one) ----
        public static float GetAxis(string axis)
        {
            Sample();
            if (ReferenceEquals(axis, HORIZONTAL) || axis == HORIZONTAL) return _cur.horizontal;
            if (ReferenceEquals(axis, VERTICAL) || axis == VERTICAL) return _cur.vertical;
            return 0f;
        }

        public static bool GetButton(string name) => GetButton(IndexOf(name));
        public static bool GetButtonDown(string name) => GetButtonDown(IndexOf(name));
        public static bool GetButtonUp(string name) => GetButtonUp(IndexOf(name));

        /// <summary>The same by button index (<see cref="IndexOf"/>), for callers that look it up once; −1 is never held.</summary>
        public static bool GetButton(int i) { Sample(); return i >= 0 && _cur.IsHeld(i); }
        public static bool GetButtonDown(int i) { Sample(); return i >= 0 && _cur.IsHeld(i) && !_prev.IsHeld(i); }
        public static bool GetButtonUp(int i) { Sample(); return i >= 0 && !_cur.IsHeld(i) && _prev.IsHeld(i); }

        /// <summary>This frame's state and the one before it (its pressed and released edges).</summary>
        public static void Read(out VirtualControlState now, out VirtualControlState before) { Sample(); now = _cur; before = _prev; }

        /// <summary>This frame's state, for recording.</summary>
        public static VirtualControlState Capture() { Sample(); return _cur; }

        /// <summary>The last sampled state (for drawing; never samples).</summary>
        public static VirtualControlState Current => _cur;

        /// <summary>The state the next frame reads instead of the devices (call before <see cref="Engine.Step"/>).
        /// One call drives one frame.</summary>
        public static void Inject(VirtualControlState state)
        {
            _injected = state; _hasInjected = true; _injectFrame = Time.frameCount + 1;
        }

        /// <summary>Shows or hides an on-screen button; a hidden button cannot be pressed from the devices.</summary>
        public static void SetUsable(string name, bool usable)
        {
            int i = IndexOf(name);
            if (i < 0) return;
            _usable = usable ? (ushort)(_usable | (1 << i)) : (ushort)(_usable & ~(1 << i));
        }
        public static bool IsUsable(string name) { int i = IndexOf(name); return i >= 0 && (_usable & (1 << i)) != 0; }

        /// <summary>Knob offset of the on-screen stick in pixels (for drawing).</summary>
        public static Vector2 StickKnob => _stickKnob;
        /// <summary>The on-screen button the pointer holds, or −1.</summary>
        public static int PointerButton => _pointerOwner >= 0 ? _pointerOwner : -1;
        public static bool PointerOnStick => _pointerOwner == -1;

        static void Sample()
        {
            int f = Time.frameCount;
            if (_sampledFrame == f) return;
            _sampledFrame = f;
            _prev = _cur;
            if (_hasInjected && _injectFrame <= f)
            {
                _cur = _injected; _hasInjected = false;
                _stickKnob = new Vector2(_cur.horizontal, -_cur.vertical) * StickRadius;
                return;
            }
            if (!_scriptLoaded) LoadScript(scriptText);
            if (_script != null && ScriptAt(f, out var scripted))
            {
                _cur = scripted;
                _stickKnob = new Vector2(_cur.horizontal, -_cur.vertical) * StickRadius;
                return;
            }
            _cur = ReadDevices();
        }

        // ---- scripted input ("--script 60:right,75:right+DASH,90:,120:ATTACK"): from each listed
        // frame on, hold the listed buttons and stick directions until the next entry ----
        static int[] _scriptFrames;
        static VirtualControlState[] _script;
        static bool _scriptLoaded;

        /// <summary>Loads (or with null clears) a frame script; a malformed script is reported and ignored.</summary>
        public static void LoadScript(string script)
        {
            _scriptLoaded = true; _script = null; _scriptFrames = null;
            if (string.IsNullOrWhiteSpace(script)) return;
            try
            {
                var entries = script.Split(',', StringSplitOptions.TrimEntries);
                var frames = new int[entries.Length];
                var states = new VirtualControlState[entries.Length];
                for (int i = 0; i < entries.Length; i++)
                {
                    int colon = entries[i].IndexOf(':');
                    if (colon < 0 || !int.TryParse(entries[i].AsSpan(0, colon), out frames[i]))
                        throw new FormatException("entry '" + entries[i] + "' wants FRAME:KEYS");
                    if (i > 0 && frames[i] < frames[i - 1]) throw new FormatException("frames must not go down at '" + entries[i] + "'");
                    var st = new VirtualControlState();
                    foreach (var tok in entries[i].Substring(colon + 1).Split('+', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    {
                        switch (tok.ToLowerInvariant())
                        {
                            case "left": st.horizontal -= 1; break;
                            case "right": st.horizontal += 1; break;
                            case "up": st.vertical += 1; break;
                            case "down": st.vertical -= 1; break;
                            default:
                                if (IndexOf(tok.ToUpperInvariant()) < 0) throw new FormatException("unknown key '" + tok + "'");
                                st = st.With(tok.ToUpperInvariant());
                                break;
                        }
                    }
                    states[i] = st;
                }
                _scriptFrames = frames; _script = states;
            }
            catch (FormatException e) { Log.Error("[VirtualControls] --script ignored: " + e.Message); }
        }

        static bool ScriptAt(int frame, out VirtualControlState s)
        {
            s = default;
            int k = -1;
            for (int i = 0; i < _scriptFrames.Length && _scriptFrames[i] <= frame; i++) k = i;
            if (k < 0) return false;
            s = _script[k];
            return true;
        }

        static VirtualControlState ReadDevices()
        {
            var s = new VirtualControlState();
            // controls set never to show cannot be pressed either: a click on the fight is not an attack
            if (AuraDuel.Progress.Settings.controlsShow != AuraDuel.Progress.ControlsShow.Never) ReadPointer(ref s);
            else { _pointerOwner = -2; _pointerWasHeld = Input.pointerHeld; }
            ReadKeyboard(ref s);
            ReadPad(ref s);
            Latch(ref s, BLOCK_INDEX, AuraDuel.Progress.Settings.blockToggle, ref _blockLatched, ref _blockWasHeld);
            Latch(ref s, CHARGE_INDEX, AuraDuel.Progress.Settings.chargeToggle, ref _chargeLatched, ref _chargeWasHeld);
            s.buttons &= _usable;
            s.horizontal = Math.Clamp(s.horizontal, -1f, 1f);
            s.vertical = Math.Clamp(s.vertical, -1f, 1f);
            if (_pointerOwner != -1)
            {
                // keys and pad move the drawn knob as well
                var k = new Vector2(s.horizontal, -s.vertical);
                float l = k.Length();
                _stickKnob = l > 1f ? k / l * StickRadius : k * StickRadius;
            }
            return s;
        }

        const int BLOCK_INDEX = 0, CHARGE_INDEX = 2;
        static bool _blockLatched, _blockWasHeld, _chargeLatched, _chargeWasHeld;

        /// <summary>Toggle mode: each press of the key flips the button between held and released.</summary>
        static void Latch(ref VirtualControlState s, int button, bool toggle, ref bool latched, ref bool wasHeld)
        {
            bool held = s.IsHeld(button);
            if (!toggle) { latched = false; wasHeld = held; return; }
            if (held && !wasHeld) latched = !latched;
            wasHeld = held;
            if (latched) s.buttons |= (ushort)(1 << button); else s.buttons &= (ushort)~(1 << button);
        }

        static void ReadPointer(ref VirtualControlState s)
        {
            var p = Input.pointerPosition;
            // a new press since the last sample (frames without a sample must not lose it)
            bool pressed = Input.pointerHeld && !_pointerWasHeld;
            _pointerWasHeld = Input.pointerHeld;
            if (pressed)
            {
                _pointerOwner = -2;
                // a press that a menu button took (pause, the clash's power button) is not ours
                UISystem.Tick();
                if (UISystem.pressed != null) pressed = false;
            }
            if (pressed)
            {
                for (int i = 0; i < Layout.Length; i++)
                {
                    var b = Layout[i];
                    int bi = IndexOf(b.name);
                    if ((_usable & (1 << bi)) == 0) continue;
                    if (Vector2.DistanceSquared(p, b.center) <= b.radius * b.radius * 1.3f) { _pointerOwner = bi; break; }
                }
                if (_pointerOwner == -2 && StickArea.Contains(p)) _pointerOwner = -1;
            }
            if (!Input.pointerHeld) _pointerOwner = -2;

            if (_pointerOwner == -1)
            {
                var d = p - StickCenter;
                float len = d.Length();
                if (len > StickRadius) d *= StickRadius / len;
                _stickKnob = d;
                var a = d / StickRadius;
                if (a.Length() >= StickDeadZone) { s.horizontal += a.X; s.vertical -= a.Y; }
            }
            else if (_pointerOwner >= 0) s.buttons |= (ushort)(1 << _pointerOwner);
        }

        // the fight buttons in binding order, with their virtual button index
        static readonly (InputAction action, int button)[] _buttonActions = BuildButtonActions();
        static (InputAction, int)[] BuildButtonActions()
        {
            var list = new System.Collections.Generic.List<(InputAction, int)>();
            foreach (var info in Bindings.Table)
                if (info.button != null) list.Add((info.action, IndexOf(info.button)));
            return list.ToArray();
        }

        static void ReadKeyboard(ref VirtualControlState s)
        {
            if (Bindings.KeyHeld(InputAction.MoveRight)) s.horizontal += 1f;
            if (Bindings.KeyHeld(InputAction.MoveLeft)) s.horizontal -= 1f;
            if (Bindings.KeyHeld(InputAction.MoveUp)) s.vertical += 1f;
            if (Bindings.KeyHeld(InputAction.MoveDown)) s.vertical -= 1f;
            for (int i = 0; i < _buttonActions.Length; i++) Bind(ref s, _buttonActions[i].button, Bindings.KeyHeld(_buttonActions[i].action));
        }

        static void ReadPad(ref VirtualControlState s)
        {
            var st = Input.padStick; // y up
            if (st.Length() >= AuraDuel.Progress.Settings.stickDeadZone) { s.horizontal += st.X; s.vertical += st.Y; }
            if (Bindings.PadHeld(InputAction.MoveRight)) s.horizontal += 1f;
            if (Bindings.PadHeld(InputAction.MoveLeft)) s.horizontal -= 1f;
            if (Bindings.PadHeld(InputAction.MoveUp)) s.vertical += 1f;
            if (Bindings.PadHeld(InputAction.MoveDown)) s.vertical -= 1f;
            for (int i = 0; i < _buttonActions.Length; i++) Bind(ref s, _buttonActions[i].button, Bindings.PadHeld(_buttonActions[i].action));
        }

        static void Bind(ref VirtualControlState s, int button, bool held)
        {
            if (held) s.buttons |= (ushort)(1 << button);
        }
    }
}
