using System.Numerics;
using AuraDuel.Data;
using AuraDuel.Fighter;

namespace AuraDuel.Skills
{
    /// <summary>Small helpers the skill families share: authored entries read safely, effects and sounds through
    /// the owner's handles (quiet when the owner has none, as in bare tests).</summary>
    public static class SkillSupport
    {
        public const string EXPLOSION = "EXPLOSION", CLASH = "CLASH";

        public static HitData Hit(HitData[] list, int index) =>
            list != null && list.Length > 0 ? list[index < list.Length ? index : list.Length - 1] : null;

        public static void Preload(BaseFighter owner, string[] effects)
        {
            if (owner?.fxHandle?.objectPool == null || effects == null) return;
            for (int i = 0; i < effects.Length; i++)
                if (!string.IsNullOrEmpty(effects[i])) owner.fxHandle.AddEffect(effects[i]);
        }

        public static void ShowFx(BaseFighter owner, string[] effects, int index, Vector3 point)
        {
            if (effects == null || index >= effects.Length || string.IsNullOrEmpty(effects[index])) return;
            owner?.fxHandle?.SpawnFxAtPosition(effects[index], point);
        }

        public static void HitSound(BaseFighter owner, HitData hit)
        {
            if (hit != null && !string.IsNullOrEmpty(hit.hit_sound)) Sound(owner, hit.hit_sound);
        }

        public static void Sound(BaseFighter owner, string name)
        {
            if (owner?.soundHandle?.soundFXPool == null) return;
            owner.soundHandle.PlaySound(name);
        }
    }
}
