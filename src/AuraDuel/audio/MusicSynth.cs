/*
 * Renders looping background music offline into sample arrays and hands the result over as an
 * audio clip. A Track is created for a tempo and a number of bars, its voice methods add notes at
 * beat positions, and Finish turns the sum into a clip. Each voice finds its first sample with At,
 * adds into the shared dry buffer and wraps its write index at the end, so notes may overlap and
 * be placed in any time order. Some voices also feed the send buffer, which Finish reads for the
 * echo, so Finish comes after the last note. Menu is a complete arrangement built this way.
 */
using System;
using AuraDuel.Platform;

namespace AuraDuel.Audio
{
    /// <summary>
    /// The two music loops. Notes are written into a circular buffer exactly a whole number of bars
    /// long, so tails that run past the end land at the start and the loop point is seamless.
    /// </summary>
    internal static partial class MusicSynth
    {
        /// <summary>
        /// One loop under construction. The drum voices draw on one shared noise source, so adding,
        /// removing or reordering noisy hits changes the noise of those that follow.
        /// </summary>
        internal sealed class Track
        {
            /// <summary>
            /// Both arrays cover the whole loop. The dry one holds every voice at full level; the
            /// send one holds an extra scaled copy from Pluck, Bell and Lead, used as echo input.
            /// </summary>
            public readonly float[] dry, send;
            public readonly int rate, len;
            /// <summary>
            /// Exact seconds per beat, used for note lengths; start positions use the whole-sample
            /// _spb instead.
            /// </summary>
            public readonly float beatSec;
            /// <summary>
            /// Samples per beat, rounded to a whole number so that all beats and bars are equally
            /// long and the loop length is an exact multiple of them.
            /// </summary>
            readonly int _spb;
            readonly Dsp _d;

            public Track(float bpm, int bars, uint seed)
            {
                rate = Synth.MusicRate;
                beatSec = 60f / bpm;
                _spb = (int)MathF.Round(rate * beatSec);
                // Four beats to the bar. At 100 BPM, 8 bars make 32 beats of 0.6 s, a loop of
                // about 19.2 s.
                len = _spb * 4 * bars;
                dry = new float[len];
                send = new float[len];
                _d = new Dsp(rate, seed);
            }

            /// <summary>
            /// Maps any beat to an index from 0 to len - 1. The remainder keeps the sign of a
            /// negative beat, hence the added len and second remainder: in a 32-beat loop, beat 33
            /// lands on beat 1 and beat -0.5 on beat 31.5.
            /// </summary>
            int At(float beat) => ((int)MathF.Round(beat * _spb) % len + len) % len;

            // ---- drums


            public void Kick(float beat, float amp)
            {
                int j = At(beat), n = (int)(0.4f * rate);
                // Phases here count cycles from 0 to 1, not radians. The click is a noise burst
                // with a 1.5 ms time constant laid over the falling sine.
                float p = 0, dt = _d.dt, click = 0.35f, clickFall = MathF.Exp(-dt / 0.0015f);
                var env = new Env(0.001f, 0.15f, dt);
                var pitch = new GlideTo(170, 46, 0.035f, dt);
                for (int i = 0; i < n; i++)
                {
                    p += pitch.Next() * dt; if (p >= 1f) p -= 1f;
                    float v = Dsp.Sin(p) * env.Next();
                    // The click starts at 0.35 and drops under the 0.001 limit after roughly 9 ms;
                    // from then on no more noise is drawn for this hit.
                    if (click > 0.001f) { v += _d.Noise() * click; click *= clickFall; }
                    dry[j] += Dsp.Drive(v, 1.5f) * amp;
                    // Wrapping here instead of stopping is what carries a late hit's tail into the
                    // first bar.
                    if (++j == len) j = 0;
                }
            }


            public void Snare(float beat, float amp)
            {
                int j = At(beat), n = (int)(0.3f * rate);
                var f = new Svf(); f.Set(2100, 0.6f, rate);
                float p = 0, dt = _d.dt;
                var en = new Env(0.001f, 0.075f, dt);
                // The tonal body fades faster than the noise, 0.045 against 0.075, so the hit
                // starts with a pitch and ends as a rattle.
                var et = new Env(0.001f, 0.045f, dt);
                var pitch = new GlideTo(220, 175, 0.02f, dt);
                for (int i = 0; i < n; i++)
                {
                    f.Run(_d.Noise());
                    p += pitch.Next() * dt; if (p >= 1f) p -= 1f;
                    // Band-passed noise gives the snare its centre and a little of the high output
                    // its edge; the gliding sine sits beneath at 0.6.
                    float v = (f.band + f.high * 0.35f) * en.Next() + Dsp.Sin(p) * et.Next() * 0.6f;
                    dry[j] += v * amp;
                    if (++j == len) j = 0;
                }
            }


