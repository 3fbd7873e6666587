/*
 * Turns grid cells of the profile into JSON objects and back once PlayerDataJson registers it; a
 * JsonException from here makes PlayerDataService.FromJson reject the whole profile text, not just
 * one cell.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace games.core;

/// <summary>
/// Writes a grid cell as {"x":..,"y":..,"z":..}, pinned here so members added to the vector type
/// later cannot change the saved layout. Missing components read as 0; unknown keys are skipped.
/// </summary>
internal sealed class Vector3IntJsonConverter : JsonConverter<Vector3Int>
{
    public override Vector3Int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a cell must be an object");
        var v = Vector3Int.zero;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("malformed cell");
            // The name must be compared before the next Read, which replaces it with the value.
            // Matching is case-sensitive, so "X" counts as unknown, and a repeated key keeps its
            // last value.
            bool x = reader.ValueTextEquals("x"), y = reader.ValueTextEquals("y"), z = reader.ValueTextEquals("z");
            reader.Read();
            if (x) v.x = ReadInt(ref reader);
            else if (y) v.y = ReadInt(ref reader);
            else if (z) v.z = ReadInt(ref reader);
            else reader.Skip();
        }
        return v;
    }

    /// <summary>
    /// The token type is tested first because TryGetInt32 throws on a non-number; 1.5 and
    /// 3000000000 are numbers but fail the conversion, so they are rejected too.
    /// </summary>
    private static int ReadInt(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var i) ? i : throw new JsonException("a cell component must be an integer");

    public override void Write(Utf8JsonWriter writer, Vector3Int value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.x);
        writer.WriteNumber("y", value.y);
        writer.WriteNumber("z", value.z);
        writer.WriteEndObject();
    }
}
