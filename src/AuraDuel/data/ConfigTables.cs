/*
 * Defines the row types of the four configuration tables and the RecordTable classes that hold
 * them, which ConfigDataManager loads and checks. JsonRequired makes reading fail when a field is
 * absent, but says nothing about its value.
 */
using System.Text.Json.Serialization;

namespace AuraDuel.Data
{
    public class ConfigWarriorItem
    {
        [JsonRequired] public int id;
        /// <summary>
        /// Can still be an empty string after reading; ConfigDataManager.Validate refuses that.
        /// </summary>
        [JsonRequired] public string fighter_name;
        [JsonRequired] public string config_asset;
        [JsonRequired] public int power_lv;
        /// <summary>
        /// Id of another warrior, or zero or less for none.
        /// </summary>
        [JsonRequired] public int next_transform;
        [JsonRequired] public int unlock_price;
        [JsonRequired] public bool show_on_choose;
        /// <summary>Name the player sees; empty: made from <see cref="fighter_name"/> (see <see cref="WarriorNames"/>).</summary>
        public string display_name;
    }

    public class ConfigWarrior : RecordTable<ConfigWarriorItem>
    {
        /// <summary>First record with this id, by a plain scan; null when none.</summary>
        public ConfigWarriorItem GetWarriorById(int id)
        {
            // A table without records gives null, the same answer as an unknown id. The scan
            // relies on rows not being null, which LoadTable has checked.
            var r = records;
            if (r == null) return null;
            for (int i = 0; i < r.Count; i++)
                if (r[i].id == id) return r[i];
            return null;
        }
    }

    public class ConfigWarriorPowerItem
    {
        [JsonRequired] public int id;
        [JsonRequired] public int max_hp;
        public float max_ki;        // not read: maximum ki is fixed by the fighter
        [JsonRequired] public float def;
        [JsonRequired] public float spd_x;
        [JsonRequired] public float spd_y;
        [JsonRequired] public float base_dame;
    }

    public class ConfigWarriorPower : RecordTable<ConfigWarriorPowerItem> { }

    public class ConfigStageItem
    {
        [JsonRequired] public int id;
        public string name;
        [JsonRequired] public string image;
        [JsonRequired] public string template;
    }

    public class ConfigStage : RecordTable<ConfigStageItem> { }

    public class ConfigBotRecord
    {
        [JsonRequired] public int id;
        /// <summary>
        /// This and the fields below are optional and read as 0 when omitted.
        /// </summary>
        public int reward;
        public int boss_id;
        public int map_id;
        public int power_id;
        public int hp;
        public int difficult;
    }

    public class ConfigBot : RecordTable<ConfigBotRecord> { }
}
