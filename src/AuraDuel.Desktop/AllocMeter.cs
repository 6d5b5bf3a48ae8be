using System;
using System.Globalization;

namespace AuraDuel.Desktop
{
    /// <summary>
    /// --trace-alloc in the window: managed bytes per picture, split by where they were allocated
    /// (steps, the host's own update, the two draw passes, the rest of the draw, and the framework
    /// between pictures), printed every few seconds. Steady play should read 0 everywhere.
    /// </summary>
    sealed class AllocMeter
    {
        public enum Part { Step, Update, World, Screen, Draw, Count }

        readonly long[] _bytes = new long[(int)Part.Count];
        readonly int _every;
        long _windowStart, _allThreads;
        int _gen0, _pictures, _steps;

        public AllocMeter(int everyPictures)
        {
            _every = everyPictures;
            _windowStart = Now;
            _allThreads = GC.GetTotalAllocatedBytes(true);
            _gen0 = GC.CollectionCount(0);
        }

        public static long Now => GC.GetAllocatedBytesForCurrentThread();

        public void Add(Part p, long bytes) => _bytes[(int)p] += bytes;
        public void Stepped(long bytes) { _bytes[(int)Part.Step] += bytes; _steps++; }

        /// <summary>After each picture: prints and restarts the window when it is full.</summary>
        public void Picture()
        {
            if (++_pictures < _every) return;
            long now = Now, total = now - _windowStart, parts = 0;
            for (int i = 0; i < _bytes.Length; i++) parts += _bytes[i];
            long all = GC.GetTotalAllocatedBytes(true);
            int gen0 = GC.CollectionCount(0);
            double n = _pictures;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "alloc per picture over {0} pictures ({1} steps): step {2:0.0} B, update {3:0.0}, world pass {4:0.0}, screen pass {5:0.0}, rest of draw {6:0.0}, framework {7:0.0}; all threads {8:0.0}; gen0 collections {9}",
                _pictures, _steps, _bytes[0] / n, _bytes[1] / n, _bytes[2] / n, _bytes[3] / n, _bytes[4] / n,
                (total - parts) / n, (all - _allThreads) / n, gen0 - _gen0));
            Array.Clear(_bytes);
            _pictures = _steps = 0;
            _allThreads = GC.GetTotalAllocatedBytes(true);
            _gen0 = GC.CollectionCount(0);
            _windowStart = Now;
        }
    }
}
