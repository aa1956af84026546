/*
 * Feeds damaged or unplayable tile data to the game and checks what happens when the player
 * presses Play. The two data sets draw the line: Unreadable text fails to load, while
 * NothingToPlay loads but holds no playable song. An unreadable saved copy is moved aside and the
 * packaged song plays; an unplayable saved copy, or a packaged song with either kind of damage, is
 * refused. The tests write the file into the data or content folder, click through the real
 * screens and end on the play screen or in AssertRefused.
 */
using Keyfall.Platform;
using Keyfall.Platform.UI;
using Keyfall.Tests.ui;
using static Keyfall.Tests.ui.GameFixture;

namespace Keyfall.Tests.songs;

/// <summary>Damaged tile data never crashes a play: an unreadable saved copy gives way to the packaged song, and a song with nothing to play is refused.</summary>
public class DamagedSongTests
{
    /// <summary>
    /// Two valid notes, the default for both tracks, so that a case differs from a playable song
    /// just in the part it replaces.
    /// </summary>
    const string NOTES = "[{\"time\":0,\"key\":60,\"length\":0.2},{\"time\":0.5,\"key\":62,\"length\":0.2}]";

    /// <summary>
    /// tileTime is passed with its name and its trailing comma, so an empty argument removes the
    /// property and still leaves valid JSON.
    /// </summary>
    static string Json(string tileTime = "\"timePerTile\":0.2,", string play = NOTES, string tiles = NOTES) =>
        $"{{\"name\":\"Damaged\",{tileTime}\"playTrack\":{{\"notes\":{play}}},\"tileTrack\":{{\"notes\":{tiles}}}}}";

    /// <summary>
    /// Text that fails to load: not JSON, of the wrong shape, with a null note, or with a number
    /// beyond the range of a float, which ends near 3.4e38. The cut at 60 characters falls inside
    /// the first playback note.
    /// </summary>
    public static TheoryData<string, string> Unreadable() => new()
    {
        { "garbage", "this is not tile data" },
        { "empty", "" },
        { "null", "null" },
        { "an array", "[]" },
        { "cut short", Json()[..60] },
        { "a word for a number", Json("\"timePerTile\":\"fast\",") },
        { "a note that is null", Json(play: "[null]") },
        { "a tile time too large for a float", Json("\"timePerTile\":1e39,") },
        { "a note time too large for a float", Json(tiles: "[{\"time\":1e39,\"key\":60,\"length\":0.2}]") },
        { "a note length too small for a float", Json(play: "[{\"time\":0,\"key\":60,\"length\":-1e39}]") },
    };

    /// <summary>
    /// Well-formed text that leaves nothing to play: an empty or missing track, a tile time that is
    /// missing, zero or negative, or a song of no length. In the last case the one note starts at 0
    /// with length 0, so the song ends at 0.
    /// </summary>
    public static TheoryData<string, string> NothingToPlay() => new()
    {
        { "no playback notes", Json(play: "[]") },
        { "no tiles", Json(tiles: "[]") },
        { "no tracks", "{\"name\":\"Damaged\",\"timePerTile\":0.2}" },
        { "a tile time of 0", Json("\"timePerTile\":0,") },
        { "no tile time", Json("") },
        { "a negative tile time", Json("\"timePerTile\":-0.2,") },
        { "a song that ends where it starts", Json(play: "[{\"time\":0,\"key\":60,\"length\":0}]") },
    };

