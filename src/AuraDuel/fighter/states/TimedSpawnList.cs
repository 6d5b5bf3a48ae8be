using AuraDuel.Core;
using AuraDuel.Data;

namespace AuraDuel.Fighter.States
{
    /// <summary>
    /// Spawns the entries of an authored list once each, when their time has come. The caller
    /// keeps one bit set per list (cleared when its state or node starts); bit i marks entry i as
    /// spawned, so a list holds at most 32 entries. An effect whose condition fails stays pending.
    /// </summary>
    public static class TimedSpawnList
    {
        public static void SpawnEffects(BaseFighter owner, SpawmEffectData[] list, float runTime, ref int store)
        {
            if (list == null) return;
            for (int i = 0; i < list.Length; i++)
            {
                if (BoolStoreHelper.Get(store, i)) continue;
                var e = list[i];
                if (runTime < e.time_create || !owner.CheckSpawnCondition(e.spawnCondition)) continue;
                var fx = owner.fxHandle.SpawnFXTemplate(e);
                if (e.need_handle && fx != null) owner.AddFx(fx);
                store = BoolStoreHelper.Set(store, i, true);
            }
        }

        public static void SpawnSounds(BaseFighter owner, SpawmSoundData[] list, float runTime, ref int store)
        {
            if (list == null) return;
            for (int i = 0; i < list.Length; i++)
            {
                if (BoolStoreHelper.Get(store, i)) continue;
                var e = list[i];
                if (runTime < e.time_create) continue;
                var snd = owner.soundHandle.SpawmSound(e);
                if (e.need_handle && snd != null) owner.AddSoundFX(snd);
                store = BoolStoreHelper.Set(store, i, true);
            }
        }
    }
}
