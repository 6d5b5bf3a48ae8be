/*
 * Checks the fighter definitions against the rules the fight relies on, and the loader against
 * damaged files. The first tests walk the real roster from configWarrior to each fighter's info,
 * bot, resource list and animator controller, and compare timings and indices across them. The
 * later ones use EditedKaito, which copies KAITO's files to a temporary root, damages one and
 * expects a DataError with the right file and field. Definitions are cached, so the cache is
 * cleared around each test and whenever the root changes.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using AuraDuel.Data;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Data
{
    public class FighterDefinitionTests : WorldTest
    {
        /// <summary>
        /// xUnit builds a new instance for each test, so each starts with an empty cache and with
        /// the config tables loaded.
        /// </summary>
        public FighterDefinitionTests() { Resources.ClearCache(); ConfigDataManager.EnsureLoaded(); }
        public override void Dispose() { Resources.ClearCache(); base.Dispose(); }

        // the poses the warrior looks can draw
        static readonly string[] Poses = (
            "EMPTY INTRO IDLE MOVE_FORWARD MOVE_BACK MOVE_UP MOVE_DOWN HIT_NORMAL HIT_UP HIT_HARD HIT_GRAB_VERTICAL " +
            "HIT_GRAB_HORIZONTAL HIT_GRAB_ATK_VER HIT_GRAB_ATK_HOR GRAB_SKILL TELEPORT_START TELEPORT_END DASH BLOCK CHARGE " +
            "TRANSFORM TRANSFORM_START POWER_UP WIN DEAD SWITCH JAB STRAIGHT HOOK UPPERCUT ELBOW KNEE FRONT_KICK SIDE_KICK " +
            "HIGH_KICK SPIN_KICK AXE_KICK DOUBLE_AXE FLYING_KICK DASH_PUNCH COUNTER_STRIKE GRAB THROW PALM_BLAST DOUBLE_BLAST " +
            "BEAM_CHARGE BEAM_FIRE SPHERE_RAISE ULTIMATE_CHARGE ULTIMATE_RELEASE RUSH CLASH_PUNCH").Split(' ');

        [Fact]
        public void EveryRosterFormLoadsChecksAndHasAConsistentController()
        {
            int beams = 0;
            foreach (var w in ConfigDataManager.configWarrior.records)
            {
                var info = FighterDataLoader.LoadFighterInfo(w.config_asset);
                Assert.NotNull(info);
                Assert.Equal(w.fighter_name, info.fighter_name);
                Assert.NotNull(FighterDataLoader.LoadBotInfo(info.fighter_name, info));
                Assert.NotNull(FighterDataLoader.LoadResourcesInfo(info.fighter_name, info));
                // The clash attack is found by a fixed index, so the list must be longer than that
                // index.
                Assert.True(info.attack_list.Length > FighterDataLoader.CLASH_ATTACK_INDEX, w.fighter_name + " has no clash attack");
                if (info.has_beam) beams++;

                var ctl = AnimatorController.Load("ANIMATOR/" + info.fighter_name);
                // States are looked up by name, so a controller must hold all the names in
                // AnimationHash, even those no attack node mentions.
                foreach (var name in AnimationHash.All) Assert.True(ctl.states.ContainsKey(name), w.fighter_name + " lacks state " + name);
                foreach (var kv in ctl.states) Assert.True(Array.IndexOf(Poses, kv.Value.pose) >= 0, w.fighter_name + "." + kv.Key + ": pose " + kv.Value.pose + " is not drawn");
                for (int a = 0; a < info.attack_list.Length; a++)
                {
                    var nodes = info.attack_list[a].nodeList;
                    for (int n = 0; n < nodes.Length; n++)
                    {
                        var node = nodes[n];
                        string where = w.fighter_name + " attack " + a + " node " + n;
                        // A node may have no clip of its own, and then there are no windows to
                        // check.
                        if (node.animation_name.Length == 0) continue;
                        Assert.True(ctl.states.TryGetValue(node.animation_name, out var st), where + ": no state " + node.animation_name);
                        foreach (var win in st.children)
                        {
                            Assert.Equal("ATK_BOX", win.child);
                            // The small tolerance lets a window end on the last moment of the clip
                            // despite float rounding.
                            Assert.True(win.on < win.off && win.off <= st.length + 1e-4f, where + ": window outside the clip");
                            // open for at least one whole frame, or a frame step can jump over it
                            Assert.True(win.off - win.on >= 1.2f / 45f, where + ": window shorter than a frame");
                            // A last node has no next node to hand over to, so can_exit_time
                            // limits it just when NeedHitTarget is set. A node with a subtask is
                            // let off that check too, but end_time limits them all.
                            bool last = n == nodes.Length - 1;
                            // the box must open while the node still plays, and before it can hand over
                            if (node.subtask_data.taskType == SUB_TASK_TYPE.NONE && (!last || node.NeedHitTarget))
                                Assert.True(win.on < node.can_exit_time, where + ": box opens after can_exit_time");
                            Assert.True(win.on < node.end_time, where + ": box opens after end_time");
                        }
                    }
                }
            }
            // Guards against has_beam being lost from the definitions, which no check above would
            // notice.
            Assert.True(beams >= 2);
        }

        /// <summary>The bot keeps the moves of the form it started in, so after a transformation its combo
        /// indices must mean the same combos in the new form.</summary>
        [Fact]
        public void BotMovesStillFitAfterATransformation()
        {
            var table = ConfigDataManager.configWarrior;
            foreach (var w in table.records)
            {
                // Zero or less means there is no further form.
                if (w.next_transform <= 0) continue;
                var from = FighterDataLoader.LoadFighterInfo(w.config_asset);
                var to = FighterDataLoader.LoadFighterInfo(table.GetWarriorById(w.next_transform).config_asset);
                // Loaded for the starting form on purpose, since these are the moves that are
                // carried over.
                var bot = FighterDataLoader.LoadBotInfo(from.fighter_name, from);
                foreach (var m in new[] { bot.normal_atk, bot.strong_atk, bot.counter_atk, bot.normal_skill, bot.special_skill, bot.ultimate_skill }
                             .Concat(bot.dash_atk))
                {
                    // Checked before the index is used below, so a shorter combo list fails with
                    // both fighters' names and not with an index error.
                    Assert.True(m.combo_index < to.combo_list.Length, w.fighter_name + " → " + to.fighter_name);
                    // Two combos count as the same here when they open with the same attack index;
                    // later strikes are not compared.
                    Assert.Equal(from.combo_list[m.combo_index].combo_node[0].attack_index, to.combo_list[m.combo_index].combo_node[0].attack_index);
                }
            }
        }

        /// <summary>Within every combo string, the next strike lands while the previous one still stuns.</summary>
        [Fact]
        public void ComboStringsConnectWithinTheStun()
        {
            // One step at 45 frames a second, about 0.022 s: the delay allowed for the next attack
            // to start.
            const float frame = 1f / 45f;
            foreach (var w in ConfigDataManager.configWarrior.records)
            {
                var info = FighterDataLoader.LoadFighterInfo(w.config_asset);
                var ctl = AnimatorController.Load("ANIMATOR/" + info.fighter_name);
                // Gives the time the first child window opens, or -1 if the node has no clip or
                // the clip has no windows. Zero is a real opening time, so callers test for below
                // zero.
                float FirstBox(AttackNodeData n) =>
                    n.animation_name.Length > 0 && ctl.states[n.animation_name].children.Count > 0 ? ctl.states[n.animation_name].children[0].on : -1;
                // Stops one short of the end, because each strike is paired with the one after it.
                foreach (var combo in info.combo_list)
                    for (int i = 0; i + 1 < combo.combo_node.Length; i++)
                    {
                        var a = info.attack_list[combo.combo_node[i].attack_index].nodeList;
                        var b = info.attack_list[combo.combo_node[i + 1].attack_index].nodeList;
                        var last = a[a.Length - 1];
                        // The sum below holds for a plain strike: one node, no subtask, and a box
                        // that opens. Pairs that do not fit on either side are skipped.
                        if (a.Length != 1 || last.subtask_data.taskType != SUB_TASK_TYPE.NONE || FirstBox(last) < 0) continue;
                        if (b[0].subtask_data.taskType != SUB_TASK_TYPE.NONE || FirstBox(b[0]) < 0) continue;
                        // Time from one hit to the next: what is left of this node after its box
                        // opens, one frame to change over, then the wait for the next box. For
                        // example, an exit at 0.30, a box at 0.10 and a next box at 0.08 give 0.30
                        // + 0.022 - 0.10 + 0.08, about 0.302 s, so the stun must be longer than
                        // that.
                        float gap = last.can_exit_time + frame - FirstBox(last) + FirstBox(b[0]);
                        Assert.True(gap < last.hit.stun_time,
                            info.fighter_name + ": attack " + combo.combo_node[i + 1].attack_index + " lands " + gap + " s after the previous hit, stun " + last.hit.stun_time);
                    }
            }
        }

        [Fact]
        public void DefinitionRoundTripsThroughJson()
        {
            foreach (var name in new[] { "KAITO", "RYUGA" })
            {
                var text = File.ReadAllText(Resources.FileOf("FIGHTER_INFO/" + name));
                var once = JsonSerializer.Serialize(FighterDataLoader.LoadFighterInfo(name), Resources.JsonOptions);
                var twice = JsonSerializer.Serialize(JsonSerializer.Deserialize<FighterInfo>(once, Resources.JsonOptions), Resources.JsonOptions);
                // Writing, reading and writing again must give the same text, so nothing is lost
                // or altered on the way.
                Assert.Equal(once, twice);
                // Compares the loaded definition with a bare parse of the file, which shows that
                // the loader's own work leaves the written form unchanged.
                Assert.Equal(JsonSerializer.Serialize(JsonSerializer.Deserialize<FighterInfo>(text, Resources.JsonOptions), Resources.JsonOptions), once);
                var info = JsonSerializer.Deserialize<FighterInfo>(once, Resources.JsonOptions);
                // The values are compared as well, since matching texts would not show a member
                // that is dropped in both writings.
                Assert.Equal(FighterDataLoader.LoadFighterInfo(name).ghost_color, info.ghost_color);
                Assert.Equal(FighterDataLoader.LoadFighterInfo(name).body_size, info.body_size);
            }
        }

        /// <summary>
        /// A fighter with no files gives null and no exception; DataError is kept for files that
        /// exist but are wrong.
        /// </summary>
        [Fact]
        public void MissingDefinitionsAreNull()
        {
            Assert.Null(FighterDataLoader.LoadFighterInfo("NOBODY"));
            Assert.Null(FighterDataLoader.LoadBotInfo("NOBODY"));
            Assert.Null(FighterDataLoader.LoadResourcesInfo("NOBODY"));
        }

        /// <summary>
        /// Puts a damaged copy of KAITO's files in place of the real assets until disposed. With
        /// find set, it replaces a piece of text; with find null, it treats replace as a path into
        /// the JSON and empties what is there.
        /// </summary>
        sealed class EditedKaito : IDisposable
        {
            readonly string _old = Resources.assetsRoot, _dir;
            public EditedKaito(string file, string find, string replace, bool emptyList = false)
            {
                _dir = Path.Combine(Path.GetTempPath(), "auraduel-fighter-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(Path.Combine(_dir, "FIGHTER_INFO"));
                // The pattern also takes KAITO_BOT and KAITO_R, which are checked against the main
                // definition.
                foreach (var f in Directory.GetFiles(Path.Combine(_old, "FIGHTER_INFO"), "KAITO*.json"))
                    File.Copy(f, Path.Combine(_dir, "FIGHTER_INFO", Path.GetFileName(f)));
                var path = Path.Combine(_dir, "FIGHTER_INFO", file + ".json");
                var text = File.ReadAllText(path);
                if (find == null) // replace: a "/"-separated path to set to null
                {
                    var root = System.Text.Json.Nodes.JsonNode.Parse(text);
                    var parts = replace.Split('/');
                    var cur = root;
                    // Walks to the parent of the target: a numeric part is an array index, any
                    // other a property name. For attack_list/3/nodeList/0/push it stops at node 0,
                    // and push is then set on it.
                    for (int k = 0; k < parts.Length - 1; k++)
                        cur = int.TryParse(parts[k], out var idx) ? cur[idx] : cur[parts[k]];
                    // The property stays in the file, holding either an empty array or a JSON
                    // null.
                    cur[parts[^1]] = emptyList ? new System.Text.Json.Nodes.JsonArray() : null;
                    File.WriteAllText(path, root.ToJsonString());
                    // Without this a KAITO cached earlier could be returned and the edit never
                    // read.
                    Resources.ClearCache();
                    Resources.assetsRoot = _dir;
                    return;
                }
                // Replaces the first match alone, and the rows rely on that: the first
                // "attack_index": 0 is the one in combo_list[0].combo_node[0].
                int i = text.IndexOf(find, StringComparison.Ordinal);
                Assert.True(i >= 0, "fixture text not found: " + find);
                File.WriteAllText(path, text.Substring(0, i) + replace + text.Substring(i + find.Length));
                Resources.ClearCache();
                Resources.assetsRoot = _dir;
            }
            /// <summary>
            /// The real root returns first, then the cache is emptied so that no damaged definition
            /// outlives the folder.
            /// </summary>
            public void Dispose() { Resources.assetsRoot = _old; Resources.ClearCache(); Directory.Delete(_dir, true); }
        }

        /// <summary>
        /// Loads the three files in the order the game's data depends on: info comes first because
        /// the other two are checked against it. The first error ends the run, so a row must damage
        /// just one thing.
        /// </summary>
        static DataError LoadAll()
        {
            return Assert.Throws<DataError>(() =>
            {
                var info = FighterDataLoader.LoadFighterInfo("KAITO");
                FighterDataLoader.LoadBotInfo("KAITO", info);
                FighterDataLoader.LoadResourcesInfo("KAITO", info);
            });
        }

        /// <summary>
        /// Each row is file, text to find, replacement, start of the reported field, and a part of
        /// the message. The texts that span lines need the file's line feeds and four-space indent
        /// as they are. In the last row WHOOSH is taken out of KAITO_R while KAITO still spawns it,
        /// so the fault is reported against the list.
        /// </summary>
        [Theory]
        [InlineData("KAITO", "\"attack_index\": 0", "\"attack_index\": 99", "combo_list[0].combo_node[0].attack_index", "outside attack_list")]
        [InlineData("KAITO", "\"ki_recover\": 3,", "\"ki_recover\": 3, \"kirecover\": 3,", "attack_list[0].nodeList[0]", "kirecover")]
        [InlineData("KAITO", "\"body_size\": {\n    \"x\": 18", "\"body_size\": {\n    \"x\": \"wide\"", "body_size", "number")]
        [InlineData("KAITO", "\"ghost_color\": {\n    \"r\"", "\"ghost_color\": {\n    \"q\"", "ghost_color", "unknown colour member")]
        [InlineData("KAITO", "\"end_time\": 0.34", "\"end_time\": -1", "attack_list[0].nodeList[0].end_time", "")]
        [InlineData("KAITO", "\"hit_type\": \"ATK_NORMAL\"", "\"hit_type\": 7", "attack_list[0].nodeList[0].hit.hit_type", "unknown value 7")]
        [InlineData("KAITO_BOT", "\"combo_index\": 0", "\"combo_index\": 40", "normal_atk.combo_index", "outside combo_list")]
        [InlineData("KAITO_R", "\"WHOOSH\",", "", "sound_list", "'WHOOSH' is spawned by")]
        public void MalformedDefinitionNamesFileAndField(string file, string find, string replace, string field, string detail)
        {
            using var _ = new EditedKaito(file, find, replace);
            var e = LoadAll();
            Assert.Equal("assets/FIGHTER_INFO/" + file + ".json", e.file);
            Assert.StartsWith(field, e.field ?? "");
            Assert.Contains(detail, e.Message);
        }

        [Fact]
        public void MissingRecordsAreRefusedWhereTheStatesWouldReadThem()
        {
            // A path ending in [] stands for a list made empty; the others are set to null.
            foreach (var (path, field) in new[]
            {
                ("attack_list/3/nodeList/0/push", "attack_list[3].nodeList[0].push"),
                ("attack_list/0/nodeList/0/hit", "attack_list[0].nodeList[0].hit"),
                ("charge_data", "charge_data"),
                ("move_data/effect_list[]", "move_data.effect_list"),
                ("attack_list/12/nodeList/0/skill_list/0/hitData[]", "attack_list[12].nodeList[0].skill_list[0].hitData"),
            })
            {
                bool empty = path.EndsWith("[]");
                // Disposed at the end of each pass, so the next one copies the undamaged files
                // again.
                using var _ = new EditedKaito("KAITO", null, empty ? path.Substring(0, path.Length - 2) : path, empty);
                var e = Assert.Throws<DataError>(() => FighterDataLoader.LoadFighterInfo("KAITO"));
                Assert.Equal(field, e.field);
                // For an emptied list the expected text is empty and matches any message, so the
                // field alone is checked.
                Assert.Contains(empty ? "" : "missing", e.Message);
            }
        }

        [Fact]
        public void OnlyASkillThatNeverStrikesMayGoWithoutAHitList()
        {
            Assert.False(AuraDuel.Skills.SkillLibrary.DealsHits("KI_SHIELD"));
            Assert.True(AuraDuel.Skills.SkillLibrary.DealsHits("KI_BLAST"));
            // An unknown skill counts as one that strikes, so a mistyped name does not excuse a
            // missing hit list.
            Assert.True(AuraDuel.Skills.SkillLibrary.DealsHits("NO_SUCH_SKILL"));
            // the defender's shield entry is authored bare and still loads
            var zenko = FighterDataLoader.LoadFighterInfo("ZENKO");
            // One bare entry is enough. Its hit list is read by length, so it must load as an
            // empty array and not as null.
            bool bare = false;
            foreach (var atk in zenko.attack_list)
                foreach (var node in atk.nodeList)
                    foreach (var sk in node.skill_list)
                        if (sk.object_name == "KI_SHIELD") bare |= sk.hitData.Length == 0;
            Assert.True(bare);
        }

        [Fact]
        public void MissingTemplateOfAListedNameIsADataErrorNamingTheList()
        {
            var res = FighterDataLoader.LoadResourcesInfo("KAITO");
            Assert.Null(res.FirstMissing(n => true, n => true, n => true, out _));
            // The three tests are for different lists, and the third is the one for skills. A null
            // test is accepted, and the missing name comes back with its folder while field tells
            // the list entry.
            Assert.Equal("SKILL/KI_BEAM", res.FirstMissing(n => true, null, n => n != "KI_BEAM", out var field));
            Assert.StartsWith("skill_resource[", field);
            // Here the first test refuses the name, and the message must put it under EFFECTS.
            var e = Assert.Throws<DataError>(() => res.EnsureTemplatesExist(n => n != "SLASH_ARC", n => true, n => true));
            Assert.Equal("assets/FIGHTER_INFO/KAITO_R.json", e.file);
            Assert.Contains("EFFECTS/SLASH_ARC", e.Message);
        }
    }
}