    /// <summary>
    /// Null when the top screen is not the play screen, which lets a test tell a started game from
    /// a refused one.
    /// </summary>
    static Game? PlayScreenGame => (Screens.TopScreen as GameplayScene)?.Game;

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void ASavedCopyThatCannotBeReadIsKeptAsideAndThePackagedSongPlays(string damage, string text)
    {
        // The description serves to tell the cases apart in the test report; the discard marks it
        // as unused.
        _ = damage;
        using var fixture = new GameFixture().Boot();
        string saved = Path.Combine(fixture.DataPath, "tune.bytes");
        // Written after Boot and before the click, so the copy is met when the song is started.
        File.WriteAllText(saved, text);

        fixture.Click(RowOf(Home.levelSong, FREE).playButton);

        var game = PlayScreenGame;
        Assert.NotNull(game);
        // The packaged song has 30 notes in each track, the damaged texts at most two, so the
        // counts show which one was loaded.
        Assert.Equal(("tune", 30, 30), (game.songTileData.name, game.songTileData.playTrack.notes.Count, game.songTileData.tileTrack.notes.Count));
        Assert.False(File.Exists(saved));
        string kept = Assert.Single(Directory.GetFiles(fixture.DataPath, "tune.bytes" + FileStore.CORRUPT_SUFFIX + "*"));
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.Contains(fixture.host.LogLines, l => l.message.Contains(kept));
    }

    [Theory]
    [MemberData(nameof(NothingToPlay))]
    [MemberData(nameof(Unreadable))]
    public void APackagedSongWithNothingToPlayIsRefusedAndThePlayerStaysOnTheSongList(string damage, string text)
    {
        _ = damage;
        using var fixture = new GameFixture();
        // The packaged file has to be replaced before Boot. Nothing lies behind a packaged song to
        // fall back on, so unreadable text is refused here too.
        File.WriteAllText(Path.Combine(fixture.ContentRoot, "songs", "long.json"), text);
        fixture.Boot();
        var before = GameManager.Instance.SongTileData;

        fixture.Click(RowOf(Home.levelSong, LONG).playButton);

        AssertRefused(fixture);
        // A refusal must not leave the game half switched: the current song and the very same tile
        // data object stay in place.
        Assert.Equal(FREE, Player.SongData!.id);
        Assert.Same(before, GameManager.Instance.SongTileData);
    }

    [Theory]
    [MemberData(nameof(NothingToPlay))]
    public void ASavedCopyWithNothingToPlayIsRefusedAndKept(string damage, string text)
    {
        _ = damage;
        using var fixture = new GameFixture().Boot();
        // This copy loads without an error, so it is not moved aside, and the packaged song does
        // not step in for it.
        string saved = Path.Combine(fixture.DataPath, "long.bytes");
        File.WriteAllText(saved, text);

        fixture.Click(RowOf(Home.levelSong, LONG).playButton);

        AssertRefused(fixture);
        // The player's own edit is the only copy there is: it stays for the editor to mend.
        Assert.Equal(text, File.ReadAllText(saved));
    }

    [Theory]
    [InlineData("tune.bytes", true)]
    [InlineData("songs/tune.json", false)]
    public void TheHomePagePlayButtonSurvivesACurrentSongDamagedBeforeStartUp(string file, bool packagedPlays)
    {
        using var fixture = new GameFixture();
        string root = file.EndsWith(".bytes", StringComparison.Ordinal) ? fixture.DataPath : fixture.ContentRoot;
        // The game has not booted yet, so the folder may not exist; creating one that does is
        // harmless.
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, file), Json(play: "[null]"));
        fixture.Boot();

        fixture.Click(ButtonOf(Home, "Home tab"));
        fixture.Click(Home.homeGO.GetComponentsInChildren<Button>().Single(b => b.name == "Play"));

        // A damaged saved copy gives way to the packaged song with its 30 tiles. If the packaged
        // file is the damaged one, there is nothing left to play and the button must refuse.
        if (packagedPlays) Assert.Equal(30, PlayScreenGame!.songTileData.tileTrack.notes.Count);
        else AssertRefused(fixture);
    }

    static void AssertRefused(GameFixture fixture)
    {
        // Half a second of frames goes by first, so a screen change or loading state set off by
        // the click would have time to show.
        fixture.host.StepSeconds(0.5f);
        Assert.Equal(HomeScene.NAME, Screens.TopScreen!.screenName);
        Assert.False(Screens.IsLoading);
        Assert.Equal("This song cannot be played", Screens.ToastMessage);
        Assert.Contains(fixture.host.LogLines, l => l.level == LogLevel.Warning && l.message.StartsWith("Cannot play", StringComparison.Ordinal));
    }
}
