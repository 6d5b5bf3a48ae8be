/*
 * Checks how a fighter is placed on the stage: stepwise moves, attack moves that stop before the
 * opponent, teleports, facing, the scan for skills ahead, and the dash and teleport tasks built on
 * top. Positions refer to the fighter's centre, with half-extents of 20 and 35, so in a stage from
 * -1000 to 1000 and 0 to 600 the centre stays within ±980 and 35 to 565. Contact flags describe
 * the latest move or teleport, and setting node.position directly does not refresh them. The tests
 * therefore read the flags right after the call they belong to.
 */
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Fighter
{
    public class MovementTests : FighterTest
    {
        [Fact]
        public void Moves_are_clamped_to_the_stage_and_record_contacts()
        {
            var f = Spawn(TEAM.BLUE, 1000 - 20 - 4, 200);     // right edge 4 units from the limit
            var mc = f.moveCtr;
            // Only 4 of the 10 units are left, so the fighter stops at 980 and the right contact
            // is set.
            mc.Move(new Vector3(10, 0, 0));
            Assert.Equal(1000 - 20, f.node.position.X, 3);
            Assert.True(mc.collisionState.right);
            Assert.True(mc.HitWall);

            mc.Move(new Vector3(-10, -1000, 0));              // down past the ground
            Assert.Equal(35, f.node.position.Y, 3);
            Assert.True(mc.IsGrounded);
            Assert.True(mc.BecameGroundedThisFrame);
            // The wall contact is gone because a move builds the contacts anew. They tell what
            // this move touched, not what was touched before.
            Assert.False(mc.HitWall);

            // The fighter does not move down at all here, yet it stays grounded: the flag survives
            // a level move, and only the "became" flag drops.
            mc.Move(new Vector3(-5, 0, 0));                   // sideways on the ground: still grounded, not newly
            Assert.True(mc.IsGrounded);
            Assert.False(mc.BecameGroundedThisFrame);
            Assert.True(mc.WasGroundedLastFrame);

            mc.Move(new Vector3(0, 3, 0));                    // any upward move leaves the ground
            Assert.False(mc.IsGrounded);
            Assert.False(mc.HitSky);

            mc.Move(new Vector3(0, 1000, 0));
            Assert.Equal(600 - 35, f.node.position.Y, 3);
            Assert.True(mc.HitSky);

            mc.Move(new Vector3(-5000, 0, 0));
            Assert.Equal(-1000 + 20, f.node.position.X, 3);
            Assert.True(mc.collisionState.left);
            Assert.Equal(0f, f.node.position.Z);
        }

        [Fact]
        public void Velocity_is_the_last_move_over_the_frame_time()
        {
            var f = Spawn(TEAM.BLUE, 0, 200);
            // A step has to come first, so that Time.deltaTime holds a real frame time to divide
            // by.
            Engine.Step();
            f.moveCtr.Move(new Vector3(2, -1, 0));
            Assert.Equal(2 / Time.deltaTime, f.moveCtr.velocity.X, 2);
            Assert.Equal(-1 / Time.deltaTime, f.moveCtr.velocity.Y, 2);
        }

        [Fact]
        public void MoveAttack_stops_short_of_the_opponent()
        {
            // own width 40 (half 20); the opponent's hit box starts 30 units ahead
            var (b, r) = Duel(-100, -100 + 30 + 20);
            var p0 = b.node.position;
            b.moveCtr.MoveAttack(new Vector3(20, 0, 0));      // ray of 40 hits at 30 > 20: (30 − 20) / 20 of the move
            // Half of the move is made, so 10 of the 20 units, which leaves the attacker's front
            // edge touching the opponent's box instead of entering it.
            Assert.Equal(p0.X + 10, b.node.position.X, 3);

            b.moveCtr.MoveAttack(new Vector3(20, 0, 0));      // now 20 away: within half the width, no move
            Assert.Equal(p0.X + 10, b.node.position.X, 3);

            b.moveCtr.Move(new Vector3(20, 0, 0));            // a plain move goes through
            Assert.Equal(p0.X + 30, b.node.position.X, 3);

            b.moveCtr.MoveAttack(new Vector3(5, 0, 0));       // inside the opponent's box: nothing to stop at
            Assert.Equal(p0.X + 35, b.node.position.X, 3);
            // Starting inside the box must not trap the fighter: moving away from the opponent is
            // let through in full.
            b.moveCtr.MoveAttack(new Vector3(-25, 0, 0));     // and out again
            Assert.Equal(p0.X + 10, b.node.position.X, 3);
        }

        [Fact]
        public void Teleports_place_relative_to_the_target_and_snap_to_limits()
        {
            var (b, r) = Duel(-300, 100);                     // r faces left (towards b)
            b.moveCtr.TeleportToTarget(DIRECTION.BACK, 80);   // behind r: to its right
            Assert.Equal(180, b.node.position.X, 3);
            b.moveCtr.TeleportToTarget(DIRECTION.FORWARD, 80);
            Assert.Equal(20, b.node.position.X, 3);
            // With UP the x is simply the target's. The 999 would otherwise show up at once as a
            // position far outside the stage.
            b.moveCtr.TeleportToTarget(DIRECTION.UP, 999);    // other directions ignore the distance
            Assert.Equal(100, b.node.position.X, 3);

            r.node.position = new Vector3(100, 300, 0);
            b.moveCtr.TeleportToAttack(DIRECTION.UP, 50, new Vector2(7, 40));
            // For UP only the offset's y is used: 300 + 40 = 340. Neither the 7 nor the distance
            // of 50 moves x away from the target.
            Assert.Equal(new Vector3(100, 340, 0), b.node.position);

            // The offset's x follows the target's facing just as the distance does, so both are
            // subtracted for a target that looks left: 100 - 50 - 10 = 40.
            b.moveCtr.TeleportToAttack(DIRECTION.FORWARD, 50, new Vector2(10, 0));   // r faces left: p − r·d − offset.x
            Assert.Equal(100 - 50 - 10, b.node.position.X, 3);
            b.moveCtr.TeleportToAttack(DIRECTION.BACK_ROOT, 50, new Vector2(10, 5));
            Assert.Equal(100 + 10 + 50, b.node.position.X, 3);
            Assert.Equal(305, b.node.position.Y, 3);

            // 1 unit inside the left limit after the half-extent: snaps exactly onto it
            b.moveCtr.TeleportToDirection(new Vector3(1, 0, 0), -1000 + 20 + 1 - b.node.position.X);
            Assert.Equal(-1000 + 20, b.node.position.X, 3);
            Assert.True(b.moveCtr.collisionState.left);
            Assert.False(b.moveCtr.IsGrounded);

            r.node.position = new Vector3(0, 36, 0);          // 1 unit above the ground line after the half-extent
            b.moveCtr.TeleportToTarget(DIRECTION.UP, 0);
            // The height copied from r is 36, and the snap lowers it to 35 and sets the ground
            // contact, so a teleport can land a fighter without a downward move.
            Assert.Equal(35, b.node.position.Y, 3);
            Assert.True(b.moveCtr.IsGrounded);
        }

        [Fact]
        public void Areas_ground_point_and_warp_to_ground()
        {
            var f = Spawn(TEAM.BLUE, 50, 400);
            Assert.True(f.moveCtr.CheckInHightArea());
            Assert.False(f.moveCtr.CheckInLowArea());
            // The ground point lies on the ground line directly below, at y = 0, while the warp
            // puts the centre at 35, half a body above it.
            Assert.Equal(new Vector3(50, 0, 0), f.moveCtr.GetGroundPoint());
            f.moveCtr.warpToGrounded();
            Assert.Equal(35, f.node.position.Y, 3);
            Assert.True(f.moveCtr.IsGrounded);
            Assert.True(f.moveCtr.CheckInLowArea());
        }

        [Fact]
        public void Danger_scan_sees_skills_ahead_only()
        {
            var (b, r) = Duel(-300, 300);
            var blast = Resources.Instantiate("SKILL/" + TestBlast.NAME, Node.Create("HOLDER"));
            // The blast is put 90 units to the front and then 90 to the back, so the distance is
            // equal and only b's facing decides.
            blast.position = new Vector3(-300 + 90, 35, 0);
            Assert.Equal(1, b.moveCtr.CheckDangerSkill());
            Assert.Same(blast, b.moveCtr.dangerHits[0].node);
            blast.position = new Vector3(-300 - 90, 35, 0);
            Assert.Equal(0, b.moveCtr.CheckDangerSkill());
            // For r, which faces left, the blast at -390 does lie ahead but 690 units away, so
            // being in front is not enough to be reported.
            Assert.Equal(0, r.moveCtr.CheckDangerSkill());
        }

        [Fact]
        public void Facing_follows_the_rules()
        {
            var (b, r) = Duel(-100, 100);
            Assert.True(b.IsFacingRight);
            Assert.False(r.IsFacingRight);
            // Facing left is done by mirroring the body's x scale, not by turning the node, and
            // this is why the body's right vector needs the sign rule tested below.
            Assert.Equal(new Vector3(-1, 1, 1), r.bodyTrans.localScale);

            // A direction with no x part counts as left. The body's right vector is then the
            // opposite of the direction asked for, hence (0, -1, 0).
            b.FacingDirection(new Vector3(0, 1, 0));
            Assert.False(b.IsFacingRight);
            AssertVec(new Vector3(0, -1, 0), b.bodyTrans.right);

            // This lifts r by 100 while b stays on the ground at 35, so the line between them is
            // (200, 100).
            r.node.position = new Vector3(100, 135, 0);
            b.FacingTarget();                                 // grounded: level
            AssertVec(Vector3.UnitX, b.bodyTrans.right);
            b.ForceFacingTarget();                            // tilts anyway
            AssertVec(Vector3.Normalize(new Vector3(200, 100, 0)), b.bodyTrans.right);
            AssertVec(Vector3.Normalize(new Vector3(200, 100, 0)), b.GetAtkDirection());
            r.ForceFacingTarget();                            // facing left: body direction is own − target
            AssertVec(Vector3.Normalize(new Vector3(200, 100, 0)), r.bodyTrans.right);
            // Attack code should use GetAtkDirection: it undoes the mirroring and points at the
            // target from either side, whereas bodyTrans.right does so only when facing right.
            AssertVec(Vector3.Normalize(new Vector3(-200, -100, 0)), r.GetAtkDirection());
            // Only the tilt is removed; the fighter goes on facing left.
            r.StopFacingTarget();
            AssertVec(Vector3.UnitX, r.bodyTrans.right);
            Assert.False(r.IsFacingRight);
            // The distance is squared, 50000 here, so limits compared with it must be squared too.
            Assert.Equal(200f * 200 + 100 * 100, b.GetOpDistanceSqr(), 1);
            Assert.Equal(100f, b.GetOpHight(), 3);
        }

        /// <summary>
        /// Compares by component to three decimals, since normalised and rotated vectors rarely
        /// match exactly.
        /// </summary>
        static void AssertVec(Vector3 e, Vector3 a)
        {
            Assert.Equal(e.X, a.X, 3); Assert.Equal(e.Y, a.Y, 3); Assert.Equal(e.Z, a.Z, 3);
        }
    }

    public class SubTaskTests : FighterTest
    {
        [Fact]
        public void Dash_counts_requested_steps_and_completes_past_its_distance()
        {
            var (b, r) = Duel(-900, 900);
            var task = new DashTask(b, new SubTaskData { taskType = SUB_TASK_TYPE.DASH, distance = 345 });
            int frames = 0;
            // The dash is not cut to its distance: the last step is made in full, so 345 ends at
            // 350. The frame cap keeps a task that never completes from hanging the test.
            while (!task.IsComplete() && frames < 100) { task.OnExcuse(0.02f); frames++; }
            Assert.Equal(25, frames);                          // 24 steps of 14 give 336, 25 give 350
            Assert.Equal(-900 + 350, b.node.position.X, 2);

            // against a wall: the distance still counts although the fighter does not move
            b.node.position = new Vector3(-1000 + 20, 35, 0);
            // r is placed beyond the left wall so that the dash runs into it. Eight steps ask for
            // 8 · 14 = 112 units, past the 100 required, though none of them moves b.
            r.node.position = new Vector3(-1100, 35, 0);
            var t2 = new DashTask(b, new SubTaskData { distance = 100 });
            for (int i = 0; i < 8; i++) t2.OnExcuse(0.02f);
            Assert.True(t2.IsComplete());
            Assert.Equal(-1000 + 20, b.node.position.X, 3);

            var t3 = new DashTask(b, new SubTaskData { distance = 1000 });
            t3.CompleteTask();                                 // a dash node that hits completes at once
            Assert.True(t3.IsComplete());
        }

        [Fact]
        public void Teleport_happens_on_the_first_call_past_a_tenth_of_a_second()
        {
            var (b, r) = Duel(-400, 200);
            var t = new TeleportTask(b, new SubTaskData { taskType = SUB_TASK_TYPE.TELEPORT, direction = DIRECTION.BACK, distance = 60 });
            Assert.Equal("TELEPORT_START", b._animator.currentState);
            // The third call brings the sum to 0.15 s and still does not finish, so the limit is
            // compared with the time of the earlier calls: 0.1 on the third, which is not past it,
            // and 0.15 on the fourth.
            for (int i = 1; i <= 3; i++) { t.OnExcuse(0.05f); Assert.False(t.IsComplete(), "call " + i); }
            t.OnExcuse(0.05f);
            Assert.True(t.IsComplete());
            Assert.Equal(200 + 60, b.node.position.X, 3);     // behind r, which faces left
            // Having landed on the other side of r, the fighter is also turned round, so that it
            // looks at its target again.
            Assert.False(b.IsFacingRight);
            var p = b.node.position;
            t.OnExcuse(0.05f);                                 // a done teleport does nothing more
            Assert.Equal(p, b.node.position);
        }
    }
}
