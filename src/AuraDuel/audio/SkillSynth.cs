/*
 * Builds the sound effects of the skills from layered tones and noise, one recipe per sound. Make
 * picks the recipe by name; the recipe creates its own SfxBuilder, adds layers to that builder's
 * buffer and finishes it into a clip with a loudness class, so recipes share no state. Order
 * matters within a recipe: Tremolo, Saturate and Echo rework what is already in the buffer, so a
 * layer added after them is left untouched. Times are in seconds from the start of the sound, and
 * a layer with zero duration runs until its envelope dies out or the buffer ends.
 */
using AuraDuel.Platform;

namespace AuraDuel.Audio
{
    /// <summary>The skills' own sounds: how each family leaves the hands, hums, hits and breaks.</summary>
    internal static class SkillSynth
    {
        /// <summary>The clip of a skill sound named in <see cref="Synth.FightSoundNames"/>; null for other names.</summary>
        public static AudioClip Make(string name, uint seed)
        {
            // Matching is exact, including case, and a null name matches no case. The name is
            // repeated in each recipe's Finish call, so a rename has to touch both places.
            switch (name)
            {
                case "SPHERE_HUM": return SphereHum(seed);
                case "DARK_PULSE": return DarkPulse(seed);
                case "DESTRUCT_WHINE": return DestructWhine(seed);
                case "FIREBALL_ROAR": return FireballRoar(seed);
                case "AURA_RUMBLE": return AuraRumble(seed);
                case "TARGET_LOCK": return TargetLock(seed);
                case "FIST_ROCKET": return FistRocket(seed);
                case "DISC_SPIN": return DiscSpin(seed);
                case "KI_PUSH_WAVE": return KiPushWave(seed);
                case "BARRAGE_HIT": return BarrageHit(seed);
                case "PUNCH_IMPACT": return PunchImpact(seed);
                case "SHIELD_UP": return ShieldUp(seed);
                case "SHIELD_BREAK": return ShieldBreak(seed);
            }
            return null;
        }

        // a deep electric hum that swells as the sphere leaves
        static AudioClip SphereHum(uint seed)
        {
            var b = new SfxBuilder(1.1f, seed);
            // The vibrato is 6 Hz at 1.5%, and the low-pass opens from 500 towards 1400 while the
            // pitch climbs, which makes the swell.
            b.Tone(0, 1.1f, Wave.Saw, 70, 92, 0.4f, 0.08f, 0.7f, 0.6f, 6, 0.015f, 500, 0.9f, 1400, 0.4f);
            // Start and end pitch are double those of the saw with the same glide time, so this
            // layer stays an octave above it. No end cutoff is given, so its filter stays at 1200.
            b.Tone(0, 1.1f, Wave.Square, 140, 184, 0.4f, 0.08f, 0.6f, 0.2f, 9, 0.02f, 1200);
            b.Noise(0, 1.1f, 0.1f, 0.6f, 600, 2400, 0.4f, 1.5f, Band.Band, 0.35f);
            b.Crackle(0.05f, 0.9f, 40, 0.004f, 0.45f, 5000);
            // Depth 0.35 moves the gain between 1 and 0.65, speeding up from 8 to 14 Hz. It runs
            // before Saturate, so the drive reacts to the pulsing.
            b.Tremolo(0, 1.1f, 8, 14, 0.35f);
            b.Saturate(1.8f);
            return b.Finish("SPHERE_HUM", Loud.Skill);
        }

        // a low throb falling away, with a hollow ring
        static AudioClip DarkPulse(uint seed)
        {
            var b = new SfxBuilder(1.2f, seed);
            // The sine falls towards 45 Hz, where the saw below it starts, so the two merge at the
            // bottom.
            b.Tone(0, 1.2f, Wave.Sine, 90, 45, 0.5f, 0.02f, 0.3f, 0.9f, 3, 0.05f);
            b.Tone(0, 1.2f, Wave.Saw, 45, 40, 0.5f, 0.05f, 0.25f, 0.35f, 0, 0, 350);
            // Ring weakens and shortens each higher partial: amplitudes 0.25, 0.167 and 0.125,
            // decays 0.35, 0.26 and 0.21.
            b.Ring(0.02f, new[] { 311f, 466f, 698f }, 0.35f, 0.25f);
            b.Noise(0, 1f, 0.2f, 0.2f, 300, 120, 0.5f, 1.2f, Band.Low, 0.5f);
            b.Tremolo(0, 1.2f, 4, 7, 0.5f);
            b.Saturate(1.5f);
            return b.Finish("DARK_PULSE", Loud.Skill);
        }

