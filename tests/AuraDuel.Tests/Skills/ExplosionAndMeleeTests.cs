/*
 * Checks the hit timing, clash outcomes and endings of the explosion, aura, burst, fist, disc,
 * push, barrage, punch and shield skills. The constructor registers a small template for each name
 * except the push, whose hit count varies by test and which RegisterPush must register before it
 * is spawned. A test places two fighters with Pair, launches a skill with Fire and advances the
 * engine with Step, then reads the skill's state and the hits LoggingTarget recorded. Simulated
 * time runs at 45 frames a second, so expected moments are template values plus whole frames.
 */
using System;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Platform;
using AuraDuel.Skills;
using Xunit;

namespace AuraDuel.Tests.Skills
{
    public class ExplosionAndMeleeTests : SkillTest
    {
        const string FIREBALL = "T_EXPLOSION", AURA = "T_AURA", BURST = "T_TARGET", FIST = "T_FIST", DISC = "T_DISC",
            PUSH = "T_PUSH", BARRAGE = "T_BARRAGE", PUNCH = "T_PUNCH", SHIELD = "T_SHIELD";

        /// <summary>
        /// xUnit builds a new instance for each test case, so these templates are registered again
        /// before each one. The tests repeat the numbers by hand: changing a time, speed or box
        /// here also means changing the moments and distances they expect.
        /// </summary>
        public ExplosionAndMeleeTests()
        {
            var fx = new[] { "HIT_SPARK_S", "EXPLOSION_S" };
            Register(FIREBALL, new SkillTemplateData { family = "ExplosionSkill", skillType = KI_MOVE_TYPE.ENERGY_BALL, moveSpeed = 200, lifeTime = 3,
                maxHitNumber = 1, maxHitTime = 0.2f, box_width = 30, box_height = 30, effectResource = fx });
            // delay_time is the harmless start, maxHitTime the beat and lifeTime the limit after
            // which the blast follows; the aura test's count of 5 hits depends on all three.
            Register(AURA, new SkillTemplateData { family = "SelfDestruction", skillType = KI_MOVE_TYPE.KI_WAVE, lifeTime = 2, startScale = 1,
                scaleTime = 0.1f, delay_time = 0.3f, maxHitTime = 0.5f, box_width = 200, box_height = 200, effectResource = fx });
            Register(BURST, new SkillTemplateData { family = "TargetBurst", skillType = KI_MOVE_TYPE.KI_WAVE, delayHit = 0.2f, effectResource = fx });
            Register(FIST, new SkillTemplateData { family = "FlyingFist", skillType = KI_MOVE_TYPE.KI_WAVE, moveSpeed = 40, lifeTime = 1.5f,
                maxHitTime = 0.3f, box_width = 40, box_height = 40, effectResource = fx });
            Register(DISC, new SkillTemplateData { family = "SlashDisc", skillType = KI_MOVE_TYPE.KI_BLAST, moveSpeed = 600, lifeTime = 4,
                maxHitTime = 0.1f, box_width = 30, box_height = 30, effectResource = fx });
            Register(BARRAGE, new SkillTemplateData { family = "RapidBarrage", skillType = KI_MOVE_TYPE.KI_WAVE, delay_time = 0.1f });
            Register(PUNCH, new SkillTemplateData { family = "Punch", skillType = KI_MOVE_TYPE.KI_WAVE });
            // destroyTime is only the first part of the breaking: the shield test expects the end
            // a further 2 s after these 0.4 s.
            Register(SHIELD, new SkillTemplateData { family = "Shield", skillType = KI_MOVE_TYPE.SHIELD, lifeTime = 2, destroyTime = 0.4f,
                box_width = 40, box_height = 120 });
        }

        /// <summary>
        /// hits is the number of normal hits before the final one, so 0 leaves just the final hit.
        /// An offset of 100 with a width of 100 puts the box 50 to 150 ahead of the push, and
        /// whatever it should touch must be placed with that gap in mind.
        /// </summary>
        void RegisterPush(int hits) =>
            Register(PUSH, new SkillTemplateData { family = "KiPush", skillType = KI_MOVE_TYPE.KI_WAVE, lifeTime = 1, endTime = 0.3f,
                maxHitNumber = hits, maxHitTime = 0.2f, box_width = 100, box_height = 80, box_offset_x = 100, effectResource = fx2 });

