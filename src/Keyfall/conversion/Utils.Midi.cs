using System.Globalization;
using NAudio.Midi;

namespace Keyfall;

public static partial class Utils
{
    const string TWO_TRACKS_MESSAGE = "Midi must have 2 tracks. Track 0 for playback, track 1 for tiles. \n";
    const string NO_NOTES_MESSAGE = "This MIDI file has no notes to play";
    // A Standard MIDI File without a Set Tempo event plays at 120 quarter notes per minute.
    const float DEFAULT_MIDI_TEMPO = 120f;
    /// <summary>The automatic conversion's tiles come from the notes of every track.</summary>
    public const int ALL_TRACKS = -1;

    /// <summary>
    /// Two-track conversion: track 0 of the file becomes <c>playTrack</c>, track 1 <c>tileTrack</c>, every Note On
    /// (also those of velocity 0) one note. <c>timePerTile</c> holds the requested tile time on entry and the
    /// converted one on return. A file with fewer than two tracks leaves the tracks as they were and appends
    /// a message to <paramref name="logs"/>. Throws <see cref="SongConversionException"/> when the file cannot be read.
    /// </summary>
    public static void MidiToSongTileData(byte[] bytes, SongTileData songTileData, ref string logs)
    {
        MidiFile midi = ReadMidiFile(bytes);
        songTileData.deltaTicksPerQuarterNote = midi.DeltaTicksPerQuarterNote;
        if (midi.Tracks < 2)
        {
            logs += TWO_TRACKS_MESSAGE;
            return;
        }
        UseDefaultTempoWhenUnset(songTileData);
        ReadTrackNotes(midi, 0, songTileData, songTileData.playTrack.notes, pairedOnly: false);
        ReadTrackNotes(midi, 1, songTileData, songTileData.tileTrack.notes, pairedOnly: false);
        songTileData.timePerTile = songTileData.timePerTile * 60 * 1000 / (songTileData.tempo * songTileData.deltaTicksPerQuarterNote);
    }

    /// <summary>
    /// Automatic conversion: the notes of every track, sorted by time, become <c>playTrack</c>; the tiles are built
    /// from the notes of the track <paramref name="tilesFrom"/> (every track when it is <see cref="ALL_TRACKS"/>), the
    /// tile time being the shortest of their lengths that is at least <paramref name="minLength"/> seconds. Throws
    /// <see cref="SongConversionException"/> when the file cannot be read, has no such track, or the notes the tiles
    /// come from have none that long (the record then holds the sorted playback notes and no tiles).
    /// </summary>
    public static void MidiToSongTileDataAuto(byte[] bytes, SongTileData songTileData, float minLength, int tilesFrom = ALL_TRACKS)
    {
        if (!(minLength > 0)) throw new ArgumentOutOfRangeException(nameof(minLength), minLength, "The minimum length must be greater than 0.");
        MidiToSongTileDataAuto(ReadMidiNotes(bytes), songTileData, minLength, tilesFrom);
    }

    /// <summary>The automatic conversion of notes read already; it only reads <paramref name="midi"/>, so several may run on one file at once.</summary>
    internal static void MidiToSongTileDataAuto(MidiNotes midi, SongTileData songTileData, float minLength, int tilesFrom)
    {
        if (tilesFrom != ALL_TRACKS && (tilesFrom < 0 || tilesFrom >= midi.trackCount))
            throw new SongConversionException(string.Create(CultureInfo.InvariantCulture, $"{NO_NOTES_MESSAGE} in track {tilesFrom}: its tracks are 0 to {midi.trackCount - 1}"));
        songTileData.deltaTicksPerQuarterNote = midi.deltaTicksPerQuarterNote;
        UseDefaultTempoWhenUnset(songTileData);
        var notes = new List<Note>(songTileData.playTrack.notes.Count + midi.count);
        notes.AddRange(songTileData.playTrack.notes);
        var tileSource = new List<Note>();
        float startTempo = songTileData.tempo;
        int division = midi.deltaTicksPerQuarterNote;
        for (int i = 0; i < midi.count; i++)
        {
            ref MidiNotes.Entry entry = ref midi.entries[i];
            float tempo = entry.tempo == 0 ? startTempo : Tempo(entry.tempo);
            float ticksPerMinute = tempo * division;
            float time = entry.ticks * 60 / ticksPerMinute;
            float length = entry.lengthTicks * 60L / ticksPerMinute;
            var note = new Note(entry.Name, entry.ticks, time, entry.key, length, entry.velocity);
            notes.Add(note);
            if (entry.track == tilesFrom) tileSource.Add(note);
        }
        if (midi.lastTempo != 0) songTileData.tempo = Tempo(midi.lastTempo);
        songTileData.playTrack.notes = SortedByTime(notes);
        // A tempo change can time a later note of a track before an earlier one, so a chosen track is sorted too.
        tileSource = tilesFrom == ALL_TRACKS ? songTileData.playTrack.notes : SortedByTime(tileSource);

        float tileTime = float.PositiveInfinity;
        foreach (Note note in tileSource)
            if (note.length >= minLength && note.length < tileTime) tileTime = note.length;
        if (float.IsPositiveInfinity(tileTime))
        {
            string what = tilesFrom == ALL_TRACKS ? NO_NOTES_MESSAGE : string.Create(CultureInfo.InvariantCulture, $"{NO_NOTES_MESSAGE} in track {tilesFrom}");
            if (tileSource.Count == 0) throw new SongConversionException(what);
            throw new SongConversionException($"{what}: every note is shorter than {minLength.ToString(CultureInfo.InvariantCulture)} seconds");
        }
        songTileData.timePerTile = tileTime;
        BuildTiles(songTileData, tileSource);
    }

