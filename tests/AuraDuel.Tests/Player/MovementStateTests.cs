/*
 * Drives an installed player fighter with injected controls and checks its state, position, ki,
 * gauge, effects and animation after each step. Tests start from PlayerFixture.Fight, which
 * returns a fighter already idle and fighting, and then advance it through Frame or Frames. Timing
 * tests pass Dt16 so that frame counts can be worked out by hand against the state's limits. The
 * replay test closes the loop: it plays a fight from the keyboard, records the controls, and
 * demands the same fight when they are injected.
 */
using System;
using AuraDuel.Core;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;
using Xunit;
using static AuraDuel.Fighter.Player.VirtualControls;

namespace AuraDuel.Tests.Player
{
    public class MovementStateTests : WorldTest
    {
        /// <summary>
        /// Controls stay the same for two frames because the rules look at different edges. BLOCK
        /// and CHARGE answer to a hold, so the fighter is still IDLE after the first frame, while
        /// DASH, ATTACK and TRANSFORM answer to the press itself.
        /// </summary>
        public static TheoryData<string, Action<PlayerControl>, VirtualControlState, STATE_ID, STATE_ID> IdleCases => new()
        {
            // name, set-up, controls held for two frames, state after the press frame, state after the hold frame
            { "block beats charge", p => { }, Fight.Hold(BLOCK, CHARGE), STATE_ID.IDLE, STATE_ID.BLOCK },
            { "charge", p => { }, Fight.Hold(CHARGE), STATE_ID.IDLE, STATE_ID.CHARGE },
            { "dash", p => { }, Fight.Hold(DASH), STATE_ID.DASH, STATE_ID.DASH },
            { "dash refused for ki, moves instead", p => p.KI = 5, Fight.Hold(DASH).WithStick(1, 0), STATE_ID.MOVE, STATE_ID.MOVE },
            { "move", p => { }, Fight.Hold().WithStick(0, 1), STATE_ID.MOVE, STATE_ID.MOVE },
            { "attack", p => { }, Fight.Hold(ATTACK), STATE_ID.ATTACK, STATE_ID.ATTACK },
            { "full gauge powers up", p => p.TransformPower = 100, Fight.Hold(TRANSFORM), STATE_ID.POWER_UP, STATE_ID.POWER_UP },
            { "full gauge, nothing to use: swallows the frame", p => { p.TransformPower = 100; p._isPowerLimit = true; },
                Fight.Hold(TRANSFORM, DASH, ATTACK).WithStick(1, 0), STATE_ID.IDLE, STATE_ID.MOVE },
            { "gauge not full: transform key ignored", p => p.TransformPower = 99, Fight.Hold(TRANSFORM).WithStick(1, 0), STATE_ID.MOVE, STATE_ID.MOVE },
        };

        /// <summary>
        /// In the "swallows the frame" case the transform press uses up the first frame, so DASH
        /// and ATTACK are not looked at. By the second frame they are holds and no longer presses,
        /// and only the stick still counts, which gives MOVE.
        /// </summary>
        [Theory]
        [MemberData(nameof(IdleCases))]
        public void Idle_TransitionRules(string name, Action<PlayerControl> setup, VirtualControlState controls, STATE_ID afterPress, STATE_ID afterHold)
        {
            var f = PlayerFixture.Fight();
            setup(f.player);
            Assert.Equal(STATE_ID.IDLE, f.Now);
            f.Frame(controls);
            // Assert.True is used so that the failure message can name the case and the state
            // actually reached.
            Assert.True(afterPress == f.Now, name + ": after the press " + f.Now);
            f.Frame(controls);
            Assert.True(afterHold == f.Now, name + ": after the hold " + f.Now);
        }

