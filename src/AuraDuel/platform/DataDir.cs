#nullable enable
using System;
using System.IO;

namespace AuraDuel.Platform
{
    /// <summary>Where the player's preferences and saved records live: the folder set at start-up (the --data-dir option),
    /// else $XDG_DATA_HOME/AuraDuel, else ~/.local/share/AuraDuel (on Windows %APPDATA%\AuraDuel, on macOS
    /// ~/Library/Application Support/AuraDuel). Tests may set <see cref="path"/>.</summary>
    public static class DataDir
    {
        public const string AppFolder = "AuraDuel";
        static string? _override;

        /// <summary>The data directory in use; setting null or empty goes back to the default.</summary>
        public static string path
        {
            get => _override ?? Default();
            set => _override = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
        }

        public static string Default()
        {
            // each system's own place for an application's data, never beside the executable (an update replaces that)
            if (OperatingSystem.IsWindows())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder);
            if (OperatingSystem.IsMacOS())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", AppFolder);
            // XDG says a relative value is invalid and must be ignored
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
            return Path.Combine(home, ".local", "share", AppFolder);
        }

        /// <summary>Creates the directory when missing and returns it.</summary>
        public static string Ensure(string dir)
        {
            Directory.CreateDirectory(dir);
            return dir;
        }
    }
}
