using AuraDuel.Platform;

namespace AuraDuel.Art
{
    /// <summary>One after-image (template "GHOST_FX_ITEM"): a sprite renderer that shows the owner's
    /// frame in the after-image tint, and the seconds it has left.</summary>
    public sealed class GhostEffectItem : Behaviour
    {
        public Node m_Trans;
        public SpriteRenderer sprRen;
        public float life_time;

        protected override void Awake()
        {
            m_Trans = node;
            sprRen = node.GetComponent<SpriteRenderer>();
        }

        public void SetLifeTime(float t) => life_time = t;

        /// <summary>Ages the after-image; true once its time is up.</summary>
        public bool CheckDespawm(float dt)
        {
            life_time -= dt;
            return life_time <= 0f;
        }
    }
}
