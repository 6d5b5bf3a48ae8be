/*
 * Tests the decisions of the bot's brain one at a time, mostly by calling IdleThink, MoveThink,
 * AlertAttack or OnUpdate directly and not by running the engine. A typical test calls Duel,
 * replaces botSetiing with rates of 0 or 100 so that a roll has one possible result, places the
 * fighters, and reads the task, state and timers afterwards. Order matters: one think picks a task
 * and a later one acts on it. Tests that check real percentages use many trials and tolerances
 * instead.
 */
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Skills;
using Xunit;

namespace AuraDuel.Tests.Bot
{
    public class BrainTests : BotFixture
    {
        /// <summary>
        /// Sets the node position directly, without any movement in between, so the next think sees
        /// exactly this distance.
        /// </summary>
        static void Place(BaseFighter f, float x, float y = 35) => f.node.position = new Vector3(x, y, 0);

        [Fact]
        public void Rolls_are_percentages_of_a_uniform_draw()
        {
            int hits30 = 0;
            for (int i = 0; i < 10000; i++)
            {
                // The two ends must be exact in each trial, since other tests use rates of 0 and
                // 100 to switch a behaviour off or on.
                Assert.False(BOTHandle.Roll(0));
                Assert.True(BOTHandle.Roll(100));
                if (BOTHandle.Roll(30)) hits30++;
            }
            // 3000 hits are expected. The standard deviation is about 46, so a margin of 200 is
            // over four of them and a fair draw hardly ever falls outside.
            Assert.InRange(hits30, 2800, 3200);
        }

        /// <summary>Counts the tasks a fresh idle think picks, far away with full ki.</summary>
        static int[] TaskCounts(NpcControl b, int trials)
        {
            // Indexed by the numeric value of TaskIndex, so a task value of 10 or more would throw
            // here.
            var counts = new int[10];
            var brain = b.botCtr;
            for (int i = 0; i < trials; i++)
            {
                // The task is cleared before each trial, because a brain that already has one acts
                // on it and makes no new choice.
                brain.currentTask = TaskIndex.None;
                // An open rest window or a pending attack delay would also get in the way of a
                // fresh choice.
                brain.rest_time = 0; brain.wait_delay_atk = false;
                brain.IdleThink();
                counts[(int)brain.currentTask]++;
            }
            return counts;
        }

        [Fact]
        public void Tasks_are_chosen_by_the_level_weights()
        {
            var (p, b) = Duel(-300, 300);
            b.KI = 200;
            var all = IngameSetting.FindOrCreate().bot_setting;
            // Starts below zero, so the first level passes the rising check even with no melee
            // picks.
            int prevMelee = -1;
            for (int lv = 0; lv < 4; lv++)
            {
                var s = all[lv];
                b.botCtr.botSetiing = s;
                // Each level gets its own fixed seed, so the counts, and with them the result of
                // the test, do not change between runs.
                Rng.Seed(77 + lv);
                var c = TaskCounts(b, 4000);
                // Slots 1 to 3 are the melee tasks and slot 4 is the normal skill. With 4000
                // trials one percent is 40 picks, so a melee_rate of 50 predicts 2000, checked to
                // within 200.
                int melee = c[1] + c[2] + c[3];
                // far away, ki above both thresholds: melee by melee_rate, then the normal skill among the rest
                Assert.InRange(melee, 40 * s.melee_rate - 200, 40 * s.melee_rate + 200);
                // The split is measured against the melee picks actually made: 2000 of them at an
                // atk_combo_rate of 40 predict 800, give or take 150.
                Assert.InRange(c[1], melee * s.atk_combo_rate / 100 - 150, melee * s.atk_combo_rate / 100 + 150);
                Assert.InRange(c[2], melee * s.atk_strong_rate / 100 - 150, melee * s.atk_strong_rate / 100 + 150);
                int rest = 4000 - melee;
                Assert.InRange(c[4], rest * s.normal_skill_rate / 100 - 150, rest * s.normal_skill_rate / 100 + 150);
                Assert.True(melee > prevMelee, "higher levels go in more often");
                prevMelee = melee;
            }
            // the same seed chooses the same tasks
            Rng.Seed(5); var a1 = TaskCounts(b, 200);
            Rng.Seed(5); var a2 = TaskCounts(b, 200);
            Assert.Equal(a1, a2);
        }

