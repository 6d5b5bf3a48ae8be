/*
 * Measures sound as numbers, first from the software mixer alone and then from whole simulated
 * fights. MixerTests plays sine waves, bank sounds or a fight's mix into float buffers and checks
 * for clicks, the limiter's ceiling, resampling and even loudness. FightSoundTests swaps in a
 * recording backend, runs a seeded fight and looks up which clips were played and how loud they
 * were. Bus volumes, backend and mute flag are process-wide, so each class or test saves them
 * first and restores them afterwards.
 */
using System;
using AuraDuel.Audio;
using AuraDuel.Match;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Audio
{
    public class MixerTests : IDisposable
    {
        // the bus volumes are process-wide (the settings set them): hold them at full for these measurements
        readonly float _music = AudioOutput.musicVolume, _sound = AudioOutput.soundVolume;
        public MixerTests() { AudioOutput.musicVolume = 1f; AudioOutput.soundVolume = 1f; }
        public void Dispose() { AudioOutput.musicVolume = _music; AudioOutput.soundVolume = _sound; }

        /// <summary>
        /// Builds a 16-bit sine clip whose peak is amp of full scale, so 0.5 gives about 16383. The
        /// length is seconds times rate: 0.1 s at 22050 is 2205 samples.
        /// </summary>
        static AudioClip Sine(float hz, float amp, float seconds, int rate = SoftwareMixer.Rate)
        {
            var s = new short[(int)(seconds * rate)];
            for (int i = 0; i < s.Length; i++) s[i] = (short)(amp * 32767 * MathF.Sin(2 * MathF.PI * hz * i / rate));
            return new AudioClip("SINE", s, rate);
        }

        /// <summary>
        /// Each call continues where the last one ended, so successive buffers are consecutive
        /// stretches of the same output.
        /// </summary>
        static float[] Render(SoftwareMixer m, int n) { var b = new float[n]; m.Render(b, 0, n); return b; }

        /// <summary>
        /// The largest jump between neighbouring samples. A click shows up as a step far steeper
        /// than the wave's own slope, which is why the tests compare it with an undisturbed
        /// stretch.
        /// </summary>
        static float MaxStep(float[] b) { float d = 0; for (int i = 1; i < b.Length; i++) d = MathF.Max(d, MathF.Abs(b[i] - b[i - 1])); return d; }

        [Fact]
        public void StopsAndPausesGlideToSilenceInsteadOfClicking()
        {
            var m = new SoftwareMixer { masterGain = 1f };
            int v = m.Play(Sine(220, 0.5f, 2f), 1f, 1f, false);
            var before = Render(m, 2000);
            m.Stop(v);
            // The id counts as stopped at once, although its tail is still to be rendered.
            Assert.False(m.IsPlaying(v));
            var after = Render(m, 2000);
            int ramp = (int)(SoftwareMixer.RampSeconds * SoftwareMixer.Rate) + 2 + 64;   // the glide, then the limiter's look-ahead
            for (int i = ramp; i < after.Length; i++) Assert.Equal(0f, after[i]);
            Assert.True(MaxStep(after) <= MaxStep(before) * 1.05f);   // no jump bigger than the sine's own slope
            Assert.Equal(0, m.ActiveVoices);

            int w = m.Play(Sine(220, 0.5f, 2f), 1f, 1f, true);
            Render(m, 1000);
            m.Pause(w);
            var paused = Render(m, 2000);
            Assert.Equal(0f, paused[^1]);
            Assert.True(MaxStep(paused) <= MaxStep(before) * 1.05f);
            m.Resume(w);
            // A sine passes through zero, so one sample could be 0 by chance; two samples from
            // different places are added to show that sound is back.
            Assert.NotEqual(0f, MathF.Abs(Render(m, 2000)[^1]) + MathF.Abs(Render(m, 10)[5]));
        }

        [Fact]
        public void PileUpsAreLimitedUnderTheCeilingWhileASingleSoundPassesUntouched()
        {
            var m = new SoftwareMixer { masterGain = 1f };
            var quiet = Sine(440, 0.25f, 0.5f);
            m.Play(quiet, 1f, 1f, false);
            var q = Render(m, 4000);
            // Compares scattered samples with the source, to four decimals. The last index tried
            // is 3886, which with the 64 samples of lag still falls inside the 4000 rendered.
            for (int i = 200; i < 3900; i += 97) Assert.Equal(quiet.samples[i] / 32768f, Delayed(q, i), 4);
            // A gain still at 1 proves that the limiter never stepped in.
            Assert.Equal(1f, m.minLimiterGain);

            // the worst pile-up a fight makes: a beam, an explosion, two heavy hits and a whoosh in one frame
            var loud = new SoftwareMixer();
            foreach (var n in new[] { "BEAM_FIRE", "EXPLOSION", "HIT_HEAVY", "HIT_HEAVY~1", "WHOOSH" }) loud.Play(SoundBank.Get(n), 1f, 1f, false);
            var mix = Render(loud, SoftwareMixer.Rate);
            float peak = 0;
            foreach (var x in mix) peak = MathF.Max(peak, MathF.Abs(x));
            // The small margin only allows for float rounding.
            Assert.True(peak <= SoftwareMixer.Ceiling + 1e-6f);
            Assert.True(peak > 0.5f);                                  // limited, not squashed to nothing
            Assert.True(loud.minLimiterGain < 1f);
        }

        // the limiter looks 64 samples ahead, so what comes out lags what went in by that much
        static float Delayed(float[] outBuf, int i) => i + 64 < outBuf.Length ? outBuf[i + 64] : 0f;

        [Fact]
        public void PitchResamplesAndStaleIdsNeverReachANewSound()
        {
            var m = new SoftwareMixer();
            var clip = Sine(300, 0.3f, 0.1f);
            int v = m.Play(clip, 1f, 2f, false);                      // an octave up: over in half the time
            Render(m, clip.samples.Length / 2 + 8);
            Assert.False(m.IsPlaying(v));
            int w = m.Play(clip, 1f, 1f, false);                      // likely the same slot, a new generation
            // The old id must be ignored here: if it still matched the reused slot, it would stop
            // or silence the new sound.
            m.Stop(v); m.SetVolume(v, 0f);
            Assert.True(m.IsPlaying(w));
            // music at its own rate is resampled to the output rate
            var slow = Sine(300, 0.3f, 0.1f, 22050);
            int u = m.Play(slow, 1f, 1f, false);
            // The clip lasts 0.1 s at any output rate, so it must still play 200 samples before
            // that point and be over 200 samples after it.
            Render(m, (int)(0.1f * SoftwareMixer.Rate) - 200);
            Assert.True(m.IsPlaying(u));
            Render(m, 400);
            Assert.False(m.IsPlaying(u));
        }

        [Fact]
        public void TheFirstTwentySecondsOfAFightStayUnderFullScaleWithAnEvenLoudness()
        {
            // The seed and setup are fixed, so a failure can be run again with the same fight.
            var mix = FightMix.Render(new FightSetup { p1 = 1, p2 = 2, stage = 1, seed = 5, botLevel = 2 }, 20f, out float minGain, out _);
            Assert.True(mix.Length > SoftwareMixer.Rate * 15);
            float peak = 0;
            foreach (var x in mix) peak = MathF.Max(peak, MathF.Abs(x));
            Assert.True(peak <= SoftwareMixer.Ceiling + 1e-6f, "peak " + peak);
            // A gain of 0.35 is a cut of about 9 dB, the deepest the limiter may make at any
            // moment.
            Assert.True(minGain > 0.35f, "the limiter dug " + AudioReport.Db(minGain) + " dB into the mix");

            // short-term loudness over 400 ms windows: audible, and not swinging wildly between quiet and loud
            int w = SoftwareMixer.Rate * 2 / 5;
            var levels = new System.Collections.Generic.List<float>();
            // Windows follow one another without overlap, and a last piece shorter than a window
            // is left out.
            for (int at = 0; at + w <= mix.Length; at += w)
            {
                double sum = 0;
                // Squares are summed as doubles, since thousands of small terms would lose
                // precision in a float.
                for (int i = at; i < at + w; i++) sum += (double)mix[i] * mix[i];
                float db = AudioReport.Db((float)Math.Sqrt(sum / w));
                if (db > -50f) levels.Add(db);                  // gated: the silent curtain before the opening calls
            }
            // More than 25 windows of 0.4 s means over 10 s of audible sound, enough for the
            // percentiles to mean something.
            Assert.True(levels.Count > 25);
            levels.Sort();
            // Percentiles are read by index from the sorted list: 50 levels give entries 5 and 47.
            // Leaving out both ends keeps a single odd window from deciding the range.
            float p10 = levels[levels.Count / 10], p95 = levels[levels.Count * 95 / 100];
            Assert.True(p95 > -30f, "too quiet: " + p95);
            Assert.True(p95 - p10 < 20f, "loudness range " + (p95 - p10) + " dB");
        }
    }
}

