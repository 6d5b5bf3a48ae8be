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
        readonly Dictionary<Node, string> _spawned = new Dictionary<Node, string>();

        static readonly Dictionary<string, Pool> _pools = new Dictionary<string, Pool>();
        static Pool() { Engine.OnReset(() => _pools.Clear()); }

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
            var stack = new Stack<Node>(Math.Max(preload, 4));
            _free[templateName] = stack;
            for (int i = 0; i < preload; i++) stack.Push(Park(build(), templateName));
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
            Node n = stack.Count > 0 ? stack.Pop() : Park(build(), templateName);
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
