using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>A theme colour written as "#RRGGBB" or "#RRGGBBAA"; anything else is refused.</summary>
public sealed class ThemeColorConverter : JsonConverter<Color>
{
    static readonly SearchValues<char> HexDigits = SearchValues.Create("0123456789ABCDEFabcdef");

    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        string? hex = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        if (hex is { Length: 7 or 9 } && hex[0] == '#' && !hex.AsSpan(1).ContainsAnyExcept(HexDigits)) return Color.FromHex(hex);
        throw new JsonException($"A colour \"#RRGGBB\" or \"#RRGGBBAA\" was expected, not {(hex == null ? reader.TokenType.ToString() : $"\"{hex}\"")}.");
    }

    /// <summary>Theme data is written by hand; the game and the builder only read it.</summary>
    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        throw new NotSupportedException("Theme colours are only read.");
}
