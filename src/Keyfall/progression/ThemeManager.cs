using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// The six themes and the resource paths and tile height of the selected one, read afresh at
/// each use so that a new choice takes effect at the next game.
/// </summary>
public static class ThemeManager
{
    public static readonly ThemeData[] ThemeDataList =
    [
        new("BlackTile", 0, 2.0f, Color.white),
        new("NightSky", 10, 1.8f, Color.white),
        new("Dawn", 5, 1.5f, Color.white),
        new("BlueDawn", 50, 1.8f, Color.white),
        new("Neon", 100, 2.0f, Color.white),
        new("Winter", 300, 2.0f, Color.white),
    ];

    /// <summary>How each theme looks, by the same index.</summary>
    public static readonly ThemeLook[] Looks =
    [
        new() { backgroundTop = Color.FromHex("#FFFFFF"), backgroundBottom = Color.FromHex("#F1F1F1"), tile = Color.FromHex("#111111"),
            longTile = Color.FromHex("#111111"), fill = Color.FromHex("#5B5B5B"), cap = Color.FromHex("#FFFFFF"),
            divider = Color.FromHex("#00000033"), particle = Color.FromHex("#00000022"), text = Color.FromHex("#111111") },
        new() { backgroundTop = Color.FromHex("#1B2A5C"), backgroundBottom = Color.FromHex("#3E5BA9"), tile = Color.FromHex("#070B1F"),
            longTile = Color.FromHex("#070B1F"), fill = Color.FromHex("#6EC6FF"), cap = Color.FromHex("#E3F2FD"),
            divider = Color.FromHex("#FFFFFF22"), particle = Color.FromHex("#FFFFFFAA"), text = Color.FromHex("#FFFFFF") },
        new() { backgroundTop = Color.FromHex("#FFD3A5"), backgroundBottom = Color.FromHex("#FD6585"), tile = Color.FromHex("#4A1942"),
            longTile = Color.FromHex("#4A1942"), fill = Color.FromHex("#FF9A62"), cap = Color.FromHex("#FFF3E0"),
            divider = Color.FromHex("#FFFFFF40"), particle = Color.FromHex("#FFF8E1CC"), text = Color.FromHex("#FFFFFF") },
        new() { backgroundTop = Color.FromHex("#89F7FE"), backgroundBottom = Color.FromHex("#66A6FF"), tile = Color.FromHex("#14213D"),
            longTile = Color.FromHex("#14213D"), fill = Color.FromHex("#FCA311"), cap = Color.FromHex("#FFFFFF"),
            divider = Color.FromHex("#FFFFFF50"), particle = Color.FromHex("#FFFFFF99"), text = Color.FromHex("#FFFFFF") },
        new() { backgroundTop = Color.FromHex("#0A0A12"), backgroundBottom = Color.FromHex("#1A0033"), tile = Color.FromHex("#B5179E"),
            longTile = Color.FromHex("#7209B7"), fill = Color.FromHex("#00F0FF"), cap = Color.FromHex("#FFFFFF"),
            divider = Color.FromHex("#FF2BD655"), particle = Color.FromHex("#00F0FFCC"), text = Color.FromHex("#FFFFFF") },
        new() { backgroundTop = Color.FromHex("#E6F4F1"), backgroundBottom = Color.FromHex("#A7C7DC"), tile = Color.FromHex("#2E4A62"),
            longTile = Color.FromHex("#2E4A62"), fill = Color.FromHex("#9AD1E8"), cap = Color.FromHex("#FFFFFF"),
            divider = Color.FromHex("#2E4A6233"), particle = Color.FromHex("#FFFFFFEE"), particlesFall = true, text = Color.FromHex("#1B2E3C") },
    ];

    public static ThemeLook CurrentLook => Looks[Math.Clamp(Profile.Instance.ThemeId, 0, Looks.Length - 1)];

    const string EDITOR = "Editor";

    /// <summary>The selected theme, its index clamped to the list.</summary>
    public static ThemeData Current => ThemeDataList[Math.Clamp(Profile.Instance.ThemeId, 0, ThemeDataList.Length - 1)];

    public static string SingleTilePath => $"Themes/{Current.id}/SingleTile";
    public static string LongTilePath => $"Themes/{Current.id}/LongTile";
    public static string BackgroundParticlePath => $"Themes/{Current.id}/BackgroundParticle";
    public static string BackgroundImagePath => $"Themes/{Current.id}/BackgroundImage";
    public static string PlaybackTilePath => "PlaybackTile";
    public static string CoinTilePath => "CoinTile";
    public static float SingleTileHeight => Current.singleTileHeight;

    public static string SingleTileEditorPath => $"Themes/{EDITOR}/SingleTile";
    public static string LongTileEditorPath => $"Themes/{EDITOR}/LongTile";
    public static string PlaybackTileEditorPath => $"Themes/{EDITOR}/PlaybackTile";
    public static float SingleTileEditorHeight => 2.38f;

    /// <summary>Registers the tile templates of every theme and the shared ones by their paths.</summary>
    public static void RegisterTemplates()
    {
        for (int i = 0; i < ThemeDataList.Length; i++) new TileTemplates(ThemeDataList[i], Looks[i]).Register();
        TileTemplates.RegisterShared();
    }

    public static string IconPath(int id) => $"Themes/{ThemeDataList[id].id}/Icon";

    /// <summary>The theme's icon picture, or none while the content has none.</summary>
    public static Texture? Icon(int id) => Resources.LoadTexture(IconPath(id));

    public static bool IsFull()
    {
        for (int i = 0; i < ThemeDataList.Length; i++)
            if (!Profile.Instance.OwnedTheme(i)) return false;
        return true;
    }

    public static bool HasThemeToUnlock()
    {
        if (IsFull()) return false;
        for (int i = 0; i < ThemeDataList.Length; i++)
            if (!Profile.Instance.OwnedTheme(i) && ThemeDataList[i].price <= Profile.Instance.Coins) return true;
        return false;
    }
}
