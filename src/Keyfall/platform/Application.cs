using System.Collections;
using System.Globalization;

namespace Keyfall.Platform;

/// <summary>Facts about the running application and its notices to the game.</summary>
public static class Application
{
    public const string identifier = "org.keyfall.Keyfall";
    public const string productName = "Keyfall";

    public static string version { get; } =
        typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    internal sealed class State
    {
        public string persistentDataPath = DefaultDataPath();
        public bool isQuitting, isPaused;
        public SystemLanguage systemLanguage = DetectSystemLanguage();
        public readonly Dictionary<string, string?> environment = new();
        public Action<string>? urlNotOpened;
    }

    static State Run => Engine.Current.application;

    /// <summary>The per-user folder where the game writes its files. Set by the host at start.</summary>
    public static string persistentDataPath
    {
        get => Run.persistentDataPath;
        internal set => Run.persistentDataPath = value;
    }

    public static bool isQuitting => Run.isQuitting;
    public static bool isPaused => Run.isPaused;

    /// <summary>The locale variables that name the language, strongest first.</summary>
    static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The device language, from the operating system's locale; tests may set it.</summary>
    public static SystemLanguage systemLanguage
    {
        get => Run.systemLanguage;
        set => Run.systemLanguage = value;
    }

    /// <summary>An environment variable as this run sees it: the process's, unless the run set its own.</summary>
    public static string? GetEnvironmentVariable(string name) =>
        Run.environment.TryGetValue(name, out string? value) ? value : Environment.GetEnvironmentVariable(name);

    /// <summary>Sets an environment variable for this run only, so runs side by side do not see each other's.</summary>
    public static void SetEnvironmentVariable(string name, string? value) => Run.environment[name] = value;

    public static int targetFrameRate
    {
        get => Engine.Current.Backend?.Window.TargetFrameRate ?? -1;
        set
        {
            if (Engine.Current.Backend is { } backend) backend.Window.TargetFrameRate = value;
        }
    }

    /// <summary>
    /// Opens an address in the browser; the headless host records it instead. When the system
    /// cannot open it, the log says why and <see cref="UrlNotOpened"/> is raised on the main thread.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (Engine.Current.Backend is { } backend) Scheduler.Run(ReportFailure(url, backend.Window.OpenUrl(url)));
    }

    /// <summary>An address the system could not open.</summary>
    public static event Action<string>? UrlNotOpened
    {
        add => Run.urlNotOpened += value;
        remove => Run.urlNotOpened -= value;
    }

    static IEnumerator ReportFailure(string url, Task<string?> opening)
    {
        while (!opening.IsCompleted) yield return null;
        string? failure = opening.IsCompletedSuccessfully ? opening.Result : opening.Exception?.GetBaseException().Message ?? "it was cancelled";
        if (failure == null) yield break;
        Log.Warning($"Cannot open {url}: {failure}");
        Run.urlNotOpened?.Invoke(url);
    }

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

    /// <summary>
    /// The operating system's language: the first of LC_ALL, LC_MESSAGES and LANG that is set,
    /// else the current culture.
    /// </summary>
    public static SystemLanguage DetectSystemLanguage() =>
        DetectSystemLanguage(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture.Name);

    internal static SystemLanguage DetectSystemLanguage(Func<string, string?> environment, string cultureName)
    {
        foreach (string variable in LocaleVariables)
        {
            string? value = environment(variable);
            if (!string.IsNullOrEmpty(value)) return LanguageOf(value);
        }
        return LanguageOf(cultureName);
    }

    /// <summary>
    /// The language of a locale name, POSIX ("vi_VN.UTF-8", "sr_RS@latin") or culture style
    /// ("pt-BR", "zh-Hant-TW"); Unknown for anything else, "C" and "POSIX" included.
    /// </summary>
    public static SystemLanguage LanguageOf(string locale)
    {
        string name = locale;
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        string[] parts = name.Split('-', '_');
        string language = parts[0].ToLowerInvariant();
        if (language == "zh")
        {
            foreach (string part in parts.AsSpan(1))
            {
                switch (part.ToUpperInvariant())
                {
                    case "HANS" or "CN" or "SG": return SystemLanguage.ChineseSimplified;
                    case "HANT" or "TW" or "HK" or "MO": return SystemLanguage.ChineseTraditional;
                }
            }
            return SystemLanguage.Chinese;
        }
        return language switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" or "sh" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }
}