namespace AuraDuel.Tests.Audio
{
    public class FightSoundTests : IDisposable
    {
        readonly float _music = AudioOutput.musicVolume, _sound = AudioOutput.soundVolume;
        public FightSoundTests() { AudioOutput.musicVolume = 1f; AudioOutput.soundVolume = 1f; }
        public void Dispose() { AudioOutput.musicVolume = _music; AudioOutput.soundVolume = _sound; }

        [Fact]
        public void AWholeFightSoundsItsBlocksAndItsKnockOut()
        {
            var rec = new RecordingBackend();
            var saved = AudioOutput.backend;
            AudioOutput.backend = rec;
            try
            {
                var r = Simulation.RunFight(new FightSetup { p1 = 1, p2 = 2, stage = 1, seed = 3, botLevel = 3 });
                // A draw could end without a knock-out, so the fight must have a winner before its
                // sound is looked for.
                Assert.NotEqual("DRAW", r.winner);
            }
            finally { AudioOutput.backend = saved; }
            bool block = false, ko = false;
            foreach (var v in rec.voices)
            {
                // A prefix match, so any clip whose name begins with BLOCK counts.
                if (v.clip.name.StartsWith("BLOCK")) block = true;
                if (v.clip.name == "KNOCK_OUT") ko = true;
            }
            Assert.True(block, "no blocked hit was heard");
            Assert.True(ko, "the finishing blow was silent");
        }

