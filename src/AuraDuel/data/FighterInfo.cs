using System;
using System.Numerics;
using System.Text.Json.Serialization;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Data
{
    /// <summary>Everything that sets one warrior form apart, apart from its power numbers ("FIGHTER_INFO/{config_asset}").</summary>
    public class FighterInfo
    {
        public string fighter_name;
        [JsonConverter(typeof(ColorJsonConverter))] public Color ghost_color = Color.White;
        [JsonConverter(typeof(ColorJsonConverter))] public Color ki_color = Color.White;
        [JsonConverter(typeof(Vector2JsonConverter))] public Vector2 body_size;
        [JsonConverter(typeof(Vector3JsonConverter))] public Vector3 sprite_offset;
        public float avatar_offset;
        public IntroStateData intro_data;
        public ChargeStateData charge_data;
        public DashStateData dash_data;
        public MoveStateData move_data;
        public TeleportStateData teleport_data;
        public TransformStateData transform_start_data;
        public TransformStateData transform_data;
        public TransformStateData powerup_data;
        public bool has_ultimate;
        public bool has_beam;
        public AttackData[] attack_list = Array.Empty<AttackData>();
        public ComboData[] combo_list = Array.Empty<ComboData>();
        public HitData[] hit_list = Array.Empty<HitData>();
    }

    public class FighterStateData { }

    public class IntroStateData : FighterStateData
    {
        public float intro_time;
        public SpawmEffectData[] effect_list = Array.Empty<SpawmEffectData>();
        public SpawmSoundData[] sound_list = Array.Empty<SpawmSoundData>();
    }

    public class ChargeStateData : FighterStateData
    {
        public float charge_speed;
        public float raise_power_speed;
        public SpawmEffectData[] effect_list = Array.Empty<SpawmEffectData>();
        public SpawmSoundData[] sound_list = Array.Empty<SpawmSoundData>();
    }

    public class DashStateData : FighterStateData
    {
        public float ki_cost;
        public float dash_speed;
        public SpawmEffectData[] effect_list = Array.Empty<SpawmEffectData>();
    }

    public class MoveStateData : FighterStateData
    {
        public SpawmEffectData[] effect_list = Array.Empty<SpawmEffectData>();
    }

    public class TeleportStateData : FighterStateData
    {
        public float ki_cost;
        public float distance;
    }

    public class TransformStateData : FighterStateData
    {
        public float active_time;
        public float end_time;
        public SpawmEffectData[] effect_list = Array.Empty<SpawmEffectData>();
        public SpawmSoundData[] sound_list = Array.Empty<SpawmSoundData>();
    }

    /// <summary>A bot move: a combo of the form and the reach at which the bot tries it.</summary>
    public class BOTMoveData
    {
        public int combo_index;
        public int attack_range;
    }

    /// <summary>The bot's moves for one form ("FIGHTER_INFO/{fighter_name}_BOT").</summary>
    public class BotInfo
    {
        public BOTMoveData normal_atk;
        public BOTMoveData strong_atk;
        public BOTMoveData counter_atk;
        public BOTMoveData normal_skill;
        public BOTMoveData special_skill;
        public BOTMoveData ultimate_skill;
        public BOTMoveData[] dash_atk = Array.Empty<BOTMoveData>();
    }

    /// <summary>What a form spawns, preloaded into the pools ("FIGHTER_INFO/{fighter_name}_R").</summary>
    public class ResourcesInfo
    {
        public string[] effect_resource = Array.Empty<string>();
        public string[] sound_list = Array.Empty<string>();
        public string[] skill_resource = Array.Empty<string>();

        /// <summary>The file this list was loaded from (for messages).</summary>
        [JsonIgnore] public string sourceFile;

        /// <summary>The first listed name whose template does not exist, as "EFFECTS/X", "SOUNDS/X" or
        /// "SKILL/X" with its field; null when all exist. A predicate may be null to skip that kind.</summary>
        public string FirstMissing(Func<string, bool> effectExists, Func<string, bool> soundExists,
            Func<string, bool> skillExists, out string field)
        {
            field = null;
            string m = First(effect_resource, effectExists, "effect_resource", GameConfig.EFFECT_PATH, ref field)
                ?? First(sound_list, soundExists, "sound_list", GameConfig.SOUND_PATH, ref field)
                ?? First(skill_resource, skillExists, "skill_resource", GameConfig.SKILL_PATH, ref field);
            return m;
        }

        /// <summary>Raises a <see cref="DataError"/> naming this file and the entry when a listed template is missing.</summary>
        public void EnsureTemplatesExist(Func<string, bool> effectExists, Func<string, bool> soundExists, Func<string, bool> skillExists)
        {
            var missing = FirstMissing(effectExists, soundExists, skillExists, out var field);
            if (missing != null) throw new DataError(sourceFile ?? "resource list", field, "no template " + missing);
        }

        static string First(string[] names, Func<string, bool> exists, string listName, string pattern, ref string field)
        {
            if (exists == null || names == null) return null;
            for (int i = 0; i < names.Length; i++)
                if (!exists(names[i])) { field = listName + "[" + i + "]"; return string.Format(pattern, names[i]); }
            return null;
        }
    }

    /// <summary>Animation state names every fighter controller provides (skills and effects use START, END, DESTROY).</summary>
    public static class AnimationHash
    {
        public static readonly string EMPTY, INTRO, IDLE, MOVE_FORWARD, MOVE_BACK, MOVE_UP, MOVE_DOWN,
            HIT_NORMAL, HIT_UP, HIT_HARD, HIT_GRAB_VERTICAL, HIT_GRAB_HORIZONTAL, HIT_GRAB_ATK_VER, HIT_GRAB_ATK_HOR,
            GRAB_SKILL, TELEPORT_START, TELEPORT_END, DASH, BLOCK, CHARGE, TRANSFORM, TRANSFORM_START, POWER_UP,
            WIN, DEAD, SWITCH, START, DESTROY, END;

        /// <summary>Every name, in table order.</summary>
        public static readonly string[] All =
        {
            "EMPTY", "INTRO", "IDLE", "MOVE_FORWARD", "MOVE_BACK", "MOVE_UP", "MOVE_DOWN", "HIT_NORMAL", "HIT_UP",
            "HIT_HARD", "HIT_GRAB_VERTICAL", "HIT_GRAB_HORIZONTAL", "HIT_GRAB_ATK_VER", "HIT_GRAB_ATK_HOR",
            "GRAB_SKILL", "TELEPORT_START", "TELEPORT_END", "DASH", "BLOCK", "CHARGE", "TRANSFORM",
            "TRANSFORM_START", "POWER_UP", "WIN", "DEAD", "SWITCH", "START", "DESTROY", "END",
        };

        /// <summary>The states a fighter controller must have (all but the skill/effect ones).</summary>
        public static readonly string[] FighterStates;

        // Our animator plays states by name, so the identifier of a name is the interned name itself.
        static AnimationHash()
        {
            for (int i = 0; i < All.Length; i++) All[i] = string.Intern(All[i]);
            int k = 0;
            EMPTY = All[k++]; INTRO = All[k++]; IDLE = All[k++]; MOVE_FORWARD = All[k++]; MOVE_BACK = All[k++];
            MOVE_UP = All[k++]; MOVE_DOWN = All[k++]; HIT_NORMAL = All[k++]; HIT_UP = All[k++]; HIT_HARD = All[k++];
            HIT_GRAB_VERTICAL = All[k++]; HIT_GRAB_HORIZONTAL = All[k++]; HIT_GRAB_ATK_VER = All[k++];
            HIT_GRAB_ATK_HOR = All[k++]; GRAB_SKILL = All[k++]; TELEPORT_START = All[k++]; TELEPORT_END = All[k++];
            DASH = All[k++]; BLOCK = All[k++]; CHARGE = All[k++]; TRANSFORM = All[k++]; TRANSFORM_START = All[k++];
            POWER_UP = All[k++]; WIN = All[k++]; DEAD = All[k++]; SWITCH = All[k++]; START = All[k++];
            DESTROY = All[k++]; END = All[k++];
            FighterStates = new string[All.Length - 3];
            Array.Copy(All, FighterStates, FighterStates.Length);
        }

        /// <summary>The state name the victim plays for a hit animation (null: leave the animation as it is).</summary>
        public static string ForHit(HIT_ANIMATION a)
        {
            switch (a)
            {
                case HIT_ANIMATION.EMPTY: return EMPTY;
                case HIT_ANIMATION.HIT_NORMAL: return HIT_NORMAL;
                case HIT_ANIMATION.HIT_UP: return HIT_UP;
                case HIT_ANIMATION.HIT_HARD: return HIT_HARD;
                case HIT_ANIMATION.GRAB_VERTICAL: return HIT_GRAB_VERTICAL;
                case HIT_ANIMATION.GRAB_HORIZONTAL: return HIT_GRAB_HORIZONTAL;
                case HIT_ANIMATION.GRAB_ATK_VERTICAL: return HIT_GRAB_ATK_VER;
                case HIT_ANIMATION.GRAB_ATK_HORIZONTAL: return HIT_GRAB_ATK_HOR;
                default: return null;
            }
        }
    }
}
