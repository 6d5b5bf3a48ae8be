/*
 * Turns command-line arguments into a GameOptions object, driven by one table of option rows that
 * also supplies the help text and error wording. Parse takes each name and value from the
 * arguments, finds the row with Find and hands both to Apply, which checks the value by the row's
 * kind and then calls the row's setter or stores the text in extra. Wants and Unknown word the
 * errors for bad values and unknown names. Setters run in argument order, so a repeated option
 * keeps its last value. Tools can add their own rows, searched after the shared table.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using AuraDuel.Platform;

namespace AuraDuel.Core
{
    /// <summary>What an option's value looks like; decides how it is parsed and what --help shows.</summary>
    public enum OptionKind { Flag, Int, Text, Choice, IntList, Size }

    /// <summary>
    /// One row of the option table: the name, the kind and range of its value, the help line and
    /// where the parsed value goes. A row without a setter keeps its checked value in
    /// <see cref="GameOptions.extra"/>, read back with Has/Get.
    /// </summary>
    public sealed class OptionSpec
    {
        public string name, arg, help;
        public OptionKind kind;
        /// <summary>
        /// Both ends are inclusive. They are long, but must stay inside the int range, because
        /// Number casts the checked value to int; an end left at the int limit counts as open and
        /// is not mentioned in error messages.
        /// </summary>
        public long min = int.MinValue, max = int.MaxValue;
        public int count;                   // IntList: exact count, 0 = one or more
        public string[] choices;            // Choice: the accepted words (upper case)
        public bool development;            // listed under "Development options"
        public bool optionalValue;          // "--name" alone is allowed and keeps the consumer's default
        /// <summary>
        /// Serves three kinds: Text gets the value as typed, Choice the upper-cased word, Flag an
        /// empty string. When a row's setter is null, Apply writes the value to extra under the
        /// row's name.
        /// </summary>
        public Action<GameOptions, string> setText;
        public Action<GameOptions, int> setInt;
        public Action<GameOptions, int[]> setInts;

        public string Usage => "--" + name + (kind == OptionKind.Flag ? "" : optionalValue ? " [" + arg + "]" : " " + arg);
    }

    /// <summary>Command-line options shared by the desktop host, the headless run and the bench.</summary>
    public sealed class GameOptions
    {
        public string dataDir;            // --data-dir DIR
        /// <summary>
        /// Nullable because every int is an accepted seed, so no number is free to mean that none
        /// was given.
        /// </summary>
        public int? seed;                 // --seed N
        public int frames;                // --frames N (0 = run until quit)
        public string screenshot;         // --screenshot FILE
        public int width = 1280, height = 720; // --size WxH
        public bool fullscreen;           // --fullscreen
        public bool mute;                 // --mute
        public bool noVideoAds;           // --no-video-ads
        public bool help, version;        // --help, --version
        // fight entry
        public int[] fight;               // --fight P1,P2,STAGE
        public string mode;               // --mode VERSUS|SURVIVAL|TRANING|TOURNAMENT
        /// <summary>
        /// Stays at -1 when not given; the table accepts only 0 to 3, so the two can't be confused.
        /// </summary>
        public int botLevel = -1;         // --bot-level 0..3
        public int simulate;              // --simulate N
        /// <summary>
        /// Ids start at 0 in the table's ranges, which leaves -1 to mean not given.
        /// </summary>
        public int p1 = -1, p2 = -1, stage = -1; // --p1 --p2 --stage (with --simulate)
        public string record;             // --record FILE
        public string replay;             // --replay FILE
        /// <summary>Checked values of the table rows that have no field of their own (mostly development options).</summary>
        public readonly Dictionary<string, string> extra = new Dictionary<string, string>(StringComparer.Ordinal);

        /// <summary>
        /// Inclusive limits used by the check in Apply, the help line and the error text, so a
        /// change here reaches all three.
        /// </summary>
        public const int MIN_WIDTH = 320, MAX_WIDTH = 7680, MIN_HEIGHT = 180, MAX_HEIGHT = 4320;

        /// <summary>
        /// True for flags and for options given without a value as well, where Get would return its
        /// fallback. Rows whose setter fills a field leave nothing here: after --seed 5,
        /// Has("seed") is false.
        /// </summary>
        public bool Has(string name) => extra.ContainsKey(name);
        /// <summary>The option's value, or <paramref name="fallback"/> when it was not given or given without a value.</summary>
        public string Get(string name, string fallback = null) => extra.TryGetValue(name, out var v) && v.Length > 0 ? v : fallback;

        // ---------------- the table: adding an option is one row ----------------

        public static readonly OptionSpec[] Table = BuildTable();

        /// <summary>
        /// Row order is the order of the help text, and Find takes the first match, so a second row
        /// of the same name would show in the help but never be parsed. The setters of keys and
        /// fault write to extra themselves: keys after KeyScript.Check has seen the steps, fault in
        /// lower case, so --fault DATA is read back as "data".
        /// </summary>
        [MethodImpl(StartupOnly.QuickJit)]
        static OptionSpec[] BuildTable() => new[]
        {
            Text("data-dir", "DIR", "keep preferences and saved progress in DIR", (o, v) => o.dataDir = v),
            Int("seed", "N", int.MinValue, int.MaxValue, "seed of the game's random source (reproducible fights)", (o, v) => o.seed = v),
            Int("frames", "N", 0, int.MaxValue, "quit cleanly after N frames", (o, v) => o.frames = v),
            Text("screenshot", "FILE", "write a PNG of the last frame before quitting", (o, v) => o.screenshot = v),
            new OptionSpec { name = "size", arg = "WxH", kind = OptionKind.Size, min = MIN_WIDTH, max = MAX_WIDTH,
                             help = "window size (default 1280x720; " + MIN_WIDTH + "x" + MIN_HEIGHT + " to " + MAX_WIDTH + "x" + MAX_HEIGHT + ")" },
            Flag("fullscreen", "start in fullscreen", o => o.fullscreen = true),
            Flag("mute", "no sound", o => o.mute = true),
            Flag("no-video-ads", "the stand-in advert service never offers rewarded videos", o => o.noVideoAds = true),
            Ints("fight", "P1,P2,STAGE", 3, 0, int.MaxValue, "go straight into a fight (warrior ids, stage id)", (o, v) => o.fight = v),
            Choice("mode", new[] { "VERSUS", "SURVIVAL", "TRANING", "TOURNAMENT" }, "game mode of --fight or --simulate", (o, v) => o.mode = v),
            Int("bot-level", "0..3", 0, 3, "bot strength", (o, v) => o.botLevel = v),
            Int("simulate", "N", 1, 1_000_000, "play N fights headless, no window, one line per fight", (o, v) => o.simulate = v),
            Int("p1", "ID", 0, int.MaxValue, "with --simulate: the player's warrior", (o, v) => o.p1 = v),
            Int("p2", "ID", 0, int.MaxValue, "with --simulate: the opponent's warrior", (o, v) => o.p2 = v),
            Int("stage", "ID", 0, int.MaxValue, "with --simulate: the stage", (o, v) => o.stage = v),
            Int("max-fight-seconds", "S", 1, 3_600, "with --simulate: a fight still running after S seconds is a draw (default 300)"),
            Text("record", "FILE", "write the fight's seed, choices and per-frame input to FILE", (o, v) => o.record = v),
            Text("replay", "FILE", "play a recorded fight back, in the window or with --simulate", (o, v) => o.replay = v),
            Ints("enemies", "A,B,C", 0, 0, int.MaxValue, "with --mode SURVIVAL: the queue of opponents"),
            Flag("all-pairs", "with --simulate N: every warrior against every other on both sides and every stage, N fights each (bot level 2 unless given); prints the win-rate matrix"),
            Ints("roster", "A,B,...", 0, 0, int.MaxValue, "with --all-pairs: only these warriors"),
            Flag("help", "list the options and quit", o => o.help = true),
            Flag("version", "print the version and commit and quit", o => o.version = true),

            Dev(Flag("autopilot", "the player's fighter plays itself (with --fight, or in every fight of a --keys session)")),
            Dev(Text("keys", "STEPS", "press menu keys from the command line: KEY, KEY*N, F:KEY, +FRAMES, wait:SCREEN, shot:FILE, quit (see README)",
                (o, v) => { KeyScript.Check(v); o.extra["keys"] = v; })),
            Dev(Flag("headless", "with --keys: the session without a window, as fast as it goes; prints the wallet's changes")),
            Dev(Flag("bot", "with --fight --harness: the training target is driven by the bot")),
            Dev(Text("script", "F:KEYS,...", "hold control keys from frame F on (e.g. 150:right,162:,175:ATTACK)")),
            Dev(Flag("harness", "with --fight: a bare fight against a training target (no menus, no HUD)")),
            Dev(Text("skill-demo", "NAME", "with --fight: stage ki-blast, beam, beam-struggle, power-clash or power-clash-result")),
            Dev(Flag("full-power", "with --fight: further forms unlocked and the transformation gauge full")),
            Dev(Int("target-hp", "N", 1, 1_000_000, "with --fight --harness: the training target starts at N health")),
            Dev(Text("training", "TOOLS", "with --mode TRANING: tools on from the start: boxes, inputs, frames, damage, ki, freeze, trial=N, dummy=block|block-after-hit|jump|random")),
            Dev(Text("ui-demo", "NAME", "open one menu screen or dialog over the main menu")),
            Dev(Text("ui-hero", "NAME", "the warrior drawn on the main menu")),
            Dev(Optional(Text("art-preview", "STAGE", "every warrior form in several poses on a stage"))),
            Dev(Text("art-form", "NAME", "with the art preview: one form in every pose")),
            Dev(Text("art-duel", "A,B", "with the art preview: two fighters at fight zoom")),
            Dev(Text("art-poses", "P,Q,...", "with the art preview: the poses to show")),
            Dev(Text("art-t", "SECONDS", "with the art preview: freeze the clips at this time")),
            Dev(Text("art-fx", "NAME", "with --art-duel: the effect between the fighters")),
            Dev(Flag("art-effects", "the art preview shows the effects")),
            Dev(Flag("art-skills", "the art preview shows the skills")),
            Dev(Flag("draw-test", "a picture of every drawing primitive")),
            Dev(Optional(Int("bench-render", "N", 1, 1_000_000, "time N rendered frames against empty ones (default 600)"))),
            Dev(Flag("bench-by-renderer", "with --bench-render: triangles, draw calls and time per renderer of the game frame")),
            Dev(Flag("bench-floor", "with --bench-render: also time frames of one full-screen picture, blended and opaque: what a layer costs here")),
            Dev(Text("bench-hide", "NAME,...", "with --bench-render: leave out the renderers of these nodes, to see what they cost")),
            Dev(Flag("bench-smooth", "with --bench-render: every game frame drawn half-way between two steps")),
            Dev(Int("bench-warmup", "N", 0, 1_000_000, "frames before the rendered benchmark starts timing (default 120)")),
            Dev(Int("present-hz", "N", 24, 500, "draw at N pictures a second (a display of that rate; the simulation stays at 45 steps)")),
            Dev(Choice("aa", new[] { "AUTO", "MSAA", "FEATHER", "OFF" }, "edge smoothing: 4x multisampling on a GPU, edges feathered by the tessellation on a software renderer (AUTO, the default), or forced")),
            Dev(Flag("no-msaa", "draw without 4x multisampling (the same as --aa feather)")),
            Dev(Flag("live-stage", "draw the stage's layers from their shapes every frame instead of from textures made once")),
            Dev(Flag("live-hud", "draw the fight HUD's buttons, badges and panels from their shapes every frame instead of from a texture")),
            Dev(Flag("feather-strips", "with feathered edges, draw every edge as a strip of two triangles instead of through the ramp texture")),
            Dev(Flag("trace-alloc", "log managed allocations per frame during a fight")),
            Dev(Flag("verbose", "log to the console too")),
            Dev(Flag("boot-trace", "at the main menu, print the start-up's steps with their wall times since the process started")),
            Dev(Text("write-icons", "DIR", "write the game's icon (PNG sizes, Icon.bmp, Icon.ico) into DIR and quit")),
            Dev(Choice("fault", new[] { "DATA", "CRASH" }, "fail on purpose, to check the error screens", (o, v) => o.extra["fault"] = v.ToLowerInvariant())),
        };

        // ---------------- parsing ----------------

        /// <summary>Parses arguments against <see cref="Table"/> plus <paramref name="more"/> (a tool's own rows);
        /// throws <see cref="ArgumentException"/> with a one-line message naming the option on bad input.</summary>
        public static GameOptions Parse(string[] args, IReadOnlyList<OptionSpec> more = null)
        {
            var o = new GameOptions();
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
                    throw new ArgumentException("unexpected argument '" + a + "' (options start with --; see --help)");
                string name = a.Substring(2), inline = null;
                // Splits at the first '=', so --record=a=b gives the name record and the value
                // a=b. Without one, inline stays null, which is different from the empty text of
                // --record=.
                int eq = name.IndexOf('=');
                if (eq >= 0) { inline = name.Substring(eq + 1); name = name.Substring(0, eq); }
                var spec = Find(name, more) ?? throw new ArgumentException(Unknown(name, more));
                // An inline value wins, then the next argument, which ++i steps over. A required
                // option takes that argument whatever it starts with. An optional one leaves it
                // alone if it starts with --, so --art-preview --mute stores an empty preview
                // value and still mutes. A last option without its required value throws.
                string value;
                // A flag never takes the following argument: in --mute off, the word off is read
                // next as an argument of its own and refused.
                if (spec.kind == OptionKind.Flag)
                {
                    if (inline != null) throw new ArgumentException("--" + name + " takes no value");
                    value = "";
                }
                else if (inline != null) value = inline;
                else if (i + 1 < args.Length && !(spec.optionalValue && args[i + 1].StartsWith("--", StringComparison.Ordinal))) value = args[++i];
                else if (spec.optionalValue) value = "";
                else throw new ArgumentException("--" + name + " wants " + Wants(spec));
                Apply(o, spec, value);
            }
            return o;
        }

        static OptionSpec Find(string name, IReadOnlyList<OptionSpec> more)
        {
            // The shared table comes first, so a tool's row can't replace an option of the same
            // name. The comparison is case-sensitive: --Seed is unknown.
            foreach (var s in Table) if (s.name == name) return s;
            if (more != null) foreach (var s in more) if (s.name == name) return s;
            return null;
        }

        [MethodImpl(StartupOnly.QuickJit)]
        static void Apply(GameOptions o, OptionSpec s, string v)
        {
            // Runs before the kind is looked at, since an optional Int without a value would fail
            // in Number. No setter is called, so a field keeps its default, and Has is true while
            // Get returns the fallback.
            if (s.optionalValue && v.Length == 0) { o.extra[s.name] = ""; return; }
            switch (s.kind)
            {
                case OptionKind.Flag:
                    if (s.setText != null) s.setText(o, ""); else o.extra[s.name] = "";
                    break;
                case OptionKind.Text:
                    // Empty text can come from --record= or an empty argument. Refusing it keeps
                    // the empty string in extra for flags and options given without a value.
                    if (v.Length == 0) throw new ArgumentException("--" + s.name + " wants " + Wants(s) + ", got nothing");
                    if (s.setText != null) s.setText(o, v); else o.extra[s.name] = v;
                    break;
                case OptionKind.Int:
                {
                    int n = Number(s, v, v);
                    // Stored in plain form, so both +7 and 007 are read back as 7.
                    if (s.setInt != null) s.setInt(o, n); else o.extra[s.name] = n.ToString(CultureInfo.InvariantCulture);
                    break;
                }
                case OptionKind.Choice:
                {
                    // Any letter case is accepted because the word is raised before the exact
                    // comparison: msaa matches MSAA. A choice listed in lower case could never
                    // match.
                    string up = v.ToUpperInvariant();
                    if (Array.IndexOf(s.choices, up) < 0) throw new ArgumentException("--" + s.name + " wants " + Wants(s) + ", got '" + v + "'");
                    if (s.setText != null) s.setText(o, up); else o.extra[s.name] = up;
                    break;
                }
                case OptionKind.IntList:
                {
                    var parts = v.Split(',');
                    // The && binds tighter than the ||: a wrong count fails only when the row
                    // fixes one, an empty value fails in either case. For --fight 1,2 there are 2
                    // parts against a count of 3, so it throws.
                    if (s.count > 0 && parts.Length != s.count || v.Length == 0)
                        throw new ArgumentException("--" + s.name + " wants " + Wants(s) + ", got '" + v + "'");
                    var ns = new int[parts.Length];
                    // Spaces around a number are trimmed, so "1, 2" passes, but an empty part as
                    // in 1,,2 fails in Number. The error quotes the whole list, not the part.
                    for (int k = 0; k < parts.Length; k++) ns[k] = Number(s, parts[k].Trim(), v);
                    if (s.setInts != null) s.setInts(o, ns); else o.extra[s.name] = string.Join(",", ns);
                    break;
                }
                case OptionKind.Size:
                {
                    // Lower-casing lets 1920X1080 through as 1920 and 1080. NumberStyles.None then
                    // admits digits only, so a sign or a space is refused, and a number too large
                    // for an int fails to parse.
                    var p = v.ToLowerInvariant().Split('x');
                    if (p.Length != 2
                        || !int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < MIN_WIDTH || w > MAX_WIDTH || h < MIN_HEIGHT || h > MAX_HEIGHT)
                        throw new ArgumentException("--" + s.name + " wants " + Wants(s) + ", got '" + v + "'");
                    // Written only when both numbers have passed, so a bad height can't leave a
                    // new width behind.
                    o.width = w; o.height = h;
                    break;
                }
            }
        }

        static int Number(OptionSpec s, string part, string whole)
        {
            // Parsing as long lets the range test refuse 3000000000; beyond long, TryParse fails
            // and the same message is thrown. Both limits are allowed: for --bot-level, 3 passes
            // and 4 throws.
            if (!long.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) || n < s.min || n > s.max)
                throw new ArgumentException("--" + s.name + " wants " + Wants(s) + ", got '" + whole + "'");
            return (int)n;
        }

        /// <summary>What the option's value should be, in words, for error messages.</summary>
        public static string Wants(OptionSpec s)
        {
            switch (s.kind)
            {
                case OptionKind.Flag: return "no value";
                case OptionKind.Text: return "a value (" + s.arg + ")";
                case OptionKind.Choice: return "one of " + string.Join(", ", s.choices);
                case OptionKind.Size: return "WxH from " + MIN_WIDTH + "x" + MIN_HEIGHT + " to " + MAX_WIDTH + "x" + MAX_HEIGHT;
                case OptionKind.IntList:
                    return s.arg + ", " + (s.count > 0 ? s.count + " whole numbers" : "whole numbers") + RangeWords(s);
                default: return "a whole number" + RangeWords(s);
            }
        }

        /// <summary>
        /// Words only the ends that were narrowed: 1 to 3600 gives " from 1 to 3600", a minimum of
        /// 0 alone gives " (0 or more)", and a full int range, as for --seed, gives nothing. The
        /// leading space lets Wants append it directly.
        /// </summary>
        static string RangeWords(OptionSpec s)
        {
            bool lo = s.min > int.MinValue, hi = s.max < int.MaxValue;
            if (lo && hi) return " from " + s.min + " to " + s.max;
            if (lo) return " (" + s.min + " or more)";
            if (hi) return " (at most " + s.max + ")";
            return "";
        }

        static string Unknown(string name, IReadOnlyList<OptionSpec> more)
        {
            // Starting at 3 limits suggestions to names at most 2 edits away. For --fraems, frames
            // is 2 edits off (the swapped letters count as two changes), so it is offered; with no
            // name that close, the message points to --help.
            string best = null; int bestD = 3;
            // The strict comparison keeps the first of equally near names: --p3 is 1 edit from
            // both p1 and p2, and p1 is suggested.
            void Try(OptionSpec s) { int d = Distance(name, s.name); if (d < bestD) { bestD = d; best = s.name; } }
            foreach (var s in Table) Try(s);
            if (more != null) foreach (var s in more) Try(s);
            return "unknown option --" + name + (best != null ? " (did you mean --" + best + "?)" : " (see --help)");
        }

        /// <summary>
        /// Counts the fewest single-character inserts, deletes and replacements that turn a into b
        /// (Levenshtein distance), keeping just two rows of the usual table. Before each pass,
        /// prev[j] is the cost of turning the part of a handled so far into the first j characters
        /// of b.
        /// </summary>
        static int Distance(string a, string b)
        {
            var prev = new int[b.Length + 1]; var cur = new int[b.Length + 1];
            for (int j = 0; j <= b.Length; j++) prev[j] = j;
            for (int i = 1; i <= a.Length; i++)
            {
                cur[0] = i;
                for (int j = 1; j <= b.Length; j++)
                    cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
                (prev, cur) = (cur, prev);
            }
            // The swap has left the last finished row in prev; with an empty a the loop never runs
            // and this is b's length.
            return prev[b.Length];
        }

        /// <summary>The --help text, from the same table that parses.</summary>
        public static string HelpText(string usage, IReadOnlyList<OptionSpec> more = null)
        {
            // A copy, so a tool's rows appear in its help without being added to Table.
            var rows = new List<OptionSpec>(Table);
            if (more != null) rows.AddRange(more);
            int width = 0;
            // Measured over both sections, so their help columns line up, two spaces past the
            // longest usage.
            foreach (var s in rows) width = Math.Max(width, s.Usage.Length);
            var sb = new StringBuilder();
            sb.Append("usage: ").Append(usage).Append('\n');
            void Section(string title, bool dev)
            {
                sb.Append('\n').Append(title).Append('\n');
                foreach (var s in rows)
                    if (s.development == dev) sb.Append("  ").Append(s.Usage.PadRight(width + 2)).Append(s.help).Append('\n');
            }
            Section("Options:", false);
            Section("Development options:", true);
            return sb.ToString();
        }

        // ---------------- row builders ----------------

        public static OptionSpec Flag(string name, string help, Action<GameOptions> set = null) =>
            new OptionSpec { name = name, kind = OptionKind.Flag, help = help, setText = set == null ? null : (o, _) => set(o) };
        public static OptionSpec Text(string name, string arg, string help, Action<GameOptions, string> set = null) =>
            new OptionSpec { name = name, arg = arg, kind = OptionKind.Text, help = help, setText = set };
        public static OptionSpec Int(string name, string arg, long min, long max, string help, Action<GameOptions, int> set = null) =>
            new OptionSpec { name = name, arg = arg, kind = OptionKind.Int, min = min, max = max, help = help, setInt = set };
        public static OptionSpec Ints(string name, string arg, int count, long min, long max, string help, Action<GameOptions, int[]> set = null) =>
            new OptionSpec { name = name, arg = arg, kind = OptionKind.IntList, count = count, min = min, max = max, help = help, setInts = set };
        public static OptionSpec Choice(string name, string[] choices, string help, Action<GameOptions, string> set = null) =>
            new OptionSpec { name = name, arg = string.Join("|", choices), kind = OptionKind.Choice, choices = choices, help = help, setText = set };
        /// <summary>
        /// Marks the row it was given and returns that same object, so it can wrap a builder call
        /// or Optional inside the table.
        /// </summary>
        public static OptionSpec Dev(OptionSpec s) { s.development = true; return s; }
        /// <summary>
        /// Meant for kinds that take a value: on a Flag, whose value is empty, Apply would return
        /// before reaching the setter.
        /// </summary>
        public static OptionSpec Optional(OptionSpec s) { s.optionalValue = true; return s; }
    }
}
