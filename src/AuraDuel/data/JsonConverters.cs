/*
 * Converts vectors and colours between JSON objects and their structs. Each converter's Read
 * resets a per-thread float buffer to its defaults, has the shared ReadFloats fill the slots for
 * the members present, then builds the struct from the buffer. Write emits the same member names
 * that Read accepts, so written values can be read back.
 */
using System;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using AuraDuel.Platform;

namespace AuraDuel.Data
{
    // Vectors are written {"x":..,"y":..(,"z":..)} and colours {"r","g","b","a"}; missing members read as 0
    // (alpha as 1). The converters are attached to the fields, so any options (Resources.JsonOptions too) read them.

    static class JsonObjectReader
    {
        /// <summary>
        /// Leaves the reader on the closing brace, where the serializer expects a converter to
        /// stop. Slots of absent members are not touched, so the caller must set defaults first; a
        /// repeated member overwrites the earlier value.
        /// </summary>
        public static void ReadFloats(ref Utf8JsonReader reader, string kind, string names, float[] into)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected a " + kind + " object {" + names + "}");
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) return;
                if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("bad " + kind);
                string name = reader.GetString();
                // The comma test is needed because IndexOf also finds the separators in the list.
                // Matching is case-sensitive, so "X" is rejected, as is an empty name.
                if (name.Length != 1 || names.IndexOf(name[0]) < 0 || name[0] == ',')
                    throw new JsonException("unknown " + kind + " member '" + name + "' (expected " + names + ")");
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number) throw new JsonException(kind + " member '" + name + "' must be a number");
                // Letters sit at even positions in the list, so halving the position gives the
                // slot: in "r,g,b,a", 'b' is at 4 and goes to slot 2.
                into[names.IndexOf(name[0]) / 2] = reader.GetSingle();
            }
            throw new JsonException("unterminated " + kind);
        }
    }

    public sealed class Vector2JsonConverter : JsonConverter<Vector2>
    {
        /// <summary>
        /// Reused by later reads on the same thread to spare an allocation per value; the values
        /// are copied into the struct before Read returns.
        /// </summary>
        [ThreadStatic] static float[] _buf;
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var b = _buf ??= new float[2];
            b[0] = b[1] = 0;
            JsonObjectReader.ReadFloats(ref reader, "2D vector", "x,y", b);
            return new Vector2(b[0], b[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteEndObject();
        }
    }

    public sealed class Vector3JsonConverter : JsonConverter<Vector3>
    {
        [ThreadStatic] static float[] _buf;
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var b = _buf ??= new float[3];
            // Without this reset, a member missing here would keep the number from the previous
            // vector read on this thread.
            b[0] = b[1] = b[2] = 0;
            JsonObjectReader.ReadFloats(ref reader, "3D vector", "x,y,z", b);
            return new Vector3(b[0], b[1], b[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteEndObject();
        }
    }

    public sealed class ColorJsonConverter : JsonConverter<Color>
    {
        [ThreadStatic] static float[] _buf;
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var b = _buf ??= new float[4];
            // Alpha starts at 1, so {"r":1} gives opaque red (1, 0, 0, 1).
            b[0] = b[1] = b[2] = 0; b[3] = 1;
            JsonObjectReader.ReadFloats(ref reader, "colour", "r,g,b,a", b);
            return new Color(b[0], b[1], b[2], b[3]);
        }

        /// <summary>
        /// Always writes alpha, even when it equals the default used on reading.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("r", value.r);
            writer.WriteNumber("g", value.g);
            writer.WriteNumber("b", value.b);
            writer.WriteNumber("a", value.a);
            writer.WriteEndObject();
        }
    }
}
