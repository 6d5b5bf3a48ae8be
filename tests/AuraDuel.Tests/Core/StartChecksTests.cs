/*
 * Checks that a replay target is judged before the fight, and that neither this check nor a failed
 * save leaves stray files. The cases work in a temporary folder that the constructor makes and
 * Dispose removes; xUnit builds a new instance per case.
 */
using System;
using System.IO;
using AuraDuel.Core;
using AuraDuel.Match;
using Xunit;

namespace AuraDuel.Tests.Core
{
    public class StartChecksTests : IDisposable
    {
        /// <summary>
        /// The process id keeps test runs going on at the same time out of each other's folder.
        /// </summary>
        readonly string _dir = Path.Combine(Path.GetTempPath(), "auraduel-startchecks-" + Environment.ProcessId);
        /// <summary>
        /// a-file serves twice: as an existing target, and as a parent that cannot hold a file.
        /// </summary>
        public StartChecksTests() { Directory.CreateDirectory(_dir); File.WriteAllText(Path.Combine(_dir, "a-file"), ""); }
        public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

        [Theory]
        [InlineData("{dir}", "is a folder")]
        [InlineData("{dir}/a-file/x.replay", "cannot be written")]
        [InlineData("/proc/version", "cannot be written")]
        [InlineData("{dir}/new/fight.replay", null)]
        [InlineData("{dir}/a-file", null)]       // an existing file is replaced
        public void A_record_target_is_judged_before_the_fight(string path, string problem)
        {
            string why = StartChecks.RecordProblem(path.Replace("{dir}", _dir));
            if (problem == null) Assert.Null(why);
            else { Assert.NotNull(why); Assert.StartsWith("--record '", why); Assert.Contains(problem, why); }
            // Looks for leftovers of the write check, whatever the verdict was.
            Assert.Empty(Directory.GetFiles(_dir, "*write-check*", SearchOption.AllDirectories));
        }

        [Fact]
        public void A_replay_write_that_fails_later_leaves_no_temporary_file()
        {
            var target = Path.Combine(_dir, "became-a-folder");
            // A folder already holds the target's name, so the save must fail.
            Directory.CreateDirectory(target);
            Assert.ThrowsAny<IOException>(() => new ReplayData().Save(target));
            Assert.False(File.Exists(target + ".tmp"));
        }
    }
}
