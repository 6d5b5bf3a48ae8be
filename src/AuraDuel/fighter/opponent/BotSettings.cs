using System;
using System.Reflection;
using System.Text.Json;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Fighter.Opponent
{
    /// <summary>How one bot level plays. Rates are percentages (0..100); ranges are squared distances
    /// except the three melee ranges, which are plain distances taken off a move's reach.</summary>
    public class BOTSetting
    {
        public float normal_range, strong_range, counter_range;
        public float save_range;
        public float teleport_atk_range;
        public int melee_rate;
        public int atk_combo_rate, atk_strong_rate;
        public int counter_rate;
        public int dash_combo_rate;
        public int normal_skill_rate, beam_skill_rate, ultimate_skill_rate;
        public float beam_power;
        public int block_rate;
        public int break_block_rate;
        public int block_counter_rate;
        public int fight_strong_atk;
        public int counter_strong_atk;
        public int block_normal_skill, block_strong_skill;
        public int beam_fight;
        public int counter_beam;
        public int counter_dash_atk;
        public float ki_low, ki_medium;
        public int charge_ki_rate;
        public float delay_time;
        public float rest_time;
        public int rest_rate;
        public int combat_power;

        public float BeamPower => beam_power;
    }

    /// <summary>The fight's settings node ("INGAME_SETTING"): one bot setting per bot level.</summary>
    public class IngameSetting : Behaviour
    {
        public const string ASSET_PATH = "SETTINGS/INGAME_SETTING";
        public const int BOT_LEVELS = 4;

        public BOTSetting[] bot_setting = Array.Empty<BOTSetting>();

        /// <summary>The settings node of the running fight (the latest one built), for the bot brain.</summary>
        public static IngameSetting current;

        static IngameSetting() { Engine.OnReset(() => current = null); }

        protected override void Awake() { current = this; }
        protected override void OnDestroy() { if (current == this) current = null; }

        public BOTSetting GetBotSetting(int botLv) => bot_setting[botLv];

        /// <summary>Registers the template: a node carrying the settings loaded from the authored file.</summary>
        public static void RegisterTemplate() => Resources.RegisterTemplate(GameConfig.INGAME_SETTING, Build);

        static Node Build()
        {
            var levels = Load(ASSET_PATH);
            var n = Node.Create(GameConfig.INGAME_SETTING);
            var s = n.AddComponent<IngameSetting>();
            s.bot_setting = levels;
            return n;
        }

        /// <summary>The current fight's settings: the registered node, else built from the template.</summary>
        public static IngameSetting FindOrCreate()
        {
            if (current != null && !current.IsDestroyed) return current;
            if (!Resources.HasTemplate(GameConfig.INGAME_SETTING)) RegisterTemplate();
            var n = Resources.Instantiate(GameConfig.INGAME_SETTING);
            return n.GetComponent<IngameSetting>();
        }

        // ------------------------------------------------------------------ loading and checking
        static readonly FieldInfo[] _fields = typeof(BOTSetting).GetFields(BindingFlags.Public | BindingFlags.Instance);

        /// <summary>Loads and checks the bot levels of an authored settings file. Every field of every level
        /// must be given; rates lie in 0..100, ranges and times are not negative; at least four levels.</summary>
        [System.Runtime.CompilerServices.MethodImpl(StartupOnly.QuickJit)]   // run once per load: compiled quickly, not optimised
        public static BOTSetting[] Load(string path)
        {
            string file = Resources.DisplayName(path);
            string text = Resources.LoadText(path);
            if (text == null) throw new DataError(file, null, "file not found");
            JsonDocument doc;
            try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
            catch (JsonException e) { throw new DataError(file, null, "malformed JSON: " + e.Message, e); }
            using (doc)
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("bot_setting", out var arr))
                    throw new DataError(file, "bot_setting", "missing");
                if (arr.ValueKind != JsonValueKind.Array) throw new DataError(file, "bot_setting", "must be an array");
                int count = arr.GetArrayLength();
                if (count < BOT_LEVELS) throw new DataError(file, "bot_setting", "has " + count + " levels, needs " + BOT_LEVELS);
                var result = new BOTSetting[count];
                int lv = 0;
                foreach (var el in arr.EnumerateArray())
                {
                    result[lv] = ReadLevel(file, lv, el);
                    lv++;
                }
                return result;
            }
        }

        [System.Runtime.CompilerServices.MethodImpl(StartupOnly.QuickJit)]   // run once per load: compiled quickly, not optimised
        static BOTSetting ReadLevel(string file, int lv, JsonElement el)
        {
            string prefix = "bot_setting[" + lv + "].";
            if (el.ValueKind != JsonValueKind.Object) throw new DataError(file, "bot_setting[" + lv + "]", "must be an object");
            foreach (var p in el.EnumerateObject())
                if (Array.Find(_fields, f => f.Name == p.Name) == null)
                    throw new DataError(file, prefix + p.Name, "unknown field");
            var s = new BOTSetting();
            foreach (var f in _fields)
            {
                string field = prefix + f.Name;
                if (!el.TryGetProperty(f.Name, out var v)) throw new DataError(file, field, "missing");
                if (v.ValueKind != JsonValueKind.Number) throw new DataError(file, field, "must be a number");
                if (f.FieldType == typeof(int))
                {
                    if (!v.TryGetInt32(out int i)) throw new DataError(file, field, "must be a whole number");
                    if (i < 0 || i > 100) throw new DataError(file, field, i + " is outside 0..100");
                    f.SetValue(s, i);
                }
                else
                {
                    double d = v.GetDouble();
                    if (d < 0 || double.IsNaN(d) || double.IsInfinity(d)) throw new DataError(file, field, d + " must not be negative");
                    f.SetValue(s, (float)d);
                }
            }
            if (s.atk_combo_rate + s.atk_strong_rate > 100)
                throw new DataError(file, prefix + "atk_strong_rate", "atk_combo_rate + atk_strong_rate exceeds 100");
            if (s.ki_low > s.ki_medium) throw new DataError(file, prefix + "ki_low", "is above ki_medium");
            return s;
        }
    }
}
