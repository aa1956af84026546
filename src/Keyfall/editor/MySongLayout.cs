/*
 * Builds the widget tree of the song popup in a single pass of the constructor and exposes the
 * parts its owner drives. The owner hooks up the close buttons, gives the list its row count,
 * fills in the folder names and switches the empty state and the search text on and off. Those two
 * share the list's area, so they overlap if both are active.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The widgets of the player's songs: a panel with its title, the list of files, what it shows with no files or while searching, and the close buttons.</summary>
public class MySongLayout
{
    const float PANEL_WIDTH = 960f, PANEL_HEIGHT = 1640f, ROW_HEIGHT = 150f, ROW_SPACING = 14f;
    /// <summary>
    /// Insets from the panel's edges: 1640 - 250 - 250 leaves a list 1140 high, just under seven
    /// rows at 150 + 14 each.
    /// </summary>
    const float LIST_TOP = 250f, LIST_BOTTOM = 250f;

    public Button closeCross = null!, close = null!;
    public RecyclingList songs = null!;
    public GameObject empty = null!;
    public Text folders = null!, searching = null!;

    /// <summary>The list's rows are the song rows, each shown by <paramref name="bindRow"/>.</summary>
    public MySongLayout(Transform root, Action<RectTransform, int> bindRow)
    {
        var panel = Image.Create(root, "Panel", Palette.Panel, 48);
        panel.rectTransform.sizeDelta = new Vector2(PANEL_WIDTH, PANEL_HEIGHT);

        var title = Text.Create(panel.transform, "Title", "My songs", 64, Palette.Text, bold: true);
        // The side margins of 140 keep the centred title clear of the close cross, which reaches
        // 40 + 96 = 136 in from the right edge.
        title.rectTransform.TopBand(50, 100, 140, 140);
        title.shrinkToFit = true;
        LocalizationText.Add(title, "my_songs");

        var subtitle = Text.Create(panel.transform, "Subtitle", "Your MIDI files, newest first", 36, Palette.Muted);
        subtitle.rectTransform.TopBand(150, 60, 60, 60);
        subtitle.shrinkToFit = true;
        LocalizationText.Add(subtitle, "my_songs_subtitle");

        closeCross = Button.Create(panel.transform, "Close Cross", "×", Palette.PanelRaised, 64, 44);
        closeCross.rectTransform.Place(RectTransform.TopRight, new Vector2(-40, -50), new Vector2(96, 96));

        var scroll = ScrollRect.Create(panel.transform, "List");
        scroll.rectTransform.Stretch(40, LIST_BOTTOM, 40, LIST_TOP);
        // Rows are created blank under the scroll content, and bindRow then gives a row its song
        // by index. The callback must therefore cope with a row that showed another song before.
        songs = RecyclingList.Create(scroll, ROW_HEIGHT, _ => MySongItemView.Create(scroll.content.transform).GetComponent<RectTransform>()!, bindRow);
        songs.spacing = ROW_SPACING;

        BuildEmptyState(panel.transform);

        searching = Text.Create(panel.transform, "Searching", "Looking for MIDI files…", 40, Palette.Muted);
        // Starts at 290, the same height as the empty state, so one takes the other's place
        // without a jump.
        searching.rectTransform.TopBand(LIST_TOP + 40, 80, 60, 60);
        searching.shrinkToFit = true;
        LocalizationText.Add(searching, "my_songs_searching");

        var hint = Text.Create(panel.transform, "Drop hint", "Drop MIDI files onto this window to add them", 34, Palette.Muted);
        // Fits between its neighbours: the close button ends at 44 + 110 = 154 above the bottom,
        // the hint covers 170 to 226, and the list begins at 250.
        hint.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 170), new Vector2(PANEL_WIDTH - 100, 56));
        hint.shrinkToFit = true;
        LocalizationText.Add(hint, "my_songs_drop_hint");

        close = Button.Create(panel.transform, "Close", "Close", Palette.Primary, 48);
        close.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 44), new Vector2(440, 110));
        LocalizationText.Add(close.label!, "close");
    }

    void BuildEmptyState(Transform panel)
    {
        // One parent object holds the whole message, so a single SetActive shows or hides it.
        var area = RectTransform.Create(panel, "Empty").Stretch(60, LIST_BOTTOM, 60, LIST_TOP + 40);
        empty = area.gameObject;

        var heading = Text.Create(area.transform, "Heading", "No MIDI files yet", 52, Palette.Text, bold: true);
        heading.rectTransform.TopBand(40, 80);
        heading.shrinkToFit = true;
        LocalizationText.Add(heading, "my_songs_empty");

        var where = Text.Create(area.transform, "Where", "Put MIDI files (.mid) in one of these folders, or drop them onto this window:", 38, Palette.Text);
        where.rectTransform.TopBand(150, 160);
        where.wrap = true;
        where.shrinkToFit = true;
        LocalizationText.Add(where, "my_songs_where");

        var box = Image.Create(area.transform, "Folders box", Palette.Inset, 24);
        // The bands inside the area are 40 to 120, 150 to 310 and 340 to 640, with 30 between
        // them; a taller text needs the ones below it moved.
        box.rectTransform.TopBand(340, 300);
        // Blank until the owner writes the folders into it, one to a line. Paths are not
        // translated, so it gets no localization text.
        folders = Text.Create(box.transform, "Folders", "", 34, Palette.Accent, TextAnchor.UpperLeft);
        folders.rectTransform.Stretch(36, 30, 36, 30);
        folders.wrap = true;
        folders.shrinkToFit = true;
        folders.lineSpacing = 1.5f;
    }
}
