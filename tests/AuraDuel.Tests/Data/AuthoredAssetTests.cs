using System.Collections.Generic;
using System.IO;
using AuraDuel.Authoring;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Data
{
    public class AuthoredAssetTests
    {
        /// <summary>The checked-in fighter assets are exactly what the roster designs produce.</summary>
        [Fact]
        public void FighterAssetsMatchTheRosterDesigns()
        {
            var root = AssetWriter.RepoAssets();
            const string fix = ": edit tools/AuraDuel.Authoring, not the JSON, then run `dotnet run --project tools/AuraDuel.Authoring`";
            foreach (var kv in AssetWriter.Render())
            {
                var file = Path.Combine(root, kv.Key);
                Assert.True(File.Exists(file), kv.Key + " is missing" + fix);
                Assert.True(File.ReadAllText(file) == kv.Value, kv.Key + " differs from its design" + fix);
            }
        }

        // the skill family each kit move is built around
        static readonly Dictionary<string, string> FamilyOf = new Dictionary<string, string>
        {
            ["KI_BEAM"] = "KiBeam", ["MEGA_BEAM"] = "KiBeam", ["ENERGY_SHOT"] = "EnergyShot", ["KI_BALL"] = "KiBall",
            ["ENERGY_BALL"] = "EnergyBall", ["DARK_BALL"] = "DarkBall", ["DESTRUCT_BALL"] = "DestructBall", ["KI_EXPLOSION"] = "ExplosionSkill",
            ["SELF_DESTRUCTION"] = "SelfDestruction", ["TARGET_BURST"] = "TargetBurst", ["FLYING_FIST"] = "FlyingFist",
            ["SLASH_DISC"] = "SlashDisc", ["KI_PUSH"] = "KiPush", ["RAPID_BARRAGE"] = "RapidBarrage", ["PUNCH"] = "Punch", ["KI_SHIELD"] = "Shield",
        };

        [Fact]
        public void EverySkillFamilyIsInSomeKitAndNoTwoWarriorsShareOne()
        {
            var families = new HashSet<string> { "KiBlast" };   // every kit fires ki blasts
            var kits = new Dictionary<string, string>();
            foreach (var s in Roster.All())
            {
                string skill = s.skill ?? (s.hasBeam ? "KI_BEAM" : "-");
                string ult = s.ultimate ?? (!s.hasUltimate ? "-" : s.megaBeamUltimate ? "MEGA_BEAM" : "RUSH");
                foreach (var k in new[] { s.special, skill, ult })
                    if (FamilyOf.TryGetValue(k, out var f)) families.Add(f);
                if (s.isForm) continue;
                string kit = s.special + "/" + skill + "/" + ult;
                Assert.False(kits.ContainsKey(kit), s.name + " plays the same kit as " + (kits.TryGetValue(kit, out var o) ? o : ""));
                kits[kit] = s.name;
            }
            Assert.Equal(16, families.Count);
        }

        [Fact]
        public void EverySkillAFormSpawnsHasATemplate()
        {
            foreach (var s in Roster.All())
                foreach (var name in Designs.Build(s).res.skill_resource)
                    Assert.True(Resources.HasTemplate(string.Format(GameConfig.SKILL_PATH, name)), s.name + " spawns " + name + ", which has no template");
        }
    }
}
