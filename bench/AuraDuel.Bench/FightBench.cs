/*
 * Measures what a fight costs in time and managed memory, in three passes built on one FightSetup.
 * Run boots the game, waits for the match to begin, warms it up and steps it between two readings
 * of the clock and the allocation counter. ProjectileBench then gets the middle point between the
 * fighters of that match, and last Simulation.RunFight plays whole fights with rising seeds. The
 * passes run in one process and set static state on Engine, FightScene, Pool and Simulation, so
 * moving a step can change what the later ones see.
 */
using System;
using System.Diagnostics;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Match;
using AuraDuel.Platform;

namespace AuraDuel.Bench
{
    /// <summary>
    /// --fight-bench: the real match (menu flow, fight scene, HUD, director) with the bot against the
    /// autopilot. Steady part: a TRANING fight (nobody is defeated) stepped for --steps frames after
    /// --warmup frames of fighting; reports frames per second and managed bytes per frame. Then
    /// --fights N whole VERSUS fights through the simulation, for fights per second and mean length.
    /// </summary>
    static class FightBench
    {
        public static int Run(GameOptions opt)
        {
            // Here 900 warm-up frames are the default, 20 seconds of fighting at 45 steps a
            // second.
            int steps = Int(opt, "steps", 5000), warmup = Int(opt, "warmup", 900), fights = Int(opt, "fights", 5);
            var s = FightSetup.FromOptions(opt);
            if (opt.fight == null) { s.p1 = 1; s.p2 = 2; s.stage = 1; }
            if (opt.botLevel < 0) s.botLevel = 2;
            // Set after the options are read, so a mode given on the command line does not reach
            // the steady part.
            s.mode = GAME_MODE.TRANING;

            // The listener has to exist before the code it watches is compiled; it counts only
            // while JitWatch.on is set.
            var jw = opt.Has("jit-watch") ? new JitWatch() : null;
            Engine.Reset();
            // Preferences and the secure store live in memory, so the run neither depends on saved
            // settings nor changes them.
            Prefs.OpenInMemory(); SecureStore.OpenInMemory();
            var o = new GameOptions { mute = true };
            // The setup, the seed and the pilot's handler must be in place before the boot,
            // because the scene is built during the steps that follow. The scene gets a clone,
            // which keeps s as the pattern for the whole fights below.
            FightScene.pending = s.Clone();
            FightScene.fightSeed = s.seed;
            FightScene.sceneBuilt += d => Simulation.attachPilot(d, s.seed);
            Bootstrap.Start(o);
            int f = 0;
            // Steps through the menu flow until the fight has begun, for at most 45 * 60 = 2700
            // frames, one minute of game time.
            while (!(IngameManager.IsAlive && IngameManager.I.isFightStarted) && f < 45 * 60) { Engine.Step(Time.FixedDelta); f++; }
            if (!IngameManager.IsAlive) { Console.Error.WriteLine("bench: the fight never started"); return 1; }
            var im = IngameManager.I;
            for (int i = 0; i < warmup; i++) Engine.Step(Time.FixedDelta);
            // The second collection frees what the finalizers let go of, so garbage from the boot
            // and warm-up is not left for the measured frames to collect.
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
            var sw = new Stopwatch();   // made before the count starts: the measure must not count itself
            int gen0 = GC.CollectionCount(0);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            JitWatch.on = true;
            sw.Start();
            bool trace = opt.Has("trace-alloc");
            for (int i = 0; i < steps; i++)
            {
                long a0 = trace ? GC.GetAllocatedBytesForCurrentThread() : 0;
                Engine.Step(Time.FixedDelta);
                if (trace)
                {
                    // The difference is taken before the line is built, so the text does not count
                    // towards its own frame's figure.
                    long d = GC.GetAllocatedBytesForCurrentThread() - a0;
                    if (d > 0)
                    {
                        var line = "  alloc " + d + " at fight frame " + im.fightFrame + ":";
                        foreach (var fi in im.fighterList) line += " " + fi.team + " " + fi.GetStateID() + " hp " + fi.HP + " ki " + (int)fi.KI;
                        Console.WriteLine(line);
                    }
                }
            }
            double ms = sw.Elapsed.TotalMilliseconds;
            JitWatch.on = false;
            if (jw != null) Console.WriteLine("  methods jitted during the steady frames: " + JitWatch.Count);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            Console.WriteLine("fight bench: warriors " + s.p1 + " vs " + s.p2 + " on stage " + s.stage + ", TRANING, bot level " + s.botLevel + " against the autopilot");
            Console.WriteLine("  steady fight frames: " + steps + " after " + warmup + " frames of fighting");
            // For example, 5000 steps in 500 ms are 10000 frames per second, 222.2 times real time
            // and 100.0 us per frame.
            Console.WriteLine("  frames per second: " + (steps / (ms / 1000.0)).ToString("0") + " (" + (steps / (ms / 1000.0) / 45.0).ToString("0.0") + "x real time, "
                              + (ms * 1000.0 / steps).ToString("0.0") + " us per frame)");
            Console.WriteLine("  managed bytes per steady fight frame: " + ((double)bytes / steps).ToString("0.0") + " (total " + bytes + ", gen0 collections " + (GC.CollectionCount(0) - gen0) + ")");
            int blueHp = 0, redHp = 0;
            foreach (var fi in im.fighterList) { if (fi.team == TEAM.BLUE) blueHp = fi.HP; else redHp = fi.HP; }
            Console.WriteLine("  after the run: BLUE hp " + blueHp + ", RED hp " + redHp);
            var mid = Vector2.Zero;
            // Each position is divided by the fighter count as it is added, so the sum is already
            // the mean.
            foreach (var fi in im.fighterList) mid += new Vector2(fi.node.position.X, fi.node.position.Y) / im.fighterList.Count;
            // A fifth of the steady steps, but no fewer than 200: 5000 gives 1000, and 500 gives
            // 200.
            ProjectileBench.Run(mid, Math.Max(200, steps / 5));

            // whole fights, start to decision
            long frames = 0, fbytes = 0, fframes = 0, before = 0, laterBytes = 0, laterFrames = 0; double wall = 0, secs = 0; int blueWins = 0;
            var v = s.Clone(); v.mode = GAME_MODE.VERSUS;
            Pool.keepHistory = true;   // as in a run of --simulate
            Simulation.traceAlloc = opt.Has("trace-alloc");   // each fighting frame that allocates, as --simulate prints them
            for (int i = 0; i < fights; i++)
            {
                // Each fight has its own seed, counted up from the base, so a run with the same
                // seed plays the same list of setups.
                v.seed = s.seed + i;
                var r = Simulation.RunFight(v);
                frames += r.framesStepped; wall += r.wallMs; secs += r.durationSeconds;
                fbytes += r.bytesFighting; fframes += r.framesFighting;
                // A negative bytesBeforeDecision means there is no such figure, and the whole
                // fight's bytes stand in for it.
                long undecided = r.bytesBeforeDecision >= 0 ? r.bytesBeforeDecision : r.bytesFighting;
                before += undecided;
                // The first fight is kept out of this pair, so one-time costs such as filling
                // pools do not blur the later average. With a single fight laterFrames stays 0 and
                // the report prints 0.00.
                if (i > 0) { laterBytes += r.bytesFighting; laterFrames += r.framesFighting; }
                if (opt.Has("verbose")) Console.WriteLine("    fight " + (i + 1) + ": " + r.winner + ", " + r.framesFighting + " frames fighting, " + r.bytesFighting + " bytes ("
                                                          + undecided + " before the frame that decides it)");
                if (r.winner == "BLUE") blueWins++;
            }
            if (fights > 0)
                Console.WriteLine("  whole VERSUS fights: " + fights + ", mean " + (secs / fights).ToString("0.0") + " fight seconds, BLUE won " + blueWins
                                  + ", " + (frames / (wall / 1000.0)).ToString("0") + " simulated frames per second, "
                                  + (fframes > 0 ? (double)fbytes / fframes : 0).ToString("0.0") + " managed bytes per frame from the start of the fight to its end ("
                                  + (laterFrames > 0 ? (double)laterBytes / laterFrames : 0).ToString("0.00") + " after the first fight; "
                                  + (fframes > 0 ? (double)before / fframes : 0).ToString("0.00") + " before each decision's frame)");
            return 0;
        }

        /// <summary>
        /// Zero is accepted, so --warmup 0 measures from the first fighting frame; a missing,
        /// unreadable or negative value gives the fallback.
        /// </summary>
        static int Int(GameOptions o, string name, int fallback) => int.TryParse(o.Get(name), out int v) && v >= 0 ? v : fallback;
    }
}
