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
        readonly IAudioBackend saved = PAudio.backend;

        public SoundLibraryTests() { PAudio.backend = rec; }
        public override void Dispose() { base.Dispose(); PAudio.backend = saved; }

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
                Assert.True(s.lifeTime >= (s.source.loop ? 1f : s.source.clip.length), name);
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
            for (int i = 0; i < 60; i++) Engine.Step();
            Assert.True(pool.IsSpawned(n)); // a paused sound does not age
            IngameLogic.I.MenuPauseGame(false);
            Assert.False(rec.Last.paused);

            for (int i = 0; i < 60; i++) Engine.Step();
            Assert.False(pool.IsSpawned(n));
            Assert.True(rec.Last.stopped);
        }
    }
}
