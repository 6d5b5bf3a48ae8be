/*
 * Plays whole game modes from the main menu to the payout and checks views, money and saved
 * progress on the way. Each test boots with a fixed seed, then hands key scripts to Keys, which
 * steps the engine until the script ends and cuts the health of the weak side's fighters. On then
 * checks which view the script ended in. The fields collect over all Keys calls of one test, and
 * xUnit builds a new instance per test, so they start empty each time.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using AuraDuel.Core;
using AuraDuel.Fighter;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.Session
{
    /// <summary>Whole sessions through the real views, driven only by menu keys (the --keys script) with
    /// the autopilot fighting. One side enters each fight with a sliver of health, so fights are short and
    /// their outcome is the one the test wants.</summary>
    public class ModeFlowTests : BootTest
    {
        /// <summary>
        /// The player fights as BLUE, so RED here makes the player win; a test that wants a defeat
        /// sets BLUE before its first fight.
        /// </summary>
        TEAM _weak = TEAM.RED;
        /// <summary>
        /// Fighters already cut down. A fighter stays in the set, so its health is lowered once and
        /// not again on later frames.
        /// </summary>
        readonly HashSet<BaseFighter> _trimmed = new HashSet<BaseFighter>();
        /// <summary>
        /// One entry per trimmed fighter, not per match: three tournament rounds give 3, and a
        /// survival fight gives one for each rival that joins.
        /// </summary>
        readonly List<int> _fightStarts = new List<int>();

        void Start() => Boot("--autopilot", "--no-video-ads", "--seed", "5");

        /// <summary>Runs a key script to its end, trimming the weak side's newcomers as they arrive.</summary>
        void Keys(string script, int maxFrames = 20000)
        {
            // The step runs first, so a fighter it brings in is trimmed in the same frame.
            // Reaching maxFrames leaves the script running, and the assertion below then names the
            // step and the view where it hung.
            KeyScript.Run(script);
            for (int i = 0; i < maxFrames && KeyScript.running; i++)
            {
                Engine.Step();
                if (!IngameManager.IsAlive || !IngameManager.I.isFightStarted) continue;
                // Add comes last in the condition, so only living fighters of the weak side are
                // recorded. Math.Min keeps a fighter that already has less than 3 health from
                // being healed.
                foreach (var f in IngameManager.I.fighterList)
                    if (f.team == _weak && !f.IsDead && _trimmed.Add(f)) { f.HP = Math.Min(f.HP, 3); _fightStarts.Add(Time.frameCount); }
            }
            Assert.False(KeyScript.running, "the script stopped at '" + KeyScript.currentStep + "' on " + CurrentView?.viewID);
        }

        /// <summary>
        /// IsType wants the exact class, so a view derived from T fails too.
        /// </summary>
        static T On<T>() where T : View => Assert.IsType<T>(CurrentView);

        [Fact]
        public void A_tournament_by_keys_from_new_to_champion_pays_each_round_and_survives_a_restart()
        {
            Start();
            Assert.Equal(500, DataManager.I.money);
            Keys("wait:main,down*2,enter,wait:tournament,enter,wait:chooseone,enter,wait:tournament");
            var bracket = On<TournamentView>();
            Assert.Equal(0, TournamentManager.I.tournamentData.currentRound);
            Assert.Equal(GameManager.I.p1_id, TournamentManager.I.GetPlayerWarriorID());

            // Prizes per round: 500 at the start + 500 + 1500 + 2500 = 5000 at the end.
            int[] paid = { 500, 1500, 2500 };
            int money = 500;
            for (int round = 0; round < 3; round++)
            {
                // Read before the fight, so the later comparison with p2_id shows that the rival
                // the bracket promised is the one who was fought.
                int rival = TournamentManager.I.GetEnemyWarriorID();
                Keys("enter,wait:result");
                var result = On<EndBattleView>();
                Assert.Equal((EndBattleView.WIN, "x" + paid[round]), (result.LBL_TITLE.text, result.LBL_MONEY.text));
                Assert.Equal(rival, GameManager.I.p2_id);
                Keys("enter,wait:tournament");
                money += paid[round];
                Assert.Equal(money, DataManager.I.money);
                Assert.Equal(round + 1, TournamentManager.I.tournamentData.currentRound);
                bracket = On<TournamentView>();
            }
            Assert.Equal(3, _fightStarts.Count);
            Assert.Equal(5000, DataManager.I.money);
            Assert.True(bracket.championItem.isPlayer && !bracket.championItem.isUnknown);
            Assert.Equal("YOU ARE THE CHAMPION!", bracket.LBL_STATUS.text);
            Assert.True(bracket.BTN_NEW_TOURNAMENT.activeSelf && !bracket.BTN_START_FIGHT.activeSelf);

            // what a restart loads is what was on screen
            var shown = SaveJson.Write(TournamentManager.I.tournamentData);
            // The JSON text compares the whole tournament at once. After Engine.Reset the second
            // Boot gets no arguments, so matching text and money must come from what was saved.
            Step();
            Engine.Reset();
            Boot();
            Assert.Equal(shown, SaveJson.Write(TournamentManager.I.tournamentData));
            Assert.Equal(5000, DataManager.I.money);
        }

        [Fact]
        public void A_lost_versus_offers_retry_which_fights_the_same_match_again_for_no_money()
        {
            _weak = TEAM.BLUE;
            Start();
            // warrior 1, warrior 2, the stage (its list slides in), fight
            Keys("wait:main,down,enter,wait:choosetwo,enter,enter,+30,enter,wait:result");
            var result = On<EndBattleView>();
            var gm = GameManager.I;
            // The tuple keeps the ids as they were before the retry, while gm shows the current
            // ones.
            var match = (gm.p1_id, gm.p2_id, gm.stage_id);
            Assert.Equal(EndBattleView.DEFEATED, result.LBL_TITLE.text);
            Assert.True(result.BTN_RETRY.activeSelf && result.BTN_MENU.activeSelf && !result.BTN_CLAIM.activeSelf);
            Assert.False(string.IsNullOrEmpty(result.LBL_MSG.text));

            // wait:fight comes before wait:result because the old result view is still up when
            // enter is sent, and could satisfy wait:result at once.
            Keys("enter,wait:fight,wait:result");           // RETRY has the focus
            Assert.Equal(2, _fightStarts.Count);
            Assert.Equal(match, (gm.p1_id, gm.p2_id, gm.stage_id));
            Assert.Equal(GAME_MODE.VERSUS, gm.gameMode);
            Assert.Equal(EndBattleView.DEFEATED, On<EndBattleView>().LBL_TITLE.text);

            Keys("escape,wait:choosetwo");                  // back leaves for the two-warrior view
            Assert.Equal(500, DataManager.I.money);
        }

        [Fact]
        public void A_survival_chain_beats_every_other_owned_warrior_and_pays_the_tally()
        {
            Start();
            // ToArray takes a copy before play, so the expected number of rivals cannot shift if
            // the list changes during the session. The player's own warrior is not a rival, hence
            // Length - 1.
            var owned = DataManager.I.saveData.unlockCharacter.ToArray();
            // The frame cap is raised because this one script lasts through the fights with all
            // the rivals.
            Keys("wait:main,enter,wait:chooseone,enter,wait:result", 30000);
            var result = On<EndBattleView>();
            int rivals = owned.Length - 1;
            Assert.Equal(rivals, _fightStarts.Count);       // one newcomer after another, in one fight
            Assert.Equal(EndBattleView.BATTLE_RESULT, result.LBL_TITLE.text);
            Assert.Equal("DEFEAD ENEMY: " + rivals, result.LBL_ENEMY_DEFEAD.text);
            // The expected sum comes from the game's own formula, so this checks that the tally is
            // shown and paid, not how large it should be.
            int reward = GameManager.I.GetSurvivalReward(rivals);
            Assert.Equal("x" + reward, result.LBL_MONEY_2.text);
            Keys("enter,wait:chooseone");
            Assert.Equal(500 + reward, DataManager.I.money);
        }
    
        [Fact]
        public void A_mission_from_the_main_menu_is_won_once_for_its_reward_and_counts_toward_the_set()
        {
            Start();
            // the mission card, START on the first open mission, the warrior, the fight
            Keys("wait:main,down*3,enter,wait:mission,enter,wait:chooseone,enter,wait:result");
            var m = MissionManager.I.missions[0];
            var gm = GameManager.I;
            Assert.Equal((GAME_MODE.MISSION, m.warriorID, m.stage_id), (gm.gameMode, gm.p2_id, gm.stage_id));
            Assert.Equal("x" + MissionManager.RewardOf(m.difficult), On<EndBattleView>().LBL_MONEY.text);
            Keys("enter,wait:mission");
            var v = On<MissionView>();
            // 500 starting money plus one reward; a second payment for the same mission would fail
            // here.
            Assert.Equal(500 + MissionManager.RewardOf(m.difficult), DataManager.I.money);
            Assert.Equal("COMPLETE ALL MISSION TO GET REWARD (1/4)", v.LBL_PROGRESS.text);
            Assert.True(v.missionList[0].isComplete);
            Assert.True(v.missionList[1].isChoosed);            // the next open mission is offered
        }
    
        [Fact]
        public void A_waiting_script_closes_an_advert_card_once_it_can_be_closed()
        {
            Start();
            Keys("wait:main");
            AdCards.I.ShowInterstitial(null);
            int shown = Time.frameCount;
            // The script contains no key for the card: the wait step itself has to close it. At 45
            // frames a second, a lock of n seconds must take from 45n to 45n + 40 frames, so
            // closing early fails as well as closing late.
            Keys("wait:main");
            Assert.False(AdCards.I.isShowing);
            Assert.InRange(Time.frameCount - shown, AdCards.INTERSTITIAL_LOCK * 45, AdCards.INTERSTITIAL_LOCK * 45 + 40);
        }
    }
}
