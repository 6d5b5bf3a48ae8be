/*
 * Checks that running and drawing skills allocates no managed memory once they are under way, and
 * that a freshly spawned skill can be drawn before its first update. Both allocation tests
 * register long-lived templates, launch the skills, run 60 frames to settle and then compare the
 * thread's allocation counter over 120 more. Each frame steps the engine and draws the world and
 * screen lists into a NullDraw.
 */
using System;
using System.Numerics;
using AuraDuel.Data;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Skills;
using Xunit;

namespace AuraDuel.Tests.Skills
{
    public class SkillAllocTests : SkillTest
    {
        [Fact]
        public void Flying_skills_and_a_beam_struggle_with_its_gauge_allocate_nothing_per_frame()
        {
            Register("A_BEAM", new SkillTemplateData { family = "KiBeam", skillType = KI_MOVE_TYPE.KI_BEAM, moveSpeed = 500, lifeTime = 9,
                maxHitNumber = 2, maxHitTime = 0.2f, box_height = 30, loop_body = true });
            Register("A_BLAST", new SkillTemplateData { family = "KiBlast", skillType = KI_MOVE_TYPE.KI_BLAST, moveSpeed = 60, lifeTime = 9 });
            Register("A_BALL", new SkillTemplateData { family = "KiBall", skillType = KI_MOVE_TYPE.KI_BLAST, moveSpeed = 60, lifeTime = 9, startScale = 1, scaleTime = 0.2f });
            // The three flying skills move at 60 units a second, about 240 in the 4 s this test
            // runs, and live for 9, so they are still in the air when measuring ends.
            Register("A_SHOT", new SkillTemplateData { family = "EnergyShot", skillType = KI_MOVE_TYPE.KI_BLAST, moveSpeed = 60, lifeTime = 9, maxHitNumber = 1, maxHitTime = 0.1f });
            var (b, r) = Pair<PlayerTarget, BotTarget>(-300, 300);
            // The two beams start 540 apart and close at 500 each, so they meet after about 0.54
            // s, well within the 60 settling frames.
            var pb = Fire<KiBeam>(b, Spawn("A_BEAM"), new Vector3(-270, 35, 0));
            Fire<KiBeam>(r, Spawn("A_BEAM"), new Vector3(270, 35, 0));
            Fire<KiBlast>(b, Spawn("A_BLAST", arc: 20), new Vector3(-280, 200, 0));
            Fire<KiBall>(b, Spawn("A_BALL", arc: 20), new Vector3(-280, 260, 0));
            Fire<EnergyShot>(r, Spawn("A_SHOT"), new Vector3(280, 300, 0));
            var ctx = new NullDraw { Space = RenderSpace.World };
            // A local function called directly needs no delegate, so the measuring loop adds no
            // allocation of its own.
            void Frame() { Engine.Step(); RenderList.DrawPass(ctx, RenderSpace.World); RenderList.DrawPass(ctx, RenderSpace.Screen); }
            // First-time costs such as creating pooled objects and growing lists fall into these
            // frames and stay out of the count.
            for (int i = 0; i < 60; i++) Frame();
            // Without these two checks the measure could pass with no struggle or gauge running.
            Assert.True(pb.isStartBeamFight);
            Assert.True(CombatHandle.I.IsWaitingForTap);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) Frame();
            // The counter is read again while the arguments are evaluated, so whatever the
            // assertion itself allocates is not counted.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        [Fact]
        public void A_look_can_draw_in_the_frame_its_skill_is_spawned()
        {
            var (b, r) = Pair<PlayerTarget, BotTarget>(-300, 300);
            // There is no assertion here: a look that throws when drawn before its first update
            // fails the test.
            foreach (var family in SkillLibrary.Families)
            {
                if (family == "KiBeam") continue;   // its pieces are sprites
                Register("D_" + family, new SkillTemplateData { family = family, moveSpeed = 100, lifeTime = 2, maxHitNumber = 1, maxHitTime = 0.2f,
                    startScale = 1, delay_time = 0.1f, box_width = 30, box_height = 30 });
                var s = b.fxHandle.SpawnSkillTemplate(Spawn("D_" + family));
                // The node is created by the effect handler and then initialised here, with no
                // engine step before the draw.
                s.InitSkill(b, Spawn("D_" + family));
                RenderList.DrawPass(new NullDraw { Space = RenderSpace.World }, RenderSpace.World);   // before any update of the new look
            }
        }

