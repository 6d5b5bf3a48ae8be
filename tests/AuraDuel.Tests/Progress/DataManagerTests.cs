/*
 * Covers the saved progress record from stored text to rewritten text: its JSON form, loading,
 * replacement of missing or unreadable records, the daily video rule and the settings. Boot starts
 * the DataManager on whatever a test has put in SecureStore or Prefs; changes then mark the record
 * dirty, and Engine.Step lets the next frame write it. Tests count writes as differences in
 * SecureStore.FlushCount, so the starting count must be taken after any flush of their own.
 */
using System;
using System.Collections.Generic;
using AuraDuel.Platform;
using AuraDuel.Progress;
using Xunit;

namespace AuraDuel.Tests.Progress
{
    public class DataManagerTests : WorldTest
    {
        /// <summary>
        /// One minute before midnight, so half a minute more stays on the same day and two minutes
        /// more reach the next.
        /// </summary>
        static readonly DateTime Day1 = new DateTime(2026, 3, 4, 23, 59, 0, DateTimeKind.Local);
        /// <summary>
        /// The clock lambda reads this field at each call, so a test moves time by assigning it.
        /// </summary>
        DateTime now = Day1;

        /// <summary>
        /// The notice is static and could be left over from an earlier test, which would let the
        /// check for a corrupt record pass wrongly.
        /// </summary>
        public DataManagerTests() { LocalClock.source = () => now; SecureStore.pendingNotice = null; }

        static DataManager Boot()
        {
            // Callers read the record right after this returns, without stepping a frame, so
            // loading has to finish inside StartCoroutine.
            var dm = DataManager.I;
            dm.StartCoroutine(dm.DoInitalize());
            return dm;
        }

        static string Offset(DateTime t)
        {
            // A custom TimeSpan format prints no sign, so it is added by hand: minus five hours
            // gives "-05:00".
            var o = TimeZoneInfo.Local.GetUtcOffset(t);
            return (o < TimeSpan.Zero ? "-" : "+") + o.ToString("hh\\:mm");
        }

        [Fact]
        public void RecordIsWrittenAsCompactJsonInDeclarationOrder()
        {
            // 1234500 ticks of 100 ns are 0.12345 s; the expected text has five decimals because
            // trailing zeros are dropped.
            var t = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local).AddTicks(1234500);
            var d = new GameSaveData { unlockCharacter = new List<int> { 1, 2 }, freeTransform = new List<int> { 101 }, rewardVideoView = 3, lastLogin = t };
            Assert.Equal("{\"cv\":1,\"unlockCharacter\":[1,2],\"freeTransform\":[101],\"money\":500,\"diamond\":0,"
                       + "\"rewardVideoView\":3,\"removeAds\":false,\"lastLogin\":\"2026-03-04T05:06:07.12345" + Offset(t) + "\"}",
                         SaveJson.Write(d));
        }

        /// <summary>
        /// An owned count of -1 marks the rows where a new record is expected; for these the login
        /// time is checked instead of the list.
        /// </summary>
        public static TheoryData<string, int, int, int> StoredTexts => new TheoryData<string, int, int, int>
        {
            // stored text, expected money, owned count, written at the next frame (1: treated as a new record)
            { "", 500, -1, 1 },
            { "{\"cv\":123}", 500, -1, 1 },                                  // exactly 10 characters: absent
            { "{\"money\":7}", 7, 0, 0 },                                    // 11 characters: parsed, no owned warriors
            { "{\"cv\":9,\"unlockCharacter\":[3,1]}", 500, 2, 0 },            // lacking money: 500; any version is read
            { "{\"$type\":\"GameSaveData, Assembly-CSharp\",\"money\":42,\"unlockCharacter\":[5]}", 42, 1, 0 },
            { "{\"unlockCharacter\":{\"$type\":\"System.Collections.Generic.List`1[[System.Int32]]\",\"$values\":[4,5,6]},\"money\":9}", 9, 3, 0 },
        };

        [Theory, MemberData(nameof(StoredTexts))]
        public void LoadsStoredRecord(string stored, int money, int owned, int writes)
        {
            // Flushed before the count is taken, so the test's own write is not mistaken for one
            // by the manager. The empty row leaves the store without the key.
            if (stored.Length > 0) { SecureStore.SetString(DataManager.SAVE_GAME_DATA, stored); SecureStore.Flush(); }
            int before = SecureStore.FlushCount;
            var dm = Boot();
            Assert.Equal(money, dm.money);
            // A new record is stamped with the test clock, which tells it from a loaded one.
            if (owned >= 0) Assert.Equal(owned, dm.saveData.unlockCharacter.Count);
            else Assert.Equal(Day1, dm.saveData.lastLogin);
            Engine.Step();
            Assert.Equal(writes, SecureStore.FlushCount - before);
            if (writes == 1) Assert.StartsWith("{\"cv\":1,", SecureStore.GetString(DataManager.SAVE_GAME_DATA));
        }

        [Fact]
        public void NewRecordOwnsTheFreeWarriorsAndListsHiddenFormsAsFree()
        {
            using (new Roster())
            {
                var dm = Boot();
                Assert.Equal(new[] { 1, 2, 3 }, dm.saveData.unlockCharacter);
                Assert.Equal(new[] { 101, 102, 103, 104, 105 }, dm.saveData.freeTransform);
                Assert.True(dm.FreeTransform(104));
                Assert.False(dm.IsUnlockCharacter(4));
                Assert.Equal((500, 0, 0), (dm.money, dm.diamond, dm.saveData.rewardVideoView));
            }
        }

