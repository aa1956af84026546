using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The play screen's widgets over the play field: the stars bar, the score, short messages, the song's name with the choice of speed, the instrument panel and the count-in after a pause.</summary>
public class GameplayLayout
{
    /// <summary>The level each instrument of the panel needs, by instrument number.</summary>
    static readonly int[] LevelRequire = [0, 2, 3, 5, 7, 9, 11, 13];

    public GameObject stars = null!;
    public RectTransform starsFill = null!;
    public readonly List<Image> starMarks = new();
    public Text score = null!, message = null!, song = null!, keysHint = null!, countIn = null!;
    public CanvasGroup songInfo = null!, instrumentPanel = null!;
    public ScrollRect instrumentList = null!;
    public GameObject speedChoice = null!;
    public readonly List<Toggle> speeds = new();
    /// <summary>The texts drawn straight over the play field, in the theme's text colour.</summary>
    public readonly List<Text> fieldTexts = new();

    public GameplayLayout(Transform root, IReadOnlyList<Instrument> instruments)
    {
        BuildStars(root);
        score = Text.Create(root, "Score", "0", 150, Palette.Text, bold: true);
        score.rectTransform.TopBand(230, 190);

        message = Text.Create(root, "Message", "", 96, Palette.Text, bold: true);
        // Above the count-in, which may stand beside it after a pause.
        message.rectTransform.Place(RectTransform.Center, new Vector2(0, 380), new Vector2(1000, 160));
        message.shrinkToFit = true;
        message.alpha = 0;

        countIn = Text.Create(root, "Count-in", "", 420, Palette.Text, bold: true);
        countIn.rectTransform.Place(RectTransform.Center, Vector2.Zero, new Vector2(600, 520));
        countIn.gameObject.SetActive(false);

        var info = RectTransform.Create(root, "Song info").Place(RectTransform.Center, new Vector2(0, -120), new Vector2(1000, 160));
        songInfo = info.gameObject.AddComponent<CanvasGroup>();
        song = Text.Create(info.transform, "Song", "", 64, Palette.Text, bold: true);
        song.rectTransform.Stretch();
        song.shrinkToFit = true;
        keysHint = Text.Create(info.transform, "Keys", "", 36, Palette.Muted);
        keysHint.rectTransform.Place(RectTransform.Top, new Vector2(0, 64), new Vector2(1000, 60));
        keysHint.shrinkToFit = true;

        BuildSpeedChoice(info.transform);
        BuildInstrumentPanel(root, instruments);
        fieldTexts.AddRange([score, message, countIn, song, keysHint]);
        foreach (var toggle in speeds) fieldTexts.Add(toggle.label!);
    }

    /// <summary>A toggle per speed of play, in a row above the song's name, clear of the start tile: a click on it reaches no tile.</summary>
    void BuildSpeedChoice(Transform info)
    {
        const float width = 220;
        var count = Game.PracticeSpeeds.Length;
        var row = RectTransform.Create(info, "Speeds").Place(RectTransform.Top, new Vector2(0, 150), new Vector2(count * width, 90));
        speedChoice = row.gameObject;
        var group = speedChoice.AddComponent<ToggleGroup>();
        for (int i = 0; i < count; i++)
        {
            int percent = (int)MathF.Round(Game.PracticeSpeeds[i] * 100);
            var toggle = Toggle.Create<Toggle>(row.transform, "Speed " + percent, percent + " %", 40);
            toggle.rectTransform.Place(RectTransform.Left, new Vector2(i * width, 0), new Vector2(width - 10, 90));
            toggle.group = group;
            speeds.Add(toggle);
        }
    }

    /// <summary>
    /// A thin track with a mark at each third. The stars rectangle grows with the stars at the full
    /// height of the display; the fill it holds stays inside the track, and a mark's star lights
    /// once its star is reached.
    /// </summary>
    void BuildStars(Transform root)
    {
        const float width = GameplayScene.STARS_WIDTH, track = 40, inset = (GameplayScene.STARS_HEIGHT - track) / 2;
        var bar = RectTransform.Create(root, "Stars").Place(RectTransform.Top, new Vector2(0, -40), new Vector2(width, GameplayScene.STARS_HEIGHT));
        stars = bar.gameObject;
        Image.Create(bar.transform, "Track", Palette.Inset.WithAlpha(0.7f), track / 2).rectTransform.Stretch(0, inset, 0, inset);
        starsFill = RectTransform.Create(bar.transform, "Reached");
        starsFill.anchorMin = starsFill.anchorMax = starsFill.pivot = RectTransform.Left;
        starsFill.sizeDelta = new Vector2(0, GameplayScene.STARS_HEIGHT);
        Image.Create(starsFill.transform, "Fill", Palette.Coin, track / 2).rectTransform.Stretch(0, inset, 0, inset);
        const float mark = 72, star = 52 * 0.72f;
        for (int i = 1; i <= 3; i++)
        {
            float centre = width * i / 3;
            Image.Create(bar.transform, "Mark " + i, Palette.Inset, mark / 2).rectTransform.Place(RectTransform.Left, new Vector2(centre - mark / 2, 0), new Vector2(mark, mark));
            Image Star(string name, Color color) => Widgets.StarIcon(bar.transform, name, 52, color).rectTransform
                .Place(RectTransform.Left, new Vector2(centre - star / 2, 0), new Vector2(star, star)).GetComponent<Image>()!;
            Star("Unlit " + i, Palette.Empty);
            var lit = Star("Star " + i, Palette.Star);
            lit.gameObject.SetActive(false);
            starMarks.Add(lit);
        }
        // The stars display lies over the play field: a click through it still reaches the tiles.
        foreach (var image in bar.gameObject.GetComponentsInChildren<Image>(includeInactive: true)) image.raycastTarget = false;
    }

    void BuildInstrumentPanel(Transform root, IReadOnlyList<Instrument> instruments)
    {
        var panel = RectTransform.Create(root, "Instruments").Place(RectTransform.Bottom, new Vector2(0, 60), new Vector2(1080, 200));
        instrumentPanel = panel.gameObject.AddComponent<CanvasGroup>();
        // Shown at each play's set-up, so its rows read the player's level and instrument afresh.
        panel.gameObject.SetActive(false);
        instrumentList = ScrollRect.Create(panel.transform, "Instrument list");
        instrumentList.rectTransform.Stretch(30, 0, 30, 0);
        instrumentList.vertical = false;
        instrumentList.horizontal = true;

        const float width = 240, gap = 16;
        var list = instrumentList.content;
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
        // The lock darkens the card under the name, so a locked name still reads.
        var lockBadge = Image.Create(row.transform, "Lock", Palette.Dim, 24);
        lockBadge.rectTransform.Stretch(8, 8, 8, 8);
        var levelText = Text.Create(lockBadge.transform, "Level", "", 32, Palette.Muted, bold: true);
        levelText.rectTransform.Stretch(8, 8, 8, 80);
        var label = Text.Create(row.transform, "Name", name, 40, Palette.Text, bold: true);
        label.rectTransform.Stretch(20, 56, 20, 16);
        label.shrinkToFit = true;
        toggle.targetGraphic = card;
        toggle.graphic = ring;
        toggle.label = label;
        toggle.group = group;

        var view = row.gameObject.AddComponent<InstrumentItemView>();
        view.instrument = instrument;
        view.levelRequire = instrument < LevelRequire.Length ? LevelRequire[instrument] : LevelRequire[^1] + 2 * (instrument - LevelRequire.Length + 1);
        view.levelGO = lockBadge.gameObject;
        view.levelText = levelText;
        view.toggle = toggle;
        return toggle;
    }
}
