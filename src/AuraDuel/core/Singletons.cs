using AuraDuel.Platform;

namespace AuraDuel.Core
{
    /// <summary>Manager base: <see cref="I"/> finds a live instance in the loaded scenes or creates one
    /// on a fresh (non-persistent) node named "[@TypeName]".</summary>
    public abstract class SingletonMono<T> : Behaviour where T : SingletonMono<T>, new()
    {
        protected static T singleton;

        static SingletonMono() { Engine.OnReset(() => singleton = null); }

        public static T I
        {
            get
            {
                if (singleton == null || singleton.IsDestroyed)
                {
                    singleton = Engine.FindObjectOfType<T>();
                    if (singleton == null)
                    {
                        var n = Node.Create("[@" + typeof(T).Name + "]");
                        singleton = n.AddComponent<T>();
                    }
                }
                return singleton;
            }
        }

        /// <summary>True when an instance is alive; never creates one.</summary>
        public static bool IsAlive => singleton != null && !singleton.IsDestroyed;
    }

    /// <summary>Self-registering singleton: the first instance created wins; never searches or creates.</summary>
    public abstract class ManualSingletonMono<T> : Behaviour where T : ManualSingletonMono<T>
    {
        public static T I { get; private set; }

        static ManualSingletonMono() { Engine.OnReset(() => I = null); }

        protected override void Awake()
        {
            if (I == null) I = (T)this;
            OnCreated();
        }

        /// <summary>Creation hook, after registration.</summary>
        protected virtual void OnCreated() { }

        protected override void OnDestroy()
        {
            if (I == this) I = null;
        }
    }

    /// <summary>Marks its node to survive scene loads.</summary>
    public sealed class GlobalData : Behaviour
    {
        protected override void Awake() => Engine.DontDestroyOnLoad(node);
    }

    /// <summary>Caches the node's transform on first use.</summary>
    public abstract class CachedBehaviour : Behaviour
    {
        Node _cachedTransform;
        public Node transform_ => _cachedTransform ??= node;
    }

    /// <summary>Destroys its node a few seconds after it starts.</summary>
    public sealed class SelfDestruct : Behaviour
    {
        public float selfdestruct_in = 4f;

        protected override void Start()
        {
            if (selfdestruct_in != 0) StartCoroutine(DestroyLater());
        }

        System.Collections.IEnumerator DestroyLater()
        {
            yield return Wait.Seconds(selfdestruct_in);
            Node.Destroy(node);
        }
    }
}
