/*
 * Provides the builders with which moves are written as nested expressions instead of long
 * initialisers. The small ones make pushes, hits, spawns, sub-tasks and combo steps, and Node
 * joins them into a NodeDesign: the game's node data plus the pose, clip length and attack boxes
 * that Designs later turns into an animator state. Nothing is kept between calls. Array arguments
 * are stored as passed, so an array used twice is shared by both records.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;

namespace AuraDuel.Authoring
{
    /// <summary>One attack-box window of a node's animation, in seconds of the node.</summary>
    public struct Box
    {
        /// <summary>
        /// The window opens at on and closes at off; x and y become the offset and w and h the size
        /// of the ATK_BOX child.
        /// </summary>
        public float on, off, x, y, w, h;
        public Box(float on, float off, float x, float y, float w, float h) { this.on = on; this.off = off; this.x = x; this.y = y; this.w = w; this.h = h; }
    }

    /// <summary>A node plus what its animation state needs (pose, loop, box windows).</summary>
    public sealed class NodeDesign
    {
        /// <summary>
        /// This part goes into the fighter record. The remaining fields feed the animator, except
        /// alert, which Designs casts into the data's alert_flag.
        /// </summary>
        public AttackNodeData data;
        public string pose;
        public bool loop;
        public float length;
        public List<Box> boxes = new List<Box>();
        public int alert = 1; // ALERT.NONE
    }

    /// <summary>Small builders for the authored fighter records.</summary>
    public static class Kit
    {
        public static PushData Push(float speed, float friction, float start, float end) =>
            new PushData { speed = speed, friction = friction, start_time = start, end_time = end };

        public static PushData NoPush() => Push(0, 0, 0, 0);

        /// <summary>
        /// Damage is stored as given, so any scaling by the style belongs to the caller. A null
        /// effect or sound name becomes "". The index is for hits placed in the fighter's shared
        /// hit_list and otherwise stays NONE.
        /// </summary>
        public static HitData Hit(HIT_TYPE type, HIT_ANIMATION anim, float damage, float stun, PushData push,
            string fx, string sound, HIT_ACTION flags = HIT_ACTION.NONE, float combo = 0, float rotate = 0,
            HIT_INDEX index = HIT_INDEX.NONE) =>
            new HitData
            {
                hit_index = index, hit_type = type, hit_anim = anim, actionFlag = flags, hit_fx = fx ?? "",
                hit_sound = sound ?? "", damage = damage, stun_time = stun, combo_time = combo, rotate = rotate, push = push,
            };

        /// <summary>
        /// Pass life as a duration, not an end time: the power-up shockwave is created at 0.8 with
        /// a life of 0.5. One scale serves both axes.
        /// </summary>
        public static SpawmEffectData Fx(string name, float t, float life, float x = 0, float y = 0, float scale = 1,
            bool hold = false, bool handle = false, SPAWN_CONDITION cond = SPAWN_CONDITION.NONE, float rotate = 0) =>
            new SpawmEffectData
            {
                object_name = name, time_create = t, time_destroy = life, offset = new Vector2(x, y),
                scale = new Vector2(scale, scale), rotate = rotate, need_hold = hold, need_handle = handle, spawnCondition = cond,
            };

        public static SpawmSoundData Snd(string name, float t, float life = 0, bool handle = false) =>
            new SpawmSoundData { object_name = name, time_create = t, time_destroy = life, need_handle = handle };

        /// <summary>
        /// hitData holds normal first and last second. A given hits array replaces both, which is
        /// why such callers may pass null for them; an empty array yields a skill with no hits.
        /// </summary>
        public static SpawmSkillData Skill(string name, float t, float x, float y, HitData normal, HitData last,
            float delay = 0, float arc = 0, bool handle = false, bool hold = false, bool look = false, HitData[] hits = null) =>
            new SpawmSkillData
            {
                object_name = name, time_create = t, offset = new Vector3(x, y, 0), delay_time = delay, arc_height = arc,
                need_handle = handle, need_hold = hold, look_at_target = look, hitData = hits ?? new[] { normal, last },
            };


        /// <summary>
        /// Stands in for a missing task, so that code reading taskType never meets null on a node
        /// built here.
        /// </summary>
        public static SubTaskData NoTask() => new SubTaskData { taskType = SUB_TASK_TYPE.NONE, direction = DIRECTION.FORWARD };

        public static SubTaskData Dash(float distance) =>
            new SubTaskData { taskType = SUB_TASK_TYPE.DASH, distance = distance, direction = DIRECTION.FORWARD };

        /// <summary>
        /// Designs gives a node with this task no animation name, so its pose, length and boxes
        /// never reach the animator.
        /// </summary>
        public static SubTaskData Teleport(DIRECTION dir, float distance, float ox, float oy) =>
            new SubTaskData { taskType = SUB_TASK_TYPE.TELEPORT, distance = distance, direction = dir, offset = new Vector2(ox, oy) };

        /// <summary>A node with its own animation state. Attackers draw at 11, just above a standing
        /// fighter (10), so the blow reads in front of its target.</summary>
        public static NodeDesign Node(string pose, float canExit, float end, HitData hit, PushData push,
            NEED_ACTION flags = NEED_ACTION.NONE, int alert = 1, float kiRecover = 0, bool loop = false, float length = 0,
            SpawmEffectData[] fx = null, SpawmSoundData[] snd = null, SpawmSkillData[] skills = null,
            SubTaskData task = null, int sorting = 11, params Box[] boxes)
        {
            // Omitted lists become empty arrays rather than null.
            var d = new AttackNodeData
            {
                ki_recover = kiRecover, sortingOrder = sorting, effect_list = fx ?? Array.Empty<SpawmEffectData>(),
                skill_list = skills ?? Array.Empty<SpawmSkillData>(), sound_list = snd ?? Array.Empty<SpawmSoundData>(),
                actionFlag = flags, can_exit_time = canExit, end_time = end, push = push, hit = hit,
                subtask_data = task ?? NoTask(),
            };
            // Without an explicit length the clip lasts as long as the node, but at least 0.1 s:
            // an end of 0 gives 0.1. Looping nodes usually pass a shorter length.
            var n = new NodeDesign { data = d, pose = pose, loop = loop, length = length > 0 ? length : Math.Max(end, 0.1f), alert = alert };
            n.boxes.AddRange(boxes);
            return n;
        }

        public static ComboKey K(INPUT_KEY key, INPUT_CMD cmd = INPUT_CMD.DOWN) => new ComboKey { key = key, cmd = cmd };

        public static ComboNodeData Step(int attack, bool needHit = false, bool reset = false, params ComboKey[] keys) =>
            new ComboNodeData { attack_index = attack, need_hit_enemy = needHit, reset_new_combo = reset, key_list = keys };

        /// <summary>
        /// Reads 0xRRGGBB: 0xFF8000 gives red 1, green 128/255 or about 0.502, and blue 0. Bits
        /// above the lowest 24 are ignored; alpha comes only from the second argument.
        /// </summary>
        public static Color Rgb(int hex, float a = 1f) =>
            new Color(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f, a);

        // alert bits (ALERT)
        public const int AL_NONE = 1, AL_NORMAL = 2, AL_STRONG = 4, AL_COUNTER = 8, AL_NORMAL_SKILL = 16, AL_BEAM = 32,
            AL_STRONG_SKILL = 64, AL_ULTIMATE = 128, AL_ULTIMATE_MELEE = 256, AL_DASH = 512;
    }
}
