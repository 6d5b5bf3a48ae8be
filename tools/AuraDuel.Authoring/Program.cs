/*
 * Compares each rendered text with the file at its relative path and rewrites only those that are
 * missing or different, so matching files stay untouched. Files on disk that Render does not
 * produce are not looked at.
 */
using System;
using System.IO;

namespace AuraDuel.Authoring
{
    /// <summary>Regenerates assets/FIGHTER_INFO and assets/ANIMATOR from the roster designs.
    /// With --check it only reports the files that differ (exit 1), as the test suite does.</summary>
    public static class Program
    {
        public static int Main(string[] args)
        {
            bool check = args.Length > 0 && args[0] == "--check";
            // Allows one argument in check mode and none otherwise, so an unknown flag ends here
            // with 64.
            if (args.Length > (check ? 1 : 0))
            {
                Console.Error.WriteLine("usage: AuraDuel.Authoring [--check]");
                return 64;
            }
            var root = AssetWriter.RepoAssets();
            int changed = 0;
            foreach (var kv in AssetWriter.Render())
            {
                var file = Path.Combine(root, kv.Key);
                // The match is exact, so different line endings alone count as a change.
                if (File.Exists(file) && File.ReadAllText(file) == kv.Value) continue;
                changed++;
                Console.WriteLine((check ? "differs: " : "wrote: ") + kv.Key);
                if (check) continue;
                Directory.CreateDirectory(Path.GetDirectoryName(file));
                File.WriteAllText(file, kv.Value);
            }
            Console.WriteLine(changed + " file(s) " + (check ? "differ" : "written") + " under " + root);
            return check && changed > 0 ? 1 : 0;
        }
    }
}
