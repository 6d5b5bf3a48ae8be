/*
 * Setup reads the match outcome, the game mode and the video state once, fixes the payout in
 * money, and shows the widgets of the matching branch among those that the static Build created.
 * From there a button press or the focus scope's back action ends the view through OnClaim,
 * OnTryAgain or GoToMenu. They share the _left flag, which lets a single exit through until Setup
 * runs again. Leaving goes through Leave to a menu, or directly to a reload of the fight; both set
 * fields on GameManager and then start loadFight. Doubling is asynchronous: the video's callback
 * raises money and then runs the normal claim.
 */
using System;
using System.Globalization;
using System.Numerics;
using AuraDuel.Ads;
using AuraDuel.Audio;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Progress;
using System.Runtime.CompilerServices;

namespace AuraDuel.UI
{
    /// <summary>
    /// The result over the finished fight: victory with its reward, defeat with the winner's taunt, or the
    /// SURVIVAL tally. Pays the reward on claim (doubled for a rewarded video), closes a won tournament
    /// round, and leads back to the mode's menu view or into the same fight again.
    /// </summary>
    public class EndBattleView : View
    {
        public const string WIN = "YOU WIN!";
        public const string DEFEATED = "DEFEATED!";
        public const string TOURNAMENT_FINISH = "TOURNAMENT FINISH";
        public const string BATTLE_RESULT = "BATTLE RESULT";

        /// <summary>
        /// Setup picks from these with a fixed modulus of 4, so the number of entries and that
        /// modulus have to change together.
        /// </summary>
        public static readonly string[] Taunts =
        {
            "You are strong, but no match for me!",
            "Your skill is good, but not enough strong!",
            "Don't give up. You are good. let's training and try again next time!!",
            "Waste of time, you are so weak!",
        };

        public Label LBL_TITLE, LBL_MONEY, LBL_ENEMY_DEFEAD, LBL_MONEY_2, LBL_MSG;
        public Node REWARD_GROUP, REWARD_GROUP_2, OBJ_LOSE;
        public Image IMG_AVATAR;
        public Node BTN_CLAIM, BTN_CLAIM_X2, BTN_MENU, BTN_RETRY, BTN_TOURNAMENT;
        /// <summary>
        /// The payout for the current result: Setup fixes it, X2Result may double it, and OnClaim
        /// hands it to DataManager. The labels only mirror it, so whatever changes it has to
        /// rewrite them too.
        /// </summary>
        public MaskedInt money;
        /// <summary>Enemies defeated in this SURVIVAL run, as the tally shows them.</summary>
        public int enemyDefeated;
        Label _detail, _winnerName;
        Node _pips;
        Image[] _pip = Array.Empty<Image>();
        /// <summary>
        /// True once an exit has been accepted. OnClaim, OnTryAgain and GoToMenu test it before
        /// setting it, and the two video methods test it as well, so a late press or callback does
        /// nothing until Setup clears it.
        /// </summary>
        bool _left;
        FocusScope _scope;
        /// <summary>
        /// Holds the X2Result delegate made in the constructor, so that each video request passes
        /// the same instance.
        /// </summary>
        Action<bool> _x2Result;

        public EndBattleView() { _x2Result = X2Result; }