        /// <summary>
        /// The second entry is what the push shows for its last hit, which lets the test tell that
        /// hit from the earlier ones.
        /// </summary>
        static readonly string[] fx2 = { "HIT_SPARK_S", "HIT_SPARK_L" };

        /// <summary>
        /// Returns the time after the last frame, so a caller can advance and note the moment in
        /// one go, as the shield test does with touched.
        /// </summary>
        static float Step(int frames) { for (int i = 0; i < frames; i++) Engine.Step(); return Time.time; }

        /// <summary>
        /// Switches off the body collider while the fighter keeps its targetPoint, so a projectile
        /// can reach its aim without ending on contact.
        /// </summary>
        static void NoHitBox(BaseFighter f) => f.node.FindDeep("CONTAIN").GetComponent<BoxCollider2D>().enabled = false;

        /// <summary>
        /// The columns are the enemy skill's kind, whether it is destroyed and whether the
        /// explosion breaks. The two results are separate: a KI_BLAST is destroyed while the
        /// explosion stays whole, and a KI_WAVE leaves both untouched.
        /// </summary>
        [Theory]
        [InlineData(KI_MOVE_TYPE.KI_WAVE, false, false)]
        [InlineData(KI_MOVE_TYPE.SHIELD, true, true)]
        [InlineData(KI_MOVE_TYPE.ENERGY_BALL, true, true)]
        [InlineData(KI_MOVE_TYPE.KI_BLAST, true, false)]
        public void The_slow_explosion_against_enemy_skills(KI_MOVE_TYPE kind, bool otherDestroyed, bool broken)
        {
            var (b, r) = Pair<PlayerTarget, BotTarget>(-500, 500);
            var other = Still(r, kind, new Vector3(-300, 60, 0));
            var s = Fire<ExplosionSkill>(b, Spawn(FIREBALL), new Vector3(-340, 60, 0));
            // At 200 units a second, 12 frames cover about 53 units, more than the 40 between the
            // two starting points, so they have met by now.
            Step(12);
            Assert.Equal(otherDestroyed, other.otherDestroys > 0);
            Assert.Equal(broken, s.isExplosive);
            // Breaking drops the speed from 200 to 30. The skill is gone after 72 frames in total,
            // about 1.6 s, so the break ended it and not the life time of 3 s.
            if (broken) { Assert.Equal(30f, s.currentSpd); Step(60); Assert.False(s.node.activeSelf); }
        }

        // the clash rows of the melee skills, the aura and the shield: what happens to an enemy skill they touch,
        // and whether they end (the shield: start breaking) themselves
        [Theory]
        [InlineData(DISC, KI_MOVE_TYPE.KI_BLAST, true, false)]
        [InlineData(DISC, KI_MOVE_TYPE.KI_WAVE, false, true)]
        [InlineData(DISC, KI_MOVE_TYPE.KI_BEAM, false, true)]
        [InlineData(DISC, KI_MOVE_TYPE.SHIELD, false, true)]
        [InlineData(FIST, KI_MOVE_TYPE.KI_BLAST, true, false)]
        [InlineData(FIST, KI_MOVE_TYPE.ENERGY_BALL, true, true)]
        [InlineData(FIST, KI_MOVE_TYPE.SHIELD, false, false)]
        [InlineData(FIST, KI_MOVE_TYPE.KI_WAVE, false, false)]
        [InlineData(PUSH, KI_MOVE_TYPE.KI_BLAST, true, false)]
        [InlineData(PUSH, KI_MOVE_TYPE.KI_BEAM, false, false)]
        [InlineData(AURA, KI_MOVE_TYPE.KI_BLAST, true, false)]
        [InlineData(AURA, KI_MOVE_TYPE.ENERGY_BALL, false, false)]
        [InlineData(SHIELD, KI_MOVE_TYPE.KI_WAVE, true, true)]
        public void Clash_rows_of_the_melee_skills_the_aura_and_the_shield(string name, KI_MOVE_TYPE kind, bool otherDestroyed, bool ended)
        {
            // The constructor leaves the push out, so it has to be registered before Spawn(name)
            // below.
            if (name == PUSH) RegisterPush(1);
            var (b, r) = Pair<PlayerTarget, BotTarget>(-800, 800);
            // The meeting point is 500 units from the nearer fighter, which keeps bodies out of
            // the result.
            var at = new Vector3(-300, 300, 0);
            var s = Fire<BaseSkill>(b, Spawn(name), at);
            // The push's box begins 50 ahead of it, so its counterpart stands 40 away instead of
            // 5.
            var other = Still(r, kind, at + new Vector3(name == PUSH ? 40 : 5, 0, 0));
            Step(name == AURA ? 20 : 2);                      // the aura scans once its harmless start is over
            Assert.Equal(otherDestroyed, other.otherDestroys > 0);
            // A breaking shield is still active for a while, so its flag is read; the other skills
            // count as ended once their node is inactive.
            Assert.Equal(ended, s is Shield sh ? sh.destroyActive : !s.node.activeSelf);
        }

