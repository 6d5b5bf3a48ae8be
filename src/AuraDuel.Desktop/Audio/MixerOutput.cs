using System;
using AuraDuel.Platform;
using Microsoft.Xna.Framework.Audio;

namespace AuraDuel.Desktop.Audio
{
    /// <summary>
    /// Streams the game's software mix to the device through one MonoGame dynamic voice. MonoGame raises
    /// BufferNeeded on the main thread (from its per-frame dispatcher), so the mixer needs no locks; a few
    /// short buffers stay queued, about 35-60 ms ahead of the speaker.
    /// </summary>
    public sealed class MixerOutput
    {
        const int BlockSamples = 512, Queued = 5;

        readonly SoftwareMixer _mixer = new SoftwareMixer();
        readonly DynamicSoundEffectInstance _out;
        readonly float[] _mix = new float[BlockSamples];
        readonly byte[] _pcm = new byte[BlockSamples * 2];
        bool _failed;

        static MixerOutput? _installed;   // keeps the voice and its handler alive for the process

        MixerOutput()
        {
            _out = new DynamicSoundEffectInstance(SoftwareMixer.Rate, AudioChannels.Mono);
            _out.BufferNeeded += (_, _) => Fill();
            Fill();
            _out.Play();
        }

        /// <summary>True when sound goes to a device. Any audio start-up failure leaves the silent backend
        /// in place and is reported once.</summary>
        public static bool TryInstall()
        {
            try
            {
                _installed = new MixerOutput();     // opening the voice is where OpenAL opens the device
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

        void Fill()
        {
            if (_failed) return;
            try
            {
                while (_out.PendingBufferCount < Queued)
                {
                    _mixer.Render(_mix, 0, BlockSamples);
                    for (int i = 0; i < BlockSamples; i++)
                    {
                        int s = (int)MathF.Round(_mix[i] * 32767f);
                        s = Math.Clamp(s, -32768, 32767);
                        _pcm[2 * i] = (byte)s;
                        _pcm[2 * i + 1] = (byte)(s >> 8);
                    }
                    _out.SubmitBuffer(_pcm);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // a device that dies mid-game: go quiet rather than take the game down
                _failed = true;
                Platform.AudioOutput.backend = new SilentAudioBackend();
                Log.WarnOnce("audio-device", "audio: the audio device stopped, playing silently (" + e.GetType().Name + ": " + e.Message + ")");
            }
        }
    }
}
