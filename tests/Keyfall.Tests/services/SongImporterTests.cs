/*
 * Drops files and folders onto a booted game and checks the toast, the files in the game's own
 * folder and the list of added folders. Drop creates the entries in a temporary folder, queues
 * them as input and steps a single frame, so the importer meets them as one batch. The expected
 * files and folders are worked out from the same names that were dropped. Later tests cover a full
 * folder list, a translated toast and a settings popup that is open during the drop.
 */
using Keyfall.Platform;
using Keyfall.Tests.conversion;
using Keyfall.Tests.ui;
using static Keyfall.Tests.ui.GameFixture;

namespace Keyfall.Tests.services;

/// <summary>Files and folders dropped onto the window, on the home screen and in the settings: what is added, and the one toast that says so.</summary>
public class SongImporterTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the game is already booted when the
    /// drop folder is created.
    /// </summary>
    readonly GameFixture game = new GameFixture().Boot();
    readonly string dropped = Path.Combine(Path.GetTempPath(), "keyfall-dropped-" + Guid.NewGuid().ToString("N"));

    public SongImporterTests() => Directory.CreateDirectory(dropped);

    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(dropped, true);
    }

    /// <summary>Drops the named entries in one frame: a name ending in "/" is a folder, any other a file.</summary>
    void Drop(params string[] names)
    {
        // Every new file gets the bytes of a real MIDI song, whatever its name, so x.txt is
        // refused for its extension and not for its content. A repeated name drops the same path
        // again.
        foreach (string name in names)
        {
            string path = Path.Combine(dropped, name.TrimEnd('/'));
            if (name.EndsWith('/')) Directory.CreateDirectory(path);
            else if (!File.Exists(path)) File.WriteAllBytes(path, MidiBytes.Fixture("test-c-major-scale.mid"));
            game.host.Input.DropFile(path);
        }
        game.host.Step();
    }

    /// <summary>
    /// The own folder may not exist before the first import, which counts as no files. The names
    /// are sorted because the order of GetFiles is not guaranteed.
    /// </summary>
    static string[] OwnFiles() =>
        Directory.Exists(MidiFolders.OwnFolder) ? Directory.GetFiles(MidiFolders.OwnFolder).Select(f => Path.GetFileName(f)).Order().ToArray() : [];

    [Theory]
    [InlineData("a.mid", "Added 1 song")]
    [InlineData("a.mid,b.MIDI,c.midi", "Added 3 songs")]
    [InlineData("x.txt", "x.txt is not a MIDI file")]
    [InlineData("x.txt,y.mp3", "2 files are not MIDI files")]
    [InlineData("x.txt,a.mid", "Added 1 song\nx.txt is not a MIDI file")]
    [InlineData("tunes/", "Added the folder tunes")]
    [InlineData("tunes/,a.mid,tunes/", "Added 1 song\nAdded the folder tunes\nThat folder is already in the list.")]
    public void ADropOnTheHomeScreenAddsWhatItCanAndSaysSoInOneToast(string names, string toast)
    {
        Assert.IsType<HomeScene>(Screens.Top);
        string[] entries = names.Split(',');
        Drop(entries);

        Assert.Equal(toast, Screens.ToastMessage);
        // Sorted the same way as OwnFiles, so that the two lists can be compared element by
        // element.
        string[] midi = entries.Where(MidiFiles.HasMidiExtension).Order().ToArray();
        Assert.Equal(midi, OwnFiles());
        // "tunes/" appears twice in the last case but must be listed once, hence Distinct. The
        // folders are not sorted, so the list has to keep the order of the drop.
        string[] folders = entries.Where(e => e.EndsWith('/')).Distinct().Select(e => Path.Combine(dropped, e.TrimEnd('/'))).ToArray();
        Assert.Equal(folders, MidiFolders.Added());
    }

    [Fact]
    public void AFullListOfFoldersRefusesTheNextDroppedOne()
    {
        // These four must fill the list, so the test depends on MAX_ADDED being no more than four.
        Drop("1/", "2/", "3/", "4/");
        Drop("5/");
        Assert.Equal("Remove a folder first.", Screens.ToastMessage);
        Assert.Equal(MidiFolders.MAX_ADDED, MidiFolders.Added().Count);
    }

    [Fact]
    public void TheToastIsInThePlayersLanguage()
    {
        Localization.Instance.ChangeLanguage(SystemLanguage.German);
        Drop("a.mid", "b.mid", "x.txt");
        Assert.Equal("2 Lieder hinzugefügt\nx.txt ist keine MIDI-Datei", Screens.ToastMessage);
    }

    [Fact]
    public void AFolderDroppedWhileTheSettingsAreOpenIsListedThere()
    {
        Screens.OpenPopup(SettingsPopup.NAME);
        game.host.StepSeconds(0.3f);
        var panel = Top<SettingsPopup>().settingsPanel;
        // The first row is hidden while the list is empty, so its appearance below can be put down
        // to the drop.
        Assert.False(panel.folderTexts[0].gameObject.activeSelf);

        // The popup is neither closed nor reopened, so the open panel has to refresh itself.
        Drop("tunes/");
        Assert.True(panel.folderTexts[0].gameObject.activeSelf);
        Assert.Equal(Path.Combine(dropped, "tunes"), panel.folderTexts[0].text);
        Assert.Equal("Added the folder tunes", Screens.ToastMessage);
    }
}