        [Fact]
        public void UnreadableRecordIsKeptAsideAndANewOneStarted()
        {
            // Valid JSON, and long enough to count as present, but "lots" cannot become a number,
            // so reading fails on the type.
            const string bad = "{\"money\":\"lots\",\"cv\":1}";
            SecureStore.SetString(DataManager.SAVE_GAME_DATA, bad);
            var dm = Boot();
            Assert.Equal(500, dm.money);
            Engine.Step();
            Assert.StartsWith("{\"cv\":1,", SecureStore.GetString(DataManager.SAVE_GAME_DATA));
            Assert.NotNull(SecureStore.pendingNotice);
            // the old text is still in the store under a side key
            string side = null;
            // The side key has a varying ending, so it is found by its prefix.
            foreach (var k in SecureStore.Keys) if (k.StartsWith(DataManager.SAVE_GAME_DATA + ".corrupt-")) side = k;
            Assert.Equal(bad, SecureStore.GetString(side));
        }

        [Fact]
        public void ChangesAreWrittenOncePerFrameAndOnlyAfterAChange()
        {
            var dm = Boot();
            Engine.Step();                       // the new record
            int n = SecureStore.FlushCount;
            Engine.Step(); Engine.Step();
            Assert.Equal(n, SecureStore.FlushCount);

            // Twelve changes lead to one write. The balance is 500 + 10 * 100 - 2000 = -500, so
            // spending does not stop at zero.
            for (int i = 0; i < 10; i++) dm.AddMoney(100);
            dm.SpentMoney(2000);
            dm.UpdateViewVideoCount();
            Assert.Equal(n, SecureStore.FlushCount);
            Engine.Step();
            Assert.Equal(n + 1, SecureStore.FlushCount);
            Assert.Contains("\"money\":-500,\"diamond\":0,\"rewardVideoView\":1,", SecureStore.GetString(DataManager.SAVE_GAME_DATA));

            dm.UnlockNewCharacter(8);
            Assert.True(dm.IsDirty);
            Engine.Step();
            // Warrior 8 is already owned, so the second unlock adds no duplicate and leaves
            // nothing to write.
            dm.UnlockNewCharacter(8);
            Assert.False(dm.IsDirty);
            Assert.Single(dm.saveData.unlockCharacter, 8);
            Assert.True(dm.IsUnlockCharacter(8));
            Assert.False(dm.FreeTransform(8));
        }

        [Fact]
        public void DailyRuleResetsVideosOnAnotherDayAndWritesAtOnce()
        {
            var dm = Boot();
            Engine.Step();
            for (int i = 0; i < 4; i++) dm.UpdateViewVideoCount();
            Assert.False(dm.CanViewVideo());
            Engine.Step();
            int n = SecureStore.FlushCount;

            now = Day1.AddMinutes(0.5);          // same day
            dm.CheckNewDay();
            Assert.Equal(4, dm.saveData.rewardVideoView);
            Assert.Equal(n, SecureStore.FlushCount);

            // Any different date counts as a new day, even an earlier one: 5 March 00:01 first,
            // then 1 March.
            foreach (var day in new[] { Day1.AddMinutes(2), Day1.AddDays(-3) })   // next day, then a clock set back
            {
                now = day;
                dm.saveData.rewardVideoView = 4;
                dm.CheckNewDay();
                Assert.Equal(0, dm.saveData.rewardVideoView);
                Assert.Equal(day, dm.saveData.lastLogin);
                // No frame is stepped here, so the one extra flush per pass must come from
                // CheckNewDay itself.
                Assert.Equal(++n, SecureStore.FlushCount);
                Assert.False(dm.IsDirty);
                Assert.True(dm.CanViewVideo());
            }
        }

        [Fact]
        public void SettingsReadWithDefaultsAndControlOpacityWraps()
        {
            // A stored 2 reads as off, while the untouched music setting defaults to on.
            Prefs.SetInt(DataManager.SOUND_ON, 2);
            var dm = Boot();
            Assert.False(dm.IsSoundOn);
            Assert.True(dm.IsMusicOn);
            Assert.Equal(0.5f, dm.hubAlpha);

            var seen = new List<float>();
            // Each += reads the property, adds and stores. From the default 0.5 the steps give
            // 0.75 and 1; the next sum, 1.25, wraps to 0. The -1 default would expose a value that
            // was never stored.
            for (int i = 0; i < 5; i++) { dm.hubAlpha += 0.25f; seen.Add(Prefs.GetFloat(DataManager.HUB_ALPHA, -1)); }
            Assert.Equal(new[] { 0.75f, 1f, 0f, 0.25f, 0.5f }, seen);

            dm.IsSoundOn = true;
            Assert.Equal(1, Prefs.GetInt(DataManager.SOUND_ON));
            dm.IsMusicOn = false;
            // The default of 1 shows that the 0 was really stored.
            Assert.Equal(0, Prefs.GetInt(DataManager.MUSIC_ON, 1));
        }
    }
}
