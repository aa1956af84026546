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

    /// <summary>How the theme at this index looks, from the packaged theme data.</summary>
    public static ThemeLook Look(int id) => ThemeLooks.Instance.For(ThemeDataList[id].id);

    public static ThemeLook CurrentLook => ThemeLooks.Instance.For(Current.id);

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
        for (int i = 0; i < ThemeDataList.Length; i++) new TileTemplates(ThemeDataList[i], Look(i)).Register();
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
