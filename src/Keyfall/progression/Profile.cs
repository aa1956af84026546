using System.Text.Json;
using Keyfall.Platform;
using Keyfall.Platform.Screens;

namespace Keyfall;

/// <summary>
/// Owns the player's record: balances, experience, stars, purchases and choices. It loads
/// "user.dat" when created and writes it at the save points: pause, orderly quit, no-ads,
/// the daily reward and the payout of a game.
/// </summary>
public class Profile : Singleton<Profile>
{
    public const string SAVE_NAME = "user.dat";
    public const string LEVEL_DATA_NAME = "LevelData";
    public const string SAVE_OFF_TOAST = "Your progress cannot be read, so it will not be saved this time.";

    public UserData data = new();
    public LevelDatabase levelDatabase = new();
    public bool Initialized;
    public Dictionary<int, int> stars = new();
    /// <summary>Set when the save file is there but cannot be read or kept aside: writing would destroy it.</summary>
    bool savingOff;
    bool noticePending;

    static string SavePath => Path.Combine(Application.persistentDataPath, SAVE_NAME);

    protected internal override void Awake()
    {
        LoadData();
        Initialized = true;
    }

    public SongData? SongData
    {
        get => data?.songData;
        set
        {
            if (ReferenceEquals(data.songData, value)) return;
            data.songData = value;
            Post(GameEvent.OnSongChange);
        }
    }

    public bool FirstOpen => data.firstOpen;

    public bool RateShowed
    {
        get => data.rateShowed;
        set => data.rateShowed = value;
    }

    public int ThemeId
    {
        get => data?.themeId ?? 1;
        set => data.themeId = value;
    }

    public int Level => (int)MathF.Floor(RealLevel);

    public float RealLevel
    {
        get
        {
            EnsureLoaded();
            int[] a = levelDatabase.expDatabases;
            int n = a.Length;
            int x = data.exp;
            if (n - 1 < 2) return n - 1;
            for (int k = 1; k <= n - 2; k++)
                if (a[k] <= x && x < a[k + 1])
                    return k + (float)(x - a[k]) / (a[k + 1] - a[k]);
            return n - 1;
        }
    }

    public int Exp
    {
        get => data.exp;
        set
        {
            data.exp = value;
            Post(GameEvent.OnLevelChange);
        }
    }

    public int Instrument
    {
        get => data.instrument;
        set => data.instrument = value;
    }

    public bool NoAds
    {
        get => data.noAds;
        set
        {
            data.noAds = value;
            SaveData();
        }
    }

    public int Coins
    {
        get => data.coins;
        set
        {
            data.coins = value;
            Post(GameEvent.OnCoinChange);
        }
    }

    public int Diamonds
    {
        get => data.diamonds;
        set
        {
            data.diamonds = value;
            Post(GameEvent.OnDiamonddChange);
        }
    }

    /// <summary>Earnings stop at the largest balance instead of wrapping round to a negative one.</summary>
    public void AddCoins(int amount) => Coins = Saturated(Coins, amount);

    public void AddDiamonds(int amount) => Diamonds = Saturated(Diamonds, amount);

    public void AddExp(int amount) => Exp = Saturated(Exp, amount);

