using AuraDuel.Core;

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
            else Bootstrap.Start(opt);
            if (opt.Has("fault")) FaultTest.Create(opt.Get("fault"));
        }
    }
}
