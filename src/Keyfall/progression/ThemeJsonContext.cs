using System.Text.Json.Serialization;

namespace Keyfall;

/// <summary>
/// The JSON form of the theme data: looks by theme id, each role once, colours as hex; an unknown
/// role is refused, so a misspelt one cannot leave a colour unset.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, AllowDuplicateProperties = false,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, Converters = [typeof(ThemeColorConverter)])]
[JsonSerializable(typeof(Dictionary<string, ThemeLook>))]
public partial class ThemeJsonContext : JsonSerializerContext
{
}
