using System.Collections;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Match;
using AuraDuel.Platform;

namespace AuraDuel.Skills
{
    /// <summary>
    /// Development option "--skill-demo WHAT" (with a harness fight): once both fighters stand, stages skills for a
    /// look or a screenshot. WHAT: ki-blast (blasts, shots and balls in flight), beam, beam-struggle, power-clash,
    /// power-clash-result.
    /// </summary>
    public sealed class SkillDemo : Behaviour
    {
        public string what;
        const string ClashPunch = "A15_0_CLASH_PUNCH";

        public static void CreateIfAsked()
        {
            var w = GameOptions.Current.Get("skill-demo");
            if (string.IsNullOrEmpty(w) || Engine.FindObjectOfType<SkillDemo>() != null) return;
            Node.Create("SKILL_DEMO").AddComponent<SkillDemo>().what = w;
        }

        protected override void Start() => StartCoroutine(Run());

        IEnumerator Run()
        {
            BaseFighter blue = null, red = null;
            while (blue == null || red == null || !blue.readyFight || !red.readyFight)
            {
                var im = IngameManager.I;
                for (int i = 0; i < im.fighterList.Count; i++)
                {
                    var f = im.fighterList[i];
                    if (f.team == TEAM.BLUE) blue = f; else red = f;
                }
                yield return null;
            }
            // in a full match, wait out the opening banners
            while (IngameManager.I.runMatch && !IngameManager.I.isFightStarted) yield return null;
            yield return Wait.Seconds(0.6f);
            var mid = (blue.cacheTrans.position + red.cacheTrans.position) * 0.5f;
            blue.cacheTrans.position = new Vector3(mid.X - 260, blue.cacheTrans.position.Y, 0);
            red.cacheTrans.position = new Vector3(mid.X + 260, blue.cacheTrans.position.Y, 0);
            blue.ForceFacingTarget(); red.ForceFacingTarget();
            yield return null;
            switch (what)
            {
                case "beam":
                    Fire(blue, "KI_BEAM", "A14_1_BEAM_FIRE");
                    break;
                case "beam-struggle":
                    Fire(blue, "KI_BEAM", "A14_1_BEAM_FIRE");
                    Fire(red, "MEGA_BEAM", "A16_1_ULTIMATE_RELEASE");
                    break;
                case "power-clash":
                case "power-clash-result":
                    // fists locked at close range, as when two clash punches meet
                    blue.cacheTrans.position = new Vector3(mid.X - 34, blue.cacheTrans.position.Y, 0);
                    red.cacheTrans.position = new Vector3(mid.X + 34, blue.cacheTrans.position.Y, 0);
                    blue.PlayAnimation(ClashPunch); red.PlayAnimation(ClashPunch);
                    CombatHandle.I.p2Power = 62;
                    CombatHandle.I.EnterCombat();
                    if (what == "power-clash-result")
                    {
                        yield return Wait.Seconds(0.8f);
                        CombatHandle.I.OnGetPower();
                    }
                    break;
                default:
                    for (int k = 0; ; k++)
                    {
                        Fire(blue, k % 3 == 2 ? "ENERGY_SHOT" : "KI_BLAST", "A12_0_PALM_BLAST");
                        if (k % 4 == 1) Fire(red, "KI_BALL", null);
                        else Fire(red, "KI_BLAST", null);
                        yield return Wait.Seconds(0.35f);
                    }
            }
        }

        static void Fire(BaseFighter f, string skill, string anim)
        {
            var data = FindSpawn(f, skill) ?? new SpawmSkillData { object_name = skill, offset = new Vector3(34, 8, 0) };
            if (anim != null) f.PlayAnimation(anim);
            var s = f.fxHandle.SpawnSkillTemplate(data);
            s?.InitSkill(f, data);
        }

        static SpawmSkillData FindSpawn(BaseFighter f, string skill)
        {
            var atk = f.fighterInfo?.attack_list;
            if (atk == null) return null;
            for (int i = 0; i < atk.Length; i++)
            {
                var nodes = atk[i].nodeList;
                if (nodes == null) continue;
                for (int j = 0; j < nodes.Length; j++)
                {
                    var sl = nodes[j].skill_list;
                    if (sl == null) continue;
                    for (int k = 0; k < sl.Length; k++)
                        if (sl[k].object_name == skill && sl[k].hitData != null && sl[k].hitData.Length > 0) return sl[k];
                }
            }
            return null;
        }
    }
}
