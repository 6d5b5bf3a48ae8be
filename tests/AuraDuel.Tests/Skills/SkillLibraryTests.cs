/*
 * Checks that every skill named in the fighter definitions can be built, and that bad template
 * records are rejected with an error pointing at the culprit. The first test reads the real
 * assets, registers the templates and instantiates each one. The others call SkillLibrary.Build
 * directly, either with a record made in memory or with JSON written to a temporary folder, and
 * inspect the file and field of the DataError. Resources.assetsRoot is static, so the test that
 * redirects it must put it back before it ends.
 */
using System.IO;
using System.Text.RegularExpressions;
using AuraDuel.Core;
using AuraDuel.Platform;
using AuraDuel.Skills;
using Xunit;

namespace AuraDuel.Tests.Skills
{
    public class SkillLibraryTests : WorldTest
    {
        [Fact]
        public void Every_skill_the_definitions_spawn_has_a_template_that_builds()
        {
            // Has to come first: both HasTemplate and Instantiate below look up what this call
            // registers.
            SkillLibrary.RegisterTemplates();
            var dir = Path.Combine(Resources.assetsRoot, "FIGHTER_INFO");
            // Counts the names checked, so the test can't pass emptily when the folder has no
            // files or the pattern stops matching.
            int seen = 0;
            foreach (var file in Directory.GetFiles(dir, "*.json"))
            {
                var text = File.ReadAllText(file);
                // Works on the raw text instead of parsed definitions: group 2 is everything
                // between the brackets of a skill_resource list, and the inner pattern then takes
                // each quoted name of capitals and underscores from it.
                foreach (System.Text.RegularExpressions.Match m in Regex.Matches(text, "\"(skill_resource)\"\\s*:\\s*\\[([^\\]]*)\\]"))
                    foreach (System.Text.RegularExpressions.Match n in Regex.Matches(m.Groups[2].Value, "\"([A-Z_]+)\""))
                    {
                        var path = string.Format(GameConfig.SKILL_PATH, n.Groups[1].Value);
                        Assert.True(Resources.HasTemplate(path), Path.GetFileName(file) + " names " + path);
                        seen++;
                    }
            }
            Assert.True(seen > 0);
            // The second pass starts from the library's own names, so a template is built and
            // checked even if no fighter definition mentions it.
            foreach (var name in SkillLibrary.Names)
            {
                var node = Resources.Instantiate(string.Format(GameConfig.SKILL_PATH, name));
                var skill = node.GetComponent<BaseSkill>();
                Assert.NotNull(skill);
                Assert.Equal("KI_SKILL", node.tag);
                Assert.Equal(LayerMask.SKILL, node.layer);
                // A beam is assembled from several parts, so its points, its collision and its two
                // effects are checked here, right after building, instead of failing later in a
                // fight.
                if (skill is KiBeam beam)
                {
                    Assert.Equal(KI_MOVE_TYPE.KI_BEAM, skill.skillType);
                    Assert.NotNull(beam.startPoint); Assert.NotNull(beam.midPoint); Assert.NotNull(beam.endPoint); Assert.NotNull(beam.ki_collision);
                    Assert.Equal(2, beam.effectResource.Length);
                }
                // each authored family builds its own class
                Assert.Equal(SkillLibrary.Load(name).family, skill.GetType().Name);
            }
        }

