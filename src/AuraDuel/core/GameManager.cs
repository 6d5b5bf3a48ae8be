/*
 * Keeps the state of the current session and carries it between the menus and the fight. GoToFight
 * fills in the rival, stage and bot level as the mode requires, then starts the fight's loading
 * screen. On the way back, ClearToMenu chooses the view to open; when the main scene loads,
 * OnSceneLoaded switches to that view, and AfterMenuSwitch closes the loading screen that matches
 * loadDirection.
 */
using System.Collections;
using System.Collections.Generic;
using AuraDuel.Audio;
using AuraDuel.Data;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.UI;

namespace AuraDuel.Core
{
    /// <summary>The game session: mode, difficulty, the two warriors, the enemy queue, stage,
    /// bot level and the direction of the scene change in progress.</summary>
    public class GameManager : SingletonMono<GameManager>
    {
        public const string GAME_DIFFICULT_KEY = "GAME_DIFFICULT";

        public int p1_id;
        public int p2_id;
        public Queue<int> enemyList = new Queue<int>();
        public int stage_id;
        public int botAILv;
        public bool use_boost_item;
        public LOAD_DIRECTION loadDirection;
        public ViewIndex defaultViewIndex;
        public GAME_DIFFICULT gameDifficult_;
        public GAME_MODE gameMode;

        /// <summary>
        /// Scratch list for RandomEnemy, cleared and reused on each draw.
        /// </summary>
        readonly List<int> _candidates = new List<int>(16);
        System.Action<int> _onSceneLoaded;
        System.Action _afterMenuSwitch;

        /// <summary>
        /// Setting it also saves the choice; DoInitalize writes the field directly, so loading does
        /// not save again.
        /// </summary>
        public GAME_DIFFICULT gameDifficult
        {
            get => gameDifficult_;
            set { gameDifficult_ = value; Prefs.SetInt(GAME_DIFFICULT_KEY, (int)value); }
        }

        public bool IsTrain => gameMode == GAME_MODE.TRANING;

        protected override void Awake()
        {
            _onSceneLoaded = OnSceneLoaded;
            _afterMenuSwitch = AfterMenuSwitch;
            SceneManager.sceneLoaded += _onSceneLoaded;
        }

        /// <summary>
        /// The event is static and would otherwise go on calling this manager after it is
        /// destroyed.
        /// </summary>
        protected override void OnDestroy() => SceneManager.sceneLoaded -= _onSceneLoaded;

        public IEnumerator DoInitalize()
        {
            defaultViewIndex = ViewIndex.MainView;
            loadDirection = LOAD_DIRECTION.BOOT_TO_MENU;
            gameDifficult_ = (GAME_DIFFICULT)Prefs.GetInt(GAME_DIFFICULT_KEY, 0, (int)GAME_DIFFICULT.EASY, (int)GAME_DIFFICULT.HARD);
            enemyList = new Queue<int>();
            use_boost_item = false;
            yield return null;
        }

        void OnSceneLoaded(int sceneIndex)
        {
            if (sceneIndex != SceneIndex.MainScene) return;
            BootClock.Mark("menu scene loaded");
            ViewManager.SwitchView(defaultViewIndex, _afterMenuSwitch);
            AudioManager.I.PlayMusic(MusicIndex.MENU);
        }

        /// <summary>
        /// Runs as the callback of the view switch. The two directions that lead into a fight close
        /// nothing here.
        /// </summary>
        void AfterMenuSwitch()
        {
            if (loadDirection == LOAD_DIRECTION.FIGHT_TO_MENU) GlobalGUI.I.loadFight.EndLoadFight();
            else if (loadDirection == LOAD_DIRECTION.BOOT_TO_MENU) GlobalGUI.I.loadMenu.HideBackground();
        }

