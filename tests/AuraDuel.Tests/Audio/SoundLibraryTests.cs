/*
 * Checks the registered sound templates, the pooled life of an AutoPlaySound and the choice of
 * takes, with a RecordingBackend in place of the audio device so that each started voice can be
 * inspected. A test registers the templates first, then gets its sound nodes from Resources
 * directly or through a pool. The backend and the mute flag are static, so the constructor swaps
 * them and Dispose puts the old values back.
 */
using AuraDuel.Audio;
using AuraDuel.Core;
using AuraDuel.Match;
using AuraDuel.Platform;
using Xunit;
using PAudio = AuraDuel.Platform.AudioOutput;

namespace AuraDuel.Tests.Audio
{
    public class SoundLibraryTests : WorldTest
    {
        readonly RecordingBackend rec = new RecordingBackend();
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the backend that was
        /// active before rec is installed.
        /// </summary>
        readonly IAudioBackend saved = PAudio.backend;

        readonly bool savedMute = PAudio.muted;

        public SoundLibraryTests() { PAudio.backend = rec; PAudio.muted = false; }
        /// <summary>
        /// The base teardown runs while rec is still installed, so any sound call it causes lands
        /// in the recording and not in the restored backend.
        /// </summary>
        public override void Dispose() { base.Dispose(); PAudio.backend = saved; PAudio.muted = savedMute; }

        static readonly string[] SharedNames =
        {
            "HIT_LIGHT", "HIT_MEDIUM", "HIT_HEAVY", "BLOCK", "WHOOSH", "DASH", "TELEPORT", "JUMP_LANDING", "CHARGE_LOOP",
            "KI_BLAST", "BEAM_CHARGE", "BEAM_FIRE", "EXPLOSION", "TRANSFORM", "POWER_UP", "GROUND_SMASH", "COUNTER", "GRAB", "CLASH",
        };

        [Fact]
        public void EverySharedNameHasATemplateThatPlaysItsClip()
        {
            SoundLibrary.RegisterTemplates();
            foreach (var name in SharedNames)
            {
                Assert.True(SoundLibrary.HasSound(name), name);
                var n = Resources.Instantiate(string.Format(GameConfig.SOUND_PATH, name));
                var s = n.GetComponent<AutoPlaySound>();
                Assert.Same(n.GetComponent<AudioSource>(), s.source);
                Assert.Equal(name, s.source.clip.name);
                Assert.Equal(name == "CHARGE_LOOP", s.source.loop);
                // A loop only needs a lifetime of one second or more, but a one-shot must live at
                // least as long as its clip, or it would be taken back before the sound is over.
                Assert.True(s.lifeTime >= (s.source.loop ? 1f : s.source.clip.designedLength), name);
            }
            Assert.False(SoundLibrary.HasSound("HIT_SOFT"));
            Assert.False(Resources.HasTemplate("SOUNDS/HIT_SOFT"));
        }

        [Fact]
        public void PooledSoundPlaysPausesWithTheFightAndReturnsWhenItsTimeIsUp()
        {
            SoundLibrary.RegisterTemplates();
            var pool = Pool.Create(GameConfig.SOUND_FX_POOL);
            pool.Register("HIT_HEAVY", () => Resources.Instantiate("SOUNDS/HIT_HEAVY"), 1);
            var n = pool.Spawn("HIT_HEAVY");
            var s = n.GetComponent<AutoPlaySound>();
            s.PlaySound(null);
            Assert.Single(rec.voices);

            IngameLogic.I.MenuPauseGame(true);
            Assert.True(rec.Last.paused);
            // The same 60 steps are enough to return the sound once the fight resumes below, so
            // still being spawned here shows that the pause holds its clock.
            for (int i = 0; i < 60; i++) Engine.Step();
            Assert.True(pool.IsSpawned(n)); // a paused sound does not age
            IngameLogic.I.MenuPauseGame(false);
            Assert.False(rec.Last.paused);

            for (int i = 0; i < 60; i++) Engine.Step();
            Assert.False(pool.IsSpawned(n));
            Assert.False(rec.Last.stopped);      // its own length is over: the tail rings out by itself

            var again = pool.Spawn("HIT_HEAVY").GetComponent<AutoPlaySound>();
            again.PlaySound(null);
            again.StopSound();                   // cut short by the game: stopped (the device fades it)
            Assert.True(rec.Last.stopped);
        }

        [Fact]
        public void RepeatedHitsCycleThroughTakesAndVaryWithoutTouchingTheGameRandomSource()
        {
            SoundLibrary.RegisterTemplates();
            var pool = Pool.Create(GameConfig.SOUND_FX_POOL);
            pool.Register("HIT_MEDIUM", () => Resources.Instantiate("SOUNDS/HIT_MEDIUM"), 2);
            // Draw one number from seed 3, then seed again: if playing a sound took even one
            // number from Rng, the draw at the end of the test would differ.
            Rng.Seed(3);
            uint expected = Rng.NextUInt();
            Rng.Seed(3);
            var names = new System.Collections.Generic.List<string>();
            for (int i = 0; i < 8; i++)
            {
                var n = pool.Spawn("HIT_MEDIUM");
                n.GetComponent<AutoPlaySound>().PlaySound(null);
                pool.Despawn(n);
                var v = rec.Last;
                names.Add(v.clip.name);
                Assert.InRange(v.pitch, 1f - SoundVariation.PitchSpread, 1f + SoundVariation.PitchSpread);
                // Volume is a linear gain, and 20 * log10 turns it into decibels: 1.0 gives 0 dB,
                // 0.5 about -6 dB. The extra 0.01 absorbs float rounding.
                Assert.InRange(20f * System.MathF.Log10(v.volume), -SoundVariation.GainSpreadDb - 0.01f, SoundVariation.GainSpreadDb + 0.01f);
            }
            Assert.Equal(new[] { "HIT_MEDIUM", "HIT_MEDIUM~1", "HIT_MEDIUM~2", "HIT_MEDIUM~3" }, names.GetRange(0, 4));
            // Eight plays run over four takes, so plays five to eight must name the same clips in
            // the same order as plays one to four.
            Assert.Equal(names.GetRange(0, 4), names.GetRange(4, 4));
            Assert.NotEqual(rec.voices[0].pitch, rec.voices[1].pitch);
            Assert.Equal(expected, Rng.NextUInt());
        }
    }
}
