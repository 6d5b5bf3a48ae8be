/*
 * Covers loading of the four config tables: stage, warrior, warrior power and bot. The tests drive
 * ConfigDataManager through its frame-by-frame routine, its immediate load and its parse-ahead
 * path, and read the results from its static fields. Fault tests build a BrokenAssets, which
 * points Resources.assetsRoot at an edited copy until it is disposed, and then expect a DataError
 * that names the file.
 */
using System;
using System.IO;
using AuraDuel.Data;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Data
{
    public class ConfigTableTests : WorldTest
    {
        [Fact]
        public void StartUpRoutineLoadsOneTablePerFrameAndTheRosterIsComplete()
        {
            // The tables are static and may be left over from an earlier load, so they are cleared
            // or the null checks below would mean nothing.
            ConfigDataManager.configStage = null; ConfigDataManager.configWarrior = null;
            ConfigDataManager.configWarriorPower = null; ConfigDataManager.configBot = null;
            var mgr = Node.Create("cfg").AddComponent<ConfigDataManager>();
            var r = mgr.ProgressLoadConfig();
            r.MoveNext();
            Assert.NotNull(ConfigDataManager.configStage);
            Assert.Null(ConfigDataManager.configWarrior);
            r.MoveNext();
            Assert.NotNull(ConfigDataManager.configWarrior);
            Assert.Null(ConfigDataManager.configWarriorPower);
            // Four calls leave the bot table still null; the fifth both ends the routine and
            // leaves IsLoaded true.
            r.MoveNext(); r.MoveNext();
            Assert.Null(ConfigDataManager.configBot);
            Assert.False(r.MoveNext());
            Assert.True(ConfigDataManager.IsLoaded);

            var w = ConfigDataManager.configWarrior;
            Assert.Equal(21, w.records.Count);
            // Follows the chain two steps from warrior 1: its next form must exist and lead on to
            // 102.
            Assert.Equal(102, w.GetWarriorById(w.GetWarriorById(1).next_transform).next_transform);
            var shown = w.records.FindAll(x => x.show_on_choose);
            Assert.Equal(14, shown.Count);
            // warriors are bought in list order, so the prices climb
            for (int i = 1; i < shown.Count; i++) Assert.True(shown[i].unlock_price >= shown[i - 1].unlock_price, shown[i].fighter_name);
            Assert.True(ConfigDataManager.configWarriorPower.GetRecord(102).max_hp > ConfigDataManager.configWarriorPower.GetRecord(1).max_hp);
            Assert.Equal("CRYSTAL_CANYON", ConfigDataManager.configStage.GetRecord(4).template);
        }

        /// <summary>A copy of the real tables in a temporary assets folder, one of them replaced.</summary>
        sealed class BrokenAssets : IDisposable
        {
            /// <summary>
            /// The field initialiser reads the current root before the constructor body changes it,
            /// which gives Dispose the value to put back.
            /// </summary>
            readonly string _old = Resources.assetsRoot, _dir;
            /// <summary>
            /// The edit gets the table's whole text and returns the new text, or null to have the
            /// file deleted.
            /// </summary>
            public BrokenAssets(string table, Func<string, string> edit)
            {
                _dir = Path.Combine(Path.GetTempPath(), "auraduel-data-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(Path.Combine(_dir, "DataTable"));
                foreach (var f in Directory.GetFiles(Path.Combine(_old, "DataTable")))
                    File.Copy(f, Path.Combine(_dir, "DataTable", Path.GetFileName(f)));
                var path = Path.Combine(_dir, "DataTable", table + ".json");
                var text = edit(File.ReadAllText(path));
                if (text == null) File.Delete(path); else File.WriteAllText(path, text);
                // Switched last, so an edit that throws leaves the root as it was.
                Resources.assetsRoot = _dir;
            }
            /// <summary>
            /// The root goes back before the folder is deleted, so it does not point at a missing
            /// folder.
            /// </summary>
            public void Dispose() { Resources.assetsRoot = _old; Directory.Delete(_dir, true); }
        }

        /// <summary>
        /// Each row is table, text to find, replacement, start of the reported field, and a part of
        /// the message. In the duplicate row the second power record takes id 1, so the error must
        /// name records[1].id. An empty detail matches any message, which leaves file and field to
        /// be checked.
        /// </summary>
        [Theory]
        [InlineData("ConfigWarrior", "\"power_lv\": 3,", "", "records[2]", "power_lv")]             // required field missing
        [InlineData("ConfigWarrior", "\"power_lv\": 3,", "\"power_lv\": 77,", "records[2].power_lv", "77")] // unknown power level
        [InlineData("ConfigWarrior", "\"next_transform\": 103,", "\"next_transform\": 199,", "records[1].next_transform", "199")]
        [InlineData("ConfigWarrior", "\"config_asset\": \"SORA\"", "\"config_asset\": \"\"", "records[2].config_asset", "empty")]
        [InlineData("ConfigWarriorPower", "{\"id\": 2,", "{\"id\": 1,", "records[1].id", "duplicate")]
        [InlineData("ConfigStage", "\"id\": 2,", "\"id\": \"two\",", "records[1].id", "")]           // wrong type
        [InlineData("ConfigStage", "{\"id\": 2,", "{\"idd\": 2,", "records[1]", "idd")]              // unknown field
        public void MalformedTableNamesFileAndField(string table, string find, string replace, string field, string detail)
        {
            // The Contains check ties the row to the real table: if the text is gone, the test
            // fails here and says so, not later for want of an error.
            using var _ = new BrokenAssets(table, t => { Assert.Contains(find, t); return t.Replace(find, replace); });
            var e = Assert.Throws<DataError>(() => ConfigDataManager.LoadAllNow());
            Assert.Equal("assets/DataTable/" + table + ".json", e.file);
            Assert.StartsWith(field, e.field ?? "");
            Assert.Contains(detail, e.Message);
        }

        /// <summary>The boot parses the tables on workers: what it takes must be what a load of its own gives.</summary>
        [Fact]
        public void TablesParsedAheadEqualTheirOwnLoads()
        {
            // A running count, so the test compares against its starting value and not against
            // zero.
            int taken = Resources.takenAhead;
            ConfigDataManager.PrepareTables();
            ConfigDataManager.LoadAllNow();
            Assert.Equal(taken + 4, Resources.takenAhead);
            // Turned into text now, because the next load replaces the static tables.
            var ahead = Tables();
            ConfigDataManager.LoadAllNow();
            // The count has not moved, so a table parsed ahead is used for one load and the second
            // load did its own work.
            Assert.Equal(taken + 4, Resources.takenAhead);
            Assert.Equal(Tables(), ahead);
        }

        static string[] Tables() => new[]
        {
            System.Text.Json.JsonSerializer.Serialize(ConfigDataManager.configStage, Resources.JsonOptions),
            System.Text.Json.JsonSerializer.Serialize(ConfigDataManager.configWarrior, Resources.JsonOptions),
            System.Text.Json.JsonSerializer.Serialize(ConfigDataManager.configWarriorPower, Resources.JsonOptions),
            System.Text.Json.JsonSerializer.Serialize(ConfigDataManager.configBot, Resources.JsonOptions),
        };

        /// <summary>A table changed after it was parsed ahead is read as it stands: its fault is still reported.</summary>
        [Fact]
        public void TableBrokenAfterItWasParsedAheadIsStillRefused()
        {
            // The edit changes nothing; it is used for a private copy that can be overwritten
            // below.
            using var _ = new BrokenAssets("ConfigStage", t => t);
            ConfigDataManager.PrepareTables();
            // Waits for the workers, so the good text is certainly parsed before the file is
            // broken.
            Resources.AwaitPrepared();
            var file = Path.Combine(Resources.assetsRoot, "DataTable", "ConfigStage.json");
            File.WriteAllText(file, File.ReadAllText(file).Replace("\"id\": 2,", "\"id\": \"two\","));
            var e = Assert.Throws<DataError>(() => ConfigDataManager.LoadAllNow());
            Assert.Equal("assets/DataTable/ConfigStage.json", e.file);
            Assert.StartsWith("records[1].id", e.field ?? "");
        }

        [Fact]
        public void MissingTableIsAnErrorNotAnEmptyTable()
        {
            using var _ = new BrokenAssets("ConfigBot", t => null);
            var e = Assert.Throws<DataError>(() => ConfigDataManager.LoadAllNow());
            Assert.Equal("assets/DataTable/ConfigBot.json", e.file);
        }

        [Fact]
        public void RosterWithoutAFreeSelectableWarriorIsRefused()
        {
            // Gives the free, selectable records a price of 10. If the text were not found the
            // load would succeed and Assert.Throws would fail, so no separate check is needed.
            using var _ = new BrokenAssets("ConfigWarrior", t => t.Replace("\"unlock_price\": 0, \"show_on_choose\": true", "\"unlock_price\": 10, \"show_on_choose\": true"));
            var e = Assert.Throws<DataError>(() => ConfigDataManager.LoadAllNow());
            Assert.Contains("free", e.Message);
        }
    }
}
