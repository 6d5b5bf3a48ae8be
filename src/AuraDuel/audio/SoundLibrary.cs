using System;
using AuraDuel.Core;
using AuraDuel.Match;
using AuraDuel.Platform;

namespace AuraDuel.Audio
{
    /// <summary>The fighters' sound templates "SOUNDS/{0}": a node with a source holding the clip and an
    /// <see cref="AutoPlaySound"/> that plays it when spawned and returns it to the pool when done.</summary>
    public static class SoundLibrary
    {
        /// <summary>How long a looping sound lasts when its spawner gives no time of its own.</summary>
        public const float LoopLifeTime = 3f;

        // clips are loudness-matched when made, so the mix only sets the loops back behind the action
        internal static float VolumeOf(string name) => IsLoop(name) || name == "BEAM_CHARGE" ? 0.8f : 1f;

        public static bool IsLoop(string name) => name == "CHARGE_LOOP";

        public static bool HasSound(string name) => Array.IndexOf(Synth.FightSoundNames, name) >= 0;

        static readonly System.Collections.Generic.Dictionary<string, SoundTakes> _takes =
            new System.Collections.Generic.Dictionary<string, SoundTakes>(StringComparer.Ordinal);

        static SoundLibrary() { Engine.OnReset(() => { foreach (var t in _takes.Values) t.Rewind(); }); }

        /// <summary>The takes of a sound, shared by every pooled player of it so they are heard in turn.</summary>
        public static SoundTakes TakesOf(string name)
        {
            if (_takes.TryGetValue(name, out var t)) return t;
            int n = Synth.VariantCount(name);
            var clips = new AudioClip[n];
            for (int k = 0; k < n; k++) clips[k] = SoundBank.Get(Synth.VariantName(name, k));
            _takes[name] = t = new SoundTakes(clips);
            return t;
        }

        /// <summary>Registers every fighter sound template and makes its clip now, so the first spawn
        /// in a fight does not stall on synthesis.</summary>
        public static void RegisterTemplates()
        {
            for (int i = 0; i < Synth.FightSoundNames.Length; i++)
            {
                string name = Synth.FightSoundNames[i];
                TakesOf(name);
                string path = string.Format(GameConfig.SOUND_PATH, name);
                if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, () => Build(name));
            }
        }

        /// <summary>Builds one sound object; null for a name that is not a fighter sound.</summary>
        public static Node Build(string name)
        {
            var takes = HasSound(name) ? TakesOf(name) : null;
            var clip = takes?.clips[0];
            if (clip == null) return null;
            var n = Node.Create(name);
            var src = n.AddComponent<AudioSource>();
            src.playOnAwake = false;
            src.clip = clip;
            src.loop = IsLoop(name);
            src.volume = VolumeOf(name);
            var s = n.AddComponent<AutoPlaySound>();
            s.source = src;
            s.baseVolume = src.volume;
            s.vary = !src.loop;
            s.takes = takes.clips.Length > 1 ? takes : null;
            s.lifeTime = src.loop ? LoopLifeTime : clip.designedLength + 0.05f;
            return n;
        }
    }
}

namespace AuraDuel.Audio
{
    /// <summary>A sound's takes, played in turn so a combo never repeats the very same sample.</summary>
    public sealed class SoundTakes
    {
        public readonly AudioClip[] clips;
        int _next;

        public SoundTakes(AudioClip[] clips) { this.clips = clips; }

        public void Rewind() => _next = 0;

        public AudioClip Next()
        {
            var c = clips[_next];
            if (++_next == clips.Length) _next = 0;
            return c;
        }

    }

    /// <summary>Small per-play changes of pitch and level, drawn from a source of their own: what is heard never
    /// touches the game's random draws, so fights and replays play out the same with or without sound.</summary>
    public static class SoundVariation
    {
        public const float PitchSpread = 0.04f;     // ±4 %
        public const float GainSpreadDb = 1.5f;     // ±1.5 dB
        const uint Start = 0x5EED50u;
        static uint _state = Start;

        static SoundVariation() { Engine.OnReset(() => _state = Start); }

        static float Unit()
        {
            uint x = _state;
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            _state = x;
            return (x >> 8) * (1f / 16777216f);
        }

        public static float Pitch() => 1f + PitchSpread * (2f * Unit() - 1f);

        public static float Gain() => MathF.Pow(10f, GainSpreadDb * (2f * Unit() - 1f) / 20f);
    }
}
