using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The game's colours, named by the part they play. Where the toolkit draws the same part, the colour is the
/// toolkit's own default, so a widget built by the toolkit and one built by the game look alike.
/// </summary>
public static class Palette
{
    // Surfaces, from the back to the front.
    public static readonly Color Background = Color.FromHex("#161A2E");
    public static readonly Color Inset = Style.Track;
    public static readonly Color Panel = Style.Panel;
    public static readonly Color PanelRaised = Style.PanelLight;
    public static readonly Color Row = Color.FromHex("#1F2440");
    public static readonly Color RowAlternate = Color.FromHex("#252B4B");
    public static readonly Color Dim = Style.Dim;

    // Buttons and marks.
    public static readonly Color Button = Color.FromHex("#3B4270");
    // Deep enough that the text colour on them reads at 4.5:1 or more.
    public static readonly Color Primary = Color.FromHex("#1A73B5");
    public static readonly Color Accent = Style.Accent;
    /// <summary>The ring around the control the keyboard or the gamepad is on; it stands out from every button colour.</summary>
    public static readonly Color Focus = Color.FromHex("#FFC400");

    // Texts.
    public static readonly Color Text = Style.TextColor;
    public static readonly Color Muted = Style.MutedText;

    // States.
    public static readonly Color Positive = Color.FromHex("#2B7A3F");
    public static readonly Color Warning = Color.FromHex("#FFA726");
    public static readonly Color Danger = Color.FromHex("#E53935");
    public static readonly Color Highlight = Color.FromHex("#FFEB3B");
    public static readonly Color Converted = Color.FromHex("#2E7D5B");
    /// <summary>A star not earned, a heart switched off.</summary>
    public static readonly Color Empty = Color.FromHex("#3A4068");

    // The play field's answers to the player; each reads on the light and the dark themes.
    /// <summary>The bottom of a lane whose key is held.</summary>
    public static readonly Color HeldLane = Highlight;
    /// <summary>The plate under a text on the play field, dark under light text and light under dark text; either lets the text read over any picture or tile.</summary>
    public static Color PlateUnder(Color text) => text.luminance > 0.18f ? Inset.WithAlpha(0.7f) : Color.white.WithAlpha(0.75f);
    /// <summary>The flash where a tile was hit.</summary>
    public static readonly Color TileHit = Color.FromHex("#FFF59D");

    // Pictures drawn from shapes.
    public static readonly Color Coin = Color.FromHex("#FFC93C");
    public static readonly Color CoinLight = Color.FromHex("#FFE28A");
    public static readonly Color Diamond = Color.FromHex("#4DD0E1");
    public static readonly Color DiamondLight = Color.FromHex("#C4F4FA");
    public static readonly Color Star = Color.FromHex("#FFD54F");
    public static readonly Color Heart = Color.FromHex("#FF5C7A");
    public static readonly Color Silver = Color.FromHex("#CFD8DC");
    public static readonly Color Bronze = Color.FromHex("#D08B5B");

    // The turning disk of the home page.
    public static readonly Color Disk = Color.FromHex("#0B0D18");
    public static readonly Color DiskGroove = Color.FromHex("#181D33");

    // The song editor.
    public static readonly Color EditorWorld = Color.FromHex("#222850");
    public static readonly Color EditorBar = Color.FromHex("#161A2EE6");
    public static readonly Color EditorDivider = Color.FromHex("#FFFFFF1F");
    public static readonly Color PlaybackLine = Color.FromHex("#FF5252");
    public static readonly Color PlayedNote = Color.FromHex("#6B7090");
    public static readonly Color AddButton = Color.FromHex("#2E7D32");
    public static readonly Color HoldFill = Color.FromHex("#0288D1");

    // The game's own ad cards.
    public static readonly Color AdBackground = Color.FromHex("#0C0E1C");
    public static readonly IReadOnlyList<Color> AdTiles = [Accent, Color.FromHex("#7E57C2"), Color.FromHex("#26A69A"), Color.FromHex("#FF7043")];
}