        [Fact]
        public void The_aura_hits_on_its_rhythm_after_its_harmless_start_and_ends_in_a_blast_that_survives_everything()
        {
            var (b, r) = Pair<PlayerTarget, LoggingTarget>(-40, 40);
            var s = Fire<SelfDestruction>(b, Spawn(AURA), new Vector3(-40, 60, 0));
            int calls = 0;
            s.OnSkillDestroy += () => calls++;
            float t0 = Time.time;
            // An enemy beam is laid on the aura and both destroy calls are made at once. The five
            // hits below can only come if none of this ends the aura early.
            Still(r, KI_MOVE_TYPE.KI_BEAM, new Vector3(-40, 60, 0));
            s.MasterDestroy();
            s.OtherDestroy();
            Step(8);
            Assert.Empty(r.hits);                                   // harmless for 0.3 s
            // The time bound turns a skill that never ends into a failed test instead of an
            // endless loop.
            while (s.node.activeSelf) { Step(1); Assert.True(Time.time < t0 + 3f); }
            var h = r.hits;
            Assert.Equal(5, h.Count);                               // 0.3+, 0.8+, 1.3+, 1.8+, then the blast
            // Stops before index 4 because the blast is off the beat. Half a second is 22.5
            // frames, so real gaps are 22 or 23 frames (0.489 or 0.511 s); comparing at one
            // decimal absorbs that.
            for (int i = 1; i < 4; i++) Assert.Equal(0.5f, h[i].time - h[i - 1].time, 1);
            Assert.Same(Final, h[4].hit);
            Assert.InRange(h[4].time - t0, 2.1f, 2.17f);            // 0.1 s after the life time, the rhythm timer still running
            Assert.True(h[4].time - h[3].time < 0.5f);
            Assert.True(h[0].dir.X > 0);                            // pushed out from the aura's centre
            Assert.Equal(1, calls);
        }

        [Fact]
        public void The_targeted_burst_hits_the_opponent_wherever_it_has_gone()
        {
            var (b, r) = Pair<PlayerTarget, LoggingTarget>(-300, 300);
            var d = Spawn(BURST);
            d.offset = new Vector3(0, 30, 0);
            var s = Fire<TargetBurst>(b, d, new Vector3(-280, 60, 0));
            float t0 = Time.time;
            Assert.Equal(r.node.position + d.offset, s.node.position);
            // Moved after the burst was placed, so a hit that depended on touching the burst would
            // miss.
            r.node.position = new Vector3(700, 300, 0);
            Step(1);
            Assert.Equal(1, Active(TEAM.BLUE, "HIT_SPARK_S"));     // its effect a frame later, where it was placed
            while (s.node.activeSelf) { Step(1); Assert.True(Time.time < t0 + 1f); }
            Assert.Single(r.hits);
            Assert.Equal(t0 + 1f / 45f + 0.2f, r.hits[0].time, 1);
            // The direction is purely horizontal although the opponent is now also well above the
            // burst, so it is not the line between the two.
            Assert.Equal(new Vector3(1, 0, 0), r.hits[0].dir);
        }

        [Fact]
        public void A_flying_fist_hits_on_its_rhythm_while_over_the_opponent_and_trades_itself_for_a_beam()
        {
            var (b, r) = Pair<PlayerTarget, LoggingTarget>(-300, 0);
            // The fist starts 20 units short of the opponent and covers about 60 in its 1.5 s, so
            // it spends its life around the body.
            var s = Fire<FlyingFist>(b, Spawn(FIST), new Vector3(-20, 60, 0));
            while (s.node.activeSelf) { Step(1); Assert.True(Time.time < 3f); }
            // A life of 1.5 s holds five gaps of 0.3 s, hence at most six hits.
            Assert.InRange(r.hits.Count, 2, 6);
            for (int i = 1; i < r.hits.Count; i++) Assert.True(r.hits[i].time - r.hits[i - 1].time >= 0.3f - 1e-3f);
            Assert.InRange(s._runTime, 1.5f, 1.55f);

            var beam = Still(r, KI_MOVE_TYPE.KI_BEAM, new Vector3(-100, 200, 0));
            // Placed at height 200 beside the beam; ending within two frames shows that the clash,
            // not the life time, finished it.
            var f2 = Fire<FlyingFist>(b, Spawn(FIST), new Vector3(-120, 200, 0));
            Step(2);
            Assert.Equal(1, beam.otherDestroys);
            Assert.False(f2.node.activeSelf);
        }

