/*
 * Checks the command line parser from both sides: lines it must accept with the value it stores,
 * and lines it must refuse with a message that names the option. Further tests cover rows added by
 * a tool and the help text, and search the source for options read by name but listed in no table.
 * P turns a written line into arguments for the parser. RepoRoot finds the checkout on disk for
 * the source search, and the icon test uses it too.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using AuraDuel.Core;
using Xunit;

namespace AuraDuel.Tests.Core
{
    public class GameOptionsTests
    {
        /// <summary>
        /// Splits on spaces with no regard for quotes, so a test line cannot carry a value that
        /// contains a space.
        /// </summary>
        static GameOptions P(string line) => GameOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        [Theory]
        [InlineData("--seed -5", "seed=-5")]
        [InlineData("--seed=7 --frames 0", "seed=7")]
        [InlineData("--size 640X360", "size=640x360")]
        [InlineData("--size 7680x4320", "size=7680x4320")]
        [InlineData("--mode versus", "mode=VERSUS")]
        [InlineData("--fight 3,1,2 --bot-level 3", "fight=3,1,2")]
        [InlineData("--fault CRASH", "fault=crash")]
        [InlineData("--max-fight-seconds 30", "max-fight-seconds=30")]
        [InlineData("--target-hp=50", "target-hp=50")]
        [InlineData("--enemies 4,2", "enemies=4,2")]
        [InlineData("--art-preview --art-form X", "art-preview=")]      // optional value left out
        [InlineData("--bench-render 90", "bench-render=90")]
        [InlineData("--script 150:right,162: --autopilot", "script=150:right,162:")]
        public void Accepted(string line, string expect)
        {
            var o = P(line);
            // The limit of 2 splits at the first equals sign only: "seed=-5" becomes the key
            // "seed" and the value "-5".
            var kv = expect.Split('=', 2);
            // Seed, size, mode and fight are read from their own members, the other options from
            // extra. "<missing>" turns an absent option into a readable mismatch instead of a
            // failed dictionary lookup.
            string got = kv[0] switch
            {
                "seed" => o.seed?.ToString(),
                "size" => o.width + "x" + o.height,
                "mode" => o.mode,
                "fight" => string.Join(",", o.fight),
                _ => o.Has(kv[0]) ? o.extra[kv[0]] : "<missing>",
            };
            Assert.Equal(kv[1], got);
        }

        /// <summary>
        /// The second value is a fragment of the message. Rows that give just the option name leave
        /// the rest of the wording free to change.
        /// </summary>
        [Theory]
        [InlineData("--bogus", "--bogus")]
        [InlineData("--seeed 5", "did you mean --seed?")]
        [InlineData("--mode 7", "--mode wants one of VERSUS")]
        [InlineData("--mode 999", "--mode")]
        [InlineData("--max-fight-seconds -4", "--max-fight-seconds wants a whole number from 1 to 3600")]
        [InlineData("--max-fight-seconds 0", "--max-fight-seconds")]
        [InlineData("--size 100000x100000", "--size wants WxH")]
        [InlineData("--size 640x", "--size")]
        [InlineData("--size -640x360", "--size")]
        [InlineData("--bot-level 4", "--bot-level wants a whole number from 0 to 3")]
        [InlineData("--fight 1,2", "--fight wants P1,P2,STAGE")]
        [InlineData("--fight 1,x,2", "--fight")]
        [InlineData("--fight 1,-2,2", "--fight")]
        [InlineData("--seed", "--seed wants a whole number")]
        [InlineData("--seed 99999999999", "--seed")]
        [InlineData("--simulate 0", "--simulate")]
        [InlineData("--frames -1", "--frames")]
        [InlineData("--mute=1", "--mute takes no value")]
        [InlineData("--data-dir=", "--data-dir")]
        [InlineData("--fault nope", "--fault wants one of DATA, CRASH")]
        [InlineData("stray", "unexpected argument 'stray'")]
        [InlineData("--", "unexpected argument '--'")]
        public void Refused_with_one_line_naming_the_option(string line, string expect)
        {
            var e = Assert.Throws<ArgumentException>(() => P(line));
            Assert.Contains(expect, e.Message);
            // The refusal has to stay on one line, so a line feed in the message fails the test
            // even when the text is right.
            Assert.DoesNotContain("\n", e.Message);
        }

        [Fact]
        public void A_tool_adds_its_own_rows_and_help_lists_them_with_the_games()
        {
            // The extra row counts only for calls that receive it: 7 lies within 1 to 100 and
            // passes, the same arguments without the row are refused, and 101 is just over the
            // maximum.
            var more = new[] { GameOptions.Int("steps", "N", 1, 100, "measured frames") };
            Assert.Equal("7", GameOptions.Parse(new[] { "--steps", "7" }, more).extra["steps"]);
            Assert.Throws<ArgumentException>(() => GameOptions.Parse(new[] { "--steps", "7" }));
            Assert.Throws<ArgumentException>(() => GameOptions.Parse(new[] { "--steps", "101" }, more));
            string help = GameOptions.HelpText("tool", more);
            foreach (var s in GameOptions.Table.Concat(more)) Assert.Contains("--" + s.name, help);
        }

        /// <summary>An option read by name somewhere but missing from the table would now be refused at start.</summary>
        [Fact]
        public void Every_option_the_code_reads_by_name_is_in_a_table()
        {
            string root = RepoRoot();
            // Finds calls such as o.Has("seed") on the four listed receiver names and captures the
            // option name. A name passed in a variable, or read through another receiver, is not
            // seen.
            var read = new Regex(@"\b(?:opt|o|options|Current)\.(?:Has|Get)\(""([a-z][a-z0-9-]*)""");
            var names = GameOptions.Table.Select(s => s.name).ToHashSet();
            // The bench declares its own rows in its source and they are not in GameOptions.Table.
            // They are collected from the text, or its options would be reported as missing.
            string bench = File.ReadAllText(Path.Combine(root, "bench", "AuraDuel.Bench", "Program.cs"));
            // Match is written in full because the plain name would mean the namespace
            // AuraDuel.Match here.
            foreach (System.Text.RegularExpressions.Match m in new Regex(@"GameOptions\.\w+\(""([a-z][a-z0-9-]*)""").Matches(bench)) names.Add(m.Groups[1].Value);
            // Searches the C# files under src and bench except those below an obj folder, and
            // lists each offending read with its file name.
            var missing = (from dir in new[] { "src", "bench" }
                           from f in Directory.EnumerateFiles(Path.Combine(root, dir), "*.cs", SearchOption.AllDirectories)
                           where !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)
                           from System.Text.RegularExpressions.Match m in read.Matches(File.ReadAllText(f))
                           where !names.Contains(m.Groups[1].Value)
                           select Path.GetFileName(f) + ": --" + m.Groups[1].Value).ToList();
            Assert.True(missing.Count == 0, "read but not in the option table: " + string.Join(", ", missing));
        }

        /// <summary>
        /// Climbs from the folder of the test binaries until one holds AuraDuel.slnx, so the tests
        /// must run from inside the checkout.
        /// </summary>
        internal static string RepoRoot()
        {
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            while (d != null && !File.Exists(Path.Combine(d.FullName, "AuraDuel.slnx"))) d = d.Parent;
            // d is null once the climb has passed the drive root without finding the solution
            // file.
            return d?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }
}
