using NAudio.Midi;

namespace Keyfall;

/// <summary>
/// The notes of a MIDI file as the filter reads them, before they are timed: every note that starts with a
/// velocity above 0, of every track in file order and, in a track, in the order they start, each paired with the
/// earliest note-off of its key and channel.
/// </summary>
internal sealed class MidiNotes
{
    // A note takes at least six bytes of a file, its start and its end; most take about eight.
    const int BYTES_A_NOTE = 8;
    const int MIN_CAPACITY = 256;

    // The name of each key of each channel, made once for every file read: a name hangs on nothing else.
    static readonly string?[] Names = new string?[16 * 128];

    /// <summary>One note, its length still in ticks. It holds no reference, so a file's notes are one block the collector never looks into.</summary>
    public struct Entry
    {
        public long ticks;
        public int lengthTicks;
        /// <summary>The tempo in force when it starts, in microseconds a quarter note; 0 before the file's first tempo.</summary>
        public int tempo;
        // The next note sounding on the same key and channel, while it is sounding; -1 for none.
        internal int nextSounding;
        public ushort track;
        /// <summary>From 1 to 16.</summary>
        public byte channel;
        public byte key;
        public byte velocity;

        public readonly string Name => Names[(channel - 1) * 128 + key] ??= Utils.NoteName(new NoteOnEvent(0, channel, key, velocity, 0));
    }

    public Entry[] entries;
    public int count;
    /// <summary>The last tempo of the file, in microseconds a quarter note; 0 when it sets none.</summary>
    public int lastTempo;
    public int trackCount;
    public int deltaTicksPerQuarterNote;

    /// <summary>Room for the notes a file of <paramref name="fileLength"/> bytes most likely holds.</summary>
    public MidiNotes(int fileLength) =>
        entries = GC.AllocateUninitializedArray<Entry>(Math.Clamp(fileLength / BYTES_A_NOTE, MIN_CAPACITY, Utils.MAX_MIDI_NOTES));

    /// <summary>A new note, every field of which the caller sets.</summary>
    public ref Entry Add()
    {
        if (count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        return ref entries[count++];
    }
}
