namespace Keyfall;

/// <summary>
/// A MIDI file read once, to be converted automatically with any choice of the track the tiles come from and of
/// the shortest tile time. Converting only reads it, so several conversions may run on one source at once.
/// </summary>
public sealed class MidiSource
{
    const int CHANNELS = 16;
    // A channel without a program change plays the first program, the piano.
    const int DEFAULT_PROGRAM = 0;

    readonly MidiNotes midi;

    /// <summary>The tracks that have notes, in file order.</summary>
    public readonly List<MidiTrack> tracks = new();

    internal MidiSource(MidiNotes midi, List<string?> trackNames, List<int[]> programs)
    {
        this.midi = midi;
        var notesOnChannel = new int[midi.trackCount, CHANNELS];
        for (int i = 0; i < midi.count; i++) notesOnChannel[midi.entries[i].track, midi.entries[i].channel - 1]++;
        for (int track = 0; track < midi.trackCount; track++)
        {
            int[] ofTrack = Enumerable.Range(0, CHANNELS).Select(channel => notesOnChannel[track, channel]).ToArray();
            int notes = ofTrack.Sum();
            if (notes == 0) continue;
            int channel = Array.IndexOf(ofTrack, ofTrack.Max());
            tracks.Add(new MidiTrack
            {
                index = track,
                name = trackNames[track],
                notes = notes,
                drums = channel + 1 == MidiTrack.DRUM_CHANNEL,
                program = Program(programs, track, channel),
            });
        }
    }

    /// <summary>The channel's program set in the track, else in the file's earliest track that sets one.</summary>
    static int Program(List<int[]> programs, int track, int channel)
    {
        if (programs[track][channel] >= 0) return programs[track][channel];
        foreach (int[] ofTrack in programs)
            if (ofTrack[channel] >= 0) return ofTrack[channel];
        return DEFAULT_PROGRAM;
    }

    /// <summary>The automatic conversion of the file into <paramref name="songTileData"/>; see <see cref="Utils.MidiToSongTileDataAuto(byte[], SongTileData, float, int)"/>.</summary>
    public void Convert(SongTileData songTileData, float minLength, int tilesFrom) =>
        Utils.MidiToSongTileDataAuto(midi, songTileData, minLength, tilesFrom);
}
