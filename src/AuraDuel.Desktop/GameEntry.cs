using AuraDuel.Core;
using AuraDuel.Match;

namespace AuraDuel.Desktop
{
    /// <summary>Starts the game (or a development scene) once the window and device exist.</summary>
    static class GameEntry
    {
        public static void Start(GameOptions opt)
        {
            Platform.Audio.muted = opt.mute;
            if (!opt.mute) AuraDuel.Desktop.Audio.MonoGameAudioBackend.TryInstall();   // else the silent backend stays
            if (opt.Has("draw-test")) DrawTestScene.Create();
            else
            {
                Bootstrap.Start(opt);   // --fight / --replay go from the menu straight into the fight
                // --autopilot: the player's side plays itself in every fight (bot against bot, for watching and benchmarks)
                if (opt.Has("autopilot")) FightScene.sceneBuilt += director => Simulation.attachPilot(director, opt.seed ?? 1);
            }
            if (opt.Has("fault")) FaultTest.Create(opt.Get("fault"));
        }
    }
}
