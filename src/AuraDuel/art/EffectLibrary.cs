using AuraDuel.Platform;

namespace AuraDuel.Art
{
    /// <summary>Registers the "EFFECTS/{0}" templates the fight's pools load by name.</summary>
    public static class EffectLibrary
    {
        public static readonly string[] Names =
        {
            "HIT_SPARK_S", "HIT_SPARK_M", "HIT_SPARK_L", "HIT_SPARK_BLOCK", "GROUND_SMASH", "DASH_DUST",
            "AURA_CHARGE", "AURA_TRANSFORM", "AURA_POWERUP", "TELEPORT_FLASH", "KI_MUZZLE", "SLASH_ARC",
            "SHOCKWAVE", "COUNTER_FLASH", "EXPLOSION_S", "EXPLOSION_L",
        };
        public const string Ghost = "GHOST_FX_ITEM";

        /// <summary>Called once by the fight set-up (safe to call again).</summary>
        public static void RegisterTemplates()
        {
            for (int i = 0; i < Names.Length; i++)
            {
                string name = Names[i];
                Resources.RegisterTemplate("EFFECTS/" + name, () => BuildEffect(name));
            }
            Resources.RegisterTemplate("EFFECTS/" + Ghost, BuildGhost);
        }

        static Node BuildEffect(string name)
        {
            var n = new Node(name);
            return n;
        }

        static Node BuildGhost()
        {
            var n = new Node(Ghost);
            var r = n.AddComponent<SpriteRenderer>();
            r.blend = BlendMode.Additive;
            n.AddComponent<GhostEffectItem>();
            return n;
        }
    }
}
