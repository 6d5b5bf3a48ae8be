using System.Diagnostics.Tracing;
using System.Threading;

namespace AuraDuel.Bench
{
    /// <summary>--jit-watch: counts the methods the runtime compiles while the steady frames run (a
    /// figure above a handful means the measured code was still being tiered up).</summary>
    sealed class JitWatch : EventListener
    {
        public static volatile bool on;
        static int _count;
        public static int Count => _count;

        protected override void OnEventSourceCreated(EventSource s)
        {
            if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x10);   // JIT
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (on && e.EventName != null && e.EventName.StartsWith("MethodLoadVerbose")) Interlocked.Increment(ref _count);
        }
    }
}
