/*
 * Turns a clip name into finished PCM samples, with no audio files involved. Make splits off a
 * take number, hashes the whole name into a noise seed and picks a recipe, while battle themes go
 * to MusicSynth and names without a case go to SkillSynth. A recipe layers tones, noise, thumps
 * and rings in an SfxBuilder at offsets in seconds, shapes the mix and finishes it under a Loud
 * class; ToClip holds the shared levelling, trimming and packing. The static fields here are fixed
 * tables and the working buffers are local to a call. That must stay so, because SoundBank runs
 * Make on worker threads, possibly several at once.
 */
using System;
using AuraDuel.Platform;

namespace AuraDuel.Audio
{
    /// <summary>
    /// Makes every sound of the game from oscillators, noise, envelopes and filters. The same name
    /// always gives the same samples (each clip has its own noise seed derived from its name).
    /// </summary>
    public static class Synth
    {
        public const int SfxRate = 44100;
        /// <summary>
        /// A 32 kHz rate still carries frequencies up to 16 kHz and needs about 27 % fewer samples
        /// per second than SfxRate, which counts for long themes.
        /// </summary>
        public const int MusicRate = 32000;

        /// <summary>Fighter sounds, also the names of the "SOUNDS/{0}" templates.</summary>
        public static readonly string[] FightSoundNames =
        {
            "HIT_LIGHT", "HIT_MEDIUM", "HIT_HEAVY", "BLOCK", "WHOOSH", "DASH", "TELEPORT", "JUMP_LANDING",
            "CHARGE_LOOP", "KI_BLAST", "BEAM_CHARGE", "BEAM_FIRE", "EXPLOSION", "TRANSFORM", "POWER_UP",
            "GROUND_SMASH", "COUNTER", "GRAB", "CLASH",
            // the skills' own sounds (SkillSynth)
            "SPHERE_HUM", "DARK_PULSE", "DESTRUCT_WHINE", "FIREBALL_ROAR", "AURA_RUMBLE", "TARGET_LOCK",
            "FIST_ROCKET", "DISC_SPIN", "KI_PUSH_WAVE", "BARRAGE_HIT", "PUNCH_IMPACT", "SHIELD_UP", "SHIELD_BREAK",
        };

        /// <summary>Interface sounds, named like the <see cref="MenuSoundIndex"/> members, plus the end stingers.</summary>
        public static readonly string[] InterfaceSoundNames =
        {
            "BACK", "MENU_CLICK", "CHANGE_FIGHTER", "SELECT_FIGHTER", "FIGHT", "READY_FIGHT", "START_FIGHT",
            "END_FIGHT", "WIN", "LOSE", "KNOCK_OUT",
        };

        /// <summary>
        /// SoundBank.MakeAll makes what is listed here during boot. The numbered stage themes and
        /// the "_HI" layers from BattleThemeName are left out, so they must be prepared by name
        /// before AudioTables.BattleMusic can find their clips.
        /// </summary>
        public static readonly string[] MusicNames = { "MUSIC_MENU", "MUSIC_BATTLE" };

