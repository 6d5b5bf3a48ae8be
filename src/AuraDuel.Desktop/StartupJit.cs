using System;
using System.IO;
using System.Runtime;

namespace AuraDuel.Desktop
{
    /// <summary>
    /// The runtime records which methods a start compiles and, on the next start, compiles them on a
    /// background core while the window opens, so the main thread mostly finds them ready. The record
    /// lives in the data folder's cache (one per kind of run); a missing or damaged one only costs speed.
    /// </summary>
    static class StartupJit
    {
        public const string Folder = "cache";
        static bool _started;

        /// <summary>Before the command line is checked: only where an earlier start left its cache folder.</summary>
        public static void StartEarly(string[] args, string kind)
        {
            string? dir = null;
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i] == "--data-dir" && i + 1 < args.Length) dir = args[i + 1];
                else if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal)) dir = args[i].Substring(11);
            }
            try
            {
                string root = string.IsNullOrWhiteSpace(dir) ? Platform.DataDir.Default() : Path.GetFullPath(dir);
                string cache = Path.Combine(root, Folder);
                if (Directory.Exists(cache)) Start(cache, kind);
            }
            catch (Exception e) when (e is ArgumentException || e is IOException || e is NotSupportedException || e is UnauthorizedAccessException) { }
        }

        /// <summary>Once the data folder is known to be usable: a first start makes the cache folder and records.</summary>
        public static void Start(string dataDir, string kind, bool create)
        {
            if (_started) return;
            try
            {
                string cache = Path.Combine(dataDir, Folder);
                if (create) Directory.CreateDirectory(cache);
                Start(cache, kind);
            }
            catch (Exception e) when (e is ArgumentException || e is IOException || e is NotSupportedException || e is UnauthorizedAccessException) { }
        }

        static void Start(string cache, string kind)
        {
            if (_started) return;
            _started = true;
            string name = kind + ".jitprofile";
            // a first start takes the record the build made of a headless boot: the game's own methods
            string own = Path.Combine(cache, name), shipped = Path.Combine(AppContext.BaseDirectory, Shipped);
            if (!File.Exists(own) && File.Exists(shipped)) File.Copy(shipped, own);
            ProfileOptimization.SetProfileRoot(cache);
            ProfileOptimization.StartProfile(name);
        }

        /// <summary>Beside the executable: recorded by the build (a headless boot).</summary>
        public const string Shipped = "startup.jitprofile";
    }
}