        [Fact]
        public void Charges_when_low_and_far_and_rests_near()
        {
            var (p, b) = Duel(-300, 300);
            // save_range is a squared distance. The fighters stand 600 apart, and 360000 is above
            // 62500, so the bot counts as far away.
            var s = new BOTSetting { save_range = 250 * 250, ki_low = 50, ki_medium = 120, melee_rate = 0, normal_skill_rate = 100 };
            b.botCtr.botSetiing = s;
            // Below ki_low, which together with the distance is what makes the brain want to
            // charge.
            b.KI = 40;
            // The first think only picks the task; the second one, below, changes the state to
            // CHARGE.
            b.botCtr.IdleThink();
            Assert.Equal(TaskIndex.WantToChargeKi, b.botCtr.currentTask);
            b.botCtr.IdleThink();
            Assert.Equal(STATE_ID.CHARGE, b.GetStateID());
            // near the player: no charging and, without a melee roll, no task at all
            b.ChangeState(STATE_ID.IDLE);
            b.botCtr.currentTask = TaskIndex.None;
            // Now 200 apart: 40000 is under the 62500 of save_range, so the bot is near and must
            // not charge.
            Place(b, -100);
            b.botCtr.IdleThink();
            Assert.Equal(TaskIndex.None, b.botCtr.currentTask);
        }

        [Fact]
        public void Melee_waits_for_reach_then_attacks()
        {
            var (p, b) = Duel(0, 300);
            b.botCtr.botSetiing = new BOTSetting { melee_rate = 100, atk_combo_rate = 100, normal_range = 20, save_range = 1 };
            b.botCtr.botInfo.normal_atk = new BOTMoveData { combo_index = 0, attack_range = 120 };
            b.botCtr.IdleThink();
            Assert.Equal(TaskIndex.WantToAtk, b.botCtr.currentTask);
            // The squared strike distance: attack_range 120 less normal_range 20 is 100, and 100
            // squared is 10000.
            Assert.Equal(10000f, b.botCtr.atkDistance);
            // At 101 the square is 10201, just over the limit, so the bot has to walk first.
            Place(p, 0); Place(b, 101);
            b.botCtr.IdleThink();
            Assert.Equal(STATE_ID.MOVE, b.GetStateID());
            b.botCtr.MoveThink();
            // The player stands to the left at 0, so the direction points to -1 on X.
            Assert.Equal(-1f, b.botCtr.moveDirection.X, 3);
            // At 99.5 the square is 9900.25, just inside the limit, so the next think attacks and
            // clears the direction.
            Place(b, 99.5f);
            b.botCtr.MoveThink();
            Assert.Equal(STATE_ID.ATTACK, b.GetStateID());
            Assert.Equal(Vector2.Zero, b.botCtr.moveDirection);
        }

        /// <summary>
        /// The rows cover three distances. At 90 the counter roll gives a plain attack at once; at
        /// 150 and 300 the fight roll gives a strong attack that first waits 0.1 or 0.25, longer
        /// from further away.
        /// </summary>
        [Theory]
        [InlineData(90f, 100, 0, TaskIndex.WantToAtk, 0f, false)]
        [InlineData(150f, 0, 100, TaskIndex.WantToStrongAtk, 0.1f, true)]
        [InlineData(300f, 0, 100, TaskIndex.WantToStrongAtk, 0.25f, true)]
        public void Strong_attack_alert_by_distance(float dist, int counter, int fight, TaskIndex task, float delay, bool waits)
        {
            var (p, b) = Duel(0, dist);
            Place(p, 0); Place(b, dist);
            b.botCtr.botSetiing = new BOTSetting { counter_strong_atk = counter, fight_strong_atk = fight };
            // An open rest window is set so the test can show that answering the alert closes it.
            b.botCtr.rest_time = 1;
            b.botCtr.AlertAttack(ALERT.ATK_STRONG);
            // AlertAttack raises the alert, and the next think answers it.
            b.botCtr.MoveThink();
            Assert.Equal(task, b.botCtr.currentTask);
            Assert.Equal(delay, b.botCtr.delay_atk_time, 3);
            Assert.Equal(waits, b.botCtr.wait_delay_atk);
            Assert.Equal(0f, b.botCtr.rest_time);
            Assert.Equal(STATE_ID.IDLE, b.GetStateID());
        }

