using System.Numerics;
using AuraDuel.Fighter;

namespace AuraDuel.Skills
{
    /// <summary>
    /// What the shot, the spheres and the slow explosion share on contact: the first touch deals an ordinary hit
    /// (while any are left) and starts the explosion; later scans of the explosion deal the ordinary hits that
    /// remain, and once none remain the final hit, pushed from the skill's centre toward the fighter.
    /// </summary>
    public abstract class BurstingSkill : BaseSkill
    {
        public string[] effectResource = System.Array.Empty<string>();
        public Vector3 moveDirection;
        public bool isExplosive;
        public int hitEnemyNumber;
        /// <summary>Played when the skill bursts (a sound template name, or empty).</summary>
        public string burstSound;

        /// <summary>Starts the explosion routine (the first contact).</summary>
        protected abstract void StartExplosion();

        protected override void OnHitFighter(BaseFighter victim, Vector3 point)
        {
            if (!isExplosive)
            {
                if (hitEnemyNumber >= 1)
                {
                    DealHit(victim, moveDirection, 0);
                    SkillSupport.ShowFx(m_Owner, effectResource, 0, point);
                    hitEnemyNumber--;
                }
                StartExplosion();
            }
            else if (hitEnemyNumber >= 1)
            {
                DealHit(victim, moveDirection, 0);
                SkillSupport.ShowFx(m_Owner, effectResource, 0, point);
            }
            else DealHit(victim, SkillSupport.Direction(node.position, victim.cacheTrans.position, m_Owner), 1);
        }

        /// <summary>Shows the burst effect with its sound at the skill's position.</summary>
        protected void Burst()
        {
            SkillSupport.ShowFx(m_Owner, effectResource, 1, node.position);
            SkillSupport.Sound(m_Owner, burstSound);
        }
    }
}
