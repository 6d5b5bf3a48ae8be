using System;
using AuraDuel.Platform;

namespace AuraDuel.Audio
{
    internal enum Wave { Sine, Tri, Saw, Square, Pulse }
    internal enum Band { Low, Band, High }

    /// <summary>Loudness classes: each clip is scaled to its class's loudness so families sit together in the mix.</summary>
    internal enum Loud { Hit, Move, Skill, Ui, Banner, Music, MusicLayer }

    /// <summary>Layers of one short sound, mixed into a float buffer and finished into a clip.</summary>
    internal sealed class SfxBuilder
    {
        public readonly Dsp d;
        public readonly float[] o;
        public readonly int rate;
        /// <summary>Samples of the designed length, before the ring-out room.</summary>
        public readonly int designed;
        public float length => (float)designed / rate;

        /// <summary>Room past the designed length where decays and echoes ring out; the finished clip is
        /// trimmed where it has fallen below -60 dB, so nothing is cut while still sounding.</summary>
        public const float TailRoom = 1.2f;

        public SfxBuilder(float seconds, uint seed, int rate = Synth.SfxRate, float tail = TailRoom)
        {
            this.rate = rate;
            d = new Dsp(rate, seed);
            designed = d.Samples(seconds);
            o = new float[Math.Max(designed, d.Samples(seconds + tail))];
        }

        int Start(float at) => Math.Clamp((int)(at * rate), 0, o.Length);
        int End(float at, float dur) => dur <= 0 ? o.Length : Math.Clamp((int)((at + dur) * rate), 0, o.Length);

        /// <summary>Gate with a release (up to 20 ms, a quarter of short layers) so a layer ended at its duration does not click.</summary>
        static float Gate(float t, float dur) => dur <= 0 ? 1f : Math.Clamp((dur - t) / MathF.Min(0.02f, dur * 0.25f), 0f, 1f);

        /// <summary>A falling sine: the low body of every impact.</summary>
        public void Thump(float at, float f0, float f1, float tau, float decay, float amp, float attack = 0.0015f)
            => Tone(at, 0, Wave.Sine, f0, f1, tau, attack, decay, amp);

        /// <summary>An oscillator with an exponential pitch glide, vibrato and an optional low-pass.</summary>
        public void Tone(float at, float dur, Wave w, float f0, float f1, float tau, float attack, float decay, float amp,
            float vibHz = 0, float vibDepth = 0, float cutoff = 0, float q = 0.7f, float cutoffEnd = 0, float cutoffTau = 0.1f)
        {
            int s = Start(at), e = End(at, dur);
            float p = 0, dt = d.dt;
            var f = new Svf();
            bool filt = cutoff > 0, sweep = filt && cutoffEnd > 0;
            if (filt) f.Set(cutoff, q, rate);
            var env = new Env(attack, decay, dt);
            var pitch = new GlideTo(f0, tau > 0 ? f1 : f0, tau, dt);
            var cut = new GlideTo(cutoff, cutoffEnd, cutoffTau, dt * 16);
            float vibStep = vibHz * dt, vib = 0;
            for (int i = s; i < e; i++)
            {
                float g = env.Next();
                if (g < 0.0002f && env.decaying) break;
                float fr = pitch.Next();
                if (vibDepth > 0) { vib += vibStep; if (vib >= 1f) vib -= 1f; fr *= 1f + vibDepth * Dsp.Sin(vib); }
                float dp = fr * dt;
                p += dp; if (p >= 1f) p -= 1f;
                float v;
                switch (w)
                {
                    case Wave.Sine: v = Dsp.Sin(p); break;
                    case Wave.Tri: v = Dsp.Tri(p); break;
                    case Wave.Saw: v = Dsp.Saw(p, dp); break;
                    case Wave.Square: v = Dsp.Square(p, dp); break;
                    default: v = Dsp.Square(p, dp, 0.22f); break;
                }
                if (filt)
                {
                    if (sweep && ((i - s) & 15) == 0) f.Set(cut.Next(), q, rate);
                    f.Run(v); v = f.low;
                }
                o[i] += v * g * Gate((i - s) * dt, dur) * amp;
            }
        }

