using System.Text.Json.Serialization;

namespace Keyfall;

/// <summary>
/// The JSON form of the song records: compact, fields as keys in declaration order.
/// A save file that holds a <see cref="SongData"/> can use <c>SongJsonContext.Default.SongData</c>
/// or a context of its own with the same options.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SongTileData))]
[JsonSerializable(typeof(SongData))]
public partial class SongJsonContext : JsonSerializerContext
{
}
