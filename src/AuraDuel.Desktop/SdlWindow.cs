using System;
using System.Runtime.InteropServices;

namespace AuraDuel.Desktop
{
    /// <summary>
    /// Asks SDL what the window really is. MonoGame's back-buffer size is what it asked for, which an
    /// X server without a window manager may never grant (fullscreen, first frames after a resize).
    /// Every call is best effort: without SDL the caller's fallback stands.
    /// </summary>
    static unsafe class SdlWindow
    {
        const string Lib = "libSDL2-2.0.so.0";

        [StructLayout(LayoutKind.Sequential)]
        struct Rect { public int x, y, w, h; }

        [DllImport(Lib, EntryPoint = "SDL_GL_GetDrawableSize")] static extern void GetDrawableSize(IntPtr window, out int w, out int h);
        [DllImport(Lib, EntryPoint = "SDL_GetWindowSize")] static extern void GetWindowSize(IntPtr window, out int w, out int h);
        [DllImport(Lib, EntryPoint = "SDL_SetWindowSize")] static extern void SetWindowSize(IntPtr window, int w, int h);
        [DllImport(Lib, EntryPoint = "SDL_SetWindowPosition")] static extern void SetWindowPosition(IntPtr window, int x, int y);
        [DllImport(Lib, EntryPoint = "SDL_GetWindowDisplayIndex")] static extern int GetWindowDisplayIndex(IntPtr window);
        [DllImport(Lib, EntryPoint = "SDL_GetDisplayBounds")] static extern int GetDisplayBounds(int index, out Rect r);

        [DllImport(Lib, EntryPoint = "SDL_GetVersion")] static extern void GetVersion(byte* v);
        [DllImport(Lib, EntryPoint = "SDL_GetWindowWMInfo")] static extern int GetWindowWMInfo(IntPtr window, byte* info);

        const string X11 = "libX11.so.6";
        [DllImport(X11)] static extern int XGetGeometry(IntPtr display, IntPtr d, out IntPtr root, out int x, out int y, out uint w, out uint h, out uint border, out uint depth);
        [DllImport(X11)] static extern int XMoveResizeWindow(IntPtr display, IntPtr w, int x, int y, uint width, uint height);
        [DllImport(X11)] static extern int XRaiseWindow(IntPtr display, IntPtr w);
        [DllImport(X11)] static extern int XSync(IntPtr display, int discard);

        const int SDL_SYSWM_X11 = 2;
        static bool _broken, _noX;
        static IntPtr _xWindowOf, _xDisplay, _xWindow;

        /// <summary>The X display and window behind an SDL window (false on other systems).</summary>
        static bool TryX(IntPtr window, out IntPtr display, out IntPtr xwin)
        {
            display = xwin = IntPtr.Zero;
            if (_noX || _broken || window == IntPtr.Zero) return false;
            if (_xWindowOf == window) { display = _xDisplay; xwin = _xWindow; return true; }
            try
            {
                // SDL_SysWMinfo: version (3 bytes), subsystem (int at 4), then the union: Display*, Window
                byte* info = stackalloc byte[256];
                for (int i = 0; i < 256; i++) info[i] = 0;
                GetVersion(info);
                if (GetWindowWMInfo(window, info) == 0 || *(int*)(info + 4) != SDL_SYSWM_X11) { _noX = true; return false; }
                _xDisplay = *(IntPtr*)(info + 8); _xWindow = *(IntPtr*)(info + 16); _xWindowOf = window;
                display = _xDisplay; xwin = _xWindow;
                return display != IntPtr.Zero && xwin != IntPtr.Zero;
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { _noX = true; return false; }
        }

        /// <summary>
        /// The window's real pixel size. On X the server's own answer: SDL reports the size it asked
        /// for, even when nobody granted it (fullscreen without a window manager).
        /// </summary>
        public static bool TryRealSize(IntPtr window, out int w, out int h)
        {
            if (TryX(window, out var dpy, out var xw))
            {
                try
                {
                    if (XGetGeometry(dpy, xw, out _, out _, out _, out uint gw, out uint gh, out _, out _) != 0 && gw > 0 && gh > 0)
                    { w = (int)gw; h = (int)gh; return true; }
                }
                catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { _noX = true; }
            }
            return TryDrawableSize(window, out w, out h);
        }

        /// <summary>Waits until the X server has handled every request so far (a resize included).</summary>
        public static void Sync(IntPtr window)
        {
            if (TryX(window, out var dpy, out _)) XSync(dpy, 0);
        }

        /// <summary>The pixel size of the window's drawable surface, or false when SDL cannot say.</summary>
        public static bool TryDrawableSize(IntPtr window, out int w, out int h)
        {
            w = h = 0;
            if (_broken || window == IntPtr.Zero) return false;
            try
            {
                GetDrawableSize(window, out w, out h);
                if (w <= 0 || h <= 0) GetWindowSize(window, out w, out h);
                return w > 0 && h > 0;
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { _broken = true; return false; }
        }

        /// <summary>The bounds of the screen the window is on.</summary>
        public static bool TryScreen(IntPtr window, out int x, out int y, out int w, out int h)
        {
            x = y = w = h = 0;
            if (_broken || window == IntPtr.Zero) return false;
            try
            {
                int i = GetWindowDisplayIndex(window);
                if (i < 0 || GetDisplayBounds(i, out var r) != 0) return false;
                x = r.x; y = r.y; w = r.w; h = r.h;
                return w > 0 && h > 0;
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { _broken = true; return false; }
        }

        /// <summary>Moves and sizes the window itself (what a window manager does for fullscreen).</summary>
        public static void Place(IntPtr window, int x, int y, int w, int h)
        {
            if (TryX(window, out var dpy, out var xw))
            {
                XMoveResizeWindow(dpy, xw, x, y, (uint)w, (uint)h);
                XRaiseWindow(dpy, xw);
                XSync(dpy, 0);
                return;
            }
            if (_broken || window == IntPtr.Zero) return;
            try { SetWindowPosition(window, x, y); SetWindowSize(window, w, h); }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { _broken = true; }
        }
    }
}
