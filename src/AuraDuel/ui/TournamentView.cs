/*
 * Draws the knockout bracket of the current tournament and offers the buttons that go with its
 * state. Build creates the node tree and wires the buttons. Setup then either clears the screen,
 * when there is no tournament data, or settles an unclosed match and lets LoadTournamentData fill
 * the items. While filling, LoadTournamentData records in _semiSlot, _finalSlot, _championSlot and
 * _round which first-round slot stands in which later cell, and DrawLines reads those fields to
 * light the winners' paths. FocusDefault has to come after the buttons are switched, because it
 * chooses by which one is active.
 */
using System;
using System.Numerics;
using AuraDuel.Audio;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Platform;
using AuraDuel.Progress;
using System.Runtime.CompilerServices;

namespace AuraDuel.UI
{
    /// <summary>One avatar position of the bracket: the picture, the player's mark, the lost mark and a name.</summary>
    public class TournamentItem : Behaviour
    {
        public Image IMG_AVATAR;
        public RectF RECT_AVATAR;
        public Node P_MARK;
        public Node LOSE_MARK;
        public Label LBL_NAME;
        /// <summary>Shown instead of a picture for an unknown warrior.</summary>
        public Node UNKNOWN;

        /// <summary>
        /// The flags have no fields of their own: the active state of the three marker nodes is the
        /// state, so they can be read once Build has assigned the nodes.
        /// </summary>
        public bool isLose => LOSE_MARK.activeSelf;
        public bool isPlayer => P_MARK.activeSelf;
        public bool isUnknown => UNKNOWN.activeSelf;

        /// <summary>
        /// Resets everything but the name, so a caller that reuses the item must write LBL_NAME
        /// itself, as SetWarrior does.
        /// </summary>
        public void SetData(Sprite spr, bool isLose, bool isPlayer)
        {
            IMG_AVATAR.sprite = spr;
            UNKNOWN.SetActive(false);
            LOSE_MARK.SetActive(isLose);
            P_MARK.SetActive(isPlayer);
            node.SetActive(true);
        }

        /// <summary>A known warrior: its avatar (puppet when there is no atlas) and its name.</summary>
        public void SetWarrior(ConfigWarriorItem w, bool isLose, bool isPlayer)
        {
            // Comes first because it empties the picture and hides the question mark; run later,
            // it would undo the two lines that follow.
            SetData(default, isLose, isPlayer);
            // A null warrior never reaches SetAvatar. Null or a false return both leave pic false,
            // which brings up the question mark.
            bool pic = w != null && WarriorPicture.SetAvatar(IMG_AVATAR, w.fighter_name);
            UNKNOWN.SetActive(!pic);
            LBL_NAME.text = w != null ? WarriorNames.Of(w) : "";
        }

        /// <summary>
        /// The cell of a round not yet played: both marks go off and the name is emptied, so
        /// nothing remains from a warrior shown here before. An empty sprite turns on the question
        /// mark instead.
        /// </summary>
        public void SetUnknow(Sprite spr)
        {
            IMG_AVATAR.sprite = spr;
            UNKNOWN.SetActive(spr.IsEmpty);
            LOSE_MARK.SetActive(false);
            P_MARK.SetActive(false);
            LBL_NAME.text = "";
            node.SetActive(true);
        }

        public void Hide() => node.SetActive(false);

