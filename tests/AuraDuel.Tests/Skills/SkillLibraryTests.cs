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
            SkillLibrary.RegisterTemplates();
            var dir = Path.Combine(Resources.assetsRoot, "FIGHTER_INFO");
            int seen = 0;
            foreach (var file in Directory.GetFiles(dir, "*.json"))
            {
                var text = File.ReadAllText(file);
                foreach (System.Text.RegularExpressions.Match m in Regex.Matches(text, "\"(skill_resource)\"\\s*:\\s*\\[([^\\]]*)\\]"))
                    foreach (System.Text.RegularExpressions.Match n in Regex.Matches(m.Groups[2].Value, "\"([A-Z_]+)\""))
                    {
                        var path = string.Format(GameConfig.SKILL_PATH, n.Groups[1].Value);
                        Assert.True(Resources.HasTemplate(path), Path.GetFileName(file) + " names " + path);
                        seen++;
                    }
            }
            Assert.True(seen > 0);
            foreach (var name in SkillLibrary.Names)
            {
                var node = Resources.Instantiate(string.Format(GameConfig.SKILL_PATH, name));
                var skill = node.GetComponent<BaseSkill>();
                Assert.NotNull(skill);
                Assert.Equal("KI_SKILL", node.tag);
                Assert.Equal(LayerMask.SKILL, node.layer);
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

        [Fact]
        public void A_template_of_an_unknown_family_is_a_data_error_naming_file_and_field()
        {
            var e = Assert.Throws<DataError>(() => SkillLibrary.Build("ODD", new SkillTemplateData { family = "KiWave" }));
            Assert.Equal("assets/SKILL/ODD.json", e.file);
            Assert.Equal("family", e.field);
        }
    }
}
