/*
 * Loads a data folder kept in the repository and checks that its money, unlocks, settings and
 * running tournament come back unchanged. The test copies the folder to a temporary one, opens
 * both static stores on the copy, runs DataManager's start-up and then reads the tournament record
 * straight from SecureStore. WriteFixture produces the same values the test expects, so the two
 * must be changed together. The stores go back to memory at the end, because other tests share
 * them.
 */
using System;
using System.IO;
using AuraDuel.Platform;
using AuraDuel.Progress;
using Xunit;

namespace AuraDuel.Tests.Progress
{
    /// <summary>
    /// A newer release must read what an older one saved: the data folder of a 1.0.0 player (key,
    /// encrypted record with a tournament under way, settings), written once and kept as it was.
    /// AURADUEL_WRITE_SAVE_FIXTURE=1 writes a fresh folder (only for a new format, next to this one).
    /// </summary>
    public class SaveCompatibilityTests : WorldTest
    {
        static string Fixture => Path.Combine(GameOptionsRoot(), "tests", "AuraDuel.Tests", "Progress", "Fixtures", "save-1.0.0");
        static string GameOptionsRoot() => AuraDuel.Tests.Core.GameOptionsTests.RepoRoot();

        [Fact]
        public void A_data_folder_saved_by_release_1_0_0_loads()
        {
            if (Environment.GetEnvironmentVariable("AURADUEL_WRITE_SAVE_FIXTURE") == "1") WriteFixture(Fixture);
            var dir = Path.Combine(Path.GetTempPath(), "auraduel-compat-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                // Works on a copy, so nothing the stores write or set aside can change the kept
                // folder.
                foreach (var f in Directory.GetFiles(Fixture)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
                // A source checkout does not keep owner-only permissions, so the copied key file
                // is given them here.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(dir, SecureStore.KeyFileName), UnixFileMode.UserRead | UnixFileMode.UserWrite);
                Prefs.Open(dir); SecureStore.Open(dir); SecureStore.pendingNotice = null;

                var dm = DataManager.I;
                dm.StartCoroutine(dm.DoInitalize());
                Assert.Equal(12345, dm.money);
                Assert.Equal(7, dm.diamond);
                Assert.Equal(new[] { 1, 2, 3 }, dm.saveData.unlockCharacter.ToArray());
                Assert.True(dm.saveData.removeAds);
                Assert.False(dm.IsMusicOn);
                Assert.Equal(0.75f, dm.hubAlpha);

                var t = SaveJson.Read<TournamentData>(SecureStore.GetString(TournamentManager.TOURNAMENT_DATA));
                Assert.NotNull(t);
                // Problem returns null for a usable bracket; the callback accepts ids 1 to 8, the
                // ones WriteFixture puts in.
                Assert.Null(t.Problem(id => id >= 1 && id <= 8));
                Assert.Equal(1, t.currentRound);
                // No notice and no set-aside file show that the values came from an ordinary load
                // and not from a recovery.
                Assert.Null(SecureStore.pendingNotice);
                Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
            }
            finally
            {
                // The stores leave the folder before it is deleted.
                Prefs.OpenInMemory(); SecureStore.OpenInMemory(); SecureStore.pendingNotice = null;
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }

        static void WriteFixture(string dir)
        {
            Directory.CreateDirectory(dir);
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            Prefs.Open(dir); SecureStore.Open(dir);
            var save = new GameSaveData { money = 12345, diamond = 7, removeAds = true, lastLogin = new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Local) };
            save.unlockCharacter.AddRange(new[] { 1, 2, 3 });
            SecureStore.SetString(DataManager.SAVE_GAME_DATA, SaveJson.Write(save));
            var t = new TournamentData { currentRound = 1 };
            // Slot i gets warrior i + 1, and the even slots get 1 as their second value: slot 0 is
            // (1, 1), slot 1 is (2, 0). One winner per pair fits currentRound = 1.
            for (int i = 0; i < TournamentData.SLOTS; i++) t.warriorList[i] = new TournamentWarriorData(i + 1, i % 2 == 0 ? 1 : 0);
            SecureStore.SetString(TournamentManager.TOURNAMENT_DATA, SaveJson.Write(t));
            Assert.True(SecureStore.Flush());
            Prefs.SetInt(DataManager.MUSIC_ON, 0);
            Prefs.SetFloat(DataManager.HUB_ALPHA, 0.75f);
            // Leaves only the main files, so a later load cannot pass by falling back to a backup.
            foreach (var f in Directory.GetFiles(dir, "*.bak")) File.Delete(f);
            Engine.Reset();
        }
    }
}
