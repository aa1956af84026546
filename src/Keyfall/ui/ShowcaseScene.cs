using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The interface toolkit at work, on a screen of its own that opens only by name. Buttons open
/// the language popup, show a toast and play a rewarded ad; toggles switch the row numbers and
/// choose the list's length; a slider drives a bar and a ring; a text field greets; and a
/// recycling list holds hundreds of rows.
/// </summary>
public class ShowcaseScene : Controller
{
    public const string NAME = "Showcase";
    static readonly int[] ListLengths = [100, 300, 1000];
    const int FIRST_LENGTH = 1;
    const float ROW_HEIGHT = 120f, MARGIN = 48f;

    public RecyclingList list = null!;
    public Toggle numbersToggle = null!;
    public ToggleGroup lengthGroup = null!;
    public Slider slider = null!;
    public InputField nameField = null!;
    Image bar = null!, ring = null!;
    Text percent = null!;

    protected internal override void Awake()
    {
        var root = content.transform;
        Image.Create(root, "Background", Palette.Background).rectTransform.Stretch();

        var title = Text.Create(root, "Title", Application.productName, 104, Palette.Text, bold: true);
        title.rectTransform.TopBand(40, 140, MARGIN, MARGIN);
        var subtitle = Text.Create(root, "Subtitle", "Interface toolkit", 44, Palette.Muted);
        subtitle.rectTransform.TopBand(176, 64, MARGIN, MARGIN);
        LocalizationText.Add(subtitle, "showcase_subtitle");

        AddButtons(root, 270);
        AddToggles(root, 420);
        AddFills(root, 660);
        AddNameField(root, 860);
        AddList(root, 1010);
        Localization.Instance.onChangeLanguages += list.RefreshRows;
    }

    protected internal override void OnDestroy()
    {
        if (!Application.isQuitting) Localization.Instance.onChangeLanguages -= list.RefreshRows;
    }

    void AddButtons(Transform root, float top)
    {
        const float width = (1080 - 2 * MARGIN - 2 * 30) / 3;
        (string id, string text, Action action)[] buttons =
        [
            ("language", "Language", () => ScreenManager.Instance?.OpenPopup("Languages")),
            ("show_message", "Message", () => ScreenManager.Instance?.ShowToast(Localization.Instance.Get("toast_hello", "Hello from Keyfall!"))),
            ("rewarded_ad", "Watch an ad", WatchAd),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var button = Button.Create(root, buttons[i].text, buttons[i].text, i == 0 ? Palette.Primary : Palette.Button, 42);
            button.rectTransform.Place(RectTransform.TopLeft, new Vector2(MARGIN + i * (width + 30), -top), new Vector2(width, 116));
            LocalizationText.Add(button.label!, buttons[i].id);
            button.onClick += buttons[i].action;
        }
    }

    static void WatchAd() => Ads.Instance.ShowRewardedAd(success =>
    {
        ScreenManager.Instance?.HideLoading();
        string message = success
            ? Localization.Instance.Get("reward_granted", "Reward granted")
            : Localization.Instance.Get("reward_missed", "No reward this time");
        ScreenManager.Instance?.ShowToast(message);
    }, "showcase");