        [Fact]
        public void Dash_WithoutStick_GoesAtTheOpponent_AndLastsPastPointOneFive()
        {
            var f = PlayerFixture.Fight();
            f.dummy.cacheTrans.position = f.dummy.cacheTrans.position + new System.Numerics.Vector3(0, 200, 0); // above and right
            var start = f.player.cacheTrans.position;
            float ki = f.player.KI;
            // Entering the dash charges its ki cost on the press frame. The stick is at rest, so
            // the direction is taken from the opponent's position.
            f.Frame(Fight.Hold(DASH), Fight.Dt16);
            Assert.Equal(STATE_ID.DASH, f.Now);
            Assert.Equal(ki - f.player.fighterInfo.dash_data.ki_cost, f.player.KI);
            // run time 0.0625, 0.125 stay; 0.1875 > 0.15 leaves
            f.Frames(2, Fight.Nothing, Fight.Dt16);
            Assert.Equal(STATE_ID.DASH, f.Now);
            f.Frame(Fight.Nothing, Fight.Dt16);
            Assert.Equal(STATE_ID.IDLE, f.Now);
            var moved = f.player.cacheTrans.position - start;
            // Four frames have been stepped but only three move the fighter: the press frame just
            // enters the state, and the frame that leaves it still moves.
            float expected = 3 * f.player.fighterInfo.dash_data.dash_speed * Fight.Dt16;
            Assert.Equal(expected, moved.Length(), 2);
            Assert.True(moved.Y > 0 && moved.X > 0, "dash heads up and right towards the opponent: " + moved);
        }

        [Fact]
        public void Dash_WithStick_FollowsTheStickAtFullSpeed()
        {
            var f = PlayerFixture.Fight();
            var start = f.player.cacheTrans.position;
            var s = Fight.Hold(DASH).WithStick(-0.3f, 0.3f); // half-way up-left: the direction is normalised
            f.Frame(s, Fight.Dt16);
            // The stick is released after the press frame, yet the dash keeps its course, so the
            // direction is fixed on entry.
            f.Frames(3, Fight.Nothing, Fight.Dt16);
            var moved = f.player.cacheTrans.position - start;
            // Three moving frames at 700 cover 131.25, or about 92.8 on each axis. The 700 has to
            // agree with dash_speed in the loaded fighter definition; the test above reads that
            // value instead.
            Assert.Equal(3 * 700 * Fight.Dt16 * 0.70710677f, -moved.X, 2);
            Assert.Equal(3 * 700 * Fight.Dt16 * 0.70710677f, moved.Y, 2);
            Assert.False(f.player.IsFacingRight);
        }

        [Fact]
        public void Teleport_FromCharge_JumpsBehindAfterDelay_ThenIdles()
        {
            var f = PlayerFixture.Fight();
            f.player.KI = 150;
            // Two frames are needed: the first counts as the press, and the second as the hold
            // that enters CHARGE.
            f.Frames(2, Fight.Hold(CHARGE), Fight.Dt16);
            Assert.Equal(STATE_ID.CHARGE, f.Now);
            // CHARGE stays held while DASH goes down. Releasing it in the same frame would lead to
            // IDLE, as the next test shows.
            f.Frame(Fight.Hold(CHARGE, DASH), Fight.Dt16);
            Assert.Equal(STATE_ID.TELEPORT, f.Now);
            var before = f.player.cacheTrans.position;
            // delay 0.15: 0.0875, 0.025, -0.0375 after three frames; the fourth jumps
            f.Frames(3, Fight.Nothing, Fight.Dt16);
            Assert.Equal(before, f.player.cacheTrans.position);
            f.Frame(Fight.Nothing, Fight.Dt16);
            // the dummy faces left (towards the player), so behind it is to its right
            Assert.Equal(f.dummy.cacheTrans.position.X + f.player.fighterInfo.teleport_data.distance, f.player.cacheTrans.position.X, 3);
            Assert.Equal(STATE_ID.TELEPORT, f.Now);
            // 0.2 more: three frames stay, the fourth leaves
            f.Frames(3, Fight.Nothing, Fight.Dt16);
            Assert.Equal(STATE_ID.TELEPORT, f.Now);
            f.Frame(Fight.Nothing, Fight.Dt16);
            Assert.Equal(STATE_ID.IDLE, f.Now);
        }

        [Fact]
        public void Charge_ReleasingWhilePressingDash_GoesIdleNotTeleport()
        {
            var f = PlayerFixture.Fight();
            f.Frames(2, Fight.Hold(CHARGE));
            Assert.Equal(STATE_ID.CHARGE, f.Now);
            // CHARGE goes up in the same frame as DASH goes down. The release wins, and the dash
            // press is not carried over into IDLE.
            f.Frame(Fight.Hold(DASH));
            Assert.Equal(STATE_ID.IDLE, f.Now);
        }

