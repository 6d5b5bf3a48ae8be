#nullable enable
namespace AuraDuel.Platform
{
    /// <summary>Frame time. Advanced only by <see cref="Engine.Step"/>, never by the wall clock,
    /// so a simulation is reproducible.</summary>
    public static class Time
    {
        public const float FixedDelta = 1f / 45f;
        public static float deltaTime { get; private set; }
        public static float unscaledDeltaTime { get; private set; }
        public static float timeScale = 1f;
        /// <summary>Unscaled seconds since start.</summary>
        public static float realtimeSinceStartup { get; private set; }
        /// <summary>Scaled seconds since start.</summary>
        public static float time { get; private set; }
        public static int frameCount { get; private set; }
        public static int targetFrameRate = 45;

        internal static void Advance(float realDt)
        {
            unscaledDeltaTime = realDt;
            deltaTime = realDt * timeScale;
            realtimeSinceStartup += realDt;
            time += deltaTime;
            frameCount++;
        }

        internal static void Reset()
        {
            deltaTime = unscaledDeltaTime = 0; timeScale = 1; realtimeSinceStartup = 0; time = 0; frameCount = 0; targetFrameRate = 45;
        }
    }
}
