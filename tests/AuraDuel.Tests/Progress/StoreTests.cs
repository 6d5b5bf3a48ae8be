/*
 * Exercises the two on-disk stores, SecureStore for encrypted saves and Prefs for plain JSON
 * settings, in a fresh folder that TempDirTest opens for each test. The usual path is to write
 * values, damage or replace a file, call Engine.Reset so that the next read goes to disk, and then
 * check both the values and the files left behind. A file that cannot be read is renamed with a
 * ".corrupt-" suffix, the ".bak" copy is tried, and a message for the player is left in
 * SecureStore.pendingNotice. Both stores are static, so that notice is shared between them.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Progress
{
    public class SecureStoreTests : TempDirTest
    {
        string DataPath => Path.Combine(dir, SecureStore.FileName);
        /// <summary>
        /// The pattern starts with the full file name, so asking for the main file does not also
        /// count its set-aside ".bak", whose name continues differently.
        /// </summary>
        string[] Aside(string name) => Directory.GetFiles(dir, name + ".corrupt-*");

        static void Reopen() => Engine.Reset();   // drops the loaded values; the next read goes to disk

        /// <summary>Two flushes: the main file holds "new", the backup holds "old".</summary>
        void WriteWithBackup()
        {
            SecureStore.SetString("K", "old"); Assert.True(SecureStore.Flush());
            SecureStore.SetString("K", "new"); Assert.True(SecureStore.Flush());
            // Callers rely on the backup, so a missing one fails here and not later in a
            // misleading place.
            Assert.True(File.Exists(DataPath + ".bak"));
        }

        [Fact]
        public void RoundTripsEncryptedWithOwnerOnlyKeyFile()
        {
            SecureStore.SetString("SAVE_GAME_DATA", "{\"money\":123456}");
            Assert.True(SecureStore.Flush());
            var first = File.ReadAllBytes(DataPath);
            // The digits of the saved amount would be readable here if the JSON were stored as
            // plain text.
            Assert.DoesNotContain("123456", Encoding.UTF8.GetString(first));

            var keyFile = Path.Combine(dir, SecureStore.KeyFileName);
            Assert.Equal(SecureStore.KeySize, new FileInfo(keyFile).Length);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));

            Reopen();
            Assert.Equal("{\"money\":123456}", SecureStore.GetString("SAVE_GAME_DATA"));
            // A missing key gives the caller's default.
            Assert.Equal("dflt", SecureStore.GetString("MISSING", "dflt"));

            // same content again: fresh nonce, different bytes; the key is reused, not regenerated
            var key = File.ReadAllBytes(keyFile);
            SecureStore.SetString("SAVE_GAME_DATA", "{\"money\":123456}");
            SecureStore.Flush();
            Assert.NotEqual(first, File.ReadAllBytes(DataPath));
            Assert.Equal(key, File.ReadAllBytes(keyFile));
            Assert.Null(SecureStore.pendingNotice);
        }

        /// <summary>
        /// The names must match the cases in Damage: an unknown name falls through its switch and
        /// leaves the file intact.
        /// </summary>
        public static TheoryData<string> Damages => new TheoryData<string> { "truncated", "tampered body", "tampered header", "empty", "garbage" };

        static void Damage(string path, string how)
        {
            var b = File.ReadAllBytes(path);
            switch (how)
            {
                // Cuts the last 5 bytes, so the start of the file is still intact.
                case "truncated": File.WriteAllBytes(path, b.Take(b.Length - 5).ToArray()); break;
                // Flips a single bit of the last byte; the length stays the same, so only a check
                // of the content can notice it.
                case "tampered body": b[b.Length - 1] ^= 0x40; File.WriteAllBytes(path, b); break;
                // Overwrites one byte near the start and leaves the rest of the content alone.
                case "tampered header": b[4] = 9; File.WriteAllBytes(path, b); break;
                case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
                // Readable JSON with a plausible value: if the store accepted unencrypted text, K
                // would read "forged".
                case "garbage": File.WriteAllText(path, "{\"K\":\"forged\"}"); break;
            }
        }

        [Theory, MemberData(nameof(Damages))]
        public void DamagedFileIsMovedAsideAndBackupUsed(string how)
        {
            WriteWithBackup();
            Damage(DataPath, how);
            // Read after the damage, because the set-aside file must hold these damaged bytes and
            // not the good ones.
            var damaged = File.ReadAllBytes(DataPath);
            Reopen();

            // The main file held "new", so "old" can only come from the backup.
            Assert.Equal("old", SecureStore.GetString("K"));
            var aside = Assert.Single(Aside(SecureStore.FileName));
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            // TakePendingNotice hands over the message and clears it, which the next line
            // confirms; the player is told once.
            Assert.Contains("previous copy", SecureStore.TakePendingNotice());
            Assert.Null(SecureStore.pendingNotice);

            // the next write neither touches the set-aside file nor loses the restored values
            SecureStore.SetString("K2", "x"); Assert.True(SecureStore.Flush());
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            Reopen();
            Assert.Equal("old", SecureStore.GetString("K"));
            Assert.Equal("x", SecureStore.GetString("K2"));
            // The files written after the recovery load normally, so a second start raises no new
            // notice.
            Assert.Null(SecureStore.pendingNotice);
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void DamagedFileWithoutGoodBackupStartsFresh(bool badBackup)
        {
            // Here the main file and the backup both exist and both get damaged; the other branch
            // flushes once, so there is no backup at all.
            if (badBackup) { WriteWithBackup(); Damage(DataPath + ".bak", "tampered body"); }
            else { SecureStore.SetString("K", "new"); SecureStore.Flush(); }
            Damage(DataPath, "truncated");
            Reopen();

            // Neither copy is usable, so the key is absent and the store starts out empty.
            Assert.False(SecureStore.HasKey("K"));
            Assert.Single(Aside(SecureStore.FileName));
            // A damaged backup is set aside too, under its own name, while a backup that never
            // existed leaves nothing behind.
            Assert.Equal(badBackup ? 1 : 0, Aside(SecureStore.FileName + ".bak").Length);
            Assert.Contains("new game", SecureStore.pendingNotice);
        }

        /// <summary>A start killed between creating the key file and writing it left it empty (or short).</summary>
        [Theory]
        [InlineData(0, false)]
        [InlineData(0, true)]
        [InlineData(5, true)]
        public void A_damaged_key_is_set_aside_and_saving_works_again(int keyBytes, bool saveExisted)
        {
            var keyFile = Path.Combine(dir, SecureStore.KeyFileName);
            // Without this call no save file exists, which is the state of a first start that was
            // interrupted.
            if (saveExisted) WriteWithBackup();
            // The contents do not matter here: 0 or 5 bytes is the wrong length for a key.
            File.WriteAllBytes(keyFile, new byte[keyBytes]);
            // Kept to prove later that the save was set aside byte for byte, although its key is
            // gone.
            var save = saveExisted ? File.ReadAllBytes(DataPath) : null;
            Reopen();

            // The save was sealed with the key just overwritten, so it cannot be opened and K is
            // missing.
            Assert.False(SecureStore.HasKey("K"));
            SecureStore.SetString("K", "after"); Assert.True(SecureStore.Flush());
            Reopen();
            Assert.Equal("after", SecureStore.GetString("K"));
            // A full-length key has replaced the short one, and "after" was readable with it after
            // a reopen.
            Assert.Equal(SecureStore.KeySize, new FileInfo(keyFile).Length);
            Assert.Single(Aside(SecureStore.KeyFileName));
            // A leftover temporary file would mean that the writing of the new key was not
            // completed.
            Assert.False(File.Exists(keyFile + ".tmp"));
            if (saveExisted)
            {
                // the old save is kept (it may open with a key restored by hand) and the player is told
                Assert.Equal(save, File.ReadAllBytes(Assert.Single(Aside(SecureStore.FileName))));
                Assert.Single(Aside(SecureStore.FileName + ".bak"));
                Assert.Contains("new game", SecureStore.TakePendingNotice());
            }
            else
            {
                // With no earlier save nothing was lost, so the player gets no message even though
                // the bad key file was set aside.
                Assert.Empty(Aside(SecureStore.FileName));
                Assert.Null(SecureStore.pendingNotice);
            }
        }

        [Fact]
        public void KeyFromEnvironmentAndInvalidKeyLeavesFilesAlone()
        {
            var key = new byte[SecureStore.KeySize];
            for (int i = 0; i < key.Length; i++) key[i] = (byte)(i * 7);
            try
            {
                // The variable belongs to the whole process, so the finally block clears it even
                // when an assertion fails.
                Environment.SetEnvironmentVariable(SecureStore.KeyEnvVar, Convert.ToBase64String(key));
                // TempDirTest opened the store before the variable was set, so it is opened again
                // to start with this key.
                SecureStore.Open(dir);
                SecureStore.SetString("K", "v"); SecureStore.Flush();
                // With the key supplied from outside, none is written to disk.
                Assert.False(File.Exists(Path.Combine(dir, SecureStore.KeyFileName)));
                // Unseals the file directly with the same key. Splitting {"K":"v"} at the quotes
                // gives {, K, :, v and }, so index 3 is the value.
                Assert.Equal("v", Encoding.UTF8.GetString(SecureStore.Unseal(key, File.ReadAllBytes(DataPath))).Split('"')[3]);

                // a malformed setting must not bury the saved file under a new one
                Environment.SetEnvironmentVariable(SecureStore.KeyEnvVar, "not base64!");
                var before = File.ReadAllBytes(DataPath);
                Reopen();
                // With an unusable key setting the store comes up empty, although the file on disk
                // is still good.
                Assert.False(SecureStore.HasKey("K"));
                SecureStore.SetString("K", "other");
                // Flush reports failure by returning false, not by throwing, and the two checks
                // after it show that the file was neither overwritten nor renamed.
                Assert.False(SecureStore.Flush());
                Assert.Equal(before, File.ReadAllBytes(DataPath));
                Assert.Empty(Aside(SecureStore.FileName));
                Assert.NotNull(SecureStore.pendingNotice);
            }
            finally { Environment.SetEnvironmentVariable(SecureStore.KeyEnvVar, null); }
        }
    }

    public class PrefsTests : TempDirTest
    {
        string PrefsPath => Path.Combine(dir, Prefs.FileName);

        [Fact]
        public void ValuesSurviveReopenAndAKeyHoldsOneKind()
        {
            // Prefs has no flush step in these tests: a Set call is enough for the value to be
            // there after Engine.Reset.
            Prefs.SetInt("SoundOn", 0);
            Prefs.SetFloat("hubAlpla", 0.75f);
            Prefs.SetString("name", "kaito");
            Prefs.SetInt("name2", 3);
            Prefs.SetFloat("name2", 1.5f);   // replaces the int
            Prefs.SetFloat("nan", float.NaN);
            Engine.Reset();
            // NaN has no number form in standard JSON, so this checks that it still survives the
            // trip to disk.
            Assert.True(float.IsNaN(Prefs.GetFloat("nan")));

            // The default 1 differs from the stored 0, so a lost value would show.
            Assert.Equal(0, Prefs.GetInt("SoundOn", 1));
            Assert.Equal(0.75f, Prefs.GetFloat("hubAlpla", 0.5f));
            Assert.Equal("kaito", Prefs.GetString("name"));
            // The later SetFloat removed the int under this name, so the int lookup falls back to
            // 7 while the float lookup finds 1.5.
            Assert.Equal(7, Prefs.GetInt("name2", 7));
            Assert.Equal(1.5f, Prefs.GetFloat("name2"));
            Assert.Equal(9, Prefs.GetInt("absent", 9));
            Prefs.DeleteKey("name");
            Assert.False(Prefs.HasKey("name"));

            // an unchanged value is not written again
            int writes = Prefs.WriteCount;
            // Same value as stored, so the write counter must stand still.
            Prefs.SetInt("SoundOn", 0);
            Assert.Equal(writes, Prefs.WriteCount);
        }

        /// <summary>Valid JSON with one value of the wrong kind: that value is its default, the others are kept.</summary>
        [Theory]
        [InlineData("{\"int\":{\"SoundOn\":\"0\",\"MusicOn\":0},\"float\":{\"hubAlpla\":0.25}}", "SoundOn")]
        [InlineData("{\"int\":{\"SoundOn\":0,\"MusicOn\":0.5},\"float\":{\"hubAlpla\":0.25}}", "MusicOn")]
        [InlineData("{\"int\":{\"SoundOn\":0,\"MusicOn\":9999999999},\"float\":{\"hubAlpla\":0.25}}", "MusicOn")]
        [InlineData("{\"int\":{\"SoundOn\":0,\"MusicOn\":null},\"float\":{\"hubAlpla\":0.25}}", "MusicOn")]
        [InlineData("{\"int\":{\"SoundOn\":0,\"MusicOn\":0},\"float\":{\"hubAlpla\":[1]}}", "hubAlpla")]
        [InlineData("{\"int\":{\"SoundOn\":0,\"MusicOn\":0},\"float\":{\"hubAlpla\":\"x\"}}", "hubAlpla")]
        [InlineData("{\"int\":{\"SoundOn\":0,\"MusicOn\":0},\"float\":{\"hubAlpla\":1e99}}", "hubAlpla")]
        [InlineData("{\"int\":{\"SoundOn\":0,\"MusicOn\":0},\"float\":7,\"strnig\":{}}", "hubAlpla")]
        [InlineData("{\"int\":{\"SoundOn\":0,\"MusicOn\":0},\"float\":{\"hubAlpla\":5}}", "hubAlpla")]     // out of range
        [InlineData("{\"int\":{\"SoundOn\":0,\"MusicOn\":7},\"float\":{\"hubAlpla\":0.25}}", "MusicOn")]    // out of range
        public void A_bad_value_is_its_default_and_the_rest_is_kept(string text, string bad)
        {
            // Replaces the whole file behind the store's back; the reset on the next line makes
            // the store read it.
            File.WriteAllText(PrefsPath, text);
            Engine.Reset();
            // The last two arguments are the accepted range. Stored values are 0 and defaults are
            // 1, so the result tells which of the two was used.
            Assert.Equal(bad == "SoundOn" ? 1 : 0, Prefs.GetInt("SoundOn", 1, 0, 1));
            Assert.Equal(bad == "MusicOn" ? 1 : 0, Prefs.GetInt("MusicOn", 1, 0, 1));
            // A value out of range gives the default and is not clamped: a stored 5 yields 0.5,
            // where clamping to the range would yield 1.
            Assert.Equal(bad == "hubAlpla" ? 0.5f : 0.25f, Prefs.GetFloat("hubAlpla", 0.5f, 0f, 1f));
            // One bad value does not make the file damaged, so it stays in place and no notice is
            // raised.
            Assert.Empty(Directory.GetFiles(dir, Prefs.FileName + ".corrupt-*"));
            Assert.Null(SecureStore.pendingNotice);
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void DamagedFileIsMovedAside(bool withBackup)
        {
            Prefs.SetInt("SoundOn", 0);
            // The second write turns the first file into the backup, which therefore holds SoundOn
            // but not yet MusicOn.
            if (withBackup) Prefs.SetInt("MusicOn", 0);
            // JSON cut off in the middle, so the file as a whole cannot be parsed.
            File.WriteAllText(PrefsPath, "{\"int\":{\"SoundOn\":");
            Engine.Reset();

            // With a backup the stored 0 returns; without one the default 1 is used.
            Assert.Equal(withBackup ? 0 : 1, Prefs.GetInt("SoundOn", 1));
            // The default in both cases: MusicOn was either not set or set only in the file that
            // got damaged.
            Assert.Equal(1, Prefs.GetInt("MusicOn", 1));
            var aside = Assert.Single(Directory.GetFiles(dir, Prefs.FileName + ".corrupt-*"));
            Assert.Equal("{\"int\":{\"SoundOn\":", File.ReadAllText(aside));
            // Prefs reports its trouble through SecureStore's notice field.
            Assert.Contains("settings", SecureStore.pendingNotice);
        }
    }
}
