using System;
using System.Runtime.InteropServices;

namespace AuraDuel.Desktop
{
    /// <summary>What the GL context says it runs on (GL_RENDERER, GL_VENDOR), asked through SDL, and the one
    /// call MonoGame does not offer (glFlush).</summary>
    static unsafe class GlInfo
    {
        [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GL_GetProcAddress")] static extern IntPtr GetProcAddress(string proc);

        static delegate* unmanaged<void> _flush;

        /// <summary>glFlush: hands what is queued to the driver without waiting for it.</summary>
        public static void Flush()
        {
            if (_flush == null)
            {
                var p = GetProcAddress("glFlush");
                if (p == IntPtr.Zero) return;
                _flush = (delegate* unmanaged<void>)p;
            }
            _flush();
        }

        const uint GL_VENDOR = 0x1F00, GL_RENDERER = 0x1F01;

        /// <summary>Best effort on the thread that owns the context; nulls when it cannot be asked.</summary>
        public static void Read(out string? renderer, out string? vendor)
        {
            renderer = vendor = null;
            try
            {
                var p = GetProcAddress("glGetString");
                if (p == IntPtr.Zero) return;
                var getString = (delegate* unmanaged<uint, byte*>)p;
                renderer = Marshal.PtrToStringUTF8((IntPtr)getString(GL_RENDERER));
                vendor = Marshal.PtrToStringUTF8((IntPtr)getString(GL_VENDOR));
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { }
        }
    }
}
