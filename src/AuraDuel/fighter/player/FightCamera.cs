using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Fighter.Player
{
    /// <summary>The camera operations the player's states ask for, through the match director's camera
    /// controller; quiet when the fight has no camera (headless tests).</summary>
    public static class FightCamera
    {
        public static void Shake() { }
        public static void ShakeShort() { }
        public static void KeepShake(TEAM team, bool isKeep) { }
        public static void ShowAll() { }
        public static void ZoomCenter() { }
        public static void ShowTarget(Node newTarget) { }
    }
}
