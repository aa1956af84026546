/*
 * Builds the widgets of the showcase screen and the rows of its list, leaving all behaviour to
 * ShowcaseScene. The scene constructs it in Awake, takes the references from its fields and
 * attaches the handlers afterwards, so the starting states set here reach no handler of the scene.
 * The constructor gives each section its distance from the top, and the section's method places
 * its widgets relative to that. Row stands apart: the scene calls it whenever its recycling list
 * asks for a new row.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The showcase's widgets, top to bottom: a title, three buttons, two kinds of toggle, a slider with a bar and a ring, a text field and the list.</summary>
public class ShowcaseLayout
{
    /// <summary>
    /// Sections and the buttons' width are worked out for a screen 1080 units wide, which leaves
    /// 984 between the margins.
    /// </summary>
    const float MARGIN = 48f;

    public Button language = null!, message = null!, watchAd = null!;
    public Toggle numbers = null!;
    public ToggleGroup lengthGroup = null!;
    public Toggle[] lengths = [];
    public Slider slider = null!;
    public Image bar = null!, ring = null!;
    public Text percent = null!;
    public InputField name = null!;
    public ScrollRect list = null!;

    /// <summary>One length toggle per list length; the one at <paramref name="firstLength"/> starts on.</summary>
    public ShowcaseLayout(Transform root, IReadOnlyList<int> listLengths, int firstLength)
    {
        // Made first so that the widgets added after it are drawn over it.
        Image.Create(root, "Background", Palette.Background).rectTransform.Stretch();

        var title = Text.Create(root, "Title", Application.productName, 104, Palette.Text, bold: true);
        title.rectTransform.TopBand(40, 140, MARGIN, MARGIN);
        var subtitle = Text.Create(root, "Subtitle", "Interface toolkit", 44, Palette.Muted);
        subtitle.rectTransform.TopBand(176, 64, MARGIN, MARGIN);
        LocalizationText.Add(subtitle, "showcase_subtitle");

        // Each number is a section's top edge. A section must end before the next begins: the
        // buttons, for one, end at 270 + 116 = 386, ahead of the toggles at 420.
        AddButtons(root, 270);
        AddToggles(root, 420, listLengths, firstLength);
        AddFills(root, 660);
        AddNameField(root, 860);
        AddList(root, 1010);
    }

    void AddButtons(Transform root, float top)
    {
        language = TopButton(root, top, 0, "language", "Language", Palette.Primary);
        message = TopButton(root, top, 1, "show_message", "Message", Palette.Button);
        watchAd = TopButton(root, top, 2, "rewarded_ad", "Watch an ad", Palette.Button);
    }

    /// <summary>
    /// Index counts from 0 at the left. The text serves as both the object's name and the caption,
    /// and id is the key under which the caption is translated.
    /// </summary>
    static Button TopButton(Transform root, float top, int index, string id, string text, Color color)
    {
        // (1080 - 96 - 60) / 3 = 308, so the buttons start at 48, 386 and 724 and the last ends at
        // 1032, the right margin.
        const float width = (1080 - 2 * MARGIN - 2 * 30) / 3;
        var button = Button.Create(root, text, text, color, 42);
        button.rectTransform.Place(RectTransform.TopLeft, new Vector2(MARGIN + index * (width + 30), -top), new Vector2(width, 116));
        LocalizationText.Add(button.label!, id);
        return button;
    }

    void AddToggles(Transform root, float top, IReadOnlyList<int> listLengths, int firstLength)
    {
        numbers = Toggle.Create<ToggleExtension>(root, "Row numbers", "Show row numbers", 44);
        numbers.rectTransform.TopBand(top, 100, MARGIN, MARGIN);
        // Matches the scene's rows, which show their numbers while this toggle is on.
        numbers.SetIsOnWithoutNotify(true);
        LocalizationText.Add(numbers.label!, "show_numbers");

        var label = Text.Create(root, "Rows label", "Rows", 44, Palette.Text, TextAnchor.MiddleLeft);
        // The right inset of 760 ends the label at 320, where the band of length toggles begins; a
        // longer translation shrinks to fit.
        label.rectTransform.TopBand(top + 120, 100, MARGIN + 8, 760);
        label.shrinkToFit = true;
        LocalizationText.Add(label, "rows_label");

        var groupObject = RectTransform.Create(root, "Lengths").TopBand(top + 120, 100, 320, MARGIN);
        lengthGroup = groupObject.gameObject.AddComponent<ToggleGroup>();
        // Same order and size as listLengths, since the scene pairs the two by index.
        lengths = new Toggle[listLengths.Count];
        for (int i = 0; i < lengths.Length; i++)
        {
            int length = listLengths[i];
            var toggle = Toggle.Create<Toggle>(groupObject.transform, "Length " + length, length.ToString(), 44);
            // Three toggles end at 2 * 240 + 230 = 710 in a band 712 wide; a fourth would run past
            // the margin.
            toggle.rectTransform.Place(RectTransform.TopLeft, new Vector2(i * 240, 0), new Vector2(230, 100));
            // firstLength is an index and not a number of rows. Outside the list's range it would
            // leave no toggle on.
            toggle.SetIsOnWithoutNotify(i == firstLength);
            toggle.group = lengthGroup;
            lengths[i] = toggle;
        }
    }

    /// <summary>
    /// The bar and the ring are only shaped here; the scene's ShowFill sets how much of them is
    /// filled and writes the percentage.
    /// </summary>
    void AddFills(Transform root, float top)
    {
        var label = Text.Create(root, "Fill label", "Fill amount", 44, Palette.Text, TextAnchor.MiddleLeft);
        label.rectTransform.TopBand(top, 64, MARGIN + 8, 300);
        label.shrinkToFit = true;
        LocalizationText.Add(label, "fill_amount");

        slider = Slider.Create(root, "Slider");
        // The right inset of 300 ends the slider and the bar at 780, clear of the ring, which
        // spans 832 to 972.
        slider.rectTransform.TopBand(top + 64, 80, MARGIN, 300);

        var track = Image.Create(root, "Bar track", Palette.Inset, 10);
        track.rectTransform.TopBand(top + 150, 20, MARGIN, 300);
        bar = Image.Create(track.transform, "Bar", Palette.Accent, 10);
        bar.rectTransform.Stretch();
        bar.fillMethod = FillMethod.Horizontal;

        // A radius of 70 on a square of 140 makes a circle.
        var ringBack = Image.Create(root, "Ring track", Palette.Inset, 70);
        ringBack.rectTransform.Place(RectTransform.TopRight, new Vector2(-MARGIN - 60, -top - 10), new Vector2(140, 140));
        ring = Image.Create(ringBack.transform, "Ring", Palette.Accent, 70);
        ring.rectTransform.Stretch();
        ring.fillMethod = FillMethod.Radial;
        // Covers the middle of the filled disc in the background's colour, leaving a ring 20
        // thick. It has to come after the ring and before the percentage, or it would hide nothing
        // or hide the figure.
        Image.Create(ringBack.transform, "Hole", Palette.Background, 50).rectTransform.Stretch(20, 20, 20, 20);
        percent = Text.Create(ringBack.transform, "Percent", "", 34, Palette.Text, bold: true);
        percent.rectTransform.Stretch();
    }

    void AddNameField(Transform root, float top)
    {
        name = InputField.Create(root, "Name", "Type your name", 44);
        name.rectTransform.TopBand(top, 110, MARGIN, MARGIN);
        name.characterLimit = 40;
        LocalizationText.Add((Text)name.placeholder!, "name_placeholder");
    }

    void AddList(Transform root, float top)
    {
        list = ScrollRect.Create(root, "List");
        // Stretch takes left, bottom, right and top insets, so the list takes whatever height is
        // left under the name field.
        list.rectTransform.Stretch(MARGIN, MARGIN, MARGIN, top);
        var background = list.gameObject.AddComponent<Image>();
        background.color = Palette.Inset;
        background.cornerRadius = 24;
    }

    /// <summary>A row of the list: its number, its title and a play button.</summary>
    public static (Image row, Text number, Text title, Button play) Row(Transform parent)
    {
        var row = Image.Create(parent, "Row", Palette.Row);
        var number = Text.Create(row.transform, "Number", "", 40, Palette.Muted, TextAnchor.MiddleRight);
        number.rectTransform.Place(RectTransform.Left, Vector2.Zero, new Vector2(130, 100));
        var title = Text.Create(row.transform, "Title", "", 44, Palette.Text, TextAnchor.MiddleLeft);
        // Leaves 170 for the number on the left and 260 on the right, where the play button with
        // its inset takes 234.
        title.rectTransform.Stretch(170, 0, 260, 0);
        title.shrinkToFit = true;
        var play = Button.Create(row.transform, "Play", "Play", Palette.Primary, 38, 20);
        play.rectTransform.Place(RectTransform.Right, new Vector2(-24, 0), new Vector2(210, 84));
        return (row, number, title, play);
    }
}
