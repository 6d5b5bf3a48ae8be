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
        /// The game's own start (the boot scene and its managers) and opening the audio device need no window:
        /// each runs on a worker while the main thread opens the window and the GL device. The game does not
        /// touch the audio device while it builds, and nothing else touches the game until <see cref="Start"/>
        /// joins both, so the game starts exactly as it would on the main thread. The development scenes are
        /// built on the main thread, as before.
        /// </summary>
        /// <returns>the window settings, read by the game's start first (while SDL starts on the main thread)</returns>
        public static Func<GameHost.WindowStart> BeginEarly(GameOptions opt)
        {
            if (opt.Has("draw-test") || AuraDuel.Art.ArtPreview.Wanted(opt) || (opt.fight != null && opt.Has("harness")))
                return () => GameHost.WindowStart.Read(opt);
            Engine.IsHeadless = false;
            Platform.AudioOutput.muted = opt.mute;
            _startedEarly = true;
            if (!opt.mute) _audio = Worker("audio start", () => AuraDuel.Desktop.Audio.MixerOutput.TryInstall());
            var window = new GameHost.WindowStart(opt.width, opt.height, opt.fullscreen, true, 0);
            var read = new ManualResetEventSlim();
            _early = Worker("game start", () =>
            {
                try
                {
                    try { window = GameHost.WindowStart.Read(opt); }
                    finally { read.Set(); }
                    Bootstrap.Start(opt);
                }
                catch (Exception e) { _earlyFailure = ExceptionDispatchInfo.Capture(e); }
            });
            // a failed read leaves the command line's window; the failure is reported when the game is joined
            return () => { read.Wait(); return window; };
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
