/*
 * Lets the player pick warriors and a stage, and writes the picks to GameManager before a fight or
 * a tournament starts. ChooseView builds the cards, wires their clicks and handles buying;
 * ChooseTwoView and ChooseOneView add the steps, held in currentStep, which decides what a click,
 * OnDone or OnBack does. Setup has to run before WalkedIn, because it builds the cards and resets
 * the layout, and WalkedIn then applies the remembered picks. The two lists share the screen by
 * sliding: one moves out vertically while the other moves in. Grid computes the card sizes and
 * positions.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Ads;
using AuraDuel.Audio;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Platform;
using AuraDuel.Progress;
using System.Runtime.CompilerServices;

namespace AuraDuel.UI
{
    /// <summary>
    /// What the two selection views share: the warrior cards in table order with their owned / for sale /
    /// locked state, the stage cards, buying the next warrior, the wallet and the sliding lists.
    /// </summary>
    public abstract class ChooseView : View
    {
        public const string NOT_ENOUGH_MONEY = "YOU DON'T HAVE ENOUGHT MONEY";
        public const string FIND_WARRIOR_MSG = "YOU CAN'T UNLOCK THIS WARRIOR YET";
        public const float SLIDE_SECONDS = 0.5f;

        public Label LBL_TITLE, LBL_MONEY;
        public RectTransform warriorListRoot, mapListRoot;
        public Node warriorListContent, mapListContent;
        public readonly List<CharacterItem> fighterList = new List<CharacterItem>();
        public readonly List<StageItem> mapList = new List<StageItem>();
        /// <summary>
        /// Index into mapList, kept between visits; it is not the stage id, which StageIdOf looks
        /// up.
        /// </summary>
        public int currentStage;
        /// <summary>Step hint under the title ("CHOOSE YOUR WARRIOR", ...).</summary>
        public Label LBL_STEP;
        protected FocusScope scope;

        /// <summary>Box (centre offset and size, in the list root) the cards are fitted into.</summary>
        protected Vector2 warriorBoxCenter, warriorBoxSize, mapBoxCenter, mapBoxSize;
        /// <summary>
        /// Set by BuildListsOnce, so that a repeated Setup reuses the cards instead of adding a
        /// second set.
        /// </summary>
        bool _built;
        Action<bool> _afterUnlock;

        protected ChooseView() { _afterUnlock = AfterUnlock; }

        protected abstract void OnChooseFighter(int chooseIndex);
        /// <summary>Shows the marker on the warrior chosen at the current step.</summary>
        protected abstract void MarkChoice();

        /// <summary>
        /// Goes through warrior_index because card numbers and record numbers can differ: hidden
        /// records get no card. If record 1 is hidden, card 1 belongs to record 2.
        /// </summary>
        protected static ConfigWarriorItem RecordOf(CharacterItem item) => ConfigDataManager.configWarrior.records[item.warrior_index];

        /// <summary>
        /// Needs the boxes that the derived constructors set and the list contents that BuildFrame
        /// creates. Ownership is not applied here; CheckUnlockData does that on each Setup.
        /// </summary>
        protected void BuildListsOnce()
        {
            if (_built) return;
            _built = true;
            InitFighterList();
            InitMapList();
        }

        void InitFighterList()
        {
            var recs = ConfigDataManager.configWarrior.records;
            int n = 0;
            // The visible cards are counted first, because the card size depends on how many have
            // to fit.
            for (int i = 0; i < recs.Count; i++) if (recs[i].show_on_choose) n++;
            var cell = Grid.Fit(n, warriorBoxSize, 112, 140, 12, out int cols);
            int k = 0;
            for (int i = 0; i < recs.Count; i++)
            {
                if (!recs[i].show_on_choose) continue;
                var item = CharacterItem.Build(warriorListContent, cell.X, cell.Y);
                Grid.Place(item.node, k++, n, cols, cell, 12, warriorBoxCenter);
                // The card is given the record index i, while k counts the cards placed so far and
                // decides the position in the grid.
                item.InitItem(i, recs[i].fighter_name);
                fighterList.Add(item);
            }
        }

        void InitMapList()
        {
            // No stage is skipped, so a stage card and its record have the same index; StageIdOf
            // relies on that.
            var recs = ConfigDataManager.configStage.records;
            var cell = Grid.Fit(recs.Count, mapBoxSize, 260, 170, 16, out int cols);
            for (int i = 0; i < recs.Count; i++)
            {
                var item = StageItem.Build(mapListContent, cell.X, cell.Y);
                Grid.Place(item.node, i, recs.Count, cols, cell, 16, mapBoxCenter);
                item.Show(recs[i]);
                mapList.Add(item);
            }
        }

        /// <summary>Walks the cards in order: owned ones open, the first not-owned one for sale, the rest locked.</summary>
        protected void CheckUnlockData()
        {
            // With warriors 1, 2 and 4 of five owned, cards 1, 2 and 4 open, 3 is for sale and 5
            // is locked. Buying 3 puts 5 up for sale at the next walk.
            bool firstNotOwned = true;
            var recs = ConfigDataManager.configWarrior.records;
            for (int i = 0; i < fighterList.Count; i++)
            {
                var item = fighterList[i];
                // This runs on each Setup and after each purchase. Without removing the old
                // listeners, one click would act several times, or still offer a warrior that is
                // now owned.
                item.BTN_CHOOSE.onClick.RemoveAllListeners();
                item.ResetChoosed();
                var rec = recs[item.warrior_index];
                // Each listener needs its own copy: the loop variable is shared by all the lambdas
                // and would hold the final count when a click comes.
                int index = i;
                if (DataManager.I.IsUnlockCharacter(rec.id))
                {
                    item.SetOpen();
                    item.BTN_CHOOSE.onClick.AddListener(() => { AudioManager.I.PlaySound(MenuSoundIndex.CHANGE_FIGHTER); OnFighterClicked(index); });
                }
                else if (firstNotOwned)
                {
                    firstNotOwned = false;
                    item.SetFound(rec.unlock_price);
                    item.BTN_CHOOSE.onClick.AddListener(() => { AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK); OnUnlockFighter(index); });
                }
                else
                {
                    item.SetLocked();
                    item.BTN_CHOOSE.onClick.AddListener(() =>
                    {
                        AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
                        DialogManager.Show(DialogIndex.MessageDialog, new MessageDialogParams(FIND_WARRIOR_MSG));
                    });
                }
            }
        }

        /// <summary>A click on an owned warrior chooses it; a second click on the chosen one confirms
        /// (so a keyboard or pad player can pick and go on with one key).</summary>
        protected virtual void OnFighterClicked(int index) => OnChooseFighter(index);

        protected void CheckMapData()
        {
            for (int i = 0; i < mapList.Count; i++)
            {
                var item = mapList[i];
                // Clears the markers of the last visit; WalkedIn marks the remembered stage again
                // through OnChooseStage.
                item.SetChoosed(false);
                item.BTN_CHOOSE.onClick.RemoveAllListeners();
                int index = i;
                item.BTN_CHOOSE.onClick.AddListener(() => { AudioManager.I.PlaySound(MenuSoundIndex.CHANGE_FIGHTER); OnStageClicked(index); });
            }
        }

        /// <summary>A click on a stage selects it; on the selected one, once the fight button is up, it starts the fight.</summary>
        void OnStageClicked(int index)
        {
            // The fight button appears only when the map list has finished sliding, so a quick
            // double click during the slide selects the stage but does not start the fight.
            bool again = index == currentStage && mapList[index].CHOOOSED.activeSelf && StartFightShown;
            if (again) Confirm();
            else OnChooseStage(index);
        }

        protected abstract bool StartFightShown { get; }
        protected abstract void Confirm();

        public void OnChooseStage(int chooseIndex)
        {
            // The old marker is cleared before the new one is set, so choosing the current stage
            // again leaves it marked.
            if (currentStage >= 0 && currentStage < mapList.Count) mapList[currentStage].SetChoosed(false);
            // An index outside the list selects nothing and leaves currentStage as it was.
            if (chooseIndex < 0 || chooseIndex >= mapList.Count) return;
            mapList[chooseIndex].SetChoosed(true);
            currentStage = chooseIndex;
        }

        protected int StageIdOf(int index) => ConfigDataManager.configStage.records[index].id;

        void OnUnlockFighter(int chooseIndex)
        {
            var rec = RecordOf(fighterList[chooseIndex]);
            // A wallet that holds exactly the price is enough. Nothing is bought here: the dialog
            // gets the warrior's id and reports back through AfterUnlock.
            if (DataManager.I.money < rec.unlock_price)
            {
                DialogManager.Show(DialogIndex.MessageDialog, new MessageDialogParams(NOT_ENOUGH_MONEY));
                return;
            }
            DialogManager.Show(DialogIndex.UnlockWarriorDialog, new UnlockWarriorParams(rec.id, _afterUnlock));
        }

        void AfterUnlock(bool bought)
        {
            // A declined purchase changes nothing, so the cards, markers and wallet stay as they
            // are.
            if (!bought) return;
            CheckUnlockData();
            // the refresh clears every card's marker, but the choice itself stands
            MarkChoice();
            CountMoneyTo(DataManager.I.money);
        }

        /// <summary>Types the wallet's new amount over a second, with running digits where it is not typed yet.</summary>
        protected void CountMoneyTo(int amount)
        {
            // A count still running on the label is stopped first, or two tweens would write to
            // the same text.
            Tweens.Kill(LBL_MONEY);
            Tweens.Text(LBL_MONEY, amount.ToString(System.Globalization.CultureInfo.InvariantCulture), 1f, true);
        }

        protected void ShowMoney()
        {
            // Stops a running count before the exact amount is written, so that the tween does not
            // overwrite it on a later frame.
            Tweens.Kill(LBL_MONEY);
            LBL_MONEY.SetNumber(DataManager.I.money);
        }

        /// <summary>
        /// Moves a list vertically and keeps its x, then calls done if there is one. An earlier
        /// slide of the same root is killed first, so that turning back halfway does not leave two
        /// tweens pulling in opposite directions.
        /// </summary>
        protected static void Slide(RectTransform root, float y, Action done = null)
        {
            Tweens.Kill(root);
            var t = Tweens.AnchorPos(root, new Vector2(root.anchoredPosition.X, y), SLIDE_SECONDS).SetEase(Ease.InOutCubic);
            if (done != null) t.OnComplete(done);
        }

        /// <summary>
        /// Sets a list's position at once, for Setup; killing the tween keeps a slide left from the
        /// last visit from moving the list away again.
        /// </summary>
        protected static void Place(RectTransform root, float x, float y)
        {
            Tweens.Kill(root);
            root.anchoredPosition = new Vector2(x, y);
        }

        /// <summary>
        /// Starts the load screen and passes on the view change to run with it; the WalkedIn
        /// methods here end that screen with EndLoadView.
        /// </summary>
        protected void Curtain(Action then) => GlobalGUI.I.loadUI.StartoadView(then);

        protected void FocusFirst(Button b)
        {
            // Makes the button the scope's default and forgets the last focused one, which may
            // belong to a list or a button that this step has just hidden.
            if (scope != null) { scope.defaultButton = b; scope.lastFocused = null; }
            UISystem.Focus(b);
        }

        // ---------------- template parts ----------------
        /// <summary>Root, top bar (back, title, step hint, wallet) and the two list roots.</summary>
        protected static T BuildFrame<T>(string name, ViewIndex id, Action onBack) where T : ChooseView, new()
        {
            var root = Node.Create(name);
            root.AddComponent<RectTransform>().Stretch();
            var v = root.AddComponent<T>();
            v.viewID = id;
            v.scope = root.AddComponent<FocusScope>();
            // Without a back action the scope gets an empty one, so that it can be invoked without
            // a null check.
            v.scope.onBack = onBack ?? (() => { });
            var bar = UIKit.Box("TOP_BAR", root, 0, 0, 0, 0, 1280, 96);
            var bi = UIKit.Gradient(bar, new Color(0.02f, 0.03f, 0.12f, 0.75f), new Color(0.02f, 0.03f, 0.12f, 0f));
            // The bar is only a backdrop and must not take clicks meant for what lies under it.
            bi.raycastTarget = false;
            UIKit.IconButton(root, "BTN_BACK", onBack, 0, 0, 30, 20, 60, (c, s, a) => Glyphs.Arrow(c, s, a, true));
            v.LBL_TITLE = UIKit.Text(root, "LBL_TITLE", "", 46, Color.White, true, TextAlign.Left, 0, 0, 110, 14, 520, 56);
            v.LBL_TITLE.outlineColor = Theme.Orange.WithAlpha(0.55f);
            v.LBL_TITLE.shadowColor = new Color(0, 0, 0, 0.7f); v.LBL_TITLE.shadowOffset = new Vector2(0, 3);
            v.LBL_STEP = UIKit.Text(root, "LBL_STEP", "", 20, Theme.TextDim, true, TextAlign.Left, 0, 0, 114, 66, 520, 26);
            var top = UIKit.Box("TOP_RIGHT", root, 1, 0, -30, 20, 250, 56);
            top.AddComponent<TopBar>();
            v.LBL_MONEY = UIKit.Wallet(top, 0, 0.5f, 0, 0);
            var wl = UIKit.Fill("warriorListRoot", root);
            v.warriorListRoot = wl.GetComponent<RectTransform>();
            v.warriorListContent = UIKit.Fill("warriorListContent", wl);
            var ml = UIKit.Fill("mapListRoot", root);
            v.mapListRoot = ml.GetComponent<RectTransform>();
            v.mapListContent = UIKit.Fill("mapListContent", ml);
            return v;
        }

        /// <summary>A name plate under a large warrior picture of the backdrop.</summary>
        protected static Label NamePlate(Node root, string name, float x, Color edge, TextAlign align)
        {
            var plate = UIKit.Box(name, root, 0.5f, 0, x, 104, 340, 52);
            var img = UIKit.Gradient(plate, new Color(0.03f, 0.05f, 0.16f, 0.8f), new Color(0.02f, 0.02f, 0.08f, 0.8f), 12);
            img.borderColor = edge.WithAlpha(0.8f); img.borderWidth = 2;
            var l = UIKit.Text(plate, "LBL", "", 30, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 0, 0, 320, 44);
            l.fitWidth = true;
            l.outlineColor = edge.WithAlpha(0.45f);
            return l;
        }
    }

    /// <summary>Card grids: fit n cards of a given shape into a box, and place card k.</summary>
    static class Grid
    {
        /// <summary>
        /// Tries each column count and keeps the largest scale at which all cards and gaps fit the
        /// box, never above 1. Nine cards of 112 by 140 with gap 12 in a 420 by 440 box: three
        /// columns give 396/336 across and 416/420 down, so the scale is 0.990 and a cell is 110 by
        /// 138; two columns reach 0.56 and four 0.857.
        /// </summary>
        public static Vector2 Fit(int n, Vector2 box, float w, float h, float gap, out int cols)
        {
            // With no cards the natural size and one column are returned, so cols is never 0 and
            // can be divided by.
            cols = Math.Max(1, n);
            if (n <= 0) return new Vector2(w, h);
            float best = 0; int bestCols = 1;
            for (int c = 1; c <= n; c++)
            {
                // Division rounded up: 7 cards in 3 columns need (7 + 2) / 3 = 3 rows.
                int rows = (n + c - 1) / c;
                float k = MathF.Min(1f, MathF.Min((box.X - gap * (c - 1)) / (c * w), (box.Y - gap * (rows - 1)) / (rows * h)));
                // The small margin lets the lower column count win a tie. Two warrior cards fit at
                // full size either stacked or side by side, and so they are stacked.
                if (k > best + 0.001f) { best = k; bestCols = c; }
            }
            cols = bestCols;
            // Rounding down gives whole units and keeps the grid from growing past the box.
            return new Vector2(MathF.Floor(w * best), MathF.Floor(h * best));
        }

        /// <summary>
        /// Places card k row by row, with the whole grid centred on center. The arguments count,
        /// cols, cell and gap must be those used with Fit, or the rows will not line up.
        /// </summary>
        public static void Place(Node n, int k, int count, int cols, Vector2 cell, float gap, Vector2 center)
        {
            int rows = (count + cols - 1) / cols;
            int row = k / cols, col = k % cols;
            // The last row may be shorter and is centred by its own width. For 7 cards in 3
            // columns, card 6 is alone in row 2, so inRow is 1 and the card stands in the middle.
            int inRow = Math.Min(cols, count - row * cols);
            float rowW = inRow * cell.X + (inRow - 1) * gap;
            float totalH = rows * cell.Y + (rows - 1) * gap;
            var rt = n.GetComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            // With the pivot in the corner, anchoredPosition is the card's corner and not its
            // centre, which is why half the row width and half the total height are subtracted.
            rt.pivot = new Vector2(0, 0);
            rt.anchoredPosition = new Vector2(center.X - rowW * 0.5f + col * (cell.X + gap), center.Y - totalH * 0.5f + row * (cell.Y + gap));
        }
    }

    /// <summary>Picks warrior 1, warrior 2 and the stage (VERSUS, TRANING), with the difficulty button.</summary>
    public class ChooseTwoView : ChooseView
    {
        public enum ChooseStep { CHOOSE_P1 = 0, CHOOSE_P2 = 1, CHOOSE_MAP = 2 }

        public Label LBL_DIFFICULT;
        public Node BTN_DONE_LEFT, BTN_DONE_RIGHT, BTN_START_FIGHT;
        /// <summary>
        /// Indexes into fighterList, kept between visits; the warrior ids go to GameManager in
        /// OnChooseFighter.
        /// </summary>
        public int currentP1 = 0, currentP2 = 1;
        public ChooseStep currentStep;
        Label _p1Name, _p2Name;
        Node _vs;
        Action _showRight, _showFight, _toMission, _toMain;

        public ChooseTwoView()
        {
            warriorBoxCenter = new Vector2(0, 20); warriorBoxSize = new Vector2(420, 440);
            mapBoxCenter = new Vector2(0, 0); mapBoxSize = new Vector2(430, 330);
            // These actions are created once and read the button fields when they run, so they can
            // be made here, before Build has assigned the buttons.
            _showRight = () => BTN_DONE_RIGHT.SetActive(true);
            _showFight = () => { BTN_START_FIGHT.SetActive(true); FocusFirst(BTN_START_FIGHT.GetComponent<Button>()); };
            _toMission = () => ViewManager.SwitchView(ViewIndex.MissionView);
            _toMain = () => ViewManager.SwitchView(ViewIndex.MainView);
        }

        /// <summary>
        /// Puts the view into its first step's layout: warriors in place, stages 700 units away,
        /// only the left button shown. The picks are not touched here, since WalkedIn applies them.
        /// </summary>
        public override void Setup(ViewParams viewParams)
        {
            var gm = GameManager.I;
            if (gm.gameMode == GAME_MODE.VERSUS) LBL_TITLE.text = "VERSUS";
            else if (gm.gameMode == GAME_MODE.TRANING) LBL_TITLE.text = "TRANING";
            ShowMoney();
            WriteDifficult();
            BuildListsOnce();
            CheckUnlockData();
            CheckMapData();
            BTN_DONE_LEFT.SetActive(true);
            BTN_DONE_RIGHT.SetActive(false);
            BTN_START_FIGHT.SetActive(false);
            Place(warriorListRoot, 0, 0);
            Place(mapListRoot, 0, 700);
        }

        public override bool PreWalkIn()
        {
            UI2DManager.I.ShowUI(UI2DManager.UI2D.CHOOSE_TWO);
            return base.PreWalkIn();
        }

        public override void WalkedIn()
        {
            // A remembered index past the end falls back to the first card, or for the opponent to
            // the second; with a single card Math.Min gives 0, so both sides use it. At least one
            // card is needed.
            if (currentP1 >= fighterList.Count) currentP1 = 0;
            if (currentP2 >= fighterList.Count) currentP2 = Math.Min(1, fighterList.Count - 1);
            // OnChooseFighter acts on currentStep, so the step is switched to apply each side's
            // pick. The opponent goes first and its marker is cleared again, as the first step
            // marks only warrior 1. This writes both ids to GameManager even if the player changes
            // nothing.
            currentStep = ChooseStep.CHOOSE_P2;
            OnChooseFighter(currentP2);
            fighterList[currentP2].ResetChoosed();
            currentStep = ChooseStep.CHOOSE_P1;
            OnChooseFighter(currentP1);
            OnChooseStage(currentStage);
            WriteStep();
            FocusFirst(fighterList[currentP1].BTN_CHOOSE);
            GlobalGUI.I.loadUI.EndLoadView();
        }

        void WriteDifficult() => LBL_DIFFICULT.text = "DIFFICULT: " + GameManager.I.gameDifficult;

        void WriteStep()
        {
            LBL_STEP.text = currentStep switch
            {
                ChooseStep.CHOOSE_P1 => "CHOOSE YOUR WARRIOR",
                ChooseStep.CHOOSE_P2 => "CHOOSE YOUR OPPONENT",
                _ => "CHOOSE THE STAGE",
            };
            // The VS sign appears once both warriors are confirmed, and goes away when the player
            // steps back.
            _vs.SetActive(currentStep == ChooseStep.CHOOSE_MAP);
        }

        protected override void OnChooseFighter(int index)
        {
            var rec = RecordOf(fighterList[index]);
            if (currentStep == ChooseStep.CHOOSE_P1)
            {
                UI2DManager.I.ShowP1(rec.fighter_name);
                // Unmarking the old card before marking the new one matters when both are the same
                // card: in the other order it would end up without a marker.
                fighterList[currentP1].SetChoosed(false, false);
                fighterList[index].SetChoosed(true, false);
                currentP1 = index;
                GameManager.I.p1_id = rec.id;
                _p1Name.text = WarriorNames.Of(rec);
            }
            else
            {
                UI2DManager.I.ShowP2(rec.fighter_name);
                fighterList[currentP2].SetChoosed(false, false);
                fighterList[index].SetChoosed(false, true);
                currentP2 = index;
                GameManager.I.p2_id = rec.id;
                _p2Name.text = WarriorNames.Of(rec);
            }
        }

        protected override void MarkChoice()
        {
            // The stage step marks nothing, because no warrior is being chosen then.
            if (currentStep == ChooseStep.CHOOSE_P1) fighterList[currentP1].SetChoosed(true, false);
            else if (currentStep == ChooseStep.CHOOSE_P2) fighterList[currentP2].SetChoosed(false, true);
        }

        protected override void OnFighterClicked(int index)
        {
            // The index alone is not enough: the card must also show the marker of the current
            // step. With card 2 marked, a click on card 2 confirms it and a click on card 3 moves
            // the marker there.
            bool again = currentStep == ChooseStep.CHOOSE_P1 ? index == currentP1 && fighterList[index].P1_MASK.activeSelf
                       : currentStep == ChooseStep.CHOOSE_P2 && index == currentP2 && fighterList[index].P2_MASK.activeSelf;
            if (again) OnDone();
            else OnChooseFighter(index);
        }

        protected override bool StartFightShown => currentStep == ChooseStep.CHOOSE_MAP && BTN_START_FIGHT.activeSelf;
        protected override void Confirm() => OnDone();

        public void OnDifficult()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.SELECT_FIGHTER);
            var gm = GameManager.I;
            // Cycles EASY, NORMAL, HARD and back to EASY; the setting is stored in GameManager at
            // once, without waiting for OnDone.
            gm.gameDifficult = gm.gameDifficult switch
            {
                GAME_DIFFICULT.EASY => GAME_DIFFICULT.NORMAL,
                GAME_DIFFICULT.NORMAL => GAME_DIFFICULT.HARD,
                _ => GAME_DIFFICULT.EASY,
            };
            WriteDifficult();
        }

        /// <summary>
        /// Confirms the current step and moves on: warrior 1, warrior 2, stage, fight. The three
        /// confirm buttons and a second click on a marked card all end up here, so currentStep
        /// alone decides what is confirmed.
        /// </summary>
        public void OnDone()
        {
            switch (currentStep)
            {
                case ChooseStep.CHOOSE_P1:
                    AudioManager.I.PlaySound(MenuSoundIndex.SELECT_FIGHTER);
                    currentStep = ChooseStep.CHOOSE_P2;
                    // The two sides take turns with the markers, so warrior 1's is cleared before
                    // the opponent's is shown. Nothing stops both sides from using the same card.
                    fighterList[currentP1].ResetChoosed();
                    OnChooseFighter(currentP2);
                    BTN_DONE_LEFT.SetActive(false);
                    BTN_DONE_RIGHT.SetActive(true);
                    FocusFirst(fighterList[currentP2].BTN_CHOOSE);
                    break;
                case ChooseStep.CHOOSE_P2:
                    AudioManager.I.PlaySound(MenuSoundIndex.SELECT_FIGHTER);
                    currentStep = ChooseStep.CHOOSE_MAP;
                    BTN_DONE_LEFT.SetActive(false);
                    BTN_DONE_RIGHT.SetActive(false);
                    Slide(warriorListRoot, -700);
                    // The fight button is shown by _showFight when the slide ends, and the focus
                    // moves to it then; until that moment the chosen stage card holds the focus.
                    Slide(mapListRoot, 45, _showFight);
                    if (currentStage >= 0 && currentStage < mapList.Count) FocusFirst(mapList[currentStage].BTN_CHOOSE);
                    break;
                default:
                    AudioManager.I.PlaySound(MenuSoundIndex.FIGHT);
                    GameManager.I.stage_id = StageIdOf(currentStage);
                    GameManager.I.GoToFight();
                    break;
            }
            WriteStep();
        }

        /// <summary>
        /// Goes one step back and undoes what OnDone changed for it. In the first step there is
        /// nothing to undo.
        /// </summary>
        public void OnResetChoose()
        {
            switch (currentStep)
            {
                case ChooseStep.CHOOSE_MAP:
                    // The opponent's marker was left on when the list slid away, so only the
                    // layout and the focus have to be restored. The right button returns once the
                    // slide ends.
                    currentStep = ChooseStep.CHOOSE_P2;
                    BTN_START_FIGHT.SetActive(false);
                    Slide(warriorListRoot, 0, _showRight);
                    Slide(mapListRoot, 700);
                    FocusFirst(fighterList[currentP2].BTN_CHOOSE);
                    break;
                case ChooseStep.CHOOSE_P2:
                    currentStep = ChooseStep.CHOOSE_P1;
                    fighterList[currentP2].ResetChoosed();
                    // Choosing the same warrior again puts the marker back that OnDone cleared on
                    // leaving this step.
                    OnChooseFighter(currentP1);
                    BTN_DONE_LEFT.SetActive(true);
                    BTN_DONE_RIGHT.SetActive(false);
                    FocusFirst(fighterList[currentP1].BTN_CHOOSE);
                    break;
            }
            WriteStep();
        }

        public void OnBack()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.BACK);
            // Back undoes one step at a time and leaves the view only from the first: from the
            // stage step it takes three presses.
            if (currentStep != ChooseStep.CHOOSE_P1) { OnResetChoose(); return; }
            Curtain(GameManager.I.gameMode == GAME_MODE.MISSION ? _toMission : _toMain);
        }

        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            ChooseTwoView v = null;
            // The lambda reads v when back is pressed, by which time BuildFrame has returned the
            // view; passing v.OnBack directly would fail, as v is still null here.
            v = BuildFrame<ChooseTwoView>("ChooseTwoView", ViewIndex.ChooseTwoView, () => v.OnBack());
            var root = v.node;
            var diff = UIKit.Button(root, "BTN_DIFFICULT", null, v.OnDifficult, 1, 0, -300, 22, 270, 52, Theme.ButtonStyle.Secondary);
            v.LBL_DIFFICULT = UIKit.Text(diff.node, "LBL_DIFFICULT", "DIFFICULT: EASY", 22, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 0, 0, 256, 40);
            v._p1Name = NamePlate(root, "P1_NAME", -400, Theme.Cyan, TextAlign.Center);
            v._p2Name = NamePlate(root, "P2_NAME", 400, Color.Hex("#FF4D4D"), TextAlign.Center);
            var vs = UIKit.Text(root, "VS", "VS", 64, Theme.Gold, true, TextAlign.Center, 0.5f, 0, 0, 96, 170, 70);
            vs.outlineColor = new Color(0.4f, 0.1f, 0, 0.8f);
            v._vs = vs.node;
            // The left and right buttons share their x offsets with the name plates, -400 for
            // warrior 1 and 400 for warrior 2, so the visible button shows whose pick it confirms.
            v.BTN_DONE_LEFT = UIKit.Button(root, "BTN_DONE_LEFT", "SELECT", v.OnDone, 0.5f, 1, -400, -28, 260, 68).node;
            v.BTN_DONE_RIGHT = UIKit.Button(root, "BTN_DONE_RIGHT", "SELECT", v.OnDone, 0.5f, 1, 400, -28, 260, 68, Theme.ButtonStyle.Danger).node;
            v.BTN_START_FIGHT = UIKit.Button(root, "BTN_START_FIGHT", "FIGHT!", v.OnDone, 0.5f, 1, 0, -28, 300, 74, Theme.ButtonStyle.Primary, 32).node;
            return root;
        }
    }

    /// <summary>Picks one warrior: TOURNAMENT (starts a new bracket), SURVIVAL (starts the chain, with the
    /// power boost for a video) and MISSION (then a stage).</summary>
    public class ChooseOneView : ChooseView
    {
        public enum ChooseStep { CHOOSE_WARRIOR = 0, CHOOSE_MAP = 1 }

        public const string BOOST_OFFER = "WATCH A SHORT TO RAISE YOUR POWER";
        public const string BOOST_DONE = "YOUR POWER IS BOOSTED";
        public const string NO_RIVAL = "SURVIVAL NEEDS A SECOND WARRIOR: UNLOCK ONE FIRST";

        /// <summary>
        /// True if a warrior other than p1 is owned: with only 3 owned and p1 = 3 it is false, with
        /// 3 and 5 it is true.
        /// </summary>
        static bool HasRival(int p1)
        {
            var owned = DataManager.I.saveData.unlockCharacter;
            for (int i = 0; i < owned.Count; i++) if (owned[i] != p1) return true;
            return false;
        }

        public Label LBL_START, LBL_BOOST;
        public Node BTN_DONE, BTN_START_FIGHT, BTN_BOOST;
        /// <summary>
        /// Index into fighterList, kept between visits; it is not the warrior's id.
        /// </summary>
        public int currentWarrior;
        public ChooseStep currentStep;
        Label _name;
        Action _showDone, _showFight, _toTournament, _toMissionList, _toMain, _back;
        Action<bool> _boostResult;

        public ChooseOneView()
        {
            // Both lists end up centred at x = 200, beside the name plate on the left: the warrior
            // box is centred at 0 and its root is placed at 200, while the stage box carries the
            // 200 itself and its root stays at 0.
            warriorBoxCenter = new Vector2(0, 10); warriorBoxSize = new Vector2(560, 420);
            mapBoxCenter = new Vector2(200, 10); mapBoxSize = new Vector2(560, 400);
            // Runs when the warrior list has slid back, so the confirm button does not show while
            // the cards are still moving.
            _showDone = () => { BTN_DONE.SetActive(true); FocusFirst(fighterList[currentWarrior].BTN_CHOOSE); };
            _showFight = () => { BTN_START_FIGHT.SetActive(true); FocusFirst(BTN_START_FIGHT.GetComponent<Button>()); };
            _toTournament = () => ViewManager.SwitchView(ViewIndex.TournamentView);
            _toMissionList = () => ViewManager.SwitchView(ViewIndex.MissionView);
            _toMain = () => ViewManager.SwitchView(ViewIndex.MainView);
            // back to the bracket that opened this view (straight to it if nothing did)
            _back = () =>
            {
                if (ViewManager.stackView.Count > 0) ViewManager.SwitchPrevious();
                else ViewManager.SwitchView(ViewIndex.TournamentView);
            };
            _boostResult = BoostResult;
        }

        public override void Setup(ViewParams viewParams)
        {
            var gm = GameManager.I;
            if (gm.gameMode == GAME_MODE.TOURNAMENT)
            {
                LBL_TITLE.text = "TOURNAMENT";
                LBL_START.text = "START TOURNAMENT";
                BTN_BOOST.SetActive(false);
            }
            else if (gm.gameMode == GAME_MODE.SURVIVAL)
            {
                LBL_TITLE.text = "SURVIVAL";
                LBL_START.text = "START CHALLENGES";
                // The offer is shown only if a rewarded video can be had; the label tells a player
                // who already has the boost that it is active.
                BTN_BOOST.SetActive(AdsManager.I.IsRewardedVideo());
                LBL_BOOST.text = gm.use_boost_item ? BOOST_DONE : BOOST_OFFER;
            }
            else if (gm.gameMode == GAME_MODE.MISSION && MissionManager.I.Current != null)
            {
                // the chosen mission fixes the rival and the stage: the pick goes straight to the fight
                LBL_TITLE.text = "MISSION";
                LBL_START.text = "START MISSION";
                BTN_BOOST.SetActive(false);
            }
            else
            {
                // the mission's stage step follows: a start label left from another mode would mislead
                LBL_START.text = "NEXT";
                BTN_BOOST.SetActive(false);
            }
            ShowMoney();
            BuildListsOnce();
            CheckUnlockData();
            CheckMapData();
            BTN_DONE.SetActive(true);
            BTN_START_FIGHT.SetActive(false);
            Place(warriorListRoot, 200, 0);
            Place(mapListRoot, 0, 700);
        }

        public override bool PreWalkIn()
        {
            UI2DManager.I.ShowUI(UI2DManager.UI2D.CHOOSE_ONE);
            return base.PreWalkIn();
        }

        public override void WalkedIn()
        {
            // Falls back to the first card if the remembered index is past the end. Choosing it
            // again writes p1_id even if the player confirms without touching a card.
            if (currentWarrior >= fighterList.Count) currentWarrior = 0;
            currentStep = ChooseStep.CHOOSE_WARRIOR;
            OnChooseFighter(currentWarrior);
            OnChooseStage(currentStage);
            LBL_STEP.text = "CHOOSE YOUR WARRIOR";
            FocusFirst(fighterList[currentWarrior].BTN_CHOOSE);
            GlobalGUI.I.loadUI.EndLoadView();
        }

        protected override void OnChooseFighter(int index)
        {
            var rec = RecordOf(fighterList[index]);
            UI2DManager.I.ShowOnePlayerChoosed(rec.fighter_name);
            // The old card is unmarked first, so that choosing the current card again leaves it
            // marked.
            fighterList[currentWarrior].SetChoosed(false, false);
            fighterList[index].SetChoosed(true, false);
            currentWarrior = index;
            GameManager.I.p1_id = rec.id;
            _name.text = WarriorNames.Of(rec);
        }

        protected override void MarkChoice()
        {
            // During the stage step the warrior cards are not being chosen from, so no marker is
            // restored.
            if (currentStep == ChooseStep.CHOOSE_WARRIOR) fighterList[currentWarrior].SetChoosed(true, false);
        }

        protected override void OnFighterClicked(int index)
        {
            if (currentStep == ChooseStep.CHOOSE_WARRIOR && index == currentWarrior && fighterList[index].P1_MASK.activeSelf) OnDone();
            else OnChooseFighter(index);
        }

        public void OnDone()
        {
            var gm = GameManager.I;
            // The step is tested before the mode. Only the last branch below leads to the stage
            // step, and the next call then has to start the fight from here.
            if (currentStep == ChooseStep.CHOOSE_MAP)
            {
                AudioManager.I.PlaySound(MenuSoundIndex.FIGHT);
                gm.stage_id = StageIdOf(currentStage);
                gm.GoToFight();
            }
            else if (gm.gameMode == GAME_MODE.SURVIVAL)
            {
                // the chain needs a rival: a record owning one warrior only (edited by hand) cannot start one
                if (!HasRival(gm.p1_id))
                {
                    // The view stays as it is, so the player can close the message and unlock a
                    // warrior from the same cards.
                    AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
                    DialogManager.Show(DialogIndex.MessageDialog, new MessageDialogParams(NO_RIVAL));
                    return;
                }
                AudioManager.I.PlaySound(MenuSoundIndex.FIGHT);
                gm.GoToFight();
            }
            else if (gm.gameMode == GAME_MODE.TOURNAMENT)
            {
                AudioManager.I.PlaySound(MenuSoundIndex.SELECT_FIGHTER);
                ChooseWarriorForTournament();
            }
            else if (gm.gameMode == GAME_MODE.MISSION && MissionManager.I.Current != null)
            {
                AudioManager.I.PlaySound(MenuSoundIndex.FIGHT);
                gm.GoToFight();
            }
            else
            {
                AudioManager.I.PlaySound(MenuSoundIndex.SELECT_FIGHTER);
                // The confirm button goes at once and the fight button comes only when the slide
                // ends, so neither can be pressed while the lists are moving.
                BTN_DONE.SetActive(false);
                Slide(warriorListRoot, -700);
                Slide(mapListRoot, 0, _showFight);
                currentStep = ChooseStep.CHOOSE_MAP;
                LBL_STEP.text = "CHOOSE THE STAGE";
                if (currentStage >= 0 && currentStage < mapList.Count) FocusFirst(mapList[currentStage].BTN_CHOOSE);
            }
        }

        protected override bool StartFightShown => currentStep == ChooseStep.CHOOSE_MAP && BTN_START_FIGHT.activeSelf;
        protected override void Confirm() => OnDone();

        void ChooseWarriorForTournament()
        {
            // The bracket is created before the curtain starts, so that the tournament view
            // already finds the new one when it opens.
            TournamentManager.I.StartNewTournament(GameManager.I.p1_id);
            Curtain(_back);
        }

        /// <summary>
        /// Returns from the stage step to the warriors. The warrior's marker was never cleared, so
        /// it needs no new choice; _showDone brings back the button and the focus after the slide.
        /// </summary>
        public void OnResetChoose()
        {
            currentStep = ChooseStep.CHOOSE_WARRIOR;
            LBL_STEP.text = "CHOOSE YOUR WARRIOR";
            BTN_START_FIGHT.SetActive(false);
            Slide(warriorListRoot, 0, _showDone);
            Slide(mapListRoot, 700);
        }

        public void OnUseBoost()
        {
            var gm = GameManager.I;
            // A boost that is already active is not offered a second video.
            if (gm.use_boost_item) return;
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            AdsManager.I.ShowRewardedVideo(_boostResult);
        }

        void BoostResult(bool finished)
        {
            // A video that was not watched to the end gives no boost, and the offer stays open for
            // another try.
            if (!finished) return;
            GameManager.I.use_boost_item = true;
            LBL_BOOST.text = BOOST_DONE;
        }

        public void OnBack()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.BACK);
            if (currentStep == ChooseStep.CHOOSE_MAP) { OnResetChoose(); return; }
            var gm = GameManager.I;
            if (gm.gameMode == GAME_MODE.TOURNAMENT) { Curtain(_toTournament); return; }
            if (gm.gameMode == GAME_MODE.MISSION) { Curtain(_toMissionList); return; }
            // Reached outside TOURNAMENT and MISSION: leaving for the main view gives up a boost
            // that was earned here but not taken into a fight.
            gm.use_boost_item = false;
            Curtain(_toMain);
        }

        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            ChooseOneView v = null;
            // As v is still null at this point, the lambda looks it up when back is pressed.
            v = BuildFrame<ChooseOneView>("ChooseOneView", ViewIndex.ChooseOneView, () => v.OnBack());
            var root = v.node;
            v._name = NamePlate(root, "P1_NAME", -310, Theme.Cyan, TextAlign.Center);
            // Made without a caption of its own, because Setup writes LBL_START to suit the mode.
            // This button and BTN_START_FIGHT share a corner and take turns: one confirms the
            // warrior, the other the stage.
            var done = UIKit.Button(root, "BTN_DONE", null, v.OnDone, 1, 1, -40, -28, 360, 74, Theme.ButtonStyle.Primary);
            v.LBL_START = UIKit.Text(done.node, "LBL_START", "NEXT", 28, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 0, 0, 340, 60);
            v.LBL_START.fitWidth = true;
            v.BTN_DONE = done.node;
            v.BTN_START_FIGHT = UIKit.Button(root, "BTN_START_FIGHT", "FIGHT!", v.OnDone, 1, 1, -40, -28, 300, 74, Theme.ButtonStyle.Primary, 32).node;
            var boost = UIKit.Button(root, "BTN_BOOST", null, v.OnUseBoost, 0, 1, 40, -28, 420, 74, Theme.ButtonStyle.Secondary);
            var play = UIKit.Box("ICON", boost.node, 0, 0.5f, 14, 0, 44, 44);
            // The image draws no rectangle of its own and serves only to carry the custom drawing
            // of the play sign.
            var pi = UIKit.Image(play, Color.Clear); pi.drawRect = false;
            pi.customDraw = (c, s, a) => Glyphs.Play(c, s, a);
            v.LBL_BOOST = UIKit.Text(boost.node, "LBL_BOOST", BOOST_OFFER, 20, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 24, 0, 340, 56);
            v.LBL_BOOST.wrap = true; v.LBL_BOOST.shrinkToFit = true;
            v.BTN_BOOST = boost.node;
            return root;
        }
    }
}
