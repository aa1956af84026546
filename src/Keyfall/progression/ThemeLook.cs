using System.Text.Json.Serialization;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// The colours of a theme's play field, drawn and not pictures; the packaged theme data gives
/// every one of them for each theme.
/// </summary>
public class ThemeLook
{
    [JsonRequired] public Color backgroundTop;
    [JsonRequired] public Color backgroundBottom;
    [JsonRequired] public Color tile;
    [JsonRequired] public Color longTile;
    [JsonRequired] public Color fill;
    [JsonRequired] public Color cap;
    [JsonRequired] public Color divider;
    [JsonRequired] public Color particle;
    /// <summary>Particles fall (snow) instead of rising (sparks, stars).</summary>
    [JsonRequired] public bool particlesFall;
    [JsonRequired] public Color text;

    /// <summary>The look of a theme the data does not give: dark tiles on white, no particles to see.</summary>
    public static ThemeLook Plain() => new()
    {
        backgroundTop = Color.white,
        backgroundBottom = Color.white,
        tile = Color.black,
        longTile = Color.black,
        fill = new Color(0.5f, 0.5f, 0.5f),
        cap = Color.white,
        divider = Color.black.WithAlpha(0.2f),
        particle = Color.clear,
        text = Color.black,
    };
}