        static string Amount(int v) => "x" + v.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Resets the state of the previous result, fills in one of three layouts and then picks
        /// the focused button. Each layout sets all three groups and both claim buttons itself,
        /// because the same nodes serve every result and would otherwise keep their old visibility.
        /// </summary>
        public override void Setup(ViewParams viewParams)
        {
            _left = false;
            money = 0;
            var gm = GameManager.I;
            // With no live match, im stays null and won is false: SURVIVAL then shows a tally of
            // 0, and the other modes take the defeat layout.
            var im = IngameManager.IsAlive ? IngameManager.I : null;
            bool won = im != null && im.IsBlueWin;
            // Sampled once, so a video that becomes ready after this does not bring the doubling
            // button up.
            bool videoReady = AdsManager.I.IsRewardedVideo();
            // The defeat layout turns its own buttons back on; the two claim layouts rely on these
            // being hidden here.
            BTN_MENU.SetActive(false); BTN_RETRY.SetActive(false); BTN_TOURNAMENT.SetActive(false);
            // Tested before won, because a SURVIVAL run is paid by its tally even when it ends in
            // a loss.
            if (gm.gameMode == GAME_MODE.SURVIVAL)
            {
                // the opponent that ends a won run counts too: beating all seven shows seven, not six
                int n = (im?.enemyDefead ?? 0) + (won ? 1 : 0);
                enemyDefeated = n;
                LBL_TITLE.text = BATTLE_RESULT;
                _detail.text = won ? "EVERY RIVAL DEFEATED" : "SURVIVAL";
                REWARD_GROUP_2.SetActive(true); BTN_CLAIM.SetActive(true);
                REWARD_GROUP.SetActive(false); OBJ_LOSE.SetActive(false);
                money = gm.GetSurvivalReward(n);
                LBL_MONEY_2.text = Amount(money);
                LBL_ENEMY_DEFEAD.text = "DEFEAD ENEMY: " + n.ToString(CultureInfo.InvariantCulture);
                ShowPips(n);
                // Doubling is offered for a tally of 1 or 2 only: at 0, or from 3 upwards, the
                // button stays hidden even with a video ready.
                BTN_CLAIM_X2.SetActive(n >= 1 && n <= 2 && videoReady);
            }
            else if (won)
            {
                // If the mode is TOURNAMENT but there is no bracket, the chain falls to its last
                // else: the detail line is empty, money keeps its 0, and the doubling button is
                // therefore hidden.
                if (gm.gameMode == GAME_MODE.TOURNAMENT && TournamentManager.I.tournamentData != null)
                {
                    money = TournamentManager.I.GetReward();
                    // currentRound counts from zero: 0 reads "TOURNAMENT ROUND 1 OF 3", 1 reads
                    // "TOURNAMENT ROUND 2 OF 3", and 2 or more reads "TOURNAMENT FINAL". It is
                    // read before OnClaim calls FinishRound, so it still names the round just won.
                    int round = TournamentManager.I.tournamentData?.currentRound ?? 0;
                    _detail.text = round >= 2 ? "TOURNAMENT FINAL" : "TOURNAMENT ROUND " + (round + 1).ToString(CultureInfo.InvariantCulture) + " OF 3";
                }
                else if (gm.gameMode == GAME_MODE.VERSUS)
                {
                    money = gm.GetVersusReward();
                    _detail.text = "VERSUS  ·  " + gm.gameDifficult;
                }
                else if (gm.gameMode == GAME_MODE.MISSION)
                {
                    // a mission pays its reward the first time it is won
                    var m = MissionManager.I.Current;
                    money = MissionManager.I.GetReward();
                    // isComplete is read before OnClaim calls CompleteMission, so it tells whether
                    // the mission was already complete before this win was claimed.
                    _detail.text = m == null ? "MISSION" : m.isComplete ? "MISSION ALREADY COMPLETE" : "MISSION COMPLETE  ·  PLANET " + m.area.ToString(CultureInfo.InvariantCulture);
                }
                else _detail.text = "";
                LBL_TITLE.text = WIN;
                REWARD_GROUP.SetActive(true); BTN_CLAIM.SetActive(true);
                REWARD_GROUP_2.SetActive(false); OBJ_LOSE.SetActive(false);
                LBL_MONEY.text = Amount(money);
                BTN_CLAIM_X2.SetActive(videoReady && money > 0);
            }
            else
            {
                // The remainder is always 0 to 3, a valid index into the four taunts: a roll of
                // 357 gives 1, the second one.
                LBL_MSG.text = Taunts[Rng.Range(0, 1000) % 4];
                if (gm.gameMode == GAME_MODE.TOURNAMENT)
                {
                    LBL_TITLE.text = TOURNAMENT_FINISH;
                    BTN_TOURNAMENT.SetActive(true);
                }
                else
                {
                    LBL_TITLE.text = DEFEATED;
                    BTN_MENU.SetActive(true); BTN_RETRY.SetActive(true);
                }
                _detail.text = "";
                var winner = im?.GetWinFighterName();
                var pic = im != null ? im.GetWinFighter() : default;
                // A picture supplied by the match is shown at plain scale and centred, so no scale
                // or pivot from an earlier avatar carries over. Without one, the avatar is set
                // from the winner's name in the "WIN" pose.
                if (!pic.IsEmpty) { IMG_AVATAR.sprite = pic; IMG_AVATAR.spriteScale = Vector2.One; IMG_AVATAR.spritePivot = new Vector2(0.5f, 0.5f); }
                else WarriorPicture.SetAvatar(IMG_AVATAR, winner, pose: "WIN");
                _winnerName.text = WarriorNames.ForFighter(winner);
                OBJ_LOSE.SetActive(true);
                REWARD_GROUP_2.SetActive(false); REWARD_GROUP.SetActive(false);
                BTN_CLAIM.SetActive(false); BTN_CLAIM_X2.SetActive(false);
            }
            // Has to follow the branches, since it reads the visibility they set: claim for a
            // payout, retry for an ordinary defeat, and the tournament button for a lost
            // tournament fight.
            var first = BTN_CLAIM.activeSelf ? BTN_CLAIM : BTN_RETRY.activeSelf ? BTN_RETRY : BTN_TOURNAMENT;
            _scope.defaultButton = first.GetComponent<Button>();
            // Forgets the button focused during an earlier result, which may be hidden in this
            // one.
            _scope.lastFocused = null;
            UISystem.Focus(_scope.defaultButton);
        }

