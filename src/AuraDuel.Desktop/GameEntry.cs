using AuraDuel.Core;
using AuraDuel.Match;
using AuraDuel.Platform;

namespace AuraDuel.Desktop
{
    /// <summary>Starts the game (or a development scene) once the window and device exist.</summary>
    static class GameEntry
    {
        public static void Start(GameOptions opt)
        {
            Platform.AudioOutput.muted = opt.mute;
            if (!opt.mute) AuraDuel.Desktop.Audio.MixerOutput.TryInstall();   // else the silent backend stays
            if (opt.Has("draw-test")) DrawTestScene.Create();
            else if (AuraDuel.Art.ArtPreview.TryStart(opt)) { }     // --art-preview and friends
            else if (opt.fight != null && opt.Has("harness"))
            {
                FightHarness.Start(opt);                  // straight into a fight, no menus
                if (opt.Has("autopilot")) AutopilotWhenReady.Create();
            }
            else Bootstrap.Start(opt);                    // --fight/--replay: through the menu into the full match
            if (opt.Has("fault")) FaultTest.Create(opt.Get("fault"));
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
