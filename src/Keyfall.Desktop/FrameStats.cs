using System.Diagnostics;
using System.Globalization;
using Keyfall.Platform.Screens;

namespace Keyfall.Desktop;

/// <summary>
/// The "--stats" report: every frame's interval (start to next start, so waiting for the display
/// counts), and for each opening of a screen or popup the longest of the frame it opened in and
/// the next one, where its first drawing lands.
/// </summary>
public sealed class FrameStats
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<double> intervals = new();
    readonly List<(string name, int frame)> openings = new();
    double lastStart = -1;

    /// <summary>Starts listening for openings once the screen manager exists.</summary>
    public void Watch(ScreenManager screens) => screens.Opened += name => openings.Add((name, intervals.Count));

    public void FrameStarted()
    {
        double now = clock.Elapsed.TotalMilliseconds;
        if (lastStart >= 0) intervals.Add(now - lastStart);
        lastStart = now;
    }

    public void Print(TextWriter output)
    {
        FrameStarted();
        var culture = CultureInfo.InvariantCulture;
        var sorted = intervals.Order().ToArray();
        double At(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        output.WriteLine(string.Create(culture, $"stats: frames={sorted.Length} median_ms={At(0.5):F2} p99_ms={At(0.99):F2} max_ms={(sorted.Length == 0 ? 0 : sorted[^1]):F2}"));
        foreach (var (name, frame) in openings)
        {
            double longest = 0;
            for (int i = frame; i < Math.Min(frame + 2, intervals.Count); i++) longest = Math.Max(longest, intervals[i]);
            output.WriteLine(string.Create(culture, $"stats: open {name} ms={longest:F2}"));
        }
    }
}
