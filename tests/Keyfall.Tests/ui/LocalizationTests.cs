/*
 * Checks the CSV text table, the labels that follow it and the detection of the device language,
 * mostly through a headless host. Start writes the table to a temporary content folder, builds the
 * host and sets the device language; Label then adds widgets, and the tests read
 * Localization.Instance, PlayerPrefs and the label texts. xUnit builds a new instance for each
 * test case, so no two cases share folders, while two hosts started within one test share the
 * stored preferences. The locale theory needs no host and calls the detection directly.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.UI;

namespace Keyfall.Tests.ui;

public class LocalizationTests : IDisposable
{
    /// <summary>
    /// The third record tests the quoting rules: a quoted id, and an English field holding a comma,
    /// doubled quotes and a line break, so that one record spans two lines.
    /// </summary>
    const string Table = """
        id,English,Vietnamese,French
        hello,Hello,Xin chào,Bonjour
        bye,Goodbye,Tạm biệt,Au revoir
        "quoted","Hello, ""friend""
        again",Chào bạn,Salut
        """;

    readonly string contentRoot = Path.Combine(Path.GetTempPath(), "keyfall-content-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Only the path is made here; the folder is left to the host. It outlives a host, which lets a
    /// second Start in the same test find the preferences of the first.
    /// </summary>
    readonly string dataPath = Path.Combine(Path.GetTempPath(), "keyfall-data-" + Guid.NewGuid().ToString("N"));

    public LocalizationTests() => Directory.CreateDirectory(contentRoot);

    public void Dispose()
    {
        Directory.Delete(contentRoot, recursive: true);
        // A case that starts no host may leave no data folder, and deleting a missing folder
        // throws.
        if (Directory.Exists(dataPath)) Directory.Delete(dataPath, recursive: true);
    }

    /// <summary>
    /// A null table means that no Localization.csv exists at all, which differs from an empty or
    /// broken one.
    /// </summary>
    HeadlessHost Start(string? table, SystemLanguage device)
    {
        string file = Path.Combine(contentRoot, "Localization.csv");
        if (table != null) File.WriteAllText(file, table);
        else if (File.Exists(file)) File.Delete(file);
        var host = new HeadlessHost(dataPath, contentRoot: contentRoot);
        // Set before the test creates a label or reads Localization.Instance, so the language
        // chosen on the first run is this one and not that of the machine running the tests.
        Application.systemLanguage = device;
        return host;
    }

    /// <summary>
    /// The laid out text is in place before the localization component is added, so a test can tell
    /// a label that was given a translation from one that was left alone.
    /// </summary>
    static Text Label(string id, string laidOut, Transform parent)
    {
        var text = Text.Create(parent, "Label " + id, laidOut, 40, Color.white);
        text.rectTransform.sizeDelta = new Vector2(800, 60);
        LocalizationText.Add(text, id);
        return text;
    }

    [Fact]
    public void TheFirstRunTakesTheDeviceLanguageAndLaterRunsKeepIt()
    {
        // The first host is disposed before the second starts on the same data folder, so the
        // language can only carry over through what was stored.
        using (var host = Start(Table, SystemLanguage.Vietnamese))
        {
            var canvas = Canvas.Create("Canvas", 0);
            var hello = Label("hello", "laid out", canvas.transform);
            Assert.Equal(SystemLanguage.Vietnamese, Localization.Instance.Language);
            // The preference holds the language as its integer value, 39 for Vietnamese.
            Assert.Equal(39, PlayerPrefs.GetInt(Localization.LANGUAGE_KEY));
            Assert.Equal("Xin chào", hello.text);
            host.Step();
            Assert.Contains("Xin chào", host.Renderer.TextsDrawn);
            // The line break inside the field is the one in this source file, so a carriage return
            // is dropped before comparing.
            Assert.Equal("Hello, \"friend\"\nagain", Localization.Instance.data["quoted"]["English"].Replace("\r", ""));
        }
        // The device now says French, but the stored choice wins.
        using (var host = Start(Table, SystemLanguage.French))
        {
            Assert.Equal(SystemLanguage.Vietnamese, Localization.Instance.Language);
            Assert.Equal("Tạm biệt", Localization.Instance.Get("bye"));
        }
    }

    /// <summary>
    /// With no known language there is no column to read: Get returns an empty string even for an
    /// id in the table, and the label keeps its laid out text.
    /// </summary>
    [Fact]
    public void AnUnknownDeviceLanguageStoresNothingAndLooksUpNothing()
    {
        using var host = Start(Table, SystemLanguage.Unknown);
        var canvas = Canvas.Create("Canvas", 0);
        var hello = Label("hello", "laid out", canvas.transform);
        Assert.Equal(SystemLanguage.Unknown, Localization.Instance.Language);
        Assert.False(PlayerPrefs.HasKey(Localization.LANGUAGE_KEY));
        Assert.Equal("", Localization.Instance.Get("hello"));
        Assert.Equal("laid out", hello.text);
    }

    [Fact]
    public void ChangingTheLanguageRetextsEveryEnabledWidgetBeforeItReturns()
    {
        using var host = Start(Table, SystemLanguage.Vietnamese);
        var canvas = Canvas.Create("Canvas", 0);
        var hello = Label("hello", "", canvas.transform);
        var bye = Label("bye", "", canvas.transform);
        var hidden = Label("bye", "", canvas.transform);
        var unnamed = Label("", "keeps this", canvas.transform);
        // An inactive label misses the change and keeps its Vietnamese text until it is activated
        // again below.
        hidden.gameObject.SetActive(false);
        int told = 0;
        Localization.Instance.onChangeLanguages += () => told++;

        Localization.Instance.ChangeLanguage(SystemLanguage.English);
        // No host step comes between the change and these checks, so the texts must be set within
        // the call itself.
        Assert.Equal(("Hello", "Goodbye"), (hello.text, bye.text));
        Assert.Equal("Tạm biệt", hidden.text);
        Assert.Equal("keeps this", unnamed.text);
        Assert.Equal(10, PlayerPrefs.GetInt(Localization.LANGUAGE_KEY));
        Assert.Equal(1, told);

        hidden.gameObject.SetActive(true);
        Assert.Equal("Goodbye", hidden.text);
    }

    [Fact]
    public void ChoosingTheCurrentLanguageStoresNothingAndCallsNoOne()
    {
        using var host = Start(Table, SystemLanguage.Vietnamese);
        int told = 0;
        Localization.Instance.onChangeLanguages += () => told++;
        // The key was stored at the first run; removing it makes any new write by ChangeLanguage
        // visible.
        PlayerPrefs.DeleteKey(Localization.LANGUAGE_KEY);
        Localization.Instance.ChangeLanguage(SystemLanguage.Vietnamese);
        Assert.False(PlayerPrefs.HasKey(Localization.LANGUAGE_KEY));
        Assert.Equal(0, told);
    }

    [Fact]
    public void AnUnsubscribedCallbackIsNoLongerCalled()
    {
        using var host = Start(Table, SystemLanguage.Vietnamese);
        var canvas = Canvas.Create("Canvas", 0);
        var hello = Label("hello", "", canvas.transform);
        // Only the localization component is disabled. The label itself stays active, so its
        // unchanged text shows that the component stopped listening.
        hello.GetComponent<LocalizationText>()!.enabled = false;
        Localization.Instance.ChangeLanguage(SystemLanguage.French);
        Assert.Equal("Xin chào", hello.text);
    }

    [Fact]
    public void ARepeatedIdReplacesTheEarlierTextsCompletely()
    {
        // The second greet row has an empty French field. Get returns that empty text and not
        // Salut, so rows with the same id are not merged field by field.
        using var host = Start("id,English,French\ngreet,Hi,Salut\ngreet,Hey,\n", SystemLanguage.French);
        Assert.Equal("", Localization.Instance.Get("greet"));
        Localization.Instance.ChangeLanguage(SystemLanguage.English);
        Assert.Equal("Hey", Localization.Instance.Get("greet"));
        Assert.Equal("", Localization.Instance.Get("missing"));
        Assert.Equal("fallback", Localization.Instance.Get("missing", "fallback"));
    }

    /// <summary>
    /// Each row pairs a table with a part of the error it must log: no file, a quote never closed,
    /// a quote inside an unquoted field, and a row with two fields under three headings.
    /// </summary>
    public static TheoryData<string?, string> BrokenTables => new()
    {
        { null, "missing" },
        { "id,English,French\nhello,\"Hello,Bonjour\nbye,Goodbye,Au revoir\n", "cannot be read" },
        { "id,English,French\nhello,Hel\"lo,Bonjour\n", "cannot be read" },
        { "id,English,French\nhello,Hello\nbye,Goodbye,Au revoir\n", "fewer fields" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void ABrokenTableNeverStopsTheGameAndIsReportedOnce(string? table, string reported)
    {
        using var host = Start(table, SystemLanguage.French);
        var canvas = Canvas.Create("Canvas", 0);
        var hello = Label("hello", "laid out", canvas.transform);
        host.Step();
        Assert.Equal("laid out", hello.text);
        Assert.Equal(SystemLanguage.French, Localization.Instance.Language);
        var errors = host.LogLines.Where(l => l.level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains(reported, errors[0].message);
        // A short row costs only itself: the bye row after it is still loaded.
        if (reported == "fewer fields") Assert.Equal("Au revoir", Localization.Instance.Get("bye"));
    }

    /// <summary>
    /// The columns are LC_ALL, LC_MESSAGES, LANG, the culture name and the expected language. The
    /// first variable that is neither null nor empty decides alone: C.UTF-8 in LC_ALL gives Unknown
    /// although LANG names Russian. The culture counts only when no variable is set, so xx_YY gives
    /// Unknown and not English.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, SystemLanguage> Locales => new()
    {
        { "vi_VN.UTF-8", "fr_FR.UTF-8", "de_DE.UTF-8", "en-US", SystemLanguage.Vietnamese },
        { "", "fr_FR.UTF-8", "de_DE.UTF-8", "en-US", SystemLanguage.French },
        { null, null, "pt_BR.UTF-8", "en-US", SystemLanguage.Portuguese },
        { null, null, null, "de-DE", SystemLanguage.German },
        { null, null, null, "", SystemLanguage.Unknown },
        { "C.UTF-8", null, "ru_RU.UTF-8", "en-US", SystemLanguage.Unknown },
        { null, null, "POSIX", "en-US", SystemLanguage.Unknown },
        { null, null, "zh_TW.UTF-8", "", SystemLanguage.ChineseTraditional },
        { null, null, "zh_CN.GB2312", "", SystemLanguage.ChineseSimplified },
        { null, null, null, "zh-Hant-HK", SystemLanguage.ChineseTraditional },
        { null, null, "zh", "", SystemLanguage.Chinese },
        { null, null, "sr_RS@latin", "", SystemLanguage.SerboCroatian },
        { null, null, "nb_NO.UTF-8", "", SystemLanguage.Norwegian },
        { null, null, "tr_TR", "", SystemLanguage.Turkish },
        { null, null, "xx_YY", "en-US", SystemLanguage.Unknown },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void TheDeviceLanguageComesFromTheLocale(string? lcAll, string? lcMessages, string? lang, string culture, SystemLanguage expected)
    {
        // The variables are passed in as a lookup, so the result does not depend on the
        // environment of the test process.
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, Application.DetectSystemLanguage(name => environment.GetValueOrDefault(name), culture));
    }
}
