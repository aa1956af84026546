using System.Globalization;
using System.Text;
using System.Text.Json;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// Tile data ready to play: the player's MIDI files, each converted once for each choice of tiles and kept in a
/// cache in the data directory until the file changes, and the catalogue songs, whose tile data is packaged.
/// </summary>
public static class ConvertedSongs
{
    const char CHOICE_SEPARATOR = '_';
    const uint FNV_OFFSET_BASIS = 2166136261, FNV_PRIME = 16777619;
    // The names a packaged tile-data file may have after its resource path.
    static readonly string[] SongFileExtensions = [".json", ".bytes", ".txt", ""];

    /// <summary>
    /// A 32-bit FNV-1a hash of the UTF-8 bytes of a path. Unlike string.GetHashCode it is the same
    /// in every run, so a cache file named by it is found again after a restart.
    /// </summary>
    public static int PathHash(string path)
    {
        uint hash = FNV_OFFSET_BASIS;
        foreach (byte b in Encoding.UTF8.GetBytes(path))
            hash = unchecked((hash ^ b) * FNV_PRIME);
        return unchecked((int)hash);
    }

    /// <summary>
    /// Where the tile data of a device MIDI file converted with a choice of tiles is kept: in the data directory,
    /// named by the decimal hash of its path, followed by the choice for any but the default one (so the caches
    /// written before there was a choice are still found).
    /// </summary>
    public static string CachePath(string filePath, TileChoice choice)
    {
        string name = PathHash(filePath).ToString(CultureInfo.InvariantCulture);
        if (choice != TileChoice.Default) name += CHOICE_SEPARATOR + choice.Key;
        return Path.Combine(Application.persistentDataPath, name);
    }

    /// <summary>
    /// The tile data of a device MIDI file with a choice of tiles: its cached conversion when there is a usable one
    /// no older than the file, otherwise the file converted now, and written to <paramref name="cachePath"/> when it
    /// can be played. A file changed since its conversions were kept has them all removed. It touches no engine
    /// state, so it may run on a worker thread. Why the cache was not used, and a cache that cannot be written, come
    /// back as a message for the log. Throws <see cref="SongConversionException"/> when the file is gone or cannot be converted.
    /// </summary>
    public static (SongTileData song, bool converted, string? problem) Load(string filePath, string? title, string cachePath, TileChoice choice)
    {
        string? problem;
        if (ChangedSinceConverted(filePath, cachePath))
        {
            problem = ForgetConversions(filePath, cachePath);
        }
        else
        {
            SongTileData? cached = ReadCache(filePath, cachePath, out problem);
            if (cached != null) return (cached, false, null);
        }
        if (problem != null) problem += "; converting again";
        byte[] bytes;
        try
        {
            bytes = MidiFiles.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw Utils.Unreadable("the file is no longer there", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Utils.Unreadable(e.Message, e);
        }
        var song = new SongTileData { name = title };
        Utils.MidiToSongTileDataAuto(bytes, song, choice.MinLength(), choice.TilesFrom);
        // The path goes with the conversion, so a cache of another file with the same hash is told apart.
        song.storeID = filePath;
        // A conversion with nothing to play is refused each time; kept, it would only be set aside again.
        if (SongCheck.WhyUnplayable(song) != null) return (song, true, problem);
        try
        {
            FileStore.WriteAllBytes(cachePath, Utils.SongTileDataToUtf8Json(song));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The conversion of {filePath} cannot be kept in {cachePath}: {e.Message}";
        }
        return (song, true, problem);
    }

    static bool ChangedSinceConverted(string filePath, string cachePath) =>
        File.Exists(cachePath) && File.Exists(filePath) && MidiFiles.LastWritten(filePath) > MidiFiles.LastWritten(cachePath);

    /// <summary>Removes every kept conversion of a file that has changed since; says so for the log.</summary>
    static string ForgetConversions(string filePath, string cachePath)
    {
        string folder = Path.GetDirectoryName(cachePath)!;
        string name = PathHash(filePath).ToString(CultureInfo.InvariantCulture);
        var removed = new List<string>();
        foreach (string cache in Directory.EnumerateFiles(folder, name + "*"))
        {
            string cacheName = Path.GetFileName(cache);
            // Another file's hash may start with the same digits, and a damaged cache set aside is kept for a look.
            bool ofThisFile = cacheName == name
                || (cacheName.StartsWith(name + CHOICE_SEPARATOR, StringComparison.Ordinal) && !cacheName.Contains(FileStore.CORRUPT_SUFFIX, StringComparison.Ordinal));
            if (!ofThisFile) continue;
            try
            {
                File.Delete(cache);
                removed.Add(cacheName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left in place, it is older than the file and is converted again when it is chosen.
            }
        }
        return $"{filePath} has changed since it was converted; removed its conversions {string.Join(", ", removed)} and converting again";
    }

    /// <summary>
    /// The cached conversion of a device MIDI file; none when there is no cache, when it was written for
    /// another path with the same hash (it is left to that path), or when it cannot be read or played:
    /// such a cache is set aside, since the file can be converted again. Why it is not used comes back in <paramref name="problem"/>.
    /// </summary>
    public static SongTileData? ReadCache(string filePath, string cachePath, out string? problem)
    {
        problem = null;
        if (!File.Exists(cachePath)) return null;
        string why;
        try
        {
            SongTileData cached = Utils.SongTileDataFromJson(File.ReadAllText(cachePath));
            if (cached.storeID != filePath)
            {
                problem = $"The conversion cache {cachePath} holds {cached.storeID}, not {filePath}";
                return null;
            }
            string? unplayable = SongCheck.WhyUnplayable(cached);
            if (unplayable == null) return cached;
            why = $"The conversion cache {cachePath} cannot be played ({unplayable})";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            why = $"The conversion cache {cachePath} cannot be read ({e.Message})";
        }
        problem = FileStore.KeepAside(cachePath, why);
        return null;
    }

    /// <summary>
    /// Whether a song has tile data to play: for a device MIDI file, a cached conversion with the choice of tiles
    /// remembered for it; for a catalogue song, its packaged tile-data file.
    /// </summary>
    public static bool IsConverted(SongData song)
    {
        if (string.IsNullOrEmpty(song.storeID)) return false;
        if (song.externalSong) return File.Exists(CachePath(song.storeID, TileChoices.Remembered(song.storeID)));
        return FileStore.IsSafeFileName(song.storeID)
            && Resources.FindFile(GameConstanst.SONG_PATH_RESOURCE + song.storeID, SongFileExtensions) != null;
    }
}
