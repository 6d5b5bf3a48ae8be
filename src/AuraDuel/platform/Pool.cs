#nullable enable
using System;
using System.Collections.Generic;

namespace AuraDuel.Platform
{
    /// <summary>A named pool of node trees built from registered templates. Spawned nodes are
    /// activated; despawned ones are deactivated and parked under the pool's node.</summary>
    public sealed class Pool
    {
        public readonly string name;
        public readonly Node root;
        // sized for a fight's lists, so a template registered mid-fight grows nothing
        readonly Dictionary<string, Stack<Node>> _free = new Dictionary<string, Stack<Node>>(64);
        readonly Dictionary<string, Func<Node>> _templates = new Dictionary<string, Func<Node>>(64);
        readonly Dictionary<Node, string> _spawned = new Dictionary<Node, string>(64);

        static readonly Dictionary<string, Pool> _pools = new Dictionary<string, Pool>();
        static Pool() { Engine.OnReset(() => { _pools.Clear(); if (!keepHistory) _history.Clear(); }); }

        // How many instances of each pool's template a fight needed at most, so the next fight builds
        // them while it loads instead of in the middle of the fighting. Building ahead must not change
        // the fight: the random draws such a build makes are undone and made at the spawn (or the
        // registration) that stands for the build, and a template whose build fires animation events
        // (which act on the fight) is never built ahead.
        sealed class History { public int most; public bool known, ahead; }
        static readonly Dictionary<string, History> _history = new Dictionary<string, History>();
        /// <summary>Keep the history through <see cref="Engine.Reset"/> (a run of simulated fights); tests start clean.</summary>
        public static bool keepHistory;
        /// <summary>Off: every instance beyond the preload is built when first needed (a baseline to compare with).</summary>
        public static bool buildAhead = true;
        /// <summary>Pools of one history name (the two sides' effect pools) learn together: either warrior may
        /// stand on either side next time.</summary>
        readonly string _historyName;
        readonly Dictionary<string, History> _hist = new Dictionary<string, History>(64);
        readonly Dictionary<string, int> _built = new Dictionary<string, int>(64);
        readonly Dictionary<string, Stack<Node>> _ahead = new Dictionary<string, Stack<Node>>(64);
        readonly Dictionary<string, Stack<int>> _aheadDraws = new Dictionary<string, Stack<int>>(64);
        readonly Dictionary<string, Func<Node>> _prepared = new Dictionary<string, Func<Node>>(16);

        Pool(string name, string? historyName) { this.name = name; _historyName = historyName ?? name; root = Node.Create(name); }

        /// <summary>Creates (or returns) the pool of this name; its node lives in the current scene.</summary>
        public static Pool Create(string name, string? historyName = null)
        {
            if (_pools.TryGetValue(name, out var p) && !p.root.IsDestroyed) return p;
            p = new Pool(name, historyName);
            _pools[name] = p;
            return p;
        }

        public static Pool? Get(string name) => _pools.TryGetValue(name, out var p) && !p.root.IsDestroyed ? p : null;
        public static bool Exists(string name) => Get(name) != null;

        public bool HasTemplate(string templateName) => _templates.ContainsKey(templateName);

        History HistoryOf(string templateName)
        {
            if (_hist.TryGetValue(templateName, out var h)) return h;
            var key = _historyName + "/" + templateName;
            if (!_history.TryGetValue(key, out h)) _history[key] = h = new History();
            _hist[templateName] = h;
            return h;
        }

        /// <summary>Registers a template and builds <paramref name="preload"/> instances up front. A fight
        /// expects up to <paramref name="expect"/> at once (or what earlier fights needed, if more): those
        /// beyond the preload are built ahead, their random draws made only when they are first taken.</summary>
        public void Register(string templateName, Func<Node> build, int preload = 1, int expect = 0)
        {
            if (_templates.ContainsKey(templateName)) return;
            _templates[templateName] = build;
            var h = HistoryOf(templateName);
            if (!_free.TryGetValue(templateName, out var stack))
                _free[templateName] = stack = new Stack<Node>(Math.Max(Math.Max(preload, expect), Math.Max(h.most, 4)));
            // instances prepared before the registration stand for the preload's builds: their draws are made now
            _ahead.TryGetValue(templateName, out var ahead);
            _aheadDraws.TryGetValue(templateName, out var draws);
            for (int i = 0; i < preload; i++)
            {
                if (ahead != null && ahead.Count > 0)
                {
                    stack.Push(ahead.Pop());
                    Replay(draws!.Pop());
                }
                else stack.Push(Build(h, build, templateName));
            }
            _built[templateName] = preload;
            BuildAhead(templateName, build, h, Math.Max(expect, h.most) - preload);
        }

