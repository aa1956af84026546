using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall.Tests.ui;

/// <summary>
/// The whole game in the headless host, on a small catalogue of its own: the packaged content is
/// linked in, the catalogue and the songs are written here. The data directory survives a restart.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const string HEADER = "ID,name,author,price,category,storeID,sort,level,ruby,status,beat";

    /// <summary>Songs of the standard catalogue that tests ask for by id.</summary>
    public const int FREE = 1, LEVEL_FIVE = 2, AD = 3, FIFTY = 4, GEM = 5, SIXTY = 6, LONG = 7, BEAT = 8;

    /// <summary>Special songs first, in view at the top of the list, then plain ones to fill it.</summary>
    public static readonly string[] StandardRows =
    [
        "1,Free Tune,Anon,0,c,tune,5,0,0,1,",
        "2,Level Five,Anon,0,c,tune,3,5,0,1,",
        "3,Ad Song,Anon,-1,c,tune,1,0,0,1,",
        "4,Fifty,Anon,50,c,tune,2,0,0,1,",
        "5,Gem Song,Anon,0,c,tune,4,0,25,1,",
        "6,Sixty,Anon,60,c,tune,6,0,0,1,",
        "7,Long Song,Anon,0,c,long,7,0,0,1,",
        "8,Beat Song,Anon,0,c,beat,8,0,0,1,1",
        .. Enumerable.Range(9, 20).Select(i => $"{i},Filler {i},Anon,0,c,tune,{i},1,0,1,"),
    ];

    static readonly string Packaged = Path.Combine(AppContext.BaseDirectory, "content");

    public readonly string ContentRoot = Path.Combine(Path.GetTempPath(), "keyfall-ui-content-" + Guid.NewGuid().ToString("N"));
    public readonly string DataPath = Path.Combine(Path.GetTempPath(), "keyfall-ui-data-" + Guid.NewGuid().ToString("N"));
    public HeadlessHost host;
    readonly int seed;

    public GameFixture(string[]? rows = null, int seed = 12345)
    {
        this.seed = seed;
        string songs = Path.Combine(ContentRoot, "songs");
        Directory.CreateDirectory(songs);
        foreach (string entry in Directory.EnumerateFileSystemEntries(Packaged))
        {
            string name = Path.GetFileName(entry);
            if (name == "songs" || name.StartsWith("songlist-", StringComparison.Ordinal)) continue;
            string link = Path.Combine(ContentRoot, name);
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        File.WriteAllText(Path.Combine(ContentRoot, "songlist-English.csv"), HEADER + "\n" + string.Join("\n", rows ?? StandardRows) + "\n");
        WriteSong("tune", 30);
        WriteSong("long", 100);
        WriteSong("beat", 12);
        host = Start();
    }

    HeadlessHost Start()
    {
        var started = new HeadlessHost(DataPath, seed, ContentRoot);
        Application.systemLanguage = SystemLanguage.English;
        return started;
    }

    void WriteSong(string storeID, int notes)
    {
        var song = new SongTileData(storeID, "Anon", storeID, 0.2f, 1f);
        for (int i = 0; i < notes; i++)
        {
            song.tileTrack.notes.Add(new Note("C4", i * 96, i * 0.5f, 60, 0.2f, 100));
            song.playTrack.notes.Add(new Note("C4", i * 96, i * 0.5f, 60, 0.2f, 100));
        }
        File.WriteAllText(Path.Combine(ContentRoot, "songs", storeID + ".json"), Utils.SongTileDataToJson(song));
    }

    /// <summary>Starts the game: the first screen opens and a frame is drawn.</summary>
    public GameFixture Boot()
    {
        KeyfallApp.Boot();
        host.Step(2);
        return this;
    }

    /// <summary>Quits in an orderly way and starts again on the same data directory.</summary>
    public GameFixture Restart()
    {
        host.Dispose();
        host = Start();
        return Boot();
    }

    public static ScreenManager Screens => ScreenManager.Instance!;
    public static HomeScene Home => (HomeScene)Screens.Find(HomeScene.NAME)!;
    public static Profile Player => Profile.Instance;
    public static T Top<T>() where T : Controller => Assert.IsType<T>(Screens.Top);
    public static SongData Song(int id) => GameManager.Instance.SongList.Single(s => s.id == id);

    /// <summary>A click in the middle of a widget, then time for a popup to open or close.</summary>
    public void Click(Component widget)
    {
        var rect = widget.GetComponent<RectTransform>()!;
        Assert.True(widget.gameObject.activeInHierarchy, $"{widget.name} is not shown");
        host.Tap(rect.canvasRect.center * Canvas.scaleFactor);
        host.StepSeconds(0.3f);
    }

    /// <summary>The button of that name under a controller.</summary>
    public static Button ButtonOf(Component root, string name) =>
        root.gameObject.GetComponentsInChildren<Button>().Single(b => b.name == name);

    /// <summary>The row showing a song in a list that is shown.</summary>
    public static SongItemView RowOf(ScrollView list, int songId)
    {
        int index = list.list.FindIndex(s => s.id == songId);
        var row = list.listView!.RowOf(index);
        Assert.NotNull(row);
        return row.GetComponent<SongItemView>()!;
    }

    /// <summary>Lets a rewarded ad run to its end, or skips it.</summary>
    public void FinishAd(bool watch)
    {
        Assert.NotNull(AdCard.Current);
        if (watch) host.StepSeconds(AdCard.REWARDED_LENGTH + 0.5f);
        else host.Tap(AdCard.Current!.button.rectTransform.canvasRect.center * Canvas.scaleFactor);
        host.StepSeconds(0.5f);
    }

    public int Events(string name) => host.LogLines.Count(l => l.message == "Analytics event " + name);

    public bool Drawn(string text) => host.Renderer.TextsDrawn.Contains(text);

    public void Dispose()
    {
        host.Dispose();
        foreach (string dir in new[] { ContentRoot, DataPath })
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
