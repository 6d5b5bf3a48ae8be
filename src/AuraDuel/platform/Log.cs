#nullable enable
using System;
using System.Collections.Generic;

namespace AuraDuel.Platform
{
    /// <summary>Game log. Lines go to the sinks (console, file); tests can capture them.</summary>
    public static class Log
    {
        public enum Level { Info, Warning, Error }
        public static event Action<Level, string>? lineWritten;
        public static bool toConsole = true;
        public static List<string>? captured;   // set to a list to capture lines

        public static void Info(string m) => Write(Level.Info, m);
        public static void Warn(string m) => Write(Level.Warning, m);
        public static void Error(string m) => Write(Level.Error, m);

        // the window's start-up logs from its workers too (the game's start, the audio device)
        static readonly object _lock = new object();

        static void Write(Level l, string m)
        {
            lock (_lock)
            {
                captured?.Add(m);
                lineWritten?.Invoke(l, m);
                if (toConsole)
                {
                    var w = l == Level.Error ? Console.Error : Console.Out;
                    w.WriteLine(l == Level.Info ? m : (l == Level.Warning ? "warning: " : "error: ") + m);
                }
            }
        }

        /// <summary>Warns once per key (e.g. "no audio device").</summary>
        public static void WarnOnce(string key, string m)
        {
            bool first;
            lock (_lock) first = _once.Add(key);
            if (first) Warn(m);
        }
        static readonly HashSet<string> _once = new HashSet<string>();
    }
}
