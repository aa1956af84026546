/*
 * Build cuts one preset per listed instrument out of the installed source bank, writes each as a
 * bank of its own, and puts the instrument list and the licence text beside them. Verify then
 * works on what Build left in the output folder: it loads each bank with MeltySynth, renders notes
 * and measures them. Both pass the list through ReadList, so the source copy and the output copy
 * meet the same rules. Verify needs the source bank only for a sample-by-sample comparison and
 * does without it when it is not installed.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using MeltySynth;

namespace Keyfall.Content;

/// <summary>
/// The instrument list InstrumentsData and, for each instrument after the piano, its own small SoundFont
/// soundfonts/&lt;id&gt;.sf2: the one General MIDI preset of FluidR3 whose program is the instrument's
/// preset, with only the instruments and samples that preset plays.
/// </summary>
public partial class SoundFontBuilder(ContentPaths paths) : IContentStep
{
    const string Package = "fluid-soundfont-gm";
    const string SourceBank = "/usr/share/sounds/sf2/FluidR3_GM.sf2";
    const string CopyrightFile = "/usr/share/doc/fluid-soundfont-gm/copyright";
    const string ListFile = "InstrumentsData.json";
    const int MelodicBank = 0;

    const int SampleRate = 44100;
    /// <summary>
    /// With ReleaseSeconds this makes 22050 held and 11025 released frames, 33075 for each channel.
    /// </summary>
    const double HeldSeconds = 0.5;
    const double ReleaseSeconds = 0.25;

    /// <summary>Keys rendered by the check: the range songs use, two octaves either side of middle C and more.</summary>
    static readonly int[] CheckedKeys = [36, 48, 60, 72, 84, 96];

    /// <summary>Quietest level a rendered note may have: -50 dBFS.</summary>
    const double SilenceRms = 0.003;

    public string Name => "soundfonts";

    public void Build()
    {
        if (!File.Exists(SourceBank)) throw new InvalidOperationException($"{SourceBank} missing: apt-get install {Package}");
        string listText = File.ReadAllText(Path.Combine(paths.Source, ListFile));
        List<(string Id, int Preset)> synthesized = ReadList(listText);

        SoundFontFile source = SoundFontReader.Read(SourceBank);
        string folder = Path.Combine(paths.Output, "soundfonts");
        // Clears banks of instruments that have left the list. It comes after the list and the
        // source bank have been read, so a failure in either leaves the earlier output in place.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        foreach (var (id, preset) in synthesized)
        {
            SoundFontFile cut = source.CutPreset(MelodicBank, preset);
            cut.Comment = $"Preset {preset} of FluidR3_GM.sf2 from the Debian package {Package} {ExternalTool.DebianPackageVersion(Package)}, " +
                          "by Frank Wen, MIT licence.";
            string file = paths.OutputFile($"soundfonts/{id}.sf2");
            SoundFontWriter.Write(cut, file);
            Console.WriteLine($"  {id}.sf2: preset {preset} \"{cut.Name}\", {cut.Instruments.Count} instruments, {cut.Samples.Count} samples, {new FileInfo(file).Length / 1024} KiB");
        }

        // Writes the very text that ReadList accepted; Verify starts from this copy.
        File.WriteAllText(paths.OutputFile(ListFile), listText);
        File.Copy(CopyrightFile, paths.OutputFile("LICENSES/FluidR3_GM-MIT.txt"), overwrite: true);
    }

    public void Verify()
    {
        List<(string Id, int Preset)> synthesized = ReadList(File.ReadAllText(Path.Combine(paths.Output, ListFile)));
        // Loaded once for all instruments. Null only turns off the comparison; the preset and
        // loudness checks still run.
        SoundFont? original = File.Exists(SourceBank) ? new SoundFont(SourceBank) : null;
        foreach (var (id, preset) in synthesized)
        {
            string file = Path.Combine(paths.Output, "soundfonts", $"{id}.sf2");
            var font = new SoundFont(file);
            // Bank and program must survive the cut, because the same preset number selects the
            // sound in both the cut bank and the source bank below.
            if (font.Presets.Count != 1 || font.Presets[0].BankNumber != MelodicBank || font.Presets[0].PatchNumber != preset)
                throw new InvalidDataException($"{file} should hold preset {preset} alone");

            var levels = new List<string>();
            double worstDifference = 0;
            foreach (int key in CheckedKeys)
            {
                float[] sound = Render(font, preset, key);
                // The mean runs over left and right together, since Render joins them into one
                // array.
                double rms = Math.Sqrt(sound.Average(s => (double)s * s));
                if (rms < SilenceRms) throw new InvalidDataException($"{file} is silent at key {key} (RMS {rms:G3})");
                levels.Add($"{key}:{20 * Math.Log10(rms):F1}");
                if (original != null)
                {
                    float[] reference = Render(original, preset, key);
                    // Both renders have 66150 values in the same order, so Zip pairs each sample
                    // with its counterpart. The largest gap over the checked keys is kept.
                    worstDifference = Math.Max(worstDifference, sound.Zip(reference, (a, b) => Math.Abs(a - b)).Max());
                }
            }
            // Without the source bank the difference stays 0 and this passes.
            if (worstDifference > 1e-6) throw new InvalidDataException($"{file} sounds unlike its source preset (difference {worstDifference:G3})");
            string comparison = original == null ? "source bank not installed, not compared" : $"largest difference from the source preset {worstDifference:G3}";
            Console.WriteLine($"  {id}.sf2: {new FileInfo(file).Length / 1024} KiB, RMS dBFS by key {string.Join(" ", levels)}; {comparison}");
        }
    }

    /// <summary>A note held and released on a new synthesizer with the given program, both channels one after the other.</summary>
    static float[] Render(SoundFont font, int preset, int key)
    {
        // A new synthesizer for each note keeps voices and effect tails of earlier notes out of
        // the result, which the comparison with the source bank relies on.
        var synthesizer = new Synthesizer(font, SampleRate);
        // 0xC0 is a program change on channel 0. It has a single data byte, so the last argument
        // carries nothing. It must come before NoteOn to affect that note.
        synthesizer.ProcessMidiMessage(0, 0xC0, preset, 0);
        int held = (int)(HeldSeconds * SampleRate), total = held + (int)(ReleaseSeconds * SampleRate);
        var left = new float[total];
        var right = new float[total];
        synthesizer.NoteOn(0, key, 127);
        // Rendering moves the synthesizer's time on, so the note-off that follows takes effect
        // after exactly the held frames, and the second call fills the rest of the same arrays.
        synthesizer.Render(left.AsSpan(0, held), right.AsSpan(0, held));
        synthesizer.NoteOff(0, key);
        synthesizer.Render(left.AsSpan(held), right.AsSpan(held));
        return [.. left, .. right];
    }

    /// <summary>
    /// Checks the instrument list (every field of every instrument, the piano first, file-safe unique ids)
    /// and returns the id and preset of each instrument after the piano.
    /// </summary>
    static List<(string Id, int Preset)> ReadList(string json)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        if (!document.RootElement.TryGetProperty("instruments", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("the instrument list has no instruments array");
        JsonElement[] instruments = list.EnumerateArray().ToArray();
        // As only the first entry is left out of the result, two entries ensure that the returned
        // list is never empty.
        if (instruments.Length < 2) throw new InvalidDataException("the instrument list needs the piano and at least one other instrument");
        var result = new List<(string, int)>();
        for (int i = 0; i < instruments.Length; i++)
        {
            // Reads from the entry the loop is at. Errors give its index because the id may not
            // have been read yet.
            JsonElement Field(string field, JsonValueKind kind)
            {
                if (!instruments[i].TryGetProperty(field, out JsonElement value) || value.ValueKind != kind)
                    throw new InvalidDataException($"instrument {i}: {field} missing or not a {kind}");
                return value;
            }
            string name = Field("name", JsonValueKind.String).GetString()!;
            string id = Field("id", JsonValueKind.String).GetString()!;
            // A JSON number may have a fraction: 1.5 passes the kind check and is refused here.
            if (!Field("preset", JsonValueKind.Number).TryGetInt32(out int preset))
                throw new InvalidDataException($"instrument {i}: preset is not a whole number");
            // Called only for the check that throws; gain and beatDelay are not part of the
            // result.
            Field("gain", JsonValueKind.Number);
            Field("beatDelay", JsonValueKind.Number);
            if (name == "" || !SafeId().IsMatch(id)) throw new InvalidDataException($"instrument {i}: needs a name and an id of lower-case letters, digits and '-'");
            // The first entry has passed the field checks above but gets no SoundFont, so the
            // preset range does not apply to it.
            if (i == 0) continue;
            if (preset is < 0 or > 127) throw new InvalidDataException($"instrument {id}: preset {preset} is no General MIDI program");
            // The id names the output file, so a second use would overwrite the first instrument's
            // bank.
            if (result.Any(r => r.Item1 == id)) throw new InvalidDataException($"instrument id {id} used twice");
            result.Add((id, preset));
        }
        return result;
    }

    [GeneratedRegex("^[a-z0-9-]+$")]
    private static partial Regex SafeId();
}
