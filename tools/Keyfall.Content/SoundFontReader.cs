/*
 * Loads the whole file, indexes its sub-chunks by id and turns their fixed-size records into
 * objects. Headers hold no zones themselves, only an index into a flat zone list, so both zone
 * lists are built before the presets and instruments that take slices of them. The record tables
 * end with a terminal record, which closes the range of the last real one and is not returned
 * itself. Offsets are absolute positions in the one byte array.
 */
using System.Buffers.Binary;
using System.Text;

namespace Keyfall.Content;

/// <summary>Reads a SoundFont 2 file (RIFF "sfbk") into a <see cref="SoundFontFile"/>.</summary>
public class SoundFontReader
{
    const int PresetHeaderSize = 38;
    const int BagSize = 4;
    const int ModulatorSize = 10;
    const int GeneratorSize = 4;
    const int InstrumentHeaderSize = 22;
    const int SampleHeaderSize = 46;

    readonly byte[] bytes;
    /// <summary>
    /// Sub-chunk id to the position and unpadded length of its content. Read fills it before
    /// anything looks a chunk up; a repeated id keeps the last one.
    /// </summary>
    readonly Dictionary<string, (int Offset, int Length)> chunks = new();

    SoundFontReader(byte[] bytes)
    {
        this.bytes = bytes;
    }

    public static SoundFontFile Read(string path) => new SoundFontReader(File.ReadAllBytes(path)).Read();

    SoundFontFile Read()
    {
        if (Text(0, 4) != "RIFF" || Text(8, 4) != "sfbk") throw new InvalidDataException("not a SoundFont 2 file");
        // The RIFF size leaves out its own eight-byte header, hence the 8. The minimum stops the
        // scan at the end of a file shorter than it claims.
        int end = Math.Min(bytes.Length, 8 + (int)U32(4));
        for (int pos = 12; pos + 12 <= end; pos += 8 + Padded(U32(pos + 4)))
        {
            if (Text(pos, 4) != "LIST") continue;
            int listEnd = pos + 8 + (int)U32(pos + 4);
            // The LIST size counts the four-byte list type, so sub-chunks start at 12 but the end
            // is measured from 8.
            for (int sub = pos + 12; sub + 8 <= listEnd; sub += 8 + Padded(U32(sub + 4)))
                chunks[Text(sub, 4)] = (sub + 8, (int)U32(sub + 4));
        }

        var file = new SoundFontFile
        {
            Name = InfoText("INAM"),
            Copyright = InfoText("ICOP"),
            Comment = InfoText("ICMT"),
        };
        ReadSamples(file);
        List<SoundFontZone> presetZones = ReadZones("pbag", "pgen", "pmod");
        List<SoundFontZone> instrumentZones = ReadZones("ibag", "igen", "imod");

        var (phdr, presetCount) = Records("phdr", PresetHeaderSize);
        for (int i = 0; i < presetCount - 1; i++)
        {
            int at = phdr + i * PresetHeaderSize;
            var preset = new SoundFontPreset
            {
                Name = Name(at),
                Program = U16(at + 20),
                Bank = U16(at + 22),
                Library = U32(at + 26),
                Genre = U32(at + 30),
                Morphology = U32(at + 34),
            };
            // The zones run from this header's bag index up to, not including, the next header's:
            // 5 and 8 give zones 5, 6 and 7. The terminal record guarantees a next header.
            preset.Zones = presetZones[U16(at + 24)..U16(at + 24 + PresetHeaderSize)];
            file.Presets.Add(preset);
        }

        var (inst, instrumentCount) = Records("inst", InstrumentHeaderSize);
        for (int i = 0; i < instrumentCount - 1; i++)
        {
            int at = inst + i * InstrumentHeaderSize;
            // Added in file order without gaps, because preset zones refer to instruments by their
            // position in this list.
            file.Instruments.Add(new SoundFontInstrument
            {
                Name = Name(at),
                Zones = instrumentZones[U16(at + 20)..U16(at + 20 + InstrumentHeaderSize)],
            });
        }
        return file;
    }

