/*
 * Supplies a fallback projectile for skill names that have no template. RegisterMissing registers
 * Build for those names, and Build assembles a node from a collider, StandInBlast and BlastLook.
 * InitSkill readies the pooled object and fixes its heading, then _Update moves it and scans for
 * contact. A fighter hit, a lost clash or an expired lifetime leads to End, which acts once per
 * launch.
 */
using System;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Platform;

namespace AuraDuel.Skills
{
    /// <summary>
    /// A plain ki blast standing in for a skill family that has no template yet: flies at the opponent,
    /// hits once with its first hit, follows the blast row of the clash table, lives two seconds.
    /// Registered only under names that nothing else has claimed.
    /// </summary>
    public sealed class StandInBlast : BaseSkill
    {
        public static readonly string[] SharedNames = { "KI_BLAST", "KI_BALL", "ENERGY_SHOT", "KI_BEAM", "MEGA_BEAM" };
        public float moveSpeed = 650f;
        public float lifeTime = 2f;
        public Vector2 box = new Vector2(26, 26);
        public Vector3 moveDirection;
        public float _runTime;
        bool _ended;
        public override CLASH_RULE clashRule => CLASH_RULE.BLAST;

        /// <summary>Registers "SKILL/{name}" for every shared skill name still without a template.</summary>
        public static void RegisterMissing()
        {
            for (int i = 0; i < SharedNames.Length; i++)
            {
                string path = string.Format(GameConfig.SKILL_PATH, SharedNames[i]);
                if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, Build);
            }
        }

        public static Node Build()
        {
            var n = new Node("STAND_IN_BLAST") { tag = "KI_SKILL", layer = LayerMask.SKILL };
            n.AddComponent<BoxCollider2D>().size = new Vector2(26, 26);
            n.AddComponent<StandInBlast>();
            n.AddComponent<BlastLook>();
            return n;
        }

        public override void InitSkill(BaseFighter owner, SpawmSkillData spawmData)
        {
            base.InitSkill(owner, spawmData);
            // A pooled blast returns with its last flight's values; if _ended stayed true, _Update
            // would return at once.
            _runTime = 0;
            _ended = false;
            var t = owner.target;
            var d = t != null ? t.cacheTrans.position - node.position : owner.GetAtkDirection();
            d.Z = 0;
            // The heading is set only here, so the blast does not follow a moving target.
            // Normalizing a zero vector would give NaN, so a blast spawned on its target flies the
            // way the owner faces.
            moveDirection = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : new Vector3(owner.IsFacingRight ? 1 : -1, 0, 0);
        }

        public override void _Update(float dt)
        {
            if (_ended) return;
            if (!m_ActiveSkill)
            {
                // Waiting ends and flight starts in the same frame: a delay of 0.05 with dt 0.02
                // goes 0.03, 0.01, -0.01, and the third frame already moves.
                delayTime -= dt;
                if (delayTime > 0) return;
                m_ActiveSkill = true;
            }
            _runTime += dt;
            if (_runTime > lifeTime) { SelfDestroy(); return; }
            node.position += moveDirection * moveSpeed * dt;
            var p = node.position;
            HitScan(new Vector2(p.X, p.Y), box, 0f);
        }

        protected override void OnHitFighter(BaseFighter victim, Vector3 point)
        {
            // HitScan walks on after the blast has ended, so this check stops a second hit box, or
            // a fighter found after a clash, from being hit.
            if (!m_ActiveSkill) return;
            if (hitDataList != null && hitDataList.Length > 0) victim.OnGetHit(moveDirection, hitDataList[0]);
            SelfDestroy();
        }

        public override void OtherDestroy() => End(true);
        public override void SelfDestroy() => End(true);
        public override void MasterDestroy() => End(false);

        void End(bool callback)
        {
            if (_ended) return;
            // Set before the callback, so a listener that ends the skill again cannot notify or
            // despawn twice.
            _ended = true;
            m_ActiveSkill = false;
            if (callback) DestroyCallback();
            Despawn();
        }
    }

    /// <summary>The stand-in blast's look: a glowing ball.</summary>
    public sealed class BlastLook : Renderer
    {
        public Color color = new Color(0.55f, 0.85f, 1f, 1f);
        public float radius = 13f;

        protected override void Awake() => sortingOrder = 15;

        public override void Draw(IDrawContext ctx)
        {
            var p = node.position;
            var c = new Vector2(p.X, p.Y);
            ctx.Blend = BlendMode.Additive;
            ctx.Glow(c, radius * 2.4f, color.WithAlpha(0.7f));
            // Back to alpha blending, so the white core covers the glow instead of adding to it.
            ctx.Blend = BlendMode.Alpha;
            ctx.Circle(c, radius * 0.6f, Color.White);
        }
    }
}
