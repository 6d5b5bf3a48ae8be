using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Platform;

namespace AuraDuel.Skills
{
    /// <summary>Small helpers the skill families share: authored entries read safely, effects and sounds through
    /// the owner's handles (quiet when the owner has none, as in bare tests).</summary>
    public static class SkillSupport
    {
        /// <summary>Fills a part the template left empty from the skill's own node (once, at installation).</summary>
        public static void Find<T>(Node node, ref T part) where T : Behaviour
        {
            if (part == null) part = node.GetComponent<T>();
        }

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
            if (owner?.soundHandle?.soundFXPool == null || string.IsNullOrEmpty(name)) return;
            owner.soundHandle.PlaySound(name);
        }

        /// <summary>A hit of a skill that strikes on a rhythm: at most one per <paramref name="maxHitTime"/>, along the
        /// skill's heading, with the impact effect at the hit point.</summary>
        public static void RhythmHit(BaseSkill skill, ref float delayHitTime, float maxHitTime, BaseFighter victim, Vector3 point, string[] effects)
        {
            if (delayHitTime > 0f) return;
            delayHitTime = maxHitTime;
            var hit = Hit(skill.hitDataList, 0);
            if (hit != null)
            {
                victim.OnGetHit(skill.node.right, hit);
                HitSound(skill.m_Owner, hit);
            }
            ShowFx(skill.m_Owner, effects, 0, point);
        }

        /// <summary>Prepares a skill's own sounds in the sound pool (quiet owners prepare nothing).</summary>
        public static void PreloadSound(BaseFighter owner, string name)
        {
            var h = owner?.soundHandle;
            if (h?.soundFXPool == null || h.isMute || string.IsNullOrEmpty(name)) return;
            h.AddSound(name);
        }

        /// <summary>The opponent's aim point now (straight ahead when there is no opponent).</summary>
        public static Vector3 AimPoint(BaseFighter owner)
        {
            var t = owner.target;
            if (t != null) return t.targetPoint != null ? t.targetPoint.position : t.cacheTrans.position;
            return owner.cacheTrans.position + owner.GetAtkDirection() * 400f;
        }

        /// <summary>Unit vector in the plane from one point to another (the attack direction when they meet).</summary>
        public static Vector3 Direction(Vector3 from, Vector3 to, BaseFighter owner)
        {
            var d = to - from;
            d.Z = 0;
            return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : owner.GetAtkDirection();
        }

        /// <summary>The skills' scale change: quartic in-out, in scaled time, through pauses.</summary>
        public static Tween ScaleTo(Node n, Vector3 to, float seconds) => Tweens.Scale(n, to, seconds).SetEase(Ease.InOutQuart);

        static AnimatorController _anim;

        /// <summary>The states every animated skill plays: "START" (looping while it stands or flies), "END" and
        /// "DESTROY". The looks read the state and its time.</summary>
        public static AnimatorController Animations => _anim ??= new AnimatorController
        {
            name = "SKILL",
            states = new Dictionary<string, AnimState>
            {
                ["START"] = new AnimState { pose = "START", length = 1f, loop = true },
                ["END"] = new AnimState { pose = "END", length = 0.5f },
                ["DESTROY"] = new AnimState { pose = "DESTROY", length = 2f },
            },
        };

        public static Animator AddAnimator(Node n)
        {
            var a = n.AddComponent<Animator>();
            a.controller = Animations;
            return a;
        }

        public static void Play(Animator a, string state) => a?.Play(state);

        public static void SetPaused(Animator a, bool isPause)
        {
            if (a != null) a.speed = isPause ? 0f : 1f;
        }
    }
}
