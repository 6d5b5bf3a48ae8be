/*
 * Turns an authored skill record into a working component on a node. SkillLibrary.Build validates
 * the record, creates the node and its collider, and calls Add, which picks the component by
 * family, copies over the tuning that family uses and attaches the visuals. Build then sets the
 * skill type and alert flag on the returned skill. Add relies on that validation: it checks no
 * ranges itself and treats an unmatched family as a shield.
 */
using System.Numerics;
using AuraDuel.Art;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Skills
{
    /// <summary>Puts a family's skill object and its look on a template node, filled from the authored record.</summary>
    public static class SkillFamilies
    {
        /// <summary>
        /// Scales width and height only and leaves z at 1; KiBall below sets all three axes
        /// instead.
        /// </summary>
        static Vector3 Uniform(float s) => new Vector3(s, s, 1f);

        public static BaseSkill Add(Node n, SkillTemplateData d, BoxCollider2D box)
        {
            // A new family needs a case here as well as in Validate, Families and, if it shows
            // effects, EffectsNeeded. If only validation knows the name, the record passes and is
            // built as a Shield.
            switch (d.family)
            {
                case "KiBlast":
                {
                    var s = n.AddComponent<KiBlast>();
                    // Zero is valid for this family and means "keep the component's own value", so
                    // a record with moveSpeed 0 leaves the default while 300 replaces it. The same
                    // holds for lifeTime.
                    if (d.moveSpeed > 0) s.moveSpeed = d.moveSpeed;
                    if (d.lifeTime > 0) s.lifeTime = d.lifeTime;
                    s.boxCollider2D = box; s.effectResource = d.effectResource;
                    SkillVisuals.AttachOrb(n, d.look, SkillVisuals.OrbKind.Blast);
                    return s;
                }
                case "KiBall":
                {
                    var s = n.AddComponent<KiBall>();
                    // Copied without a test, since validation has already refused a speed or life
                    // time that is not above zero.
                    s.moveSpeed = d.moveSpeed; s.lifeTime = d.lifeTime;
                    s.startScale = new Vector3(d.startScale, d.startScale, d.startScale); s.scaleTime = d.scaleTime;
                    s.boxCollider2D = box; s.effectResource = d.effectResource;
                    SkillVisuals.AttachOrb(n, d.look, SkillVisuals.OrbKind.Ball);
                    return s;
                }
                case "EnergyShot":
                {
                    var s = n.AddComponent<EnergyShot>();
                    // A missing hitSpeed becomes 0 here, unlike the energy sphere families, where
                    // it leaves the component's value alone.
                    s.moveSpeed = d.moveSpeed; s.hitSpeed = d.hitSpeed ?? 0f; s.lifeTime = d.lifeTime;
                    s.maxHitNumber = d.maxHitNumber; s.maxHitTime = d.maxHitTime;
                    s.boxCollider2D = box; s.effectResource = d.effectResource;
                    // Without an authored name the component keeps the burst sound it already has.
                    if (d.burstSound != null) s.burstSound = d.burstSound;
                    SkillVisuals.AttachOrb(n, d.look, SkillVisuals.OrbKind.Shot);
                    return s;
                }
                case "KiBeam":
                {
                    var s = n.AddComponent<KiBeam>();
                    if (d.moveSpeed > 0) s.moveSpeed = d.moveSpeed;
                    if (d.lifeTime > 0) s.lifeTime = d.lifeTime;
                    // A maxHitTime of 0 can arrive here, but only together with a maxHitNumber of
                    // 0; validation demands a rhythm once repeated hits are asked for.
                    s.maxHitNumber = d.maxHitNumber; s.maxHitTime = d.maxHitTime;
                    s.loop_body = d.loop_body;
                    s.boxCollider2D = box; s.effectResource = d.effectResource;
                    // Clears the offset Build has just set from box_offset_x, so that field does
                    // not shift a beam's box.
                    box.offset = Vector2.Zero;
                    SkillVisuals.BuildBeam(n, s, d.look, d.box_height);
                    return s;
                }
                case "EnergyBall":
                case "DarkBall":
                case "DestructBall":
                {
                    // The three sphere families can all be held as an EnergyBall, so one block
                    // below fills their common tuning. Only the dark and destruct balls get an
                    // animator, and moveScale is applied to the destruct ball alone.
                    EnergyBall s;
                    if (d.family == "EnergyBall") s = n.AddComponent<EnergyBall>();
                    else
                    {
                        var dark = d.family == "DarkBall" ? n.AddComponent<DarkBall>() : n.AddComponent<DestructBall>();
                        dark.m_animator = SkillSupport.AddAnimator(n);
                        if (dark is DestructBall db) { db.moveScale = Uniform(d.moveScale); db.moveScaleTime = d.moveScaleTime; }
                        s = dark;
                    }
                    s.moveSpeed = d.moveSpeed; s.lifeTime = d.lifeTime;
                    // Null means "not authored" and keeps the component's speed; an authored 0 is
                    // applied as 0.
                    if (d.hitSpeed.HasValue) s.hitSpeed = d.hitSpeed.Value;
                    s.maxHitNumber = d.maxHitNumber; s.maxHitTime = d.maxHitTime;
                    s.startScale = Uniform(d.startScale); s.scaleTime = d.scaleTime;
                    s.explosionScale = Uniform(d.explosionScale); s.explosionTime = d.explosionTime;
                    s.boxCollider2D = box; s.effectResource = d.effectResource;
                    s.launchSound = d.sound; s.burstSound = d.burstSound;
                    SkillLooks.Attach(n, d.family, d.look);
                    return s;
                }
                case "ExplosionSkill":
                {
                    var s = n.AddComponent<ExplosionSkill>();
                    s.moveSpeed = d.moveSpeed; s.lifeTime = d.lifeTime;
                    s.maxHitNumber = d.maxHitNumber; s.maxHitTime = d.maxHitTime;
                    s.boxCollider2D = box; s.effectResource = d.effectResource;
                    s.m_animator = SkillSupport.AddAnimator(n);
                    s.launchSound = d.sound; s.burstSound = d.burstSound;
                    SkillLooks.Attach(n, d.family, d.look);
                    return s;
                }
                case "SelfDestruction":
                {
                    var s = n.AddComponent<SelfDestruction>();
                    // The record's startScale becomes normal_scale here. No maxHitNumber is handed
                    // over, so setting one in the record changes nothing for this family, while
                    // maxHitTime must be above zero.
                    s.life_time = d.lifeTime; s.normal_scale = Uniform(d.startScale); s.scale_time = d.scaleTime;
                    s.delay_time = d.delay_time; s.maxHitTime = d.maxHitTime;
                    s.boxCollider2D = box; s.effectResource = d.effectResource;
                    s.m_animator = SkillSupport.AddAnimator(n);
                    s.launchSound = d.sound; s.burstSound = d.burstSound;
                    SkillLooks.Attach(n, d.family, d.look);
                    return s;
                }
                case "TargetBurst":
                {
                    var s = n.AddComponent<TargetBurst>();
                    s.delay_hit = d.delayHit; s.effectResource = d.effectResource; s.launchSound = d.sound;
                    box.enabled = false;  // placed on the opponent, never scanned for
                    SkillLooks.Attach(n, d.family, d.look);
                    return s;
                }
                case "FlyingFist":
                {
                    var s = n.AddComponent<FlyingFist>();
                    // Of the hit tuning only maxHitTime is passed on; a maxHitNumber in the record
                    // has no effect for this family or for SlashDisc.
                    s.moveSpeed = d.moveSpeed; s.lifeTime = d.lifeTime; s.maxHitTime = d.maxHitTime;
                    s.boxCollider2D = box; s.effectResource = d.effectResource; s.launchSound = d.sound;
                    SkillLooks.Attach(n, d.family, d.look);
                    return s;
                }
                case "SlashDisc":
                {
                    var s = n.AddComponent<SlashDisc>();
                    s.moveSpeed = d.moveSpeed; s.lifeTime = d.lifeTime; s.maxHitTime = d.maxHitTime;
                    s.boxCollider2D = box; s.effectResource = d.effectResource; s.launchSound = d.sound;
                    s.m_animator = SkillSupport.AddAnimator(n);
                    SkillLooks.Attach(n, d.family, d.look);
                    return s;
                }
                case "KiPush":
                {
                    var s = n.AddComponent<KiPush>();
                    // The two times treat zero differently: lifeTime 0 keeps the component's
                    // value, whereas endTime 0 is applied as 0 and only a missing endTime becomes
                    // 1. The record's moveSpeed is not used.
                    if (d.lifeTime > 0) s.lifeTime = d.lifeTime;
                    s.endTime = d.endTime ?? 1f;
                    s.maxHitNumber = d.maxHitNumber; s.maxHitTime = d.maxHitTime;
                    s.boxCollider2D = box; s.effectResource = d.effectResource; s.launchSound = d.sound;
                    s.m_animator = SkillSupport.AddAnimator(n);
                    SkillLooks.Attach(n, d.family, d.look);
                    return s;
                }
                case "RapidBarrage":
                {
                    var s = n.AddComponent<RapidBarrage>();
                    s.delay_time = d.delay_time;
                    // Build adds a box for every family, so one that does not use it has to switch
                    // it off. The box sizes are not validated for this family either.
                    box.enabled = false;
                    SkillLooks.Attach(n, d.family, d.look);
                    return s;
                }
                case "Punch":
                {
                    // Takes no tuning from the record, only its look, which is why validation
                    // accepts any numbers for it.
                    var s = n.AddComponent<Punch>();
                    box.enabled = false;
                    SkillLooks.Attach(n, d.family, d.look);
                    return s;
                }
                default: // "Shield"; the record was validated, so nothing else reaches here
                {
                    var s = n.AddComponent<Shield>();
                    s.life_time = d.lifeTime; s.destroy_time = d.destroyTime;
                    // The record's burstSound serves as the break sound. No effect names are
                    // passed on, in line with EffectsNeeded returning 0 for a shield.
                    s.boxCollider2D = box; s.launchSound = d.sound; s.breakSound = d.burstSound;
                    s.m_animator = SkillSupport.AddAnimator(n);
                    SkillLooks.Attach(n, d.family, d.look);
                    return s;
                }
            }
        }
    }
}
