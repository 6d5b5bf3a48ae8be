#nullable enable
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace AuraDuel.Platform
{
    /// <summary>
    /// Start-up timeline: wall milliseconds since the process started at each step of the boot, with the
    /// frame it happened on. Recording is cheap and always on; --boot-trace prints it at the main menu.
    /// </summary>
    public static class BootClock
    {
        static readonly List<(string what, long stamp, int frame)> _marks = new List<(string, long, int)>(32);

        static bool _done;

        /// <summary>Notes a step; once the boot is over (<paramref name="last"/>) later marks are ignored.</summary>
        public static void Mark(string what, bool last = false)
        {
            long now = Stopwatch.GetTimestamp();
            lock (_marks)
            {
                if (_done) return;
                _marks.Add((what, now, Time.frameCount));
                _done = last;
            }
        }

        /// <summary>Wall milliseconds since the process started (the runtime's own start-up included, to ~10 ms).</summary>
        public static double NowMs => ToMs(Stopwatch.GetTimestamp(), StartStamp());

        static double ToMs(long stamp, double start) => (stamp - start) * 1000.0 / Stopwatch.Frequency;

        /// <summary>The process's start as a stopwatch stamp (read late: looking it up costs a few ms).</summary>
        static double StartStamp()
        {
            long now = Stopwatch.GetTimestamp();
            return now - StartedAgoMs() * Stopwatch.Frequency / 1000.0;
        }

        public static string Report()
        {
            var sb = new StringBuilder();
            double last = 0, start = StartStamp();
            lock (_marks)
                foreach (var (what, stamp, frame) in _marks)
                {
                    double ms = ToMs(stamp, start);
                    sb.Append(ms.ToString("0", CultureInfo.InvariantCulture).PadLeft(6)).Append(" ms  +")
                      .Append((ms - last).ToString("0", CultureInfo.InvariantCulture).PadRight(5))
                      .Append(" frame ").Append(frame.ToString(CultureInfo.InvariantCulture).PadRight(4)).Append(' ').Append(what).Append('\n');
                    last = ms;
                }
            return sb.ToString();
        }

        /// <summary>How long ago the process started.</summary>
        static double StartedAgoMs()
        {
            try
            {
                using var p = Process.GetCurrentProcess();
                double ago = (DateTime.Now - p.StartTime).TotalMilliseconds;
                return ago >= 0 && ago < 60_000 ? ago : 0;
            }
            catch (Exception) { return 0; }
        }
    }
}
