using System;
using System.IO;
using System.Runtime.InteropServices;

namespace AuraDuel.Desktop.Audio
{
    /// <summary>
    /// One OpenAL source fed by a ring of our own buffers, on the context MonoGame has opened. MonoGame's
    /// dynamic voice makes a new buffer object for every submit (garbage in every frame); this reuses a
    /// fixed set, so streaming the mix allocates nothing. Null when the library or a function is missing.
    /// </summary>
    sealed unsafe class OpenAlStream
    {
        const int AL_GAIN = 0x100A, AL_SOURCE_STATE = 0x1010, AL_PLAYING = 0x1012, AL_BUFFERS_QUEUED = 0x1015,
            AL_BUFFERS_PROCESSED = 0x1016, AL_FORMAT_MONO16 = 0x1101, AL_SOURCE_RELATIVE = 0x202, AL_NO_ERROR = 0;

        readonly delegate* unmanaged[Cdecl]<int, uint*, void> _genBuffers;
        readonly delegate* unmanaged[Cdecl]<uint, int, void*, int, int, void> _bufferData;
        readonly delegate* unmanaged[Cdecl]<uint, int, uint*, void> _queue, _unqueue;
        readonly delegate* unmanaged[Cdecl]<uint, int, int*, void> _getSourcei;
        readonly delegate* unmanaged[Cdecl]<uint, int, int, void> _sourcei;
        readonly delegate* unmanaged[Cdecl]<uint, int, float, void> _sourcef;
        readonly delegate* unmanaged[Cdecl]<uint, void> _play;
        readonly delegate* unmanaged[Cdecl]<int> _getError;

        readonly uint _source;
        readonly uint[] _buffers;
        int _fresh;          // buffers never queued yet
        readonly int _rate;

        OpenAlStream(IntPtr lib, int buffers, int rate)
        {
            _genBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)Export(lib, "alGenBuffers");
            _bufferData = (delegate* unmanaged[Cdecl]<uint, int, void*, int, int, void>)Export(lib, "alBufferData");
            _queue = (delegate* unmanaged[Cdecl]<uint, int, uint*, void>)Export(lib, "alSourceQueueBuffers");
            _unqueue = (delegate* unmanaged[Cdecl]<uint, int, uint*, void>)Export(lib, "alSourceUnqueueBuffers");
            _getSourcei = (delegate* unmanaged[Cdecl]<uint, int, int*, void>)Export(lib, "alGetSourcei");
            _sourcei = (delegate* unmanaged[Cdecl]<uint, int, int, void>)Export(lib, "alSourcei");
            _sourcef = (delegate* unmanaged[Cdecl]<uint, int, float, void>)Export(lib, "alSourcef");
            _play = (delegate* unmanaged[Cdecl]<uint, void>)Export(lib, "alSourcePlay");
            _getError = (delegate* unmanaged[Cdecl]<int>)Export(lib, "alGetError");
            _rate = rate;
            _getError();
            _source = ReserveSource();
            _buffers = new uint[buffers];
            fixed (uint* b = _buffers) _genBuffers(buffers, b);
            _fresh = buffers;
            _sourcei(_source, AL_SOURCE_RELATIVE, 1);
            _sourcef(_source, AL_GAIN, 1f);
            if (_getError() != AL_NO_ERROR) throw new InvalidOperationException("OpenAL refused a source or its buffers");
        }

        // MonoGame takes every source the device offers for its own pool at start-up, so ours is reserved from
        // that pool (a one-time look-up of its controller; without it the caller falls back to the dynamic voice)
        static uint ReserveSource()
        {
            var controller = typeof(Microsoft.Xna.Framework.Audio.SoundEffect).Assembly.GetType("Microsoft.Xna.Framework.Audio.OpenALSoundController");
            var instance = controller?.GetProperty("Instance", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)?.GetValue(null);
            var reserve = controller?.GetMethod("ReserveSource", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
            if (instance == null || reserve == null) throw new InvalidOperationException("no OpenAL source pool to reserve from");
            try { return (uint)(int)reserve.Invoke(instance, null)!; }
            catch (System.Reflection.TargetInvocationException e) { throw new InvalidOperationException("no free OpenAL source: " + e.InnerException?.Message); }
        }

        static IntPtr Export(IntPtr lib, string name)
        {
            var p = NativeLibrary.GetExport(lib, name);
            return p != IntPtr.Zero ? p : throw new EntryPointNotFoundException(name);
        }

        /// <summary>The stream, or null when OpenAL cannot be reached this way (the caller falls back).</summary>
        public static OpenAlStream? TryCreate(int buffers, int rate)
        {
            IntPtr lib = Load();
            if (lib == IntPtr.Zero) return null;
            try { return new OpenAlStream(lib, buffers, rate); }
            catch (Exception e) when (e is EntryPointNotFoundException || e is InvalidOperationException) { return null; }
        }

        // the library MonoGame loaded: loading it again gives the same one, with the context it made current
        static IntPtr Load()
        {
            string rid = OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx" : "linux-x64";
            string file = OperatingSystem.IsWindows() ? "openal.dll" : OperatingSystem.IsMacOS() ? "libopenal.dylib" : "libopenal.so";
            string[] tries =
            {
                Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file),
                Path.Combine(AppContext.BaseDirectory, file),
                OperatingSystem.IsLinux() ? "libopenal.so.1" : file,
            };
            foreach (var t in tries)
                if ((Path.IsPathRooted(t) ? File.Exists(t) : true) && NativeLibrary.TryLoad(t, out var h)) return h;
            return IntPtr.Zero;
        }

        /// <summary>How many buffers can take new samples now (played ones, and any never queued).</summary>
        public int Free
        {
            get
            {
                int processed;
                _getSourcei(_source, AL_BUFFERS_PROCESSED, &processed);
                return processed + _fresh;
            }
        }

        /// <summary>Queues 16-bit mono samples in the next free buffer.</summary>
        public void Submit(short[] pcm)
        {
            uint b;
            if (_fresh > 0) b = _buffers[_buffers.Length - _fresh--];
            else _unqueue(_source, 1, &b);
            fixed (short* p = pcm) _bufferData(b, AL_FORMAT_MONO16, p, pcm.Length * 2, _rate);
            _queue(_source, 1, &b);
        }

        /// <summary>Keeps the source playing: it stops by itself when it runs dry (a long stall).</summary>
        public void KeepPlaying()
        {
            int state, queued;
            _getSourcei(_source, AL_SOURCE_STATE, &state);
            _getSourcei(_source, AL_BUFFERS_QUEUED, &queued);
            if (state != AL_PLAYING && queued > 0) _play(_source);
        }

        public bool Failed => _getError() != AL_NO_ERROR;
    }
}
