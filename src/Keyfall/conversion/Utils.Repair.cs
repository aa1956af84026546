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
        List<List<Note>> groups = GroupByTime(source);

        // A note exactly one tile long stands for its whole instant.
        for (int i = 0; i < groups.Count; i++)
        {
            Note? singleTile = groups[i].Find(note => note.length == tileTime);
            if (singleTile != null) groups[i] = [singleTile];
        }

        var tiles = new List<Note>();
        // The last instant never yields a tile, and neither does one followed too closely by the next.
        for (int i = 0; i + 1 < groups.Count; i++)
        {
            float gap = groups[i + 1][0].time - groups[i][0].time;
            if (gap < tileTime) continue;
            Note? pick = FitNote(groups[i], gap);
            if (pick == null)
            {
                pick = groups[i][0];
                pick.length = gap;
            }
            tiles.Add(pick);
        }
        songTileData.tileTrack.notes = tiles;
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
    public static Note? FitNote(List<Note> notes, float length)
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

    /// <summary>The notes grouped by exactly equal start time, groups in ascending time, notes in source order.</summary>
    static List<List<Note>> GroupByTime(List<Note> source)
    {
        var groups = new List<List<Note>>();
        List<Note>? group = null;
        foreach (Note note in SortedByTime(source))
        {
            if (group == null || !group[0].time.Equals(note.time))
            {
                group = new List<Note>();
                groups.Add(group);
            }
            group.Add(note);
        }
        return groups;
    }
}