        [Fact]
        public void TheIntensityLayerStaysOutEarlyAndSwellsAsTheFightNearsItsEnd()
        {
            SoundBank.Get(Synth.BattleThemeName(2, false)); SoundBank.Get(Synth.BattleThemeName(2, true));
            var rec = new RecordingBackend();
            var saved = AudioOutput.backend;
            bool savedMute = AudioOutput.muted;
            AudioOutput.backend = rec;
            float early = -1, late = 0, intensity = 0;
            try
            {
                Simulation.RunFight(new FightSetup { p1 = 1, p2 = 2, stage = 2, seed = 4, botLevel = 3 }, afterStep: im =>
                {
                    // Muted output would be recorded at volume 0 and hide the layer's real level,
                    // so mute is lifted after every step.
                    AudioOutput.muted = false;
                    var layer = rec.voices.Find(v => v.clip.name == "MUSIC_BATTLE_2_HI");
                    if (layer == null) return;
                    // Taken once, at the first step past fight frame 225 (45 * 5) with the layer
                    // present. The starting -1 marks it as not taken, and fails the range check
                    // below if that never happens.
                    if (early < 0 && im.fightFrame > 45 * 5) early = layer.volume;
                    // Overwritten at every step, so after the fight these hold the last values
                    // seen.
                    late = layer.volume;
                    intensity = IngameAudio.I.Intensity;
                });
            }
            finally { AudioOutput.backend = saved; AudioOutput.muted = savedMute; }
            var main = rec.voices.Find(v => v.clip.name == "MUSIC_BATTLE_2");
            Assert.NotNull(main);
            Assert.InRange(early, 0f, 0.02f);
            Assert.True(intensity > 0.5f, "intensity at the end " + intensity);
            Assert.True(late > 0.1f, "the layer never came in: " + late);
        }
    }
}
