/*
 * Holds the checked-in fighter assets to the designs they are generated from. One test renders the
 * designs in memory and compares the text with the files; the other builds each roster entry and
 * compares the skill families it spawns.
 */
using System.Collections.Generic;
using System.IO;
using AuraDuel.Authoring;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Platform;
using AuraDuel.Skills;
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
                // The comparison is exact, so a change in spacing or line ends fails as well.
                Assert.True(File.ReadAllText(file) == kv.Value, kv.Key + " differs from its design" + fix);
            }
        }

        [Fact]
        public void EverySkillFamilyIsInSomeKitAndEveryWarriorPlaysItsOwnKit()
        {
            SkillLibrary.RegisterTemplates();
            var families = new HashSet<string>();
            var kits = new Dictionary<string, string>();
            foreach (var s in Roster.All())
            {
                var spawned = Designs.Build(s).res.skill_resource;
                // Sorted and free of duplicates, so two warriors with the same families get the
                // same kit string whatever order they spawn them in.
                var own = new SortedSet<string>(System.StringComparer.Ordinal);
                foreach (var name in spawned)
                {
                    Assert.True(Resources.HasTemplate(string.Format(GameConfig.SKILL_PATH, name)), s.name + " spawns " + name + ", which has no template");
                    var family = SkillLibrary.Load(name).family;
                    families.Add(family);
                    own.Add(family);
                }
                // Forms add to the family count above but may share a kit with another entry.
                if (s.isForm) continue;
                string kit = string.Join("/", own) + (s.HasUltimate ? "" : " (no ultimate)");
                // The message is built even when the check passes, hence TryGetValue rather than
                // an index that would throw.
                Assert.False(kits.ContainsKey(kit), s.name + " plays the same kit as " + (kits.TryGetValue(kit, out var o) ? o : ""));
                kits[kit] = s.name;
            }
            Assert.Equal(16, families.Count);
        }
    }
}
