using System.Collections;
using AuraDuel.Audio;
using AuraDuel.Core;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.UI;

namespace AuraDuel.Match
{
    /// <summary>The fight's interface sounds (ready, fight, end) and battle music, honouring the
    /// saved sound and music switches as they were when the arena was built.</summary>
    public class IngameAudio : SingletonMono<IngameAudio>
    {
        protected override void Awake() { singleton = this; }

        public MenuSound[] sounds = System.Array.Empty<MenuSound>();
        public Music musics;
        public bool isSoundOn;
        public bool isMusicOn;

        System.Action<float> _setVolume;

        public IEnumerator DoInstallize()
        {
            var dm = DataManager.IsAlive ? DataManager.I : null;
            isSoundOn = dm != null && dm.IsSoundOn;
            isMusicOn = dm != null && dm.IsMusicOn;
            if (sounds.Length == 0) sounds = AudioTables.FightSounds();
            musics ??= AudioTables.BattleMusic();
            if (isSoundOn)
            {
                for (int i = 0; i < sounds.Length; i++)
                {
                    var n = Node.Create("sound_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), node);
                    sounds[i].SetSource(n.AddComponent<AudioSource>());
                }
                yield return null;
            }
            if (isMusicOn)
            {
                var n = Node.Create("music_bgm", node);
                musics.SetSource(n.AddComponent<AudioSource>());
                yield return null;
            }
            _setVolume ??= SetBattleBGMVolume;
            PauseDialog.setBattleBGMVolume = _setVolume;
        }

        protected override void OnDestroy()
        {
            if (PauseDialog.setBattleBGMVolume == _setVolume) PauseDialog.setBattleBGMVolume = null;
            base.OnDestroy();
        }

        public void PlaySound(MenuSoundIndex _index)
        {
            if (!isSoundOn) return;
            for (int i = 0; i < sounds.Length; i++)
            {
                if (sounds[i].soundIndex != _index) continue;
                sounds[i].Play();
                return;
            }
        }

        public void PlayBattleBGM()
        {
            if (!isMusicOn || musics == null) return;
            musics.Play();
        }

        /// <summary>Fades the battle music to a share of its authored level (1 = full, 0.3 at the end, 0.2 paused).</summary>
        public void SetBattleBGMVolume(float volume)
        {
            if (!isMusicOn || musics == null) return;
            musics.FadeVolume(volume * musics.volume);
        }
    }
}
