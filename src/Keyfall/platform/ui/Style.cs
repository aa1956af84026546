/*
 * Gives widgets their shared colours and two fonts, loaded on first use. Both font properties go
 * through one method, which fills a state object held by the current engine, not by this class.
 */
namespace Keyfall.Platform.UI;

/// <summary>The toolkit's fonts and default colours.</summary>
public static class Style
{
    public const string REGULAR_FONT = "Fonts/NotoSans-Regular";
    public const string BOLD_FONT = "Fonts/NotoSans-Bold";

    public static readonly Color Panel = Color.FromHex("#232844");
    public static readonly Color PanelLight = Color.FromHex("#2F3559");
    public static readonly Color Accent = Color.FromHex("#4FC3F7");
    public static readonly Color Track = Color.FromHex("#12152A");
    public static readonly Color TextColor = Color.FromHex("#F4F6FB");
    public static readonly Color MutedText = Color.FromHex("#A7AECB");
    public static readonly Color Dim = Color.FromHex("#000000A8");
    public static readonly Color ToastBackground = Color.FromHex("#0B0D18E6");

    internal sealed class State
    {
        public Font? regular, bold;
        public bool loaded;
    }

    public static Font? RegularFont => Fonts().regular;

    public static Font? BoldFont => Fonts().bold;

    static State Fonts()
    {
        var engine = Engine.Current;
        var fonts = engine.style;
        // With no backend yet, the fonts stay null and loaded stays false, so a later call tries
        // again.
        if (fonts.loaded || engine.Backend == null) return fonts;
        // Set before loading, so a missing font is not looked up and warned about again on each
        // access.
        fonts.loaded = true;
        fonts.regular = Resources.LoadFont(REGULAR_FONT);
        // Bold is null only when both fonts are missing.
        fonts.bold = Resources.LoadFont(BOLD_FONT) ?? fonts.regular;
        if (fonts.regular == null) Log.Warning($"The font {REGULAR_FONT} is missing; texts use the renderer's own font.");
        return fonts;
    }
}
