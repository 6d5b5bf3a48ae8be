using System.Collections.Generic;
using System.Text.Json.Serialization;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Platform;

namespace AuraDuel.Progress
{
    /// <summary>One mission entry as the mission list shows it.</summary>
    public sealed class MissionData
    {
        public int warriorID;
        public int stage_id;
        public GAME_DIFFICULT difficult;
        public int area;
        public bool isComplete;
        /// <summary>The area's name and the mission's id in the mission table.</summary>
        public string area_name = "";
        public int id;
    }

    /// <summary>An authored mission: where it is fought, against whom and how hard.</summary>
    public sealed class ConfigMissionItem
    {
        [JsonRequired] public int id;
        [JsonRequired] public int area;
        public string area_name = "";
        [JsonRequired] public int warrior_id;
        [JsonRequired] public int stage_id;
        [JsonRequired] public GAME_DIFFICULT difficult;
    }

    public sealed class ConfigMission : RecordTable<ConfigMissionItem> { }

    /// <summary>What the player has done of the missions: the ids won in this round of the set, and how
    /// many rounds were claimed. Stored in the encrypted preferences like the saved game.</summary>
    public sealed class MissionProgress
    {
        [JsonPropertyOrder(0)] public int round;
        [JsonPropertyOrder(1)] public List<int> complete = new List<int>();
    }

    /// <summary>
    /// MISSION mode: the authored missions (each a planet, a rival, a stage and a difficulty), which of
    /// them the player has won, the chosen one for the next fight, and the reward for completing the set.
    /// A mission is complete once its win is claimed on the result screen; its reward (by difficulty) is
    /// paid the first time only. With all of them complete the set's reward can be claimed, which starts
    /// the set over.
    /// </summary>
    public class MissionManager : SingletonMono<MissionManager>
    {
        public const string MISSION_DATA = "MISSION_DATA";
        public const string MISSION_PATH = "DataTable/ConfigMission";
        /// <summary>Paid for completing every mission of the set.</summary>
        public const int ALL_MISSION_REWARD = 5000;

        ConfigMission _table;
        MissionProgress _progress;
        readonly List<MissionData> _missions = new List<MissionData>();
        bool _dirty;

        /// <summary>Index of the mission the next fight plays.</summary>
        public int currentMission;

        public IReadOnlyList<MissionData> missions { get { Ensure(); return _missions; } }
        public MissionProgress progress { get { Ensure(); return _progress; } }

        public int CompletedCount
        {
            get
            {
                Ensure();
                int n = 0;
                for (int i = 0; i < _missions.Count; i++) if (_missions[i].isComplete) n++;
                return n;
            }
        }

        public bool CanClaim { get { Ensure(); return _missions.Count > 0 && CompletedCount == _missions.Count; } }

        public MissionData Current
        {
            get
            {
                Ensure();
                return currentMission >= 0 && currentMission < _missions.Count ? _missions[currentMission] : null;
            }
        }

        /// <summary>The reward shown for a mission of this difficulty.</summary>
        public static int RewardOf(GAME_DIFFICULT d) => d switch
        {
            GAME_DIFFICULT.EASY => 1000,
            GAME_DIFFICULT.NORMAL => 2000,
            _ => 3000,
        };

        /// <summary>Bot level of a mission: fixed by its difficulty, so a retry is the same fight.</summary>
        public static int BotLvOf(GAME_DIFFICULT d) => d switch
        {
            GAME_DIFFICULT.EASY => 0,
            GAME_DIFFICULT.NORMAL => 1,
            _ => 2,
        };

        /// <summary>What winning the chosen mission pays now: its reward the first time, nothing once complete.</summary>
        public int GetReward()
        {
            var m = Current;
            return m == null || m.isComplete ? 0 : RewardOf(m.difficult);
        }

        public void Select(int index)
        {
            Ensure();
            if (index >= 0 && index < _missions.Count) currentMission = index;
        }

        /// <summary>The first mission not yet won (the first one when all are).</summary>
        public int FirstOpen()
        {
            Ensure();
            for (int i = 0; i < _missions.Count; i++) if (!_missions[i].isComplete) return i;
            return 0;
        }

