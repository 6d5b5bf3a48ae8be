/*
 * Measures warrior balance by playing a full round robin without a display. Run turns the options
 * into a base setup, a roster and a stage list, Play sends each ordered pairing through
 * Simulation.RunFight and counts the results, and Report formats them as text. The Matrix carries
 * everything from Play to Report, and its indexes are positions in the roster, not warrior ids.
 * Run returns the exit code: 0 when done, 2 for bad game data, 64 for unusable options. Progress
 * and errors go to the error stream, apart from the report.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Platform;

namespace AuraDuel.Match
{
    /// <summary>
    /// --simulate N --all-pairs: every selectable warrior against every other, on both sides (the
    /// autopilot as BLUE, the bot as RED), on every stage, N seeded fights each; prints the win-rate
    /// matrix, each warrior's overall rate and the draws at the time cap.
    /// </summary>
    public static class AllPairs
    {
        /// <summary>Results of one ordered pairing (row as BLUE against column as RED), summed over stages and seeds.</summary>
        public struct Cell { public int fights, blueWins, redWins, draws; }

        /// <summary>
        /// ids, names and both axes of cells share one index, so they must keep the same order and
        /// length. The diagonal stays at zero because no warrior meets itself.
        /// </summary>
        public sealed class Matrix
        {
            public int[] ids;
            public string[] names;
            public int[] stages;
            /// <summary>
            /// Fights per stage, not per cell: 10 here with 3 stages makes 30 fights in each cell
            /// off the diagonal.
            /// </summary>
            public int perCell;
            /// <summary>[blue, red]: the row warrior as BLUE against the column warrior as RED.</summary>
            public Cell[,] cells;

            /// <summary>Score of <paramref name="a"/> against <paramref name="b"/> over both sides (a draw counts half), 0..1.</summary>
            public double Rate(int a, int b)
            {
                // Warrior a is BLUE in the first cell and RED in the second, so its wins sit in
                // different fields. With 10 fights each way, 6 wins and a draw as BLUE plus 4 wins
                // and a draw as RED give (6 + 4 + 1) / 20 = 0.55.
                var ab = cells[a, b]; var ba = cells[b, a];
                int n = ab.fights + ba.fights;
                // NaN marks a pair without fights, and Pct prints it as a question mark.
                return n == 0 ? double.NaN : (ab.blueWins + ba.redWins + 0.5 * (ab.draws + ba.draws)) / n;
            }

            /// <summary>Overall score of a warrior against everyone else; <paramref name="side"/> 0 both, 1 as BLUE, 2 as RED.</summary>
            public double Overall(int a, int side = 0)
            {
                double score = 0; int n = 0;
                for (int b = 0; b < ids.Length; b++)
                {
                    if (b == a) continue;
                    // The row of a holds its fights as BLUE, the column of a those as RED. Side 1
                    // skips the column, side 2 skips the row, and 0 adds both.
                    if (side != 2) { var c = cells[a, b]; score += c.blueWins + 0.5 * c.draws; n += c.fights; }
                    if (side != 1) { var c = cells[b, a]; score += c.redWins + 0.5 * c.draws; n += c.fights; }
                }
                return n == 0 ? double.NaN : score / n;
            }

            /// <summary>Share of a pair's fights (both sides) cut at the time cap.</summary>
            public double DrawRate(int a, int b)
            {
                var ab = cells[a, b]; var ba = cells[b, a];
                int n = ab.fights + ba.fights;
                // The cast avoids integer division, which would turn 1 draw in 20 into 0 instead
                // of 0.05. No fights gives 0 rather than NaN.
                return n == 0 ? 0 : (double)(ab.draws + ba.draws) / n;
            }
        }

        public static int Run(GameOptions o)
        {
            Engine.IsHeadless = true;
            Log.toConsole = o.Has("verbose");
            // A count below 1 still plays one fight per pairing, side and stage.
            int n = Math.Max(1, o.simulate);
            // A missing, unreadable, zero or negative value falls back to the default cap; only
            // whole seconds are read, so 2.5 falls back too.
            int maxSeconds = int.TryParse(o.Get("max-fight-seconds"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms) && ms > 0
                ? ms : Simulation.DEFAULT_MAX_FIGHT_SECONDS;
            FightSetup baseSetup;
            int[] ids, stages;
            try
            {
                baseSetup = FightSetup.FromOptions(o);
                // Fills in what the options left open, before Problem checks the setup. The fixed
                // seed 1 gives runs without a seed option the same fight seeds.
                if (!o.seed.HasValue) baseSetup.seed = 1;
                if (o.mode == null) baseSetup.mode = GAME_MODE.VERSUS;
                if (o.botLevel < 0) baseSetup.botLevel = 2;
                var why = baseSetup.Problem();
                if (why != null) { Console.Error.WriteLine("Aura Duel: " + why); return 64; }
                ids = Warriors(o.Get("roster"));
                stages = Stages(o.stage);
            }
            catch (Exception e) when (e is DataError || e is ArgumentException)
            {
                Console.Error.WriteLine("Aura Duel: " + e.Message);
                return e is DataError ? 2 : 64;
            }
            if (baseSetup.mode == GAME_MODE.SURVIVAL)
            {
                Console.Error.WriteLine("Aura Duel: --all-pairs plays single fights: use VERSUS, TOURNAMENT or TRANING");
                return 64;
            }

            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "all pairs: {0} warriors, {1} stage{2}, {3} fight{4} per pairing, side and stage; {5}, bot level {6}, autopilot as BLUE, bot as RED, cap {7} s",
                ids.Length, stages.Length, stages.Length == 1 ? "" : "s", n, n == 1 ? "" : "s", baseSetup.mode, baseSetup.botLevel, maxSeconds));
            Matrix m;
            // The cap is handed on in frames, 45 to the second: 60 s becomes 2700.
            try { m = Play(ids, stages, n, baseSetup, maxSeconds * 45, o.dataDir, o.Has("verbose"), progress: true); }
            catch (DataError e)
            {
                Console.Error.WriteLine("Aura Duel: bad game data: " + e.Message);
                return 2;
            }
            Console.Write(Report(m));
            return 0;
        }

        /// <summary>Plays every ordered pairing of different warriors on every stage, <paramref name="perCell"/> seeds each.</summary>
        public static Matrix Play(int[] ids, int[] stages, int perCell, FightSetup baseSetup, int maxFrames, string dataDir = null, bool verbose = false, bool progress = false)
        {
            ConfigDataManager.EnsureLoaded();
            // The matrix keeps the caller's ids and stages arrays, not copies, so they must not be
            // changed while it is in use.
            var m = new Matrix { ids = ids, stages = stages, perCell = perCell, cells = new Cell[ids.Length, ids.Length], names = new string[ids.Length] };
            for (int i = 0; i < ids.Length; i++) m.names[i] = ConfigDataManager.configWarrior.GetWarriorById(ids[i]).fighter_name;
            for (int a = 0; a < ids.Length; a++)
            {
                for (int b = 0; b < ids.Length; b++)
                {
                    if (a == b) continue;
                    for (int st = 0; st < stages.Length; st++)
                        for (int i = 0; i < perCell; i++)
                        {
                            // Each fight gets its own clone, so baseSetup.seed remains the fixed
                            // starting point for the formula below.
                            var s = baseSetup.Clone();
                            // The seed is built from ids rather than loop positions. Base seed 1,
                            // warriors 3 and 5, stage 2 and i 0 give (3005 * 16 + 2) * 97 + 1 =
                            // 4663955; with sides swapped it is 7764851. Changing the formula
                            // makes results incomparable with earlier runs.
                            s.p1 = ids[a]; s.p2 = ids[b]; s.stage = stages[st];
                            // every fight its own seed, the same for the same pairing whatever the roster selection
                            s.seed = baseSetup.seed + ((ids[a] * 1000 + ids[b]) * 16 + stages[st]) * 97 + i;
                            var r = Simulation.RunFight(s, null, null, maxFrames, dataDir);
                            // Cell is a struct: without ref the counts would go into a local copy
                            // and be lost.
                            ref var c = ref m.cells[a, b];
                            c.fights++;
                            // Any winner text other than BLUE or RED counts as a draw, so the
                            // three counts always add up to fights.
                            if (r.winner == "BLUE") c.blueWins++; else if (r.winner == "RED") c.redWins++; else c.draws++;
                            if (verbose)
                                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0} vs {1} stage {2} seed {3}: {4} in {5:0.0} s",
                                    m.names[a], m.names[b], stages[st], s.seed, r.winner, r.durationSeconds));
                        }
                }
                if (progress) Console.Error.WriteLine(m.names[a] + " done (" + (a + 1) + "/" + ids.Length + ")");
            }
            return m;
        }

        public static string Report(Matrix m)
        {
            var sb = new StringBuilder();
            int w = 0;
            foreach (var nm in m.names) w = Math.Max(w, nm.Length);
            // Headings are cut to the five characters of the number columns, so names with the
            // same first five look alike there; the row labels stay whole.
            string Short(string s) => s.Length <= 5 ? s : s.Substring(0, 5);
            sb.Append("win rate (%) of the row warrior against the column warrior, both sides and every stage (a draw counts half)\n");
            sb.Append(new string(' ', w));
            foreach (var nm in m.names) sb.Append(' ').Append(Short(nm).PadLeft(5));
            sb.Append("  overall\n");
            for (int a = 0; a < m.ids.Length; a++)
            {
                sb.Append(m.names[a].PadRight(w));
                for (int b = 0; b < m.ids.Length; b++)
                    sb.Append(' ').Append(a == b ? "    -" : Pct(m.Rate(a, b)).PadLeft(5));
                sb.Append("  ").Append(Pct(m.Overall(a)).PadLeft(5)).Append('\n');
            }
            sb.Append("overall by side: warrior, both sides, as BLUE (autopilot), as RED (bot)\n");
            int outside = 0;
            for (int a = 0; a < m.ids.Length; a++)
            {
                double all = m.Overall(a);
                // Judged on the unrounded rate: 0.654 prints as 65% and is still marked. NaN fails
                // both comparisons and is not marked.
                bool off = all < 0.35 || all > 0.65;
                if (off) outside++;
                sb.Append("  ").Append(m.names[a].PadRight(w)).Append(' ').Append(Pct(all).PadLeft(4)).Append("%  ")
                  .Append(Pct(m.Overall(a, 1)).PadLeft(4)).Append("%  ").Append(Pct(m.Overall(a, 2)).PadLeft(4)).Append('%')
                  .Append(off ? "  outside 35-65%" : "").Append('\n');
            }
            // Each fight sits in exactly one ordered cell, so summing all cells off the diagonal
            // counts none twice.
            int fights = 0, blue = 0, draws = 0; double worst = 0; string worstPair = "-";
            for (int a = 0; a < m.ids.Length; a++)
                for (int b = 0; b < m.ids.Length; b++)
                {
                    if (a == b) continue;
                    var c = m.cells[a, b];
                    fights += c.fights; blue += c.blueWins; draws += c.draws;
                    // DrawRate already covers both sides, so looking at b above a is enough. The
                    // strict comparison keeps the first of equal pairs, and leaves the dash when
                    // nothing was drawn.
                    if (b > a && m.DrawRate(a, b) > worst) { worst = m.DrawRate(a, b); worstPair = m.names[a] + "-" + m.names[b]; }
                }
            int over5 = 0;
            // Visits each unordered pair once. Exactly 5%, such as 1 draw in 20, does not count as
            // over.
            for (int a = 0; a < m.ids.Length; a++)
                for (int b = a + 1; b < m.ids.Length; b++)
                    if (m.DrawRate(a, b) > 0.05) over5++;
            sb.Append(string.Format(CultureInfo.InvariantCulture,
                "summary: {0} fights, BLUE won {1:0}%, draws at the cap {2} ({3:0.0}%); most draws in one pair: {4} {5:0}%; pairs over 5% draws: {6}; warriors outside 35-65%: {7}\n",
                fights, fights == 0 ? 0 : 100.0 * blue / fights, draws, fights == 0 ? 0 : 100.0 * draws / fights, worstPair, 100 * worst, over5, outside));
            return sb.ToString();
        }

        /// <summary>
        /// Math.Round takes exact halves to the even number, so 0.125 prints as 12.
        /// </summary>
        static string Pct(double r) => double.IsNaN(r) ? "?" : Math.Round(100 * r).ToString(CultureInfo.InvariantCulture);

        /// <summary>The selectable warriors (or the given ids, which must be in the table).</summary>
        static int[] Warriors(string list)
        {
            var table = ConfigDataManager.configWarrior;
            var ids = new List<int>();
            if (string.IsNullOrEmpty(list))
            {
                // Without a list the roster follows the table's order, which is also the order of
                // rows and columns in the report.
                foreach (var r in table.records) if (r.show_on_choose) ids.Add(r.id);
            }
            else
                foreach (var part in list.Split(','))
                {
                    // Spaces around a number are accepted, but an empty part, as in "3,,5", is
                    // rejected. Run catches the exception and returns 64.
                    if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || table.GetWarriorById(id) == null)
                        throw new ArgumentException("--roster wants warrior ids from the table separated by commas, got '" + part + "'");
                    // Repeats are dropped and the first position kept: "3,5,3" gives 3 and 5. The
                    // minimum of two is checked afterwards, so "3,3" is refused.
                    if (!ids.Contains(id)) ids.Add(id);
                }
            if (ids.Count < 2) throw new ArgumentException("--all-pairs needs at least two warriors");
            return ids.ToArray();
        }

        static int[] Stages(int only)
        {
            // A positive id is taken as it stands, without a lookup here; 0 or less selects every
            // stage in the table.
            if (only > 0) return new[] { only };
            var l = new List<int>();
            foreach (var r in ConfigDataManager.configStage.records) l.Add(r.id);
            return l.ToArray();
        }
    }
}
