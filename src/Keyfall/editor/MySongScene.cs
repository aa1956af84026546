using System.Collections;
using System.Text.Json;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The player's own songs ("MySong"): the MIDI files on this computer, newest first, each played
/// by converting it once to tile data and keeping the result. The folders are searched on a worker
/// thread: the popup shows the files it knows and refreshes when the search ends. With no files it
/// says where to put them; files dropped onto the window while it is open join the list.
/// </summary>
public class MySongScene : Controller
{
    public const string NAME = "MySong";
    public const string UNREADABLE_TOAST = "This MIDI file could not be read";
    public const string NO_NOTES_TOAST = "This MIDI file has no notes to play";
    const string MIDI_KIND = "midi";
    const int KIND_FIELD = 4;

    /// <summary>The user songs last read, shared by every instance.</summary>
    static readonly RunLocal<List<SongData>> songs = new(() => new());

    public static List<SongData> songList
    {
        get => songs.Value;
        set => songs.Value = value;
    }
    public RecyclingList localSong = null!;
    /// <summary>The list view has been set up, at the first opening in the run.</summary>
    public bool localSongInitialized;
    public GameObject emptyState = null!;
    public Text foldersText = null!;
    public Text searchingText = null!;
    /// <summary>The scans of the MIDI folders whose files the list shows.</summary>
    int scansShown;
    /// <summary>Another popup lay over it at the last frame.</summary>
    bool covered;

    protected internal override void Awake()
    {
        var layout = new MySongLayout(content.transform, BindRow);
        (localSong, emptyState, foldersText, searchingText) = (layout.songs, layout.empty, layout.folders, layout.searching);
        layout.closeCross.onClick += Close;
        layout.close.onClick += Close;
    }

    /// <summary>Reads the player's MIDI files into the list at each opening, and starts a new search of the folders.</summary>
    public override void OnSet(object? data)
    {
        var game = GameManager.Instance;
        game.InitPlugin();
        // Counted before the list is read: a search that ends in between is shown at the next frame, never missed.
        scansShown = game.plugin!.FinishedScans();
        ShowSongs(game.AudioList());
        Analytics.Instance.LogEvent("my_song");
    }

    void ShowSongs(string[] entries)
    {
        songList = UserSongs(entries);
        GameManager.Instance.LocalSongList = songList;
        // The view is set up once, at the top; later readings show the new list where the player left it.
        if (!localSongInitialized)
        {
            localSong.scrollRect.verticalNormalizedPosition = 1;
            localSongInitialized = true;
        }
        localSong.Reset(songList.Count);
        ShowSearching();
        foldersText.text = string.Join("\n", MidiFolders.Searched().Select(MySongItemView.ReadablePath));
    }

    void ShowSearching()
    {
        var plugin = GameManager.Instance.plugin!;
        // A search that ended after the list was read is still to be shown: the popup is looking, not empty.
        bool searching = songList.Count == 0 && (plugin.Scanning || plugin.FinishedScans() != scansShown);
        searchingText.gameObject.SetActive(searching);
        emptyState.SetActive(!searching && songList.Count == 0);
    }

    protected internal override void OnEnable() => SongImporter.Instance.SongsChanged += SearchAgain;

    protected internal override void OnDisable()
    {
        if (!Application.isQuitting) SongImporter.Instance.SongsChanged -= SearchAgain;
    }

    /// <summary>Songs or a folder were dropped in: a new search finds them.</summary>
    void SearchAgain() => GameManager.Instance.AudioList();

    /// <summary>A search that has ended refreshes the list, and so does the closing of a popup over it, which may have changed a file's choice of tiles.</summary>
    protected internal override void LateUpdate()
    {
        bool coveredNow = ScreenManager.Instance?.TopPopup != this;
        if (covered && !coveredNow) localSong.RefreshRows();
        covered = coveredNow;
        var plugin = GameManager.Instance.plugin!;
        int finished = plugin.FinishedScans();
        if (finished != scansShown)
        {
            scansShown = finished;
            ShowSongs(plugin.Entries);
        }
    }

