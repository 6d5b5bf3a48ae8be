/*
 * Turns the command line into one benchmark run and its outcome into an exit code. Main picks the
 * mode: the audio and display reports go by the first argument alone, while the others share
 * parsed options, a data folder and a headless engine. With no mode switch it calls Headless,
 * which boots a scene through BenchScene, warms it up and measures stepped frames. Render may
 * follow, launching the built desktop host as a child process. HostExe finds that host by walking
 * up to the solution file, and the boot report uses the same path by default.
 */
using System;
using System.Diagnostics;
using System.IO;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Bench
{
    /// <summary>
    /// Headless benchmark: boot time, simulated frames per second (as a multiple of real time at 45 Hz)
    /// and managed bytes per steady frame. With --render it also runs the desktop host's rendered-frame
    /// benchmark under Xvfb, which reports a game frame as a ratio to an empty MonoGame frame.
    /// Usage: AuraDuel.Bench [--steps N] [--warmup N] [--render [N]] [game options such as --fight 1,2,1]
    /// </summary>
    public static class Program
    {
        /// <summary>
        /// Returns 0 on success, 64 for options that do not parse and 1 when a run fails. Code 64
        /// is the usual Unix value for a usage error.
        /// </summary>
        public static int Main(string[] args)
        {
            // These two reports are matched before parsing and only in first place; their switches
            // are not in the Options table, and AudioBench reads its folder straight from args.
            if (args.Length > 0 && args[0] == "--audio-report") return AudioBench.Run(args);
            if (args.Length > 0 && args[0] == "--present-report") return PresentBench.Run();
            GameOptions opt;
            try { opt = GameOptions.Parse(args, Options); }
            catch (ArgumentException e) { Console.Error.WriteLine("bench: " + e.Message); return 64; }
            if (opt.help) { Console.Write(GameOptions.HelpText("AuraDuel.Bench [options]", Options)); return 0; }
            int steps = IntOpt(opt, "steps", 5000), warmup = IntOpt(opt, "warmup", 600);
            // The process id in the name keeps benches that run at the same time out of each
            // other's data. The folder must be settled before Configure receives the options.
            if (string.IsNullOrEmpty(opt.dataDir))
                opt.dataDir = Path.Combine(Path.GetTempPath(), "auraduel-bench-" + Environment.ProcessId);
            Bootstrap.Configure(opt);
            Log.toConsole = opt.Has("verbose");
            Engine.IsHeadless = true;
            // The first switch that matches wins and ends the run, so --fight-bench together with
            // --soak runs only the fight bench.
            if (opt.Has("fight-bench")) return FightBench.Run(opt);
            if (opt.Has("soak")) return Soak.Run(opt, IntOpt(opt, "soak", 2000));   // the full match, bot against the autopilot
            if (opt.Has("boot-report")) return BootReport.Run(opt, opt.Get("boot-exe") ?? HostExe(), IntOpt(opt, "boot-report", 5));

            int rc = 0;
            // A failed headless run is noted in rc but does not stop a requested rendered run; the
            // two results are joined with |=, so either failure gives 1.
            try { Headless(opt, steps, warmup); }
            catch (Exception e) { Console.Error.WriteLine("bench: headless run failed: " + e.Message); rc = 1; }
            if (opt.Has("render")) rc |= Render(opt);
            try { Directory.Delete(opt.dataDir, true); } catch (Exception) { }
            return rc;
        }

        /// <summary>The bench's own options, beside the game's.</summary>
        static readonly OptionSpec[] Options =
        {
            GameOptions.Int("steps", "N", 1, 100_000_000, "measured frames (default 5000)"),
            GameOptions.Int("warmup", "N", 0, 100_000_000, "warm-up frames before measuring (default 600, 900 with --fight-bench)"),
            GameOptions.Int("fights", "N", 1, 10_000, "with --fight-bench: whole fights to time (default 5)"),
            GameOptions.Optional(GameOptions.Int("render", "N", 1, 1_000_000, "also run the desktop host's rendered-frame benchmark (default 600)")),
            GameOptions.Flag("baseline", "step an engine-only scene of 200 moving nodes instead of the game"),
            GameOptions.Flag("fight-bench", "measure training fights and whole VERSUS fights"),
            GameOptions.Optional(GameOptions.Int("soak", "N", 1, 1_000_000, "N whole fights in a row: resident memory after fight 200 against the end (default 2000)")),
            GameOptions.Flag("jit-watch", "with --fight-bench: count the methods compiled during the steady frames"),
            GameOptions.Optional(GameOptions.Int("boot-report", "N", 1, 1000, "time the game's executable from process start to the main menu, first start and N later ones (default 5)")),
            GameOptions.Text("boot-exe", "PATH", "with --boot-report: the executable to time (default: the built host; e.g. an unpacked release's AuraDuel)"),
            GameOptions.Flag("with-sound", "with --boot-report: open the audio device as a player's start does (default --mute)"),
        };

        /// <summary>
        /// Needs a number above zero. A switch whose number is optional, such as --soak alone, has
        /// nothing to parse and so takes its fallback, 2000 in that case.
        /// </summary>
        static int IntOpt(GameOptions o, string name, int fallback) =>
            int.TryParse(o.Get(name), out int v) && v > 0 ? v : fallback;

        /// <summary>
        /// Boot may take up to 45 * 60 = 2700 frames. It throws when a requested fight scene is not
        /// built by then, and Main catches that.
        /// </summary>
        static void Headless(GameOptions opt, int steps, int warmup)
        {
            var sw = Stopwatch.StartNew();
            int bootFrames = BenchScene.Boot(opt, 45 * 60);
            double bootMs = BenchScene.bootMs;
            Console.WriteLine("headless: scene \"" + BenchScene.name + "\"");
            // The count is negative when no menu was reached, as in the baseline scene, and then
            // there is no boot time to report. A boot of 90 frames prints as 2.00 s of game time.
            if (bootFrames >= 0)
                Console.WriteLine("  boot to main menu: " + bootMs.ToString("0.0") + " ms wall from the game's start in this process, " + bootFrames + " frames ("
                                  + (bootFrames / 45.0).ToString("0.00") + " s of game time; --boot-report times the executable from process start)");

            for (int i = 0; i < warmup; i++) Engine.Step(Time.FixedDelta);
            // Collects twice with the finalizers run in between, so leftovers of the boot do not
            // cause collections inside the measured loop.
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();

            int gen0 = GC.CollectionCount(0);
            // This counter covers the calling thread only, which is the one that steps the engine;
            // allocations on other threads are not in the figure.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < steps; i++) Engine.Step(Time.FixedDelta);
            // Time and bytes are both read before any report text is built, so the strings below
            // do not count as frame cost.
            double ms = sw.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            // For example, 5000 steps in 250 ms give 20000 frames per second, 444.4 times real
            // time and 50.0 us per frame.
            double fps = steps / (ms / 1000.0);
            Console.WriteLine("  steady frames: " + steps + " after " + warmup + " warm-up");
            Console.WriteLine("  frames per second: " + fps.ToString("0") + " (" + (fps / 45.0).ToString("0.0") + "x real time at 45 Hz, "
                              + (ms * 1000.0 / steps).ToString("0.0") + " us per frame)");
            // There is no manager in the menu or the baseline scene, and then the hit points are
            // left out.
            var im = Engine.FindObjectOfType<AuraDuel.Match.IngameManager>();
            if (im != null)
                for (int i = 0; i < im.fighterList.Count; i++)
                    Console.WriteLine("  after the run: " + im.fighterList[i].team + " hp " + im.fighterList[i].HP);
            Console.WriteLine("  managed bytes per steady frame: " + ((double)bytes / steps).ToString("0.0")
                              + " (total " + bytes + ", gen0 collections " + (GC.CollectionCount(0) - gen0) + ")");
        }

        /// <summary>Runs the desktop host's rendered-frame benchmark (needs a display; uses xvfb-run when there is none).</summary>
        static int Render(GameOptions opt)
        {
            string exe = HostExe();
            if (exe == null || !File.Exists(exe))
            {
                Console.Error.WriteLine("bench: build the host first: dotnet build -c Release src/AuraDuel.Desktop");
                return 1;
            }
            string n = opt.Get("render");
            // The number after --render is optional, and the host is given 600 when it is absent.
            if (string.IsNullOrEmpty(n)) n = "600";
            string hostArgs = "--bench-render " + n + " --data-dir \"" + opt.dataDir + "\" --mute";
            // Headless has run before this, and BenchScene.Boot fills in a missing mode and bot
            // level for a --fight, so the lines below hand the host the same match.
            if (opt.fight != null) hostArgs += " --fight " + opt.fight[0] + "," + opt.fight[1] + "," + opt.fight[2] + " --autopilot";
            if (opt.mode != null) hostArgs += " --mode " + opt.mode;
            if (opt.botLevel >= 0) hostArgs += " --bot-level " + opt.botLevel;
            if (opt.Has("bench-warmup")) hostArgs += " --bench-warmup " + opt.Get("bench-warmup");
            if (opt.Has("draw-test")) hostArgs += " --draw-test";
            bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            // With no DISPLAY the host runs inside a virtual X server; -a lets xvfb-run pick a
            // free server number, so several can run side by side.
            var psi = display
                ? new ProcessStartInfo(exe, hostArgs)
                : new ProcessStartInfo("xvfb-run", "-a -s \"-screen 0 1280x720x24\" \"" + exe + "\" " + hostArgs);
            psi.UseShellExecute = false;
            // The null driver lets OpenAL Soft start on a machine without a sound device. A value
            // the caller has already set is kept.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS"))) psi.Environment["ALSOFT_DRIVERS"] = "null";
            using var p = Process.Start(psi);
            p.WaitForExit();
            if (p.ExitCode != 0) Console.Error.WriteLine("bench: rendered run exited with " + p.ExitCode);
            // Any failing exit code becomes 1, so joining it into rc cannot produce an odd mixture
            // of bits.
            return p.ExitCode == 0 ? 0 : 1;
        }

        /// <summary>The built desktop host, which `dotnet run -c Release --project src/AuraDuel.Desktop` runs.</summary>
        static string HostExe()
        {
            // Null means no solution file was found above the bench. The path itself is not
            // checked here, so callers test that the file exists.
            string root = FindRepoRoot();
            return root == null ? null : Path.Combine(root, "src", "AuraDuel.Desktop", "bin", "Release", "net10.0", "AuraDuel.Desktop");
        }

        /// <summary>
        /// Looks in the bench's own folder and then in its parents, eight folders at most. From
        /// ROOT/bench/AuraDuel.Bench/bin/Release/net10.0 the sixth one looked at is ROOT.
        /// </summary>
        static string FindRepoRoot()
        {
            var dir = AppContext.BaseDirectory;
            for (int i = 0; i < 8 && dir != null; i++)
            {
                if (File.Exists(Path.Combine(dir, "AuraDuel.slnx"))) return dir;
                // BaseDirectory ends in a separator, and GetDirectoryName would then only strip
                // that and return the same folder, wasting a turn. Above the top folder it returns
                // null, which ends the loop.
                dir = Path.GetDirectoryName(dir.TrimEnd(Path.DirectorySeparatorChar));
            }
            return null;
        }
    }
}
