using System.Globalization;
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The results of a game ("Result"): the song, its stars and score, and the payout of experience
/// and coins, which it applies and saves. It suggests a next song, and opens the level-up popup
/// when the payout raised the level.
/// </summary>
public class ResultScene : Controller
{
    public const string NAME = "Result";
    const float MARGIN = 24;

    public Text scoreText = null!;
    public Text songText = null!;
    public Text expText = null!;
    public Text coinsText = null!;
    public Image[] starsImage = [];
    public SongItemView songItem = null!;
    public Toggle favToggle = null!;
    public ResultData? resultData;

    protected internal override void Awake()
    {
        var root = content.transform;
        Image.Create(root, "Background", Palette.Background).rectTransform.Stretch();
        songText = Text.Create(root, "Song", "", 64, Palette.Text, bold: true);
        songText.rectTransform.TopBand(200, 110, 150, 150);
        songText.shrinkToFit = true;
        favToggle = Widgets.HeartToggle(root, "Favorite", 110);
        favToggle.rectTransform.Place(RectTransform.TopRight, new Vector2(-40, -200), new Vector2(110, 110));
        favToggle.onValueChanged += _ => OnFavClicked();

        starsImage = new Image[3];
        for (int i = 0; i < starsImage.Length; i++)
        {
            var at = new Vector2((i - 1) * 200, i == 1 ? -370 : -410);
            Widgets.StarIcon(root, "Star slot " + (i + 1), 170, Palette.Empty).rectTransform.Place(RectTransform.Top, at, new Vector2(122, 122));
            starsImage[i] = Widgets.StarIcon(root, "Star " + (i + 1), 170, Palette.Star);
            starsImage[i].rectTransform.Place(RectTransform.Top, at, new Vector2(122, 122));
        }

        var caption = Widgets.Label(root, "Score caption", "score", "Score", 44, Palette.Muted);
        caption.rectTransform.TopBand(560, 70, 60, 60);
        scoreText = Text.Create(root, "Score", "0", 200, Palette.Text, bold: true);
        scoreText.rectTransform.TopBand(620, 230, 60, 60);
        scoreText.shrinkToFit = true;

        expText = Reward(root, "Experience", -250, out var expArea);
        var expBadge = Image.Create(expArea.transform, "Badge", Palette.Primary, 26);
        expBadge.rectTransform.Place(RectTransform.Left, new Vector2(24, 0), new Vector2(120, 64));
        expBadge.raycastTarget = false;
        Widgets.Label(expBadge.transform, "Label", "exp", "EXP", 36, Palette.Text, bold: true).rectTransform.Stretch(8, 4, 8, 4);
        coinsText = Reward(root, "Coins", 250, out var coinsArea);
        Widgets.CoinIcon(coinsArea.transform, "Coin", 76).rectTransform.Place(RectTransform.Left, new Vector2(34, 0), new Vector2(76, 76));

        songItem = SongItemView.Create<SongItemView>(root);
        songItem.rectTransform.TopBand(1160, SongItemView.ROW_HEIGHT, MARGIN, MARGIN);
        songItem.indexText.gameObject.SetActive(false);
        var suggestion = Widgets.Label(songItem.transform, "Caption", "try_next", "Try this song next", 44, Palette.Muted);
        suggestion.rectTransform.TopBand(-90, 80, 20, 20);
        songItem.gameObject.SetActive(false);

        var menu = Widgets.TextButton(root, "Menu", "menu", "Menu", Palette.Button, 52);
        menu.rectTransform.Place(RectTransform.Bottom, new Vector2(-250, 150), new Vector2(440, 140));
        menu.onClick += OnMenuClicked;
        var replay = Widgets.TextButton(root, "Replay", "replay", "Play again", Palette.Primary, 52);
        replay.rectTransform.Place(RectTransform.Bottom, new Vector2(250, 150), new Vector2(440, 140));
        replay.onClick += OnReplayClicked;
    }

    /// <summary>A rounded area for one gain: its picture on the left, the amount on the right.</summary>
    static Text Reward(Transform root, string name, float x, out Image area)
    {
        area = Image.Create(root, name, Palette.Panel, 40);
        area.rectTransform.Place(RectTransform.Top, new Vector2(x, -900), new Vector2(440, 120));
        var amount = Text.Create(area.transform, "Amount", "+0", 60, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        amount.rectTransform.Stretch(170, 8, 24, 8);
        amount.shrinkToFit = true;
        return amount;
    }

    /// <summary>
    /// Shows a result and, when it is a new one, pays it out, saves and suggests what to play next.
    /// Shown again with no data, the last result is only shown: it is never paid twice.
    /// </summary>
    public override void OnSet(object? data)
    {
        bool fresh = data is ResultData;
        if (data is ResultData given) resultData = given;
        var result = resultData;
        if (result == null) return;
        var song = result.song;
        if (fresh) Analytics.Instance.LogEvent("result", "ID", song?.storeID ?? "", "score", result.score.ToString(CultureInfo.InvariantCulture));
        ScreenManager.Instance?.ShowMenu();

        float exp = result.score * GameConstanst.expRate;
        float coins = result.score * GameConstanst.coinRate + result.coins;
        int expGain = (int)MathF.Floor(exp), coinGain = (int)MathF.Floor(coins);
        songText.text = song?.name ?? "";
        scoreText.text = result.score.ToString(CultureInfo.InvariantCulture);
        coinsText.text = "+" + coinGain.ToString(CultureInfo.InvariantCulture);
        expText.text = "+" + expGain.ToString(CultureInfo.InvariantCulture);
        var profile = Profile.Instance;
        favToggle.SetIsOnWithoutNotify(song != null && profile.IsFavorite(song.id));
        for (int i = 0; i < starsImage.Length; i++) starsImage[i].gameObject.SetActive(i < result.stars);
        if (!fresh) return;

        int levelBefore = profile.Level;
        profile.AddExp(expGain);
        profile.AddCoins(coinGain);
        if (song != null) profile.SetStars(song.id, result.stars);
        profile.SaveData();

        songItem.gameObject.SetActive(false);
        var game = GameManager.Instance;
        if (profile.Level > levelBefore)
        {
            var opened = game.SongsByLevel(profile.Level);
            if (opened.Count > 0) ShowSuggestion(opened[0]);
            ScreenManager.Instance?.OpenPopup(LevelUpPopup.NAME);
            return;
        }
        foreach (var candidates in new[] { game.SongsByCoins(), game.SongsByRubies(), game.SongsByAds(), game.OwnedList() })
        {
            if (candidates.Count == 0) continue;
            // The last song of several is never suggested.
            ShowSuggestion(candidates[candidates.Count == 1 ? 0 : Rng.Range(0, candidates.Count - 1)]);
            return;
        }
    }

    void ShowSuggestion(SongData song)
    {
        songItem.gameObject.SetActive(true);
        songItem.Model = song;
    }

    public void OnMenuClicked() => ScreenManager.Instance?.OpenScreen(HomeScene.NAME);

    public void OnReplayClicked() => ScreenManager.Instance?.OpenScreen(GameplayScene.NAME);

    /// <summary>The back key goes home: the play screen under the results would start a new game.</summary>
    public override void OnKeyBack() => OnMenuClicked();

    public void OnFavClicked()
    {
        if (resultData?.song is not { } song) return;
        Profile.Instance.Favorite(song.id, favToggle.isOn);
        Analytics.Instance.LogEvent("favorite_song_result", "status", favToggle.isOn.ToString());
    }
}
