using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using AuraDuel.Core;

namespace AuraDuel.Bench
{
    /// <summary>
    /// --boot-report N: starts the game's own executable (the built host, or --boot-exe PATH such as an
    /// unpacked release) and times process start to "main menu ready", in a window and headless, on a
    /// fresh data folder (first start) and N times on the same one (later starts). The boot's designed
    /// waits are its frames to the menu at 45 a second; the overhead is what the wall clock adds to them.
    /// </summary>
    static class BootReport
    {
        const double StepMs = 1000.0 / 45.0;

        sealed class Sample
        {
            public double wallMs, traceMs;
            public int frames = -1;
            public string error;
            // the game's own clock at two steps of the window's start: the GL device, and the loop's clock starting
            public double deviceMs = -1, startedMs = -1;
        }

        public static int Run(GameOptions opt, string exe, int n)
        {
            if (exe == null || !File.Exists(exe))
            {
                Console.Error.WriteLine("bench: no game executable" + (exe != null ? " at " + exe : "") + "; build it first: dotnet build -c Release src/AuraDuel.Desktop");
                return 1;
            }
            string display = Environment.GetEnvironmentVariable("DISPLAY");
            Console.WriteLine("boot report: " + exe);
            Console.WriteLine("  wall = process start to \"main menu ready\" (measured from outside; in brackets the game's own clock)");
            Console.WriteLine("  overhead = wall - designed waits (the boot's frames to the menu at 45 a second)");
            int rc = 0;
            // headless steps as fast as it goes, so it has no waits: its whole wall is overhead
            var kinds = new List<(string name, string args, bool paced)> { ("headless", "--headless --verbose", false) };
            if (!string.IsNullOrEmpty(display)) kinds.Insert(0, ("window", "--keys wait:main,quit", true));
            else Console.WriteLine("  (no DISPLAY: window starts not measured; run under Xvfb with DISPLAY set)");
            if (!opt.Has("with-sound")) Console.WriteLine("  (--mute; --with-sound opens the audio device as a player's start does)");
            foreach (var (name, args, paced) in kinds)
            {
                string dir = Path.Combine(Path.GetTempPath(), "auraduel-boot-" + Environment.ProcessId + "-" + name);
                try { Directory.Delete(dir, true); } catch (Exception) { }
                string common = args + " --boot-trace --data-dir \"" + dir + "\"" + (opt.Has("with-sound") ? "" : " --mute");
                var first = Start(exe, common);
                var later = new List<Sample>();
                for (int i = 0; i < n; i++) later.Add(Start(exe, common));
                try { Directory.Delete(dir, true); } catch (Exception) { }
                rc |= Print(name + ", first start", new List<Sample> { first }, paced);
                rc |= Print(name + ", later starts", later, paced);
            }
            return rc;
        }

        static int Print(string what, List<Sample> runs, bool paced)
        {
            var ok = runs.FindAll(r => r.error == null);
            if (ok.Count == 0)
            {
                Console.WriteLine("  " + what + ": failed (" + (runs.Count > 0 ? runs[0].error : "no runs") + ")");
                return 1;
            }
            var wall = ok.ConvertAll(r => r.wallMs);
            double waits = paced ? ok[0].frames * StepMs : 0;
            var over = ok.ConvertAll(r => r.wallMs - waits);
            var trace = ok.ConvertAll(r => r.traceMs);
            Console.WriteLine("  " + what + (ok.Count > 1 ? " (" + ok.Count + ", median and range)" : "") + ": wall " + Span(wall)
                              + " [" + Span(trace) + "] ms, " + ok[0].frames + " frames"
                              + (paced ? " = " + F(waits) + " ms of designed waits" : " stepped at once")
                              + " -> overhead " + Span(over) + " ms");
            var device = ok.FindAll(r => r.deviceMs >= 0).ConvertAll(r => r.deviceMs);
            var started = ok.FindAll(r => r.startedMs >= 0).ConvertAll(r => r.startedMs);
            if (paced && device.Count > 0 && started.Count > 0)
                Console.WriteLine("    of which before the loop's clock starts: GL device at " + Span(device) + " ms, game joined at " + Span(started) + " ms");
            return 0;
        }

        static string Span(List<double> v)
        {
            var s = new List<double>(v);
            s.Sort();
            double med = s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
            return s.Count == 1 ? F(med) : F(med) + " (" + F(s[0]) + "-" + F(s[s.Count - 1]) + ")";
        }

        static double TraceMs(string line) =>
            double.TryParse(line.TrimStart().Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : -1;

        static string F(double v) => v.ToString("0", CultureInfo.InvariantCulture);

        /// <summary>One start: waits for the menu line, then for the process to end (the window quits by itself).</summary>
        static Sample Start(string exe, string args)
        {
            var r = new Sample();
            var psi = new ProcessStartInfo(exe, args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS"))) psi.Environment["ALSOFT_DRIVERS"] = "null";
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi);
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string line;
            bool menu = false;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (!menu && line == "main menu ready") { r.wallMs = sw.Elapsed.TotalMilliseconds; menu = true; continue; }
                // the trace's own line for the menu: "  2290 ms  +12    frame 87   main menu ready"
                if (line.EndsWith(" frame 0    device", StringComparison.Ordinal)) r.deviceMs = TraceMs(line);
                if (line.EndsWith(" game started", StringComparison.Ordinal)) r.startedMs = TraceMs(line);
                if (menu && line.EndsWith(" main menu ready", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out r.traceMs);
                    int fi = Array.IndexOf(parts, "frame");
                    if (fi >= 0 && fi + 1 < parts.Length) int.TryParse(parts[fi + 1], out r.frames);
                }
            }
            if (!p.WaitForExit(30_000)) { try { p.Kill(); } catch (Exception) { } }
            if (!menu || r.frames < 0) r.error = "no main menu (exit " + (p.HasExited ? p.ExitCode.ToString(CultureInfo.InvariantCulture) : "?") + ")";
            return r;
        }
    }
}
