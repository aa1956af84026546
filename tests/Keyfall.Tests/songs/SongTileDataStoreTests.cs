/*
 * Exercises loading, reading and saving of song tile data against real files in a temporary
 * folder. A song has a packaged file, songs/<id>.json under the content folder, and may have a
 * saved copy, <id>.bytes under the data folder; Package and OverridePath place or find the two,
 * and Song makes their text. The constructor points the platform's static paths at these folders
 * and collects log lines through Record, because the tests check what is logged as well as what is
 * returned. Dispose removes the whole tree.
 */
using Keyfall.Platform;

namespace Keyfall.Tests.songs;

public sealed class SongTileDataStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random part of the name gives each
    /// case a folder of its own.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "keyfall-songs-" + Guid.NewGuid().ToString("N"));
    readonly string content, data;
    readonly List<(LogLevel level, string message)> log = new();

    public SongTileDataStoreTests()
    {
        new Engine();
        content = Path.Combine(root, "content");
        data = Path.Combine(root, "data");
        Directory.CreateDirectory(Path.Combine(content, "songs"));
        Directory.CreateDirectory(data);
        Resources.Root = content;
        Application.persistentDataPath = data;
        Log.Written += Record;
    }

    public void Dispose()
    {
        Directory.Delete(root, recursive: true);
    }

    void Record(LogLevel level, string message) => log.Add((level, message));

    void Package(string storeID, string json) => File.WriteAllText(Path.Combine(content, "songs", storeID + ".json"), json);

    string OverridePath(string storeID) => Path.Combine(data, storeID + ".bytes");

    /// <summary>
    /// The speed argument is a raw piece of JSON that brings its own leading comma, and an empty
    /// one leaves the key out. With three dollar signs only triple braces are filled in, so the
    /// single and double braces of the JSON stay as they are.
    /// </summary>
    static string Song(string name, string speed = "") =>
        $$$"""{"name":"{{{name}}}","timePerTile":0.5{{{speed}}},"playTrack":{"notes":[{"name":"C5","absoluteTime":0,"time":0.01,"key":60,"length":0.5,"velocity":90}]}}""";

    /// <summary>
    /// The row with no key at all also expects 1, because a missing speed modifier is first read as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(",\"speedModifier\":0", 1f)]
    [InlineData(",\"speedModifier\":-2", 1f)]
    [InlineData("", 1f)]
    [InlineData(",\"speedModifier\":1.5", 1.5f)]
    public void LoadingReadsASpeedModifierOfZeroOrLessAsOne(string speed, float expected)
    {
        Package("ode", Song("Ode", speed));
        Assert.True(Utils.TryLoadSongTileData("ode", out SongTileData? loaded));
        Assert.Equal(expected, loaded!.speedModifier);
        Assert.Equal(0.5f, loaded.playTrack.notes[0].length);
    }

    /// <summary>
    /// The second load must go back to the disk: an answer remembered from the first would still be
    /// named Saved.
    /// </summary>
    [Fact]
    public void TheSavedCopyIsPreferredUntilItIsDeleted()
    {
        Package("ode", Song("Packaged"));
        File.WriteAllText(OverridePath("ode"), Song("Saved"));

        Assert.True(Utils.TryLoadSongTileData("ode", out SongTileData? loaded));
        Assert.Equal("Saved", loaded!.name);

        File.Delete(OverridePath("ode"));
        Assert.True(Utils.TryLoadSongTileData("ode", out loaded));
        Assert.Equal("Packaged", loaded!.name);
    }

    /// <summary>
    /// The 0 shows that ReadSongTileData hands on the missing speed modifier as it was read, where
    /// TryLoadSongTileData would give 1.
    /// </summary>
    [Fact]
    public void ReadingThePackagedDataIgnoresTheSavedCopyAndKeepsTheSpeedModifier()
    {
        Package("ode", Song("Packaged"));
        File.WriteAllText(OverridePath("ode"), Song("Saved"));
        SongTileData? read = Utils.ReadSongTileData("ode");
        Assert.Equal(("Packaged", 0f), (read!.name, read.speedModifier));
    }

    /// <summary>
    /// The packaged file is a precondition: without it the load fails even though a readable saved
    /// copy exists, and the error names the song.
    /// </summary>
    [Fact]
    public void ASavedCopyOfASongWithoutPackagedDataIsNotRead()
    {
        File.WriteAllText(OverridePath("ghost"), Song("Saved"));
        Assert.False(Utils.TryLoadSongTileData("ghost", out SongTileData? loaded));
        Assert.Null(loaded);
        Assert.Null(Utils.ReadSongTileData("ghost"));
        Assert.Contains(log, line => line.level == LogLevel.Error && line.message.Contains("ghost"));
    }

    /// <summary>
    /// The same text is tried in both places. As a saved copy it costs only that copy, which is
    /// renamed while the packaged song loads; as the packaged file it makes the load fail, since
    /// nothing is left to fall back on.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":")]
    [InlineData("null")]
    [InlineData("MThd\0\0\0\u0006")]
    public void TextThatDoesNotParseFailsTheLoadOrSetsTheSavedCopyAside(string text)
    {
        Package("ode", Song("Packaged"));
        File.WriteAllText(OverridePath("ode"), text);
        Assert.True(Utils.TryLoadSongTileData("ode", out SongTileData? loaded));
        Assert.Equal("Packaged", loaded!.name);
        Assert.False(File.Exists(OverridePath("ode")));
        // The pattern ends in a star because the name may go on after the suffix. Single returns
        // the one match, and the log line must end with that path.
        string kept = Assert.Single(Directory.GetFiles(data, "ode.bytes" + FileStore.CORRUPT_SUFFIX + "*"));
        Assert.Contains(log, line => line.level == LogLevel.Error
            && line.message.StartsWith("The saved copy of song ode cannot be read") && line.message.EndsWith(kept));

        Package("bad", text);
        Assert.False(Utils.TryLoadSongTileData("bad", out loaded));
        Assert.Null(loaded);
        Assert.Contains(log, line => line.level == LogLevel.Error && line.message.StartsWith("Can not parse the tile data of song bad"));
        Assert.Null(Utils.ReadSongTileData("bad"));
    }

    [Fact]
    public void SavingWritesTheSavedCopyAndLogsItsFullPath()
    {
        // Without a packaged file the load further down would not read the saved copy. The
        // different name tells the two apart, and the speed modifier of 1.25 is above zero so that
        // loading leaves it alone.
        Package("ode", Song("Packaged"));
        var song = new SongTileData("Ode", "author", "ode", 0.5f, 1.25f);
        song.playTrack.notes.Add(new Note("C5", 3_000_000_000L, 2.51f, 60, 1f / 3, 90));
        song.tileTrack.notes.Add(song.playTrack.notes[0]);

        Assert.True(Utils.SaveSongTileData(song));

        string path = Path.GetFullPath(OverridePath("ode"));
        Assert.Equal(Utils.SongTileDataToJson(song), File.ReadAllText(path));
        Assert.Contains((LogLevel.Error, path), log);
        Assert.True(Utils.TryLoadSongTileData("ode", out SongTileData? loaded));
        Assert.Equal(Utils.SongTileDataToJson(song), Utils.SongTileDataToJson(loaded!));
        // A note shared by both tracks is written as two copies.
        Assert.NotSame(loaded!.playTrack.notes[0], loaded.tileTrack.notes[0]);
    }

    [Fact]
    public void AFailedSaveIsReportedAndLogged()
    {
        // A directory standing where the file should go makes the write fail, which must come back
        // as false and not as an exception.
        Directory.CreateDirectory(OverridePath("ode"));
        Assert.False(Utils.SaveSongTileData(new SongTileData("Ode", "a", "ode", 0.5f, 1)));
        Assert.Contains(log, line => line.level == LogLevel.Error && line.message.StartsWith("Can not save song ode"));
    }

    /// <summary>
    /// The backslash and the colon are legal in file names on some systems, yet they are refused on
    /// each system the test runs on.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData("sub/ode")]
    [InlineData("sub\\ode")]
    [InlineData("/tmp/ode")]
    [InlineData("a:b")]
    [InlineData("")]
    [InlineData(null)]
    public void AStoreIDThatCannotBeAFileNameIsRefused(string? storeID)
    {
        // Files are planted where some of these ids would lead if they were joined to a path as
        // they are: ../escape would reach escape.json beside the songs folder and escape.bytes
        // beside the data folder. A missing check would thus find a song instead of failing for
        // want of a file.
        Directory.CreateDirectory(Path.Combine(content, "songs", "sub"));
        Package(Path.Combine("sub", "ode"), Song("Nested"));
        File.WriteAllText(Path.Combine(content, "escape.json"), Song("Outside"));
        File.WriteAllText(Path.Combine(root, "escape.bytes"), Song("Outside"));

        Assert.False(Utils.TryLoadSongTileData(storeID, out SongTileData? loaded));
        Assert.Null(loaded);
        Assert.Null(Utils.ReadSongTileData(storeID));
        Assert.False(Utils.SaveSongTileData(new SongTileData("x", "a", storeID, 0.5f, 1)));

        // One refusal for each of the three calls: load, read and save.
        Assert.Equal(3, log.Count(line => line.level == LogLevel.Error && line.message.StartsWith("Refused the song id")));
        // The save must leave no trace: the data folder stays empty, and the planted file outside
        // it keeps its text.
        Assert.Empty(Directory.GetFileSystemEntries(data));
        Assert.Equal(Song("Outside"), File.ReadAllText(Path.Combine(root, "escape.bytes")));
        Assert.False(File.Exists(Path.Combine(root, "data.bytes")));
    }
}
