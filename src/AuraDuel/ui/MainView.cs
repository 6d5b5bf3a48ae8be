/*
 * Builds the menu hub and turns its buttons into a game mode and a change of view. Build creates
 * the node tree and wires the buttons to methods of one MainView. On arrival Setup fills the
 * wallet and restarts the card animation, PreWalkIn shows the menu's 2D part and WalkedIn lifts
 * the loading curtain. On leaving, Mode stores the chosen mode in GameManager and raises the
 * curtain, which makes the switch once it is opaque. EmptyView is a bare view with nothing but its
 * id.
 */
using System;
using System.Numerics;
using AuraDuel.Audio;
using AuraDuel.Core;
using AuraDuel.Platform;
using AuraDuel.Progress;
using System.Runtime.CompilerServices;

namespace AuraDuel.UI
{
    /// <summary>Marks the top bar of the menu views.</summary>
    public sealed class TopBar : Behaviour { }

    /// <summary>Blank view shown during scene transits.</summary>
    public class EmptyView : View
    {
        /// <summary>
        /// The view has only a stretched rectangle and its id, so there is nothing in it to focus
        /// and no picture to keep in memory.
        /// </summary>
        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            var n = Node.Create("EmptyView");
            n.AddComponent<RectTransform>().Stretch();
            n.AddComponent<EmptyView>().viewID = ViewIndex.EmptyView;
            return n;
        }
    }

    /// <summary>The menu hub: wallet, the four modes, settings, help, sound and music switches,
    /// and the quit question on the back key.</summary>
    public class MainView : View
    {
        public Label LBL_MONEY;
        Button _sound, _music;
        Action _toChooseOne, _toChooseTwo, _toTournament, _toMission;
        Action<bool> _doExit;
        /// <summary>
        /// Unscaled seconds since Setup; Update stops adding to it once it has passed 1.2.
        /// </summary>
        float _t;
        /// <summary>
        /// The mode cards in the order of Modes. It is null until Build fills it, and Update does
        /// nothing without it.
        /// </summary>
        Node[] _cards;

        /// <summary>
        /// The delegates are made once and reused for each click. ViewManager is not touched until
        /// one of them is invoked.
        /// </summary>
        public MainView()
        {
            _toChooseOne = () => ViewManager.SwitchView(ViewIndex.ChooseOneView);
            _toChooseTwo = () => ViewManager.SwitchView(ViewIndex.ChooseTwoView);
            _toTournament = () => ViewManager.SwitchView(ViewIndex.TournamentView);
            _toMission = () => ViewManager.SwitchView(ViewIndex.MissionView);
            _doExit = DoExit;
        }

        public override void Setup(ViewParams viewParams)
        {
            LBL_MONEY.SetNumber(DataManager.I.money);
            DataManager.I.CheckNewDay();
            // Zero restarts the slide-in, so the cards come in again whenever the view is set up.
            _t = 0;
        }

        public override bool PreWalkIn()
        {
            UI2DManager.I.ShowUI(UI2DManager.UI2D.MENU);
            return base.PreWalkIn();
        }

        /// <summary>
        /// Counterpart of the curtain raised in Mode and in MissionView: without this call the menu
        /// would stay covered after a view switch.
        /// </summary>
        public override void WalkedIn()
        {
            GlobalGUI.I.loadUI.EndLoadView();
        }

        /// <summary>
        /// Common path of the mode buttons. The mode is stored before the switch, since VERSUS and
        /// TRAINING open the same view and only the stored mode tells them apart.
        /// </summary>
        void Mode(GAME_MODE mode, Action switchToNext)
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            GameManager.I.gameMode = mode;
            GlobalGUI.I.loadUI.StartoadView(switchToNext);
        }

        public void OnWanted() => Mode(GAME_MODE.SURVIVAL, _toChooseOne);
        public void OnVersus() => Mode(GAME_MODE.VERSUS, _toChooseTwo);
        public void OnTournament() => Mode(GAME_MODE.TOURNAMENT, _toTournament);
        public void OnTraining() => Mode(GAME_MODE.TRANING, _toChooseTwo);
        /// <summary>
        /// The fighter choice comes one step later here, because MissionView goes on to
        /// ChooseOneView itself.
        /// </summary>
        public void OnMission() => Mode(GAME_MODE.MISSION, _toMission);

        public void OnSetting()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            DialogManager.Show(DialogIndex.SettingDialog);
        }

        public void OnHowToPlay()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            DialogManager.Show(DialogIndex.HowToPlayDialog);
        }

        public void OnDailyReward() { }

        /// <summary>
        /// The flag is flipped before the sound is requested, so the request is made under the new
        /// setting. The icon needs no refresh, since its draw callback reads the flag.
        /// </summary>
        public void OnSound()
        {
            DataManager.I.IsSoundOn = !DataManager.I.IsSoundOn;
            AudioManager.I.PlaySound(MenuSoundIndex.CHANGE_FIGHTER);
        }

        public void OnMusic()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.CHANGE_FIGHTER);
            DataManager.I.IsMusicOn = !DataManager.I.IsMusicOn;
        }

        public const string QUIT_QUESTION = "Do you want to quit game?";

        /// <summary>
        /// Serves both the EXIT button and the back key. Nothing quits here: the dialog gets
        /// _doExit as its callback, and a false answer leaves the menu as it was.
        /// </summary>
        public void ExitGame() => DialogManager.Show(DialogIndex.YesNoDialog, new YesNoDialogParams(QUIT_QUESTION, _doExit));

        public void DoExit(bool isExit)
        {
            if (isExit) AppQuit.Request();
        }

        /// <summary>
        /// Works for 1.2 seconds after Setup. The last of the five cards starts at 0.24 and arrives
        /// at 0.59, so they have settled well before the early return takes over.
        /// </summary>
        protected internal override void Update()
        {
            // cards slide in one after another on arrival
            if (_cards == null || _t > 1.2f) return;
            _t += Time.unscaledDeltaTime;
            for (int i = 0; i < _cards.Length; i++)
            {
                // Each card starts 0.06 seconds after the one above it and takes 0.35 seconds. The
                // clamp holds it off to the side before its turn and at rest afterwards.
                float k = Math.Clamp((_t - 0.06f * i) / 0.35f, 0, 1);
                float e = Tweens.Evaluate(Ease.OutCubic, k);
                var rt = _cards[i].GetComponent<RectTransform>();
                // Slides x from 380 to -40 and keeps y. Card 2 at 0.295 seconds has k = 0.5 and an
                // eased value of 0.875, so x = -40 + 0.125 * 420 = 12.5. The resting -40 is the
                // offset Build gives the buttons, so the two have to change together.
                rt.anchoredPosition = new Vector2(-40 + (1 - e) * 420, rt.anchoredPosition.Y);
            }
        }

        // ---------------- template ----------------
        static readonly (string title, string sub, Color top, Color bottom, Color edge)[] Modes =
        {
            ("SURVIVAL", "Beat every rival in a row", Color.Hex("#FF6A3D"), Color.Hex("#9E1B32"), Color.Hex("#FFB199")),
            ("VERSUS", "Pick both fighters and the stage", Color.Hex("#3D7BFF"), Color.Hex("#1F2A8C"), Color.Hex("#9CC0FF")),
            ("TOURNAMENT", "Eight warriors. One champion.", Color.Hex("#FFC93C"), Color.Hex("#B06A00"), Color.Hex("#FFF0B3")),
            ("MISSION", "Four planets, four rivals", Color.Hex("#B05CFF"), Color.Hex("#4A1C8C"), Color.Hex("#E0BCFF")),
            ("TRAINING", "Practise combos with no knock-outs", Color.Hex("#2FD68B"), Color.Hex("#0D6B4E"), Color.Hex("#A6FFD8")),
        };

        /// <summary>
        /// The component is added before the buttons, because their handlers are methods of this
        /// very instance.
        /// </summary>
        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            var root = Node.Create("MainView");
            root.AddComponent<RectTransform>().Stretch();
            var v = root.AddComponent<MainView>();
            v.viewID = ViewIndex.MainView;
            var scope = root.AddComponent<FocusScope>();
            scope.onBack = v.ExitGame;

            // logo, top left
            var logo = UIKit.Box("LOGO", root, 0, 0, 56, 34, 560, 150);
            var band = UIKit.Box("BAND", logo, 0, 0, -80, 96, 560, 40);
            var bi = UIKit.Image(band, Color.Clear); bi.drawRect = false;
            bi.customDraw = (c, s, a) => UIDraw.Slant(c, new RectF(0, 0, s.X, s.Y), 24, Theme.Orange.WithAlpha(0.95f * a), Theme.Magenta.WithAlpha(0f));
            var title = UIKit.Text(logo, "TITLE", "AURA DUEL", 86, Color.White, true, TextAlign.Left, 0, 0, 0, 0, 600, 100);
            title.outlineColor = Theme.Orange.WithAlpha(0.7f);
            title.shadowColor = new Color(0.2f, 0, 0.1f, 0.8f); title.shadowOffset = new Vector2(4, 5);
            var tag = UIKit.Text(logo, "TAGLINE", "UNLEASH YOUR KI", 22, Color.White, true, TextAlign.Left, 0, 0, 8, 102, 400, 30);
            tag.shadowColor = new Color(0, 0, 0, 0.6f);

            // top bar: wallet, help, settings
            var bar = UIKit.Box("TOP_BAR", root, 1, 0, -36, 36, 470, 64);
            bar.AddComponent<TopBar>();
            v.LBL_MONEY = UIKit.Wallet(bar, 0, 0.5f, 0, 0);
            var help = UIKit.IconButton(bar, "BTN_HOWTOPLAY", v.OnHowToPlay, 1, 0.5f, -80, 0, 60, Glyphs.Question);
            var set = UIKit.IconButton(bar, "BTN_SETTING", v.OnSetting, 1, 0.5f, 0, 0, 60, Glyphs.Gear);

            // mode cards, right side
            v._cards = new Node[Modes.Length];
            // Matched to Modes by position, so MISSION comes before TRAINING here too. The cases
            // in Emblem follow the same order; adding or moving a mode means changing all three.
            Action[] handlers = { v.OnWanted, v.OnVersus, v.OnTournament, v.OnMission, v.OnTraining };
            Button first = null;
            for (int i = 0; i < Modes.Length; i++)
            {
                var (t, sub, top, bottom, edge) = Modes[i];
                // The cards are 82 high and 92 apart, which leaves 10 between them: they start at
                // 172, 264, 356, 448 and 540.
                var b = UIKit.Button(root, "BTN_" + t, null, handlers[i], 1, 0, -40, 172 + i * 92, 500, 82);
                b.targetGraphic.gradientTop = top; b.targetGraphic.gradientBottom = bottom;
                b.targetGraphic.borderColor = edge; b.targetGraphic.borderWidth = 2.5f;
                b.targetGraphic.cornerRadius = 18;
                b.targetGraphic.glowColor = top.WithAlpha(0.35f); b.targetGraphic.glowSize = 14;
                // A for loop has a single i, which the lambdas would share and read after the
                // loop, when it is 5. The copy gives each emblem its own number.
                int idx = i;
                var emblem = UIKit.Box("EMBLEM", b.node, 0, 0.5f, 18, 0, 60, 60);
                var ei = UIKit.Image(emblem, Color.Clear); ei.drawRect = false;
                ei.customDraw = (c, s, a) => Emblem(c, s, a, idx, edge);
                var lt = UIKit.Text(b.node, "LBL_TITLE", t, 34, Color.White, true, TextAlign.Left, 0, 0, 96, 8, 380, 42);
                lt.shadowColor = new Color(0, 0, 0, 0.55f); lt.shadowOffset = new Vector2(2, 3);
                UIKit.Text(b.node, "LBL_SUB", sub, 18, new Color(1, 1, 1, 0.85f), false, TextAlign.Left, 0, 0, 98, 50, 380, 24);
                v._cards[i] = b.node;
                if (first == null) first = b;
            }
            // The first card, SURVIVAL, is the default button of the scope.
            scope.defaultButton = first;

            // bottom left: sound and music switches, exit
            v._sound = UIKit.IconButton(root, "BTN_SOUND", v.OnSound, 0, 1, 56, -36, 64, (c, s, a) => Glyphs.Speaker(c, s, a, !DataManager.IsAlive || DataManager.I.IsSoundOn));
            v._music = UIKit.IconButton(root, "BTN_MUSIC", v.OnMusic, 0, 1, 136, -36, 64, (c, s, a) => Glyphs.Note(c, s, a, !DataManager.IsAlive || DataManager.I.IsMusicOn));
            UIKit.Button(root, "BTN_EXIT", "EXIT", v.ExitGame, 0, 1, 226, -36, 130, 64, Theme.ButtonStyle.Ghost, 24);
            var hint = UIKit.Text(root, "HINT", "ARROWS / TAB  move    ENTER  select    ESC  back", 17, new Color(1, 1, 1, 0.55f), true, TextAlign.Right, 1, 1, -44, -52, 640, 24);
            hint.shadowColor = new Color(0, 0, 0, 0.6f);
            return root;
        }

        /// <summary>
        /// Draws a dark disc, a rim in the card's edge colour and a white sign picked by the card's
        /// index. The disc and rim scale with the box, but most signs use fixed pixel offsets that
        /// suit the 60 pixel box from Build, so another box size means adjusting them.
        /// </summary>
        static void Emblem(IDrawContext c, Vector2 s, float a, int idx, Color edge)
        {
            var ctr = s * 0.5f;
            c.Circle(ctr, s.X * 0.5f, new Color(0, 0, 0, 0.28f * a));
            c.Ring(ctr, s.X * 0.5f, 2.5f, edge.WithAlpha(0.9f * a));
            var w = new Color(1, 1, 1, a);
            switch (idx)
            {
                case 0: // flame-like burst
                    Glyphs.Burst(c, ctr, s.X * 0.36f, 7, w);
                    break;
                case 1: // crossed strikes
                    c.Line(ctr + new Vector2(-16, -16), ctr + new Vector2(16, 16), 7, w);
                    c.Line(ctr + new Vector2(-16, 16), ctr + new Vector2(16, -16), 7, w);
                    break;
                case 2: // cup
                    // The bowl narrows from 30 pixels to 16. The stem starts 1 pixel above the
                    // bowl's lower edge, so no gap shows between them, and ends on a foot 22 wide.
                    Glyphs.Span4(c, ctr + new Vector2(-15, -16), ctr + new Vector2(15, -16), ctr + new Vector2(8, 4), ctr + new Vector2(-8, 4), w);
                    c.Rect(new RectF(ctr.X - 3, ctr.Y + 3, 6, 9), w);
                    c.Rect(new RectF(ctr.X - 11, ctr.Y + 12, 22, 5), w);
                    break;
                case 3: // planet with a ring
                    c.Circle(ctr, 12, w);
                    c.Ring(ctr, 19, 2.5f, w);
                    // The stroke reaches about 25.3 pixels from the centre, which stays inside the
                    // rim's radius of 30.
                    c.Line(ctr + new Vector2(-24, 8), ctr + new Vector2(24, -8), 3.5f, w);
                    break;
                default: // target
                    c.Ring(ctr, 17, 4, w);
                    c.Ring(ctr, 8, 4, w);
                    c.Circle(ctr, 3, w);
                    break;
            }
        }
    }
}
