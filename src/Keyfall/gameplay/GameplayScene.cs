using System.Globalization;
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The play screen ("Game"): score, stars bar, short messages, the song's name and the
/// instrument panel over the play field, which is built afresh at each opening.
/// </summary>
public class GameplayScene : Controller
{
    public const string NAME = "Game";
    public const float STARS_WIDTH = 474f, STARS_HEIGHT = 144f;
    public static string instrumentPositionName = "instrumentPositionName";
    /// <summary>The level each instrument of the panel needs, by instrument number.</summary>
    static readonly int[] LevelRequire = [0, 2, 3, 5, 7, 9, 11, 13];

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

    readonly List<Image> starMarks = new();
    Text keysHint = null!;
    PlayField? playField;

    public Game? Game => playField?.game;

    protected internal override void Awake()
    {
        var root = content.transform;
        BuildStars(root);
        scoreText = Text.Create(root, "Score", "0", 150, Palette.Text, bold: true);
        scoreText.rectTransform.TopBand(230, 190);

        messageText = Text.Create(root, "Message", "", 96, Palette.Text, bold: true);
        messageText.rectTransform.Place(RectTransform.Center, new Vector2(0, 260), new Vector2(1000, 160));
        messageText.shrinkToFit = true;
        messageText.alpha = 0;

        var info = RectTransform.Create(root, "Song info").Place(RectTransform.Center, new Vector2(0, -120), new Vector2(1000, 160));
        SongInfoCanvasGroup = info.gameObject.AddComponent<CanvasGroup>();
        SongText = Text.Create(info.transform, "Song", "", 64, Palette.Text, bold: true);
        SongText.rectTransform.Stretch();
        SongText.shrinkToFit = true;
        keysHint = Text.Create(info.transform, "Keys", "", 36, Palette.Muted);
        keysHint.rectTransform.Place(RectTransform.Top, new Vector2(0, 64), new Vector2(1000, 60));
        keysHint.shrinkToFit = true;

        BuildInstrumentPanel(root);
    }

    void BuildStars(Transform root)
    {
        var stars = RectTransform.Create(root, "Stars").Place(RectTransform.Top, new Vector2(0, -40), new Vector2(STARS_WIDTH, STARS_HEIGHT));
        starsGO = stars.gameObject;
        // The stars display lies over the play field: a click through it still reaches the tiles.
        Image.Create(stars.transform, "Track", Palette.Inset.WithAlpha(0.55f), 36).rectTransform.Stretch(0, 52, 0, 52);
        var fill = Image.Create(stars.transform, "Fill", Palette.Coin, 20);
        starsRT = fill.rectTransform;
        starsRT.anchorMin = starsRT.anchorMax = starsRT.pivot = RectTransform.Left;
        starsRT.sizeDelta = new Vector2(0, 40);
        for (int i = 1; i <= 3; i++)
        {
            var mark = Image.Create(stars.transform, "Star " + i, Palette.Inset, 30);
            mark.rectTransform.Place(RectTransform.Left, new Vector2(STARS_WIDTH * i / 3 - 30, 0), new Vector2(60, 60));
            starMarks.Add(mark);
        }
        foreach (var image in stars.gameObject.GetComponentsInChildren<Image>(includeInactive: true)) image.raycastTarget = false;
    }

