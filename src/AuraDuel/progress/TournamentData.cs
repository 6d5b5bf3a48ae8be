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

        /// <summary>Whether a stored bracket could have come from play: eight slots of known warriors and,
        /// for every closed round, exactly one winner in each group of the pairing (a hand-edited record
        /// would otherwise show two champions or pay a round twice). Null when it could; else what is wrong.</summary>
        internal string Problem(System.Func<int, bool> warriorExists)
        {
            if (!IsComplete()) return "the bracket does not hold eight slots";
            if (currentRound < 0 || currentRound > 3) return "round " + currentRound + " is not 0 to 3";
            if ((int)difficult < 0 || (int)difficult > 2) return "difficulty " + (int)difficult + " is not 0 to 2";
            if (startedAMatch && currentRound == 3) return "a match is under way in a finished tournament";
            for (int i = 0; i < SLOTS; i++)
            {
                var s = warriorList[i];
                if (warriorExists != null && !warriorExists(s.warriorID)) return "slot " + i + " holds no known warrior (" + s.warriorID + ")";
                if (s.currentRound < 0 || s.currentRound > currentRound) return "slot " + i + " has won " + s.currentRound + " rounds of " + currentRound;
            }
            // round k pairs groups of 2^k slots: each closed round leaves one winner per group
            for (int k = 1; k <= currentRound; k++)
            {
                int group = 1 << k;
                for (int g = 0; g < SLOTS; g += group)
                {
                    int winners = 0;
                    for (int i = g; i < g + group; i++) if (warriorList[i].currentRound >= k) winners++;
                    if (winners != 1) return "round " + k + " has " + winners + " winners among slots " + g + " to " + (g + group - 1);
                }
            }
            return null;
        }
    }
}
