#nullable enable
using System;
using System.Collections.Generic;
using System.Numerics;

namespace AuraDuel.Platform
{
    /// <summary>Told when the node it sits on (or an ancestor) moves; lets the physics, which lives above
    /// this layer, follow nodes without the engine knowing of it.</summary>
    internal interface INodeMoved { void NodeMoved(); }

    /// <summary>
    /// A scene-graph node: transform (position, z rotation in degrees, scale), hierarchy,
    /// active flags and the behaviours attached to it.
    /// </summary>
    public sealed class Node
    {
        public string name;
        public string tag = "Untagged";
        public int layer;

        Node? _parent;
        readonly List<Node> _children = new List<Node>(4);
        readonly List<Behaviour> _behaviours = new List<Behaviour>(2);
        bool _activeSelf = true;
        bool _activeInHierarchy;
        internal bool destroyed;
        internal bool persistent;
        internal int sceneIndex = -1;

        Vector3 _localPosition;
        float _localRotation;
        Vector3 _localScale = Vector3.One;

        public Node(string name = "Node") { this.name = name; }

        /// <summary>Creates a root node in the current scene (active at once).</summary>
        public static Node Create(string name, Node? parent = null)
        {
            var n = new Node(name);
            if (parent != null) n.SetParent(parent, false);
            else Engine.AddRoot(n);
            n.RefreshActive();
            return n;
        }

        public Node? parent => _parent;
        public int childCount => _children.Count;
        public Node GetChild(int i) => _children[i];
        public IReadOnlyList<Node> children => _children;
        public IReadOnlyList<Behaviour> behaviours => _behaviours;
        // the per-frame walks index these directly rather than through the read-only interfaces
        internal List<Node> childList => _children;
        internal List<Behaviour> behaviourList => _behaviours;
        public bool activeSelf => _activeSelf;
        public bool activeInHierarchy => _activeInHierarchy;
        public bool IsDestroyed => destroyed;
        public Node root { get { var n = this; while (n._parent != null) n = n._parent; return n; } }

        // ---------------- transform ----------------
        // World values are cached and recomputed on first read after a change of this node or an
        // ancestor (the same arithmetic as computing them afresh, so the results are bit-identical).
        // A dirty node's whole subtree is dirty, so marking stops at the first dirty descendant.
        Matrix3x2 _world;
        Vector3 _worldPos, _lossy;
        float _worldRot;
        bool _dirty = true;
        /// <summary>Components told when this node moves (the physics broad phase keeps its colliders' bounds so).</summary>
        internal List<INodeMoved>? colliders;

        public Vector3 localPosition { get => _localPosition; set { _localPosition = value; if (!_dirty) MarkDirty(); } }
        public float localRotation { get => _localRotation; set { _localRotation = value; if (!_dirty) MarkDirty(); } }
        public Vector3 localScale { get => _localScale; set { _localScale = value; if (!_dirty) MarkDirty(); } }

        void MarkDirty()
        {
            _dirty = true;
            if (colliders != null) for (int i = 0; i < colliders.Count; i++) colliders[i].NodeMoved();
            for (int i = 0; i < _children.Count; i++) if (!_children[i]._dirty) _children[i].MarkDirty();
        }

