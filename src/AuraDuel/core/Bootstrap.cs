using System;
using AuraDuel.Ads;
using AuraDuel.Audio;
using AuraDuel.Data;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.UI;

namespace AuraDuel.Core
{
    /// <summary>
    /// The game's single entry: registers the four scenes and loads the boot scene, whose
    /// persistent node holds the process-wide managers, the menus and the loading screens.
    /// </summary>
    public static class Bootstrap
    {
        /// <summary>Builds the fight scene; set by the fight code. Unset: a placeholder scene.</summary>
        public static Action battleSceneBuilder;

        /// <summary>True once the main menu is on screen after boot (boot benchmark, tests).</summary>
        public static bool MainMenuReady { get; private set; }
        public static event Action mainMenuReady;

        /// <summary>The persistent manager node.</summary>
        public static Node globalNode { get; private set; }

        static Bootstrap() { Engine.OnReset(() => { MainMenuReady = false; globalNode = null; }); }

        public static void Start(GameOptions options)
        {
            options ??= new GameOptions();
            Configure(options);
            AudioTables.PrepareMenuSounds();     // made on workers while the boot scene is built, like the tables
            ConfigDataManager.PrepareTables();   // parsed on workers while the boot scene is built
            if (options.seed.HasValue) Rng.Seed(options.seed.Value);
            OpenDataDir(options);
            Platform.AudioOutput.muted |= options.mute;
            // what the game is made of, registered here where a reader sees it (a test may have put its own battle scene in place)
            Skills.SkillLibrary.RegisterTemplates();
            battleSceneBuilder ??= Match.FightScene.Build;
            Match.FightScene.Install(options);   // the fight scene, and --fight/--replay straight into a fight
            RegisterScenes();
            KeyScript.Run(options.Get("keys"));
            BootClock.Mark("boot scene");
            SceneManager.LoadSceneNow(SceneIndex.BootScene);
        }

        static string _uiDemo;
        static bool _bootTrace;

        /// <summary>
        /// Hands each part of the game the command-line values it uses, once, at start-up (also for a
        /// fight built without the menus); nothing reads the options later.
        /// </summary>
        public static void Configure(GameOptions o)
        {
            o ??= new GameOptions();
            _uiDemo = o.Get("ui-demo");
            _bootTrace = o.Has("boot-trace");
            Ads.LocalAdService.videosRefused = o.noVideoAds;
            Match.IngameManager.FullPower = o.Has("full-power");
            Skills.SkillDemo.asked = o.Get("skill-demo");
            UI.UI2DManager.heroName = o.Get("ui-hero", "RYUGA");
            Fighter.Player.VirtualControls.scriptText = o.Get("script");
            Fighter.Opponent.BOTHandle.levelWithoutSession = Math.Max(0, o.botLevel);
            Match.TrainingTools.startWith = o.Get("training");
            Match.FightHarness.modeWithoutSession = o.mode;
            Match.FightHarness.targetHp = int.TryParse(o.Get("target-hp"), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int hp) ? hp : 0;
        }

        /// <summary>--data-dir DIR: settings and the saved game live there (also for a fight started without the menus).</summary>
        public static void OpenDataDir(GameOptions options)
        {
            if (options == null || string.IsNullOrWhiteSpace(options.dataDir)) return;
            DataDir.path = options.dataDir;
            var dir = DataDir.Ensure(DataDir.path);
            Prefs.Open(dir);
            SecureStore.Open(dir);
        }

        public static void RegisterScenes()
        {
            SceneManager.Register(SceneIndex.BootScene, BuildBootScene);
            SceneManager.Register(SceneIndex.EmptyScene, BuildEmptyScene);
            SceneManager.Register(SceneIndex.MainScene, BuildMainScene);
            SceneManager.Register(SceneIndex.Battle, BuildBattleScene);
        }

