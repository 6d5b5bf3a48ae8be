/*
 * Puts the computer-driven fighter into a chosen situation, steps the engine and checks the state,
 * task and combo node that result. Each test takes its pair of fighters from Duel and writes
 * directly to the live bot's fields. The order matters: settings, task and attack data go in
 * first, then ChangeState or a call such as DoSwitch or OnGetHit, and only then do frames run.
 * Attack tests go through StartAttack, which hands back the running state so its timers and node
 * index can be read between steps.
 */
using System.Numerics;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Bot
{
    public class OpponentStateTests : BotFixture
    {
        /// <summary>
        /// A combo with a single node, so node 0 is the only valid position and currentComboNode 1
        /// already lies past its end.
        /// </summary>
        static ComboData OneStep(int attack) => new ComboData { combo_node = new[] { new ComboNodeData { attack_index = attack } } };

        /// <summary>
        /// Combo, node and task are in place before ChangeState enters the attack. The cast makes a
        /// test fail at once if the bot did not end up in an NPCAttackState.
        /// </summary>
        NPCAttackState StartAttack(NpcControl b, int attack)
        {
            b.botCtr.currentCombo = OneStep(attack);
            b.botCtr.currentComboNode = 0;
            b.botCtr.currentTask = TaskIndex.WantToAtk;
            b.ChangeState(STATE_ID.ATTACK, new AttackStateParam(attack));
            return (NPCAttackState)b.currentState;
        }

        [Fact]
        public void Follow_up_is_asked_after_can_exit_time_and_none_runs_to_end_time()
        {
            var (p, b) = Duel(-600, 300);
            b.botCtr.botSetiing = new BOTSetting();
            var atk = StartAttack(b, 0);
            var node = atk.nodeData;
            float askedAt = -1;
            for (int i = 0; i < 40 && b.GetStateID() == STATE_ID.ATTACK; i++)
            {
                // Taken before the step because the step itself may ask for the follow-up or leave
                // the state; before plus one deltaTime is the run time the step worked with.
                float before = atk._runTime;
                Engine.Step();
                if (askedAt < 0 && b.botCtr.currentComboNode == 1) askedAt = before + Time.deltaTime;
                // Times are compared only once per frame, so the run time may pass end_time by up
                // to a frame; the extra half frame is slack.
                if (b.GetStateID() == STATE_ID.ATTACK) Assert.True(atk._runTime <= node.end_time + Time.deltaTime * 1.5f);
            }
            // The request must come on the first frame past can_exit_time, so it falls within one
            // frame of it. The extra 1% absorbs float rounding.
            Assert.True(askedAt > node.can_exit_time && askedAt <= node.can_exit_time + Time.deltaTime * 1.01f, "asked at " + askedAt);
            Assert.Equal(1, b.botCtr.currentComboNode);           // −9: asked once, then the node ran out
            Assert.Equal(STATE_ID.IDLE, b.GetStateID());
            Assert.True(atk._runTime > node.end_time);
        }

        [Fact]
        public void A_missing_dash_attack_is_asked_again_next_frame()
        {
            var (p, b) = Duel(-600, 300);
            b.botCtr.botSetiing = new BOTSetting { dash_combo_rate = 100 };
            // An empty list leaves the dash follow-up with nothing to pick, although
            // dash_combo_rate calls for one.
            b.botCtr.botInfo.dash_atk = new BOTMoveData[0];
            var atk = StartAttack(b, 0);
            atk.OnRefresh(new RefreshAttackStateParam(REFRESH_ATK_OPTION.HIT_ENEMY));
            // Set to a non-zero value so that the 0 checked below shows that asking for a
            // follow-up cleared it.
            b.botCtr.combo_time = 5f;
            while (b.botCtr.currentComboNode == 0) Engine.Step();
            // -1 keeps the question open, so the next frame asks again and moves the node from 1
            // to 2. The second answer, -9, closes it.
            Assert.Equal(-1, atk.nextAtkIndex);
            Assert.Equal(0f, b.botCtr.combo_time);
            Engine.Step();
            Assert.Equal(2, b.botCtr.currentComboNode);
            Assert.Equal(-9, atk.nextAtkIndex);
        }

        /// <summary>
        /// A charge made for its own sake drops its task when it ends, while WantToSpecialMove
        /// outlives the charge.
        /// </summary>
        [Theory]
        [InlineData(TaskIndex.WantToChargeKi, TaskIndex.None)]
        [InlineData(TaskIndex.WantToSpecialMove, TaskIndex.WantToSpecialMove)]
        public void Full_ki_ends_the_charge(TaskIndex task, TaskIndex after)
        {
            var (p, b) = Duel(-600, 300);
            b.botCtr.botSetiing = new BOTSetting { save_range = 1 };
            b.botCtr.currentTask = task;
            b.KI = 150;
            b.ChangeState(STATE_ID.CHARGE);
            // The cap of 450 frames turns a charge that never ends into a failed assertion instead
            // of a hang.
            int frames = 0;
            while (b.GetStateID() == STATE_ID.CHARGE && frames++ < 45 * 10) Engine.Step();
            Assert.True(b.IsMaxKi);
            Assert.Equal(STATE_ID.IDLE, b.GetStateID());
            Assert.Equal(after, b.botCtr.currentTask);
            Assert.True(b.TransformPower > 0, "charging raises the transformation power too");
        }

        [Fact]
        public void Switched_in_opponent_is_ready_on_the_first_check_after_a_second()
        {
            var (p, b) = Duel(-600, 300);
            b.readyFight = false;
            b.DoSwitch();
            var sw = (NPCSwitchState)b.currentState;
            // Readiness is checked before each step, so it must be false for every run time up to
            // and including 1. The step that carries _runTime past 1 ends the loop, and that same
            // step must have set the flag.
            while (sw._runTime <= 1f) { Assert.False(b.readyFight); Engine.Step(); }
            Assert.True(b.readyFight);
            Steps(10);
            // Being ready does not end the entrance: ten frames later the bot is still in SWITCH.
            Assert.Equal(STATE_ID.SWITCH, b.GetStateID());
        }

        [Fact]
        public void Opponent_skips_a_dash_sub_task_and_keeps_the_previous_one()
        {
            var (p, b) = Duel(-600, 300);
            b.botCtr.botSetiing = new BOTSetting();
            // KAITO attack 8: a teleport node, then a kick; give it a dash node after the teleport
            var info = b.fighterInfo;
            var a = info.attack_list[8];
            var dashNode = new AttackNodeData { animation_name = "A07_1_RUSH", can_exit_time = 0, end_time = 2,
                subtask_data = new SubTaskData { taskType = SUB_TASK_TYPE.DASH, distance = 300 } };
            // Swapped in before StartAttack so the attack runs the three-node list: teleport at 0,
            // dash at 1, kick at 2.
            info.attack_list[8] = new AttackData { ki_cost = 0, nodeList = new[] { a.nodeList[0], dashNode, a.nodeList[1] } };
            var atk = StartAttack(b, 8);
            // Kept so that Assert.Same can later prove that the dash node did not put a new
            // sub-task in its place.
            var tele = atk.subTask;
            Assert.IsType<TeleportTask>(tele);
            while (atk.currentAtkNodeIndex == 0) Engine.Step();
            // the dash node arrives with the completed teleport still in place: no dash, no animation
            Assert.Same(tele, atk.subTask);
            Assert.Equal(1, atk.currentAtkNodeIndex);
            Assert.NotEqual("A07_1_RUSH", b._animator.currentState);
            // A single step moves on to the kick, long before the dash node's end_time of 2.
            Engine.Step();
            Assert.Equal(2, atk.currentAtkNodeIndex);
        }

        [Fact]
        public void Being_hit_clears_the_task()
        {
            var (p, b) = Duel(-100, 100);
            // Starts with a real task, since None would make the final check pass without anything
            // being cleared.
            b.botCtr.currentTask = TaskIndex.WantToStrongAtk;
            b.OnGetHit(new Vector3(1, 0, 0), new HitData { hit_type = HIT_TYPE.ATK_NORMAL, hit_anim = HIT_ANIMATION.HIT_NORMAL, stun_time = 0.3f, push = new PushData() });
            Assert.Equal(STATE_ID.HIT, b.GetStateID());
            Assert.Equal(TaskIndex.None, b.botCtr.currentTask);
        }
    
        [Fact]
        public void Full_power_transforms_then_powers_up_once_when_no_form_is_left()
        {
            var (p, b) = Duel(-300, 300);
            b.botCtr.botSetiing = new BOTSetting { save_range = 1 };
            b.TransformPower = 100;
            Steps(2); // one think picks the task, the next acts on it
            Assert.Equal(STATE_ID.TRANSFORM, b.GetStateID());
            Assert.Equal(0f, b.TransformPower);
            for (int i = 0; i < 45 * 4 && b.GetStateID() == STATE_ID.TRANSFORM; i++) Engine.Step();
            Assert.Equal(STATE_ID.IDLE, b.GetStateID());
            Assert.Equal("KAITO_AWAKENED", b.fighterInfo.fighter_name);
            Assert.Equal(TaskIndex.None, b.botCtr.currentTask);
            // the new form's state records take over, as for the player
            Assert.Same(b.fighterInfo.dash_data, ((NPCDashState)b.allState[(int)STATE_ID.DASH]).dash_data);

            // With no next form, the same full gauge must lead to POWER_UP instead of TRANSFORM.
            b.next_transform = 0;
            b.TransformPower = 100;
            Steps(2);
            Assert.Equal(STATE_ID.POWER_UP, b.GetStateID());
            for (int i = 0; i < 45 * 4 && b.GetStateID() == STATE_ID.POWER_UP; i++) Engine.Step();
            Assert.Equal(STATE_ID.IDLE, b.GetStateID());
            Assert.False(b.CanPowerUp);
            // a full gauge now leads nowhere: neither a form nor a second power-up
            b.TransformPower = 100;
            // Five frames are more than the two that the earlier reactions needed, so a bot that
            // still wanted to act would have done so.
            Steps(5);
            Assert.NotEqual(STATE_ID.POWER_UP, b.GetStateID());
            Assert.NotEqual(STATE_ID.TRANSFORM, b.GetStateID());
        }
    }
}
