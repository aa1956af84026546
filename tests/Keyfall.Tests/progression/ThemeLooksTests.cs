/*
 * Plays the game with its theme file replaced, damaged or removed, and compares the colours on
 * screen with the look expected. BootWith swaps the file before the game boots, Play starts a song
 * and waits for tiles, and AssertDrawnIn checks tiles, score text and dividers, while ThemeErrors
 * collects what was logged. A fault in the file makes every theme plain; a theme merely absent
 * from it affects that theme alone.
 */
using Keyfall.Platform;
using Keyfall.Tests.ui;
using static Keyfall.Tests.ui.GameFixture;

namespace Keyfall.Tests.progression;

/// <summary>The theme data the game draws its themes from: a missing or damaged file, or a theme it lacks, draws plain.</summary>
public class ThemeLooksTests
{
    /// <summary>
    /// The damaged variants are cut from this text by search and replace. If the packaged file
    /// changes so that a searched piece no longer occurs, Replace returns it whole, no error is
    /// logged, and the case fails at its check for a single error.
    /// </summary>
    static readonly string Packaged = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", ThemeLooks.RESOURCE_NAME + ".json"));
    static readonly ThemeLook Plain = ThemeLook.Plain();

    /// <summary>The game with this theme data in place of the packaged one (none: no file), booted to the home screen.</summary>
    static GameFixture BootWith(string? data)
    {
        // Booting has to wait until the file is swapped, hence the separate Boot call at the end.
        var fixture = new GameFixture();
        string file = Path.Combine(fixture.ContentRoot, ThemeLooks.RESOURCE_NAME + ".json");
        File.Delete(file);
        if (data != null) File.WriteAllText(file, data);
        return fixture.Boot();
    }

    /// <summary>Starts the free song from the home screen and returns its play once tiles are on the field.</summary>
    static GameplayScene Play(GameFixture fixture)
    {
        fixture.Click(RowOf(Home.levelSong, FREE).playButton);
        var scene = Assert.IsType<GameplayScene>(Screens.TopScreen);
        // Assert.All passes on an empty list, so AssertDrawnIn would check no tile at all if the
        // play were handed over before the first one appeared.
        Assert.True(fixture.host.StepUntil(() => SingleTiles(scene).Count > 0));
        return scene;
    }

    static List<SingleTile> SingleTiles(GameplayScene scene) => scene.Game!.gameObject.GetComponentsInChildren<SingleTile>();

    /// <summary>
    /// Filters by how the message begins, so unrelated errors do not disturb the counts.
    /// </summary>
    static List<string> ThemeErrors(GameFixture fixture) =>
        fixture.host.LogLines.Where(l => l.level == LogLevel.Error && l.message.StartsWith("The theme data", StringComparison.Ordinal)).Select(l => l.message).ToList();

    static void AssertDrawnIn(ThemeLook look, GameplayScene scene)
    {
        Assert.All(SingleTiles(scene), tile => Assert.Equal(look.tile, tile.BodyTint));
        Assert.Equal(look.text, scene.scoreText.color);
        Assert.All(scene.Game!.lines, line => Assert.Equal(look.divider, line.GetComponent<SpriteRenderer>()!.color));
    }

    /// <summary>
    /// Each row gives a name for the failure message, the file's content and a fragment the log
    /// must contain. A null content means no file, whereas the text "null" is a file holding JSON
    /// null. The last row gives NightSky a null look and moves its real one under "Spare", so the
    /// JSON stays well formed and only the missing look is at fault.
    /// </summary>
    public static TheoryData<string, string?, string> BrokenData => new()
    {
        { "missing", null, "The theme data \"Themes\" is missing; every theme is drawn plain." },
        { "cut short", Packaged[..40], "open JSON object" },
        { "no object", "null", "holds no looks" },
        { "a colour that is none", Packaged.Replace("\"tile\": \"#070B1F\"", "\"tile\": \"dark blue\""), "\"dark blue\"" },
        { "a colour as a number", Packaged.Replace("\"tile\": \"#070B1F\"", "\"tile\": 70"), "Number" },
        { "a role misspelt", Packaged.Replace("\"longTile\"", "\"longtile\""), "'longtile'" },
        { "a role left out", Packaged.Replace(", \"cap\": \"#E3F2FD\"", ""), "'cap'" },
        { "a theme twice", Packaged.Replace("\"Dawn\": {", "\"NightSky\": {"), "Duplicate properties not allowed during deserialization. Path: $.NightSky" },
        { "a theme without a look", Packaged.Replace("\"NightSky\": {", "\"NightSky\": null, \"Spare\": {"), "\"NightSky\" has no look" },
    };

    [Theory]
    [MemberData(nameof(BrokenData))]
    public void MissingOrDamagedThemeDataIsLoggedAndThePlayIsDrawnPlain(string fault, string? data, string logged)
    {
        using var fixture = BootWith(data);
        Assert.Equal(HomeScene.NAME, Screens.TopScreen!.screenName);
        string error = Assert.Single(ThemeErrors(fixture));
        // The log must name the particular fault and also state its consequence, since either part
        // alone could come from another case.
        Assert.True(error.Contains(logged, StringComparison.Ordinal) && error.EndsWith("every theme is drawn plain.", StringComparison.Ordinal), $"{fault}: {error}");

        AssertDrawnIn(Plain, Play(fixture));
    }

    [Fact]
    public void AThemeTheDataLacksIsDrawnPlainAndTheOthersAsTheDataSays()
    {
        // Cuts everything from Winter on and closes the object again. If that exact text is not
        // found, IndexOf gives -1 and the range throws, so the test cannot go on with uncut data.
        string withoutWinter = Packaged[..Packaged.IndexOf(",\n  \"Winter\"", StringComparison.Ordinal)] + "\n}\n";
        using var fixture = BootWith(withoutWinter);
        var nightSky = ThemeLooks.Read(Packaged)["NightSky"];
        // A new player's selected theme is NightSky, so the first play needs no selection.
        AssertDrawnIn(nightSky, Play(fixture));

        // Leaves the running song through the pause popup, because Play starts from the home
        // screen.
        fixture.host.PressKey(KeyCode.Escape);
        fixture.host.StepSeconds(0.3f);
        fixture.Click(ButtonOf(Top<PausePopup>(), "Quit"));
        Player.ThemeId = 5;
        AssertDrawnIn(Plain, Play(fixture));
        // Many objects are drawn in the missing theme, yet a single message is expected for it,
        // and none for NightSky.
        Assert.Equal(["The theme data \"Themes\" has no look for the theme \"Winter\"; it is drawn plain."], ThemeErrors(fixture));
    }
}
