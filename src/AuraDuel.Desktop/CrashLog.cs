using System;
using System.IO;
using AuraDuel.Core;

namespace AuraDuel.Desktop
{
    /// <summary>Full details of an unexpected failure go to a file, never on screen.</summary>
    static class CrashLog
    {
        public static string DataDirectory(GameOptions opt)
        {
            if (!string.IsNullOrEmpty(opt?.dataDir)) return opt.dataDir;
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "AuraDuel");
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "AuraDuel");
        }

        /// <summary>Appends the exception to crash.log in the data folder; returns the path, or null if it could not be written.</summary>
        public static string Write(GameOptions opt, Exception e)
        {
            try
            {
                var dir = DataDirectory(opt);
                Directory.CreateDirectory(dir);
                var file = Path.Combine(dir, "crash.log");
                File.AppendAllText(file, "---- " + DateTime.UtcNow.ToString("u") + "\n" + e + "\n");
                return file;
            }
            catch (Exception) { return null; }
        }
    }
}
