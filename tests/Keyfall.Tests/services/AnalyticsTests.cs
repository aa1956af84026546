/*
 * Drives the analytics singleton against a headless host and checks what reaches its back ends:
 * the store's events file, the in-memory counts in appEvents and the host's log. The store joins
 * in after a check that Init starts on a worker thread, so a test that needs the file waits for
 * Initialized first. The remaining tests cover a store that cannot be opened, the rotation of the
 * events file and the per-run counts, which are written on pause and replaced on quit. The hosts
 * are created before Analytics.Instance is fetched and disposed at the end of the test or run.
 */
using System.Text.Json.Nodes;
using Keyfall.Platform;
using Keyfall.Platform.Headless;

namespace Keyfall.Tests.services;

public class AnalyticsTests
{
    static string EventsFile(HeadlessHost host) => Path.Combine(host.DataPath, AnalyticsStore.FOLDER, AnalyticsStore.FILE_NAME);
    static string RunsFile(HeadlessHost host) => Path.Combine(host.DataPath, AnalyticsStore.FOLDER, AppEvents.FILE_NAME);

    /// <summary>
    /// A missing file counts as no events, so a test can assert emptiness before anything was
    /// written. Each non-empty line must be a JSON document of its own, since Parse throws on
    /// anything else.
    /// </summary>
    static List<JsonNode> Lines(string file) =>
        File.Exists(file) ? File.ReadAllLines(file).Where(l => l.Length > 0).Select(l => JsonNode.Parse(l)!).ToList() : [];

    /// <summary>
    /// Polls for up to 5000 ms and fails the test if the check has not succeeded by then.
    /// </summary>
    static void WaitForCheck(Analytics analytics) => Assert.True(SpinWait.SpinUntil(() => analytics.Initialized, 5000));

    [Fact]
    public void AnEventBeforeTheDependencyCheckHasSucceededReachesOnlyTheOtherTwoBackEnds()
    {
        using var host = new HeadlessHost();
        // The store's folder is there already, so an event sent to it too early would be written.
        Directory.CreateDirectory(Path.GetDirectoryName(EventsFile(host))!);
        var analytics = Analytics.Instance;
        using var gate = new ManualResetEventSlim();
        // The real check is kept so that the replacement can still run it after the gate opens;
        // the store then initializes as usual. The swap has to come before Init, which starts the
        // check.
        var realCheck = analytics.store.check;
        analytics.store.check = file =>
        {
            gate.Wait();
            return realCheck(file);
        };
        analytics.Init();

        analytics.LogEvent("play", "ID", "song-1");
        Assert.False(analytics.Initialized);
        // The check is still blocked at the gate, so the event is missing from the file although
        // its folder exists, while the counts and the log have it.
        Assert.Empty(Lines(EventsFile(host)));
        Assert.Equal(1, analytics.appEvents.CountOf("play", "ID", "song-1"));
        Assert.True(host.Logged("Analytics event play ID=song-1"));

        gate.Set();
        WaitForCheck(analytics);
        analytics.LogEvent("result", "ID", "song-1", "score", "120");
        // A single line proves that the earlier "play" event was dropped and not queued until the
        // store opened.
        var line = Assert.Single(Lines(EventsFile(host)));
        Assert.Equal("result", (string?)line["event"]);
        Assert.Equal("song-1", (string?)line["parameters"]!["ID"]);
        Assert.Equal("120", (string?)line["parameters"]!["score"]);
        Assert.Equal(1, analytics.appEvents.CountOf("result", "score", "120"));
        Assert.True(host.Logged("Analytics event result ID=song-1, score=120"));
    }

