#nullable enable
using System;
using System.Collections.Generic;

namespace AuraDuel.Platform
{
    /// <summary>
    /// The world: root nodes, the behaviour list, the frame step and a full reset.
    /// One frame (<see cref="Step"/>): input edge update → time → Start/Update of every active
    /// behaviour in creation order → routines → LateUpdate → end-of-frame routines →
    /// deferred destruction → pending scene load.
    /// Lists that grow during a walk are walked to their current length; removed entries are
    /// nulled and compacted at the end of the frame, so indices never shift mid-walk.
    /// </summary>
    public static class Engine
    {
        static readonly List<Node> _roots = new List<Node>(64);
        static readonly List<Behaviour?> _behaviours = new List<Behaviour?>(1024);   // a removed one leaves null until compacted
        // Creation-ordered subsets that the two frame walks visit: behaviours with a Start, Update or
        // LateUpdate of their own (until started, when they need no Update), and those with a LateUpdate.
        static readonly List<Behaviour?> _update = new List<Behaviour?>(512);
        static readonly List<Behaviour?> _late = new List<Behaviour?>(64);
        // One bit per entry of _update / _late: set while the entry is there and enabled. Most registered
        // behaviours sit disabled in pools, and the walks skip them without touching each object.
        static ulong[] _updateOn = new ulong[8], _lateOn = new ulong[2];
        static readonly List<Node> _destroyQueue = new List<Node>(16);
        static readonly List<Action> _resetHooks = new List<Action>(32);
        static readonly List<Action> _endOfFrame = new List<Action>(8);
        // the lowest slot of each list left empty since it was last compacted (MaxValue: none)
        static int _gapAll = int.MaxValue, _gapUpdate = int.MaxValue, _gapLate = int.MaxValue;

        public static bool IsHeadless = true;

        /// <summary>Registers a hook that clears a static (singletons, pools, caches) on <see cref="Reset"/>.</summary>
        public static void OnReset(Action hook) { if (!_resetHooks.Contains(hook)) _resetHooks.Add(hook); }

        /// <summary>Registers an action run once per frame after LateUpdate (lazy saves, etc.).</summary>
        public static void OnEndOfFrame(Action a) { if (!_endOfFrame.Contains(a)) _endOfFrame.Add(a); }
        public static void RemoveEndOfFrame(Action a) => _endOfFrame.Remove(a);

        public static IReadOnlyList<Node> Roots => _roots;

        internal static void AddRoot(Node n)
        {
            if (n.sceneIndex < 0) n.sceneIndex = SceneManager.activeSceneIndex;
            _roots.Add(n);
        }
        internal static void RemoveRoot(Node n) => _roots.Remove(n);
        internal static bool IsRootLive(Node n) => !n.destroyed && _roots.Contains(n);

        internal static void RegisterBehaviour(Behaviour b)
        {
            b.engineIndex = _behaviours.Count;
            _behaviours.Add(b);
            var cb = b.callbacks;
            if (cb.firstWalk) { b.updateIndex = _update.Count; _update.Add(b); SetBit(ref _updateOn, b.updateIndex, b.isEnabledNow); }
            if (cb.late) { b.lateIndex = _late.Count; _late.Add(b); SetBit(ref _lateOn, b.lateIndex, b.isEnabledNow); }
        }

        /// <summary>Called whenever <see cref="Behaviour.isEnabledNow"/> changes.</summary>
        internal static void EnabledChanged(Behaviour b)
        {
            int u = b.updateIndex, l = b.lateIndex;
            if (u >= 0 && u < _update.Count && _update[u] == b) SetBit(ref _updateOn, u, b.isEnabledNow);
            if (l >= 0 && l < _late.Count && _late[l] == b) SetBit(ref _lateOn, l, b.isEnabledNow);
        }

        static void SetBit(ref ulong[] bits, int i, bool on)
        {
            int w = i >> 6;
            if (w >= bits.Length)
            {
                if (!on) return;
                Array.Resize(ref bits, Math.Max(bits.Length * 2, w + 1));
            }
            if (on) bits[w] |= 1UL << i; else bits[w] &= ~(1UL << i);
        }

        /// <summary>The first index from <paramref name="i"/> on whose bit is set, or <paramref name="count"/>.
        /// Read afresh at each call, so an entry enabled or disabled by an earlier one's Update is seen.</summary>
        static int NextOn(ulong[] bits, int i, int count)
        {
            int w = i >> 6;
            if (w >= bits.Length) return count;
            ulong word = bits[w] & (~0UL << i);
            while (word == 0)
            {
                if (++w >= bits.Length || w << 6 >= count) return count;
                word = bits[w];
            }
            int at = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(word);
            return at < count ? at : count;
        }

        internal static void UnregisterBehaviour(Behaviour b)
        {
            if (b.engineIndex >= 0 && b.engineIndex < _behaviours.Count && _behaviours[b.engineIndex] == b)
            {
                _behaviours[b.engineIndex] = null;
                _gapAll = Math.Min(_gapAll, b.engineIndex);
            }
            b.engineIndex = -1;
            DropFromUpdate(b);
            if (b.lateIndex >= 0 && b.lateIndex < _late.Count && _late[b.lateIndex] == b) { _late[b.lateIndex] = null; SetBit(ref _lateOn, b.lateIndex, false); _gapLate = Math.Min(_gapLate, b.lateIndex); }
            b.lateIndex = -1;
        }

