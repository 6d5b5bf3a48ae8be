/*
 * Tests what a hit does to the player: push, stun, bounces off the arena's edges, landing, defeat
 * and being grabbed. Hit builds the hit data, InTheAir or PlayerFixture.Fight gives the starting
 * position, and OnGetHit applies the hit at once, so the state may be checked before a frame runs.
 * Frames of 1/16 s then play out the movement. With the default push of 300 and no friction, one
 * frame moves the player 18.75 units, the step behind most expected positions.
 */
using System;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Player;
using Xunit;

namespace AuraDuel.Tests.Player
{
    public class HitStateTests : WorldTest
    {
        const float Dt = Fight.Dt16;

        /// <summary>
        /// The push lasts 5 s, longer than the stuns used here, so it is the stun that ends the
        /// state, and the speed stays constant until something stops it.
        /// </summary>
        static HitData Hit(HIT_TYPE type = HIT_TYPE.ATK_NORMAL, float speed = 300, float stun = 1f, float rotate = 0,
            HIT_ANIMATION anim = HIT_ANIMATION.HIT_NORMAL, float damage = 0) => new HitData
        {
            hit_type = type, hit_anim = anim, stun_time = stun, rotate = rotate, damage = damage,
            push = new PushData { speed = speed, friction = 0, start_time = 0, end_time = 5 },
        };

        /// <summary>
        /// The position is set first; the tiny Move then goes through moveCtr, which keeps track of
        /// ground contact.
        /// </summary>
        static Fight InTheAir(float x = 0, float y = 200)
        {
            var f = PlayerFixture.Fight();
            f.player.cacheTrans.position = new Vector3(x, y, 0);
            f.player.moveCtr.Move(new Vector3(0, 0.001f, 0)); // off the ground
            return f;
        }

        /// <summary>
        /// The expected values are cos 30° and sin 30°. A plain rotation of a push to the left by
        /// 30° would point it down, to (-0.866, -0.5); the angle has to be mirrored with the
        /// direction, so that a positive one tilts upwards on both sides.
        /// </summary>
        [Theory]
        [InlineData(1f, 30f, 0.8660254f, 0.5f)]
        [InlineData(-1f, 30f, -0.8660254f, 0.5f)]
        [InlineData(1f, -30f, 0.8660254f, -0.5f)]
        [InlineData(1f, 0f, 1f, 0f)]
        public void Rotate_TiltsThePushUpwardsWhicheverWayItPoints(float dirX, float rotate, float ex, float ey)
        {
            var f = InTheAir();
            var p0 = f.player.cacheTrans.position;
            f.player.OnGetHit(new Vector3(dirX, 0, 0), Hit(rotate: rotate));
            Assert.Equal(STATE_ID.HIT, f.Now);
            f.Frame(Fight.Nothing, Dt);
            var d = Vector3.Normalize(f.player.cacheTrans.position - p0);
            Assert.Equal(ex, d.X, 4);
            Assert.Equal(ey, d.Y, 4);
            // turned to face the attacker (against the push)
            Assert.Equal(dirX < 0, f.player.IsFacingRight);
        }

        /// <summary>
        /// After six frames the clock is at 0.375, still within 0.4; the seventh brings 0.4375 and
        /// ends the stun, although the push has seconds left.
        /// </summary>
        [Fact]
        public void Stun_EndsOnFirstCheckPastStunTime_EvenIfPushLasts()
        {
            var f = InTheAir();
            f.player.OnGetHit(new Vector3(1, 0, 0), Hit(stun: 0.4f));
            f.Frames(6, Fight.Nothing, Dt); // 0.375
            Assert.Equal(STATE_ID.HIT, f.Now);
            f.Frame(Fight.Nothing, Dt);
            Assert.Equal(STATE_ID.IDLE, f.Now);
        }

        /// <summary>
        /// Eleven frames in all are 0.6875 s, past the stun of 0.4. The player is still stunned at
        /// the end only because the second hit set the clock back to zero.
        /// </summary>
        [Fact]
        public void SecondHit_RestartsStunAndPush()
        {
            var f = InTheAir();
            f.player.OnGetHit(new Vector3(1, 0, 0), Hit(stun: 0.4f));
            f.Frames(5, Fight.Nothing, Dt);
            f.player.OnGetHit(new Vector3(-1, 0, 0), Hit(stun: 0.4f));
            var s = f.State<PlayerHitState>();
            Assert.Equal(0f, s._runTime);
            Assert.Equal(-1f, s.hitDirection.X);
            f.Frames(6, Fight.Nothing, Dt);
            Assert.Equal(STATE_ID.HIT, f.Now);
        }

