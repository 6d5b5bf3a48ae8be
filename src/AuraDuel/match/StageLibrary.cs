/*
 * Registers one resource template per stage name, each calling StageBuilder.Build with it.
 */
using AuraDuel.Platform;

namespace AuraDuel.Match
{
    /// <summary>Registers the "STAGE/{0}" templates.</summary>
    public static class StageLibrary
    {
        public static readonly string[] Names = { "SUNSET_PLAINS", "SKY_TEMPLE", "NEON_CITY", "CRYSTAL_CANYON" };

        public static void RegisterTemplates()
        {
            for (int i = 0; i < Names.Length; i++)
            {
                // Each lambda needs its own local: a captured i would be 4 after the loop.
                string name = Names[i];
                Resources.RegisterTemplate("STAGE/" + name, () => StageBuilder.Build(name));
            }
        }
    }
}
