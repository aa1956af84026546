using System.Globalization;
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The play screen ("Game"): score, stars bar, short messages, the song's name and the
/// instrument panel over the play field, which is built afresh at each opening. While the start
/// tile waits, a song without a beat clip can be set to a slower speed for practice.
/// </summary>
public class GameplayScene : Controller
{
    public const string NAME = "Game";
    public const float STARS_WIDTH = 474f, STARS_HEIGHT = 144f;
    public static string instrumentPositionName = "instrumentPositionName";

    public Text scoreText = null!;
    public RectTransform starsRT = null!;
    public GameObject starsGO = null!;
    public Text messageText = null!;
    public CanvasGroup InstrumentCanvasGroup = null!;
    public CanvasGroup SongInfoCanvasGroup = null!;
    public Text SongText = null!;
    public ScrollRect instrumentScrollView = null!;
    public Tween? tween;
    public Tween? tween1;

    IReadOnlyList<Image> starMarks = [];
    IReadOnlyList<Text> fieldTexts = [];
    Text keysHint = null!;
    Text countIn = null!;
    GameObject speedChoice = null!;
    IReadOnlyList<Toggle> speeds = [];
    PlayField? playField;

    public Game? Game => playField?.game;

    protected internal override void Awake()
    {
        var layout = new GameplayLayout(content.transform, SongPlayer.Instance.instruments);
        (starsGO, starsRT, scoreText, messageText) = (layout.stars, layout.starsFill, layout.score, layout.message);
        (SongInfoCanvasGroup, SongText, keysHint, countIn) = (layout.songInfo, layout.song, layout.keysHint, layout.countIn);
        (InstrumentCanvasGroup, instrumentScrollView) = (layout.instrumentPanel, layout.instrumentList);
        starMarks = layout.starMarks;
        fieldTexts = layout.fieldTexts;
        (speedChoice, speeds) = (layout.speedChoice, layout.speeds);
        for (int i = 0; i < speeds.Count; i++)
        {
            float speed = Game.PracticeSpeeds[i];
            speeds[i].onValueChanged += on =>
            {
                if (on) Game?.SetPracticeSpeed(speed);
            };
        }
    }

    public override void OnShow()
    {
        base.OnShow();
        ScreenManager.Instance?.HideMenu();
        starsGO.SetActive(true);
        instrumentScrollView.horizontalNormalizedPosition = PlayerPrefs.GetFloat(instrumentPositionName, 0);
        // The texts over the field take the theme's colour, each on a plate that keeps it legible over the picture and the tiles.
        var look = ThemeManager.CurrentLook;
        var plate = Palette.PlateUnder(look.text);
        foreach (var text in fieldTexts)
        {
            text.color = look.text.WithAlpha(text.alpha);
            text.plate = plate;
        }
        keysHint.text = string.Format(CultureInfo.InvariantCulture,
            Localization.Instance.Get("keys_hint", "Click the tiles, or play them with {0}"), string.Join(", ", LaneKeys.Current().Select(LaneKeys.Label)));
        StartPlay();
    }

    public override void OnHide()
    {
        base.OnHide();
        PlayerPrefs.SetFloat(instrumentPositionName, instrumentScrollView.horizontalNormalizedPosition);
        EndPlay();
    }

    /// <summary>
    /// The keys play the lanes here. While the start tile waits, Tab and Enter, which no lane can
    /// have, reach the speeds and the instruments.
    /// </summary>
    public override NavigationKeys Navigation =>
        Game is { IsPlaying: true, CanPlay: false } game && !game.startTileObject.Pressed ? NavigationKeys.TabAndEnter : NavigationKeys.None;

    /// <summary>The speed the play is at, when the speeds are offered.</summary>
    public override Selectable? Primary
    {
        get
        {
            foreach (var speed in speeds)
                if (speed.isOn) return speed;
            return null;
        }
    }