        /// <summary>
        /// Refreshes that carry no hit must leave the stun clock running, here at 3 frames, and
        /// must not disturb a grab either.
        /// </summary>
        [Fact]
        public void OtherRefreshesWhileHit_AreNotHits()
        {
            var f = InTheAir();
            f.player.OnGetHit(new Vector3(1, 0, 0), Hit(stun: 0.4f));
            f.Frames(3, Fight.Nothing, Dt);
            f.player.SkillHitEnemy(f.dummy);  // our blast lands while we are stunned
            f.player.RefreshState();
            Assert.Equal(3 * Dt, f.State<PlayerHitState>()._runTime, 4);
            f.player.OnGetHit(new Vector3(0, 0, 0), Hit(HIT_TYPE.GRAB));
            f.player.SkillHitEnemy(f.dummy);
            Assert.Equal(STATE_ID.HIT_GRAB, f.Now);
        }

        /// <summary>
        /// The player starts 5 units short of the wall, 18 being the distance kept between its
        /// centre and the edge. After contact a hard hit sends it back 3 × 18.75 = 56.25 units,
        /// while a normal hit leaves it pressed against the wall.
        /// </summary>
        [Theory]
        [InlineData(HIT_TYPE.ATK_HARD, true)]
        [InlineData(HIT_TYPE.ATK_NORMAL, false)]
        public void HardHit_BouncesOffTheWall(HIT_TYPE type, bool bounces)
        {
            var f = InTheAir(PlayerFixture.Right - 18 - 5);
            f.player.OnGetHit(new Vector3(1, 0, 0), Hit(type));
            f.Frame(Fight.Nothing, Dt); // 18.75 wanted, 5 possible: touches the wall
            float atWall = f.player.cacheTrans.position.X;
            Assert.Equal(PlayerFixture.Right - 18, atWall, 3);
            f.Frames(3, Fight.Nothing, Dt);
            if (bounces) Assert.Equal(atWall - 3 * 300 * Dt, f.player.cacheTrans.position.X, 3);
            else Assert.Equal(atWall, f.player.cacheTrans.position.X, 3);
        }

        /// <summary>
        /// The same rule upwards: the centre stops 35 below the top, then comes down 2 × 18.75 =
        /// 37.5 units.
        /// </summary>
        [Fact]
        public void HardHit_BouncesOffTheSky()
        {
            var f = InTheAir(0, PlayerFixture.Top - 35 - 5);
            f.player.OnGetHit(new Vector3(0, 1, 0), Hit(HIT_TYPE.ATK_HARD, anim: HIT_ANIMATION.NONE));
            f.Frame(Fight.Nothing, Dt);
            float top = f.player.cacheTrans.position.Y;
            Assert.Equal(PlayerFixture.Top - 35, top, 3);
            f.Frames(2, Fight.Nothing, Dt);
            Assert.Equal(top - 2 * 300 * Dt, f.player.cacheTrans.position.Y, 3);
        }

        /// <summary>
        /// The ground does not bounce a hard hit as the wall and sky do. It sets the speed to zero
        /// and shows the lying pose, but the state stays HIT until the ninth frame, at 0.5625,
        /// passes the stun of 0.5.
        /// </summary>
        [Fact]
        public void HardHit_IntoTheGround_StopsAndLiesDownWithASmash_UntilStunEnds()
        {
            var f = InTheAir(0, 45);
            // Counted beforehand, so the check measures just the effect added by this landing.
            int smashes = Fight.ActiveFx(TEAM.BLUE, "GROUND_SMASH");
            f.player.OnGetHit(new Vector3(0, -1, 0), Hit(HIT_TYPE.ATK_HARD, stun: 0.5f));
            Assert.Equal("HIT_NORMAL", f.player._animator.currentState);
            f.Frame(Fight.Nothing, Dt);
            Assert.True(f.player.moveCtr.IsGrounded);
            Assert.Equal("DEAD", f.player._animator.currentState);
            Assert.Equal(smashes + 1, Fight.ActiveFx(TEAM.BLUE, "GROUND_SMASH"));
            Assert.Equal(0f, f.State<PlayerHitState>().currentSpd);
            var x = f.player.cacheTrans.position;
            f.Frames(3, Fight.Nothing, Dt);
            Assert.Equal(x, f.player.cacheTrans.position);
            Assert.Equal(STATE_ID.HIT, f.Now);
            f.Frames(5, Fight.Nothing, Dt);
            Assert.Equal(STATE_ID.IDLE, f.Now);
        }

        [Theory]
        [InlineData(HIT_ANIMATION.NONE)]
        [InlineData(HIT_ANIMATION.GRAB_SKILL)]
        public void AnimationNoneOrGrabSkill_KeepsTheCurrentOne(HIT_ANIMATION anim)
        {
            var f = InTheAir();
            // A known animation is set first, so that leaving it alone can be told from playing a
            // hit animation.
            f.player.PlayAnimation("BLOCK");
            f.player.OnGetHit(new Vector3(1, 0, 0), Hit(anim: anim));
            Assert.Equal(STATE_ID.HIT, f.Now);
            Assert.Equal("BLOCK", f.player._animator.currentState);
        }

