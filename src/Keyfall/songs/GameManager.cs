using System.Globalization;
using CsvHelper;
using Keyfall.Platform;
using Keyfall.Platform.Screens;

namespace Keyfall;

/// <summary>
/// The application manager: start-up in a fixed order, the song catalogue and its lists, the
/// current song's tile data, starting a play, the hand-off to the results, and the device services.
/// </summary>
public class GameManager : Singleton<GameManager>
{
    public static readonly string SONG_LIST_NAME = "songlist";
    public const string UNPLAYABLE_TOAST = "This song cannot be played";
    static readonly string[] Columns = ["ID", "name", "author", "price", "category", "storeID", "sort", "level", "ruby", "status", "beat"];

    public bool IsAdmin;
    public List<SongData> SongList = new();
    public List<SongData> ChartSongList = new();
    public List<SongData> LevelSongList = new();
    public List<SongData> FavoriteSongList = new();
    public List<SongData>? LocalSongList;
    SongTileData? songTileData;
    public bool PluginReady;
    /// <summary>Reading the player's files is allowed; a desktop always allows it.</summary>
    public bool StoragePermissionGranted = true;
    public DeviceServices? plugin;

    /// <summary>Why start-up stopped, shown to the player; none when it ran to its end.</summary>
    public string? StartupError { get; private set; }

    public SongTileData? SongTileData
    {
        get => songTileData;
        set => songTileData = value;
    }

    protected internal override void Awake() => Init();

    public void Init()
    {
        if (!ReadSongList()) return;
        if (SongList.Count == 0 && Profile.Instance.SongData == null)
        {
            Fail("The song catalogue has no songs.");
            return;
        }
        LoadSong();
        Scheduler.Run(PrepareBackground());
        SongPlayer.Instance.Init();
        Ads.Instance.Init();
        Ads.Instance.recommendSong = RecommendSong;
        Analytics.Instance.Init();
        if (gameObject.GetComponentInChildren<AudioListener>(includeInactive: true) == null) AddComponent<AudioListener>();
        if (GetComponent<SongImporter>() == null) AddComponent<SongImporter>();
        Utils.RequestShowRate = false;
    }

    /// <summary>
    /// The play screen's picture is the largest; decoded ahead, the first play opens without waiting
    /// for it. It waits until the first screen has been drawn for some frames, which do not need it,
    /// so that start-up neither shares its first frames with setting the decoding off nor holds the
    /// decoded picture by then.
    /// </summary>
    static System.Collections.IEnumerator PrepareBackground()
    {
        for (int frame = 0; frame <= BACKGROUND_FRAME; frame++) yield return null;
        Resources.PrepareTexture(ThemeManager.BackgroundImagePath);
    }

    /// <summary>The frame of the first screen after which the play screen's picture is prepared.</summary>
    public const int BACKGROUND_FRAME = 10;

    void Fail(string message)
    {
        StartupError = message;
        Log.Error(message);
    }

    /// <summary>(Re)reads the catalogue of the current language, falling back to English; false when it cannot be used.</summary>
    public bool ReadSongList()
    {
        string name = SONG_LIST_NAME + "-" + Localization.Instance.Language;
        string? text = Resources.LoadText(name) ?? Resources.LoadText(SONG_LIST_NAME + "-" + SystemLanguage.English);
        if (text == null)
        {
            Fail("The song catalogue is missing.");
            return false;
        }
        var rows = new List<SongData>();
        try
        {
            using var csv = CsvReader.FromText(text, new CsvReaderOptions
            {
                Separator = ',',
                // A row is one line, so a quote left open damages its own row and no other.
                AllowLineBreaksInQuotes = false,
                MalformedData = CsvMalformedDataHandling.Skip,
                TrackLineNumbers = true,
                OnMalformedRecord = row => Log.Warning($"The song catalogue's line {row.LineNumber} is skipped ({row.Reason}): {row.RawRecord}"),
            });
            var headers = csv.Headers;
            var index = new Dictionary<string, int>();
            for (int i = 0; i < headers.Count; i++) index.TryAdd(headers[i], i);
            foreach (var column in Columns)
            {
                if (index.ContainsKey(column)) continue;
                Fail($"The song catalogue has no \"{column}\" column.");
                return false;
            }
            string Cell(string column) => csv.GetString(index[column]);
            while (csv.Read())
            {
                if (Integer(Cell("status"), 1) < 1) continue;
                rows.Add(new SongData
                {
                    id = Integer(Cell("ID"), 0),
                    name = Cell("name"),
                    author = Cell("author"),
                    price = Integer(Cell("price"), 0),
                    category = Cell("category"),
                    storeID = Cell("storeID"),
                    sort = Integer(Cell("sort"), 0),
                    level = Integer(Cell("level"), 0),
                    ruby = Integer(Cell("ruby"), 0),
                    beat = Integer(Cell("beat"), -1),
                    externalSong = false,
                });
            }
        }
        catch (CsvFormatException e)
        {
            Fail($"The song catalogue cannot be read: {e.Message}");
            return false;
        }
        SongList = rows;
        ChartSongList = SongList.OrderBy(s => s.sort).ToList();
        LevelSongList = SongList.OrderBy(s => s.level).ToList();
        UpdateFavorite();
        return true;
    }

    static int Integer(string? cell, int fallback) =>
        int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : fallback;

    public void LoadSong()
    {
        var profile = Profile.Instance;
        if (profile.SongData == null && SongList.Count > 0) profile.SongData = SongList[0];
        // The saved song came from the catalogue of the language of its day: this catalogue's row names it now.
        else if (profile.SongData is { externalSong: false } saved && SongList.Find(s => s.id == saved.id && s.storeID == saved.storeID) is { } row)
            profile.SongData = row;
        var before = songTileData;
        LoadSong(profile.SongData, ref songTileData);
        // A MIDI file of the player's that is gone, with its conversion, gives way to the catalogue.
        if (profile.SongData is { externalSong: true } && ReferenceEquals(before, songTileData) && SongList.Count > 0)
        {
            profile.SongData = SongList[0];
            LoadSong(profile.SongData, ref songTileData);
        }
    }

