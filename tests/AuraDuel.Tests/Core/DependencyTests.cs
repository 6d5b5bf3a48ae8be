/*
 * Builds a graph of which namespace folder uses which by reflecting over the game's assembly, then
 * fails if a forbidden edge exists. Graph walks each type's signatures and asks BodyUses for the
 * types named in method bodies. Each find goes through the local function Use, which strips
 * wrappers, maps both ends with Folder and keeps one example per edge. The test prints the graph
 * and the loops that Loops finds for the reader, but only the Forbidden pairs decide the result.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using System.Reflection.Emit;
using AuraDuel.Core;
using Xunit;
using Xunit.Abstractions;

namespace AuraDuel.Tests.Core
{
    /// <summary>
    /// Which folder of the game uses which, read from the compiled code (signatures and method bodies),
    /// so a fully qualified name or a lambda cannot hide a dependency from it.
    /// </summary>
    public class DependencyTests
    {
        readonly ITestOutputHelper _out;
        public DependencyTests(ITestOutputHelper output) { _out = output; }

        /// <summary>Uses that must not exist: the engine layer knows nothing of the game; data knows no fighter.</summary>
        static readonly (string from, string to)[] Forbidden =
        {
            ("Platform", "*"),
            ("Data", "Fighter"),
        };

        [Fact]
        public void Platform_uses_nothing_of_the_game_and_data_uses_no_fighter()
        {
            // GameOptions serves only as a handle on the assembly to inspect; another type from
            // the same assembly would do.
            var uses = Graph(typeof(GameOptions).Assembly);
            _out.WriteLine("namespace graph (folder: the folders it uses):");
            foreach (var kv in uses.OrderBy(k => k.Key)) _out.WriteLine("  " + kv.Key + ": " + string.Join(", ", kv.Value.Keys.OrderBy(x => x)));
            // Loops are reported, not asserted, so a new one shows in the output without failing
            // the test.
            foreach (var loop in Loops(uses)) _out.WriteLine("  loop: " + string.Join(" <-> ", loop));

            var bad = new List<string>();
            // A star matches each target folder. A source folder missing from the graph uses no
            // other folder and so passes.
            foreach (var (from, to) in Forbidden)
                if (uses.TryGetValue(from, out var targets))
                    foreach (var t in targets)
                        if (to == "*" || t.Key == to) bad.Add(from + " -> " + t.Key + " (" + t.Value + ")");
            Assert.True(bad.Count == 0, "forbidden uses:\n" + string.Join("\n", bad));
        }

        /// <summary>folder → (folder it uses → one example "Type.member → Type").</summary>
        static Dictionary<string, Dictionary<string, string>> Graph(Assembly asm)
        {
            var g = new Dictionary<string, Dictionary<string, string>>();
            void Use(Type from, string where, Type to)
            {
                // Interfaces and System.Object have no base type, so null is a normal input here.
                if (to == null) return;
                // Peels one layer per call: a ref parameter of type AttackData[] goes from by-ref
                // to array to AttackData.
                if (to.IsArray || to.IsByRef || to.IsPointer) { Use(from, where, to.GetElementType()); return; }
                if (to.IsGenericType && !to.IsGenericTypeDefinition)
                {
                    // The arguments are recorded on their own because the container is often a
                    // library type: List<AttackData> is dropped by the assembly check below, yet
                    // AttackData must still count.
                    foreach (var a in to.GetGenericArguments()) Use(from, where, a);
                    to = to.GetGenericTypeDefinition();
                }
                if (to.Assembly != asm) return;
                string a1 = Folder(from), b1 = Folder(to);
                if (a1 == null || b1 == null || a1 == b1) return;
                if (!g.TryGetValue(a1, out var m)) g[a1] = m = new Dictionary<string, string>();
                // Only the first use found for a folder pair is kept, as the example shown in the
                // failure message.
                if (!m.ContainsKey(b1)) m[b1] = from.Name + "." + where + " uses " + to.FullName;
            }
            // DeclaredOnly charges a member to the type that declares it, not again to each type
            // that inherits it.
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            // GetTypes also returns nested types, among them the closure classes that hold lambda
            // bodies. They report the namespace of the outer type, so their uses count for the
            // right folder.
            foreach (var t in asm.GetTypes())
            {
                Use(t, "base", t.BaseType);
                foreach (var i in t.GetInterfaces()) Use(t, "interface", i);
                foreach (var f in t.GetFields(all)) Use(t, f.Name, f.FieldType);
                foreach (var p in t.GetProperties(all)) Use(t, p.Name, p.PropertyType);
                foreach (var e in t.GetEvents(all)) Use(t, e.Name, e.EventHandlerType);
                // GetMethods leaves constructors out, so they are added; field initialisers run
                // inside them and would otherwise be missed.
                foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
                {
                    if (m is MethodInfo mi) Use(t, m.Name, mi.ReturnType);
                    foreach (var p in m.GetParameters()) Use(t, m.Name, p.ParameterType);
                    foreach (var target in BodyUses(m)) Use(t, m.Name, target);
                }
            }
            return g;
        }

        /// <summary>The folder a type belongs to: the namespace part after "AuraDuel." (Fighter.Player is Fighter).</summary>
        static string Folder(Type t)
        {
            // AuraDuel.Fighter.Player leaves "Fighter.Player", cut at the dot to "Fighter";
            // AuraDuel.Core leaves "Core". A type directly in AuraDuel, or outside it, gives null
            // and stays out of the graph.
            var ns = t.Namespace;
            if (ns == null || !ns.StartsWith("AuraDuel.", StringComparison.Ordinal)) return null;
            var rest = ns.Substring("AuraDuel.".Length);
            int dot = rest.IndexOf('.');
            return dot < 0 ? rest : rest.Substring(0, dot);
        }

        /// <summary>
        /// The key is a signed short: two-byte opcodes start with 0xFE and come out negative, so
        /// ceq, 0xFE01, is -511. BodyUses must build its keys the same way.
        /// </summary>
        static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)).ToDictionary(o => o.Value);

        /// <summary>Types named by the tokens of a method body (calls, fields, type operands).</summary>
        static IEnumerable<Type> BodyUses(MethodBase m)
        {
            byte[] il;
            // Abstract and extern methods have no IL, which gives null; a body that cannot be read
            // is treated as naming no types.
            try { il = m.GetMethodBody()?.GetILAsByteArray(); } catch (Exception) { yield break; }
            if (il == null) yield break;
            // Tokens inside generic code may refer to type parameters, and ResolveMember needs
            // these arguments to resolve them.
            var typeArgs = m.DeclaringType.IsGenericType ? m.DeclaringType.GetGenericArguments() : null;
            var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
            for (int i = 0; i < il.Length;)
            {
                short v = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
                // From here i points at the operand. Each case below must advance it by exactly
                // the operand's size, or operand bytes would be read as opcodes.
                i += il[i] == 0xFE ? 2 : 1;
                // The operand length of an unknown opcode is unknown too, so the walk stops
                // instead of guessing.
                if (!OpCodesByValue.TryGetValue(v, out var op)) yield break;
                switch (op.OperandType)
                {
                    case OperandType.InlineMethod: case OperandType.InlineField: case OperandType.InlineType: case OperandType.InlineTok:
                    {
                        int token = BitConverter.ToInt32(il, i);
                        MemberInfo member = null;
                        // A token that does not resolve leaves member null and adds no use, but
                        // its four bytes are still skipped.
                        try { member = m.Module.ResolveMember(token, typeArgs, methodArgs); } catch (Exception) { }
                        if (member is Type ty) yield return ty;
                        else if (member != null)
                        {
                            yield return member.DeclaringType;
                            if (member is FieldInfo fi) yield return fi.FieldType;
                            if (member is MethodInfo mi) yield return mi.ReturnType;
                        }
                        i += 4; break;
                    }
                    // A switch holds a four-byte count and then one four-byte offset per target:
                    // three targets take 4 + 12 = 16 bytes.
                    case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                    case OperandType.InlineI8: case OperandType.InlineR: i += 8; break;
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget: case OperandType.ShortInlineI: case OperandType.ShortInlineVar: i += 1; break;
                    case OperandType.InlineVar: i += 2; break;
                    // The remaining operand kinds, such as long branches, 32-bit integers, strings
                    // and 32-bit floats, take four bytes.
                    default: i += 4; break;
                }
            }
        }

        /// <summary>Groups of folders that use each other round a loop (strongly connected, more than one).</summary>
        static List<List<string>> Loops(Dictionary<string, Dictionary<string, string>> g)
        {
            // A folder that is used but uses none has no key in g, so the targets are gathered as
            // well.
            var nodes = g.Keys.Concat(g.Values.SelectMany(v => v.Keys)).Distinct().OrderBy(x => x).ToList();
            bool Reaches(string a, string b)
            {
                // seen keeps the search finite when the graph has loops, since each folder is
                // pushed at most once.
                var seen = new HashSet<string> { a }; var todo = new Stack<string>(); todo.Push(a);
                while (todo.Count > 0)
                {
                    var n = todo.Pop();
                    if (!g.TryGetValue(n, out var next)) continue;
                    foreach (var x in next.Keys) { if (x == b) return true; if (seen.Add(x)) todo.Push(x); }
                }
                return false;
            }
            var done = new HashSet<string>(); var loops = new List<List<string>>();
            foreach (var n in nodes)
            {
                if (done.Contains(n)) continue;
                // Two folders belong together when each reaches the other. With A to B, B to C, C
                // to A and A to D, the group is A, B, C; D has no way back and stays out.
                var group = nodes.Where(o => o == n || Reaches(n, o) && Reaches(o, n)).ToList();
                foreach (var o in group) done.Add(o);
                if (group.Count > 1) loops.Add(group);
            }
            return loops;
        }
    }
}