    void ReadSamples(SoundFontFile file)
    {
        var (smpl, smplLength) = Chunk("smpl");
        var (shdr, count) = Records("shdr", SampleHeaderSize);
        for (int i = 0; i < count - 1; i++)
        {
            int at = shdr + i * SampleHeaderSize;
            uint start = U32(at + 20), end = U32(at + 24);
            // Start and end count 16-bit samples, not bytes. The long factor keeps the doubling
            // from overflowing 32 bits. Equal values are allowed and give an empty sample.
            if (end < start || 2L * end > smplLength) throw new InvalidDataException($"sample {Name(at)} lies outside the sample data");
            var data = new short[end - start];
            for (int p = 0; p < data.Length; p++)
                data[p] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(smpl + 2 * (int)(start + p)));
            // Loop points in the file count from the start of the whole sample chunk and are made
            // relative to this sample's data: start 1000 and loop 1200 give 200. File order is
            // kept, as instrument zones and links refer to samples by position.
            file.Samples.Add(new SoundFontSample
            {
                Name = Name(at),
                Data = data,
                StartLoop = U32(at + 28) - start,
                EndLoop = U32(at + 32) - start,
                SampleRate = U32(at + 36),
                OriginalPitch = bytes[at + 40],
                PitchCorrection = (sbyte)bytes[at + 41],
                Link = U16(at + 42),
                Type = U16(at + 44),
            });
        }
    }

    /// <summary>Every zone of a bag list, with its generators and modulators; the terminal bag only bounds the last one.</summary>
    List<SoundFontZone> ReadZones(string bagChunk, string generatorChunk, string modulatorChunk)
    {
        var (bag, bagCount) = Records(bagChunk, BagSize);
        var (gen, _) = Records(generatorChunk, GeneratorSize);
        var (mod, _) = Records(modulatorChunk, ModulatorSize);
        var zones = new List<SoundFontZone>();
        for (int i = 0; i < bagCount - 1; i++)
        {
            int at = bag + i * BagSize;
            var zone = new SoundFontZone();
            // The next bag's index is the exclusive end: 10 and 13 give three generators, equal
            // indexes none.
            for (int g = U16(at); g < U16(at + BagSize); g++)
                zone.Generators.Add(new SoundFontGenerator(U16(gen + g * GeneratorSize), U16(gen + g * GeneratorSize + 2)));
            // Modulators are copied as raw ten-byte records without being interpreted.
            for (int m = U16(at + 2); m < U16(at + BagSize + 2); m++)
                zone.Modulators.Add(bytes[(mod + m * ModulatorSize)..(mod + (m + 1) * ModulatorSize)]);
            zones.Add(zone);
        }
        return zones;
    }

    (int Offset, int Length) Chunk(string id) =>
        chunks.TryGetValue(id, out var chunk) ? chunk : throw new InvalidDataException($"no {id} chunk");

    (int Offset, int Count) Records(string id, int size)
    {
        var (offset, length) = Chunk(id);
        // At least one record must be present, so the callers' count - 1 never drops below zero. A
        // 76-byte phdr holds two records, hence one real preset.
        if (length % size != 0 || length < size) throw new InvalidDataException($"{id} chunk of {length} bytes");
        return (offset, length / size);
    }

    /// <summary>
    /// Info texts are optional and read as empty when absent, whereas Chunk throws for the tables.
    /// </summary>
    string InfoText(string id) => chunks.TryGetValue(id, out var chunk) ? Text(chunk.Offset, chunk.Length) : "";

    string Name(int at) => Text(at, 20);

    /// <summary>
    /// Fixed-width fields are padded with NULs, so the text ends at the first one. Bytes above 127
    /// come out as question marks.
    /// </summary>
    string Text(int at, int length) => Encoding.ASCII.GetString(bytes, at, length).Split('\0')[0];

    ushort U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at));

    uint U32(int at) => BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at));

    /// <summary>
    /// RIFF chunks start at even offsets, and the size field leaves out the pad byte: 5 becomes 6,
    /// 6 stays 6.
    /// </summary>
    static int Padded(uint size) => (int)(size + (size & 1));
}
