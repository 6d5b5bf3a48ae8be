/*
 * Turns the saved game and the mission progress into JSON text and back; DataManager and
 * MissionManager keep that text in SecureStore. Write and Read share one Options object, whose
 * converter factory takes over lists and one-dimensional arrays. The factory builds a converter
 * for the element type, and both kinds read through ReadList and write through WriteItems. A
 * wrapped list is therefore accepted on reading but goes out as a plain array on the next write.
 */
using System;
using System.Collections.Generic;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace AuraDuel.Progress
{
    /// <summary>The serializer settings of the saved records: compact, declaration order, public fields
    /// included. Reading ignores unknown members, so type-name members ("$type") written by other tools
    /// are skipped, and also accepts lists in the wrapped form {"$type": ..., "$values": [...]}.</summary>
    internal static class SaveJson
    {
        /// <summary>
        /// MissionProgress holds its data in public fields, so without IncludeFields it would be
        /// written as an empty object.
        /// </summary>
        public static readonly JsonSerializerOptions Options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            Converters = { new WrappedListConverter() },
        };

        public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

        /// <summary>Parses a record; null when the text is not a JSON object of that record.</summary>
        public static T Read<T>(string text) where T : class
        {
            // Null is the callers' signal to set the text aside and start over. The text "null"
            // gives the same result without an exception.
            try { return JsonSerializer.Deserialize<T>(text, Options); }
            catch (JsonException) { return null; }
            catch (NotSupportedException) { return null; }
            catch (InvalidOperationException) { return null; }
        }

        /// <summary>List&lt;T&gt; and T[]: written as plain arrays; read from a plain array or a type-named wrapper.</summary>
        sealed class WrappedListConverter : JsonConverterFactory
        {
            public override bool CanConvert(Type t) =>
                t.IsArray && t.GetArrayRank() == 1 || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

            public override JsonConverter CreateConverter(Type t, JsonSerializerOptions o)
            {
                // Closes the converter over the element type: List<int> gets ListConv<int>, int[]
                // gets ArrayConv<int>.
                var conv = t.IsArray ? typeof(ArrayConv<>).MakeGenericType(t.GetElementType())
                                     : typeof(ListConv<>).MakeGenericType(t.GetGenericArguments()[0]);
                return (JsonConverter)Activator.CreateInstance(conv);
            }

            /// <summary>
            /// The reader is a struct, so it goes by ref: the serializer needs it left on the
            /// list's closing token.
            /// </summary>
            static List<T> ReadList<T>(ref Utf8JsonReader r, JsonSerializerOptions o)
            {
                if (r.TokenType == JsonTokenType.StartArray) return ReadItems<T>(ref r, o);
                if (r.TokenType != JsonTokenType.StartObject) throw new JsonException("expected a list");
                List<T> list = null;
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    if (r.TokenType != JsonTokenType.PropertyName) throw new JsonException();
                    var name = r.GetString();
                    r.Read();
                    // For {"$type": "x", "$values": [3, 7]}, Skip stays on the string "x", then
                    // ReadItems consumes the array up to its bracket. Skipping a nested object or
                    // array moves to its end, so the loop next meets a name or the closing brace.
                    if (name == "$values" && r.TokenType == JsonTokenType.StartArray) list = ReadItems<T>(ref r, o);
                    else r.Skip();
                }
                // Failing here makes the whole record unreadable instead of passing off a lost
                // list as empty.
                return list ?? throw new JsonException("list without $values");
            }

            static List<T> ReadItems<T>(ref Utf8JsonReader r, JsonSerializerOptions o)
            {
                var list = new List<T>();
                // Each Deserialize stops on its item's last token, so the next Read reaches the
                // following item or the end.
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                    list.Add(JsonSerializer.Deserialize<T>(ref r, o));
                return list;
            }

            static void WriteItems<T>(Utf8JsonWriter w, IList<T> items, JsonSerializerOptions o)
            {
                w.WriteStartArray();
                for (int i = 0; i < items.Count; i++) JsonSerializer.Serialize(w, items[i], o);
                w.WriteEndArray();
            }

            sealed class ListConv<T> : JsonConverter<List<T>>
            {
                public override List<T> Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) => ReadList<T>(ref r, o);
                public override void Write(Utf8JsonWriter w, List<T> v, JsonSerializerOptions o) => WriteItems(w, v, o);
            }

            sealed class ArrayConv<T> : JsonConverter<T[]>
            {
                public override T[] Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) => ReadList<T>(ref r, o).ToArray();
                public override void Write(Utf8JsonWriter w, T[] v, JsonSerializerOptions o) => WriteItems(w, v, o);
            }
        }
    }
}
