/*
 * Builds the how-to-play popup's widgets in its constructor: a panel, a scrolling list of sections
 * and a close button. The local function Section adds one row and returns its picture, which the
 * code after each call fills with small shapes or icons. A running index places the rows and
 * finally gives the height of the scrolled content. HowToPlayPopup creates the layout in Awake,
 * attaches the close button, and at each opening scrolls to the top and writes the player's keys
 * into the key caps and the keys text.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The how-to-play page: one section per part of play, each a small picture, a heading and a few lines, in a list that scrolls.</summary>
public class HowToPlayLayout
{
    /// <summary>
    /// SECTION_HEIGHT is the step from one section to the next; the rows themselves are 20 shorter,
    /// which makes the gap between them.
    /// </summary>
    const float SECTION_HEIGHT = 300, PICTURE = 150;
    /// <summary>The lines about the keys where the table has none; {0} names the keys.</summary>
    public const string KEYS_TEXT = "Click the tiles, or play the four columns with {0}; other keys can be chosen in the settings. A key pressed with no tile due loses the play, unless that is turned off in the settings.";

    public ScrollRect sections = null!;
    /// <summary>The lines about the keys, which name the player's own.</summary>
    public Text keysText = null!;
    /// <summary>
    /// In lane order. HowToPlayPopup reads one lane key per cap, so there must not be more caps
    /// than lanes.
    /// </summary>
    public readonly List<Text> keyCaps = new();
    public Button close = null!;

    public HowToPlayLayout(Controller popup)
    {
        var panel = Widgets.PopupPanel(popup, new Vector2(980, 1760), "howto_title", "How to play", out _);
        sections = ScrollRect.Create(panel.transform, "Sections");
        // The bottom inset of 190 keeps the list clear of the close button, which reaches from 40
        // to 150 above the panel's bottom; the top inset of 170 leaves room for the title.
        sections.rectTransform.Stretch(40, 190, 40, 170);

        var list = sections.content.transform;
        // Shared with Section, which raises it by one per call, so the order of the calls below is
        // the order on the page.
        int index = 0;
        Transform Section(string id, string heading, string textId, string text, out Text body)
        {
            // The third section, index 2, starts at 600 and is 280 high.
            var row = RectTransform.Create(list, heading).TopBand(index++ * SECTION_HEIGHT, SECTION_HEIGHT - 20);
            var picture = Image.Create(row.transform, "Picture", Palette.PanelRaised, 28);
            picture.rectTransform.Place(RectTransform.TopLeft, new Vector2(0, -10), new Vector2(PICTURE, PICTURE));
            var title = Widgets.Label(row.transform, "Heading", id, heading, 46, Palette.Text, TextAnchor.MiddleLeft, bold: true);
            title.rectTransform.TopBand(0, 64, PICTURE + 36, 0);
            body = Widgets.Label(row.transform, "Text", textId, text, 36, Palette.Muted, TextAnchor.UpperLeft);
            // Starts 186 from the left, past the picture and a gap of 36, and 72 down, just below
            // the heading's 64.
            body.rectTransform.Stretch(PICTURE + 36, 0, 0, 72);
            body.wrap = true;
            return picture.transform;
        }

        var tiles = Section("howto_tiles", "Tiles", "howto_tiles_text",
            "Tap each tile before it reaches the line near the bottom. A tile that passes the line unpressed ends the play.", out _);
        // Shapes are placed from the centre of the 150 by 150 picture.
        Shape(tiles, Palette.Disk, new Vector2(0, 0), new Vector2(70, 110));

        var hold = Section("howto_long", "Long tiles", "howto_long_text",
            "Press a long tile and hold it until it has passed: it fills as you hold, and a fuller tile gives more points.", out _);
        Shape(hold, Palette.Disk, Vector2.Zero, new Vector2(64, 124));
        // The tile reaches from -62 to 62 and this fill from -62 to 18, so the tile looks partly
        // filled from its bottom end; the round dot after it, from 7 to 37, sits on the fill's
        // upper edge.
        Shape(hold, Palette.HoldFill, new Vector2(0, -22), new Vector2(64, 80));
        Shape(hold, Palette.Text, new Vector2(0, 22), new Vector2(30, 30), 15);

        var coins = Section("howto_coins", "Coins", "howto_coins_text",
            "Between two passes of a song, coins come down: tap them to collect them. Coins buy songs and themes.", out _);
        Widgets.CoinIcon(coins, "Coin", 96);

        // Its lines name the player's keys, so the popup looks them up itself.
        var keys = Section("howto_keys", "Keys", "", KEYS_TEXT, out keysText);
        // Two rows of two: the first two lanes on top, the last two below. Index 2 gives (-32,
        // -32). Caps of 56 at a step of 64 leave gaps of 8, and their letters stay blank until the
        // popup's OnSet.
        for (int i = 0; i < 4; i++)
        {
            var cap = Image.Create(keys, "Key " + (i + 1), Palette.Button, 8);
            cap.rectTransform.Place(RectTransform.Center, new Vector2(-32 + i % 2 * 64, 32 - i / 2 * 64), new Vector2(56, 56));
            var letter = Text.Create(cap.transform, "Letter", "", 32, Palette.Text, bold: true);
            letter.rectTransform.Stretch();
            keyCaps.Add(letter);
        }

        var endless = Section("howto_endless", "Endless mode", "howto_endless_text",
            "A song without a recorded beat never ends: after its first pass it starts again, a little faster each time, until a tile is missed.", out _);
        // The two triangles stand 40 apart, less than their size of 70, so they overlap into a
        // fast-forward sign.
        Widgets.TriangleIcon(endless, "Faster", 70, Palette.Accent).rectTransform.anchoredPosition = new Vector2(-18, 0);
        Widgets.TriangleIcon(endless, "Fastest", 70, Palette.Accent).rectTransform.anchoredPosition = new Vector2(22, 0);

        var pause = Section("howto_pause", "Pause menu", "howto_pause_text",
            "Escape or P pauses a play. The pause menu resumes it after a 3-2-1 count-in, restarts the song (R) or quits without rewards.", out _);
        // Two bars 22 wide, centred 18 to either side, leave a gap of 14 between them.
        Shape(pause, Palette.Text, new Vector2(-18, 0), new Vector2(22, 74), 6);
        Shape(pause, Palette.Text, new Vector2(18, 0), new Vector2(22, 74), 6);

        // Has to come after the last Section call, when the index equals the number of sections: 6
        // make 1800, more than the 1400 the panel leaves for the list, so it scrolls.
        sections.content.sizeDelta = new Vector2(0, index * SECTION_HEIGHT);

        close = Widgets.TextButton(panel.transform, "Close", "close", "Close", Palette.Primary, 48);
        close.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 40), new Vector2(440, 110));
    }

    /// <summary>
    /// The default radius gives slightly rounded corners; passing half the side, as the long tile's
    /// dot does with 15 for 30, gives a circle.
    /// </summary>
    static void Shape(Transform picture, Color color, Vector2 at, Vector2 size, float cornerRadius = 10)
    {
        var shape = Image.Create(picture, "Shape", color, cornerRadius);
        shape.rectTransform.Place(RectTransform.Center, at, size);
        // The shapes are decoration and must not catch pointer input.
        shape.raycastTarget = false;
    }
}
