/*
 * Describes attacks, hits and key combos as plain records filled from JSON definition files. An
 * AttackData is an ordered run of AttackNodeData, and a node carries the effects, skills, sounds,
 * movement, hit and sub-task that belong to it. A ComboData lists key steps that point at attacks
 * by position in the fighter's attack_list. The flag sets are stored as one number and unpacked by
 * JsonIgnore getters, so the files hold the set and not its parts. FighterDataLoader.Validate
 * enforces the limits on these values at load.
 */
using System;
using System.Numerics;
using System.Text.Json.Serialization;
using AuraDuel.Core;

// Enums in the definition files are written by name (flag sets as "A, B"); plain integers are read too.
namespace AuraDuel.Data
{
    /// <summary>
    /// Members are single bits and can be added together: COUNTER_NODE with NEED_HIT_ENEMY is 16 +
    /// 64 = 80, and 80 &amp; 16 is non-zero, so IsCounterNode is true, while 80 &amp; 32 is 0, so
    /// NeedPauseAround is false. A new member needs the next unused power of two.
    /// </summary>
    [Flags]
    public enum NEED_ACTION
    {
        NONE = 0,
        ZOOM_CAMERA = 1,
        SHAKE_CAMERA_WHEN_START = 2,
        SHAKE_CAMERA_WHEN_HIT = 4,
        KEEP_SHAKE_CAMERA = 8,
        /// <summary>
        /// The loader refuses this flag, like NEED_HIT_ENEMY, on the last node of an attack.
        /// </summary>
        COUNTER_NODE = 16,
        NEED_PAUSE_AROUND = 32,
        NEED_HIT_ENEMY = 64,
        ZOOM_CAMERA_CENTER = 128,
        KEEP_FACING_TARGET = 256,
        NEED_FACING_TARGET = 512,
        NEED_CLEAR_FX = 1024,
        USE_SLOW_FX = 2048,
        USE_GHOST_FX = 4096,
        MOVE_THROUGH_TARGET = 8192,
        STOP_FACING_TARGET = 16384,
        CANT_CHANGE_STATE = 32768,
        CANT_GET_STRONG_HIT = 65536,
        /// <summary>
        /// One node with this flag obliges the form to have an attack at
        /// FighterDataLoader.CLASH_ATTACK_INDEX.
        /// </summary>
        READY_COMBAT = 131072,
    }

    [Flags]
    public enum COMBO_CONDITION
    {
        NONE = 0,
        TARGET_NOT_IN_LOW_AREA = 1,
        TARGET_NOT_IN_HIGHT_AREA = 2,
        CHECK_ATK_DASH = 4,
        CHECK_ATK_DASH_END = 8,
    }

    public enum HIT_INDEX { NONE = 0, DASH_ATTACK = 1, DASH_ATTACK_AIR = 2, COUNTER_ATK = 3 }

    /// <summary>
    /// One value and not a set. The loader refuses numbers without a name here, such as 102, so a
    /// new kind must be declared before a file can use it.
    /// </summary>
    public enum HIT_TYPE { NONE = 0, GRAB = 100, GRAB_SKILL = 101, ATK_NORMAL = 200, ATK_HARD = 201 }

    public enum HIT_ANIMATION
    {
        NONE = 0,
        EMPTY = 1,
        HIT_NORMAL = 100,
        HIT_UP = 101,
        HIT_HARD = 102,
        GRAB_VERTICAL = 200,
        GRAB_HORIZONTAL = 201,
        GRAB_ATK_VERTICAL = 202,
        GRAB_ATK_HORIZONTAL = 203,
        GRAB_SKILL = 300,
    }

    [Flags]
    public enum HIT_ACTION
    {
        NONE = 0,
        CAN_BREAK_BLOCK = 1,
        CAN_COUNTER = 2,
        CAN_HIT_LAND_ENEMY = 4,
        DONT_UPDATE_DIRECTION = 8,
        USE_GHOST_FX = 16,
        USE_SELF_DIRECTION = 32,
    }

    /// <summary>
    /// A single choice, although the numbers look like bits: 3 is IS_PLAYER, not ON_GROUND and
    /// ON_AIR together.
    /// </summary>
    public enum SPAWN_CONDITION { NONE = 0, ON_GROUND = 1, ON_AIR = 2, IS_PLAYER = 3 }

    public enum SUB_TASK_TYPE { NONE = 0, TELEPORT = 1, DASH = 2 }

