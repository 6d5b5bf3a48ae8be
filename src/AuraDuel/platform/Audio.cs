#nullable enable
using System;

namespace AuraDuel.Platform
{
    /// <summary>Mono 16-bit PCM made at start-up by the synthesiser.</summary>
    public sealed class AudioClip
    {
        public readonly string name;
        public readonly short[] samples;
        public readonly int sampleRate;
        public float length => (float)samples.Length / sampleRate;
        /// <summary>How long the sound was designed to last; the samples run on past it while a tail rings out.
        /// Game objects that carry a sound keep to this length, so what is heard never changes what is played.</summary>
        public float designedLength;
        /// <summary>Music plays on its own bus (its own volume, ducked under loud effects).</summary>
        public bool isMusic;
        /// <summary>Host-side handle (e.g. a SoundEffect), created lazily by the backend.</summary>
        public object? backendData;

        public AudioClip(string name, short[] samples, int sampleRate = 44100)
        { this.name = name; this.samples = samples; this.sampleRate = sampleRate; designedLength = length; }
    }

    /// <summary>What the host's audio device offers. Voices are small integer ids.</summary>
    public interface IAudioBackend
    {
        int Play(AudioClip? clip, float volume, float pitch, bool loop);
        void Stop(int voice);
        void Pause(int voice);
        void Resume(int voice);
        void SetVolume(int voice, float volume);
        bool IsPlaying(int voice);
    }

    /// <summary>No device (tests, headless simulation, or no audio hardware): nothing plays,
    /// but play state is tracked so logic that asks "is it playing?" behaves.</summary>
    public sealed class SilentAudioBackend : IAudioBackend
    {
        public int played;
        public int Play(AudioClip? clip, float volume, float pitch, bool loop) { played++; return 0; }
        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public bool IsPlaying(int voice) => false;
    }

    public static class AudioOutput
    {
        public static IAudioBackend backend = new SilentAudioBackend();
        /// <summary>Master mute (--mute).</summary>
        public static bool muted;
        /// <summary>Bus volumes 0..1 (the settings' sliders): music, and every other sound.</summary>
        public static float musicVolume = 1f, soundVolume = 1f;
    }

    /// <summary>An audio source on a node: clip, loop, volume, pitch; play, stop, pause, resume.</summary>
    public sealed class AudioSource : Behaviour
    {
        public AudioClip? clip;
        public bool loop;
        float _volume = 1f;
        public float pitch = 1f;
        public bool playOnAwake;
        int _voice = -1;
        bool _paused;
        bool _playing;

        public float volume
        {
            get => _volume;
            set { _volume = value; if (_voice >= 0) AudioOutput.backend.SetVolume(_voice, AudioOutput.muted ? 0 : value); }
        }

        /// <summary>True from Play until Stop or until a one-shot clip has ended.</summary>
        public bool isPlaying => _playing && !_paused && (_voice < 0 ? false : loop || AudioOutput.backend.IsPlaying(_voice) || AudioOutput.backend is SilentAudioBackend);
        public bool isPaused => _paused;

        protected override void OnEnable() { if (playOnAwake) Play(); }
        protected override void OnDisable() => Stop();

        public void Play()
        {
            Stop();
            if (clip == null) return;
            _voice = AudioOutput.backend.Play(clip, AudioOutput.muted ? 0 : _volume, pitch, loop);
            _playing = true; _paused = false;
        }

        /// <summary>Lets a one-shot ring out on its own and forgets it: later stops, pauses and volume changes
        /// of this source no longer reach it.</summary>
        public void Release()
        {
            _voice = -1; _playing = false; _paused = false;
        }

        public void PlayOneShot(AudioClip c, float vol = 1f)
        {
            if (c != null) AudioOutput.backend.Play(c, AudioOutput.muted ? 0 : vol * _volume, pitch, false);
        }

        public void Stop()
        {
            if (_voice >= 0) AudioOutput.backend.Stop(_voice);
            _voice = -1; _playing = false; _paused = false;
        }

        public void Pause()
        {
            if (_voice < 0 || _paused) return;
            AudioOutput.backend.Pause(_voice); _paused = true;
        }

        /// <summary>Resumes only when paused (a never-paused source is left alone).</summary>
        public void UnPause()
        {
            if (_voice < 0 || !_paused) return;
            AudioOutput.backend.Resume(_voice); _paused = false;
        }
    }
}
