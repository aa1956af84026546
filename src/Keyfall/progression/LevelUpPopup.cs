using System.Globalization;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The level-up popup ("LevelUp"): grants a bonus that grows with the new level, by chance a little
/// more, and names up to three songs the level opens.
/// </summary>
public class LevelUpPopup : Controller
{
    public const string NAME = "LevelUp";
    const int SONGS_SHOWN = 3;

    public Text coinsRewardText = null!;
    public Text rubyRewardText = null!;
    public Text levelText = null!;
    public Text levelSongText = null!;
    Text newSongs = null!;
    Button claimButton = null!;

    protected internal override void Awake()
    {
        var layout = new LevelUpLayout(this);
        (levelText, coinsRewardText, rubyRewardText) = (layout.level, layout.coins, layout.diamonds);
        (newSongs, levelSongText) = (layout.newSongs, layout.songs);
        layout.claim.onClick += Close;
        claimButton = layout.claim;
    }

    /// <summary>
    /// Grants the bonus of the level reached. The song list starts empty at each opening, so the
    /// songs of an earlier level-up are not shown again.
    /// </summary>
    public override void OnSet(object? data)
    {
        var profile = Profile.Instance;
        float level = profile.Level;
        int coins = (int)MathF.Ceiling(3 * level + Rng.Range(0f, level));
        int diamonds = (int)MathF.Ceiling(2 * level + Rng.Range(0f, level));
        string levelName = level.ToString(CultureInfo.InvariantCulture);
        levelText.text = levelName;
        coinsRewardText.text = coins.ToString(CultureInfo.InvariantCulture);
        rubyRewardText.text = diamonds.ToString(CultureInfo.InvariantCulture);
        levelSongText.text = "";
        var songs = GameManager.Instance.SongsByLevel((int)level);
        for (int i = 0; i < Math.Min(SONGS_SHOWN, songs.Count); i++) levelSongText.text += songs[i].name + "\n";
        newSongs.gameObject.SetActive(songs.Count > 0);
        profile.AddCoins(coins);
        profile.AddDiamonds(diamonds);
        Analytics.Instance.LogEvent("level_up", "level", levelName);
    }

    public override Selectable? Primary => claimButton;
}
