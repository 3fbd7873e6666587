/*
 * Converts float vectors of the profile, with ReadFloat and WriteFloat as a matching pair for each
 * component. Both must agree on the three non-finite strings, or a saved profile could not be
 * loaded again. A JsonException from here makes PlayerDataService.FromJson reject the whole text.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace games.core;

/// <summary>
/// Writes a float 3-vector as {"x":..,"y":..,"z":..}. A missing component reads as 0 and unknown
/// keys are skipped, like the rest of the profile. Non-finite components are written as the
/// strings "NaN", "Infinity", "-Infinity" so a save can never fail on them.
/// </summary>
internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a vector must be an object");
        var v = Vector3.Zero;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("malformed vector");
            // All three flags are taken while the reader is still on the name; after the next Read
            // it holds the value, and Skip then passes a whole nested object or array under an
            // unknown key.
            bool x = reader.ValueTextEquals("x"), y = reader.ValueTextEquals("y"), z = reader.ValueTextEquals("z");
            reader.Read();
            if (x) v.X = ReadFloat(ref reader);
            else if (y) v.Y = ReadFloat(ref reader);
            else if (z) v.Z = ReadFloat(ref reader);
            else reader.Skip();
        }
        return v;
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("x"); WriteFloat(writer, value.X);
        writer.WritePropertyName("y"); WriteFloat(writer, value.Y);
        writer.WritePropertyName("z"); WriteFloat(writer, value.Z);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Accepts a number or one of three exact strings; "nan", "1.5" in quotes and null all throw.
    /// </summary>
    private static float ReadFloat(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number) return reader.GetSingle();
        if (reader.TokenType == JsonTokenType.String)
        {
            if (reader.ValueTextEquals("NaN")) return float.NaN;
            if (reader.ValueTextEquals("Infinity")) return float.PositiveInfinity;
            if (reader.ValueTextEquals("-Infinity")) return float.NegativeInfinity;
        }
        throw new JsonException("a vector component must be a number");
    }

    private static void WriteFloat(Utf8JsonWriter writer, float f)
    {
        // WriteNumberValue throws on non-finite floats, hence the string branch. NaN is tested
        // before the sign because NaN > 0 is false and would otherwise come out as "-Infinity".
        if (float.IsFinite(f)) writer.WriteNumberValue(f);
        else writer.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }
}
