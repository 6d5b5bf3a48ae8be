/*
 * Runs the three sphere skills, EnergyBall, DarkBall and DestructBall, through whole flights in
 * the fighter arena. The constructor registers one template per family, and each test then places
 * a pair of fighters, fires a sphere with Fire and steps the engine frame by frame. Between steps
 * the tests read the sphere's public state, the hits logged by the target and the effects active
 * in the blue pool. Expected times and sizes follow from the numbers in the constructor, so a
 * change there has to be carried into the tests.
 */
using System;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Fighter;
using AuraDuel.Platform;
using AuraDuel.Skills;
using Xunit;

namespace AuraDuel.Tests.Skills
{
    public class SphereTests : SkillTest
    {
        const string BALL = "T_ENERGY_BALL", DARK = "T_DARK_BALL", DESTRUCT = "T_DESTRUCT_BALL";

        /// <summary>
        /// The three templates carry the same numbers and differ only in family, so any difference
        /// in behaviour between them comes from the class and not from its data.
        /// </summary>
        public SphereTests()
        {
            foreach (var (name, family) in new[] { (BALL, "EnergyBall"), (DARK, "DarkBall"), (DESTRUCT, "DestructBall") })
                Register(name, new SkillTemplateData
                {
                    family = family, skillType = KI_MOVE_TYPE.ENERGY_BALL, moveSpeed = 300, hitSpeed = 0, lifeTime = 3,
                    maxHitNumber = 2, maxHitTime = 0.2f, startScale = 1, scaleTime = 0.2f, moveScale = 1.5f, moveScaleTime = 0.2f,
                    explosionScale = 2, explosionTime = 0.3f, box_width = 30, box_height = 30,
                    effectResource = new[] { "HIT_SPARK_S", "EXPLOSION_S" },
                });
        }

        static float Step(int frames) { for (int i = 0; i < frames; i++) Engine.Step(); return Time.time; }

        [Fact]
        public void A_sphere_hits_on_its_rhythm_then_swells_and_bursts_outward_from_its_centre()
        {
            var (b, r) = Pair<PlayerTarget, LoggingTarget>(-200, 100);
            var s = Fire<EnergyBall>(b, Spawn(BALL), new Vector3(-150, 60, 0));
            int calls = 0;
            float calledAt = -1;
            // Records the time as well as the count, because the moment of the call is checked
            // against the last hit below.
            s.OnSkillDestroy += () => { calls++; calledAt = Time.time; };
            // The limit of 200 frames stops a sphere that never ends from hanging the run; the
            // assert after the loop then fails.
            for (int i = 0; i < 200 && s.node.activeSelf; i++) Engine.Step();
            Assert.False(s.node.activeSelf);
            var h = r.hits;
            // Two hits from maxHitNumber, both with the normal data, plus the burst, which uses
            // the final data.
            Assert.Equal(3, h.Count);
            Assert.Same(Normal, h[0].hit);
            Assert.Same(Normal, h[1].hit);
            Assert.Same(Final, h[2].hit);
            // Compared to one decimal, since hits can only fall on whole frames.
            Assert.Equal(h[0].time + 0.2f, h[1].time, 1);                   // contact, then maxHitTime later
            // With explosionTime 0.3 the burst lands 0.2 s into the swell, so about 0.4 s after
            // first contact.
            Assert.Equal(h[0].time + 0.2f + 0.6667f * 0.3f, h[2].time, 1);  // the burst hit after two thirds of the swell
            var out_ = r.node.position - s.node.position; out_.Z = 0;       // it stopped where it burst (hit speed 0)
            Assert.True(Vector3.Dot(h[2].dir, Vector3.Normalize(out_)) > 0.9999f);   // pushed from the centre to the fighter
            // Guards the check above: if the push merely copied the flight direction, the two
            // would coincide and nothing would be proved about the centre.
            Assert.True(Vector3.Dot(h[2].dir, s.moveDirection) < 0.999f);
            Assert.Equal(h[0].dir, s.moveDirection);
            Assert.Equal(1, calls);
            // The last third of the 0.3 s swell, 0.1 s, passes between the burst hit and the
            // destroy callback.
            Assert.Equal(h[2].time + 0.1f, calledAt, 1);
            Assert.Equal(1, Active(TEAM.BLUE, "EXPLOSION_S"));
        }

