using System;
using System.Collections.Generic;
using System.Text.Json.Serialization;

namespace AuraDuel.Progress
{
    /// <summary>The player's saved game: wallet, owned warriors, free forms, daily video counter, last login.
    /// Written as compact JSON in declaration order; "cv" is the only renamed member.</summary>
    public sealed class GameSaveData
    {
        int codeVersion_;
        List<int> unlockCharacter_;
        List<int> freeTransform_;
        int money_;
        int diamond_;
        int rewardVideoView_;
        bool removeAds_;
        DateTime lastLogin_;

        [JsonPropertyName("cv"), JsonPropertyOrder(0)]
        public int codeVersion { get => codeVersion_; set => codeVersion_ = value; }

        [JsonPropertyOrder(1)]
        public List<int> unlockCharacter { get => unlockCharacter_; set => unlockCharacter_ = value ?? new List<int>(); }

        [JsonPropertyOrder(2)]
        public List<int> freeTransform { get => freeTransform_; set => freeTransform_ = value ?? new List<int>(); }

        [JsonPropertyOrder(3)]
        public int money { get => money_; set => money_ = value; }

        [JsonPropertyOrder(4)]
        public int diamond { get => diamond_; set => diamond_ = value; }

        [JsonPropertyOrder(5)]
        public int rewardVideoView { get => rewardVideoView_; set => rewardVideoView_ = value; }

        [JsonPropertyOrder(6)]
        public bool removeAds { get => removeAds_; set => removeAds_ = value; }

        [JsonPropertyOrder(7)]
        public DateTime lastLogin { get => lastLogin_; set => lastLogin_ = value; }

        public GameSaveData()
        {
            codeVersion_ = 1;
            money_ = 500;
            diamond_ = 0;
            removeAds_ = false;
            unlockCharacter_ = new List<int>();
            freeTransform_ = new List<int>();
        }

        /// <summary>Fills a new record from the warrior table: forms hidden from selection are free to
        /// everyone, selectable warriors priced 0 are owned from the start.</summary>
        public void InitData()
        {
            rewardVideoView_ = 0;
            var table = AuraDuel.Data.ConfigDataManager.configWarrior;
            if (table?.records == null) AuraDuel.Platform.Log.Warn("[GameSaveData] warrior table not loaded: a new record owns no warriors");
            else
            {
                var records = table.records;
                for (int i = 0; i < records.Count; i++)
                {
                    var w = records[i];
                    if (!w.show_on_choose) freeTransform_.Add(w.id);
                    else if (w.unlock_price == 0) unlockCharacter_.Add(w.id);
                }
            }
            lastLogin_ = LocalClock.Now;
        }
    }

    /// <summary>The local wall clock, replaceable in tests (the daily rule depends on the calendar date).</summary>
    public static class LocalClock
    {
        static readonly Func<DateTime> System_ = () => DateTime.Now;
        public static Func<DateTime> source = System_;
        public static DateTime Now => source();

        static LocalClock() { AuraDuel.Platform.Engine.OnReset(() => source = System_); }
    }
}
