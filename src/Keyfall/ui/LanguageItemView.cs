using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>One row of the language popup: a toggle of the popup's exclusive group, the language it stands for, and the mark of the language the game shows.</summary>
public class LanguageItemView : Component
{
    public Toggle toggle = null!;
    public SystemLanguage lang;

    /// <summary>The row stands for the language the texts are in.</summary>
    public bool isCurrent { get; private set; }

    /// <summary>Marks the row as the language shown, on a raised band with its name bold in the accent colour, or unmarks it.</summary>
    public void ShowCurrent(bool current)
    {
        isCurrent = current;
        var band = toggle.GetComponent<Image>()!;
        band.color = current ? Palette.PanelRaised : Color.clear;
        band.cornerRadius = 30;
        toggle.label!.font = current ? Style.BoldFont : Style.RegularFont;
        toggle.label.color = current ? Palette.Accent : Palette.Text;
    }
}
