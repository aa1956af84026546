namespace Keyfall;

/// <summary>
/// Whether tile data can be played, whichever way it reaches a play. The level is laid out along the
/// playback track and measured in tile times, and the player needs tiles to tap; anything less would
/// stop the play's set-up or leave it scrolling forever.
/// </summary>
public static class SongCheck
{
    /// <summary>Why the song cannot be played; none when it can.</summary>
    public static string? WhyUnplayable(SongTileData? song)
    {
        if (song == null) return "there is no tile data";
        if (song.playTrack.notes.Count == 0) return "the playback track has no notes";
        if (song.tileTrack.notes.Count == 0) return "the tile track has no notes";
        if (!(song.timePerTile > 0) || !float.IsFinite(song.timePerTile)) return FormattableString.Invariant($"the tile time {song.timePerTile} is not a positive number");
        if (!HasFiniteNotes(song.playTrack) || !HasFiniteNotes(song.tileTrack)) return "a note has no finite time or length";
        // The level's height is the end of the last playback note, in tile times.
        Note last = song.playTrack.notes[^1];
        float end = last.time + last.length;
        if (!(end > 0) || !float.IsFinite(end / song.timePerTile)) return FormattableString.Invariant($"the playback track ends at {end} seconds");
        return null;
    }

    static bool HasFiniteNotes(Track track) =>
        track.notes.TrueForAll(note => note != null && float.IsFinite(note.time) && float.IsFinite(note.length));
}
