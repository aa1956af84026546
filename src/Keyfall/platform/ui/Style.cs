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

    static Font? regular, bold;
    static bool loaded;

    static Style() => Engine.OnReset(() =>
    {
        regular = bold = null;
        loaded = false;
    });

    public static Font? RegularFont
    {
        get
        {
            Load();
            return regular;
        }
    }

    public static Font? BoldFont
    {
        get
        {
            Load();
            return bold;
        }
    }

    static void Load()
    {
        if (loaded || Engine.Backend == null) return;
        loaded = true;
        regular = Resources.LoadFont(REGULAR_FONT);
        bold = Resources.LoadFont(BOLD_FONT) ?? regular;
        if (regular == null) Log.Warning($"The font {REGULAR_FONT} is missing; texts use the renderer's own font.");
    }
}
