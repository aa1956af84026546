/*
 * Drives the first screen and its language popup through simulated taps and keys, then checks row
 * state, the stored preference and the texts drawn. The tests that need a running game call
 * StartGame for a host and a scene controller, and those that need the popup pass both to
 * OpenPopup. From there they pick a row by its language, tap its toggle and read the result from
 * the popup, Localization, PlayerPrefs or the renderer. These statics are shared state, so
 * StartGame has to come first. The table test starts no game and reads the CSV file directly.
 */
using System.Numerics;
using CsvHelper;
using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall.Tests.ui;

/// <summary>The first screen and the language popup, with the packaged table, clicked as a player would.</summary>
public class LanguagesPopupTests
{
    /// <summary>
    /// Sets the device language before the scenes are created, so the first screen comes up under
    /// it, and steps one frame so that TextsDrawn has content to check. The caller owns the
    /// returned host and disposes it.
    /// </summary>
    static (HeadlessHost host, SceneController scenes) StartGame(SystemLanguage device)
    {
        var host = new HeadlessHost();
        Application.systemLanguage = device;
        var scenes = SceneController.Create();
        scenes.OpenScreen(ShowcaseScene.NAME);
        host.Step();
        return (host, scenes);
    }

    /// <summary>The screen point at the middle of a widget.</summary>
    static Vector2 CenterOf(Component widget) => widget.GetComponent<RectTransform>()!.canvasRect.center * Canvas.scaleFactor;

    static LanguagesPopup OpenPopup(HeadlessHost host, SceneController scenes)
    {
        var showcase = (ShowcaseScene)scenes.Find(ShowcaseScene.NAME)!;
        // The button is found by its object name, not its label, so the lookup works in whichever
        // language the screen is shown.
        var languageButton = showcase.content.transform.gameObject.GetComponentsInChildren<Button>().First(b => b.name == "Language");
        host.Tap(CenterOf(languageButton));
        host.StepSeconds(0.4f);
        var popup = Assert.IsType<LanguagesPopup>(scenes.TopPopup);
        return popup;
    }

    [Fact]
    public void TheFirstScreenSetsTheFrameRateAndShowsItsWidgets()
    {
        var (host, scenes) = StartGame(SystemLanguage.English);
        using var _ = host;
        Assert.Equal(SceneController.TARGET_FRAME_RATE, host.Window.TargetFrameRate);
        var drawn = host.Renderer.TextsDrawn;
        Assert.Contains("Interface toolkit", drawn);
        Assert.Contains("Show row numbers", drawn);
        Assert.Contains("Row 1", drawn);
        var showcase = (ShowcaseScene)scenes.Find(ShowcaseScene.NAME)!;
        Assert.Equal(300, showcase.list.Count);
        // The list holds 300 items but keeps only a handful of live rows, so its size must not
        // decide how many row objects exist.
        Assert.InRange(showcase.list.LiveRowCount, 5, 14);
    }

    [Theory]
    [InlineData(SystemLanguage.German, SystemLanguage.German)]
    // Before any language is known the texts are the layout's English: that row is marked, none chosen.
    [InlineData(SystemLanguage.Unknown, SystemLanguage.English)]
    public void TheRowOfTheLanguageShownIsMarkedAndTheMarkFollowsAChoice(SystemLanguage device, SystemLanguage marked)
    {
        var (host, scenes) = StartGame(device);
        using var _ = host;
        var popup = OpenPopup(host, scenes);
        // Comparing with a one-element list also proves that no second row is marked.
        Assert.Equal([marked], popup.languageItemViews.Where(v => v.isCurrent).Select(v => v.lang));
        // The mark and the toggle are separate: German gives a marked row that is also on, while
        // Unknown marks English and leaves every toggle off.
        Assert.Equal(device != SystemLanguage.Unknown, popup.languageItemViews.Any(v => v.toggle.isOn));
        // Only the Unknown case tests anything here: showing the fallback texts must not save a
        // language as if the player had chosen it.
        Assert.False(device == SystemLanguage.Unknown && PlayerPrefs.HasKey(Localization.LANGUAGE_KEY));

        var french = popup.languageItemViews.Single(v => v.lang == SystemLanguage.French);
        host.Tap(CenterOf(french.toggle));
        Assert.Equal([SystemLanguage.French], popup.languageItemViews.Where(v => v.isCurrent).Select(v => v.lang));
        Assert.Equal(Palette.Accent, french.toggle.label!.color);
    }