    /// <summary>Movement of a fighter during a state: speed dropping by friction per second, between two run times.</summary>
    public class PushData
    {
        public float speed;
        public float friction;
        /// <summary>
        /// Both times must be finite and not negative, with end_time no earlier than start_time.
        /// Equal times pass, so an all-zero push is valid, but a missing one is refused.
        /// </summary>
        public float start_time;
        public float end_time;
    }

    public class SpawmObjectData { }

    public class SpawmEffectData
    {
        public string object_name;
        public float time_create;
        public float time_destroy;
        [JsonConverter(typeof(Vector2JsonConverter))] public Vector2 offset;
        /// <summary>
        /// The initialiser covers files that omit the field; without it the scale would be (0, 0).
        /// </summary>
        [JsonConverter(typeof(Vector2JsonConverter))] public Vector2 scale = Vector2.One;
        public float rotate;
        public bool need_handle;
        public bool need_hold;
        public SPAWN_CONDITION spawnCondition;
    }

    public class SpawmSoundData
    {
        /// <summary>
        /// Must also appear in the sound_list of the form's ResourcesInfo, or
        /// FighterDataLoader.CheckListed refuses the form.
        /// </summary>
        public string object_name;
        public float time_create;
        public float time_destroy;
        public bool need_handle;
    }

    public class SpawmSkillData
    {
        public string object_name;
        public float time_create;
        [JsonConverter(typeof(Vector3JsonConverter))] public Vector3 offset;
        public float delay_time;
        public float arc_height;
        public bool look_at_target;
        public bool need_handle;
        public bool need_hold;
        /// <summary>
        /// May stay empty just for a skill that SkillLibrary.DealsHits reports as dealing no hits.
        /// </summary>
        public HitData[] hitData = Array.Empty<HitData>();
    }

    public class SubTaskData
    {
        public SUB_TASK_TYPE taskType;
        public bool isSelfRoot;
        [JsonConverter(typeof(Vector2JsonConverter))] public Vector2 offset;
        /// <summary>
        /// Must be above 0 when taskType is DASH; the loader does not check it for the other types.
        /// </summary>
        public float distance;
        public DIRECTION direction;
    }

    public class HitData
    {
        public HIT_INDEX hit_index;
        public HIT_TYPE hit_type;
        public HIT_ANIMATION hit_anim;
        public HIT_ACTION actionFlag;
        /// <summary>
        /// Empty means no effect: FighterDataLoader.CollectSpawns skips it, so it needs no entry in
        /// the resource lists.
        /// </summary>
        public string hit_fx = "";
        public string hit_sound = "";
        public float damage;
        public float stun_time;
        public float combo_time;
        public float rotate;
        public PushData push;

        [JsonIgnore] public bool CanBreakBlock => (actionFlag & HIT_ACTION.CAN_BREAK_BLOCK) != 0;
        [JsonIgnore] public bool CanCounter => (actionFlag & HIT_ACTION.CAN_COUNTER) != 0;
        [JsonIgnore] public bool HitLandEnemy => (actionFlag & HIT_ACTION.CAN_HIT_LAND_ENEMY) != 0;
        [JsonIgnore] public bool DontUpdateDirection => (actionFlag & HIT_ACTION.DONT_UPDATE_DIRECTION) != 0;
        [JsonIgnore] public bool UseGhostFX => (actionFlag & HIT_ACTION.USE_GHOST_FX) != 0;
        [JsonIgnore] public bool UseSelfDirection => (actionFlag & HIT_ACTION.USE_SELF_DIRECTION) != 0;
        /// <summary>
        /// Tests the two grab kinds by name, not the 100 range, so a new grab value must be added
        /// here as well.
        /// </summary>
        [JsonIgnore] public bool IsGrabType => hit_type == HIT_TYPE.GRAB || hit_type == HIT_TYPE.GRAB_SKILL;
    }

    public class AttackNodeData
    {
        public string animation_name = "";
        public float ki_recover;
        public int sortingOrder = 5;
        public SpawmEffectData[] effect_list = Array.Empty<SpawmEffectData>();
        public SpawmSkillData[] skill_list = Array.Empty<SpawmSkillData>();
        public SpawmSoundData[] sound_list = Array.Empty<SpawmSoundData>();
        public NEED_ACTION actionFlag;
        public float can_exit_time;
        public float end_time;
        /// <summary>
        /// The loader refuses 0 and asks for NONE when there is no alert, so the default is set by
        /// name.
        /// </summary>
        public ALERT alert_flag = ALERT.NONE;
        /// <summary>
        /// The push, hit and subtask_data of a node have no default: a file that omits one leaves
        /// null, which the loader refuses even for a node that does not move or strike.
        /// </summary>
        public PushData push;
        public HitData hit;
        public SubTaskData subtask_data;

