using System.Buffers.Binary;
using NAudio.Midi;

namespace Keyfall;

public static partial class Utils
{
    const string UNREADABLE_MIDI_MESSAGE = "This MIDI file could not be read: ";
    const int CHUNK_HEADER_SIZE = 8;
    const int MIDI_HEADER_CHUNK_SIZE = 14;

    /// <summary>
    /// Reads a Standard MIDI File strictly. Chunks of unknown types, which readers must skip, are left out
    /// before the reader sees the bytes; the framing of every track is checked first so that a file whose
    /// lengths lie is refused before any large allocation.
    /// </summary>
    static MidiFile ReadMidiFile(byte[] bytes)
    {
        byte[] midiChunks = KeepMidiChunks(bytes);
        try
        {
            return new MidiFile(new MemoryStream(midiChunks, writable: false), strictChecking: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw Unreadable(DescribeReaderError(e), e);
        }
    }

    static SongConversionException Unreadable(string reason, Exception? cause = null) =>
        new(UNREADABLE_MIDI_MESSAGE + reason, cause);

    /// <summary>The header chunk and the track chunks it announces, without any other chunk.</summary>
    static byte[] KeepMidiChunks(byte[] bytes)
    {
        if (bytes.Length < 4 || !HasChunkType(bytes, 0, "MThd")) throw Unreadable("it is not a MIDI file");
        if (bytes.Length < MIDI_HEADER_CHUNK_SIZE) throw Unreadable("the file ends inside its header");
        if (BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(4)) != 6) throw Unreadable("its header has an unexpected length");
        int trackCount = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(10));
        int division = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(12));
        // Times are ticks per quarter note; a division of 0 or one counted in SMPTE frames (top bit set) has none.
        if (division == 0 || (division & 0x8000) != 0) throw Unreadable("its timing is not in ticks per quarter note");

        var output = new MemoryStream(bytes.Length);
        output.Write(bytes, 0, MIDI_HEADER_CHUNK_SIZE);
        int position = MIDI_HEADER_CHUNK_SIZE;
        int tracksFound = 0;
        while (tracksFound < trackCount)
        {
            if (bytes.Length - position < CHUNK_HEADER_SIZE)
                throw Unreadable($"it announces {trackCount} tracks but holds {tracksFound}");
            if (!IsChunkType(bytes, position)) throw Unreadable("a chunk of the file is damaged");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(position + 4));
            int start = position + CHUNK_HEADER_SIZE;
            if (length > bytes.Length - start) throw Unreadable("a chunk is longer than the file");
            int end = start + (int)length;
            if (HasChunkType(bytes, position, "MTrk"))
            {
                CheckTrackFraming(bytes, start, end, tracksFound);
                output.Write(bytes, position, end - position);
                tracksFound++;
            }
            position = end;
        }
        return output.ToArray();
    }

    static bool HasChunkType(byte[] bytes, int position, string type) =>
        bytes[position] == type[0] && bytes[position + 1] == type[1] && bytes[position + 2] == type[2] && bytes[position + 3] == type[3];

    // A chunk type is four printable ASCII characters.
    static bool IsChunkType(byte[] bytes, int position)
    {
        for (int i = position; i < position + 4; i++)
            if (bytes[i] < 0x20 || bytes[i] > 0x7E) return false;
        return true;
    }

    /// <summary>
    /// Walks the events of a track chunk the way the reader does and refuses one that runs past the chunk's end.
    /// Where the reader would refuse an event anyway (unknown status, running status with nothing before it,
    /// an over-long number), the walk stops and leaves the refusal to the reader.
    /// </summary>
    static void CheckTrackFraming(byte[] bytes, int start, int end, int track)
    {
        int position = start;
        int runningDataBytes = -1;
        while (position < end)
        {
            if (!TryReadVariableLength(bytes, ref position, end, track, out _)) return;
            if (position >= end) throw EventPastTrackEnd(track);
            byte status = bytes[position];
            int dataBytes;
            if (status < 0x80)
            {
                if (runningDataBytes < 0) return;
                dataBytes = runningDataBytes;
            }
            else if (status < 0xF0)
            {
                runningDataBytes = (status & 0xF0) is 0xC0 or 0xD0 ? 1 : 2;
                dataBytes = runningDataBytes;
                position++;
            }
            else if (status == 0xF0)
            {
                int terminator = Array.IndexOf(bytes, (byte)0xF7, position + 1, end - position - 1);
                if (terminator < 0) throw EventPastTrackEnd(track);
                position = terminator + 1;
                continue;
            }
            else if (status == 0xFF)
            {
                position += 2;
                if (position > end) throw EventPastTrackEnd(track);
                if (!TryReadVariableLength(bytes, ref position, end, track, out int metaLength)) return;
                dataBytes = metaLength;
            }
            else if (status is 0xF8 or 0xFA or 0xFB or 0xFC)
            {
                dataBytes = 0;
                position++;
            }
            else
            {
                return;
            }
            if (dataBytes > end - position) throw EventPastTrackEnd(track);
            position += dataBytes;
        }
    }

    static SongConversionException EventPastTrackEnd(int track) =>
        Unreadable($"an event runs past the end of track {track}");

    /// <summary>Reads a number of up to four 7-bit groups; false when it is longer, as the reader refuses that.</summary>
    static bool TryReadVariableLength(byte[] bytes, ref int position, int end, int track, out int value)
    {
        value = 0;
        for (int i = 0; i < 4; i++)
        {
            if (position >= end) throw EventPastTrackEnd(track);
            byte b = bytes[position++];
            value = (value << 7) | (b & 0x7F);
            if ((b & 0x80) == 0) return true;
        }
        return false;
    }

    // The reader's own words, put plainly where they are known.
    static string DescribeReaderError(Exception e)
    {
        const string unknownEvent = "Unsupported MIDI Command Code ";
        string text = e.Message;
        string message = e switch
        {
            FormatException when text.StartsWith("Got an off without an on") => "a note ends that was never started",
            FormatException when text.StartsWith("Note ons without note offs") => "a note is never ended",
            FormatException when text.StartsWith(unknownEvent) => $"it holds an event of an unknown kind ({text[unknownEvent.Length..]})",
            FormatException when text.StartsWith("Running status byte with no previous") => "an event lacks its status byte",
            FormatException when text.StartsWith("End Track event was not the last") => "a track goes on after its end",
            FormatException or InvalidDataException => $"it holds a malformed event ({text})",
            EndOfStreamException => "the file ends in the middle of an event",
            ArgumentException => "an event holds a value out of range",
            _ => "its data is damaged",
        };
        return message.ReplaceLineEndings(" ").Trim();
    }
}
