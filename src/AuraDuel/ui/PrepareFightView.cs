/*
 * Shows the chosen warrior, the rival and the stage before a fight. Build makes the node tree and
 * stores the labels and the fight button in the component; Setup then fills them from the ids held
 * by GameManager, so Build has to come first. Leaving goes either to the fight through GameManager
 * or back through the loading display, which is handed the view switch as a callback.
 */
using AuraDuel.Audio;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Platform;
using System.Runtime.CompilerServices;

namespace AuraDuel.UI
{
    /// <summary>A pre-fight screen: the player's warrior large on the backdrop, the rival and the stage
    /// named, and the fight one press away. No menu leads here yet.</summary>
    public class PrepareFightView : View
    {
        public Label LBL_P1, LBL_MATCH;
        Button _fight;

        public override void Setup(ViewParams viewParams)
        {
            var gm = GameManager.I;
            // The null checks here and on the stage table let the screen open without config data:
            // the backdrop figure is then not set from here, and the stage part of the match line
            // is left out.
            var p1 = ConfigDataManager.configWarrior?.GetWarriorById(gm.p1_id);
            if (p1 != null) UI2DManager.I.ShowP1(p1.fighter_name);
            LBL_P1.text = WarriorNames.Of(gm.p1_id);
            var stage = ConfigDataManager.configStage?.GetRecord(gm.stage_id);
            var rival = WarriorNames.Of(gm.p2_id);
            // With both parts present this reads "vs RIVAL  ·  STAGE". The rival's name is tested
            // by length, so WarriorNames.Of must give an empty string, not null, for no rival.
            LBL_MATCH.text = (rival.Length > 0 ? "vs " + rival : "") + (stage != null && !string.IsNullOrEmpty(stage.name) ? "  ·  " + stage.name : "");
            var scope = node.GetComponent<FocusScope>();
            // Forgets the control focused earlier before focusing FIGHT, so each Setup starts from
            // that button.
            scope.lastFocused = null;
            UISystem.Focus(_fight);
        }

        public override bool PreWalkIn()
        {
            UI2DManager.I.ShowUI(UI2DManager.UI2D.CHOOSE_TWO);
            return true;
        }

        public override void WalkedIn() => GlobalGUI.I.loadUI.EndLoadView();

        public void GoToFight()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.FIGHT);
            GameManager.I.GoToFight();
        }

        /// <summary>Back leaves for the screen this one was opened from (the main menu when there is none).</summary>
        public void OnBack()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.BACK);
            GlobalGUI.I.loadUI.StartoadView(_back);
        }

        /// <summary>
        /// The stack is looked at when this runs, not when BACK is pressed. It captures nothing
        /// from the view, so one delegate kept in a field serves each press.
        /// </summary>
        readonly System.Action _back = () =>
        {
            if (ViewManager.stackView.Count > 0) ViewManager.SwitchPrevious();
            else ViewManager.SwitchView(ViewIndex.MainView);
        };

        public void OnAds() { }

        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            var root = Node.Create("PrepareFightView");
            root.AddComponent<RectTransform>().Stretch();
            var v = root.AddComponent<PrepareFightView>();
            v.viewID = ViewIndex.PrepareFightView;
            var scope = root.AddComponent<FocusScope>();
            // The scope's back action and the BACK button share one handler, so the sound and the
            // destination stay the same for both.
            scope.onBack = v.OnBack;
            UIKit.Title(root, "GET READY", 54, 22, Theme.Magenta);
            var card = UIKit.Box("CARD", root, 1, 0.5f, -60, -20, 500, 300);
            UIKit.Panel(card, 24);
            UIKit.Text(card, "LBL_YOU", "YOUR WARRIOR", 18, Theme.TextDim, true, TextAlign.Center, 0.5f, 0, 0, 30, 460, 24);
            v.LBL_P1 = UIKit.Text(card, "LBL_P1", "", 40, Color.White, true, TextAlign.Center, 0.5f, 0, 0, 60, 460, 50);
            v.LBL_P1.outlineColor = Theme.Cyan.WithAlpha(0.45f);
            v.LBL_MATCH = UIKit.Text(card, "LBL_MATCH", "", 22, Theme.Gold, true, TextAlign.Center, 0.5f, 0, 0, 128, 460, 30);
            v._fight = UIKit.Button(card, "BTN_FIGHT", "FIGHT!", v.GoToFight, 0.5f, 1, -110, -34, 220, 74);
            UIKit.Button(card, "BTN_BACK", "BACK", v.OnBack, 0.5f, 1, 120, -34, 180, 74, Theme.ButtonStyle.Secondary);
            scope.defaultButton = v._fight;
            return root;
        }
    }
}