        /// <summary>
        /// Versus keeps the warriors and stage already chosen and draws only the bot level.
        /// Training has no case, so all its values stay as they were set before the call.
        /// </summary>
        public void GoToFight()
        {
            switch (gameMode)
            {
                case GAME_MODE.SURVIVAL:
                    // p1_id must be set before this, as the draw leaves that warrior out. The
                    // first queued enemy becomes p2_id and the rest stay in enemyList.
                    RandomEnemy();
                    RandomMap();
                    p2_id = GetEnemy();
                    break;
                case GAME_MODE.VERSUS:
                    ClearEnemy();
                    RandomVersusBotLv();
                    break;
                case GAME_MODE.TOURNAMENT:
                    var t = TournamentManager.I;
                    p1_id = t.GetPlayerWarriorID();
                    p2_id = t.GetEnemyWarriorID();
                    botAILv = t.GetBotLv();
                    ClearEnemy();
                    RandomMap();
                    t.UpdateMatchStarted();
                    break;
                case GAME_MODE.MISSION:
                    // the chosen mission names the rival, the stage and how hard it fights
                    ClearEnemy();
                    MissionManager.I.PrepareFight(this);
                    break;
            }
            loadDirection = LOAD_DIRECTION.MENU_TO_FIGHT;
            GlobalGUI.I.loadFight.StartLoadFight();
        }

        public bool HasEnemy() => enemyList.Count > 0;
        /// <summary>
        /// Removes the enemy it returns. Dequeue throws on an empty queue, so HasEnemy is the check
        /// to make first.
        /// </summary>
        public int GetEnemy() => enemyList.Dequeue();
        public void AddEnemy(int id) => enemyList.Enqueue(id);
        public void ClearEnemy() => enemyList.Clear();

        public int GetVersusReward() => gameDifficult switch
        {
            GAME_DIFFICULT.EASY => GameConfig.VERSUS_REWARD,
            GAME_DIFFICULT.NORMAL => 1000,
            GAME_DIFFICULT.HARD => 2000,
            _ => 0,
        };

        /// <summary>
        /// Each full group of three wins pays 5500, and one or two wins beyond that add 500 or 1500
        /// in total. For 7 wins: 7 / 3 = 2 groups give 11000, the remainder 1 adds 500, making
        /// 11500.
        /// </summary>
        public int GetSurvivalReward(int enemyDefead)
        {
            int rest = enemyDefead % 3;
            int bonus = rest == 1 ? 500 : rest == 2 ? 1500 : 0;
            return enemyDefead / 3 * 5500 + bonus;
        }

        /// <summary>
        /// Only prepares the return: the view named here is opened later, when the main scene has
        /// loaded.
        /// </summary>
        public void ClearToMenu(ViewIndex defaultView)
        {
            ClearEnemy();
            loadDirection = LOAD_DIRECTION.FIGHT_TO_MENU;
            defaultViewIndex = defaultView;
        }

        public void ResetNewMatch() => loadDirection = LOAD_DIRECTION.FIGHT_RELOAD;

        /// <summary>
        /// Queues each unlocked warrior except the player's in random order, by drawing from the
        /// candidates and removing the one drawn. With 1, 2 and 3 unlocked and p1_id 2, the queue
        /// is 1, 3 or 3, 1.
        /// </summary>
        void RandomEnemy()
        {
            ClearEnemy();
            _candidates.Clear();
            var owned = DataManager.I.saveData.unlockCharacter;
            for (int i = 0; i < owned.Count; i++) if (owned[i] != p1_id) _candidates.Add(owned[i]);
            while (_candidates.Count > 0)
            {
                int k = Rng.Range(0, _candidates.Count);
                enemyList.Enqueue(_candidates[k]);
                _candidates.RemoveAt(k);
            }
        }

        void RandomMap()
        {
            var stages = ConfigDataManager.configStage.records;
            // Takes the id from the drawn record, since the position in the list need not equal
            // the stage id.
            stage_id = stages[Rng.Range(0, stages.Count)].id;
        }

        /// <summary>
        /// Easy is level 0, normal 1 or 2, hard 2 or 3, depending on whether r is even or odd: r =
        /// 7 gives 2 on normal and 3 on hard. The number is drawn on easy too, so each difficulty
        /// uses up one draw.
        /// </summary>
        void RandomVersusBotLv()
        {
            int r = Rng.Range(0, 1000);
            botAILv = gameDifficult switch
            {
                GAME_DIFFICULT.EASY => 0,
                GAME_DIFFICULT.NORMAL => 1 + r % 2,
                _ => 2 + r % 2,
            };
        }
    }
}
