using System.Collections;
using System.Collections.Generic;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Progress;

namespace AuraDuel.Fighter
{
    /// <summary>Plays a fighter's sounds from the fight's sound pool. The sound setting is read once at
    /// installation: with sound off the fighter neither prepares nor plays sounds for the whole fight.</summary>
    public sealed class FighterSoundHandle
    {
        public BaseFighter m_Owner;
        public Pool soundFXPool;
        public bool isMute;

        public IEnumerator DoInstallize(BaseFighter owner)
        {
            m_Owner = owner;
            isMute = !IsSoundOn();
            soundFXPool = FighterPools.SoundPool();
            yield return null;
        }

        static bool IsSoundOn() => !DataManager.IsAlive || DataManager.I.IsSoundOn;

        /// <param name="checkedAtLoad">the list was checked when its form was prepared (see <see cref="CheckTemplates"/>)</param>
        public void InstallizeSound(string[] sound_list, bool checkedAtLoad = false)
        {
            if (sound_list == null) return;
            // checked whatever the sound setting: a broken list is a data error for every player
            var res = m_Owner?.resourcesInfo;
            if (checkedAtLoad) { }
            else if (res != null && ReferenceEquals(res.sound_list, sound_list)) CheckTemplates(res);
            else
                for (int i = 0; i < sound_list.Length; i++)
                    if (!SoundExists(sound_list[i]))
                        throw new DataError(DefinitionFile(), "sound_list[" + i + "]", "no template " + string.Format(GameConfig.SOUND_PATH, sound_list[i]));
            if (isMute) return;
            for (int i = 0; i < sound_list.Length; i++)
                if (!Ready(sound_list[i])) AddSound(sound_list[i], "sound_list[" + i + "]");
        }

        public static void CheckTemplates(ResourcesInfo info) => info.EnsureTemplatesExist(null, SoundExists, null);

        // already pooled, or prepared with its form (a transformation takes a list without building a name)
        bool Ready(string name) => soundFXPool.HasTemplate(name) || soundFXPool.RegisterPrepared(name, 1, FighterPools.EXPECTED_AT_ONCE);

        /// <summary>Builds ahead the sounds a form the fighter may take later lists (see <see cref="FighterEffectHandle.PrepareFX"/>).</summary>
        public void PrepareSound(string[] sound_list)
        {
            if (sound_list == null || isMute) return;
            for (int i = 0; i < sound_list.Length; i++)
            {
                if (string.IsNullOrEmpty(sound_list[i])) continue;
                var path = string.Format(GameConfig.SOUND_PATH, sound_list[i]);
                if (!soundFXPool.HasTemplate(sound_list[i]) && Resources.HasTemplate(path)) Prepare(soundFXPool, sound_list[i], path);
            }
        }

        static void Prepare(Pool pool, string name, string path) =>
            pool.Prepare(name, () => Resources.Instantiate(path), FighterPools.EXPECTED_AT_ONCE);

        static readonly System.Func<string, bool> SoundExists = n => Resources.HasTemplate(string.Format(GameConfig.SOUND_PATH, n));

        public void AddSound(string sound_name) => AddSound(sound_name, null);

        void AddSound(string sound_name, string field)
        {
            if (Ready(sound_name)) return;
            var path = string.Format(GameConfig.SOUND_PATH, sound_name);
            if (!Resources.HasTemplate(path))
            {
                string file = field != null ? m_Owner?.resourcesInfo?.sourceFile : null;
                throw new DataError(file ?? DefinitionFile(), field ?? "object_name", "names \"" + sound_name + "\" but there is no template " + path);
            }
            Register(soundFXPool, sound_name, path);
        }

        // apart from AddSound, so the template's closure is made only when one is registered
        static void Register(Pool pool, string name, string path) =>
            pool.Register(name, () => Resources.Instantiate(path), 1, FighterPools.EXPECTED_AT_ONCE);

        string DefinitionFile() =>
            m_Owner?.fighterInfo != null ? Resources.DisplayName(FighterDataLoader.PathOf(m_Owner.fighterInfo.fighter_name)) : "fighter definition";

        Node SpawnNode(string name)
        {
            if (string.IsNullOrEmpty(name)) return null;
            if (!soundFXPool.HasTemplate(name))
            {
                AddSound(name, null);
                Log.WarnOnce("snd-unlisted:" + name, "sound " + name + " was not listed in the resources of " + m_Owner.fighterInfo.fighter_name);
            }
            return soundFXPool.Spawn(name);
        }

        public void PlaySound(string sound_name)
        {
            if (isMute) return;
            var n = SpawnNode(sound_name);
            n?.GetComponent<BaseSound>()?.PlaySound(m_Owner, 0);
        }

        public BaseSound SpawmSound(SpawmSoundData soundData)
        {
            if (isMute) return null;
            var n = SpawnNode(soundData.object_name);
            var s = n?.GetComponent<BaseSound>();
            s?.PlaySound(m_Owner, soundData.time_destroy);
            return s;
        }

        public void StopSound(Node soundNode)
        {
            if (isMute) return;
            soundFXPool.Despawn(soundNode);
        }

        public void StopSoundList(List<BaseSound> soundList)
        {
            if (isMute) return;
            for (int i = 0; i < soundList.Count; i++) soundList[i]?.StopSound();
        }
    }
}
