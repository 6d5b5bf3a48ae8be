using System;
using System.Numerics;
using AuraDuel.Art;
using AuraDuel.Core;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Platform;
using AuraDuel.Data;

namespace AuraDuel.Skills
{
    /// <summary>One skill template as authored in "SKILL/{name}": which family builds it and its tuning. Each
    /// family reads the fields it needs (see <see cref="SkillLibrary.Validate"/>).</summary>
    public sealed class SkillTemplateData
    {
        public string family;
        public KI_MOVE_TYPE skillType;
        public ALERT alertFlag = ALERT.NONE;
        public float moveSpeed;
        public float lifeTime;
        /// <summary>Speed while exploding (shot and energy sphere; the sphere's default is 50).</summary>
        public float? hitSpeed;
        public int maxHitNumber;
        /// <summary>Seconds between repeated hits (the hit rhythm).</summary>
        public float maxHitTime;
        /// <summary>Full size (the aura's size for SelfDestruction).</summary>
        public float startScale = 1f;
        /// <summary>Seconds of the grow-in (0: none).</summary>
        public float scaleTime;
        public float moveScale = 1f, moveScaleTime;
        public float explosionScale = 2f, explosionTime;
        /// <summary>KiPush: seconds of its end animation (default 1).</summary>
        public float? endTime;
        /// <summary>Shield: seconds between the first touch and the break.</summary>
        public float destroyTime;
        /// <summary>SelfDestruction: harmless seconds after it rises; RapidBarrage: seconds between blows.</summary>
        public float delay_time;
        /// <summary>TargetBurst: seconds between its effect and its hit.</summary>
        public float delayHit;
        public float box_width = 20, box_height = 20, box_offset_x;
        public bool loop_body;
        public string[] effectResource = Array.Empty<string>();
        /// <summary>Sound template played when the skill leaves or rises, and when it bursts or breaks.</summary>
        public string sound, burstSound;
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
        public static readonly string[] Names =
        {
            "KI_BLAST", "KI_BALL", "ENERGY_SHOT", "KI_BEAM", "MEGA_BEAM",
            "ENERGY_BALL", "DARK_BALL", "DESTRUCT_BALL", "KI_EXPLOSION", "SELF_DESTRUCTION", "TARGET_BURST",
            "FLYING_FIST", "SLASH_DISC", "KI_PUSH", "RAPID_BARRAGE", "PUNCH", "KI_SHIELD",
        };

        /// <summary>Registers every template that has an authored record (safe to call again).</summary>
        public static void RegisterTemplates()
        {
            for (int i = 0; i < Names.Length; i++)
            {
                string name = Names[i];
                Resources.RegisterTemplate(string.Format(GameConfig.SKILL_PATH, name), () => Build(name));
            }
        }

        public static SkillTemplateData Load(string name) => Resources.LoadAuthored<SkillTemplateData>(string.Format(GameConfig.SKILL_PATH, name));

        /// <summary>False only for a template whose family never strikes (the shield), so its spawn entries
        /// need no hit list. Unknown names count as striking: the resource check reports them.</summary>
        public static bool DealsHits(string name)
        {
            var path = string.Format(GameConfig.SKILL_PATH, name);
            if (!Resources.Exists(path)) return true;
            return Load(name).family != "Shield";
        }

        /// <summary>Builds a fresh instance of the named skill; its authored file must also name every effect the
        /// family shows.</summary>
        public static Node Build(string name)
        {
            var d = Load(name);
            ValidateNames(Resources.DisplayName(string.Format(GameConfig.SKILL_PATH, name)), d);
            return Build(name, d);
        }

        /// <summary>How many effect names each family shows (entry 0 the impact, entry 1 the burst).</summary>
        public static int EffectsNeeded(string family)
        {
            switch (family)
            {
                case "KiBlast": case "KiBall": case "TargetBurst": case "FlyingFist": return 1;
                case "EnergyShot": case "KiBeam": case "EnergyBall": case "DarkBall": case "DestructBall":
                case "ExplosionSkill": case "SelfDestruction": case "SlashDisc": case "KiPush": return 2;
                default: return 0;
            }
        }

        static void ValidateNames(string file, SkillTemplateData d)
        {
            int need = EffectsNeeded(d.family);
            var fx = d.effectResource;
            if (fx == null || fx.Length < need)
                throw new DataError(file, "effectResource", "needs " + need + (need == 1 ? " effect name" : " effect names (impact, burst)") +
                    ", has " + (fx?.Length ?? 0));
            for (int i = 0; i < need; i++)
                if (string.IsNullOrEmpty(fx[i])) throw new DataError(file, "effectResource[" + i + "]", "empty");
            SoundNamed(file, "sound", d.sound);
            SoundNamed(file, "burstSound", d.burstSound);
        }

        static void SoundNamed(string file, string field, string name)
        {
            if (!string.IsNullOrEmpty(name) && !AuraDuel.Audio.SoundLibrary.HasSound(name))
                throw new DataError(file, field, "names \"" + name + "\" but there is no such sound");
        }

