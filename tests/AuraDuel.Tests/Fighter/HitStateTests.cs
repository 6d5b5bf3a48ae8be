/*
 * Follows a struck fighter through the HIT, DEAD and HIT_GRAB states, and checks the state machine
 * and the fighter's number properties beneath them. A test usually sends a blow through OnGetHit,
 * casts currentState to the concrete state, and steps the engine while comparing position, speed
 * and animation with values worked out from Time.deltaTime. Fighters put in the air by setting
 * node.position also need a small upward Move, because the grounded flag changes only with moves.
 */
using System;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Fighter
{
    public class HitStateTests : FighterTest
    {
        [Theory]
        [InlineData(1, 0)]
        [InlineData(-1, 0)]
        public void Rotate_tilts_the_push_upwards_either_way(float x, float y)
        {
            // Turning (-1, 0) by a plain +30 degrees would give (-0.87, -0.5) and drive the victim
            // down. The angle must follow the sign of x, so that both rows end at y = 0.5.
            var d = DummyHitState.RotatedDirection(new Vector3(x, y, 0), 30);
            Assert.Equal(x * MathF.Cos(MathF.PI / 6), d.X, 4);
            Assert.Equal(MathF.Sin(MathF.PI / 6), d.Y, 4);
        }

        [Fact]
        public void Push_slows_by_friction_inside_its_window_and_stun_returns_to_idle()
        {
            var (b, r) = Duel(-300, 0);
            // Friction would stop the push after 450 / 900 = 0.5 s and its window lasts 1 s, so
            // the stun of 0.4 s is the first of the three limits to be reached.
            var hit = Hit(stun: 0.4f, push: Push(speed: 450, friction: 900, start: 0, end: 1f));
            r.OnGetHit(new Vector3(1, 0, 0), hit);
            Assert.Equal(STATE_ID.HIT, r.GetStateID());
            Assert.False(r.IsFacingRight);                     // turned towards where the blow came from
            Assert.Equal("HIT_NORMAL", r._animator.currentState);
            var hs = (DummyHitState)r.currentState;
            float x0 = r.node.position.X;
            Engine.Step();
            float dt = Time.deltaTime;
            // The frame moves with the full 450 first and takes off friction afterwards. Reversing
            // the two would shorten the first step by 900 · dt².
            Assert.Equal(x0 + 450 * dt, r.node.position.X, 2);
            Assert.Equal(450 - 900 * dt, hs.currentSpd, 2);
            Steps(40);
            Assert.Equal(STATE_ID.IDLE, r.GetStateID());        // first check past 0.4 s, though the push lasts 1 s
            Assert.True(Time.time > 0.4f);
        }

        [Fact]
        public void Hard_hit_bounces_off_wall_and_ceiling_then_smashes_into_the_ground()
        {
            var (b, r) = Duel(0, 1000 - 20 - 5);
            // With half-extents of 20 and 35 the fighter starts 5 units from both the right wall
            // and the ceiling, so a push at 45 degrees meets both within the two steps below.
            r.node.position = new Vector3(1000 - 25, 600 - 35 - 5, 0);
            // Zero friction keeps the speed at 600 until something stops it, so a speed of 0 can
            // only come from the landing. The stun of 3 s outlasts the fall.
            var hit = Hit(HIT_TYPE.ATK_HARD, 0, anim: HIT_ANIMATION.HIT_HARD, stun: 3f, push: Push(speed: 600, friction: 0, start: 0, end: 3f));
            r.OnGetHit(Vector3.Normalize(new Vector3(1, 1, 0)), hit);
            var hs = (DummyHitState)r.currentState;
            Steps(2);
            Assert.True(hs.hitDirection.X < 0, "wall reverses x");
            Assert.True(hs.hitDirection.Y < 0, "ceiling reverses y");
            // The cap of 200 steps turns a fighter that never lands into a failed assertion
            // instead of an endless loop.
            for (int i = 0; i < 200 && hs.currentSpd > 0; i++) Engine.Step();
            Assert.True(r.moveCtr.IsGrounded);
            Assert.Equal(0f, hs.currentSpd);
            Assert.Equal("DEAD", r._animator.currentState);    // lying down until the stun ends
            Assert.Equal(STATE_ID.HIT, r.GetStateID());
            var smash = Pool.Get(FighterPools.RED_FX_POOL).root.Find("GROUND_SMASH");
            Assert.NotNull(smash);
            Assert.True(smash.activeSelf);
            // The effect lies on the ground line at y = 0, not at the fighter's centre, which
            // rests at 35.
            Assert.Equal(0f, smash.position.Y, 3);
        }

        [Fact]
        public void Normal_hit_into_the_ground_does_not_smash()
        {
            var (b, r) = Duel(-300, 0);
            r.node.position = new Vector3(0, 60, 0);
            // Setting the position does not touch the contact flags. This upward move clears
            // IsGrounded, so the check below proves a real landing.
            r.moveCtr.Move(new Vector3(0, 1, 0));
            var hit = Hit(HIT_TYPE.ATK_NORMAL, 0, anim: HIT_ANIMATION.NONE, stun: 1f, push: Push(speed: 600, friction: 0, start: 0, end: 1f));
            // NONE plays nothing, so a known animation is set first; a smash would have replaced
            // it with DEAD.
            r.PlayAnimation("IDLE");
            r.OnGetHit(new Vector3(0, -1, 0), hit);
            Steps(10);
            Assert.True(r.moveCtr.IsGrounded);
            Assert.Equal("IDLE", r._animator.currentState);     // NONE keeps the animation; no smash
        }

        [Fact]
        public void Defeated_in_the_air_flies_back_falls_and_lies_down()
        {
            var (b, r) = Duel(-300, 0);
            r.node.position = new Vector3(0, 300, 0);
            r.moveCtr.Move(new Vector3(0, 1, 0));
            r.HP = 1;
            r.OnGetHit(new Vector3(1, 0, 0), Hit(damage: 5));
            Assert.True(r.IsDead);
            Assert.Equal(STATE_ID.DEAD, r.GetStateID());
            var ds = (DummyDeadState)r.currentState;
            Assert.Equal("HIT_HARD", r._animator.currentState);
            // The start velocity is taken from the facing, away from the front, and it is not
            // scaled by the hit, which here carries no push of its own.
            Assert.Equal(500f, ds._velocity.X);                // facing left: knocked to the right
            Assert.True(r.ghostFx.isActive);
            Engine.Step();
            float dt = Time.deltaTime;
            // One frame takes 150 · dt off the sideways speed and adds 900 · dt downwards, so the
            // body keeps drifting back while it falls.
            Assert.Equal((500 - 150 * dt) * 1, ds._velocity.X, 1);
            Assert.Equal(-900 * dt, ds._velocity.Y, 1);
            for (int i = 0; i < 200 && !ds.isEnd; i++) Engine.Step();
            Assert.True(ds.isEnd);
            Assert.True(r.moveCtr.IsGrounded);
            Assert.Equal("DEAD", r._animator.currentState);
            Assert.False(r.ghostFx.isActive);
            Assert.NotNull(Pool.Get(FighterPools.RED_FX_POOL).root.Find("GROUND_SMASH"));
        }

        [Fact]
        public void Grabbed_fighter_is_held_at_the_grabbers_grab_point()
        {
            var (b, r) = Duel(-100, 100);
            r.OnGetHit(Vector3.UnitX, Hit(HIT_TYPE.GRAB, 0, anim: HIT_ANIMATION.GRAB_VERTICAL));
            Assert.Equal(STATE_ID.HIT_GRAB, r.GetStateID());
            Assert.Equal("HIT_GRAB_VERTICAL", r._animator.currentState);
            Engine.Step();
            // One step is enough to bring the victim across the 200 units between them: it is
            // placed at the grab point, not moved towards it over time.
            Assert.True((r.grabPoint.position - b.grabPoint.position).LengthSquared() <= 2f);
            b.node.position += new Vector3(0, 80, 0);
            Engine.Step();
            // The victim's own grab point is laid on the grabber's, so its node sits lower by that
            // point's local height. It keeps following when the grabber moves.
            Assert.Equal(b.grabPoint.position.Y - r.grabPoint.localPosition.Y, r.node.position.Y, 2);
            r.OnGetHit(Vector3.UnitX, Hit(stun: 0.2f));         // a plain hit frees it
            Assert.Equal(STATE_ID.HIT, r.GetStateID());
        }
    }

    /// <summary>
    /// Covers the rules beneath the states: when a change is ignored, what a refresh passes on, how
    /// its options combine, and which limits the numeric properties enforce on writing.
    /// </summary>
    public class StateMachineTests : FighterTest
    {
        [Fact]
        public void Change_and_refresh_rules()
        {
            var f = Spawn(TEAM.BLUE, 0);
            Assert.Equal(STATE_ID.NULL, f.GetStateID());
            var idle = Record(f, STATE_ID.IDLE);
            var hit = Record(f, STATE_ID.HIT);
            f.ChangeState(STATE_ID.IDLE);
            f.ChangeState(STATE_ID.IDLE);                      // no re-entry
            Assert.Equal(new[] { "enter" }, idle.calls);

            // A fighter need not fill the whole table. Asking for an empty slot must leave the
            // current state untouched, without even calling its exit.
            f.allState[(int)STATE_ID.WAIT] = null;
            f.ChangeState(STATE_ID.WAIT);                      // empty entry: ignored
            Assert.Equal(STATE_ID.IDLE, f.GetStateID());
            Assert.Equal(new[] { "enter" }, idle.calls);

            var p = new HitStateParam(Hit(), Vector3.UnitX);
            f.ChangeState(STATE_ID.HIT, p);
            Assert.Equal(new[] { "enter", "exit" }, idle.calls);
            Assert.Same(p, hit.lastEnter);
            // A refresh without a parameter still reaches the state, but with null, so a state's
            // refresh code has to cope with that.
            f.RefreshState();
            Assert.Null(hit.lastRefresh);
            Assert.Equal(1, hit.refreshCount);
            Assert.True(f.CanEnterState(STATE_ID.IDLE));
            Assert.Same(idle, f.GetState(STATE_ID.IDLE));
        }

        [Fact]
        public void Refresh_options_are_bits()
        {
            var p = new RefreshAttackStateParam();
            p.SetOption(REFRESH_ATK_OPTION.HIT_ENEMY);
            // The second option is added to the first, not written over it, so one refresh can
            // carry several results at once.
            p.SetOption(REFRESH_ATK_OPTION.END_COMBAT);
            Assert.True(p.HitEnemy);
            Assert.True(p.EndCombat);
            Assert.False(p.WinCombat);
            Assert.False(p.GetHit || p.HitBlock || p.EnterCombat);
        }

        [Fact]
        public void Numbers_follow_their_write_rules()
        {
            var f = Spawn(TEAM.RED, 0);
            f.maxKI = 300f;
            f.KI = 350; Assert.Equal(300f, f.KI);
            // KI is capped at maxKI from above only; a value below zero is stored as it is. Code
            // that spends KI must check the amount beforehand.
            f.KI = -5; Assert.Equal(-5f, f.KI);
            f.TransformPower = 120; Assert.Equal(100f, f.TransformPower);
            Assert.True(f.IsFullPower);
            Assert.Equal(1000, f.HP);
            f.maxHP = 200; f.HP = 170;
            f.DoPowerUp();
            // Powering up adds 100 to the maximum and to the current HP alike, so the 30 points of
            // damage taken (200 - 170) remain. CanPowerUp is false afterwards.
            Assert.Equal(300, (int)f.maxHP); Assert.Equal(270, f.HP);
            Assert.False(f.CanPowerUp);
            Assert.Equal(9f, f.base_damage);
            Assert.True(f.outlineFx.isOutline);
            Assert.Equal(1f, f.sprRenderer.GetFloat(CharacterOutline.OUTLINE_PARAM));
            f.outlineFx.DisableOutline();
            Assert.Equal(0f, f.sprRenderer.GetFloat(CharacterOutline.OUTLINE_PARAM));
        }
    }
}
