/*
 * Tests what the player sees and hears of a fight: the health and ki display, and the sounds made
 * and played under the saved switches. The display test builds a hub on a bare canvas and feeds it
 * values directly. The audio test replaces the output backend with a silent one that counts what
 * was played.
 */
using AuraDuel.Audio;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Progress;
using Xunit;

namespace AuraDuel.Tests.Match
{
    public class HudTests : WorldTest
    {
        [Fact]
        public void Hub_shows_health_and_ki_and_rewrites_labels_only_on_change()
        {
            var canvas = Canvas.Create("HUD", 30);
            var hub = IngameHub.Build(canvas.node, "BLUE_HUB", false, Color.White);
            hub.Initalize("KAITO", 0);
            hub.SetHP(0, 200);
            Assert.Equal(0f, hub.P1_HEALTH_BAR.fillAmount);
            Assert.Equal("0/200", hub.P1_HEALTH_LBL.text);
            hub.SetHP(150, 200);
            Assert.Equal(0.75f, hub.P1_HEALTH_BAR.fillAmount);
            var shown = hub.P1_HEALTH_LBL.text;
            hub.SetHP(150, 200);
            // Same compares references, not text: setting an unchanged value must keep the old
            // string instead of building an equal one.
            Assert.Same(shown, hub.P1_HEALTH_LBL.text);

            // Ki is cut to a whole number, not rounded, and padded to two digits: 7.9 becomes 07%
            // and 150.5 becomes 150%.
            foreach (var (ki, text) in new[] { (150.5f, "150%"), (7.9f, "07%"), (200f, "200%"), (0f, "00%") })
            {
                hub.SetKI(ki);
                Assert.Equal(text, hub.P1_KI_LBL.text);
            }
            hub.SetKI(10.2f);
            var k = hub.P1_KI_LBL.text;
            hub.SetKI(10.8f);                        // same whole number: same string
            Assert.Same(k, hub.P1_KI_LBL.text);
            Assert.Equal("Kaito", hub.NAME_LBL.text);   // the display name, not the id
        }

        [Theory]
        [InlineData(false, false)]
        [InlineData(true, false)]
        [InlineData(false, true)]
        public void Fight_audio_honours_the_saved_switches(bool sound, bool music)
        {
            // The switches live in memory here and are set before the audio node is built, since
            // they decide which sounds it creates.
            Prefs.OpenInMemory();
            DataManager.I.IsSoundOn = sound;
            DataManager.I.IsMusicOn = music;
            var backend = new SilentAudioBackend();
            var old = AuraDuel.Platform.AudioOutput.backend;
            // The backend is static and shared, hence the finally block that puts the old one back
            // even when an assertion fails.
            AuraDuel.Platform.AudioOutput.backend = backend;
            try
            {
                var audio = Node.Create("IngameAudio").AddComponent<IngameAudio>();
                var r = audio.StartCoroutine(audio.DoInstallize());
                for (int i = 0; i < 3; i++) Engine.Step();
                Assert.Equal(sound ? 6 : 0, audio.node.childCount - (music ? 2 : 0));   // three calls, the knock-out and two stings; the theme and its layer
                Assert.Equal(music, audio.node.Find("music_bgm") != null);
                audio.PlaySound(MenuSoundIndex.READY_FIGHT);
                audio.PlayBattleBGM();
                // the theme and its layer start together once both are made
                SoundBank.Get(Synth.BattleThemeName(1, false)); SoundBank.Get(Synth.BattleThemeName(1, true));
                Engine.Step();
                audio.SetBattleBGMVolume(0.3f);
                // The start call counts once with sound on, the theme and its layer twice with
                // music on, and both off must leave the count at 0.
                Assert.Equal((sound ? 1 : 0) + (music ? 2 : 0), backend.played);
            }
            finally { AuraDuel.Platform.AudioOutput.backend = old; }
        }
    }
}