            public void Clap(float beat, float amp)
            {
                int j = At(beat), n = (int)(0.25f * rate);
                var f = new Svf(); f.Set(1300, 1.1f, rate);
                float dt = _d.dt;
                for (int i = 0; i < n; i++)
                {
                    float t = i * dt;
                    float env = 0;
                    // Three very short bursts start at 0, 11 and 22 ms, imitating several hands
                    // that don't quite meet. AD is handed a negative time before a burst's own
                    // start.
                    for (int k = 0; k < 3; k++) env += Dsp.AD(t - k * 0.011f, 0.0005f, 0.006f);
                    // The longer tail starts together with the third burst, at 22 ms.
                    env += Dsp.AD(t - 0.022f, 0.002f, 0.07f) * 0.6f;
                    // The envelope shapes the noise before the filter, so the filter's own ringing
                    // smooths the gaps between bursts.
                    f.Run(_d.Noise() * env);
                    dry[j] += f.band * amp * 1.6f;
                    if (++j == len) j = 0;
                }
            }


            public void Hat(float beat, float amp, float decay)
            {
                // Five time constants are rendered; by then the level is e^-5, under 1% of its
                // start, so stopping there is barely heard. A decay of 0.03 gives 0.15 s.
                int j = At(beat), n = (int)(decay * 5f * rate);
                var f = new Svf(); f.Set(7800, 0.8f, rate);
                float g = amp, fall = MathF.Exp(-_d.dt / decay);
                for (int i = 0; i < n; i++)
                {
                    f.Run(_d.Noise());
                    dry[j] += f.high * g;
                    g *= fall;
                    if (++j == len) j = 0;
                }
            }


            public void Crash(float beat, float amp)
            {
                int j = At(beat), n = (int)(1.6f * rate);
                var f = new Svf(); f.Set(5000, 0.7f, rate);
                float dt = _d.dt;
                for (int i = 0; i < n; i++)
                {
                    f.Run(_d.Noise());
                    // At 1.6 s the crash outlasts several beats, so one placed near the end of the
                    // loop rings on over its beginning.
                    dry[j] += f.high * Dsp.AD(i * dt, 0.002f, 0.45f) * amp;
                    if (++j == len) j = 0;
                }
            }

            // ---- pitched


            public void Bass(float beat, float beats, float note, float amp, float bright, bool saw)
            {
                // The note holds for its full beats and then fades over 20 ms, overlapping the
                // start of a note that follows directly.
                int j = At(beat);
                float dur = beats * beatSec, tail = 0.02f;
                int n = (int)((dur + tail) * rate);
                float fr = Dsp.Midi(note), dp = fr * _d.dt, p = 0, ps = 0, dt = _d.dt;
                var f = new Svf();
                // Brightness is in hertz above a floor of 120: a value of 600 starts the low-pass
                // at 720 and lets it sink towards 330. The glide advances once every 16 samples,
                // so its step is 16 times dt; change one and the other must follow.
                var cut = new GlideTo(120 + bright, 120 + bright * 0.35f, 0.09f, dt * 16);
                for (int i = 0; i < n; i++)
                {
                    float t = i * dt;
                    // The filter is retuned every 16th sample to save work. Index 0 qualifies, so
                    // it is set before its first Run.
                    if ((i & 15) == 0) f.Set(cut.Next(), 1.1f, rate);
                    p += dp; if (p >= 1f) p -= 1f;
                    // A second phase at half speed gives a sine one octave below, which is mixed
                    // in after the filter and so keeps its weight as the filter closes.
                    ps += dp * 0.5f; if (ps >= 1f) ps -= 1f;
                    float osc = saw ? Dsp.Saw(p, dp) : Dsp.Tri(p);
                    f.Run(osc);
                    // A 4 ms linear rise avoids a click at the start, and the ramp after dur
                    // reaches zero where the loop ends.
                    float env = Math.Min(1f, t / 0.004f) * (t < dur ? 1f : Math.Max(0f, 1f - (t - dur) / tail));
                    dry[j] += (f.low + Dsp.Sin(ps) * 0.45f) * env * amp;
                    if (++j == len) j = 0;
                }
            }


