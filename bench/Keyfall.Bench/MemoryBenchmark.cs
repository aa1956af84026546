using System.Globalization;

namespace Keyfall.Bench;

/// <summary>
/// Memory over a long session: auto-play round after round (home, play, results, home) for ten
/// minutes in the real window, the RSS every ten seconds, the growth from minute 2 (a fifth of a
/// shorter run) to the end, and the highest RSS against the bare raylib window's peak measured
/// in the same run. Usage (under a display): memory [SECONDS] [SONG] (default 600, jingle_bells).
/// </summary>
public static class MemoryBenchmark
{
    public static int Run(string[] args)
    {
        int seconds = args.Length > 0 && int.TryParse(args[0], out int s) ? s : 600;
        string song = args.Length > 1 ? args[1] : "jingle_bells";
        var c = CultureInfo.InvariantCulture;
        string data = GameProcess.FreshDataDir();
        double nextPrint = 0;
        var run = GameProcess.Run(GameProcess.GameExecutable,
            ["autoplay", song, "--rounds", "100000", "--data-dir", data], sampleMs: 200, limit: TimeSpan.FromSeconds(seconds),
            onSample: p =>
            {
                var (t, rss) = p.samples[^1];
                if (t < nextPrint) return;
                nextPrint += 10;
                Console.WriteLine(string.Create(c, $"{t,6:F0} s  {rss,6:F1} MB"));
            });
        Directory.Delete(data, recursive: true);
        var samples = run.samples;
        if (samples.Count == 0) return 1;
        double from = Math.Min(120, seconds / 5.0);
        double early = samples.First(x => x.seconds >= from).rssMb, last = samples[^1].rssMb, highest = samples.Max(x => x.rssMb);
        // Adding zero turns a growth that rounds to minus zero into plain zero.
        double growth = Math.Round((last - early) / early * 100, 1) + 0.0;
        Console.WriteLine(string.Create(c, $"peak {run.peakRssMb:F0} MB, highest sample {highest:F1} MB; at {from:F0} s {early:F1} MB, final {last:F1} MB: {(growth >= 0 ? "+" : "")}{growth:F1}%"));
        double bare = BarePeakMb();
        Console.WriteLine(string.Create(c, $"bare window peak {bare:F0} MB: the session's highest is {Math.Max(run.peakRssMb, highest) / bare:F2}x"));
        return 0;
    }

    /// <summary>The peak RSS of the bare raylib window drawing its one frame.</summary>
    static double BarePeakMb()
    {
        string data = GameProcess.FreshDataDir();
        var bare = GameProcess.Run(GameProcess.BenchExecutable, ["bare-window", Path.Combine(data, "bare.png")], sampleMs: 20);
        Directory.Delete(data, recursive: true);
        return bare.peakRssMb;
    }
}
