/*
 * Checks what becomes of a blow once it reaches the opponent: whether it is ignored, countered,
 * clashed, blocked, grabbed or landed, and what it costs in HP, state and combo. The tests either
 * call HitEnemy or OnGetHit directly, or step the engine and let the attack box find the target.
 * Record puts a recorder in a fighter's state slot, so the refresh that reports the outcome to the
 * attacker can be read from its options and refreshCount. It has to be installed before
 * ChangeState enters that slot. CombatHandle and IngameManager are shared singletons, through
 * which clash results and the end of the match are read.
 */
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Match;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Fighter
{
    public class HitResolutionTests : FighterTest
    {
        /// <summary>
        /// Looks only at direct children of the pool's root and skips inactive ones, so an effect
        /// that has gone back to rest under the same name is not counted.
        /// </summary>
        static int ActiveCount(string pool, string name)
        {
            var root = Pool.Get(pool).root;
            int c = 0;
            for (int i = 0; i < root.childCount; i++) if (root.GetChild(i).activeSelf && root.GetChild(i).name == name) c++;
            return c;
        }

        // attacker state, target permissions, target state, hit → outcome; rows follow the order of checks
        [Theory]
        [InlineData("HIT", "", "IDLE", "normal", "none")]
        [InlineData("HIT_GRAB", "", "IDLE", "normal", "none")]
        [InlineData("ATTACK", "CANT_GET_STRONG_HIT,READY_COUNTER_ATK", "IDLE", "break+counter", "none")]
        [InlineData("ATTACK", "READY_COUNTER_ATK,READY_COMBAT", "IDLE", "counter", "counter")]
        [InlineData("ATTACK", "READY_COUNTER_ATK", "IDLE", "normal", "hit")]
        [InlineData("ATTACK", "READY_COMBAT", "IDLE", "clash", "clash")]
        [InlineData("ATTACK", "CANT_CHANGE_STATE", "IDLE", "grab", "none")]
        [InlineData("ATTACK", "CANT_CHANGE_STATE", "IDLE", "grab_skill", "none")]
        [InlineData("ATTACK", "CANT_CHANGE_STATE", "IDLE", "normal", "damage-only")]
        [InlineData("ATTACK", "", "IDLE", "grab", "grab")]
        [InlineData("ATTACK", "", "BLOCK", "grab", "grab")]
        [InlineData("ATTACK", "", "BLOCK", "hard", "block")]
        [InlineData("ATTACK", "", "BLOCK", "hard+break", "hit")]
        [InlineData("ATTACK", "", "IDLE", "hard", "hit")]
        public void Order_of_checks(string attackerState, string targetFlags, string targetState, string hitKind, string outcome)
        {
            var (b, r) = Duel(-30, 30);
            // The recorder must be in the ATTACK slot before the next line enters it, or the
            // refreshes would go to the ordinary state and atk would see nothing.
            var atk = Record(b, STATE_ID.ATTACK);
            b.ChangeState(STATE_ID.ATTACK);
            // The HIT and HIT_GRAB rows leave ATTACK again by being struck first. They show that
            // an attacker who is itself being hit lands nothing, even with a plain hit on an idle
            // target.
            if (attackerState != "ATTACK") b.ChangeState(System.Enum.Parse<STATE_ID>(attackerState), new HitStateParam(Hit(), Vector3.UnitX));
            // The attacker gets READY_COMBAT whenever the target has it. In the counter row both
            // sides therefore hold what the clash row needs, and the counter must still win, which
            // proves it is checked first.
            if (attackerState == "ATTACK" && targetFlags.Contains("READY_COMBAT")) b.SetActionOn(ACTION_PERMISSION.READY_COMBAT);
            if (targetState == "BLOCK") { r.guard = true; r.ChangeState(STATE_ID.BLOCK); }
            // An empty flag string must give no entries at all. A plain Split would return one
            // empty string, and Enum.Parse throws on that.
            foreach (var f in targetFlags.Split(',', System.StringSplitOptions.RemoveEmptyEntries))
                r.SetActionOn(System.Enum.Parse<ACTION_PERMISSION>(f));
            var targetRec = Record(r, STATE_ID.WAIT); // unused slot: proves the target's own state is not swapped
            // "normal" and "clash" build the same hit, so only the permissions in the row separate
            // a landed blow from a clash. CAN_BREAK_BLOCK is likewise the only difference between
            // the blocked hard hit and the one that goes through.
            var hit = hitKind switch
            {
                "normal" => Hit(HIT_TYPE.ATK_NORMAL, 1),
                "hard" => Hit(HIT_TYPE.ATK_HARD, 1),
                "hard+break" => Hit(HIT_TYPE.ATK_HARD, 1, HIT_ACTION.CAN_BREAK_BLOCK),
                "break+counter" => Hit(HIT_TYPE.ATK_HARD, 1, HIT_ACTION.CAN_BREAK_BLOCK | HIT_ACTION.CAN_COUNTER),
                "counter" => Hit(HIT_TYPE.ATK_NORMAL, 1, HIT_ACTION.CAN_COUNTER),
                "clash" => Hit(HIT_TYPE.ATK_NORMAL, 1),
                "grab" => Hit(HIT_TYPE.GRAB, 1, anim: HIT_ANIMATION.GRAB_HORIZONTAL),
                "grab_skill" => Hit(HIT_TYPE.GRAB_SKILL, 1, anim: HIT_ANIMATION.GRAB_SKILL),
                _ => null,
            };
            b.SetHitData(hit);
            // Starting from 2 keeps the three combo results apart: 3 means the hit extended it, 0
            // that it was reset, and 2 that it was left alone.
            b.comboCount = 2;
            // Both snapshots come after the setup, since the setup itself may change the state,
            // and before HitEnemy, so the differences belong to this one blow.
            var stateBefore = r.GetStateID();
            int hpR = r.HP, hpB = b.HP;

            b.HitEnemy(r, new Vector3(10, 40, 0));

            int lossR = hpR - r.HP;
            switch (outcome)
            {
                case "none":
                    Assert.Equal(0, lossR);
                    Assert.Equal(stateBefore, r.GetStateID());
                    // An ignored hit is not reported to the attacker either: its state gets no
                    // refresh, so it cannot react as if it had touched something.
                    Assert.Equal(0, atk.refreshCount);
                    break;
                case "counter":
                    Assert.Same(b, r.target);
                    Assert.Equal(STATE_ID.HIT, b.GetStateID());           // the attacker takes the counter hit
                    // The roles are swapped here: b is now the victim, so its own base_damage less
                    // r's defence is the factor, and the counter hit doubles it. The cast drops
                    // any fraction before the HP is compared.
                    Assert.Equal((int)((b.base_damage - r.def) * 2), hpB - b.HP);
                    Assert.Equal(0, lossR);
                    break;
                case "clash":
                    Assert.True((atk.options & REFRESH_ATK_OPTION.ENTER_COMBAT) != 0);
                    Assert.False(CombatHandle.I.isEndCombat);
                    // One result is waiting because only b has entered the clash so far. The
                    // target is not entered on its behalf; it adds its own when its attack meets
                    // b's.
                    Assert.Equal(1, CombatHandle.I.OnResult.Count);
                    Assert.Equal(0, lossR);
                    break;
                case "damage-only":
                    Assert.Equal(8, lossR);
                    // CANT_CHANGE_STATE shields the state but not the HP. The same permission
                    // makes both grab kinds fail completely, since a grab without the held state
                    // would have no meaning for the victim.
                    Assert.Equal(stateBefore, r.GetStateID());
                    Assert.True((atk.options & REFRESH_ATK_OPTION.HIT_ENEMY) != 0);
                    break;
                case "grab":
                    // This case also serves the row where the target is blocking, so a guard does
                    // not stop a grab. The combo stays at 2, unlike after a landed strike.
                    Assert.Equal(STATE_ID.HIT_GRAB, r.GetStateID());
                    Assert.Equal(REFRESH_ATK_OPTION.HIT_ENEMY, atk.options);
                    Assert.Equal(2, b.comboCount);
                    Assert.Equal(8, lossR);
                    break;
                case "block":
                    // Equality rather than a bit test: the attacker must be told of a block and
                    // nothing else, because a HIT_ENEMY bit beside it would let the attack go on
                    // as if it had landed.
                    Assert.Equal(REFRESH_ATK_OPTION.HIT_BLOCK, atk.options);
                    Assert.Equal(0, lossR);
                    Assert.Equal(STATE_ID.BLOCK, r.GetStateID());
                    Assert.Equal(2, b.comboCount);
                    Assert.Equal(1, ActiveCount(FighterPools.BLUE_FX_POOL, "HIT_SPARK_BLOCK"));
                    break;
                case "hit":
                    Assert.Equal(REFRESH_ATK_OPTION.HIT_ENEMY, atk.options);
                    Assert.Equal(STATE_ID.HIT, r.GetStateID());
                    Assert.Equal(8, lossR);
                    // A hard hit takes the combo from 2 to 3, while a normal hit puts it back to
                    // 0.
                    Assert.Equal(hit.hit_type == HIT_TYPE.ATK_HARD ? 3 : 0, b.comboCount);
                    Assert.Equal(1, ActiveCount(FighterPools.BLUE_FX_POOL, "HIT_SPARK_S"));
                    break;
            }
            Assert.Empty(targetRec.calls);
        }

        [Fact]
        public void Victim_in_hit_is_refreshed_and_a_grabbed_victim_regrabbed()
        {
            var (b, r) = Duel(-30, 30);
            b.SetHitData(Hit(stun: 1f));
            b.HitEnemy(r, Vector3.Zero);
            Assert.Equal(STATE_ID.HIT, r.GetStateID());
            // The state object is kept so that the later checks look at the same instance. The
            // second hit has to restart it in place, not replace it.
            var hs = (AuraDuel.Fighter.Opponent.DummyHitState)r.currentState;
            Steps(5);
            Assert.True(hs._runTime > 0);
            var second = Hit(stun: 0.7f);
            b.SetHitData(second);
            b.HitEnemy(r, Vector3.Zero);
            Assert.Equal(STATE_ID.HIT, r.GetStateID());
            Assert.Same(second, hs.hitData);
            // With _runTime back at 0 the new stun of 0.7 s counts in full from the second blow,
            // whatever was left of the first one.
            Assert.Equal(0f, hs._runTime);
            Assert.Equal(1000 - 16, r.HP);

            var grab = Hit(HIT_TYPE.GRAB, 0, anim: HIT_ANIMATION.GRAB_VERTICAL);
            b.SetHitData(grab);
            b.HitEnemy(r, Vector3.Zero);
            Assert.Equal(STATE_ID.HIT_GRAB, r.GetStateID());
            var grab2 = Hit(HIT_TYPE.GRAB, 0, anim: HIT_ANIMATION.GRAB_HORIZONTAL);
            b.SetHitData(grab2);
            b.HitEnemy(r, Vector3.Zero);
            Assert.Equal(STATE_ID.HIT_GRAB, r.GetStateID());
            // The state id is HIT_GRAB before and after the second grab, so only the changed
            // animation shows that the new hit data was taken over.
            Assert.Equal("HIT_GRAB_HORIZONTAL", r._animator.currentState);
        }

        [Fact]
        public void Damage_uses_the_victims_own_factor_minus_the_opponents_defence()
        {
            var (b, r) = Duel();
            // The factor is set on r, who takes the blow, not on b, who deals it. Raising a
            // fighter's base_damage therefore raises what it suffers here.
            r.base_damage = 10; b._def = 4f;
            r.OnGetHit(Vector3.UnitX, Hit(damage: 1.5f));
            Assert.Equal(1000 - 9, r.HP);                  // (10 − 4) × 1.5

            r.base_damage = 3; b._def = 4f;
            r.OnGetHit(Vector3.UnitX, Hit(damage: 2.9f));  // (−1) × 2.9 would heal: a hit takes nothing instead
            Assert.Equal(1000 - 9, r.HP);

            r.base_damage = 8; b._def = 0f;
            int before = r.HP;
            // The earlier hits left r in HIT. Without going back to IDLE the last assertion would
            // hold even if the zero-damage hit did nothing.
            r.ChangeState(STATE_ID.IDLE);
            r.OnGetHit(Vector3.UnitX, Hit(damage: 0));
            Assert.Equal(before, r.HP);
            Assert.Equal(STATE_ID.HIT, r.GetStateID());     // a zero-damage hit still stuns
        }

        [Fact]
        public void Defeat_ends_the_match_but_not_in_training()
        {
            var (b, r) = Duel();
            IngameManager.I.gameMode = GAME_MODE.TRANING;
            r.HP = 5;
            r.OnGetHit(Vector3.UnitX, Hit(damage: 10));
            // In training a blow that costs more than the 5 HP left refills the bar to the maximum
            // instead of killing, so the same fighter can be used again below.
            Assert.Equal((int)r.maxHP, r.HP);
            Assert.False(r.IsDead);
            Assert.False(IngameManager.I.IsEndFight);

            IngameManager.I.gameMode = GAME_MODE.VERSUS;
            r.HP = 5;
            r.OnGetHit(Vector3.UnitX, Hit(damage: 10));
            Assert.True(r.IsDead);
            Assert.Equal(STATE_ID.DEAD, r.GetStateID());
            Assert.True(IngameManager.I.IsEndFight);
            Assert.True(IngameManager.I.IsBlueWin);
            int hp = r.HP;
            r.OnGetHit(Vector3.UnitX, Hit(damage: 10));     // the dead take no more damage
            Assert.Equal(hp, r.HP);
            // A dead fighter no longer counts as a target: with r down there is nobody left for
            // blue to find.
            Assert.Null(IngameManager.I.FindTarget(TEAM.BLUE));
        }

        [Fact]
        public void One_activation_of_the_attack_box_hits_once()
        {
            var (b, r) = Duel(-40, 20);
            var atk = Record(b, STATE_ID.ATTACK);
            b.ChangeState(STATE_ID.ATTACK);
            // The long stun keeps r in HIT for the whole test, so no recovery in between can
            // account for the second refresh.
            b.SetHitData(Hit(stun: 5f));
            var box = b._atkBox.node;
            box.SetActive(true);
            Steps(10);
            // The box stays open for ten steps and still reports once. The HP agrees: 8 lost, not
            // 80.
            Assert.Equal(1, atk.refreshCount);
            Assert.Equal(1000 - 8, r.HP);
            box.SetActive(false);
            Steps(1);
            // Switching the box off and on again starts a new activation, and that is what allows
            // the second hit on a target that never moved away.
            box.SetActive(true);
            Steps(3);
            Assert.Equal(2, atk.refreshCount);

            // an attacker knocked into its own HIT state cannot land with a still-open box
            box.SetActive(false); box.SetActive(true);
            // The box has just been reopened and would be due a hit. The attacker's own HIT state
            // has to stop it, so r's HP must not change.
            b.ChangeState(STATE_ID.HIT, new HitStateParam(Hit(stun: 5f), Vector3.UnitX));
            int hp = r.HP;
            Steps(3);
            Assert.Equal(hp, r.HP);
        }

        [Fact]
        public void The_attack_animation_opens_the_box_and_a_miss_does_nothing()
        {
            var (b, r) = Duel(-40, 20);
            var atk = Record(b, STATE_ID.ATTACK);
            b.ChangeState(STATE_ID.ATTACK);
            b.SetHitData(Hit(stun: 5f));
            b.PlayAnimation("JAB");
            Steps(3);
            Assert.Equal(0, atk.refreshCount);               // window opens at 0.1 s
            Steps(4);
            Assert.Equal(1, atk.refreshCount);
            Steps(12);
            // After 3 + 4 + 12 = 19 steps the animation has closed the window itself, and both the
            // node and the canCheck flag must show it.
            Assert.False(b._atkBox.node.activeSelf);
            Assert.False(b._atkBox.canCheck);

            // At x = 400 the target is far out of reach, so the whole animation plays with an open
            // window and the count stays at 1.
            r.node.position = new Vector3(400, r.node.position.Y, 0);
            b.PlayAnimation("JAB");
            Steps(20);
            Assert.Equal(1, atk.refreshCount);
        }

        [Fact]
        public void Counter_without_a_counter_hit_repeats_the_last_hit_and_beam_loser_takes_its_own()
        {
            var (b, r) = Duel();
            // With an empty list the lookup by index finds nothing, and r must keep the hit it
            // already has instead of ending with none.
            r.fighterInfo.hit_list = new HitData[0];
            var last = Hit(HIT_TYPE.ATK_NORMAL, 3);
            r.SetHitData(last);
            r.SetHitDataByIndex(HIT_INDEX.COUNTER_ATK);
            Assert.Same(last, r.currentHit);

            // Here the counter hit does exist, and the loser is struck by its own one, so the loss
            // is again twice its own factor.
            b.LoseBeamFight();
            Assert.Equal(HIT_INDEX.COUNTER_ATK, b.currentHit.hit_index);
            Assert.Equal(1000 - (int)((b.base_damage - r.def) * 2), b.HP);
            Assert.Equal(STATE_ID.HIT, b.GetStateID());
        }

        [Fact]
        public void Clash_result_reaches_both_sides_with_the_winner_marked()
        {
            // The two are spawned and prepared by hand because the blue side has to be a
            // PlayerDummy.
            var b = Spawn<PlayerDummy>(TEAM.BLUE, -100);
            var r = Spawn(TEAM.RED, 100);
            b.DoPrepare(); r.DoPrepare();
            var ba = Record(b, STATE_ID.ATTACK); var ra = Record(r, STATE_ID.ATTACK);
            b.ChangeState(STATE_ID.ATTACK); r.ChangeState(STATE_ID.ATTACK);
            b.SetActionOn(ACTION_PERMISSION.READY_COMBAT); r.SetActionOn(ACTION_PERMISSION.READY_COMBAT);
            b.SetHitData(Hit());
            b.HitEnemy(r, Vector3.Zero);
            r.EnterCombat();                                 // the other side's attack meets it the same way
            Assert.Equal(2, CombatHandle.I.OnResult.Count);
            // The power is asked for only after both results are registered, and the steps that
            // follow give the clash time to run to its end.
            CombatHandle.I.OnGetPower();
            Steps(200);
            Assert.True((ba.options & REFRESH_ATK_OPTION.END_COMBAT) != 0);
            Assert.True((ra.options & REFRESH_ATK_OPTION.END_COMBAT) != 0);
            // the opponent's power is 0, so the player's side wins
            Assert.Equal(-1, CombatHandle.I.p2Power);
            // Both sides receive END_COMBAT, so that bit says nothing about who won. A state must
            // look at WIN_COMBAT as well.
            Assert.True((ba.options & REFRESH_ATK_OPTION.WIN_COMBAT) != 0);
            Assert.False((ra.options & REFRESH_ATK_OPTION.WIN_COMBAT) != 0);
            Assert.Equal(0, CombatHandle.I.OnResult.Count);
        }
    }
}
