using AuraDuel.Platform;
using AuraDuel.UI;

namespace AuraDuel.Core
{
    /// <summary>Holds the three loading screens on the persistent manager node.</summary>
    public class GlobalGUI : SingletonMono<GlobalGUI>
    {
        public LoadMenu loadMenu;
        public LoadUI loadUI;
        public LoadFight loadFight;

        /// <summary>Builds the screens under this node (boot-scene content).</summary>
        public void BuildScreens()
        {
            loadUI = LoadUI.Build(node);
            loadFight = LoadFight.Build(node);
            loadMenu = LoadMenu.Build(node);
        }
    }

    /// <summary>The player answered yes to the quit question; the host polls this and closes.</summary>
    public static class AppQuit
    {
        public static bool Requested { get; private set; }
        public static void Request() { Requested = true; Log.Info("quit requested"); }
        static AppQuit() { Engine.OnReset(() => Requested = false); }
    }
}