        [JsonIgnore] public bool NeedZoomCamera => (actionFlag & NEED_ACTION.ZOOM_CAMERA) != 0;
        [JsonIgnore] public bool ShakeCameraWhenStart => (actionFlag & NEED_ACTION.SHAKE_CAMERA_WHEN_START) != 0;
        [JsonIgnore] public bool ShakeCameraWhenHit => (actionFlag & NEED_ACTION.SHAKE_CAMERA_WHEN_HIT) != 0;
        [JsonIgnore] public bool KeepShakeCamera => (actionFlag & NEED_ACTION.KEEP_SHAKE_CAMERA) != 0;
        [JsonIgnore] public bool IsCounterNode => (actionFlag & NEED_ACTION.COUNTER_NODE) != 0;
        [JsonIgnore] public bool NeedPauseAround => (actionFlag & NEED_ACTION.NEED_PAUSE_AROUND) != 0;
        [JsonIgnore] public bool NeedHitTarget => (actionFlag & NEED_ACTION.NEED_HIT_ENEMY) != 0;
        [JsonIgnore] public bool ZoomCamCenter => (actionFlag & NEED_ACTION.ZOOM_CAMERA_CENTER) != 0;
        [JsonIgnore] public bool KeepFacingTarget => (actionFlag & NEED_ACTION.KEEP_FACING_TARGET) != 0;
        [JsonIgnore] public bool NeedFacingTarget => (actionFlag & NEED_ACTION.NEED_FACING_TARGET) != 0;
        [JsonIgnore] public bool NeedClearFX => (actionFlag & NEED_ACTION.NEED_CLEAR_FX) != 0;
        [JsonIgnore] public bool UseSlowFX => (actionFlag & NEED_ACTION.USE_SLOW_FX) != 0;
        [JsonIgnore] public bool UseGhostFX => (actionFlag & NEED_ACTION.USE_GHOST_FX) != 0;
        [JsonIgnore] public bool MoveThroughTarget => (actionFlag & NEED_ACTION.MOVE_THROUGH_TARGET) != 0;
        [JsonIgnore] public bool StopFacingTarget => (actionFlag & NEED_ACTION.STOP_FACING_TARGET) != 0;
        [JsonIgnore] public bool CantChangeState => (actionFlag & NEED_ACTION.CANT_CHANGE_STATE) != 0;
        [JsonIgnore] public bool CantGetStrongHit => (actionFlag & NEED_ACTION.CANT_GET_STRONG_HIT) != 0;
        [JsonIgnore] public bool IsReadyCombat => (actionFlag & NEED_ACTION.READY_COMBAT) != 0;
    }

    public class AttackData
    {
        public float ki_cost;
        /// <summary>
        /// Order matters: the last node has stricter rules in FighterDataLoader.Validate, and an
        /// empty list is refused.
        /// </summary>
        public AttackNodeData[] nodeList = Array.Empty<AttackNodeData>();
    }

    public class ComboKey
    {
        /// <summary>
        /// An omitted key or cmd reads as 0, which the loader refuses in both fields.
        /// </summary>
        public INPUT_KEY key;
        public INPUT_CMD cmd;
    }

    public class ComboNodeData
    {
        public ComboKey[] key_list = Array.Empty<ComboKey>();
        public bool reset_new_combo;
        public bool need_hit_enemy;
        /// <summary>
        /// Zero-based position in attack_list, so inserting or reordering attacks changes what
        /// existing combos perform. An omitted value means the first attack.
        /// </summary>
        public int attack_index;
    }

    public class ComboData
    {
        public COMBO_CONDITION conditionFlag;
        /// <summary>
        /// Needs at least one step. The combo itself is found by its position in combo_list, which
        /// the bot moves refer to through combo_index.
        /// </summary>
        public ComboNodeData[] combo_node = Array.Empty<ComboNodeData>();

        [JsonIgnore] public bool TargetNotInLowArea => (conditionFlag & COMBO_CONDITION.TARGET_NOT_IN_LOW_AREA) != 0;
        [JsonIgnore] public bool TargetNotInHightArea => (conditionFlag & COMBO_CONDITION.TARGET_NOT_IN_HIGHT_AREA) != 0;
        [JsonIgnore] public bool CheckAtkDash => (conditionFlag & COMBO_CONDITION.CHECK_ATK_DASH) != 0;
        [JsonIgnore] public bool CheckAtkDashEnd => (conditionFlag & COMBO_CONDITION.CHECK_ATK_DASH_END) != 0;
    }
}
