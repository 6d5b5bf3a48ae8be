/*
 * Plays matches from boot to result and checks the rules around them: survival's queue of
 * opponents, target choice, the power clash, the slow-motion end and the pause button. StartFight
 * brings the game to a started fight; Kill and DefeatOpponent then force outcomes instead of
 * fighting for them. Since Kill changes state directly, some results can be read at once, while
 * anything that needs spawning, fading or timing is waited for with Step or StepUntil.
 */
using System.Linq;
using AuraDuel.Core;
using AuraDuel.Fighter;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Tests.Session;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.Match
{
    /// <summary>The whole match through the menu flow: boot, session, transit, the fight scene.</summary>
    public class MatchTests : BootTest
    {
        /// <summary>
        /// The pending setup and its seed must be in place before the boot, which runs through to
        /// the fight scene. Setting the MATCH_LOG environment variable to any value prints the
        /// game's log for a failing run.
        /// </summary>
        IngameManager StartFight(FightSetup s)
        {
            FightScene.pending = s;
            FightScene.fightSeed = s.seed;
            Log.toConsole = System.Environment.GetEnvironmentVariable("MATCH_LOG") != null;
            Bootstrap.Start(new GameOptions { dataDir = dataDir });
            StepUntil(() => IngameManager.IsAlive && IngameManager.I.isFightStarted, 3000, "fight started");
            return IngameManager.I;
        }

        /// <summary>
        /// Last, because during a change of opponents the list holds two reds, and the newcomer
        /// stands behind the defeated one.
        /// </summary>
        static BaseFighter Red(IngameManager im) => im.fighterList.Last(f => f.team == TEAM.RED);
        static BaseFighter Blue(IngameManager im) => im.fighterList.First(f => f.team == TEAM.BLUE);

        /// <summary>A lethal hit as the hit resolution deals it: health to zero, then the defeated state.</summary>
        static void Kill(BaseFighter f)
        {
            f.HP = 0;
            if (f.IsDead) f.ChangeState(STATE_ID.DEAD);
        }

        /// <summary>Defeats the current opponent and waits until the next one fights (or the match is decided).</summary>
        static void DefeatOpponent(IngameManager im)
        {
            var red = Red(im);
            Blue(im).HP = Blue(im).maxHP;   // the idle player must outlive the run
            Kill(red);
            // The old opponent is remembered before the kill, so its removal from the list can be
            // told from the newcomer's arrival. After the final opponent nobody follows, and
            // IsEndFight ends the wait instead.
            StepUntil(() => im.IsEndFight || (!im.fighterList.Contains(red) && Red(im).readyFight), 2000, "next opponent");
        }

        [Fact]
        public void Survival_counts_defeats_only_while_another_opponent_waits()
        {
            // Three opponents in all: number 2 starts and 3 and 4 are queued. The count goes to 1
            // and 2 as they step in, and stays at 2 when the last one falls.
            var im = StartFight(new FightSetup { p1 = 1, p2 = 2, stage = 1, mode = GAME_MODE.SURVIVAL, enemies = new[] { 3, 4 } });
            Assert.Equal("RED_RYUGA", Red(im).node.name);
            var blue = Blue(im);
            blue.HP = 500;
            Kill(Red(im));
            // Three fighters are listed for a while: the player, the defeated opponent and the
            // newcomer. The list shrinks to two once the defeated one is removed.
            StepUntil(() => im.fighterList.Count == 3, 600, "newcomer spawned");
            Assert.Equal(500, blue.HP);                            // the player keeps its health
            StepUntil(() => im.fighterList.Count == 2 && Red(im).readyFight, 2000, "next opponent");
            Assert.Equal(1, im.enemyDefead);
            Assert.Equal("RED_SORA", Red(im).node.name);          // the defeated one is gone
            Assert.Same(Red(im), blue.target);
            DefeatOpponent(im);
            Assert.Equal(2, im.enemyDefead);
            DefeatOpponent(im);                                    // the last one: counted no more
            Assert.True(im.IsEndFight);
            Assert.True(im.IsBlueWin);
            Assert.Equal(2, im.enemyDefead);
        }

        [Fact]
        public void The_players_defeat_ends_survival_while_opponents_are_queued()
        {
            var im = StartFight(new FightSetup { p1 = 1, p2 = 2, stage = 1, mode = GAME_MODE.SURVIVAL, enemies = new[] { 3 } });
            Kill(Blue(im));
            // Read without a single step after the kill: the match is decided inside the state
            // change, and the opponent still queued does not keep it open.
            Assert.True(im.IsEndFight);
            Assert.False(im.IsBlueWin);
            Assert.Equal(0, im.enemyDefead);
            Assert.True(GameManager.I.HasEnemy());
            Assert.Equal("RYUGA", im.GetWinFighterName());
        }

        [Fact]
        public void FindTarget_during_a_switch_returns_the_newcomer_once_it_is_listed()
        {
            var im = StartFight(new FightSetup { p1 = 1, p2 = 2, stage = 1, mode = GAME_MODE.SURVIVAL, enemies = new[] { 3 } });
            var first = Red(im);
            Kill(first);
            // Right after the kill the only red in the list is defeated, so there is no target
            // until the newcomer is added at index 2. The player is in WAIT at that point.
            Assert.Null(im.FindTarget(TEAM.BLUE));                 // the defeated one is skipped
            StepUntil(() => im.fighterList.Count == 3, 600, "newcomer spawned");
            Assert.Same(im.fighterList[2], im.FindTarget(TEAM.BLUE));
            Assert.Equal(STATE_ID.WAIT, Blue(im).GetStateID());
        }

        [Fact]
        public void The_fight_buttons_fade_out_for_a_power_clash_and_come_back_after_it()
        {
            var im = StartFight(new FightSetup { p1 = 1, p2 = 2, stage = 1, mode = GAME_MODE.TRANING });
            var buttons = IngameUI.I.INPUT_HANDLE.CANVAS_GROUP;
            var ch = CombatHandle.I;
            // The buttons get time to settle first, as this alpha is the value they must return to
            // after both clashes.
            Step(30);
            float shown = buttons.alpha;
            Assert.True(shown > 0.3f);

            // decided by the tap: the buttons return with the result
            ch.p2Power = 0;
            // With the other side's power at zero, the single OnGetPower call below is enough to
            // win the clash. The buttons are checked after the result has opened and closed again.
            ch.EnterCombat();
            Step(30);
            Assert.Equal(0f, buttons.alpha);
            ch.OnGetPower();
            StepUntil(() => ch.OBJ_RESULT.activeSelf, 200, "clash result");
            StepUntil(() => !ch.OBJ_RESULT.activeSelf, 200, "result closed");
            Step(30);
            Assert.Equal(shown, buttons.alpha, 3);

            // broken off (the beam's owner was hit): they return as well
            ch.EnterCombat();
            Step(30);
            Assert.Equal(0f, buttons.alpha);
            // Stopping gives no result panel to wait for, so the buttons have to come back from
            // this call alone.
            ch.StopCombat();
            Step(30);
            Assert.Equal(shown, buttons.alpha, 3);
        }

        [Fact]
        public void The_end_runs_at_half_speed_for_two_and_a_half_real_seconds_then_shows_the_result()
        {
            var im = StartFight(new FightSetup { p1 = 1, p2 = 2, stage = 1, mode = GAME_MODE.VERSUS });
            Kill(Red(im));
            Assert.True(im.IsEndFight && im.IsBlueWin);
            float start = Time.realtimeSinceStartup;
            int slow = 0;
            // Runs for as long as the slow motion lasts; the bound of 200 steps turns an endless
            // one into a failure. The length is measured on the real clock, since at half speed
            // 2.5 real seconds are just 1.25 scaled ones.
            while (Time.timeScale == 0.5f) { Step(); slow++; Assert.True(slow < 200); }
            Assert.Equal(2.5f, Time.realtimeSinceStartup - start, 1);
            Assert.Equal(1f, Time.timeScale);
            // the pause button does nothing once the result is decided
            IngameUI.I.OnPauseGame();
            Assert.Null(DialogManager.CurrentDialog());
            StepUntil(() => CurrentView is EndBattleView, 600, "the result");
            // The result view appears while the battle scene is still the active one, not after a
            // change of scene.
            Assert.Equal(SceneIndex.Battle, SceneManager.activeSceneIndex);
        }

        [Fact]
        public void Pause_button_opens_the_pause_dialog_during_the_fight()
        {
            var im = StartFight(new FightSetup { p1 = 3, p2 = 1, stage = 2, mode = GAME_MODE.VERSUS });
            // Goes through the button itself rather than its handler, and checks both the dialog
            // and the pause flag of the fight logic.
            Click(IngameUI.I.BTN_PAUSE);
            Assert.IsType<PauseDialog>(DialogManager.CurrentDialog());
            Assert.True(IngameLogic.I.isSystemPause);
        }
    }
}
