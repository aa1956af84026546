using System.Globalization;
using System.Text;
using NAudio.Midi;

namespace Keyfall;

/// <summary>
/// Copies the track chunks of a Standard MIDI File for the reader, keeping only the events a conversion reads:
/// notes, tempo changes and the end of each track. Every event is still parsed by the reader's own event parser,
/// so a file it would refuse is refused here, with its words; what is dropped never becomes an object, so the
/// reader's memory follows the number of notes, not the size of the file. System exclusive events, which the
/// reader cannot frame, are framed here by their length as the standard says (F0 or F7, a length, the bytes).
/// Of the events dropped, it notes what a player picks a track by: each track's name and the first program of each channel.
/// </summary>
internal sealed class MidiTrackFilter
{
    const byte META = 0xFF, SYSEX = 0xF0, ESCAPE = 0xF7, TIMING_CLOCK = 0xF8;
    const byte META_TEMPO = 0x51, META_END_OF_TRACK = 0x2F;
    const int MAX_NAME_LENGTH = 40;
    const int MAX_DELTA = 0x0FFFFFFF;
    // The reader pairs each note-off by searching the notes still sounding in its track: this many at once
    // (every key of every channel) keeps that search short.
    const int MAX_NOTES_SOUNDING = 16 * 128;

    readonly byte[] bytes;
    readonly BinaryReader reader;
    // None when only the notes are wanted.
    readonly MemoryStream? output;
    int fillers;
    int tempo;

    // The state of the track being copied.
    int track;
    int end;
    long ticks;
    long pendingTicks;
    int pendingTempo;
    MidiEvent? runningStatus;
    // The notes sounding on each key of each channel, earliest first, as a chain through the notes.
    readonly int[] firstSounding = new int[16 * 128];
    readonly int[] lastSounding = new int[16 * 128];
    // The running status a channel event leaves, one for each status byte.
    readonly MidiEvent?[] channelStatuses = new MidiEvent?[SYSEX - 0x80];
    int soundingCount;

    /// <summary>The notes read so far.</summary>
    public readonly MidiNotes notes;

    /// <summary>Each track's name, none for a track without one.</summary>
    public readonly List<string?> trackNames = new();
    /// <summary>Each track's first program of each channel (index 0 for channel 1), -1 where none is set.</summary>
    public readonly List<int[]> programs = new();

    public MidiTrackFilter(byte[] bytes, MemoryStream? output)
    {
        this.bytes = bytes;
        this.output = output;
        notes = new MidiNotes(bytes.Length);
        reader = new BinaryReader(new MemoryStream(bytes, writable: false));
    }

    /// <summary>Writes the track chunk whose events lie from <paramref name="start"/> to <paramref name="end"/>, filtered.</summary>
    public void CopyTrack(int start, int end, int track)
    {
        this.track = track;
        this.end = end;
        ticks = 0;
        pendingTicks = 0;
        pendingTempo = 0;
        runningStatus = null;
        Array.Fill(firstSounding, -1);
        soundingCount = 0;
        trackNames.Add(null);
        programs.Add(Enumerable.Repeat(-1, 16).ToArray());

        long chunkStart = output?.Position ?? 0;
        output?.Write("MTrk\0\0\0\0"u8);
        int position = start;
        while (position < end) position = CopyEvent(position);
        if (soundingCount > 0) throw Utils.Unreadable("a note is never ended");
        EndTrack();
        if (output == null) return;

        uint length = (uint)(output.Position - chunkStart - 8);
        byte[] buffer = output.GetBuffer();
        for (int i = 0; i < 4; i++) buffer[chunkStart + 4 + i] = (byte)(length >> (24 - 8 * i));
    }

