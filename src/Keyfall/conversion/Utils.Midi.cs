using System.Globalization;
using NAudio.Midi;

namespace Keyfall;

public static partial class Utils
{
    const string TWO_TRACKS_MESSAGE = "Midi must have 2 tracks. Track 0 for playback, track 1 for tiles. \n";
    const string NO_NOTES_MESSAGE = "This MIDI file has no notes to play";
    // A Standard MIDI File without a Set Tempo event plays at 120 quarter notes per minute.
    const float DEFAULT_MIDI_TEMPO = 120f;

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
    /// Automatic conversion: the notes of every track, sorted by time, become <c>playTrack</c>; the tile time is
    /// the shortest note length of at least <paramref name="minLength"/> seconds; the tiles are then built from the
    /// playback notes. Throws <see cref="SongConversionException"/> when the file cannot be read or has no note
    /// that long (the record then holds the sorted playback notes and no tiles).
    /// </summary>
    public static void MidiToSongTileDataAuto(byte[] bytes, SongTileData songTileData, float minLength)
    {
        if (!(minLength > 0)) throw new ArgumentOutOfRangeException(nameof(minLength), minLength, "The minimum length must be greater than 0.");
        MidiFile midi = ReadMidiFile(bytes);
        songTileData.deltaTicksPerQuarterNote = midi.DeltaTicksPerQuarterNote;
        UseDefaultTempoWhenUnset(songTileData);
        for (int track = 0; track < midi.Tracks; track++)
            ReadTrackNotes(midi, track, songTileData, songTileData.playTrack.notes, pairedOnly: true);
        songTileData.playTrack.notes = songTileData.playTrack.notes.OrderBy(note => note.time).ToList();

        float tileTime = float.PositiveInfinity;
        foreach (Note note in songTileData.playTrack.notes)
            if (note.length >= minLength && note.length < tileTime) tileTime = note.length;
        if (float.IsPositiveInfinity(tileTime))
        {
            if (songTileData.playTrack.notes.Count == 0) throw new SongConversionException(NO_NOTES_MESSAGE);
            throw new SongConversionException(
                $"{NO_NOTES_MESSAGE}: every note is shorter than {minLength.ToString(CultureInfo.InvariantCulture)} seconds");
        }
        songTileData.timePerTile = tileTime;
        FixSongTileData(songTileData, fixFull: true);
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
                songTileData.tempo = (float)(60_000_000.0 / tempoEvent.MicrosecondsPerQuarterNote);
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
    static string NoteName(NoteOnEvent noteOn) =>
        noteOn.Channel == 16 ? $"{PitchNames[noteOn.NoteNumber % 12]}{noteOn.NoteNumber / 12}" : noteOn.NoteName;
}