        public override void WalkedIn()
        {
            base.WalkedIn();
            AdsManager.I.ShowAds();
        }

        /// <summary>
        /// Shows one lit pip per defeated enemy. With n = 3, pips 0 to 2 are shown in orange and
        /// the others hidden; with n = 0, one dim pip remains so that the row is not empty. Above
        /// 16 all the pips are lit, and only the text label still gives the exact count.
        /// </summary>
        void ShowPips(int n)
        {
            for (int i = 0; i < _pip.Length; i++) _pip[i].node.SetActive(i < Math.Max(n, 1));
            for (int i = 0; i < _pip.Length; i++) _pip[i].color = i < n ? Theme.Orange : new Color(1, 1, 1, 0.15f);
        }

        /// <summary>The menu view a result leads back to.</summary>
        public static ViewIndex ReturnView(GAME_MODE mode) => mode switch
        {
            GAME_MODE.SURVIVAL => ViewIndex.ChooseOneView,
            GAME_MODE.TOURNAMENT => ViewIndex.TournamentView,
            GAME_MODE.VERSUS => ViewIndex.ChooseTwoView,
            GAME_MODE.MISSION => ViewIndex.MissionView,
            _ => ViewIndex.MainView,
        };

        public void OnClaim()
        {
            if (_left) return;   // one payment, even for a second press while the curtain rises
            _left = true;
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            // The amount was settled in Setup or X2Result, so closing the round below cannot alter
            // what is paid.
            DataManager.I.AddMoney(money);
            var gm = GameManager.I;
            // the reward and what it was paid for (a closed round, a won mission) go to disk in one write
            // (a fight started from the command line in TOURNAMENT mode has no bracket to close)
            if (gm.gameMode == GAME_MODE.TOURNAMENT && TournamentManager.I.tournamentData != null)
            {
                TournamentManager.I.FinishRound();
                TournamentManager.I.StagePending();
            }
            // No check for a win is needed: in MISSION mode the claim button, which the back
            // action also tests, is shown only after one.
            if (gm.gameMode == GAME_MODE.MISSION) MissionManager.I.CompleteMission();
            DataManager.I.SaveNow();
            Leave(ReturnView(gm.gameMode));
        }

