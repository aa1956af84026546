using System.Text.Json.Serialization;

namespace Keyfall;

/// <summary>The player's saved record; its fields, in this order, are the keys of "user.dat".</summary>
public class UserData : IJsonOnDeserialized
{
    public SongData? songData;
    [JsonConverter(typeof(IdListConverter))] public List<int> favoriteSongs = new();
    [JsonConverter(typeof(IdListConverter))] public List<int> owneds = new();
    public List<SongStars> songStars = new();
    [JsonConverter(typeof(IdListConverter))] public List<int> playedSongs = new();
    [JsonConverter(typeof(IdListConverter))] public List<int> ownedThemes = new() { 0 };
    public int themeId = 1;
    public int exp;
    public int diamonds;
    public int coins;
    public float bestRate;
    public int mostTiles;
    public int totalTiles;
    public string? dailyTime;
    public bool noAds;
    public int instrument;
    public bool firstOpen = true;
    public bool rateShowed;

    /// <summary>A list saved as null reads as a new record's, like a missing key; null stars entries are dropped.</summary>
    void IJsonOnDeserialized.OnDeserialized()
    {
        var defaults = new UserData();
        favoriteSongs ??= defaults.favoriteSongs;
        owneds ??= defaults.owneds;
        songStars ??= defaults.songStars;
        playedSongs ??= defaults.playedSongs;
        ownedThemes ??= defaults.ownedThemes;
        songStars.RemoveAll(entry => entry == null);
    }
}
