using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Keyfall.Bench;

/// <summary>
/// The game's executable (or this bench's bare window) as a child process: its standard output,
/// its resident memory sampled while it runs, and its peak and wall time measured by /usr/bin/time.
/// </summary>
public sealed class GameProcess
{
    public readonly List<string> output = new();
    public readonly List<(double seconds, double rssMb)> samples = new();
    public double wallSeconds;
    public double peakRssMb;
    public int exitCode;

    /// <summary>The game as its project builds it, or another build of it named by KEYFALL_BENCH_GAME (to compare two builds in one run).</summary>
    public static string GameExecutable =>
        Environment.GetEnvironmentVariable("KEYFALL_BENCH_GAME") is { Length: > 0 } other ? other : Path.Combine(GameDirectory, "Keyfall.Desktop");

    static string GameDirectory => typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "GameDirectory").Value!;
    public static string BenchExecutable => Path.Combine(AppContext.BaseDirectory, "Keyfall.Bench");

    /// <summary>A fresh data folder for one run of the game.</summary>
    public static string FreshDataDir() => Directory.CreateTempSubdirectory("keyfall-bench-").FullName;

    /// <summary>Runs the program to its end, or kills it after the time limit; samples its RSS every sampleMs.</summary>
    public static GameProcess Run(string program, IEnumerable<string> args, int sampleMs = 100, TimeSpan? limit = null, Action<GameProcess>? onSample = null)
    {
        var result = new GameProcess();
        string timeFile = Path.GetTempFileName();
        var start = new ProcessStartInfo("/usr/bin/time") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-f", "%e %M", "-o", timeFile, program }.Concat(args)) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (result.output) result.output.Add(e.Data);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        int? child = null;
        while (!process.WaitForExit(sampleMs))
        {
            child ??= ChildOf(process.Id);
            if (child is int pid && ReadRssMb(pid) is double rss)
            {
                result.samples.Add((clock.Elapsed.TotalSeconds, rss));
                onSample?.Invoke(result);
            }
            if (limit is { } l && clock.Elapsed > l && child is int victim)
            {
                // The game itself, not /usr/bin/time: time then reports what it had used.
                try { Process.GetProcessById(victim).Kill(); } catch (ArgumentException) { }
            }
        }
        process.WaitForExit();
        result.exitCode = process.ExitCode;
        string[] time = File.ReadAllText(timeFile).Trim().Split('\n')[^1].Split(' ');
        File.Delete(timeFile);
        result.wallSeconds = double.Parse(time[0], CultureInfo.InvariantCulture);
        result.peakRssMb = double.Parse(time[1], CultureInfo.InvariantCulture) / 1024;
        return result;
    }

    static int? ChildOf(int pid)
    {
        string path = $"/proc/{pid}/task/{pid}/children";
        if (!File.Exists(path)) return null;
        string text = File.ReadAllText(path).Trim();
        return text.Length > 0 && int.TryParse(text.Split(' ')[0], out int child) ? child : null;
    }

    /// <summary>VmRSS of a live process in MB, or nothing when it has gone.</summary>
    public static double? ReadRssMb(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        return null;
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
