using System.Globalization;

namespace Keyfall.Bench;

/// <summary>
/// Start to first drawn frame: the game run with "--frames 1 --screenshot" in a fresh data folder
/// against the bare raylib window, alternately, in the same run. The first frame is when its
/// picture is written; the peak RSS is the process's; medians of each. The picture is a QOI file,
/// which takes a millisecond or two to write whatever is in it: a PNG of the game's first screen
/// takes tens of milliseconds longer to compress than the bare window's black one, a cost of the
/// measuring and not of starting. Given "png", PNG files as before.
/// Usage (under a display): startup [RUNS] [png] (default 7, QOI).
/// </summary>
public static class StartupBenchmark
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 7;
        string picture = args.Contains("png") ? "first.png" : "first.qoi";
        var game = new List<GameProcess>();
        var bare = new List<GameProcess>();
        for (int i = 0; i < runs; i++)
        {
            string data = GameProcess.FreshDataDir();
            string shot = Path.Combine(data, picture);
            game.Add(FirstFrame(GameProcess.GameExecutable, ["--data-dir", data, "--frames", "1", "--screenshot", shot], shot));
            bare.Add(FirstFrame(GameProcess.BenchExecutable, ["bare-window", shot], shot));
            Directory.Delete(data, recursive: true);
        }
        Report("game", game);
        Report("bare window", bare);
        double ratioTime = GameProcess.Median(game.Select(g => g.wallSeconds)) / GameProcess.Median(bare.Select(b => b.wallSeconds));
        double ratioRss = GameProcess.Median(game.Select(g => g.peakRssMb)) / GameProcess.Median(bare.Select(b => b.peakRssMb));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game / bare: time {ratioTime:F2}x, peak RSS {ratioRss:F2}x"));
        return 0;
    }

    /// <summary>A run whose wall time is replaced by the time from its start to its picture of the first frame.</summary>
    static GameProcess FirstFrame(string program, string[] args, string shot)
    {
        File.Delete(shot);
        var started = DateTime.UtcNow;
        var run = GameProcess.Run(program, args, sampleMs: 20);
        run.wallSeconds = File.Exists(shot) ? (File.GetLastWriteTimeUtc(shot) - started).TotalSeconds : double.NaN;
        return run;
    }

    static void Report(string name, List<GameProcess> runs)
    {
        var c = CultureInfo.InvariantCulture;
        string times = string.Join(" ", runs.Select(r => (r.wallSeconds * 1000).ToString("F0", c)));
        string peaks = string.Join(" ", runs.Select(r => r.peakRssMb.ToString("F0", c)));
        Console.WriteLine(string.Create(c, $"{name}: median {GameProcess.Median(runs.Select(r => r.wallSeconds)) * 1000:F0} ms, peak RSS {GameProcess.Median(runs.Select(r => r.peakRssMb)):F0} MB  (ms: {times}; MB: {peaks})"));
    }
}
