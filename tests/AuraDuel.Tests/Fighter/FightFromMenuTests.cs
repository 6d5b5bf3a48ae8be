/*
 * Runs the route from boot to battle with the real session objects and checks the fight that comes
 * out. The battle scene builder is pointed at FightHarness, the chosen ids go into GameManager,
 * and GoToFight starts the transition that ends with FightHarness.current being ready.
 */
using AuraDuel.Core;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Fighter.Player;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Tests.Session;
using Xunit;

namespace AuraDuel.Tests.Fighter
{
    /// <summary>The menu flow reaches the fight: boot, session, GoToFight, transit, the battle scene.</summary>
    public class FightFromMenuTests : BootTest
    {
        [Fact]
        public void GoToFight_builds_the_battle_with_the_bot_opponent()
        {
            Bootstrap.battleSceneBuilder = FightHarness.BuildFromSession;
            Boot();
            var gm = GameManager.I;
            gm.gameMode = GAME_MODE.VERSUS;
            gm.p1_id = 1; gm.p2_id = 3; gm.stage_id = 3;
            gm.GoToFight();
            // The harness does not exist until the battle scene is built, so the null test has to
            // come before the ready test.
            StepUntil(() => FightHarness.current != null && FightHarness.current.ready, 2000, "fight ready");
            var h = FightHarness.current;
            Assert.Equal(SceneIndex.Battle, SceneManager.activeSceneIndex);
            Assert.IsType<PlayerControl>(h.blue);
            Assert.IsType<NpcControl>(h.red);
            Assert.Equal("RED_SORA", h.red.node.name);
            Assert.Equal(STATE_ID.IDLE, h.blue.GetStateID());
            Step(200);                                         // the bot fights; nothing breaks
            // Passes while at least one fighter lives; a single knockout within the 200 steps is
            // allowed.
            Assert.False(h.blue.IsDead && h.red.IsDead);
        }
    }
}
