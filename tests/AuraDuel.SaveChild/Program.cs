using System;
using System.Globalization;
using AuraDuel.Platform;
using AuraDuel.Progress;

namespace AuraDuel.SaveChild
{
    /// <summary>
    /// Opens the stores in the folder given, says what it found ("start SAVED PREF notice?"), then saves
    /// a growing counter through both stores until killed, saying "saved N" once each save is committed.
    /// </summary>
    public static class Program
    {
        public static int Main(string[] args)
        {
            Log.toConsole = false;
            string dir = args[0];
            Prefs.Open(dir);
            SecureStore.Open(dir);
            var text = SecureStore.GetString(DataManager.SAVE_GAME_DATA, "");
            var rec = text.Length > 10 ? SaveJson.Read<GameSaveData>(text) : null;
            int saved = rec?.money ?? 0;
            int pref = Prefs.GetInt("KillCounter", 0);
            string notice = SecureStore.TakePendingNotice();
            Console.WriteLine("start " + saved + " " + pref + (notice != null ? " notice " + notice.Replace('\n', ' ') : ""));
            if (args.Length > 1 && args[1] == "--read") return 0;
            var out_ = Console.Out;
            for (int n = Math.Max(saved, pref) + 1; ; n++)
            {
                var r = new GameSaveData { money = n };
                SecureStore.SetString(DataManager.SAVE_GAME_DATA, SaveJson.Write(r));
                if (!SecureStore.Flush()) { out_.WriteLine("flush failed"); return 1; }
                Prefs.SetInt("KillCounter", n);
                out_.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
                out_.Flush();
            }
        }
    }
}
