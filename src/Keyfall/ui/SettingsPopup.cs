using System.Numerics;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The settings popup ("Settings"); what it holds is its panel's. The back key first cancels a lane key being chosen.</summary>
public class SettingsPopup : Controller
{
    public const string NAME = "Settings";

    public SettingsPanel settingsPanel = null!;

    protected internal override void Awake()
    {
        var panel = Widgets.PopupPanel(this, new Vector2(960, 1710), "settings", "Settings", out _);
        settingsPanel = panel.gameObject.AddComponent<SettingsPanel>();
    }

    public override Selectable? Primary => settingsPanel.soundToggle;

    public override void OnKeyBack()
    {
        if (!settingsPanel.CancelKeyWait()) Close();
    }
}
