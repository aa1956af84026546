using BenchmarkDotNet.Attributes;
using Keyfall.Platform.Headless;

namespace Keyfall.Bench;

/// <summary>
/// One second of sound with five notes sounding, rendered in fills of 512 frames as the audio
/// thread asks for it. Each run starts five notes and releases them at its end, so the release
/// tails of one run overlap the next: if anything, more than five voices sound.
/// </summary>
[MemoryDiagnoser]
public class SynthesizerRenderBenchmarks
{
    static readonly int[] Chord = [48, 55, 60, 64, 67];

    [Params("electric-piano", "music-box", "guitar", "violin", "harp", "organ")]
    public string instrument = "";

    LibFluidSynth synth = null!;
    HeadlessAudio device = null!;
    readonly float[] fill = new float[512 * 2];

    [GlobalSetup]
    public void Setup()
    {
        (synth, device) = MidiRender.Load(BenchContent.SoundFont(instrument), 1.2f);
        int preset = new MeltySynth.SoundFont(BenchContent.SoundFont(instrument)).Presets[0].PatchNumber;
        for (int c = 0; c < 5; c++) synth.programChange(c, preset);
    }

    [Benchmark(Description = "render 1 s, 5 notes")]
    public void RenderOneSecond()
    {
        for (int c = 0; c < 5; c++) synth.noteOn(c, Chord[c], 127);
        int fills = LibFluidSynth.SAMPLE_RATE / 512;
        for (int i = 0; i < fills; i++) device.Render(fill);
        for (int c = 0; c < 5; c++) synth.noteOff(c, Chord[c]);
    }
}
