using System.Collections.Generic;
using System.Text;

namespace AuraDuel.Data
{
    /// <summary>The names players see. The tables key warriors by upper-case ids such as KAITO_AWAKENED;
    /// screens show "Kaito" or "Kaito — Awakened" (a form) unless the record names itself.</summary>
    public static class WarriorNames
    {
        static readonly Dictionary<string, string> _made = new Dictionary<string, string>();

        /// <summary>Display name of the warrior record with this id ("" when there is none).</summary>
        public static string Of(int warriorId)
        {
            var r = ConfigDataManager.configWarrior?.GetWarriorById(warriorId);
            return r == null ? "" : Of(r);
        }

        public static string Of(ConfigWarriorItem r)
        {
            if (r == null) return "";
            if (!string.IsNullOrWhiteSpace(r.display_name)) return r.display_name;
            return FromFighterName(r.fighter_name);
        }

        /// <summary>The record's own name when a record has this fighter name, else one made from it.</summary>
        public static string ForFighter(string fighterName)
        {
            if (string.IsNullOrEmpty(fighterName)) return "";
            var recs = ConfigDataManager.configWarrior?.records;
            if (recs != null)
                for (int i = 0; i < recs.Count; i++)
                    if (recs[i].fighter_name == fighterName && !string.IsNullOrWhiteSpace(recs[i].display_name)) return recs[i].display_name;
            return FromFighterName(fighterName);
        }

        /// <summary>"KAITO" → "Kaito", "KAITO_AWAKENED" → "Kaito — Awakened", "MIRA_SUPER_2" → "Mira — Super 2".</summary>
        public static string FromFighterName(string fighterName)
        {
            if (string.IsNullOrEmpty(fighterName)) return "";
            if (_made.TryGetValue(fighterName, out var made)) return made;
            var parts = fighterName.Split('_', System.StringSplitOptions.RemoveEmptyEntries);
            var sb = new StringBuilder();
            for (int i = 0; i < parts.Length; i++)
            {
                if (i == 1) sb.Append(" — ");
                else if (i > 1) sb.Append(' ');
                var p = parts[i];
                sb.Append(char.ToUpperInvariant(p[0]));
                sb.Append(p.Substring(1).ToLowerInvariant());
            }
            made = parts.Length == 0 ? fighterName : sb.ToString();
            _made[fighterName] = made;
            return made;
        }
    }
}
