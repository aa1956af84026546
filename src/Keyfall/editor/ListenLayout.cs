using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The listen popup's widgets: the song, its author and status, the play button, and the developer tools under them.</summary>
public class ListenLayout
{
    public const float PANEL_WIDTH = 900f;

    public RectTransform panel = null!;
    public Button closeCross = null!, play = null!;
    public Text song = null!, author = null!, status = null!;
    public Image statusBadge = null!;
    public GameObject developerTools = null!;
    public Button edit = null!, fix = null!, fixFull = null!, fit = null!;

    public ListenLayout(Transform root)
    {
        panel = Image.Create(root, "Panel", Palette.Panel, 48).rectTransform;

        var title = Text.Create(panel.transform, "Title", "Listen", 52, Palette.Muted, bold: true);
        title.rectTransform.TopBand(50, 90, 140, 140);
        title.shrinkToFit = true;
        LocalizationText.Add(title, "listen");

        closeCross = Button.Create(panel.transform, "Close Cross", "×", Palette.PanelRaised, 64, 44);
        closeCross.rectTransform.Place(RectTransform.TopRight, new Vector2(-40, -50), new Vector2(96, 96));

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

        var preview = Text.Create(panel.transform, "Preview", "Preview: the first 30 seconds", 34, Palette.Muted);
        preview.rectTransform.TopBand(460, 56, 60, 60);
        preview.shrinkToFit = true;
        LocalizationText.Add(preview, "listen_preview");

        play = Button.Create(panel.transform, "Play", "Play", Palette.Primary, 56);
        play.rectTransform.Place(RectTransform.Top, new Vector2(0, -560), new Vector2(480, 130));
        LocalizationText.Add(play.label!, "play");

        BuildDeveloperTools();
    }

    void BuildDeveloperTools()
    {
        var area = Image.Create(panel.transform, "Admin", Palette.Inset, 32);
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
        float width = (PANEL_WIDTH - 80 - 60 - gap * (tools - 1)) / tools;
        var button = Button.Create(area, text, text, Palette.Button, 38);
        button.rectTransform.Place(RectTransform.BottomLeft, new Vector2(30 + index * (width + gap), 30), new Vector2(width, 110));
        LocalizationText.Add(button.label!, id);
        return button;
    }
}
