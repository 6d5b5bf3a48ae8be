#nullable enable
using System;
using System.Collections;
using System.Collections.Generic;

namespace AuraDuel.Platform
{
    /// <summary>Handle to a running routine. Carries a generation so a stale handle never
    /// stops a later routine that reuses the same pooled slot.</summary>
    public readonly struct RoutineHandle
    {
        internal readonly Routine routine;
        internal readonly int generation;
        internal RoutineHandle(Routine r) { routine = r; generation = r.generation; }
        public bool IsRunning => routine != null && routine.generation == generation && routine.active;
        public static readonly RoutineHandle None = default;
    }

    /// <summary>Wait instructions. Yield <c>null</c> to wait one frame.</summary>
    public static class Wait
    {
        internal sealed class Seconds_ { public float seconds; public bool realtime; }
        internal sealed class EndOfFrame_ { }
        internal sealed class ForRoutine_ { public RoutineHandle handle; }

        // The scheduler reads a yielded instruction immediately, so one shared instance of each
        // kind is enough and waiting allocates nothing.
        static readonly Seconds_ _seconds = new Seconds_();
        static readonly ForRoutine_ _for = new ForRoutine_();
        public static readonly object EndOfFrame = new EndOfFrame_();

        /// <summary>Wait in scaled game time.</summary>
        public static object Seconds(float s) { _seconds.seconds = s; _seconds.realtime = false; return _seconds; }
        /// <summary>Wait in unscaled real time.</summary>
        public static object Realtime(float s) { _seconds.seconds = s; _seconds.realtime = true; return _seconds; }
        /// <summary>Wait until another routine has completed.</summary>
        public static object For(RoutineHandle h) { _for.handle = h; return _for; }
    }

    internal sealed class Routine
    {
        public Behaviour? owner;
        public IEnumerator? body;
        public string? name;
        public int generation;
        public bool active;
        public int mode;              // 0 next frame, 1 scaled time, 2 real time, 3 end of frame, 4 routine
        public float until;
        public RoutineHandle waitFor;
        public int lastAdvancedFrame;
        public Stack<IEnumerator>? nested; // yielding an IEnumerator runs it inline as a sub-routine
    }

    /// <summary>Scheduler of timed routines (C# iterators).</summary>
    public static class Routines
    {
        static readonly List<Routine> _running = new List<Routine>(64);
        static readonly Stack<Routine> _free = new Stack<Routine>(64);

        public static int RunningCount { get { int c = 0; for (int i = 0; i < _running.Count; i++) if (_running[i].active) c++; return c; } }

        internal static RoutineHandle Start(Behaviour owner, IEnumerator body, string? name)
        {
            if (body == null) return RoutineHandle.None;
            var r = _free.Count > 0 ? _free.Pop() : new Routine();
            r.generation++;
            r.owner = owner; r.body = body; r.name = name; r.active = true; r.mode = 0;
                        r.nested?.Clear();
            _running.Add(r);
            var h = new RoutineHandle(r);
            Advance(r);
            return h;
        }

        /// <summary>Runs one step of the routine and files its next wait.</summary>
        static void Advance(Routine r)
        {
            r.lastAdvancedFrame = Time.frameCount;
            while (true)
            {
                var cur = r.nested != null && r.nested.Count > 0 ? r.nested.Peek() : r.body;
                bool more;
                try { more = cur!.MoveNext(); }   // a running routine always has a body
                catch (DataError)
                {
                    // bad authored data must reach the host's error screen, not end the routine quietly
                    Finish(r);
                    throw;
                }
                catch (Exception e)
                {
                    Log.Error("Routine " + (r.name ?? r.owner?.GetType().Name) + " failed: " + e);
                    Finish(r);
                    return;
                }
                if (!r.active) return; // stopped from inside its own step
                if (!more)
                {
                    if (r.nested != null && r.nested.Count > 0) { r.nested.Pop(); continue; }
                    Finish(r);
                    return;
                }
                var y = cur.Current;
                if (y == null) { r.mode = 0; return; }
                if (y is Wait.Seconds_ s)
                {
                    r.mode = s.realtime ? 2 : 1;
                    r.until = (s.realtime ? Time.realtimeSinceStartup : Time.time) + s.seconds;
                    return;
                }
                if (y == Wait.EndOfFrame) { r.mode = 3; return; }
                if (y is Wait.ForRoutine_ f) { r.mode = 4; r.waitFor = f.handle; if (!f.handle.IsRunning) continue; return; }
                if (y is IEnumerator sub) { (r.nested ??= new Stack<IEnumerator>()).Push(sub); continue; }
                r.mode = 0;
                return;
            }
        }

