/*
 * Tests how MIDI files are found, listed and copied, and how the answer to a permission request
 * opens the "MySong" popup. The constructor fills a temporary music folder with four MIDI names
 * and one mp3, which the search and import tests use as their source. A search runs in the
 * background, so SearchNow starts one through AudioList and polls until it has ended before it
 * returns the entries. The permission tests register an empty popup under the expected name and
 * look at which popup is on top.
 */
using Keyfall.Platform;
using Keyfall.Platform.Headless;

namespace Keyfall.Tests.services;

public class DeviceServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case gets a folder of
    /// its own and Dispose can delete it whole.
    /// </summary>
    readonly string music = Path.Combine(Path.GetTempPath(), "keyfall-music-" + Guid.NewGuid().ToString("N"));

    public DeviceServicesTests()
    {
        Directory.CreateDirectory(Path.Combine(music, "Album"));
        // Four of the five names have a MIDI extension, which is where the expected count of 4
        // comes from. They also cover upper case, a comma, a percent sign and a subfolder.
        foreach (var name in new[] { "a.mid", "B.MIDI", "c.mp3", "d,e.mid", "Album/f%25.midi" })
            File.WriteAllBytes(Path.Combine(music, name), [0x4D, 0x54, 0x68, 0x64]);
    }

    public void Dispose() => Directory.Delete(music, true);

    [Fact]
    public void AudioListHoldsEveryMidiFileWithItsFieldsIntact()
    {
        using var host = new HeadlessHost();
        string missing = Path.Combine(music, "nowhere");
        // The second folder does not exist: the search must get past it and mention it in the log.
        PlayerPrefs.SetStringList(MidiFolders.MIDI_FOLDERS_KEY, [music, missing]);
        var entries = SearchNow(new DeviceServices());

        var parsed = entries.Select(e => e.Split(',')).ToList();
        // An entry is five fields joined by commas, so a raw comma from "d,e.mid" would make six.
        // The name and path fields therefore have to be encoded.
        Assert.All(parsed, fields => Assert.Equal(5, fields.Length));
        Assert.All(parsed, fields => Assert.Equal("audio/midi", fields[4]));
        var byTitle = parsed.ToDictionary(f => DeviceServices.Decode(f[0]), f => DeviceServices.Decode(f[1]));
        // Ordinal order puts "B" before "a". The title "f%25" must come back unchanged after one
        // Decode; a name stored without encoding its percent sign would come back as "f%".
        Assert.Equal(["B", "a", "d,e", "f%25"], byTitle.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(Path.Combine(music, "d,e.mid"), byTitle["d,e"]);
        Assert.Equal(Path.Combine(music, "Album", "f%25.midi"), byTitle["f%25"]);
        Assert.Contains(host.LogLines, l => l.message.Contains(missing));
    }

    [Fact]
    public void DroppedMidiFilesJoinTheGamesOwnFolder()
    {
        using var host = new HeadlessHost();
        KeyfallApp.Boot();
        host.Input.DropFile(Path.Combine(music, "a.mid"));
        host.Input.DropFile(Path.Combine(music, "c.mp3"));
        // Both files are dropped before this one frame, and the copy must be finished when the
        // step returns.
        host.Step();
        Assert.True(File.Exists(Path.Combine(MidiFolders.OwnFolder, "a.mid")));
        Assert.False(File.Exists(Path.Combine(MidiFolders.OwnFolder, "c.mp3")));
        // The title is the first field, so the entry for a.mid starts with "a,".
        Assert.Contains(SearchNow(GameManager.Instance.plugin!), e => e.StartsWith("a,", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ADroppedPipeIsNotCopied()
    {
        using var host = new HeadlessHost();
        KeyfallApp.Boot();
        var importer = SongImporter.Instance;
        string pipe = Path.Combine(music, "pipe.mid");
        // mkfifo returns 0 on success and needs a POSIX system. The name ends in .mid, so the
        // extension alone would let the pipe through.
        Assert.Equal(0, Mono.Unix.Native.Syscall.mkfifo(pipe, Mono.Unix.Native.FilePermissions.DEFFILEMODE));
        // Copying a pipe would wait for a writer for ever.
        int copied = await Task.Run(() => importer.Import([pipe, Path.Combine(music, "a.mid")])).WaitAsync(TimeSpan.FromSeconds(10));
        // One of the two paths was copied, so the pipe did not stop the rest of the import. The
        // ten-second limit on the wait turns a blocked copy into a failure instead of a hung test
        // run.
        Assert.Equal(1, copied);
        Assert.False(File.Exists(Path.Combine(MidiFolders.OwnFolder, "pipe.mid")));
    }

    [Fact]
    public void AudioListAnswersAtOnceWithTheLastSearchAndSearchesAgainBehindIt()
    {
        using var host = new HeadlessHost();
        PlayerPrefs.SetStringList(MidiFolders.MIDI_FOLDERS_KEY, [music]);
        var device = new DeviceServices();
        // No search has finished yet, so the answer is empty, but the call has started the first
        // one.
        Assert.Empty(device.AudioList());
        Assert.Equal(4, SearchNow(device).Length);

        File.WriteAllBytes(Path.Combine(music, "g.mid"), [0x4D, 0x54, 0x68, 0x64]);
        // g.mid is already on disk, yet the call returns the previous result of 4 entries; the new
        // file shows up once a later search has ended.
        Assert.Equal(4, device.AudioList().Length);
        Assert.Equal(5, SearchNow(device).Length);
    }

    [Fact]
    public void ASearchThatFailsEndsWithTheFilesFoundSoFarAndAnErrorWithItsStackTrace()
    {
        // An iterator runs step by step, so the music folder is handed out and searched before the
        // next request throws. That is why the four files are already found when the error comes.
        IEnumerable<string> Folders()
        {
            yield return music;
            throw new InvalidOperationException("the folder list broke");
        }
        var scan = MidiFolderScan.Run(Folders());
        Assert.Equal(4, scan.Entries.Count);
        var (_, message) = Assert.Single(scan.LogLines, l => l.level == LogLevel.Error);
        Assert.StartsWith("The search for MIDI files stopped after 4 files: System.InvalidOperationException: the folder list broke", message);
        // The iterator is nested in this class, so its frame in the stack trace carries the class
        // name.
        Assert.Contains("at Keyfall.Tests.services.DeviceServicesTests", message);
    }

    /// <summary>Starts a search of the MIDI folders and waits for it on a worker thread: its entries.</summary>
    static string[] SearchNow(DeviceServices device)
    {
        // Read before AudioList: if a quick search ended before the count was taken, the loop
        // would wait for a change that had already happened.
        int before = device.FinishedScans();
        device.AudioList();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The wait also goes on while Scanning is set, so that the entries are not read while a
        // search is still running.
        while (device.FinishedScans() == before || device.Scanning)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the search did not end");
            Thread.Sleep(1);
        }
        return device.Entries;
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void OnlyAGrantedPermissionOpensThePlayersSongs(string answer, bool opens)
    {
        using var host = new HeadlessHost();
        var screens = SceneController.Create();
        screens.Register<ProbePopup>("MySong", Keyfall.Platform.Screens.ScreenKind.Popup);
        ReceiveFromAndroid.Find().AndroidCallback(answer);
        // With no popup open the left side of the comparison is null, which gives false, as the
        // refused and the empty answers expect.
        Assert.Equal(opens, screens.TopPopup?.screenName == "MySong");
    }

    [Fact]
    public void AskingForThePermissionIsAnsweredAtOnce()
    {
        using var host = new HeadlessHost();
        var screens = SceneController.Create();
        screens.Register<ProbePopup>("MySong", Keyfall.Platform.Screens.ScreenKind.Popup);
        GameManager.Instance.RequestPermissions();
        // No callback is sent and no frame is stepped here, so RequestPermissions itself must have
        // opened the popup.
        Assert.Equal("MySong", screens.TopPopup?.screenName);
    }

    sealed class ProbePopup : Keyfall.Platform.Screens.Controller
    {
    }
}
