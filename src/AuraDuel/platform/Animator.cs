#nullable enable
using System;
using System.Collections.Generic;
using System.Numerics;

namespace AuraDuel.Platform
{
    /// <summary>A window of a clip during which a child node is switched on (e.g. "ATK_BOX"),
    /// optionally placed at a local offset.</summary>
    public sealed class ChildWindow
    {
        public string child = "ATK_BOX";
        public float on;            // seconds from clip start
        public float off;
        public float[]? offset;      // optional local position (x, y) while on
        public float[]? size;        // optional box size (x, y) while on, read by the collider owner
    }

    /// <summary>A call of an operation by name at a time of the clip.</summary>
    public sealed class ClipEvent
    {
        public float time;
        public string? call;
        public string? arg;
    }

    /// <summary>One animation state: length, loop, the pose the puppet draws, child windows and events.</summary>
    public sealed class AnimState
    {
        public string? pose;                 // name in the puppet pose library; defaults to the state name
        public float length = 0.5f;
        public bool loop;
        public List<ChildWindow> children = new List<ChildWindow>();
        public List<ClipEvent> events = new List<ClipEvent>();
    }

    /// <summary>Authored animation controller ("ANIMATOR/{0}"): states by name.</summary>
    public sealed class AnimatorController
    {
        public string? name;
        public Dictionary<string, AnimState> states = new Dictionary<string, AnimState>();

        public static AnimatorController Load(string path)
        {
            return Resources.LoadAuthored<AnimatorController>(path, static (c, p) =>
            {
                if (c.name == null) c.name = p;
                foreach (var kv in c.states)
                {
                    if (kv.Value == null) throw new DataError(Resources.DisplayName(p), "states." + kv.Key, "state is empty");
                    if (kv.Value.pose == null) kv.Value.pose = kv.Key;
                    if (!(kv.Value.length > 0)) throw new DataError(Resources.DisplayName(p), "states." + kv.Key + ".length", "must be > 0");
                }
            });
        }
    }

    /// <summary>
    /// Plays controller states by name. Time advances with scaled delta × <see cref="speed"/>
    /// (speed 0 freezes it, which is how paused fighters stop). Child windows switch the named
    /// children of <see cref="root"/> (searched anywhere below it); events call handlers
    /// registered by name.
    /// </summary>
    public sealed class Animator : Behaviour
    {
        public AnimatorController? controller;
        public float speed = 1f;
        public Node? root;                   // where children are looked up; defaults to own node
        public string? currentState { get; private set; }
        public AnimState? current { get; private set; }
        public float time { get; private set; }
        public bool manualUpdate;           // when true, the owner calls Tick itself
        public int stateSerial { get; private set; }   // bumps on every Play, even of the same state

        readonly Dictionary<string, Action<string>> _handlers = new Dictionary<string, Action<string>>();
        // a fighter's first attack of each fight looks its windows' children up: room for them up front
        readonly Dictionary<string, Node?> _childCache = new Dictionary<string, Node?>(8);
        readonly Dictionary<string, Vector3> _childHome = new Dictionary<string, Vector3>(8);

        public float normalizedTime => current == null ? 0 : (current.loop ? (time % current.length) / current.length : MathF.Min(1f, time / current.length));
        public bool isFinished => current != null && !current.loop && time >= current.length;

        public void RegisterEvent(string name, Action<string> handler) => _handlers[name] = handler;

        /// <summary>Events that reached a handler (a pool learns from it whether a build acts on the fight).</summary>
        internal static long eventsCrossed;
        /// <summary>While set, events reach no handler (a pool building ahead of need).</summary>
        internal static bool holdEvents;

        public bool HasState(string state) => controller != null && controller.states.ContainsKey(state);

        /// <summary>Restarts <paramref name="state"/> from the beginning; unknown states keep the current one.</summary>
        public void Play(string state)
        {
            if (controller == null || !controller.states.TryGetValue(state, out var s)) return;
            if (current != null) SetWindows(current, -1f); // close the old state's windows
            currentState = state; current = s; time = 0; stateSerial++;
            Apply(-1f, 0f);
        }

        protected internal override void Update()
        {
            if (!manualUpdate) Tick(Time.deltaTime);
        }

        public void Tick(float dt)
        {
            if (current == null || speed == 0f) return;
            float prev = time;
            time += dt * speed;
            Apply(prev, time);
        }

        void Apply(float prev, float now)
        {
            var s = current!;   // only called with a state playing
            float len = s.length;
            float t = s.loop ? now % len : MathF.Min(now, len);
            SetWindows(s, t);
            // events crossed in (prev, now]; loops fire again on each lap
            var ev = s.events;
            for (int i = 0; i < ev.Count; i++)
            {
                float et = ev[i].time;
                bool crossed;
                if (s.loop && now - prev < len)
                {
                    float a = prev < 0 ? -1e-6f : prev % len, b = now % len;
                    crossed = a <= b ? (et > a && et <= b) : (et > a || et <= b);
                    if (prev < 0 && et == 0) crossed = true;
                }
                else crossed = (prev < et || (prev < 0 && et == 0)) && et <= now;
                if (crossed && _handlers.TryGetValue(ev[i].call!, out var h))
                {
                    eventsCrossed++;
                    if (!holdEvents) h(ev[i].arg!);
                }
                if (current != s) return; // a handler switched state
            }
        }

        void SetWindows(AnimState s, float t)
        {
            var w = s.children;
            for (int i = 0; i < w.Count; i++)
            {
                // several windows may drive one child (multi-hit moves): it is on while any of them is open,
                // and is switched once per frame so a closed window cannot flicker it off and on again
                var name = w[i].child;
                bool first = true;
                for (int j = 0; j < i && first; j++) if (w[j].child == name) first = false;
                if (!first) continue;
                var n = Child(name);
                if (n == null) continue;
                ChildWindow? open = null;
                for (int j = i; j < w.Count && open == null; j++)
                    if (w[j].child == name && t >= w[j].on && t < w[j].off) open = w[j];
                bool on = open != null;
                if (on && open!.offset != null && open.offset.Length >= 2)
                    n.localPosition = new Vector3(open.offset[0], open.offset[1], n.localPosition.Z);
                else if (!on && _childHome.TryGetValue(name, out var home)) n.localPosition = home;
                if (n.activeSelf != on) n.SetActive(on);
            }
        }

        /// <summary>The size of the named child's active window now (null when none is open).</summary>
        public float[]? ActiveWindowSize(string child)
        {
            if (current == null) return null;
            float t = current.loop ? time % current.length : MathF.Min(time, current.length);
            var w = current.children;
            for (int i = 0; i < w.Count; i++)
                if (w[i].child == child && t >= w[i].on && t < w[i].off) return w[i].size;
            return null;
        }

        Node? Child(string name)
        {
            if (_childCache.TryGetValue(name, out var n) && n != null && !n.IsDestroyed) return n;
            var r = root ?? node;
            n = r.name == name ? r : r.FindDeep(name);
            _childCache[name] = n;
            if (n != null && !_childHome.ContainsKey(name)) _childHome[name] = n.localPosition;
            return n;
        }
    }
}
