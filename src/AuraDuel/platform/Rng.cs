#nullable enable
namespace AuraDuel.Platform
{
    /// <summary>The one seeded random source for every chance in the game (xoshiro128**),
    /// so a seed reproduces a whole run.</summary>
    public static class Rng
    {
        static uint _a, _b, _c, _d;
        public static int seed { get; private set; }

        static Rng() { Seed(1); }

        public static void Seed(int s)
        {
            seed = s;
            ulong x = (ulong)(uint)s + 0x9E3779B97F4A7C15UL;
            _a = (uint)SplitMix(ref x); _b = (uint)SplitMix(ref x); _c = (uint)SplitMix(ref x); _d = (uint)SplitMix(ref x);
        }

        static ulong SplitMix(ref ulong x)
        {
            ulong z = (x += 0x9E3779B97F4A7C15UL);
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        static uint Rotl(uint x, int k) => (x << k) | (x >> (32 - k));

        /// <summary>Draws made since start (for undoing and replaying a build's draws exactly).</summary>
        public static long Draws { get; private set; }

        public static uint NextUInt()
        {
            Draws++;
            uint result = Rotl(_b * 5, 7) * 9;
            uint t = _b << 9;
            _c ^= _a; _d ^= _b; _b ^= _c; _a ^= _d; _c ^= t; _d = Rotl(_d, 11);
            return result;
        }

        /// <summary>Uniform integer in [min, max) (max exclusive; min when max ≤ min).</summary>
        public static int Range(int min, int max)
        {
            if (max <= min) return min;
            return min + (int)(NextUInt() % (uint)(max - min));
        }

        /// <summary>Uniform float in [min, max].</summary>
        public static float Range(float min, float max) => min + (max - min) * value;

        /// <summary>Uniform float in [0, 1].</summary>
        public static float value => (NextUInt() >> 8) * (1f / 16777215f);

        /// <summary>Saves and restores the state (replays, what-if simulation).</summary>
        public static (uint, uint, uint, uint) State { get => (_a, _b, _c, _d); set => (_a, _b, _c, _d) = value; }
    }
}
