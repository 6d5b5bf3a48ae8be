using System;
using AuraDuel.Platform;
using Microsoft.Xna.Framework.Audio;

namespace AuraDuel.Desktop.Audio
{
    /// <summary>
    /// Streams the game's software mix to the device. Normally through one OpenAL source with a fixed ring of
    /// buffers (<see cref="OpenAlStream"/>), refilled by <see cref="Pump"/> once per host tick on the main
    /// thread, so the mixer needs no locks and nothing is allocated; where that cannot be set up, through
    /// MonoGame's dynamic voice (which allocates a little per buffer). A few short buffers stay queued,
    /// about 35-70 ms ahead of the speaker.
    /// </summary>
    public sealed class MixerOutput
    {
        const int BlockSamples = 512, Queued = 5, RingBuffers = 6;

        readonly SoftwareMixer _mixer = new SoftwareMixer();
        readonly OpenAlStream? _al;
        readonly DynamicSoundEffectInstance? _out;
        readonly float[] _mix = new float[BlockSamples];
        readonly short[] _pcm = new short[BlockSamples];
        readonly byte[] _bytes = new byte[BlockSamples * 2];
        bool _failed;

        static MixerOutput? _installed;   // keeps the voice and its handler alive for the process

        MixerOutput()
        {
            // opening a sound is where MonoGame's OpenAL opens the device and makes its context current
            using (var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono)) { }
            _al = OpenAlStream.TryCreate(RingBuffers, SoftwareMixer.Rate);
            if (_al != null) { FillRing(); return; }
            _out = new DynamicSoundEffectInstance(SoftwareMixer.Rate, AudioChannels.Mono);
            _out.BufferNeeded += (_, _) => FillVoice();
            FillVoice();
            _out.Play();
        }

        /// <summary>True when sound goes to a device. Any audio start-up failure leaves the silent backend
        /// in place and is reported once.</summary>
        public static bool TryInstall()
        {
            try
            {
                _installed = new MixerOutput();
                Platform.AudioOutput.backend = _installed._mixer;
                return true;
            }
            catch (NoAudioHardwareException)
            {
                Log.WarnOnce("audio-device", "audio: no audio device, playing silently");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // missing native library, driver refusing to open, ...
                Log.WarnOnce("audio-device", "audio: no audio device, playing silently (" + e.GetType().Name + ": " + e.Message + ")");
            }
            return false;
        }

        /// <summary>Tops the device's queue up; the host calls it once per tick.</summary>
        public static void Pump() => _installed?.FillRing();

        void Render()
        {
            _mixer.Render(_mix, 0, BlockSamples);
            for (int i = 0; i < BlockSamples; i++)
                _pcm[i] = (short)Math.Clamp((int)MathF.Round(_mix[i] * 32767f), -32768, 32767);
        }

        void FillRing()
        {
            if (_al == null || _failed) return;
            try
            {
                int free = _al.Free;
                // keep Queued buffers ahead: the ring has one spare so a refill never waits on the one playing
                for (int n = Math.Min(free, RingBuffers) - (RingBuffers - Queued); n > 0; n--) { Render(); _al.Submit(_pcm); }
                _al.KeepPlaying();
                if (_al.Failed) throw new InvalidOperationException("OpenAL reported an error while streaming");
            }
            catch (Exception e) when (e is not OutOfMemoryException) { Stopped(e); }
        }

        void FillVoice()
        {
            if (_out == null || _failed) return;
            try
            {
                while (_out.PendingBufferCount < Queued)
                {
                    Render();
                    Buffer.BlockCopy(_pcm, 0, _bytes, 0, _bytes.Length);   // little-endian 16-bit PCM
                    _out.SubmitBuffer(_bytes);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException) { Stopped(e); }
        }

        // a device that dies mid-game: go quiet rather than take the game down
        void Stopped(Exception e)
        {
            _failed = true;
            Platform.AudioOutput.backend = new SilentAudioBackend();
            Log.WarnOnce("audio-device", "audio: the audio device stopped, playing silently (" + e.GetType().Name + ": " + e.Message + ")");
        }
    }
}
