/*
 * Composes the battle music as note and drum events on a Track. Battle picks a Theme, lets either
 * Main or Layer write its events bar by bar, and has the Track finish them into a clip. Both
 * writers take their chords from Triad and run over the same tempo and bar count, which keeps
 * theme and layer aligned when played together. Main follows the section plan of PartOf and lays a
 * tune over it, taken from the Theme or built by Compose from the seed. Positions are in beats,
 * four to a bar, and pitches are MIDI notes.
 */
using System;
using AuraDuel.Platform;

namespace AuraDuel.Audio
{
    /// <summary>
    /// The battle themes: one per stage, about ninety seconds each so a typical fight never hears the loop
    /// twice, in sections that build (intro, groove, tune, breakdown, tune again higher, climax, turn-around).
    /// Each theme has an intensity layer of the same length (fast hats, ride, fills, a high arpeggio, no lows)
    /// that the fight brings in as it nears its end. Both are high-passed so the hits' bodies stay clear.
    /// </summary>
    internal static partial class MusicSynth
    {
        sealed class Theme
        {
            public float bpm;
            public int key;                 // the tonic in the bass octave (MIDI)
            public int[][] chords;          // four triads, semitones from the tonic an octave or two up
            public int[] roots;             // the chords' roots, semitones from the tonic
            public bool squareLead;
            /// <summary>
            /// Beats count from the start of the tune and notes are absolute MIDI numbers, not
            /// offsets from key. Main places the rows in the piece, so they should stay within 32
            /// beats to end with their section.
            /// </summary>
            public float[,] tune;           // an authored 8-bar tune (beat, beats, note), or null to compose one
        }

        /// <summary>
        /// Each theme needs four chords and four roots, as both are looked up with bar % 4. Only
        /// the first brings its own tune; the others leave it null and get one from Compose.
        /// </summary>
        static readonly Theme[] Themes =
        {
            // 1: driving, D minor
            new Theme
            {
                bpm = 150, key = 38,
                chords = new[] { new[] { 0, 3, 7 }, new[] { -4, 0, 3 }, new[] { -2, 2, 5 }, new[] { -1, 2, 7 } },
                roots = new[] { 0, -4, -2, -5 },
                tune = new float[,]
                {
                    { 0, 1, 74 }, { 1, 0.5f, 77 }, { 1.5f, 0.5f, 81 }, { 2, 1, 79 }, { 3, 1, 77 },
                    { 4, 1.5f, 74 }, { 5.5f, 0.5f, 77 }, { 6, 2, 70 },
                    { 8, 1, 72 }, { 9, 0.5f, 76 }, { 9.5f, 0.5f, 79 }, { 10, 1, 79 }, { 11, 1, 76 },
                    { 12, 1.5f, 73 }, { 13.5f, 0.5f, 76 }, { 14, 2, 81 },
                    { 16, 0.5f, 81 }, { 16.5f, 0.5f, 79 }, { 17, 0.5f, 77 }, { 17.5f, 0.5f, 76 }, { 18, 1, 74 }, { 19, 1, 77 },
                    { 20, 1, 79 }, { 21, 1, 77 }, { 22, 1, 74 }, { 23, 1, 70 },
                    { 24, 0.5f, 72 }, { 24.5f, 0.5f, 74 }, { 25, 0.5f, 76 }, { 25.5f, 0.5f, 77 }, { 26, 1, 79 }, { 27, 1, 84 },
                    { 28, 2, 81 }, { 30, 1, 76 }, { 31, 1, 73 },
                },
            },
            // 2: soaring, E minor
            new Theme
            {
                bpm = 156, key = 40,
                chords = new[] { new[] { 0, 3, 7 }, new[] { 0, 5, 8 }, new[] { -4, 0, 3 }, new[] { -2, 2, 5 } },
                roots = new[] { 0, 5, -4, -2 },
            },
            // 3: heavy and electric, C minor
            new Theme
            {
                bpm = 140, key = 36, squareLead = true,
                chords = new[] { new[] { 0, 3, 7 }, new[] { -2, 2, 5 }, new[] { -4, 0, 3 }, new[] { -5, -1, 2 } },
                roots = new[] { 0, -2, -4, -5 },
            },
            // 4: bright and fast, F sharp minor
            new Theme
            {
                bpm = 160, key = 42,
                chords = new[] { new[] { 0, 3, 7 }, new[] { -4, 0, 3 }, new[] { -2, 3, 7 }, new[] { -2, 2, 5 } },
                roots = new[] { 0, -4, 3, -2 },
            },
        };

        public const int ThemeCount = 4;
        /// <summary>
        /// 56 is a multiple of both the 4-bar chord cycle and the 8-bar fill pattern, so the loop
        /// returns to the first chord right after a fill. At 150 bpm the 224 beats last 89.6 s.
        /// </summary>
        const int Bars = 56;