        [Fact]
        public void A_disc_turns_toward_the_opponent_s_new_place_half_a_second_after_its_first_arrival()
        {
            var (b, r) = Pair<PlayerTarget, BotTarget>(-300, 300);
            // With the body collider on, contact could end the disc before it reaches its aim.
            NoHitBox(r);
            var s = Fire<SlashDisc>(b, Spawn(DISC, arc: 40), new Vector3(-280, 60, 0));
            // Vector3 is a value type, so this keeps the first aim even when the disc later
            // changes targetPoint. The opponent moves next, and the aim must stay unchanged until
            // arrival.
            var first = s.targetPoint;
            r.node.position = new Vector3(100, 300, 0);
            while (!s.isArrived) Step(1);
            float arrived = Time.time;
            Assert.Equal(first, s.targetPoint);
            // isArrived falls back to false when the disc turns, so leaving this loop marks the
            // moment of the turn.
            while (s.isArrived) { Step(1); Assert.True(Time.time < arrived + 1f); }
            Assert.Equal(arrived + 0.5f, Time.time, 1);
            Assert.Equal(r.targetPoint.position, s.targetPoint);
            Assert.True(s.isComeback);
        }

        [Theory]
        [InlineData(0)]
        [InlineData(2)]
        public void A_ki_push_delivers_its_series_on_first_touch_and_ends(int count)
        {
            RegisterPush(count);
            var (b, r) = Pair<PlayerTarget, LoggingTarget>(-60, 40);
            // The opponent is 80 ahead of the push, inside the box that spans 50 to 150, so the
            // first frame already touches.
            var s = Fire<KiPush>(b, Spawn(PUSH), new Vector3(-40, 60, 0));
            int calls = 0;
            float calledAt = -1, t0 = Time.time;
            // The end is reported about 0.52 s after the final hit for a count of 2 (0.2 + one
            // frame + 0.3), and about 0.32 s after it for 0.
            s.OnSkillDestroy += () => { calls++; calledAt = Time.time; };
            Step(1);
            var h = r.hits;
            Assert.Equal(count == 0 ? 1 : 2, h.Count);              // contact and the first of the series in one frame
            int lastFx = Active(TEAM.BLUE, "HIT_SPARK_L");
            while (s.node.activeSelf)
            {
                Step(1);
                // Keeps the highest count over all frames, since the effect may be gone again when
                // the push ends.
                lastFx = Math.Max(lastFx, Active(TEAM.BLUE, "HIT_SPARK_L"));
                Assert.True(Time.time < t0 + 2f);
            }
            Assert.Equal(count + 1, h.Count);
            // A count of 2 gives Normal, Normal, Final; with 0 this loop is skipped and h[0] is
            // Final.
            for (int i = 0; i < count; i++) Assert.Same(Normal, h[i].hit);
            Assert.Same(Final, h[count].hit);
            Assert.Equal(1, lastFx);                                  // only the last hit shows the last-hit effect
            Assert.Equal(1, calls);
            // after the last hit of a series its rhythm wait, then one frame and the end animation
            Assert.Equal(h[count].time + (count > 0 ? 0.2f : 0f) + 1f / 45f + 0.3f, calledAt, 1);
        }

