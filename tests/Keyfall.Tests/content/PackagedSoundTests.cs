/*
 * Checks the packaged instrument list, SoundFonts and sound files straight from disk, without
 * starting the game. The list drives the SoundFont test: each entry after the first names a font
 * file by its id and the preset expected in it, and MeltySynth renders notes from it to show that
 * they are audible. The first entry, the piano, is covered by its per-key clips instead.
 */
using System.Text.Json;
using MeltySynth;

namespace Keyfall.Tests.content;

public class PackagedSoundTests
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    const int SampleRate = 44100;

    static JsonElement[] Instruments()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "InstrumentsData.json")));
        // The elements read from the document's memory, which is released on return; Clone gives
        // each one its own data so that it stays usable.
        return document.RootElement.GetProperty("instruments").EnumerateArray().Select(e => e.Clone()).ToArray();
    }

    public static TheoryData<string, int> SynthesizedInstruments()
    {
        var data = new TheoryData<string, int>();
        foreach (JsonElement instrument in Instruments().Skip(1))
            data.Add(instrument.GetProperty("id").GetString()!, instrument.GetProperty("preset").GetInt32());
        return data;
    }

    [Fact]
    public void InstrumentListStartsWithThePianoAndGivesEveryFieldOfEachInstrument()
    {
        JsonElement[] instruments = Instruments();
        Assert.True(instruments.Length >= 2);
        Assert.Equal("Piano", instruments[0].GetProperty("name").GetString());
        foreach (JsonElement instrument in instruments)
        {
            // Compares names in order, so a missing, additional or reordered field fails.
            Assert.Equal(["name", "id", "preset", "gain", "beatDelay"], instrument.EnumerateObject().Select(p => p.Name));
            Assert.False(string.IsNullOrEmpty(instrument.GetProperty("name").GetString()));
            Assert.True(instrument.GetProperty("gain").GetSingle() > 0);
        }
        // Ids must be unique because each one selects a SoundFont file; two equal ids would share
        // one.
        Assert.Equal(instruments.Length, instruments.Select(i => i.GetProperty("id").GetString()).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(SynthesizedInstruments))]
    public void EachSoundFontHoldsItsPresetAloneAndSoundsAcrossTheKeyboard(string id, int preset)
    {
        var font = new SoundFont(Path.Combine(Content, "soundfonts", id + ".sf2"));

        Preset only = Assert.Single(font.Presets);
        Assert.Equal((0, preset), (only.BankNumber, only.PatchNumber));
        // Octave steps from 36 to 96 catch a font whose samples cover only part of the keyboard.
        foreach (int key in new[] { 36, 48, 60, 72, 84, 96 })
        {
            double rms = RenderedRms(font, preset, key);
            Assert.True(rms > 0.003, $"{id} key {key}: RMS {rms}");
        }
    }

    [Fact]
    public void EveryPianoKeyAndTheCoinSoundArePackaged()
    {
        // Range takes a count, so 88 keys from 21 end at 108. The checks for 20 and 109 below make
        // sure that nothing is packaged just outside that span.
        var expected = Enumerable.Range(21, 88).Select(key => $"Piano/{key}.ogg").Append("Sounds/coin.ogg");
        string[] missing = expected.Where(path => !File.Exists(Path.Combine(Content, path))).ToArray();
        Assert.Empty(missing);
        Assert.False(File.Exists(Path.Combine(Content, "Piano/20.ogg")));
        Assert.False(File.Exists(Path.Combine(Content, "Piano/109.ogg")));
    }

    /// <summary>Half a second held at full velocity after the program change the game sends, then a quarter second of release.</summary>
    static double RenderedRms(SoundFont font, int preset, int key)
    {
        // A new synthesizer for each key keeps the tail of the previous note out of the
        // measurement.
        var synthesizer = new Synthesizer(font, SampleRate);
        // 0xC0 is the MIDI program change, sent on channel 0; it carries one data byte, so the
        // last argument is unused.
        synthesizer.ProcessMidiMessage(0, 0xC0, preset, 0);
        // At 44100 Hz this is 33075 samples per channel: 22050 rendered with the key held and the
        // remaining 11025 after NoteOff. The calls must keep this order, as each Render continues
        // from the synthesizer's current state.
        var left = new float[SampleRate * 3 / 4];
        var right = new float[left.Length];
        int held = SampleRate / 2;
        synthesizer.NoteOn(0, key, 127);
        synthesizer.Render(left.AsSpan(0, held), right.AsSpan(0, held));
        synthesizer.NoteOff(0, key);
        synthesizer.Render(left.AsSpan(held), right.AsSpan(held));
        return Math.Sqrt(left.Concat(right).Average(s => (double)s * s));
    }
}
