using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using AuraDuel.Core;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;

namespace AuraDuel.Match
{
    /// <summary>How one simulated fight ended.</summary>
    public sealed class FightResult
    {
        public string winner = "DRAW";      // "BLUE", "RED" or "DRAW" (cut short at the frame cap)
        public string blueName, redName;
        public int endFrame;                 // fight frame of the decision (or of the cap)
        public float durationSeconds;        // fight seconds from both fighters' start to the decision
        public int hitsBlue, hitsRed;        // hits landed by each side
        public int enemyDefead;
        public ulong hash;
        public int framesStepped;            // frames stepped inside the fight scene
        public double wallMs;                // wall time of those frames
        public long bytesFighting;           // managed bytes allocated from the start of the fight to its end
        public long bytesBeforeDecision = -1; // the same up to the frame that decides it (its log lines and finish are made once)
        public int framesFighting;
    }

    /// <summary>
    /// Whole fights without a window: the game boots headless, goes straight into the fight the
    /// options describe, the player's side is driven by an autopilot pressing the virtual controls
    /// (or by a replay), and the run stops when the result is decided or at a frame cap (a draw).
    /// </summary>
    public static class Simulation
    {
        /// <summary>Puts the pilot of the player's side on the fight scene (the bot helper's autopilot can
        /// replace this). The default runs the autopilot on a random stream of its own.</summary>
        public static Action<Node, int> attachPilot = (director, seed) => director.AddComponent<PilotDriver>().seed = seed;

        public const int DEFAULT_MAX_FIGHT_SECONDS = 300;

        /// <summary>Development aid (--trace-alloc): prints every fighting frame that allocated, with the fighters' states.</summary>
        public static bool traceAlloc;

        /// <summary>--simulate N: runs N fights and prints one line each and a summary. Returns the exit code.</summary>
        public static int Run(GameOptions o)
        {
            if (o.Has("all-pairs")) return AllPairs.Run(o);
            bool verbose = o.Has("verbose");
            Replay.writeFailed = false;
            traceAlloc = o.Has("trace-alloc");
            if (traceAlloc) _ticks = new AllocTicks();
            Log.toConsole = verbose;
            Engine.IsHeadless = true;
            Pool.keepHistory = true;   // later fights build ahead what earlier ones needed
            int n = Math.Max(1, o.simulate);
            int maxSeconds = int.TryParse(o.Get("max-fight-seconds"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms) && ms > 0 ? ms : DEFAULT_MAX_FIGHT_SECONDS;
            ReplayData replay = null;
            FightSetup baseSetup;
            try
            {
                if (!string.IsNullOrEmpty(o.replay)) { replay = ReplayData.Load(o.replay); baseSetup = replay.setup; }
                else baseSetup = FightSetup.FromOptions(o);
                if (!o.seed.HasValue && replay == null) baseSetup.seed = 1;
                var why = baseSetup.Problem();
                if (why != null) { Console.Error.WriteLine("Aura Duel: " + why); return 64; }
            }
            catch (Exception e) when (e is DataError || e is ArgumentException)
            {
                Console.Error.WriteLine("Aura Duel: " + e.Message);
                return e is DataError ? 2 : 64;
            }

            int blueWins = 0, redWins = 0, draws = 0, mismatches = 0;
            double totalDuration = 0, totalWall = 0; long totalFrames = 0;
            Console.WriteLine("simulating " + n + " fight" + (n == 1 ? "" : "s") + ": " + Describe(baseSetup) + (replay != null ? " (replay " + o.replay + ")" : ""));
            for (int i = 0; i < n; i++)
            {
                var s = baseSetup.Clone();
                if (replay == null) s.seed = baseSetup.seed + i;
                string recordTo = string.IsNullOrEmpty(o.record) ? null : n == 1 ? o.record : SuffixPath(o.record, i + 1);
                FightResult r;
                try { r = RunFight(s, replay, recordTo, maxSeconds * 45, o.dataDir); }
                catch (DataError e)
                {
                    Console.Error.WriteLine("Aura Duel: bad game data: " + e.Message);
                    return 2;
                }
                if (r.winner == "BLUE") blueWins++; else if (r.winner == "RED") redWins++; else draws++;
                totalDuration += r.durationSeconds; totalWall += r.wallMs; totalFrames += r.framesStepped;
                string line = string.Format(CultureInfo.InvariantCulture,
                    "fight {0}: seed {1} winner {2}{3} duration {4:0.0} s hits BLUE {5} RED {6}{7} frames {8} hash {9:X16}",
                    i + 1, s.seed, r.winner, r.winner == "BLUE" ? " (" + r.blueName + ")" : r.winner == "RED" ? " (" + r.redName + ")" : "",
                    r.durationSeconds, r.hitsBlue, r.hitsRed, s.mode == GAME_MODE.SURVIVAL ? " defeated " + r.enemyDefead : "", r.endFrame, r.hash);
                if (replay != null && replay.endHash != 0)
                {
                    bool same = replay.endHash == r.hash && (replay.winner ?? "DRAW") == r.winner;
                    if (!same) mismatches++;
                    line += same ? " (matches the recording)" : " (DIFFERS from the recording " + replay.endHash.ToString("X16") + ")";
                }
                Console.WriteLine(line);
            }
            double fps = totalWall > 0 ? totalFrames / (totalWall / 1000.0) : 0;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "summary: BLUE won {0}/{1} ({2:0}%), RED {3}, draws {4}; mean duration {5:0.0} s; {6:0} simulated frames per second ({7:0.0}x real time)",
                blueWins, n, 100.0 * blueWins / n, redWins, draws, totalDuration / n, fps, fps / 45.0));
            return mismatches > 0 || Replay.writeFailed ? 1 : 0;
        }

