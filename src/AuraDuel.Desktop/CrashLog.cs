using System;
using System.IO;
using AuraDuel.Core;

namespace AuraDuel.Desktop
{
    /// <summary>Full details of an unexpected failure go to a file, never on screen.</summary>
    static class CrashLog
    {
        public static string DataDirectory(GameOptions? opt) =>
            !string.IsNullOrEmpty(opt?.dataDir) ? opt.dataDir : AuraDuel.Platform.DataDir.path;

        /// <summary>Appends the exception to crash.log in the data folder; returns the path, or null if it could not be written.</summary>
        public static string? Write(GameOptions? opt, Exception e)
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
