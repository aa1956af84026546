using System.Diagnostics;
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.UI;
using Keyfall.Tests.audio;
using Keyfall.Tests.conversion;

namespace Keyfall.Tests.editor;

/// <summary>The player's own MIDI files: listed, played once converted, refused with a reason.</summary>
public class MySongTests : IDisposable
{
    readonly UserSongGame game = new();
    HeadlessHost host => game.host;

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("a", -468965076)]
    [InlineData("foobar", -1080231576)]
    [InlineData("/home/player/Music/Für Elise.mid", -1362714567)]
    [InlineData(@"C:\Users\Ana\Música\canción.mid", 971718198)]
    public void ThePathHashIsTheSameInEveryRun(string path, int hash)
    {
        Assert.Equal(hash, ConvertedSongs.PathHash(path));
        Assert.Equal(Path.Combine(Application.persistentDataPath, hash.ToString()), ConvertedSongs.CachePath(path, TileChoice.Default));
    }

    [Fact]
    public void OnlyMidiEntriesWithFiveFieldsBecomeUserSongsNewestFirst()
    {
        string older = game.AddMidi("test-c-major-scale.mid", "older.mid", minutesAgo: 30);
        string newer = game.AddMidi("test-c-major-scale.mid", "newer.mid", minutesAgo: 5);
        var songs = MySongScene.UserSongs(
        [
            DeviceServices.Entry("Older", older, "Ann"),
            $"Loud,{newer},Bob,,AUDIO/MIDI",
            $"Tune,{game.music}/tune.mp3,Cy,,audio/mpeg",
            "Short,/nowhere/short.mid,Di",
            DeviceServices.Entry("Comma, in title", "/nowhere/c,d.mid", ""),
        ]);
        Assert.Equal(["Loud", "Older", "Comma, in title"], songs.Select(s => s.name));
        Assert.All(songs, s => Assert.True(s.externalSong));
        Assert.Equal((newer, "Bob", -1), (songs[0].storeID, songs[0].author, songs[0].beat));
        Assert.Equal("/nowhere/c,d.mid", songs[2].storeID);
        Assert.Contains(host.LogLines, l => l.message.Contains("Short"));
    }

    [Fact]
    public void TheListShowsEachFileWithItsFolderAndWhetherItIsConverted()
    {
        game.AddMidi("test-c-major-scale.mid", "Scale.mid", minutesAgo: 20);
        game.AddMidi("test-all-gm-percussion.mid", "Drums.mid", minutesAgo: 10);
        var popup = game.OpenMySong();

        Assert.Equal(["Drums", "Scale"], GameManager.Instance.LocalSongList!.Select(s => s.name));
        Assert.Same(MySongScene.songList, GameManager.Instance.LocalSongList);
        Assert.Equal("Drums", game.Row(popup, 0).Model!.name);
        var drawn = host.Renderer.TextsDrawn;
        Assert.Contains("Scale", drawn);
        // A long folder is cut short at its end.
        string folder = MySongItemView.ReadablePath(game.music);
        Assert.Contains(drawn, t => t == folder || (t.EndsWith('…') && folder.StartsWith(t[..^1], StringComparison.Ordinal)));
        Assert.All([0, 1], i => Assert.Equal("Not converted yet", game.Row(popup, i).statusText.text));
        Assert.False(popup.emptyState.activeSelf);
        Assert.True(host.Logged("Analytics event my_song"));
    }

    [Fact]
    public void WithNoFilesThePopupSaysWhereToPutThem()
    {
        var popup = game.OpenMySong();
        Assert.True(popup.emptyState.activeSelf);
        var drawn = host.Renderer.TextsDrawn;
        Assert.Contains("No MIDI files yet", drawn);
        Assert.Contains(drawn, t => t.StartsWith("Put MIDI files (.mid)", StringComparison.Ordinal));
        // The folders scanned, one a line: the music folder and the game's own.
        string folders = popup.foldersText.text;
        Assert.Contains(MySongItemView.ReadablePath(game.music), folders.Split('\n'));
        Assert.Contains(MySongItemView.ReadablePath(MidiFolders.OwnFolder), folders.Split('\n'));
    }

    [Fact]
    public void AFileDroppedOntoTheWindowJoinsTheOpenList()
    {
        var popup = game.OpenMySong();
        string elsewhere = Path.Combine(game.config, "Dropped.mid");
        File.WriteAllBytes(elsewhere, MidiBytes.Fixture("test-c-major-scale.mid"));
        host.Input.DropFile(elsewhere);
        host.Step();
        game.WaitForSearch();
        Assert.False(popup.emptyState.activeSelf);
        Assert.Equal("Dropped", game.Row(popup, 0).Model!.name);
        Assert.Contains("Dropped", host.Renderer.TextsDrawn);
    }

    [Fact]
    public void AFolderDroppedOntoTheWindowIsSearchedAndItsFilesJoinTheOpenList()
    {
        var popup = game.OpenMySong();
        string folder = Path.Combine(game.config, "Album");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "Drums.mid"), MidiBytes.Fixture("test-all-gm-percussion.mid"));
        host.Input.DropFile(folder);
        host.Step();
        Assert.Equal("Added the folder Album", game.screens.ToastMessage);
        game.WaitForSearch();
        Assert.Equal("Drums", game.Row(popup, 0).Model!.name);
        Assert.Contains(MySongItemView.ReadablePath(folder), popup.foldersText.text.Split('\n'));
    }

    [Fact]
    public void ThePopupShowsWhatItHasAndRefreshesWhenTheSearchEnds()
    {
        game.AddMidi("test-c-major-scale.mid", "Scale.mid", minutesAgo: 1);
        Assert.True(game.screens.OpenByName(MySongScene.NAME));
        var popup = Assert.IsType<MySongScene>(game.screens.TopPopup);
        // The opening has not waited for the search: nothing is known yet, and the popup says it is looking.
        Assert.Empty(MySongScene.songList);
        Assert.True(popup.searchingText.gameObject.activeSelf);
        Assert.False(popup.emptyState.activeSelf);

        game.WaitForSearch();
        Assert.Equal(["Scale"], MySongScene.songList.Select(s => s.name));
        Assert.False(popup.searchingText.gameObject.activeSelf);
        Assert.Same(MySongScene.songList, GameManager.Instance.LocalSongList);

        // The next opening shows the list it has at once and searches again behind it.
        game.AddMidi("test-all-gm-percussion.mid", "Drums.mid", minutesAgo: 0);
        game.screens.Close();
        host.StepSeconds(0.5f);
        Assert.True(game.screens.OpenByName(MySongScene.NAME));
        Assert.Equal(["Scale"], MySongScene.songList.Select(s => s.name));
        game.WaitForSearch();
        Assert.Equal(["Drums", "Scale"], MySongScene.songList.Select(s => s.name));
    }

    [Fact]
    public void OnlyRegularFilesAreListedEachOnceHoweverManyLinksLeadToThem()
    {
        string scale = game.AddMidi("test-c-major-scale.mid", "Scale.mid", minutesAgo: 2);
        game.AddPipe("Pipe.mid");
        Directory.CreateDirectory(Path.Combine(game.music, "Album"));
        game.AddMidi("test-all-gm-percussion.mid", Path.Combine("Album", "Drums.mid"), minutesAgo: 1);
        // A link back to the music folder makes a loop; other links lead to a file and a folder already listed.
        Directory.CreateSymbolicLink(Path.Combine(game.music, "Album", "Back"), game.music);
        Directory.CreateSymbolicLink(Path.Combine(game.music, "Also"), Path.Combine(game.music, "Album"));
        File.CreateSymbolicLink(Path.Combine(game.music, "Alias.mid"), scale);
        File.CreateSymbolicLink(Path.Combine(game.music, "Broken.mid"), Path.Combine(game.music, "nowhere.mid"));
        PlayerPrefs.SetStringList(MidiFolders.MIDI_FOLDERS_KEY, [Path.Combine(game.music, "Album")]);

        var popup = game.OpenMySong();
        Assert.Equal([Path.Combine(game.music, "Album", "Drums.mid"), scale], MySongScene.songList.Select(s => s.storeID).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void PlayingTheSameFileTwiceConvertsItOnce()
    {
        string path = game.AddMidi("test-c-major-scale.mid", "Scale.mid", minutesAgo: 1);
        var catalogueSong = Profile.Instance.SongData!;
        string catalogueName = catalogueSong.name!;

        MySongScene.PlayExternalSong(path, "Scale");
        Assert.True(game.WaitFor(() => game.PlayScreen != null));
        var first = GameManager.Instance.SongTileData!;
        Assert.Equal((8, 7, 1f, path), (first.playTrack.notes.Count, first.tileTrack.notes.Count, first.speedModifier, first.storeID));
        string cache = ConvertedSongs.CachePath(path, TileChoice.Default);
        var cached = Utils.SongTileDataFromJson(File.ReadAllText(cache));
        Assert.Equal((path, "Scale", 7), (cached.storeID, cached.name, cached.tileTrack.notes.Count));
        // The play screen names the file; the catalogue's record keeps its own name.
        Assert.Equal(("Scale", -1), (Profile.Instance.SongData!.name, Profile.Instance.SongData.beat));
        Assert.Equal(catalogueName, catalogueSong.name);
        host.StepSeconds(0.5f);
        Assert.Contains("Scale", host.Renderer.TextsDrawn);
        game.LeavePlay();
        Assert.Null(game.PlayScreen);

        // Without the file the second play can only have read the cache.
        File.Delete(path);
        MySongScene.PlayExternalSong(path, "Scale");
        Assert.True(game.WaitFor(() => game.PlayScreen != null));
        Assert.Equal(7, GameManager.Instance.SongTileData!.tileTrack.notes.Count);
        Assert.Equal(1f, GameManager.Instance.SongTileData.speedModifier);
        Assert.Single(host.LogLines, l => l.message == $"Converted {path}");
        Assert.Single(host.LogLines, l => l.message == $"Read the conversion of {path} from its cache");
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"storeID\":\"PATH\",\"timePerTile\":0.2,\"playTrack\":{\"notes\":[{\"time\":1e39}]}}")]
    [InlineData("{\"storeID\":\"PATH\",\"timePerTile\":0.2,\"playTrack\":{\"notes\":[{\"time\":0,\"length\":0.5}]},\"tileTrack\":{\"notes\":[]}}")]
    public void ACacheThatCannotBeReadOrPlayedIsSetAsideAndConvertedAgain(string damaged)
    {
        string path = game.AddMidi("test-c-major-scale.mid", "Scale.mid", minutesAgo: 1);
        string cache = ConvertedSongs.CachePath(path, TileChoice.Default);
        string text = damaged.Replace("\"PATH\"", System.Text.Json.JsonSerializer.Serialize(path));
        File.WriteAllText(cache, text);
        MySongScene.PlayExternalSong(path, "Scale");
        Assert.True(game.WaitFor(() => game.PlayScreen != null));
        Assert.Equal(7, GameManager.Instance.SongTileData!.tileTrack.notes.Count);
        string kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(cache)!, Path.GetFileName(cache) + FileStore.CORRUPT_SUFFIX + "*"));
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.Contains(host.LogLines, l => l.level == LogLevel.Warning && l.message.Contains(cache) && l.message.Contains(kept));
        Assert.Equal(path, Utils.SongTileDataFromJson(File.ReadAllText(cache)).storeID);
    }

    [Theory]
    [InlineData("test-corrupt-file-missing-byte.mid", MySongScene.UNREADABLE_TOAST)]
    [InlineData("beat.mid", MySongScene.NO_NOTES_TOAST)]
    [InlineData(null, MySongScene.UNREADABLE_TOAST)]
    [InlineData("pipe", MySongScene.UNREADABLE_TOAST)]
    public void AFileThatCannotBePlayedIsRefusedWithItsReason(string? fixture, string toast)
    {
        string path = fixture switch
        {
            null => Path.Combine(game.music, "gone.mid"),
            "pipe" => game.AddPipe("song.mid"),
            _ => game.AddMidi(fixture, "song.mid", minutesAgo: 1),
        };
        var before = GameManager.Instance.SongTileData;
        MySongScene.PlayExternalSong(path, "Song");
        Assert.True(game.WaitFor(() => host.Renderer.TextsDrawn.Contains(toast)));
        host.StepSeconds(0.5f);
        Assert.Null(game.PlayScreen);
        Assert.False(game.screens.IsLoading);
        Assert.Same(before, GameManager.Instance.SongTileData);
        Assert.False(File.Exists(ConvertedSongs.CachePath(path, TileChoice.Default)));
    }

    [Fact]
    public void AFileWhoseNotesMakeNoTileIsRefused()
    {
        // One chord: a single instant, and the last instant never becomes a tile.
        string path = Path.Combine(game.music, "chord.mid");
        File.WriteAllBytes(path, MidiBytes.File(0, 480, MidiBytes.Track(
            MidiBytes.NoteOn(0, 1, 60, 100), MidiBytes.NoteOn(0, 1, 64, 100), MidiBytes.NoteOff(480, 1, 60), MidiBytes.NoteOff(0, 1, 64))));
        MySongScene.PlayExternalSong(path, "Chord");
        Assert.True(game.WaitFor(() => host.Renderer.TextsDrawn.Contains(GameManager.UNPLAYABLE_TOAST)));
        host.Step();
        Assert.Null(game.PlayScreen);
        Assert.False(game.screens.IsLoading);
        // Converted again at each try, it is never kept as a cache that would only be set aside.
        Assert.False(File.Exists(ConvertedSongs.CachePath(path, TileChoice.Default)));
    }

    [Fact]
    public void APlayerPlaysAFileAndTheBrokenOneIsRefusedWhileTheGameGoesOn()
    {
        game.AddMidi("test-c-major-scale.mid", "Scale.mid", minutesAgo: 30);
        game.AddMidi("test-all-gm-percussion.mid", "Drums.mid", minutesAgo: 20);
        game.AddMidi("test-corrupt-file-missing-byte.mid", "Broken.mid", minutesAgo: 10);
        var popup = game.OpenMySong();
        Assert.Equal(["Broken", "Drums", "Scale"], MySongScene.songList.Select(s => s.name));

        // The newest real file: its row's play button, the game, the start tile and the first tile.
        // Its conversion is held before it is kept, so it cannot end before the overlay is looked at.
        var row = game.Row(popup, 1);
        string cache = ConvertedSongs.CachePath(row.Model!.storeID!, TileChoice.Default);
        using var converting = new ManualResetEventSlim();
        host.Engine.beforeRename = path => { if (path == cache) converting.Wait(); };
        game.Tap(row.playButton);
        Assert.True(game.screens.IsLoading);
        converting.Set();
        host.Engine.beforeRename = null;
        Assert.True(game.WaitFor(() => game.PlayScreen != null));
        var play = game.PlayScreen!.Game!;
        host.Step();
        float h = ThemeManager.SingleTileHeight;
        game.TapWorld(play, play.startTileObject.transform.position + new Vector3(0, h / 2, 0));
        Assert.True(play.CanPlay);
        var tile = play.queue.Peek();
        game.TapWorld(play, tile.transform.position + new Vector3(0, h / 2, 0));
        Assert.True(tile.Pressed);
        Assert.Equal(2, play.totalTiles);
        game.LeavePlay();
        Assert.Null(game.PlayScreen);

        popup = game.OpenMySong();
        Assert.Contains("Converted", host.Renderer.TextsDrawn);
        game.Tap(game.Row(popup, 0).playButton);
        Assert.True(game.WaitFor(() => host.Renderer.TextsDrawn.Contains(MySongScene.UNREADABLE_TOAST)));
        host.StepSeconds(1);
        Assert.Null(game.PlayScreen);
        Assert.Same(popup, game.screens.TopPopup);
        Assert.False(game.screens.IsLoading);
        // The popup still answers: the other file plays.
        game.Tap(game.Row(popup, 2).playButton);
        Assert.True(game.WaitFor(() => game.PlayScreen != null));
        Assert.Equal("Scale", Profile.Instance.SongData!.name);
    }
}