        static string SuffixPath(string path, int i)
        {
            var ext = System.IO.Path.GetExtension(path);
            return path.Substring(0, path.Length - ext.Length) + "-" + i.ToString(CultureInfo.InvariantCulture) + ext;
        }

        static string Describe(FightSetup s) =>
            string.Format(CultureInfo.InvariantCulture, "p1 {0} vs p2 {1} on stage {2}, {3}, bot level {4}", s.p1, s.p2, s.stage, s.mode, s.botLevel);

        /// <summary>
        /// Boots a fresh headless world and plays one fight. With <paramref name="replay"/> its input is
        /// played back; otherwise the pilot drives the player's side, and <paramref name="recordTo"/> (if
        /// given) receives the replay. <paramref name="maxFrames"/> caps the fight scene (a draw).
        /// </summary>
        public static FightResult RunFight(FightSetup s, ReplayData replay = null, string recordTo = null, int maxFrames = DEFAULT_MAX_FIGHT_SECONDS * 45,
            string dataDir = null, Action<ReplayData> recorded = null, Action<IngameManager> afterStep = null)
        {
            Engine.Reset();
            Time.timeScale = 1f;
            Prefs.OpenInMemory();
            SecureStore.OpenInMemory();
            var opt = new GameOptions { mute = true, dataDir = dataDir };

            FightScene.pending = s.Clone();
            FightScene.fightSeed = s.seed;
            bool recording = replay == null;
            ReplayData rec = null;
            FightScene.sceneBuilt += director =>
            {
                director.AddComponent<SimTracker>();
                if (replay != null)
                {
                    director.AddComponent<ReplayPlayer>().data = replay;
                    VirtualControls.Inject(replay.At(1));
                }
                else
                {
                    attachPilot?.Invoke(director, s.seed);
                    if (recording)
                    {
                        rec = new ReplayData { setup = s.Clone() };
                        if (s.mode == GAME_MODE.SURVIVAL) rec.setup.enemies = GameManager.I.enemyList.ToArray();
                        var rr = director.AddComponent<ReplayRecorder>();
                        rr.data = rec; rr.path = recordTo;
                    }
                }
            };
            Action<IngameManager> decided = im =>
            {
                if (rec == null) return;
                rec.endHash = Replay.StateHash(im); rec.winner = Replay.WinnerName(im); rec.endFrame = im.fightFrame;
            };
            IngameManager.matchDecided += decided;

            Bootstrap.Start(opt);
            if (replay != null && replay.winner == "DRAW" && replay.endFrame > 0) maxFrames = replay.endFrame;

            var result = new FightResult();
            // boot and transit: until the fight scene is up
            for (int i = 0; i < 45 * 60 && !IngameManager.IsAlive; i++) Engine.Step(Time.FixedDelta);
            if (!IngameManager.IsAlive) throw new InvalidOperationException("the fight scene never came up");
            var im = IngameManager.I;
            var tracker = im.GetComponent<SimTracker>();
            var sw = Stopwatch.StartNew();
            int frames = 0;
            long fightBytes0 = -1;
            while (!im.IsEndFight && im.fightFrame < maxFrames)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                Engine.Step(Time.FixedDelta);
                afterStep?.Invoke(im);
                if (traceAlloc && im.isFightStarted) TraceAlloc(im, GC.GetAllocatedBytesForCurrentThread() - a0);
                frames++;
                if (fightBytes0 < 0 && im.isFightStarted) { fightBytes0 = GC.GetAllocatedBytesForCurrentThread(); result.framesFighting = 0; }
                else if (fightBytes0 >= 0) result.framesFighting++;
                if (fightBytes0 >= 0 && im.IsEndFight && result.bytesBeforeDecision < 0) result.bytesBeforeDecision = a0 - fightBytes0;
            }
            if (fightBytes0 >= 0) result.bytesFighting = GC.GetAllocatedBytesForCurrentThread() - fightBytes0;
            sw.Stop();
            result.framesStepped = frames;
            result.wallMs = sw.Elapsed.TotalMilliseconds;
            result.winner = Replay.WinnerName(im);
            result.endFrame = im.IsEndFight ? im.endFrame : im.fightFrame;
            result.hash = im.IsEndFight && rec != null ? rec.endHash : Replay.StateHash(im);
            if (im.IsEndFight && rec == null) result.hash = tracker.decisionHash;
            result.durationSeconds = tracker.Duration;
            result.hitsBlue = tracker.hitsBlue; result.hitsRed = tracker.hitsRed;
            result.enemyDefead = im.enemyDefead;
            result.blueName = NameOf(im, TEAM.BLUE); result.redName = NameOf(im, TEAM.RED);
            if (rec != null)
            {
                if (!im.IsEndFight) { rec.endHash = result.hash; rec.winner = "DRAW"; rec.endFrame = im.fightFrame; }
                im.GetComponent<ReplayRecorder>()?.Finish();
                recorded?.Invoke(rec);
            }
            IngameManager.matchDecided -= decided;
            return result;
        }

        static AllocTicks _ticks;

        /// <summary>The runtime's allocation samples (one per ~100 KB), with the type that crossed the line.</summary>
        sealed class AllocTicks : System.Diagnostics.Tracing.EventListener
        {
            protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource s)
            {
                if (s.Name == "Microsoft-Windows-DotNETRuntime")
                    EnableEvents(s, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
            }
            protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
            {
                if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
                int i = e.PayloadNames.IndexOf("TypeName");
                Console.WriteLine("  allocation sample: " + (i >= 0 ? e.Payload[i] : "?") + " at fight frame " + (IngameManager.IsAlive ? IngameManager.I.fightFrame : -1));
            }
        }

        static void TraceAlloc(IngameManager im, long bytes)
        {
            if (bytes <= 0) return;
            var line = "  alloc " + bytes + " at fight frame " + im.fightFrame + ":";
            foreach (var f in im.fighterList)
                line += " " + f.team + " " + f.fighterInfo?.fighter_name + " " + f.GetStateID() + " hp " + f.HP + " ki " + (int)f.KI;
            Console.WriteLine(line);
        }

        static string NameOf(IngameManager im, TEAM team)
        {
            for (int i = im.fighterList.Count - 1; i >= 0; i--)
                if (im.fighterList[i].team == team) return im.fighterList[i].fighterInfo?.fighter_name;
            return null;
        }
    }

    /// <summary>Counts hits by watching health drop, and notes when the fight started and was decided.</summary>
    public sealed class SimTracker : Behaviour
    {
        public int hitsBlue, hitsRed;
        public float startTime = -1f, endTime = -1f;
        public ulong decisionHash;
        IngameManager _im;
        readonly List<BaseFighter> _seen = new List<BaseFighter>(4);
        readonly List<int> _lastHp = new List<int>(4);
        Action<IngameManager> _onDecided;

        public float Duration => startTime < 0 ? 0f : (endTime >= 0 ? endTime : Time.time) - startTime;

        protected override void Awake()
        {
            _im = GetComponent<IngameManager>();
            _onDecided = OnDecided;
            IngameManager.matchDecided += _onDecided;
        }

        protected override void OnDestroy() => IngameManager.matchDecided -= _onDecided;

        void OnDecided(IngameManager im)
        {
            if (im != _im) return;
            Count();
            endTime = Time.time;
            decisionHash = Replay.StateHash(im);
        }

        protected internal override void LateUpdate()
        {
            if (_im == null) return;
            if (startTime < 0 && _im.isFightStarted) startTime = Time.time;
            if (endTime < 0) Count();
        }

        void Count()
        {
            var list = _im.fighterList;
            for (int i = 0; i < list.Count; i++)
            {
                var f = list[i];
                if (!f.installized && f.hub == null) continue;
                int k = _seen.IndexOf(f);
                int hp = f.HP;
                if (k < 0) { _seen.Add(f); _lastHp.Add(hp); continue; }
                if (hp < _lastHp[k]) { if (f.team == TEAM.BLUE) hitsRed++; else hitsBlue++; }
                _lastHp[k] = hp;
            }
        }
    }

    /// <summary>
    /// Drives the player's side with the autopilot, on a random stream of its own: the game's random
    /// source is swapped out while the autopilot thinks, so the fight's draws are the same whether the
    /// input comes from the autopilot or from a replay of it.
    /// </summary>
    public sealed class PilotDriver : Behaviour
    {
        public int seed = 1;
        IngameManager _im;
        Autopilot _pilot;
        (uint, uint, uint, uint) _stream;

        protected override void Start()
        {
            _im = GetComponent<IngameManager>();
            var game = Rng.State;
            Rng.Seed(unchecked(seed * 7919 + 104729));
            _stream = Rng.State;
            Rng.State = game;
        }

        protected internal override void LateUpdate()
        {
            if (_im == null) return;
            if (_pilot == null)
            {
                var blue = _im.fighterList.Count > 0 ? _im.fighterList[0] : null;
                if (blue == null || blue.team != TEAM.BLUE || !blue.installized) return;
                _pilot = Autopilot.Attach(blue);
                _pilot.enabled = false;   // thinks here, on its own stream
            }
            var game = Rng.State;
            Rng.State = _stream;
            var s = _pilot.Think();
            _stream = Rng.State;
            Rng.State = game;
            _pilot.lastState = s;
            VirtualControls.Inject(s);
        }
    }
}