    [Fact]
    public void AStoreThatCannotBeOpenedIsReportedOnceAndSkipped()
    {
        using var host = new HeadlessHost();
        // A file where the folder should be: nothing can be appended under it.
        File.WriteAllText(Path.Combine(host.DataPath, AnalyticsStore.FOLDER), "in the way");
        var analytics = Analytics.Instance;
        analytics.Init();
        // The check runs on a worker thread: wait for it by the clock, stepping frames meanwhile.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            host.Step();
            return host.LogLines.Any(l => l.level == LogLevel.Error);
        }, 5000));
        // Five more frames give a repeated error the chance to show up before Single counts them.
        host.Step(5);
        var error = Assert.Single(host.LogLines, l => l.level == LogLevel.Error);
        Assert.Contains("UnavailableIO", error.message);
        Assert.False(analytics.Initialized);

        analytics.LogEvent("my_song");
        Assert.Equal(1, analytics.appEvents.CountOf("my_song"));
        Assert.True(host.Logged("Analytics event my_song"));
    }

    [Fact]
    public void TheEventsFileIsRotatedSoItNeverGrowsWithoutBound()
    {
        using var host = new HeadlessHost();
        var analytics = Analytics.Instance;
        analytics.Init();
        WaitForCheck(analytics);
        string file = EventsFile(host);
        string old = Path.Combine(host.DataPath, AnalyticsStore.FOLDER, AnalyticsStore.OLD_FILE_NAME);
        // One filler line is 1001 characters long. MAX_BYTES / 1001, rounded down, plus one lines
        // therefore come out just above MAX_BYTES, whatever the limit is.
        var filler = new string('x', 1000) + "\n";
        // The first round rotates with no old file present, the second has to replace the one left
        // by the first.
        for (int round = 0; round < 2; round++)
        {
            File.WriteAllText(file, string.Concat(Enumerable.Repeat(filler, (int)(AnalyticsStore.MAX_BYTES / filler.Length) + 1)));
            analytics.LogEvent("listen_song");
            // The filler is not JSON, so Lines would throw if any of it were still in the current
            // file after the event.
            Assert.Equal("listen_song", (string?)Assert.Single(Lines(file))["event"]);
            Assert.True(new FileInfo(old).Length >= AnalyticsStore.MAX_BYTES);
        }
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(file)!, "events*").Length);
    }

    [Fact]
    public void TheRunCountsAreWrittenOnPauseAndReplacedOnQuit()
    {
        // Both runs share this folder, so the second host finds the line that the first one left
        // behind.
        string dataPath = Path.Combine(Path.GetTempPath(), "keyfall-runs-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The run number is also the expected line count: one line after the first run, two
            // after the second.
            for (int run = 1; run <= 2; run++)
            {
                using var host = new HeadlessHost(dataPath);
                var analytics = Analytics.Instance;
                analytics.Init();
                analytics.LogEvent("play", "ID", "a");
                analytics.LogEvent("play", "ID", "b");
                analytics.LogEvent("play", "ID", "a");
                host.Pause(true);
                host.Pause(false);
                var paused = Lines(RunsFile(host));
                Assert.Equal(run, paused.Count);
                Assert.Equal("pause", (string?)paused[^1]["reason"]);
                // "play" was logged three times in this run, twice with ID "a" and once with "b".
                // Getting 3 again in the second run shows that the counts start afresh and do not
                // add up across runs.
                Assert.Equal(3, (int)paused[^1]["events"]!["play"]!["count"]!);
                Assert.Equal(2, (int)paused[^1]["events"]!["play"]!["parameters"]!["ID"]!["a"]!);
                Assert.NotNull(paused[^1]["activated"]);

                analytics.LogEvent("my_song");
                host.Quit();
                var quit = Lines(RunsFile(host));
                // The count is still equal to run, so the quit line took the place of this run's
                // pause line and left the earlier run's line alone.
                Assert.Equal(run, quit.Count);
                Assert.Equal("quit", (string?)quit[^1]["reason"]);
                Assert.Equal(1, (int)quit[^1]["events"]!["my_song"]!["count"]!);
            }
        }
        finally
        {
            Directory.Delete(dataPath, recursive: true);
        }
    }
}
