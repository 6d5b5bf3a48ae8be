using AuraDuel.Core;
using AuraDuel.Match;
using AuraDuel.Platform;

namespace AuraDuel.Fighter.Player
{
    /// <summary>The camera operations the player's states ask for, through the match director's camera
    /// controller; quiet when the fight has no camera (headless tests).</summary>
    public static class FightCamera
    {
        static CameraControl Cam => IngameManager.IsAlive ? IngameManager.I.camControl : null;

        public static void Shake() => Cam?.Shake();
        public static void ShakeShort() => Cam?.ShakeShort();
        public static void KeepShake(TEAM team, bool isKeep) => Cam?.KeepShake(team, isKeep);
        public static void ShowAll() => Cam?.ShowAll();
        public static void ZoomCenter() => Cam?.ZoomCenter();
        public static void ShowTarget(Node newTarget) => Cam?.ShowTarget(newTarget);
    }
}
