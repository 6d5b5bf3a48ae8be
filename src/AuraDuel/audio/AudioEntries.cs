using System;
using AuraDuel.Platform;

namespace AuraDuel.Audio
{
    /// <summary>Interface sounds of the menus and of the fight's opening. 1 to 3 are unused.</summary>
    public enum MenuSoundIndex
    {
        BACK = 0,
        MENU_CLICK = 4,
        CHANGE_FIGHTER = 5,
        SELECT_FIGHTER = 6,
        FIGHT = 7,
        READY_FIGHT = 8,
        START_FIGHT = 9,
        END_FIGHT = 10,
    }

    public enum MusicIndex { MENU = 0, BATTLE = 1 }

    public enum SoundIndex { None = 0 }

    /// <summary>One interface sound with its own source, so different sounds overlap and a repeat restarts.</summary>
    [System.Serializable]
    public class MenuSound
    {
        public MenuSoundIndex soundIndex;
        public AudioClip clip;
        public float volume = 0.7f;
        public float pitch = 1f;
        public AudioSource source;

        public MenuSound() { }
        public MenuSound(MenuSoundIndex index, AudioClip clip, float volume = 0.7f, float pitch = 1f)
        { soundIndex = index; this.clip = clip; this.volume = volume; this.pitch = pitch; }

        public void SetSource(AudioSource _source)
        {
            source = _source;
            source.playOnAwake = false;
            source.loop = false;
            source.clip = clip;
        }

        public void Play()
        {
            if (source == null) return;
            source.volume = volume;
            source.pitch = pitch;
            source.Play();
        }
    }

    /// <summary>One looping music track with its own source.</summary>
    [System.Serializable]
    public class Music
    {
        public MusicIndex musicIndex;
        public AudioClip clip;
        public float volume = 1f;
        public float pitch = 1f;
        public AudioSource source;

        TweenHandle _fade;
        Action _stopAfterFade;

        /// <summary>A clip taken from the sound bank at the first play, when <see cref="clip"/> is not given.</summary>
        public string clipName;

        public Music() { }
        public Music(MusicIndex index, AudioClip clip, float volume = 1f, float pitch = 1f)
        { musicIndex = index; this.clip = clip; this.volume = volume; this.pitch = pitch; }
        public Music(MusicIndex index, string clipName, float volume = 1f, float pitch = 1f)
        { musicIndex = index; this.clipName = clipName; this.volume = volume; this.pitch = pitch; }

        public void SetSource(AudioSource _source)
        {
            source = _source;
            source.playOnAwake = false;
            source.clip = clip;
            source.loop = true;
        }

        public void Play()
        {
            if (source == null) return;
            if (clip == null && clipName != null) source.clip = clip = SoundBank.Get(clipName);
            KillFade();
            source.volume = volume;
            source.pitch = pitch;
            source.Play();
        }

        public void Stop()
        {
            if (source == null) return;
            KillFade();
            source.Stop();
        }

        /// <summary>Fades to silence over 0.3 s, then stops. The next Play restores the entry's volume.</summary>
        public void StopFade()
        {
            if (source == null) return;
            KillFade();
            _stopAfterFade ??= StopAfterFade;
            _fade = Tweens.Fade(source, 0f, 0.3f).SetEase(Ease.Linear).SetUpdate(true).OnComplete(_stopAfterFade).handle;
        }

        /// <summary>Fades the playing track to <paramref name="volume"/> over 0.5 s.</summary>
        public void FadeVolume(float volume)
        {
            if (source == null) return;
            KillFade();
            _fade = Tweens.Fade(source, volume, 0.5f).SetEase(Ease.Linear).SetUpdate(true).handle;
        }

        // Fades run on real time: slow motion must not drag the music down with it.
        void KillFade()
        {
            _fade.Kill();
            _fade = default;
        }

        void StopAfterFade() => source?.Stop();
    }
}
