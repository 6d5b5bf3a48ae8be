/*
 * Fires ki beams between two fighters and checks their growth, hits, struggles and endings frame
 * by frame. A test first registers the beam template, since Beam spawns by that name, then makes a
 * pair of fighters, fires, and steps the engine at 45 frames a second. When two aimed beams meet
 * they stop and CombatHandle.I runs the struggle until a tap or the end of a beam's attack settles
 * it. OnSkillDestroy tells the owner that a beam is over, and the tests count its calls.
 */
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Fighter;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Skills;
using Xunit;

namespace AuraDuel.Tests.Skills
{
    /// <summary>A camera that logs the shakes it is asked for.</summary>
    public sealed class LoggingCamera : CameraControl
    {
        public readonly System.Collections.Generic.List<(string what, float time)> calls = new System.Collections.Generic.List<(string, float)>();
        /// <summary>
        /// The overrides do not call the base, so a shake is only written down with its game time,
        /// in the order of the calls.
        /// </summary>
        public override void Shake() => calls.Add(("shake", Time.time));
        public override void KeepShake(TEAM team, bool isKeep) => calls.Add(((isKeep ? "keep-on " : "keep-off ") + team, Time.time));
    }

    public class BeamTests : SkillTest
    {
        const string BEAM = "T_KI_BEAM";

        /// <summary>
        /// maxHitTime is the gap between repeated hits and maxHitNumber the number of repeats after
        /// the contact hit. moveSpeed 500 makes the beam 500 / 45, about 11.1, longer each frame.
        /// </summary>
        void RegisterBeam(int hits = 3, float lifeTime = 5f) =>
            Register(BEAM, new SkillTemplateData { family = "KiBeam", skillType = KI_MOVE_TYPE.KI_BEAM, moveSpeed = 500, lifeTime = lifeTime,
                maxHitNumber = hits, maxHitTime = 0.2f, box_height = 30, loop_body = true, effectResource = new[] { "HIT_SPARK_S", "EXPLOSION_S" } });

        /// <summary>
        /// With this collider off, beams find no fighter to hit, though the fighter stays in the
        /// match.
        /// </summary>
        static void NoHitBox(BaseFighter f) => f.node.FindDeep("CONTAIN").GetComponent<BoxCollider2D>().enabled = false;

        /// <summary>
        /// Starts the beam dx in front of the fighter, on the side it is facing.
        /// </summary>
        static KiBeam Beam(BaseFighter f, float dx = 30) => Fire<KiBeam>(f, Spawn(BEAM), f.node.position + new Vector3(f.IsFacingRight ? dx : -dx, 0, 0));

        static float Step(int frames) { for (int i = 0; i < frames; i++) Engine.Step(); return Time.time; }

        [Fact]
        public void A_free_beam_grows_to_its_length_lays_out_its_pieces_and_ends_when_its_life_is_over()
        {
            RegisterBeam();
            var (b, r) = Pair<PlayerTarget, BotTarget>(-600, 600);
            // The fighters stand closer together than the beam's full length of about 1300, so a
            // live hit box would end the free flight early.
            NoHitBox(r);
            var s = Beam(b);
            int calls = 0;
            s.OnSkillDestroy += () => calls++;
            Assert.Equal(s.startSprWidth + s.endSprWidth, s.currentDistance);
            Step(45);
            float L = s.currentDistance;
            // 45 frames are one second: the starting length of 90 plus 500.
            Assert.Equal(90f + 500f, L, 0);
            Assert.Equal(L, (s.endPoint.position - s.startPoint.position).Length(), 2);
            Assert.Equal(new Vector2(L, 30), s.boxCollider2D.size);
            Assert.Equal(L * 0.5f, s.boxCollider2D.offset.X, 3);
            // Only the middle piece stretches. The texture repeats by the same factor, so the body
            // is tiled and not smeared.
            Assert.Equal((L - 50f) / s.midSprWidth, s.midPoint.localScale.X, 3);
            Assert.Equal(s.midPoint.localScale.X, s.bodyMaterial.textureScale.X, 3);
            // Three seconds of growth would reach 90 + 1500 = 1590, so the limit has been met by
            // now. It is tested after growing, so the length may pass 1300 by up to one frame's
            // growth.
            Step(90);
            Assert.InRange(s.currentDistance, 1300f, 1300f + 500f / 45f + 0.01f);   // stops once past 1300
            float stopped = s.currentDistance;
            while (calls == 0) { Step(1); Assert.True(Time.time < 6f); }
            Assert.Equal(stopped, s.currentDistance);
            Assert.InRange(s._runTime, 5f, 5.05f);
            Assert.True(s.node.activeSelf);                  // told at once, then shrinks away
            Step(6);
            Assert.False(s.node.activeSelf);
            Assert.Equal(1, calls);
        }

