using System.IO;
using AuraDuel.Authoring;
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
    }
}
