/*
 * Tests the shared life of a skill through TestBlast, a skill that counts its installs, hits and
 * destructions: spawn, delay, flight, hit, clash, pause and return to the pool. Fire takes an
 * instance from the owner's effect handle, places it and initialises it; engine steps then let it
 * move and scan. What a scan may touch comes from the owner's team mask, and what happens when two
 * skills meet comes from the SkillClash table. Instances are reused, so a reference kept after a
 * destroy can turn into a later spawn.
 */
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Platform;
using AuraDuel.Skills;
using Xunit;

namespace AuraDuel.Tests.Fighter
{
    public class SkillBaseTests : FighterTest
    {
        /// <summary>
        /// Builds a new object on each call, so the two that Fire uses hold equal values without
        /// being shared. The zero offset leaves the position entirely to Fire.
        /// </summary>
        static SpawmSkillData Data(float delay = 0, float damage = 1) => new SpawmSkillData
        {
            object_name = TestBlast.NAME, delay_time = delay, offset = new Vector3(0, 0, 0),
            hitData = new[] { Hit(damage: damage, stun: 0.3f) },
        };

        /// <summary>
        /// Sets position and speed after the spawn, overriding what the pooled instance carried.
        /// With a delay of 0 the skill is already active on return; with a longer one it waits for
        /// engine steps or ActiveSkill.
        /// </summary>
        TestBlast Fire(BaseFighter owner, Vector3 at, float speed, float delay = 0)
        {
            var s = (TestBlast)owner.fxHandle.SpawnSkillTemplate(Data(delay));
            s.node.position = at;
            s.speed = speed;
            s.InitSkill(owner, Data(delay));
            return s;
        }

        [Fact]
        public void Team_masks_see_enemy_skills_and_the_enemy_hit_box_only()
        {
            var (b, r) = Duel(-300, 300);
            var s = Fire(b, new Vector3(-200, 35, 0), 0);
            Assert.Equal(LayerMask.Bit(LayerMask.SKILL) | LayerMask.Bit(LayerMask.HIT_BOX_RED), s.targetMask);
            var friend = Fire(b, new Vector3(-200, 35, 0), 0);   // same team, overlapping: ignored
            Steps(2);
            Assert.Equal(0, s.otherDestroys + friend.otherDestroys);
            // Moves blue's own hit box onto its two blasts. Hits and HP staying unchanged show
            // that the mask leaves out the owner's side.
            b.node.position = new Vector3(-200, 35, 0);           // own fighter's hit box: ignored
            Steps(2);
            Assert.Equal(0, s.hits);
            Assert.Equal(1000, b.HP);

            var enemy = Fire(r, new Vector3(-200, 35, 0), 0);
            Assert.Equal(LayerMask.Bit(LayerMask.SKILL) | LayerMask.Bit(LayerMask.HIT_BOX_BLUE), enemy.targetMask);
            // One step is enough, since the blasts already overlap. Both scan under a rule that
            // destroys the other and itself, so a repeated destruction would show up as a count of
            // 2.
            Engine.Step();
            // blast against blast: each destroys the other and itself, each door acts once
            Assert.Equal(1, s.otherDestroys);
            Assert.Equal(1, enemy.otherDestroys);
            Assert.False(s.node.activeSelf);
            Assert.False(enemy.node.activeSelf);
        }

        [Fact]
        public void A_blast_hits_the_opponent_once_then_ends()
        {
            var (b, r) = Duel(-300, 0);
            var s = Fire(b, new Vector3(-100, 35, 0), 600);
            int called = 0;
            s.OnSkillDestroy += () => called++;
            // At speed 600 the blast covers 13.3 units a step, so the 100 units to red take at
            // most 8 steps; 30 is only a limit for a miss. Stopping at the first hit lets the
            // asserts below see that very step, in which the blast also ends and leaves the object
            // list.
            for (int i = 0; i < 30 && s.hits == 0; i++) Engine.Step();
            Assert.Equal(1, s.hits);
            Assert.Same(r, s.hitFighters[0]);
            Assert.Equal(STATE_ID.HIT, r.GetStateID());
            Assert.Equal(1000 - 8, r.HP);
            Assert.Equal(1, called);
            Assert.False(s.node.activeSelf);
            Assert.DoesNotContain(s, IngameLogic.I._ingameObjects);
        }

