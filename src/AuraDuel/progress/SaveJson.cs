using System;
using System.Text.Json;

namespace AuraDuel.Progress
{
    /// <summary>The serializer settings of the saved records: compact, declaration order, public fields
    /// included, unknown members (such as type names written by other tools) ignored.</summary>
    internal static class SaveJson
    {
        public static readonly JsonSerializerOptions Options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
        };

        public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

        /// <summary>Parses a record; null when the text is not a JSON object of that record.</summary>
        public static T Read<T>(string text) where T : class
        {
            try { return JsonSerializer.Deserialize<T>(text, Options); }
            catch (JsonException) { return null; }
            catch (NotSupportedException) { return null; }
            catch (InvalidOperationException) { return null; }
        }
    }
}