    /// <summary>Copies or drops the event at <paramref name="position"/> and returns where the next one starts.</summary>
    int CopyEvent(int position)
    {
        int at = position;
        int delta = ReadVariableLength(ref at);
        if (at >= end) throw EventPastTrackEnd();
        byte status = bytes[at];
        if (status is SYSEX or ESCAPE)
        {
            at++;
            int length = ReadVariableLength(ref at);
            if (length > end - at) throw EventPastTrackEnd();
            pendingTicks += delta;
            ticks += delta;
            return at + length;
        }
        if (TryCopyChannelEvent(at, status, delta, out int afterEvent)) return afterEvent;
        CheckFraming(at, status);

        var (midiEvent, next) = ParseWithReader(position);
        if (next > end) throw EventPastTrackEnd();
        if (midiEvent.CommandCode < MidiCommandCode.Sysex) runningStatus = midiEvent;
        pendingTicks += midiEvent.DeltaTime;
        ticks += midiEvent.DeltaTime;
        switch (midiEvent)
        {
            case NoteEvent note when note.CommandCode is MidiCommandCode.NoteOn or MidiCommandCode.NoteOff:
                CopyNote((byte)((int)note.CommandCode | (note.Channel - 1)), note.NoteNumber, note.Velocity);
                break;
            case TempoEvent tempo:
                // A tempo of zero would put every later note at the start of the song.
                if (tempo.MicrosecondsPerQuarterNote == 0) throw Utils.Unreadable("a tempo event has a tempo of zero");
                // Only the tempo in force at the next note counts, so one of a run of tempo changes is kept.
                pendingTempo = tempo.MicrosecondsPerQuarterNote;
                this.tempo = notes.lastTempo = tempo.MicrosecondsPerQuarterNote;
                break;
            case PatchChangeEvent patch:
                int[] channels = programs[track];
                if (channels[patch.Channel - 1] < 0) channels[patch.Channel - 1] = patch.Patch;
                break;
            case TextEvent name when name.MetaEventType == MetaEventType.SequenceTrackName:
                trackNames[track] ??= TrackName(name.Data);
                break;
            case MetaEvent meta when meta.MetaEventType == MetaEventType.EndTrack:
                if (next < end) throw Utils.Unreadable("a track goes on after its end");
                EndTrack();
                WriteEvent([META, META_END_OF_TRACK, 0]);
                break;
        }
        return next;
    }

    /// <summary>
    /// Takes a well-formed channel event without the reader: most events of a file are notes and controller changes,
    /// and what the reader makes of one whose status and data bytes are all there is plain. Anything else is left to the reader.
    /// </summary>
    bool TryCopyChannelEvent(int at, byte status, int delta, out int next)
    {
        next = at;
        int dataAt = at + 1;
        if (status < 0x80)
        {
            if (runningStatus == null) return false;
            status = (byte)((int)runningStatus.CommandCode | (runningStatus.Channel - 1));
            dataAt = at;
        }
        if (status >= SYSEX) return false;
        int command = status & 0xF0;
        int dataLength = ChannelEventLength(command) - 1;
        if (dataAt + dataLength > end) return false;
        byte first = bytes[dataAt], second = dataLength == 2 ? bytes[dataAt + 1] : (byte)0;
        if (first >= 0x80 || second >= 0x80) return false;
        runningStatus = channelStatuses[status - 0x80] ??= new MidiEvent(0, (status & 0x0F) + 1, (MidiCommandCode)command);
        pendingTicks += delta;
        ticks += delta;
        if (command is (int)MidiCommandCode.NoteOn or (int)MidiCommandCode.NoteOff)
        {
            CopyNote(status, first, second);
        }
        else if (command == (int)MidiCommandCode.PatchChange)
        {
            int[] channels = programs[track];
            if (channels[status & 0x0F] < 0) channels[status & 0x0F] = first;
        }
        next = dataAt + dataLength;
        return true;
    }

    void CopyNote(byte status, int key, int velocity)
    {
        CountNote(status, key, velocity);
        WriteEvent([status, (byte)key, (byte)velocity]);
    }

    /// <summary>Refuses an event whose data would run past the track's end, before the reader allocates for it.</summary>
    void CheckFraming(int at, byte status)
    {
        int eventEnd;
        if (status < 0x80)
        {
            // Running status: the data bytes of the last channel event's kind, without a status byte.
            if (runningStatus == null) return;
            eventEnd = at + ChannelEventLength((int)runningStatus.CommandCode) - 1;
        }
        else if (status < 0xF0)
        {
            eventEnd = at + ChannelEventLength(status & 0xF0);
        }
        else if (status == META)
        {
            at += 2;
            int length = ReadVariableLength(ref at);
            eventEnd = at + length;
        }
        else
        {
            return;
        }
        if (eventEnd > end) throw EventPastTrackEnd();
    }