    [Fact]
    public void ChoosingALanguageInThePopupRetextsTheScreenAtOnce()
    {
        var (host, scenes) = StartGame(SystemLanguage.Vietnamese);
        using var _ = host;
        Assert.Contains("Bộ công cụ giao diện", host.Renderer.TextsDrawn);
        var popup = OpenPopup(host, scenes);
        var vietnamese = popup.languageItemViews.Single(v => v.toggle.isOn);
        Assert.Equal(SystemLanguage.Vietnamese, vietnamese.lang);
        Assert.Contains("Tiếng Việt", host.Renderer.TextsDrawn);
        Assert.Contains("Ngôn ngữ", host.Renderer.TextsDrawn);

        var french = popup.languageItemViews.Single(v => v.lang == SystemLanguage.French);
        host.Tap(CenterOf(french.toggle));
        Assert.Equal(SystemLanguage.French, Localization.Instance.Language);
        // The saved number is compared as a literal, so a change in what is stored for French
        // fails here even if saving and loading still agree.
        Assert.Equal(14, PlayerPrefs.GetInt(Localization.LANGUAGE_KEY));
        Assert.Same(french, popup.languageItemView);
        Assert.False(vietnamese.toggle.isOn);
        Assert.Contains("Langue", host.Renderer.TextsDrawn);
        Assert.Contains("Ligne 1", host.Renderer.TextsDrawn);
        Assert.Contains("Boîte à outils d'interface", host.Renderer.TextsDrawn);

        // The row that is on stays on, and nothing changes.
        int told = 0;
        // Subscribed after the first tap, so the counter sees only a change caused by tapping
        // French again.
        Localization.Instance.onChangeLanguages += () => told++;
        host.Tap(CenterOf(french.toggle));
        Assert.True(french.toggle.isOn);
        Assert.Equal(0, told);

        host.PressKey(KeyCode.Escape);
        host.StepSeconds(0.4f);
        Assert.Null(scenes.TopPopup);
        // Leaving the popup stack is not enough: the closed popup's object must be inactive too.
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void WithAnUnknownLanguageNoRowIsOnUntilOneIsChosen()
    {
        var (host, scenes) = StartGame(SystemLanguage.Unknown);
        using var _ = host;
        Assert.Contains("Interface toolkit", host.Renderer.TextsDrawn);
        var popup = OpenPopup(host, scenes);
        Assert.All(popup.languageItemViews, v => Assert.False(v.toggle.isOn));
        Assert.Equal(SystemLanguage.Unknown, Localization.Instance.Language);

        var german = popup.languageItemViews.Single(v => v.lang == SystemLanguage.German);
        host.Tap(CenterOf(german.toggle));
        Assert.Equal(SystemLanguage.German, Localization.Instance.Language);
        Assert.Contains("Oberflächen-Baukasten", host.Renderer.TextsDrawn);
    }

    [Fact]
    public void ThePackagedTableHasEveryTextInEveryLanguageOfThePopup()
    {
        string table = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Localization.csv"));
        // With HasHeader off, the first Read returns the heading row as an ordinary record, which
        // supplies the column names checked below.
        using var reader = CsvReader.FromText(table, new CsvReaderOptions { HasHeader = false, Separator = ',' });
        Assert.True(reader.Read());
        string[] header = reader.Current.ToArray();
        foreach (var lang in LanguagesPopup.Languages) Assert.Contains(lang.ToString(), header);
        var ids = new HashSet<string>();
        while (reader.Read())
        {
            string[] record = reader.Current.ToArray();
            // Add returns false for an id already in the set, which turns a repeated row into a
            // failure naming that id.
            Assert.True(ids.Add(record[0]), $"{record[0]} appears twice");
            Assert.Equal(header.Length, record.Length);
            Assert.All(record, field => Assert.False(string.IsNullOrWhiteSpace(field), $"{record[0]} has an empty text"));
            // A text with a place for a value keeps it in every language.
            if (record[1].Contains("{0}")) Assert.All(record.Skip(1), field => Assert.Contains("{0}", field));
        }
        // Without a known id to look for, a table holding only its heading row would skip the loop
        // and pass.
        Assert.Contains("language", ids);
    }
}
