/*
 * Builds a small canvas that tells the player fights are not available and offers a way back.
 * Build makes the node, its component and its focus scope; Start then ends the fight loading
 * display, and OnBack clears to the main menu. The button and the scope's back action share
 * OnBack, so both routes leave in the same way.
 */
using AuraDuel.Audio;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.UI
{
    /// <summary>Stand-in fight scene until the fight exists: says so and leads back to the menu.</summary>
    public class PlaceholderBattle : Behaviour
    {
        protected override void Start() => GlobalGUI.I.loadFight.EndLoadFight();

        public void OnBack()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.BACK);
            GameManager.I.ClearToMenu(ViewIndex.MainView);
            GlobalGUI.I.loadFight.StartLoadFight();
        }

        public static void Build()
        {
            var c = Canvas.Create("PlaceholderBattle", 50);
            var p = c.node.AddComponent<PlaceholderBattle>();
            var scope = c.node.AddComponent<FocusScope>();
            // Needs the component added just above, since the handler is bound to that instance.
            scope.onBack = p.OnBack;
            var bg = UIKit.Fill("BG", c.node);
            UIKit.Gradient(bg, Color.Hex("#0B0F2E"), Color.Hex("#3A0D2A"));
            var card = UIKit.Box("CARD", c.node, 0.5f, 0.5f, 0, 0, 680, 320);
            UIKit.Panel(card);
            UIKit.Title(card, "THE ARENA IS BEING PREPARED", 36, 50, Theme.Orange, 640);
            UIKit.Text(card, "INFO", "Fights are not available in this build yet.", 22, Theme.TextDim, false, TextAlign.Center, 0.5f, 0, 0, 130, 600, 30);
            scope.defaultButton = UIKit.Button(card, "BTN_BACK", "BACK TO MENU", p.OnBack, 0.5f, 1, 0, -40, 300, 70);
        }
    }
}
