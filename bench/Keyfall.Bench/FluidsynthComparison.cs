/*
 * Times two synthesizers on one reduced MIDI file and prints the results as a table. Run writes
 * that file through MidiRender into a temporary folder, then in each round starts fluidsynth twice
 * and this program once as a child with the word compare-once. The child's work is RunOnce, which
 * prints its load and render times on one line for Run to parse. The fluidsynth figures cover a
 * whole process, while the child's clock starts only after its own start-up and MIDI reading.
 */
using System.Diagnostics;
using System.Globalization;

namespace Keyfall.Bench;

/// <summary>
/// The same MIDI file rendered offline with the same SoundFont, by Debian's fluidsynth and by the
/// game's synthesizer layer, in turn, several times. Each render of ours is the first of a fresh
/// process, after the SoundFont load and its warm-up.
/// </summary>
public static class FluidsynthComparison
{
    const string DEFAULT_MIDI = "/work/shared/midi/tonejs-midi/joplin/TheEntertainer.mid";
    const string DEFAULT_INSTRUMENT = "electric-piano";
    const int RUNS = 5;

    /// <summary>Arguments: [source.mid] [instrument id].</summary>
    public static int Run(string[] args)
    {
        string source = args.Length > 0 ? args[0] : DEFAULT_MIDI;
        string id = args.Length > 1 ? args[1] : DEFAULT_INSTRUMENT;
        string soundFont = BenchContent.SoundFont(id);
        // The program is taken from the font's first preset, so that the program changes written
        // into the reduced file name a sound the font holds.
        int program = new MeltySynth.SoundFont(soundFont).Presets[0].PatchNumber;
        string dir = Directory.CreateTempSubdirectory("keyfall-compare-").FullName;
        string midi = Path.Combine(dir, "song.mid");
        var render = new MidiRender(source, program, midi);
        // The length is the frame of the last note-off, so the release of a sound after it is not
        // counted in the real-time factors.
        double audioSeconds = render.frames / (double)LibFluidSynth.SAMPLE_RATE;
        Console.WriteLine($"MIDI {source} reduced to notes with program {program}: {render.calls.Count} calls, {audioSeconds:F1} s of sound");
        Console.WriteLine($"SoundFont {soundFont} ({new FileInfo(soundFont).Length / 1024} KiB)");
        Console.WriteLine(Version());

        var fluid = new List<double>();
        var fluidEffects = new List<double>();
        var ourLoad = new List<double>();
        var ourRender = new List<double>();
        for (int run = 0; run < RUNS; run++)
        {
            // Reverb and chorus off, as the game's synthesizer plays; then fluidsynth's defaults, for reference.
            var clock = Stopwatch.StartNew();
            Exec("fluidsynth", ["-ni", "-q", "-R", "0", "-C", "0", "-F", Path.Combine(dir, "fluidsynth.wav"), soundFont, midi]);
            fluid.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            Exec("fluidsynth", ["-ni", "-q", "-F", Path.Combine(dir, "fluidsynth-effects.wav"), soundFont, midi]);
            fluidEffects.Add(clock.Elapsed.TotalMilliseconds);

            // The order must match what RunOnce reads: MIDI file, program, SoundFont, WAV file. A
            // new process in each round keeps the render a first one, with no code compiled or
            // font loaded by an earlier round.
            string[] times = Exec(Environment.ProcessPath!, [.. SelfArguments, "compare-once", midi, program.ToString(CultureInfo.InvariantCulture), soundFont, Path.Combine(dir, "ours.wav")])
                .Trim().Split(' ');
            ourLoad.Add(double.Parse(times[0], CultureInfo.InvariantCulture));
            ourRender.Add(double.Parse(times[1], CultureInfo.InvariantCulture));
        }

        Console.WriteLine();
        Console.WriteLine($"{"",-44} {"median ms",10} {"min ms",10} {"x real time",12}");
        Row("fluidsynth -F -R 0 -C 0 (whole process)", fluid, audioSeconds);
        Row("fluidsynth -F, reverb and chorus on", fluidEffects, audioSeconds);
        Row("synthesizer layer: first render", ourRender, audioSeconds);
        Row("synthesizer layer: SoundFont load + warm-up", ourLoad, audioSeconds);
        // Load and render are added round by round before the median is taken, as the sum of two
        // separate medians may belong to no round that ran.
        Row("synthesizer layer: load + first render", ourLoad.Zip(ourRender, (a, b) => a + b).ToList(), audioSeconds);
        Console.WriteLine($"WAV files in {dir}");
        return 0;
    }

    /// <summary>In a fresh process: the SoundFont load with its warm-up, then the first render. Prints both in milliseconds.</summary>
    public static int RunOnce(string[] args)
    {
        // The reduced file is read and reduced again to rebuild the list of calls, before the
        // clock starts. The process id in the name keeps children from writing to the same file.
        var render = new MidiRender(args[0], int.Parse(args[1], CultureInfo.InvariantCulture), Path.Combine(Path.GetTempPath(), $"keyfall-once-{Environment.ProcessId}.mid"));
        var clock = Stopwatch.StartNew();
        var (synth, device) = MidiRender.Load(args[2], 1.2f);
        double load = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        render.Render(synth, device, args[3]);
        double first = clock.Elapsed.TotalMilliseconds;
        // Run splits this line at the space and parses both halves with the invariant culture, so
        // nothing else may go to standard output here.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{load:F1} {first:F1}"));
        return 0;
    }

    /// <summary>What starts this program again: run through "dotnet", the program's own file comes first.</summary>
    static string[] SelfArguments =>
        Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? [typeof(FluidsynthComparison).Assembly.Location] : [];

    static void Row(string name, List<double> ms, double audioSeconds)
    {
        // Five runs give index 2, the middle value; an even count would give the upper of the two
        // middle ones. With 100 s of sound and a median of 500 ms, the last column shows 200.
        double median = ms.Order().ElementAt(ms.Count / 2);
        Console.WriteLine($"{name,-44} {median,10:F1} {ms.Min(),10:F1} {audioSeconds * 1000 / median,12:F1}");
    }

    static string Version()
    {
        string text = Exec("fluidsynth", ["--version"]);
        return text.Split('\n').FirstOrDefault(l => l.Contains("version", StringComparison.OrdinalIgnoreCase))?.Trim() ?? text.Trim();
    }

    /// <summary>
    /// Returns the standard output once the program has ended. A non-zero exit code throws, so a
    /// failed render stops the comparison instead of being recorded as a fast one.
    /// </summary>
    static string Exec(string file, string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} failed with exit code {process.ExitCode}");
        return output;
    }
}