        // what the scanning sphere does to an enemy skill standing in its way, and what happens to itself
        [Theory]
        [InlineData(BALL, KI_MOVE_TYPE.KI_BLAST, true, false)]
        [InlineData(BALL, KI_MOVE_TYPE.KI_BEAM, true, true)]
        [InlineData(BALL, KI_MOVE_TYPE.ENERGY_BALL, true, true)]
        [InlineData(BALL, KI_MOVE_TYPE.SHIELD, false, false)]
        [InlineData(BALL, KI_MOVE_TYPE.KI_WAVE, false, false)]
        [InlineData(DARK, KI_MOVE_TYPE.KI_BEAM, true, true)]
        [InlineData(DESTRUCT, KI_MOVE_TYPE.KI_BLAST, true, true)]
        [InlineData(DESTRUCT, KI_MOVE_TYPE.KI_WAVE, false, true)]
        [InlineData(DESTRUCT, KI_MOVE_TYPE.SHIELD, false, true)]
        public void A_sphere_meeting_an_enemy_skill(string sphere, KI_MOVE_TYPE kind, bool otherDestroyed, bool broken)
        {
            // The fighters stand far out at -500 and 500, so the sphere leaving -350 meets the
            // skill at -250 long before it could reach the red fighter.
            var (b, r) = Pair<PlayerTarget, BotTarget>(-500, 500);
            var other = Still(r, kind, new Vector3(-250, 60, 0));
            var s = Fire<EnergyBall>(b, Spawn(sphere, arc: 1), new Vector3(-350, 60, 0));
            int calls = 0;
            s.OnSkillDestroy += () => calls++;
            Step(25);
            // OtherDestroy may be called more than once while the two overlap; only whether it was
            // called matters, so the count is capped at 1.
            Assert.Equal(otherDestroyed ? 1 : 0, Math.Min(1, other.otherDestroys));
            Assert.Equal(broken, s.isExplosive);
            // The standing skill is 40 wide and ends at -230, so an X beyond -200 means the sphere
            // has passed it.
            if (!broken) { Assert.True(s.node.position.X > -200); return; }   // flew on through
            Step(40);                                                          // 0.5 s, then the swell
            Assert.Equal(1, calls);
            Assert.False(s.node.activeSelf);
            Assert.Equal(1, Active(TEAM.BLUE, "EXPLOSION_S"));
            // The burst took place near the standing skill, out of the fighter's reach, so no
            // health is lost.
            Assert.Equal(1000, r.HP);
        }

        [Fact]
        public void Only_a_sphere_still_waiting_to_leave_goes_with_its_attack()
        {
            // Both spheres get the same call at the same moment; only the 0.5 s delay separates
            // them, and three frames are too few to use it up.
            var (b, r) = Pair<PlayerTarget, BotTarget>(-500, 500);
            var waiting = Fire<EnergyBall>(b, Spawn(BALL, delay: 0.5f), new Vector3(-450, 60, 0));
            var flying = Fire<EnergyBall>(b, Spawn(BALL), new Vector3(-450, 160, 0));
            Step(3);
            waiting.MasterDestroy();
            flying.MasterDestroy();
            Assert.False(waiting.node.activeSelf);
            // The waiting sphere is put away without a burst, and the flying one hasn't burst
            // either.
            Assert.Equal(0, Active(TEAM.BLUE, "EXPLOSION_S"));
            var at = flying.node.position;
            Step(3);
            Assert.True(flying.node.position.X > at.X);
        }

        [Fact]
        public void A_dark_sphere_held_in_the_hands_leaves_from_where_they_are_when_its_delay_ends()
        {
            var (b, r) = Pair<PlayerTarget, BotTarget>(-400, 400);
            var d = Spawn(DARK, delay: 0.4f);
            d.need_hold = true;
            var s = Fire<DarkBall>(b, d, new Vector3(-380, 60, 0));
            // Moves the hands away from the spawn point, so that a sphere which stayed where it
            // was fired would be caught by the position checks.
            b.node.position += new Vector3(0, 80, 0);        // the fighter rises while it charges
            Step(5);
            Assert.Equal(b.skillPoint.position, s.node.position);
            Step(15);
            Assert.True(s.m_ActiveSkill);
            // The start point is taken at launch, after the rise, and the flight direction below
            // is worked out from it.
            Assert.Equal(b.skillPoint.position, s.startPoint);
            Assert.True(s.isArrived);                         // arc 0: straight
            Assert.True(Vector3.Dot(s.moveDirection, Vector3.Normalize(s.targetPoint - s.startPoint)) > 0.9999f);
        }

        [Fact]
        public void A_destruction_sphere_arcs_at_random_and_re_aims_with_its_second_size_at_launch()
        {
            var (b, r) = Pair<PlayerTarget, BotTarget>(-400, 400);
            var s = Fire<DestructBall>(b, Spawn(DESTRUCT, delay: 0.3f), new Vector3(-380, 60, 0));
            Assert.False(s.isArrived);
            // The spawn data asks for arc 0, yet the family picks its own height between -12 and
            // 12, which is also why isArrived is false here and true for the straight dark sphere.
            Assert.InRange(s.arcHeight, -12f, 12f);
            Assert.Equal(0f, s.node.localScale.X);            // grows in from nothing
            // The target moves during the delay, so an aim fixed at spawn would miss the point
            // checked after launch.
            r.node.position = new Vector3(300, 250, 0);
            Step(16);
            Assert.True(s.m_ActiveSkill);
            Assert.Equal(r.targetPoint.position, s.targetPoint);
            Step(12);
            // After launch the size goes to moveScale, 1.5, within moveScaleTime, 0.2 s, and no
            // longer to startScale, 1.
            Assert.Equal(1.5f, s.node.localScale.X, 2);
        }
    }
}
