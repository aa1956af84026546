using System.Text.Json;
using Keyfall.Platform;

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
    /// <summary>Where an unreadable save file is kept for recovery by hand.</summary>
    public const string CORRUPT_SUFFIX = ".corrupt";

    public UserData data = new();
    public LevelDatabase levelDatabase = new();
    public bool Initialized;
    public Dictionary<int, int> stars = new();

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
        UserData? loaded = null;
        if (File.Exists(SavePath))
        {
            try
            {
                loaded = JsonSerializer.Deserialize(File.ReadAllText(SavePath), ProgressionJsonContext.Default.UserData);
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Warning($"The save file cannot be read ({e.Message}).");
            }
            if (loaded == null) KeepCorruptSave();
        }
        else
        {
            Log.Error("Cannot load game data!");
        }
        data = loaded ?? new UserData();
        levelDatabase = LoadLevelTable();
        stars = new Dictionary<int, int>(data.songStars.Count);
        foreach (var entry in data.songStars) SetStars(entry.id, entry.stars);
    }

    /// <summary>Moves an unreadable save aside, so the defaults never overwrite a player's progress.</summary>
    static void KeepCorruptSave()
    {
        string kept = SavePath + CORRUPT_SUFFIX;
        try
        {
            File.Move(SavePath, kept, overwrite: true);
            Log.Warning($"The save file could not be used; it was kept as {kept} and a new record starts.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The save file could not be used nor kept aside ({e.Message}); a new record starts.");
        }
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
        data.songStars = new List<SongStars>(stars.Count);
        foreach (var (id, best) in stars) data.songStars.Add(new SongStars(id, best));
        try
        {
            FileStore.WriteAllText(SavePath, JsonSerializer.Serialize(data, ProgressionJsonContext.Default.UserData));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The save file could not be written ({e.Message}); it is written again at the next save.");
        }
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
