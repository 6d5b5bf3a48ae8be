/*
 * Swaps a hand-built warrior table into the static ConfigDataManager.configWarrior when
 * constructed and puts the earlier table back on Dispose, so it belongs in a using block. Ids 1 to
 * 8 are the warriors shown for choice; the ids from 101 up are hidden forms reached through
 * next_transform, for example 1 to 101 to 102.
 */
using System;
using AuraDuel.Data;

namespace AuraDuel.Tests.Progress
{
    /// <summary>Installs the game's warrior table (forms listed beside their base warriors) for one test.</summary>
    internal sealed class Roster : IDisposable
    {
        /// <summary>
        /// Filled by the field initializer, which runs before the constructor body replaces the
        /// table.
        /// </summary>
        readonly ConfigWarrior _previous = ConfigDataManager.configWarrior;

        public Roster()
        {
            var t = new ConfigWarrior();
            void W(int id, string name, int price, int next = 0, bool shown = true) =>
                t.records.Add(new ConfigWarriorItem { id = id, fighter_name = name, config_asset = name, power_lv = id, next_transform = next, unlock_price = price, show_on_choose = shown });
            W(1, "KAITO", 0, 101); W(101, "KAITO_AWAKENED", 0, 102, false); W(102, "KAITO_ASCENDED", 0, 0, false);
            W(2, "RYUGA", 0, 103); W(103, "RYUGA_BURST", 0, 0, false);
            W(3, "SORA", 0);
            W(4, "ZENKO", 1500, 104); W(104, "ZENKO_OVERDRIVE", 0, 0, false);
            W(5, "MIRA", 3000); W(6, "GORAN", 5000); W(7, "VEXA", 8000);
            W(8, "NOCTIS", 12000, 105); W(105, "NOCTIS_ECLIPSE", 0, 0, false);
            ConfigDataManager.configWarrior = t;
        }

        public void Dispose() => ConfigDataManager.configWarrior = _previous;
    }
}
