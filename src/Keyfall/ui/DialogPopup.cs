using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>A popup with one main button, which the Enter key presses while the popup is the topmost.</summary>
public abstract class DialogPopup : Controller
{
    /// <summary>What the main button does.</summary>
    public abstract void OnEnterKey();

    protected internal override void Update()
    {
        if (!IsOpen || !Input.GetKeyDown(KeyCode.Enter) || Canvas.BackKeyBlocked) return;
        if (ScreenManager.Instance?.Top == this) OnEnterKey();
    }
}
