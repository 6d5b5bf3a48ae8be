using System;
using System.Numerics;
using AuraDuel.Art;
using AuraDuel.Core;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Platform;

namespace AuraDuel.Skills
{
    /// <summary>One skill template as authored in "SKILL/{name}": which family builds it and its tuning.</summary>
    public sealed class SkillTemplateData
    {
        public string family;                 // KiBlast, KiBall, EnergyShot, KiBeam
        public KI_MOVE_TYPE skillType;
        public ALERT alertFlag = ALERT.NONE;
        public float moveSpeed;
        public float lifeTime;
        public float hitSpeed;
        public int maxHitNumber;
        public float maxHitTime;
        public float startScale = 1f;
        public float scaleTime;
        public float box_width = 20, box_height = 20, box_offset_x;
        public bool loop_body;
        public string[] effectResource = Array.Empty<string>();
        public SkillLookData look = new SkillLookData();
    }

    /// <summary>Colours and sizes of a skill's visuals.</summary>
    public sealed class SkillLookData
    {
        public string core = "#FFFFFF";
        public string glow = "#7CC8FF";
        public float size = 12f;
        public int trail = 10;
        /// <summary>Take the owner's aura colour for the glow.</summary>
        public bool useAura = true;
    }

    /// <summary>Registers the "SKILL/{0}" templates; each is built from its authored record.</summary>
    public static class SkillLibrary
    {
        public static readonly string[] Names = { "KI_BLAST", "KI_BALL", "ENERGY_SHOT", "KI_BEAM", "MEGA_BEAM" };

        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Hook() => RegisterTemplates();

        /// <summary>Registers every template that has an authored record (safe to call again).</summary>
        public static void RegisterTemplates()
        {
            for (int i = 0; i < Names.Length; i++)
            {
                string name = Names[i];
                Resources.RegisterTemplate(string.Format(GameConfig.SKILL_PATH, name), () => Build(name));
            }
        }

        public static SkillTemplateData Load(string name) => Resources.LoadJson<SkillTemplateData>(string.Format(GameConfig.SKILL_PATH, name));

        /// <summary>Builds a fresh instance of the named skill.</summary>
        public static Node Build(string name) => Build(name, Load(name));

        /// <summary>Builds an instance from a record (the authored one, or one a test makes).</summary>
        public static Node Build(string name, SkillTemplateData d)
        {
            var path = string.Format(GameConfig.SKILL_PATH, name);
            var n = Node.Create(name);
            n.tag = "KI_SKILL";
            n.layer = LayerMask.SKILL;
            var box = n.AddComponent<BoxCollider2D>();
            box.size = new Vector2(d.box_width, d.box_height);
            box.offset = new Vector2(d.box_offset_x, 0);
            BaseSkill skill;
            switch (d.family)
            {
                case "KiBlast":
                {
                    var s = n.AddComponent<KiBlast>();
                    if (d.moveSpeed > 0) s.moveSpeed = d.moveSpeed;
                    if (d.lifeTime > 0) s.lifeTime = d.lifeTime;
                    s.boxCollider2D = box; s.effectResource = d.effectResource;
                    skill = s;
                    SkillVisuals.AttachOrb(n, d.look, SkillVisuals.OrbKind.Blast);
                    break;
                }
                case "KiBall":
                {
                    var s = n.AddComponent<KiBall>();
                    s.moveSpeed = d.moveSpeed; s.lifeTime = d.lifeTime;
                    s.startScale = new Vector3(d.startScale, d.startScale, d.startScale); s.scaleTime = d.scaleTime;
                    s.boxCollider2D = box; s.effectResource = d.effectResource;
                    skill = s;
                    SkillVisuals.AttachOrb(n, d.look, SkillVisuals.OrbKind.Ball);
                    break;
                }
                case "EnergyShot":
                {
                    var s = n.AddComponent<EnergyShot>();
                    s.moveSpeed = d.moveSpeed; s.hitSpeed = d.hitSpeed; s.lifeTime = d.lifeTime;
                    s.maxHitNumber = d.maxHitNumber; s.maxHitTime = d.maxHitTime;
                    s.boxCollider2D = box; s.effectResource = d.effectResource;
                    skill = s;
                    SkillVisuals.AttachOrb(n, d.look, SkillVisuals.OrbKind.Shot);
                    break;
                }
                case "KiBeam":
                {
                    var s = n.AddComponent<KiBeam>();
                    if (d.moveSpeed > 0) s.moveSpeed = d.moveSpeed;
                    if (d.lifeTime > 0) s.lifeTime = d.lifeTime;
                    s.maxHitNumber = d.maxHitNumber; s.maxHitTime = d.maxHitTime;
                    s.loop_body = d.loop_body;
                    s.boxCollider2D = box; s.effectResource = d.effectResource;
                    box.offset = Vector2.Zero;
                    SkillVisuals.BuildBeam(n, s, d.look, d.box_height);
                    skill = s;
                    break;
                }
                default:
                    throw new DataError(Resources.DisplayName(path), "family", "unknown skill family \"" + d.family + "\" (KiBlast, KiBall, EnergyShot or KiBeam)");
            }
            if ((int)d.skillType < 0 || (int)d.skillType > 4)
                throw new DataError(Resources.DisplayName(path), "skillType", "unknown kind " + (int)d.skillType);
            skill.skillType = d.skillType;
            skill.alertFlag = d.alertFlag;
            return n;
        }
    }
}