        [Fact]
        public void Strong_attack_alert_far_without_ki_is_handled_without_action()
        {
            var (p, b) = Duel(0, 300);
            Place(p, 0); Place(b, 300);
            b.botCtr.botSetiing = new BOTSetting { counter_strong_atk = 100, fight_strong_atk = 0 };
            b.KI = 0;
            // The bot is already walking in to attack, so if the think went on past the alert it
            // would leave a direction other than zero.
            b.botCtr.currentTask = TaskIndex.WantToAtk;
            b.ChangeState(STATE_ID.MOVE);
            b.botCtr.AlertAttack(ALERT.ATK_STRONG);
            b.botCtr.MoveThink();
            // handled: the move think stops before steering
            Assert.Equal(Vector2.Zero, b.botCtr.moveDirection);
            Assert.Equal(TaskIndex.WantToAtk, b.botCtr.currentTask);
            Assert.Equal(STATE_ID.MOVE, b.GetStateID());
        }

        [Fact]
        public void Idle_reads_alerts_only_in_a_rest_window()
        {
            var (p, b) = Duel(-100, 100);
            b.botCtr.botSetiing = new BOTSetting { block_normal_skill = 100, save_range = 1 };
            b.botCtr.currentTask = TaskIndex.WantToChargeKi;
            // No rest window is open, so the pending charge task goes ahead and the alert is not
            // answered, although the block rate is 100.
            b.botCtr.AlertAttack(ALERT.NORMAL_SKILL);
            b.botCtr.IdleThink();
            Assert.Equal(STATE_ID.CHARGE, b.GetStateID());

            // after a combo the task is over and a rest window is open: now the alert is answered
            b.ChangeState(STATE_ID.IDLE);
            b.botCtr.currentTask = TaskIndex.None;
            b.botCtr.rest_time = 1;
            b.botCtr.AlertAttack(ALERT.NORMAL_SKILL);
            b.botCtr.IdleThink();
            Assert.Equal(STATE_ID.BLOCK, b.GetStateID());
            // Answering uses up the rest window and starts a block of length 1.
            Assert.Equal(0f, b.botCtr.rest_time);
            Assert.Equal(1f, b.botCtr.block_time);
        }

        [Fact]
        public void Block_hit_extends_the_block_or_counters_near()
        {
            var (p, b) = Duel(-100, 100);
            // The gap of 200 squares to 40000, inside the 90000 of save_range, so the bot is near;
            // with a counter rate of 0 it can still only go on blocking.
            b.botCtr.botSetiing = new BOTSetting { save_range = 300 * 300, block_counter_rate = 0 };
            b.ChangeState(STATE_ID.BLOCK);
            // RefreshState during BLOCK stands for a hit landing on the guard.
            b.RefreshState();
            Assert.Equal(0.5f, b.botCtr.block_time);
            Assert.Equal(STATE_ID.BLOCK, b.GetStateID());
            b.botCtr.botSetiing.block_counter_rate = 100;
            // the bot's own skill landing meanwhile is not a hit on its guard
            b.botCtr.block_time = 0.2f;
            b.SkillHitEnemy(p);
            Assert.Equal(0.2f, b.botCtr.block_time);
            Assert.Equal(STATE_ID.BLOCK, b.GetStateID());
            // Near the player and with a counter rate of 100, the same hit now ends the block and
            // leaves an attack task for the next think.
            b.RefreshState();
            Assert.Equal(TaskIndex.WantToAtk, b.botCtr.currentTask);
            Assert.Equal(STATE_ID.IDLE, b.GetStateID());
            // far from the player the block only lasts longer
            b.ChangeState(STATE_ID.BLOCK);
            // The gap is now about 700, far outside save_range, so the counter is ruled out even
            // at a rate of 100.
            Place(b, 600);
            b.RefreshState();
            Assert.Equal(0.5f, b.botCtr.block_time);
        }

