/*
 * Lays out presets, instruments and sample points as nested RIFF chunks in memory, then saves the
 * finished bytes to disk. The static Write is the way in: it wraps a stream in one BinaryWriter,
 * which the instance methods share, so the order of calls is the order of bytes. Records refer to
 * each other by running index or point offset, never by name, so each list has to be written in
 * the same order in which its indices were counted. Sample points go out before the headers,
 * because writing them is what yields the offsets the headers need.
 */
using System.Text;

namespace Keyfall.Content;

/// <summary>Writes a <see cref="SoundFontFile"/> as a SoundFont 2.01 file, with the terminal record of every list.</summary>
public class SoundFontWriter
{
    /// <summary>Zero points after each sample, as the format asks, so interpolation never reads the next sample.</summary>
    const int SamplePadding = 46;

    /// <summary>Bytes of a sample header after its name.</summary>
    const int SampleHeaderTail = 26;

    readonly BinaryWriter writer;

    SoundFontWriter(BinaryWriter writer)
    {
        this.writer = writer;
    }

    public static void Write(SoundFontFile file, string path)
    {
        // The whole file is built in memory, which lets Chunk seek back to fill in sizes. An
        // exception on the way, such as an index overflow, leaves the file at the path untouched.
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true))
            new SoundFontWriter(writer).Write(file);
        File.WriteAllBytes(path, stream.ToArray());
    }

    void Write(SoundFontFile file)
    {
        Chunk("RIFF", "sfbk", () =>
        {
            Chunk("LIST", "INFO", () =>
            {
                Chunk("ifil", null, () => { writer.Write((ushort)2); writer.Write((ushort)1); });
                TextChunk("isng", "EMU8000");
                TextChunk("INAM", file.Name);
                if (file.Copyright != "") TextChunk("ICOP", file.Copyright);
                if (file.Comment != "") TextChunk("ICMT", file.Comment);
                TextChunk("ISFT", "Keyfall.Content");
            });
            // Filled as a side effect of the smpl body below and read by WriteSamples, so the sdta
            // list must be written before pdta.
            uint[] sampleStarts = new uint[file.Samples.Count];
            Chunk("LIST", "sdta", () => Chunk("smpl", null, () =>
            {
                uint position = 0;
                for (int i = 0; i < file.Samples.Count; i++)
                {
                    sampleStarts[i] = position;
                    foreach (short point in file.Samples[i].Data) writer.Write(point);
                    for (int p = 0; p < SamplePadding; p++) writer.Write((short)0);
                    // Counted in points, not bytes, and including the padding: after a first
                    // sample of 100 points the second starts at 146.
                    position += (uint)(file.Samples[i].Data.Length + SamplePadding);
                }
            }));
            Chunk("LIST", "pdta", () =>
            {
                WritePresets(file.Presets);
                // Flattened in preset order, which is the order WritePresets counted its bag
                // indices in; sorting or filtering here would give presets the wrong zones.
                var presetZones = file.Presets.SelectMany(p => p.Zones).ToList();
                WriteZones(presetZones, "pbag", "pmod", "pgen");
                WriteInstruments(file.Instruments);
                var instrumentZones = file.Instruments.SelectMany(i => i.Zones).ToList();
                WriteZones(instrumentZones, "ibag", "imod", "igen");
                WriteSamples(file.Samples, sampleStarts);
            });
        });
    }

    void WritePresets(List<SoundFontPreset> presets) => Chunk("phdr", null, () =>
    {
        int bag = 0;
        foreach (SoundFontPreset preset in presets)
        {
            Name(preset.Name);
            writer.Write(preset.Program);
            writer.Write(preset.Bank);
            // Index of the preset's first zone, written before its own zones are added. Presets
            // with 2 and 3 zones get 0 and 2, and the terminal record gets 5. Above 65535 the cast
            // throws instead of wrapping.
            writer.Write(checked((ushort)bag));
            writer.Write(preset.Library);
            writer.Write(preset.Genre);
            writer.Write(preset.Morphology);
            bag += preset.Zones.Count;
        }
        Name("EOP");
        writer.Write((ushort)0);
        writer.Write((ushort)0);
        // A preset's zones end where the next record's begin, so this total closes the last
        // preset.
        writer.Write(checked((ushort)bag));
        writer.Write(0u);
        writer.Write(0u);
        writer.Write(0u);
    });

    void WriteInstruments(List<SoundFontInstrument> instruments) => Chunk("inst", null, () =>
    {
        // Starts again from zero, as instrument zones have a bag list of their own.
        int bag = 0;
        foreach (SoundFontInstrument instrument in instruments)
        {
            Name(instrument.Name);
            writer.Write(checked((ushort)bag));
            bag += instrument.Zones.Count;
        }
        Name("EOI");
        writer.Write(checked((ushort)bag));
    });

    void WriteZones(List<SoundFontZone> zones, string bagChunk, string modulatorChunk, string generatorChunk)
    {
        Chunk(bagChunk, null, () =>
        {
            int generators = 0, modulators = 0;
            foreach (SoundFontZone zone in zones)
            {
                writer.Write(checked((ushort)generators));
                writer.Write(checked((ushort)modulators));
                generators += zone.Generators.Count;
                modulators += zone.Modulators.Count;
            }
            // One extra bag holding the totals, which marks where the last zone's generators and
            // modulators end.
            writer.Write(checked((ushort)generators));
            writer.Write(checked((ushort)modulators));
        });
        Chunk(modulatorChunk, null, () =>
        {
            foreach (byte[] modulator in zones.SelectMany(z => z.Modulators)) writer.Write(modulator);
            writer.Write(new byte[10]);
        });
        Chunk(generatorChunk, null, () =>
        {
            foreach (SoundFontGenerator generator in zones.SelectMany(z => z.Generators))
            {
                writer.Write(generator.Operator);
                writer.Write(generator.Amount);
            }
            writer.Write(0u);
        });
    }

    void WriteSamples(List<SoundFontSample> samples, uint[] starts) => Chunk("shdr", null, () =>
    {
        for (int i = 0; i < samples.Count; i++)
        {
            SoundFontSample sample = samples[i];
            Name(sample.Name);
            writer.Write(starts[i]);
            // The end is one past the last real point, so the padding is left out. A sample of 50
            // points starting at 146 ends at 196, and its loop start of 10 becomes 156.
            writer.Write(starts[i] + (uint)sample.Data.Length);
            writer.Write(starts[i] + sample.StartLoop);
            writer.Write(starts[i] + sample.EndLoop);
            writer.Write(sample.SampleRate);
            writer.Write(sample.OriginalPitch);
            writer.Write(sample.PitchCorrection);
            writer.Write(sample.Link);
            writer.Write(sample.Type);
        }
        Name("EOS");
        writer.Write(new byte[SampleHeaderTail]);
    });

    /// <summary>A chunk (a RIFF or LIST when <paramref name="listType"/> is given) whose size is filled in once its body is written.</summary>
    void Chunk(string id, string? listType, Action body)
    {
        writer.Write(Encoding.ASCII.GetBytes(id));
        long sizeAt = writer.BaseStream.Position;
        writer.Write(0u);
        if (listType != null) writer.Write(Encoding.ASCII.GetBytes(listType));
        body();
        long end = writer.BaseStream.Position;
        // Leaves out the id and the size field itself but counts the list type and nested chunks
        // with their pad bytes.
        uint size = checked((uint)(end - sizeAt - 4));
        // The pad byte keeps the next chunk on an even offset and is not part of this chunk's own
        // size.
        if (size % 2 == 1) writer.Write((byte)0);
        long after = writer.BaseStream.Position;
        writer.BaseStream.Position = sizeAt;
        writer.Write(size);
        writer.BaseStream.Position = after;
    }

    /// <summary>A zero-terminated text padded to an even length.</summary>
    void TextChunk(string id, string text) => Chunk(id, null, () =>
    {
        byte[] bytes = Encoding.ASCII.GetBytes(text);
        writer.Write(bytes);
        // Adds one or two zeros, never none: 7 bytes become 8, and 4 become 6.
        writer.Write(new byte[2 - bytes.Length % 2]);
    });

    /// <summary>A 20-byte record name, cut to 19 characters so it always ends with a zero.</summary>
    void Name(string name)
    {
        byte[] field = new byte[20];
        // ASCII encoding gives at most one byte per character, with a question mark for what it
        // can't represent, so 19 characters always fit.
        Encoding.ASCII.GetBytes(name.Length > 19 ? name[..19] : name).CopyTo(field, 0);
        writer.Write(field);
    }
}