        [Theory]
        [InlineData(3)]
        [InlineData(0)]
        public void A_beam_on_a_fighter_deals_the_contact_hit_and_its_repeats(int n)
        {
            RegisterBeam(hits: n);
            var (b, r) = Pair<PlayerTarget, LoggingTarget>(-200, 200);
            var s = Beam(b);
            int calls = 0;
            s.OnSkillDestroy += () => calls++;
            for (int i = 0; i < 200 && calls == 0; i++) Engine.Step();
            Assert.Equal(1, calls);
            var hits = r.hits;
            // With n = 3 there are four hits, at t, t, t + 0.2 and t + 0.4, the last one being
            // Final. With n = 0 the contact hit is the only one and is itself Final.
            Assert.Equal(n + 1, hits.Count);
            if (n >= 1) Assert.Equal(hits[0].time, hits[1].time);          // contact and first repeat in one frame
            for (int i = 1; i <= n; i++) Assert.Equal(hits[0].time + 0.2f * (i - 1), hits[i].time, 1);
            for (int i = 0; i < n; i++) Assert.Same(Normal, hits[i].hit);
            Assert.Same(Final, hits[n].hit);
            Assert.True(hits[0].dir.X > 0.99f);
            Step(6);
            Assert.False(s.node.activeSelf);
        }

        [Theory]
        [InlineData(0.9f, 50, true)]
        [InlineData(0.1f, 50, false)]
        public void A_beam_struggle_is_decided_by_the_tap(float fill, int botPower, bool playerWins)
        {
            RegisterBeam(hits: 1);
            var (b, r) = Pair<PlayerTarget, BotTarget>(-300, 300);
            r.power = botPower;
            var pb = Beam(b);
            var rb = Beam(r);
            var ch = CombatHandle.I;
            // The tips start about 360 apart and close at 1000 a second, so they meet after some
            // 16 frames; 90 is only a cap.
            for (int i = 0; i < 90 && !pb.isStartBeamFight; i++) Engine.Step();
            Assert.True(pb.isStartBeamFight && rb.isStartBeamFight);
            Assert.Same(rb, pb.enemyBeam);
            Assert.Equal(0f, pb.currentSpd);
            Assert.Equal(0f, rb.currentSpd);
            Assert.Equal(pb.endPoint.position.X, rb.endPoint.position.X, 1);   // tips at one meeting point
            Assert.True(pb.ki_collision.activeSelf && rb.ki_collision.activeSelf);
            Assert.False(ch.isEndCombat);
            Assert.Equal(botPower, ch.p2Power);
            Assert.Equal(1, ch.OnResult.Count);          // only the player's beam listens
            float lenP = pb.currentDistance, lenR = rb.currentDistance;
            Step(60);                                     // no tap yet: the struggle holds, nobody ages
            Assert.Equal(lenP, pb.currentDistance);
            Assert.Equal(lenR, rb.currentDistance);
            Assert.True(ch.IsWaitingForTap);

            // Stands in for the player's tap: the gauge is set first, then the tap handler is
            // called. Against the same bot power of 50, a fill of 0.9 wins and 0.1 loses.
            ch.IMG_POWER.fillAmount = fill;
            ch.OnGetPower();
            var loser = playerWins ? rb : pb;
            var winner = playerWins ? pb : rb;
            var loserOwner = playerWins ? (BaseFighter)r : b;
            // Taken while the struggle is still undecided, so any loss of health below comes from
            // its outcome.
            int hpBefore = loserOwner.HP;
            for (int i = 0; i < 400 && loser.node.activeSelf; i++) Engine.Step();
            Assert.False(loser.node.activeSelf);
            Assert.True(loser.isHitEnemy);
            Assert.False(winner.isStartBeamFight);
            Assert.Equal(winner.moveSpeed, winner.currentSpd);
            Assert.False(winner.ki_collision.activeSelf);
            Assert.True(loserOwner.HP < hpBefore);         // the loser's counter-attack hit
            // The player's beam has to take its listener off again, or a later struggle would call
            // back into a finished beam.
            Assert.Equal(0, ch.OnResult.Count);
        }