        /// <summary>
        /// A deadly hit in the air does not use the hit's own push: that points right, yet the
        /// player, facing right, flies backwards to the left.
        /// </summary>
        [Fact]
        public void DefeatedInTheAir_FliesBackFallsAndLandsDead()
        {
            var f = InTheAir(0, 300);
            f.player.FacingTarget();
            Assert.True(f.player.IsFacingRight);
            f.player.HP = 1;
            var p0 = f.player.cacheTrans.position;
            f.player.OnGetHit(new Vector3(1, 0, 0), Hit(damage: 10));
            Assert.Equal(STATE_ID.DEAD, f.Now);
            Assert.Equal("HIT_HARD", f.player._animator.currentState);
            f.Frame(Fight.Nothing, Dt);
            var d = f.player.cacheTrans.position - p0;
            // Speeds are updated before the move. Sideways, 500 loses 150 / 16 = 9.375 and gives
            // about -30.66 units; downwards, a fall from rest at 900 per second squared gives 900
            // / 256, about 3.52 units.
            Assert.Equal((-500 + 150 * Dt) * Dt, d.X, 3);
            Assert.Equal(-900 * Dt * Dt, d.Y, 3);
            // The limit of 60 frames makes a player who never lands fail the check below instead
            // of looping for ever.
            for (int i = 0; i < 60 && !f.player.moveCtr.IsGrounded; i++) f.Frame(Fight.Nothing, Dt);
            Assert.True(f.State<PlayerDeadState>().isEnd);
            Assert.Equal("DEAD", f.player._animator.currentState);
            Assert.Equal(1, Fight.ActiveFx(TEAM.BLUE, "GROUND_SMASH"));
            f.Frames(5, Fight.Nothing, Dt);
            Assert.Equal(STATE_ID.DEAD, f.Now);
        }

        /// <summary>
        /// With no fall to wait for, the dead state is already finished inside OnGetHit, before a
        /// frame has run.
        /// </summary>
        [Fact]
        public void DefeatedOnTheGround_LiesDownAtOnce()
        {
            var f = PlayerFixture.Fight();
            f.player.HP = 1;
            f.player.OnGetHit(new Vector3(1, 0, 0), Hit(damage: 10));
            Assert.Equal(STATE_ID.DEAD, f.Now);
            Assert.True(f.State<PlayerDeadState>().isEnd);
            Assert.Equal("DEAD", f.player._animator.currentState);
        }

        /// <summary>
        /// The player is moved so that its own grab point, not its centre, meets the grabber's. A
        /// gap of up to √2 (squared length 2) is tolerated and not corrected.
        /// </summary>
        [Fact]
        public void Grabbed_SnapsToTheGrabbersGrabPoint()
        {
            var f = PlayerFixture.Fight();
            f.player.OnGetHit(new Vector3(-1, 0, 0), Hit(HIT_TYPE.GRAB, anim: HIT_ANIMATION.GRAB_HORIZONTAL));
            Assert.Equal(STATE_ID.HIT_GRAB, f.Now);
            Assert.Equal("HIT_GRAB_HORIZONTAL", f.player._animator.currentState);
            f.Frame(Fight.Nothing);
            var d = f.player.grabPoint.position - f.dummy.grabPoint.position;
            Assert.True(d.LengthSquared() <= 2f, "held at the grab point: " + d);
            f.dummy.cacheTrans.position += new Vector3(1, 0, 0); // within √2: left alone
            var held = f.player.cacheTrans.position;
            f.Frame(Fight.Nothing);
            Assert.Equal(held, f.player.cacheTrans.position);
            f.Frames(20, Fight.Nothing);
            Assert.Equal(STATE_ID.HIT_GRAB, f.Now);
        }

        /// <summary>
        /// The player's grab point must be found correctly when the fighter is turned round, so the
        /// grabber stands 120 units to the left and the push to the right makes the player face it.
        /// </summary>
        [Fact]
        public void Grabbed_FacingLeft_IsHeldAtTheGrabPointToo()
        {
            var f = PlayerFixture.Fight();
            var p = f.player.cacheTrans.position;
            f.dummy.cacheTrans.position = p - new Vector3(120, 0, 0); // grabber on the left: the player faces left
            f.player.OnGetHit(new Vector3(1, 0, 0), Hit(HIT_TYPE.GRAB, anim: HIT_ANIMATION.GRAB_HORIZONTAL));
            Assert.False(f.player.IsFacingRight);
            f.Frame(Fight.Nothing);
            var d = f.player.grabPoint.position - f.dummy.grabPoint.position;
            Assert.True(d.LengthSquared() <= 2f, "held at the grab point: " + d);
        }
    }
}
