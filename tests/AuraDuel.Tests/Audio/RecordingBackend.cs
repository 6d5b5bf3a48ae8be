using System.Collections.Generic;
using AuraDuel.Platform;

namespace AuraDuel.Tests.Audio
{
    /// <summary>Audio device stand-in that remembers every voice it was asked to play.</summary>
    internal sealed class RecordingBackend : IAudioBackend
    {
        public sealed class Voice
        {
            public AudioClip clip;
            public float volume, pitch;
            public bool loop, stopped, paused;
        }

        public readonly List<Voice> voices = new List<Voice>();

        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            voices.Add(new Voice { clip = clip, volume = volume, pitch = pitch, loop = loop });
            return voices.Count - 1;
        }

        public void Stop(int voice) => voices[voice].stopped = true;
        public void Pause(int voice) => voices[voice].paused = true;
        public void Resume(int voice) => voices[voice].paused = false;
        public void SetVolume(int voice, float volume) => voices[voice].volume = volume;
        public bool IsPlaying(int voice) => !voices[voice].stopped;

        public Voice Last => voices.Count > 0 ? voices[voices.Count - 1] : null;

        public int Sounding()
        {
            int n = 0;
            foreach (var v in voices) if (!v.stopped && !v.paused) n++;
            return n;
        }
    }
}
