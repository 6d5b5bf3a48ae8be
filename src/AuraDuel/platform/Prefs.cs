#nullable enable
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace AuraDuel.Platform
{
    /// <summary>
    /// Plain preferences: ints, floats and strings under keys, kept in one JSON file
    /// ("prefs.json" in the data directory). A key holds one value of one kind; setting another kind
    /// replaces it. Every change is written at once (settings change rarely, and a setting the player
    /// just chose must survive a crash), atomically and with the previous file kept as ".bak".
    /// </summary>
    public static class Prefs
    {
        public const string FileName = "prefs.json";

        sealed class Doc
        {
            [JsonPropertyName("int"), JsonPropertyOrder(0)] public SortedDictionary<string, int>? ints { get; set; }
            [JsonPropertyName("float"), JsonPropertyOrder(1)] public SortedDictionary<string, float>? floats { get; set; }
            [JsonPropertyName("string"), JsonPropertyOrder(2)] public SortedDictionary<string, string>? strings { get; set; }
        }

        // NaN or infinity must not make the whole file unwritable
        static readonly JsonSerializerOptions Json = new JsonSerializerOptions { NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals };

        static string? _dir;          // null: the data directory
        static bool _memory;
        static bool _loaded;
        static bool _cannotWrite;    // the file could not be read nor moved aside: leave it alone
        static readonly SortedDictionary<string, int> _ints = new SortedDictionary<string, int>(StringComparer.Ordinal);
        static readonly SortedDictionary<string, float> _floats = new SortedDictionary<string, float>(StringComparer.Ordinal);
        static readonly SortedDictionary<string, string> _strings = new SortedDictionary<string, string>(StringComparer.Ordinal);

        /// <summary>Number of times the file (or the in-memory stand-in) was written.</summary>
        public static int WriteCount { get; private set; }

        static Prefs()
        {
            // a memory store starts empty in each test world; a file store is read again from disk
            Engine.OnReset(() => { _loaded = false; WriteCount = 0; });
        }

        /// <summary>Keeps the preferences in <paramref name="directory"/> (null: the data directory).</summary>
        public static void Open(string directory) { _memory = false; _dir = directory; _loaded = false; }

        /// <summary>Keeps the preferences in memory only (tests, or when no file may be written).</summary>
        public static void OpenInMemory() { _memory = true; _dir = null; _loaded = false; }

        public static bool InMemory => _memory;
        public static string FilePath => Path.Combine(_dir ?? DataDir.path, FileName);

        public static int GetInt(string key, int defaultValue = 0)
        {
            Load();
            return _ints.TryGetValue(key, out var v) ? v : defaultValue;
        }

        public static float GetFloat(string key, float defaultValue = 0f)
        {
            Load();
            return _floats.TryGetValue(key, out var v) ? v : defaultValue;
        }

        public static string GetString(string key, string defaultValue = "")
        {
            Load();
            return _strings.TryGetValue(key, out var v) ? v : defaultValue;
        }

        public static bool HasKey(string key)
        {
            Load();
            return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
        }

        public static void SetInt(string key, int value)
        {
            Load();
            if (_ints.TryGetValue(key, out var old) && old == value) return;
            _floats.Remove(key); _strings.Remove(key);
            _ints[key] = value;
            Save();
        }

        public static void SetFloat(string key, float value)
        {
            Load();
            if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
            _ints.Remove(key); _strings.Remove(key);
            _floats[key] = value;
            Save();
        }

        public static void SetString(string key, string value)
        {
            Load();
            value ??= "";
            if (_strings.TryGetValue(key, out var old) && old == value) return;
            _ints.Remove(key); _floats.Remove(key);
            _strings[key] = value;
            Save();
        }

        public static void DeleteKey(string key)
        {
            Load();
            bool any = _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);
            if (any) Save();
        }

        /// <summary>Writes the preferences now. Returns false when they could not be written (logged).</summary>
        public static bool Save()
        {
            Load();
            if (_memory) { WriteCount++; return true; }
            if (_cannotWrite) return false;
            var doc = new Doc { ints = _ints, floats = _floats, strings = _strings };
            try
            {
                PrefsFile.WriteAtomic(FilePath, JsonSerializer.SerializeToUtf8Bytes(doc, Json), false);
                WriteCount++;
                return true;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.WarnOnce("prefs-write", "[Prefs] could not write " + FilePath + ": " + e.Message);
                return false;
            }
        }

        static void Load()
        {
            if (_loaded) return;
            _loaded = true;
            _cannotWrite = false;
            _ints.Clear(); _floats.Clear(); _strings.Clear();
            if (_memory) return;
            var path = FilePath;
            if (!File.Exists(path)) return;
            if (TryRead(path, out var doc)) { Fill(doc); return; }

            // unreadable: keep it for the player, try the previous copy, else start with defaults
            string aside;
            try { aside = PrefsFile.MoveAside(path); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                _cannotWrite = true;
                Log.Error("[Prefs] " + path + " cannot be read or moved aside (" + e.Message + "); settings will not be saved this session");
                SecureStore.AddNotice("Your settings file could not be read. Settings will not be saved until this is fixed.");
                return;
            }
            var bak = path + ".bak";
            if (File.Exists(bak) && TryRead(bak, out var old))
            {
                Fill(old);
                Log.Warn("[Prefs] " + path + " was damaged; moved to " + aside + "; restored the previous copy");
                SecureStore.AddNotice("Your settings file was damaged and has been set aside. The previous copy was restored.");
            }
            else
            {
                Log.Warn("[Prefs] " + path + " was damaged; moved to " + aside + "; starting with default settings");
                SecureStore.AddNotice("Your settings file was damaged and has been set aside. Default settings are used.");
            }
        }

        /// <summary>
        /// Reads the file value by value: text that is not a JSON object is a damaged file (false), but
        /// inside it a value of the wrong kind only falls back to its default (logged) and the rest is kept.
        /// </summary>
        static bool TryRead(string path, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out Doc doc)
        {
            doc = null;
            try
            {
                var bytes = File.ReadAllBytes(path);
                using var json = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
                if (json.RootElement.ValueKind != JsonValueKind.Object) return false;
                doc = new Doc { ints = new SortedDictionary<string, int>(StringComparer.Ordinal),
                                floats = new SortedDictionary<string, float>(StringComparer.Ordinal),
                                strings = new SortedDictionary<string, string>(StringComparer.Ordinal) };
                foreach (var section in json.RootElement.EnumerateObject())
                {
                    if (section.Name != "int" && section.Name != "float" && section.Name != "string")
                    { Log.Warn("[Prefs] " + path + ": ignoring unknown section '" + section.Name + "'"); continue; }
                    if (section.Value.ValueKind == JsonValueKind.Null) continue;
                    if (section.Value.ValueKind != JsonValueKind.Object)
                    { Log.Warn("[Prefs] " + path + ": section '" + section.Name + "' is not an object; its values use their defaults"); continue; }
                    foreach (var kv in section.Value.EnumerateObject())
                    {
                        var v = kv.Value;
                        bool ok;
                        switch (section.Name)
                        {
                            case "int":
                                int n = 0;
                                ok = v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out n);
                                if (ok) doc.ints[kv.Name] = n;
                                break;
                            case "float":
                                ok = ReadFloat(v, out var f);
                                if (ok) doc.floats[kv.Name] = f;
                                break;
                            default: ok = v.ValueKind == JsonValueKind.String; if (ok) doc.strings[kv.Name] = v.GetString()!; break;
                        }
                        if (!ok) Log.Warn("[Prefs] " + path + ": " + section.Name + " '" + kv.Name + "' has the value " + Shorten(v.GetRawText()) + "; using its default");
                    }
                }
                return true;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is JsonException
                                      || e is DecoderFallbackException || e is ArgumentException)
            {
                return false;
            }
        }

        /// <summary>A finite number, or one of the names the writer uses for NaN and the infinities.</summary>
        static bool ReadFloat(JsonElement v, out float f)
        {
            f = 0f;
            if (v.ValueKind == JsonValueKind.Number) return v.TryGetSingle(out f) && float.IsFinite(f);
            if (v.ValueKind != JsonValueKind.String) return false;
            switch (v.GetString())
            {
                case "NaN": f = float.NaN; return true;
                case "Infinity": f = float.PositiveInfinity; return true;
                case "-Infinity": f = float.NegativeInfinity; return true;
                default: return false;
            }
        }

        static string Shorten(string raw) => raw.Length <= 40 ? raw : raw.Substring(0, 40) + "...";

        static void Fill(Doc doc)
        {
            if (doc.ints != null) foreach (var kv in doc.ints) if (kv.Key != null) _ints[kv.Key] = kv.Value;
            if (doc.floats != null) foreach (var kv in doc.floats) if (kv.Key != null) _floats[kv.Key] = kv.Value;
            if (doc.strings != null) foreach (var kv in doc.strings) if (kv.Key != null && kv.Value != null) _strings[kv.Key] = kv.Value;
        }

        /// <summary>A whole-number setting that must lie in [min, max]; anything else is its default (logged once).</summary>
        public static int GetInt(string key, int defaultValue, int min, int max)
        {
            int v = GetInt(key, defaultValue);
            if (v >= min && v <= max) return v;
            Log.WarnOnce("prefs-range-" + key, "[Prefs] " + key + " is " + v + ", outside " + min + ".." + max + "; using " + defaultValue);
            return defaultValue;
        }

        /// <summary>A number setting that must lie in [min, max]; anything else is its default (logged once).</summary>
        public static float GetFloat(string key, float defaultValue, float min, float max)
        {
            float v = GetFloat(key, defaultValue);
            if (v >= min && v <= max) return v;
            Log.WarnOnce("prefs-range-" + key, "[Prefs] " + key + " is " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", outside " + min + ".." + max + "; using " + defaultValue);
            return defaultValue;
        }
    }
}