        /// <summary>
        /// cx and cy give the centre of the item, while the box is placed by its corner, so half
        /// the size is taken off: centre (96, 176) with size 78 puts the corner at (57, 137).
        /// </summary>
        [MethodImpl(StartupOnly.QuickJit)]
        internal static TournamentItem Build(Node parent, string name, float cx, float cy, float size, Color edge)
        {
            var n = UIKit.Box(name, parent, 0, 0, cx - size * 0.5f, cy - size * 0.5f, size, size);
            var it = n.AddComponent<TournamentItem>();
            var frame = UIKit.Gradient(n, Color.Hex("#2E3A7A"), Color.Hex("#151A3E"), size * 0.22f);
            frame.borderColor = edge; frame.borderWidth = 2.5f; frame.shadow = 6;
            var av = UIKit.Box("IMG_AVATAR", n, 0.5f, 0.5f, 0, 0, size - 8, size - 8);
            it.IMG_AVATAR = UIKit.Image(av, Color.White);
            it.IMG_AVATAR.drawRect = false;
            // The same area as the av box, in the item's own coordinates: 8 less than the item and
            // centred leaves a margin of 4 on each side, so size 78 gives a 70 wide picture.
            // Change both together.
            it.RECT_AVATAR = new RectF(4, 4, size - 8, size - 8);
            var unknown = UIKit.Fill("UNKNOWN", n);
            UIKit.Text(unknown, "Q", "?", size * 0.5f, new Color(1, 1, 1, 0.45f), true, TextAlign.Center, 0.5f, 0.5f, 0, 0, size, size * 0.6f);
            it.UNKNOWN = unknown;
            var lose = UIKit.Fill("LOSE_MARK", n);
            var li = UIKit.Image(lose, new Color(0.02f, 0.02f, 0.08f, 0.62f), size * 0.22f);
            // The cross is sized from s, so it scales with the 78 to 132 wide items, and its alpha
            // is multiplied by a so that it fades with the node.
            li.customDraw = (c, s, a) => Glyphs.Cross(c, s * 0.5f, s.X * 0.26f, new Color(1, 0.3f, 0.35f, 0.9f * a));
            it.LOSE_MARK = lose;
            var mark = UIKit.Box("P_MARK", n, 0.5f, 0, 0, -14, 56, 24);
            var mi = UIKit.Gradient(mark, Theme.Cyan, Color.Hex("#1478C8"), 12);
            mi.borderColor = Color.White.WithAlpha(0.9f); mi.borderWidth = 1.5f;
            UIKit.Text(mark, "LBL", "YOU", 16, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 0, 0, 56, 22);
            it.P_MARK = mark;
            it.LBL_NAME = UIKit.Text(n, "LBL_NAME", "", 17, Color.White, true, TextAlign.Center, 0.5f, 1, 0, 24, size + 70, 22);
            // Names vary in length while the label is just 70 wider than the item, 148 for a
            // first-round cell.
            it.LBL_NAME.fitWidth = true;
            return it;
        }
    }

    /// <summary>The bracket of the current tournament: eight warriors, the semi-finalists, the finalists and
    /// the champion, with the player's next match, a new tournament, forfeit and back.</summary>
    public class TournamentView : View
    {
        public Node BTN_START_FIGHT, BTN_NEW_TOURNAMENT, BTN_RESET;
        public Node LINE_GROUP;
        /// <summary>Avatar pictures by fighter name; "000000" is the unknown warrior (empty: a question mark).</summary>
        public Func<string, Sprite> warriorAvatarPack;
        /// <summary>
        /// Cells 0 to 3 are the left half of the bracket and 4 to 7 the right. Two neighbours feed
        /// one cell of the next array, so index k leads to k / 2, and the sizes have to stay 8, 4
        /// and 2.
        /// </summary>
        public TournamentItem[] firstRoundItem = new TournamentItem[8];
        public TournamentItem[] secondRoundItem = new TournamentItem[4];
        public TournamentItem[] finalRoundItem = new TournamentItem[2];
        public TournamentItem championItem;
        public Label LBL_STATUS, LBL_REWARD;
        /// <summary>The cup shown while there is no bracket, and the champion caption shown with one.</summary>
        Node _empty, _championCaption;
        Button _start, _new, _reset, _back;
        Action _toChooseOne, _toMain;
        /// <summary>Which first-round slots reached each later item (the lines light up along a winner's way).</summary>
        readonly int[] _semiSlot = new int[4], _finalSlot = new int[2];
        /// <summary>
        /// _championSlot is -1 while there is no champion, and _round is -1 while no bracket is
        /// loaded; both values keep DrawLines from lighting a path.
        /// </summary>
        int _championSlot = -1, _round = -1;

        public TournamentView()
        {
            _toChooseOne = () => ViewManager.SwitchView(ViewIndex.ChooseOneView);
            _toMain = () => ViewManager.BackEmptyWithView(ViewIndex.MainView);
        }

        public const string UNKNOWN_AVATAR = "000000";

        public override void Setup(ViewParams viewParams)
        {
            var tm = TournamentManager.I;
            if (tm.tournamentData == null) HideAll();
            else
            {
                // a match that was started and never closed (defeat, quit, the game closed) is lost
                tm.CheckMatchFinish();
                // Reads the data after CheckMatchFinish, so a match just counted as lost already
                // shows in the bracket.
                LoadTournamentData();
            }
            // Both branches have switched the buttons by now, which FocusDefault depends on.
            FocusDefault();
        }