        public void OnClaimX2()
        {
            // _left is only tested here, not set: if the video is not finished, the plain claim
            // must still work.
            if (_left) return;
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            AdsManager.I.ShowRewardedVideo(_x2Result);
        }

        /// <summary>
        /// Runs when the video reports back. The view may have been left by then, so _left is
        /// tested again before money is touched. Doubling has to come before OnClaim, which pays
        /// whatever money holds: 50 becomes 100, both labels show x100, and 100 is paid.
        /// </summary>
        void X2Result(bool finished)
        {
            if (!finished || _left) return;
            money = 2 * money;
            LBL_MONEY.text = Amount(money);
            LBL_MONEY_2.text = Amount(money);
            OnClaim();
        }

        /// <summary>
        /// Unlike Leave, this does not call ClearEnemy or change defaultViewIndex, so the reload
        /// starts with the current opponent still set.
        /// </summary>
        public void OnTryAgain()
        {
            if (_left) return;
            _left = true;
            AudioManager.I.PlaySound(MenuSoundIndex.FIGHT);
            GameManager.I.loadDirection = LOAD_DIRECTION.FIGHT_RELOAD;
            GlobalGUI.I.loadFight.StartLoadFight();
        }

        public void OnRevival() => AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);

        /// <summary>
        /// Serves both BTN_MENU and BTN_TOURNAMENT, as well as back after a defeat; ReturnView
        /// picks the destination from the mode. It pays nothing and does not touch the bracket.
        /// </summary>
        public void GoToMenu()
        {
            if (_left) return;
            _left = true;
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            Leave(ReturnView(GameManager.I.gameMode));
        }

        /// <summary>
        /// Has no guard of its own, so callers set _left first. The destination and direction are
        /// stored before StartLoadFight, so they are in place when the load begins.
        /// </summary>
        static void Leave(ViewIndex to)
        {
            var gm = GameManager.I;
            gm.ClearEnemy();
            gm.defaultViewIndex = to;
            gm.loadDirection = LOAD_DIRECTION.FIGHT_TO_MENU;
            GlobalGUI.I.loadFight.StartLoadFight();
        }

        // ---------------- template ----------------
        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            // Creates every node once with placeholder texts and leaves all the groups and buttons
            // in place; Setup must run before the view makes sense on screen.
            var root = Node.Create("EndBattleView");
            root.AddComponent<RectTransform>().Stretch();
            var v = root.AddComponent<EndBattleView>();
            v.viewID = ViewIndex.EndBattleView;
            v._scope = root.AddComponent<FocusScope>();
            // Visibility is read at the moment of the press, so back on a paid result claims the
            // reward instead of dropping it.
            v._scope.onBack = () => { if (v.BTN_CLAIM.activeSelf) v.OnClaim(); else v.GoToMenu(); };
            UIKit.DimBackground(root).color = new Color(0.01f, 0.02f, 0.08f, 0.6f);

            var panel = UIKit.Box("PANEL", root, 0.5f, 0.5f, 0, 0, 820, 540);
            UIKit.Panel(panel, 26);
            var stripe = UIKit.Box("STRIPE", panel, 0.5f, 0, 0, 0, 776, 5);
            var si = UIKit.Gradient(stripe, Theme.Gold, Theme.Orange, 2);
            si.glowColor = Theme.Orange.WithAlpha(0.5f); si.glowSize = 10;
            v.LBL_TITLE = UIKit.Title(panel, WIN, 68, 26, Theme.Orange, 780);
            v._detail = UIKit.Text(panel, "LBL_DETAIL", "", 22, Theme.TextDim, true, TextAlign.Center, 0.5f, 0, 0, 118, 700, 30);

