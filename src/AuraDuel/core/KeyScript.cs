using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using AuraDuel.Platform;
using AuraDuel.UI;

namespace AuraDuel.Core
{
    /// <summary>
    /// Menu keys pressed from the command line (--keys), so a whole session can run without hands:
    /// "wait:main,down*2,enter,wait:tournament,shot:bracket.png,enter". Steps run in order:
    /// <list type="bullet">
    /// <item>KEY, KEY*N, shift+tab: press (down for one frame), the next step at least <see cref="Gap"/> frames later;</item>
    /// <item>F:KEY: press so the key is down at frame F (at once when F has passed);</item>
    /// <item>+N: wait N frames;</item>
    /// <item>wait:NAME: wait until that screen is up and still (a view, "result", "fight", or a dialog name),
    /// closing any advert card that comes up meanwhile;</item>
    /// <item>shot:FILE: ask the window for a screenshot of the next drawn frame;</item>
    /// <item>quit: leave the game.</item>
    /// </list>
    /// A press goes into the next frame's keyboard state on top of the real devices.
    /// </summary>
    public static class KeyScript
    {
        public const int Gap = 10;
        /// <summary>Frames a waited-for screen must stay up before the script goes on (its curtain is down by then).</summary>
        public const int Settle = 8;
        /// <summary>Frames a screenshot request waits for a window to take it.</summary>
        public const int ShotPatience = 90;

        enum Op { Press, At, Wait, WaitFor, Shot, Quit }

        struct Step
        {
            public Op op;
            public Key key, mod;
            public int n;
            public string text;
            public string source;
            // wait: the screen, parsed once (the wait is checked every frame)
            public ViewIndex view;
            public DialogIndex dialog;
        }

        static Step[] _steps;
        static int _index, _readyAt, _settledSince = -1, _waitStart;
        static string _shot;
        static readonly Action _tick = Tick;

        static bool _hooked;

        static KeyScript() { Engine.OnReset(() => { Clear(); _hooked = false; }); }

        static void Clear() { _steps = null; _index = 0; _readyAt = 0; _settledSince = -1; _waitStart = 0; _shot = null; }

        /// <summary>True while steps are left.</summary>
        public static bool running => _steps != null && _index < _steps.Length;
        /// <summary>Index of the next step to run (tests).</summary>
        public static int stepIndex => _index;
        public static string currentStep => running ? _steps[_index].source : null;

        /// <summary>The screenshot file asked for since the last call, or null (the window takes it).</summary>
        public static string TakeShot() { var s = _shot; _shot = null; return s; }

        /// <summary>Checks a script; throws <see cref="ArgumentException"/> naming the bad step.</summary>
        public static void Check(string spec) => Parse(spec);

        /// <summary>Starts a script (null or empty: none).</summary>
        public static void Run(string spec)
        {
            Clear();
            if (string.IsNullOrWhiteSpace(spec)) return;
            _steps = Parse(spec);
            _readyAt = Time.frameCount;
            if (!_hooked) Engine.OnEndOfFrame(_tick);
            _hooked = true;
        }

        [MethodImpl(StartupOnly.QuickJit)]
        static Step[] Parse(string spec)
        {
            var list = new List<Step>();
            foreach (var raw in spec.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var t = raw;
                string lower = t.ToLowerInvariant();
                if (lower == "quit") { list.Add(new Step { op = Op.Quit, source = raw }); continue; }
                if (lower.StartsWith("shot:", StringComparison.Ordinal))
                {
                    if (t.Length <= 5) throw Bad(raw, "wants a file name");
                    list.Add(new Step { op = Op.Shot, text = t.Substring(5), source = raw });
                    continue;
                }
                if (lower.StartsWith("wait:", StringComparison.Ordinal))
                {
                    var what = Screen(t.Substring(5)) ?? throw Bad(raw, "waits for an unknown screen (a view name such as main, tournament, mission, chooseone, choosetwo, result, prepare; fight; or a dialog name)");
                    var step = new Step { op = Op.WaitFor, text = what, source = raw, view = ViewIndex.None, dialog = DialogIndex.None };
                    if (Enum.TryParse<ViewIndex>(what, out var v)) step.view = v;
                    else if (Enum.TryParse<DialogIndex>(what, out var d)) step.dialog = d;
                    list.Add(step);
                    continue;
                }
                if (t.StartsWith('+'))
                {
                    if (!int.TryParse(t.AsSpan(1), out int n) || n < 0) throw Bad(raw, "wants +FRAMES");
                    list.Add(new Step { op = Op.Wait, n = n, source = raw });
                    continue;
                }
                int at = -1;
                int colon = t.IndexOf(':');
                if (colon >= 0)
                {
                    if (!int.TryParse(t.AsSpan(0, colon), out at) || at < 0) throw Bad(raw, "wants FRAME:KEY");
                    t = t.Substring(colon + 1);
                }
                int times = 1;
                int star = t.IndexOf('*');
                if (star >= 0)
                {
                    if (!int.TryParse(t.AsSpan(star + 1), out times) || times < 1 || times > 1000) throw Bad(raw, "wants KEY*COUNT");
                    t = t.Substring(0, star);
                }
                Key mod = Key.None, key;
                int plus = t.IndexOf('+');
                if (plus > 0)
                {
                    mod = KeyOf(t.Substring(0, plus)) ?? throw Bad(raw, "names an unknown key");
                    t = t.Substring(plus + 1);
                }
                key = KeyOf(t) ?? throw Bad(raw, "names an unknown key (enter, escape, up, down, left, right, tab, space, shift+tab, or a letter)");
                for (int i = 0; i < times; i++)
                    list.Add(new Step { op = at >= 0 && i == 0 ? Op.At : Op.Press, key = key, mod = mod, n = at, source = raw });
            }
            return list.ToArray();
        }

