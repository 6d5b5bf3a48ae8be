using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using AuraDuel.Platform;

namespace AuraDuel.Audio
{
    /// <summary>Every synthesised clip by name, made on first use and kept for the process
    /// (clips are plain data, so they survive world resets). Long clips (the battle themes) can be made on a
    /// worker thread ahead of need; making a clip touches nothing but its own buffers, so it is safe there.</summary>
    public static class SoundBank
    {
        static readonly object _lock = new object();
        static readonly Dictionary<string, AudioClip> _clips = new Dictionary<string, AudioClip>();
        static readonly Dictionary<string, Task<AudioClip>> _making = new Dictionary<string, Task<AudioClip>>();

        /// <summary>The named clip, made now if need be (waiting for a worker already making it); null for a
        /// name the synthesiser does not know.</summary>
        public static AudioClip Get(string name)
        {
            if (name == null) return null;
            Task<AudioClip> job;
            lock (_lock)
            {
                if (_clips.TryGetValue(name, out var c)) return c;
                _making.TryGetValue(name, out job);
            }
            if (job != null) return job.Result;
            var made = Synth.Make(name);
            lock (_lock) { if (made != null && !_clips.ContainsKey(name)) _clips[name] = made; }
            return made;
        }

        /// <summary>The clip if it is made; never waits.</summary>
        public static bool TryGet(string name, out AudioClip clip)
        {
            lock (_lock) return _clips.TryGetValue(name, out clip);
        }

        /// <summary>Starts making a clip on a worker thread, unless it is made or being made.</summary>
        public static void Prepare(string name)
        {
            if (name == null) return;
            lock (_lock)
            {
                if (_clips.ContainsKey(name) || _making.ContainsKey(name)) return;
                _making[name] = Task.Run(() =>
                {
                    AudioClip c = null;
                    try { c = Synth.Make(name); }
                    catch (Exception e) when (e is not OutOfMemoryException) { Log.WarnOnce("synth:" + name, "audio: could not make " + name + ": " + e.Message); }
                    lock (_lock)
                    {
                        if (c != null) _clips[name] = c;
                        _making.Remove(name);
                    }
                    return c;
                });
            }
        }

        /// <summary>Drops a made clip (a battle theme of another stage) so only the themes in use stay in memory.</summary>
        public static void Forget(string name)
        {
            lock (_lock) _clips.Remove(name);
        }

        public static bool IsMade(string name) { lock (_lock) return _clips.ContainsKey(name); }

        /// <summary>Makes every clip the menus and the first fight need now (boot); returns the milliseconds it took.</summary>
        public static double MakeAll()
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < Synth.InterfaceSoundNames.Length; i++) Get(Synth.InterfaceSoundNames[i]);
            for (int i = 0; i < Synth.FightSoundNames.Length; i++) Get(Synth.FightSoundNames[i]);
            for (int i = 0; i < Synth.MusicNames.Length; i++) Get(Synth.MusicNames[i]);
            return sw.Elapsed.TotalMilliseconds;
        }
    }

    /// <summary>The authored tables of interface sounds and music (clip, volume, pitch per key).</summary>
    public static class AudioTables
    {
        // the clips are loudness-matched, so every entry plays at full volume
        static readonly (MenuSoundIndex index, string clip, float volume)[] _menuSounds =
        {
            (MenuSoundIndex.BACK, "BACK", 1f),
            (MenuSoundIndex.MENU_CLICK, "MENU_CLICK", 1f),
            (MenuSoundIndex.CHANGE_FIGHTER, "CHANGE_FIGHTER", 0.9f),
            (MenuSoundIndex.SELECT_FIGHTER, "SELECT_FIGHTER", 1f),
            (MenuSoundIndex.FIGHT, "FIGHT", 1f),
        };

        public static MenuSound[] MenuSounds()
        {
            var sounds = new MenuSound[_menuSounds.Length];
            for (int i = 0; i < sounds.Length; i++)
                sounds[i] = new MenuSound(_menuSounds[i].index, SoundBank.Get(_menuSounds[i].clip), _menuSounds[i].volume);
            return sounds;
        }

        /// <summary>Starts making the menus' clips on workers, for the boot to take when it builds its audio.</summary>
        public static void PrepareMenuSounds()
        {
            foreach (var s in _menuSounds) SoundBank.Prepare(s.clip);
        }

        public static Music[] MenuMusics()
        {
            // the loop is long to make: a worker makes it during start-up, the first play takes it
            SoundBank.Prepare("MUSIC_MENU");
            return new[] { new Music(MusicIndex.MENU, "MUSIC_MENU", 0.55f) };
        }

        /// <summary>The fight's interface sounds: the opening calls and the end gong.</summary>
        public static MenuSound[] FightSounds() => new[]
        {
            new MenuSound(MenuSoundIndex.READY_FIGHT, SoundBank.Get("READY_FIGHT"), 1f),
            new MenuSound(MenuSoundIndex.START_FIGHT, SoundBank.Get("START_FIGHT"), 1f),
            new MenuSound(MenuSoundIndex.END_FIGHT, SoundBank.Get("END_FIGHT"), 1f),
        };

        /// <summary>The fight's closing sounds: the knock-out blow and the win and lose stings.</summary>
        public static MenuSound KnockOut() => new MenuSound(MenuSoundIndex.END_FIGHT, SoundBank.Get("KNOCK_OUT"), 1f);
        public static MenuSound WinSting() => new MenuSound(MenuSoundIndex.END_FIGHT, SoundBank.Get("WIN"), 1f);
        public static MenuSound LoseSting() => new MenuSound(MenuSoundIndex.END_FIGHT, SoundBank.Get("LOSE"), 1f);

        public const float BattleMusicVolume = 0.5f;

        public static Music BattleMusic() => new Music(MusicIndex.BATTLE, SoundBank.Get("MUSIC_BATTLE"), BattleMusicVolume);

        /// <summary>A stage's battle theme or its intensity layer, with whatever clip is made by now (null until then).</summary>
        public static Music BattleMusic(string clipName)
        {
            SoundBank.TryGet(clipName, out var clip);
            return new Music(MusicIndex.BATTLE, clip, BattleMusicVolume);
        }

        /// <summary>The volume a clip plays at: its table entry for interface sounds and music, the fight mix otherwise.</summary>
        public static float PlaybackVolume(string name)
        {
            foreach (var m in MenuSounds()) if (m.clip?.name == name) return m.volume;
            foreach (var m in FightSounds()) if (m.clip?.name == name) return m.volume;
            foreach (var m in new[] { KnockOut(), WinSting(), LoseSting() }) if (m.clip?.name == name) return m.volume;
            foreach (var m in MenuMusics()) if ((m.clip?.name ?? m.clipName) == name) return m.volume;
            if (name == "MUSIC_BATTLE") return BattleMusic().volume;
            return SoundLibrary.VolumeOf(name);
        }
    }

}
