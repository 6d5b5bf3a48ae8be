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
        readonly Dictionary<string, Stack<Node>> _free = new Dictionary<string, Stack<Node>>();
        readonly Dictionary<string, Func<Node>> _templates = new Dictionary<string, Func<Node>>();
        readonly Dictionary<Node, string> _spawned = new Dictionary<Node, string>(64);

        static readonly Dictionary<string, Pool> _pools = new Dictionary<string, Pool>();
        static Pool() { Engine.OnReset(() => { _pools.Clear(); if (!keepHistory) _history.Clear(); }); }

        // How many instances of each pool's template a fight needed at most, so the next fight builds
        // them while it loads instead of in the middle of the fighting. Building ahead must not change
        // the fight: the random draws such a build makes are undone and made at the spawn that stands
        // for the build, and templates with an animation player (whose events act on the fight) are
        // never built ahead.
        sealed class History { public int most; public bool known, ahead; }
        static readonly Dictionary<string, History> _history = new Dictionary<string, History>();
        /// <summary>Keep the history through <see cref="Engine.Reset"/> (a run of simulated fights); tests start clean.</summary>
        public static bool keepHistory;
        readonly Dictionary<string, History> _hist = new Dictionary<string, History>();
        readonly Dictionary<string, int> _built = new Dictionary<string, int>();
        readonly Dictionary<string, Stack<Node>> _ahead = new Dictionary<string, Stack<Node>>();
        readonly Dictionary<string, Stack<int>> _aheadDraws = new Dictionary<string, Stack<int>>();

        Pool(string name) { this.name = name; root = Node.Create(name); }

        /// <summary>Creates (or returns) the pool of this name; its node lives in the current scene.</summary>
        public static Pool Create(string name)
        {
            if (_pools.TryGetValue(name, out var p) && !p.root.IsDestroyed) return p;
            p = new Pool(name);
            _pools[name] = p;
            return p;
        }

        public static Pool? Get(string name) => _pools.TryGetValue(name, out var p) && !p.root.IsDestroyed ? p : null;
        public static bool Exists(string name) => Get(name) != null;

        public bool HasTemplate(string templateName) => _templates.ContainsKey(templateName);

        /// <summary>Registers a template and builds <paramref name="preload"/> instances up front.</summary>
        public void Register(string templateName, Func<Node> build, int preload = 1)
        {
            if (_templates.ContainsKey(templateName)) return;
            _templates[templateName] = build;
            var key = name + "/" + templateName;
            if (!_history.TryGetValue(key, out var h)) _history[key] = h = new History();
            _hist[templateName] = h;
            int extra = h.known && h.ahead ? h.most - preload : 0;
            var stack = new Stack<Node>(Math.Max(preload + Math.Max(extra, 0), 4));
            _free[templateName] = stack;
            for (int i = 0; i < preload; i++) stack.Push(Learn(h, Park(build(), templateName)));
            _built[templateName] = preload;
            if (extra <= 0) return;
            var ahead = new Stack<Node>(extra);
            var draws = new Stack<int>(extra);
            var state = Rng.State;
            for (int i = 0; i < extra; i++)
            {
                long before = Rng.Draws;
                ahead.Push(Park(build(), templateName));
                draws.Push((int)(Rng.Draws - before));
            }
            Rng.State = state;
            _ahead[templateName] = ahead;
            _aheadDraws[templateName] = draws;
        }

        static Node Learn(History h, Node n)
        {
            if (!h.known) { h.known = true; h.ahead = n.GetComponentInChildren<Animator>(true) == null; }
            return n;
        }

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
                    // the random draws the build would have made here
                    for (int k = _aheadDraws[templateName].Pop(); k > 0; k--) Rng.NextUInt();
                }
                else n = Learn(_hist[templateName], Park(build(), templateName));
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
