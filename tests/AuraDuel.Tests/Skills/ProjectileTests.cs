/*
 * Checks flight, contact and ending of three projectile skills, KiBlast, KiBall and EnergyShot,
 * and defines LoggingTarget, the fighter that records hits for these and other skill tests. The
 * constructor registers the blast and the ball, while RegisterShot must run first in a test that
 * spawns the shot. Tests fire a skill, step the engine one frame at a time and compare positions,
 * hit times and callback counts with the template values.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Platform;
using AuraDuel.Skills;
using Xunit;

namespace AuraDuel.Tests.Skills
{
    /// <summary>A target that logs every hit it takes with the time it came.</summary>
    public class LoggingTarget : DummyControl
    {
        /// <summary>
        /// Keeps the HitData reference as received, so tests can check with Assert.Same which hit
        /// object arrived.
        /// </summary>
        public readonly List<(float time, HitData hit, Vector3 dir)> hits = new List<(float, HitData, Vector3)>();
        public override void OnGetHit(Vector3 hitDirection, HitData hit)
        {
            // Logged before the base reaction runs, so a hit is recorded whatever the base does
            // with it.
            hits.Add((Time.time, hit, hitDirection));
            base.OnGetHit(hitDirection, hit);
        }
    }

    public class ProjectileTests : SkillTest
    {
        const string BLAST = "T_KI_BLAST", BALL = "T_KI_BALL", SHOT = "T_ENERGY_SHOT";

        public ProjectileTests()
        {
            Register(BLAST, new SkillTemplateData { family = "KiBlast", skillType = KI_MOVE_TYPE.KI_BLAST, moveSpeed = 600, lifeTime = 2,
                box_width = 20, box_height = 20, effectResource = new[] { "HIT_SPARK_S" } });
            Register(BALL, new SkillTemplateData { family = "KiBall", skillType = KI_MOVE_TYPE.KI_BLAST, moveSpeed = 400, lifeTime = 3,
                startScale = 2, scaleTime = 0.4f, box_width = 20, box_height = 20, effectResource = new[] { "HIT_SPARK_S" } });
        }

        /// <summary>
        /// hits is the number of normal hits before the burst; the closing hit comes on top, so 0
        /// still gives one.
        /// </summary>
        void RegisterShot(int hits) =>
            Register(SHOT, new SkillTemplateData { family = "EnergyShot", skillType = KI_MOVE_TYPE.KI_BLAST, moveSpeed = 600, hitSpeed = 0,
                lifeTime = 2, maxHitNumber = hits, maxHitTime = 0.2f, box_width = 24, box_height = 24,
                effectResource = new[] { "HIT_SPARK_S", "EXPLOSION_S" } });

        /// <summary>
        /// Lets a projectile fly through the fighter, so its path can be followed past the aim
        /// point.
        /// </summary>
        static void NoHitBox(BaseFighter f) => f.node.FindDeep("CONTAIN").GetComponent<BoxCollider2D>().enabled = false;

        [Fact]
        public void Arc_height_is_authored_or_random_within_twelve()
        {
            var (b, r) = Pair<PlayerTarget, BotTarget>(-300, 300);
            var fixedArc = Fire<KiBlast>(b, Spawn(BLAST, arc: 30), new Vector3(-250, 40, 0));
            Assert.Equal(30f, fixedArc.arcHeight);
            // An arc of 0 asks for a random height, so several shots are sampled; a height of
            // exactly 0 is not accepted.
            for (int i = 0; i < 20; i++)
            {
                var s = Fire<KiBlast>(b, Spawn(BLAST, arc: 0), new Vector3(-250, 40, 0));
                Assert.InRange(s.arcHeight, -12f, 12f);
                Assert.NotEqual(0f, s.arcHeight);
            }
        }

        [Fact]
        public void A_blast_flies_the_arc_then_straight_on_until_its_life_ends()
        {
            var (b, r) = Pair<PlayerTarget, BotTarget>(-300, 300);
            NoHitBox(r);
            var start = new Vector3(-300, 40, 0);
            var s = Fire<KiBlast>(b, Spawn(BLAST, arc: 40), start);
            int calls = 0;
            s.OnSkillDestroy += () => calls++;
            var target = s.targetPoint;
            Assert.Equal(r.targetPoint.position, target);
            float bestMidOffset = 0, bestMidDx = float.MaxValue;
            while (!s.isArrived)
            {
                Engine.Step();
                var p = s.node.position;
                // Height of the straight line from start to target at the projectile's current X;
                // the arc's lift is measured against it.
                float line = start.Y + (target.Y - start.Y) * (p.X - start.X) / (target.X - start.X);
                float dx = MathF.Abs(p.X - (start.X + target.X) * 0.5f);
                // Keeps the lift of the frame nearest the midpoint. Frames are about 13.3 units
                // apart, so the nearest lies within about 7 units of it, where the arc is almost
                // flat and still rounds to 40.
                if (dx < bestMidDx) { bestMidDx = dx; bestMidOffset = p.Y - line; }
                Assert.True(Time.time < 2f, "never arrived");
            }
            Assert.Equal(40f, bestMidOffset, 0);           // the apex over the midpoint (within a frame's step)
            Assert.True(Vector3.Distance(s.node.position, target) < 1e-3f);
            var heading = s.moveDirection;
            Assert.True(heading.Y < -0.1f);                  // coming down the far side of the arc
            var before = s.node.position;
            Engine.Step();
            var step = s.node.position - before;
            // 600 units a second over one frame of 1/45 s is about 13.33 units. Together with the
            // dot product this shows that speed and heading carry on unchanged after arrival.
            Assert.Equal(600f * Time.FixedDelta, step.Length(), 2);
            Assert.True(Vector3.Dot(Vector3.Normalize(step), heading) > 0.9999f);
            while (s.node.activeSelf) { Engine.Step(); Assert.True(Time.time < 4f, "never ended"); }
            // The life time of 2 s counts from launch, not from arrival.
            Assert.InRange(s._runTime, 2f, 2.1f);
            Assert.Equal(0, calls);                          // a blast never tells its attack state
        }

        [Fact]
        public void A_blast_hits_once_shows_its_impact_and_ends()
        {
            var (b, r) = Pair<PlayerTarget, BotTarget>(-200, 100);
            var s = Fire<KiBlast>(b, Spawn(BLAST, arc: 5), new Vector3(-150, 40, 0));
            int calls = 0;
            s.OnSkillDestroy += () => calls++;
            for (int i = 0; i < 60 && s.node.activeSelf; i++) Engine.Step();
            Assert.False(s.node.activeSelf);
            // The cast drops the fraction after defence is subtracted, and the fighter starts with
            // 1000 health.
            Assert.Equal(1000 - (int)(b.base_damage - r.def), r.HP);
            Assert.Equal(1, Active(TEAM.BLUE, "HIT_SPARK_S"));
            Assert.Equal(0, calls);
        }

        /// <summary>
        /// The blast ends in both cases; only the enemy skill's fate differs by kind.
        /// </summary>
        [Theory]
        [InlineData(KI_MOVE_TYPE.ENERGY_BALL, false)]
        [InlineData(KI_MOVE_TYPE.KI_BLAST, true)]
        public void A_blast_meeting_an_enemy_skill(KI_MOVE_TYPE kind, bool otherDestroyed)
        {
            var (b, r) = Pair<PlayerTarget, BotTarget>(-400, 400);
            var other = Still(r, kind, new Vector3(-100, 40, 0));
            var s = Fire<KiBlast>(b, Spawn(BLAST, arc: 5), new Vector3(-300, 40, 0));
            for (int i = 0; i < 60 && s.node.activeSelf; i++) Engine.Step();
            Assert.False(s.node.activeSelf);
            // The enemy skill stands at -100 and the opponent at 400, so an X below -90 rules out
            // a blast that flew on.
            Assert.True(s.node.position.X < -90);                 // stopped where they met
            Assert.Equal(1, Active(TEAM.BLUE, "HIT_SPARK_S"));   // impact effect where the blast died
            Assert.Equal(otherDestroyed ? 1 : 0, other.otherDestroys);
            Assert.Equal(1000, r.HP);
        }

        [Fact]
        public void A_ball_grows_waits_out_its_delay_then_aims_where_the_opponent_is_now()
        {
            var (b, r) = Pair<PlayerTarget, BotTarget>(-300, 300);
            var start = new Vector3(-280, 80, 0);
            var s = Fire<KiBall>(b, Spawn(BALL, arc: 10, delay: 0.5f), start);
            Assert.False(s.m_ActiveSkill);
            Assert.Equal(0.1f, s.node.localScale.X, 3);
            r.node.position = new Vector3(250, 200, 0);           // the opponent moves during the delay
            // 9 frames are halfway through the grow-in of 0.4 s, so the scale lies between 0.1 and
            // 2 while the ball still waits at its start.
            for (int i = 0; i < 9; i++) Engine.Step();              // 0.2 s
            Assert.Equal(start, s.node.position);
            Assert.InRange(s.node.localScale.X, 0.2f, 1.9f);
            // Brings the total to 25 frames, about 0.56 s, past both the 0.5 s delay and the 0.4 s
            // grow-in.
            for (int i = 0; i < 16; i++) Engine.Step();             // past the delay and the grow-in
            Assert.True(s.m_ActiveSkill);
            Assert.Equal(2f, s.node.localScale.X, 3);
            // The opponent moved after launch, so a match here shows that the aim was taken when
            // the delay ended.
            Assert.Equal(r.targetPoint.position, s.targetPoint);
            Assert.True(s.node.position.X > start.X);
        }

        [Theory]
        [InlineData(3)]
        [InlineData(0)]
        public void An_energy_shot_hits_its_count_then_bursts_and_hits_once_more(int count)
        {
            RegisterShot(count);
            var (b, r) = Pair<PlayerTarget, LoggingTarget>(-200, 100);
            var s = Fire<EnergyShot>(b, Spawn(SHOT), new Vector3(-150, 35, 0));
            int calls = 0;
            s.OnSkillDestroy += () => calls++;
            float burstAt = -1;
            for (int i = 0; i < 120 && s.node.activeSelf; i++)
            {
                Engine.Step();
                // Remembers only the first frame in which the burst effect is active, as the
                // effect can stay active for several.
                if (burstAt < 0 && Active(TEAM.BLUE, "EXPLOSION_S") > 0) burstAt = Time.time;
            }
            Assert.False(s.node.activeSelf);
            var hits = r.hits;
            Assert.Equal(count + 1, hits.Count);
            for (int i = 0; i < count; i++)
            {
                Assert.Same(Normal, hits[i].hit);
                // For a count of 3 the normal hits come at about 0, 0.2 and 0.4 s after contact;
                // one decimal leaves room for frame steps.
                Assert.Equal(hits[0].time + 0.2f * i, hits[i].time, 1);   // contact, then every maxHitTime
            }
            Assert.Same(Final, hits[count].hit);
            Assert.True(burstAt > 0);
            Assert.Equal(burstAt + 0.1f, hits[count].time, 1);           // the final hit 0.1 s after the burst
            // With no normal hits there must be no small spark either: the shot goes straight to
            // its burst.
            if (count == 0) Assert.Equal(0, Active(TEAM.BLUE, "HIT_SPARK_S"));
            Assert.Equal(0, calls);                                       // contact never tells the attack state
        }

        [Fact]
        public void An_energy_shot_broken_by_an_enemy_beam_tells_its_state_after_half_a_second()
        {
            RegisterShot(3);
            var (b, r) = Pair<PlayerTarget, BotTarget>(-400, 400);
            var beam = Still(r, KI_MOVE_TYPE.KI_BEAM, new Vector3(-200, 35, 0));
            var s = Fire<EnergyShot>(b, Spawn(SHOT), new Vector3(-300, 35, 0));
            int calls = 0;
            float calledAt = -1, brokeAt = -1;
            s.OnSkillDestroy += () => { calls++; calledAt = Time.time; };
            for (int i = 0; i < 90 && s.node.activeSelf; i++)
            {
                Engine.Step();
                // Sampled after the step, so it holds the first frame in which the shot was seen
                // broken; the callback is measured from there.
                if (brokeAt < 0 && s.isExplosive) brokeAt = Time.time;
            }
            Assert.Equal(1, beam.otherDestroys);
            Assert.Equal(1, calls);
            Assert.Equal(brokeAt + 0.5f, calledAt, 1);
            Assert.False(s.node.activeSelf);
            // The shot broke at the beam, far from the opponent at 400, so its burst must not cost
            // health.
            Assert.Equal(1000, r.HP);
        }
    }
}
