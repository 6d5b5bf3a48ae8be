using System.Collections;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Platform;

namespace AuraDuel.Skills
{
    /// <summary>
    /// A ki barrier in front of the fighter. Every enemy skill that touches it is destroyed; the first touch also
    /// starts its break, during which it keeps blocking until it shatters. It never touches fighters, outlives its
    /// attack, never tells it of its end, and does not count a spawn delay down (spawn it with none).
    /// </summary>
    public class Shield : BaseSkill
    {
        public float life_time;
        public float destroy_time;
        /// <summary>Drawn mirrored left to right (the look reads it) when the owner faces left.</summary>
        public bool flipX;
        public BoxCollider2D boxCollider2D;
        public Animator m_animator;
        public bool destroyActive;
        public float _runTime;
        public string launchSound, breakSound;

        public override CLASH_RULE clashRule => CLASH_RULE.SHIELD;

        public override void InitSkill(BaseFighter owner, SpawmSkillData spawmData)
        {
            base.InitSkill(owner, spawmData);
            node.right = owner.bodyTrans.right;
            flipX = !owner.IsFacingRight;
            _runTime = 0f;
            destroyActive = false;
            SkillSupport.Play(m_animator, "START");
            SkillSupport.Sound(owner, launchSound);
        }

        public override void Installize()
        {
            SkillSupport.Find(node, ref boxCollider2D);
            SkillSupport.Find(node, ref m_animator);
            SkillSupport.PreloadSound(m_Owner, launchSound);
            SkillSupport.PreloadSound(m_Owner, breakSound);
        }

        public override void OnPauseGame(bool isPause)
        {
            base.OnPauseGame(isPause);
            SkillSupport.SetPaused(m_animator, isPause);
        }

        public override void _Update(float dt)
        {
            if (!m_ActiveSkill) return;
            if (!destroyActive && life_time < _runTime) SelfDestroy();
            else BlockScan();
            _runTime += dt;
        }

        void BlockScan()
        {
            var p = node.position;
            var size = (boxCollider2D != null ? boxCollider2D.size : new Vector2(40, 110)) * node.localScale.Y;
            HitScan(new Vector2(p.X, p.Y), size, node.rotation);
        }

        public override void OtherDestroy()
        {
            if (destroyActive) return;
            destroyActive = true;
            _otherDestroy.Start(this);
        }

        // the timed parts are routines made once per pooled instance (see Sequence)
        readonly Sequence _otherDestroy, _selfDestroy;
        public Shield() { _otherDestroy = new Sequence(DoOtherDestroy); _selfDestroy = new Sequence(DoSelfDestroy); }

        object DoOtherDestroy(Sequence s)
        {
            switch (s.step++)
            {
                case 0: return Wait.Seconds(destroy_time);
                case 1:
                    SkillSupport.Play(m_animator, "DESTROY");
                    SkillSupport.Sound(m_Owner, breakSound);
                    return Wait.Seconds(2f);
                default:
                    m_ActiveSkill = false;
                    Despawn();
                    return Sequence.Done;
            }
        }

        public override void SelfDestroy()
        {
            if (!m_ActiveSkill) return;
            m_ActiveSkill = false;
            _selfDestroy.Start(this);
        }

        object DoSelfDestroy(Sequence s)
        {
            if (s.step++ == 0)
            {
                SkillSupport.Play(m_animator, "END");
                return Wait.Seconds(0.5f);
            }
            Despawn();
            return Sequence.Done;
        }
    }
}
