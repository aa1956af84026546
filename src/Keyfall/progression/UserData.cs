namespace Keyfall;

/// <summary>The player's saved record; its fields, in this order, are the keys of "user.dat".</summary>
public class UserData
{
    public SongData? songData;
    public List<int> favoriteSongs = new();
    public List<int> owneds = new();
    public List<SongStars> songStars = new();
    public List<int> playedSongs = new();
    public List<int> ownedThemes = new() { 0 };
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
}
