/*
 * Maps game actions to keyboard keys and gamepad buttons, answers whether an action is held or was
 * just pressed, and lets the player rebind and store the result. Defaults come from Table, while
 * the live bindings sit in two flat arrays that Load fills on first use, first with the defaults
 * and then from the JSON file. Members that read or change the live arrays reach Load first,
 * directly or through another method. A change writes the arrays and then runs Changed, which
 * raises the version, drops the cached texts and saves. MarkdownTable and its helpers read only
 * Table, so the player's own bindings never show there.
 */
#nullable enable
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace AuraDuel.Platform
{
    /// <summary>What the player can do with a key or a pad button.</summary>
    public enum InputAction
    {
        /// <summary>
        /// The numeric values matter: they index Table, the binding arrays and the text caches. A
        /// new action needs its Table row at the same position, and Count must stay last because it
        /// gives the number of actions.
        /// </summary>
        MoveUp, MoveDown, MoveLeft, MoveRight,
        Attack, KiSkill, Ultimate, Dash, Block, Charge, Transform, Combo, Power, Pause,
        TrainingMenu, TrainingFreeze, TrainingStep, TrainingReset, TrainingRecord, TrainingPlay, TrainingPrevTrial, TrainingNextTrial,
        MenuUp, MenuDown, MenuLeft, MenuRight, MenuConfirm, MenuBack, MenuNext,
        Count
    }

    /// <summary>Actions of one context may not share a key; across contexts they may (Space blocks in
    /// the fight and presses a button in the menus).</summary>
    public enum BindingContext { Fight, Clash, Menu, Training }

    /// <summary>
    /// One row of Table. It describes an action and its defaults only; rebinding changes the arrays
    /// in Bindings and leaves these rows alone.
    /// </summary>
    public sealed class ActionInfo
    {
        /// <summary>
        /// Must equal the row's position in Table, since Info uses the enum value as the index.
        /// </summary>
        public readonly InputAction action;
        /// <summary>Shown on the controls screen and stored in the bindings file.</summary>
        public readonly string name;
        /// <summary>What it does, for the help pages and the README.</summary>
        public readonly string what;
        /// <summary>The virtual button it holds, or null (movement, pause, menus).</summary>
        public readonly string? button;
        /// <summary>
        /// Decides what counts as a clash when rebinding: SetKey and SetPad swap only with actions
        /// that have the same context.
        /// </summary>
        public readonly BindingContext context;
        /// <summary>Menu actions stay fixed, so a bad rebind can never lock the player out of the menus.</summary>
        public readonly bool rebindable;
        /// <summary>
        /// Default keys in slot order, the first one going to slot 0. A movement action needs at
        /// least one, because DefaultKeys reads keys[0] for the README's movement row.
        /// </summary>
        public readonly Key[] keys;
        /// <summary>
        /// Default pad buttons in slot order. It may be empty, as for the training actions, but not
        /// null, because its Length is read without a check.
        /// </summary>
        public readonly PadButton[] pads;

        public ActionInfo(InputAction action, string name, string what, string? button, BindingContext context, bool rebindable, Key[] keys, PadButton[] pads)
        { this.action = action; this.name = name; this.what = what; this.button = button; this.context = context; this.rebindable = rebindable; this.keys = keys; this.pads = pads; }
    }

    /// <summary>
    /// The one table of controls: every action with its default keys and pad buttons, and the
    /// player's own bindings (two keyboard and two pad slots per action), kept in "bindings.json"
    /// beside the preferences. Device reading, the on-screen key hints, the help pages and the
    /// README's controls table all come from here.
    /// </summary>
    public static class Bindings
    {
        public const string FileName = "bindings.json";
        /// <summary>
        /// Raising this takes more than the number: KeyText, PadText, KeyHint and PadHint read
        /// exactly the first slot and the one after it, so they would leave out a third.
        /// </summary>
        public const int Slots = 2;
        /// <summary>
        /// Taken from the enum's last member, so the arrays below grow when an action is added.
        /// </summary>
        public const int Count = (int)InputAction.Count;

        /// <summary>
        /// Shorthand for the rows below. Called with no arguments, a params method receives an
        /// empty array, so P() gives a row without pad buttons and not a null.
        /// </summary>
        static Key[] K(params Key[] k) => k;
        static PadButton[] P(params PadButton[] p) => p;

        /// <summary>The defaults, in the order the help pages and the controls screen list them.</summary>
        public static readonly ActionInfo[] Table = BuildTable();

        [MethodImpl(StartupOnly.QuickJit)]
        static ActionInfo[] BuildTable() => new[]
        {
            new ActionInfo(InputAction.MoveUp, "UP", "fly up", null, BindingContext.Fight, true, K(Key.W, Key.Up), P(PadButton.DUp)),
            new ActionInfo(InputAction.MoveDown, "DOWN", "fly down", null, BindingContext.Fight, true, K(Key.S, Key.Down), P(PadButton.DDown)),
            new ActionInfo(InputAction.MoveLeft, "LEFT", "fly left", null, BindingContext.Fight, true, K(Key.A, Key.Left), P(PadButton.DLeft)),
            new ActionInfo(InputAction.MoveRight, "RIGHT", "fly right", null, BindingContext.Fight, true, K(Key.D, Key.Right), P(PadButton.DRight)),
            new ActionInfo(InputAction.Attack, "ATTACK", "attack; keep pressing to chain combos", "ATTACK", BindingContext.Fight, true, K(Key.J), P(PadButton.A)),
            new ActionInfo(InputAction.KiSkill, "KI SKILL", "ki blast / ki skill (beam)", "NORMAL_SKILL", BindingContext.Fight, true, K(Key.K, Key.O), P(PadButton.X)),
            new ActionInfo(InputAction.Ultimate, "ULTIMATE", "ultimate skill", "ULTIMATE_SKILL", BindingContext.Fight, true, K(Key.P), P(PadButton.Y)),
            new ActionInfo(InputAction.Dash, "DASH", "dash (while charging ki: teleport)", "DASH", BindingContext.Fight, true, K(Key.L), P(PadButton.B)),
            new ActionInfo(InputAction.Block, "BLOCK", "block (hold)", "BLOCK", BindingContext.Fight, true, K(Key.Space, Key.I), P(PadButton.LB)),
            new ActionInfo(InputAction.Charge, "CHARGE", "charge ki (hold)", "CHARGE", BindingContext.Fight, true, K(Key.U), P(PadButton.RB)),
            new ActionInfo(InputAction.Transform, "TRANSFORM", "transform / power up", "TRANSFORM", BindingContext.Fight, true, K(Key.H), P(PadButton.LT)),
            new ActionInfo(InputAction.Combo, "COMBO", "combo follow-up when its button flashes", "COMBO", BindingContext.Fight, true, K(Key.M), P(PadButton.RT)),
            new ActionInfo(InputAction.Power, "POWER TAP", "power clash: tap as fast as you can", "POWER", BindingContext.Clash, true, K(Key.N), P(PadButton.A)),
            new ActionInfo(InputAction.Pause, "PAUSE", "pause (or the pause button at the top)", null, BindingContext.Fight, true, K(Key.Escape), P(PadButton.Start, PadButton.Back)),
            new ActionInfo(InputAction.TrainingMenu, "TRAINING MENU", "training: the training menu", null, BindingContext.Training, false, K(Key.F1), P()),
            new ActionInfo(InputAction.TrainingFreeze, "FREEZE", "training: freeze the fight / let it run", null, BindingContext.Training, false, K(Key.F2), P()),
            new ActionInfo(InputAction.TrainingStep, "STEP", "training: one frame on while frozen", null, BindingContext.Training, false, K(Key.F3), P()),
            new ActionInfo(InputAction.TrainingReset, "RESET POSITION", "training: back to the starting positions", null, BindingContext.Training, false, K(Key.F4), P()),
            new ActionInfo(InputAction.TrainingRecord, "RECORD", "training: record your inputs for the dummy / stop", null, BindingContext.Training, false, K(Key.F5), P()),
            new ActionInfo(InputAction.TrainingPlay, "PLAYBACK", "training: the dummy plays the recording / stops", null, BindingContext.Training, false, K(Key.F6), P()),
            new ActionInfo(InputAction.TrainingPrevTrial, "PREVIOUS TRIAL", "training: previous combo trial", null, BindingContext.Training, false, K(Key.F7), P()),
            new ActionInfo(InputAction.TrainingNextTrial, "NEXT TRIAL", "training: next combo trial (or trials on)", null, BindingContext.Training, false, K(Key.F8), P()),
            new ActionInfo(InputAction.MenuUp, "MENU UP", "move the focus up", null, BindingContext.Menu, false, K(Key.Up), P(PadButton.DUp)),
            new ActionInfo(InputAction.MenuDown, "MENU DOWN", "move the focus down", null, BindingContext.Menu, false, K(Key.Down), P(PadButton.DDown)),
            new ActionInfo(InputAction.MenuLeft, "MENU LEFT", "move the focus left; lower a slider", null, BindingContext.Menu, false, K(Key.Left), P(PadButton.DLeft)),
            new ActionInfo(InputAction.MenuRight, "MENU RIGHT", "move the focus right; raise a slider", null, BindingContext.Menu, false, K(Key.Right), P(PadButton.DRight)),
            new ActionInfo(InputAction.MenuConfirm, "SELECT", "press the focused button", null, BindingContext.Menu, false, K(Key.Enter, Key.Space), P(PadButton.A)),
            new ActionInfo(InputAction.MenuBack, "BACK", "back / close", null, BindingContext.Menu, false, K(Key.Escape), P(PadButton.B, PadButton.Back)),
            new ActionInfo(InputAction.MenuNext, "NEXT", "next button (with Shift: previous)", null, BindingContext.Menu, false, K(Key.Tab), P()),
        };

        /// <summary>
        /// Live bindings, flattened: the entry for an action and slot is at action * Slots + slot.
        /// Block is action 8, so its keys are at 16 and 17, by default Space and I. An empty slot
        /// holds None.
        /// </summary>
        static readonly Key[] _keys = new Key[Count * Slots];
        static readonly PadButton[] _pads = new PadButton[Count * Slots];
        /// <summary>
        /// False means the arrays are stale or not yet filled, and the next call to Load rebuilds
        /// them.
        /// </summary>
        static bool _loaded;
        /// <summary>
        /// Only ever counted up, by Load and by Changed, so a text cached elsewhere is out of date
        /// as soon as its remembered number differs.
        /// </summary>
        static int _version;
        /// <summary>
        /// Texts per action, indexed by the enum value. Null means not built yet; the text methods
        /// fill an entry on demand, and Load and Changed clear them all.
        /// </summary>
        static readonly string[] _keyHint = new string[Count], _padHint = new string[Count], _keyShort = new string[Count], _padShort = new string[Count];
        static string? _moveHint;

        /// <summary>
        /// The reset callback only drops the flag. The file is read again at the next use, not
        /// during the reset.
        /// </summary>
        static Bindings() { Engine.OnReset(() => { _loaded = false; }); }

        /// <summary>Changes whenever a binding changes (hint texts are cached against it).</summary>
        public static int Version { get { Load(); return _version; } }

        /// <summary>The table lists the actions in their enum order, so this is an index.</summary>
        public static ActionInfo Info(InputAction a) => Table[(int)a];

        // ---- reading (allocation free; every frame) ----
        public static Key KeyAt(InputAction a, int slot) { Load(); return _keys[(int)a * Slots + slot]; }
        public static PadButton PadAt(InputAction a, int slot) { Load(); return _pads[(int)a * Slots + slot]; }

        /// <summary>A key or a pad button of the action is held.</summary>
        public static bool Held(InputAction a) => KeyHeld(a) || PadHeld(a);
        /// <summary>
        /// True as soon as one slot's key is held. Empty slots are asked about too, as Key.None, so
        /// this relies on Input.GetKey answering false for None.
        /// </summary>
        public static bool KeyHeld(InputAction a)
        {
            Load();
            int b = (int)a * Slots;
            for (int s = 0; s < Slots; s++) if (Input.GetKey(_keys[b + s])) return true;
            return false;
        }
        public static bool PadHeld(InputAction a)
        {
            Load();
            int b = (int)a * Slots;
            for (int s = 0; s < Slots; s++) if (Input.GetPad(_pads[b + s])) return true;
            return false;
        }
        /// <summary>A key or a pad button of the action went down this frame.</summary>
        public static bool Down(InputAction a)
        {
            Load();
            int b = (int)a * Slots;
            // Each slot is tested by itself, so pressing the second key while the first is still
            // held counts as a new press.
            for (int s = 0; s < Slots; s++) if (Input.GetKeyDown(_keys[b + s]) || Input.GetPadDown(_pads[b + s])) return true;
            return false;
        }

        // ---- changing ----

        /// <summary>What a rebind did: the action that lost the key to the new one (and got the old one), if any.</summary>
        public readonly struct Change
        {
            public readonly InputAction swappedWith;
            /// <summary>
            /// Test this before reading swappedWith. In a default Change it is false and
            /// swappedWith is 0, which reads as MoveUp although nothing was swapped.
            /// </summary>
            public readonly bool swapped;
            public Change(InputAction other) { swappedWith = other; swapped = true; }
        }

        /// <summary>Binds <paramref name="key"/> (None clears the slot) to a slot of an action. If another
        /// action of the same context has that key, the two swap: it gets the slot's old key.</summary>
        public static Change SetKey(InputAction a, int slot, Key key)
        {
            Load();
            int at = (int)a * Slots + slot;
            // Kept before anything is overwritten, because this is what the other holder of the
            // key receives. If the slot was empty that is None: putting K in Attack's empty second
            // slot leaves KiSkill with only O.
            var old = _keys[at];
            var change = default(Change);
            // Clearing a slot skips the search; otherwise None would match the empty slots of
            // other actions and hand them the old key.
            if (key != Key.None)
            {
                var ctx = Info(a).context;
                // With the defaults, setting Attack's slot 0 to K gives at = 8 and old = J. The
                // loop finds K at 10, which is KiSkill's slot 0, writes J there and reports
                // KiSkill; after the loop K goes into 8. The search runs to the end, so if several
                // slots match, each gets the old key and the last action is the one reported.
                for (int i = 0; i < _keys.Length; i++)
                {
                    if (i == at || _keys[i] != key) continue;
                    var other = (InputAction)(i / Slots);
                    if (other == a) { _keys[i] = old; continue; }   // the action's own other slot: just trade places
                    // A holder in another context keeps the key. Moving Space to Attack takes it
                    // from Block but leaves it on MenuConfirm.
                    if (Info(other).context != ctx) continue;
                    _keys[i] = old;
                    change = new Change(other);
                }
            }
            _keys[at] = key;
            Changed();
            return change;
        }

        /// <summary>As <see cref="SetKey"/>, for the gamepad.</summary>
        public static Change SetPad(InputAction a, int slot, PadButton pad)
        {
            Load();
            int at = (int)a * Slots + slot;
            var old = _pads[at];
            var change = default(Change);
            if (pad != PadButton.None)
            {
                // Power and Attack both have the A button by default, one in Clash and one in
                // Fight, so rebinding either leaves the other's A in place.
                var ctx = Info(a).context;
                for (int i = 0; i < _pads.Length; i++)
                {
                    if (i == at || _pads[i] != pad) continue;
                    var other = (InputAction)(i / Slots);
                    if (other == a) { _pads[i] = old; continue; }
                    if (Info(other).context != ctx) continue;
                    _pads[i] = old;
                    change = new Change(other);
                }
            }
            _pads[at] = pad;
            Changed();
            return change;
        }

        /// <summary>Back to the defaults for the keyboard, the gamepad, or both.</summary>
        public static void ResetToDefaults(bool keyboard = true, bool pad = true)
        {
            // Needed even though defaults follow: when only one device is reset, the other must
            // already hold the player's bindings, because Changed saves both.
            Load();
            FillDefaults(keyboard, pad);
            Changed();
        }

        /// <summary>
        /// Writes every slot of the chosen devices, putting None where an action has fewer defaults
        /// than slots. Attack gets J at 8 and None at 9, so a second key the player had added does
        /// not survive a reset.
        /// </summary>
        static void FillDefaults(bool keyboard, bool pad)
        {
            foreach (var info in Table)
            {
                int b = (int)info.action * Slots;
                for (int s = 0; s < Slots; s++)
                {
                    if (keyboard) _keys[b + s] = s < info.keys.Length ? info.keys[s] : Key.None;
                    if (pad) _pads[b + s] = s < info.pads.Length ? info.pads[s] : PadButton.None;
                }
            }
        }

        /// <summary>
        /// Call this after the arrays are written, since Save stores what they hold at that moment.
        /// The caches must go too, or the hints would keep showing the old keys.
        /// </summary>
        static void Changed()
        {
            _version++;
            Array.Clear(_keyHint); Array.Clear(_padHint); Array.Clear(_keyShort); Array.Clear(_padShort); _moveHint = null;
            Save();
        }

        // ---- names ----

        /// <summary>"J", "SPACE", "ESC", "1"...</summary>
        public static string KeyName(Key k) => k switch
        {
            Key.None => "-",
            Key.Up => "UP", Key.Down => "DOWN", Key.Left => "LEFT", Key.Right => "RIGHT",
            Key.Space => "SPACE", Key.Enter => "ENTER", Key.Escape => "ESC", Key.Tab => "TAB", Key.Backspace => "BACKSPACE",
            Key.LeftShift => "L-SHIFT", Key.RightShift => "R-SHIFT", Key.LeftControl => "L-CTRL", Key.RightControl => "R-CTRL",
            Key.LeftAlt => "L-ALT", Key.RightAlt => "R-ALT",
            Key.Comma => ",", Key.Period => ".", Key.Semicolon => ";", Key.Slash => "/", Key.Quote => "'",
            Key.OpenBracket => "[", Key.CloseBracket => "]", Key.Minus => "-", Key.Plus => "=", Key.Backslash => "\\", Key.Tilde => "`",
            Key.Insert => "INS", Key.Delete => "DEL", Key.Home => "HOME", Key.End => "END", Key.PageUp => "PG UP", Key.PageDown => "PG DN",
            >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
            >= Key.NumPad0 and <= Key.NumPad9 => "NUM " + (char)('0' + (k - Key.NumPad0)),
            _ => k.ToString().ToUpperInvariant(),
        };

        public static string PadName(PadButton p) => p switch
        {
            PadButton.None => "-",
            PadButton.DUp => "D-PAD UP", PadButton.DDown => "D-PAD DOWN", PadButton.DLeft => "D-PAD LEFT", PadButton.DRight => "D-PAD RIGHT",
            PadButton.Start => "START", PadButton.Back => "BACK", PadButton.LStick => "L-STICK", PadButton.RStick => "R-STICK",
            _ => p.ToString(),
        };

        /// <summary>The action's keys as the player reads them ("SPACE / I"); cached until a binding changes.</summary>
        public static string KeyText(InputAction a)
        {
            Load();
            int i = (int)a;
            // Join is only run when the cached entry is null. An empty slot is passed as null so
            // that it leaves no dash beside a real key; two empty slots give "-".
            return _keyHint[i] ??= Join(_keys[i * Slots] == Key.None ? null : KeyName(_keys[i * Slots]),
                                        _keys[i * Slots + 1] == Key.None ? null : KeyName(_keys[i * Slots + 1]));
        }

        public static string PadText(InputAction a)
        {
            Load();
            int i = (int)a;
            return _padHint[i] ??= Join(_pads[i * Slots] == PadButton.None ? null : PadName(_pads[i * Slots]),
                                        _pads[i * Slots + 1] == PadButton.None ? null : PadName(_pads[i * Slots + 1]));
        }

        /// <summary>The first bound key only, for the small hint beside an on-screen button.</summary>
        public static string KeyHint(InputAction a)
        {
            Load();
            int i = (int)a;
            // The first slot can be empty while the second is bound, for instance after a swap
            // with an empty slot, so the second is the fallback. With neither bound the hint is an
            // empty string, not the "-" of KeyText.
            var k = _keys[i * Slots] != Key.None ? _keys[i * Slots] : _keys[i * Slots + 1];
            return _keyShort[i] ??= k == Key.None ? "" : KeyName(k);
        }

        public static string PadHint(InputAction a)
        {
            Load();
            int i = (int)a;
            var p = _pads[i * Slots] != PadButton.None ? _pads[i * Slots] : _pads[i * Slots + 1];
            return _padShort[i] ??= p == PadButton.None ? "" : PadName(p);
        }

        /// <summary>The four movement keys in one hint ("WASD").</summary>
        public static string MoveHint()
        {
            // This shortcut returns without calling Load, so it has to check the flag itself;
            // after Reload the old text would otherwise be returned. When it does not apply, the
            // KeyHint calls below do the loading.
            if (_moveHint != null && _loaded) return _moveHint;
            string u = KeyHint(InputAction.MoveUp), l = KeyHint(InputAction.MoveLeft), d = KeyHint(InputAction.MoveDown), r = KeyHint(InputAction.MoveRight);
            string joined = u + l + d + r;
            // Four single letters fit together as "WASD". With the up arrow for up, the joined
            // text "UPASD" has five characters, so it becomes "UP A S D".
            return _moveHint = joined.Length <= 4 ? joined : u + " " + l + " " + d + " " + r;
        }

        static string Join(string? a, string? b) => a == null ? (b ?? "-") : b == null ? a : a + " / " + b;

        /// <summary>The fight part of the README's controls table, from the defaults.</summary>
        public static string MarkdownTable()
        {
            var sb = new StringBuilder();
            sb.Append("| Action | Keyboard | Gamepad |\n|---|---|---|\n");
            Row(sb, "move (fly in all directions)", DefaultKeys(InputAction.MoveUp, InputAction.MoveLeft, InputAction.MoveDown, InputAction.MoveRight), "left stick or D-pad");
            foreach (var info in Table)
            {
                // Leaves out the movement actions, which the row above covers, and the menu
                // actions. Pause and the training actions have no virtual button either and are
                // let through by name and by context.
                if (info.button == null && info.action != InputAction.Pause && info.context != BindingContext.Training) continue;
                // Of the rows that get this far, only the training ones have no pad buttons, so
                // the fallback text tells how to reach them with a pad.
                Row(sb, info.what, DefaultKeys(info.action), info.pads.Length > 0 ? DefaultPads(info.action) : "Start, then TRAINING MENU");
            }
            return sb.ToString();
        }

        static void Row(StringBuilder sb, string what, string keys, string pads) => sb.Append("| ").Append(what).Append(" | ").Append(keys).Append(" | ").Append(pads).Append(" |\n");

        /// <summary>Default keys in README form: "W A S D or arrow keys" for movement, else "K or O".</summary>
        static string DefaultKeys(params InputAction[] actions)
        {
            if (actions.Length > 1)
            {
                // Takes the first default of each action and joins them without spaces, giving
                // "WASD or arrow keys". The ending is fixed text that matches the second defaults
                // in Table and must be changed along with them.
                var first = new StringBuilder();
                foreach (var a in actions) first.Append(KeyName(Info(a).keys[0]));
                return first + " or arrow keys";
            }
            var ks = Info(actions[0]).keys;
            var parts = new string[ks.Length];
            for (int i = 0; i < ks.Length; i++) parts[i] = Title(KeyName(ks[i]));
            return string.Join(" or ", parts);
        }

        static string DefaultPads(InputAction a)
        {
            var ps = Info(a).pads;
            var parts = new string[ps.Length];
            for (int i = 0; i < ps.Length; i++) parts[i] = Title(PadName(ps[i]));
            return string.Join(" or ", parts);
        }

        /// <summary>
        /// Names of one or two characters, such as "K" or "LB", stay as they are; longer ones keep
        /// only the first capital, so "SPACE" becomes "Space".
        /// </summary>
        static string Title(string s) => s.Length <= 2 ? s : s.Substring(0, 1) + s.Substring(1).ToLowerInvariant();

        // ---- storage ----

        static string FilePath => Path.Combine(Path.GetDirectoryName(Prefs.FilePath) ?? ".", FileName);

        /// <summary>Reads the bindings again on the next use (tests; a new data directory).</summary>
        public static void Reload() => _loaded = false;

        static void Load()
        {
            if (_loaded) return;
            // Set before the early returns below, so that a missing or unreadable file is not
            // tried again on every read of a binding.
            _loaded = true;
            _version++;
            Array.Clear(_keyHint); Array.Clear(_padHint); Array.Clear(_keyShort); Array.Clear(_padShort); _moveHint = null;
            // The defaults go in first and the file is laid over them, so an action the file does
            // not mention keeps its default.
            FillDefaults(true, true);
            if (Prefs.InMemory) return;
            string path = FilePath;
            if (!File.Exists(path)) return;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
                // Valid JSON of another shape, such as a list, is thrown into the same recovery as
                // a syntax error.
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
                Read(doc.RootElement);
            }
            catch (Exception e) when (e is JsonException || e is IOException || e is UnauthorizedAccessException || e is InvalidOperationException || e is FormatException)
            {
                // Read may have replaced some slots before it failed, so both devices are filled
                // again to avoid a mix of file and defaults.
                FillDefaults(true, true);
                SetAside(path, e.Message);
            }
        }

        static void SetAside(string path, string why)
        {
            try
            {
                // Save writes to this same path, so moving the file away keeps its contents from
                // being overwritten by the next change.
                string aside = PrefsFile.MoveAside(path);
                Log.Warn("[Bindings] " + path + " could not be read (" + why + "); moved to " + aside + "; using the default controls");
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Warn("[Bindings] " + path + " could not be read (" + why + ") nor moved aside; using the default controls");
            }
            SecureStore.AddNotice("Your controls file was damaged and has been set aside. The default controls are used.");
        }

        // { "keyboard": { "ATTACK": ["J"], ... }, "gamepad": { "ATTACK": ["A"], ... } }; names the
        // game does not know are skipped, so a file from a later version still loads
        static void Read(JsonElement root)
        {
            // If the section is missing or is not an object, that device keeps its defaults.
            if (root.TryGetProperty("keyboard", out var kb) && kb.ValueKind == JsonValueKind.Object)
                foreach (var p in kb.EnumerateObject())
                {
                    if (!TryAction(p.Name, out var a) || p.Value.ValueKind != JsonValueKind.Array) continue;
                    // Counts accepted entries, not positions in the list: ["nonsense", "J"] puts J
                    // in slot 0. Entries after the second accepted one are ignored. Enum.TryParse
                    // also takes numbers as text, hence the range test that keeps out None, Count
                    // and values beyond them.
                    int s = 0;
                    // Both slots are emptied first, so an empty list means the player cleared the
                    // action and does not bring the default back.
                    for (int i = 0; i < Slots; i++) _keys[(int)a * Slots + i] = Key.None;
                    foreach (var v in p.Value.EnumerateArray())
                        if (s < Slots && v.ValueKind == JsonValueKind.String && Enum.TryParse<Key>(v.GetString(), out var k) && k > Key.None && k < Key.Count)
                            _keys[(int)a * Slots + s++] = k;
                }
            if (root.TryGetProperty("gamepad", out var gp) && gp.ValueKind == JsonValueKind.Object)
                foreach (var p in gp.EnumerateObject())
                {
                    if (!TryAction(p.Name, out var a) || p.Value.ValueKind != JsonValueKind.Array) continue;
                    int s = 0;
                    for (int i = 0; i < Slots; i++) _pads[(int)a * Slots + i] = PadButton.None;
                    foreach (var v in p.Value.EnumerateArray())
                        if (s < Slots && v.ValueKind == JsonValueKind.String && Enum.TryParse<PadButton>(v.GetString(), out var b) && b > PadButton.None && b < PadButton.Count)
                            _pads[(int)a * Slots + s++] = b;
                }
        }

        /// <summary>
        /// Matches the enum member's name exactly, including case: "KiSkill" is found, the display
        /// name "KI SKILL" is not. Actions that cannot be rebound are refused, so a file cannot
        /// alter the menu keys. On false, the out value is just the enum's zero and must not be
        /// used.
        /// </summary>
        static bool TryAction(string name, out InputAction a)
        {
            foreach (var info in Table)
                if (info.rebindable && info.action.ToString() == name) { a = info.action; return true; }
            a = default;
            return false;
        }

        static void Save()
        {
            if (Prefs.InMemory) return;
            using var ms = new MemoryStream();
            // The inner using ends before ms.ToArray below; disposing the writer flushes it, and
            // without that the end of the JSON could be missing.
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteStartObject("keyboard");
                foreach (var info in Table)
                {
                    if (!info.rebindable) continue;
                    w.WriteStartArray(info.action.ToString());
                    // Empty slots are not written, so positions can shift: a key held only in slot
                    // 1 is saved as a list of one and comes back in slot 0.
                    for (int s = 0; s < Slots; s++) { var k = _keys[(int)info.action * Slots + s]; if (k != Key.None) w.WriteStringValue(k.ToString()); }
                    w.WriteEndArray();
                }
                w.WriteEndObject();
                w.WriteStartObject("gamepad");
                foreach (var info in Table)
                {
                    if (!info.rebindable) continue;
                    w.WriteStartArray(info.action.ToString());
                    for (int s = 0; s < Slots; s++) { var p = _pads[(int)info.action * Slots + s]; if (p != PadButton.None) w.WriteStringValue(p.ToString()); }
                    w.WriteEndArray();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            try { PrefsFile.WriteAtomic(FilePath, ms.ToArray(), false); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                // A failed write is only logged. The new bindings stay in the arrays and keep
                // working until the next load.
                Log.WarnOnce("bindings-write", "[Bindings] could not write " + FilePath + ": " + e.Message);
            }
        }
    }
}