        [Fact]
        public void Every_family_in_flight_at_once_allocates_nothing_per_frame()
        {
            var fx = new[] { "HIT_SPARK_S", "EXPLOSION_S" };
            // The values keep a skill busy for the whole run of 180 frames, or 4 s: a speed of 20
            // covers only 80 units, and lifeTime and delayHit of 20 s lie far beyond it.
            void Family(string family, KI_MOVE_TYPE kind, float speed = 20) =>
                Register("A_" + family, new SkillTemplateData { family = family, skillType = kind, moveSpeed = speed, lifeTime = 20, maxHitNumber = 2,
                    maxHitTime = 0.2f, startScale = 1, scaleTime = 0.3f, explosionTime = 0.3f, delay_time = 0.1f, delayHit = 20, box_width = 30,
                    box_height = 30, effectResource = fx, sound = "SPHERE_HUM", burstSound = "EXPLOSION" });
            foreach (var f in new[] { "EnergyBall", "DarkBall", "DestructBall", "ExplosionSkill", "FlyingFist", "SlashDisc" }) Family(f, KI_MOVE_TYPE.ENERGY_BALL);
            Family("SelfDestruction", KI_MOVE_TYPE.KI_WAVE);
            Family("KiPush", KI_MOVE_TYPE.KI_WAVE);
            Family("Shield", KI_MOVE_TYPE.SHIELD);
            Family("TargetBurst", KI_MOVE_TYPE.KI_WAVE);
            Family("RapidBarrage", KI_MOVE_TYPE.KI_WAVE);
            var (b, r) = Pair<PlayerTarget, BotTarget>(-700, 700);
            var y = 300f;
            // Collects the launched skills so the end of the test can prove they were all still
            // running.
            var alive = new System.Collections.Generic.List<BaseSkill>();
            alive.Add(Fire<EnergyBall>(b, Spawn("A_EnergyBall"), new Vector3(-600, y, 0)));
            alive.Add(Fire<DarkBall>(b, Spawn("A_DarkBall", arc: 30), new Vector3(-600, y + 80, 0)));
            alive.Add(Fire<DestructBall>(b, Spawn("A_DestructBall", arc: 30), new Vector3(-600, y + 160, 0)));
            alive.Add(Fire<ExplosionSkill>(b, Spawn("A_ExplosionSkill"), new Vector3(-600, y - 80, 0)));
            alive.Add(Fire<FlyingFist>(b, Spawn("A_FlyingFist"), new Vector3(-600, y - 160, 0)));
            alive.Add(Fire<SlashDisc>(b, Spawn("A_SlashDisc", arc: 30), new Vector3(-500, y + 240, 0)));
            alive.Add(Fire<SelfDestruction>(r, Spawn("A_SelfDestruction"), new Vector3(300, y, 0)));
            alive.Add(Fire<KiPush>(r, Spawn("A_KiPush"), new Vector3(400, y + 200, 0)));
            alive.Add(Fire<Shield>(r, Spawn("A_Shield"), new Vector3(500, y + 100, 0)));
            alive.Add(Fire<TargetBurst>(b, Spawn("A_TargetBurst"), new Vector3(0, 0, 0)));
            var barrage = Spawn("A_RapidBarrage");
            // At one blow per 0.1 s or slower, the 4 s run uses about 40 entries at most, so 400
            // cannot run out; zero damage keeps the blows from wearing the opponent down.
            barrage.hitData = new HitData[400];
            for (int i = 0; i < barrage.hitData.Length; i++) barrage.hitData[i] = new HitData { damage = 0, stun_time = 0.1f, hit_fx = "HIT_SPARK_S", hit_sound = "BARRAGE_HIT" };
            alive.Add(Fire<RapidBarrage>(r, barrage, new Vector3(0, 0, 0)));
            var ctx = new NullDraw { Space = RenderSpace.World };
            void Frame() { Engine.Step(); RenderList.DrawPass(ctx, RenderSpace.World); RenderList.DrawPass(ctx, RenderSpace.Screen); }
            for (int i = 0; i < 60; i++) Frame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) Frame();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // A skill that ended early would make the zero above meaningless. The name strings are
            // built only after the measure, so they do not disturb it.
            foreach (var k in alive) Assert.True(k.node.activeSelf, k.GetType().Name + " ended before the measure did");
        }
    }
}
