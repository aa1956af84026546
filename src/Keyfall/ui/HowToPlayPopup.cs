using System.Globalization;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The how-to-play page ("HowToPlay"), opened by the settings' Help button: tiles, long tiles, coins, keys, endless mode and the pause menu.</summary>
public class HowToPlayPopup : Controller
{
    public const string NAME = "HowToPlay";

    Text keysText = null!;
    IReadOnlyList<Text> keyCaps = [];
    ScrollRect sections = null!;

    protected internal override void Awake()
    {
        var layout = new HowToPlayLayout(this);
        (keysText, keyCaps, sections) = (layout.keysText, layout.keyCaps, layout.sections);
        layout.close.onClick += Close;
    }

    /// <summary>Each opening starts at the top and names the keys the player has now.</summary>
    public override void OnSet(object? data)
    {
        sections.verticalNormalizedPosition = 1;
        var keys = LaneKeys.Current().Select(LaneKeys.Label).ToArray();
        for (int i = 0; i < keyCaps.Count; i++) keyCaps[i].text = keys[i];
        string format = Localization.Instance.Get("howto_keys_text", HowToPlayLayout.KEYS_TEXT);
        keysText.text = string.Format(CultureInfo.InvariantCulture, format, string.Join(" ", keys));
    }
}