            public void Pad(float beat, float beats, float[] notes, float amp, float cutoff)
            {
                // The half-second release lets a chord fade under the next one while that one
                // swells in over 0.25 s.
                float dur = beats * beatSec, rel = 0.5f;
                int n = (int)((dur + rel) * rate);
                float dt = _d.dt;
                for (int k = 0; k < notes.Length; k++)
                {
                    // Each chord note is a full pass over the same span, so the write index has to
                    // start again from the beat.
                    int j = At(beat);
                    float fr = Dsp.Midi(notes[k]);
                    // Two saws are detuned 0.35% down and up. At 220 Hz they lie about 1.5 Hz
                    // apart, which gives a slow beating.
                    float d1 = fr * 0.9965f * dt, d2 = fr * 1.0035f * dt;
                    // Start phases differ per oscillator and per note so the saws don't all jump
                    // together at the onset. For k = 3 the second phase starts at 1.2, and the
                    // first wrap below brings it into range.
                    float p1 = 0.13f * k, p2 = 0.57f + 0.21f * k;
                    var f = new Svf(); f.Set(cutoff, 0.6f, rate);
                    for (int i = 0; i < n; i++)
                    {
                        float t = i * dt;
                        p1 += d1; if (p1 >= 1f) p1 -= 1f;
                        p2 += d2; if (p2 >= 1f) p2 -= 1f;
                        f.Run(Dsp.Saw(p1, d1) + Dsp.Saw(p2, d2));
                        float env = Math.Min(1f, t / 0.25f) * (t < dur ? 1f : Math.Max(0f, 1f - (t - dur) / rel));
                        dry[j] += f.low * env * amp;
                        if (++j == len) j = 0;
                    }
                }
            }


            public void Pluck(float beat, float note, float amp, float decay, float cutoff, float sendAmt)
            {
                int j = At(beat), n = (int)(decay * 4f * rate);
                float fr = Dsp.Midi(note), dp = fr * _d.dt, p = 0, dt = _d.dt;
                var f = new Svf();
                var env = new Env(0.002f, decay, dt);
                // The cutoff falls from 400 + cutoff towards 400, so the attack is bright and the
                // rest is dull; 2600 starts it at 3000. As in Bass, the step of 16 dt matches the
                // retuning interval.
                var cut = new GlideTo(400 + cutoff, 400, 0.1f, dt * 16);
                for (int i = 0; i < n; i++)
                {
                    if ((i & 15) == 0) f.Set(cut.Next(), 0.9f, rate);
                    p += dp; if (p >= 1f) p -= 1f;
                    f.Run(Dsp.Square(p, dp, 0.3f) * 0.6f + Dsp.Saw(p, dp) * 0.4f);
                    float v = f.low * env.Next() * amp;
                    // The send copy carries the note's own envelope, so the echoes repeat its
                    // shape. The dry level doesn't depend on sendAmt, and zero simply leaves the
                    // note without echo.
                    dry[j] += v; send[j] += v * sendAmt;
                    if (++j == len) j = 0;
                }
            }

            /// <summary>A bell: sine with a bright inharmonic partial that dies first.</summary>
            public void Bell(float beat, float note, float amp, float decay, float sendAmt)
            {
                int j = At(beat), n = (int)(decay * 5f * rate);
                float fr = Dsp.Midi(note), p = 0, q = 0, dt = _d.dt;
                var e1 = new Env(0.002f, decay, dt);
                // The upper partial decays in a fifth of the time, leaving a plain sine; the
                // rendered length therefore follows the slower envelope.
                var e2 = new Env(0.001f, decay * 0.2f, dt);
                for (int i = 0; i < n; i++)
                {
                    p += fr * dt; if (p >= 1f) p -= 1f;
                    q += fr * 3.01f * dt; if (q >= 1f) q -= 1f;
                    float v = (Dsp.Sin(p) * e1.Next() + Dsp.Sin(q) * e2.Next() * 0.4f) * amp;
                    dry[j] += v; send[j] += v * sendAmt;
                    if (++j == len) j = 0;
                }
            }


