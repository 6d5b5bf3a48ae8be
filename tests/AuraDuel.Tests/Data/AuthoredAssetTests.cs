using System;
using System.IO;
using AuraDuel.Tests.Data.Authoring;
using Xunit;

namespace AuraDuel.Tests.Data
{
    public class AuthoredAssetTests
    {
        /// <summary>The checked-in fighter assets are exactly what the roster designs produce.
        /// Run with AURADUEL_WRITE_ASSETS=1 to rewrite them after changing a design.</summary>
        [Fact]
        public void FighterAssetsMatchTheRosterDesigns()
        {
            var root = AssetWriter.RepoAssets();
            bool write = Environment.GetEnvironmentVariable("AURADUEL_WRITE_ASSETS") == "1";
            foreach (var kv in AssetWriter.Render())
            {
                var file = Path.Combine(root, kv.Key);
                if (write)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(file));
                    File.WriteAllText(file, kv.Value);
                    continue;
                }
                Assert.True(File.Exists(file), kv.Key + " is missing: run the tests with AURADUEL_WRITE_ASSETS=1");
                Assert.True(File.ReadAllText(file) == kv.Value, kv.Key + " differs from its design: run the tests with AURADUEL_WRITE_ASSETS=1");
            }
        }
    }
}
