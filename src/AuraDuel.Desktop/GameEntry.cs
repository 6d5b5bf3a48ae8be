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
        static Thread? _early;
        static ExceptionDispatchInfo? _earlyFailure;
        static bool _startedEarly;

        /// <summary>
        /// The game's own start (the audio device, the boot scene and its managers) needs no window: it runs on
        /// a worker while the main thread opens the window and the GL device. Nothing else touches the game
        /// until <see cref="AwaitEarly"/> joins it, so it runs exactly as it would on the main thread.
        /// The development scenes are built after the device, as before.
        /// </summary>
        public static void BeginEarly(GameOptions opt)
        {
            if (opt.Has("draw-test") || AuraDuel.Art.ArtPreview.Wanted(opt) || (opt.fight != null && opt.Has("harness"))) return;
            Engine.IsHeadless = false;
            _early = new Thread(() =>
            {
                try { StartAudio(opt); Bootstrap.Start(opt); }
                catch (Exception e) { _earlyFailure = ExceptionDispatchInfo.Capture(e); }
            }, 16 << 20) { IsBackground = true, Name = "game start" };
            _startedEarly = true;
            _early.Start();
        }

        /// <summary>Waits for the early start; its failure is thrown from <see cref="Start"/>, where the error screens catch it.</summary>
        public static void AwaitEarly()
        {
            if (_early == null) return;
            _early.Join();
            _early = null;
            BootClock.Mark("game start joined");
        }

        public static void Start(GameOptions opt)
        {
            if (_startedEarly)
            {
                AwaitEarly();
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
