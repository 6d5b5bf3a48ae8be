/*
 * Checks the order in which the data directory is chosen: an explicit path, then an absolute
 * XDG_DATA_HOME, then .local/share under the home folder. Both the variable and DataDir.path are
 * process-wide, so the test saves them first and restores them in a finally block.
 */
using System;
using System.IO;
using AuraDuel.Core;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Progress
{
    public class DataDirTests
    {
        [Fact]
        public void OverrideThenXdgThenHome()
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var saved = DataDir.path;
            try
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
                Assert.Equal(Path.Combine(home, ".local", "share", "AuraDuel"), DataDir.Default());
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/x/data");
                Assert.Equal("/x/data/AuraDuel", DataDir.Default());

                // Null drops the override, so the getter falls back to Default().
                DataDir.path = null;
                Assert.Equal("/x/data/AuraDuel", DataDir.path);
                DataDir.path = "/tmp/elsewhere";
                Assert.Equal("/tmp/elsewhere", DataDir.path);
            }
            finally
            {
                // If the variable was unset, xdg is null, and setting null removes it again.
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
                DataDir.path = saved;
            }
        }
    }
}