/// <summary>
/// The whole game booted with a small catalogue, scanning a music folder of the test's own.
/// Catalogue: 1 "Tune" (free; play notes at 0, 10, 31 and 40 s, no tiles), 2 "Gold" (50 coins),
/// 3 "Missing" (free, no tile data), 4 "Chords" (free; chords that the repairs change; its file has no storeID).
/// </summary>
internal sealed class UserSongGame : IDisposable
{
    const string CATALOGUE = "ID,name,author,price,category,storeID,sort,level,ruby,status,beat\n"
        + "1,Tune,Ann,0,c,test_tune,1,0,0,1,\n"
        + "2,Gold,Bob,50,c,test_chords,2,0,0,1,\n"
        + "3,Missing,Cy,0,c,test_nosuch,3,0,0,1,\n"
        + "4,Chords,Di,0,c,test_chords,4,0,0,1,\n";

    public readonly TestContent content = new();
    public readonly string music;
    public readonly string config = NewFolder("keyfall-config-");
    public readonly HeadlessHost host;
    public readonly SceneController screens;
    readonly bool ownsMusic;

    /// <summary>A game in a new data folder and music folder, unless given ones (to start the game again on them).</summary>
    public UserSongGame(string? dataPath = null, string? musicFolder = null)
    {
        ownsMusic = musicFolder == null;
        music = musicFolder ?? NewFolder("keyfall-music-");
        WriteContent("songlist-English.csv", CATALOGUE);
        var tune = new SongTileData("Tune", "Ann", "test_tune", 0.5f, 1f);
        tune.playTrack.notes.AddRange(new[] { 0f, 10f, 31f, 40f }.Select((t, i) => new Note("C5", i, t, 60 + i, 0.5f, 100)));
        WriteContent("songs/test_tune.json", Utils.SongTileDataToJson(tune));
        // Its file carries no id of its own, as a hand-made file may not.
        var chords = new SongTileData("Chords", "Di", null, 0.5f, 1f);
        chords.playTrack.notes.AddRange(Chords());
        chords.tileTrack.notes.AddRange(Chords());
        WriteContent("songs/test_chords.json", Utils.SongTileDataToJson(chords));
        // The game scans the player's music folder; the desktop's folder settings point it here.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), $"XDG_MUSIC_DIR=\"{music}\"\n");
        host = new HeadlessHost(dataPath, contentRoot: content.Root);
        Application.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        Application.systemLanguage = SystemLanguage.English;
        KeyfallApp.Boot();
        screens = (SceneController)Keyfall.Platform.Screens.ScreenManager.Instance!;
        host.Step();
    }

