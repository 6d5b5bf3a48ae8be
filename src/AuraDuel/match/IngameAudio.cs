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
        /// <summary>The knock-out blow and the player's win or lose sting at the end of a fight.</summary>
        public MenuSound knockOut, winSting, loseSting;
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
                knockOut ??= AudioTables.KnockOut(); winSting ??= AudioTables.WinSting(); loseSting ??= AudioTables.LoseSting();
                knockOut.SetSource(Node.Create("sound_ko", node).AddComponent<AudioSource>());
                winSting.SetSource(Node.Create("sound_win", node).AddComponent<AudioSource>());
                loseSting.SetSource(Node.Create("sound_lose", node).AddComponent<AudioSource>());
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

        public void PlayKnockOut()
        {
            if (isSoundOn) knockOut?.Play();
        }

        /// <summary>The sting of the player's result: a fanfare for a win, a falling line for a defeat.</summary>
        public void PlayEndSting(bool playerWon)
        {
            if (isSoundOn) (playerWon ? winSting : loseSting)?.Play();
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
