namespace Keyfall;

/// <summary>
/// The notes of a MIDI file as the filter reads them, before they are timed: every note that starts with a
/// velocity above 0, of every track in file order and, in a track, in the order they start, each paired with the
/// earliest note-off of its key and channel.
/// </summary>
internal sealed class MidiNotes
{
    /// <summary>One note, its length still in ticks.</summary>
    public struct Entry
    {
        public long ticks;
        public int lengthTicks;
        /// <summary>The tempo in force when it starts, in microseconds a quarter note; 0 before the file's first tempo.</summary>
        public int tempo;
        public int track;
        public int channel;
        public int key;
        public int velocity;
        public string name;
        // The next note sounding on the same key and channel, while it is sounding; -1 for none.
        internal int nextSounding;
    }

    public Entry[] entries = new Entry[256];
    public int count;
    /// <summary>The last tempo of the file, in microseconds a quarter note; 0 when it sets none.</summary>
    public int lastTempo;
    public int trackCount;
    public int deltaTicksPerQuarterNote;

    public ref Entry Add()
    {
        if (count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        return ref entries[count++];
    }
}
