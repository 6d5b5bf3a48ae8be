/*
 * Drives AudioManager inside a test world and judges it by the voices that reach a recording
 * backend, so no real sound is needed. Boot sets the sound and music switches, runs the manager's
 * start-up coroutine and hands it over silent; a test then plays, stops or fades and reads clip,
 * volume and stopped state from the recorder. The backend and the mute flag are static, so they
 * are put back after each test.
 */
using System.Collections;
using AuraDuel.Audio;
using AuraDuel.Platform;
using AuraDuel.Progress;
using Xunit;
using PAudio = AuraDuel.Platform.AudioOutput;

namespace AuraDuel.Tests.Audio
{
    public class AudioManagerTests : WorldTest
    {
        readonly RecordingBackend rec = new RecordingBackend();
        readonly IAudioBackend saved = PAudio.backend;

        public AudioManagerTests() { PAudio.backend = rec; }

        /// <summary>
        /// The world is torn down while the recorder is still installed, so any audio call made on
        /// the way out lands there and not in the restored backend.
        /// </summary>
        public override void Dispose()
        {
            base.Dispose();
            PAudio.backend = saved;
            PAudio.muted = false;
        }

        /// <summary>
        /// The switches are set before the manager is first touched here, and the two steps let the
        /// start-up coroutine run through its waits. Start-up itself must not play anything, so
        /// voice counts in the tests begin at zero.
        /// </summary>
        AudioManager Boot(bool sound = true, bool music = true)
        {
            DataManager.I.IsSoundOn = sound;
            DataManager.I.IsMusicOn = music;
            var am = AudioManager.I;
            am.StartCoroutine(am.DoInitalize());
            Engine.Step(); Engine.Step();
            Assert.Empty(rec.voices);
            return am;
        }

        /// <summary>
        /// Steps whole frames until the given time is covered, rounding up to the next frame.
        /// </summary>
        static void Frames(float seconds) { for (float t = 0; t < seconds; t += Time.FixedDelta) Engine.Step(); }

        [Fact]
        public void StartUpGivesEachEntryItsOwnNamedSource()
        {
            var am = Boot();
            for (int i = 0; i < am.sounds.Length; i++)
            {
                var n = am.node.Find("sound_" + i);
                Assert.NotNull(n);
                Assert.Same(am.sounds[i].source, n.GetComponent<AudioSource>());
                Assert.False(am.sounds[i].source.loop);
            }
            Assert.True(am.musics[0].source.loop);
            Assert.Same(am.musics[0].source, am.node.Find("music_0").GetComponent<AudioSource>());
        }

        [Fact]
        public void SoundSwitchIsReadAtEveryPlay()
        {
            var am = Boot(sound: false);
            // The refused play must leave no voice behind, not even a silent one, and must not be
            // caught up when the switch goes on.
            am.PlaySound(MenuSoundIndex.MENU_CLICK);
            Assert.Empty(rec.voices);

            DataManager.I.IsSoundOn = true;
            am.PlaySound(MenuSoundIndex.CHANGE_FIGHTER);
            Assert.Single(rec.voices);
            Assert.Equal("CHANGE_FIGHTER", rec.Last.clip.name);
            Assert.False(rec.Last.loop);

            // an index the table lacks plays nothing
            am.PlaySound(MenuSoundIndex.END_FIGHT);
            Assert.Single(rec.voices);
        }

        [Fact]
        public void RepeatedSoundRestartsItsSourceWhileOthersOverlap()
        {
            var am = Boot();
            am.PlaySound(MenuSoundIndex.MENU_CLICK);
            am.PlaySound(MenuSoundIndex.BACK);
            am.PlaySound(MenuSoundIndex.MENU_CLICK);
            Assert.Equal(3, rec.voices.Count);
            Assert.True(rec.voices[0].stopped);   // the first click was cut for the second
            Assert.False(rec.voices[1].stopped);  // the back sound keeps playing
            // Voice 2 is the second click, so this expects entry 1 of the table to carry the
            // click's volume.
            Assert.Equal(am.sounds[1].volume, rec.voices[2].volume);
        }

