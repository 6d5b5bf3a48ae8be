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

        // per-sound mix: impacts up front, air and loops behind them
        static float VolumeOf(string name)
        {
            switch (name)
            {
                case "WHOOSH": case "DASH": return 0.55f;
                case "CHARGE_LOOP": case "BEAM_CHARGE": return 0.6f;
                case "TELEPORT": case "GRAB": case "JUMP_LANDING": return 0.7f;
                case "HIT_LIGHT": return 0.8f;
                default: return 0.9f;
            }
        }

        public static bool IsLoop(string name) => name == "CHARGE_LOOP";

        public static bool HasSound(string name) => Array.IndexOf(Synth.FightSoundNames, name) >= 0;

        /// <summary>Registers every fighter sound template and makes its clip now, so the first spawn
        /// in a fight does not stall on synthesis.</summary>
        public static void RegisterTemplates()
        {
            for (int i = 0; i < Synth.FightSoundNames.Length; i++)
            {
                string name = Synth.FightSoundNames[i];
                SoundBank.Get(name);
                string path = string.Format(GameConfig.SOUND_PATH, name);
                if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, () => Build(name));
            }
        }

        /// <summary>Builds one sound object; null for a name that is not a fighter sound.</summary>
        public static Node Build(string name)
        {
            var clip = HasSound(name) ? SoundBank.Get(name) : null;
            if (clip == null) return null;
            var n = Node.Create(name);
            var src = n.AddComponent<AudioSource>();
            src.playOnAwake = false;
            src.clip = clip;
            src.loop = IsLoop(name);
            src.volume = VolumeOf(name);
            var s = n.AddComponent<AutoPlaySound>();
            s.source = src;
            s.lifeTime = src.loop ? LoopLifeTime : clip.length + 0.05f;
            return n;
        }
    }
}
