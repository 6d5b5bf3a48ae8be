/*
 * Drives the player's attack state through hand-made attack data and checks its timing, pushes,
 * combos, clashes and held skills. A test builds nodes with Node, Attack and Chain, puts them into
 * a fight with With, enters the state by ChangeState or by an ATTACK press, then steps frames of a
 * fixed length and looks at the state through Atk. Events such as hits and clashes are handed
 * straight to the state's OnRefresh. Data has to be installed before the state is entered, because
 * the node that starts is taken from it.
 */
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;
using AuraDuel.Skills;
using Xunit;
using static AuraDuel.Fighter.Player.VirtualControls;

namespace AuraDuel.Tests.Player
{
    public class AttackStateTests : WorldTest
    {
        /// <summary>
        /// One frame is 1/16 s, which a float holds exactly, so summed frame times meet limits such
        /// as 0.5 without rounding error.
        /// </summary>
        const float Dt = Fight.Dt16;

        /// <summary>
        /// Both times count from the start of the node, not of the attack. Push, hit and subtask
        /// are empty objects that a test replaces when it needs them.
        /// </summary>
        static AttackNodeData Node(float canExit = 0.3f, float end = 0.5f, NEED_ACTION flags = 0) => new AttackNodeData
        {
            can_exit_time = canExit, end_time = end, actionFlag = flags,
            push = new PushData(), hit = new HitData(), subtask_data = new SubTaskData(),
        };

        static AttackData Attack(float ki, params AttackNodeData[] nodes) => new AttackData { ki_cost = ki, nodeList = nodes };

        /// <summary>
        /// Builds a combo in which step i answers a fresh ATTACK press by starting attacks[i].
        /// </summary>
        static ComboData Chain(params int[] attacks)
        {
            var steps = new ComboNodeData[attacks.Length];
            for (int i = 0; i < attacks.Length; i++)
                steps[i] = new ComboNodeData { attack_index = attacks[i], key_list = new[] { new ComboKey { key = INPUT_KEY.ATTACK, cmd = INPUT_CMD.DOWN } } };
            return new ComboData { combo_node = steps };
        }

        /// <summary>A fight whose player has these attacks (index 15 is a one-node clash attack) and one combo 0 → 1.</summary>
        static Fight With(params AttackData[] attacks)
        {
            var f = PlayerFixture.Fight(-300, 300);
            var list = new AttackData[16];
            // Slots the caller leaves out get a free node that ends past 2 s, so indexes 0 to 15
            // are valid and 16 is the first one outside.
            for (int i = 0; i < 16; i++) list[i] = i < attacks.Length ? attacks[i] : Attack(0, Node(1, 2));
            f.player.fighterInfo.attack_list = list;
            f.player.fighterInfo.combo_list = new[] { Chain(0, 1) };
            return f;
        }

        static PlayerAttackState Atk(Fight f) => f.State<PlayerAttackState>();

        /// <summary>
        /// A frame moves the player by speed / 16, then friction takes its share off the speed. In
        /// the first row that share is 600 / 16 = 37.5, the eight speeds add up to 1350, and 1350 /
        /// 16 = 84.375.
        /// </summary>
        [Theory]
        [InlineData(300f, 600f, 0f, 1f, 84.375f)]     // 300, 262.5, ... 37.5 then stops at zero
        [InlineData(-300f, -600f, 0f, 1f, -84.375f)]  // backwards, mirrored
        [InlineData(300f, 600f, 0.125f, 1f, 84.375f)] // starts two frames late, same total
        [InlineData(300f, 0f, 0.25f, 0.5f, 75f)]      // window 0.25 .. 0.5 gives four frames of 18.75
        [InlineData(0f, 600f, 0f, 1f, 0f)]            // no speed: friction does not push it backwards
        public void Push_MovesAlongAttackDirection_WithFriction(float speed, float friction, float start, float end, float expected)
        {
            // The node outlasts the 20 frames (1.25 s), so its end cannot cut the push short, and
            // MOVE_THROUGH_TARGET keeps the opponent from blocking the way.
            var n = Node(2, 3, NEED_ACTION.MOVE_THROUGH_TARGET);
            n.push = new PushData { speed = speed, friction = friction, start_time = start, end_time = end };
            var f = With(Attack(0, n));
            var p0 = f.player.cacheTrans.position;
            float x0 = p0.X;
            f.player.ChangeState(STATE_ID.ATTACK, new AttackStateParam(0));
            f.Frames(20, Fight.Nothing, Dt);
            Assert.Equal(expected, f.player.cacheTrans.position.X - x0, 3);
            Assert.Equal(p0.Y, f.player.cacheTrans.position.Y, 3);
        }

