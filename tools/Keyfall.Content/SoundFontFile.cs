namespace Keyfall.Content;

/// <summary>A SoundFont 2 bank held whole in memory: its INFO texts, presets, instruments and samples.</summary>
public class SoundFontFile
{
    public string Name = "";
    public string Copyright = "";
    public string Comment = "";
    public List<SoundFontPreset> Presets = new();
    public List<SoundFontInstrument> Instruments = new();
    public List<SoundFontSample> Samples = new();

    /// <summary>
    /// A new bank that holds only the given preset, the instruments its zones play and the samples
    /// those play (with the other half of every stereo pair), re-indexed; the preset keeps its bank and program.
    /// </summary>
    public SoundFontFile CutPreset(int bank, int program)
    {
        SoundFontPreset source = Presets.FirstOrDefault(p => p.Bank == bank && p.Program == program)
            ?? throw new InvalidOperationException($"no preset {bank}:{program} in {Name}");

        var cut = new SoundFontFile { Name = source.Name, Copyright = Copyright };
        var instrumentIndex = new Dictionary<int, int>();
        var sampleIndex = new Dictionary<int, int>();

        int KeepSample(int old)
        {
            if (sampleIndex.TryGetValue(old, out int known)) return known;
            SoundFontSample sample = Samples[old];
            if ((sample.Type & SoundFontSample.RomFlag) != 0)
                throw new InvalidOperationException($"sample {sample.Name} lives in ROM");
            int index = cut.Samples.Count;
            sampleIndex[old] = index;
            cut.Samples.Add(sample); // holds the place until the other half of a pair has its index
            ushort link = sample.IsLinked ? checked((ushort)KeepSample(sample.Link)) : (ushort)0;
            cut.Samples[index] = sample.WithLink(link);
            return index;
        }

        int KeepInstrument(int old)
        {
            if (instrumentIndex.TryGetValue(old, out int known)) return known;
            SoundFontInstrument instrument = Instruments[old];
            var copy = new SoundFontInstrument { Name = instrument.Name };
            foreach (SoundFontZone zone in instrument.Zones)
            {
                int? sample = zone.LinkedIndex(SoundFontGenerator.SampleId);
                copy.Zones.Add(sample == null ? zone : zone.Relinked(SoundFontGenerator.SampleId, KeepSample(sample.Value)));
            }
            instrumentIndex[old] = cut.Instruments.Count;
            cut.Instruments.Add(copy);
            return instrumentIndex[old];
        }

        var preset = new SoundFontPreset
        {
            Name = source.Name,
            Program = source.Program,
            Bank = source.Bank,
            Library = source.Library,
            Genre = source.Genre,
            Morphology = source.Morphology,
        };
        foreach (SoundFontZone zone in source.Zones)
        {
            int? instrument = zone.LinkedIndex(SoundFontGenerator.Instrument);
            preset.Zones.Add(instrument == null ? zone : zone.Relinked(SoundFontGenerator.Instrument, KeepInstrument(instrument.Value)));
        }
        cut.Presets.Add(preset);
        return cut;
    }
}
