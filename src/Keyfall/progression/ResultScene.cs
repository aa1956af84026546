using System.Globalization;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The results of a game ("Result"): the song, its stars and score, and the payout of experience
/// and coins, which it applies and saves; a practice is labelled as one and pays nothing. It
/// suggests a next song, and opens the level-up popup when the payout raised the level.
/// </summary>
public class ResultScene : Controller
{
    public const string NAME = "Result";

    public Text scoreText = null!;
    public Text songText = null!;
    public Text expText = null!;
    public Text coinsText = null!;
    public Text practiceText = null!;
    public Image[] starsImage = [];
    public SongItemView songItem = null!;
    public Toggle favToggle = null!;
    public ResultData? resultData;
    Button replayButton = null!;

    public override Selectable? Primary => replayButton;

    protected internal override void Awake()
    {
        var layout = new ResultLayout(content.transform);
        (songText, scoreText, expText, coinsText, practiceText) = (layout.song, layout.score, layout.experience, layout.coins, layout.practice);
        (favToggle, starsImage, songItem) = (layout.favorite, layout.stars, layout.suggestion);
        favToggle.onValueChanged += _ => OnFavClicked();
        layout.menu.onClick += OnMenuClicked;
        layout.replay.onClick += OnReplayClicked;
        replayButton = layout.replay;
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
        // A practice pays nothing.
        int expGain = result.practice ? 0 : (int)MathF.Floor(exp), coinGain = result.practice ? 0 : (int)MathF.Floor(coins);
        practiceText.gameObject.SetActive(result.practice);
        songText.text = song?.name ?? "";
        scoreText.text = result.score.ToString(CultureInfo.InvariantCulture);
        coinsText.text = "+" + coinGain.ToString(CultureInfo.InvariantCulture);
        expText.text = "+" + expGain.ToString(CultureInfo.InvariantCulture);
        var profile = Profile.Instance;
        favToggle.SetIsOnWithoutNotify(song != null && profile.IsFavorite(song.id));
        for (int i = 0; i < starsImage.Length; i++) starsImage[i].gameObject.SetActive(i < result.stars);
        if (!fresh) return;
        songItem.gameObject.SetActive(false);
        // A practice leaves the player's record as it was.
        if (result.practice) return;

        int levelBefore = profile.Level;
        profile.AddExp(expGain);
        profile.AddCoins(coinGain);
        if (song != null) profile.SetStars(song.id, result.stars);
        profile.SaveData();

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

    /// <summary>R plays again, as the button does, while nothing covers the results and R plays no lane.</summary>
    protected internal override void Update()
    {
        if (Input.GetKeyDown(KeyCode.R) && ScreenManager.Instance?.Top == this && !LaneKeys.IsLaneKey(KeyCode.R)) OnReplayClicked();
    }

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