    static float Tempo(int microsecondsPerQuarterNote) => (float)(60_000_000.0 / microsecondsPerQuarterNote);

    /// <summary>The notes in ascending time, those of equal time in list order, as times compare (NaN first, -0 equal to 0).</summary>
    internal static List<Note> SortedByTime(List<Note> notes)
    {
        int count = notes.Count;
        var sorted = new List<Note>(count);
        // The times in an order that compares as numbers, and where each run of notes already in order starts.
        var keys = new uint[count];
        var runs = new List<int> { 0 };
        for (int i = 0; i < count; i++)
        {
            keys[i] = OrderedBits(notes[i].time);
            if (i > 0 && keys[i] < keys[i - 1]) runs.Add(i);
        }
        if (runs.Count == 1)
        {
            sorted.AddRange(notes);
            return sorted;
        }
        // The notes of a track come in order but for tempo changes, so a file's notes are a run a track: runs are
        // merged in pairs, the earlier first on equal times, until one is left.
        runs.Add(count);
        var order = new int[count];
        for (int i = 0; i < count; i++) order[i] = i;
        var merged = new int[count];
        while (runs.Count > 2)
        {
            var mergedRuns = new List<int>();
            for (int r = 0; r + 1 < runs.Count; r += 2)
            {
                int start = runs[r], middle = runs[r + 1], end = r + 2 < runs.Count ? runs[r + 2] : middle;
                int left = start, right = middle;
                for (int at = start; at < end; at++)
                    merged[at] = right == end || (left < middle && keys[order[left]] <= keys[order[right]]) ? order[left++] : order[right++];
                mergedRuns.Add(start);
            }
            mergedRuns.Add(count);
            (order, merged) = (merged, order);
            runs = mergedRuns;
        }
        foreach (int i in order) sorted.Add(notes[i]);
        return sorted;
    }

    static uint OrderedBits(float time)
    {
        if (float.IsNaN(time)) return 0;
        if (time == 0) time = 0;
        uint bits = BitConverter.SingleToUInt32Bits(time);
        return (bits & 0x8000_0000) != 0 ? ~bits : bits | 0x8000_0000;
    }

    static void UseDefaultTempoWhenUnset(SongTileData songTileData)
    {
        if (!(songTileData.tempo > 0)) songTileData.tempo = DEFAULT_MIDI_TEMPO;
    }

    /// <summary>
    /// Appends the Note On events of one track as notes, each timed with the most recent tempo read so far
    /// (this is not a tempo map: a tempo change never moves the notes read before it).
    /// </summary>
    static void ReadTrackNotes(MidiFile midi, int track, SongTileData songTileData, List<Note> target, bool pairedOnly)
    {
        int division = songTileData.deltaTicksPerQuarterNote;
        long ticks = 0;
        foreach (MidiEvent midiEvent in midi.Events[track])
        {
            ticks += midiEvent.DeltaTime;
            if (midiEvent is TempoEvent tempoEvent)
            {
                songTileData.tempo = Tempo(tempoEvent.MicrosecondsPerQuarterNote);
            }
            else if (midiEvent is NoteOnEvent noteOn)
            {
                bool paired = noteOn.OffEvent != null;
                if (pairedOnly && !paired) continue;
                float ticksPerMinute = songTileData.tempo * division;
                float time = ticks * 60 / ticksPerMinute;
                float length = paired ? noteOn.NoteLength * 60L / ticksPerMinute : 0;
                target.Add(new Note(NoteName(noteOn), ticks, time, noteOn.NoteNumber, length, noteOn.Velocity));
            }
        }
    }

    static readonly string[] PitchNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    // Only channel 10 holds percussion; the reader also names channel 16 by drums, which this game does not.
    internal static string NoteName(NoteOnEvent noteOn) =>
        noteOn.Channel == 16 ? $"{PitchNames[noteOn.NoteNumber % 12]}{noteOn.NoteNumber / 12}" : noteOn.NoteName;
}