        /// <summary>
        /// The push asks for 2000 / 16 = 125 units a frame, 1875 over the 15 frames, so it is the
        /// dummy's body that decides where the player ends up.
        /// </summary>
        [Fact]
        public void Push_WithoutMoveThrough_StopsShortOfTheOpponent()
        {
            var n = Node(2, 3);
            n.push = new PushData { speed = 2000, start_time = 0, end_time = 3 };
            var f = With(Attack(0, n));
            f.dummy.cacheTrans.position = new Vector3(-200, 0, 0);
            f.player.ChangeState(STATE_ID.ATTACK, new AttackStateParam(0));
            f.Frames(15, Fight.Nothing, Dt);
            // The same width is subtracted twice below, once for each fighter, so the expected
            // value relies on both having equal bodies.
            float body = f.player.fighterInfo.body_size.X;
            // centre stops half its own width before the dummy's hit box
            Assert.Equal(-200 - body - body, f.player.cacheTrans.position.X, 1);
        }

        /// <summary>
        /// Both limits must be passed, not just reached, and the clock restarts with each node. The
        /// second node begins on frame 5, stands at exactly 0.5 eight frames later and ends on the
        /// ninth, at 0.5625.
        /// </summary>
        [Fact]
        public void NextNode_StartsOnFirstFramePastCanExit_AndEndsAttackPastEndTime()
        {
            var f = With(Attack(0, Node(0.3f, 0.5f), Node(0.3f, 0.5f)));
            f.player.ChangeState(STATE_ID.ATTACK, new AttackStateParam(0));
            f.Frames(4, Fight.Nothing, Dt); // 0.25
            Assert.Equal(0, Atk(f).currentAtkNodeIndex);
            f.Frame(Fight.Nothing, Dt);     // 0.3125 > 0.3
            Assert.Equal(1, Atk(f).currentAtkNodeIndex);
            f.Frames(8, Fight.Nothing, Dt); // 0.5 is not past 0.5
            Assert.Equal(STATE_ID.ATTACK, f.Now);
            f.Frame(Fight.Nothing, Dt);
            Assert.Equal(STATE_ID.IDLE, f.Now);
        }

        /// <summary>
        /// An early press is remembered until the node may be left: pressed on frame 2, it takes
        /// effect on frame 5, at 0.3125. A press on frame 6 is already past 0.3 and takes effect
        /// one frame later.
        /// </summary>
        [Theory]
        [InlineData(2, 5)]  // pressed at 0.125, before can_exit: starts on the first frame past 0.3
        [InlineData(6, 7)]  // pressed at 0.375, after can_exit: starts at the next check
        public void FollowUp_FromLastNode_StartsAfterCanExit_AndPaysItsKiThen(int pressFrame, int startFrame)
        {
            var f = With(Attack(0, Node(0.3f, 0.5f)), Attack(10, Node(0.3f, 0.5f)));
            f.Frame(Fight.Hold(ATTACK), Dt); // idle matches step 0
            Assert.Equal(STATE_ID.ATTACK, f.Now);
            // Attack 0 is free, so this reading is the level from which the follow-up's 10 must be
            // taken, once and at its start.
            float ki = f.player.KI;
            // The check comes before each frame, so the loop fails if the follow-up starts early;
            // the check after the loop fails if it starts late.
            for (int frame = 1; frame <= startFrame; frame++)
            {
                Assert.Same(f.player.fighterInfo.attack_list[0], Atk(f).attackData);
                f.Frame(frame == pressFrame ? Fight.Hold(ATTACK) : Fight.Nothing, Dt);
            }
            Assert.Same(f.player.fighterInfo.attack_list[1], Atk(f).attackData);
            Assert.Equal(ki - 10, f.player.KI);
        }

        /// <summary>
        /// Passing can_exit_time does not end a last node by itself. Without a follow-up key,
        /// attack 0 runs on from 0.3 until its clock is past 0.5.
        /// </summary>
        [Fact]
        public void LastNode_NoKey_EndsAtEndTime()
        {
            var f = With(Attack(0, Node(0.3f, 0.5f)), Attack(10, Node(0.3f, 0.5f)));
            f.Frame(Fight.Hold(ATTACK), Dt);
            f.Frames(8, Fight.Nothing, Dt);
            Assert.Equal(STATE_ID.ATTACK, f.Now);
            f.Frame(Fight.Nothing, Dt);
            Assert.Equal(STATE_ID.IDLE, f.Now);
            Assert.Equal(0, f.player.currentComboNode); // combo reset on exit
        }

