using System.Runtime.InteropServices;

namespace Keyfall;

public static partial class Utils
{
    /// <summary>
    /// Rebuilds the tile track so that each instant of the song holds at most one tile, chosen to fit before
    /// the next instant. The source is the tile track, or the playback track when <paramref name="fixFull"/> is set;
    /// the tiles are the source notes themselves, so after a full repair both tracks share them.
    /// </summary>
    public static void FixSongTileData(SongTileData songTileData, bool fixFull) =>
        BuildTiles(songTileData, fixFull ? songTileData.playTrack.notes : songTileData.tileTrack.notes);

    /// <summary>Sets the tile track to the tiles of <paramref name="source"/>, at most one an instant, each fitting before the next instant.</summary>
    static void BuildTiles(SongTileData songTileData, List<Note> source)
    {
        float tileTime = songTileData.timePerTile;
        ReadOnlySpan<Note> notes = CollectionsMarshal.AsSpan(SortedByTime(source));
        var tiles = new List<Note>();
        // The last instant never yields a tile, and neither does one followed too closely by the next.
        for (int start = 0, next; start < notes.Length; start = next)
        {
            next = EndOfInstant(notes, start);
            if (next == notes.Length) break;
            float gap = notes[next].time - notes[start].time;
            if (gap < tileTime) continue;
            ReadOnlySpan<Note> instant = notes[start..next];
            // A note exactly one tile long stands for its whole instant.
            for (int i = 0; i < instant.Length; i++)
                if (instant[i].length == tileTime)
                {
                    instant = instant.Slice(i, 1);
                    break;
                }
            Note? pick = FitNote(instant, gap);
            if (pick == null)
            {
                pick = instant[0];
                pick.length = gap;
            }
            tiles.Add(pick);
        }
        songTileData.tileTrack.notes = tiles;
    }

    /// <summary>Where the notes that start exactly when the note at <paramref name="start"/> does end, in notes sorted by time.</summary>
    static int EndOfInstant(ReadOnlySpan<Note> notes, int start)
    {
        int end = start + 1;
        while (end < notes.Length && notes[start].time.Equals(notes[end].time)) end++;
        return end;
    }

    /// <summary>
    /// The pace of a song's tiles: how many there are a second over the song, from its first played-back note to the
    /// end of its last one; 0 without tiles.
    /// </summary>
    public static float TilesPerSecond(SongTileData songTileData)
    {
        List<Note> notes = songTileData.playTrack.notes;
        if (songTileData.tileTrack.notes.Count == 0 || notes.Count == 0) return 0;
        float end = notes.Max(note => note.time + note.length);
        float span = end - notes.Min(note => note.time);
        return span > 0 ? songTileData.tileTrack.notes.Count / span : 0;
    }

    /// <summary>
    /// The note of a chord that becomes its tile: among the notes no longer than <paramref name="length"/>,
    /// the highest key, then the shortest, then the earliest in the list; none when no note fits.
    /// </summary>
    public static Note? FitNote(ReadOnlySpan<Note> notes, float length)
    {
        Note? best = null;
        foreach (Note note in notes)
        {
            if (!(note.length <= length)) continue;
            if (best == null || note.key > best.key || (note.key == best.key && note.length < best.length)) best = note;
        }
        return best;
    }

    /// <summary>Moves the whole song earlier so that the first playback note (in list order) starts at 0.01 seconds.</summary>
    public static void FitSongTileData(SongTileData songTileData)
    {
        if (songTileData.playTrack.notes.Count == 0) return;
        float firstTime = songTileData.playTrack.notes[0].time;
        if (!(firstTime > 0.01f)) return;
        float shift = firstTime - 0.01f;
        long tickShift = (long)MathF.Round(shift * 1000, MidpointRounding.ToEven);
        // After a full repair the two tracks share notes; each note moves once.
        var moved = new HashSet<Note>(ReferenceEqualityComparer.Instance);
        foreach (Note note in songTileData.playTrack.notes.Concat(songTileData.tileTrack.notes))
        {
            if (!moved.Add(note)) continue;
            note.time -= shift;
            note.absoluteTime -= tickShift;
        }
    }
}