        static void DropFromUpdate(Behaviour b)
        {
            if (b.updateIndex >= 0 && b.updateIndex < _update.Count && _update[b.updateIndex] == b) { _update[b.updateIndex] = null; SetBit(ref _updateOn, b.updateIndex, false); _gapUpdate = Math.Min(_gapUpdate, b.updateIndex); }
            b.updateIndex = -1;
        }

        internal static void QueueDestroy(Node n) { if (!_destroyQueue.Contains(n)) _destroyQueue.Add(n); }

        public static Node? FindWithTag(string tag)
        {
            for (int i = 0; i < _roots.Count; i++)
            {
                var r = Find(_roots[i], tag);
                if (r != null) return r;
            }
            return null;
        }

        static Node? Find(Node n, string tag)
        {
            if (!n.activeInHierarchy) return null;
            if (n.tag == tag) return n;
            for (int i = 0; i < n.childCount; i++)
            {
                var r = Find(n.GetChild(i), tag);
                if (r != null) return r;
            }
            return null;
        }

        /// <summary>First live, active behaviour of type T, in creation order.</summary>
        public static T? FindObjectOfType<T>() where T : class
        {
            for (int i = 0; i < _behaviours.Count; i++)
            {
                var b = _behaviours[i];
                if (b != null && !b.destroyed && b is T t && b.node.activeInHierarchy) return t;
            }
            return null;
        }

        /// <summary>Advances the world by one frame of <paramref name="realDt"/> unscaled seconds.</summary>
        public static void Step(float realDt = Time.FixedDelta)
        {
            Input.BeginFrame();
            Time.Advance(realDt);
            for (int i = NextOn(_updateOn, 0, _update.Count); i < _update.Count; i = NextOn(_updateOn, i + 1, _update.Count))
            {
                var b = _update[i];
                if (b == null || !b.isEnabledNow) continue;
                if (!b.started)
                {
                    b.InternalStart();
                    if (!b.callbacks.update) { DropFromUpdate(b); continue; }
                    if (!b.isEnabledNow) continue;
                }
                b.Update();
            }
            Routines.Tick();
            for (int i = NextOn(_lateOn, 0, _late.Count); i < _late.Count; i = NextOn(_lateOn, i + 1, _late.Count))
            {
                var b = _late[i];
                if (b != null && b.isEnabledNow && b.started) b.LateUpdate();
            }
            for (int i = 0; i < _endOfFrame.Count; i++) _endOfFrame[i]();
            Routines.TickEndOfFrame();
            FlushDestroy();
            SceneManager.ProcessPending();
            Input.EndFrame();
        }

        static void FlushDestroy()
        {
            for (int i = 0; i < _destroyQueue.Count; i++) Node.DestroyImmediate(_destroyQueue[i]);
            _destroyQueue.Clear();
            if (_gapAll != int.MaxValue) Compact(_behaviours, 0, ref _gapAll, null);
            if (_gapUpdate != int.MaxValue) Compact(_update, 1, ref _gapUpdate, _updateOn);
            if (_gapLate != int.MaxValue) Compact(_late, 2, ref _gapLate, _lateOn);
        }

        // closes the gaps left by removed entries, keeping the order and each entry's own index (and its
        // flag bit); the entries before the first gap are in place already
        static void Compact(List<Behaviour?> list, int which, ref int gap, ulong[]? bits)
        {
            int w = gap;
            gap = int.MaxValue;
            for (int i = w; i < list.Count; i++)
            {
                var b = list[i];
                if (b == null) continue;
                if (which == 0) b.engineIndex = w; else if (which == 1) b.updateIndex = w; else b.lateIndex = w;
                list[w] = b;
                if (bits != null) SetBit(ref bits, w, (i >> 6) < bits.Length && (bits[i >> 6] & (1UL << i)) != 0);
                w++;
            }
            if (bits != null) for (int i = w; i < list.Count; i++) SetBit(ref bits, i, false);
            list.RemoveRange(w, list.Count - w);
        }

        /// <summary>Destroys every root that is not persistent (scene change).</summary>
        internal static void DestroySceneRoots()
        {
            for (int i = _roots.Count - 1; i >= 0; i--)
            {
                if (i >= _roots.Count) continue;
                var r = _roots[i];
                if (!r.persistent) Node.DestroyImmediate(r);
            }
            FlushDestroy();
        }

        /// <summary>Tears the whole world down: nodes, behaviours, routines, time, singletons, pools.</summary>
        public static void Reset()
        {
            for (int i = _roots.Count - 1; i >= 0; i--) if (i < _roots.Count) Node.DestroyImmediate(_roots[i]);
            _roots.Clear();
            _destroyQueue.Clear();
            Routines.Reset();
            _behaviours.Clear();
            _update.Clear();
            _late.Clear();
            Array.Clear(_updateOn); Array.Clear(_lateOn);
            _endOfFrame.Clear();
            _gapAll = _gapUpdate = _gapLate = int.MaxValue;
            for (int i = 0; i < _resetHooks.Count; i++) _resetHooks[i]();
            Time.Reset();
            Input.Reset();
            SceneManager.Reset();
            Rng.Seed(1);
        }

        /// <summary>Marks a root node (and so its subtree) to survive scene loads.</summary>
        public static void DontDestroyOnLoad(Node n)
        {
            var r = n.root;
            r.persistent = true;
        }
    }
}
