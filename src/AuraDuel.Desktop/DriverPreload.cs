using System;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;

namespace AuraDuel.Desktop
{
    /// <summary>
    /// Making the GL device loads the GL driver, and under Mesa that is a 25 MB library that pulls in
    /// LLVM: about 40 ms of loading and relocating on the main thread, in the middle of the window's
    /// start. A worker loads the same files first, while the command line is read and SDL starts; the
    /// driver's own load then finds them in memory (the system loader keeps one copy of a file, under
    /// whichever of its names it is opened). Files that are not there are skipped; nothing is called.
    /// </summary>
    static class DriverPreload
    {
        const int RTLD_NOW = 2, RTLD_GLOBAL = 0x100;

        static Thread? _thread;

        public static void Start()
        {
            if (!OperatingSystem.IsLinux()) return;
            _thread = new Thread(Run, 256 << 10) { IsBackground = true, Name = "driver preload" };
            _thread.Start();
        }

        /// <summary>Before the process exits: a library still being loaded (its constructors running) must not
        /// meet the exit's destructors. Normally long done; a run refused at once waits for it here.</summary>
        public static void Finish() => _thread?.Join(5000);

        static unsafe void Run()
        {
            try
            {
                if (!TryDlopen(out var dlopen)) return;
                // the flags the later loads use: SDL opens the GL library with RTLD_NOW, Mesa its drivers with RTLD_NOW | RTLD_GLOBAL
                Open(dlopen, "libGL.so.1", RTLD_NOW);
                Open(dlopen, "libGLX_mesa.so.0", RTLD_NOW);
                foreach (var dir in DriverDirs())
                {
                    string f = Path.Combine(dir, "swrast_dri.so");   // every Mesa has it; the hardware drivers are the same file
                    if (File.Exists(f)) { Open(dlopen, f, RTLD_NOW | RTLD_GLOBAL); break; }
                }
            }
            catch (Exception) { }   // only a head start: the driver loads itself as ever
        }

        static unsafe void Open(delegate* unmanaged<byte*, int, IntPtr> dlopen, string name, int flags)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
            fixed (byte* p = bytes) dlopen(p, flags);   // kept open: the point is that it stays loaded
        }

        static unsafe bool TryDlopen(out delegate* unmanaged<byte*, int, IntPtr> dlopen)
        {
            dlopen = null;
            foreach (var lib in new[] { "libc.so.6", "libdl.so.2" })   // older C libraries keep it in libdl
                if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, "dlopen", out var fn))
                {
                    dlopen = (delegate* unmanaged<byte*, int, IntPtr>)fn;
                    return true;
                }
            return false;
        }

        /// <summary>Where Mesa looks for its drivers: LIBGL_DRIVERS_PATH, else the distributions' usual folders.</summary>
        static string[] DriverDirs()
        {
            string? env = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH");
            if (!string.IsNullOrEmpty(env)) return env.Split(':', StringSplitOptions.RemoveEmptyEntries);
            string triple = RuntimeInformation.ProcessArchitecture switch
            {
                Architecture.X64 => "x86_64-linux-gnu",
                Architecture.Arm64 => "aarch64-linux-gnu",
                Architecture.Arm => "arm-linux-gnueabihf",
                _ => "",
            };
            return new[] { "/usr/lib/" + triple + "/dri", "/usr/lib64/dri", "/usr/lib/dri" };
        }
    }
}
