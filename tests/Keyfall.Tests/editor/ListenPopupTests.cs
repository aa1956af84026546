/*
 * Checks the popup that previews a song and offers to play, repair or edit it, in a booted game
 * with a small song list. Tests open it through the screen manager, tap its buttons by name and
 * then read the screens, toasts, sounds and saved files that result. Preview notes wait in the
 * scheduler under one tag, so counting that tag tells whether a preview is pending, replaced or
 * stopped. The developer tools appear only when the game manager's admin flag is set, and tests
 * set it before opening the popup.
 */
using Keyfall.Platform;
using Keyfall.Platform.Screens;

namespace Keyfall.Tests.editor;

/// <summary>The listen popup over the booted game: the preview, playing, and the developer tools.</summary>
public class ListenPopupTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case boots its own game and
    /// Dispose shuts it down; no song, file or flag carries over.
    /// </summary>
    readonly UserSongGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Single throws if the ID is missing or occurs twice, so a wrong test catalogue fails here and
    /// not later.
    /// </summary>
    SongData Song(int id) => GameManager.Instance.SongList.Single(s => s.id == id);

    ListenPopup Open(SongData song)
    {
        game.screens.OpenPopup(ListenPopup.NAME, song);
        // Lets the popup finish opening, so that its buttons can be tapped. The preview clock runs
        // during this time too.
        game.host.StepSeconds(0.4f);
        return Assert.IsType<ListenPopup>(game.screens.TopPopup);
    }

    Platform.UI.Button ButtonOf(ListenPopup popup, string name) =>
        popup.gameObject.GetComponentsInChildren<Platform.UI.Button>().First(b => b.name == name);

    [Fact]
    public void ThePreviewPlaysWhileTheSongIsShownAndStopsWhenThePopupCloses()
    {
        var popup = Open(Song(1));
        // Notes at 0, 10 and 31 s: the preview covers 30 seconds and one note beyond.
        Assert.Equal(3, Scheduler.CountRunning(ListenPopup.PREVIEW_TAG));
        Assert.Equal("Tune", popup.songText.text);
        Assert.Contains("Converted", game.host.Renderer.TextsDrawn);
        game.host.StepSeconds(1.2f);
        Assert.Single(game.host.Audio.Sounds, s => s.clip == SongPlayer.PIANO_PATH + 60);

        game.Tap(ButtonOf(popup, "Close Cross"));
        Assert.Equal(0, Scheduler.CountRunning(ListenPopup.PREVIEW_TAG));
        // Waits past the 10 s at which the second note, key 61, would have sounded if closing had
        // left it scheduled.
        game.host.StepSeconds(12);
        Assert.DoesNotContain(game.host.Audio.Sounds, s => s.clip == SongPlayer.PIANO_PATH + 61);
    }

    [Fact]
    public void OpeningItForAnotherSongReplacesThePreview()
    {
        Open(Song(1));
        var popup = Open(Song(4));
        Assert.Equal("Chords", popup.songText.text);
        // Every note of the chords lies in the first 30 seconds; the first song's notes wait no more.
        int chordNotes = UserSongGame.Chords().Count * 2;
        // An exact count matters here: notes left over from the first song would make it larger.
        Assert.Equal(chordNotes, Scheduler.CountRunning(ListenPopup.PREVIEW_TAG));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDeveloperToolsShowOnlyInDeveloperMode(bool admin)
    {
        GameManager.Instance.IsAdmin = admin;
        var popup = Open(Song(1));
        Assert.Equal(admin, popup.adminPanel.activeInHierarchy);
        // Looks at the text actually drawn, so a panel that is active but not visible would not
        // pass.
        Assert.Equal(admin, game.host.Renderer.TextsDrawn.Contains("Fix full"));
    }

    [Theory]
    [InlineData(4, false, null)]
    [InlineData(2, false, ListenPopup.NOT_OWNED_TOAST)]
    [InlineData(2, true, null)]
    [InlineData(3, false, ListenPopup.NO_TILE_DATA_TOAST)]
    public void PlayStartsASongThePlayerMayPlay(int id, bool owned, string? toast)
    {
        if (owned) Profile.Instance.Collect(id);
        var popup = Open(Song(id));
        game.Tap(ButtonOf(popup, "Play"));
        game.host.StepSeconds(0.5f);
        if (toast == null)
        {
            Assert.NotNull(game.PlayScreen);
            Assert.Same(Song(id), Profile.Instance.SongData);
        }
        else
        {
            Assert.Null(game.PlayScreen);
            Assert.Equal(toast, game.screens.ToastMessage);
        }
    }

    [Fact]
    public void FixThenPlayPlaysTheRepairedTileData()
    {
        GameManager.Instance.IsAdmin = true;
        var popup = Open(Song(4));
        game.Tap(ButtonOf(popup, "Fix"));
        game.host.StepSeconds(0.4f);
        // A repair closes the popup, so it has to be opened again before Play can be tapped.
        Assert.Null(game.screens.TopPopup);

        popup = Open(Song(4));
        game.Tap(ButtonOf(popup, "Play"));
        game.host.StepSeconds(0.5f);
        Assert.NotNull(game.PlayScreen);
        var tiles = GameManager.Instance.SongTileData!.tileTrack.notes;
        // The chord at 0 s gives its highest key that fits; the long note at 1 s is cut to the gap.
        Assert.Equal((64, 0f), (tiles[0].key, tiles[0].time));
        Assert.Equal((62, 1f, 1f), (tiles[1].key, tiles[1].time, tiles[1].length));
        Assert.Equal((67, 69), (tiles[2].key, tiles[3].key));
        // Two notes fewer than the source: the repair keeps one note where a chord had several.
        Assert.Equal(UserSongGame.Chords().Count - 2, tiles.Count);
    }

    [Theory]
    [InlineData("Fix")]
    [InlineData("Fix full")]
    [InlineData("Fit")]
    public void EachRepairSavesTheRepairedCopyUnderTheSongsId(string tool)
    {
        GameManager.Instance.IsAdmin = true;
        // Builds the expected result apart from the popup, by running the same repair on the
        // packaged file. The saved text must then match it character for character.
        var expected = Utils.SongTileDataFromJson(File.ReadAllText(Path.Combine(game.content.Root, "songs", "test_chords.json")));
        // The packaged file names no id: the copy still belongs to the song shown.
        expected.storeID = "test_chords";
        Action<SongTileData> repair = tool switch
        {
            "Fix" => d => Utils.FixSongTileData(d, fixFull: false),
            "Fix full" => d => Utils.FixSongTileData(d, fixFull: true),
            _ => Utils.FitSongTileData,
        };
        repair(expected);
        // Set after the repair, because the saved copy carries speed 1 whatever the repair left
        // there.
        expected.speedModifier = 1;

        var popup = Open(Song(4));
        game.Tap(ButtonOf(popup, tool));
        string saved = Path.Combine(Application.persistentDataPath, "test_chords.bytes");
        Assert.Equal(Utils.SongTileDataToJson(expected), File.ReadAllText(saved));
    }

    [Theory]
    [InlineData("Fix")]
    [InlineData("Fix full")]
    [InlineData("Fit")]
    public void ARepairThatCannotBeSavedTellsThePlayer(string tool)
    {
        GameManager.Instance.IsAdmin = true;
        // A folder where the saved copy would go: the write fails.
        Directory.CreateDirectory(Path.Combine(Application.persistentDataPath, "test_chords.bytes"));
        var popup = Open(Song(4));
        game.Tap(ButtonOf(popup, tool));
        game.host.Step();
        Assert.Equal(LevelEditor.SAVE_FAILED_TOAST, game.screens.ToastMessage);
        Assert.Contains(game.host.LogLines, l => l.level == LogLevel.Error && l.message.StartsWith("Can not save song test_chords", StringComparison.Ordinal));
    }

    [Fact]
    public void EditOpensTheEditorWithTheSongsTileData()
    {
        GameManager.Instance.IsAdmin = true;
        // Puts the probe under the editor's screen name, so the test sees what the popup hands
        // over without starting the real editor.
        game.screens.Register<EditorProbe>(ListenPopup.SONG_EDITOR, ScreenKind.Screen);
        var popup = Open(Song(4));
        game.Tap(ButtonOf(popup, "Edit"));
        var editor = Assert.IsType<EditorProbe>(game.screens.TopScreen);
        Assert.Equal(UserSongGame.Chords().Count, editor.data!.tileTrack.notes.Count);
        // Going to another screen must stop the preview, just as closing the popup does.
        Assert.Equal(0, Scheduler.CountRunning(ListenPopup.PREVIEW_TAG));
    }

    [Fact]
    public void OpenedByNameWithASongItShowsThatSong()
    {
        // The song arrives as JSON text here, not as an object, and the title and author shown
        // come from it.
        Assert.True(game.screens.OpenByName(ListenPopup.NAME, "{\"id\":4,\"name\":\"Chords\",\"author\":\"Di\",\"storeID\":\"test_chords\"}"));
        game.host.StepSeconds(0.4f);
        var popup = Assert.IsType<ListenPopup>(game.screens.TopPopup);
        Assert.Equal(("Chords", "Di"), (popup.songText.text, popup.authorText.text));
        Assert.True(Scheduler.CountRunning(ListenPopup.PREVIEW_TAG) > 0);
    }

    [Fact]
    public void ADeviceSongShowsWhetherItIsConvertedAndPlaysThroughItsConversion()
    {
        string path = game.AddMidi("test-c-major-scale.mid", "Scale.mid", minutesAgo: 1);
        // A device song is known by its file path, which serves as its store ID; it is not taken
        // from the catalogue.
        var song = new SongData { name = "Scale", storeID = path, externalSong = true };
        var popup = Open(song);
        Assert.Equal("Not converted yet", popup.statusText.text);
        // Before conversion there are no notes to preview, so nothing may be scheduled.
        Assert.Equal(0, Scheduler.CountRunning(ListenPopup.PREVIEW_TAG));
        game.Tap(ButtonOf(popup, "Play"));
        // Play converts the file first, which takes an unknown number of frames, so the test waits
        // for the play screen instead of stepping a fixed time.
        Assert.True(game.WaitFor(() => game.PlayScreen != null));
        Assert.Equal(path, GameManager.Instance.SongTileData!.storeID);
        // A second opening finds the conversion made by Play.
        Assert.Equal("Converted", Open(song).statusText.text);
    }

    sealed class EditorProbe : Controller
    {
        public SongTileData? data;
        /// <summary>
        /// Anything other than tile data becomes null, so a popup passing the wrong type fails the
        /// test when the notes are read.
        /// </summary>
        public override void OnSet(object? data) => this.data = data as SongTileData;
    }
}