    /// <summary>
    /// The back key pauses the play, or pauses it again during the count-in. In developer mode it
    /// loses the play instead, and the screen stays for what follows a loss. Any other time it leaves.
    /// </summary>
    public override void OnKeyBack()
    {
        if (Game is { } game && game.stateManager.CurrentStateKey is Game.GameState.Play or Game.GameState.Resume)
        {
            if (GameManager.Instance.IsAdmin) game.Lose();
            else game.Pause();
            return;
        }
        base.OnKeyBack();
    }

    /// <summary>A fresh play field for a fresh play; the stars and the score start over.</summary>
    void StartPlay()
    {
        EndPlay();
        ThemeManager.RegisterTemplates();
        playField = new GameObject("PlayField").AddComponent<PlayField>();
        playField.game.gameplayScene = this;
        scoreText.text = "0";
        Stars(0);
        tween?.Kill();
        tween1?.Kill();
        messageText.alpha = 0;
    }

    void EndPlay()
    {
        if (playField == null) return;
        Destroy(playField.gameObject);
        playField = null;
    }

    public void ShowSongInfo()
    {
        SongText.text = Profile.Instance.SongData?.name ?? "";
        SongInfoCanvasGroup.gameObject.SetActive(true);
        // Each play starts at full speed; a beat clip cannot be slowed.
        speeds[^1].SetIsOnWithoutNotify(true);
        speedChoice.SetActive(Game is { beat: false });
        SongInfoCanvasGroup.alpha = 0;
        InstrumentCanvasGroup.alpha = 0;
        Tweens.Fade(SongInfoCanvasGroup, 1, 0.5f);
        Tweens.Fade(InstrumentCanvasGroup, 1, 0.4f);
    }

    public void HideSongInfo()
    {
        Tweens.Fade(SongInfoCanvasGroup, 0, 0.5f).SetDelay(1f).OnComplete(() => SongInfoCanvasGroup.gameObject.SetActive(false));
        Tweens.Fade(InstrumentCanvasGroup, 0, 0.4f).OnComplete(() => InstrumentCanvasGroup.gameObject.SetActive(false));
    }

    /// <summary>The count-in's figure, big over the field: the whole seconds left, none at 0.</summary>
    public void ShowCountIn(float secondsLeft)
    {
        countIn.gameObject.SetActive(secondsLeft > 0);
        countIn.text = MathF.Ceiling(secondsLeft).ToString(CultureInfo.InvariantCulture);
    }

    public void SetActiveInstrumentsPanel(bool value) => InstrumentCanvasGroup.gameObject.SetActive(value);

    /// <summary>The score pulses, and shows its new value a moment later.</summary>
    public void Score(int s)
    {
        var t = scoreText.transform;
        Tweens.Kill(t);
        t.localScale = new Vector3(1.2f, 1.2f, 1);
        Tweens.Scale(t, Vector3.One, 0.2f).SetEase(Ease.OutCubic);
        Scheduler.Delay(0.1f, () => scoreText.text = s.ToString(CultureInfo.InvariantCulture), realTime: true, owner: gameObject);
    }

    public void Stars(float value)
    {
        starsRT.sizeDelta = new Vector2(value * STARS_WIDTH, STARS_HEIGHT);
        for (int i = 0; i < starMarks.Count; i++)
            starMarks[i].gameObject.SetActive(value * 3 >= i + 1 - 0.001f);
    }

    /// <summary>The stars display goes once the song has wrapped into endless mode.</summary>
    public void HideStars() => starsGO.SetActive(false);

    public void ShowMessage(string value)
    {
        tween?.Kill();
        tween1?.Kill();
        var t = messageText.transform;
        t.localScale = Vector3.One;
        messageText.color = ThemeManager.CurrentLook.text.WithAlpha(1);
        tween = Tweens.Scale(t, t.localScale * 1.35f, 0.4f).SetEase(Ease.OutBack).OnComplete(() =>
            tween1 = Tweens.Fade(messageText, 0, 0.3f).SetDelay(2f));
        messageText.text = value;
    }
}
