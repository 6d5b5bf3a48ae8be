/*
 * Loads the stage, warrior, power and bot tables from JSON into static fields that the rest of the
 * game reads directly. There are two ways in: ProgressLoadConfig spreads the work over frames, and
 * LoadAllNow, usually reached through EnsureLoaded, does it in one call. Both pass each table
 * through LoadTable, which checks its shape, and then all four through Validate, which checks the
 * values and the links between tables. PrepareTables can be called beforehand to start the parsing
 * early.
 */
using System.Collections;
using System.Collections.Generic;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Data
{
    /// <summary>Loads the four configuration tables once at start-up and keeps them for the process.</summary>
    public class ConfigDataManager : SingletonMono<ConfigDataManager>
    {
        /// <summary>
        /// The same constants serve preparing, loading and error messages, so a table is named
        /// alike in all three.
        /// </summary>
        public const string STAGE_PATH = "DataTable/ConfigStage";
        public const string WARRIOR_PATH = "DataTable/ConfigWarrior";
        public const string POWER_PATH = "DataTable/ConfigWarriorPower";
        public const string BOT_PATH = "DataTable/ConfigBot";

        /// <summary>
        /// The four fields are null until loaded; code that may run before start-up has finished
        /// calls EnsureLoaded first, as StartChecks.FightProblem does.
        /// </summary>
        public static ConfigStage configStage;
        public static ConfigWarriorPower configWarriorPower;
        public static ConfigWarrior configWarrior;
        public static ConfigBot configBot;

        /// <summary>One table per frame. A missing or malformed table stops the game with a
        /// <see cref="DataError"/> naming the file and field instead of failing later on a null look-up.</summary>
        public IEnumerator ProgressLoadConfig()
        {
            // The fields are filled one at a time here, so between frames some are set and others
            // still null. IsLoaded stays false until the bot table arrives.
            configStage = LoadTable<ConfigStage, ConfigStageItem>(STAGE_PATH);
            yield return null;
            configWarrior = LoadTable<ConfigWarrior, ConfigWarriorItem>(WARRIOR_PATH);
            yield return null;
            configWarriorPower = LoadTable<ConfigWarriorPower, ConfigWarriorPowerItem>(POWER_PATH);
            yield return null;
            yield return null;
            configBot = LoadTable<ConfigBot, ConfigBotRecord>(BOT_PATH);
            // Has to come last, because warriors are checked against the power table.
            Validate(configStage, configWarrior, configWarriorPower, configBot);
        }

        /// <summary>Starts parsing the four tables on workers; the start-up routine takes them a frame at a time.</summary>
        public static void PrepareTables()
        {
            // Types and paths must match those used by the LoadTable calls.
            Resources.PrepareJson<ConfigStage>(STAGE_PATH);
            Resources.PrepareJson<ConfigWarrior>(WARRIOR_PATH);
            Resources.PrepareJson<ConfigWarriorPower>(POWER_PATH);
            Resources.PrepareJson<ConfigBot>(BOT_PATH);
        }

        /// <summary>Loads and checks every table at once (tests, tools, and scenes started without boot).</summary>
        public static void LoadAllNow()
        {
            // all or nothing: a bad set never replaces loaded tables
            var stage = LoadTable<ConfigStage, ConfigStageItem>(STAGE_PATH);
            var warrior = LoadTable<ConfigWarrior, ConfigWarriorItem>(WARRIOR_PATH);
            var power = LoadTable<ConfigWarriorPower, ConfigWarriorPowerItem>(POWER_PATH);
            var bot = LoadTable<ConfigBot, ConfigBotRecord>(BOT_PATH);
            Validate(stage, warrior, power, bot);
            // Reached when all loads and checks have passed. If the bot table is malformed, for
            // example, the exception leaves before this line and the four earlier references stay
            // as they were.
            configStage = stage; configWarrior = warrior; configWarriorPower = power; configBot = bot;
        }

        /// <summary>Loads the tables unless they are already in place.</summary>
        public static void EnsureLoaded()
        {
            // Once the tables are in place this costs four null checks. After a failed LoadAllNow
            // nothing has been assigned, so a later call tries again.
            if (!IsLoaded) LoadAllNow();
        }

        /// <summary>True once every table is in place.</summary>
        public static bool IsLoaded => configStage != null && configWarrior != null && configWarriorPower != null && configBot != null;

        /// <summary>
        /// Checks what any table must satisfy before its rows are read. An empty records list
        /// passes here; Validate decides which tables need rows.
        /// </summary>
        internal static T LoadTable<T, TRecord>(string path) where T : RecordTable<TRecord> where TRecord : class
        {
            var t = Resources.LoadJson<T>(path, cache: false);
            string file = Resources.DisplayName(path);
            if (t.records == null) throw new DataError(file, "records", "missing");
            if (t.primaryKeyName != "id") throw new DataError(file, "primaryKeyName", "must be \"id\"");
            // A JSON array can hold null entries. Caught here, they give an error with the row
            // number instead of a null reference in the id checks.
            for (int i = 0; i < t.records.Count; i++)
                if (t.records[i] == null) throw new DataError(file, "records[" + i + "]", "empty record");
            return t;
        }

        /// <summary>
        /// HashSet.Add returns false for a value it already holds, so the later row is blamed: ids
        /// 1, 2, 1 report records[2].id. A repeated id would hide a record, since GetWarriorById
        /// stops at the first match.
        /// </summary>
        static void UniqueIds<TRecord>(string path, List<TRecord> records, System.Func<TRecord, int> id)
        {
            var seen = new HashSet<int>();
            for (int i = 0; i < records.Count; i++)
                if (!seen.Add(id(records[i])))
                    throw new DataError(Resources.DisplayName(path), "records[" + i + "].id", "duplicate id " + id(records[i]));
        }

        /// <summary>Cross-table checks: everything the game looks up by id must be there.</summary>
        internal static void Validate(ConfigStage stages, ConfigWarrior warriors, ConfigWarriorPower powers, ConfigBot bots)
        {
            string wf = Resources.DisplayName(WARRIOR_PATH), sf = Resources.DisplayName(STAGE_PATH);
            // Uniqueness comes first so that the look-ups by id further down have one possible
            // answer.
            UniqueIds(STAGE_PATH, stages.records, r => r.id);
            UniqueIds(WARRIOR_PATH, warriors.records, r => r.id);
            UniqueIds(POWER_PATH, powers.records, r => r.id);
            UniqueIds(BOT_PATH, bots.records, r => r.id);

            if (stages.records.Count == 0) throw new DataError(sf, "records", "no stage");
            for (int i = 0; i < stages.records.Count; i++)
                if (string.IsNullOrEmpty(stages.records[i].template))
                    throw new DataError(sf, "records[" + i + "].template", "empty");

            bool anyFree = false;
            for (int i = 0; i < warriors.records.Count; i++)
            {
                var w = warriors.records[i];
                string at = "records[" + i + "].";
                if (string.IsNullOrEmpty(w.fighter_name)) throw new DataError(wf, at + "fighter_name", "empty");
                if (string.IsNullOrEmpty(w.config_asset)) throw new DataError(wf, at + "config_asset", "empty");
                // power_lv is the id of a power record, not a row number.
                if (powers.GetRecord(w.power_lv) == null)
                    throw new DataError(wf, at + "power_lv", "no ConfigWarriorPower record " + w.power_lv);
                // Zero or less means there is no further form, so nothing is looked up.
                if (w.next_transform > 0 && warriors.GetWarriorById(w.next_transform) == null)
                    throw new DataError(wf, at + "next_transform", "no warrior " + w.next_transform);
                if (w.next_transform == w.id) throw new DataError(wf, at + "next_transform", "transforms into itself");
                if (w.unlock_price < 0) throw new DataError(wf, at + "unlock_price", "negative");
                // Both conditions must hold for the same warrior: a free hidden one and a priced
                // visible one together do not count. This also makes an empty warrior table fail
                // below.
                if (w.show_on_choose && w.unlock_price == 0) anyFree = true;
            }
            if (!anyFree) throw new DataError(wf, "records", "no selectable free warrior");
        }
    }
}