        [Fact]
        public void Pooled_instance_installs_once_and_resets_every_spawn()
        {
            var (b, r) = Duel(-300, 300);
            // High above both fighters there is nothing to hit, and the 0.5 s delay keeps the
            // skill inactive until ActiveSkill is called.
            var s = Fire(b, new Vector3(0, 300, 0), 0, delay: 0.5f);
            Assert.False(s.IsActivedSkill);
            // Dirties the per-spawn flags on purpose, so that the second Fire has something to
            // reset.
            s.isAlert = true; s._isPause = true; s.canBePause = false;
            s.SelfDestroy();                                   // inactive: the guarded door does nothing
            s.ActiveSkill();
            s.SelfDestroy();
            Assert.False(s.node.activeSelf);
            var again = Fire(b, new Vector3(0, 300, 0), 0);
            // The pool hands back the same object. Its install count stays at 1, since
            // installation belongs to the instance and the flags belong to the spawn.
            Assert.Same(s, again);
            Assert.Equal(1, again.installs);
            Assert.True(again.IsActivedSkill);
            Assert.False(again.isAlert || again._isPause);
            Assert.True(again.canBePause);
            again.DestroyCallback();                           // nobody listens: nothing happens
        }

        [Fact]
        public void Delayed_skill_counts_its_delay_and_a_paused_one_stands_still()
        {
            var (b, r) = Duel(-300, 300);
            // 0.1 s is 4.5 steps at 45 Hz: after one step the skill still waits at x = 0, and
            // after six it is active and has moved.
            var s = Fire(b, new Vector3(0, 300, 0), 100, delay: 0.1f);
            Engine.Step();
            Assert.False(s.IsActivedSkill);
            Assert.Equal(0f, s.node.position.X);
            Steps(5);
            Assert.True(s.IsActivedSkill);
            float x = s.node.position.X;
            Assert.True(x > 0);
            s.PauseGame(true, false, false);                   // frozen by a pause around a fighter
            Steps(5);
            // Exact equality is meant: a paused skill must not touch its position at all.
            Assert.Equal(x, s.node.position.X);
            s.PauseGame(false, false, false);
            Engine.Step();
            Assert.True(s.node.position.X > x);
        }

        [Fact]
        public void Master_destroy_after_unsubscribing_sends_no_callback()
        {
            var (b, r) = Duel(-300, 300);
            var s = Fire(b, new Vector3(0, 300, 0), 0);
            int called = 0;
            OnDestroyDelegate cb = () => called++;
            s.OnSkillDestroy += cb;
            s.OnSkillDestroy -= cb;
            // Removing the last handler leaves no listeners, and MasterDestroy must still run to
            // its end, as its own counter shows.
            s.MasterDestroy();
            Assert.Equal(0, called);
            Assert.Equal(1, s.masterDestroys);
            Assert.False(s.HasDestroyListeners);
        }

