/*
 * Asks SDL through P/Invoke for the refresh rate of a window's display, and falls back to a fixed
 * rate when the library, the function or a plausible answer is missing.
 */
using System;
using System.Runtime.InteropServices;

namespace AuraDuel.Desktop
{
    /// <summary>The refresh rate of the display the window is on, as SDL reports it (60 when it cannot tell).</summary>
    static class DisplayRate
    {
        const string Lib = "libSDL2-2.0.so.0";

        /// <summary>
        /// SDL fills this struct directly, so field order and sizes must match its SDL_DisplayMode.
        /// </summary>
        [StructLayout(LayoutKind.Sequential)]
        struct Mode { public uint format; public int w, h, refresh_rate; public IntPtr driverdata; }

        [DllImport(Lib, EntryPoint = "SDL_GetWindowDisplayIndex")] static extern int GetWindowDisplayIndex(IntPtr window);
        [DllImport(Lib, EntryPoint = "SDL_GetCurrentDisplayMode")] static extern int GetCurrentDisplayMode(int index, out Mode mode);

        public const int Fallback = 60;

        public static int Of(IntPtr window)
        {
            try
            {
                // SDL returns a negative index on failure; that becomes display 0, as does a null
                // window.
                int i = window == IntPtr.Zero ? 0 : Math.Max(0, GetWindowDisplayIndex(window));
                // SDL reports 0 for an unknown rate, which the range check rejects.
                if (GetCurrentDisplayMode(i, out var m) == 0 && m.refresh_rate >= 24 && m.refresh_rate <= 500) return m.refresh_rate;
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { }
            return Fallback;
        }
    }
}
