using System;
using System.Runtime.InteropServices;

namespace AuraDuel.Desktop
{
    /// <summary>
    /// Counts left-button presses as SDL queues them. The mouse state we poll once per 1/45 s frame
    /// only shows where the button ended up, so a quick click (down and up between two frames) would
    /// otherwise never reach the game. Best effort: without the hook, polling alone stays.
    /// </summary>
    static unsafe class SdlPressLatch
    {
        const uint SDL_MOUSEBUTTONDOWN = 0x401;
        const int ButtonOffset = 16;      // SDL_MouseButtonEvent: type, timestamp, windowID, which, button
        const byte SDL_BUTTON_LEFT = 1;

        static int _presses;
        static bool _installed;

        [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_AddEventWatch")]
        static extern void AddEventWatch(delegate* unmanaged<IntPtr, IntPtr, int> filter, IntPtr userdata);

        [UnmanagedCallersOnly]
        static int Watch(IntPtr userdata, IntPtr ev)
        {
            byte* e = (byte*)ev;
            if (*(uint*)e == SDL_MOUSEBUTTONDOWN && e[ButtonOffset] == SDL_BUTTON_LEFT) _presses++;
            return 1;
        }

        public static void Install()
        {
            if (_installed || !OperatingSystem.IsLinux()) return;
            try { AddEventWatch(&Watch, IntPtr.Zero); _installed = true; }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { }
        }

        /// <summary>True when the left button went down at least once since the last call.</summary>
        public static bool TakePress()
        {
            if (_presses == 0) return false;
            _presses = 0;
            return true;
        }
    }
}
