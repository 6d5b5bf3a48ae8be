/*
 * Keeps each Play call as a Voice in a list that only grows, so a voice's id is its index and
 * stays valid as long as the backend does. Stop, Pause, Resume and SetVolume only change that
 * record, and tests read the outcome through voices, Last or Sounding.
 */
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
            // The id is the index of the voice just added: the first Play returns 0, the second 1.
            return voices.Count - 1;
        }

        // sources started under another backend may still call in with their old ids: ignore those
        Voice At(int voice) => voice >= 0 && voice < voices.Count ? voices[voice] : new Voice();
        public void Stop(int voice) => At(voice).stopped = true;
        public void Pause(int voice) => At(voice).paused = true;
        public void Resume(int voice) => At(voice).paused = false;
        public void SetVolume(int voice, float volume) => At(voice).volume = volume;
        /// <summary>
        /// A paused voice still counts as playing here; Sounding is the stricter test that leaves
        /// it out.
        /// </summary>
        public bool IsPlaying(int voice) => !At(voice).stopped;

        public Voice Last => voices.Count > 0 ? voices[voices.Count - 1] : null;

        public int Sounding()
        {
            int n = 0;
            foreach (var v in voices) if (!v.stopped && !v.paused) n++;
            return n;
        }
    }
}