            // won: the reward
            v.REWARD_GROUP = UIKit.Box("REWARD_GROUP", panel, 0.5f, 0, 0, 190, 700, 200);
            UIKit.Text(v.REWARD_GROUP, "CAPTION", "REWARD  ·  " + Currency.NAME, 22, Color.White, true, TextAlign.Center, 0.5f, 0, 0, 0, 600, 30);
            RewardRow(v.REWARD_GROUP, 50, out v.LBL_MONEY);

            // survival: the tally
            v.REWARD_GROUP_2 = UIKit.Box("REWARD_GROUP_2", panel, 0.5f, 0, 0, 160, 700, 230);
            v.LBL_ENEMY_DEFEAD = UIKit.Text(v.REWARD_GROUP_2, "LBL_ENEMY_DEFEAD", "DEFEAD ENEMY: 0", 34, Color.White, true, TextAlign.Center, 0.5f, 0, 0, 0, 600, 44);
            v._pips = UIKit.Box("PIPS", v.REWARD_GROUP_2, 0.5f, 0, 0, 56, 600, 26);
            // Sixteen pips of 24 with gaps of 10 need 16 × 24 + 15 × 10 = 534, which fits the 600
            // wide row. ShowPips loops over the array's length, so it follows a change of this
            // number.
            v._pip = new Image[16];
            for (int i = 0; i < v._pip.Length; i++)
            {
                var p = UIKit.Box("PIP_" + i, v._pips, 0, 0.5f, 0, 0, 24, 24);
                v._pip[i] = UIKit.Image(p, Theme.Orange, 12);
            }
            var lg = v._pips.AddComponent<LayoutGroup>();
            lg.spacing = 10;
            RewardRow(v.REWARD_GROUP_2, 100, out v.LBL_MONEY_2);

            // lost: the winner and the taunt
            v.OBJ_LOSE = UIKit.Box("OBJ_LOSE", panel, 0.5f, 0, 0, 130, 740, 260);
            var badge = UIKit.Box("BADGE", v.OBJ_LOSE, 0, 0, 10, 0, 210, 250);
            var bi = UIKit.Gradient(badge, Color.Hex("#3A1030"), Color.Hex("#140A26"), 20);
            bi.borderColor = Color.Hex("#FF4D6D").WithAlpha(0.8f); bi.borderWidth = 2.5f;
            var av = UIKit.Box("IMG_AVATAR", badge, 0.5f, 0, 0, 8, 190, 200);
            v.IMG_AVATAR = UIKit.Image(av, Color.White); v.IMG_AVATAR.drawRect = false;
            v._winnerName = UIKit.Text(badge, "LBL_WINNER", "", 20, Color.White, true, TextAlign.Center, 0.5f, 1, 0, -8, 196, 28);
            v._winnerName.fitWidth = true;
            var bubble = UIKit.Box("BUBBLE", v.OBJ_LOSE, 0, 0, 250, 40, 480, 170);
            var bb = UIKit.Image(bubble, Color.White, 22);
            bb.color = new Color(0.96f, 0.95f, 1f, 0.97f); bb.shadow = 6;
            var tail = UIKit.Box("TAIL", bubble, 0, 0.5f, -22, 0, 26, 30);
            var ti = UIKit.Image(tail, Color.Clear); ti.drawRect = false;
            // The last two corners coincide, which turns the four-point shape into a triangle: in
            // a 26 by 30 box the points are (26, 0), (26, 30) and (0, 15), so it points left at
            // the badge. Its colour repeats the bubble's, so change both together.
            ti.customDraw = (c, s, a) => Glyphs.Span4(c, new Vector2(s.X, 0), new Vector2(s.X, s.Y), new Vector2(0, s.Y * 0.5f), new Vector2(0, s.Y * 0.5f), new Color(0.96f, 0.95f, 1f, 0.97f * a));
            v.LBL_MSG = UIKit.Text(bubble, "LBL_MSG", "", 26, Color.Hex("#1A1440"), true, TextAlign.Center, 0.5f, 0.5f, 0, 0, 440, 140);
            // The taunts differ a lot in length, so the text may wrap and then shrink to stay
            // inside the bubble.
            v.LBL_MSG.wrap = true; v.LBL_MSG.shrinkToFit = true; v.LBL_MSG.shadowColor = Color.Clear;

