using System;
using System.Collections.Generic;
using System.Globalization;

namespace AuraDuel.Core
{
    /// <summary>Command-line options shared by the desktop host and the game.</summary>
    public sealed class GameOptions
    {
        public string dataDir;            // --data-dir DIR
        public int? seed;                 // --seed N
        public int frames;                // --frames N (0 = run until quit)
        public string screenshot;         // --screenshot FILE
        public int width = 1280, height = 720; // --size WxH
        public bool fullscreen;           // --fullscreen
        public bool mute;                 // --mute
        public bool noVideoAds;           // --no-video-ads
        // fight entry
        public int[] fight;               // --fight P1,P2,STAGE
        public string mode;               // --mode VERSUS|SURVIVAL|TRANING|TOURNAMENT
        public int botLevel = -1;         // --bot-level 0..3
        public int simulate;              // --simulate N
        public int p1 = -1, p2 = -1, stage = -1; // --p1 --p2 --stage (with --simulate)
        public string record;             // --record FILE
        public string replay;             // --replay FILE
        /// <summary>Any other "--name value" or "--flag" pair, for development options (e.g. art preview).</summary>
        public readonly Dictionary<string, string> extra = new Dictionary<string, string>(StringComparer.Ordinal);

        public static GameOptions Current = new GameOptions();

        public bool Has(string name) => extra.ContainsKey(name);
        public string Get(string name, string fallback = null) => extra.TryGetValue(name, out var v) ? v : fallback;

        /// <summary>Parses arguments; throws <see cref="ArgumentException"/> with a one-line message on bad input.</summary>
        public static GameOptions Parse(string[] args)
        {
            var o = new GameOptions();
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                if (!a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException("unexpected argument '" + a + "'");
                string name = a.Substring(2), inline = null;
                int eq = name.IndexOf('=');
                if (eq >= 0) { inline = name.Substring(eq + 1); name = name.Substring(0, eq); }
                string Value()
                {
                    if (inline != null) return inline;
                    if (i + 1 >= args.Length) throw new ArgumentException("--" + name + " needs a value");
                    return args[++i];
                }
                switch (name)
                {
                    case "data-dir": o.dataDir = Value(); break;
                    case "seed": o.seed = Int(name, Value()); break;
                    case "frames": o.frames = NonNegative(name, Value()); break;
                    case "screenshot": o.screenshot = Value(); break;
                    case "size":
                    {
                        var v = Value(); var p = v.ToLowerInvariant().Split('x');
                        if (p.Length != 2) throw new ArgumentException("--size wants WxH, got '" + v + "'");
                        o.width = Positive(name, p[0]); o.height = Positive(name, p[1]);
                        break;
                    }
                    case "fullscreen": o.fullscreen = true; break;
                    case "mute": o.mute = true; break;
                    case "no-video-ads": o.noVideoAds = true; break;
                    case "fight":
                    {
                        var v = Value(); var p = v.Split(',');
                        if (p.Length != 3) throw new ArgumentException("--fight wants P1,P2,STAGE, got '" + v + "'");
                        o.fight = new[] { Int(name, p[0]), Int(name, p[1]), Int(name, p[2]) };
                        break;
                    }
                    case "mode":
                    {
                        var v = Value().ToUpperInvariant();
                        if (!Enum.TryParse<GAME_MODE>(v, out _)) throw new ArgumentException("--mode wants VERSUS, SURVIVAL, TRANING or TOURNAMENT, got '" + v + "'");
                        o.mode = v; break;
                    }
                    case "bot-level":
                    {
                        int lv = Int(name, Value());
                        if (lv < 0 || lv > 3) throw new ArgumentException("--bot-level wants 0..3");
                        o.botLevel = lv; break;
                    }
                    case "simulate": o.simulate = Positive(name, Value()); break;
                    case "p1": o.p1 = Int(name, Value()); break;
                    case "p2": o.p2 = Int(name, Value()); break;
                    case "stage": o.stage = Int(name, Value()); break;
                    case "record": o.record = Value(); break;
                    case "replay": o.replay = Value(); break;
                    default:
                        // development options: "--x value" unless the next token is another option
                        if (inline != null) o.extra[name] = inline;
                        else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.extra[name] = args[++i];
                        else o.extra[name] = "";
                        break;
                }
            }
            return o;
        }

        static int Int(string name, string v)
        {
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                throw new ArgumentException("--" + name + " wants a whole number, got '" + v + "'");
            return n;
        }
        static int NonNegative(string name, string v) { int n = Int(name, v); if (n < 0) throw new ArgumentException("--" + name + " must not be negative"); return n; }
        static int Positive(string name, string v) { int n = Int(name, v); if (n <= 0) throw new ArgumentException("--" + name + " must be positive"); return n; }
    }
}
