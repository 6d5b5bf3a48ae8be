using System;
using System.IO;
using AuraDuel.Data;
using AuraDuel.Platform;

namespace AuraDuel.Core
{
    /// <summary>
    /// Command-line values that only the game's data or the file system can judge, checked before a
    /// window opens so a typo gets one line and exit 64 instead of a menu or an error screen.
    /// </summary>
    public static class StartChecks
    {
        /// <summary>A one-line problem with the command line, or null.</summary>
        public static string Problem(GameOptions opt)
        {
            return DataDirProblem(opt.dataDir) ?? RecordProblem(opt.record) ?? FightProblem(opt.fight);
        }

        /// <summary>The replay is written after the fight: find out now whether it can be, not after the player has fought.</summary>
        internal static string RecordProblem(string file)
        {
            if (string.IsNullOrWhiteSpace(file)) return null;
            string full;
            try { full = Path.GetFullPath(file); }
            catch (Exception e) when (e is ArgumentException || e is NotSupportedException || e is PathTooLongException)
            { return "--record '" + file + "' is not a usable path"; }
            if (Directory.Exists(full)) return "--record '" + file + "' is a folder, not a file";
            try
            {
                // the file is written beside itself and renamed over, so its folder must take new files
                string dir = Path.GetDirectoryName(full);
                Directory.CreateDirectory(dir);
                string probe = Path.Combine(dir, "." + Path.GetFileName(full) + ".write-check-" + Environment.ProcessId);
                File.WriteAllBytes(probe, Array.Empty<byte>());
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                return "--record '" + file + "' cannot be written (its folder takes no new files: " + FirstLine(e.Message) + ")";
            }
            return null;
        }

        internal static string DataDirProblem(string dir)
        {
            if (string.IsNullOrWhiteSpace(dir)) return null;
            string full;
            try { full = Path.GetFullPath(dir); }
            catch (Exception e) when (e is ArgumentException || e is NotSupportedException || e is PathTooLongException)
            { return "--data-dir '" + dir + "' is not a usable path"; }
            if (File.Exists(full)) return "--data-dir '" + dir + "' is a file, not a folder";
            try
            {
                Directory.CreateDirectory(full);
                string probe = Path.Combine(full, ".write-check-" + Environment.ProcessId);
                File.WriteAllBytes(probe, Array.Empty<byte>());
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                return "--data-dir '" + dir + "' cannot be written (" + FirstLine(e.Message) + ")";
            }
            return null;
        }

        internal static string FightProblem(int[] fight)
        {
            if (fight == null) return null;
            try { ConfigDataManager.EnsureLoaded(); }
            catch (Exception e) when (e is DataError || e is IOException || e is UnauthorizedAccessException)
            { return null; }   // unreadable tables: the game's own error screen explains them
            var warriors = ConfigDataManager.configWarrior;
            for (int i = 0; i < 2; i++)
                if (warriors.GetWarriorById(fight[i]) == null)
                    return "--fight: there is no warrior " + fight[i] + " (known: " + WarriorIds(warriors) + ")";
            var stages = ConfigDataManager.configStage.records;
            bool stageFound = false;
            string known = "";
            for (int i = 0; i < stages.Count; i++)
            {
                if (stages[i].id == fight[2]) stageFound = true;
                known += (i > 0 ? ", " : "") + stages[i].id;
            }
            return stageFound ? null : "--fight: there is no stage " + fight[2] + " (known: " + known + ")";
        }

        static string WarriorIds(ConfigWarrior warriors)
        {
            string s = "";
            for (int i = 0; i < warriors.records.Count; i++) s += (i > 0 ? ", " : "") + warriors.records[i].id;
            return s;
        }

        static string FirstLine(string s)
        {
            if (string.IsNullOrEmpty(s)) return "unknown error";
            int nl = s.IndexOf('\n');
            return (nl >= 0 ? s.Substring(0, nl) : s).Trim();
        }
    }
}
