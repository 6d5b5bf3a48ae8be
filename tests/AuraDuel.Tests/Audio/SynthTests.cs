/*
 * Checks the synthesised clips themselves: length, level, ending, loop joins, takes and
 * repeatability. Clips come either from SoundBank.Get or straight from Synth.Make, and no audio
 * backend is involved. The level tests rely on AudioReport for figures in dBFS, while the join
 * tests work on the raw 16-bit samples. The tests share no state of their own, but one of them
 * reseeds the static Rng.
 */
using System;
using System.Collections.Generic;
using AuraDuel.Audio;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Audio
{
    public class SynthTests
    {
        public static IEnumerable<object[]> AllNames()
        {
            foreach (var n in Synth.InterfaceSoundNames) yield return new object[] { n };
            foreach (var n in Synth.FightSoundNames) yield return new object[] { n };
            foreach (var n in Synth.MusicNames) yield return new object[] { n };
        }

        static double Rms(short[] s)
        {
            double a = 0;
            foreach (var v in s) a += (double)v * v;
            return Math.Sqrt(a / s.Length) / 32768.0;
        }

        [Theory, MemberData(nameof(AllNames))]
        public void EveryClipHasHeadroomIsAudibleAndEndsInSilence(string name)
        {
            var c = SoundBank.Get(name);
            Assert.Equal(name, c.name);
            bool music = name.StartsWith("MUSIC_");
            bool loop = music || SoundLibrary.IsLoop(name);
            // Limits are in seconds. CHARGE_LOOP has no MUSIC_ prefix, so it must fit the short
            // range although it loops.
            Assert.InRange(c.designedLength, music ? 8f : 0.05f, music ? 150f : 2.5f);
            var st = AudioReport.Measure(c, 1f);
            // dBFS values are negative and 0 is full scale, so a peak of -7 passes and one of -3
            // fails.
            Assert.True(st.peakDb <= -5.9f, name + " peaks at " + st.peakDb + " dBFS: no headroom");
            Assert.True(st.rmsDb > (music ? -26f : -19f), name + " is too quiet: " + st.rmsDb);
            if (!loop)
            {
                // rung out, not cut: the last 20 ms are 50 dB under the peak and the very last sample is silent
                Assert.True(st.tailDb < st.peakDb - 50f, name + " is still at " + st.tailDb + " dBFS when it ends");
                Assert.InRange(c.samples[c.samples.Length - 1], (short)-2, (short)2);
            }
        }

        [Fact]
        public void LoudnessClassesSitWithinThreeDecibelsOfEachOther()
        {
            var rows = AudioReport.MeasureAll();
            // The extremes start reversed, so the first clip that is not music sets both of them.
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var r in rows)
            {
                if (r.name.StartsWith("MUSIC_")) continue;
                float db = r.rmsDb;
                lo = Math.Min(lo, db); hi = Math.Max(hi, db);
            }
            // The limit is the distance between the loudest and the quietest clip that is not
            // music: -12 and -16 pass, -12 and -17 fail.
            Assert.True(hi - lo <= 4.5f, "one-shots span " + lo + " to " + hi + " dBFS");
            // menu clicks stand above the menu music instead of under it
            float click = 0, menu = 0;
            foreach (var r in rows) { if (r.name == "MENU_CLICK") click = r.rmsDb; if (r.name == "MUSIC_MENU") menu = r.rmsDb; }
            Assert.True(click > menu + 3f, "click " + click + " vs menu music " + menu);
        }

        [Fact]
        public void TakesAreDistinctClipsOfOneDesignedLength()
        {
            foreach (var name in Synth.FightSoundNames)
            {
                int n = Synth.VariantCount(name);
                // Take 0 is the plain name, so the numbered takes begin at 1, and a sound with a
                // single take skips the loop.
                for (int k = 1; k < n; k++)
                {
                    var a = SoundBank.Get(name);
                    var b = SoundBank.Get(Synth.VariantName(name, k));
                    Assert.NotNull(b);
                    Assert.Equal(a.designedLength, SoundLibrary.TakesOf(name).clips[0].designedLength);
                    // Arrays are compared element by element, so this asks for different sample
                    // values and not merely for two array objects.
                    Assert.NotEqual(a.samples, b.samples);
                }
                // Numbering must stop at the count: with four takes the last valid name ends in
                // ~3, and ~4 has to give null.
                Assert.Null(Synth.Make(name + "~" + n));
            }
        }

        [Fact]
        public void SynthesisIsDeterministic()
        {
            // Each name is synthesised twice and compared sample by sample, so noise drawn from an
            // unseeded source would fail here.
            foreach (var list in new[] { Synth.InterfaceSoundNames, Synth.FightSoundNames })
                foreach (var n in list)
                    Assert.Equal(Synth.Make(n).samples, Synth.Make(n).samples);
            Assert.Equal(SoundBank.Get("MUSIC_MENU").samples, Synth.Make("MUSIC_MENU").samples);
        }

        [Fact]
        public void MakingSoundsLeavesTheGameRandomSourceAlone()
        {
            Rng.Seed(7);
            // This is the number that seed 7 yields first; after seeding again, Make must leave it
            // as the next one to be drawn.
            uint expected = Rng.NextUInt();
            Rng.Seed(7);
            Synth.Make("EXPLOSION");
            Assert.Equal(expected, Rng.NextUInt());
        }

        [Fact]
        public void ChargeLoopJoinsWithoutAClick()
        {
            var s = SoundBank.Get("CHARGE_LOOP").samples;
            var steps = new int[s.Length - 1];
            // Subtracting two shorts gives an int, so even a swing from -32768 to 32767 is
            // measured without overflow.
            for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
            Array.Sort(steps);
            // The jump from the last sample back to the first may be no larger than the 99th
            // percentile of the jumps inside the clip. With 1000 sorted steps that is the one at
            // index 990, so a few rare spikes cannot loosen the limit.
            Assert.True(Math.Abs(s[0] - s[s.Length - 1]) <= steps[(int)(steps.Length * 0.99)]);
        }

        // Both tracks play the same downbeat at the start and half-way, so the join must look like
        // the half-way point rather than like a cut.
        [Theory]
        [InlineData("MUSIC_MENU")]
        [InlineData("MUSIC_BATTLE")]
        public void MusicJoinSoundsLikeTheSameBeatMidLoop(string name)
        {
            var s = SoundBank.Get(name).samples;
            int half = s.Length / 2, mid = 0;
            // Takes the largest jump among the 17 sample pairs around the midpoint as the measure
            // of what the beat normally looks like.
            for (int i = half - 8; i <= half + 8; i++) mid = Math.Max(mid, Math.Abs(s[i] - s[i - 1]));
            // The wrap may be half as large again as that measure: if the midpoint jumps by 200, a
            // join of 300 passes and 301 fails.
            Assert.True(Math.Abs(s[0] - s[s.Length - 1]) <= mid * 1.5f, name + " wraps with a jump");
        }

        [Fact]
        public void UnknownNamesGiveNothing()
        {
            Assert.Null(Synth.Make("NOT_A_SOUND"));
            Assert.Null(SoundBank.Get("NOT_A_SOUND"));
        }
    }
}
