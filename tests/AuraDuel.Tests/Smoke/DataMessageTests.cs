/*
 * Feeds wrongly typed JSON to Resources.LoadJson and checks that the DataError names the file, the
 * field and the wanted type in plain words. Each row is written as Sample.json in its own
 * temporary folder, which serves as assetsRoot for that one load.
 */
using System.Collections.Generic;
using System.IO;
using AuraDuel.Core;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Smoke
{
    public class DataMessageTests : WorldTest
    {
        /// <summary>
        /// One field for each kind of value the loader has to describe; the JSON keys in the rows
        /// match these names.
        /// </summary>
        public class Sample
        {
            public int count;
            public float speed;
            public bool enabled;
            public string title;
            public List<int> ids;
            public Inner inner;
            public TEAM team;
        }
        public class Inner { public int x; }

        /// <summary>A wrong JSON value names the file and the field and says, in words, what the field wants.</summary>
        [Theory]
        [InlineData("{\"count\": \"five\"}", "count", "wants a whole number")]
        [InlineData("{\"count\": 1.5}", "count", "wants a whole number")]
        [InlineData("{\"speed\": \"fast\"}", "speed", "wants a number")]
        [InlineData("{\"enabled\": 1}", "enabled", "wants true or false")]
        [InlineData("{\"title\": 3}", "title", "wants text")]
        [InlineData("{\"ids\": 3}", "ids", "wants a list")]
        [InlineData("{\"ids\": [1, \"x\"]}", "ids[1]", "wants a whole number")]
        [InlineData("{\"inner\": 3}", "inner", "wants an object")]
        [InlineData("{\"team\": \"PURPLE\"}", "team", "wants one of")]
        public void Type_errors_read_as_plain_words(string json, string field, string words)
        {
            string saved = Resources.assetsRoot;
            string dir = Path.Combine(Path.GetTempPath(), "auraduel-msg-" + System.Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                File.WriteAllText(Path.Combine(dir, "Sample.json"), json);
                Resources.assetsRoot = dir;
                // Every row loads the same name, so caching is off to keep rows independent.
                var e = Assert.Throws<DataError>(() => Resources.LoadJson<Sample>("Sample", cache: false));
                Assert.Equal("assets/Sample.json", e.file);
                // Inside a list the field carries a zero-based index: in [1, "x"] the bad entry is
                // ids[1].
                Assert.Equal(field, e.field);
                Assert.Contains(words, e.Message);
                // Keeps raw .NET type names such as System.Int32 out of the message.
                Assert.DoesNotContain("System.", e.Message);
            }
            finally
            {
                Resources.assetsRoot = saved;
                Directory.Delete(dir, true);
            }
        }
    }
}