        static void Finish(Routine r)
        {
            if (!r.active) return;
            r.active = false;
            r.owner = null; r.body = null; r.name = null;
            r.nested?.Clear();
        }

        /// <summary>Resumes routines whose wait is over (called once per frame after Update).</summary>
        internal static void Tick()
        {
            int frame = Time.frameCount;
            for (int i = 0; i < _running.Count; i++)
            {
                var r = _running[i];
                if (!r.active || r.mode == 3) continue;
                if (r.lastAdvancedFrame == frame) continue; // stepped already this frame (e.g. just started)
                bool ready = r.mode switch
                {
                    0 => true,
                    1 => Time.time >= r.until,
                    2 => Time.realtimeSinceStartup >= r.until,
                    4 => !r.waitFor.IsRunning,
                    _ => false
                };
                if (ready) Advance(r);
            }
        }

        internal static void TickEndOfFrame()
        {
            for (int i = 0; i < _running.Count; i++)
            {
                var r = _running[i];
                if (r.active && r.mode == 3) Advance(r);
            }
            Compact();
        }

        static void Compact()
        {
            int w = 0;
            for (int i = 0; i < _running.Count; i++)
            {
                var r = _running[i];
                if (r.active) _running[w++] = r;
                else _free.Push(r);
            }
            _running.RemoveRange(w, _running.Count - w);
        }

        public static void Stop(RoutineHandle h)
        {
            if (h.IsRunning) Finish(h.routine);
        }

        internal static void StopByName(Behaviour owner, string name)
        {
            for (int i = 0; i < _running.Count; i++)
            {
                var r = _running[i];
                if (r.active && r.owner == owner && r.name == name) Finish(r);
            }
        }

        internal static void StopAllOf(Behaviour owner)
        {
            for (int i = 0; i < _running.Count; i++)
            {
                var r = _running[i];
                if (r.active && r.owner == owner) Finish(r);
            }
        }

        internal static void Reset()
        {
            for (int i = 0; i < _running.Count; i++) Finish(_running[i]);
            _running.Clear();
        }
    }
}

namespace AuraDuel.Platform
{
    /// <summary>
    /// A routine that is run again at each start instead of a new iterator object (a skill ending on a timer,
    /// the knock-out's finish: garbage at every use otherwise). The step function does the part up to the next
    /// wait and returns it (null: the next frame, as a bare <c>yield return null</c>), or <see cref="Done"/> at
    /// the end; it reads and moves <see cref="step"/>, which a start sets back to 0. A start while the last
    /// run still goes runs a second sequence beside it, as a second iterator would.
    /// </summary>
    public sealed class Sequence : System.Collections.IEnumerator
    {
        public static readonly object Done = new object();
        public int step;
        readonly Func<Sequence, object?> _next;
        object? _current;
        RoutineHandle _run;

        public Sequence(Func<Sequence, object?> next) { _next = next; }

        public RoutineHandle Start(Behaviour owner, string? name = null)
        {
            var s = _run.IsRunning ? new Sequence(_next) : this;
            s.step = 0;
            var h = owner.StartCoroutine(s, name);
            if (s == this) _run = h;
            return h;
        }

        public object? Current => _current;
        public void Reset() => step = 0;

        public bool MoveNext()
        {
            var y = _next(this);
            if (ReferenceEquals(y, Done)) { _current = null; return false; }
            _current = y;
            return true;
        }
    }
}
