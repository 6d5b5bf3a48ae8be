/*
 * Proves that definitions kept by Resources can be shared between fights. The main test runs
 * several simulated fights, then parses the file of each kept object again and compares the two
 * through Difference. A second test alters kept objects to show that the comparison notices, and a
 * third covers when a kept object is reused, reread or refused. Resources holds the cache and the
 * parse count as static state, so the tests clear the cache before and after.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Reflection;
using System.Text.Json;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Match;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Data
{
    /// <summary>Fighters, their lists, skills and animation controllers are parsed once and shared by every
    /// fight after. That is only sound while nothing writes to them: after real fights, each kept object must
    /// still equal a fresh parse of its file, field by field, private ones included.</summary>
    public class KeptDefinitionTests : WorldTest
    {
        public KeptDefinitionTests() { Resources.ClearCache(); }
        public override void Dispose() { Resources.ClearCache(); base.Dispose(); }

        [Fact]
        public void Fights_leave_every_shared_definition_as_its_file_says_and_a_second_fight_parses_none()
        {
            var kaitoRyuga = new FightSetup { p1 = 1, p2 = 2, stage = 1, mode = GAME_MODE.VERSUS, botLevel = 3, seed = 4 };
            Simulation.RunFight(kaitoRyuga);
            // Taken after the first fight, so any parse during the rematch shows up as a higher
            // count.
            int parsed = Resources.definitionsParsed;
            var first = Resources.KeptDefinitions();
            // A lower limit, so that the comparisons below cannot pass on an empty or nearly empty
            // cache.
            Assert.True(first.Count >= 15, "only " + first.Count + " definitions kept");

            SceneManager.UnloadUnusedAssets();   // what the loading screens do between fights
            // Same warriors and stage with a new seed: the fight runs differently but needs the
            // same definitions.
            var rematch = kaitoRyuga.Clone();
            rematch.seed = 5;
            Simulation.RunFight(rematch);
            Assert.Equal(parsed, Resources.definitionsParsed);
            var after = Resources.KeptDefinitions();
            Assert.Equal(first.Count, after.Count);
            var byFile = new Dictionary<string, object>();
            foreach (var k in first) byFile[k.file] = k.value;
            // Equal counts are not enough; each entry must be the very same object and not an
            // equal copy.
            foreach (var k in after) Assert.Same(byFile[k.file], k.value);

            // other warriors, forms and skills; SURVIVAL switches fighters in the middle of the fight
            Simulation.RunFight(new FightSetup { p1 = 8, p2 = 11, stage = 2, mode = GAME_MODE.VERSUS, botLevel = 2, seed = 3 });
            Simulation.RunFight(new FightSetup { p1 = 12, p2 = 4, stage = 3, mode = GAME_MODE.SURVIVAL, botLevel = 1, seed = 2, enemies = new[] { 3, 9 } });
            // Capped at 45 * 20 = 900 frames.
            Simulation.RunFight(new FightSetup { p1 = 14, p2 = 13, stage = 1, mode = GAME_MODE.TRANING, seed = 1 }, maxFrames: 45 * 20);
            // transformations take a form's definition, lists and animations in the middle of the fight: the gauge
            // kept full, and the player's next form let through as if bought
            var forms = new HashSet<string>();
            int ryugaNext = ConfigDataManager.configWarrior.GetWarriorById(2).next_transform;
            Simulation.RunFight(new FightSetup { p1 = 2, p2 = 1, stage = 1, mode = GAME_MODE.VERSUS, botLevel = 2, seed = 6 }, afterStep: im =>
            {
                if (!im.isFightStarted) return;
                foreach (var f in im.fighterList)
                {
                    // Add is true the first time a name is seen, so next_transform is set once,
                    // when the player's RYUGA first appears. Add comes first in the condition so
                    // that the names of all fighters are recorded for the checks below.
                    if (forms.Add(f.fighterInfo.fighter_name) && !f.IsNPC() && f.fighterInfo.fighter_name == "RYUGA") f.next_transform = ryugaNext;
                    if (f.CanTransfrom && f.TransformPower < 100f) f.TransformPower = 100f;
                }
            });
            // Without these two checks the fight could end with no transformation and the test
            // would still pass.
            Assert.Contains("RYUGA_BURST", forms);
            Assert.Contains("KAITO_ASCENDED", forms);
            for (int i = 0; i < 45 * 8; i++) Engine.Step(Time.FixedDelta);   // and its end: the last states, the result
            var all = Resources.KeptDefinitions();
            foreach (var k in all)
            {
                // The first difference is enough to name the field that was written to.
                var diff = DifferenceFromFile(k);
                Assert.True(diff == null, k.path + " changed after fights at " + diff);
            }
        }

        [Fact]
        public void The_comparison_sees_a_change_deep_inside_a_definition()
        {
            var info = FighterDataLoader.LoadFighterInfo("KAITO");
            var res = FighterDataLoader.LoadResourcesInfo("KAITO", info);
            var ctl = AnimatorController.Load("ANIMATOR/KAITO");
            // All must match before anything is altered, or the differences found below could have
            // been there already.
            Assert.All(Resources.KeptDefinitions(), k => Assert.Null(DifferenceFromFile(k)));

            var hit = info.attack_list[0].nodeList[0].hit;
            float damage = hit.damage;
            hit.damage += 1f;
            // Expects the full path of the altered field, which shows that the walk goes through
            // lists and nested objects.
            Assert.Equal("attack_list[0].nodeList[0].hit.damage", DifferenceFromFile(Kept("FIGHTER_INFO", "KAITO.json")));
            hit.damage = damage;
            res.sourceFile = "elsewhere";   // not in the file, still shared state
            Assert.Equal("sourceFile", DifferenceFromFile(Kept("FIGHTER_INFO", "KAITO_R.json")));
            // Adding an entry is reported as a difference in Count, since lengths are compared
            // before elements.
            ctl.states["IDLE"].events.Add(new ClipEvent { call = "X" });
            Assert.Equal("states[IDLE].events.Count", DifferenceFromFile(Kept("ANIMATOR", "KAITO.json")));
        }

        sealed class Sample { public int n = 0; }

        [Fact]
        public void A_definition_is_read_again_when_its_file_changes_or_another_root_has_it_and_a_refused_one_is_not_kept()
        {
            string saved = Resources.assetsRoot;
            var a = Directory.CreateTempSubdirectory("auraduel-kept-a-").FullName;
            var b = Directory.CreateTempSubdirectory("auraduel-kept-b-").FullName;
            try
            {
                File.WriteAllText(Path.Combine(a, "Sample.json"), "{ \"n\": 1 }");
                File.WriteAllText(Path.Combine(b, "Sample.json"), "{ \"n\": 2 }");
                Resources.assetsRoot = a;
                var one = Resources.LoadAuthored<Sample>("Sample");
                SceneManager.UnloadUnusedAssets();
                // The same object must come back after the unload, so a kept definition survives
                // the change between fights.
                Assert.Same(one, Resources.LoadAuthored<Sample>("Sample"));

                Resources.assetsRoot = b;
                // The name is the same but the root is not, so the object kept from the first root
                // must not be returned.
                Assert.Equal(2, Resources.LoadAuthored<Sample>("Sample").n);

                Resources.assetsRoot = a;
                // The new text differs from the old in length as well as in content.
                File.WriteAllText(Path.Combine(a, "Sample.json"), "{ \"n\": 33 }");
                Assert.Equal(33, Resources.LoadAuthored<Sample>("Sample").n);

                int checks = 0;
                // Counts its calls and refuses values above 9, so the 33 now in the file is
                // refused.
                Action<Sample, string> refuse = (s, p) => { checks++; if (s.n > 9) throw new DataError(p, "n", "too big"); };
                Assert.Throws<DataError>(() => Resources.LoadAuthored("Sample", refuse));
                Assert.Throws<DataError>(() => Resources.LoadAuthored("Sample", refuse));
                // Both calls ran the check, so a refused definition is neither kept nor passed on
                // the second try.
                Assert.Equal(2, checks);

                Resources.ClearCache();
                int before = Resources.definitionsParsed;
                Resources.LoadAuthored<Sample>("Sample");
                Assert.Equal(before + 1, Resources.definitionsParsed);
            }
            finally
            {
                // Restored even when an assertion fails, because later tests read their assets
                // from the same static root.
                Resources.assetsRoot = saved;
                Directory.Delete(a, true);
                Directory.Delete(b, true);
            }
        }

        /// <summary>
        /// Finds a kept entry by the end of its file path. The folder is part of it because
        /// FIGHTER_INFO and ANIMATOR both have a KAITO.json, and the leading separator stops a
        /// match in the middle of a folder name. It throws if nothing fits, so a test cannot go on
        /// with an empty entry.
        /// </summary>
        static (string file, string path, Type type, object value, Delegate check) Kept(params string[] tail)
        {
            string end = Path.Combine(tail);
            foreach (var k in Resources.KeptDefinitions())
                if (k.file.EndsWith(Path.DirectorySeparatorChar + end, StringComparison.Ordinal)) return k;
            throw new InvalidOperationException("nothing kept for " + end);
        }

        /// <summary>Where the kept object first differs from its file parsed and checked afresh; null when equal.</summary>
        static string DifferenceFromFile((string file, string path, Type type, object value, Delegate check) k)
        {
            var fresh = JsonSerializer.Deserialize(File.ReadAllText(k.file), k.type, Resources.JsonOptions);
            // The kept object passed this check when it was loaded, so the fresh one goes through
            // it too before they are compared.
            k.check?.DynamicInvoke(fresh, k.path);
            return Difference(k.value, fresh, "");
        }

        /// <summary>
        /// Walks two objects side by side and returns the path of the first difference, or null. It
        /// keeps no list of objects already visited, so it needs definitions that do not refer back
        /// to themselves.
        /// </summary>
        static string Difference(object a, object b, string at)
        {
            if (a == null || b == null) return a == b ? null : Name(at, "(null)");
            var t = a.GetType();
            if (t != b.GetType()) return Name(at, "(type)");
            // Value types are compared whole, so a changed member of a vector is reported at the
            // path of the vector. Equals also treats two NaN floats as equal, which == would not.
            if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t.IsValueType) return a.Equals(b) ? null : Name(at, "");
            // Dictionaries and lists are compared by content before the field walk, since their
            // private fields, such as spare capacity, can differ between equal collections.
            if (a is IDictionary da)
            {
                var db = (IDictionary)b;
                if (da.Count != db.Count) return Name(at, "Count");
                foreach (DictionaryEntry e in da)
                {
                    // With equal counts, finding each key of one in the other proves that the key
                    // sets match.
                    if (!db.Contains(e.Key)) return at + "[" + e.Key + "]";
                    var d = Difference(e.Value, db[e.Key], at + "[" + e.Key + "]");
                    if (d != null) return d;
                }
                return null;
            }
            if (a is IList la)
            {
                var lb = (IList)b;
                if (la.Count != lb.Count) return Name(at, "Count");
                for (int i = 0; i < la.Count; i++)
                {
                    var d = Difference(la[i], lb[i], at + "[" + i + "]");
                    if (d != null) return d;
                }
                return null;
            }
            // Reflection does not return a base class's private fields through a derived type, so
            // each level is asked for its own.
            for (var c = t; c != null && c != typeof(object); c = c.BaseType)
                foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var d = Difference(f.GetValue(a), f.GetValue(b), Name(at, f.Name));
                    if (d != null) return d;
                }
            return null;
        }

        /// <summary>
        /// Joins a path and a field without a stray dot: "hit" and "damage" give "hit.damage", and
        /// if either is empty the other is returned alone.
        /// </summary>
        static string Name(string at, string field) => at.Length == 0 ? field : field.Length == 0 ? at : at + "." + field;
    }
}