        [Fact]
        public void Danger_scan_alerts_once_per_skill()
        {
            var (p, b) = Duel(-300, 100);
            var n = SkillLibrary.Build("KI_BLAST");
            n.SetParent(map.node, false);
            
            var skill = n.GetComponent<BaseSkill>();
            // The player is passed as the owner, which is what makes this skill a threat to the
            // bot.
            skill.InitSkill(p, new SpawmSkillData());
            skill.alertFlag = ALERT.NORMAL_SKILL;
            skill.enabled = false; // hold it still in front of the bot
            // 90 units in front of the bot, along the direction it attacks in.
            var ahead = b.cacheTrans.position + 90f * b.GetAtkDirection();
            n.position = ahead;
            // Set to zero so that the next OnUpdate does its scan.
            b.botCtr.shouldCheck = 0;
            b.botCtr.OnUpdate(0.02f);
            Assert.Equal((int)ALERT.NORMAL_SKILL, b.botCtr.alertFlag);
            Assert.True(skill.isAlert);
            // The skill has not moved, but it is already marked by isAlert, so the flag goes back
            // to 0 and is not raised again.
            for (int i = 0; i < 3; i++) b.botCtr.OnUpdate(0.02f);
            Assert.Equal(0, b.botCtr.alertFlag);
            // the bot's own skills never alert it
            var ownNode = SkillLibrary.Build("KI_BLAST");
            ownNode.SetParent(map.node, false);
            
            var own = ownNode.GetComponent<BaseSkill>();
            own.InitSkill(b, new SpawmSkillData());
            // A different alert kind from the first skill, placed at the same spot, so that only
            // the owner can explain why no alert is raised.
            own.alertFlag = ALERT.STRONG_SKILL;
            own.enabled = false;
            own.node.position = ahead;
            b.botCtr.shouldCheck = 0;
            b.botCtr.OnUpdate(0.02f);
            Assert.Equal(0, b.botCtr.alertFlag);
            Assert.False(own.isAlert);
        }

        [Fact]
        public void Combat_power_is_base_minus_5_to_plus_14_capped_at_100()
        {
            var (p, b) = Duel();
            b.botCtr.botSetiing = new BOTSetting { combat_power = 90 };
            // The bounds start reversed, so the first value drawn narrows both of them.
            int lo = 100, hi = 0;
            for (int i = 0; i < 2000; i++)
            {
                int v = b.GetCombatPower();
                lo = System.Math.Min(lo, v); hi = System.Math.Max(hi, v);
            }
            // With a base of 90 the range is 85 to 104, and the cap turns 101 to 104 into 100. In
            // 2000 draws both ends are practically certain to turn up.
            Assert.Equal(85, lo);
            Assert.Equal(100, hi);
        }

        [Fact]
        public void Training_bot_never_leaves_idle()
        {
            // Set before Duel, because the brain already has its training flag by the time Duel
            // returns.
            IngameManager.I.gameMode = GAME_MODE.TRANING;
            var (p, b) = Duel();
            Assert.True(b.botCtr._isTranningMode);
            // The top level is used, so staying idle must come from the training mode and not from
            // weak settings.
            b.botCtr.botSetiing = IngameSetting.FindOrCreate().GetBotSetting(3);
            for (int i = 0; i < 200; i++) { Engine.Step(); Assert.Equal(STATE_ID.IDLE, b.GetStateID()); }
        }
    }
}
