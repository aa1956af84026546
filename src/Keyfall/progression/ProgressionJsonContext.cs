using System.Text.Json.Serialization;

namespace Keyfall;

/// <summary>The JSON form of the save file, the level table, a result and the daily spin's "spin now" flag: compact, fields in declaration order.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(LevelDatabase))]
[JsonSerializable(typeof(ResultData))]
[JsonSerializable(typeof(bool))]
public partial class ProgressionJsonContext : JsonSerializerContext
{
}
