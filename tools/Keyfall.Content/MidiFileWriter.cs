using System.Buffers.Binary;
using System.Text;

namespace Keyfall.Content;

/// <summary>
/// Writes a <see cref="SongScore"/> as a Standard MIDI File of format 1 in the two-track layout of the song
/// tools: track 0 holds the tempo, the meter and everything that plays (melody on channel 1, each
/// accompaniment voice on a channel of its own), track 1 the tile guide on channel 16.
/// </summary>
public class MidiFileWriter
{
    const int MelodyVelocity = 100;
    const int AccompanimentVelocity = 60;
    const int TileChannel = 15;
    const int PercussionChannel = 9;

    readonly MemoryStream output = new();

    public static byte[] Write(SongScore score)
    {
        var writer = new MidiFileWriter();
        writer.WriteHeader();
        writer.WriteTrack(ConductorEvents(score).Concat(PlayedEvents(score)), score.Name);
        writer.WriteTrack(NoteEvents(score.TileGuide(), TileChannel, MelodyVelocity), "Tiles");
        return writer.output.ToArray();
    }

    /// <summary>The MIDI channel of each played voice: the melody first, then the accompaniment, skipping the percussion channel.</summary>
    public static List<(List<ScoreNote> Voice, int Channel, int Program, int Velocity)> Channels(SongScore score)
    {
        var channels = new List<(List<ScoreNote>, int, int, int)> { (score.Melody, 0, score.MelodyProgram, MelodyVelocity) };
        int channel = 1;
        foreach (List<ScoreNote> voice in score.Accompaniment)
        {
            if (channel == PercussionChannel) channel++;
            if (channel >= TileChannel) throw new InvalidDataException($"{score.StoreId}: too many voices");
            channels.Add((voice, channel++, score.AccompanimentProgram, AccompanimentVelocity));
        }
        return channels;
    }

    static IEnumerable<(int Tick, byte[] Data)> ConductorEvents(SongScore score)
    {
        var tempo = new byte[3];
        tempo[0] = (byte)(score.MicrosecondsPerQuarter >> 16);
        tempo[1] = (byte)(score.MicrosecondsPerQuarter >> 8);
        tempo[2] = (byte)score.MicrosecondsPerQuarter;
        yield return (0, Meta(0x51, tempo));
        yield return (0, Meta(0x58, [(byte)score.BeatsPerBar, (byte)Math.Log2(score.BeatUnit), 24, 8]));
        foreach (var (_, channel, program, _) in Channels(score))
            yield return (0, [(byte)(0xC0 | channel), (byte)program]);
    }

    static IEnumerable<(int Tick, byte[] Data)> PlayedEvents(SongScore score) =>
        Channels(score).SelectMany(c => NoteEvents(c.Voice, c.Channel, c.Velocity));

    static IEnumerable<(int Tick, byte[] Data)> NoteEvents(IEnumerable<ScoreNote> notes, int channel, int velocity) =>
        notes.SelectMany(n => new (int, byte[])[]
        {
            (n.Start, [(byte)(0x90 | channel), (byte)n.Key, (byte)velocity]),
            (n.End, [(byte)(0x80 | channel), (byte)n.Key, 0]),
        });

    void WriteHeader()
    {
        output.Write("MThd"u8);
        WriteUInt32(6);
        WriteUInt16(1);
        WriteUInt16(2);
        WriteUInt16(SongScore.TicksPerQuarter);
    }

    /// <summary>A track of the events in time order, a note's end before any start at the same tick, so a repeated key sounds again.</summary>
    void WriteTrack(IEnumerable<(int Tick, byte[] Data)> events, string name)
    {
        var body = new MemoryStream();
        var ordered = events.Select((e, i) => (e.Tick, e.Data, i))
            .OrderBy(e => e.Tick).ThenBy(e => (e.Data[0] & 0xF0) == 0x90 ? 1 : 0).ThenBy(e => e.i)
            .Select(e => (e.Tick, e.Data))
            .Prepend((0, Meta(0x03, Encoding.UTF8.GetBytes(name))));
        int last = 0;
        foreach (var (tick, data) in ordered)
        {
            WriteVariableLength(body, tick - last);
            body.Write(data);
            last = tick;
        }
        WriteVariableLength(body, 0);
        body.Write(Meta(0x2F, []));

        output.Write("MTrk"u8);
        WriteUInt32((uint)body.Length);
        body.WriteTo(output);
    }

    static byte[] Meta(byte type, byte[] data)
    {
        var length = new MemoryStream();
        WriteVariableLength(length, data.Length);
        return [0xFF, type, .. length.ToArray(), .. data];
    }

    static void WriteVariableLength(Stream stream, int value)
    {
        var groups = new Stack<byte>();
        groups.Push((byte)(value & 0x7F));
        while ((value >>= 7) > 0) groups.Push((byte)(0x80 | (value & 0x7F)));
        foreach (byte b in groups) stream.WriteByte(b);
    }

    void WriteUInt32(uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
        output.Write(bytes);
    }

    void WriteUInt16(int value)
    {
        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(bytes, (ushort)value);
        output.Write(bytes);
    }
}
