using System;
using System.IO;
using System.Runtime.CompilerServices;
using AuraDuel.Platform;

namespace AuraDuel.Tests.Progress
{
    /// <summary>Keeps every test of the assembly away from the player's real data directory:
    /// both preference stores start in memory, and the data directory points at a throw-away folder.</summary>
    internal static class TestStores
    {
        [ModuleInitializer]
        internal static void UseMemoryStores()
        {
            DataDir.path = Path.Combine(Path.GetTempPath(), "auraduel-tests-" + Environment.ProcessId);
            Prefs.OpenInMemory();
            SecureStore.OpenInMemory();
        }
    }

    /// <summary>A world test with both stores in a fresh temporary directory, removed afterwards.</summary>
    public abstract class TempDirTest : WorldTest
    {
        protected readonly string dir;

        protected TempDirTest()
        {
            dir = Path.Combine(Path.GetTempPath(), "auraduel-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            Prefs.Open(dir);
            SecureStore.Open(dir);
            SecureStore.pendingNotice = null;
        }

        public override void Dispose()
        {
            base.Dispose();
            Prefs.OpenInMemory();
            SecureStore.OpenInMemory();
            SecureStore.pendingNotice = null;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