        // a record its family cannot use: a negative speed, no life time, a zero hit rhythm, a negative count
        [Theory]
        [InlineData("EnergyBall", "moveSpeed", -300f)]
        [InlineData("DarkBall", "lifeTime", 0f)]
        [InlineData("DestructBall", "moveScale", 0f)]
        [InlineData("EnergyShot", "maxHitTime", 0f)]
        [InlineData("FlyingFist", "maxHitTime", 0f)]
        [InlineData("SlashDisc", "moveSpeed", -1f)]
        [InlineData("SelfDestruction", "maxHitTime", 0f)]
        [InlineData("KiPush", "maxHitTime", 0f)]
        [InlineData("KiPush", "maxHitNumber", -1f)]
        [InlineData("RapidBarrage", "delay_time", 0f)]
        [InlineData("ExplosionSkill", "maxHitTime", -0.1f)]
        [InlineData("TargetBurst", "delayHit", -1f)]
        [InlineData("Shield", "lifeTime", 0f)]
        [InlineData("KiBlast", "moveSpeed", -5f)]
        [InlineData("Shield", "box_height", 0f)]
        public void A_template_with_a_value_its_family_cannot_use_is_a_data_error_naming_file_and_field(string family, string field, float value)
        {
            // Starts from numbers that suit every family in the table, then spoils a single field,
            // so the error can have only one cause.
            var d = new SkillTemplateData
            {
                family = family, moveSpeed = 300, lifeTime = 2, maxHitNumber = 2, maxHitTime = 0.1f, delay_time = 0.1f, box_width = 20, box_height = 20,
            };
            var f = typeof(SkillTemplateData).GetField(field);
            // Reflection won't store a boxed float in an int field, so the value is cast first:
            // for maxHitNumber, -1f becomes the int -1.
            f.SetValue(d, f.FieldType == typeof(int) ? (object)(int)value : value);
            // Control case: the same record without the spoiled value must build. Without it, a
            // family that rejected the base numbers would seem to pass the check below.
            SkillLibrary.Build("GOOD", new SkillTemplateData
            {
                family = family, moveSpeed = 300, lifeTime = 2, maxHitNumber = 2, maxHitTime = 0.1f, delay_time = 0.1f, box_width = 20, box_height = 20,
            });
            var e = Assert.Throws<DataError>(() => SkillLibrary.Build("BAD", d));
            // The path is made from the template name alone; the record came from memory and no
            // BAD.json is read.
            Assert.Equal("assets/SKILL/BAD.json", e.file);
            Assert.Equal(field, e.field);
        }

        [Fact]
        public void An_authored_template_without_the_effects_or_with_an_unknown_sound_is_a_data_error()
        {
            var saved = Resources.assetsRoot;
            // The process id keeps two test runs on the same machine out of each other's folder.
            var root = Path.Combine(Path.GetTempPath(), "auraduel-skill-tests-" + System.Environment.ProcessId);
            var dir = Path.Combine(root, "SKILL");
            Directory.CreateDirectory(dir);
            Resources.assetsRoot = root;
            // Cleared whenever the root changes, here and in the finally block, so that nothing
            // loaded under one root is served under the other.
            Resources.ClearCache();
            // Returns the name it was given, so each case below writes its file and fills its
            // tuple in one expression.
            string Write(string name, string json) { File.WriteAllText(Path.Combine(dir, name + ".json"), json); return name; }
            const string head = "\"family\": \"EnergyBall\", \"moveSpeed\": 300, \"lifeTime\": 2, \"box_width\": 30, \"box_height\": 30";
            // All three share a usable head and differ in the tail: one effect where two are
            // wanted, an empty second effect, reported with its zero-based index as
            // effectResource[1], and a sound name that doesn't exist.
            var cases = new[]
            {
                (Write("NO_FX", "{" + head + ", \"effectResource\": [\"HIT_SPARK_S\"] }"), "effectResource"),
                (Write("EMPTY_FX", "{" + head + ", \"effectResource\": [\"HIT_SPARK_S\", \"\"] }"), "effectResource[1]"),
                (Write("ODD_SOUND", "{" + head + ", \"effectResource\": [\"A\", \"B\"], \"sound\": \"NO_SUCH\" }"), "sound"),
            };
            try
            {
                foreach (var (name, field) in cases)
                {
                    // With only a name, Build takes the record from the SKILL folder under
                    // assetsRoot, which is why real files are needed here.
                    var e = Assert.Throws<DataError>(() => SkillLibrary.Build(name));
                    Assert.Equal(field, e.field);
                    Assert.Contains(name, e.file);
                }
            }
            finally
            {
                Resources.assetsRoot = saved;
                Resources.ClearCache();
                Directory.Delete(root, true);
            }
        }

        [Fact]
        public void A_template_of_an_unknown_family_is_a_data_error_naming_file_and_field()
        {
            var e = Assert.Throws<DataError>(() => SkillLibrary.Build("ODD", new SkillTemplateData { family = "KiWave" }));
            Assert.Equal("assets/SKILL/ODD.json", e.file);
            Assert.Equal("family", e.field);
        }
    }
}