        void Refresh()
        {
            var m = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
            if (_parent == null)
            {
                _world = m; _worldPos = _localPosition; _worldRot = _localRotation; _lossy = _localScale;
            }
            else
            {
                var p = _parent;
                if (p._dirty) p.Refresh();
                _world = m * p._world;
                var wp = Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), p._world);
                _worldPos = new Vector3(wp, _localPosition.Z + p._worldPos.Z);
                _worldRot = _localRotation + p._worldRot;
                _lossy = new Vector3(_localScale.X * p._lossy.X, _localScale.Y * p._lossy.Y, _localScale.Z * p._lossy.Z);
            }
            _dirty = false;
        }

        /// <summary>Local-to-world 2D affine matrix (x, y only).</summary>
        public Matrix3x2 worldMatrix
        {
            get
            {
                if (_dirty) Refresh();
                if (Presentation.drawing && Between(out float t)) return Lerp(_prevWorld, _world, t);
                return _world;
            }
        }

        // ---------------- presentation ----------------
        // The pose remembered before the latest step, so the display can draw between the two states.
        internal bool presentationTracked;
        int _prevTag = -1;
        Matrix3x2 _prevWorld;
        Vector3 _prevPos, _prevLossy;
        float _prevRot;

        internal void Remember(int tag)
        {
            if (!_activeInHierarchy) { _prevTag = -1; return; }
            if (_dirty) Refresh();
            _prevWorld = _world; _prevPos = _worldPos; _prevRot = _worldRot; _prevLossy = _lossy;
            _prevTag = tag;
        }

        /// <summary>Teleported or reset: the next picture shows the node where it is instead of sliding there.</summary>
        public void Snap() => _prevTag = -1;

        /// <summary>True when the node has a pose from before the latest step to draw from (t = the display's alpha).</summary>
        bool Between(out float t)
        {
            t = Presentation.alpha;
            if (!presentationTracked) { Presentation.Track(this); return false; }
            if (_prevTag != Presentation.step) return false;
            float dx = _worldPos.X - _prevPos.X, dy = _worldPos.Y - _prevPos.Y;
            if (dx * dx + dy * dy > Presentation.SnapDistance * Presentation.SnapDistance) return false;
            // a turn (mirrored scale) is drawn at once, never squashed through zero width
            if (MathF.Sign(_prevLossy.X) != MathF.Sign(_lossy.X) || MathF.Sign(_prevLossy.Y) != MathF.Sign(_lossy.Y)) return false;
            return true;
        }

        static Matrix3x2 Lerp(in Matrix3x2 a, in Matrix3x2 b, float t) => new Matrix3x2(
            a.M11 + (b.M11 - a.M11) * t, a.M12 + (b.M12 - a.M12) * t,
            a.M21 + (b.M21 - a.M21) * t, a.M22 + (b.M22 - a.M22) * t,
            a.M31 + (b.M31 - a.M31) * t, a.M32 + (b.M32 - a.M32) * t);

        public Vector3 position
        {
            get
            {
                if (_dirty) Refresh();
                if (Presentation.drawing && Between(out float t)) return Vector3.Lerp(_prevPos, _worldPos, t);
                return _worldPos;
            }
            set
            {
                if (_parent == null) { localPosition = value; return; }
                Matrix3x2.Invert(_parent.worldMatrix, out var inv);
                var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
                localPosition = new Vector3(p, value.Z - _parent.position.Z);
            }
        }

        /// <summary>World z rotation in degrees (sum of local rotations; scale sign ignored, like a quaternion).</summary>
        public float rotation
        {
            get
            {
                if (_dirty) Refresh();
                if (Presentation.drawing && Between(out float t)) return Presentation.LerpAngle(_prevRot, _worldRot, t);
                return _worldRot;
            }
            set => localRotation = _parent == null ? value : value - _parent.rotation;
        }

        /// <summary>World direction of the local x axis (scale ignored).</summary>
        public Vector3 right
        {
            get { float r = rotation * MathF.PI / 180f; return new Vector3(MathF.Cos(r), MathF.Sin(r), 0); }
            set { rotation = MathF.Atan2(value.Y, value.X) * 180f / MathF.PI; }
        }

        public Vector3 up
        {
            get { float r = rotation * MathF.PI / 180f; return new Vector3(-MathF.Sin(r), MathF.Cos(r), 0); }
        }

        public Vector3 lossyScale
        {
            get
            {
                if (_dirty) Refresh();
                if (Presentation.drawing && Between(out float t)) return Vector3.Lerp(_prevLossy, _lossy, t);
                return _lossy;
            }
        }

        // ---------------- hierarchy ----------------
        public void SetParent(Node newParent, bool worldPositionStays = true)
        {
            if (newParent == _parent) return;
            Vector3 wp = position; float wr = rotation;
            if (_parent != null) { _parent._children.Remove(this); if (hitsBelow != 0) _parent.AddHits(-hitsBelow); }
            else Engine.RemoveRoot(this);
            _parent = newParent;
            if (newParent != null) { newParent._children.Add(this); sceneIndex = newParent.sceneIndex; if (hitsBelow != 0) newParent.AddHits(hitsBelow); }
            else Engine.AddRoot(this);
            if (!_dirty) MarkDirty();
            if (worldPositionStays) { position = wp; rotation = wr; }
            RefreshActive();
        }

        /// <summary>Finds a descendant by name or slash-separated path ("A/B").</summary>
        public Node? Find(string path)
        {
            int slash = path.IndexOf('/');
            if (slash < 0) return FindChild(path);
            var first = FindChild(path.Substring(0, slash));
            return first?.Find(path.Substring(slash + 1));
        }

        Node? FindChild(string n)
        {
            for (int i = 0; i < _children.Count; i++) if (_children[i].name == n) return _children[i];
            return null;
        }

        /// <summary>Depth-first search of the whole subtree by name.</summary>
        public Node? FindDeep(string n)
        {
            for (int i = 0; i < _children.Count; i++)
            {
                if (_children[i].name == n) return _children[i];
                var r = _children[i].FindDeep(n);
                if (r != null) return r;
            }
            return null;
        }

        public static Node? FindWithTag(string tag) => Engine.FindWithTag(tag);

        // ---------------- behaviours ----------------
        public T AddComponent<T>() where T : Behaviour, new()
        {
            var b = new T();
            Attach(b);
            return b;
        }

        public Behaviour AddComponent(Behaviour b) { Attach(b); return b; }

        void Attach(Behaviour b)
        {
            b.node = this;
            _behaviours.Add(b);
            _partsKnown = false;
            RecountHit(b);
            b.InternalAwake();
            if (_activeInHierarchy && b.enabled) b.InternalEnable();
        }

        internal void DetachBehaviour(Behaviour b)
        {
            _behaviours.Remove(b); _partsKnown = false;
            if (b.hitCounted) { b.hitCounted = false; AddHits(-1); }
        }

        // ---- what the UI's pointer walk must visit ----
        /// <summary>Live behaviours in this subtree that can catch the pointer or hold the focus (buttons,
        /// graphics that are raycast targets, focus scopes), active or not: the walk skips a subtree without any.</summary>
        internal int hitsBelow;

        /// <summary>Brings the count up to date after <paramref name="b"/> (of this node) was added, destroyed or switched.</summary>
        internal void RecountHit(Behaviour b)
        {
            var k = b.callbacks.ui;
            bool now = !b.destroyed && ((k & (UIKind.Button | UIKind.Scope)) != 0 || ((k & UIKind.Graphic) != 0 && ((Graphic)b).raycastTarget));
            if (now == b.hitCounted || !_behaviours.Contains(b)) return;
            b.hitCounted = now;
            AddHits(now ? 1 : -1);
        }

        void AddHits(int d)
        {
            for (var n = this; n != null; n = n._parent) n.hitsBelow += d;
        }

        public T? GetComponent<T>() where T : class
        {
            for (int i = 0; i < _behaviours.Count; i++) if (_behaviours[i] is T t && !_behaviours[i].destroyed) return t;
            return null;
        }

        /// <summary>The widget parts of this node in one pass (the first live one of each, as GetComponent
        /// would find it) and which roles its behaviours have.</summary>
        internal void UIParts(out RectTransform? rect, out CanvasGroup? group, out FocusScope? scope, out UIKind kinds)
        {
            if (!_partsKnown)
            {
                _rect = null; _group = null; _scope = null; _kinds = UIKind.None;
                for (int i = 0; i < _behaviours.Count; i++)
                {
                    var b = _behaviours[i];
                    var k = b.callbacks.ui;
                    if (k == UIKind.None || b.destroyed) continue;
                    _kinds |= k;
                    if ((k & UIKind.Rect) != 0) _rect ??= (RectTransform)b;
                    else if ((k & UIKind.Group) != 0) _group ??= (CanvasGroup)b;
                    else if ((k & UIKind.Scope) != 0) _scope ??= (FocusScope)b;
                }
                _partsKnown = true;
            }
            rect = _rect; group = _group; scope = _scope; kinds = _kinds;
        }

        // the UI walks read a node's widget parts every frame: found again only when a behaviour is
        // added, removed or destroyed
        bool _partsKnown;
        RectTransform? _rect;
        CanvasGroup? _group;
        FocusScope? _scope;
        UIKind _kinds;
        internal void ForgetParts() => _partsKnown = false;

        public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        {
            if (!includeInactive && !_activeInHierarchy) return null;
            var c = GetComponent<T>();
            if (c != null) return c;
            for (int i = 0; i < _children.Count; i++)
            {
                var r = _children[i].GetComponentInChildren<T>(includeInactive);
                if (r != null) return r;
            }
            return null;
        }

        public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
        {
            if (!includeInactive && !_activeInHierarchy) return;
            for (int i = 0; i < _behaviours.Count; i++) if (_behaviours[i] is T t && !_behaviours[i].destroyed) into.Add(t);
            for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(into, includeInactive);
        }

        public T? GetComponentInParent<T>() where T : class
        {
            for (var n = this; n != null; n = n._parent)
            {
                var c = n.GetComponent<T>();
                if (c != null) return c;
            }
            return null;
        }

        // ---------------- activation ----------------
        public void SetActive(bool value)
        {
            if (_activeSelf == value) return;
            _activeSelf = value;
            RefreshActive();
        }

        internal void RefreshActive()
        {
            bool now = !destroyed && _activeSelf && (_parent == null ? Engine.IsRootLive(this) : _parent._activeInHierarchy);
            if (now == _activeInHierarchy) return;
            _activeInHierarchy = now;
            if (now)
            {
                _prevTag = -1;     // (re)appearing, e.g. taken from a pool: drawn where it is, not slid from its last life
                for (int i = 0; i < _behaviours.Count; i++) if (_behaviours[i].enabled) _behaviours[i].InternalEnable();
                for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
            }
            else
            {
                for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].InternalDisable();
                for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
            }
        }

        // ---------------- destruction ----------------
        /// <summary>Destroys at the end of the frame (the node keeps working until then).</summary>
        public static void Destroy(Node n) { if (n != null && !n.destroyed) Engine.QueueDestroy(n); }

        /// <summary>Destroys now: disables, calls OnDestroy depth-first, detaches.</summary>
        public static void DestroyImmediate(Node n)
        {
            if (n == null || n.destroyed) return;
            n.destroyed = true;
            n.RefreshActiveForDestroy();
            n.DestroyTree();
            if (n._parent != null) n._parent._children.Remove(n);
            else Engine.RemoveRoot(n);
            n._parent = null;
        }

        void RefreshActiveForDestroy()
        {
            if (!_activeInHierarchy) return;
            _activeInHierarchy = false;
            for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].InternalDisable();
            for (int i = 0; i < _children.Count; i++) _children[i].RefreshActiveForDestroy();
        }

        void DestroyTree()
        {
            destroyed = true;
            for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyTree();
            for (int i = _behaviours.Count - 1; i >= 0; i--) _behaviours[i].InternalDestroy();
        }

        public override string ToString() => name;
    }
}
