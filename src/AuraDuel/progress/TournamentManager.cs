using System.Collections;
using System.Collections.Generic;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Progress
{
    /// <summary>The TOURNAMENT bracket: drawn from the player's warriors, closed round by round (other
    /// matches by coin toss), stored in the encrypted preferences and written lazily like the saved game.</summary>
    public class TournamentManager : SingletonMono<TournamentManager>
    {
        public const string TOURNAMENT_DATA = "TOURNAMENT_DATA";

        bool _dirty;
        public TournamentData tournamentData;

        public IEnumerator DoInitalize()
        {
            LoadTournamentData();
            yield return null;
        }

        public bool IsDirty => _dirty;
        public void SetDirty() => _dirty = true;

        /// <summary>Draws a new bracket: the player in slot 0, seven opponents from the owned warriors.
        /// With fewer than seven others owned, the rest come from the other selectable warriors of the
        /// table, so a new player can still enter a full bracket.</summary>
        public void StartNewTournament(int player_warrior)
        {
            var candidates = new List<int>(DataManager.I.saveData.unlockCharacter);
            candidates.RemoveAll(id => id == player_warrior);
            var extra = OtherSelectable(player_warrior, candidates);
            tournamentData = new TournamentData();
            var slots = tournamentData.warriorList;
            slots[0] = new TournamentWarriorData(player_warrior, 0);
            bool filled = false;
            for (int i = 1; i < TournamentData.SLOTS; i++)
            {
                int id;
                if (candidates.Count > 0) id = Take(candidates);
                else if (extra.Count > 0) { id = Take(extra); filled = true; }
                else { id = i > 1 ? slots[Rng.Range(1, i)].warriorID : player_warrior; filled = true; }   // roster too small
                slots[i] = new TournamentWarriorData(id, 0);
            }
            if (filled) Log.Warn("[TournamentManager] fewer than seven other owned warriors; the bracket was filled from the roster");
            tournamentData.difficult = CurrentDifficulty();
            _dirty = true;
        }

        static int Take(List<int> pool)
        {
            int pick = Rng.Range(0, pool.Count);
            int id = pool[pick];
            pool.RemoveAt(pick);
            return id;
        }

        static List<int> OtherSelectable(int player, List<int> owned)
        {
            var list = new List<int>();
            var records = AuraDuel.Data.ConfigDataManager.configWarrior?.records;
            if (records == null) return list;
            for (int i = 0; i < records.Count; i++)
            {
                var w = records[i];
                if (w.show_on_choose && w.id != player && !owned.Contains(w.id) && !list.Contains(w.id)) list.Add(w.id);
            }
            return list;
        }

        static GAME_DIFFICULT CurrentDifficulty() => GameManager.I.gameDifficult;

        public int GetPlayerWarriorID() => tournamentData.warriorList[0].warriorID;

        public int GetEnemyWarriorID()
        {
            var slots = tournamentData.warriorList;
            for (int i = 1; i < slots.Length; i++)
                if (slots[i].currentRound == tournamentData.currentRound) return slots[i].warriorID;
            return 0;
        }

        public int GetBotLv()
        {
            switch (tournamentData.currentRound)
            {
                case 0: return 0;
                case 1: return Rng.Range(1, 3);
                case 2: return Rng.Range(2, 4);
                default: return 0;
            }
        }

        public int GetReward()
        {
            switch (tournamentData.currentRound)
            {
                case 0: return 500;
                case 1: return 1500;
                case 2: return 2500;
                default: return 0;
            }
        }

        public void UpdateMatchStarted()
        {
            tournamentData.startedAMatch = true;
            _dirty = true;
        }

        public void FinishRound()
        {
            switch (tournamentData.currentRound)
            {
                case 0: FinishFirstRound(true); break;
                case 1: FinishSecondRound(true); break;
                case 2: FinishFinalRound(true); break;
            }
            tournamentData.startedAMatch = false;
            _dirty = true;
            // the round's reward is paid in the same frame: staged now, the bracket goes out in the same
            // store write as the wallet, so a crash cannot keep the money and lose the round (or the reverse)
            Stage();
        }

        public void EndTournament()
        {
            if (tournamentData.currentRound == 0) FinishFirstRound(false);
            if (tournamentData.currentRound == 1) FinishSecondRound(false);
            if (tournamentData.currentRound == 2) FinishFinalRound(false);
            tournamentData.startedAMatch = false;
            _dirty = true;
        }

        public void CheckMatchFinish()
        {
            if (tournamentData != null && tournamentData.startedAMatch) EndTournament();
        }

        void FinishFirstRound(bool isWin)
        {
            var slots = tournamentData.warriorList;
            for (int i = 0; i < TournamentData.SLOTS; i += 2)
            {
                int winner = i == 0 ? (isWin ? 0 : 1) : (Rng.Range(0, 2) == 1 ? i + 1 : i);
                slots[winner].currentRound += 1;
            }
            tournamentData.currentRound += 1;
        }

        void FinishSecondRound(bool isWin) => FinishLaterRound(1, isWin);
        void FinishFinalRound(bool isWin) => FinishLaterRound(2, isWin);

        void FinishLaterRound(int threshold, bool isWin)
        {
            var slots = tournamentData.warriorList;
            int first = -1;
            for (int i = 0; i < TournamentData.SLOTS; i++)
            {
                if (slots[i].currentRound < threshold) continue;
                if (first < 0) { first = i; continue; }
                int winner = first == 0 ? (isWin ? 0 : i) : (Rng.Range(0, 2) == 1 ? i : first);
                slots[winner].currentRound += 1;
                first = -1;
            }
            tournamentData.currentRound += 1;
        }

        void LoadTournamentData()
        {
            tournamentData = null;
            var text = SecureStore.GetString(TOURNAMENT_DATA, "");
            if (text == null || text.Length <= 10) return;
            var t = SaveJson.Read<TournamentData>(text);
            var problem = t == null ? "it is not a bracket record" : t.Problem(KnownWarrior);
            if (problem == null) { tournamentData = t; return; }
            // kept under a side key, never deleted; the tournament view then offers a new tournament
            var key = TOURNAMENT_DATA + ".corrupt-" + System.DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
            SecureStore.SetString(key, text);
            SecureStore.DeleteKey(TOURNAMENT_DATA);
            SecureStore.Flush();
            Log.Warn("[TournamentManager] stored tournament could not be used (" + problem + "); kept as \"" + key + "\"");
            SecureStore.AddNotice("Your tournament could not be read and has been set aside. Start a new one from the bracket.");
        }

        static bool KnownWarrior(int id)
        {
            var table = AuraDuel.Data.ConfigDataManager.configWarrior;
            return table == null || table.records == null || table.GetWarriorById(id) != null;
        }

        void SaveGameData()
        {
            if (Stage()) SecureStore.Flush();
        }

        /// <summary>Puts the bracket into the store without writing the file.</summary>
        bool Stage()
        {
            if (tournamentData == null) return false;
            var text = SaveJson.Write(tournamentData);
            if (string.IsNullOrEmpty(text) || text.Length <= 10) return false;
            // already staged (and perhaps written with the wallet): nothing new to write
            if (SecureStore.GetString(TOURNAMENT_DATA, null) != text) SecureStore.SetString(TOURNAMENT_DATA, text);
            return true;
        }

        /// <summary>Puts a pending change into the store without writing it, so the next store write (the
        /// wallet's, for a paid round) carries both.</summary>
        public void StagePending()
        {
            if (!_dirty) return;
            _dirty = false;
            Stage();
        }

        protected internal override void LateUpdate()
        {
            if (!_dirty) return;
            _dirty = false;
            SaveGameData();
        }
    }
}