        public override bool PreWalkIn()
        {
            UI2DManager.I.HideUI();
            return true;
        }

        /// <summary>
        /// Counterpart of the StartoadView calls that OnNewTournament and OnBack make when leaving:
        /// the loading display ends once this view has walked in.
        /// </summary>
        public override void WalkedIn() => GlobalGUI.I.loadUI.EndLoadView();

        // ---------------- buttons ----------------
        public void OnStartFight()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.FIGHT);
            // GoToFight takes no argument, so the mode has to be stored in GameManager before the
            // call.
            GameManager.I.gameMode = GAME_MODE.TOURNAMENT;
            GameManager.I.GoToFight();
        }

        public void OnNewTournament()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            // Creates no tournament here; it sets the mode and goes on to the view where a warrior
            // is picked.
            GameManager.I.gameMode = GAME_MODE.TOURNAMENT;
            GlobalGUI.I.loadUI.StartoadView(_toChooseOne);
        }

        public const string FORFEIT_QUESTION = "Forfeit this tournament? Your rivals play it out without you.";
        Action<bool> _forfeitAnswer;

        // FORFEIT sits beside NEXT MATCH: one slip must not throw a whole bracket away
        public void OnFinishTournament()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            // Created on the first press and kept for later ones. Answering no changes nothing.
            _forfeitAnswer ??= yes => { if (yes) Forfeit(); };
            DialogManager.Show(DialogIndex.YesNoDialog, new YesNoDialogParams(FORFEIT_QUESTION, _forfeitAnswer));
        }

        void Forfeit()
        {
            // The rivals' results must be in the data before the bracket is read again, and
            // tournamentData must still be there afterwards, since LoadTournamentData uses it
            // without a null check.
            TournamentManager.I.EndTournament();
            LoadTournamentData();
            ShowButtons(false);
            // The focused button may be FORFEIT, which has just been hidden, so the focus has to
            // move to one that is visible.
            FocusDefault();
        }

        public void OnBack()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.BACK);
            GlobalGUI.I.loadUI.StartoadView(_toMain);
        }

        // ---------------- drawing the bracket ----------------
        void HideAll()
        {
            for (int i = 0; i < firstRoundItem.Length; i++) firstRoundItem[i].Hide();
            for (int i = 0; i < secondRoundItem.Length; i++) secondRoundItem[i].Hide();
            for (int i = 0; i < finalRoundItem.Length; i++) finalRoundItem[i].Hide();
            championItem.Hide();
            LINE_GROUP.SetActive(false);
            _championCaption.SetActive(false);
            _empty.SetActive(true);
            BTN_START_FIGHT.SetActive(false);
            BTN_RESET.SetActive(false);
            BTN_NEW_TOURNAMENT.SetActive(true);
            // _semiSlot and _finalSlot keep their old contents here; the negative round is what
            // makes DrawLines ignore them.
            _round = -1;
            LBL_STATUS.text = "No tournament under way. Eight warriors enter, one is crowned.";
            LBL_REWARD.text = "";
            LayoutButtons();
        }

        void LoadTournamentData()
        {
            // The caller guarantees a tournament. The warrior table may be null, in which case the
            // cells show a question mark and no name.
            var t = TournamentManager.I.tournamentData;
            var table = ConfigDataManager.configWarrior;
            // R is the number of rounds closed, 0 to 3, and W below is how many of them the slot
            // has won. A slot is out when W is smaller than R.
            int R = t.currentRound;
            // The next free cell of each later round. Slots are visited in rising order, so with
            // one winner per pair the cells match the pairs: winners 0, 3, 5 and 6 fill _semiSlot
            // with 0, 3, 5, 6, and k / 2 gives cells 0, 1, 2, 3.
            int semi = 0, fin = 0;
            for (int k = 0; k < TournamentData.SLOTS; k++)
            {
                var slot = t.warriorList[k];
                int W = slot.currentRound;
                var w = table?.GetWarriorById(slot.warriorID);
                // Slot 0 belongs to the player; WriteStatus relies on the same rule to tell who is
                // champion.
                bool player = k == 0;
                // No win although the quarter-finals are closed means this warrior lost there. In
                // round 0 nobody carries the lost mark.
                firstRoundItem[k].SetWarrior(w, W == 0 && R >= 1, player);
                // The length check keeps the index inside the array should the data hold more than
                // four winners.
                if (R >= 1 && W >= 1 && semi < secondRoundItem.Length)
                {
                    _semiSlot[semi] = k;
                    // Stopped at one win with two rounds closed: lost the semi-final, so the mark
                    // goes on this cell, while the first-round cell stays unmarked because W is
                    // not 0.
                    secondRoundItem[semi++].SetWarrior(w, W == 1 && R >= 2, player);
                }
                // Same pattern one round on. If slots 0 and 5 win their semi-finals, _finalSlot
                // becomes 0, 5, and the loser gets the mark once R reaches 3.
                if (R >= 2 && W >= 2 && fin < finalRoundItem.Length)
                {
                    _finalSlot[fin] = k;
                    finalRoundItem[fin++].SetWarrior(w, W == 2 && R >= 3, player);
                }
                if (W == 3) { _championSlot = k; championItem.SetWarrior(w, false, player); }
            }
            var unknown = Avatar(UNKNOWN_AVATAR);
            // Rounds not reached yet are overwritten after the loop, which also clears cells left
            // from an earlier tournament. Slot -1 matches no k, so Reached fails for them.
            if (R < 1) for (int i = 0; i < secondRoundItem.Length; i++) { secondRoundItem[i].SetUnknow(unknown); _semiSlot[i] = -1; }
            if (R < 2) for (int i = 0; i < finalRoundItem.Length; i++) { finalRoundItem[i].SetUnknow(unknown); _finalSlot[i] = -1; }
            if (R != 3) { championItem.SetUnknow(unknown); _championSlot = -1; }
            ShowButtons(R != 3);
            LINE_GROUP.SetActive(true);
            _championCaption.SetActive(true);
            _empty.SetActive(false);
            _round = R;
            // Has to follow the loop, since the closing text is built from _championSlot.
            WriteStatus(t);
        }

        void ShowButtons(bool underWay)
        {
            // NEXT MATCH and FORFEIT appear together, NEW TOURNAMENT in their place, so
            // FocusDefault finds one of its two candidates active.
            BTN_START_FIGHT.SetActive(underWay);
            BTN_RESET.SetActive(underWay);
            BTN_NEW_TOURNAMENT.SetActive(!underWay);
            LayoutButtons();
        }

        /// <summary>
        /// Indexed by currentRound, 0 to 2. WriteStatus returns early from round 3 on, so the index
        /// stays inside the array.
        /// </summary>
        static readonly string[] RoundNames = { "QUARTER-FINAL", "SEMI-FINAL", "FINAL" };

        void WriteStatus(TournamentData t)
        {
            var table = ConfigDataManager.configWarrior;
            var tm = TournamentManager.I;
            if (t.currentRound >= 3)
            {
                // With no champion slot, no table or an unknown id, champ is null and the text
                // falls back to "a rival".
                var champ = _championSlot >= 0 ? table?.GetWarriorById(t.warriorList[_championSlot].warriorID) : null;
                LBL_STATUS.text = _championSlot == 0 ? "YOU ARE THE CHAMPION!"
                    : "TOURNAMENT FINISH: " + (champ != null ? WarriorNames.Of(champ) : "a rival") + " takes the title";
                LBL_REWARD.text = "";
                return;
            }
            var foe = table?.GetWarriorById(tm.GetEnemyWarriorID());
            LBL_STATUS.text = RoundNames[t.currentRound] + ": YOU vs " + (foe != null ? WarriorNames.Of(foe) : "?");
            LBL_REWARD.text = "WIN TO EARN " + tm.GetReward() + " " + Currency.NAME;
        }

        Sprite Avatar(string name)
        {
            // An assigned pack takes precedence. Otherwise the atlas manager is asked if it is
            // alive, and without it the default empty sprite leads SetUnknow to show the question
            // mark.
            var pack = warriorAvatarPack ?? (n => SpriteAtlasManager.IsAlive ? SpriteAtlasManager.I.GetAvatar(n) : default);
            return pack(name);
        }

        void FocusDefault()
        {
            var first = _start.node.activeSelf ? _start : _new;
            var scope = node.GetComponent<FocusScope>();
            scope.defaultButton = first;
            // The remembered button could be one that has just been hidden, so it is dropped
            // before the focus is set.
            scope.lastFocused = null;
            UISystem.Focus(first);
        }

        Button[] _row;
        /// <summary>
        /// The array is made on the first call and kept, so all four buttons must exist by then;
        /// Build assigns them before Setup can lead here.
        /// </summary>
        void LayoutButtons() => UIKit.CenterRow(_row ??= new[] { _start, _new, _reset, _back }, 24);

        // ---------------- template ----------------
        // bracket geometry (virtual screen): first round at the edges, the champion in the middle
        static readonly float[] FirstY = { 176, 286, 426, 536 };
        /// <summary>
        /// Each value is the midpoint of the pair that feeds it: (176 + 286) / 2 = 231 and (426 +
        /// 536) / 2 = 481. Move FirstY and these must follow.
        /// </summary>
        static readonly float[] SemiY = { 231, 481 };
        /// <summary>
        /// FinalY is the midpoint of SemiY, (231 + 481) / 2. The champion's centre sits higher, but
        /// its 132 high box reaches from 234 to 366, so lines ending at 356 still meet it.
        /// </summary>
        const float FinalY = 356, ChampY = 300;
        const float X0 = 96, X1 = 290, X2 = 476, XC = 640;

        /// <summary>
        /// The right half mirrors the left on a 1280 wide screen: slot 5 lands at x 1184, y 286,
        /// level with slot 1. Build and DrawLines share these three functions, so items and lines
        /// move together.
        /// </summary>
        static Vector2 FirstPos(int k) => new Vector2(k < 4 ? X0 : 1280 - X0, FirstY[k % 4]);
        static Vector2 SemiPos(int i) => new Vector2(i < 2 ? X1 : 1280 - X1, SemiY[i % 2]);
        static Vector2 FinalPos(int i) => new Vector2(i == 0 ? X2 : 1280 - X2, FinalY);

        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            var root = Node.Create("TournamentView");
            root.AddComponent<RectTransform>().Stretch();
            var v = root.AddComponent<TournamentView>();
            v.viewID = ViewIndex.TournamentView;
            var scope = root.AddComponent<FocusScope>();
            scope.onBack = v.OnBack;

            // the view hides the menu backdrop and brings its own arena
            var bg = UIKit.Fill("BG", root);
            var bgi = UIKit.Image(bg, Color.White); bgi.drawRect = false;
            bgi.customDraw = Arena;

            var title = UIKit.Title(root, "TOURNAMENT", 54, 22, Theme.Gold);
            title.color = Color.Hex("#FFE9A8");
            v.LBL_STATUS = UIKit.Text(root, "LBL_STATUS", "", 22, Color.White, true, TextAlign.Center, 0.5f, 0, 0, 98, 900, 30);
            v.LBL_STATUS.fitWidth = true;
            v.LBL_REWARD = UIKit.Text(root, "LBL_REWARD", "", 19, Theme.Gold, true, TextAlign.Center, 0.5f, 0, 0, 128, 600, 26);

            // Added after BG and before ITEMS: the lines run between item centres, and the avatars
            // have to cover their ends.
            v.LINE_GROUP = UIKit.Fill("LINE_GROUP", root);
            var lines = UIKit.Image(v.LINE_GROUP, Color.White); lines.drawRect = false;
            lines.customDraw = v.DrawLines;

            var items = UIKit.Fill("ITEMS", root);
            for (int k = 0; k < 8; k++) { var p = FirstPos(k); v.firstRoundItem[k] = TournamentItem.Build(items, "FIRST_" + k, p.X, p.Y, 78, Theme.PanelEdge.WithAlpha(0.7f)); }
            for (int i = 0; i < 4; i++) { var p = SemiPos(i); v.secondRoundItem[i] = TournamentItem.Build(items, "SECOND_" + i, p.X, p.Y, 86, Theme.Cyan); }
            for (int i = 0; i < 2; i++) { var p = FinalPos(i); v.finalRoundItem[i] = TournamentItem.Build(items, "FINAL_" + i, p.X, p.Y, 96, Theme.Magenta); }
            v.championItem = TournamentItem.Build(items, "CHAMPION", XC, ChampY, 132, Theme.Gold);
            var crown = UIKit.Box("CROWN", v.championItem.node, 0.5f, 0, 0, -58, 80, 44);
            var ci = UIKit.Image(crown, Color.Clear); ci.drawRect = false;
            ci.customDraw = Crown;
            // The crown takes the place above the top centre, so the champion's YOU mark moves to
            // the right of it.
            v.championItem.P_MARK.GetComponent<RectTransform>().anchoredPosition = new Vector2(56, -10);
            // Centred under the champion: 640 - 100 with width 200. From the centre at 300, 66 is
            // half the item and 30 more clears the name label below it, giving y 396.
            v._championCaption = UIKit.Text(root, "LBL_CHAMPION", "CHAMPION", 22, Theme.Gold, true, TextAlign.Center, 0, 0, XC - 100, ChampY + 66 + 30, 200, 28).node;
            v._empty = UIKit.Box("EMPTY", root, 0.5f, 0, 0, 200, 260, 240);
            var cup = UIKit.Image(v._empty, Color.Clear); cup.drawRect = false;
            cup.customDraw = Cup;
            UIKit.Text(v._empty, "LBL_EMPTY", "Pick a warrior and fight three rounds to the title.", 20, Theme.TextDim, false, TextAlign.Center, 0.5f, 1, 0, 60, 700, 28);

            // buttons, one centred row at the bottom
            var start = v._start = UIKit.Button(root, "BTN_START_FIGHT", "NEXT MATCH", v.OnStartFight, 0.5f, 1, 0, -34, 270, 70);
            var fresh = v._new = UIKit.Button(root, "BTN_NEW_TOURNAMENT", "NEW TOURNAMENT", v.OnNewTournament, 0.5f, 1, 0, -34, 310, 70);
            var reset = v._reset = UIKit.Button(root, "BTN_RESET", "FORFEIT", v.OnFinishTournament, 0.5f, 1, 0, -34, 200, 70, Theme.ButtonStyle.Danger);
            v._back = UIKit.Button(root, "BTN_BACK", "BACK", v.OnBack, 0.5f, 1, 0, -34, 180, 70, Theme.ButtonStyle.Secondary);
            v.BTN_START_FIGHT = start.node; v.BTN_NEW_TOURNAMENT = fresh.node; v.BTN_RESET = reset.node;
            // A starting value, replaced by FocusDefault on each Setup.
            scope.defaultButton = fresh;
            var hint = UIKit.Text(root, "HINT", "ARROWS / TAB  move    ENTER  select    ESC  back", 15, new Color(1, 1, 1, 0.5f), true, TextAlign.Right, 1, 1, -24, -8, 560, 20);
            hint.shadowColor = new Color(0, 0, 0, 0.6f);
            return root;
        }

        static readonly Color ArenaTop = Color.Hex("#0B0A26"), ArenaBottom = Color.Hex("#2A0F2E"), GoldDeep = Color.Hex("#B06A00"), GoldPale = Color.Hex("#FFF0B3");

        static void Arena(IDrawContext c, Vector2 s, float a)
        {
            c.GradientRect(new RectF(0, 0, s.X, s.Y), ArenaTop.WithAlpha(a), ArenaBottom.WithAlpha(a));
            c.Blend = BlendMode.Additive;
            // Swings the glow radius between 96 and 104 percent, about once in 3.5 seconds (2π /
            // 1.8), on the real-time clock.
            float pulse = 1f + 0.04f * MathF.Sin(Time.realtimeSinceStartup * 1.8f);
            c.Glow(new Vector2(s.X * 0.5f, ChampY), 420 * pulse, Theme.Gold.WithAlpha(0.16f * a));
            c.Glow(new Vector2(s.X * 0.5f, ChampY), 170 * pulse, Theme.Orange.WithAlpha(0.22f * a));
            // The blend mode stays set on the context, so it must go back before the shade below:
            // black added to the picture would darken nothing.
            c.Blend = BlendMode.Alpha;
            c.GradientRect(new RectF(0, s.Y - 130, s.X, 130), new Color(0, 0, 0, 0), new Color(0, 0, 0, 0.55f * a));
        }

        static void Cup(IDrawContext c, Vector2 s, float a)
        {
            var ctr = new Vector2(s.X * 0.5f, s.Y * 0.45f);
            c.Blend = BlendMode.Additive;
            c.Glow(ctr, 150, Theme.Gold.WithAlpha(0.3f * a));
            c.Blend = BlendMode.Alpha;
            var gold = Theme.Gold.WithAlpha(a);
            var deep = GoldDeep.WithAlpha(a);
            // The handles come before the bowl, which covers their inner halves and leaves the
            // outer arcs showing.
            c.Ring(ctr + new Vector2(-62, -28), 26, 9, deep);
            c.Ring(ctr + new Vector2(62, -28), 26, 9, deep);
            // Corners go round the shape: 140 wide at the rim, narrowing to 68 at the stem.
            Glyphs.Span4(c, ctr + new Vector2(-70, -70), ctr + new Vector2(70, -70), ctr + new Vector2(34, 30), ctr + new Vector2(-34, 30), gold);
            c.Rect(new RectF(ctr.X - 10, ctr.Y + 28, 20, 34), deep);
            c.RoundRect(new RectF(ctr.X - 48, ctr.Y + 60, 96, 22), 6, gold);
            c.Rect(new RectF(ctr.X - 56, ctr.Y - 76, 112, 12), GoldPale.WithAlpha(a));
        }

        static void Crown(IDrawContext c, Vector2 s, float a)
        {
            var col = Theme.Gold.WithAlpha(a);
            Glyphs.Span4(c, new Vector2(6, s.Y - 6), new Vector2(s.X - 6, s.Y - 6), new Vector2(s.X - 2, 10), new Vector2(2, 10), col);
            c.Circle(new Vector2(2, 8), 5, col); c.Circle(new Vector2(s.X * 0.5f, 2), 6, col); c.Circle(new Vector2(s.X - 2, 8), 5, col);
            // The last two corners coincide, which turns the four-sided shape into the triangle of
            // the middle spike.
            Glyphs.Span4(c, new Vector2(s.X * 0.5f - 12, s.Y - 6), new Vector2(s.X * 0.5f + 12, s.Y - 6), new Vector2(s.X * 0.5f, 4), new Vector2(s.X * 0.5f, 4), col);
            c.Rect(new RectF(6, s.Y - 10, s.X - 12, 5), GoldDeep.WithAlpha(a));
        }

        // The connectors: each pair joins towards the next round; a winner's way is lit in gold.
        void DrawLines(IDrawContext c, Vector2 s, float a)
        {
            var dim = new Color(0.55f, 0.65f, 1f, 0.35f * a);
            var lit = Theme.Gold.WithAlpha(0.95f * a);
            for (int k = 0; k < 8; k++)
            {
                int semiItem = k / 2;
                // Lit if the semi-final cell fed by this pair holds this very slot. With _semiSlot
                // 0, 3, 5, 6, slot 3 finds itself in cell 1 and is lit, while slot 2 stays dim.
                bool won = _round >= 1 && Reached(_semiSlot, semiItem, k);
                Connect(c, FirstPos(k), SemiPos(semiItem), won ? lit : dim);
            }
            for (int i = 0; i < 4; i++)
            {
                int fi = i / 2;
                // The semi-final cell is first turned back into its slot, then looked up in the
                // final: with _finalSlot 0, 5, cell 2 holds slot 5, which is in final cell 1, so
                // its line is lit.
                bool won = _round >= 2 && _semiSlot[i] >= 0 && Reached(_finalSlot, fi, _semiSlot[i]);
                Connect(c, SemiPos(i), FinalPos(fi), won ? lit : dim);
            }
            for (int i = 0; i < 2; i++)
            {
                // The check for a negative slot matters because an empty final cell and a missing
                // champion are both -1 and would compare equal.
                bool won = _round >= 3 && _finalSlot[i] >= 0 && _finalSlot[i] == _championSlot;
                Connect(c, FinalPos(i), new Vector2(XC, FinalY), won ? lit : dim);
            }
        }

        static bool Reached(int[] items, int index, int slot) => index < items.Length && items[index] == slot;

        static void Connect(IDrawContext c, Vector2 from, Vector2 to, Color col)
        {
            float mx = (from.X + to.X) * 0.5f;
            // The width follows from the alpha: lit lines carry 0.95 and dim ones 0.35, each times
            // a. During a fade the lit lines become thin once a drops to about 0.63.
            float w = col.a > 0.6f ? 4f : 2.5f;
            // Across, along and across again, bending halfway: from (96, 176) to (290, 231) the
            // bend is at x 193. For the finalists both ends share one y, so the middle piece has
            // no length.
            c.Line(from, new Vector2(mx, from.Y), w, col);
            c.Line(new Vector2(mx, from.Y), new Vector2(mx, to.Y), w, col);
            c.Line(new Vector2(mx, to.Y), to, w, col);
        }
    }
}
