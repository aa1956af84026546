using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;
using Keyfall.Tests.platform.ui;
using Picture = Raylib_cs.Image;
using Raylib = Raylib_cs.Raylib;

namespace Keyfall.Tests.ui;

/// <summary>
/// What the player reads, measured on the drawings of real frames in the default 540 × 960 window,
/// with the bundled font's own widths: every text big enough, inside its box, and in every theme
/// far enough from what lies behind it.
/// </summary>
public class LegibilityTests
{
    const int WIDTH = 540, HEIGHT = 960;
    const float SMALLEST_PIXELS = 14f;

    /// <summary>The data each screen that needs some is opened with, as the command line gives it.</summary>
    static readonly Dictionary<string, string> OpenData = new()
    {
        ["Result"] = """{"score":57,"stars":2,"coins":3}""",
        ["Message"] = "\"A short message for the player\"",
        ["DailySpin"] = "false",
    };

    /// <summary>Texts that show names from outside the game (songs, authors, folders), which may be cut short.</summary>
    static readonly HashSet<string> OutsideNames = ["Name", "Author", "Folder", "Song"];

    static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        host.Renderer.Measure = FontWidths.Measurer();
        host.Window.Width = WIDTH;
        host.Window.Height = HEIGHT;
        Application.systemLanguage = SystemLanguage.English;
        // A music folder with one MIDI file, so the player's songs list a row with its status.
        string music = Path.Combine(host.DataPath, "Music"), config = Path.Combine(host.DataPath, "config");
        Directory.CreateDirectory(music);
        Directory.CreateDirectory(config);
        File.WriteAllBytes(Path.Combine(music, "Scale.mid"), conversion.MidiBytes.Fixture("test-c-major-scale.mid"));
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), $"XDG_MUSIC_DIR=\"{music}\"\n");
        Application.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        KeyfallApp.Boot();
        host.Step(2);
        return host;
    }

    /// <summary>Opens a screen by the name the command line takes, lets it settle and draws a frame with its drawings kept.</summary>
    static void Open(HeadlessHost host, string name)
    {
        var screens = ScreenManager.Instance!;
        screens.GoHome();
        host.StepSeconds(0.5f);
        Assert.True(screens.OpenByName(name, OpenData.GetValueOrDefault(name)), name);
        host.StepSeconds(1.2f);
        host.Renderer.RecordDrawings = true;
        host.Step();
        host.Renderer.RecordDrawings = false;
    }

    public static TheoryData<SystemLanguage> Languages => new(LanguagesPopup.Languages);

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryScreenDrawsItsTextsAtFourteenPixelsOrMoreInsideTheirBoxesAndStandingOut(SystemLanguage language)
    {
        using var host = Start();
        Localization.Instance.ChangeLanguage(language);
        var faults = new List<string>();
        foreach (string name in ScreenManager.Instance!.Names)
        {
            if (name is ConfirmPopup.NAME) continue;
            Open(host, name);
            Contrast.Check(host.Renderer.Drawings, ThemeManager.CurrentLook, faults, new HashSet<string>());
            foreach (var drawing in host.Renderer.Drawings)
                if (drawing.text != null && drawing.size < SMALLEST_PIXELS - 0.01f)
                    faults.Add($"{name}: \"{drawing.text}\" at {drawing.size:0.#} px");
            foreach (var text in AllTexts())
            {
                if (text.overflows) faults.Add($"{name}: \"{text.text}\" ({text.name}) reaches out of its box");
                // A label of the game's own is written to fit; only names from outside may be cut short.
                if (text.cut && !OutsideNames.Contains(text.name))
                    faults.Add($"{name}: \"{text.text}\" ({text.name}) is cut to \"{string.Join(" / ", text.drawnLines)}\"");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    [Fact]
    public void TheLevelUpRewardsStandClearOfTheirIcons()
    {
        using var host = Start();
        Open(host, LevelUpPopup.NAME);
        var popup = ScreenManager.Instance!.TopPopup!.gameObject;
        Rect Of(string name) => popup.GetComponentsInChildren<RectTransform>().Single(r => r.name == name).canvasRect;
        var amounts = popup.GetComponentsInChildren<Text>().Where(t => t.name == "Amount").ToList();
        Assert.Equal(2, amounts.Count);
        foreach (var (amount, icon) in amounts.Zip(new[] { Of("Coin"), Of("Diamond") }))
        {
            Assert.NotEqual("", amount.text);
            Rect box = amount.rectTransform.canvasRect;
            // Left-aligned: the figure starts at its box's left edge, a clear gap right of the icon.
            Assert.InRange(box.x - icon.xMax, 16f, 60f);
            Assert.InRange(MathF.Abs(box.center.Y - icon.center.Y), 0f, 12f);
            Assert.False(amount.overflows);
        }
    }

    public static TheoryData<int> Themes => new(Enumerable.Range(0, ThemeManager.ThemeDataList.Length));

    /// <summary>
    /// The play screen in each theme, at its start, then with a message and the count-in over the
    /// field: each text drawn against every colour that can lie behind it, the picture's pixels
    /// under it and the theme's tiles that scroll across, under whatever the screen lays over them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Themes))]
    public void EveryTextOfThePlayScreenStandsOutFromWhatLiesBehindIt(int theme)
    {
        using var host = Start();
        Profile.Instance.ThemeId = theme;
        Open(host, GameplayScene.NAME);
        var look = ThemeManager.CurrentLook;
        var faults = new List<string>();
        var seen = new HashSet<string>();
        var scene = (GameplayScene)ScreenManager.Instance!.Top!;
        Contrast.Check(host.Renderer.Drawings, look, faults, seen);
        // The play starts and is paused at once; the count-in of the resume stands over the field, with a message.
        host.PressKey(KeyCode.Space);
        host.PressKey(KeyCode.Escape);
        host.StepSeconds(0.5f);
        host.PressKey(KeyCode.Escape);
        host.StepSeconds(0.5f);
        foreach (string message in new[] { "Finish", "Endless Mode" })
        {
            scene.ShowMessage(message);
            host.StepSeconds(0.5f);
            host.Renderer.RecordDrawings = true;
            host.Step();
            host.Renderer.RecordDrawings = false;
            Assert.Contains(message, host.Renderer.TextsDrawn);
            Contrast.Check(host.Renderer.Drawings, look, faults, seen);
        }
        string[] expected = ["0", "START", Profile.Instance.SongData!.name!, scene.SongText.text, "Finish", "Endless Mode", "2", "100 %"];
        Assert.All(expected, t => Assert.Contains(t, seen));
        Assert.Contains(seen, t => t.StartsWith("Click the tiles", StringComparison.Ordinal));
        Assert.True(faults.Count == 0, $"{ThemeManager.Current.id}:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>The texts drawn in the last frame: active, with something to show.</summary>
    static IEnumerable<Text> AllTexts() =>
        Engine.Current.Objects
            .Select(o => o.GetComponent<Text>())
            .OfType<Text>()
            .Where(t => t.isActiveAndEnabled && t.text.Length > 0 && t.alpha > 0);
}

/// <summary>The contrast ratio of relative luminances (sRGB), and a frame's texts checked against what lies under and over them.</summary>
static class Contrast
{
    const float LEAST = 4.5f;
    static readonly Dictionary<string, Picture> Pictures = new();

    static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    public static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>A colour laid over an opaque one, by its alpha.</summary>
    static Color Over(Color top, Color under) => new(
        top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a));

    static bool Covers(Rect outer, Rect inner) =>
        outer.x <= inner.x && outer.y <= inner.y && outer.xMax >= inner.xMax && outer.yMax >= inner.yMax;

    static bool Meets(Rect a, Rect b) => a.Intersect(b) is { width: > 0, height: > 0 };

    /// <summary>
    /// For every text: the colours behind it from the drawings before it (a picture gives its pixels
    /// under the text, the play field's picture also the theme's tiles, which pass anywhere over it),
    /// and the drawings after it that lie over it, applied to the text and to what is behind alike.
    /// A drawing that covers part of the text adds its colours to those that stay.
    /// </summary>
    public static void Check(IReadOnlyList<Platform.Headless.HeadlessRenderer.Drawing> drawings, ThemeLook look, List<string> faults, HashSet<string> checkedTexts)
    {
        var window = new Rect(0, 0, Screen.playArea.width, Screen.playArea.height);
        Color[] tiles = [look.tile, look.longTile, look.fill, look.cap];
        for (int t = 0; t < drawings.Count; t++)
        {
            var text = drawings[t];
            // A text fading in or out is on its way; a text at rest is drawn opaque.
            if (text.text == null || text.text.Trim().Length == 0 || text.color.a < 0.99f) continue;
            Rect glyphs = text.clip is { } clip ? text.rect.Intersect(clip) : text.rect;
            if (glyphs.width <= 0 || glyphs.height <= 0) continue;
            var behind = new HashSet<Color>();
            for (int d = 0; d < t; d++)
            {
                var under = drawings[d];
                if (under.text != null) continue;
                Rect area = under.clip is { } c ? under.rect.Intersect(c) : under.rect;
                if (!Meets(area, glyphs)) continue;
                var colours = under.texture != null ? PictureColours(under, glyphs) : [under.color];
                bool picture = under.texture?.handle is string file && file.Contains("BackgroundImage", StringComparison.Ordinal);
                var next = new HashSet<Color>();
                foreach (var colour in colours)
                {
                    if (behind.Count == 0 || colour.a >= 1) next.Add(colour with { a = 1 });
                    else foreach (var b in behind) next.Add(Over(colour, b));
                }
                if (picture) next.UnionWith(tiles);
                if (!Covers(area, glyphs)) next.UnionWith(behind);
                behind = Reduce(next);
            }
            if (behind.Count == 0)
            {
                faults.Add($"\"{text.text}\" has nothing drawn behind it");
                continue;
            }
            var pairs = behind.Select(b => (front: Over(text.color, b), back: b)).ToList();
            bool hidden = false;
            for (int d = t + 1; d < drawings.Count && !hidden; d++)
            {
                var over = drawings[d];
                if (over.text != null || over.texture != null || over.color.a <= 0) continue;
                Rect area = over.clip is { } c ? over.rect.Intersect(c) : over.rect;
                if (!Meets(area, glyphs)) continue;
                // Under a popup's backdrop, or covered whole, the text is not there to be read.
                hidden = Covers(area, glyphs) && (over.color.a >= 1 || Covers(area, window));
                var laid = pairs.Select(p => (Over(over.color, p.front), Over(over.color, p.back))).ToList();
                if (!Covers(area, glyphs)) laid.AddRange(pairs);
                // Layers over part of the text double the pairs: keep those that stand out least.
                pairs = laid.Distinct().OrderBy(p => Ratio(p.Item1, p.Item2)).Take(256).ToList();
            }
            if (hidden) continue;
            checkedTexts.Add(text.text);
            var worst = pairs.MinBy(p => Ratio(p.front, p.back));
            float ratio = Ratio(worst.front, worst.back);
            if (ratio < LEAST)
                faults.Add($"\"{text.text}\" {Hex(worst.front)} on {Hex(worst.back)}: {ratio:0.00}:1");
        }
    }

    /// <summary>
    /// The colours as the window shows them (8 bits a channel), and of many only the darkest and the
    /// lightest, which are where a text stands out least, so that layers over a picture stay few.
    /// </summary>
    static HashSet<Color> Reduce(HashSet<Color> colours)
    {
        static float Step(float c) => MathF.Round(c * 255) / 255;
        var shown = colours.Select(c => new Color(Step(c.r), Step(c.g), Step(c.b))).Distinct().ToList();
        if (shown.Count <= 256) return shown.ToHashSet();
        var byLight = shown.OrderBy(Luminance).ToList();
        return byLight.Take(128).Concat(byLight.TakeLast(128)).ToHashSet();
    }

    static string Hex(Color c) => $"#{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}";

    /// <summary>The colours of a picture's pixels under a rectangle of the window, every other pixel, tinted as drawn.</summary>
    static List<Color> PictureColours(Platform.Headless.HeadlessRenderer.Drawing quad, Rect window)
    {
        string file = Assert.IsType<string>(quad.texture!.handle);
        Assert.True(File.Exists(file), $"{file} is missing");
        Rect part = quad.rect.Intersect(window);
        var colours = new HashSet<Color>();
        // The native picture reader is shared by the tests that run side by side.
        lock (Pictures)
        {
            if (!Pictures.TryGetValue(file, out var picture))
            {
                picture = Raylib.LoadImage(file);
                Assert.True(picture.Width > 0, $"{file} cannot be read");
                Pictures[file] = picture;
            }
            for (float y = part.y; y < part.yMax; y += 2)
                for (float x = part.x; x < part.xMax; x += 2)
                {
                    int px = Math.Clamp((int)((x - quad.rect.x) / quad.rect.width * picture.Width), 0, picture.Width - 1);
                    int py = Math.Clamp((int)((y - quad.rect.y) / quad.rect.height * picture.Height), 0, picture.Height - 1);
                    var p = Raylib.GetImageColor(picture, px, py);
                    colours.Add(new Color(p.R / 255f, p.G / 255f, p.B / 255f, p.A / 255f) * quad.color);
                }
        }
        return colours.ToList();
    }
}
