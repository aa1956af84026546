/*
 * Converts a list of ids to and from a JSON array of whole numbers; [3, null, 7] is read as 3 and
 * 7.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Keyfall;

/// <summary>Reads a saved list of song or theme ids, dropping null entries instead of refusing the whole save.</summary>
public sealed class IdListConverter : JsonConverter<List<int>>
{
    /// <summary>
    /// A null in place of the whole list does not get here: the serializer handles it itself,
    /// because HandleNull is not overridden.
    /// </summary>
    public override List<int> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A list of ids was expected.");
        var ids = new List<int>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.Null) continue;
            // The token type is tested first because TryGetInt32 throws on a non-number; it
            // returns false for 2.5 or 3000000000.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int id)) throw new JsonException("An id was expected.");
            ids.Add(id);
        }
        return ids;
    }

    public override void Write(Utf8JsonWriter writer, List<int> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (int id in value) writer.WriteNumberValue(id);
        writer.WriteEndArray();
    }
}
