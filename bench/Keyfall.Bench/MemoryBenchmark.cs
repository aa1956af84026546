using System.Globalization;

namespace Keyfall.Bench;

/// <summary>
/// Memory over a long session: auto-play round after round (home, play, results, home) for ten
/// minutes in the real window, the RSS every ten seconds, and the growth after the first round.
/// Usage (under a display): memory [SECONDS] [SONG] (default 600, jingle_bells).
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
        double at60 = samples.First(x => x.seconds >= Math.Min(60, seconds / 2)).rssMb;
        double last = samples[^1].rssMb;
        double span = samples[^1].seconds - samples.First(x => x.seconds >= Math.Min(60, seconds / 2)).seconds;
        Console.WriteLine(string.Create(c, $"peak {run.peakRssMb:F0} MB, at 60 s {at60:F0} MB, final {last:F0} MB, growth after 60 s {(last - at60) / Math.Max(1, span):F3} MB/s"));
        return 0;
    }
}
