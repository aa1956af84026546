using Keyfall.Platform.Headless;
using static Keyfall.Tests.conversion.MidiBytes;

namespace Keyfall.Tests.editor;

/// <summary>
/// The player shapes the tiles of their own MIDI file in its listen popup, opened from My songs: the track the
/// tiles come from and the difficulty, remembered for the file and naming its conversion cache.
/// </summary>
public sealed class TileChoiceTests : IDisposable
{
    readonly List<UserSongGame> games = new();
    UserSongGame game;
    HeadlessHost host => game.host;

    public TileChoiceTests() => game = Start();

    UserSongGame Start(string? dataPath = null, string? music = null)
    {
        var started = new UserSongGame(dataPath, music);
        games.Add(started);
        return started;
    }

    /// <summary>Quits the game and starts it again on the given data and music folders.</summary>
    void Restart(string dataPath, string music)
    {
        game.Dispose();
        games.Remove(game);
        game = Start(dataPath, music);
    }

    public void Dispose()
    {
        foreach (var started in games) started.Dispose();
    }

    /// <summary>
    /// A band at 120 quarter notes a minute, 480 ticks each: a bass of 1 s notes (track 1), a melody of quarter notes
    /// (track 2), drum hits of 1/8 s halfway between the melody's notes (track 3), two long string notes (track 4).
    /// Every instant is 0.25 s from the next, and the shortest note of at least 0.15 s lasts 0.5 s.
    /// </summary>
    static readonly byte[] Band = File(1, 480,
        Track(TrackName("Band"), Tempo(0, 500_000)),
        Track([TrackName("Bass"), Program(2, 33), .. new[] { 36, 38, 40, 41 }.Select(key => Note(0, key, 960, channel: 2))]),
        Track([TrackName("Melody"), .. Enumerable.Range(72, 8).Select(key => Note(0, key, 480))]),
        Track([.. Enumerable.Range(0, 8).Select(i => Note(i == 0 ? 240 : 360, 38, 120, channel: MidiTrack.DRUM_CHANNEL))]),
        Track(TrackName("Strings"), Program(3, 40), Note(0, 60, 1920, channel: 3), Note(0, 64, 1920, channel: 3)));

    /// <summary>One track, at 960 ticks a second: 8 notes of 1/8 s, then 8 of 3/16 s, then 8 of 3/8 s.</summary>
    static readonly byte[] Runs = File(0, 480, Track([Tempo(0, 500_000),
        .. Enumerable.Range(0, 24).Select(i => Note(0, 60 + i, i < 8 ? 120 : i < 16 ? 180 : 360))]));

