/*
 * Checks the mission list, its payouts and its saved progress through the mission manager, the
 * mission view and the secure store. Each test boots for itself, so one can seed the store
 * beforehand and another can boot twice to imitate a restart. OpenMissions switches to the view
 * and hands it back once loading is over. Views and managers must be fetched again after a reset,
 * while the saved progress carries over.
 */
using System.Linq;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.Tests.Session;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.UI
{
    public class MissionViewTests : BootTest
    {
        MissionView OpenMissions()
        {
            ViewManager.SwitchView(ViewIndex.MissionView);
            Step(6);
            // Waiting for the loading screen to go as well as for the view keeps later clicks and
            // label checks off a half-opened screen.
            StepUntil(() => CurrentView is MissionView && !GlobalGUI.I.loadUI.node.activeSelf, 300, "missions on screen");
            return (MissionView)CurrentView;
        }

        [Fact]
        public void Authored_missions_name_a_known_rival_and_stage_and_pay_by_difficulty()
        {
            Boot();
            var missions = MissionManager.I.missions;
            Assert.True(missions.Count >= 4);
            // Equal counts before and after Distinct mean that no two missions share an area.
            Assert.Equal(missions.Count, missions.Select(m => m.area).Distinct().Count());
            Assert.All(missions, m =>
            {
                Assert.NotNull(ConfigDataManager.configWarrior.GetWarriorById(m.warriorID));
                Assert.NotNull(ConfigDataManager.configStage.GetRecord(m.stage_id));
                Assert.False(string.IsNullOrWhiteSpace(m.area_name));
            });
            Assert.Equal(new[] { 1000, 2000, 3000 }, new[] { GAME_DIFFICULT.EASY, GAME_DIFFICULT.NORMAL, GAME_DIFFICULT.HARD }.Select(MissionManager.RewardOf));

            // the session takes rival, stage and a fixed bot level from the chosen mission
            var mm = MissionManager.I;
            mm.Select(3);
            var gm = GameManager.I;
            gm.gameMode = GAME_MODE.MISSION;
            gm.p1_id = 1;
            gm.GoToFight();
            // The expected level is computed from the mission's own difficulty, so this checks
            // that GoToFight passes it on and not which number it is. The final false says a
            // mission fight has no further enemy queued.
            Assert.Equal((missions[3].warriorID, missions[3].stage_id, MissionManager.BotLvOf(missions[3].difficult), false),
                (gm.p2_id, gm.stage_id, gm.botAILv, gm.HasEnemy()));
        }

        [Fact]
        public void Progress_counts_wins_and_the_claim_pays_once_and_starts_the_set_over()
        {
            Boot();
            var v = OpenMissions();
            Assert.Equal("COMPLETE ALL MISSION TO GET REWARD (0/4)", v.LBL_PROGRESS.text);
            Assert.False(v.BTN_CLAIM.activeSelf);
            Assert.True(v.missionList[0].isChoosed);
            Assert.Equal(("PLANET: 1", "DIFFICULT: EASY", "1000"), (v.missionList[0].LBL_AREA.text, v.missionList[0].LBL_DIFF.text, v.missionList[0].LBL_REWARD.text));

            var mm = MissionManager.I;
            for (int i = 0; i < 4; i++)
            {
                // Selecting comes first because Current, GetReward and CompleteMission act on the
                // selected mission. The reward is read before completion, since it drops to 0
                // afterwards.
                mm.Select(i);
                Assert.Equal(MissionManager.RewardOf(mm.Current.difficult), mm.GetReward());
                mm.CompleteMission();
                Assert.Equal(0, mm.GetReward());              // a replay pays nothing
            }
            Step();
            Engine.Reset();                                    // progress survives a restart

            Boot();
            // The view from before the reset belongs to the old run, so it is opened afresh and
            // must build its 4/4 state from stored progress.
            v = OpenMissions();
            Assert.Equal("COMPLETE ALL MISSION TO GET REWARD (4/4)", v.LBL_PROGRESS.text);
            Assert.True(v.missionList.All(m => m.isComplete));
            Assert.True(v.BTN_CLAIM.activeSelf);

            // Both numbers are taken just before the click, so the checks below measure the claim
            // alone: one reward added and one flush made.
            int money = DataManager.I.money, flushes = SecureStore.FlushCount;
            Click(v.BTN_CLAIM.GetComponent<Button>());
            Assert.Equal(money + MissionManager.ALL_MISSION_REWARD, DataManager.I.money);
            Assert.Equal(flushes + 1, SecureStore.FlushCount);  // wallet and missions in one write
            Assert.Equal(MissionView.ClaimedMessage(MissionManager.ALL_MISSION_REWARD), Assert.IsType<MessageDialog>(DialogManager.CurrentDialog()).msg.text);
            Assert.Equal("COMPLETE ALL MISSION TO GET REWARD (0/4)", v.LBL_PROGRESS.text);
            Assert.False(v.BTN_CLAIM.activeSelf);
            // The first claim emptied the set, so a second one finds nothing complete and returns
            // 0. The stored text shows the same restart, with round 1 and an empty list.
            Assert.Equal(0, MissionManager.I.ClaimAll());
            Assert.Contains("\"round\":1,\"complete\":[]", SecureStore.GetString(MissionManager.MISSION_DATA));
        }

        [Fact]
        public void Unreadable_progress_is_set_aside_and_the_missions_start_over()
        {
            // The bad value has to be flushed before Boot so that the manager meets it while
            // loading. It is valid JSON with text where the round number belongs.
            SecureStore.Open(DataDir.Ensure(dataDir));
            SecureStore.SetString(MissionManager.MISSION_DATA, "{\"round\":\"lots\"}");
            SecureStore.Flush();
            Boot();
            Assert.Equal(0, MissionManager.I.CompletedCount);
            // The old text must survive unchanged under a key that starts with the normal one plus
            // ".corrupt-", so nothing is lost by starting over.
            Assert.Contains(SecureStore.Keys, k => k.StartsWith(MissionManager.MISSION_DATA + ".corrupt-") && SecureStore.GetString(k) == "{\"round\":\"lots\"}");
        }
    }
}
