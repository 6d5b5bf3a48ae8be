/*
 * Fetches the game's sounds as sample arrays and reduces them to levels that can be read in a
 * terminal. Run goes from single clips to battle themes to two mixes, one of a seeded fight and
 * one of five sounds started together. Both mixes pass through a limiter, so their peaks are
 * printed before and after it. A folder argument adds WAV files, and no measurement depends on it.
 */
using System;
using System.IO;
using AuraDuel.Audio;

namespace AuraDuel.Bench
{
    /// <summary>--audio-report [DIR]: prints every clip's length and levels at playback volume; with DIR also
    /// writes each clip there as WAV for listening.</summary>
    static class AudioBench
    {
        /// <summary>
        /// args[0] is the switch itself, already matched by Program.Main, so the folder is args[1].
        /// Without it dir stays null and nothing is written.
        /// </summary>
        public static int Run(string[] args)
        {
            string dir = args.Length > 1 ? args[1] : null;
            var sw = System.Diagnostics.Stopwatch.StartNew();
            var rows = AudioReport.MeasureAll();
            Console.WriteLine("synthesised " + rows.Length + " clips in " + sw.ElapsedMilliseconds + " ms");
            Console.Write(AudioReport.Table(rows));
            if (dir != null)
            {
                Directory.CreateDirectory(dir);
                foreach (var name in AudioReport.AllNames())
                {
                    var c = SoundBank.Get(name);
                    AudioReport.WriteWav(Path.Combine(dir, name + ".wav"), c.samples, c.sampleRate);
                }
                Console.WriteLine("wrote WAVs to " + dir);
            }
            // the stages' battle themes and their intensity layers (made on demand in the game)
            var themes = new System.Collections.Generic.List<AudioReport.Stats>();
            for (int stage = 1; stage <= 4; stage++)
                foreach (bool layer in new[] { false, true })
                {
                    // Four stages, each without and then with the layer, give eight themes. The
                    // stopwatch covers Get alone, so measuring and WAV writing stay out of the
                    // printed time.
                    string n = Synth.BattleThemeName(stage, layer);
                    var t0 = System.Diagnostics.Stopwatch.StartNew();
                    var c = SoundBank.Get(n);
                    Console.WriteLine(n + ": made in " + t0.ElapsedMilliseconds + " ms");
                    themes.Add(AudioReport.Measure(c, AudioTables.BattleMusic().volume));
                    if (dir != null) AudioReport.WriteWav(Path.Combine(dir, n + ".wav"), c.samples, c.sampleRate);
                }
            Console.Write(AudioReport.Table(themes.ToArray()));

            // a seeded fight's first 20 seconds as the player hears it, and the worst pile-up of one frame
            var mix = AuraDuel.Match.FightMix.Render(new AuraDuel.Match.FightSetup { p1 = 1, p2 = 2, stage = 1, seed = 5, botLevel = 2 }, 20f,
                out float minGain, out float maxIn);
            // The wave swings both ways, so the peak is taken on absolute values: samples 0.3 and
            // -0.8 give 0.8.
            float peak = 0; foreach (var x in mix) peak = MathF.Max(peak, MathF.Abs(x));
            Console.WriteLine("fight mix, 20 s: peak into the limiter " + AudioReport.Db(maxIn).ToString("0.0") + " dBFS, out "
                + AudioReport.Db(peak).ToString("0.0") + " dBFS, deepest limiting " + AudioReport.Db(minGain).ToString("0.0") + " dB");
            var pile = new AuraDuel.Platform.SoftwareMixer();
            // Nothing is rendered between these calls, so the five clips overlap from the start of
            // the buffer and their loud openings add up.
            foreach (var n in new[] { "BEAM_FIRE", "EXPLOSION", "HIT_HEAVY", "HIT_HEAVY~1", "WHOOSH" }) pile.Play(SoundBank.Get(n), 1f, 1f, false);
            var pm = new float[AuraDuel.Platform.SoftwareMixer.Rate];
            pile.Render(pm, 0, pm.Length);
            float pp = 0; foreach (var x in pm) pp = MathF.Max(pp, MathF.Abs(x));
            Console.WriteLine("worst pile-up (beam + explosion + two heavy hits + whoosh): " + AudioReport.Db(pile.maxInput).ToString("0.0")
                + " dBFS before the limiter, " + AudioReport.Db(pp).ToString("0.0") + " dBFS after");
            if (dir != null)
            {
                AudioReport.WriteWav(Path.Combine(dir, "fight-mix.wav"), mix, AuraDuel.Platform.SoftwareMixer.Rate);
                AudioReport.WriteWav(Path.Combine(dir, "pile-up.wav"), pm, AuraDuel.Platform.SoftwareMixer.Rate);
            }
            return 0;
        }
    }
}
