#nullable enable
using System;
using System.IO;

namespace AuraDuel.Platform
{
    /// <summary>File plumbing shared by the two preference stores: atomic replace with a backup,
    /// and moving an unreadable file aside so nothing the player owns is ever deleted.</summary>
    internal static class PrefsFile
    {
        const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

        /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> so that a crash leaves either
        /// the old or the new file, never half of one. The previous file is kept as path + ".bak".</summary>
        public static void WriteAtomic(string path, byte[] bytes, bool ownerOnly)
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            var opts = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (ownerOnly && !OperatingSystem.IsWindows()) opts.UnixCreateMode = OwnerOnly;
            using (var fs = new FileStream(tmp, opts))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            if (File.Exists(path)) File.Replace(tmp, path, path + ".bak", true);
            else File.Move(tmp, path);
        }

        /// <summary>Renames a damaged file to "name.corrupt-&lt;utc time&gt;" and returns the new path.</summary>
        public static string MoveAside(string path)
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
            var target = path + ".corrupt-" + stamp;
            for (int i = 1; File.Exists(target); i++) target = path + ".corrupt-" + stamp + "-" + i;
            File.Move(path, target);
            return target;
        }

        /// <summary>Writes a brand-new file under a temporary name, flushed, then renamed into place so a
        /// crash never leaves a short file; false (and nothing changed) when the file already exists.</summary>
        public static bool WriteNewAtomic(string path, byte[] bytes)
        {
            var tmp = path + ".tmp";
            if (File.Exists(tmp)) File.Delete(tmp);   // left by a start killed mid-write: never renamed, so never used
            WriteNew(tmp, bytes);
            try { File.Move(tmp, path, false); }
            catch (IOException) when (File.Exists(path)) { File.Delete(tmp); return false; }
            return true;
        }

        /// <summary>Writes a brand-new file that must never replace an existing one.</summary>
        public static void WriteNew(string path, byte[] bytes)
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var opts = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) opts.UnixCreateMode = OwnerOnly;
            using (var fs = new FileStream(path, opts))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, OwnerOnly);
        }
    }
}
