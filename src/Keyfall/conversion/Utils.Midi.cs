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
    static List<Note> SortedByTime(List<Note> notes)
    {
        var sorted = new List<Note>(notes.Count);
        bool inOrder = true;
        for (int i = 1; i < notes.Count && inOrder; i++) inOrder = notes[i - 1].time.CompareTo(notes[i].time) <= 0;
        if (inOrder)
        {
            sorted.AddRange(notes);
            return sorted;
        }
        // Each key holds the time, in an order that compares as numbers, over the note's place in the list.
        var keys = new ulong[notes.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = (ulong)OrderedBits(notes[i].time) << 32 | (uint)i;
        Array.Sort(keys);
        foreach (ulong key in keys) sorted.Add(notes[(int)(uint)key]);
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