        /// <summary>Refuses a record whose numbers its family cannot use (negative speeds and times, a zero hit
        /// rhythm, a missing life time or size), naming the file and the field.</summary>
        [System.Runtime.CompilerServices.MethodImpl(StartupOnly.QuickJit)]   // run once per load: compiled quickly, not optimised
        public static void Validate(string file, SkillTemplateData d)
        {
            var c = new Check(file);
            if ((int)d.skillType < 0 || (int)d.skillType > 4) throw new DataError(file, "skillType", "unknown kind " + (int)d.skillType);
            switch (d.family)
            {
                case "KiBlast":
                    c.NotNegative("moveSpeed", d.moveSpeed); c.NotNegative("lifeTime", d.lifeTime); c.Box(d);
                    break;
                case "KiBall":
                    c.Positive("moveSpeed", d.moveSpeed); c.Positive("lifeTime", d.lifeTime);
                    c.Positive("startScale", d.startScale); c.NotNegative("scaleTime", d.scaleTime); c.Box(d);
                    break;
                case "EnergyShot":
                    c.Positive("moveSpeed", d.moveSpeed); c.NotNegative("hitSpeed", d.hitSpeed ?? 0f); c.Positive("lifeTime", d.lifeTime);
                    c.NotNegative("maxHitNumber", d.maxHitNumber); c.Positive("maxHitTime", d.maxHitTime); c.Box(d);
                    break;
                case "KiBeam":
                    c.NotNegative("moveSpeed", d.moveSpeed); c.NotNegative("lifeTime", d.lifeTime); c.Hits(d);
                    c.Positive("box_height", d.box_height);
                    break;
                case "EnergyBall": case "DarkBall": case "DestructBall":
                    c.Positive("moveSpeed", d.moveSpeed); c.NotNegative("hitSpeed", d.hitSpeed ?? 0f); c.Positive("lifeTime", d.lifeTime);
                    c.Hits(d); c.Positive("startScale", d.startScale); c.NotNegative("scaleTime", d.scaleTime);
                    c.Positive("explosionScale", d.explosionScale); c.NotNegative("explosionTime", d.explosionTime);
                    if (d.family == "DestructBall") { c.Positive("moveScale", d.moveScale); c.NotNegative("moveScaleTime", d.moveScaleTime); }
                    c.Box(d);
                    break;
                case "ExplosionSkill":
                    c.Positive("moveSpeed", d.moveSpeed); c.Positive("lifeTime", d.lifeTime); c.Hits(d); c.Box(d);
                    break;
                case "SelfDestruction":
                    c.Positive("lifeTime", d.lifeTime); c.Positive("startScale", d.startScale); c.NotNegative("scaleTime", d.scaleTime);
                    c.NotNegative("delay_time", d.delay_time); c.Positive("maxHitTime", d.maxHitTime); c.Box(d);
                    break;
                case "TargetBurst":
                    c.NotNegative("delayHit", d.delayHit);
                    break;
                case "FlyingFist": case "SlashDisc":
                    c.Positive("moveSpeed", d.moveSpeed); c.Positive("lifeTime", d.lifeTime); c.Positive("maxHitTime", d.maxHitTime); c.Box(d);
                    break;
                case "KiPush":
                    c.NotNegative("lifeTime", d.lifeTime); c.NotNegative("endTime", d.endTime ?? 1f); c.Hits(d); c.Box(d);
                    break;
                case "RapidBarrage":
                    c.Positive("delay_time", d.delay_time);
                    break;
                case "Punch":
                    break;
                case "Shield":
                    c.Positive("lifeTime", d.lifeTime); c.NotNegative("destroyTime", d.destroyTime); c.Box(d);
                    break;
                default:
                    throw new DataError(file, "family", "unknown skill family \"" + d.family + "\" (" + string.Join(", ", Families) + ")");
            }
        }

        public static readonly string[] Families =
        {
            "KiBlast", "KiBall", "EnergyShot", "KiBeam", "EnergyBall", "DarkBall", "DestructBall", "ExplosionSkill",
            "SelfDestruction", "TargetBurst", "FlyingFist", "SlashDisc", "KiPush", "RapidBarrage", "Punch", "Shield",
        };

        readonly struct Check
        {
            readonly string _file;
            public Check(string file) { _file = file; }

            public void Positive(string field, float v)
            {
                if (!(v > 0f)) throw new DataError(_file, field, v == 0f ? "missing or 0; it must be greater than 0" : "is " + Num(v) + "; it must be greater than 0");
            }

            public void NotNegative(string field, float v)
            {
                if (!(v >= 0f)) throw new DataError(_file, field, "is " + Num(v) + "; it must not be negative");
            }

            public void NotNegative(string field, int v)
            {
                if (v < 0) throw new DataError(_file, field, "is " + v + "; it must not be negative");
            }

            // a repeated hit needs a rhythm
            public void Hits(SkillTemplateData d)
            {
                NotNegative("maxHitNumber", d.maxHitNumber);
                if (d.maxHitNumber > 0) Positive("maxHitTime", d.maxHitTime);
                else NotNegative("maxHitTime", d.maxHitTime);
            }

            public void Box(SkillTemplateData d)
            {
                Positive("box_width", d.box_width);
                Positive("box_height", d.box_height);
            }

            static string Num(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        /// <summary>Builds an instance from a record (the authored one, or one a test makes).</summary>
        public static Node Build(string name, SkillTemplateData d)
        {
            var path = string.Format(GameConfig.SKILL_PATH, name);
            Validate(Resources.DisplayName(path), d);
            var n = Node.Create(name);
            n.tag = "KI_SKILL";
            n.layer = LayerMask.SKILL;
            var box = n.AddComponent<BoxCollider2D>();
            box.size = new Vector2(d.box_width, d.box_height);
            box.offset = new Vector2(d.box_offset_x, 0);
            var skill = SkillFamilies.Add(n, d, box);
            skill.skillType = d.skillType;
            skill.alertFlag = d.alertFlag;
            return n;
        }
    }
}
