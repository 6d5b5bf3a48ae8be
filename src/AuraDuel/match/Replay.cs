using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using AuraDuel.Core;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;

namespace AuraDuel.Match
{
    /// <summary>
    /// A recorded fight: the choices, the seed and the virtual-control input of every fight frame,
    /// run-length encoded. Text, one run per line ("count horizontal vertical buttons"), so a replay
    /// can be read and diffed. Also carries the end state it reached, to check a playback against.
    /// </summary>
    public sealed class ReplayData
    {
        public const string MAGIC = "AURADUEL-REPLAY 1";

        public FightSetup setup = new FightSetup();
        /// <summary>Input of fight frame f at index f (index 0 unused: the scene is being built).</summary>
        public readonly List<VirtualControlState> frames = new List<VirtualControlState>(45 * 300);   // five minutes without growing mid-fight
        /// <summary>End state when recorded (0 = not known) and the winner ("BLUE", "RED" or "DRAW").</summary>
        public ulong endHash;
        public string winner;
        public int endFrame = -1;

        public VirtualControlState At(int frame) => frame >= 0 && frame < frames.Count ? frames[frame] : default;

        public string ToText()
        {
            var sb = new StringBuilder();
            var ci = CultureInfo.InvariantCulture;
            sb.Append(MAGIC).Append('\n');
            sb.Append("seed ").Append(setup.seed.ToString(ci)).Append('\n');
            sb.Append("p1 ").Append(setup.p1.ToString(ci)).Append('\n');
            sb.Append("p2 ").Append(setup.p2.ToString(ci)).Append('\n');
            sb.Append("stage ").Append(setup.stage.ToString(ci)).Append('\n');
            sb.Append("mode ").Append(setup.mode.ToString()).Append('\n');
            sb.Append("bot_level ").Append(setup.botLevel.ToString(ci)).Append('\n');
            if (setup.enemies != null)
            {
                sb.Append("enemies");
                foreach (var e in setup.enemies) sb.Append(' ').Append(e.ToString(ci));
                sb.Append('\n');
            }
            if (endHash != 0) sb.Append("end ").Append(endHash.ToString("X16", ci)).Append(' ').Append(winner ?? "DRAW").Append(' ').Append(endFrame.ToString(ci)).Append('\n');
            sb.Append("input ").Append(frames.Count.ToString(ci)).Append('\n');
            int i = 0;
            while (i < frames.Count)
            {
                var s = frames[i]; int n = 1;
                while (i + n < frames.Count && frames[i + n].Equals(s)) n++;
                sb.Append(n.ToString(ci)).Append(' ').Append(s.horizontal.ToString("R", ci)).Append(' ')
                  .Append(s.vertical.ToString("R", ci)).Append(' ').Append(s.buttons.ToString(ci)).Append('\n');
                i += n;
            }
            return sb.ToString();
        }

