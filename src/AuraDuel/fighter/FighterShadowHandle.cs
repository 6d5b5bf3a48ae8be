/*
 * Draws a fighter's shadow as a tinted copy of its current sprite on the stage's bottom line.
 * DoInstallize detaches the node from its parent, OnUpdate then places, mirrors and fades it from
 * the owner's position, and Release destroys it, since the fighter's node no longer owns it.
 */
using System.Numerics;
using AuraDuel.Match;
using AuraDuel.Platform;

namespace AuraDuel.Fighter
{
    /// <summary>The fighter's ground shadow: its sprite drawn flat on the ground line, fading with height.</summary>
    public sealed class FighterShadowHandle : Behaviour
    {
        public const float FADE_HEIGHT = 100f;
        public SpriteRenderer sprRender;
        public Node shadow_trans;
        public BaseFighter m_Owner;
        public MapInfo currentMap;
        public Color shadowColor;


        public void DoInstallize(BaseFighter owner)
        {
            m_Owner = owner;
            shadow_trans = node;
            sprRender = node.GetComponent<SpriteRenderer>() ?? node.AddComponent<SpriteRenderer>();
            // placed in world coordinates from now on
            shadow_trans.SetParent(null, true);
            currentMap = IngameManager.I.currentMap;
            shadowColor = currentMap != null ? currentMap.shadowColor : new Color(0, 0, 0, 0.5f);
            sprRender.color = shadowColor;
        }

        public void OnUpdate(float dt)
        {
            if (currentMap == null || shadow_trans == null || shadow_trans.IsDestroyed) return;
            var p = m_Owner.cacheTrans.position;
            // Measured from the fighter's position, not its feet, so a standing fighter's shadow
            // is already slightly faded.
            float h = p.Y - currentMap.limitMoveBottom;
            bool show = h < FADE_HEIGHT;
            if (show)
            {
                var sr = m_Owner.sprRenderer;
                if (sr != null) sprRender.sprite = sr.sprite;
                sprRender.flipX = !m_Owner.IsFacingRight;
                shadow_trans.position = new Vector3(p.X, currentMap.limitMoveBottom, p.Z);
                // The map's alpha is the strength at height 0: with 0.5 and h = 25 the result is
                // 0.75 * 0.5 = 0.375.
                sprRender.color = new Color(shadowColor.r, shadowColor.g, shadowColor.b, (1f - h / FADE_HEIGHT) * shadowColor.a);
            }
            if (sprRender.enabled != show) sprRender.enabled = show;
        }

        /// <summary>The shadow lives beside the fighter, not under it: it goes when the fighter goes.</summary>
        public void Release()
        {
            // A parent means the node was not detached, or was attached again, and is left to that
            // parent.
            if (shadow_trans != null && shadow_trans.parent == null) Node.Destroy(shadow_trans);
        }
    }
}