    /// <summary>With a tile time of 0.5 s: chords at 0 s (keys 60, 64), 1 s (62, 2 s long) and 2 s (67), then a run of single notes.</summary>
    public static List<Note> Chords()
    {
        var notes = new List<Note>
        {
            new("C5", 0, 0f, 60, 0.4f, 100), new("E5", 0, 0f, 64, 0.3f, 100),
            new("D5", 1000, 1f, 62, 2f, 100), new("G5", 2000, 2f, 67, 0.5f, 100),
        };
        for (int i = 0; i < 20; i++) notes.Add(new Note("A5", 3000 + i * 500, 3f + i * 0.5f, 69, 0.5f, 100));
        return notes;
    }

    // The test content links the packaged files: a link is replaced, never written through.
    void WriteContent(string path, string text)
    {
        string file = Path.Combine(content.Root, path);
        File.Delete(file);
        File.WriteAllText(file, text);
    }

    public static string NewFolder(string prefix)
    {
        string path = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>A copy of a MIDI fixture in the music folder, last written some minutes ago.</summary>
    public string AddMidi(string fixture, string fileName, int minutesAgo)
    {
        string path = Path.Combine(music, fileName);
        File.WriteAllBytes(path, MidiBytes.Fixture(fixture));
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-minutesAgo));
        return path;
    }

    /// <summary>A named pipe in the music folder: opening it for reading would wait for a writer.</summary>
    public string AddPipe(string fileName)
    {
        string path = Path.Combine(music, fileName);
        Assert.Equal(0, Mono.Unix.Native.Syscall.mkfifo(path, Mono.Unix.Native.FilePermissions.DEFFILEMODE));
        return path;
    }

    /// <summary>Opens the popup and waits for the search of the MIDI folders to end and show its files.</summary>
    public MySongScene OpenMySong()
    {
        Assert.True(screens.OpenByName(MySongScene.NAME));
        host.StepSeconds(0.4f);
        WaitForSearch();
        return Assert.IsType<MySongScene>(screens.TopPopup);
    }

    /// <summary>Waits for the search of the MIDI folders to end; the frame after shows its files.</summary>
    public void WaitForSearch()
    {
        Assert.True(WaitFor(() => !GameManager.Instance.plugin!.Scanning));
        host.Step();
    }

    public MySongItemView Row(MySongScene popup, int index) =>
        popup.localSong.RowOf(index)!.GetComponent<MySongItemView>()!;

    public GameplayScene? PlayScreen => screens.TopScreen as GameplayScene;

    public void Tap(Component widget) => host.Tap(widget.GetComponent<RectTransform>()!.canvasRect.center * Canvas.scaleFactor);

    /// <summary>Escape pauses the play; Quit on the pause menu leaves it.</summary>
    public void LeavePlay()
    {
        host.PressKey(KeyCode.Escape);
        host.StepSeconds(0.3f);
        Tap(screens.TopPopup!.gameObject.GetComponentsInChildren<Button>().Single(b => b.name == "Quit"));
        host.StepSeconds(0.5f);
    }

    public void TapWorld(Game play, Vector3 world)
    {
        var screen = play.Camera.WorldToScreenPoint(world);
        host.Tap(new Vector2(screen.X, screen.Y));
    }

    /// <summary>Steps frames until the condition holds; a conversion runs on a worker thread, so this waits in real time.</summary>
    public bool WaitFor(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) return false;
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        host.Dispose();
        content.Dispose();
        foreach (string folder in ownsMusic ? [music, config] : new[] { config })
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
