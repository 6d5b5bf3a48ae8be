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
        public void EveryClipHasASaneLengthIsAudibleAndDoesNotClip(string name)
        {
            var c = SoundBank.Get(name);
            Assert.Equal(name, c.name);
            bool music = name.StartsWith("MUSIC_");
            Assert.InRange(c.length, music ? 8f : 0.05f, music ? 40f : 2.5f);
            Assert.True(Rms(c.samples) > 0.03, name + " is too quiet: " + Rms(c.samples));
            int peak = 0;
            foreach (var v in c.samples) peak = Math.Max(peak, Math.Abs((int)v));
            Assert.InRange(peak, 8000, 32000);
        }

        [Fact]
        public void SynthesisIsDeterministic()
        {
            foreach (var list in new[] { Synth.InterfaceSoundNames, Synth.FightSoundNames })
                foreach (var n in list)
                    Assert.Equal(Synth.Make(n).samples, Synth.Make(n).samples);
            Assert.Equal(SoundBank.Get("MUSIC_MENU").samples, Synth.Make("MUSIC_MENU").samples);
        }

        [Fact]
        public void MakingSoundsLeavesTheGameRandomSourceAlone()
        {
            Rng.Seed(7);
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
            for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
            Array.Sort(steps);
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
            for (int i = half - 8; i <= half + 8; i++) mid = Math.Max(mid, Math.Abs(s[i] - s[i - 1]));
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
