namespace Keyfall;

/// <summary>
/// The tiles each choice gives one of the player's MIDI files, worked out away from the frames: the file is read
/// once on a worker thread and each choice asked for is converted there once, with the conversion a play uses.
/// The listen popup looks at the results each frame.
/// </summary>
public sealed class TileCounts
{
    public readonly string filePath;
    readonly DateTime written;
    readonly Task<MidiSource> source;
    readonly Dictionary<TileChoice, Task<TileCount>> counts = new();

    public TileCounts(string filePath)
    {
        this.filePath = filePath;
        written = MidiFiles.LastWritten(filePath);
        source = Task.Run(() => Utils.ReadMidiSource(MidiFiles.ReadAllBytes(filePath)));
    }

    /// <summary>The file read, with its tracks; none while it is being read or when it cannot be read.</summary>
    public MidiSource? Source => source.IsCompletedSuccessfully ? source.Result : null;

    /// <summary>The file cannot be read.</summary>
    public bool Unreadable => source.IsFaulted;

    /// <summary>Still the counts of the file as it is on disk.</summary>
    public bool IsCurrent(string path) => path == filePath && MidiFiles.LastWritten(path) == written;

    /// <summary>What the choice gives, once worked out; none before. The first call starts the work.</summary>
    public TileCount? Count(TileChoice choice)
    {
        if (!counts.TryGetValue(choice, out var count))
        {
            count = Task.Run(async () => CountOf(await source.ConfigureAwait(false), choice));
            counts.Add(choice, count);
        }
        return count.IsCompletedSuccessfully ? count.Result : null;
    }

    static TileCount CountOf(MidiSource midi, TileChoice choice)
    {
        var song = new SongTileData();
        try
        {
            midi.Convert(song, choice.MinLength(), choice.TilesFrom);
        }
        catch (SongConversionException)
        {
            // Too few notes, or none long enough: no tiles.
            return new TileCount(0, 0);
        }
        return new TileCount(song.tileTrack.notes.Count, Utils.TilesPerSecond(song));
    }
}
