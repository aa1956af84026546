namespace Keyfall.Tests.audio;

/// <summary>
/// A content folder of its own for a test: the packaged content, linked in, plus songs the test
/// writes. Deleted with the test.
/// </summary>
public sealed class TestContent : IDisposable
{
    public static readonly string Packaged = Path.Combine(AppContext.BaseDirectory, "content");

    public readonly string Root = Path.Combine(Path.GetTempPath(), "keyfall-content-" + Guid.NewGuid().ToString("N"));

    public TestContent()
    {
        string songs = Path.Combine(Root, "songs");
        Directory.CreateDirectory(songs);
        foreach (string entry in Directory.EnumerateFileSystemEntries(Packaged))
        {
            string link = Path.Combine(Root, Path.GetFileName(entry));
            if (link == songs) continue;
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        string packagedSongs = Path.Combine(Packaged, "songs");
        if (Directory.Exists(packagedSongs))
            foreach (string song in Directory.EnumerateFiles(packagedSongs))
                File.CreateSymbolicLink(Path.Combine(songs, Path.GetFileName(song)), song);
    }

    /// <summary>Packages a song whose play track and tile track hold these notes.</summary>
    public void AddSong(string storeID, IEnumerable<Note> playNotes, IEnumerable<Note> tileNotes)
    {
        var song = new SongTileData(storeID, "test", storeID, 0.5f, 1f);
        song.playTrack.notes.AddRange(playNotes);
        song.tileTrack.notes.AddRange(tileNotes);
        File.WriteAllText(Path.Combine(Root, "songs", storeID + ".json"), Utils.SongTileDataToJson(song));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
