using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Threading;
using System.Threading.Tasks;
using Xunit;
using Xunit.Abstractions;

namespace AuraDuel.Tests.Progress
{
    /// <summary>
    /// A process saving in a loop is killed (SIGKILL) at random moments, from its first start (while the
    /// key is being made) to the middle of a write; each restart must find the last committed save or the
    /// one before, never nothing and never a notice that progress was lost. AURADUEL_KILL_TRIALS asks for
    /// more trials (tests/kill-soak.sh).
    /// </summary>
    public class KillTests
    {
        readonly ITestOutputHelper _out;
        public KillTests(ITestOutputHelper output) { _out = output; }

        const int Chains = 4;

        [Fact]
        public void Every_restart_after_a_kill_reads_the_last_committed_save_or_the_one_before()
        {
            int trials = int.TryParse(Environment.GetEnvironmentVariable("AURADUEL_KILL_TRIALS"), out var t) && t > 0 ? t : 52;
            string child = Path.Combine(AppContext.BaseDirectory, "AuraDuel.SaveChild.dll");
            Assert.True(File.Exists(child), "the save child is built beside the tests");
            string root = Path.Combine(Path.GetTempPath(), "auraduel-kill-" + Environment.ProcessId);
            var sw = Stopwatch.StartNew();
            var failures = new List<string>();
            int done = 0, duringStart = 0, duringSaves = 0;
            try
            {
                Parallel.For(0, Chains, new ParallelOptions { MaxDegreeOfParallelism = Chains }, chain =>
                {
                    var rng = new Random(1000 + chain);
                    string dir = Path.Combine(root, "chain" + chain);
                    Directory.CreateDirectory(dir);
                    int committed = 0;   // the last save the child said was committed
                    for (int i = chain; i < trials; i += Chains)
                    {
                        // early kills hit start-up and the key's creation, later ones land among the writes
                        int delayMs = rng.Next(4) == 0 ? rng.Next(0, 150) : rng.Next(150, 450);
                        var (start, last) = RunAndKill(child, dir, delayMs);
                        string problem = Judge(start, committed);
                        lock (failures) { if (problem != null) failures.Add("trial " + i + " (kill after " + delayMs + " ms): " + problem); }
                        // a save written but killed before it was reported counts once a restart has seen it
                        committed = Math.Max(committed, Math.Max(last, start != null ? Parse(start).saved : 0));
                        Interlocked.Increment(ref done);
                        if (start == null) Interlocked.Increment(ref duringStart);
                        else if (last > 0) Interlocked.Increment(ref duringSaves);
                    }
                    var (final, _) = RunAndKill(child, dir, -1);
                    string end = final == null ? "the last start read nothing" : Judge(final, committed);
                    lock (failures) { if (end != null) failures.Add("final read: " + end); }
                });
            }
            finally { try { Directory.Delete(root, true); } catch (IOException) { } }
            _out.WriteLine(done + " kills in " + sw.ElapsedMilliseconds + " ms: " + duringStart + " before the stores were read, "
                           + duringSaves + " among the saves, the rest between reading and the first save");
            Assert.True(failures.Count == 0, string.Join("\n", failures));
            Assert.True(done >= trials);
        }

        /// <summary>What a restart must see: the last committed save, the one written but not yet reported
        /// (committed + 1), or the backup (committed - 1); and no notice of lost progress.</summary>
        static string Judge(string startLine, int committed)
        {
            if (startLine == null) return null;   // killed before it had read the stores: nothing to judge
            var s = Parse(startLine);
            if (s.notice) return "lost progress: '" + startLine + "'";
            if (s.saved < committed - 1 || s.saved > committed + 1) return "read save " + s.saved + " after " + committed + " was committed";
            if (committed > 1 && s.saved == 0) return "read nothing after " + committed + " saves";
            return null;
        }

        static (int saved, int pref, bool notice) Parse(string start)
        {
            var p = start.Split(' ');
            return (int.Parse(p[1]), int.Parse(p[2]), p.Length > 3);
        }

        /// <summary>Starts the child; kills it <paramref name="delayMs"/> after it has read the stores (-1: only
        /// let it read). Returns its "start" line and the last save it reported committed.</summary>
        static (string start, int last) RunAndKill(string child, string dir, int delayMs)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
            psi.ArgumentList.Add(child); psi.ArgumentList.Add(dir);
            if (delayMs < 0) psi.ArgumentList.Add("--read");
            string start = null; int last = 0;
            using var p = Process.Start(psi);
            var reader = Task.Run(() =>
            {
                string line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    if (line.StartsWith("start ")) start = line;
                    else if (line.StartsWith("saved ")) Volatile.Write(ref last, int.Parse(line.Substring(6)));
                }
            });
            if (delayMs >= 0)
            {
                Thread.Sleep(delayMs);
                try { p.Kill(); } catch (InvalidOperationException) { }
            }
            p.WaitForExit();
            reader.Wait(5000);
            return (start, Volatile.Read(ref last));
        }
    }
}
