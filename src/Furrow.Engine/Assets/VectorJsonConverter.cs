/*
 * Reads and writes Vector3 and Vector2 as bare JSON arrays of numbers. The factory claims exactly
 * these two types and hands the serializer a nested converter for the one requested. Both
 * converters read through ReadNumbers, which enforces the exact length and finite values, so they
 * index its result without checks.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Furrow.Engine.Assets;

/// <summary>Vectors in assets are lists of numbers: [x, y, z] (or [x, y] for a 2-vector).</summary>
internal sealed class VectorJsonConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert == typeof(Vector3) || typeToConvert == typeof(Vector2);

    /// <summary>
    /// Anything other than Vector3 becomes a Vector2 converter, which is right only because
    /// CanConvert admits no third type.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        typeToConvert == typeof(Vector3) ? new Vector3Converter() : new Vector2Converter();

    /// <summary>
    /// Expects the reader on the opening bracket and leaves it on the closing one, where the
    /// serializer requires a converter to stop.
    /// </summary>
    private static float[] ReadNumbers(ref Utf8JsonReader reader, int count)
    {
        var problem = count == 3 ? "must be [x, y, z] of numbers" : "must be [x, y] of numbers";
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new AssetValueException(problem);
        }

        var values = new float[count];
        var n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The order matters: the count test keeps values[n] in bounds, and the token test
            // comes before TryGetSingle, which throws on a non-number. The finite test rejects a
            // number such as 1e39 that overflows to infinity.
            if (n >= count || reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out values[n]) || !float.IsFinite(values[n]))
            {
                throw new AssetValueException(problem);
            }

            n++;
        }

        // Catches short lists: [1, 2] read for a Vector3 ends with n = 2, not 3.
        return n == count ? values : throw new AssetValueException(problem);
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 3);
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            ArgumentNullException.ThrowIfNull(writer);
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 2);
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            ArgumentNullException.ThrowIfNull(writer);
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }
}