        [Fact]
        public void A_barrage_deals_one_blow_per_entry_all_with_the_first_hit_and_each_entry_s_effect()
        {
            var (b, r) = Pair<PlayerTarget, LoggingTarget>(-300, 300);
            var d = Spawn(BARRAGE);
            string[] fx = { "HIT_SPARK_S", "HIT_SPARK_M", "HIT_SPARK_L", "" };
            d.hitData = new HitData[4];
            // Each entry is its own object, so the Assert.Same below can tell which one a blow
            // carried: the first entry supplies the hit, while the effects come from each entry in
            // turn.
            for (int i = 0; i < 4; i++) d.hitData[i] = new HitData { damage = i + 1, stun_time = 0.2f, hit_fx = fx[i] };
            var s = Fire<RapidBarrage>(b, d, new Vector3(-280, 60, 0));
            float t0 = Time.time;
            Assert.Equal(r.node.position, s.node.position);
            // Four blows need three gaps of at least 0.1 s; 40 frames, about 0.89 s, leave ample
            // room.
            for (int i = 0; i < 40 && s.node.activeSelf; i++) Step(1);
            Assert.False(s.node.activeSelf);
            var h = r.hits;
            Assert.Equal(4, h.Count);
            Assert.Equal(t0 + Time.FixedDelta, h[0].time, 3);           // the first blow in the first update
            for (int i = 0; i < 4; i++) Assert.Same(d.hitData[0], h[i].hit);
            for (int i = 1; i < 4; i++) Assert.True(h[i].time - h[i - 1].time >= 0.1f - 1e-4f);
            Assert.Equal(1, Active(TEAM.BLUE, "HIT_SPARK_M"));
            Assert.Equal(1, Active(TEAM.BLUE, "HIT_SPARK_L"));
        }

        [Fact]
        public void A_barrage_stays_on_an_opponent_that_its_blows_push_away()
        {
            var (b, r) = Pair<PlayerTarget, LoggingTarget>(-300, 300);
            var d = Spawn(BARRAGE);
            d.hitData = new HitData[4];
            for (int i = 0; i < 4; i++) d.hitData[i] = new HitData { damage = 1, stun_time = 0.2f, hit_fx = "HIT_SPARK_S" };
            var s = Fire<RapidBarrage>(b, d, new Vector3(-280, 60, 0));
            // One frame lands the first blow; the shift of 90 after it stands in for a push, and
            // the second blow must find the new place.
            Step(1);
            r.node.position += new Vector3(90, 0, 0);
            for (int i = 0; i < 20 && r.hits.Count < 2; i++) Step(1);
            Assert.Equal(2, r.hits.Count);
            Assert.Equal(r.node.position, s.node.position);   // the second blow's spark is on the opponent
        }

        [Fact]
        public void A_punch_lands_in_the_frame_it_is_raised_wherever_the_opponent_is()
        {
            var (b, r) = Pair<PlayerTarget, LoggingTarget>(-300, 300);
            r.node.position = new Vector3(800, 400, 0);
            var s = Fire<Punch>(b, Spawn(PUNCH), new Vector3(-280, 60, 0));
            // No frame has been stepped since Fire, so the hit was dealt while the punch was being
            // launched.
            Assert.Single(r.hits);
            // With the owner at height 0, a normalized line from (800, 400) to x -300 would have
            // an X of about -0.94; the stricter bound asks for a level direction.
            Assert.True(r.hits[0].dir.X < -0.9999f);                // toward the owner
            Step(1);
            Assert.False(s.node.activeSelf);
        }

        [Fact]
        public void A_shield_destroys_what_touches_it_breaks_once_and_never_touches_fighters()
        {
            var (b, r) = Pair<PlayerTarget, LoggingTarget>(-100, 0);
            var s = Fire<Shield>(b, Spawn(SHIELD), new Vector3(-5, 60, 0));    // overlapping the opponent's body
            Step(80);                                                            // 1.8 s: nearly at its life time
            var beam = Still(r, KI_MOVE_TYPE.KI_BEAM, new Vector3(0, 60, 0));
            var blast = Still(r, KI_MOVE_TYPE.KI_BLAST, new Vector3(0, 40, 0));
            float touched = Step(1);
            Assert.Equal(1, beam.otherDestroys);
            Assert.Equal(1, blast.otherDestroys);                               // both, in the same frame
            Assert.True(s.destroyActive);
            // 20 frames are about 0.44 s, just past destroyTime, so the next skill meets the
            // shield in the later part of its breaking.
            Step(20);
            var late = Still(r, KI_MOVE_TYPE.ENERGY_BALL, new Vector3(0, 60, 0));
            Step(1);
            Assert.Equal(1, late.otherDestroys);                                // still blocking while it breaks
            while (s.node.activeSelf) { Step(1); Assert.True(Time.time < touched + 3f); }
            // Counted from the first touch: about 1.8 + 2.4 = 4.2 s after launch, against a life
            // time of 2. The later touch does not restart it.
            Assert.Equal(touched + 0.4f + 2f, Time.time, 1);                     // not cut short by its life time
            Assert.Empty(r.hits);
        }
    }
}
