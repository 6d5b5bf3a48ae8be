using System;
using System.Collections.Generic;
using System.Globalization;
using AuraDuel.Art;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.UI;

namespace AuraDuel.Match
{
    /// <summary>What a fight is made of: the two warriors, the stage, mode, bot level, the SURVIVAL
    /// queue and the seed. Filled from the command line, a replay file or a test.</summary>
    public sealed class FightSetup
    {
        public int p1 = 1, p2 = 2, stage = 1;
        public GAME_MODE mode = GAME_MODE.VERSUS;
        public int botLevel = 1;
        public int seed = 1;
        /// <summary>SURVIVAL opponents queued after <see cref="p2"/>; null = every other owned warrior in a seeded order.</summary>
        public int[] enemies;

        public FightSetup Clone() { var c = (FightSetup)MemberwiseClone(); c.enemies = enemies == null ? null : (int[])enemies.Clone(); return c; }

        /// <summary>The fight the command line asks for (--fight P1,P2,STAGE or --p1/--p2/--stage, --mode, --bot-level, --seed, --enemies a,b,c).</summary>
        public static FightSetup FromOptions(GameOptions o)
        {
            var s = new FightSetup();
            if (o.fight != null) { s.p1 = o.fight[0]; s.p2 = o.fight[1]; s.stage = o.fight[2]; }
            if (o.p1 > 0) s.p1 = o.p1;
            if (o.p2 > 0) s.p2 = o.p2;
            if (o.stage > 0) s.stage = o.stage;
            if (o.mode != null) s.mode = Enum.Parse<GAME_MODE>(o.mode);
            if (o.botLevel >= 0) s.botLevel = o.botLevel;
            if (o.seed.HasValue) s.seed = o.seed.Value;
            var e = o.Get("enemies");
            if (!string.IsNullOrEmpty(e))
            {
                var parts = e.Split(',');
                s.enemies = new int[parts.Length];
                for (int i = 0; i < parts.Length; i++)
                    if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out s.enemies[i]))
                        throw new ArgumentException("--enemies wants warrior ids separated by commas, got '" + e + "'");
            }
            return s;
        }

        /// <summary>A one-line complaint when an id is not in the tables; null when the fight can be built.</summary>
        public string Problem()
        {
            ConfigDataManager.EnsureLoaded();
            var w = ConfigDataManager.configWarrior;
            if (w.GetWarriorById(p1) == null) return "no warrior with id " + p1;
            if (w.GetWarriorById(p2) == null) return "no warrior with id " + p2;
            if (ConfigDataManager.configStage.GetRecord(stage) == null) return "no stage with id " + stage;
            if (botLevel < 0 || botLevel > 3) return "bot level must be 0..3";
            if (enemies != null) foreach (var id in enemies) if (w.GetWarriorById(id) == null) return "no warrior with id " + id;
            return null;
        }
    }

    /// <summary>
    /// The fight scene: camera rig, HUD, fight audio and the match director, plus the command-line
    /// entry that fills the session and goes straight from the menu into a fight.
    /// </summary>
    public static class FightScene
    {
        /// <summary>The fight to start once the main menu is up (command line), or null.</summary>
        public static FightSetup pending;
        /// <summary>Seed given to the random source when the fight scene is built (replays, simulations); null keeps the running sequence.</summary>
        public static int? fightSeed;
        /// <summary>Called after the scene is built (replay player, recorder, autopilot hang themselves here).</summary>
        public static event Action<Node> sceneBuilt;

        static Action _onMenuReady;

        static FightScene() { Engine.OnReset(() => { pending = null; fightSeed = null; sceneBuilt = null; }); }

        /// <summary>Makes the battle scene this one; with --fight, --replay (or --simulate) the game goes into the fight once the menu is up.</summary>
        public static void Install(GameOptions options)
        {
            if (options == null) return;
            Replay.InstallFromOptions(options);
            if (pending == null && options.fight != null) pending = FightSetup.FromOptions(options);
            if (options.Has("autopilot"))
            {
                // the player's side plays itself (demos, the rendered benchmark)
                int seed = options.seed ?? 1;
                sceneBuilt += director => Simulation.attachPilot?.Invoke(director, seed);
            }
            if (pending != null)
            {
                // a recorded fight must start from a known seed: the one asked for, else a fresh one kept in the file
                if (!options.seed.HasValue && Replay.playing == null && Replay.recordPath != null)
                    pending.seed = Environment.TickCount & 0x7FFFFFFF;
                if (options.seed.HasValue || Replay.playing != null || Replay.recordPath != null) fightSeed = pending.seed;
                _onMenuReady ??= StartPending;
                Bootstrap.mainMenuReady -= _onMenuReady;
                Bootstrap.mainMenuReady += _onMenuReady;
            }
        }

        static void StartPending()
        {
            Bootstrap.mainMenuReady -= _onMenuReady;
            var s = pending;
            pending = null;
            if (s == null) return;
            var why = s.Problem();
            if (why != null) { Log.Error("[Fight] cannot start the fight: " + why); return; }
            GoToFight(s);
        }

        /// <summary>Fills the session with the fight and lowers the fight curtain (which loads the scene).</summary>
        public static void GoToFight(FightSetup s)
        {
            FillSession(s);
            GameManager.I.loadDirection = LOAD_DIRECTION.MENU_TO_FIGHT;
            GlobalGUI.I.loadFight.StartLoadFight();
        }

        public static void FillSession(FightSetup s)
        {
            var gm = GameManager.I;
            gm.p1_id = s.p1; gm.p2_id = s.p2; gm.stage_id = s.stage;
            gm.gameMode = s.mode;
            gm.botAILv = s.botLevel;
            gm.ClearEnemy();
            if (s.mode != GAME_MODE.SURVIVAL) return;
            if (s.enemies != null) { foreach (var id in s.enemies) gm.AddEnemy(id); return; }
            // every other owned warrior, in an order drawn from the fight's seed
            var owned = new List<int>();
            var save = DataManager.IsAlive ? DataManager.I.saveData : null;
            if (save != null) foreach (var id in save.unlockCharacter) if (id != s.p1 && id != s.p2) owned.Add(id);
            var rnd = new Random(s.seed);
            while (owned.Count > 0) { int k = rnd.Next(owned.Count); gm.AddEnemy(owned[k]); owned.RemoveAt(k); }
        }

        /// <summary>Registers what a fight instantiates by path (each owner's library fills only what is missing).</summary>
        public static void RegisterTemplates()
        {
            FightHarness.RegisterTemplates();
            if (!Resources.HasTemplate(GameConfig.INGAME_SETTING)) IngameSetting.RegisterTemplate();
        }

        /// <summary>Builds the fight scene's fixed nodes; the director builds the rest over the next frames.</summary>
        public static void Build()
        {
            ConfigDataManager.EnsureLoaded();
            RegisterTemplates();
            if (fightSeed.HasValue) Rng.Seed(fightSeed.Value);
            Time.timeScale = 1f;

            Node.Create("IngameLogic").AddComponent<IngameLogic>();
            var rig = Node.Create("CAMERA_RIG");
            rig.tag = "INGAME_CAM";
            var lens = Node.Create("MAIN_CAMERA", rig);
            lens.AddComponent<CameraShake>();
            lens.AddComponent<CameraView>();

            var ui = IngameUI.Build();
            Node.Create("COMBAT", ui.node).AddComponent<CombatHandle>();
            if (GameManager.IsAlive && GameManager.I.IsTrain) TrainingTools.Create(ui.node);
            Node.Create("IngameAudio").AddComponent<IngameAudio>();
            var director = Node.Create("IngameManager").AddComponent<IngameManager>();
            director.runMatch = true;
            sceneBuilt?.Invoke(director.node);
        }
    }
}
