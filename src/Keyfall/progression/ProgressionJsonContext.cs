using System.Text.Json.Serialization;

namespace Keyfall;

/// <summary>The JSON form of the save file and the level table: compact, fields in declaration order.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(LevelDatabase))]
[JsonSerializable(typeof(ResultData))]
public partial class ProgressionJsonContext : JsonSerializerContext
{
}