        [Fact]
        public void MusicOffStartsNothingAndSwitchingItBackOnStartsTheMenuLoop()
        {
            var am = Boot(music: false);
            am.PlayMusic(MusicIndex.MENU);
            Assert.Empty(rec.voices);

            DataManager.I.IsMusicOn = true;
            // Setting the switch is enough to start the loop; PlayMusic is not called again.
            Assert.Equal(1, rec.Sounding());
            Assert.True(rec.Last.loop);
            Assert.Equal("MUSIC_MENU", rec.Last.clip.name);

            // playing the same track again restarts it from the beginning
            am.PlayMusic(MusicIndex.MENU);
            Assert.Equal(2, rec.voices.Count);
            Assert.True(rec.voices[0].stopped);
            Assert.Equal(1, rec.Sounding());

            DataManager.I.IsMusicOn = false;
            Assert.Equal(0, rec.Sounding());
            // With the switch off again, a direct request must stay silent too.
            am.PlayMusic(MusicIndex.MENU);
            Assert.Equal(0, rec.Sounding());
        }

        [Fact]
        public void StopFadeLowersToSilenceThenStopsAndTheNextPlayIsAtFullVolume()
        {
            var am = Boot();
            var menu = am.musics[0];
            am.PlayMusic(MusicIndex.MENU);
            Assert.Equal(menu.volume, rec.Last.volume);

            am.StopFadeMusic();
            // Caught in mid-fade: after 0.15 s the volume has lost at least a fifth but is not yet
            // silent, and by 0.4 s in total the voice has stopped.
            Frames(0.15f);
            Assert.InRange(rec.Last.volume, 0.01f, menu.volume * 0.8f);
            Assert.False(rec.Last.stopped);
            Frames(0.25f);
            Assert.True(rec.Last.stopped);
            Assert.Equal(0f, menu.source.volume);

            am.PlayMusic(MusicIndex.MENU);
            // The fade left the source at volume 0, so a play has to set the entry's volume again.
            Assert.Equal(menu.volume, rec.Last.volume);
            Frames(0.5f); // no fade left behind to pull it down again
            Assert.Equal(menu.volume, rec.Last.volume);
            Assert.False(rec.Last.stopped);
        }

        [Fact]
        public void FadeIsOnRealTimeSoSlowMotionDoesNotStretchIt()
        {
            var am = Boot();
            am.PlayMusic(MusicIndex.MENU);
            // At a tenth of normal speed, 0.4 s of frames is only 0.04 s of scaled time, in which
            // a fade on game time would hardly have begun.
            Time.timeScale = 0.1f;
            am.StopFadeMusic();
            Frames(0.4f);
            Assert.True(rec.Last.stopped);
            Time.timeScale = 1f;
        }

        [Fact]
        public void OnlyTheFirstEntryOfAKeyIsPlayed()
        {
            // Boot is not used because the tables with duplicate keys must be in place before
            // start-up runs.
            var am = AudioManager.I;
            var second = new MenuSound(MenuSoundIndex.MENU_CLICK, SoundBank.Get("BACK"));
            am.sounds = new[] { new MenuSound(MenuSoundIndex.MENU_CLICK, SoundBank.Get("MENU_CLICK")), second };
            am.musics = new[] { new Music(MusicIndex.MENU, SoundBank.Get("MUSIC_MENU")), new Music(MusicIndex.MENU, SoundBank.Get("MUSIC_BATTLE")) };
            DataManager.I.IsSoundOn = true; DataManager.I.IsMusicOn = true;
            am.StartCoroutine(am.DoInitalize());
            Engine.Step(); Engine.Step();

            for (int i = 0; i < 3; i++) am.PlaySound(MenuSoundIndex.MENU_CLICK);
            am.PlayMusic(MusicIndex.MENU);
            foreach (var v in rec.voices) Assert.NotEqual("BACK", v.clip.name);
            Assert.Equal("MUSIC_MENU", rec.Last.clip.name);
        }

        [Fact]
        public void MutedHostPlaysAtZeroVolume()
        {
            var am = Boot();
            // Muting does not drop the play: a voice is still recorded, only at volume 0.
            PAudio.muted = true;
            am.PlaySound(MenuSoundIndex.MENU_CLICK);
            Assert.Equal(0f, rec.Last.volume);
        }
    }
}