        // an unstable rising whine with crackle
        static AudioClip DestructWhine(uint seed)
        {
            var b = new SfxBuilder(0.9f, seed);
            // Vibrato of 18 Hz here and 11 Hz on the saw drift against each other, which gives the
            // unstable feel. The glide is slow enough that the pitch is still climbing when the
            // layer ends.
            b.Tone(0, 0.9f, Wave.Square, 500, 1600, 0.5f, 0.01f, 0.5f, 0.22f, 18, 0.04f, 3000);
            b.Tone(0, 0.9f, Wave.Saw, 120, 260, 0.5f, 0.01f, 0.6f, 0.35f, 11, 0.03f, 900);
            b.Crackle(0, 0.8f, 120, 0.003f, 0.6f, 4000);
            b.Noise(0, 0.9f, 0.05f, 0.4f, 1200, 4000, 0.4f, 1.2f, Band.Band, 0.3f);
            b.Saturate(2.2f);
            return b.Finish("DESTRUCT_WHINE", Loud.Skill);
        }

        // a rushing fire roar
        static AudioClip FireballRoar(uint seed)
        {
            var b = new SfxBuilder(1f, seed);
            b.Noise(0, 1f, 0.05f, 0.6f, 900, 400, 0.4f, 0.7f, Band.Low, 1.2f);
            // Crackle fades linearly over its span, so the sparks thin out along with the roar. At
            // 150 per second, 0.9 s holds around 135 of them.
            b.Crackle(0, 0.9f, 150, 0.004f, 0.7f, 2500);
            b.Thump(0, 120, 60, 0.05f, 0.25f, 0.7f);
            b.Tremolo(0, 1f, 11, 7, 0.3f);
            b.Saturate(2.5f);
            return b.Finish("FIREBALL_ROAR", Loud.Skill);
        }

        // a rumble building up to a blast
        static AudioClip AuraRumble(uint seed)
        {
            var b = new SfxBuilder(1.6f, seed);
            // A decay of 100 s is practically flat across 1.6 s, so after the 0.6 s attack the
            // level just holds, and the gate's last 20 ms end it.
            b.Noise(0, 1.6f, 0.6f, 100f, 200, 900, 1f, 0.8f, Band.Low, 1f);
            b.Tone(0, 1.6f, Wave.Saw, 40, 80, 1.2f, 0.5f, 100f, 0.5f, 5, 0.03f, 300, 0.8f, 900, 0.8f);
            b.Crackle(0.2f, 1.3f, 80, 0.004f, 0.5f, 3000);
            // The flutter quickens from 6 to 20 Hz, adding to the build-up.
            b.Tremolo(0, 1.6f, 6, 20, 0.4f);
            b.Saturate(2f);
            return b.Finish("AURA_RUMBLE", Loud.Skill);
        }

        // two quick lock-on pings
        static AudioClip TargetLock(uint seed)
        {
            var b = new SfxBuilder(0.45f, seed);
            b.Tone(0, 0.08f, Wave.Square, 1760, 1760, 0, 0.002f, 0.05f, 0.35f, 0, 0, 5000);
            // The second ping starts 20 ms after the first has ended and is a fourth higher. A
            // glide time of zero keeps each pitch fixed.
            b.Tone(0.1f, 0.1f, Wave.Square, 2349, 2349, 0, 0.002f, 0.06f, 0.35f, 0, 0, 5000);
            // With the peak at 0.7 of 0.3 s, the air is strongest at about 0.33 s, after both
            // pings.
            b.Swoosh(0.12f, 0.3f, 300, 2500, 1.2f, 0.5f, 0.7f);
            // Coming last, the echo covers all three layers; repeats 60 ms apart return at 0.3,
            // 0.09 and 0.027.
            b.Echo(0.06f, 0.3f, 0.3f);
            return b.Finish("TARGET_LOCK", Loud.Skill);
        }

        // a short rocket of air and ki
        static AudioClip FistRocket(uint seed)
        {
            var b = new SfxBuilder(0.6f, seed);
            // The peak sits at a quarter of the span, about 0.11 s in, so the rush is at the front
            // and then trails away.
            b.Swoosh(0, 0.45f, 400, 3500, 1.4f, 0.9f, 0.25f);
            b.Tone(0, 0.4f, Wave.Saw, 220, 110, 0.15f, 0.005f, 0.2f, 0.4f, 0, 0, 1500);
            b.Thump(0, 160, 70, 0.03f, 0.1f, 0.6f);
            b.Saturate(1.6f);
            return b.Finish("FIST_ROCKET", Loud.Skill);
        }