        [Fact]
        public void Charge_AtFullKi_RaisesNothingAndSpawnsNothing()
        {
            var f = PlayerFixture.Fight();
            f.player.KI = 200;
            // At 45 fps 40 frames last about 0.89 s, well past the 0.4 s charge delay, so a late
            // start of the gauge or the aura would be caught. The state is CHARGE, but the fighter
            // keeps its IDLE animation.
            f.Frames(40, Fight.Hold(CHARGE));
            Assert.Equal(STATE_ID.CHARGE, f.Now);
            Assert.Equal("IDLE", f.player._animator.currentState);
            Assert.Equal(0f, f.player.TransformPower);
            Assert.Empty(f.player.fxList);
        }

        [Fact]
        public void Charge_RaisesKiAfterDelay_AndStopsPowerOnceKiIsFull()
        {
            var f = PlayerFixture.Fight();
            // Speeds are read from the live state, so the expected gains follow the fighter's data
            // when it is retuned.
            var data = f.State<PlayerChargeState>().charge_data;
            f.player.KI = 150;
            f.Frames(2, Fight.Hold(CHARGE), Fight.Dt16);
            Assert.Equal("CHARGE", f.player._animator.currentState);
            f.Frame(Fight.Hold(CHARGE), Fight.Dt16);
            Assert.NotEmpty(f.player.fxList); // the held aura
            // the 0.4 delay takes 7 frames of 0.0625; ki rises on the 8th
            f.Frames(6, Fight.Hold(CHARGE), Fight.Dt16);
            Assert.Equal(150f, f.player.KI);
            f.Frame(Fight.Hold(CHARGE), Fight.Dt16);
            Assert.Equal(150f + data.charge_speed * Fight.Dt16, f.player.KI, 3);
            Assert.Equal(data.raise_power_speed * Fight.Dt16, f.player.TransformPower, 3);

            // From 199.9 a single frame reaches the maximum. The gauge still rises in that frame,
            // so the total is two increments, one from the eighth frame above and one from this
            // one; the five frames that follow must add nothing.
            f.player.KI = 199.9f;
            f.Frame(Fight.Hold(CHARGE), Fight.Dt16); // reaches the maximum: the aura goes, power rises one last time
            Assert.True(f.player.IsMaxKi);
            Assert.Empty(f.player.fxList);
            float power = f.player.TransformPower;
            Assert.Equal(2 * data.raise_power_speed * Fight.Dt16, power, 3);
            f.Frames(5, Fight.Hold(CHARGE), Fight.Dt16);
            Assert.Equal(power, f.player.TransformPower);
            Assert.Equal("IDLE", f.player._animator.currentState);
        }

        [Fact]
        public void Move_InTheAir_DriftsTowardsAHigherOpponent_AndHalfStickPlaysForward()
        {
            var f = PlayerFixture.Fight();
            f.player.cacheTrans.position = new System.Numerics.Vector3(-100, 150, 0);
            f.player.moveCtr.Move(new System.Numerics.Vector3(0, 1, 0)); // leaves the ground
            // The opponent is to the right and about 150 higher, so a stick pushed right points
            // towards it and plays the forward animation, even at half deflection.
            f.dummy.cacheTrans.position = new System.Numerics.Vector3(100, 300, 0);
            f.Frame(Fight.Hold().WithStick(0.5f, 0));
            Assert.Equal(STATE_ID.MOVE, f.Now);
            f.Frame(Fight.Hold().WithStick(0.5f, 0));
            Assert.Equal("MOVE_FORWARD", f.player._animator.currentState);
            float y = f.player.cacheTrans.position.Y;
            f.Frame(Fight.Nothing); // stick at rest: still drifts up this frame, then idles
            Assert.True(f.player.cacheTrans.position.Y > y, "drifts up");
            Assert.Equal(STATE_ID.IDLE, f.Now);
        }

        [Fact]
        public void Move_LandingSpawnsDustAndPlaysLandingSound()
        {
            var f = PlayerFixture.Fight();
            f.player.cacheTrans.position = new System.Numerics.Vector3(-100, 45, 0);
            f.player.moveCtr.Move(new System.Numerics.Vector3(0, 1, 0));
            // Makes sure the fighter counts as airborne; otherwise the loop below would end at
            // once and no landing would take place.
            Assert.False(f.player.moveCtr.IsGrounded);
            int before = Fight.ActiveFx(TEAM.BLUE, "DASH_DUST");
            // The loop stops on the landing frame itself, so the dust is counted while it is
            // fresh, and comparing with the earlier count shows that exactly one was added. The
            // limit of 30 ends the loop if the fighter never lands.
            for (int i = 0; i < 30 && !f.player.moveCtr.IsGrounded; i++) f.Frame(Fight.Hold().WithStick(0, -1));
            Assert.True(f.player.moveCtr.IsGrounded);
            Assert.Equal(before + 1, Fight.ActiveFx(TEAM.BLUE, "DASH_DUST"));
        }