        /// <summary>Filtered noise with a swept cutoff (exponential glide c0 → c1).</summary>
        public void Noise(float at, float dur, float attack, float decay, float c0, float c1, float tau, float q, Band band, float amp)
        {
            int s = Start(at), e = End(at, dur);
            var f = new Svf();
            f.Set(c0, q, rate);
            float dt = d.dt;
            var env = new Env(attack, decay, dt);
            var cut = new GlideTo(c0, c1, tau, dt * 16);
            for (int i = s; i < e; i++)
            {
                float g = env.Next();
                if (g < 0.0002f && env.decaying) break;
                if (((i - s) & 15) == 0 && tau > 0) f.Set(cut.Next(), q, rate);
                f.Run(d.Noise());
                float v = band == Band.Low ? f.low : band == Band.Band ? f.band : f.high;
                o[i] += v * g * Gate((i - s) * dt, dur) * amp;
            }
        }

        /// <summary>Noise whose band-pass follows a bell-shaped sweep: the air of a whoosh.</summary>
        public void Swoosh(float at, float dur, float fLow, float fPeak, float q, float amp, float peakAt = 0.45f)
        {
            int s = Start(at), e = End(at, dur);
            var f = new Svf();
            float dt = d.dt;
            for (int i = s; i < e; i++)
            {
                float t = (i - s) * dt, x = t / dur;
                // rises to the peak then falls, skewed so the air arrives quickly
                float bell = x < peakAt ? x / peakAt : 1f - (x - peakAt) / (1f - peakAt);
                bell = bell * bell * (3f - 2f * bell);
                if (((i - s) & 15) == 0) f.Set(fLow + (fPeak - fLow) * bell, q, rate);
                f.Run(d.Noise());
                o[i] += f.band * bell * amp;
            }
        }

        /// <summary>Inharmonic partials ringing down: metal and crystal.</summary>
        public void Ring(float at, float[] freqs, float decay, float amp, float attack = 0.001f)
        {
            for (int k = 0; k < freqs.Length; k++)
                Tone(at, 0, Wave.Sine, freqs[k], freqs[k], 0, attack, decay / (1f + 0.35f * k), amp / (1f + 0.5f * k));
        }

        /// <summary>Random sparse clicks: debris, crackle, electricity.</summary>
        public void Crackle(float at, float dur, float perSecond, float clickDecay, float amp, float cutoff = 3000)
        {
            int s = Start(at), e = End(at, dur);
            var f = new Svf();
            f.Set(cutoff, 0.9f, rate);
            float p = perSecond * d.dt, env = 0, dt = d.dt;
            float fall = MathF.Exp(-dt / clickDecay);
            for (int i = s; i < e; i++)
            {
                float t = (i - s) * dt;
                if (d.Rand01() < p) env = 0.3f + 0.7f * d.Rand01();
                env *= fall;
                f.Run(d.Noise() * env);
                o[i] += f.band * amp * (1f - t / dur);
            }
        }

        /// <summary>Amplitude modulation over a span (tremolo / flutter).</summary>
        public void Tremolo(float at, float dur, float hz0, float hz1, float depth)
        {
            int s = Start(at), e = End(at, dur);
            float p = 0, dt = d.dt;
            for (int i = s; i < e; i++)
            {
                float x = (float)(i - s) / Math.Max(1, e - s);
                p += (hz0 + (hz1 - hz0) * x) * dt;
                o[i] *= 1f - depth * 0.5f * (1f + Dsp.Sin(p));
            }
        }


        public void Saturate(float amount)
        {
            for (int i = 0; i < o.Length; i++) o[i] = Dsp.Drive(o[i], amount);
        }

        /// <summary>A short feedback echo: gives interface and announcer tones some room.</summary>
        public void Echo(float delay, float feedback, float mix)
        {
            int n = Math.Max(1, (int)(delay * rate));
            var line = new float[n];
            int w = 0;
            for (int i = 0; i < o.Length; i++)
            {
                float y = line[w];
                line[w] = o[i] + y * feedback;
                o[i] += y * mix;
                if (++w == n) w = 0;
            }
        }

        /// <summary>Turns the tail into a seamless loop by crossfading it over the head, then drops it.</summary>
        public float[] Loop(float crossfade)
        {
            int x = Math.Min(o.Length / 2, (int)(crossfade * rate));
            int len = o.Length - x;
            var r = new float[len];
            Array.Copy(o, r, len);
            for (int i = 0; i < x; i++)
            {
                float a = (float)i / x;
                r[i] = o[i] * a + o[len + i] * (1f - a);
            }
            return r;
        }


        public AudioClip Finish(string name, Loud cls) => Synth.ToClip(name, o, rate, cls, true, designed);
    }
}
