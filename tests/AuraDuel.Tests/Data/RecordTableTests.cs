/*
 * Exercises the lookups of RecordTable and the warrior table with small in-memory tables, without
 * loading data files. Table builds rows whose tags p0, p1 and so on record insertion order, so a
 * result shows which row was picked even when keys repeat. Tags flattens a result list to one
 * string and keeps null apart from an empty list.
 */
using System;
using System.Collections.Generic;
using AuraDuel.Data;
using Xunit;

namespace AuraDuel.Tests.Data
{
    public class RecordTableTests
    {
        sealed class Row { public int id; public string tag; }

        static RecordTable<Row> Table(params int[] keys)
        {
            var t = new RecordTable<Row> { primaryKeyName = "id" };
            for (int i = 0; i < keys.Length; i++) t.records.Add(new Row { id = keys[i], tag = "p" + i });
            return t;
        }

        static string Tags(List<Row> rows) => rows == null ? null : string.Join(",", rows.ConvertAll(r => r.tag));

        [Fact]
        public void GetRecordReturnsTheFirstMatchInListOrder()
        {
            // Key 5 sits at positions 1 and 3 and the keys are not sorted; the expected tag p1 is
            // the earlier row.
            var t = Table(1, 5, 7, 5);
            Assert.Equal("p1", t.GetRecord(5).tag);
            Assert.Null(t.GetRecord(4));
        }

        [Fact]
        public void GetRecordsListsMatchesBelowTheLandingPointDescendingThenTheRest()
        {
            // the binary search lands on position 2
            Assert.Equal("p1,p0,p2,p3", Tags(Table(2, 2, 2, 2, 3).GetRecords(2)));
            // Key 3 is found at index 4, the last row; no neighbour below matches, so the result
            // is that row alone.
            Assert.Equal("p4", Tags(Table(2, 2, 2, 2, 3).GetRecords(3)));
        }

        [Fact]
        public void AbsentKeysAndEmptyTablesGiveNullNotAnEmptyList()
        {
            Assert.Null(Table(1, 3, 5).GetRecords(4));
            var empty = Table();
            Assert.Null(empty.GetRecord(1));
            Assert.Null(empty.GetRecords(1));
        }

        [Fact]
        public void ArgumentAndComparisonErrorsCarryTheirFixedMessages()
        {
            var none = new RecordTable<Row> { records = null };
            Assert.Equal("array", Assert.Throws<ArgumentNullException>(() => none.GetRecord(1)).ParamName);
            Assert.Equal("array", Assert.Throws<ArgumentNullException>(() => none.GetRecords(1)).ParamName);

            var t = Table(1, 2, 3);
            // The string key cannot be compared with the int ids. GetRecords wraps the failure and
            // keeps the cause as inner exception, while GetRecord lets an ArgumentException, or a
            // type derived from it, through.
            var e = Assert.Throws<InvalidOperationException>(() => t.GetRecords("2"));
            Assert.Equal("Comparing threw an exception.", e.Message);
            Assert.NotNull(e.InnerException);
            Assert.ThrowsAny<ArgumentException>(() => t.GetRecord("2"));
        }

        [Fact]
        public void WarriorByIdScansTheIdField()
        {
            var w = new ConfigWarrior();
            w.records.Add(new ConfigWarriorItem { id = 3, fighter_name = "A" });
            w.records.Add(new ConfigWarriorItem { id = 3, fighter_name = "B" });
            Assert.Equal("A", w.GetWarriorById(3).fighter_name);
            Assert.Null(w.GetWarriorById(0));
        }
    }
}
