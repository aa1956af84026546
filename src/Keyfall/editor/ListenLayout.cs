/*
 * Builds the widget tree of the listen popup in code and keeps references to the parts the popup
 * changes later. The constructor creates the panel and its fixed lines from top to bottom, calling
 * BuildChoices and BuildDeveloperTools for the two larger blocks. ListenPopup creates the layout
 * in its Awake, attaches the click handlers there, and fills in texts and switches blocks on or
 * off when it shows a song. Positions are fixed offsets in canvas units, so moving one row means
 * checking the rows below it and the two play button tops.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The listen popup's widgets: the song, its author and status, for a MIDI file of the player's the choice of its
/// tiles, the play button, and the developer tools under them.
/// </summary>
public class ListenLayout
{
    /// <summary>
    /// Rows inset by 40 on both sides are PANEL_WIDTH - 80 = 820 wide; the difficulty toggles, the
    /// alternative button and the developer tools all count on that.
    /// </summary>
    public const float PANEL_WIDTH = 900f;
    /// <summary>Where the play button's top lies below the panel's top, under the preview line or under the choice of tiles.</summary>
    public const float PLAY_TOP = 560f, PLAY_TOP_WITH_CHOICES = 1010f;
    /// <summary>
    /// Sizes the button and also enters PanelHeight, so the panel grows with it: 560 + 130 + 70 =
    /// 760 without developer tools, 1010 + 130 + 70 + 300 = 1510 with choices and tools.
    /// </summary>
    const float PLAY_HEIGHT = 130f;
    // No text of the choices shrinks below 14 pixels in the smallest window, half the canvas's size.
    const float MIN_FONT_SIZE = 28f;

    /// <summary>
    /// The null! fields are all assigned by the time the constructor returns, which
    /// ListenPopup.Awake relies on when it attaches its handlers.
    /// </summary>
    public RectTransform panel = null!;
    public Button closeCross = null!, play = null!;
    public Text song = null!, author = null!, status = null!;
    public Image statusBadge = null!;
    public GameObject preview = null!;
    public GameObject developerTools = null!;
    public Button edit = null!, fix = null!, fixFull = null!, fit = null!;

    /// <summary>
    /// Root of the whole choice block. The popup switches it on for a player's MIDI file and reads
    /// its active state to pick the play button's top.
    /// </summary>
    public GameObject choices = null!;
    public Button previousTrack = null!, nextTrack = null!, alternative = null!;
    public Text trackTitle = null!, trackDetails = null!, summary = null!;
    /// <summary>One toggle a difficulty, in the order of <see cref="Difficulty"/>.</summary>
    public readonly List<Toggle> difficulties = new();

    /// <summary>
    /// The panel gets no size here; ListenPopup.OnSet sets it from PANEL_WIDTH and PanelHeight once
    /// it knows which blocks are showing.
    /// </summary>
    public ListenLayout(Transform root)
    {
        panel = Image.Create(root, "Panel", Palette.Panel, 48).rectTransform;

        var title = Text.Create(panel.transform, "Title", "Listen", 52, Palette.Muted, bold: true);
        title.rectTransform.TopBand(50, 90, 140, 140);
        title.shrinkToFit = true;
        LocalizationText.Add(title, "listen");

        closeCross = Button.Create(panel.transform, "Close Cross", "×", Palette.PanelRaised, 64, 44);
        closeCross.rectTransform.Place(RectTransform.TopRight, new Vector2(-40, -50), new Vector2(96, 96));

        // Song, author and status start empty and carry no LocalizationText, since the popup
        // writes them for the song at hand.
        song = Text.Create(panel.transform, "Song", "", 68, Palette.Text, bold: true);
        song.rectTransform.TopBand(170, 110, 60, 60);
        song.shrinkToFit = true;
        author = Text.Create(panel.transform, "Author", "", 40, Palette.Muted);
        author.rectTransform.TopBand(285, 60, 60, 60);
        author.shrinkToFit = true;

        statusBadge = Image.Create(panel.transform, "Status", Palette.PanelRaised, 24);
        statusBadge.rectTransform.Place(RectTransform.Top, new Vector2(0, -375), new Vector2(360, 60));
        status = Text.Create(statusBadge.transform, "Label", "", 32, Palette.Text);
        status.rectTransform.Stretch(16, 0, 16, 0);
        status.shrinkToFit = true;

        // Starts at 460, the same top as the choices, so the popup shows one and hides the other.
        var previewText = Text.Create(panel.transform, "Preview", "Preview: the first 30 seconds", 34, Palette.Muted);
        previewText.rectTransform.TopBand(460, 56, 60, 60);
        previewText.shrinkToFit = true;
        LocalizationText.Add(previewText, "listen_preview");
        preview = previewText.gameObject;

        BuildChoices();

        play = Button.Create(panel.transform, "Play", "Play", Palette.Primary, 56);
        // A starting place; OnSet places the button again whenever the popup is given its data.
        PlacePlay(PLAY_TOP);
        LocalizationText.Add(play.label!, "play");

        BuildDeveloperTools();
    }

    /// <summary>
    /// The offset is negated because positions below the top anchor have a negative y.
    /// </summary>
    public void PlacePlay(float top) => play.rectTransform.Place(RectTransform.Top, new Vector2(0, -top), new Vector2(480, PLAY_HEIGHT));

    /// <summary>The panel's height for the play button's place, with the developer tools under it or not.</summary>
    public static float PanelHeight(float playTop, bool developerTools) => playTop + PLAY_HEIGHT + 70 + (developerTools ? 300 : 0);

    /// <summary>
    /// The choice of a MIDI file's tiles: the track they come from, stepped through with the arrows on either
    /// side of its name, the difficulty, what the choice gives, and a button for another choice when it gives nothing.
    /// </summary>
    void BuildChoices()
    {
        // Ends at 460 + 530 = 990, which leaves 20 before PLAY_TOP_WITH_CHOICES. A taller block
        // needs that constant raised too.
        var area = RectTransform.Create(panel.transform, "Choices").TopBand(460, 530);
        choices = area.gameObject;

        Heading(area, "Tiles from", "tiles_from", "Tiles from", 0);
        var track = Image.Create(area.transform, "Track", Palette.Inset, 24);
        // The side margins of 150 make room for the arrows, which start 40 in and are 96 wide, so
        // they end at 136.
        track.rectTransform.TopBand(55, 120, 150, 150);
        trackTitle = ChoiceText(track.transform, "Title", 38, Palette.Text, bold: true);
        trackTitle.rectTransform.TopBand(10, 56, 20, 20);
        trackDetails = ChoiceText(track.transform, "Details", 32, Palette.Muted);
        trackDetails.rectTransform.TopBand(64, 46, 20, 20);
        previousTrack = Arrow(area, "Previous track", "‹", RectTransform.TopLeft, 40);
        nextTrack = Arrow(area, "Next track", "›", RectTransform.TopRight, -40);

        Heading(area, "Difficulty", "difficulty", "Difficulty", 195);
        var row = RectTransform.Create(area.transform, "Difficulties").TopBand(250, 96, 40, 40);
        var group = row.gameObject.AddComponent<ToggleGroup>();
        // ListenPopup casts a toggle's list index straight to Difficulty, so this order matches
        // only while the enum's values run from 0 without gaps.
        var names = Enum.GetValues<Difficulty>();
        const float gap = 20f;
        // Shares 820 among the toggles after taking out the gaps between them; three toggles would
        // get (820 - 40) / 3 = 260 each.
        float width = (PANEL_WIDTH - 80 - gap * (names.Length - 1)) / names.Length;
        for (int i = 0; i < names.Length; i++)
        {
            // The enum name serves as both object name and starting text, while DifficultyName
            // supplies the localization id.
            string name = names[i].ToString();
            var toggle = Segment(row, name, TileChoice.DifficultyName(names[i]), name);
            toggle.rectTransform.Place(RectTransform.Left, new Vector2(i * (width + gap), 0), new Vector2(width, 96));
            toggle.group = group;
            difficulties.Add(toggle);
        }

        summary = ChoiceText(area.transform, "Summary", 36, Palette.Text);
        summary.rectTransform.TopBand(362, 56, 40, 40);
        // Created without text: the popup composes the label from the other choice and its tile
        // count, and shows the button only while it has such a choice to offer.
        alternative = Button.Create(area.transform, "Alternative", "", Palette.Button, 34);
        alternative.rectTransform.Place(RectTransform.Top, new Vector2(0, -428), new Vector2(PANEL_WIDTH - 80, 90));
        alternative.label!.minFontSize = MIN_FONT_SIZE;
    }

    static void Heading(RectTransform area, string name, string id, string text, float top)
    {
        var heading = ChoiceText(area.transform, name, 34, Palette.Muted);
        heading.text = text;
        heading.rectTransform.TopBand(top, 50, 60, 60);
        LocalizationText.Add(heading, id);
    }

    /// <summary>
    /// Shared by the choice block's texts so that they shrink to fit but stop at MIN_FONT_SIZE.
    /// </summary>
    static Text ChoiceText(Transform parent, string name, float size, Color color, bool bold = false)
    {
        var text = Text.Create(parent, name, "", size, color, bold: bold);
        text.shrinkToFit = true;
        text.minFontSize = MIN_FONT_SIZE;
        return text;
    }

    /// <summary>
    /// The y of -55 and height of 120 repeat the track box's band, so the arrows line up with it;
    /// change them together. A negative x moves the right-hand arrow inwards.
    /// </summary>
    static Button Arrow(RectTransform area, string name, string glyph, Vector2 anchor, float x)
    {
        var arrow = Button.Create(area.transform, name, glyph, Palette.Button, 64, 24);
        arrow.rectTransform.Place(anchor, new Vector2(x, -55), new Vector2(96, 120));
        return arrow;
    }

    /// <summary>A toggle drawn as a button, lit while it is on, its label centred.</summary>
    static Toggle Segment(RectTransform row, string name, string id, string text)
    {
        var background = Image.Create(row.transform, name, Palette.PanelRaised, 24);
        var toggle = background.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = background;
        // Created before the label, as a sibling covering the whole background, so the label comes
        // after it in the hierarchy.
        var lit = Image.Create(background.transform, "Lit", Palette.Primary, 24);
        lit.rectTransform.Stretch();
        // The fill covers the background, which is the toggle's target graphic, so it must not
        // take the pointer itself.
        lit.raycastTarget = false;
        toggle.graphic = lit;
        // Hidden to begin with; the popup sets which toggle is on when it shows the choice.
        lit.gameObject.SetActive(false);
        toggle.label = ChoiceText(background.transform, "Label", 38, Palette.Text, bold: true);
        toggle.label.text = text;
        toggle.label.rectTransform.Stretch(12, 0, 12, 0);
        LocalizationText.Add(toggle.label, id);
        return toggle;
    }

    void BuildDeveloperTools()
    {
        var area = Image.Create(panel.transform, "Admin", Palette.Inset, 32);
        // Reaches 50 + 270 = 320 above the panel's bottom. PanelHeight leaves 370 below the play
        // button when the tools show, so 50 stays free between them.
        area.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 50), new Vector2(PANEL_WIDTH - 80, 270));
        developerTools = area.gameObject;

        var label = Text.Create(area.transform, "Label", "Developer tools", 32, Palette.Muted);
        label.rectTransform.TopBand(16, 56, 30, 30);
        label.shrinkToFit = true;
        LocalizationText.Add(label, "developer_tools");

        edit = Tool(area.transform, 0, "edit", "Edit");
        fix = Tool(area.transform, 1, "fix", "Fix");
        fixFull = Tool(area.transform, 2, "fix_full", "Fix full");
        fit = Tool(area.transform, 3, "fit", "Fit");
    }

    /// <summary>One of the four tool buttons along the bottom of the developer tools.</summary>
    static Button Tool(Transform area, int index, string id, string text)
    {
        const int tools = 4;
        const float gap = 20f;
        // The area is 820 wide with 30 at either end: (820 - 60 - 60) / 4 = 175 a button. Their
        // left edges fall at 30, 225, 420 and 615, and the last ends at 790.
        float width = (PANEL_WIDTH - 80 - 60 - gap * (tools - 1)) / tools;
        var button = Button.Create(area, text, text, Palette.Button, 38);
        button.rectTransform.Place(RectTransform.BottomLeft, new Vector2(30 + index * (width + gap), 30), new Vector2(width, 110));
        LocalizationText.Add(button.label!, id);
        return button;
    }
}