        public void Save(string path)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            try
            {
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    var bytes = Encoding.UTF8.GetBytes(ToText());
                    fs.Write(bytes, 0, bytes.Length);
                    fs.Flush(true);
                }
                File.Move(tmp, path, true);
            }
            catch (Exception) when (TryDelete(tmp)) { throw; }
        }

        /// <summary>Removes a half-written file; always false, so the exception it runs under goes on.</summary>
        static bool TryDelete(string path)
        {
            try { File.Delete(path); } catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { }
            return false;
        }

        /// <summary>Longest replay read back: four hours of fight frames at 45 Hz.</summary>
        public const int MAX_FRAMES = 45 * 60 * 60 * 4;
        /// <summary>No honest replay comes near this; a bigger file is refused before it is read.</summary>
        public const long MAX_FILE_BYTES = 64L * 1024 * 1024;

        public static ReplayData Load(string path)
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path)) throw new DataError(path, null, "is a folder, not a replay file");
            if (!info.Exists) throw new DataError(path, null, "replay file not found");
            if (info.Length > MAX_FILE_BYTES) throw new DataError(path, null, "is " + info.Length + " bytes, too big for a replay");
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { throw new DataError(path, null, "cannot be read (" + e.Message + ")"); }
            return Parse(text, path);
        }

        /// <summary>
        /// Reads a replay; a malformed one is a <see cref="DataError"/> naming the line. Every count is
        /// checked against the header (and the header against <see cref="MAX_FRAMES"/>) before anything
        /// is allocated for it, so a few hostile bytes cannot ask for billions of frames.
        /// </summary>
        public static ReplayData Parse(string text, string file = "replay")
        {
            var r = new ReplayData();
            var ci = CultureInfo.InvariantCulture;
            var lines = text.Replace("\r", "").Split('\n');
            if (lines.Length == 0 || lines[0].Trim() != MAGIC) throw new DataError(file, "header", "not a replay (expected '" + MAGIC + "')");
            int expected = -1, li = 1;
            for (; li < lines.Length; li++)
            {
                var l = lines[li].Trim();
                if (l.Length == 0) continue;
                var p = l.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                try
                {
                    switch (p[0])
                    {
                        case "seed": r.setup.seed = int.Parse(p[1], NumberStyles.AllowLeadingSign, ci); break;
                        case "p1": r.setup.p1 = Count(p[1], int.MaxValue); break;
                        case "p2": r.setup.p2 = Count(p[1], int.MaxValue); break;
                        case "stage": r.setup.stage = Count(p[1], int.MaxValue); break;
                        case "mode":
                            // names only: Enum.Parse would take "999" as a mode nobody defined
                            if (!Enum.TryParse<GAME_MODE>(p[1], false, out var mode) || !Enum.IsDefined(mode) || char.IsDigit(p[1][0]) || p[1][0] == '-')
                                throw new FormatException("unknown mode '" + p[1] + "'");
                            r.setup.mode = mode;
                            break;
                        case "bot_level": r.setup.botLevel = Count(p[1], 3); break;
                        case "enemies":
                            if (p.Length - 1 > 1000) throw new FormatException("too many enemies");
                            r.setup.enemies = new int[p.Length - 1];
                            for (int k = 1; k < p.Length; k++) r.setup.enemies[k - 1] = Count(p[k], int.MaxValue);
                            break;
                        case "end":
                            r.endHash = ulong.Parse(p[1], NumberStyles.AllowHexSpecifier, ci);
                            r.winner = p[2];
                            if (r.winner != "BLUE" && r.winner != "RED" && r.winner != "DRAW") throw new FormatException("winner must be BLUE, RED or DRAW");
                            r.endFrame = Count(p[3], MAX_FRAMES);
                            break;
                        case "input": expected = Count(p[1], MAX_FRAMES); li++; goto runs;
                        default: throw new FormatException("unknown entry '" + p[0] + "'");
                    }
                }
                catch (Exception e) when (e is FormatException || e is IndexOutOfRangeException || e is OverflowException || e is ArgumentException)
                {
                    throw new DataError(file, "line " + (li + 1), e.Message);
                }
            }
            throw new DataError(file, "input", "no 'input' line");
            runs:
            if (r.frames.Capacity < expected) r.frames.Capacity = expected;   // bounded above
            for (; li < lines.Length; li++)
            {
                var l = lines[li].Trim();
                if (l.Length == 0) continue;
                var p = l.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                try
                {
                    if (p.Length != 4) throw new FormatException("a run is 'count horizontal vertical buttons'");
                    int n = Count(p[0], MAX_FRAMES);
                    if (n == 0) throw new FormatException("run length must be positive");
                    if (n > expected - r.frames.Count)
                        throw new FormatException("runs add up to more than the " + expected + " frames the header gives");
                    var s = new VirtualControlState(Axis(p[1]), Axis(p[2]), ushort.Parse(p[3], NumberStyles.None, ci));
                    for (int k = 0; k < n; k++) r.frames.Add(s);
                }
                catch (Exception e) when (e is FormatException || e is IndexOutOfRangeException || e is OverflowException)
                {
                    throw new DataError(file, "line " + (li + 1), e.Message);
                }
            }
            if (expected != r.frames.Count)
                throw new DataError(file, "input", "holds " + r.frames.Count + " frames, header says " + expected);
            return r;
        }

        /// <summary>A whole number from 0 to <paramref name="max"/>.</summary>
        static int Count(string v, int max)
        {
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > max)
                throw new FormatException("'" + v + "' is not a whole number from 0 to " + max);
            return n;
        }

        /// <summary>A stick axis: finite, -1 to 1.</summary>
        static float Axis(string v)
        {
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f) || f < -1f || f > 1f)
                throw new FormatException("'" + v + "' is not a stick value from -1 to 1");
            return f;
        }
    }

    /// <summary>Recording and playback of fights, and the end-state hash both compare.</summary>
    public static class Replay
    {
        /// <summary>The replay being played back in this fight, or null.</summary>
        public static ReplayData playing;
        /// <summary>File to write the fight being recorded to, or null.</summary>
        public static string recordPath;
        /// <summary>The replay being recorded (kept after the file is written, for the simulation's report).</summary>
        public static ReplayData recording;
        /// <summary>A replay file could not be written this run (said once on stderr); the simulation then exits 1.</summary>
        public static bool writeFailed;

        static Action<Node> _attach;
        static Action<IngameManager> _onDecided;

        static Replay() { Engine.OnReset(() => { playing = null; recordPath = null; recording = null; }); }

        /// <summary>--record FILE and --replay FILE: remembered here, hooked into the fight scene when it is built.</summary>
        public static void InstallFromOptions(GameOptions o)
        {
            if (!string.IsNullOrEmpty(o.replay))
            {
                playing = ReplayData.Load(o.replay);
                FightScene.pending = playing.setup.Clone();
            }
            if (!string.IsNullOrEmpty(o.record)) recordPath = o.record;
            if (playing != null || recordPath != null)
            {
                _attach ??= Attach;
                FightScene.sceneBuilt -= _attach;
                FightScene.sceneBuilt += _attach;
            }
        }

        static void Attach(Node director)
        {
            if (playing != null)
            {
                director.AddComponent<ReplayPlayer>().data = playing;
                VirtualControls.Inject(playing.At(1));
            }
            else if (recordPath != null)
            {
                recording = new ReplayData { setup = CurrentSetup() };
                var rr = director.AddComponent<ReplayRecorder>();
                rr.data = recording; rr.path = recordPath;
            }
            _onDecided ??= OnDecided;
            IngameManager.matchDecided -= _onDecided;
            IngameManager.matchDecided += _onDecided;
        }

        static FightSetup CurrentSetup()
        {
            var gm = GameManager.I;
            var s = new FightSetup { p1 = gm.p1_id, p2 = gm.p2_id, stage = gm.stage_id, mode = gm.gameMode, botLevel = gm.botAILv, seed = FightScene.fightSeed ?? Rng.seed };
            if (gm.gameMode == GAME_MODE.SURVIVAL) s.enemies = gm.enemyList.ToArray();
            return s;
        }

        static void OnDecided(IngameManager im)
        {
            ulong hash = StateHash(im);
            string winner = WinnerName(im);
            Log.Info("[Replay] end state " + hash.ToString("X16") + " winner " + winner + " at fight frame " + im.fightFrame);
            if (recording != null)
            {
                // written by the recorder once this frame's input is in
                recording.endHash = hash; recording.winner = winner; recording.endFrame = im.fightFrame;
            }
            if (playing != null)
            {
                bool same = playing.endHash == 0 || playing.endHash == hash;
                Console.WriteLine("replay end state: hash " + hash.ToString("X16") + " winner " + winner + " frame " + im.fightFrame
                                  + (playing.endHash == 0 ? "" : same ? " (matches the recording)" : " (DIFFERS from the recording " + playing.endHash.ToString("X16") + ")"));
            }
        }

        public static string WinnerName(IngameManager im)
        {
            if (!im.IsEndFight) return "DRAW";
            return im.IsBlueWin ? "BLUE" : "RED";
        }

        /// <summary>
        /// A 64-bit FNV-1a hash of the fight's state: fight frame, every fighter in list order (team, id,
        /// form, position, health, ki, transformation power, state, defeat) and the random source's state.
        /// Only ordered lists are walked, never a dictionary.
        /// </summary>
        public static ulong StateHash(IngameManager im)
        {
            ulong h = 14695981039346656037UL;
            h = Mix(h, (uint)im.fightFrame);
            for (int i = 0; i < im.fighterList.Count; i++)
            {
                var f = im.fighterList[i];
                h = Mix(h, (uint)f.team);
                h = Mix(h, (uint)f.id);
                var name = f.fighterInfo?.fighter_name ?? "";
                for (int k = 0; k < name.Length; k++) h = Mix(h, name[k]);
                var p = f.node.position;
                h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
                h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y));
                h = Mix(h, (uint)f.HP);
                h = Mix(h, BitConverter.SingleToUInt32Bits(f.KI));
                h = Mix(h, BitConverter.SingleToUInt32Bits(f.TransformPower));
                h = Mix(h, (uint)f.GetStateID());
                h = Mix(h, f.IsDead ? 1u : 0u);
            }
            var (a, b, c, d) = Rng.State;
            h = Mix(h, a); h = Mix(h, b); h = Mix(h, c); h = Mix(h, d);
            return h;
        }

        static ulong Mix(ulong h, uint v)
        {
            for (int i = 0; i < 4; i++)
            {
                h ^= (byte)(v >> (i * 8));
                h *= 1099511628211UL;
            }
            return h;
        }
    }

    /// <summary>Writes down the input of every fight frame.</summary>
    public sealed class ReplayRecorder : Behaviour
    {
        public ReplayData data;
        /// <summary>Where the replay is written when the fight is decided (null: kept in memory only).</summary>
        public string path;
        IngameManager _im;
        bool _saved;
        EventHandler _onExit;

        protected override void Start()
        {
            _im = GetComponent<IngameManager>();
            // a fight left before its end (quit, pause menu, window closed) is still written
            _onExit = (_, _) => Finish();
            AppDomain.CurrentDomain.ProcessExit += _onExit;
        }

        protected override void OnDestroy()
        {
            Finish();
            // the process event would otherwise keep this fight's whole world alive
            if (_onExit != null) AppDomain.CurrentDomain.ProcessExit -= _onExit;
            _onExit = null;
        }

        protected internal override void LateUpdate()
        {
            if (data == null || _im == null || _saved) return;
            int f = _im.fightFrame;
            if (f >= ReplayData.MAX_FRAMES) return;   // longer than a replay can hold: the file keeps the first hours
            while (data.frames.Count < f) data.frames.Add(default);
            if (data.frames.Count == f) data.frames.Add(VirtualControls.Capture());
            if (_im.IsEndFight && f >= _im.endFrame) Finish();
        }

        /// <summary>Writes the file (at the decision, or when a fight that never ended is cut short).</summary>
        public void Finish()
        {
            if (_saved || data == null) return;
            _saved = true;
            if (path == null) return;
            try { data.Save(path); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Replay.writeFailed = true;
                Console.Error.WriteLine("Aura Duel: the replay could not be written to " + path + " (" + e.Message.Split('\n')[0].Trim() + ")");
                return;
            }
            Console.WriteLine("replay written: " + path + " (" + data.frames.Count + " frames, end " + data.endHash.ToString("X16") + " " + (data.winner ?? "DRAW") + ")");
        }
    }

    /// <summary>Feeds the recorded input back, one frame ahead (an injection drives the next frame).</summary>
    public sealed class ReplayPlayer : Behaviour
    {
        public ReplayData data;
        IngameManager _im;

        protected override void Start() { _im = GetComponent<IngameManager>(); }

        protected internal override void LateUpdate()
        {
            if (data == null || _im == null) return;
            VirtualControls.Capture();   // keep the pressed/released edges chained exactly as when recorded
            VirtualControls.Inject(data.At(_im.fightFrame + 1));
        }
    }
}