    string AddFile(string name, byte[] bytes)
    {
        string path = Path.Combine(game.music, name);
        System.IO.File.WriteAllBytes(path, bytes);
        System.IO.File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-1));
        return path;
    }

    /// <summary>My songs, the listen button of the newest file, and the popup once it shows what its choice gives.</summary>
    ListenPopup Listen()
    {
        var songs = game.OpenMySong();
        game.Tap(game.Row(songs, 0).listenButton);
        host.StepSeconds(0.4f);
        var listen = Assert.IsType<ListenPopup>(game.screens.TopPopup);
        Settle(listen);
        return listen;
    }

    void Settle(ListenPopup listen) => Assert.True(game.WaitFor(() => listen.choiceSettled));

    void Tap(ListenPopup listen, Platform.Component widget)
    {
        game.Tap(widget);
        Settle(listen);
    }

    void StepToTrack(ListenPopup listen, string title)
    {
        for (int i = 0; i < listen.trackChoices.Count && listen.layout.trackTitle.text != title; i++) Tap(listen, listen.layout.nextTrack);
        Assert.Equal(title, listen.layout.trackTitle.text);
    }

    SongTileData PlayFromPopup(ListenPopup listen)
    {
        game.Tap(listen.layout.play);
        Assert.True(game.WaitFor(() => game.PlayScreen != null));
        return GameManager.Instance.SongTileData!;
    }

    [Fact]
    public void TheTracksAreListedByNameOrNumberWithTheirInstrumentAndNotesDrumsLast()
    {
        AddFile("Band.mid", Band);
        var listen = Listen();
        var shown = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            shown.Add(listen.layout.trackTitle.text + " | " + listen.layout.trackDetails.text);
            Tap(listen, listen.layout.nextTrack);
        }
        Assert.Equal(
        [
            "All tracks | 22 notes", "Bass | Bass · 4 notes", "Melody | Piano · 8 notes", "Strings | Strings · 2 notes", "Track 3 | Drums · 8 notes",
        ], shown);
        // Round the list, back at every track.
        Assert.Equal("All tracks", listen.layout.trackTitle.text);
        Tap(listen, listen.layout.previousTrack);
        Assert.Equal("Track 3", listen.layout.trackTitle.text);
    }

    [Fact]
    public void TilesFromTheMelodyTrackComeFromItAloneWhileEveryTrackSounds()
    {
        AddFile("Band.mid", Band);
        var listen = Listen();
        StepToTrack(listen, "Melody");
        // Seven of its eight quarter notes, the last instant never making a tile, over the 4 s of the song.
        Assert.Equal("7 tiles · 1.8 a second", listen.layout.summary.text);
        Assert.False(listen.layout.alternative.gameObject.activeSelf);

        var song = PlayFromPopup(listen);
        Assert.Equal(Enumerable.Range(72, 7), song.tileTrack.notes.Select(n => n.key));
        Assert.Equal(0.5f, song.timePerTile);
        Assert.Equal(22, song.playTrack.notes.Count);
    }

    [Fact]
    public void AChoiceWithoutTilesSaysSoAndOffersTheNearestChoiceThatHasThem()
    {
        AddFile("Band.mid", Band);
        var listen = Listen();
        // Every track, Normal: a tile time of 0.5 s, which no gap of 0.25 s reaches. Easy is no better.
        Assert.Equal(("All tracks", Difficulty.Normal), (listen.layout.trackTitle.text, listen.choice.Difficulty));
        Assert.Equal("No tiles with this choice", listen.layout.summary.text);
        Assert.Equal("Use All tracks, Hard: 15 tiles · 3.8 a second", listen.layout.alternative.label!.text);
        Assert.Contains("No tiles with this choice", host.Renderer.TextsDrawn);

        Tap(listen, listen.layout.alternative);
        Assert.Equal(new TileChoice(Utils.ALL_TRACKS, Difficulty.Hard), listen.choice);
        Assert.True(listen.layout.difficulties[(int)Difficulty.Hard].isOn);
        Assert.Equal("15 tiles · 3.8 a second", listen.layout.summary.text);
        Assert.False(listen.layout.alternative.gameObject.activeSelf);

        // From every track the tiles take the bass, the melody and the drums in turn.
        var tiles = PlayFromPopup(listen).tileTrack.notes;
        Assert.Equal(15, tiles.Count);
        Assert.Equal((36, 38, 73), (tiles[0].key, tiles[1].key, tiles[2].key));
        Assert.Equal("Acoustic Snare", tiles[1].name);
    }

    [Theory]
    [InlineData(Difficulty.Hard, 23, 0.125f)]
    [InlineData(Difficulty.Normal, 15, 0.1875f)]
    [InlineData(Difficulty.Easy, 7, 0.375f)]
    public void AnEasierDifficultyTakesALongerTileTimeAndGivesFewerTiles(Difficulty difficulty, int tiles, float tileTime)
    {
        AddFile("Runs.mid", Runs);
        var listen = Listen();
        Tap(listen, listen.layout.difficulties[(int)difficulty]);
        Assert.StartsWith($"{tiles} tiles · ", listen.layout.summary.text);

        var song = PlayFromPopup(listen);
        Assert.Equal((tiles, tileTime), (song.tileTrack.notes.Count, song.timePerTile));
    }

    [Fact]
    public void TheChoiceIsRememberedForTheFileAfterARestart()
    {
        string data = UserSongGame.NewFolder("keyfall-data-"), music = UserSongGame.NewFolder("keyfall-music-");
        try
        {
            Restart(data, music);
            string path = AddFile("Band.mid", Band);
            var listen = Listen();
            StepToTrack(listen, "Melody");
            Tap(listen, listen.layout.difficulties[(int)Difficulty.Hard]);
            Restart(data, music);
            listen = Listen();
            Assert.Equal(("Melody", new TileChoice(2, Difficulty.Hard)), (listen.layout.trackTitle.text, listen.choice));
            Assert.True(listen.layout.difficulties[(int)Difficulty.Hard].isOn);
            Assert.Equal("7 tiles · 1.8 a second", listen.layout.summary.text);

            // The row's own play button plays the file with its choice too.
            game.screens.Close();
            host.StepSeconds(0.4f);
            var songs = Assert.IsType<MySongScene>(game.screens.TopPopup);
            game.Tap(game.Row(songs, 0).playButton);
            Assert.True(game.WaitFor(() => game.PlayScreen != null));
            Assert.Equal(Enumerable.Range(72, 7), GameManager.Instance.SongTileData!.tileTrack.notes.Select(n => n.key));
            Assert.True(System.IO.File.Exists(ConvertedSongs.CachePath(path, new TileChoice(2, Difficulty.Hard))));
        }
        finally
        {
            foreach (var started in games) started.Dispose();
            games.Clear();
            Directory.Delete(data, recursive: true);
            Directory.Delete(music, recursive: true);
        }
    }

    [Fact]
    public void EachChoiceHasItsOwnCacheKeptUntilTheFileChanges()
    {
        string path = AddFile("Runs.mid", Runs);
        string normal = ConvertedSongs.CachePath(path, TileChoice.Default);
        string easy = ConvertedSongs.CachePath(path, new TileChoice(Utils.ALL_TRACKS, Difficulty.Easy));
        Assert.NotEqual(normal, easy);
        Assert.Equal(Path.GetDirectoryName(normal), Path.GetDirectoryName(easy));

        Assert.Equal(15, PlayFromPopup(Listen()).tileTrack.notes.Count);
        game.LeavePlay();
        var listen = Listen();
        Assert.Equal("Converted", listen.statusText.text);
        Tap(listen, listen.layout.difficulties[(int)Difficulty.Easy]);
        // The new choice has no conversion yet, and the row under the popup says so once it is uncovered.
        Assert.Equal("Not converted yet", listen.statusText.text);
        game.screens.Close();
        host.StepSeconds(0.4f);
        var songs = Assert.IsType<MySongScene>(game.screens.TopPopup);
        Assert.Equal("Not converted yet", game.Row(songs, 0).statusText.text);
        game.Tap(game.Row(songs, 0).listenButton);
        host.StepSeconds(0.4f);
        listen = Assert.IsType<ListenPopup>(game.screens.TopPopup);
        Settle(listen);
        Assert.Equal(7, PlayFromPopup(listen).tileTrack.notes.Count);
        // The old choice keeps its own.
        Assert.True(System.IO.File.Exists(normal) && System.IO.File.Exists(easy));
        Assert.Equal(2, host.LogLines.Count(l => l.message == $"Converted {path}"));
        game.LeavePlay();

        listen = Listen();
        Tap(listen, listen.layout.difficulties[(int)Difficulty.Normal]);
        Assert.Equal("Converted", listen.statusText.text);
        Assert.Equal(15, PlayFromPopup(listen).tileTrack.notes.Count);
        Assert.Single(host.LogLines, l => l.message == $"Read the conversion of {path} from its cache");
        game.LeavePlay();

        // The file changes: its conversions are dropped and the one played is made afresh.
        System.IO.File.WriteAllBytes(path, File(0, 480, Track([Tempo(0, 500_000), .. Enumerable.Range(0, 5).Select(i => Note(0, 60 + i, 480))])));
        System.IO.File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
        listen = Listen();
        Assert.Equal("4 tiles · 1.6 a second", listen.layout.summary.text);
        Assert.Equal(4, PlayFromPopup(listen).tileTrack.notes.Count);
        Assert.Equal(3, host.LogLines.Count(l => l.message == $"Converted {path}"));
        Assert.False(System.IO.File.Exists(easy));
        Assert.Contains(host.LogLines, l => l.message.StartsWith($"{path} has changed since it was converted", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileThatCannotBeReadSaysSoInThePopup()
    {
        System.IO.File.WriteAllBytes(Path.Combine(game.music, "Broken.mid"), Fixture("test-corrupt-file-missing-byte.mid"));
        var listen = Listen();
        Assert.Equal(MySongScene.UNREADABLE_TOAST, listen.layout.summary.text);
        Assert.False(listen.layout.alternative.gameObject.activeSelf);
        Assert.False(listen.layout.nextTrack.interactable);
    }
}
