using System;
using System.Collections.Generic;
using AuraDuel.Platform;
using Microsoft.Xna.Framework.Audio;

namespace AuraDuel.Desktop.Audio
{
    /// <summary>
    /// Plays the game's clips through MonoGame. Each clip gets its SoundEffect on first play (kept in
    /// the clip's backendData with spare instances), and at most <see cref="VoiceCount"/> sounds play
    /// at once: a new sound takes a free voice or steals the oldest one-shot.
    /// </summary>
    public sealed class MonoGameAudioBackend : IAudioBackend
    {
        public const int VoiceCount = 32;
        const int SlotBits = 6; // VoiceCount fits

        sealed class ClipData
        {
            public SoundEffect effect;
            public readonly Stack<SoundEffectInstance> spare = new Stack<SoundEffectInstance>(2);
        }

        struct Voice
        {
            public SoundEffectInstance inst;
            public ClipData owner;
            public int generation;
            public bool loop;
            public long startedAt;
        }

        readonly Voice[] _voices = new Voice[VoiceCount];
        long _playCount;
        bool _failed;

        /// <summary>True when the MonoGame backend is installed. Any audio start-up failure leaves the
        /// silent backend in place and is reported once.</summary>
        public static bool TryInstall()
        {
            try
            {
                // The SoundEffect constructor is where OpenAL opens the device.
                using (var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono)) { }
                Platform.AudioOutput.backend = new MonoGameAudioBackend();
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

        static ClipData DataOf(AudioClip clip)
        {
            if (clip.backendData is ClipData d) return d;
            var bytes = new byte[clip.samples.Length * 2];
            Buffer.BlockCopy(clip.samples, 0, bytes, 0, bytes.Length); // little-endian 16-bit PCM
            d = new ClipData { effect = new SoundEffect(bytes, clip.sampleRate, AudioChannels.Mono) };
            clip.backendData = d;
            return d;
        }

        /// <summary>The game's pitch is a speed factor (2 = an octave up); MonoGame's is in octaves, ±1.</summary>
        internal static float ToOctaves(float pitch)
        {
            if (!(pitch > 0f)) return 0f;
            return Math.Clamp(MathF.Log2(pitch), -1f, 1f);
        }

        static float Vol(float v) => Platform.AudioOutput.muted ? 0f : Math.Clamp(v, 0f, 1f);

        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            if (clip == null || clip.samples.Length == 0 || _failed) return -1;
            try
            {
                var data = DataOf(clip);
                int slot = PickSlot();
                Release(slot);
                ref var v = ref _voices[slot];
                var inst = data.spare.Count > 0 ? data.spare.Pop() : data.effect.CreateInstance();
                inst.IsLooped = loop;
                inst.Volume = Vol(volume);
                inst.Pitch = ToOctaves(pitch);
                inst.Play();
                v.inst = inst; v.owner = data; v.loop = loop; v.startedAt = ++_playCount;
                v.generation = (v.generation + 1) & 0xFFFFFF;
                return slot | (v.generation << SlotBits);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // a device that dies mid-game: go quiet rather than take the game down
                _failed = true;
                Log.WarnOnce("audio-device", "audio: no audio device, playing silently (" + e.GetType().Name + ": " + e.Message + ")");
                return -1;
            }
        }

        int PickSlot()
        {
            int oldest = -1, oldestAny = 0;
            for (int i = 0; i < VoiceCount; i++)
            {
                var v = _voices[i];
                if (v.inst == null || v.inst.State == SoundState.Stopped) return i;
                if (!v.loop && (oldest < 0 || v.startedAt < _voices[oldest].startedAt)) oldest = i;
                if (v.startedAt < _voices[oldestAny].startedAt) oldestAny = i;
            }
            return oldest >= 0 ? oldest : oldestAny;
        }

        void Release(int slot)
        {
            ref var v = ref _voices[slot];
            if (v.inst == null) return;
            if (v.inst.State != SoundState.Stopped) v.inst.Stop();
            v.owner.spare.Push(v.inst);
            v.inst = null; v.owner = null;
        }

        /// <summary>The live instance behind a voice id; null when the id is stale.</summary>
        SoundEffectInstance Get(int voice)
        {
            if (voice < 0) return null;
            int slot = voice & ((1 << SlotBits) - 1);
            if (slot >= VoiceCount) return null;
            ref var v = ref _voices[slot];
            return v.inst != null && v.generation == (voice >> SlotBits) ? v.inst : null;
        }

        public void Stop(int voice) => Get(voice)?.Stop();

        public void Pause(int voice)
        {
            var i = Get(voice);
            if (i != null && i.State == SoundState.Playing) i.Pause();
        }

        public void Resume(int voice)
        {
            var i = Get(voice);
            if (i != null && i.State == SoundState.Paused) i.Resume();
        }

        public void SetVolume(int voice, float volume)
        {
            var i = Get(voice);
            if (i != null) i.Volume = Vol(volume);
        }

        public bool IsPlaying(int voice)
        {
            var i = Get(voice);
            return i != null && i.State != SoundState.Stopped;
        }

        /// <summary>Voices sounding now (for the log and tests).</summary>
        public int ActiveVoices
        {
            get
            {
                int n = 0;
                for (int i = 0; i < VoiceCount; i++) if (_voices[i].inst != null && _voices[i].inst.State == SoundState.Playing) n++;
                return n;
            }
        }
    }
}
