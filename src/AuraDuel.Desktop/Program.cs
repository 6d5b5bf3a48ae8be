using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Desktop
{
    public static class Program
    {
        /// <summary>Exit codes: 0 ok, 1 unexpected error, 2 bad game data, 3 no display, 64 bad command line.</summary>
        [MethodImpl(StartupOnly.QuickJit)]
        public static int Main(string[] args)
        {
            BootClock.Mark("main");
            string? jitKind = JitKind(args);
            if (jitKind != null) StartupJit.StartEarly(args, jitKind);
            // A window's run settles SDL's and OpenAL's environment first, then loads the GL driver and makes
            // MonoGame's native call stubs on workers while the command line is read (the driver's load holds
            // the system's library loader, which the settings' own library look-up would otherwise wait for).
            // Without a display the command line is still checked first, as it always was.
            string? why = null;
            if (jitKind == "window")
            {
                why = DisplayProblem();
                if (why == null)
                {
                    QuietAudioProbe(); DriverPreload.Start(); StubWarmup.Start();
                    return RunWindow(args, jitKind);
                }
            }
            GameOptions opt;
            try { opt = GameOptions.Parse(args); }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine("Aura Duel: " + e.Message);
                return 64;
            }
            if (opt.help) { Console.Write(GameOptions.HelpText("AuraDuel [options]")); return 0; }
            if (opt.version) { Console.WriteLine(BuildInfo.Line); return 0; }
            if (opt.Has("write-icons")) { AuraDuel.Art.IconArt.WriteAll(opt.Get("write-icons")); return 0; }
            string bad = StartChecks.Problem(opt);
            if (bad != null)
            {
                Console.Error.WriteLine("Aura Duel: " + bad);
                return 64;
            }
            if (!string.IsNullOrWhiteSpace(opt.dataDir)) DataDir.path = opt.dataDir;
            if (jitKind != null) StartupJit.Start(DataDir.path, jitKind, create: true);
            if (opt.simulate > 0) return AuraDuel.Match.Simulation.Run(opt);   // headless: no window, no device
            if (opt.Has("headless")) return HeadlessSession.Run(opt);            // a --keys session without a window

            string? missing = MissingAsset();
            if (missing != null)
            {
                Console.Error.WriteLine("Aura Duel: " + missing);
                return 2;
            }
            return NoDisplay(why ?? "no window for this run");   // a window's run with a display went to RunWindow
        }

        /// <summary>
        /// A window's run: the game's worker reads and checks the command line while this thread starts SDL
        /// (MonoGame's constructor), then the window opens as ever. A problem with the command line is told
        /// with its own message and exit code before anything else, as it always was.
        /// </summary>
        [MethodImpl(StartupOnly.QuickJit)]
        static int RunWindow(string[] args, string jitKind)
        {
            var early = GameEntry.BeginWindow(args, jitKind);
            GameHost? host = null;
            try
            {
                host = new GameHost(early);
                if (early.Options() == null) return early.Refuse();
                host.Run();
                int code = host.exitCode;
                if (code == 0 && host.screenshotFailed) code = 1;
                return code;
            }
            catch (DataError e)
            {
                Console.Error.WriteLine("Aura Duel: " + FirstLine(e.Message));
                return 2;
            }
            catch (Exception e) when (host == null || !host.deviceReady)
            {
                if (early.Options() == null) return early.Refuse();
                return NoDisplay(FirstLine(e.Message));
            }
            catch (Exception e)
            {
                string? file = CrashLog.Write(early.Options()!, e);
                Console.Error.WriteLine("Aura Duel stopped after an unexpected error: " + FirstLine(e.Message)
                    + (file != null ? " (details in " + file + ")" : ""));
                return 1;
            }
            finally
            {
                try { host?.Dispose(); } catch (Exception) { }
                DriverPreload.Finish();
            }
        }

        /// <summary>
        /// The error screen itself needs the fonts, and a missing file must not pass for a display fault:
        /// name it before the window opens. The tables are checked by the game, which can show its error screen.
        /// </summary>
        internal static string? MissingAsset()
        {
            string root = Resources.assetsRoot;
            if (!System.IO.Directory.Exists(System.IO.Path.Combine(root, "DataTable")))
                return "assets/DataTable: folder not found (looked in " + root + ")";
            foreach (var f in DrawContext.FontFiles)
                if (!System.IO.File.Exists(System.IO.Path.Combine(root, "fonts", f)))
                    return "assets/fonts/" + f + ": file not found";
            return null;
        }

        /// <summary>Which start-up record a run keeps: none for runs that do not start the game (or measure the simulation).</summary>
        static string? JitKind(string[] args)
        {
            bool headless = false;
            foreach (var a in args)
            {
                string name = a.Split('=')[0];
                if (name == "--help" || name == "--version" || name == "--write-icons" || name == "--simulate") return null;
                headless |= name == "--headless";
            }
            return headless ? "headless" : "window";
        }

        static int NoDisplay(string why)
        {
            Console.Error.WriteLine("Aura Duel: no display available (" + why + ")");
            return 3;
        }

        static string FirstLine(string s)
        {
            if (string.IsNullOrEmpty(s)) return "unknown error";
            int nl = s.IndexOf('\n');
            return (nl >= 0 ? s.Substring(0, nl) : s).Trim();
        }

        /// <summary>
        /// Without a display SDL quietly falls back to an off-screen driver and we would "run" on a
        /// blank frame; refuse instead, and pin SDL to the windowing system that is really there.
        /// </summary>
        static string? DisplayProblem()
        {
            if (!OperatingSystem.IsLinux()) return null;
            string? driver = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER");
            bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            if (!string.IsNullOrEmpty(driver))
            {
                var d = driver.ToLowerInvariant();
                if (d.Contains("offscreen") || d.Contains("dummy") || d.Contains("evdev"))
                    return "SDL_VIDEODRIVER=" + driver + " draws nowhere";
                return null;   // the user chose a driver; SDL reports if it cannot open it
            }
            if (!x11 && !wayland) return "neither DISPLAY nor WAYLAND_DISPLAY is set";
            SetNativeEnv("SDL_VIDEODRIVER", x11 ? "x11" : "wayland");
            return null;
        }

        /// <summary>
        /// With no sound card, OpenAL's ALSA back end fills stderr with library noise before we can say
        /// "no audio device" once. Without a card ALSA cannot play anyway, so leave it (and OSS) out;
        /// sound servers (PulseAudio, PipeWire, JACK) are still tried. A driver list the user set wins.
        /// </summary>
        static void QuietAudioProbe()
        {
            if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") != null) return;
            try
            {
                if (System.IO.Directory.Exists("/dev/snd") && System.IO.Directory.GetFiles("/dev/snd", "pcmC*").Length > 0) return;
            }
            catch (Exception) { return; }   // cannot tell: leave OpenAL alone
            SetNativeEnv("ALSOFT_DRIVERS", "-alsa,-oss");
        }

        /// <summary>SDL reads the C environment, which Environment.SetEnvironmentVariable does not touch.</summary>
        static unsafe void SetNativeEnv(string name, string value)
        {
            foreach (var lib in new[] { "libc.so.6", "libc" })
            {
                if (!NativeLibrary.TryLoad(lib, out var h)) continue;
                if (!NativeLibrary.TryGetExport(h, "setenv", out var fn)) continue;
                var setenv = (delegate* unmanaged<byte*, byte*, int, int>)fn;
                var n = System.Text.Encoding.UTF8.GetBytes(name + "\0");
                var v = System.Text.Encoding.UTF8.GetBytes(value + "\0");
                fixed (byte* pn = n) fixed (byte* pv = v) setenv(pn, pv, 1);
                return;
            }
        }
    }
}
