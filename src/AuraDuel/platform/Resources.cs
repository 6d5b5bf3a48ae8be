#nullable enable
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace AuraDuel.Platform
{
    /// <summary>An authored file is missing or malformed. Names the file and the field.</summary>
    public sealed class DataError : Exception
    {
        public readonly string file;
        public readonly string? field;
        public DataError(string file, string? field, string problem, Exception? inner = null)
            : base(file + (string.IsNullOrEmpty(field) ? "" : ": field '" + field + "'") + ": " + problem, inner)
        { this.file = file; this.field = field; }
    }

    /// <summary>
    /// Loads authored data by resource path ("DataTable/ConfigWarrior" → assets/DataTable/ConfigWarrior.json)
    /// and instantiates templates, which are code builders registered by path.
    /// </summary>
    public static class Resources
    {
        static string? _root;
        static readonly Dictionary<string, Func<Node>> _templates = new Dictionary<string, Func<Node>>();
        static readonly Dictionary<string, object> _cache = new Dictionary<string, object>();

        public static readonly JsonSerializerOptions JsonOptions = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            Converters = { new JsonStringEnumConverter() },
        };

        /// <summary>The assets folder: set by the host/tests, else found beside the binaries or above them.</summary>
        public static string assetsRoot
        {
            get => _root ??= FindAssets();
            set => _root = value;
        }

        static string FindAssets()
        {
            var dir = AppContext.BaseDirectory;
            for (int i = 0; i < 8 && dir != null; i++)
            {
                var c = Path.Combine(dir, "assets");
                if (Directory.Exists(Path.Combine(c, "DataTable"))) return c;
                dir = Path.GetDirectoryName(dir.TrimEnd(Path.DirectorySeparatorChar));
            }
            return Path.Combine(AppContext.BaseDirectory, "assets");
        }

        /// <summary>File behind a resource path (".json" added when the path has no extension).</summary>
        public static string FileOf(string path)
        {
            var p = Path.Combine(assetsRoot, path.Replace('/', Path.DirectorySeparatorChar));
            return Path.HasExtension(p) ? p : p + ".json";
        }

        /// <summary>Relative display name of a resource file (for messages).</summary>
        public static string DisplayName(string path) => "assets/" + (Path.HasExtension(path) ? path : path + ".json");

        public static bool Exists(string path) => File.Exists(FileOf(path));

        public static string? LoadText(string path)
        {
            var f = FileOf(path);
            return File.Exists(f) ? File.ReadAllText(f) : null;
        }

        /// <summary>Loads and caches a JSON asset until the next unload. Missing or malformed files raise <see cref="DataError"/>.</summary>
        public static T LoadJson<T>(string path, bool cache = true) where T : class
        {
            string file = FileOf(path);
            if (cache && _cache.TryGetValue(file, out var o) && o is T hit) return hit;
            var value = Parse<T>(path, file, File.Exists(file) ? File.ReadAllText(file) : null);
            if (cache) _cache[file] = value;
            return value;
        }

        static T Parse<T>(string path, string file, string? text) where T : class
        {
            if (text == null) throw new DataError(DisplayName(path), null, "file not found");
            T? value = TakePrepared<T>(path, file, text);
            if (value == null)
            {
                try { value = JsonSerializer.Deserialize<T>(text, JsonOptions); }
                catch (JsonException e)
                {
                    throw new DataError(DisplayName(path), string.IsNullOrEmpty(e.Path) ? null : e.Path.TrimStart('$', '.'),
                        FirstLine(e.Message), e);
                }
            }
            if (value == null) throw new DataError(DisplayName(path), null, "empty document");
            return value;
        }

        // ---------------- authored data, kept across scenes ----------------

        sealed class Kept
        {
            public object value = null!;
            public Type type = typeof(object);
            public DateTime written;
            public long length;
            public string path = "";
            public Delegate? check;
        }
        static readonly Dictionary<string, Kept> _kept = new Dictionary<string, Kept>();
        static readonly object _keptLock = new object();

        /// <summary>Definitions parsed so far (tests: a second fight with the same warriors parses none).</summary>
        internal static int definitionsParsed;

        /// <summary>
        /// Loads an authored definition that ships read-only with the game (a fighter, its bot moves and lists,
        /// a skill template, an animation controller). It is parsed once and shared by every later load, across
        /// scenes and fights, until its file changes on disk (length or time written) or <see cref="ClearCache"/>
        /// runs; unloads between scenes keep it. <paramref name="check"/> validates and fills defaults once per
        /// parse (pass a static lambda: the same check finds the kept object), and a definition it refuses is
        /// not kept, so the next load reports it again. Everyone who gets the object only reads it.
        /// </summary>
        public static T LoadAuthored<T>(string path, Action<T, string>? check = null) where T : class
        {
            string file = FileOf(path);
            var info = new FileInfo(file);
            if (!info.Exists) throw new DataError(DisplayName(path), null, "file not found");
            DateTime written = info.LastWriteTimeUtc;
            long length = info.Length;
            lock (_keptLock)
            {
                // a load with another check (a closure is never the same one) parses for itself
                if (_kept.TryGetValue(file, out var k) && k.type == typeof(T) && k.written == written && k.length == length
                    && Equals(k.check, check))
                    return (T)k.value;
            }
            var value = Parse<T>(path, file, File.ReadAllText(file));
            System.Threading.Interlocked.Increment(ref definitionsParsed);
            check?.Invoke(value, path);
            lock (_keptLock)
                _kept[file] = new Kept { value = value, type = typeof(T), written = written, length = length, path = path, check = check };
            return value;
        }

        /// <summary>Every kept definition with its file, resource path and the check it passed (tests compare
        /// each with a fresh parse of its file).</summary>
        internal static List<(string file, string path, Type type, object value, Delegate? check)> KeptDefinitions()
        {
            var all = new List<(string, string, Type, object, Delegate?)>();
            lock (_keptLock)
                foreach (var kv in _kept) all.Add((kv.Key, kv.Value.path, kv.Value.type, kv.Value.value, kv.Value.check));
            return all;
        }

        // ---------------- parsed ahead on a worker ----------------

        sealed class Prepared
        {
            public Type type = typeof(object);
            public string file = "";
            public System.Threading.Tasks.Task<(string text, object? value)> parse = null!;
        }
        static readonly Dictionary<string, Prepared> _prepared = new Dictionary<string, Prepared>();

        /// <summary>
        /// Reads and parses a JSON asset on a worker, so the start-up's one-table-a-frame load does not wait
        /// for the parser. The next <see cref="LoadJson"/> of it takes the parsed object only when the file
        /// still reads exactly the same, so the result never differs from a load of its own; anything that
        /// went wrong is left for that load to find and report.
        /// </summary>
        public static void PrepareJson<T>(string path) where T : class
        {
            string file = FileOf(path);
            lock (_prepared)
            {
                if (_prepared.TryGetValue(path, out var had) && had.file == file && had.type == typeof(T)) return;
                _prepared[path] = new Prepared
                {
                    type = typeof(T), file = file,
                    parse = System.Threading.Tasks.Task.Run(() =>
                    {
                        try
                        {
                            string text = File.ReadAllText(file);
                            return (text, (object?)JsonSerializer.Deserialize<T>(text, JsonOptions));
                        }
                        catch (Exception) { return ("", (object?)null); }
                    }),
                };
            }
        }

        static T? TakePrepared<T>(string path, string file, string text) where T : class
        {
            Prepared? p;
            lock (_prepared)
            {
                if (!_prepared.Remove(path, out p)) return null;
            }
            if (p.type != typeof(T) || p.file != file) return null;
            var (read, value) = p.parse.Result;
            if (read != text || value is not T taken) return null;
            System.Threading.Interlocked.Increment(ref takenAhead);
            return taken;
        }

        /// <summary>
        /// Reads each file and throws the result away, on a worker: the serializer builds its reading code for a
        /// type the first time it meets it (for a fighter's definition, most of half a second of compiling),
        /// and this way that happens while the menus are up rather than in the first fight's loading. Files are
        /// given as resource paths; a missing or bad one is skipped, the real load reports it.
        /// </summary>
        public static System.Threading.Tasks.Task WarmUpReading(params (Type type, string path)[] files)
        {
            var found = Array.ConvertAll(files, f => (f.type, FileOf(f.path)));
            return System.Threading.Tasks.Task.Run(() =>
            {
                foreach (var (type, file) in found)
                {
                    try { JsonSerializer.Deserialize(File.ReadAllText(file), type, JsonOptions); }
                    catch (Exception) { }
                }
            });
        }

        /// <summary>Loads that took an object parsed ahead (tests).</summary>
        internal static int takenAhead;

        /// <summary>Waits for the parses under way (tests).</summary>
        internal static void AwaitPrepared()
        {
            Prepared[] all;
            lock (_prepared) { all = new Prepared[_prepared.Count]; _prepared.Values.CopyTo(all, 0); }
            foreach (var p in all) p.parse.Wait();
        }

        static string FirstLine(string m)
        {
            int i = m.IndexOf(" Path:", StringComparison.Ordinal);
            if (i > 0) m = m.Substring(0, i);
            m = m.Trim();
            return PlainWords(m) ?? m;
        }

        /// <summary>The serializer names .NET types ("could not be converted to System.Int32"); authors
        /// think in JSON values, so say what the field wants instead. Null when the message is another kind.</summary>
        internal static string? PlainWords(string message)
        {
            const string Marker = "could not be converted to ";
            int i = message.IndexOf(Marker, StringComparison.Ordinal);
            if (i < 0) return null;
            string type = message.Substring(i + Marker.Length).Trim().TrimEnd('.');
            if (type.StartsWith("System.Nullable`1[", StringComparison.Ordinal))
                type = type.Substring("System.Nullable`1[".Length).TrimStart('[').Split(',', ']')[0];
            switch (type)
            {
                case "System.Int32": case "System.Int64": case "System.Int16": case "System.Byte": case "System.SByte":
                case "System.UInt32": case "System.UInt64": case "System.UInt16":
                    return "wants a whole number";
                case "System.Single": case "System.Double": case "System.Decimal":
                    return "wants a number";
                case "System.Boolean": return "wants true or false";
                case "System.String": case "System.Char": return "wants text";
            }
            if (type.EndsWith("[]", StringComparison.Ordinal) || type.Contains("List`1") || type.Contains("HashSet`1")
                || type.Contains("IEnumerable`1") || type.Contains("Collection`1"))
                return "wants a list";
            var t = typeof(Resources).Assembly.GetType(type);
            if (t != null && t.IsEnum) return "wants one of " + string.Join(", ", Enum.GetNames(t));
            return "wants an object";
        }

        // ---------------- templates ----------------
        public static void RegisterTemplate(string path, Func<Node> build) => _templates[path] = build;
        public static bool HasTemplate(string path) => _templates.ContainsKey(path);

        /// <summary>Builds the template's node tree (under <paramref name="parent"/> if given); null when unknown.</summary>
        public static Node? Instantiate(string path, Node? parent = null)
        {
            if (!_templates.TryGetValue(path, out var b)) return null;
            var n = b();
            if (parent != null) n.SetParent(parent, false);
            return n;
        }

        /// <summary>Between scenes: drops what was loaded for the last one; kept definitions stay.</summary>
        internal static void UnloadUnused() => _cache.Clear();

        /// <summary>Forgets everything loaded, kept definitions too (tests and tools that swap files).</summary>
        public static void ClearCache()
        {
            _cache.Clear();
            lock (_keptLock) _kept.Clear();
        }
    }
}
