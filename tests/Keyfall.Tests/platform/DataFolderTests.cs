using System.Text.RegularExpressions;
using Keyfall.Platform;
using Keyfall.Platform.Headless;

namespace Keyfall.Tests.platform;

/// <summary>The data folder belongs to one copy of the game at a time, and keeps the last run's log.</summary>
public class DataFolderTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "keyfall-folder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void ASecondCopyIsRefusedBeforeItWritesAnything()
    {
        using (var other = DataFolderLock.TryAcquire(dir))
        {
            Assert.NotNull(other);
            Assert.Null(DataFolderLock.TryAcquire(dir));
            var e = Assert.Throws<DataFolderInUseException>(() => new HeadlessHost(dir));
            Assert.StartsWith("Keyfall is already running with this data folder", e.Message);
            Assert.Equal([DataFolderLock.FILE_NAME], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        // Once the other copy is gone, the folder is free again.
        using var host = new HeadlessHost(dir);
        Assert.True(File.Exists(Path.Combine(dir, Log.FILE_NAME)));
    }

    [Fact]
    public void TheLogKeepsThePreviousRunAndDatesEveryLine()
    {
        using (var first = new HeadlessHost(dir)) Log.Info("first run");
        using (var second = new HeadlessHost(dir)) Log.Info("second run");

        string previous = File.ReadAllText(Path.Combine(dir, Log.PREVIOUS_FILE_NAME));
        string current = File.ReadAllText(Path.Combine(dir, Log.FILE_NAME));
        Assert.Contains("first run", previous);
        Assert.DoesNotContain("second run", previous);
        Assert.Contains("second run", current);
        Assert.All(current.Split('\n', StringSplitOptions.RemoveEmptyEntries),
            line => Assert.Matches(new Regex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \["), line));
    }

    /// <summary>A frame that saves goes on while the disk is slow; the write lands later, in order, and quitting waits for it.</summary>
    [Fact]
    public void AFrameThatSavesLeavesTheWriteToTheWorkerAndQuittingWaitsForIt()
    {
        string prefs = Path.Combine(dir, PlayerPrefs.FILE_NAME);
        using var host = new HeadlessHost(dir) { WaitForWrites = false };
        using var disk = new ManualResetEventSlim();
        host.Engine.beforeRename = _ => disk.Wait(TimeSpan.FromSeconds(10));

        PlayerPrefs.SetInt("first", 1);
        host.Step();
        PlayerPrefs.SetInt("second", 2);
        host.Step();
        // Had a frame waited for its write, the write would have given up waiting and the file would be there.
        Assert.False(File.Exists(prefs));

        disk.Set();
        host.Quit();
        string saved = File.ReadAllText(prefs);
        Assert.Contains("\"first\":1", saved);
        Assert.Contains("\"second\":2", saved);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }
}
