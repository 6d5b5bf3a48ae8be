/*
 * Loads a fighter form's definition, bot moves and resource lists, and refuses inconsistent data
 * before a fight can use it. Each Load method builds a path from a name, returns null if the asset
 * does not exist, and otherwise reads it and runs the matching Validate overload. The small
 * helpers check one kind of record and throw a DataError with the full field path, so checking
 * stops at the first problem. When the owning form is passed in, bot moves are compared with its
 * combos, and the resource lists with the names gathered by CollectSpawns. WarmUpReading is
 * separate and just prepares the serializer.
 */
using System;
using System.Collections.Generic;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Data
{
    /// <summary>
    /// Finds a form's three definition assets. A missing asset is null (the caller decides); a malformed or
    /// inconsistent one is a <see cref="DataError"/> naming the file and the field, raised at load time rather
    /// than as a crash in the middle of a fight.
    /// </summary>
    public static class FighterDataLoader
    {
        /// <summary>
        /// Appended to fighter_name to find the companion assets, so a form called HERO has
        /// HERO_BOT and HERO_R. AnyForm also relies on it to recognise bot files.
        /// </summary>
        public const string BOT_SUFFIX = "_BOT";
        public const string RESOURCES_SUFFIX = "_R";
        /// <summary>
        /// CollectSpawns adds this and the other effect and sound names below for any form, so the
        /// form's resource lists must contain them even if its definition does not mention them.
        /// </summary>
        public const string HIT_SPARK_BLOCK = "HIT_SPARK_BLOCK";
        public const string TELEPORT_SOUND = "TELEPORT";
        /// <summary>What a guard sounds like when a hit lands on it.</summary>
        public const string BLOCK_SOUND = "BLOCK";
        /// <summary>Spawned by the shared states themselves, whatever the definition says.</summary>
        public const string LANDING_SOUND = "JUMP_LANDING", GROUND_SMASH = "GROUND_SMASH";
        /// <summary>
        /// Zero-based position in attack_list, so a form that can clash needs at least 16 attacks.
        /// </summary>
        public const int CLASH_ATTACK_INDEX = 15;

        /// <summary>
        /// Shared by the three asset kinds; the format string comes from GameConfig and takes the
        /// asset name as its one argument.
        /// </summary>
        public static string PathOf(string assetName) => string.Format(GameConfig.FIGHTER_INFO_PATH, assetName);

        /// <summary>"FIGHTER_INFO/{config_asset}", checked.</summary>
        public static FighterInfo LoadFighterInfo(string config_asset)
        {
            if (string.IsNullOrEmpty(config_asset)) return null;
            var path = PathOf(config_asset);
            // This test separates an absent asset, which gives null, from a broken one, which
            // throws while loading.
            if (!Resources.Exists(path)) return null;
            // The lambda is static and captures nothing, so the path for the error messages has to
            // come from its own parameter.
            return Resources.LoadAuthored<FighterInfo>(path, static (info, p) => Validate(info, Resources.DisplayName(p)));
        }

        /// <summary>"FIGHTER_INFO/{fighter_name}_BOT", checked against the form's combo list when given.</summary>
        public static BotInfo LoadBotInfo(string fighter_name, FighterInfo owner = null)
        {
            if (string.IsNullOrEmpty(fighter_name)) return null;
            // Bot moves and resource lists are found by fighter_name, while the definition itself
            // is found by config_asset.
            var path = PathOf(fighter_name + BOT_SUFFIX);
            if (!Resources.Exists(path)) return null;
            var bot = Resources.LoadAuthored<BotInfo>(path);
            // against the form that asks: the same moves may be checked with or without one
            Validate(bot, owner, Resources.DisplayName(path));
            return bot;
        }

        /// <summary>"FIGHTER_INFO/{fighter_name}_R", checked to list everything the form spawns when given.</summary>
        public static ResourcesInfo LoadResourcesInfo(string fighter_name, FighterInfo owner = null)
        {
            if (string.IsNullOrEmpty(fighter_name)) return null;
            var path = PathOf(fighter_name + RESOURCES_SUFFIX);
            if (!Resources.Exists(path)) return null;
            var res = Resources.LoadAuthored<ResourcesInfo>(path, static (r, p) =>
            {
                // Kept on the object so that CheckListed can still name the file later, when it
                // has the lists but no path.
                r.sourceFile = Resources.DisplayName(p);
                Validate(r, r.sourceFile);
            });
            // Stays outside the static callback, which cannot see the owner. It therefore runs on
            // each call that passes one, against that particular form.
            if (owner != null) CheckListed(owner, res);
            return res;
        }

        /// <summary>
        /// Set before the work begins and not cleared afterwards, so a warm-up that achieves
        /// nothing is not repeated.
        /// </summary>
        static bool _warming;

        /// <summary>Once per process: a worker reads one form's definition, bot moves, lists and animations and
        /// a skill template, so the serializer is ready for them before the first fight loads its warriors.</summary>
        public static void WarmUpReading()
        {
            if (_warming) return;
            _warming = true;
            // Takes the first name in the library as a sample, so Names must not be empty.
            var skill = (typeof(Skills.SkillTemplateData), string.Format(GameConfig.SKILL_PATH, Skills.SkillLibrary.Names[0]));
            string form = AnyForm();
            // Without a form to sample, the skill template is still worth warming up.
            if (form == null) { Resources.WarmUpReading(skill); return; }
            Resources.WarmUpReading(
                (typeof(FighterInfo), PathOf(form)),
                (typeof(BotInfo), PathOf(form + BOT_SUFFIX)),
                (typeof(ResourcesInfo), PathOf(form + RESOURCES_SUFFIX)),
                (typeof(AnimatorController), "ANIMATOR/" + form),
                skill);
        }

        /// <summary>A form with all three files, by its bot moves' file; null when there is none.</summary>
        static string AnyForm()
        {
            // Warming up is optional, so a missing folder or a failed read ends in null and not in
            // an error; the real loads report such problems themselves.
            try
            {
                // The path is built from the bare suffix just to learn the folder. No file of that
                // name has to exist, because GetDirectoryName drops the last part.
                string dir = System.IO.Path.GetDirectoryName(Resources.FileOf(PathOf(BOT_SUFFIX)));   // the forms' folder
                foreach (var f in System.IO.Directory.EnumerateFiles(dir, "*" + BOT_SUFFIX + ".json"))
                {
                    var name = System.IO.Path.GetFileNameWithoutExtension(f);
                    // Returns on the first match, whichever the file system lists first.
                    // HERO_BOT.json becomes HERO_BOT, and 8 - 4 characters leave HERO.
                    return name.Substring(0, name.Length - BOT_SUFFIX.Length);
                }
            }
            catch (Exception) { }
            return null;
        }

        // ------------------------------------------------------------------ checks

        static DataError Err(string file, string field, string problem) => new DataError(file, field, problem);

        /// <summary>
        /// Written as a negated comparison because NaN compares false with everything: t &lt; 0
        /// would let it through, while !(t &gt;= 0) refuses it. Zero passes, and positive infinity
        /// is caught by the second test.
        /// </summary>
        static void Time(string file, string field, float t)
        {
            if (!(t >= 0) || float.IsInfinity(t)) throw Err(file, field, "must be a time >= 0");
        }

        /// <summary>
        /// The record is required even where nothing moves; all zeros will do. The times are
        /// checked one by one first, so the comparison between them works on finite numbers. A
        /// start of 0.2 with an end of 0.1 is refused, and equal times pass.
        /// </summary>
        static void Push(string file, string field, PushData p)
        {
            if (p == null) throw Err(file, field, "missing");
            Time(file, field + ".start_time", p.start_time);
            Time(file, field + ".end_time", p.end_time);
            if (p.end_time < p.start_time) throw Err(file, field + ".end_time", "before start_time");
            if (p.friction < 0) throw Err(file, field + ".friction", "must be >= 0");
        }

        /// <summary>
        /// Checks a hit and also repairs it: null names become empty strings, so the object may be
        /// changed by being validated.
        /// </summary>
        static void Hit(string file, string field, HitData h)
        {
            if (h == null) throw Err(file, field, "missing");
            // Enums can be read from plain integers, which can produce values without a name, such
            // as 102. actionFlag gets no such test because it is a set: IsDefined would refuse a
            // valid combination like 1 + 2 = 3.
            if (!Enum.IsDefined(h.hit_type)) throw Err(file, field + ".hit_type", "unknown value " + (int)h.hit_type);
            if (!Enum.IsDefined(h.hit_anim)) throw Err(file, field + ".hit_anim", "unknown value " + (int)h.hit_anim);
            if (!Enum.IsDefined(h.hit_index)) throw Err(file, field + ".hit_index", "unknown value " + (int)h.hit_index);
            // An explicit null in the file replaces the empty default, so the default alone is not
            // enough.
            if (h.hit_fx == null) h.hit_fx = "";
            if (h.hit_sound == null) h.hit_sound = "";
            Time(file, field + ".stun_time", h.stun_time);
            Time(file, field + ".combo_time", h.combo_time);
            Push(file, field + ".push", h.push);
        }

        /// <summary>
        /// An empty list is fine, a null one is not. 32 entries pass and 33 are refused. The
        /// creation and destruction times are checked separately and not compared with each other.
        /// </summary>
        static void Effects(string file, string field, SpawmEffectData[] list)
        {
            if (list == null) throw Err(file, field, "missing");
            if (list.Length > 32) throw Err(file, field, "more than 32 entries");
            for (int i = 0; i < list.Length; i++)
            {
                string f = field + "[" + i + "]";
                if (list[i] == null) throw Err(file, f, "empty entry");
                if (string.IsNullOrEmpty(list[i].object_name)) throw Err(file, f + ".object_name", "empty");
                Time(file, f + ".time_create", list[i].time_create);
                Time(file, f + ".time_destroy", list[i].time_destroy);
            }
        }

        /// <summary>
        /// Same rules as Effects, repeated because the two entry types share no base class. A
        /// change to the limits probably belongs in both.
        /// </summary>
        static void Sounds(string file, string field, SpawmSoundData[] list)
        {
            if (list == null) throw Err(file, field, "missing");
            if (list.Length > 32) throw Err(file, field, "more than 32 entries");
            for (int i = 0; i < list.Length; i++)
            {
                string f = field + "[" + i + "]";
                if (list[i] == null) throw Err(file, f, "empty entry");
                if (string.IsNullOrEmpty(list[i].object_name)) throw Err(file, f + ".object_name", "empty");
                Time(file, f + ".time_create", list[i].time_create);
                Time(file, f + ".time_destroy", list[i].time_destroy);
            }
        }

        /// <summary>
        /// Call this before touching a state's fields, so that an absent state is reported by name
        /// and not as a null reference. Other checks on the state are left to the caller.
        /// </summary>
        static void State(string file, string field, FighterStateData s)
        {
            if (s == null) throw Err(file, field, "missing");
        }

        /// <summary>Checks a fighter definition: every record the states read is present, every time is
        /// non-negative, every index points into its list, and no attack ends on a node that waits for
        /// something (sub-task, counter, hit) with nowhere to go.</summary>
        [System.Runtime.CompilerServices.MethodImpl(StartupOnly.QuickJit)]   // run once per load: compiled quickly, not optimised
        public static void Validate(FighterInfo info, string file)
        {
            if (string.IsNullOrEmpty(info.fighter_name)) throw Err(file, "fighter_name", "empty");
            // The negated form refuses NaN as well as zero and negative sizes.
            if (!(info.body_size.X > 0 && info.body_size.Y > 0)) throw Err(file, "body_size", "must be positive");
            State(file, "intro_data", info.intro_data);
            Time(file, "intro_data.intro_time", info.intro_data.intro_time);
            Effects(file, "intro_data.effect_list", info.intro_data.effect_list);
            Sounds(file, "intro_data.sound_list", info.intro_data.sound_list);
            State(file, "charge_data", info.charge_data);
            Effects(file, "charge_data.effect_list", info.charge_data.effect_list);
            Sounds(file, "charge_data.sound_list", info.charge_data.sound_list);
            State(file, "dash_data", info.dash_data);
            if (!(info.dash_data.dash_speed > 0)) throw Err(file, "dash_data.dash_speed", "must be > 0");
            Effects(file, "dash_data.effect_list", info.dash_data.effect_list);
            State(file, "move_data", info.move_data);
            Effects(file, "move_data.effect_list", info.move_data.effect_list);
            // Relies on the Effects call just above having refused a null list.
            if (info.move_data.effect_list.Length == 0)
                throw Err(file, "move_data.effect_list", "needs an entry: the landing effect is its first one");
            State(file, "teleport_data", info.teleport_data);
            // All three transform states must be present, even in a form that has no further form
            // to change into.
            TransformState(file, "transform_start_data", info.transform_start_data);
            TransformState(file, "transform_data", info.transform_data);
            TransformState(file, "powerup_data", info.powerup_data);

            // The lists must exist before the loops, which read their lengths; the combo checks
            // also use the length of attack_list. Any of the three may be empty here.
            if (info.attack_list == null) throw Err(file, "attack_list", "missing");
            if (info.combo_list == null) throw Err(file, "combo_list", "missing");
            if (info.hit_list == null) throw Err(file, "hit_list", "missing");

            // Collected over all nodes and judged after the loop, because the clash rule concerns
            // the attack list as a whole.
            bool canClash = false;
            for (int a = 0; a < info.attack_list.Length; a++)
            {
                string af = "attack_list[" + a + "]";
                var atk = info.attack_list[a];
                if (atk == null) throw Err(file, af, "empty attack");
                if (atk.ki_cost < 0) throw Err(file, af + ".ki_cost", "must be >= 0");
                // Having at least one node is what gives the checks on the last node something to
                // apply to.
                if (atk.nodeList == null || atk.nodeList.Length == 0) throw Err(file, af + ".nodeList", "no nodes");
                for (int n = 0; n < atk.nodeList.Length; n++)
                {
                    string nf = af + ".nodeList[" + n + "]";
                    var node = atk.nodeList[n];
                    if (node == null) throw Err(file, nf, "empty node");
                    if (node.animation_name == null) node.animation_name = "";
                    Time(file, nf + ".can_exit_time", node.can_exit_time);
                    Time(file, nf + ".end_time", node.end_time);
                    if (node.end_time < node.can_exit_time) throw Err(file, nf + ".end_time", "before can_exit_time");
                    // The flags must lie in the ten lowest bits, whose mask is 1023, and at least
                    // one must be set. A value of 5 passes; 0 and negative numbers fail the first
                    // test; 1024 fails the second, since 1024 & ~1023 is 1024.
                    if ((int)node.alert_flag <= 0 || ((int)node.alert_flag & ~1023) != 0)
                        throw Err(file, nf + ".alert_flag", "not an alert set (use NONE for no alert)");
                    Effects(file, nf + ".effect_list", node.effect_list);
                    Sounds(file, nf + ".sound_list", node.sound_list);
                    if (node.skill_list == null) throw Err(file, nf + ".skill_list", "missing");
                    if (node.skill_list.Length > 32) throw Err(file, nf + ".skill_list", "more than 32 entries");
                    for (int s = 0; s < node.skill_list.Length; s++)
                    {
                        string sf = nf + ".skill_list[" + s + "]";
                        var sk = node.skill_list[s];
                        if (sk == null) throw Err(file, sf, "empty entry");
                        // The name must be known to be non-empty before it is handed to DealsHits
                        // below.
                        if (string.IsNullOrEmpty(sk.object_name)) throw Err(file, sf + ".object_name", "empty");
                        Time(file, sf + ".time_create", sk.time_create);
                        Time(file, sf + ".delay_time", sk.delay_time);
                        // Null and empty count alike. A skill that deals hits needs a first entry,
                        // while other skills may go without.
                        if ((sk.hitData == null || sk.hitData.Length == 0) && Skills.SkillLibrary.DealsHits(sk.object_name))
                            throw Err(file, sf + ".hitData", "missing: a skill deals hitData[0]");
                        // A null list that gets this far is allowed, so it becomes an empty one
                        // and the loop below, like later readers, can use its length.
                        if (sk.hitData == null) sk.hitData = Array.Empty<HitData>();
                        for (int h = 0; h < sk.hitData.Length; h++) Hit(file, sf + ".hitData[" + h + "]", sk.hitData[h]);
                    }
                    Push(file, nf + ".push", node.push);
                    // Each node must carry a complete hit record, including nodes that are not
                    // meant to strike.
                    Hit(file, nf + ".hit", node.hit);
                    if (node.subtask_data == null) throw Err(file, nf + ".subtask_data", "missing");
                    if (!Enum.IsDefined(node.subtask_data.taskType))
                        throw Err(file, nf + ".subtask_data.taskType", "unknown value " + (int)node.subtask_data.taskType);
                    // In a three-node attack this is true for n = 2. In a one-node attack the
                    // first node is also the last, so it cannot be a dash, teleport, counter or
                    // needs-a-hit node.
                    bool last = n == atk.nodeList.Length - 1;
                    if (last && node.subtask_data.taskType != SUB_TASK_TYPE.NONE)
                        throw Err(file, nf + ".subtask_data", "an attack cannot end on a dash or teleport node");
                    if (last && node.IsCounterNode) throw Err(file, nf + ".actionFlag", "an attack cannot end on a counter node");
                    if (last && node.NeedHitTarget) throw Err(file, nf + ".actionFlag", "an attack cannot end on a node that needs a hit");
                    // The distance matters for a dash alone; a teleport node passes with any
                    // value.
                    if (node.subtask_data.taskType == SUB_TASK_TYPE.DASH && !(node.subtask_data.distance > 0))
                        throw Err(file, nf + ".subtask_data.distance", "a dash needs a distance > 0");
                    if (node.IsReadyCombat) canClash = true;
                }
            }
            // With 15 attacks the indexes run from 0 to 14, so a form that can clash is refused;
            // with 16 it passes.
            if (canClash && info.attack_list.Length <= CLASH_ATTACK_INDEX)
                throw Err(file, "attack_list", "the form can enter a power clash but has no attack " + CLASH_ATTACK_INDEX);

            if (info.combo_list.Length > 32) throw Err(file, "combo_list", "more than 32 combos");
            for (int c = 0; c < info.combo_list.Length; c++)
            {
                string cf = "combo_list[" + c + "]";
                var combo = info.combo_list[c];
                if (combo == null) throw Err(file, cf, "empty combo");
                if (combo.combo_node == null || combo.combo_node.Length == 0) throw Err(file, cf + ".combo_node", "no steps");
                for (int s = 0; s < combo.combo_node.Length; s++)
                {
                    string sf = cf + ".combo_node[" + s + "]";
                    var step = combo.combo_node[s];
                    if (step == null) throw Err(file, sf, "empty step");
                    // Indexes start at zero: with 16 attacks, 15 passes and 16 is refused with the
                    // range 0..15 in the message. With no attacks at all, any combo step fails
                    // here.
                    if (step.attack_index < 0 || step.attack_index >= info.attack_list.Length)
                        throw Err(file, sf + ".attack_index", step.attack_index + " is outside attack_list (0.." + (info.attack_list.Length - 1) + ")");
                    if (step.key_list == null || step.key_list.Length == 0) throw Err(file, sf + ".key_list", "no keys");
                    for (int k = 0; k < step.key_list.Length; k++)
                    {
                        var key = step.key_list[k];
                        if (key == null) throw Err(file, sf + ".key_list[" + k + "]", "empty key");
                        // Cast to a number so that values without a name are caught too. An
                        // omitted cmd reads as 0 and is refused.
                        if ((int)key.cmd < 1 || (int)key.cmd > 3) throw Err(file, sf + ".key_list[" + k + "].cmd", "must be DOWN, UP or HOLD");
                        if ((int)key.key == 0) throw Err(file, sf + ".key_list[" + k + "].key", "no key");
                    }
                }
            }
            // Held to the same rules as the hits on attack nodes, including the required push.
            for (int h = 0; h < info.hit_list.Length; h++) Hit(file, "hit_list[" + h + "]", info.hit_list[h]);
        }

        /// <summary>
        /// The presence test has to run first, since the lines after it read the state's fields.
        /// </summary>
        static void TransformState(string file, string field, TransformStateData t)
        {
            State(file, field, t);
            Time(file, field + ".active_time", t.active_time);
            Time(file, field + ".end_time", t.end_time);
            Effects(file, field + ".effect_list", t.effect_list);
            Sounds(file, field + ".sound_list", t.sound_list);
        }

        /// <summary>
        /// Without an owner the combo index cannot be judged and is skipped, but the move must
        /// still exist and have a positive range. With one, its combo_list must not be null, which
        /// holds for definitions that passed Validate.
        /// </summary>
        static void Move(string file, string field, BOTMoveData m, FighterInfo owner)
        {
            if (m == null) throw Err(file, field, "missing");
            // For a form with 8 combos, 0 to 7 pass and 8 is refused.
            if (owner != null && (m.combo_index < 0 || m.combo_index >= owner.combo_list.Length))
                throw Err(file, field + ".combo_index", m.combo_index + " is outside combo_list of " + owner.fighter_name + " (0.." + (owner.combo_list.Length - 1) + ")");
            if (m.attack_range <= 0) throw Err(file, field + ".attack_range", "must be > 0");
        }

        /// <summary>
        /// All six named moves are required, along with at least one dash attack. Nothing is
        /// changed on the object, so the same moves can be checked again for another form.
        /// </summary>
        public static void Validate(BotInfo bot, FighterInfo owner, string file)
        {
            Move(file, "normal_atk", bot.normal_atk, owner);
            Move(file, "strong_atk", bot.strong_atk, owner);
            Move(file, "counter_atk", bot.counter_atk, owner);
            Move(file, "normal_skill", bot.normal_skill, owner);
            Move(file, "special_skill", bot.special_skill, owner);
            Move(file, "ultimate_skill", bot.ultimate_skill, owner);
            if (bot.dash_atk == null || bot.dash_atk.Length == 0) throw Err(file, "dash_atk", "no dash attack");
            for (int i = 0; i < bot.dash_atk.Length; i++) Move(file, "dash_atk[" + i + "]", bot.dash_atk[i], owner);
        }

        /// <summary>
        /// An empty list passes, but a null list or a blank entry does not. CheckListed depends on
        /// this, because Array.IndexOf throws on a null array.
        /// </summary>
        static void Names(string file, string field, string[] names)
        {
            if (names == null) throw Err(file, field, "missing");
            for (int i = 0; i < names.Length; i++)
                if (string.IsNullOrEmpty(names[i])) throw Err(file, field + "[" + i + "]", "empty name");
        }

        public static void Validate(ResourcesInfo res, string file)
        {
            Names(file, "effect_resource", res.effect_resource);
            Names(file, "sound_list", res.sound_list);
            Names(file, "skill_resource", res.skill_resource);
        }

        /// <summary>Every effect, sound and skill the form can spawn, with where it is spawned from.</summary>
        [System.Runtime.CompilerServices.MethodImpl(StartupOnly.QuickJit)]   // run once per load: compiled quickly, not optimised
        public static void CollectSpawns(FighterInfo info, List<(string name, string where)> effects,
            List<(string name, string where)> sounds, List<(string name, string where)> skills)
        {
            // null-tolerant: besides loaded (validated) definitions this also sees forms built in code
            void Fx(SpawmEffectData[] l, string w) { if (l != null) for (int i = 0; i < l.Length; i++) effects.Add((l[i].object_name, w + "[" + i + "]")); }
            // Tolerates a missing list but not a null entry inside one; Validate has already
            // refused those in loaded definitions.
            void Snd(SpawmSoundData[] l, string w) { if (l != null) for (int i = 0; i < l.Length; i++) sounds.Add((l[i].object_name, w + "[" + i + "]")); }
            void HitNames(HitData h, string w)
            {
                if (h == null) return;
                // Skips empty names, which mean no effect. Added to the list, they would be
                // reported as unlisted by CheckListed.
                if (!string.IsNullOrEmpty(h.hit_fx)) effects.Add((h.hit_fx, w + ".hit_fx"));
                if (!string.IsNullOrEmpty(h.hit_sound)) sounds.Add((h.hit_sound, w + ".hit_sound"));
            }
            // These come from shared behaviour, so the second text describes the occasion and is
            // not a field path. Results are appended to the caller's lists without clearing them
            // or removing duplicates.
            effects.Add((HIT_SPARK_BLOCK, "blocked hits"));
            effects.Add((GROUND_SMASH, "hit and dead states"));
            sounds.Add((TELEPORT_SOUND, "teleports"));
            sounds.Add((BLOCK_SOUND, "blocked hits"));
            sounds.Add((LANDING_SOUND, "landings"));
            // The ?. passes null for a missing state, and the local functions then add nothing.
            Fx(info.intro_data?.effect_list, "intro_data.effect_list"); Snd(info.intro_data?.sound_list, "intro_data.sound_list");
            Fx(info.charge_data?.effect_list, "charge_data.effect_list"); Snd(info.charge_data?.sound_list, "charge_data.sound_list");
            // For the dash and move states just the effects are gathered, matching what Validate
            // checks in them.
            Fx(info.dash_data?.effect_list, "dash_data.effect_list");
            Fx(info.move_data?.effect_list, "move_data.effect_list");
            Fx(info.transform_start_data?.effect_list, "transform_start_data.effect_list"); Snd(info.transform_start_data?.sound_list, "transform_start_data.sound_list");
            Fx(info.transform_data?.effect_list, "transform_data.effect_list"); Snd(info.transform_data?.sound_list, "transform_data.sound_list");
            Fx(info.powerup_data?.effect_list, "powerup_data.effect_list"); Snd(info.powerup_data?.sound_list, "powerup_data.sound_list");
            if (info.attack_list != null)
                for (int a = 0; a < info.attack_list.Length; a++)
                {
                    var nodes = info.attack_list[a]?.nodeList;
                    if (nodes == null) continue;
                    for (int n = 0; n < nodes.Length; n++)
                    {
                        var node = nodes[n];
                        if (node == null) continue;
                        // This path ends up in the error text, for example
                        // attack_list[2].nodeList[0].hit.hit_fx, and leads straight to the entry
                        // in the definition.
                        string w = "attack_list[" + a + "].nodeList[" + n + "]";
                        Fx(node.effect_list, w + ".effect_list");
                        Snd(node.sound_list, w + ".sound_list");
                        HitNames(node.hit, w + ".hit");
                        if (node.skill_list == null) continue;
                        for (int s = 0; s < node.skill_list.Length; s++)
                        {
                            // The skill's own name goes to the skill list, while the names inside
                            // its hits go to the effect and sound lists, as for a node's hit.
                            skills.Add((node.skill_list[s].object_name, w + ".skill_list[" + s + "]"));
                            var hits = node.skill_list[s].hitData;
                            if (hits != null)
                                for (int h = 0; h < hits.Length; h++)
                                    HitNames(hits[h], w + ".skill_list[" + s + "].hitData[" + h + "]");
                        }
                    }
                }
            if (info.hit_list != null)
                for (int h = 0; h < info.hit_list.Length; h++) HitNames(info.hit_list[h], "hit_list[" + h + "]");
        }

        /// <summary>Only listed names are prepared in the pools, so a spawned name missing from the resource
        /// list would fail mid-fight: refuse it at load.</summary>
        public static void CheckListed(FighterInfo info, ResourcesInfo res)
        {
            // Three lists, one for each kind, so a name listed as a sound does not satisfy an
            // effect of the same name.
            var fx = new List<(string, string)>(); var snd = new List<(string, string)>(); var sk = new List<(string, string)>();
            CollectSpawns(info, fx, snd, sk);
            // Lists that did not come through LoadResourcesInfo may have no source file, so the
            // form's name stands in for it.
            string file = res.sourceFile ?? "resources of " + info.fighter_name;
            Listed(file, "effect_resource", res.effect_resource, fx, "effect");
            Listed(file, "sound_list", res.sound_list, snd, "sound");
            Listed(file, "skill_resource", res.skill_resource, sk, "skill");
        }

        /// <summary>
        /// The comparison is exact, including upper and lower case, and IndexOf gives -1 for an
        /// absent name. The first missing name in collection order is reported, so the shared names
        /// come before those of the definition. Listed names that nothing spawns are accepted.
        /// </summary>
        static void Listed(string file, string field, string[] listed, List<(string name, string where)> used, string kind)
        {
            for (int i = 0; i < used.Count; i++)
                if (Array.IndexOf(listed, used[i].name) < 0)
                    throw Err(file, field, kind + " '" + used[i].name + "' is spawned by " + used[i].where + " but not listed");
        }
    }
}
