/*
 * Shows the missions as a row of cards, lets the player choose and start one, and offers the
 * reward for finishing them. MissionManager owns the missions, the current choice and the
 * progress; the view mirrors them. Setup runs BuildList, which makes or reuses one MissionItem per
 * mission, and then CheckMission, which refills the cards, settles the choice and updates the
 * buttons. Reloading and claiming change the manager and go through CheckMission again. START and
 * BACK leave through the loading curtain.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Audio;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Platform;
using AuraDuel.Progress;
using System.Runtime.CompilerServices;

namespace AuraDuel.UI
{
    /// <summary>One mission card: the planet, the rival, the stage, the difficulty and the reward,
    /// with the chosen and complete marks.</summary>
    public class MissionItem : Behaviour
    {
        public Label LBL_AREA, LBL_DIFF, LBL_REWARD;
        public Image SPR_AVATAR;
        public Node CHOOSE_MASK, COMPLETE_MASK;
        public Label LBL_NAME, LBL_RIVAL, LBL_STAGE;
        public Button button;
        /// <summary>
        /// Read by the planet's draw callback, so Show recolours the planet by setting this field
        /// alone.
        /// </summary>
        Color _planet = Theme.Green;

        /// <summary>
        /// The masks are the state: the card keeps no separate flag that could fall out of step
        /// with what is on screen.
        /// </summary>
        public bool isChoosed => CHOOSE_MASK.activeSelf;
        public bool isComplete => COMPLETE_MASK.activeSelf;

        /// <summary>
        /// Fills in what follows from the mission record and the given picture. The complete mark
        /// is taken from the data, but the chosen mark is cleared, so the choice has to be applied
        /// again afterwards, as CheckMission does.
        /// </summary>
        public void Init(MissionData data, Sprite avatar)
        {
            LBL_AREA.text = "PLANET: " + data.area;
            SPR_AVATAR.sprite = avatar;
            // The reward is fixed text for display, and nothing is paid here. A difficulty other
            // than EASY or NORMAL falls through to the HARD texts and 3000.
            switch (data.difficult)
            {
                case GAME_DIFFICULT.EASY: LBL_DIFF.text = "DIFFICULT: EASY"; LBL_REWARD.text = "1000"; LBL_DIFF.color = Theme.Green; break;
                case GAME_DIFFICULT.NORMAL: LBL_DIFF.text = "DIFFICULT: NORMAL"; LBL_REWARD.text = "2000"; LBL_DIFF.color = Theme.Gold; break;
                default: LBL_DIFF.text = "DIFFICULT: HARD"; LBL_REWARD.text = "3000"; LBL_DIFF.color = Color.Hex("#FF5C7A"); break;
            }
            COMPLETE_MASK.SetActive(data.isComplete);
            CHOOSE_MASK.SetActive(false);
        }

        /// <summary>Init with the names and the rival's own picture.</summary>
        public void Show(MissionData data)
        {
            // The default sprite replaces the picture of the mission shown before, so a card whose
            // rival is not found does not keep an old face.
            Init(data, default);
            var rival = ConfigDataManager.configWarrior?.GetWarriorById(data.warriorID);
            if (rival != null) WarriorPicture.SetAvatar(SPR_AVATAR, rival.fighter_name);
            LBL_NAME.text = data.area_name;
            // A missing config or record gives an empty text, both here and for the stage, because
            // cards are reused and would otherwise keep the previous mission's words.
            LBL_RIVAL.text = rival != null ? "vs " + WarriorNames.Of(rival) : "";
            var stage = ConfigDataManager.configStage?.GetRecord(data.stage_id);
            LBL_STAGE.text = stage != null && !string.IsNullOrEmpty(stage.name) ? stage.name : "";
            // Areas count from 1 and the four colours repeat: area 1 takes index 0, and area 5
            // gives 36 % 4 = 0 again. The added 32 keeps small values from going negative; area 0
            // gives 31 % 4 = 3.
            _planet = PlanetColours[(data.area - 1 + PlanetColours.Length * 8) % PlanetColours.Length];
        }

        public void OnChoosed(bool isChoosed) => CHOOSE_MASK.SetActive(isChoosed);

        static readonly Color[] PlanetColours = { Color.Hex("#FF9A3D"), Color.Hex("#6FD3FF"), Color.Hex("#FF4FD8"), Color.Hex("#8CFF6A") };

        /// <summary>
        /// BuildList takes the spacing and total width of the row from W, and several labels inside
        /// the card are sized from it.
        /// </summary>
        public const float W = 262, H = 350;

        /// <summary>
        /// Makes a blank card; the texts, picture and masks get their values when Show is called.
        /// The card as a whole is the button, so onClick belongs to all of its area.
        /// </summary>
        [MethodImpl(StartupOnly.QuickJit)]
        internal static MissionItem Build(Node parent, string name, Action onClick)
        {
            var b = UIKit.Button(parent, name, null, onClick, 0, 0, 0, 0, W, H, Theme.ButtonStyle.Ghost);
            var n = b.node;
            var it = n.AddComponent<MissionItem>();
            it.button = b;
            b.targetGraphic.gradientTop = Color.Hex("#1E2858"); b.targetGraphic.gradientBottom = Theme.PanelDeep;
            b.targetGraphic.borderColor = Theme.Green.WithAlpha(0.55f); b.targetGraphic.cornerRadius = 20;
            var planet = UIKit.Box("PLANET", n, 0, 0, 16, 16, 44, 44);
            var pi = UIKit.Image(planet, Color.Clear); pi.drawRect = false;
            // The lambda captures the item and not the colour, so a colour set later by Show is
            // used at the next draw.
            pi.customDraw = (c, s, a) => Planet(c, s, a, it._planet);
            it.LBL_AREA = UIKit.Text(n, "LBL_AREA", "", 22, Color.White, true, TextAlign.Left, 0, 0, 70, 14, 180, 26);
            it.LBL_NAME = UIKit.Text(n, "LBL_NAME", "", 16, Theme.TextDim, false, TextAlign.Left, 0, 0, 70, 40, 186, 22);
            // Names come from the data and vary in length, so the label shrinks to its 186 pixel
            // box.
            it.LBL_NAME.fitWidth = true;
            var av = UIKit.Box("SPR_AVATAR", n, 0.5f, 0, 0, 74, 124, 124);
            var avi = UIKit.Gradient(av, Color.Hex("#2E3A7A"), Color.Hex("#151A3E"), 28);
            avi.borderColor = Theme.Green.WithAlpha(0.6f); avi.borderWidth = 2;
            var pic = UIKit.Box("PIC", av, 0.5f, 0.5f, 0, 0, 116, 116);
            it.SPR_AVATAR = UIKit.Image(pic, Color.White); it.SPR_AVATAR.drawRect = false;
            it.LBL_RIVAL = UIKit.Text(n, "LBL_RIVAL", "", 22, Color.White, true, TextAlign.Center, 0.5f, 0, 0, 206, W - 16, 28);
            it.LBL_RIVAL.fitWidth = true;
            it.LBL_STAGE = UIKit.Text(n, "LBL_STAGE", "", 16, Theme.TextDim, false, TextAlign.Center, 0.5f, 0, 0, 236, W - 16, 22);
            it.LBL_STAGE.fitWidth = true;
            it.LBL_DIFF = UIKit.Text(n, "LBL_DIFF", "", 18, Theme.Green, true, TextAlign.Center, 0.5f, 0, 0, 266, W - 16, 24);
            var row = UIKit.Box("REWARD", n, 0.5f, 0, 0, 298, 150, 36);
            UIKit.ShardIcon(row, 0, 0.5f, 6, 0, 30);
            it.LBL_REWARD = UIKit.Text(row, "LBL_REWARD", "", 26, Theme.Shard, true, TextAlign.Left, 0, 0.5f, 44, 0, 110, 32);

            // The masks are made after the card's content so that they lie over it. This one comes
            // before CHOOSE_MASK, which leaves the golden frame clear on a finished card.
            var done = UIKit.Fill("COMPLETE_MASK", n);
            UIKit.Image(done, new Color(0.01f, 0.05f, 0.04f, 0.62f), 20);
            var stamp = UIKit.Box("STAMP", done, 0.5f, 0, 0, 120, 210, 56);
            var si = UIKit.Gradient(stamp, Color.Hex("#2FD68B"), Color.Hex("#0D6B4E"), 14);
            si.borderColor = Color.Hex("#A6FFD8"); si.borderWidth = 2.5f; si.shadow = 6;
            UIKit.Text(stamp, "LBL", "COMPLETE", 26, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 0, 0, 200, 40);
            it.COMPLETE_MASK = done;

            // The negative inset puts the frame 5 pixels outside the card, around the card's own
            // border.
            var choose = UIKit.Fill("CHOOSE_MASK", n, -5);
            var ci = UIKit.Image(choose, Color.Clear, 24);
            ci.borderColor = Theme.Gold; ci.borderWidth = 4;
            var tag = UIKit.Box("TAG", choose, 0.5f, 1, 0, 16, 120, 30);
            var ti = UIKit.Gradient(tag, Theme.Gold, Theme.Orange, 14);
            ti.borderColor = Color.White.WithAlpha(0.8f); ti.borderWidth = 1.5f;
            UIKit.Text(tag, "LBL", "CHOSEN", 17, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 0, 0, 116, 24);
            it.CHOOSE_MASK = choose;
            return it;
        }

        /// <summary>
        /// Sizes are fractions of the box width: in the 44 pixel box the body has a radius of about
        /// 15.8 and the ring stroke runs 22 to either side. The blend returns to Alpha after the
        /// glow, so the body covers what is behind it instead of adding to it.
        /// </summary>
        static void Planet(IDrawContext c, Vector2 s, float a, Color col)
        {
            var ctr = s * 0.5f;
            c.Blend = BlendMode.Additive;
            c.Glow(ctr, s.X * 0.8f, col.WithAlpha(0.35f * a));
            c.Blend = BlendMode.Alpha;
            c.Circle(ctr, s.X * 0.36f, col.WithAlpha(a));
            c.Circle(ctr + new Vector2(-s.X * 0.08f, -s.X * 0.1f), s.X * 0.16f, Color.Lerp(col, Color.White, 0.45f).WithAlpha(a));
            c.Line(ctr + new Vector2(-s.X * 0.5f, s.X * 0.14f), ctr + new Vector2(s.X * 0.5f, -s.X * 0.14f), 3, Color.White.WithAlpha(0.8f * a));
        }
    }

    /// <summary>MISSION mode: the missions with the player's progress, the chosen one to start, and the
    /// reward for completing them all.</summary>
    public class MissionView : View
    {
        /// <summary>
        /// Only the completed count is filled in. The 4 is literal text, so a change in the number
        /// of missions means editing it here.
        /// </summary>
        public const string PROGRESS = "COMPLETE ALL MISSION TO GET REWARD ({0}/4)";

        public Label LBL_MONEY, LBL_REWARD, LBL_PROGRESS;
        public Node BTN_CLAIM, BTN_RELOAD;
        /// <summary>
        /// The position in this list is the mission's index. BuildList appends to it and hides
        /// surplus cards instead of removing them.
        /// </summary>
        public readonly List<MissionItem> missionList = new List<MissionItem>();
        /// <summary>Avatar pictures by fighter name (the rivals' puppets when unset).</summary>
        public Func<string, Sprite> AVATAR_PACK;
        Node _cards;
        Button _start, _claim, _reload, _back;
        Action _toChooseOne, _toMain;
        readonly List<Action> _clicks = new List<Action>();

        public MissionView()
        {
            _toChooseOne = () => ViewManager.SwitchView(ViewIndex.ChooseOneView);
            _toMain = () => ViewManager.SwitchView(ViewIndex.MainView);
        }

        /// <summary>
        /// BuildList has to run before CheckMission, which expects a card at the index of each
        /// mission.
        /// </summary>
        public override void Setup(ViewParams viewParams)
        {
            LBL_MONEY.SetNumber(DataManager.I.money);
            BuildList();
            CheckMission();
            var first = _start;
            var scope = node.GetComponent<FocusScope>();
            // Forgetting the last focused button makes START the focus on arrival. The remembered
            // one could be CLAIM, which is not always shown.
            scope.defaultButton = first; scope.lastFocused = null;
            UISystem.Focus(first);
        }

        public override bool PreWalkIn()
        {
            UI2DManager.I.ShowUI(UI2DManager.UI2D.MISSION);
            return base.PreWalkIn();
        }

        public override void WalkedIn() => GlobalGUI.I.loadUI.EndLoadView();

        /// <summary>
        /// Matches the cards to the missions: missing ones are created, existing ones are reused
        /// and surplus ones are hidden.
        /// </summary>
        void BuildList()
        {
            var missions = MissionManager.I.missions;
            while (missionList.Count < missions.Count)
            {
                // Declared inside the loop, so each click handler keeps its own number.
                int index = missionList.Count;
                Action click = () => OnClickMission(index);
                _clicks.Add(click);
                missionList.Add(MissionItem.Build(_cards, "MISSION_" + index, click));
            }
            const float gap = 22;
            // Four missions take 4 * 262 + 3 * 22 = 1114, so the first card starts at 640 - 557 =
            // 83 and the others follow 284 apart. The row is centred on x = 640.
            float total = missions.Count * MissionItem.W + (missions.Count - 1) * gap;
            for (int i = 0; i < missionList.Count; i++)
            {
                bool used = i < missions.Count;
                missionList[i].node.SetActive(used);
                if (!used) continue;
                missionList[i].GetComponent<RectTransform>().anchoredPosition = new Vector2(640 - total * 0.5f + i * (MissionItem.W + gap), 132);
            }
        }

        /// <summary>
        /// Brings what is on screen back in line with MissionManager, and has to be called after
        /// the manager's missions or progress change.
        /// </summary>
        void CheckMission()
        {
            var mm = MissionManager.I;
            var missions = mm.missions;
            // Show clears the chosen marks, so this loop must come before SelectMission sets them.
            for (int i = 0; i < missions.Count; i++) missionList[i].Show(missions[i]);
            // a finished mission stays playable, but the next open one is the natural pick
            if (mm.Current == null || mm.Current.isComplete) mm.Select(mm.FirstOpen());
            SelectMission(mm.currentMission);
            LBL_PROGRESS.text = string.Format(PROGRESS, mm.CompletedCount);
            LBL_REWARD.SetNumber(MissionManager.ALL_MISSION_REWARD);
            // CLAIM is shown only while the manager allows a payout. The row is laid out after
            // this, once it is settled which buttons are visible.
            BTN_CLAIM.SetActive(mm.CanClaim);
            BTN_RELOAD.SetActive(true);
            LayoutButtons();
        }

        /// <summary>
        /// The marks follow the manager's currentMission after Select and not the index passed in,
        /// so the cards show what was really stored. At most one card can match.
        /// </summary>
        void SelectMission(int index)
        {
            MissionManager.I.Select(index);
            for (int i = 0; i < missionList.Count; i++) missionList[i].OnChoosed(i == MissionManager.I.currentMission);
        }

        /// <summary>
        /// The chosen mission is not passed on; it stays in MissionManager while the fighter is
        /// picked in the next view.
        /// </summary>
        public void StartMission()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.FIGHT);
            GameManager.I.gameMode = GAME_MODE.MISSION;
            GlobalGUI.I.loadUI.StartoadView(_toChooseOne);
        }

        /// <summary>
        /// The cards are not rebuilt here. CheckMission refills the existing ones, so the missions
        /// must not outnumber the cards from the last BuildList.
        /// </summary>
        public void ReloadMission()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            MissionManager.I.Reload();
            CheckMission();
        }

        public void OnClaim()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            // Zero means nothing was paid, and then the wallet, the cards and the focus stay as
            // they are and no message appears.
            int paid = MissionManager.I.ClaimAll();
            if (paid == 0) return;
            LBL_MONEY.SetNumber(DataManager.I.money);
            CheckMission();
            // CLAIM has just been pressed and may now be hidden, so the focus moves to START
            // before the dialog opens.
            UISystem.Focus(_start);
            // the cards only go back to open: say what just happened
            DialogManager.Show(DialogIndex.MessageDialog, new MessageDialogParams(ClaimedMessage(paid)));
        }

        /// <summary>
        /// Depends on the amount alone. The invariant culture keeps the number's form the same on
        /// every system: 5000 reads "+5000 AURA SHARDS".
        /// </summary>
        public static string ClaimedMessage(int paid) =>
            "ALL MISSIONS COMPLETE!\n+" + paid.ToString(System.Globalization.CultureInfo.InvariantCulture) + " AURA SHARDS\nThe missions start again.";

        /// <summary>
        /// A click only moves the choice; the mission begins with START.
        /// </summary>
        public void OnClickMission(int index)
        {
            AudioManager.I.PlaySound(MenuSoundIndex.CHANGE_FIGHTER);
            SelectMission(index);
        }

        public void OnBack()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.BACK);
            GlobalGUI.I.loadUI.StartoadView(_toMain);
        }

        Button[] _row;
        /// <summary>
        /// The array is made on the first call and kept, so Build must have set the four buttons by
        /// then; an earlier call would store nulls for good.
        /// </summary>
        void LayoutButtons() => UIKit.CenterRow(_row ??= new[] { _start, _claim, _reload, _back }, 24);

        // ---------------- template ----------------
        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            var root = Node.Create("MissionView");
            root.AddComponent<RectTransform>().Stretch();
            var v = root.AddComponent<MissionView>();
            v.viewID = ViewIndex.MissionView;
            var scope = root.AddComponent<FocusScope>();
            // The back key takes the same way as the BACK button, with its sound and the curtain.
            scope.onBack = v.OnBack;

            UIKit.Title(root, "MISSION", 54, 22, Theme.Green);
            var bar = UIKit.Box("TOP_BAR", root, 1, 0, -36, 30, 250, 64);
            bar.AddComponent<TopBar>();
            v.LBL_MONEY = UIKit.Wallet(bar, 0, 0.5f, 0, 0);
            // Starts empty, because the number of missions is read only when Setup runs BuildList.
            v._cards = UIKit.Fill("MISSIONS", root);

            var prog = UIKit.Box("PROGRESS", root, 0.5f, 0, 0, 508, 900, 44);
            var pi = UIKit.Gradient(prog, new Color(0.03f, 0.12f, 0.1f, 0.8f), new Color(0.02f, 0.06f, 0.05f, 0.8f), 22);
            pi.borderColor = Theme.Green.WithAlpha(0.6f); pi.borderWidth = 2;
            v.LBL_PROGRESS = UIKit.Text(prog, "LBL_PROGRESS", "", 21, Color.White, true, TextAlign.Left, 0, 0.5f, 26, 0, 640, 30);
            UIKit.ShardIcon(prog, 1, 0.5f, -150, 0, 32);
            v.LBL_REWARD = UIKit.Text(prog, "LBL_REWARD", "", 26, Theme.Shard, true, TextAlign.Left, 1, 0.5f, -24, 0, 120, 32);

            // The four buttons are created at the same x of 0; LayoutButtons spreads them into a
            // row when CheckMission runs.
            v._start = UIKit.Button(root, "BTN_START", "START", v.StartMission, 0.5f, 1, 0, -34, 220, 70);
            v._claim = UIKit.Button(root, "BTN_CLAIM", "CLAIM", v.OnClaim, 0.5f, 1, 0, -34, 200, 70);
            v._claim.targetGraphic.gradientTop = Theme.Gold; v._claim.targetGraphic.gradientBottom = Color.Hex("#B06A00");
            v._reload = UIKit.Button(root, "BTN_RELOAD", "RELOAD", v.ReloadMission, 0.5f, 1, 0, -34, 190, 70, Theme.ButtonStyle.Ghost);
            v._back = UIKit.Button(root, "BTN_BACK", "BACK", v.OnBack, 0.5f, 1, 0, -34, 180, 70, Theme.ButtonStyle.Secondary);
            v.BTN_CLAIM = v._claim.node; v.BTN_RELOAD = v._reload.node;
            scope.defaultButton = v._start;
            var hint = UIKit.Text(root, "HINT", "ARROWS / TAB  move    ENTER  select    ESC  back", 15, new Color(1, 1, 1, 0.5f), true, TextAlign.Right, 1, 1, -24, -8, 560, 20);
            hint.shadowColor = new Color(0, 0, 0, 0.6f);
            return root;
        }
    }
}