        /// <summary>
        /// The first node has passed its can-exit time of 0.1 when the hit arrives. With the hit
        /// the attack goes on to node 1; without it the node runs out past 0.3 and the whole attack
        /// ends, though a second node exists.
        /// </summary>
        [Theory]
        [InlineData(false, STATE_ID.IDLE)]
        [InlineData(true, STATE_ID.ATTACK)]
        public void NeedHitNode_AdvancesOnlyOnAHit(bool hit, STATE_ID after)
        {
            var f = With(Attack(0, Node(0.1f, 0.3f, NEED_ACTION.NEED_HIT_ENEMY), Node(1f, 2f)));
            f.player.ChangeState(STATE_ID.ATTACK, new AttackStateParam(0));
            f.Frames(3, Fight.Nothing, Dt); // 0.1875, past can_exit
            if (hit) f.player.currentState.OnRefresh(new RefreshAttackStateParam(REFRESH_ATK_OPTION.HIT_ENEMY));
            f.Frames(3, Fight.Nothing, Dt); // 0.375 past end
            Assert.Equal(after, f.Now);
            if (hit) Assert.Equal(1, Atk(f).currentAtkNodeIndex);
        }

        /// <summary>
        /// The node moves on after three frames, at 0.1875, long before its can-exit time of 1, so
        /// completing the subtask overrides that time.
        /// </summary>
        [Fact]
        public void DashSubTask_CompletesAtOnceOnHit()
        {
            var n = Node(1f, 2f);
            // The distance is far too long to be covered in two frames, which leaves the hit as
            // the cause of completion.
            n.subtask_data = new SubTaskData { taskType = SUB_TASK_TYPE.DASH, distance = 100000 };
            var f = With(Attack(0, n, Node(1f, 2f)));
            f.player.ChangeState(STATE_ID.ATTACK, new AttackStateParam(0));
            f.Frames(2, Fight.Nothing, Dt);
            Assert.Equal(0, Atk(f).currentAtkNodeIndex);
            f.player.currentState.OnRefresh(new RefreshAttackStateParam(REFRESH_ATK_OPTION.HIT_ENEMY));
            f.Frame(Fight.Nothing, Dt);
            Assert.Equal(1, Atk(f).currentAtkNodeIndex);
        }

        /// <summary>
        /// The flag set by node 0 must still hold in node 1, next to node 1's own flag, and both
        /// must go when the state is left.
        /// </summary>
        [Fact]
        public void Permissions_AccumulateOverNodes_AndClearOnExit_SortingRestored()
        {
            var a = Node(0.1f, 0.3f, NEED_ACTION.CANT_CHANGE_STATE);
            a.sortingOrder = 7;
            var f = With(Attack(0, a, Node(0.1f, 0.3f, NEED_ACTION.CANT_GET_STRONG_HIT)));
            f.player.ChangeState(STATE_ID.ATTACK, new AttackStateParam(0));
            // The node's sorting order is applied inside ChangeState, before a frame has run.
            Assert.Equal(7, f.player.sprRenderer.sortingOrder);
            f.Frames(2, Fight.Nothing, Dt);
            Assert.Equal(1, Atk(f).currentAtkNodeIndex);
            Assert.True(f.player.cantChangeState && f.player.cantGetStrongHit);
            // Node 1 passes its end of 0.3 on the fifth of these frames. The attack can still
            // finish into idle while CANT_CHANGE_STATE is set.
            f.Frames(6, Fight.Nothing, Dt);
            Assert.Equal(STATE_ID.IDLE, f.Now);
            Assert.Equal(ACTION_PERMISSION.NONE, f.player.actionFlag);
            Assert.Equal(10, f.player.sprRenderer.sortingOrder);
        }

        /// <summary>
        /// Entering a clash replaces the running attack with attack 15 at once, inside OnRefresh.
        /// Winning steps to its next node the same way: no frame runs in between, and the can-exit
        /// time of 5 is far off.
        /// </summary>
        [Fact]
        public void EnterCombat_StartsTheClashAttack_WonClashMovesOn()
        {
            var f = With(Attack(0, Node(1f, 2f)));
            f.player.fighterInfo.attack_list[15] = Attack(0, Node(5f, 6f, NEED_ACTION.READY_COMBAT), Node(5f, 6f));
            f.player.ChangeState(STATE_ID.ATTACK, new AttackStateParam(0));
            f.Frame(Fight.Nothing, Dt);
            f.player.currentState.OnRefresh(new RefreshAttackStateParam(REFRESH_ATK_OPTION.ENTER_COMBAT));
            Assert.Same(f.player.fighterInfo.attack_list[15], Atk(f).attackData);
            Assert.True(f.player.readyCombat);
            f.player.currentState.OnRefresh(new RefreshAttackStateParam(REFRESH_ATK_OPTION.END_COMBAT | REFRESH_ATK_OPTION.WIN_COMBAT));
            Assert.False(f.player.readyCombat);
            Assert.Equal(1, Atk(f).currentAtkNodeIndex);
        }

