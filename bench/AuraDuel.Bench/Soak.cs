/*
 * Plays many fights back to back and prints resident memory and managed heap at a mark and at the
 * end, for a reader to compare. Run builds one setup, plays a clone of it per fight, and calls
 * Measure at both points.
 */
using System;
using System.Diagnostics;
using AuraDuel.Core;
using AuraDuel.Match;

namespace AuraDuel.Bench
{
    /// <summary>--soak N: N whole fights in a row (the --simulate path); the process's resident memory
    /// after fight 200 and at the end must be about the same, else something keeps old fights alive.</summary>
    static class Soak
    {
        public static int Run(GameOptions opt, int fights)
        {
            var s = FightSetup.FromOptions(opt);
            if (opt.fight == null) { s.p1 = 1; s.p2 = 2; s.stage = 1; }
            if (opt.mode == null) s.mode = GAME_MODE.VERSUS;
            s.seed = opt.seed ?? 1;
            // A soak shorter than 200 fights takes its mark after the last one, so its ratio comes
            // out near 1.
            int mark = Math.Min(200, fights);
            long rssMark = 0, heapMark = 0;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < fights; i++)
            {
                var f = s.Clone();
                // Consecutive seeds make the fights differ yet stay repeatable: seed 1 gives 1, 2,
                // 3 and so on.
                f.seed = s.seed + i;
                Simulation.RunFight(f);
                if (i + 1 == mark) { Measure(out rssMark, out heapMark); }
            }
            Measure(out long rss, out long heap);
            Console.WriteLine("soak: " + fights + " whole " + s.mode + " fights in " + sw.Elapsed.TotalSeconds.ToString("0.0") + " s");
            Console.WriteLine("  resident memory after fight " + mark + ": " + Mb(rssMark) + ", at the end: " + Mb(rss)
                              + " (" + ((double)rss / rssMark).ToString("0.00") + "x); managed heap " + Mb(heapMark) + " -> " + Mb(heap));
            return 0;
        }

        static void Measure(out long rss, out long heap)
        {
            // Finalizable objects outlive the first collection, so the second one reclaims them
            // once their finalizers have run.
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
            heap = GC.GetTotalMemory(false);
            using var p = Process.GetCurrentProcess();
            rss = p.WorkingSet64;
        }

        static string Mb(long b) => (b / (1024.0 * 1024.0)).ToString("0.0") + " MB";
    }
}
