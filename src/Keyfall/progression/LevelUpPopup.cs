using System.Globalization;
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The level-up popup ("LevelUp"): grants a bonus that grows with the new level, by chance a little
/// more, and names up to three songs the level opens.
/// </summary>
public class LevelUpPopup : DialogPopup
{
    public const string NAME = "LevelUp";
    const int SONGS_SHOWN = 3;

    public Text coinsRewardText = null!;
    public Text rubyRewardText = null!;
    public Text levelText = null!;
    public Text levelSongText = null!;
    Text newSongs = null!;

    protected internal override void Awake()
    {
        var panel = Widgets.PopupPanel(this, new Vector2(880, 1160), "level_up", "Level up!", out _);
        var badge = Image.Create(panel.transform, "Badge", Palette.Primary, 100);
        badge.rectTransform.Place(RectTransform.Top, new Vector2(0, -170), new Vector2(200, 200));
        levelText = Text.Create(badge.transform, "Level", "", 100, Palette.Text, bold: true);
        levelText.rectTransform.Stretch(10, 10, 10, 10);
        levelText.shrinkToFit = true;

        var rewards = Widgets.Label(panel.transform, "Rewards", "rewards", "Your rewards", 44, Palette.Muted);
        rewards.rectTransform.TopBand(400, 70, 60, 60);
        coinsRewardText = Reward(panel.transform, -190, Widgets.CoinIcon(panel.transform, "Coin", 80));
        rubyRewardText = Reward(panel.transform, 190, Widgets.DiamondIcon(panel.transform, "Diamond", 90));

        newSongs = Widgets.Label(panel.transform, "New songs", "new_songs", "New songs", 44, Palette.Muted);
        newSongs.rectTransform.TopBand(600, 70, 60, 60);
        levelSongText = Text.Create(panel.transform, "Songs", "", 46, Palette.Text, TextAnchor.UpperCenter, bold: true);
        levelSongText.rectTransform.TopBand(680, 230, 60, 60);
        levelSongText.shrinkToFit = true;

        var claim = Widgets.TextButton(panel.transform, "Claim", "claim", "Claim", Palette.Primary, 52);
        claim.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 60), new Vector2(440, 130));
        claim.onClick += Close;
    }

    static Text Reward(Transform panel, float x, Image icon)
    {
        icon.rectTransform.Place(RectTransform.Top, new Vector2(x - 90, -490), icon.rectTransform.sizeDelta);
        var amount = Text.Create(panel, "Amount", "", 64, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        amount.rectTransform.Place(RectTransform.Top, new Vector2(x + 50, -480), new Vector2(200, 100));
        amount.shrinkToFit = true;
        return amount;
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

    public override void OnEnterKey() => Close();
}
