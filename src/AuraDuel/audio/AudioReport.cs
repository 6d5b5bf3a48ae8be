/*
 * Turns clips into loudness figures and WAV files. MeasureAll takes the names from AllNames,
 * fetches each clip from the SoundBank, and has Measure reduce it to decibels at its playback
 * volume; Table then prints such rows as a Markdown table. The WriteWav overloads stand apart from
 * that path and export raw samples as 16-bit mono. Nothing is kept between calls.
 */
using System;
using System.Globalization;
using System.IO;
using System.Text;
using AuraDuel.Platform;

namespace AuraDuel.Audio
{
    /// <summary>Measures the synthesised set the way a listener meets it (at playback volume) and writes
    /// clips or mixes to WAV, so the sound can be judged by ear and by numbers.</summary>
    public static class AudioReport
    {
        public struct Stats
        {
            public string name;
            public float seconds, volume;
            /// <summary>dBFS at playback volume: sample peak, loudest 50 ms RMS window, the 10 ms around 20 ms before the end.</summary>
            public float peakDb, rmsDb, tailDb;
        }

        /// <summary>
        /// Silence has no logarithm, so amplitudes up to 1e-7 give -140, the same value the formula
        /// reaches there. Full scale 1 gives 0 and 0.5 gives about -6.
        /// </summary>
        public static float Db(float amplitude) => amplitude <= 1e-7f ? -140f : 20f * MathF.Log10(amplitude);

        public static Stats Measure(AudioClip clip, float volume)
        {
            var s = clip.samples;
            int rate = clip.sampleRate;
            float peak = 0;
            // Dividing before Math.Abs matters: the absolute value of the short -32768 would
            // overflow, while as a float it becomes exactly 1.
            for (int i = 0; i < s.Length; i++) { float a = Math.Abs(s[i] / 32768f); if (a > peak) peak = a; }
            // Volume multiplies the linear amplitude, before Db. At 44100 Hz the tail window
            // starts 882 + 220 = 1102 samples before the end and is 441 long, so it covers roughly
            // 25 to 15 ms before the end.
            return new Stats
            {
                name = clip.name, seconds = clip.length, volume = volume,
                peakDb = Db(peak * volume),
                rmsDb = Db(MaxRms(s, rate, 0.05f) * volume),
                tailDb = Db(Rms(s, s.Length - rate / 50 - rate / 200, rate / 100) * volume),
            };
        }

        /// <summary>The loudest RMS over windows of <paramref name="window"/> seconds, hopped by a quarter window.</summary>
        public static float MaxRms(short[] s, int rate, float window)
        {
            // At 44100 Hz a 0.05 s window is 2205 samples and the hop 551. Both are held to at
            // least 1, or a tiny window would stop the loop from advancing.
            int n = Math.Max(1, (int)(window * rate)), hop = Math.Max(1, n / 4);
            float best = 0;
            // The inner Max gives a clip shorter than the window one pass at 0, where Rms averages
            // just the samples there are.
            for (int at = 0; at < Math.Max(1, s.Length - n + 1); at += hop) best = MathF.Max(best, Rms(s, at, n));
            return best;
        }

        public static float MaxRms(float[] s, int rate, float window)
        {
            int n = Math.Max(1, (int)(window * rate)), hop = Math.Max(1, n / 4);
            float best = 0;
            // Unlike the short overload, this one takes whole windows only, so a buffer shorter
            // than the window returns 0.
            for (int at = 0; at + n <= s.Length; at += hop)
            {
                double sum = 0;
                for (int i = at; i < at + n; i++) sum += (double)s[i] * s[i];
                best = MathF.Max(best, (float)Math.Sqrt(sum / n));
            }
            return best;
        }

        static float Rms(short[] s, int at, int n)
        {
            // The start is clamped before the end is computed, so a negative start slides the
            // window to the front instead of shortening it. The sum is divided by the samples
            // really read, and an empty range gives 0.
            at = Math.Max(0, at);
            int end = Math.Min(s.Length, at + n);
            if (end <= at) return 0;
            double sum = 0;
            for (int i = at; i < end; i++) { double v = s[i] / 32768.0; sum += v * v; }
            return (float)Math.Sqrt(sum / (end - at));
        }

        public static string Table(Stats[] rows)
        {
            var sb = new StringBuilder();
            sb.AppendLine("| clip | seconds | volume | peak dBFS | loudest 50 ms RMS dBFS | 20 ms before the end dBFS |");
            sb.AppendLine("|---|---|---|---|---|---|");
            // The invariant culture keeps a point as the decimal sign on every machine.
            var ci = CultureInfo.InvariantCulture;
            foreach (var r in rows)
                sb.AppendLine(string.Format(ci, "| {0} | {1:0.000} | {2:0.00} | {3:0.0} | {4:0.0} | {5:0.0} |",
                    r.name, r.seconds, r.volume, r.peakDb, r.rmsDb, r.tailDb));
            return sb.ToString();
        }

        /// <summary>Every clip of the game with its playback volume.</summary>
        public static Stats[] MeasureAll()
        {
            var names = AllNames();
            var rows = new Stats[names.Length];
            for (int i = 0; i < names.Length; i++)
                rows[i] = Measure(SoundBank.Get(names[i]), AudioTables.PlaybackVolume(names[i]));
            return rows;
        }

        public static string[] AllNames()
        {
            var all = new System.Collections.Generic.List<string>();
            all.AddRange(Synth.FightSoundNames);
            all.AddRange(Synth.InterfaceSoundNames);
            all.AddRange(Synth.MusicNames);
            return all.ToArray();
        }

        public static void WriteWav(string path, short[] samples, int rate)
        {
            using var f = new FileStream(path, FileMode.Create, FileAccess.Write);
            using var w = new BinaryWriter(f);
            // The size field counts what follows its own 8 bytes: 36 header bytes plus 2 per
            // sample. The later fields agree with mono 16-bit PCM, so a change of channels or
            // depth must also change the byte rate, the block size and both length fields.
            w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + samples.Length * 2);
            w.Write(Encoding.ASCII.GetBytes("WAVEfmt ")); w.Write(16); w.Write((short)1); w.Write((short)1);
            w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write(Encoding.ASCII.GetBytes("data")); w.Write(samples.Length * 2);
            foreach (var v in samples) w.Write(v);
        }

        public static void WriteWav(string path, float[] samples, int rate)
        {
            var pcm = new short[samples.Length];
            // Scaling by 32767 maps 1 to the largest short, and the clamp runs on the int before
            // the cast, so 1.2 becomes 32767 and does not wrap to a negative value.
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
            WriteWav(path, pcm, rate);
        }
    }
}