            public void Lead(float beat, float beats, float note, float amp, bool soft, float sendAmt)
            {
                int j = At(beat);
                // Holding for 95% of the written length sets repeated notes apart, with the
                // release filling the join.
                float dur = beats * beatSec * 0.95f, rel = 0.08f;
                int n = (int)((dur + rel) * rate);
                float fr = Dsp.Midi(note), p = 0, p2 = 0, dt = _d.dt;
                var f = new Svf(); f.Set(soft ? 2200 : 3400, 0.8f, rate);
                for (int i = 0; i < n; i++)
                {
                    float t = i * dt;
                    // Vibrato waits 0.15 s and is full at 0.35 s, swinging the pitch by 0.6% at
                    // 5.5 Hz, so short notes stay straight. The phase isn't wrapped here, so
                    // Dsp.Sin receives values above 1.
                    float vib = 1f + 0.006f * Math.Clamp((t - 0.15f) / 0.2f, 0f, 1f) * Dsp.Sin(5.5f * t);
                    float dp = fr * vib * dt;
                    p += dp; if (p >= 1f) p -= 1f;
                    p2 += dp * 1.004f; if (p2 >= 1f) p2 -= 1f;
                    // The soft voice is a triangle with a faint sine an octave up, slightly
                    // detuned; the hard one blends a saw with a detuned square.
                    float osc = soft ? Dsp.Tri(p) + Dsp.Sin(p2 * 2f) * 0.15f
                                     : Dsp.Saw(p, dp) * 0.6f + Dsp.Square(p2, dp, 0.5f) * 0.4f;
                    f.Run(osc);
                    float env = Math.Min(1f, t / 0.01f) * (t < dur ? 1f - 0.25f * Math.Min(1f, t / 0.4f) : Math.Max(0f, 0.75f - 0.75f * (t - dur) / rel));
                    float v = f.low * env * amp;
                    dry[j] += v; send[j] += v * sendAmt;
                    if (++j == len) j = 0;
                }
            }

            /// <summary>Power-chord hit: three saws with a fast-closing filter.</summary>
            public void Stab(float beat, float beats, float[] notes, float amp)
            {
                float dur = beats * beatSec;
                int n = (int)((dur + 0.03f) * rate);
                float dt = _d.dt;
                for (int k = 0; k < notes.Length; k++)
                {
                    int j = At(beat);
                    float fr = Dsp.Midi(notes[k]), dp = fr * dt, p = 0.3f * k;
                    var f = new Svf();
                    for (int i = 0; i < n; i++)
                    {
                        float t = i * dt;
                        // The cutoff is computed from time directly: 3800 at the onset, about 1780
                        // after 60 ms, then on down towards 600.
                        if ((i & 15) == 0) f.Set(600 + 3200 * MathF.Exp(-t / 0.06f), 1f, rate);
                        p += dp; if (p >= 1f) p -= 1f;
                        f.Run(Dsp.Saw(p, dp));
                        float env = Math.Min(1f, t / 0.003f) * (t < dur ? 1f : Math.Max(0f, 1f - (t - dur) / 0.03f));
                        dry[j] += f.low * env * amp;
                        if (++j == len) j = 0;
                    }
                }
            }

            /// <summary>Mixes in a feedback echo of the send bus, run twice around the loop so the
            /// echoes of the last bars reach the first.</summary>
            public AudioClip Finish(string name, float echoBeats, float feedback, float wet, float highPass = 0f, Loud cls = Loud.Music)
            {
                // The delay is a number of beats so echoes fall on the rhythm; 0.75 beats at 100
                // BPM is 0.45 s. It must round to at least one sample, because the line is indexed
                // at once.
                int dl = (int)MathF.Round(echoBeats * _spb);
                var line = new float[dl];
                int w = 0;
                // The first pass just fills the delay line, and the second mixes it in. The line
                // and its index carry over between passes, which is how the end of the loop feeds
                // its start.
                for (int pass = 0; pass < 2; pass++)
                    for (int i = 0; i < len; i++)
                    {
                        // Reading before writing makes the delay exactly dl samples. With feedback
                        // 0.35 and wet 0.45, successive echoes come back at 0.45, 0.158 and 0.055
                        // of the send. Feedback must stay below 1 for them to die out.
                        float y = line[w];
                        line[w] = send[i] + y * feedback;
                        if (pass == 1) dry[i] += y * wet;
                        if (++w == dl) w = 0;
                    }
                // The buffer is changed in place, so a second call to Finish would add the echo
                // and the drive again.
                for (int i = 0; i < len; i++) dry[i] = Dsp.Drive(dry[i], 1.2f);
                if (highPass > 0)
                {
                    // keep the lows clear for the hits' bodies; twice round the loop so the filter has settled at the join
                    var hp = new Svf(); hp.Set(highPass, 0.7f, rate);
                    // This round's output is dropped and dry left untouched, so the next round
                    // filters the same signal with a warmed-up state.
                    for (int i = 0; i < len; i++) hp.Run(dry[i]);
                    for (int i = 0; i < len; i++) { hp.Run(dry[i]); dry[i] = hp.high; }
                }
                return Synth.ToClip(name, dry, rate, cls, false);
            }
        }

