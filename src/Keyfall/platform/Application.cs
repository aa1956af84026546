using System.Globalization;

namespace Keyfall.Platform;

/// <summary>Facts about the running application and its notices to the game.</summary>
public static class Application
{
    public const string identifier = "org.keyfall.Keyfall";
    public const string productName = "Keyfall";

    public static string version { get; } =
        typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>The per-user folder where the game writes its files. Set by the host at start.</summary>
    public static string persistentDataPath { get; internal set; } = DefaultDataPath();

    /// <summary>Always false here: this build has no Android device behind it.</summary>
    public const bool isAndroid = false;

    public static bool isQuitting { get; internal set; }
    public static bool isPaused { get; internal set; }

    /// <summary>The device language; tests and the host may set it.</summary>
    public static SystemLanguage systemLanguage { get; set; } = LanguageOf(CultureInfo.CurrentUICulture);

    public static int targetFrameRate
    {
        get => Engine.Backend?.Window.TargetFrameRate ?? -1;
        set { if (Engine.Backend != null) Engine.Backend.Window.TargetFrameRate = value; }
    }

    /// <summary>Addresses opened so far (the headless host records them instead of opening a browser).</summary>
    public static void OpenURL(string url) => Engine.Backend?.Window.OpenUrl(url);

    /// <summary>Asks the host to close the game at the end of this frame.</summary>
    public static void Quit() => Engine.RequestQuit();

    public static string DefaultDataPath()
    {
        string? overridePath = Environment.GetEnvironmentVariable("KEYFALL_DATA_DIR");
        if (!string.IsNullOrEmpty(overridePath)) return Path.GetFullPath(overridePath);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), productName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", productName);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(root, "keyfall");
    }

    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        if (culture.Name is "zh-Hans" or "zh-CN" or "zh-SG") return SystemLanguage.ChineseSimplified;
        if (culture.Name is "zh-Hant" or "zh-TW" or "zh-HK" or "zh-MO") return SystemLanguage.ChineseTraditional;
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans, "ar" => SystemLanguage.Arabic, "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian, "bg" => SystemLanguage.Bulgarian, "ca" => SystemLanguage.Catalan,
            "zh" => SystemLanguage.Chinese, "cs" => SystemLanguage.Czech, "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch, "en" => SystemLanguage.English, "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese, "fi" => SystemLanguage.Finnish, "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German, "el" => SystemLanguage.Greek, "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian, "is" => SystemLanguage.Icelandic, "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian, "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian, "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian, "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese, "ro" => SystemLanguage.Romanian, "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian, "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian, "es" => SystemLanguage.Spanish, "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai, "tr" => SystemLanguage.Turkish, "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }
}