        [Fact]
        public void Block_HeldThenReleased()
        {
            var f = PlayerFixture.Fight();
            // Five frames are one press and four holds. Block has no minimum time afterwards: the
            // first frame without the button returns to IDLE.
            f.Frames(5, Fight.Hold(BLOCK));
            Assert.Equal(STATE_ID.BLOCK, f.Now);
            Assert.Equal("BLOCK", f.player._animator.currentState);
            f.Frame(Fight.Nothing);
            Assert.Equal(STATE_ID.IDLE, f.Now);
        }

        [Fact]
        public void Intro_EndsAfterItsTime_ThenWaitsForTheFight()
        {
            var f = PlayerFixture.Fight();
            // The fixture has already started the fight, so the state is cleared before DoReady
            // plays the intro again.
            f.player.ChangeState(STATE_ID.NULL);
            f.player.DoReady();
            var intro = f.State<PlayerIntroState>();
            int frames = 0;
            // ATTACK is held throughout to show that the intro does not react to controls.
            while (!f.player.readyFight && frames < 200) { f.Frame(Fight.Hold(ATTACK), Fight.Dt16); frames++; }
            // ends on the first frame whose run time (before this frame's step) exceeds intro_time
            Assert.Equal((int)MathF.Floor(intro.intro_data.intro_time / Fight.Dt16) + 2, frames);
            Assert.Equal(STATE_ID.INTRO, f.Now);
            Assert.Equal("IDLE", f.player._animator.currentState);
            // readyFight reports that the intro is over but does not leave the state; ten more
            // frames with ATTACK held must change nothing.
            f.Frames(10, Fight.Hold(ATTACK));
            Assert.Equal(STATE_ID.INTRO, f.Now);
        }
    }
}

namespace AuraDuel.Tests.Player
{
    public class ReplayTests : WorldTest
    {
        /// <summary>
        /// Each entry changes one key at the start of its frame, and the key keeps that state until
        /// its next entry. U is held from 45 to 90 and L is tapped at 80, a dash during a charge,
        /// which produces the teleport; the J taps produce the attacks.
        /// </summary>
        static readonly (int frame, Key key, bool down)[] Keys =
        {
            (2, Key.D, true), (12, Key.L, true), (13, Key.L, false), (20, Key.D, false), (22, Key.J, true), (23, Key.J, false),
            (30, Key.J, true), (31, Key.J, false), (45, Key.U, true), (80, Key.L, true), (81, Key.L, false), (90, Key.U, false),
            (92, Key.W, true), (110, Key.W, false), (112, Key.I, true), (130, Key.I, false),
        };

        [Fact]
        public void RecordedControls_ReplayTheSameFight()
        {
            var f = PlayerFixture.Fight();
            var recorded = new System.Collections.Generic.List<VirtualControlState>();
            var path = new System.Collections.Generic.List<(System.Numerics.Vector3, STATE_ID, float)>();
            for (int frame = 0; frame < 140; frame++)
            {
                foreach (var k in Keys) if (k.frame == frame) Input.SetKey(k.key, k.down);
                Engine.Step();
                recorded.Add(VirtualControls.Capture());
                path.Add((f.player.cacheTrans.position, f.Now, f.player.KI));
            }
            // Guards the value of the replay: if the keys no longer led to a teleport and an
            // attack, the comparison would cover little more than walking.
            Assert.Contains(path, p => p.Item2 == STATE_ID.TELEPORT);
            Assert.Contains(path, p => p.Item2 == STATE_ID.ATTACK);

            Engine.Reset();
            // The second run needs the random sequence the first one had, so the seed is set
            // before the fight is built and not after.
            Rng.Seed(12345);
            var g = PlayerFixture.Fight();
            for (int frame = 0; frame < 140; frame++)
            {
                g.Frame(recorded[frame]);
                // Positions and ki are compared without tolerance, so the smallest drift fails on
                // the frame where it begins.
                Assert.Equal(path[frame], (g.player.cacheTrans.position, g.Now, g.player.KI));
            }
        }
    }
}
