/*
 * Runs the showcase screen: Awake builds the layout, attaches the handlers, then creates the list
 * and fills it. The list asks CreateRow for row objects and BindRow to fill them, and reuses those
 * objects for other indices, so whatever depends on the index is set in BindRow. Toggling the
 * numbers or changing the language redraws the rows, while choosing a length resets the list.
 */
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
    /// <summary>
    /// An index into ListLengths: 1 starts the list with 300 rows. The layout gets it too, so that
    /// the toggle lit matches the list.
    /// </summary>
    const int FIRST_LENGTH = 1;
    const float ROW_HEIGHT = 120f;

    public RecyclingList list = null!;
    public Toggle numbersToggle = null!;
    public ToggleGroup lengthGroup = null!;
    public Slider slider = null!;
    public InputField nameField = null!;
    Image bar = null!, ring = null!;
    Text percent = null!;

    protected internal override void Awake()
    {
        var layout = new ShowcaseLayout(content.transform, ListLengths, FIRST_LENGTH);
        (numbersToggle, lengthGroup, slider, nameField) = (layout.numbers, layout.lengthGroup, layout.slider, layout.name);
        (bar, ring, percent) = (layout.bar, layout.ring, layout.percent);

        layout.language.onClick += () => ScreenManager.Instance?.OpenPopup("Languages");
        layout.message.onClick += () => ScreenManager.Instance?.ShowToast(Localization.Instance.Get("toast_hello", "Hello from Keyfall!"));
        layout.watchAd.onClick += WatchAd;
        // The handlers read the list field when they run, so they may be attached before the list
        // exists.
        numbersToggle.onValueChanged += _ => list.RefreshRows();
        for (int i = 0; i < layout.lengths.Length; i++)
        {
            // A local for each pass, so that each handler keeps its own length.
            int length = ListLengths[i];
            // The toggle being switched off also reports a change; only the one switched on resets
            // the list.
            layout.lengths[i].onValueChanged += on => { if (on) list.Reset(length); };
        }
        slider.onValueChanged += ShowFill;
        // Set after the handler is attached, so that ShowFill draws the first 65%.
        slider.value = 0.65f;
        nameField.onEndEdit += name =>
        {
            if (name.Trim().Length == 0) return;
            ScreenManager.Instance?.ShowToast(string.Format(Localization.Instance.Get("hello_name", "Hello, {0}!"), name.Trim()));
        };

        list = RecyclingList.Create(layout.list, ROW_HEIGHT, _ => CreateRow(), BindRow);
        // Rows may be made only once the list field is assigned, because CreateRow reads it to
        // find their parent.
        list.Reset(ListLengths[FIRST_LENGTH]);
        Localization.Instance.onChangeLanguages += list.RefreshRows;
    }

    protected internal override void OnDestroy()
    {
        // Removes the same method of the same list that Awake added; otherwise a language change
        // would still redraw a destroyed screen's rows.
        if (!Application.isQuitting) Localization.Instance.onChangeLanguages -= list.RefreshRows;
    }

    static void WatchAd() => Ads.Instance.ShowRewardedAd(success =>
    {
        // The loading screen goes first, whether or not the reward was earned, and the toast
        // follows.
        ScreenManager.Instance?.HideLoading();
        string message = success
            ? Localization.Instance.Get("reward_granted", "Reward granted")
            : Localization.Instance.Get("reward_missed", "No reward this time");
        ScreenManager.Instance?.ShowToast(message);
    }, "showcase");

    void ShowFill(float value)
    {
        bar.fillAmount = value;
        ring.fillAmount = value;
        // MathF.Round takes halves to the even number, so 0.125 reads 12%; the bar and the ring
        // keep the exact value.
        percent.text = $"{MathF.Round(value * 100)}%";
    }

    sealed class RowView
    {
        public Text number = null!, title = null!, play = null!;
        public int index;
    }

    readonly Dictionary<RectTransform, RowView> rows = new();

    RectTransform CreateRow()
    {
        var (row, number, title, play) = ShowcaseLayout.Row(list.scrollRect.content.transform);
        var view = new RowView { number = number, title = title, play = play.label! };
        // Reads the index at the click and not at creation, so a reused row names the one it now
        // shows.
        play.onClick += () => ScreenManager.Instance?.ShowToast(RowTitle(view.index));
        rows[row.rectTransform] = view;
        return row.rectTransform;
    }

    void BindRow(RectTransform row, int index)
    {
        var view = rows[row];
        view.index = index;
        // Stripes follow the index, not the row object, so they stay with their rows while
        // scrolling.
        row.GetComponent<Image>()!.color = index % 2 == 0 ? Palette.Row : Palette.RowAlternate;
        view.number.text = numbersToggle.isOn ? (index + 1).ToString() : "";
        view.title.text = RowTitle(index);
        view.play.text = Localization.Instance.Get("play", "Play");
    }

    /// <summary>
    /// Indices count from 0 and titles from 1.
    /// </summary>
    static string RowTitle(int index) => string.Format(Localization.Instance.Get("row_title", "Row {0}"), index + 1);
}