    void BindRow(RectTransform row, int index) => row.GetComponent<MySongItemView>()!.Model = songList[index];

    /// <summary>
    /// The user songs of the device's audio entries ("title,path,artist,,kind", each field encoded so
    /// commas survive): the entries whose kind names MIDI in any case, newest file first. An entry with
    /// fewer than five fields is skipped.
    /// </summary>
    public static List<SongData> UserSongs(IEnumerable<string> entries)
    {
        var songs = new List<SongData>();
        foreach (string entry in entries)
        {
            string[] fields = entry.Split(',');
            if (fields.Length <= KIND_FIELD)
            {
                Log.Warning($"Audio entry skipped, it has {fields.Length} fields: {entry}");
                continue;
            }
            if (!fields[KIND_FIELD].ToLowerInvariant().Contains(MIDI_KIND)) continue;
            songs.Add(new SongData
            {
                name = DeviceServices.Decode(fields[0]),
                storeID = DeviceServices.Decode(fields[1]),
                author = DeviceServices.Decode(fields[2]),
                externalSong = true,
            });
        }
        return songs.OrderByDescending(song => MidiFiles.LastWritten(song.storeID!)).ToList();
    }

    /// <summary>
    /// Plays a MIDI file with the choice of tiles remembered for it: its cached conversion, or the file converted
    /// now on a worker thread while the loading overlay is up; then the game starts with it. A file that is gone
    /// or cannot be played starts nothing and says why in a toast.
    /// </summary>
    public static void PlayExternalSong(string filePath, string title)
    {
        ScreenManager.Instance?.ShowLoading(0.5f, 0, null, 0.5f);
        TileChoice choice = TileChoices.Remembered(filePath);
        string cachePath = ConvertedSongs.CachePath(filePath, choice);
        var work = Task.Run(() => ConvertedSongs.Load(filePath, title, cachePath, choice));
        Scheduler.Run(StartWhenLoaded(work, filePath));
    }

    static IEnumerator StartWhenLoaded(Task<(SongTileData song, bool converted, string? problem)> work, string filePath)
    {
        while (!work.IsCompleted) yield return null;
        if (work.Exception is { } failure)
        {
            Refuse(filePath, failure.GetBaseException());
            yield break;
        }
        var (song, converted, problem) = work.Result;
        if (problem != null) Log.Warning(problem);
        Log.Info(converted ? $"Converted {filePath}" : $"Read the conversion of {filePath} from its cache");
        if (!GameManager.Instance.CheckPlayable(song))
        {
            ScreenManager.Instance?.HideLoading();
            yield break;
        }
        song.speedModifier = 1;
        GameManager.Instance.SongTileData = song;
        NameCurrentSong(filePath, song.name);
        var screens = ScreenManager.Instance;
        screens?.OpenScreen(GameplayScene.NAME, null, () => screens.HideLoading(false));
    }

    /// <summary>
    /// The played file becomes the current song, as a device song of its own: the catalogue record the
    /// profile held is shared with the song lists and is left as it is, and the start-up after a restart
    /// finds the same file again through its conversion cache. Its id is the hash of its path, so its
    /// stars are its own; it has no beat clip, since its notes are synthesized.
    /// </summary>
    static void NameCurrentSong(string filePath, string? name) => Profile.Instance.SongData = new SongData
    {
        id = ConvertedSongs.PathHash(filePath),
        name = name,
        storeID = filePath,
        externalSong = true,
    };

    static void Refuse(string filePath, Exception error)
    {
        if (error is SongConversionException) Log.Warning($"Cannot play {filePath}: {error.Message}");
        else Log.Error($"Cannot play {filePath}: {error}");
        ScreenManager.Instance?.HideLoading();
        string toast = error is SongConversionException && error.Message.StartsWith(NO_NOTES_TOAST, StringComparison.Ordinal)
            ? Localization.Instance.Get("midi_no_notes", NO_NOTES_TOAST)
            : Localization.Instance.Get("midi_unreadable", UNREADABLE_TOAST);
        GameManager.Instance.Toast(toast);
    }
}
