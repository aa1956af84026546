using System.Text;
using System.Text.Json;
using Keyfall.Platform;

namespace Keyfall;

public static partial class Utils
{
    const string OVERRIDE_FILE_EXTENSION = ".bytes";

    /// <summary>The tile-data file text of a song: the text of <see cref="SongTileDataToUtf8Json"/>.</summary>
    public static string SongTileDataToJson(SongTileData songTileData) =>
        Encoding.UTF8.GetString(SongTileDataToUtf8Json(songTileData));

    /// <summary>
    /// The tile-data file of a song as it is written: compact JSON in UTF-8, keys in field order, as <see cref="SongJsonContext"/>
    /// serializes it. Throws <see cref="ArgumentException"/> when a number is not finite.
    /// </summary>
    public static byte[] SongTileDataToUtf8Json(SongTileData songTileData) =>
        SongTileDataWriter.ToUtf8Json(songTileData);

    /// <summary>Reads tile-data file text. Throws <see cref="JsonException"/> when the text holds no tile data.</summary>
    public static SongTileData SongTileDataFromJson(string text) =>
        JsonSerializer.Deserialize(text, SongJsonContext.Default.SongTileData)
        ?? throw new JsonException("The text holds no tile data.");

    /// <summary>
    /// Writes the song's saved copy, which later loads of the song take in place of its packaged data.
    /// Returns false, with the reason in the log, when the song's storeID cannot be a file name or the write fails.
    /// </summary>
    public static bool SaveSongTileData(SongTileData songTileData)
    {
        string? path = OverrideFilePath(songTileData.storeID);
        if (path == null) return false;
        try
        {
            FileStore.WriteAllBytes(path, SongTileDataToUtf8Json(songTileData));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Can not save song {songTileData.storeID}: {e.Message}");
            return false;
        }
        // The developer's marker that a saved copy now exists.
        Log.Error(path);
        return true;
    }

    /// <summary>
    /// Loads a catalogue song's tile data: its saved copy when there is one that can be read, else its
    /// packaged data, with a <c>speedModifier</c> of 0 or less read as 1. Returns false, with the reason in the log, on any failure.
    /// </summary>
    internal static bool TryLoadSongTileData(string? storeID, out SongTileData? songTileData)
    {
        songTileData = null;
        string? text = ReadPackagedSongText(storeID);
        if (text == null) return false;
        songTileData = ReadSavedCopy(storeID) ?? ParseSongText(storeID, text);
        if (songTileData == null) return false;
        if (!(songTileData.speedModifier > 0)) songTileData.speedModifier = 1;
        return true;
    }

    /// <summary>The song's saved copy; none when there is none, or when it cannot be read and is set aside for the packaged data to play.</summary>
    static SongTileData? ReadSavedCopy(string? storeID)
    {
        string path = OverrideFilePath(storeID)!;
        if (!File.Exists(path)) return null;
        try
        {
            return SongTileDataFromJson(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error(FileStore.KeepAside(path, $"The saved copy of song {storeID} cannot be read ({e.Message})"));
            return null;
        }
    }

    /// <summary>The packaged tile data of a song as it is, without its saved copy; none when missing or unreadable.</summary>
    internal static SongTileData? ReadSongTileData(string? storeID)
    {
        string? text = ReadPackagedSongText(storeID);
        return text == null ? null : ParseSongText(storeID, text);
    }

    static string? ReadPackagedSongText(string? storeID)
    {
        if (!IsUsableStoreID(storeID)) return null;
        try
        {
            string? text = Resources.LoadText(GameConstanst.SONG_PATH_RESOURCE + storeID);
            if (text == null) Log.Error($"Can not find the tile data of song {storeID}");
            return text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Can not read the tile data of song {storeID}: {e.Message}");
            return null;
        }
    }

    static SongTileData? ParseSongText(string? storeID, string text)
    {
        try
        {
            return SongTileDataFromJson(text);
        }
        catch (JsonException e)
        {
            Log.Error($"Can not parse the tile data of song {storeID}: {e.Message}");
            return null;
        }
    }

    /// <summary>Where the saved copy of a song lives; none, with a log line, when the storeID cannot be a file name.</summary>
    static string? OverrideFilePath(string? storeID)
    {
        if (!IsUsableStoreID(storeID)) return null;
        return Path.GetFullPath(Path.Combine(Application.persistentDataPath, storeID + OVERRIDE_FILE_EXTENSION));
    }

    // A storeID names files, so one that could reach outside its folder is never used.
    static bool IsUsableStoreID(string? storeID)
    {
        if (FileStore.IsSafeFileName(storeID)) return true;
        Log.Error($"Refused the song id \"{storeID}\": it cannot be used as a file name");
        return false;
    }
}