    /// <summary>A track name as a player reads it: UTF-8 where the bytes are, else Latin-1, without control characters, cut to a length that fits a line.</summary>
    static string? TrackName(byte[] data)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data);
        }
        catch (DecoderFallbackException)
        {
            text = Encoding.Latin1.GetString(data);
        }
        text = new string(text.Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (text.Length > MAX_NAME_LENGTH)
        {
            int cut = char.IsHighSurrogate(text[MAX_NAME_LENGTH - 1]) ? MAX_NAME_LENGTH - 1 : MAX_NAME_LENGTH;
            text = text[..cut].TrimEnd() + "…";
        }
        return text.Length == 0 ? null : text;
    }

    // A channel event's status byte and its data bytes.
    static int ChannelEventLength(int command) => command is 0xC0 or 0xD0 ? 2 : 3;

    (MidiEvent midiEvent, int next) ParseWithReader(int position)
    {
        reader.BaseStream.Position = position;
        MidiEvent midiEvent = MidiEvent.ReadNextEvent(reader, runningStatus);
        return (midiEvent, (int)reader.BaseStream.Position);
    }

    /// <summary>
    /// Pairs the note as the reader does, each note-off with the earliest note sounding on its key and channel,
    /// so that a file it would refuse is refused before it builds anything.
    /// </summary>
    void CountNote(byte status, int noteNumber, int velocity)
    {
        int channel = (status & 0x0F) + 1;
        int key = (channel - 1) * 128 + noteNumber;
        if ((status & 0xF0) == (int)MidiCommandCode.NoteOn && velocity > 0)
        {
            if (notes.count >= Utils.MAX_MIDI_NOTES) throw Utils.Unreadable(string.Create(CultureInfo.InvariantCulture, $"it holds more than {Utils.MAX_MIDI_NOTES:N0} notes"));
            if (++soundingCount > MAX_NOTES_SOUNDING) throw Utils.Unreadable(string.Create(CultureInfo.InvariantCulture, $"it holds more than {MAX_NOTES_SOUNDING:N0} notes sounding at once"));
            int index = notes.count;
            ref MidiNotes.Entry entry = ref notes.Add();
            entry.ticks = ticks;
            entry.lengthTicks = 0;
            entry.tempo = tempo;
            entry.track = (ushort)track;
            entry.channel = (byte)channel;
            entry.key = (byte)noteNumber;
            entry.velocity = (byte)velocity;
            entry.nextSounding = -1;
            if (firstSounding[key] < 0) firstSounding[key] = index;
            else notes.entries[lastSounding[key]].nextSounding = index;
            lastSounding[key] = index;
        }
        else
        {
            int first = firstSounding[key];
            if (first < 0) throw Utils.Unreadable("a note ends that was never started");
            ref MidiNotes.Entry entry = ref notes.entries[first];
            entry.lengthTicks = (int)(ticks - entry.ticks);
            firstSounding[key] = entry.nextSounding;
            soundingCount--;
        }
    }

    // The last tempo and the end of a track time nothing, so they need no gap before them.
    void EndTrack()
    {
        pendingTicks = 0;
        WritePendingTempo();
    }

    void WritePendingTempo()
    {
        if (pendingTempo == 0) return;
        int tempo = pendingTempo;
        pendingTempo = 0;
        WriteEvent([META, META_TEMPO, 3, (byte)(tempo >> 16), (byte)(tempo >> 8), (byte)tempo]);
    }

    /// <summary>
    /// Writes an event after the ticks gathered since the last one written. Dropped events can add up to a gap
    /// longer than one delta time holds; timing clock bytes, which a conversion ignores, carry the rest.
    /// </summary>
    void WriteEvent(ReadOnlySpan<byte> statusAndData)
    {
        if (pendingTempo != 0 && statusAndData[0] != META) WritePendingTempo();
        while (pendingTicks > MAX_DELTA)
        {
            if (++fillers > Utils.MAX_MIDI_NOTES) throw Utils.Unreadable("the song is too long");
            WriteVariableLength(MAX_DELTA);
            output?.WriteByte(TIMING_CLOCK);
            pendingTicks -= MAX_DELTA;
        }
        WriteVariableLength((int)pendingTicks);
        pendingTicks = 0;
        output?.Write(statusAndData);
    }

    void WriteVariableLength(int value)
    {
        if (output == null) return;
        for (int shift = 21; shift > 0; shift -= 7)
            if (value >> shift != 0) output.WriteByte((byte)(0x80 | ((value >> shift) & 0x7F)));
        output.WriteByte((byte)(value & 0x7F));
    }

    /// <summary>Reads a number of up to four 7-bit groups, as the reader does: a longer one is refused in its words.</summary>
    int ReadVariableLength(ref int position)
    {
        int value = 0;
        for (int i = 0; i < 4; i++)
        {
            if (position >= end) throw EventPastTrackEnd();
            byte b = bytes[position++];
            value = (value << 7) | (b & 0x7F);
            if ((b & 0x80) == 0) return value;
        }
        throw Utils.Unreadable("it holds a malformed event (Invalid Var Int)");
    }

    SongConversionException EventPastTrackEnd() => Utils.Unreadable($"an event runs past the end of track {track}");
}
