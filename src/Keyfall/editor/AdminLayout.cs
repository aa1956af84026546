/*
 * Builds the developer screen's widgets under a given root, entirely in the constructor, and
 * exposes those that AdminScene needs. AdminScene creates it in Awake, then attaches the handlers
 * and reads the typed text; nothing here reacts to input. The column is laid out by a running
 * offset, so the order of the statements is the order on screen, while the two bottom buttons are
 * placed independently of it.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The developer screen's widgets: a column of two fields, three buttons and the developer-mode switch, and two buttons at the bottom.</summary>
public class AdminLayout
{
    const float MARGIN = 60f, ROW = 130f, GAP = 30f;

    public InputField songAddress = null!, tileTime = null!;
    public Button testSong = null!, songEditor = null!, fixSong = null!;
    public Toggle developerMode = null!;
    public Button home = null!, close = null!;

    public AdminLayout(Transform root)
    {
        Image.Create(root, "Background", Palette.Background).rectTransform.Stretch();

        var title = Text.Create(root, "Title", "Developer tools", 72, Palette.Text, bold: true);
        title.rectTransform.TopBand(60, 120, MARGIN, MARGIN);
        title.shrinkToFit = true;
        LocalizationText.Add(title, "developer_tools");

        // Offset of the next row, moved by ROW + GAP = 160 each time: fields at 240 and 400,
        // buttons at 560, 720 and 880, the switch at 1040.
        float top = 240;
        songAddress = InputField.Create(root, "Song address", "MIDI file address (http or https)", 40);
        songAddress.rectTransform.TopBand(top, ROW - 10, MARGIN, MARGIN);
        LocalizationText.Add((Text)songAddress.placeholder!, "admin_song_address");
        top += ROW + GAP;
        // AdminScene parses this text in the player's number format and falls back to 0.2, the
        // value the placeholder shows, so keep the two in step.
        tileTime = InputField.Create(root, "Tile time", "Tile time in beats (0.2)", 40);
        tileTime.rectTransform.TopBand(top, ROW - 10, MARGIN, MARGIN);
        tileTime.characterLimit = 10;
        LocalizationText.Add((Text)tileTime.placeholder!, "admin_tile_time");
        top += ROW + GAP;

        testSong = RowButton(root, ref top, "Test song", "admin_test_song", Palette.Primary);
        songEditor = RowButton(root, ref top, "Song editor", "admin_song_editor", Palette.Button);
        fixSong = RowButton(root, ref top, "Fix song", "admin_fix_song", Palette.Button);

        developerMode = Toggle.Create<Toggle>(root, "Developer mode", "Developer mode", 46);
        developerMode.rectTransform.TopBand(top, ROW, MARGIN, MARGIN);
        LocalizationText.Add(developerMode.label!, "admin_mode");

        home = BottomButton(root, -250, "Home", "admin_home");
        close = BottomButton(root, 250, "Close", "close");
    }

    /// <summary>A button across the column at <paramref name="top"/>, which then moves down a row.</summary>
    static Button RowButton(Transform root, ref float top, string name, string id, Color color)
    {
        var button = Button.Create(root, name, name, color, 46);
        button.rectTransform.TopBand(top, ROW, MARGIN, MARGIN);
        LocalizationText.Add(button.label!, id);
        // Changes the caller's offset through ref, so a new row needs only another call in the
        // right place.
        top += ROW + GAP;
        return button;
    }

    /// <summary>
    /// The callers' x values lie 500 apart and each button is 440 wide, which leaves 60 between
    /// them.
    /// </summary>
    static Button BottomButton(Transform root, float x, string name, string id)
    {
        var button = Button.Create(root, name, name, Palette.Button, 46);
        button.rectTransform.Place(RectTransform.Bottom, new Vector2(x, 80), new Vector2(440, ROW));
        LocalizationText.Add(button.label!, id);
        return button;
    }
}
