using System.Buffers.Binary;
using NAudio.Midi;

namespace Keyfall;

public static partial class Utils
{
    const string UNREADABLE_MIDI_MESSAGE = "This MIDI file could not be read: ";
    const int CHUNK_HEADER_SIZE = 8;
    public const int MIDI_HEADER_CHUNK_SIZE = 14;
    /// <summary>A larger file is refused before it is read whole.</summary>
    public const int MAX_MIDI_FILE_BYTES = 32 * 1024 * 1024;
    /// <summary>A song with more notes is refused before the reader builds any.</summary>
    public const int MAX_MIDI_NOTES = 500_000;

    /// <summary>
    /// Reads a Standard MIDI File strictly. The reader is handed a copy that holds the header, the track chunks
    /// and, in them, only the events a conversion reads; chunks of unknown types, which readers must skip, are
    /// left out. Every length is checked against the bytes that are there before anything is allocated for it.
    /// </summary>
    static MidiFile ReadMidiFile(byte[] bytes)
    {
        try
        {
            var output = new MemoryStream();
            KeepMidiChunks(bytes, output);
            return new MidiFile(new MemoryStream(output.ToArray(), writable: false), strictChecking: true);
        }
        catch (Exception e) when (e is not (SongConversionException or OutOfMemoryException))
        {
            throw Unreadable(DescribeReaderError(e), e);
        }
    }

    /// <summary>A MIDI file read once, with its tracks described, for conversions with any choice of tiles. Throws <see cref="SongConversionException"/> when it cannot be read.</summary>
    public static MidiSource ReadMidiSource(byte[] bytes)
    {
        MidiTrackFilter filter = ReadMidiEvents(bytes);
        return new MidiSource(filter.notes, filter.trackNames, filter.programs);
    }

    /// <summary>The notes that end, read with the same checks as <see cref="ReadMidiFile(byte[])"/> but without the reader building the file.</summary>
    static MidiNotes ReadMidiNotes(byte[] bytes) => ReadMidiEvents(bytes).notes;

    static MidiTrackFilter ReadMidiEvents(byte[] bytes)
    {
        try
        {
            return KeepMidiChunks(bytes, output: null);
        }
        catch (Exception e) when (e is not (SongConversionException or OutOfMemoryException))
        {
            throw Unreadable(DescribeReaderError(e), e);
        }
    }

    internal static SongConversionException Unreadable(string reason, Exception? cause = null) =>
        new(UNREADABLE_MIDI_MESSAGE + reason, cause);

    /// <summary>Refuses what cannot be a MIDI file the game reads, from its first bytes; returns the number of tracks it announces.</summary>
    internal static int CheckMidiHeader(ReadOnlySpan<byte> header)
    {
        if (header.Length < 4 || !header.StartsWith("MThd"u8)) throw Unreadable("it is not a MIDI file");
        if (header.Length < MIDI_HEADER_CHUNK_SIZE) throw Unreadable("the file ends inside its header");
        if (BinaryPrimitives.ReadUInt32BigEndian(header[4..]) != 6) throw Unreadable("its header has an unexpected length");
        int division = BinaryPrimitives.ReadUInt16BigEndian(header[12..]);
        // Times are ticks per quarter note; a division of 0 or one counted in SMPTE frames (top bit set) has none.
        if (division == 0 || (division & 0x8000) != 0) throw Unreadable("its timing is not in ticks per quarter note");
        return BinaryPrimitives.ReadUInt16BigEndian(header[10..]);
    }

    internal static void CheckMidiSize(long length)
    {
        if (length > MAX_MIDI_FILE_BYTES) throw Unreadable($"it is larger than {MAX_MIDI_FILE_BYTES / (1024 * 1024)} MB");
    }

    /// <summary>
    /// Reads the header chunk and the track chunks it announces, skipping any other chunk; when there is an
    /// <paramref name="output"/>, writes them there with their events filtered.
    /// </summary>
    static MidiTrackFilter KeepMidiChunks(byte[] bytes, MemoryStream? output)
    {
        int trackCount = CheckMidiHeader(bytes);
        CheckMidiSize(bytes.Length);
        output?.Write(bytes, 0, MIDI_HEADER_CHUNK_SIZE);
        var filter = new MidiTrackFilter(bytes, output);
        filter.notes.deltaTicksPerQuarterNote = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(12));
        filter.notes.trackCount = trackCount;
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
            if (bytes.AsSpan(position, 4).SequenceEqual("MTrk"u8))
            {
                filter.CopyTrack(start, end, tracksFound);
                tracksFound++;
            }
            position = end;
        }
        return filter;
    }

    // A chunk type is four printable ASCII characters.
    static bool IsChunkType(byte[] bytes, int position)
    {
        for (int i = position; i < position + 4; i++)
            if (bytes[i] < 0x20 || bytes[i] > 0x7E) return false;
        return true;
    }

    // The reader's own words, put plainly where they are known.
    static string DescribeReaderError(Exception e)
    {
        const string unknownEvent = "Unsupported MIDI Command Code ";
        string text = e.Message;
        string message = e switch
        {
            FormatException when text.StartsWith(unknownEvent) => $"it holds an event of an unknown kind ({text[unknownEvent.Length..]})",
            FormatException when text.StartsWith("Running status byte with no previous") => "an event lacks its status byte",
            FormatException or InvalidDataException => $"it holds a malformed event ({text})",
            EndOfStreamException => "the file ends in the middle of an event",
            ArgumentException => "an event holds a value out of range",
            _ => "its data is damaged",
        };
        return message.ReplaceLineEndings(" ").Trim();
    }
}