        /// <summary>Fills the session's opponent, stage and bot level from the chosen mission.</summary>
        public void PrepareFight(GameManager gm)
        {
            var m = Current;
            if (m == null) return;
            gm.p2_id = m.warriorID;
            gm.stage_id = m.stage_id;
            gm.botAILv = BotLvOf(m.difficult);
        }

        /// <summary>The chosen mission was won and its reward claimed.</summary>
        public void CompleteMission()
        {
            var m = Current;
            if (m == null || m.isComplete) return;
            m.isComplete = true;
            _progress.complete.Add(m.id);
            _dirty = true;
            // staged now: the reward paid in this frame and the completion go out in one store write
            SecureStore.SetString(MISSION_DATA, SaveJson.Write(_progress));
        }

        /// <summary>Pays the set's reward when every mission is complete and starts the set over. Returns the amount paid.</summary>
        public int ClaimAll()
        {
            if (!CanClaim) return 0;
            _progress.round += 1;
            _progress.complete.Clear();
            for (int i = 0; i < _missions.Count; i++) _missions[i].isComplete = false;
            // one store write holds both: the wallet and the missions cannot part on a crash
            SecureStore.SetString(MISSION_DATA, SaveJson.Write(_progress));
            DataManager.I.AddMoney(ALL_MISSION_REWARD);
            DataManager.I.SaveNow();
            _dirty = false;
            return ALL_MISSION_REWARD;
        }

        /// <summary>Reads the mission table and the stored progress again.</summary>
        public void Reload()
        {
            _table = null;
            Ensure();
        }

        void Ensure()
        {
            if (_table != null) return;
            _table = ConfigDataManager.LoadTable<ConfigMission, ConfigMissionItem>(MISSION_PATH);
            Validate(_table);
            _progress = LoadProgress();
            _missions.Clear();
            var records = _table.records;
            for (int i = 0; i < records.Count; i++)
            {
                var r = records[i];
                _missions.Add(new MissionData
                {
                    id = r.id, area = r.area, area_name = r.area_name ?? "", warriorID = r.warrior_id,
                    stage_id = r.stage_id, difficult = r.difficult, isComplete = _progress.complete.Contains(r.id),
                });
            }
            if (currentMission < 0 || currentMission >= _missions.Count) currentMission = 0;
        }

        static void Validate(ConfigMission t)
        {
            string file = Resources.DisplayName(MISSION_PATH);
            ConfigDataManager.EnsureLoaded();
            var ids = new HashSet<int>();
            for (int i = 0; i < t.records.Count; i++)
            {
                var r = t.records[i];
                string at = "records[" + i + "]";
                if (!ids.Add(r.id)) throw new DataError(file, at + ".id", "duplicate id " + r.id);
                if (ConfigDataManager.configWarrior.GetWarriorById(r.warrior_id) == null) throw new DataError(file, at + ".warrior_id", "no warrior with id " + r.warrior_id);
                if (ConfigDataManager.configStage.GetRecord(r.stage_id) == null) throw new DataError(file, at + ".stage_id", "no stage with id " + r.stage_id);
                if (r.difficult < GAME_DIFFICULT.EASY || r.difficult > GAME_DIFFICULT.HARD) throw new DataError(file, at + ".difficult", "must be 0 (EASY), 1 (NORMAL) or 2 (HARD)");
            }
        }

        MissionProgress LoadProgress()
        {
            var text = SecureStore.GetString(MISSION_DATA, "");
            if (string.IsNullOrEmpty(text)) return new MissionProgress();
            var p = SaveJson.Read<MissionProgress>(text);
            if (p != null && p.complete != null && p.round >= 0) return p;
            // kept under a side key, never deleted; the missions start over
            var key = MISSION_DATA + ".corrupt-" + System.DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
            SecureStore.SetString(key, text);
            SecureStore.DeleteKey(MISSION_DATA);
            SecureStore.Flush();
            Log.Warn("[MissionManager] stored missions could not be read; kept as \"" + key + "\"");
            return new MissionProgress();
        }

        void SaveProgress()
        {
            var text = SaveJson.Write(_progress);
            if (SecureStore.GetString(MISSION_DATA, null) != text) SecureStore.SetString(MISSION_DATA, text);
            SecureStore.Flush();
        }

        public bool IsDirty => _dirty;

        protected internal override void LateUpdate()
        {
            if (!_dirty) return;
            _dirty = false;
            SaveProgress();
        }
    }
}