        // scanning rule × other kind → action; every row of the clash table, spot-checked per column
        [Theory]
        [InlineData(CLASH_RULE.BLAST, KI_MOVE_TYPE.KI_BLAST, CLASH_ACTION.DESTROY_OTHER | CLASH_ACTION.DESTROY_SELF)]
        [InlineData(CLASH_RULE.BLAST, KI_MOVE_TYPE.SHIELD, CLASH_ACTION.DESTROY_SELF)]
        [InlineData(CLASH_RULE.SHOT, KI_MOVE_TYPE.KI_BLAST, CLASH_ACTION.DESTROY_OTHER)]
        [InlineData(CLASH_RULE.SHOT, KI_MOVE_TYPE.KI_WAVE, CLASH_ACTION.NONE)]
        [InlineData(CLASH_RULE.SHOT, KI_MOVE_TYPE.KI_BEAM, CLASH_ACTION.DESTROY_OTHER | CLASH_ACTION.DESTROY_SELF)]
        [InlineData(CLASH_RULE.SHOT, KI_MOVE_TYPE.SHIELD, CLASH_ACTION.NONE)]
        [InlineData(CLASH_RULE.BEAM, KI_MOVE_TYPE.KI_BEAM, CLASH_ACTION.BEAM_STRUGGLE)]
        [InlineData(CLASH_RULE.BEAM, KI_MOVE_TYPE.ENERGY_BALL, CLASH_ACTION.DESTROY_OTHER | CLASH_ACTION.DESTROY_SELF)]
        [InlineData(CLASH_RULE.BEAM, KI_MOVE_TYPE.SHIELD, CLASH_ACTION.NONE)]
        [InlineData(CLASH_RULE.EXPLOSION, KI_MOVE_TYPE.SHIELD, CLASH_ACTION.DESTROY_OTHER | CLASH_ACTION.DESTROY_SELF)]
        [InlineData(CLASH_RULE.EXPLOSION, KI_MOVE_TYPE.KI_WAVE, CLASH_ACTION.NONE)]
        [InlineData(CLASH_RULE.FLYING_FIST, KI_MOVE_TYPE.KI_BLAST, CLASH_ACTION.DESTROY_OTHER)]
        [InlineData(CLASH_RULE.FLYING_FIST, KI_MOVE_TYPE.ENERGY_BALL, CLASH_ACTION.DESTROY_OTHER | CLASH_ACTION.DESTROY_SELF)]
        [InlineData(CLASH_RULE.SLASH_DISC, KI_MOVE_TYPE.KI_WAVE, CLASH_ACTION.DESTROY_SELF)]
        [InlineData(CLASH_RULE.SLASH_DISC, KI_MOVE_TYPE.KI_BLAST, CLASH_ACTION.DESTROY_OTHER)]
        [InlineData(CLASH_RULE.PUSH, KI_MOVE_TYPE.KI_BLAST, CLASH_ACTION.DESTROY_OTHER)]
        [InlineData(CLASH_RULE.PUSH, KI_MOVE_TYPE.KI_BEAM, CLASH_ACTION.NONE)]
        [InlineData(CLASH_RULE.SHIELD, KI_MOVE_TYPE.KI_WAVE, CLASH_ACTION.DESTROY_OTHER | CLASH_ACTION.DESTROY_SELF)]
        [InlineData(CLASH_RULE.NONE, KI_MOVE_TYPE.KI_BLAST, CLASH_ACTION.NONE)]
        public void Clash_table(CLASH_RULE rule, KI_MOVE_TYPE other, CLASH_ACTION expected)
        {
            // The lookup is one-way: it gives what the scanning skill does, while the other skill
            // looks up its own row in its own scan. Flags are compared exactly, so an extra
            // DESTROY_SELF fails a row just as a missing one does.
            Assert.Equal(expected, SkillClash.Rule(rule, other));
        }

        [Fact]
        public void Scan_applies_the_scanners_rule_and_walks_every_result()
        {
            var (b, r) = Duel(-300, 300);
            // a shot-row skill meets an enemy blast and an enemy "wave": destroys the blast, ignores the wave
            var shot = Fire(b, new Vector3(0, 300, 0), 0);
            shot.rule = CLASH_RULE.SHOT;
            var blast = Fire(r, new Vector3(0, 300, 0), 0);
            // Rule NONE silences the enemies' own scans, so whatever happens in the step comes
            // from the shot alone.
            blast.rule = CLASH_RULE.NONE;
            var wave = Fire(r, new Vector3(5, 300, 0), 0);
            wave.rule = CLASH_RULE.NONE;
            // The table is keyed by the other skill's type, so this one change turns the shot's
            // action from DESTROY_OTHER into NONE.
            wave.skillType = KI_MOVE_TYPE.KI_WAVE;
            Engine.Step();
            Assert.Equal(1, blast.otherDestroys);
            Assert.Equal(0, wave.otherDestroys);
            Assert.Equal(0, shot.otherDestroys);
            // SHOT against KI_BLAST has no DESTROY_SELF, so the shot outlives the blast it
            // destroyed.
            Assert.True(shot.node.activeSelf);
        }
    }
}
