using System.Text.Json.Serialization;

namespace Keyfall;

/// <summary>The JSON form of the instrument list: fields as keys.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(List<Instrument>))]
public partial class AudioJsonContext : JsonSerializerContext
{
}