        // sections by bar: what plays where
        enum Part { Intro, Groove, Tune, Break, TuneHigh, Climax, Turn }

        /// <summary>
        /// Each bound is the first bar of the next section, so bar 12 is already Tune and bars 28
        /// to 35 are Groove again. Main repeats the starts 12, 36 and 44 as numbers for the tune
        /// and a crash, so move them together.
        /// </summary>
        static Part PartOf(int bar) =>
            bar < 4 ? Part.Intro : bar < 12 ? Part.Groove : bar < 20 ? Part.Tune : bar < 28 ? Part.Break
            : bar < 36 ? Part.Groove : bar < 44 ? Part.TuneHigh : bar < 52 ? Part.Climax : Part.Turn;

        internal static AudioClip Battle(string name, int theme, bool layer, uint seed)
        {
            // Themes count from 1, and a number out of range falls to the nearest one: 0 plays the
            // first, 9 the fourth.
            var th = Themes[Math.Clamp(theme - 1, 0, Themes.Length - 1)];
            var tr = new Track(th.bpm, Bars, seed);
            if (layer) Layer(tr, th);
            else Main(tr, th, seed);
            return layer
                ? tr.Finish(name, 0.75f, 0.25f, 0.3f, 220f, Loud.MusicLayer)
                : tr.Finish(name, 0.75f, 0.3f, 0.35f, 95f, Loud.Music);
        }

        /// <summary>
        /// Chord offsets count from the tonic, not from the chord's root. Theme 1 in bar 1 at
        /// octave 2 gives 38 + 24 plus -4, 0 and 3, so 58, 62 and 65.
        /// </summary>
        static float[] Triad(Theme th, int bar, int octave)
        {
            var c = th.chords[bar % 4];
            return new float[] { th.key + 12 * octave + c[0], th.key + 12 * octave + c[1], th.key + 12 * octave + c[2] };
        }

