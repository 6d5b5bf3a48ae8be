using System.Text.Json.Serialization;
using AuraDuel.Core;

namespace AuraDuel.Progress
{
    /// <summary>One bracket slot: a warrior and the number of rounds it has won (0 to 3).</summary>
    public sealed class TournamentWarriorData
    {
        [JsonPropertyOrder(0)] public int warriorID;
        [JsonPropertyOrder(1)] public int currentRound;

        public TournamentWarriorData() { }

        public TournamentWarriorData(int warrior_id, int round)
        {
            warriorID = warrior_id;
            currentRound = round;
        }
    }

    /// <summary>The eight-slot bracket; slot 0 is the player's warrior.</summary>
    public sealed class TournamentData
    {
        public const int SLOTS = 8;

        [JsonPropertyOrder(0)] public int currentRound;
        [JsonPropertyOrder(1)] public TournamentWarriorData[] warriorList = NewSlots();
        [JsonPropertyOrder(2)] public bool startedAMatch;
        [JsonPropertyOrder(3)] public GAME_DIFFICULT difficult = GAME_DIFFICULT.NORMAL;

        static TournamentWarriorData[] NewSlots()
        {
            var a = new TournamentWarriorData[SLOTS];
            for (int i = 0; i < SLOTS; i++) a[i] = new TournamentWarriorData();
            return a;
        }

        /// <summary>A stored bracket is usable only with eight slots, none missing.</summary>
        internal bool IsComplete()
        {
            if (warriorList == null || warriorList.Length != SLOTS) return false;
            for (int i = 0; i < SLOTS; i++) if (warriorList[i] == null) return false;
            return true;
        }
    }
}
