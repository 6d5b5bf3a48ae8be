using System;
using AuraDuel.Platform;

namespace AuraDuel.Tests
{
    /// <summary>Base of tests that touch the world: a clean, seeded world before and after each test.</summary>
    public abstract class WorldTest : IDisposable
    {
        protected WorldTest()
        {
            Log.toConsole = false;
            Engine.Reset();
            Rng.Seed(12345);
        }

        public virtual void Dispose() => Engine.Reset();
    }
}
