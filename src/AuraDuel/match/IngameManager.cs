using System.Collections.Generic;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Platform;
using AuraDuel.Progress;

namespace AuraDuel.Match
{
    /// <summary>
    /// The match director: what the fighters ask of it (their opponent, the stage, definition assets,
    /// whether a transformation is allowed) and the end of the battle. The arena build lives in the fight
    /// harness for now; the full opening/ending sequences grow here.
    /// </summary>
    public class IngameManager : SingletonMono<IngameManager>
    {
        public readonly List<BaseFighter> fighterList = new List<BaseFighter>(4);
        public MapInfo currentMap;
        public bool _isEndFight;
        public bool _isBlueWin;
        public int enemyDefead_;

        /// <summary>Session values for fights started without a session (tests, the fight harness).</summary>
        public GAME_MODE gameMode = GAME_MODE.VERSUS;
        public bool useBoostItem;
        public IngameHub blueHub, redHub;

        public bool IsEndFight => _isEndFight;
        public bool IsBlueWin => _isBlueWin;
        public int enemyDefead => enemyDefead_;
        public bool IsTrain => GameManager.IsAlive ? GameManager.I.IsTrain : gameMode == GAME_MODE.TRANING;
        public bool UseBoostItem => GameManager.IsAlive ? GameManager.I.use_boost_item : useBoostItem;

        /// <summary>Spawns a warrior from its fighter template (without installing it): team, id, definition,
        /// power numbers, node name "{team}_{fighter_name}", and appends it to the fighter list.</summary>
        public BaseFighter SpawmWarrior(TEAM team, int wID, string templatePath)
        {
            var record = ConfigDataManager.configWarrior.GetWarriorById(wID);
            if (record == null) throw new DataError(Resources.DisplayName(ConfigDataManager.WARRIOR_PATH), "records", "no warrior with id " + wID);
            var n = Resources.Instantiate(templatePath);
            if (n == null) throw new DataError("templates", templatePath, "fighter template is not registered");
            var fighter = n.GetComponent<BaseFighter>();
            fighter.team = team;
            fighter.id = fighterList.Count + 1;
            fighter.fighterInfo = LoadFighterInfo(record.config_asset);
            fighter.LoadPowerData(record.power_lv, record.next_transform);
            n.name = (team == TEAM.BLUE ? "BLUE_" : "RED_") + fighter.fighterInfo.fighter_name;
            fighterList.Add(fighter);
            return fighter;
        }

        public FighterInfo LoadFighterInfo(string fighter_name)
        {
            var path = FighterDataLoader.PathOf(fighter_name);
            var info = FighterDataLoader.LoadFighterInfo(fighter_name);
            if (info == null) throw new DataError(Resources.DisplayName(path), null, "no definition asset for " + fighter_name);
            return info;
        }

        public BotInfo LoadBotInfo(string fighter_name) => FighterDataLoader.LoadBotInfo(fighter_name);

        public ResourcesInfo LoadResourcesInfo(string fighter_name)
        {
            var res = FighterDataLoader.LoadResourcesInfo(fighter_name);
            if (res == null)
                throw new DataError(Resources.DisplayName(FighterDataLoader.PathOf(fighter_name + FighterDataLoader.RESOURCES_SUFFIX)), null, "file not found");
            return res;
        }

        /// <summary>The form id when the saved record has it unlocked or grants it free; otherwise 0.</summary>
        public int CheckTransform(int wID)
        {
            if (wID <= 0) return 0;
            if (!DataManager.IsAlive || DataManager.I.saveData == null) return 0;
            var dm = DataManager.I;
            return dm.IsUnlockCharacter(wID) || dm.FreeTransform(wID) ? wID : 0;
        }

        public BaseFighter FindTarget(TEAM team)
        {
            for (int i = 0; i < fighterList.Count; i++)
            {
                var f = fighterList[i];
                if (f != null && !f.IsDead && f.team != team) return f;
            }
            return null;
        }

        /// <summary>Called by a fighter that has just been defeated.</summary>
        public virtual void CheckEndBattle(BaseFighter deadFighter)
        {
            if (_isEndFight) return;
            _isEndFight = true;
            _isBlueWin = true;
            for (int i = 0; i < fighterList.Count; i++)
                if (fighterList[i].team == TEAM.BLUE && fighterList[i].IsDead) _isBlueWin = false;
            Log.Info("[IngameManager] fight over: " + (_isBlueWin ? "BLUE" : "RED") + " wins");
        }
    }
}
