using System;
using System.Runtime.ExceptionServices;
using System.Threading;
using AuraDuel.Core;
using AuraDuel.Match;
using AuraDuel.Platform;

namespace AuraDuel.Desktop
{
    /// <summary>Starts the game (or a development scene) once the window and device exist.</summary>
    static class GameEntry
    {
        static Thread? _early, _audio;
        static ExceptionDispatchInfo? _earlyFailure;
        static bool _startedEarly;

        /// <summary>
        /// A window's run, started beside the main thread. While the main thread starts SDL (MonoGame's
        /// constructor), a worker reads and checks the command line, then reads the window settings and
        /// runs the game's own start (the boot scene and its managers); a second worker opens the audio
        /// device. Neither needs a window. The game does not touch the audio device while it builds, and
        /// nothing else touches the game until <see cref="Start"/> joins both, so the game starts exactly as
        /// it would on the main thread. The development scenes are built on the main thread, as before.
        /// </summary>
        public static EarlyStart BeginWindow(string[] args, string jitKind)
        {
            var early = new EarlyStart();
            _early = Worker("game start", () =>
            {
                GameOptions opt;
                try
                {
                    if (!early.Check(args, jitKind, out opt)) return;
                    early.window = new GameHost.WindowStart(opt.width, opt.height, opt.fullscreen, true, 0);
                    if (opt.Has("draw-test") || AuraDuel.Art.ArtPreview.Wanted(opt) || (opt.fight != null && opt.Has("harness")))
                    {
                        early.window = GameHost.WindowStart.Read(opt);
                        early.Pass(opt);
                        return;
                    }
                    Engine.IsHeadless = false;
                    Platform.AudioOutput.muted = opt.mute;
                    _startedEarly = true;
                    if (!opt.mute) _audio = Worker("audio start", () => AuraDuel.Desktop.Audio.MixerOutput.TryInstall());
                    // a failed read leaves the command line's window; the failure is reported when the game is joined
                    try { early.window = GameHost.WindowStart.Read(opt); }
                    finally { early.Pass(opt); }
                    Bootstrap.Start(opt);
                }
                catch (Exception e) { _earlyFailure = ExceptionDispatchInfo.Capture(e); }
                finally { early.Refused(1, null); }   // does nothing once passed
            });
            return early;
        }

        /// <summary>What the main thread waits for before it opens the window: the command line, checked, and the window settings.</summary>
        public sealed class EarlyStart
        {
            readonly ManualResetEventSlim _done = new ManualResetEventSlim();
            GameOptions? _options;
            string? _problem;
            int _exit;
            internal GameHost.WindowStart window;

            /// <summary>The checked command line, or null when the run stops there (see <see cref="Refuse"/>).</summary>
            public GameOptions? Options() { _done.Wait(); return _options; }

            /// <summary>The window settings: the stored ones unless the command line asks for a size or fullscreen.</summary>
            public GameHost.WindowStart Window() { _done.Wait(); return window; }

            /// <summary>Says why the run stops (as the checks always have) and gives its exit code.</summary>
            public int Refuse()
            {
                _done.Wait();
                Console.Error.WriteLine(_problem ?? "Aura Duel stopped after an unexpected error while reading the command line");
                return _exit;
            }

            /// <summary>The command line's checks, in their order: parsing, the files it names, the data folder, the assets.</summary>
            internal bool Check(string[] args, string jitKind, out GameOptions opt)
            {
                opt = null!;
                try { opt = GameOptions.Parse(args); }
                catch (ArgumentException e) { Refused(64, "Aura Duel: " + e.Message); return false; }
                string? bad = StartChecks.Problem(opt);
                if (bad != null) { Refused(64, "Aura Duel: " + bad); return false; }
                if (!string.IsNullOrWhiteSpace(opt.dataDir)) DataDir.path = opt.dataDir;
                StartupJit.Start(DataDir.path, jitKind, create: true);
                string? missing = Program.MissingAsset();
                if (missing != null) { Refused(2, "Aura Duel: " + missing); return false; }
                BootClock.Mark("checked");
                return true;
            }

            internal void Pass(GameOptions opt)
            {
                if (_done.IsSet) return;
                _options = opt;
                _done.Set();
            }

            internal void Refused(int exit, string? problem)
            {
                if (_done.IsSet) return;
                _exit = exit; _problem = problem;
                _done.Set();
            }
        }

        static Thread Worker(string name, Action run)
        {
            var t = new Thread(() => run(), 16 << 20) { IsBackground = true, Name = name };
            t.Start();
            return t;
        }

        /// <summary>Once the device exists: the game as started beside the window (its failure is thrown here,
        /// where the error screens catch it), else a development scene, or the game started now.</summary>
        public static void Start(GameOptions opt)
        {
            if (_startedEarly)
            {
                _audio?.Join();
                _early?.Join();
                _audio = _early = null;
                BootClock.Mark("game start joined");
                _earlyFailure?.Throw();
            }
            else
            {
                StartAudio(opt);
                if (opt.Has("draw-test")) DrawTestScene.Create();
                else if (AuraDuel.Art.ArtPreview.TryStart(opt)) { }     // --art-preview and friends
                else if (opt.fight != null && opt.Has("harness"))
                {
                    FightHarness.Start(opt);                  // straight into a fight, no menus
                    if (opt.Has("autopilot")) AutopilotWhenReady.Create();
                }
                else Bootstrap.Start(opt);                    // --fight/--replay: through the menu into the full match
            }
            if (opt.Has("fault")) FaultTest.Create(opt.Get("fault"));
        }

        static void StartAudio(GameOptions opt)
        {
            Platform.AudioOutput.muted = opt.mute;
            if (!opt.mute) AuraDuel.Desktop.Audio.MixerOutput.TryInstall();   // else the silent backend stays
        }
    }

    /// <summary>--harness --autopilot: once the harness fight is installed, the player's fighter plays itself (bot against bot).</summary>
    sealed class AutopilotWhenReady : Behaviour
    {
        public static void Create() => Node.Create("AUTOPILOT_HOOK").AddComponent<AutopilotWhenReady>();

        protected internal override void Update()
        {
            var h = FightHarness.current;
            if (h == null || !h.ready || h.blue == null) return;
            Autopilot.Attach(h.blue);
            Node.Destroy(node);
        }
    }
}
