/*
 * Plays the interface sounds and looping music of the menus from two tables, while IsSoundOn and
 * IsMusicOn allow it. DoInitalize has to run to its end first, since it gives the table entries
 * the AudioSource without which their Play returns silently. PlayMusic remembers the index it
 * started, and the two stop methods act on that remembered track alone.
 */
using System.Collections;
using AuraDuel.Core;
using AuraDuel.Platform;
using AuraDuel.Progress;

namespace AuraDuel.Audio
{
    /// <summary>Menu music and interface sounds, one source per table entry on child nodes.</summary>
    public class AudioManager : SingletonMono<AudioManager>
    {
        public MenuSound[] sounds = AudioTables.MenuSounds();
        public Music[] musics = AudioTables.MenuMusics();
        MusicIndex currentMusic = MusicIndex.MENU;

        public MusicIndex CurrentMusic => currentMusic;

        /// <summary>
        /// The work is split by a yield after each table, so for a frame the sounds can already
        /// play while the music entries still have no source.
        /// </summary>
        public IEnumerator DoInitalize()
        {
            for (int i = 0; i < sounds.Length; i++)
            {
                var n = Node.Create("sound_" + i, node);
                sounds[i].SetSource(n.AddComponent<AudioSource>());
            }
            yield return null;
            for (int j = 0; j < musics.Length; j++)
            {
                var n = Node.Create("music_" + j, node);
                musics[j].SetSource(n.AddComponent<AudioSource>());
            }
            yield return null;
        }

        public void PlaySound(MenuSoundIndex _index)
        {
            if (!DataManager.I.IsSoundOn) return;
            for (int i = 0; i < sounds.Length; i++)
                if (sounds[i].soundIndex == _index) { sounds[i].Play(); return; }
        }

        /// <summary>
        /// A switched-off setting or an unknown index leaves currentMusic as it was. The previous
        /// track keeps playing, so stop it before switching: afterwards StopMusic reaches only the
        /// new one.
        /// </summary>
        public void PlayMusic(MusicIndex _index)
        {
            if (!DataManager.I.IsMusicOn) return;
            for (int i = 0; i < musics.Length; i++)
                if (musics[i].musicIndex == _index) { musics[i].Play(); currentMusic = _index; return; }
        }

        public void StopMusic()
        {
            var m = Current();
            m?.Stop();
        }

        public void StopFadeMusic()
        {
            var m = Current();
            m?.StopFade();
        }

        Music Current()
        {
            for (int i = 0; i < musics.Length; i++)
                if (musics[i].musicIndex == currentMusic) return musics[i];
            return null;
        }
    }
}