    void BuildInstrumentPanel(Transform root)
    {
        var panel = RectTransform.Create(root, "Instruments").Place(RectTransform.Bottom, new Vector2(0, 60), new Vector2(1080, 200));
        InstrumentCanvasGroup = panel.gameObject.AddComponent<CanvasGroup>();
        // Shown at each play's set-up, so its rows read the player's level and instrument afresh.
        panel.gameObject.SetActive(false);
        instrumentScrollView = ScrollRect.Create(panel.transform, "Instrument list");
        instrumentScrollView.rectTransform.Stretch(30, 0, 30, 0);
        instrumentScrollView.vertical = false;
        instrumentScrollView.horizontal = true;

        var instruments = SongPlayer.Instance.instruments;
        const float width = 240, gap = 16;
        var list = instrumentScrollView.content;
        list.anchorMin = list.anchorMax = list.pivot = RectTransform.Left;
        list.sizeDelta = new Vector2(instruments.Count * (width + gap), 180);
        var group = list.gameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < instruments.Count; i++)
            AddInstrument(list.transform, i, instruments[i].name ?? "", group).rectTransform
                .Place(RectTransform.Left, new Vector2(i * (width + gap), 0), new Vector2(width, 150));
    }

    /// <summary>A card per instrument: its name, a ring while chosen, and a lock with the level it needs.</summary>
    static Toggle AddInstrument(Transform parent, int instrument, string name, ToggleGroup group)
    {
        var row = RectTransform.Create(parent, "Instrument " + instrument);
        row.gameObject.AddComponent<Image>().color = Color.clear;
        var toggle = row.gameObject.AddComponent<Toggle>();
        var ring = Image.Create(row.transform, "Chosen", Palette.Accent, 30);
        ring.rectTransform.Stretch();
        ring.gameObject.SetActive(false);
        var card = Image.Create(row.transform, "Card", Palette.Panel, 24);
        card.rectTransform.Stretch(8, 8, 8, 8);
        var label = Text.Create(row.transform, "Name", name, 40, Palette.Text, bold: true);
        label.rectTransform.Stretch(20, 56, 20, 16);
        label.shrinkToFit = true;
        toggle.targetGraphic = card;
        toggle.graphic = ring;
        toggle.label = label;
        toggle.group = group;

        var lockBadge = Image.Create(row.transform, "Lock", Palette.Dim, 24);
        lockBadge.rectTransform.Stretch(8, 8, 8, 8);
        var levelText = Text.Create(lockBadge.transform, "Level", "", 32, Palette.Muted, bold: true);
        levelText.rectTransform.Stretch(8, 8, 8, 80);
        var view = row.gameObject.AddComponent<InstrumentItemView>();
        view.instrument = instrument;
        view.levelRequire = instrument < LevelRequire.Length ? LevelRequire[instrument] : LevelRequire[^1] + 2 * (instrument - LevelRequire.Length + 1);
        view.levelGO = lockBadge.gameObject;
        view.levelText = levelText;
        view.toggle = toggle;
        return toggle;
    }

    public override void OnShow()
    {
        base.OnShow();
        ScreenManager.Instance?.HideMenu();
        starsGO.SetActive(true);
        instrumentScrollView.horizontalNormalizedPosition = PlayerPrefs.GetFloat(instrumentPositionName, 0);
        var look = ThemeManager.CurrentLook;
        scoreText.color = look.text;
        messageText.color = look.text.WithAlpha(messageText.alpha);
        SongText.color = look.text;
        keysHint.color = look.text.WithAlpha(0.75f);
        keysHint.text = string.Format(CultureInfo.InvariantCulture,
            Localization.Instance.Get("keys_hint", "Click the tiles, or play them with {0}"), string.Join(" ", Utils.LaneKeys()));
        StartPlay();
    }

    public override void OnHide()
    {
        base.OnHide();
        PlayerPrefs.SetFloat(instrumentPositionName, instrumentScrollView.horizontalNormalizedPosition);
        EndPlay();
    }

    /// <summary>
    /// The back key leaves the play. In developer mode it loses the play instead, and the screen
    /// stays for what follows a loss (the same key has just paused the play, or is about to).
    /// </summary>
    public override void OnKeyBack()
    {
        if (GameManager.Instance.IsAdmin && Game is { } game && game.stateManager.CurrentStateKey is Game.GameState.Play or Game.GameState.Pause)
        {
            game.Lose();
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
            starMarks[i].color = value * 3 >= i + 1 - 0.001f ? Palette.Star : Palette.Inset;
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