        /// <summary>
        /// With no next node to go to, the win clears readyCombat but leaves the index at 0, and
        /// the node ends by its own clock.
        /// </summary>
        [Fact]
        public void WonClash_OnTheLastNode_StaysInItUntilItsEnd()
        {
            var f = With(Attack(0, Node(1f, 2f)));
            f.player.fighterInfo.attack_list[15] = Attack(0, Node(0.3f, 0.5f, NEED_ACTION.READY_COMBAT));
            f.player.ChangeState(STATE_ID.ATTACK, new AttackStateParam(0));
            f.player.currentState.OnRefresh(new RefreshAttackStateParam(REFRESH_ATK_OPTION.ENTER_COMBAT));
            f.player.currentState.OnRefresh(new RefreshAttackStateParam(REFRESH_ATK_OPTION.END_COMBAT | REFRESH_ATK_OPTION.WIN_COMBAT));
            Assert.False(f.player.readyCombat);
            Assert.Equal(0, Atk(f).currentAtkNodeIndex);
            Assert.Equal(STATE_ID.ATTACK, f.player.GetStateID());
            // 40 frames are 2.5 s, well past the end time of 0.5.
            f.Frames(40, Fight.Nothing, Dt);
            Assert.Equal(STATE_ID.IDLE, f.player.GetStateID());
        }

        /// <summary>
        /// The error comes out of ChangeState itself, before a frame runs, and its message must
        /// name the table at fault.
        /// </summary>
        [Fact]
        public void AttackIndexOutsideTheList_IsADataError()
        {
            var f = With(Attack(0, Node()));
            var e = Assert.Throws<DataError>(() => f.player.ChangeState(STATE_ID.ATTACK, new AttackStateParam(16)));
            Assert.Contains("attack_list", e.Message);
        }

        [Fact]
        public void ComboButton_HiddenAtEveryNodeStart()
        {
            var f = With(Attack(0, Node(0.1f, 0.5f), Node(0.1f, 0.5f)));
            var panel = InputUIHandle.Create();
            panel.ShowCombo(5f);
            f.player.ChangeState(STATE_ID.ATTACK, new AttackStateParam(0));
            Assert.False(panel.COMBO_BTN.activeSelf);
            // The button is shown again so that the start of the second node, on frame 2 at 0.125,
            // has something to hide.
            panel.ShowCombo(5f);
            f.Frames(2, Fight.Nothing, Dt);
            Assert.Equal(1, Atk(f).currentAtkNodeIndex);
            Assert.False(panel.COMBO_BTN.activeSelf);
        }

        /// <summary>
        /// Counts calls to MasterDestroy and does not call the base version, so the test sees who
        /// ended the skill without the base method's effects.
        /// </summary>
        sealed class HeldSkill : BaseSkill
        {
            public int masterDestroys;
            public override void MasterDestroy() => masterDestroys++;
        }

        /// <summary>
        /// Covers both ways a held skill and its node can part. If the skill ends first, the node
        /// ends on the next frame and must not destroy it again; if the state is left first, it
        /// destroys the skill exactly once.
        /// </summary>
        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void HeldSkill_ItsEndEndsTheNode_LeavingDestroysIt(bool skillEndsFirst)
        {
            // The key is SKILL/ followed by the object_name used in the node's skill list; the two
            // must agree for the skill to be found.
            Resources.RegisterTemplate("SKILL/HELD_TEST", () =>
            {
                // The full name is needed because plain Node means this class's helper method.
                var n = AuraDuel.Platform.Node.Create("HELD_TEST");
                n.AddComponent<HeldSkill>();
                return n;
            });
            var node = Node(5f, 6f);
            node.skill_list = new[] { new SpawmSkillData { object_name = "HELD_TEST", time_create = 0.1f, need_handle = true } };
            var f = With(Attack(0, node));
            f.player.ChangeState(STATE_ID.ATTACK, new AttackStateParam(0));
            // The skill is due at 0.1, so it exists from the second frame, while the node itself
            // would run for 6 s.
            f.Frames(3, Fight.Nothing, Dt);
            var skill = (HeldSkill)Atk(f).handleSkill;
            Assert.NotNull(skill);
            Assert.Same(f.player, skill.m_Owner);
            if (skillEndsFirst)
            {
                skill.DestroyCallback();
                Assert.Null(Atk(f).handleSkill);
                f.Frame(Fight.Nothing, Dt);
                Assert.Equal(STATE_ID.IDLE, f.Now);
                Assert.Equal(0, skill.masterDestroys);
            }
            else
            {
                f.player.ChangeState(STATE_ID.IDLE);
                Assert.Equal(1, skill.masterDestroys);
                // The state must also take its listener off the skill, or a late callback could
                // reach a state that has been left.
                Assert.False(skill.HasDestroyListeners);
            }
        }
    }
}