        /// <summary>Builds, before its registration, what a template registered later in the fight (a form a
        /// fighter may transform into) will need, without changing the fight's random draws.</summary>
        public void Prepare(string templateName, Func<Node> build, int count)
        {
            if (_templates.ContainsKey(templateName)) return;
            var h = HistoryOf(templateName);
            _prepared[templateName] = build;
            if (!_free.ContainsKey(templateName)) _free[templateName] = new Stack<Node>(Math.Max(Math.Max(count, h.most), 4));
            BuildAhead(templateName, build, h, Math.Max(count, h.most));
        }

        /// <summary>Registers a prepared template with the build it was prepared with; false when it was not prepared.</summary>
        public bool RegisterPrepared(string templateName, int preload = 1, int expect = 0)
        {
            if (!_prepared.TryGetValue(templateName, out var build)) return false;
            Register(templateName, build, preload, expect);
            return true;
        }

        /// <summary>Tops the instances built ahead of <paramref name="templateName"/> up to <paramref name="count"/>.</summary>
        void BuildAhead(string templateName, Func<Node> build, History h, int count)
        {
            if (!_ahead.TryGetValue(templateName, out var ahead))
            {
                ahead = new Stack<Node>(Math.Max(count, 2));
                _ahead[templateName] = ahead;
                _aheadDraws[templateName] = new Stack<int>(Math.Max(count, 2));
            }
            var draws = _aheadDraws[templateName];
            if (!buildAhead) return;
            while (ahead.Count < count && BuildAhead(h, build, templateName, ahead, draws)) { }
            if (!h.ahead) { while (ahead.Count > 0) { Node.DestroyImmediate(ahead.Pop()); draws.Pop(); } }
        }

        bool BuildAhead(History h, Func<Node> build, string templateName, Stack<Node> ahead, Stack<int> draws)
        {
            if (h.known && !h.ahead) return false;
            var state = Rng.State;
            long before = Rng.Draws, events = Animator.eventsCrossed;
            // events held: a build whose events would fire is thrown away, having done nothing to the fight
            Animator.holdEvents = true;
            Node n;
            try { n = Park(build(), templateName); }
            finally { Animator.holdEvents = false; Rng.State = state; }
            bool clean = Animator.eventsCrossed == events;
            if (!h.known) { h.known = true; h.ahead = clean; }
            if (!clean) { h.ahead = false; Node.DestroyImmediate(n); return false; }
            draws.Push((int)(Rng.Draws - before));
            ahead.Push(n);
            return true;
        }

        Node Build(History h, Func<Node> build, string templateName)
        {
            long events = Animator.eventsCrossed;
            var n = Park(build(), templateName);
            if (!h.known) { h.known = true; h.ahead = Animator.eventsCrossed == events; }
            return n;
        }

        static void Replay(int draws) { for (int k = draws; k > 0; k--) Rng.NextUInt(); }

        Node Park(Node n, string templateName)
        {
            n.SetActive(false);
            n.SetParent(root, false);
            n.name = templateName;
            return n;
        }

        /// <summary>Takes an instance (building a new one when none is free); null for an unknown template.</summary>
        public Node? Spawn(string templateName, Node? parent = null)
        {
            if (!_templates.TryGetValue(templateName, out var build)) return null;
            var stack = _free[templateName];
            Node n;
            if (stack.Count > 0) n = stack.Pop();
            else
            {
                if (_ahead.TryGetValue(templateName, out var ahead) && ahead.Count > 0)
                {
                    n = ahead.Pop();
                    Replay(_aheadDraws[templateName].Pop());   // the random draws the build would have made here
                }
                else n = Build(_hist[templateName], build, templateName);
                int made = _built[templateName] + 1;
                _built[templateName] = made;
                var h = _hist[templateName];
                if (made > h.most) h.most = made;
            }
            _spawned[n] = templateName;
            if (parent != null) n.SetParent(parent, false);
            n.SetActive(true);
            return n;
        }

        public bool IsSpawned(Node n) => n != null && _spawned.ContainsKey(n);

        public void Despawn(Node n)
        {
            if (n == null || !_spawned.TryGetValue(n, out var t)) return;
            _spawned.Remove(n);
            n.SetActive(false);
            if (n.parent != root) n.SetParent(root, false);
            _free[t].Push(n);
        }

        public void DespawnAll()
        {
            _tmp.Clear();
            foreach (var kv in _spawned) _tmp.Add(kv.Key);
            for (int i = 0; i < _tmp.Count; i++) Despawn(_tmp[i]);
        }
        readonly List<Node> _tmp = new List<Node>();
    }
}
