using System.Globalization;
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The results of a game ("Result"): the song, the score, the stars and the coins collected.</summary>
public class ResultScene : Controller
{
    public const string NAME = "Result";

    public Text songText = null!;
    public Text scoreText = null!;
    public Text coinsText = null!;
    public Text starsText = null!;
    public ResultData? resultData;

    protected internal override void Awake()
    {
        var root = content.transform;
        Image.Create(root, "Background", Style.Background).rectTransform.Stretch();
        songText = Text.Create(root, "Song", "", 64, Style.TextColor, bold: true);
        songText.rectTransform.TopBand(260, 120, 60, 60);
        songText.shrinkToFit = true;
        scoreText = Text.Create(root, "Score", "0", 200, Style.TextColor, bold: true);
        scoreText.rectTransform.TopBand(420, 260, 60, 60);
        starsText = Text.Create(root, "Stars", "", 56, Style.Accent, bold: true);
        starsText.rectTransform.TopBand(700, 90, 60, 60);
        coinsText = Text.Create(root, "Coins", "", 48, Style.MutedText);
        coinsText.rectTransform.TopBand(800, 80, 60, 60);

        var replay = Button.Create(root, "Replay", "Play again", Style.AccentDark, 52);
        replay.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 420), new Vector2(600, 140));
        LocalizationText.Add(replay.label!, "replay");
        replay.onClick += OnReplayClicked;
    }

    public override void OnSet(object? data)
    {
        if (data is ResultData result) resultData = result;
        if (resultData == null) return;
        songText.text = resultData.song?.name ?? "";
        scoreText.text = resultData.score.ToString(CultureInfo.InvariantCulture);
        starsText.text = resultData.stars == 1 ? "1 Star" : $"{resultData.stars} Stars";
        coinsText.text = "+" + resultData.coins.ToString(CultureInfo.InvariantCulture);
    }

    public void OnReplayClicked() => ScreenManager.Instance?.OpenScreen(GameplayScene.NAME);
}
