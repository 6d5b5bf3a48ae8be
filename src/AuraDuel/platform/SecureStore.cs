#nullable enable
using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace AuraDuel.Platform
{
    /// <summary>
    /// Encrypted preferences: strings under keys, written to "secure.dat" in the data directory on
    /// <see cref="Flush"/>. File layout: header (magic "ADSS", version, 3 reserved bytes) | 12-byte nonce |
    /// 16-byte tag | AES-256-GCM ciphertext of a JSON object of the strings. The header is the
    /// associated data, so a file with a changed header does not authenticate.
    ///
    /// Key: the environment variable AURADUEL_KEY (base64 of 32 bytes) when set; otherwise "secure.key"
    /// in the data directory, made once per install with owner-only permissions (0600).
    ///
    /// A file that cannot be read or authenticated is renamed to "secure.dat.corrupt-&lt;utc time&gt;" and
    /// never deleted or overwritten; the previous copy ("secure.dat.bak") is used if it authenticates,
    /// else the store starts empty. Either way the player is told once (<see cref="pendingNotice"/>).
    /// </summary>
    public static class SecureStore
    {
        public const string FileName = "secure.dat";
        public const string KeyFileName = "secure.key";
        public const string KeyEnvVar = "AURADUEL_KEY";
        public const int KeySize = 32, NonceSize = 12, TagSize = 16;
        static readonly byte[] Header = { (byte)'A', (byte)'D', (byte)'S', (byte)'S', 1, 0, 0, 0 };
        public static int HeaderSize => Header.Length;

        static string? _dir;
        static bool _memory;
        static bool _loaded;
        static bool _dirty;
        static bool _cannotWrite;
        static byte[]? _key;
        static readonly SortedDictionary<string, string> _values = new SortedDictionary<string, string>(StringComparer.Ordinal);

        /// <summary>Number of flushes that wrote the store (file or in-memory stand-in).</summary>
        public static int FlushCount { get; private set; }

        static SecureStore()
        {
            Engine.OnReset(() => { _loaded = false; _key = null; FlushCount = 0; });
        }

        public static void Open(string directory) { _memory = false; _dir = directory; _loaded = false; _key = null; }
        public static void OpenInMemory() { _memory = true; _dir = null; _loaded = false; _key = null; }

        public static bool InMemory => _memory;
        public static string Directory => _dir ?? DataDir.path;
        public static string FilePath => Path.Combine(Directory, FileName);
        public static string KeyFilePath => Path.Combine(Directory, KeyFileName);

        // ---------------- player notice ----------------
        static string? _notice;

        /// <summary>A message for the player about damaged saved data, shown once by the interface; null when none.</summary>
        public static string? pendingNotice { get => _notice; set => _notice = value; }

        /// <summary>Returns the pending notice and clears it.</summary>
        public static string? TakePendingNotice() { var n = _notice; _notice = null; return n; }

        internal static void AddNotice(string text) => _notice = _notice == null ? text : _notice + "\n" + text;

        // ---------------- values ----------------
        public static string GetString(string key, string defaultValue = "")
        {
            Load();
            return _values.TryGetValue(key, out var v) ? v : defaultValue;
        }

        public static void SetString(string key, string value)
        {
            Load();
            _values[key] = value ?? "";
            _dirty = true;
        }

        public static bool HasKey(string key) { Load(); return _values.ContainsKey(key); }

        /// <summary>Every key, in ordinal order.</summary>
        public static IReadOnlyCollection<string> Keys { get { Load(); return _values.Keys; } }

        public static void DeleteKey(string key) { Load(); if (_values.Remove(key)) _dirty = true; }

        /// <summary>Writes pending changes to permanent storage. False when they could not be written (logged).</summary>
        public static bool Flush()
        {
            Load();
            if (!_dirty) return true;
            if (_memory) { _dirty = false; FlushCount++; return true; }
            if (_cannotWrite) return false;
            try
            {
                var key = GetKey();
                if (key == null) { _cannotWrite = true; return false; }
                PrefsFile.WriteAtomic(FilePath, Seal(key, JsonSerializer.SerializeToUtf8Bytes(_values)), true);
                _dirty = false;
                FlushCount++;
                return true;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is CryptographicException)
            {
                Log.WarnOnce("secure-write", "[SecureStore] could not write " + FilePath + ": " + e.Message);
                return false;
            }
        }

        // ---------------- loading ----------------
        static void Load()
        {
            if (_loaded) return;
            _loaded = true;
            _dirty = false;
            _cannotWrite = false;
            _values.Clear();
            if (_memory) return;

            byte[]? key;
            try { key = GetKey(); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                key = null;
                Log.Error("[SecureStore] key file " + KeyFilePath + " cannot be used: " + e.Message);
            }
            if (key == null)
            {
                // without the key nothing can be read, and writing would bury the old records: leave the files alone
                _cannotWrite = true;
                AddNotice("Your saved progress could not be opened. Progress will not be saved this session.");
                return;
            }

            var path = FilePath;
            if (!File.Exists(path)) return;
            if (TryOpen(path, key)) return;

            string aside;
            try { aside = PrefsFile.MoveAside(path); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                _cannotWrite = true;
                Log.Error("[SecureStore] " + path + " cannot be read or moved aside (" + e.Message + "); progress will not be saved this session");
                AddNotice("Your saved progress could not be read. Progress will not be saved this session.");
                return;
            }
            var bak = path + ".bak";
            if (File.Exists(bak) && TryOpen(bak, key))
            {
                Log.Warn("[SecureStore] " + path + " was damaged; moved to " + aside + "; restored the previous copy");
                AddNotice("Your saved progress was damaged and has been set aside. The previous copy was restored.");
                _dirty = true;   // the next flush recreates the main file from the restored copy
                return;
            }
            if (File.Exists(bak))
            {
                try { Log.Warn("[SecureStore] backup " + bak + " was damaged too; moved to " + PrefsFile.MoveAside(bak)); }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { Log.Warn("[SecureStore] backup " + bak + " is damaged: " + e.Message); }
            }
            Log.Warn("[SecureStore] " + path + " was damaged; moved to " + aside + "; starting a new save");
            AddNotice("Your saved progress was damaged and has been set aside. A new game was started.");
        }

        static bool TryOpen(string path, byte[] key)
        {
            try
            {
                var plain = Unseal(key, File.ReadAllBytes(path));
                if (plain == null) return false;
                var values = JsonSerializer.Deserialize<Dictionary<string, string>>(plain);
                if (values == null) return false;
                _values.Clear();
                foreach (var kv in values) if (kv.Value != null) _values[kv.Key] = kv.Value;
                return true;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is JsonException
                                      || e is CryptographicException || e is DecoderFallbackException)
            {
                return false;
            }
        }

        // ---------------- crypto ----------------
        internal static byte[] Seal(byte[] key, byte[] plain)
        {
            var outp = new byte[Header.Length + NonceSize + TagSize + plain.Length];
            Buffer.BlockCopy(Header, 0, outp, 0, Header.Length);
            var nonce = outp.AsSpan(Header.Length, NonceSize);
            RandomNumberGenerator.Fill(nonce);
            using var gcm = new AesGcm(key, TagSize);
            gcm.Encrypt(nonce, plain, outp.AsSpan(Header.Length + NonceSize + TagSize), outp.AsSpan(Header.Length + NonceSize, TagSize), Header);
            return outp;
        }

        /// <summary>Null when the data is too short, has another header or does not authenticate.</summary>
        internal static byte[]? Unseal(byte[] key, byte[] data)
        {
            int body = Header.Length + NonceSize + TagSize;
            if (data.Length < body) return null;
            if (!data.AsSpan(0, Header.Length).SequenceEqual(Header)) return null;
            var plain = new byte[data.Length - body];
            using var gcm = new AesGcm(key, TagSize);
            try
            {
                gcm.Decrypt(data.AsSpan(Header.Length, NonceSize), data.AsSpan(body), data.AsSpan(Header.Length + NonceSize, TagSize), plain, Header);
            }
            catch (AuthenticationTagMismatchException) { return null; }
            return plain;
        }

        /// <summary>The key from AURADUEL_KEY, else the key file (created on first use). Null when unusable.</summary>
        static byte[]? GetKey()
        {
            if (_key != null) return _key;
            var env = Environment.GetEnvironmentVariable(KeyEnvVar);
            if (!string.IsNullOrEmpty(env))
            {
                byte[]? k = null;
                try { k = Convert.FromBase64String(env.Trim()); } catch (FormatException) { }
                if (k == null || k.Length != KeySize)
                {
                    Log.Error("[SecureStore] " + KeyEnvVar + " must be the base64 text of " + KeySize + " bytes; ignoring the saved progress store");
                    return null;
                }
                return _key = k;
            }
            var path = KeyFilePath;
            if (File.Exists(path))
            {
                var k = File.ReadAllBytes(path);
                if (k.Length == KeySize) return _key = k;
                SetDamagedKeyAside(path, k.Length);
            }
            var fresh = RandomNumberGenerator.GetBytes(KeySize);
            // written whole under a temporary name first: a crash leaves no key or a whole one, never an empty one
            if (!PrefsFile.WriteNewAtomic(path, fresh))
            {
                var k = File.ReadAllBytes(path);   // another start made one first: use theirs
                if (k.Length != KeySize) throw new IOException("key file " + path + " is damaged (" + k.Length + " bytes)");
                return _key = k;
            }
            return _key = fresh;
        }

        /// <summary>
        /// A key of the wrong length opens nothing. Without a save it could have opened, a new key loses
        /// nothing; with one, the save cannot be read any more either, so both are set aside (never deleted)
        /// and the player starts fresh with a notice.
        /// </summary>
        static void SetDamagedKeyAside(string keyPath, long length)
        {
            var data = FilePath;
            bool saves = File.Exists(data) || File.Exists(data + ".bak");
            var keyAside = PrefsFile.MoveAside(keyPath);
            if (!saves)
            {
                Log.Warn("[SecureStore] key file " + keyPath + " was damaged (" + length + " bytes) and no save used it; moved to " + keyAside + "; making a new key");
                return;
            }
            foreach (var f in new[] { data, data + ".bak" })
                if (File.Exists(f)) Log.Warn("[SecureStore] " + f + " cannot be opened without its key; moved to " + PrefsFile.MoveAside(f));
            Log.Warn("[SecureStore] key file " + keyPath + " was damaged (" + length + " bytes); moved to " + keyAside + "; starting a new save");
            AddNotice("Your saved progress could not be opened and has been set aside. A new game was started.");
        }
    }
}