        [Fact]
        public void Beams_pass_through_each_other_when_one_is_not_aimed_at_its_opponent()
        {
            RegisterBeam();
            var (b, r) = Pair<PlayerTarget, BotTarget>(-300, 300);
            NoHitBox(b);                                   // the red beam's probe finds nobody
            var pb = Beam(b);
            var rb = Beam(r);
            // The blue beam has about 570 to cover and starts 90 long, which takes some 44 frames,
            // so 50 are enough to reach the red fighter.
            Step(50);
            Assert.False(pb.isStartBeamFight || rb.isStartBeamFight);
            Assert.True(CombatHandle.I.isEndCombat);
            Assert.True(pb.isHitEnemy);                    // the blue beam went on and reached the red fighter
        }

        [Fact]
        public void The_attack_state_ending_during_a_struggle_stops_the_clash_without_a_callback()
        {
            RegisterBeam();
            var (b, r) = Pair<PlayerTarget, BotTarget>(-300, 300);
            var pb = Beam(b);
            var rb = Beam(r);
            int calls = 0;
            pb.OnSkillDestroy += () => calls++;
            for (int i = 0; i < 90 && !pb.isStartBeamFight; i++) Engine.Step();
            var ch = CombatHandle.I;
            Assert.False(ch.isEndCombat);
            // Ends the beam from the owner's side. The owner already knows, so OnSkillDestroy must
            // stay silent even after the beam has shrunk away.
            pb.MasterDestroy();
            Assert.True(ch.isEndCombat);
            Assert.False(ch.BTN_POWER.activeSelf);
            Assert.Equal(0, ch.OnResult.Count);
            Step(10);
            Assert.False(pb.node.activeSelf);
            Assert.Equal(0, calls);
            Assert.True(rb.isStartBeamFight);               // the other beam holds until its own state ends it
            Assert.Equal(0f, rb.currentSpd);
        }

        [Fact]
        public void A_beam_and_an_enemy_sphere_destroy_each_other()
        {
            RegisterBeam();
            var (b, r) = Pair<PlayerTarget, BotTarget>(-300, 300);
            var cam = Node.Create("CAM").AddComponent<LoggingCamera>();
            // Set before the beam is fired, so the log holds its shakes from the first one.
            IngameManager.I.camControl = cam;
            var ball = Still(r, KI_MOVE_TYPE.ENERGY_BALL, new Vector3(0, 35, 0));
            var s = Beam(b);
            int calls = 0;
            float hitAt = -1, calledAt = -1;
            s.OnSkillDestroy += () => { calls++; calledAt = Time.time; };
            for (int i = 0; i < 120 && s.node.activeSelf; i++)
            {
                Engine.Step();
                // Notes the first frame in which the beam is no longer active, which is the moment
                // of the clash; the delay to the callback is measured from here.
                if (hitAt < 0 && !s.m_ActiveSkill) hitAt = Time.time;
            }
            Assert.Equal(1, ball.otherDestroys);
            Assert.Equal(1, Active(TEAM.BLUE, "EXPLOSION_S"));
            Assert.True(s.ki_collision.activeSelf);
            Assert.Equal(1, calls);
            Assert.InRange(calledAt - hitAt, 0.54f, 0.6f);   // 0.2 s, 0.3 s, then 0.05 s while it shrinks
            // The sphere took the whole beam, so the fighter behind it keeps full health.
            Assert.Equal(1000, r.HP);
            // shaking all the while, one strong shake 0.2 s in, the continuous shake off after 0.5 s
            Assert.Equal(new[] { "keep-on BLUE", "shake", "keep-off BLUE" }, cam.calls.ConvertAll(c => c.what));
            Assert.Equal(cam.calls[0].time + 0.2f, cam.calls[1].time, 1);
            Assert.Equal(cam.calls[0].time + 0.5f, cam.calls[2].time, 1);
        }
    }
}