        static void Main(Track tr, Theme th, uint seed)
        {
            // Semitones above the chord root for the eight eighths of a bar: mostly the root, with
            // its octave on the third and sixth and the fifth on the last.
            int[] bassLine = { 0, 0, 12, 0, 0, 12, 0, 7 };
            // Values 0 to 2 pick a chord tone; 3 stands for the lowest one an octave further up.
            int[] arp = { 0, 1, 2, 1, 0, 2, 1, 2, 0, 1, 2, 3, 2, 1, 2, 1 };
            for (int bar = 0; bar < Bars; bar++)
            {
                float b0 = bar * 4;
                var part = PartOf(bar);
                var ch = Triad(th, bar, 2);
                float r = th.key + th.roots[bar % 4];
                // Every eighth bar is a fill: the stab and snare on beat 3 give way to a snare
                // roll.
                bool fill = bar % 8 == 7 || bar == Bars - 1;
                bool full = part == Part.Groove || part == Part.Tune || part == Part.TuneHigh || part == Part.Climax;

                tr.Pad(b0, 4, ch, part == Part.Break || part == Part.Intro ? 0.06f : 0.035f, part == Part.Break ? 1500 : 1100);

                // bass: eighths in the groove, long notes in the breakdown, silent in the intro's first bars
                if (full || part == Part.Turn)
                    for (int k = 0; k < 8; k++)
                        tr.Bass(b0 + k * 0.5f, 0.42f, r + bassLine[k], (k & 1) == 0 ? 0.26f : 0.21f, 1700, true);
                else if (part == Part.Break || bar >= 2)
                    tr.Bass(b0, 3.8f, r, 0.22f, 500, false);

                if (full)
                {
                    // Root, fifth and octave without a third, so one shape fits major and minor
                    // chords alike. With r = 38 the notes are 62, 69 and 74.
                    float[] power = { r + 24, r + 31, r + 36 };
                    tr.Stab(b0, 0.4f, power, 0.11f);
                    tr.Stab(b0 + 1.5f, 0.4f, power, 0.1f);
                    if (!fill) tr.Stab(b0 + 3, 0.3f, power, 0.09f);
                    if (part == Part.Climax) tr.Stab(b0 + 2.5f, 0.3f, power, 0.08f);
                }

                if (part == Part.Groove || part == Part.Climax)
                    for (int k = 0; k < 16; k++)
                    {
                        int idx = arp[k];
                        float note = idx == 3 ? ch[0] + 24 : ch[idx] + 12;
                        tr.Pluck(b0 + k * 0.25f, note, 0.085f, 0.09f, 3400, 0.4f);
                    }
                // Four beats step through three tones, and adding bar shifts the starting tone, so
                // consecutive bars begin differently.
                if (part == Part.Break)
                    for (int k = 0; k < 4; k++) tr.Bell(b0 + k, ch[(k + bar) % 3] + 24, 0.12f, 0.5f, 0.6f);

                // drums
                if (part == Part.Break)
                {
                    tr.Kick(b0, 0.45f);
                    tr.Snare(b0 + 2, 0.45f);
                    for (int k = 0; k < 8; k++) tr.Hat(b0 + k * 0.5f, 0.08f, 0.03f);
                }
                else if (part == Part.Intro)
                {
                    tr.Kick(b0, 0.45f);
                    if (bar >= 2) tr.Kick(b0 + 2, 0.4f);
                    for (int k = 0; k < 8; k++) tr.Hat(b0 + k * 0.5f, (k & 1) == 1 ? 0.14f : 0.07f, 0.025f);
                    // A roll of sixteenths over the last two beats of the intro, rising from 0.15
                    // to 0.5 into the groove.
                    if (bar == 3) for (int k = 0; k < 8; k++) tr.Snare(b0 + 2 + k * 0.25f, 0.15f + 0.05f * k);
                }
                else
                {
                    for (int k = 0; k < 4; k++) tr.Kick(b0 + k, 0.52f);
                    if (fill) tr.Kick(b0 + 3.5f, 0.4f);
                    tr.Snare(b0 + 1, 0.55f);
                    if (!fill) tr.Snare(b0 + 3, 0.55f);
                    else for (int k = 0; k < 4; k++) tr.Snare(b0 + 3 + k * 0.25f, 0.25f + 0.08f * k);
                    for (int k = 0; k < 16; k++)
                    {
                        // The sixteenth at beat 3.5 gets a longer hat instead of the short one,
                        // hence the continue.
                        if (k == 14) { tr.Hat(b0 + 3.5f, 0.2f, 0.12f); continue; }
                        tr.Hat(b0 + k * 0.25f, (k & 3) == 2 ? 0.22f : 0.1f, 0.022f);
                    }
                }
                // Given the full test, this falls on bars 4, 12, 28, 36 and 44, each the start of
                // a section.
                if (bar % 8 == 4 && full) tr.Crash(b0, 0.25f);
            }
            tr.Crash(0, 0.3f);
            tr.Crash(44 * 4, 0.35f);

            // the tune: in full, then an octave up over the build, over the last bars of the climax a counter-line
            var tune = th.tune ?? Compose(th, seed);
            bool soft = th.squareLead;
            // Each row sounds at bar 12 as written and at bar 36 twelve semitones up. Rows
            // starting before beat 16 return at bar 44 with the opposite lead shape, covering bars
            // 44 to 47. The first row of theme 1, note 74, thus plays at beats 48, 144 and 176, as
            // 74, 86 and 74.
            for (int k = 0; k < tune.GetLength(0); k++)
            {
                tr.Lead(12 * 4 + tune[k, 0], tune[k, 1], tune[k, 2], 0.22f, soft, 0.35f);
                tr.Lead(36 * 4 + tune[k, 0], tune[k, 1], tune[k, 2] + 12, 0.17f, soft, 0.4f);
                if (tune[k, 0] < 16) tr.Lead(44 * 4 + tune[k, 0], tune[k, 1], tune[k, 2], 0.18f, !soft, 0.35f);
            }
        }

