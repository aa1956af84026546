/*
 * Checks whether the synthesizer can fill sound buffers faster than they play. OfflineTimed calls
 * the headless device directly and compares each fill with the time its sound lasts. DevicePeriod,
 * run only on request, plays through the real device and works out from RaylibAudio's shared
 * counters how many frames each callback asks for. Both strike the same chord, one note on each of
 * five channels.
 */
using System.Diagnostics;
using Keyfall.Desktop;

namespace Keyfall.Bench;

/// <summary>
/// The synthesizer stream against its deadline: a minute of sound rendered in fills of one device
/// period, each fill timed, with five notes restruck every half second; a fill that takes longer
/// than the sound it makes would be an underrun. With "--device", also the period the sound
/// device really asks for, through raylib (start PulseAudio with a null sink first).
/// </summary>
public static class LatencyCheck
{
    const int PERIOD_FRAMES = 512;
    const float SECONDS = 60f;
    static readonly int[] Chord = [48, 55, 60, 64, 67];

    public static int Run(string[] args)
    {
        // The first argument without leading dashes is the instrument, so it may stand before or
        // after "--device".
        string id = args.FirstOrDefault(a => !a.StartsWith("--")) ?? "organ";
        OfflineTimed(id);
        if (args.Contains("--device")) DevicePeriod(id);
        return 0;
    }

    static void OfflineTimed(string id)
    {
        var (synth, device) = MidiRender.Load(BenchContent.SoundFont(id), 1.2f);
        int preset = new MeltySynth.SoundFont(BenchContent.SoundFont(id)).Presets[0].PatchNumber;
        for (int c = 0; c < 5; c++) synth.programChange(c, preset);
        var fill = new float[PERIOD_FRAMES * 2];
        // The division is cut to whole fills. At a rate of 44,100 Hz this would give 5,167 fills,
        // a strike every 43 fills (22,016 frames, just under half a second) and a deadline of
        // 11.61 ms.
        int fills = (int)(SECONDS * LibFluidSynth.SAMPLE_RATE / PERIOD_FRAMES);
        int strikeEvery = LibFluidSynth.SAMPLE_RATE / 2 / PERIOD_FRAMES;
        double deadline = PERIOD_FRAMES * 1000.0 / LibFluidSynth.SAMPLE_RATE;
        var times = new double[fills];
        // Holds the key now sounding on each channel, so that the right one is released. It is a
        // copy because the strikes overwrite it and Chord must keep the base keys.
        var sounding = (int[])Chord.Clone();
        var clock = new Stopwatch();
        for (int i = 0; i < fills; i++)
        {
            if (i % strikeEvery == 0)
                for (int c = 0; c < 5; c++)
                {
                    synth.noteOff(c, sounding[c]);
                    // Strikes alternate between the chord and the chord two semitones up: the
                    // first channel plays 48, 50, 48 and so on.
                    sounding[c] = Chord[c] + (i / strikeEvery % 2) * 2;
                    synth.noteOn(c, sounding[c], 127);
                }
            // The clock starts after the strikes, so a fill's time covers the rendering and not
            // the note calls themselves.
            clock.Restart();
            device.Render(fill);
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        int underruns = times.Count(t => t > deadline);
        Console.WriteLine($"Offline-timed render, {id}, {SECONDS} s in {fills} fills of {PERIOD_FRAMES} frames (deadline {deadline:F2} ms each):");
        Console.WriteLine($"  mean {times.Average():F3} ms, 99th percentile {times[(int)(fills * 0.99)]:F3} ms, max {times[^1]:F3} ms, underruns {underruns}");
        // The mean as a share of the deadline: a mean of 0.5 ms against a deadline of 10 ms is 5
        // %.
        Console.WriteLine($"  cost {times.Average() / deadline * 100:F2} % of real time");
    }

    static void DevicePeriod(string id)
    {
        using var audio = new RaylibAudio();
        if (!audio.IsAvailable)
        {
            Console.WriteLine("No sound device: start PulseAudio with a null sink to measure the device period.");
            return;
        }
        var synth = new LibFluidSynth(audio);
        synth.init(1.2f);
        synth.loadSF(BenchContent.SoundFont(id));
        // The counters are static running totals, so their values after the font has loaded are
        // kept and subtracted later, leaving only the callbacks of the ten half-second strikes.
        long calls0 = RaylibAudio.PcmCalls, frames0 = RaylibAudio.PcmFrames;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 10; i++)
        {
            for (int c = 0; c < 5; c++) synth.noteOn(c, Chord[c], 127);
            Thread.Sleep(500);
            for (int c = 0; c < 5; c++) synth.noteOff(c, Chord[c]);
        }
        double seconds = clock.Elapsed.TotalSeconds;
        long calls = RaylibAudio.PcmCalls - calls0, frames = RaylibAudio.PcmFrames - frames0;
        synth.destroy();
        double period = frames / (double)calls;
        Console.WriteLine($"Device, {seconds:F1} s: {calls} callbacks ({calls / seconds:F1} a second) asking for {frames} frames, {period:F0} frames each on average");
        // Turns frames into time: 441 frames at 44,100 Hz would be 10 ms.
        Console.WriteLine($"  = {period * 1000 / LibFluidSynth.SAMPLE_RATE:F2} ms per period at {LibFluidSynth.SAMPLE_RATE} Hz; {frames / seconds:F0} frames a second");
        Console.WriteLine($"  stream buffer set to {RaylibAudio.PCM_STREAM_FRAMES} frames; in pull mode no sound waits in it");
    }
}