        internal static void NotifyMainMenuReady()
        {
            if (MainMenuReady) return;
            MainMenuReady = true;
            BootClock.Mark("main menu ready", last: true);
            Log.Info("main menu ready");
            if (_bootTrace) Console.Write(BootClock.Report());
            // the boot is over: while the menus are up, a worker readies the reading of the fighters' files
            FighterDataLoader.WarmUpReading();
            mainMenuReady?.Invoke();
            // a save that had to be reset or restored is told once, over the menu
            var notice = SecureStore.TakePendingNotice();
            if (!string.IsNullOrEmpty(notice)) DialogManager.Show(DialogIndex.MessageDialog, new MessageDialogParams(notice));
            ShowDemo(_uiDemo);
        }

        /// <summary>Development option --ui-demo NAME: opens a screen over the menu for a look.</summary>
        static void ShowDemo(string what)
        {
            switch (what)
            {
                case "settings": DialogManager.Show(DialogIndex.SettingDialog); break;
                case "howto": DialogManager.Show(DialogIndex.HowToPlayDialog); break;
                case "controls": DialogManager.Show(DialogIndex.ControlsDialog); break;
                case "quit": ((MainView)ViewManager.I.currentView).ExitGame(); break;
                case "message": DialogManager.Show(DialogIndex.MessageDialog, new MessageDialogParams("Your saved game could not be read, so a fresh one was started.")); break;
                case "unlock": DialogManager.Show(DialogIndex.UnlockWarriorDialog, new UnlockWarriorParams(4)); break;
                case "pause": DialogManager.Show(DialogIndex.PauseDialog); break;
                case "daily": DialogManager.Show(DialogIndex.DailyAdsDialog, new CallBackDialogParams()); break;
                case "video": AdCards.I.ShowRewarded(null); break;
                case "interstitial": AdCards.I.ShowInterstitial(null); break;
                case "prepare":
                    // the pre-fight screen has no way in from the menus
                    var gm = GameManager.I;
                    gm.gameMode = GAME_MODE.VERSUS; gm.p1_id = 1; gm.p2_id = 2; gm.stage_id = 1;
                    ViewManager.SwitchView(ViewIndex.PrepareFightView);
                    break;
                case "fightcurtain": GlobalGUI.I.loadFight.node.SetActive(true); GlobalGUI.I.loadFight._canv.alpha = 1; break;
            }
        }

        // ---------------- scenes ----------------
        static void BuildBootScene()
        {
            var g = Node.Create("GlobalData");
            g.AddComponent<GlobalData>();
            globalNode = g;
            g.AddComponent<AudioManager>();
            g.AddComponent<ConfigDataManager>();
            g.AddComponent<DataManager>();
            g.AddComponent<GameManager>();
            g.AddComponent<TournamentManager>();
            g.AddComponent<MissionManager>();
            g.AddComponent<AdsManager>();
            g.AddComponent<SpriteAtlasManager>();

            var vc = Canvas.Create("ViewManager", 100, g);
            var vm = vc.node.AddComponent<ViewManager>();
            vm.viewRoot = vc.node;
            var dc = Canvas.Create("DialogManager", 200, g);
            dc.node.AddComponent<DialogManager>();
            var cards = AdCards.Build(g);
            // headless runs keep the service's instant adverts unless a test installs the cards
            if (!Engine.IsHeadless) LocalAdService.presenter = cards;
            var gui = Node.Create("GlobalGUI", g).AddComponent<GlobalGUI>();
            gui.BuildScreens();

            UITemplates.CreatePools();

            Node.Create("GameBoot").AddComponent<GameBoot>();
        }

        static void BuildEmptyScene()
        {
            Node.Create("EmptyScene").AddComponent<EmptySceneHandle>();
        }

        static void BuildMainScene()
        {
            // views and dialogs live on the persistent node; the menu scene holds the 2D backdrop,
            // so it goes away with the menu and never covers a fight
            UI2DManager.Build(Node.Create("MainScene"));
        }

        static void BuildBattleScene()
        {
            (battleSceneBuilder ?? Match.FightScene.Build)();
        }
    }
}
