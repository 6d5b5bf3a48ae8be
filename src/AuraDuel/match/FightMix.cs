using AuraDuel.Platform;

namespace AuraDuel.Match
{
    /// <summary>Plays a seeded fight headless through the software mixer and keeps what a player would have
    /// heard, so the mix can be measured and listened to without a sound card.</summary>
    public static class FightMix
    {
        public static float[] Render(FightSetup setup, float seconds, out float minLimiterGain, out float maxIntoLimiter)
        {
            // the stage's theme is normally made on a worker while the fight installs; made first here, the mix is the same every run
            AuraDuel.Audio.SoundBank.Get(AuraDuel.Audio.Synth.BattleThemeName(setup.stage, false));
            AuraDuel.Audio.SoundBank.Get(AuraDuel.Audio.Synth.BattleThemeName(setup.stage, true));
            var mixer = new SoftwareMixer();
            var saved = AudioOutput.backend;
            bool savedMute = AudioOutput.muted;
            int perFrame = SoftwareMixer.Rate / 45 + (SoftwareMixer.Rate % 45 > 0 ? 1 : 0);
            int frames = (int)(seconds * 45f);
            var mix = new float[frames * perFrame];
            int at = 0;
            AudioOutput.backend = mixer;
            try
            {
                Simulation.RunFight(setup, maxFrames: frames, afterStep: _ =>
                {
                    AudioOutput.muted = false;           // the simulation boots muted; the fight itself is heard
                    if (at + perFrame <= mix.Length) { mixer.Render(mix, at, perFrame); at += perFrame; }
                });
            }
            finally { AudioOutput.backend = saved; AudioOutput.muted = savedMute; }
            minLimiterGain = mixer.minLimiterGain;
            maxIntoLimiter = mixer.maxInput;
            if (at < mix.Length) System.Array.Resize(ref mix, at);
            return mix;
        }
    }
}
