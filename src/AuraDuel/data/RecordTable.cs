using System;
using System.Collections;
using System.Collections.Generic;
using System.Reflection;
using System.Text.Json.Serialization;

namespace AuraDuel.Data
{
    /// <summary>A keyed list of configuration records. The key is the record field named by
    /// <see cref="primaryKeyName"/> (our tables use "id"); it is resolved once and cached.</summary>
    public class RecordTable<TRecord> where TRecord : class
    {
        public List<TRecord> records = new List<TRecord>();
        public string primaryKeyName = "id";

        [JsonIgnore] FieldInfo primaryKeyInfo;

        /// <summary>The first record, in list order, whose key equals <paramref name="value"/>; null if none.</summary>
        public TRecord GetRecord(object value)
        {
            int i = NormalSearch(0, records == null ? 0 : records.Count, value);
            return i >= 0 ? records[i] : null;
        }

        /// <summary>All records whose key equals <paramref name="value"/> (records must be sorted by key);
        /// null when none matches. Matches below the one the binary search lands on come first, walking down.</summary>
        public List<TRecord> GetRecords(object value)
        {
            int i = BinarySearch(0, records == null ? 0 : records.Count, value);
            if (i < 0) return null;
            var result = new List<TRecord>();
            for (int j = i - 1; j >= 0; j--)
            {
                if (!KeyEquals(j, value)) break;
                result.Add(records[j]);
            }
            result.Add(records[i]);
            for (int j = i + 1; j < records.Count; j++)
            {
                if (!KeyEquals(j, value)) break;
                result.Add(records[j]);
            }
            return result;
        }

        void CheckArguments(int index, int length)
        {
            if (records == null) throw new ArgumentNullException("array");
            if (index < 0) throw new ArgumentOutOfRangeException("index", "index is less than the lower bound of array.");
            if (length < 0) throw new ArgumentOutOfRangeException("length", "Value has to be >= 0.");
            if (records.Count - length < index) throw new ArgumentException("index and length do not specify a valid range in array.");
        }

        void ResolveKey()
        {
            if (primaryKeyInfo != null) return;
            primaryKeyInfo = typeof(TRecord).GetField(primaryKeyName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
            if (primaryKeyInfo == null)
                throw new InvalidOperationException("record " + typeof(TRecord).Name + " has no key field '" + primaryKeyName + "'");
        }

        object KeyOf(int i) => primaryKeyInfo.GetValue(records[i]);

        bool KeyEquals(int i, object value) => Comparer.Default.Compare(KeyOf(i), value) == 0;

        int NormalSearch(int index, int length, object value)
        {
            CheckArguments(index, length);
            ResolveKey();
            // the bound is length itself; every caller starts at 0
            for (int i = index; i < length; i++)
                if (KeyEquals(i, value)) return i;
            return -1;
        }

        int BinarySearch(int index, int length, object value)
        {
            CheckArguments(index, length);
            ResolveKey();
            int lo = index, hi = index + length - 1;
            while (lo <= hi)
            {
                int mid = lo + (hi - lo) / 2;
                int c;
                try { c = Comparer.Default.Compare(KeyOf(mid), value); }
                catch (Exception e) { throw new InvalidOperationException("Comparing threw an exception.", e); }
                if (c == 0) return mid;
                if (c > 0) hi = mid - 1;
                else lo = mid + 1;
            }
            return ~lo;
        }
    }
}
