#nullable enable
using System.Collections;

namespace AuraDuel.Platform
{
    /// <summary>
    /// Logic attached to a node. Callback order for one behaviour:
    /// Awake (when added) → OnEnable (each time it becomes active) → Start (once, before its
    /// first Update) → Update / LateUpdate each frame → OnDisable → OnDestroy.
    /// Within a frame every active behaviour's Update runs in creation order, then timed
    /// routines resume, then every LateUpdate, then end-of-frame routines, then destruction.
    /// </summary>
    [System.Flags]
    internal enum UIKind : byte { None = 0, Rect = 1, Group = 2, Scope = 4, Graphic = 8, Button = 16 }

    public abstract class Behaviour
    {
        public Node node { get; internal set; } = null!;   // set by AddComponent, before anything can run
        bool _enabled = true;
        internal bool started;
        internal bool destroyed;
        internal bool isEnabledNow;   // OnEnable called and no OnDisable since
        internal int engineIndex = -1;
        internal int updateIndex = -1, lateIndex = -1;
        internal bool hitCounted;     // counted in its node's (and the ancestors') hitsBelow
        internal readonly Callbacks callbacks;

        protected Behaviour() { callbacks = Callbacks.Of(GetType()); }

        public bool enabled
        {
            get => _enabled;
            set
            {
                if (_enabled == value) return;
                _enabled = value;
                if (node == null) return;
                if (value && node.activeInHierarchy) InternalEnable();
                else if (!value) InternalDisable(false);
            }
        }

        public bool isActiveAndEnabled => isEnabledNow;
        public bool IsDestroyed => destroyed;
        public string? name => node?.name;
        public string? tag => node?.tag;

        protected virtual void Awake() { }
        protected virtual void OnEnable() { }
        protected virtual void Start() { }
        protected internal virtual void Update() { }
        protected internal virtual void LateUpdate() { }
        protected virtual void OnDisable() { }
        protected virtual void OnDestroy() { }

        /// <summary>Which per-frame callbacks a behaviour type overrides, found once per type, so the
        /// frame walks only visit behaviours that have something to do.</summary>
        internal sealed class Callbacks
        {
            public bool start, update, late;
            public bool firstWalk => start || update || late;
            /// <summary>Widget roles (<see cref="UIKind"/> bits), so the UI walks classify a node's behaviours in one pass.</summary>
            public UIKind ui;

            static readonly System.Collections.Generic.Dictionary<System.Type, Callbacks> _byType = new System.Collections.Generic.Dictionary<System.Type, Callbacks>();

            public static Callbacks Of(System.Type t)
            {
                lock (_byType)
                {
                    if (_byType.TryGetValue(t, out var c)) return c;
                    c = new Callbacks { start = Overrides(t, nameof(Start)), update = Overrides(t, nameof(Update)), late = Overrides(t, nameof(LateUpdate)) };
                    if (typeof(RectTransform).IsAssignableFrom(t)) c.ui |= UIKind.Rect;
                    if (typeof(CanvasGroup).IsAssignableFrom(t)) c.ui |= UIKind.Group;
                    if (typeof(FocusScope).IsAssignableFrom(t)) c.ui |= UIKind.Scope;
                    if (typeof(Graphic).IsAssignableFrom(t)) c.ui |= UIKind.Graphic;
                    if (typeof(Button).IsAssignableFrom(t)) c.ui |= UIKind.Button;
                    _byType[t] = c;
                    return c;
                }
            }

            static bool Overrides(System.Type t, string method)
            {
                const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
                for (var k = t; k != null && k != typeof(Behaviour); k = k.BaseType)
                {
                    var m = k.GetMethod(method, f | System.Reflection.BindingFlags.DeclaredOnly, null, System.Type.EmptyTypes, null);
                    if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
                }
                return false;
            }
        }

        internal void InternalAwake()
        {
            Engine.RegisterBehaviour(this);
            Awake();
        }

        internal void InternalEnable()
        {
            if (isEnabledNow || destroyed) return;
            isEnabledNow = true;
            Engine.EnabledChanged(this);
            OnEnable();
        }

        internal void InternalDisable(bool stopRoutines = true)
        {
            if (!isEnabledNow) return;
            isEnabledNow = false;
            Engine.EnabledChanged(this);
            if (stopRoutines) Routines.StopAllOf(this);
            OnDisable();
        }

        internal void InternalStart()
        {
            started = true;
            Start();
        }

        internal void InternalDestroy()
        {
            if (destroyed) return;
            InternalDisable();
            destroyed = true;
            node?.ForgetParts();
            node?.RecountHit(this);
            Routines.StopAllOf(this);
            OnDestroy();
            Engine.UnregisterBehaviour(this);
        }

        // ---------------- timed routines ----------------
        /// <summary>Starts a routine; its first step runs inside this call.</summary>
        public RoutineHandle StartCoroutine(IEnumerator routine, string? routineName = null)
            => Routines.Start(this, routine, routineName);

        public void StopCoroutine(RoutineHandle handle) => Routines.Stop(handle);
        public void StopCoroutine(string routineName) => Routines.StopByName(this, routineName);
        public void StopAllCoroutines() => Routines.StopAllOf(this);

        /// <summary>Destroys this behaviour only (node stays).</summary>
        public static void DestroyBehaviour(Behaviour b)
        {
            if (b == null || b.destroyed) return;
            b.InternalDestroy();
            b.node?.DetachBehaviour(b);
        }

        // convenience
        public T? GetComponent<T>() where T : class => node.GetComponent<T>();
        public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => node.GetComponentInChildren<T>(includeInactive);
        public T? GetComponentInParent<T>() where T : class => node.GetComponentInParent<T>();
    }
}
