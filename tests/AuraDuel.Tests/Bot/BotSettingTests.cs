/*
 * Checks how the bot difficulty levels are loaded and how broken settings are reported. The first
 * test reads the shipped file; the bad-settings test edits a copy of that file, writes it to a
 * temporary folder and points Resources.assetsRoot there for one load. A failure must come as a
 * DataError that names the file and the field, so whoever edits the data can find the mistake.
 */
using System;
using System.IO;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Bot
{
    public class BotSettingTests : WorldTest
    {
        [Fact]
        public void Authored_levels_load_and_rise_in_strength()
        {
            var lv = IngameSetting.Load(IngameSetting.ASSET_PATH);
            Assert.Equal(4, lv.Length);
            // Each level is compared with the one below it, and the comparisons are strict, so two
            // equal levels fail too.
            for (int i = 1; i < 4; i++)
            {
                Assert.True(lv[i].block_counter_rate > lv[i - 1].block_counter_rate);
                Assert.True(lv[i].counter_strong_atk > lv[i - 1].counter_strong_atk);
                Assert.True(lv[i].delay_time < lv[i - 1].delay_time, "higher levels attack sooner");
                Assert.True(lv[i].beam_skill_rate > lv[i - 1].beam_skill_rate);
            }
            var node = IngameSetting.FindOrCreate();
            Assert.Same(lv[3].GetType(), node.GetBotSetting(3).GetType());
            Assert.Equal(lv[3].melee_rate, node.GetBotSetting(3).melee_rate);
        }

        /// <summary>
        /// A change has three forms: remove:name deletes a field, name=value sets it, and levels:n
        /// shortens the list to n entries. Field edits go to index 2, which is why the expected
        /// paths say bot_setting[2].
        /// </summary>
        [Theory]
        [InlineData("remove:melee_rate", "bot_setting[2].melee_rate", "missing")]
        [InlineData("block_rate=101", "bot_setting[2].block_rate", "outside 0..100")]
        [InlineData("counter_beam=-1", "bot_setting[2].counter_beam", "outside 0..100")]
        [InlineData("save_range=-5", "bot_setting[2].save_range", "negative")]
        [InlineData("melee_rate=\"high\"", "bot_setting[2].melee_rate", "number")]
        [InlineData("melee_rate=12.5", "bot_setting[2].melee_rate", "whole")]
        [InlineData("atk_combo_rate=90", "bot_setting[2].atk_strong_rate", "exceeds 100")]
        [InlineData("blok_rate=3", "bot_setting[2].blok_rate", "unknown")]
        [InlineData("levels:3", "bot_setting", "needs 4")]
        public void Bad_settings_name_file_and_field(string change, string field, string problem)
        {
            var text = File.ReadAllText(Resources.FileOf(IngameSetting.ASSET_PATH));
            var doc = System.Text.Json.Nodes.JsonNode.Parse(text);
            var levels = doc["bot_setting"].AsArray();
            if (change.StartsWith("levels:")) while (levels.Count > int.Parse(change.Substring(7))) levels.RemoveAt(levels.Count - 1);
            else if (change.StartsWith("remove:")) levels[2].AsObject().Remove(change.Substring(7));
            else
            {
                var kv = change.Split('=');
                // The value is parsed as JSON, so "high" in its quotes becomes a string, 12.5 a
                // number, and a name not yet in the object is added as a new field.
                levels[2][kv[0]] = System.Text.Json.Nodes.JsonNode.Parse(kv[1]);
            }
            // assetsRoot is static. It is put back in the finally block even when an assertion
            // throws, otherwise later tests would load from the temporary folder.
            var root = Resources.assetsRoot;
            // The process id in the name keeps test runs in separate processes from overwriting
            // each other's file.
            var dir = Path.Combine(Path.GetTempPath(), "auraduel-bot-settings-" + Environment.ProcessId);
            Directory.CreateDirectory(Path.Combine(dir, "SETTINGS"));
            File.WriteAllText(Path.Combine(dir, "SETTINGS", "INGAME_SETTING.json"), doc.ToJsonString());
            try
            {
                Resources.assetsRoot = dir;
                var e = Assert.Throws<DataError>(() => IngameSetting.Load(IngameSetting.ASSET_PATH));
                // The file is reported by its asset path, not by the temporary folder it was
                // really read from.
                Assert.Equal("assets/SETTINGS/INGAME_SETTING.json", e.file);
                // The reported field can differ from the edited one: raising atk_combo_rate to 90
                // pushes the sum of two rates over 100, and the error names atk_strong_rate.
                Assert.Equal(field, e.field);
                Assert.Contains(problem, e.Message);
            }
            finally { Resources.assetsRoot = root; }
        }

        [Fact]
        public void Missing_file_is_a_data_error()
        {
            var e = Assert.Throws<DataError>(() => IngameSetting.Load("SETTINGS/NO_SUCH_SETTING"));
            Assert.Equal("assets/SETTINGS/NO_SUCH_SETTING.json", e.file);
        }
    }
}
