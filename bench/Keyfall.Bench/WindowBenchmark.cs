using System.Globalization;

namespace Keyfall.Bench;

/// <summary>
/// The game in its real window: the developer's auto-play of a catalogue song round after round
/// (home, play, results, home) with "--stats"; the frame intervals, the longest frame at each
/// opening, and the peak and final RSS.
/// Usage (under a display): window [SONG] [ROUNDS] [RUNS] [INSTRUMENT] (default twinkle_twinkle, 2
/// rounds, 1 run, the piano; jingle_bells ends with a win, instrument 1 and up are synthesized).
/// </summary>
public static class WindowBenchmark
{
    public static int Run(string[] args)
    {
        string song = args.Length > 0 ? args[0] : "twinkle_twinkle";
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 2;
        int runs = args.Length > 2 && int.TryParse(args[2], out int n) ? n : 1;
        string instrument = args.Length > 3 ? args[3] : "0";
        var c = CultureInfo.InvariantCulture;
        for (int i = 0; i < runs; i++)
        {
            string data = GameProcess.FreshDataDir();
            var run = GameProcess.Run(GameProcess.GameExecutable,
                ["autoplay", song, "--rounds", rounds.ToString(c), "--instrument", instrument, "--stats", "--data-dir", data]);
            Directory.Delete(data, recursive: true);
            Console.WriteLine($"run {i + 1}: exit {run.exitCode}, {run.wallSeconds:F1} s");
            foreach (string line in run.output) Console.WriteLine("  " + line);
            double final = run.samples.Count > 0 ? run.samples[^1].rssMb : 0;
            Console.WriteLine(string.Create(c, $"  rss: peak {run.peakRssMb:F0} MB, final {final:F0} MB"));
        }
        return 0;
    }
}
