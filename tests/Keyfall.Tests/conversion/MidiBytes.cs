/*
 * Assembles MIDI files from nested byte arrays: the event methods return a delta time followed by
 * the event's bytes, Track wraps events in a chunk, and File puts a header before the chunks. Each
 * event carries its own status byte, so tests of running status write their bytes out by hand.
 * Numbers are cast down to their field without a check, which lets a test build files that break
 * the format.
 */
using System.Buffers.Binary;
using System.Text;

namespace Keyfall.Tests.conversion;

/// <summary>Builds Standard MIDI File bytes by hand, and reads the MIDI files kept as fixtures.</summary>
static class MidiBytes
{
    /// <summary>
    /// The header announces as many tracks as chunks are passed. A test that needs a wrong count,
    /// or chunks of other types in between, joins Header and the chunks itself with Concat.
    /// </summary>
    public static byte[] File(int format, int division, params byte[][] trackChunks) =>
        Concat([Header(format, trackChunks.Length, division), .. trackChunks]);

    /// <summary>
    /// Three big-endian 16-bit fields make the 6 data bytes of the header chunk.
    /// </summary>
    public static byte[] Header(int format, int trackCount, int division)
    {
        var data = new byte[6];
        BinaryPrimitives.WriteUInt16BigEndian(data, (ushort)format);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(2), (ushort)trackCount);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(4), (ushort)division);
        return Chunk("MThd", data);
    }

    /// <summary>A track chunk holding the events and an end-of-track event.</summary>
    public static byte[] Track(params byte[][] events) => Chunk("MTrk", Concat([.. events, EndOfTrack]));

    public static byte[] Chunk(string type, byte[] data) => ChunkWithLength(type, (uint)data.Length, data);

    /// <summary>
    /// Writes the given length even when it differs from the size of the data, so that tests can
    /// build chunks which claim too much or too little. Chunk is the form with the true length.
    /// </summary>
    public static byte[] ChunkWithLength(string type, uint length, byte[] data)
    {
        var header = new byte[8];
        Encoding.ASCII.GetBytes(type).CopyTo(header, 0);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), length);
        return Concat(header, data);
    }

    /// <summary>
    /// Delta time 0, then the meta event 2F with no data.
    /// </summary>
    public static readonly byte[] EndOfTrack = [0x00, 0xFF, 0x2F, 0x00];

    /// <summary>Channels count from 1, as musicians do: channel 10 is percussion.</summary>
    public static byte[] NoteOn(int delta, int channel, int key, int velocity) =>
        Concat(VariableLength(delta), [(byte)(0x90 | (channel - 1)), (byte)key, (byte)velocity]);

    /// <summary>
    /// The last byte is a release velocity of 64.
    /// </summary>
    public static byte[] NoteOff(int delta, int channel, int key) =>
        Concat(VariableLength(delta), [(byte)(0x80 | (channel - 1)), (byte)key, 0x40]);

    /// <summary>
    /// The tempo takes three bytes, highest first: 500,000 is 0x07A120 and becomes 07 A1 20.
    /// </summary>
    public static byte[] Tempo(int delta, int microsecondsPerQuarterNote) =>
        Concat(VariableLength(delta), [0xFF, 0x51, 0x03,
            (byte)(microsecondsPerQuarterNote >> 16), (byte)(microsecondsPerQuarterNote >> 8), (byte)microsecondsPerQuarterNote]);

    /// <summary>
    /// The length counts UTF-8 bytes, not characters, as the two differ outside ASCII.
    /// </summary>
    public static byte[] TrackName(string name) =>
        Concat([0x00, 0xFF, 0x03], VariableLength(Encoding.UTF8.GetByteCount(name)), Encoding.UTF8.GetBytes(name));

    public static byte[] Program(int channel, int program) => [0x00, (byte)(0xC0 | (channel - 1)), (byte)program];

    /// <summary>A note of <paramref name="length"/> ticks starting <paramref name="delta"/> ticks after the previous event.</summary>
    public static byte[] Note(int delta, int key, int length, int channel = 1, int velocity = 100) =>
        Concat(NoteOn(delta, channel, key, velocity), NoteOff(length, channel, key));

    /// <summary>
    /// Seven bits a byte, highest group first, with the top bit set on all but the last byte: 480
    /// becomes 83 60, and 0 becomes a single 00. The value must not be negative; up to 0x0FFFFFFF
    /// it fits the four bytes a MIDI file allows.
    /// </summary>
    public static byte[] VariableLength(int value)
    {
        var groups = new List<byte> { (byte)(value & 0x7F) };
        for (value >>= 7; value > 0; value >>= 7) groups.Insert(0, (byte)(0x80 | (value & 0x7F)));
        return groups.ToArray();
    }

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(part => part).ToArray();

    /// <summary>
    /// The full name System.IO.File is needed because File is a method of this class.
    /// </summary>
    public static byte[] Fixture(string name) => System.IO.File.ReadAllBytes(Path.Combine(FixtureFolder(), name));

    // The fixtures stay in the source tree; look for them above the test binaries.
    static string FixtureFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "Keyfall.Tests", "fixtures", "midi");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("The folder tests/Keyfall.Tests/fixtures/midi was not found above " + AppContext.BaseDirectory);
    }
}