        /// <summary>Synthesises the named clip; null for an unknown name.</summary>
        public static AudioClip Make(string name)
        {
            if (name == null) return null;
            string baseName = name;
            int variant = 0;
            // A take is written as base name, tilde, number: "HIT_LIGHT~2" gives base "HIT_LIGHT"
            // and variant 2. A tilde in first place leaves no base name, so such a name stays
            // whole and falls through to SkillSynth.
            int tilde = name.IndexOf('~');
            if (tilde > 0)
            {
                baseName = name.Substring(0, tilde);
                // NumberStyles.None refuses signs and spaces. Take 0 is refused too, since the
                // base clip goes by its plain name, and the upper bound keeps the later index into
                // VariantScale in range.
                if (!int.TryParse(name.AsSpan(tilde + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out variant)
                    || variant < 1 || variant >= VariantCount(baseName)) return null;
            }
            // Hashes the full name, not the base name, so takes of one sound differ in their noise
            // as well as in their scale.
            uint seed = Seed(name);
            // Has to come before the switch, which knows only the plain "MUSIC_BATTLE". The prefix
            // test also catches malformed theme names, so they end as null in BattleTheme and do
            // not reach SkillSynth.
            if (name.StartsWith("MUSIC_BATTLE", StringComparison.Ordinal) && name != "MUSIC_BATTLE") return BattleTheme(name, seed);
            // The multiplier is 1 for a plain name; "HIT_LIGHT~2" gets 1.07. Only sounds to which
            // VariantCount gives more than one take can arrive here with another value.
            float vary = VariantScale[variant];
            switch (baseName)
            {
                case "HIT_LIGHT": return HitLight(name, seed, vary);
                case "HIT_MEDIUM": return HitMedium(name, seed, vary);
                case "HIT_HEAVY": return HitHeavy(name, seed, vary);
                case "BLOCK": return Block(name, seed, vary);
                case "WHOOSH": return Whoosh(name, seed, vary);
                case "DASH": return Dash(name, seed, vary);
                case "TELEPORT": return Teleport(name, seed, vary);
                case "JUMP_LANDING": return Landing(name, seed, vary);
                case "CHARGE_LOOP": return ChargeLoop(name, seed, vary);
                case "KI_BLAST": return KiBlast(name, seed, vary);
                case "BEAM_CHARGE": return BeamCharge(name, seed, vary);
                case "BEAM_FIRE": return BeamFire(name, seed, vary);
                case "EXPLOSION": return Explosion(name, seed, vary);
                case "TRANSFORM": return Transform(name, seed, vary);
                case "POWER_UP": return PowerUp(name, seed, vary);
                case "GROUND_SMASH": return GroundSmash(name, seed, vary);
                case "COUNTER": return Counter(name, seed, vary);
                case "GRAB": return Grab(name, seed, vary);
                case "CLASH": return Clash(name, seed, vary);
                case "BACK": return Back(name, seed, vary);
                case "MENU_CLICK": return Click(name, seed, vary);
                case "CHANGE_FIGHTER": return Change(name, seed, vary);
                case "SELECT_FIGHTER": return Select(name, seed, vary);
                case "FIGHT": return FightButton(name, seed, vary);
                case "READY_FIGHT": return Ready(name, seed, vary);
                case "START_FIGHT": return StartFight(name, seed, vary);
                case "END_FIGHT": return EndFight(name, seed, vary);
                case "WIN": return Win(name, seed, vary);
                case "LOSE": return Lose(name, seed, vary);
                case "KNOCK_OUT": return KnockOut(name, seed, vary);
                case "MUSIC_MENU": return MusicSynth.Menu(seed);
                case "MUSIC_BATTLE": return MusicSynth.Battle(name, 1, false, seed);
            }
            // Reached by the skill sounds and by unknown names. The name has no take suffix here,
            // because the sounds with several takes all have a case above.
            return SkillSynth.Make(name, seed);
        }

        /// <summary>The battle theme of a stage ("MUSIC_BATTLE" is the first) and its intensity layer ("..._HI").</summary>
        public static string BattleThemeName(int stageId, bool layer)
        {
            // Stages beyond the last theme start again from the first: with five themes, stage 6
            // gives (6 - 1) % 5 + 1 = 1 and stage 7 gives 2. Zero and negative stages count as
            // stage 1. Theme 1 carries no number in its name, so the next line treats it apart.
            int t = (Math.Max(1, stageId) - 1) % MusicSynth.ThemeCount + 1;
            string n = t == 1 ? "MUSIC_BATTLE" : "MUSIC_BATTLE_" + t.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return layer ? n + "_HI" : n;
        }

        /// <summary>
        /// Reads back the names BattleThemeName writes. "MUSIC_BATTLE_3_HI" loses its last three
        /// characters, leaving "MUSIC_BATTLE_3", and the digits after the 13-character prefix give
        /// theme 3; "MUSIC_BATTLE_HI" is theme 1 with the layer on. An explicit "_1" is refused, so
        /// that theme 1 keeps a single name, and a missing or too high number gives null.
        /// </summary>
        static AudioClip BattleTheme(string name, uint seed)
        {
            bool layer = name.EndsWith("_HI", StringComparison.Ordinal);
            string core = layer ? name.Substring(0, name.Length - 3) : name;
            int theme = 1;
            if (core != "MUSIC_BATTLE")
            {
                if (!core.StartsWith("MUSIC_BATTLE_", StringComparison.Ordinal)
                    || !int.TryParse(core.AsSpan(13), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out theme)
                    || theme < 2 || theme > MusicSynth.ThemeCount) return null;
            }
            return MusicSynth.Battle(name, theme, layer, seed);
        }

        /// <summary>How many takes a sound has: the base clip and its variants "NAME~1", "NAME~2", ... played in turn
        /// so a combo never repeats the very same sample.</summary>
        public static int VariantCount(string name)
        {
            // Expects a base name without a tilde. A count may not exceed the length of
            // VariantScale, now 4, so a fifth take needs a fifth scale there first.
            // SoundLibrary.TakesOf makes this many clips when a sound is first used, so a higher
            // count also costs synthesis time and memory.
            switch (name)
            {
                case "HIT_LIGHT": case "HIT_MEDIUM": case "HIT_HEAVY": case "WHOOSH": return 4;
                case "DASH": case "BLOCK": return 3;
                default: return 1;
            }
        }

        /// <summary>The name of take <paramref name="k"/> (0 is the base clip).</summary>
        public static string VariantName(string name, int k) => k == 0 ? name : name + "~" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // each take shifts its body and air a little: different enough to hear, close enough to be the same hit
        static readonly float[] VariantScale = { 1f, 0.93f, 1.07f, 0.965f };

        /// <summary>FNV-1a of the name: a stable seed per clip.</summary>
        static uint Seed(string name)
        {
            // The seed must be the same on each run, which string.GetHashCode does not promise in
            // modern .NET. The multiplication is meant to wrap around at 32 bits. Changing a
            // clip's name or this loop changes the noise in the clip.
            uint h = 2166136261;
            for (int i = 0; i < name.Length; i++) { h ^= name[i]; h *= 16777619; }
            // Setting the lowest bit keeps the seed from being zero, a state that xorshift-style
            // generators can never leave.
            return h | 1;
        }

        /// <summary>Loudest 50 ms RMS each class is scaled to (dBFS at full volume); within 3 dB of each other
        /// so hits, movement, skills, menus and banners sit together, music well under them.</summary>
        internal static float TargetDb(Loud cls)
        {
            // The values are decibels relative to full scale: -14 is an RMS of about 0.2.
            // Loud.Music takes the default branch, as would a class added to Loud without a case
            // of its own.
            switch (cls)
            {
                case Loud.Hit: return -14f;
                case Loud.Move: return -16f;
                case Loud.Skill: return -15f;
                case Loud.Ui: return -16f;
                case Loud.Banner: return -14.5f;
                case Loud.MusicLayer: return -24f;
                default: return -19f;
            }
        }

        /// <summary>Every clip keeps at least this much headroom (peak at most -6 dBFS), so sounds can pile up before the limiter works.</summary>
        internal const float PeakCeiling = 0.5f;

        /// <summary>Removes DC, scales to the class's loudness (never above -6 dBFS peak), and for a one-shot
        /// trims the tail where it has fallen 60 dB under its peak, fading the last 30 ms; packs 16-bit PCM.</summary>
        internal static AudioClip ToClip(string name, float[] o, int rate, Loud cls, bool fadeTail, int designed = -1)
        {
            // gentle DC blocker: sweeps and asymmetric saturation leave offsets that thump on start/stop
            float prevX = 0, prevY = 0, r = 1f - 2f * MathF.PI * 12f / rate;
            // A one-shot follows silence, so the zero filter state above is right for it. A loop
            // follows its own end, so its first sample needs the state the filter has reached
            // there, or a step would be heard at each turn.
            if (!fadeTail)
            {
                // a loop: settle the blocker on the end first so the head joins the tail smoothly
                for (int i = Math.Max(0, o.Length - rate); i < o.Length; i++)
                {
                    // This pass only moves the filter state and writes nothing to o, so the main
                    // pass below still reads the raw samples. It covers the last second, or the
                    // whole buffer if that is shorter.
                    prevY = o[i] - prevX + r * prevY;
                    prevX = o[i];
                }
            }
            // Starts just above zero so that a silent clip does not divide by zero in the gain
            // below. Its gain is then huge, but zero samples stay zero.
            float max = 1e-9f;
            for (int i = 0; i < o.Length; i++)
            {
                float y = o[i] - prevX + r * prevY;
                // Filters in place, overwriting the caller's buffer. The raw sample has to go into
                // prevX before o[i] is replaced, because the next step needs the unfiltered value.
                prevX = o[i]; prevY = y; o[i] = y;
                float a = MathF.Abs(y); if (a > max) max = a;
            }
            // Measured after the DC blocker, so that an offset does not count as loudness.
            float rms = MathF.Max(1e-9f, AudioReport.MaxRms(o, rate, 0.05f));
            // Takes the smaller of the gain that reaches the target and the gain that puts the
            // peak at the ceiling. For a hit with an RMS of 0.25 and a peak of 0.9 these are 0.2 /
            // 0.25 = 0.8 and 0.5 / 0.9 = 0.56, so the peak wins and the clip ends below its target
            // loudness. Sharp, short sounds are the likeliest to be held back like this.
            float g = MathF.Min(MathF.Pow(10f, TargetDb(cls) / 20f) / rms, PeakCeiling / max);

            int len = o.Length, fade = 0;
            if (fadeTail)
            {
                float floor = max * 0.001f;                    // -60 dB under the peak
                // Walks back to the last sample above the floor and stops at index 0, so even a
                // silent clip keeps a short stretch of samples.
                int last = len - 1;
                while (last > 0 && MathF.Abs(o[last]) < floor) last--;
                fade = (int)(0.03f * rate);                    // over a cycle of the lowest bodies (~33 Hz)
                // Keeps 30 ms past the last audible sample, about 1323 samples at 44.1 kHz, so the
                // fade normally falls on what is already near silence. If the buffer ends sooner,
                // the fade eats into the audible tail instead.
                len = Math.Min(o.Length, last + 1 + fade);
                // In a very short clip the fade covers at most the second half, leaving the attack
                // untouched.
                fade = Math.Min(fade, len / 2);
            }
            var pcm = new short[len];
            for (int i = 0; i < len; i++)
            {
                float v = o[i] * g;
                int left = len - 1 - i;
                // The squared ramp is 0.25 halfway and exactly 0 at the last sample, so the clip
                // cannot end on a step. For a loop fade is 0 and this never runs, which also
                // avoids the division by zero.
                if (left < fade) { float x = (float)left / fade; v *= x * x; }
                int s = (int)MathF.Round(v * 32767f);
                // With the peak held at 0.5 the values stay within about 16384, so the clamp would
                // only come into play if PeakCeiling were raised.
                pcm[i] = (short)Math.Clamp(s, -32768, 32767);
            }
            var clip = new AudioClip(name, pcm, rate) { isMusic = cls == Loud.Music };
            // Turns a sample count into seconds. SoundLibrary.Build sets a one-shot's life to
            // designedLength plus 0.05 s, so this value decides when the sound object is done,
            // whatever the length of the buffer.
            if (designed > 0) clip.designedLength = (float)designed / rate;
            return clip;
        }

        // ------------------------------------------------------------------ impacts

        static AudioClip HitLight(string name, uint seed, float vary)
        {
            // Pitch and length move in opposite directions: take 1 has a vary of 0.93, so d is
            // 1.07, its frequencies drop by 7 % and the times multiplied by d grow by 7 %. The
            // short click below keeps its length in each take.
            float d = 2f - vary;   // a lower take rings a touch longer
            var b = new SfxBuilder(0.16f, seed);
            b.Noise(0, 0, 0.0005f, 0.02f * d, 5200 * vary, 2200 * vary, 0.02f, 0.9f, Band.Band, 1.5f);
            b.Noise(0, 0, 0.0005f, 0.006f, 9000 * vary, 9000 * vary, 0, 0.7f, Band.High, 0.6f);
            b.Thump(0, 260 * vary, 110 * vary, 0.02f, 0.045f * d, 0.9f);
            b.Saturate(1.6f);
            return b.Finish(name, Loud.Hit);
        }

        /// <summary>
        /// The three hits form a scale, so tune them together: from light to heavy the buffer grows
        /// from 0.16 to 0.24 to 0.42 s, the main thump starts lower (260, 210, 180 Hz) and the
        /// saturation rises (1.6, 2.2, 3).
        /// </summary>
        static AudioClip HitMedium(string name, uint seed, float vary)
        {
            float d = 2f - vary;
            var b = new SfxBuilder(0.24f, seed);
            b.Noise(0, 0, 0.0005f, 0.035f * d, 3800 * vary, 1200 * vary, 0.04f, 0.8f, Band.Band, 1.8f);
            b.Noise(0, 0, 0.0005f, 0.01f, 8000 * vary, 8000 * vary, 0, 0.7f, Band.High, 1f);
            b.Thump(0, 210 * vary, 70 * vary, 0.03f, 0.08f * d, 1.1f);
            b.Thump(0.004f, 95 * vary, 55 * vary, 0.05f, 0.1f * d, 0.5f);
            b.Saturate(2.2f);
            return b.Finish(name, Loud.Hit);
        }

        /// <summary>
        /// Beyond a deeper body than the medium hit, this one has a low-passed noise burst in place
        /// of a band-passed one for its bulk, and a crackle that starts 10 ms in, after the first
        /// impact.
        /// </summary>
        static AudioClip HitHeavy(string name, uint seed, float vary)
        {
            float d = 2f - vary;
            var b = new SfxBuilder(0.42f, seed);
            b.Noise(0, 0, 0.0005f, 0.07f * d, 3000 * vary, 500 * vary, 0.07f, 0.7f, Band.Low, 1.4f);
            b.Noise(0, 0, 0.0005f, 0.016f, 7000 * vary, 2500 * vary, 0.02f, 0.8f, Band.Band, 1.6f);
            b.Thump(0, 180 * vary, 45 * vary, 0.04f, 0.16f * d, 1.3f);
            b.Thump(0.003f, 70 * vary, 38 * vary, 0.08f, 0.2f * d, 0.8f);
            b.Crackle(0.01f, 0.12f, 500, 0.002f, 0.35f, 2500 * vary);
            b.Saturate(3f);
            return b.Finish(name, Loud.Hit);
        }

        static AudioClip Block(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(0.3f, seed);
            // The partials are not whole multiples of the first (about 1.56, 2.34, 3.26 and 4.32
            // times 840 Hz), which makes the ring sound like struck metal and not like a note.
            // Scaling them all by vary keeps these ratios in each take.
            b.Ring(0, new[] { 840f * vary, 1312f * vary, 1967f * vary, 2740f * vary, 3630f * vary }, 0.11f, 0.55f);
            b.Noise(0, 0, 0.0003f, 0.01f, 6000 * vary, 6000 * vary, 0, 0.8f, Band.High, 0.9f);
            b.Thump(0, 320 * vary, 160 * vary, 0.015f, 0.03f, 0.6f);
            b.Saturate(1.4f);
            return b.Finish(name, Loud.Hit);
        }

        static AudioClip Whoosh(string name, uint seed, float vary)
        {
            // The buffer and both swooshes take their length from this value, so a lower take is
            // also slower: 0.321 s for take 1 against 0.279 s for take 2.
            float len = 0.3f * (2f - vary);
            var b = new SfxBuilder(len, seed);
            b.Swoosh(0, len, 350 * vary, 2600 * vary, 1.3f, 1f, 0.4f);
            b.Swoosh(0, len * 0.87f, 900 * vary, 5200 * vary, 2.2f, 0.35f, 0.35f);
            return b.Finish(name, Loud.Move);
        }

        /// <summary>
        /// Here vary shifts pitch only; the buffer and the timings stay the same in each take,
        /// unlike in Whoosh.
        /// </summary>
        static AudioClip Dash(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(0.42f, seed);
            b.Swoosh(0, 0.4f, 250 * vary, 1800 * vary, 1.1f, 1f, 0.3f);
            b.Swoosh(0.02f, 0.34f, 1200 * vary, 6000 * vary, 2f, 0.3f, 0.3f);
            b.Tone(0, 0.35f, Wave.Saw, 70 * vary, 140 * vary, 0.15f, 0.03f, 0.12f, 0.18f, 0, 0, 500);
            return b.Finish(name, Loud.Move);
        }

        static AudioClip Teleport(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(0.4f, seed);
            b.Tone(0, 0.32f, Wave.Sine, 380, 2600, 0.09f, 0.004f, 0.14f, 0.6f, 38, 0.05f);
            b.Tone(0.02f, 0.3f, Wave.Pulse, 760, 5200, 0.09f, 0.004f, 0.09f, 0.16f, 38, 0.05f, 6000);
            b.Noise(0, 0.2f, 0.002f, 0.06f, 2500, 9000, 0.08f, 1.5f, Band.Band, 0.4f);
            // The tremolo comes before the echo so that the repeats carry the flutter too.
            b.Tremolo(0, 0.4f, 28, 60, 0.5f);
            b.Echo(0.06f, 0.35f, 0.4f);
            return b.Finish(name, Loud.Move);
        }

        static AudioClip Landing(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(0.28f, seed);
            b.Thump(0, 120, 45, 0.03f, 0.09f, 1f);
            b.Noise(0, 0, 0.001f, 0.06f, 1400, 400, 0.06f, 0.7f, Band.Low, 0.8f);
            b.Noise(0.005f, 0.15f, 0.004f, 0.04f, 3000, 1500, 0.05f, 0.9f, Band.Band, 0.25f);
            b.Saturate(1.5f);
            return b.Finish(name, Loud.Move);
        }

        // ------------------------------------------------------------------ ki

        /// <summary>An endlessly rising ki hum: octave-spaced partials glide upward under a fixed
        /// bell-shaped spectrum, so the loop seems to climb forever.</summary>
        static AudioClip ChargeLoop(string name, uint seed, float vary)
        {
            // The buffer holds one 1.2 s period plus 0.08 s of overlap, which Loop uses to blend
            // the end into the start.
            const float period = 1.2f, xfade = 0.08f;
            var b = new SfxBuilder(period + xfade, seed, Synth.SfxRate, 0f);
            var o = b.o;
            const int parts = 6;
            var phase = new float[parts];
            float dt = b.d.dt;
            for (int i = 0; i < o.Length; i++)
            {
                float t = i * dt, v = 0;
                for (int k = 0; k < parts; k++)
                {
                    // x is a partial's place in octaves above 90 Hz. In one period each partial
                    // climbs one octave to where the next one began: partial 2 goes from 360 to
                    // 720 Hz, the start of partial 3. The top one wraps to the bottom, so the set
                    // of pitches at 1.2 s equals the set at 0.
                    float x = k + t / period; if (x >= parts) x -= parts;
                    float f = 90f * MathF.Pow(2f, x);
                    // Adding up small steps keeps the wave continuous while f glides. One
                    // subtraction is enough because f stays far below the sample rate.
                    phase[k] += f * dt; if (phase[k] >= 1f) phase[k] -= 1f;
                    // The bell is centred on x = 3, or 720 Hz. At both ends of the range c is 2.5
                    // in size and the level about 0.002, so the jump from top to bottom cannot be
                    // heard. Fewer parts or a wider bell would expose it.
                    float c = (x - parts * 0.5f) / 1.2f;
                    v += Dsp.Sin(phase[k]) * MathF.Exp(-c * c);
                }
                o[i] += v * 0.35f;
            }
            // crackling aura and a buzzing body
            b.Noise(0, 0, 0.05f, 100f, 1800, 1800, 0, 1.8f, Band.Band, 0.35f);
            // The decay time of 100 s dwarfs the buffer, so the level holds steady and the end
            // matches the start. At 55 Hz the saw also makes exactly 66 cycles in 1.2 s; keep
            // whole cycles if the period or the pitch changes.
            b.Tone(0, 0, Wave.Saw, 55, 55, 0, 0.02f, 100f, 0.22f, 6, 0.01f, 400);
            b.Crackle(0, period + xfade, 35, 0.003f, 0.5f, 4500);
            b.Tremolo(0, period + xfade, 10, 10, 0.25f);
            // The blend is still needed although the pitches match at the seam, because the phases
            // of the partials and the noise do not.
            var loop = b.Loop(xfade);
            // Goes straight to ToClip with fadeTail off: trimming or fading the end would leave a
            // dip at each turn of the loop.
            return ToClip(name, loop, b.rate, Loud.Skill, false);
        }

        static AudioClip KiBlast(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(0.55f, seed);
            // The square and the saw below start and end an octave apart (1400 and 700 Hz, 180 and
            // 90 Hz), so they fall together as one voice.
            b.Tone(0, 0.3f, Wave.Square, 1400, 180, 0.07f, 0.002f, 0.12f, 0.3f, 0, 0, 4000, 0.8f, 900, 0.1f);
            b.Tone(0, 0.3f, Wave.Saw, 700, 90, 0.08f, 0.002f, 0.14f, 0.35f, 0, 0, 3000);
            b.Noise(0, 0, 0.002f, 0.12f, 4000, 500, 0.12f, 0.8f, Band.Low, 0.9f);
            b.Thump(0, 150, 50, 0.04f, 0.12f, 0.8f);
            b.Saturate(2f);
            return b.Finish(name, Loud.Skill);
        }

        static AudioClip BeamCharge(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(1.3f, seed);
            b.Tone(0, 1.3f, Wave.Saw, 55, 55, 0, 0.9f, 100f, 0.25f, 0, 0, 300);
            RisingSaw(b, 0, 1.25f, 80, 320, 0.45f);
            // Runs about a fifth above the first saw, slightly off the exact 3:2 ratio so that the
            // two beat against each other. Both climb two octaves and stop at 1.25 s, just inside
            // the buffer.
            RisingSaw(b, 0, 1.25f, 120.5f, 481, 0.3f);
            b.Noise(0, 1.3f, 1.1f, 100f, 800, 7000, 0.5f, 1.6f, Band.Band, 0.45f);
            b.Crackle(0.2f, 1.1f, 60, 0.003f, 0.5f, 5000);
            b.Tremolo(0, 1.3f, 6, 30, 0.45f);
            b.Saturate(1.5f);
            return b.Finish(name, Loud.Skill);
        }

        /// <summary>A saw whose pitch and filter rise linearly together over the span.</summary>
        static void RisingSaw(SfxBuilder b, float at, float dur, float f0, float f1, float amp)
        {
            var o = b.o;
            // The end is cut to the buffer, and x below is measured over the cut span, so the rise
            // still completes. An empty span skips the loop and with it the division by e - s.
            int s = (int)(at * b.rate), e = Math.Min(o.Length, (int)((at + dur) * b.rate));
            var f = new Svf();
            float p = 0, dt = b.d.dt;
            for (int i = s; i < e; i++)
            {
                float x = (float)(i - s) / (e - s);
                // The pitch follows the square of x, slow at first and fast at the end. From 80 to
                // 320 Hz the midpoint is 140 Hz, not 200, and there the filter stands at 1300 Hz
                // and the level at a quarter.
                float fr = f0 + (f1 - f0) * x * x;
                float dp = fr * dt;
                p += dp; if (p >= 1f) p -= 1f;
                // Retuning the filter every 16 samples saves work and is fine enough for a smooth
                // sweep. Counting from s makes the first sample set the filter before it is first
                // run.
                if (((i - s) & 15) == 0) f.Set(300 + 4000 * x * x, 1.2f, b.rate);
                f.Run(Dsp.Saw(p, dp));
                // The level grows with the square of x, then drops to zero over the last 3 % of
                // the span; without that drop the saw would be cut off at its loudest and click.
                float env = x * x * Math.Clamp((1f - x) / 0.03f, 0f, 1f);
                o[i] += f.low * env * amp;
            }
        }

        static AudioClip BeamFire(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(1.6f, seed);
            b.Thump(0, 140, 40, 0.06f, 0.3f, 1.2f);
            b.Noise(0, 0, 0.002f, 0.2f, 6000, 900, 0.15f, 0.7f, Band.Low, 1.1f);
            // sustained roar
            b.Noise(0, 1.6f, 0.02f, 0.9f, 1500, 700, 0.6f, 0.8f, Band.Low, 1f);
            b.Tone(0, 1.6f, Wave.Saw, 55, 55, 0, 0.02f, 0.9f, 0.55f, 7, 0.02f, 700);
            // Nearly a fifth above the 55 Hz saw, which would be 82.5 Hz. The small offset keeps
            // their shared overtones moving, so the roar does not settle into a still chord.
            b.Tone(0, 1.6f, Wave.Saw, 82.7f, 82.7f, 0, 0.02f, 0.8f, 0.4f, 5, 0.02f, 900);
            b.Tone(0, 1.4f, Wave.Square, 880, 660, 0.3f, 0.01f, 0.5f, 0.12f, 22, 0.03f, 3000);
            b.Crackle(0, 1.5f, 90, 0.002f, 0.6f, 5500);
            b.Tremolo(0.1f, 1.5f, 14, 9, 0.3f);
            b.Saturate(2.5f);
            return b.Finish(name, Loud.Skill);
        }

        static AudioClip Explosion(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(1.4f, seed, SfxRate, 2.6f);   // long ring-out
            b.Thump(0, 110, 30, 0.08f, 0.35f, 1.5f, 0.003f);
            b.Noise(0, 0, 0.002f, 0.35f, 5000, 250, 0.25f, 0.7f, Band.Low, 1.6f);
            b.Noise(0, 0, 0.001f, 0.05f, 8000, 3000, 0.05f, 0.9f, Band.Band, 0.8f);
            // This low rumble enters 50 ms after the blast and swells in, so it follows the first
            // impact without blurring it.
            b.Noise(0.05f, 0, 0.05f, 0.5f, 400, 120, 0.5f, 0.7f, Band.Low, 0.9f);
            b.Crackle(0.02f, 1.1f, 140, 0.003f, 0.7f, 2200);
            b.Saturate(3f);
            return b.Finish(name, Loud.Skill);
        }

        static AudioClip Transform(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(1.9f, seed, SfxRate, 2.6f);   // long ring-out
            // rising power chord
            RisingSaw(b, 0, 1.2f, 55, 220, 0.6f);
            // The three saws start near root, fifth and octave and arrive at 220, 330 and 440 Hz.
            // They end at 1.2 s, where the burst begins and its tones pick up 220 and 330 Hz. If
            // the rise changes length, move the end of the noise and tremolo and the start of each
            // burst layer with it.
            RisingSaw(b, 0, 1.2f, 82.4f, 330, 0.45f);
            RisingSaw(b, 0, 1.2f, 110.3f, 440, 0.35f);
            b.Noise(0, 1.2f, 1.0f, 100f, 600, 8000, 0.4f, 1.5f, Band.Band, 0.5f);
            b.Tremolo(0, 1.2f, 5, 28, 0.4f);
            // the burst
            b.Thump(1.2f, 120, 35, 0.08f, 0.4f, 1.5f);
            b.Noise(1.2f, 0, 0.002f, 0.35f, 6000, 400, 0.3f, 0.7f, Band.Low, 1.3f);
            b.Tone(1.2f, 0, Wave.Saw, 220, 220, 0, 0.005f, 0.5f, 0.3f, 5, 0.01f, 2500, 0.7f, 600, 0.4f);
            b.Tone(1.2f, 0, Wave.Saw, 330, 330, 0, 0.005f, 0.5f, 0.25f, 5, 0.01f, 2500, 0.7f, 600, 0.4f);
            b.Ring(1.2f, new[] { 1760f, 2637f, 3520f }, 0.4f, 0.15f);
            b.Crackle(1.2f, 0.6f, 160, 0.003f, 0.6f, 3000);
            b.Saturate(2f);
            return b.Finish(name, Loud.Skill);
        }

        static AudioClip PowerUp(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(1.1f, seed);
            // MIDI notes of an A minor arpeggio, from 220 Hz up to about 1047 Hz. Notes start
            // 0.075 s apart, so the eighth begins at 0.525 s and the thump and ring at 0.6 s land
            // where a ninth would. Changing the step or the number of notes means moving those
            // two.
            float[] arp = { 57, 60, 64, 69, 72, 76, 81, 84 };
            for (int k = 0; k < arp.Length; k++)
            {
                float at = k * 0.075f;
                float f = Dsp.Midi(arp[k]);
                b.Tone(at, 0.35f, Wave.Square, f, f, 0, 0.003f, 0.12f, 0.22f, 0, 0, 3500, 0.7f, 1200, 0.08f);
                b.Tone(at, 0.35f, Wave.Sine, f * 2, f * 2, 0, 0.003f, 0.1f, 0.12f);
            }
            b.Swoosh(0, 0.9f, 400, 5000, 1.3f, 0.55f, 0.7f);
            b.Thump(0.6f, 150, 60, 0.05f, 0.2f, 0.6f);
            b.Ring(0.6f, new[] { 2093f, 3136f, 4186f }, 0.35f, 0.18f);
            b.Echo(0.09f, 0.3f, 0.35f);
            return b.Finish(name, Loud.Skill);
        }

        static AudioClip GroundSmash(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(0.9f, seed, SfxRate, 2.6f);   // long ring-out
            b.Thump(0, 95, 26, 0.06f, 0.3f, 1.6f, 0.002f);
            b.Noise(0, 0, 0.001f, 0.25f, 2200, 180, 0.15f, 0.7f, Band.Low, 1.6f);
            b.Noise(0, 0, 0.001f, 0.02f, 5000, 2000, 0.02f, 0.9f, Band.Band, 0.8f);
            b.Crackle(0.03f, 0.6f, 180, 0.004f, 0.9f, 1800);
            b.Saturate(3.5f);
            // Classed as a hit although it is built like the explosion, so its target loudness is
            // 1 dB above that of a skill sound.
            return b.Finish(name, Loud.Hit);
        }

        static AudioClip Counter(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(0.55f, seed);
            b.Swoosh(0, 0.12f, 1500, 7000, 1.5f, 0.6f, 0.7f);
            b.Ring(0.1f, new[] { 1760f, 2640f, 3960f, 5280f }, 0.22f, 0.9f);
            // Called in the middle on purpose of order: it drives the swoosh and the ring, while
            // the click and thump added after it stay undistorted. The impact layers start at 0.1
            // s, as the swoosh dies away.
            b.Saturate(1.8f);
            b.Noise(0.1f, 0, 0.0004f, 0.012f, 7000, 7000, 0, 0.8f, Band.High, 0.8f);
            b.Thump(0.1f, 300, 120, 0.02f, 0.05f, 0.6f);
            b.Echo(0.07f, 0.3f, 0.3f);
            return b.Finish(name, Loud.Hit);
        }

        static AudioClip Grab(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(0.28f, seed);
            b.Noise(0, 0.06f, 0.003f, 0.025f, 900, 900, 0, 1.2f, Band.Band, 1f);
            // A second, lower burst 50 ms after the first makes the grab a double slap; the thump
            // starts with it to give this one the weight.
            b.Noise(0.05f, 0.08f, 0.003f, 0.03f, 700, 700, 0, 1.2f, Band.Band, 0.9f);
            b.Thump(0.05f, 140, 70, 0.03f, 0.07f, 0.8f);
            b.Saturate(1.5f);
            return b.Finish(name, Loud.Hit);
        }

        static AudioClip Clash(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(0.75f, seed, SfxRate, 2.6f);   // long ring-out
            // As in Block, the partials avoid whole multiples (787 / 523 is about 1.5, 1190 / 523
            // about 2.28), so the clash rings as metal and not as a chord.
            b.Ring(0, new[] { 523f, 787f, 1190f, 1733f, 2410f, 3177f }, 0.35f, 0.7f);
            b.Noise(0, 0, 0.0005f, 0.05f, 7000, 1500, 0.05f, 0.8f, Band.Band, 1f);
            b.Thump(0, 160, 50, 0.04f, 0.15f, 1.2f);
            b.Crackle(0, 0.3f, 300, 0.002f, 0.5f, 4000);
            b.Saturate(2.2f);
            return b.Finish(name, Loud.Hit);
        }

        // ------------------------------------------------------------------ interface

        static void Blip(SfxBuilder b, float at, float note, float len, float amp, Wave w = Wave.Tri)
        {
            // The note is a MIDI number: 72 is about 523 Hz. The second tone adds the octave above
            // at a quarter of the level and dies sooner, which brightens the start only.
            float f = Dsp.Midi(note);
            b.Tone(at, len, w, f, f, 0, 0.002f, len * 0.5f, amp, 0, 0, 5000);
            b.Tone(at, len, Wave.Sine, f * 2, f * 2, 0, 0.002f, len * 0.3f, amp * 0.25f);
        }

        static AudioClip Back(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(0.2f, seed);
            // Falls seven semitones, where Select climbs seven, so going back and choosing mirror
            // each other. The second note starts 5 ms before the first ends, leaving no gap.
            Blip(b, 0, 79, 0.06f, 0.7f);
            Blip(b, 0.055f, 72, 0.09f, 0.7f);
            return b.Finish(name, Loud.Ui);
        }

        static AudioClip Click(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(0.09f, seed);
            Blip(b, 0, 84, 0.05f, 0.8f);
            b.Noise(0, 0.004f, 0.0003f, 0.002f, 5000, 5000, 0, 0.8f, Band.High, 0.3f);
            return b.Finish(name, Loud.Ui);
        }

        static AudioClip Change(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(0.14f, seed);
            Blip(b, 0, 88, 0.045f, 0.6f, Wave.Sine);
            b.Swoosh(0, 0.1f, 2000, 6000, 1.8f, 0.3f, 0.3f);
            return b.Finish(name, Loud.Ui);
        }

        static AudioClip Select(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(0.38f, seed);
            Blip(b, 0, 76, 0.08f, 0.6f, Wave.Square);
            Blip(b, 0.07f, 83, 0.2f, 0.6f, Wave.Square);
            b.Echo(0.08f, 0.25f, 0.3f);
            return b.Finish(name, Loud.Ui);
        }

        /// <summary>Brassy chord: stacked saws with a closing low-pass.</summary>
        static void Stab(SfxBuilder b, float at, float dur, float[] notes, float amp, float open = 3500, float close = 700)
        {
            // Each note is two saws detuned by 0.3 % either way: for 440 Hz that is about 438.7
            // and 441.3 Hz, which beat 2.6 times a second. The amp applies to each saw, so a chord
            // with more notes is louder and drives a later Saturate harder.
            for (int k = 0; k < notes.Length; k++)
            {
                float f = Dsp.Midi(notes[k]);
                b.Tone(at, dur, Wave.Saw, f * 0.997f, f * 0.997f, 0, 0.01f, dur * 0.6f, amp, 5, 0.004f, open, 0.9f, close, dur * 0.4f);
                b.Tone(at, dur, Wave.Saw, f * 1.003f, f * 1.003f, 0, 0.01f, dur * 0.6f, amp, 5.5f, 0.004f, open, 0.9f, close, dur * 0.4f);
            }
        }

        static AudioClip FightButton(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(0.6f, seed);
            // Only D and A in two octaves, with no third, so the chord is neither major nor minor.
            // StartFight adds the F sharp (66) that makes it major.
            Stab(b, 0, 0.45f, new float[] { 50, 57, 62, 69 }, 0.3f);
            b.Swoosh(0, 0.25f, 600, 5000, 1.4f, 0.5f, 0.3f);
            b.Thump(0, 140, 55, 0.04f, 0.12f, 0.8f);
            b.Saturate(1.6f);
            return b.Finish(name, Loud.Ui);
        }

        static AudioClip Ready(string name, uint seed, float vary)
        {
            // two rising horn calls, like an announcer drawing breath
            var b = new SfxBuilder(1.1f, seed);
            Stab(b, 0, 0.3f, new float[] { 55, 62, 67 }, 0.25f, 2500, 900);
            // The same chord shape two semitones higher, starting 20 ms after the first call ends.
            // The second thump shares its 0.32 s start, so move both together.
            Stab(b, 0.32f, 0.55f, new float[] { 57, 64, 69 }, 0.28f, 3200, 900);
            b.Thump(0, 110, 50, 0.05f, 0.15f, 0.35f);
            b.Thump(0.32f, 110, 50, 0.05f, 0.15f, 0.35f);
            b.Echo(0.14f, 0.35f, 0.35f);
            return b.Finish(name, Loud.Banner);
        }

        static AudioClip StartFight(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(1.1f, seed, SfxRate, 2.6f);   // long ring-out
            Stab(b, 0, 0.7f, new float[] { 50, 57, 62, 66, 69 }, 0.28f, 4500, 1000);
            b.Thump(0, 150, 35, 0.06f, 0.35f, 1.3f);
            b.Noise(0, 0, 0.001f, 0.3f, 6000, 400, 0.25f, 0.7f, Band.Low, 1f);
            b.Ring(0, new[] { 1175f, 1760f, 2349f }, 0.5f, 0.15f);
            b.Saturate(2f);
            b.Echo(0.16f, 0.3f, 0.3f);
            return b.Finish(name, Loud.Banner);
        }

        static AudioClip EndFight(string name, uint seed, float vary)
        {
            // The gong rings longest among the sounds made here, hence the larger last argument of
            // 3.6 where the other ring-out recipes pass 2.6.
            var b = new SfxBuilder(1.6f, seed, SfxRate, 3.6f);   // long ring-out
            b.Ring(0, new[] { 196f, 294f, 415f, 587f, 788f, 1047f }, 1.1f, 0.7f, 0.002f);
            b.Thump(0, 100, 45, 0.05f, 0.4f, 0.9f);
            b.Noise(0, 0, 0.001f, 0.2f, 3000, 500, 0.2f, 0.7f, Band.Low, 0.5f);
            return b.Finish(name, Loud.Banner);
        }

        static AudioClip Win(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(1.8f, seed);
            // A rising D major arpeggio, doubled an octave below. Notes start 0.13 s apart, so the
            // fourth, which is held, begins at 0.39 s; the full chord and the ring are set to that
            // same time.
            float[] line = { 62, 66, 69, 74 };
            for (int k = 0; k < line.Length; k++)
                Stab(b, k * 0.13f, k == 3 ? 1.1f : 0.16f, new[] { line[k], line[k] - 12 }, 0.22f, 3500, 1200);
            Stab(b, 0.39f, 1.1f, new float[] { 62, 66, 69 }, 0.14f, 3000, 1000);
            b.Ring(0.39f, new[] { 2349f, 2960f, 3520f }, 0.6f, 0.12f);
            b.Echo(0.13f, 0.3f, 0.3f);
            return b.Finish(name, Loud.Banner);
        }

        static AudioClip Lose(string name, uint seed, float vary)
        {
            var b = new SfxBuilder(1.9f, seed);
            // Three falling semitone steps, 0.3 s apart, the last one held. At 0.6 s a D minor
            // chord and a thump join that last note, and the lower filter settings keep it darker
            // than Win.
            float[] line = { 69, 68, 67 };
            for (int k = 0; k < line.Length; k++)
                Stab(b, k * 0.3f, k == 2 ? 1.1f : 0.3f, new[] { line[k], line[k] - 12 }, 0.22f, 1800, 600);
            Stab(b, 0.6f, 1.2f, new float[] { 50, 53, 57 }, 0.14f, 1500, 500);
            b.Thump(0.6f, 90, 40, 0.06f, 0.4f, 0.7f);
            b.Echo(0.18f, 0.3f, 0.3f);
            return b.Finish(name, Loud.Banner);
        }

        /// <summary>The finishing blow: a deep boom with a cracking edge, a falling whomp and a long rumble.</summary>
        static AudioClip KnockOut(string name, uint seed, float vary)
        {
            // The layers divide the blow in time: click and boom at 0, a second thump 10 ms later,
            // the falling saw at 20 ms and the crackle from 50 ms, with the long noise as the
            // rumble beneath. The echo is added after the saturation, so the repeats are not
            // distorted again.
            var b = new SfxBuilder(1.6f, seed, SfxRate, 2.6f);
            b.Thump(0, 140, 24, 0.09f, 0.5f, 1.6f, 0.002f);
            b.Thump(0.01f, 60, 30, 0.2f, 0.6f, 0.9f);
            b.Noise(0, 0, 0.001f, 0.03f, 9000, 3000, 0.03f, 0.8f, Band.Band, 1.2f);
            b.Noise(0, 0, 0.002f, 0.6f, 2400, 150, 0.4f, 0.7f, Band.Low, 1.3f);
            b.Tone(0.02f, 0.9f, Wave.Saw, 220, 55, 0.25f, 0.005f, 0.4f, 0.35f, 0, 0, 1800, 0.8f, 300, 0.3f);
            b.Crackle(0.05f, 1.2f, 90, 0.004f, 0.6f, 1500);
            b.Ring(0, new[] { 392f, 587f, 880f }, 0.7f, 0.18f);
            b.Saturate(2.4f);
            b.Echo(0.19f, 0.3f, 0.3f);
            return b.Finish(name, Loud.Banner);
        }
    }
}
