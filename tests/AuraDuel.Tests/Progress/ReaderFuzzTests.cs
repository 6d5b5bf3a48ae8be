/*
 * Feeds damaged text to the readers of replays, saved records, tournament brackets, preferences
 * and the encrypted store. Each test first writes a good sample with the game's own code, then
 * Inputs or Mutated derives variants from it, and Fuzz passes them one at a time to a read
 * delegate under time and allocation limits. A refusal the reader is allowed to make must be
 * caught or accepted inside that delegate, since an exception that leaves it fails the run. The
 * file-based cases share one directory and static stores, so they clean up after every input.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Text;
using AuraDuel.Core;
using AuraDuel.Fighter.Player;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Progress;
using CsCheck;
using Xunit;
using Xunit.Abstractions;

namespace AuraDuel.Tests.Progress
{
    /// <summary>
    /// Everything the game reads back from disk, fed random text and mutations of a good file: each
    /// reader gives a value or its own clear refusal, never another exception, and quickly.
    /// </summary>
    public class ReaderFuzzTests : TempDirTest
    {
        readonly ITestOutputHelper _out;
        public ReaderFuzzTests(ITestOutputHelper output) { _out = output; }

        // pieces a hand edit, a bad disk or a hostile file would bring in
        static readonly string[] Tokens =
        {
            "-1", "0", "2000000000", "99999999999999999999", "1e400", "-0", "NaN", "Infinity", "null", "true",
            "\"\"", "\"x\"", "[", "]", "{", "}", ",", ":", "\"\\u0000\"", "\n", " ", "input 648001\n",
            "2147483647 0 0 0\n", "mode 999\n", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[",
            "{\"$type\":1}", "\"\\ud800\"", "\u00e9", "\t", "\r",
        };

        /// <summary>One to six edits of a good text: flips, cuts, inserted tokens, repeats, truncation.</summary>
        static Gen<string> Mutated(string good) =>
            Gen.Select(Gen.Int[0, 5], Gen.Int[0, 1 << 20], Gen.Int[0, Tokens.Length - 1], Gen.Int[1, 16]).Array[1, 6]
               .Select(edits =>
               {
                   // The edits build on each other: after a truncation, the later ones work on the
                   // shortened text.
                   var s = new StringBuilder(good);
                   foreach (var (op, at, tok, len) in edits)
                   {
                       // The extra 1 makes the end of the text a valid position for inserting, and
                       // keeps the modulo defined when the text is empty (at % 1 = 0).
                       int p = at % (s.Length + 1);
                       switch (op)
                       {
                           // Gives printable ASCII, codes 32 to 126: at = 64 shifts to 2 and
                           // yields 34, a double quote. At the end of the text there is no
                           // character to replace, so nothing happens.
                           case 0: if (p < s.Length) s[p] = (char)(32 + (at >> 5) % 95); break;
                           case 1: s.Remove(p, Math.Min(len, s.Length - p)); break;
                           case 2: s.Insert(p, Tokens[tok]); break;
                           // Doubles a stretch of up to 64 characters in place, which can repeat
                           // whole lines or fields.
                           case 3: { int n = Math.Min(len * 4, s.Length - p); s.Insert(p, s.ToString(p, n)); break; }
                           case 4: s.Length = p; break;
                           // Digits are taken only from p onwards, so landing inside a number
                           // keeps its front: "500" hit at the first zero with token "-1" becomes
                           // "5-1". Where p is not on a digit, the token is just inserted.
                           default:
                               // a number becomes another token
                               int q = p; while (q < s.Length && char.IsDigit(s[q])) q++;
                               if (q > p) { s.Remove(p, q - p); s.Insert(p, Tokens[tok]); }
                               else s.Insert(p, Tokens[tok]);
                               break;
                       }
                   }
                   return s.ToString();
               });

        /// <summary>
        /// Weights 6, 1 and 1: three quarters of the inputs are near-valid and get deep into a
        /// reader, the rest are arbitrary strings.
        /// </summary>
        static Gen<string> Inputs(string good) => Gen.Frequency((6, Mutated(good)), (1, Gen.String), (1, Gen.Char.AlphaNumeric.Array[0, 200].Select(c => new string(c))));

        /// <summary>Runs <paramref name="read"/> on <paramref name="iter"/> inputs; any exception other than
        /// the documented one fails with the input, as does a slow or memory-hungry case.</summary>
        int Fuzz(string name, Gen<string> gen, int iter, Action<string> read)
        {
            var sw = Stopwatch.StartNew();
            int cases = 0;
            gen.Sample(text =>
            {
                cases++;
                // This counter is per thread and only grows, so the difference includes memory
                // already collected, but not what a reader allocates on other threads.
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                var t = Stopwatch.StartNew();
                read(text);
                Assert.True(t.ElapsedMilliseconds < 1000, name + ": one input took " + t.ElapsedMilliseconds + " ms");
                // 64L << 20 is 67,108,864 bytes.
                Assert.True(GC.GetAllocatedBytesForCurrentThread() - bytes < 64L << 20, name + ": one input allocated over 64 MB");
            }, iter: iter, threads: 1, seed: null);
            _out.WriteLine(name + ": " + cases + " inputs in " + sw.ElapsedMilliseconds + " ms");
            return cases;
        }

        static string GoodReplay()
        {
            var r = new ReplayData { endHash = 0x1234ABCD5678EF00UL, winner = "BLUE", endFrame = 40 };
            r.setup.seed = 7; r.setup.p1 = 1; r.setup.p2 = 2; r.setup.stage = 1; r.setup.botLevel = 2;
            r.setup.mode = AuraDuel.Core.GAME_MODE.SURVIVAL; r.setup.enemies = new[] { 2, 3 };
            // The values vary so that mutations meet negative, fractional and whole numbers: frame
            // 21 has -1, 1 and 0. Integer division makes the second value 0 for the first 20
            // frames and 1 after them.
            for (int i = 0; i < 40; i++) r.frames.Add(new VirtualControlState(i % 7 == 0 ? -1f : 0.5f, i / 20, (ushort)(i % 3)));
            return r.ToText();
        }

        [Fact]
        public void Replays_parse_or_are_refused_as_data_errors()
        {
            var good = GoodReplay();
            // Proves the sample is accepted; otherwise the mutations would only exercise early
            // refusals.
            Assert.Equal(40, ReplayData.Parse(good).frames.Count);
            Fuzz("replay", Inputs(good), 20000, text =>
            {
                // An accepted replay must still respect the frame limit and name a defined mode,
                // which the "mode 999" token tries to break. Only DataError counts as a refusal,
                // and its message must fit on one line.
                try
                {
                    var r = ReplayData.Parse(text, "fuzz.replay");
                    Assert.True(r.frames.Count <= ReplayData.MAX_FRAMES);
                    Assert.True(Enum.IsDefined(r.setup.mode));
                }
                catch (DataError e) { Assert.DoesNotContain("\n", e.Message); }
            });
        }

        [Fact]
        public void Saved_records_and_brackets_read_or_are_refused()
        {
            var save = new GameSaveData();
            save.unlockCharacter.Add(1); save.unlockCharacter.Add(2); save.freeTransform.Add(5);
            string goodSave = SaveJson.Write(save);
            var bracket = new TournamentData { currentRound = 1 };
            for (int i = 0; i < TournamentData.SLOTS; i++) bracket.warriorList[i] = new TournamentWarriorData(i + 1, i % 2 == 0 ? 1 : 0);
            string goodBracket = SaveJson.Write(bracket);
            Assert.NotNull(SaveJson.Read<GameSaveData>(goodSave));
            // Problem returns null for a sound bracket; the predicate it is given accepts ids 1 to
            // 19.
            Assert.Null(SaveJson.Read<TournamentData>(goodBracket).Problem(id => id > 0 && id < 20));

            Fuzz("saved record", Inputs(goodSave), 10000, text =>
            {
                var r = SaveJson.Read<GameSaveData>(text);
                // Null is a permitted refusal. Touching both lists makes a record that was read
                // with a null list fail here.
                if (r != null) { _ = r.unlockCharacter.Count + r.freeTransform.Count + r.money; }
            });
            Fuzz("tournament record", Inputs(goodBracket), 10000, text =>
            {
                var t = SaveJson.Read<TournamentData>(text);
                // The text of a problem does not matter here, only that checking a damaged bracket
                // does not throw.
                if (t != null) _ = t.Problem(id => id > 0 && id < 20);
            });
        }

        [Fact]
        public void Preferences_and_the_encrypted_store_read_from_any_file_bytes()
        {
            string prefsPath = Path.Combine(dir, Prefs.FileName);
            Prefs.SetInt("SoundOn", 0); Prefs.SetFloat("hubAlpla", 0.25f); Prefs.SetString("name", "kaito");
            // Read straight after the setters, so this relies on them having written the file
            // already.
            string goodPrefs = File.ReadAllText(prefsPath);
            Fuzz("preferences", Inputs(goodPrefs), 1500, text =>
            {
                File.WriteAllText(prefsPath, text);
                // Without the backup, Open has only the mutated file to go by.
                File.Delete(prefsPath + ".bak");
                Prefs.Open(dir);
                _ = Prefs.GetInt("SoundOn", 1) + Prefs.GetFloat("hubAlpla", 0.5f, 0f, 1f) + Prefs.GetString("name").Length;
                // Copies set aside would otherwise pile up in the directory over the 1500 inputs.
                foreach (var f in Directory.GetFiles(dir, Prefs.FileName + ".corrupt-*")) File.Delete(f);
                SecureStore.pendingNotice = null;
            });

            // the encrypted file: mutations of its bytes (as Latin-1 text) must authenticate or be set aside
            SecureStore.SetString("SAVE_GAME_DATA", "{\"money\":9}"); Assert.True(SecureStore.Flush());
            string dataPath = Path.Combine(dir, SecureStore.FileName);
            // Latin-1 maps each byte to the character of the same number, so the sealed bytes
            // survive the trip through a string. The tokens also stay within that range, unlike
            // the arbitrary strings from Inputs, and only Mutated is used here.
            string goodSealed = Encoding.Latin1.GetString(File.ReadAllBytes(dataPath));
            Fuzz("encrypted store", Mutated(goodSealed), 500, text =>
            {
                File.WriteAllBytes(dataPath, Encoding.Latin1.GetBytes(text));
                File.Delete(dataPath + ".bak");
                // Reopening drops what the static store held in memory, so the value has to come
                // from the altered file.
                SecureStore.Open(dir);
                _ = SecureStore.GetString("SAVE_GAME_DATA");
                foreach (var f in Directory.GetFiles(dir, SecureStore.FileName + ".corrupt-*")) File.Delete(f);
                SecureStore.pendingNotice = null;
            });
        }
    }
}