    static int Saturated(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    public float BestRate
    {
        get => data.bestRate;
        set { if (value > data.bestRate) data.bestRate = value; }
    }

    public int MostTiles
    {
        get => data.mostTiles;
        set { if (value > data.mostTiles) data.mostTiles = value; }
    }

    public int TotalTiles
    {
        get => data.totalTiles;
        set => data.totalTiles = value;
    }

    public int SongsPlayed => data.playedSongs.Count;

    /// <summary>True once a day: reading it grants the day's reward and saves the file.</summary>
    public bool HasDailyReward
    {
        get
        {
            EnsureLoaded();
            string today = DateTime.Today.ToString();
            if (data.dailyTime == today) return false;
            data.dailyTime = today;
            SaveData();
            return true;
        }
    }

    public List<int> FavoriteSongs => data.favoriteSongs;

    public bool Owned(int songID) => data.owneds.Contains(songID);

    public void Collect(int songID) => data.owneds.Add(songID);

    public void PlaySong(int id)
    {
        if (!data.playedSongs.Contains(id)) data.playedSongs.Add(id);
    }

    public void Favorite(int songID, bool add)
    {
        bool present = data.favoriteSongs.Contains(songID);
        if (add && !present) data.favoriteSongs.Add(songID);
        else if (!add && present) data.favoriteSongs.Remove(songID);
    }

    public bool IsFavorite(int songID) => data.favoriteSongs.Contains(songID);

    public int GetStars(int songID) => stars.TryGetValue(songID, out int s) ? s : 0;

    /// <summary>Keeps the best: a song's stars are never lowered.</summary>
    public void SetStars(int songID, int _stars)
    {
        if (!stars.TryGetValue(songID, out int current) || _stars > current) stars[songID] = _stars;
    }

    public bool OwnedTheme(int id) => data.ownedThemes.Contains(id);

    public void AddTheme(int id) => data.ownedThemes.Add(id);

    void EnsureLoaded()
    {
        if (Initialized) return;
        LoadData();
        Initialized = true;
    }

    public void LoadData()
    {
        data = ReadSave() ?? new UserData();
        levelDatabase = LoadLevelTable();
        stars = new Dictionary<int, int>(data.songStars.Count);
        foreach (var entry in data.songStars) SetStars(entry.id, entry.stars);
    }

    /// <summary>
    /// The saved record, or none when there is no file, when it is damaged (then kept aside), or
    /// when it cannot be read at all (then left alone and not written this run).
    /// </summary>
    UserData? ReadSave()
    {
        string text;
        try
        {
            text = File.ReadAllText(SavePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Error("Cannot load game data!");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StopSaving($"The save file cannot be read ({e.Message}); it is left as it is and not written this run.");
            return null;
        }
        try
        {
            if (JsonSerializer.Deserialize(text, ProgressionJsonContext.Default.UserData) is { } loaded) return loaded;
            KeepDamagedSave("it holds no record");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            KeepDamagedSave(e.Message);
        }
        return null;
    }

    /// <summary>Moves a damaged save aside under a name of its own, so the new record never overwrites a player's progress.</summary>
    void KeepDamagedSave(string reason)
    {
        try
        {
            string kept = FileStore.KeepAside(SavePath);
            Log.Warning($"The save file is damaged ({reason}); it was kept as {kept} and a new record starts.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StopSaving($"The save file is damaged ({reason}) and cannot be kept aside ({e.Message}); it is left as it is and not written this run.");
        }
    }

    void StopSaving(string why)
    {
        Log.Warning(why);
        if (savingOff) return;
        savingOff = true;
        noticePending = true;
    }

    /// <summary>The player hears once that this run is not saved, as soon as there is a screen to say it on.</summary>
    protected internal override void Update()
    {
        if (!noticePending || ScreenManager.Instance is not { } screens) return;
        noticePending = false;
        screens.ShowToast(Localization.Instance.Get("save_off", SAVE_OFF_TOAST));
    }

    static LevelDatabase LoadLevelTable()
    {
        string? text = Resources.LoadText(LEVEL_DATA_NAME);
        if (text != null)
        {
            try
            {
                if (JsonSerializer.Deserialize(text, ProgressionJsonContext.Default.LevelDatabase) is { } table) return table;
            }
            catch (JsonException e)
            {
                Log.Error($"The level table cannot be read: {e.Message}");
            }
        }
        else
        {
            Log.Error($"The level table \"{LEVEL_DATA_NAME}\" is missing.");
        }
        return new LevelDatabase();
    }

    public void SaveData()
    {
        if (savingOff) return;
        data.songStars = new List<SongStars>(stars.Count);
        foreach (var (id, best) in stars) data.songStars.Add(new SongStars(id, best));
        FileStore.WriteAllBytesSoon(SavePath, JsonSerializer.SerializeToUtf8Bytes(data, ProgressionJsonContext.Default.UserData),
            e => Log.Warning($"The save file could not be written ({e.Message}); it is written again at the next save."));
    }

    protected internal override void OnApplicationPause(bool pause)
    {
        if (pause) SaveData();
    }

    /// <summary>An orderly quit saves with the first run over; the instance stays usable until destroyed.</summary>
    protected internal override void OnApplicationQuit()
    {
        data.firstOpen = false;
        SaveData();
    }

    void Post(GameEvent gameEvent)
    {
        if (EventManager.Instance is { } events) events.PostNotification(gameEvent, this, null);
    }
}