        /// <summary>An eight-bar tune over the theme's chords: chord tones on the strong beats, steps between,
        /// the second phrase answering the first.</summary>
        static float[,] Compose(Theme th, uint seed)
        {
            // A generator of its own, so the same theme and seed compose the same tune each time.
            var d = new Dsp(Synth.MusicRate, seed ^ 0xA5A5A5u);
            int[] scale = { 0, 2, 3, 5, 7, 8, 10 };
            // Each rhythm adds up to four beats. As beat restarts at every bar, a shorter row
            // would leave a gap and a longer one would overlap the next bar.
            float[][] rhythms =
            {
                new[] { 1f, 0.5f, 0.5f, 1f, 1f },
                new[] { 1.5f, 0.5f, 2f },
                new[] { 0.5f, 0.5f, 0.5f, 0.5f, 1f, 1f },
                new[] { 1f, 1f, 2f },
            };
            var notes = new System.Collections.Generic.List<float[]>();
            int top = th.key + 36;                 // the tune sits two octaves over the pads
            int[] phraseRhythm = new int[4];
            // The line starts from the first chord's top tone, which is itself in range, so the
            // opening note is exactly that: 83 for theme 2.
            float prev = top + th.chords[0][2];
            for (int bar = 0; bar < 8; bar++)
            {
                // Bars 4 to 7 reuse the rhythms drawn for bars 0 to 3, which makes the second
                // phrase answer the first. The remainder is needed because Rand01 can return
                // exactly 1, which would index past the table.
                int rh = bar < 4 ? (int)(d.Rand01() * rhythms.Length) % rhythms.Length : phraseRhythm[bar - 4];
                if (bar < 4) phraseRhythm[bar] = rh;
                if (bar == 3 || bar == 7) rh = 3;  // phrase ends breathe
                var rhythm = rhythms[rh];
                var ch = th.chords[bar % 4];
                float beat = bar * 4;
                for (int k = 0; k < rhythm.Length; k++)
                {
                    float note;
                    // Beats are multiples of 0.5, which floats hold exactly, so the comparison is
                    // reliable. In the first rhythm, beats 0 and 2 are strong, beat 3 counts as
                    // the last note, and 1 and 1.5 are stepped.
                    bool strong = beat % 2 == 0;
                    if (strong || k == rhythm.Length - 1)
                    {
                        // the chord tone nearest the line
                        float best = 0, bestD = 99;
                        // Tries each tone in three octaves within top - 5 to top + 14. That range
                        // is wider than an octave, so some candidate fits. For theme 2 after 83,
                        // the second chord offers 81 and 84, and 84 wins at distance 1.
                        for (int c = 0; c < 3; c++)
                            for (int o = -12; o <= 12; o += 12)
                            {
                                float n = top + ch[c] + o, dist = MathF.Abs(n - prev);
                                if (dist < bestD && n >= top - 5 && n <= top + 14) { bestD = dist; best = n; }
                            }
                        note = best;
                    }
                    else
                    {
                        int step = d.Rand01() < 0.5f ? -1 : 1;
                        if (d.Rand01() < 0.25f) step *= 2;
                        // A step that leaves the range is replaced by a single step the other way
                        // from prev. In theme 2 the limit is 90: two steps up from 88 reach 91, so
                        // the note becomes 86.
                        note = StepInScale(prev, step, th.key, scale);
                        if (note > top + 14) note = StepInScale(prev, -1, th.key, scale);
                        if (note < top - 5) note = StepInScale(prev, 1, th.key, scale);
                    }
                    notes.Add(new[] { beat, rhythm[k], note });
                    prev = note;
                    beat += rhythm[k];
                }
            }
            // Same columns as an authored tune, so Main reads both alike.
            var r = new float[notes.Count, 3];
            for (int i = 0; i < notes.Count; i++) { r[i, 0] = notes[i][0]; r[i, 1] = notes[i][1]; r[i, 2] = notes[i][2]; }
            return r;
        }

        /// <summary>
        /// Walks by semitones and counts only those in the scale, so a step can span one or two
        /// semitones. Zero steps return the note itself.
        /// </summary>
        static float StepInScale(float note, int steps, int key, int[] scale)
        {
            int n = (int)note;
            int dir = Math.Sign(steps);
            for (int moved = 0; moved < Math.Abs(steps);)
            {
                n += dir;
                // The second remainder keeps the pitch class in 0 to 11 below the tonic too, where
                // % alone is negative: -1 becomes 11.
                int pc = ((n - key) % 12 + 12) % 12;
                if (Array.IndexOf(scale, pc) >= 0) moved++;
            }
            return n;
        }

        /// <summary>The intensity layer: driving sixteenths, a ride, fills, a high arpeggio; nothing low.</summary>
        static void Layer(Track tr, Theme th)
        {
            int[] arp = { 0, 2, 1, 2, 0, 2, 1, 2, 0, 2, 1, 2, 0, 1, 2, 1 };
            for (int bar = 0; bar < Bars; bar++)
            {
                float b0 = bar * 4;
                // One octave above the chords of Main, with the same bar % 4 cycle, so the layer
                // stays in harmony. The plucks add another 12: theme 1 opens on 86, 89 and 93.
                var ch = Triad(th, bar, 3);
                for (int k = 0; k < 16; k++)
                {
                    tr.Hat(b0 + k * 0.25f, (k & 1) == 0 ? 0.2f : 0.12f, (k & 3) == 2 ? 0.06f : 0.02f);
                    tr.Pluck(b0 + k * 0.25f, ch[arp[k]] + 12, 0.06f, 0.07f, 4200, 0.5f);
                }
                for (int k = 0; k < 4; k++) tr.Hat(b0 + k + 0.5f, 0.16f, 0.16f);  // open hat off the beat
                tr.Clap(b0 + 1, 0.25f);
                tr.Clap(b0 + 3, 0.25f);
                // Rolls close every fourth bar, twice as often as the fills in Main, and climb
                // from 0.12 to 0.4.
                if (bar % 4 == 3)
                    for (int k = 0; k < 8; k++) tr.Snare(b0 + 2 + k * 0.25f, 0.12f + 0.04f * k);
                if (bar % 8 == 0) tr.Crash(b0, 0.3f);
            }
        }
    }
}