    void AddToggles(Transform root, float top)
    {
        numbersToggle = Toggle.Create<ToggleExtension>(root, "Row numbers", "Show row numbers", 44);
        numbersToggle.rectTransform.TopBand(top, 100, MARGIN, MARGIN);
        numbersToggle.SetIsOnWithoutNotify(true);
        LocalizationText.Add(numbersToggle.label!, "show_numbers");
        numbersToggle.onValueChanged += _ => list.RefreshRows();

        var label = Text.Create(root, "Rows label", "Rows", 44, Palette.Text, TextAnchor.MiddleLeft);
        label.rectTransform.TopBand(top + 120, 100, MARGIN + 8, 760);
        label.shrinkToFit = true;
        LocalizationText.Add(label, "rows_label");

        var groupObject = RectTransform.Create(root, "Lengths").TopBand(top + 120, 100, 320, MARGIN);
        lengthGroup = groupObject.gameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < ListLengths.Length; i++)
        {
            int length = ListLengths[i];
            var toggle = Toggle.Create<Toggle>(groupObject.transform, "Length " + length, length.ToString(), 44);
            toggle.rectTransform.Place(RectTransform.TopLeft, new Vector2(i * 240, 0), new Vector2(230, 100));
            toggle.SetIsOnWithoutNotify(i == FIRST_LENGTH);
            toggle.group = lengthGroup;
            toggle.onValueChanged += on => { if (on) list.Reset(length); };
        }
    }

    void AddFills(Transform root, float top)
    {
        var label = Text.Create(root, "Fill label", "Fill amount", 44, Palette.Text, TextAnchor.MiddleLeft);
        label.rectTransform.TopBand(top, 64, MARGIN + 8, 300);
        label.shrinkToFit = true;
        LocalizationText.Add(label, "fill_amount");

        slider = Slider.Create(root, "Slider");
        slider.rectTransform.TopBand(top + 64, 80, MARGIN, 300);

        var track = Image.Create(root, "Bar track", Palette.Inset, 10);
        track.rectTransform.TopBand(top + 150, 20, MARGIN, 300);
        bar = Image.Create(track.transform, "Bar", Palette.Accent, 10);
        bar.rectTransform.Stretch();
        bar.fillMethod = FillMethod.Horizontal;

        var ringBack = Image.Create(root, "Ring track", Palette.Inset, 70);
        ringBack.rectTransform.Place(RectTransform.TopRight, new Vector2(-MARGIN - 60, -top - 10), new Vector2(140, 140));
        ring = Image.Create(ringBack.transform, "Ring", Palette.Accent, 70);
        ring.rectTransform.Stretch();
        ring.fillMethod = FillMethod.Radial;
        Image.Create(ringBack.transform, "Hole", Palette.Background, 50).rectTransform.Stretch(20, 20, 20, 20);
        percent = Text.Create(ringBack.transform, "Percent", "", 34, Palette.Text, bold: true);
        percent.rectTransform.Stretch();

        slider.onValueChanged += ShowFill;
        slider.value = 0.65f;
    }

    void ShowFill(float value)
    {
        bar.fillAmount = value;
        ring.fillAmount = value;
        percent.text = $"{MathF.Round(value * 100)}%";
    }

    void AddNameField(Transform root, float top)
    {
        nameField = InputField.Create(root, "Name", "Type your name", 44);
        nameField.rectTransform.TopBand(top, 110, MARGIN, MARGIN);
        nameField.characterLimit = 40;
        LocalizationText.Add((Text)nameField.placeholder!, "name_placeholder");
        nameField.onEndEdit += name =>
        {
            if (name.Trim().Length == 0) return;
            ScreenManager.Instance?.ShowToast(string.Format(Localization.Instance.Get("hello_name", "Hello, {0}!"), name.Trim()));
        };
    }

    void AddList(Transform root, float top)
    {
        var scroll = ScrollRect.Create(root, "List");
        scroll.rectTransform.Stretch(MARGIN, MARGIN, MARGIN, top);
        var background = scroll.gameObject.AddComponent<Image>();
        background.color = Palette.Inset;
        background.cornerRadius = 24;
        list = RecyclingList.Create(scroll, ROW_HEIGHT, _ => CreateRow(), BindRow);
        list.Reset(ListLengths[FIRST_LENGTH]);
    }

    sealed class RowView
    {
        public Text number = null!, title = null!, play = null!;
        public int index;
    }

    readonly Dictionary<RectTransform, RowView> rows = new();

    RectTransform CreateRow()
    {
        var row = Image.Create(list.scrollRect.content.transform, "Row", Palette.Row);
        var view = new RowView();
        view.number = Text.Create(row.transform, "Number", "", 40, Palette.Muted, TextAnchor.MiddleRight);
        view.number.rectTransform.Place(RectTransform.Left, Vector2.Zero, new Vector2(130, 100));
        view.title = Text.Create(row.transform, "Title", "", 44, Palette.Text, TextAnchor.MiddleLeft);
        view.title.rectTransform.Stretch(170, 0, 260, 0);
        view.title.shrinkToFit = true;
        var play = Button.Create(row.transform, "Play", "Play", Palette.Primary, 38, 20);
        play.rectTransform.Place(RectTransform.Right, new Vector2(-24, 0), new Vector2(210, 84));
        play.onClick += () => ScreenManager.Instance?.ShowToast(RowTitle(view.index));
        view.play = play.label!;
        rows[row.rectTransform] = view;
        return row.rectTransform;
    }

    void BindRow(RectTransform row, int index)
    {
        var view = rows[row];
        view.index = index;
        row.GetComponent<Image>()!.color = index % 2 == 0 ? Palette.Row : Palette.RowAlternate;
        view.number.text = numbersToggle.isOn ? (index + 1).ToString() : "";
        view.title.text = RowTitle(index);
        view.play.text = Localization.Instance.Get("play", "Play");
    }

    static string RowTitle(int index) => string.Format(Localization.Instance.Get("row_title", "Row {0}"), index + 1);
}