        // a whirring blade
        static AudioClip DiscSpin(uint seed)
        {
            var b = new SfxBuilder(0.9f, seed);
            b.Noise(0, 0.9f, 0.02f, 0.6f, 2500, 1800, 0.4f, 3f, Band.Band, 0.9f);
            b.Tone(0, 0.9f, Wave.Tri, 880, 740, 0.5f, 0.01f, 0.6f, 0.25f, 24, 0.02f);
            // Depth 0.7 dips the gain to 0.3, which chops the noise into blade passes that slow
            // from 28 to 22 Hz.
            b.Tremolo(0, 0.9f, 28, 22, 0.7f);
            // Added after the tremolo, so the metal rings evenly instead of being chopped.
            b.Ring(0, new[] { 2637f, 3951f }, 0.25f, 0.2f);
            return b.Finish("DISC_SPIN", Loud.Skill);
        }

        // a thick burst of pressure
        static AudioClip KiPushWave(uint seed)
        {
            var b = new SfxBuilder(0.6f, seed);
            b.Thump(0, 130, 45, 0.05f, 0.15f, 1.3f);
            // Zero duration means no gate: the noise ends by its own decay while the low-pass
            // closes from 3000 towards 300.
            b.Noise(0, 0, 0.003f, 0.1f, 3000, 300, 0.12f, 0.8f, Band.Low, 1f);
            b.Swoosh(0, 0.35f, 200, 1500, 1f, 0.5f, 0.2f);
            b.Saturate(2.2f);
            return b.Finish("KI_PUSH_WAVE", Loud.Skill);
        }

        // a short tight smack, quick enough for a flurry
        static AudioClip BarrageHit(uint seed)
        {
            // Both layers run on past 0.12 s into the builder's tail room, so their short decays,
            // not this length, decide when they fade.
            var b = new SfxBuilder(0.12f, seed);
            b.Noise(0, 0, 0.001f, 0.03f, 3500, 1200, 0.02f, 1f, Band.Band, 0.8f);
            b.Thump(0, 220, 110, 0.02f, 0.05f, 0.8f);
            b.Saturate(2f);
            return b.Finish("BARRAGE_HIT", Loud.Hit);
        }

        // one heavy blow with a ringing crack
        static AudioClip PunchImpact(uint seed)
        {
            var b = new SfxBuilder(0.6f, seed);
            // The amplitude is well above 1 on purpose of the Saturate below, whose amount of 3 is
            // the highest among these recipes.
            b.Thump(0, 100, 35, 0.05f, 0.3f, 1.6f, 0.001f);
            b.Noise(0, 0, 0.0005f, 0.08f, 6000, 1500, 0.05f, 0.8f, Band.Band, 1.1f);
            b.Ring(0, new[] { 740f, 1110f, 1660f }, 0.2f, 0.25f);
            b.Saturate(3f);
            return b.Finish("PUNCH_IMPACT", Loud.Hit);
        }

        // a bright rising shimmer
        static AudioClip ShieldUp(uint seed)
        {
            var b = new SfxBuilder(0.7f, seed);
            b.Tone(0, 0.4f, Wave.Sine, 600, 1200, 0.15f, 0.01f, 0.3f, 0.4f, 6, 0.01f);
            // A 20 ms attack softens the strike, and the start at 0.1 s lets the rising sine lead.
            b.Ring(0.1f, new[] { 1568f, 2349f, 3136f, 4186f }, 0.5f, 0.35f, 0.02f);
            b.Swoosh(0, 0.3f, 1000, 6000, 1.4f, 0.35f, 0.6f);
            b.Echo(0.08f, 0.35f, 0.3f);
            return b.Finish("SHIELD_UP", Loud.Skill);
        }

        // glass shattering
        static AudioClip ShieldBreak(uint seed)
        {
            var b = new SfxBuilder(1f, seed);
            // The high-pass falls from 8000 towards 3000, letting in lower noise as the burst
            // fades.
            b.Noise(0, 0, 0.001f, 0.15f, 8000, 3000, 0.1f, 1.4f, Band.High, 0.9f);
            // The fifth partial has a third of the first one's amplitude and decays in about 0.19
            // s against 0.45 s, so the brightest part goes first.
            b.Ring(0, new[] { 2093f, 2960f, 3729f, 4699f, 5588f }, 0.45f, 0.5f);
            b.Crackle(0.02f, 0.8f, 90, 0.002f, 0.6f, 6000);
            b.Thump(0, 200, 90, 0.03f, 0.12f, 0.5f);
            return b.Finish("SHIELD_BREAK", Loud.Skill);
        }
    }
}