    /// <summary>Loads a song's tile data into the caller's variable, preferring the player's edited copy; a failure keeps the old value.</summary>
    public void LoadSong(SongData? songData, ref SongTileData? target)
    {
        songData ??= LevelSongList.Count > 0 ? LevelSongList[0] : null;
        if (songData is { externalSong: true }) LoadExternalSong(songData, ref target);
        else if (Utils.TryLoadSongTileData(songData?.storeID, out var loaded)) target = loaded;
    }

    /// <summary>
    /// A song from the player's own MIDI files plays again from its conversion cache with the choice of tiles
    /// remembered for it; without a usable one it is left as it was.
    /// </summary>
    static void LoadExternalSong(SongData songData, ref SongTileData? target)
    {
        string filePath = songData.storeID ?? "";
        string cachePath = ConvertedSongs.CachePath(filePath, TileChoices.Remembered(filePath));
        var song = ConvertedSongs.ReadCache(filePath, cachePath, out string? problem);
        if (song == null)
        {
            Log.Error($"Can not load the converted song {filePath}: {problem ?? "it has no conversion cache"}");
            return;
        }
        song.speedModifier = 1;
        target = song;
    }

    /// <summary>A song of the catalogue for the interstitial card to recommend.</summary>
    SongData? RecommendSong() => SongList.Count == 0 ? null : SongList[Rng.Range(0, SongList.Count)];

    public List<SongData> SongsByLevel(int level) => SongList.FindAll(s => s.level == level && s.price == 0 && s.ruby == 0);

    public List<SongData> SongsByCoins() =>
        SongList.FindAll(s => s.price > 0 && s.price <= Profile.Instance.Coins && !Profile.Instance.Owned(s.id));

    public List<SongData> SongsByRubies() =>
        SongList.FindAll(s => s.ruby > 0 && s.ruby <= Profile.Instance.Diamonds && !Profile.Instance.Owned(s.id));

    public List<SongData> SongsByAds() => SongList.FindAll(s => s.price < 0 && !Profile.Instance.Owned(s.id));

    public List<SongData> OwnedList() => SongList.FindAll(s => Profile.Instance.Owned(s.id));

    public void UpdateFavorite() => FavoriteSongList = SongList.FindAll(s => Profile.Instance.FavoriteSongs.Contains(s.id));

    /// <summary>
    /// Makes the song current and opens the play screen behind the loading overlay. A song with nothing to
    /// play is refused: the current song stays as it was and so does the screen.
    /// </summary>
    public void Play(SongData songData)
    {
        SongTileData? song = null;
        LoadSong(songData, ref song);
        if (!CheckPlayable(song)) return;
        Profile.Instance.SongData = songData;
        songTileData = song;
        OpenGame();
    }

    /// <summary>The current song on the play screen behind the loading overlay, unless it has nothing to play.</summary>
    public void PlayCurrent()
    {
        if (CheckPlayable(songTileData)) OpenGame();
    }

    void OpenGame()
    {
        var screens = ScreenManager.Instance;
        if (screens == null) return;
        screens.ShowLoading(0.5f, 0, null, 0.5f);
        screens.OpenScreen(GameplayScene.NAME, null, () => screens.HideLoading(false));
    }

    /// <summary>
    /// Whether tile data can start a play. Every way into a play asks here first; a song that cannot be
    /// played is logged with the reason and the player is told.
    /// </summary>
    public bool CheckPlayable(SongTileData? song)
    {
        string? problem = SongCheck.WhyUnplayable(song);
        if (problem == null) return true;
        Log.Warning($"Cannot play \"{song?.name}\": {problem}");
        Toast(Localization.Instance.Get("song_unplayable", UNPLAYABLE_TOAST));
        return false;
    }

    /// <summary>The outcome of the running game, for the results; all 0 when there is none.</summary>
    public static ResultData CurrentResult()
    {
        var game = Game.Instance;
        return new ResultData(Profile.Instance.SongData, game?.Score ?? 0, (int)MathF.Floor(game?.Stars ?? 0), game?.CoinsEraned ?? 0)
        {
            practice = game?.IsPractice ?? false,
        };
    }

    public void OpenResultWin()
    {
        Ads.Instance.ShowInterstitial();
        ScreenManager.Instance?.OpenScreen(ResultScene.NAME, CurrentResult());
    }

    public void OpenResultLose()
    {
        var game = Game.Instance;
        if (game != null && game.Progress > 0.15f && (Profile.Instance.SongData?.beat ?? -1) <= 0)
            ScreenManager.Instance?.OpenPopup(RevivePopup.NAME);
        else
            ScreenManager.Instance?.OpenScreen(ResultScene.NAME, CurrentResult());
    }

    // ---- Device services (a phone's utility plugin, done by the desktop) ----

    public void InitPlugin()
    {
        if (PluginReady) return;
        plugin = new DeviceServices();
        PluginReady = true;
    }

    public void Toast(string message)
    {
        InitPlugin();
        plugin!.Toast(message);
    }

    public void RequestPermissions()
    {
        InitPlugin();
        plugin!.RequestPermissions();
    }

    /// <summary>
    /// The MIDI files on this computer. The permission is not asked again here: on a desktop it is
    /// always granted, and its answer would open the song list that is asking.
    /// </summary>
    public string[] AudioList()
    {
        InitPlugin();
        Log.Error("Android AudioList");
        return plugin!.AudioList();
    }
}
