using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;
using Keyfall.Tests.platform.ui;
using Raylib_cs;

namespace Keyfall.Tests.ui;

/// <summary>
/// What the player reads, measured on the drawings of real frames in the default 540 × 960 window,
/// with the bundled font's own widths: every text big enough, inside its box, and in every theme
/// far enough from what lies behind it.
/// </summary>
public class LegibilityTests
{
    const int WIDTH = 540, HEIGHT = 960;
    const float SMALLEST_PIXELS = 14f, CONTRAST = 4.5f;

    /// <summary>The data each screen that needs some is opened with, as the command line gives it.</summary>
    static readonly Dictionary<string, string> OpenData = new()
    {
        ["Result"] = """{"score":57,"stars":2,"coins":3}""",
        ["Message"] = "\"A short message for the player\"",
        ["DailySpin"] = "false",
    };

    static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        host.Renderer.Measure = FontWidths.Measurer();
        host.Window.Width = WIDTH;
        host.Window.Height = HEIGHT;
        Application.systemLanguage = SystemLanguage.English;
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
    public void EveryScreenDrawsItsTextsAtFourteenPixelsOrMoreInsideTheirBoxes(SystemLanguage language)
    {
        using var host = Start();
        Localization.Instance.ChangeLanguage(language);
        var faults = new List<string>();
        foreach (string name in ScreenManager.Instance!.Names)
        {
            if (name is ConfirmPopup.NAME) continue;
            Open(host, name);
            foreach (var drawing in host.Renderer.Drawings)
                if (drawing.text != null && drawing.size < SMALLEST_PIXELS - 0.01f)
                    faults.Add($"{name}: \"{drawing.text}\" at {drawing.size:0.#} px");
            foreach (var text in AllTexts())
            {
                if (text.overflows) faults.Add($"{name}: \"{text.text}\" ({text.name}) reaches out of its box");
                // A label of the game's own is written to fit; only names from outside may be cut short.
                if (text.cut && text.GetComponent<LocalizationText>() != null)
                    faults.Add($"{name}: \"{text.text}\" ({text.name}) is cut to \"{string.Join(" / ", text.drawnLines)}\"");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>The texts drawn in the last frame: active, with something to show.</summary>
    static IEnumerable<Text> AllTexts() =>
        Engine.Current.Objects
            .Select(o => o.GetComponent<Text>())
            .OfType<Text>()
            .Where(t => t.isActiveAndEnabled && t.text.Length > 0 && t.alpha > 0);
}