            // buttons: a row of whichever are shown
            var row = UIKit.Box("BUTTONS", panel, 0.5f, 1, 0, -30, 780, 76);
            var rl = row.AddComponent<LayoutGroup>();
            rl.spacing = 22;
            // The buttons are all given x = 0 because the row's LayoutGroup places them. The
            // widest pair Setup can show is the two claim buttons, 260 + 22 + 240 = 522 of the 780
            // available.
            v.BTN_CLAIM_X2 = ClaimX2(row, v.OnClaimX2).node;
            v.BTN_CLAIM = UIKit.Button(row, "BTN_CLAIM", "CLAIM", v.OnClaim, 0, 0.5f, 0, 0, 240, 74).node;
            v.BTN_RETRY = UIKit.Button(row, "BTN_RETRY", "RETRY", v.OnTryAgain, 0, 0.5f, 0, 0, 240, 74).node;
            v.BTN_MENU = UIKit.Button(row, "BTN_MENU", "MENU", v.GoToMenu, 0, 0.5f, 0, 0, 240, 74, Theme.ButtonStyle.Secondary).node;
            v.BTN_TOURNAMENT = UIKit.Button(row, "BTN_TOURNAMENT", "TOURNAMENT", v.GoToMenu, 0, 0.5f, 0, 0, 300, 74, Theme.ButtonStyle.Secondary).node;
            return root;
        }

        /// <summary>
        /// Builds the icon and amount line for both reward groups and returns the label through
        /// out, so each group has its own label for Setup to fill. The icon spans 40 to 120 and the
        /// text 140 to 420, the full width of the row.
        /// </summary>
        static void RewardRow(Node parent, float y, out Label amount)
        {
            var r = UIKit.Box("AMOUNT_ROW", parent, 0.5f, 0, 0, y, 420, 96);
            var glow = UIKit.Box("GLOW", r, 0.5f, 0.5f, 0, 0, 420, 96);
            var gi = UIKit.Image(glow, Color.Clear); gi.drawRect = false;
            gi.customDraw = (c, s, a) =>
            {
                c.Blend = BlendMode.Additive;
                c.Glow(s * 0.5f, s.X * 0.45f, Theme.Cyan.WithAlpha(0.22f * a));
                // The blend mode stays set on the canvas, so it is put back for whatever is drawn
                // next.
                c.Blend = BlendMode.Alpha;
            };
            UIKit.ShardIcon(r, 0, 0.5f, 40, 0, 80);
            amount = UIKit.Text(r, "LBL_MONEY", "x0", 72, Theme.Shard, true, TextAlign.Left, 0, 0.5f, 140, 0, 280, 90);
            amount.outlineColor = Color.Hex("#0B3A5A").WithAlpha(0.8f);
            amount.fitWidth = true;
        }

        /// <summary>
        /// The button gets no caption of its own, because the text has to make room for the play
        /// icon. The label is shifted 22 to the right of centre: in a 260 wide button it spans 57
        /// to 247, just past the icon's 16 to 56.
        /// </summary>
        static Button ClaimX2(Node row, Action onClick)
        {
            var b = UIKit.Button(row, "BTN_CLAIM_X2", null, onClick, 0, 0.5f, 0, 0, 260, 74, Theme.ButtonStyle.Danger);
            var icon = UIKit.Box("ICON", b.node, 0, 0.5f, 16, 0, 40, 40);
            var ii = UIKit.Image(icon, Color.Clear); ii.drawRect = false;
            ii.customDraw = (c, s, a) => Glyphs.Play(c, s, a);
            UIKit.Text(b.node, "LBL", "CLAIM x2", 26, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 22, 0, 190, 60);
            return b;
        }
    }
}