        static ArgumentException Bad(string step, string why) => new ArgumentException("--keys: step '" + step + "' " + why);

        static Key? KeyOf(string name)
        {
            switch (name.ToLowerInvariant())
            {
                case "return": case "enter": return Key.Enter;
                case "esc": case "escape": case "back": return Key.Escape;
                case "shift": return Key.LeftShift;
                case "none": return null;
            }
            return Enum.TryParse<Key>(name, true, out var k) && k != Key.None ? k : (Key?)null;
        }

        /// <summary>Canonical name of a screen to wait for, or null.</summary>
        static string Screen(string name)
        {
            switch (name.ToLowerInvariant())
            {
                case "main": return nameof(ViewIndex.MainView);
                case "tournament": return nameof(ViewIndex.TournamentView);
                case "mission": return nameof(ViewIndex.MissionView);
                case "chooseone": return nameof(ViewIndex.ChooseOneView);
                case "choosetwo": return nameof(ViewIndex.ChooseTwoView);
                case "result": return nameof(ViewIndex.EndBattleView);
                case "prepare": return nameof(ViewIndex.PrepareFightView);
                case "fight": return "fight";
            }
            if (Enum.TryParse<ViewIndex>(name, true, out var v) && v > ViewIndex.EmptyView) return v.ToString();
            if (Enum.TryParse<DialogIndex>(name, true, out var d) && d >= 0) return d.ToString();
            return null;
        }

        static void Tick()
        {
            if (!running) return;
            int f = Time.frameCount;
            if (f < _readyAt) return;
            ref var s = ref _steps[_index];
            switch (s.op)
            {
                case Op.Press:
                    Press(s);
                    break;
                case Op.At:
                    if (f + 1 < s.n) return;
                    Press(s);
                    break;
                case Op.Wait:
                    _readyAt = f + s.n;
                    _index++;
                    break;
                case Op.WaitFor:
                    if (_settledSince < 0 && _waitStart == 0) _waitStart = f;
                    if (CloseAdvert()) { _settledSince = -1; return; }
                    if (!IsUp(s)) { _settledSince = -1; Slow(s, f); return; }
                    if (_settledSince < 0) _settledSince = f;
                    if (f - _settledSince < Settle) return;
                    _settledSince = -1; _waitStart = 0;
                    _index++;
                    break;
                case Op.Shot:
                    // the window may draw once in several frames: hold the script until it has the picture
                    // (a run that draws nothing gives up after a moment)
                    if (_waitStart == 0) { _shot = s.text; _waitStart = f; return; }
                    if (_shot != null && f - _waitStart < ShotPatience) return;
                    _shot = null; _waitStart = 0;
                    _index++;
                    break;
                case Op.Quit:
                    AppQuit.Request();
                    _index++;
                    break;
            }
        }

        static void Press(in Step s)
        {
            Input.PressScripted(s.key);
            if (s.mod != Key.None) Input.PressScripted(s.mod);
            _readyAt = Time.frameCount + Gap;
            _index++;
        }

        /// <summary>An advert card may come up between screens (every second result): while waiting, the
        /// script closes it (the back key) as soon as it can be closed, as a player would.</summary>
        static bool CloseAdvert()
        {
            var ad = AdCards.I;
            if (ad == null || !ad.isShowing) return false;
            if (ad.canClose && Time.frameCount >= _readyAt)
            {
                Input.PressScripted(Key.Escape);
                _readyAt = Time.frameCount + Gap;
            }
            return true;
        }

        // a fight can take minutes; say so now and then, so a stuck script is not silent
        static void Slow(in Step s, int f)
        {
            if ((f - _waitStart) % (45 * 60) == 45 * 60 - 1) Log.Info("[KeyScript] still waiting at '" + s.source + "' (" + (f - _waitStart + 1) / 45 + " s)");
        }

        /// <summary>The screen is on and nothing moves over it: no curtain, no switch under way.</summary>
        static bool IsUp(in Step s)
        {
            if (!Bootstrap.MainMenuReady || !GlobalGUI.IsAlive) return false;
            var gui = GlobalGUI.I;
            if (gui.loadUI.node.activeSelf || gui.loadFight.node.activeSelf) return false;
            var dialog = DialogManager.IsAlive ? DialogManager.CurrentDialog() : null;
            if (s.dialog != DialogIndex.None) return dialog != null && dialog.dialogID == s.dialog;
            if (dialog != null) return false;
            if (s.view == ViewIndex.None)    // the fight
                return SceneManager.activeSceneIndex == SceneIndex.Battle && Match.IngameManager.IsAlive && Match.IngameManager.I.isFightStarted;
            if (!ViewManager.IsAlive) return false;
            var vm = ViewManager.I;
            return vm.nextView == null && vm.currentView != null && vm.currentView.viewID == s.view;
        }
    }
}