        // ------------------------------------------------------------------ menu: calm, A minor, 100 BPM


        internal static AudioClip Menu(uint seed)
        {
            const int bars = 8;
            var tr = new Track(100, bars, seed);
            // Four one-bar chords, played twice. They are voiced close together so the upper notes
            // move little, while the roots below are listed separately for the bass.
            float[][] chords = { new float[] { 57, 60, 64 }, new float[] { 57, 60, 65 }, new float[] { 55, 60, 64 }, new float[] { 55, 59, 62 } };
            float[] roots = { 45, 41, 48, 43 };
            int[] arp = { 0, 1, 2, 3, 2, 1, 2, 1 };

            for (int bar = 0; bar < bars; bar++)
            {
                float b0 = bar * 4;
                var ch = chords[bar % 4];
                float r = roots[bar % 4];
                tr.Pad(b0, 4, ch, 0.06f, 1400);

                // The four bass notes last 1.5, 0.5, 1 and 1 beats and so fill the bar: root,
                // root, octave, fifth. In the first bar that is 45, 45, 57, 52.
                tr.Bass(b0, 1.5f, r, 0.24f, 600, false);
                tr.Bass(b0 + 1.5f, 0.5f, r, 0.2f, 600, false);
                tr.Bass(b0 + 2, 1f, r + 12, 0.2f, 600, false);
                tr.Bass(b0 + 3, 1f, r + 7, 0.2f, 600, false);

                // From beat 16 the tune enters, so the plucks drop from 0.13 to 0.09 to make room.
                bool melody = bar >= 4;
                for (int k = 0; k < 8; k++)
                {
                    int idx = arp[k];
                    // Index 3 lies past the three chord notes and stands for the lowest one two
                    // octaves up. The first bar thus plays 69, 72, 76, 81, 76, 72, 76, 72.
                    float note = idx == 3 ? ch[0] + 24 : ch[idx] + 12;
                    tr.Pluck(b0 + k * 0.5f, note, melody ? 0.09f : 0.13f, 0.16f, 2600, 0.5f);
                }

                tr.Kick(b0, 0.42f);
                tr.Kick(b0 + 2.5f, 0.3f);
                tr.Clap(b0 + 1, 0.28f);
                tr.Clap(b0 + 3, 0.28f);
                // The odd steps are the off-beats, and they get the louder hat.
                for (int k = 0; k < 8; k++) tr.Hat(b0 + k * 0.5f, (k & 1) == 1 ? 0.2f : 0.11f, 0.03f);
                // Bars 3 and 7 gain a small pickup; the second one leads back into the start of
                // the loop.
                if (bar % 4 == 3) { tr.Kick(b0 + 3.5f, 0.35f); tr.Hat(b0 + 3.75f, 0.08f, 0.03f); }
            }

            // a bell counter-line over the first half, the tune over the second
            float[] bells = { 76, 72, 76, 74 };
            // One bell pair per bar over beats 0 to 16, the answer coming 2.5 beats later, five
            // semitones lower and quieter.
            for (int k = 0; k < 4; k++) { tr.Bell(k * 4, bells[k], 0.22f, 0.6f, 0.6f); tr.Bell(k * 4 + 2.5f, bells[k] - 5, 0.13f, 0.4f, 0.6f); }
            float[,] tune =
            {
                { 16, 1, 76 }, { 17, 0.5f, 74 }, { 17.5f, 0.5f, 72 }, { 18, 2, 69 },
                { 20, 1, 72 }, { 21, 1, 77 }, { 22, 1.5f, 76 }, { 23.5f, 0.5f, 74 },
                { 24, 1, 72 }, { 25, 0.5f, 74 }, { 25.5f, 0.5f, 76 }, { 26, 2, 79 },
                { 28, 1, 74 }, { 29, 1, 71 }, { 30, 2, 74 },
            };
            // Each row holds start beat, length in beats and note. The last row ends on beat 32,
            // the loop's end, so its short release wraps to the start.
            for (int k = 0; k < tune.GetLength(0); k++) tr.Lead(tune[k, 0], tune[k, 1], tune[k, 2], 0.28f, true, 0.45f);

            return tr.Finish("MUSIC_MENU", 0.75f, 0.35f, 0.45f);
        }

    }
}
