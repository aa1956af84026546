namespace Keyfall.Platform.UI;

/// <summary>Which keys move the focus through a screen's controls.</summary>
public enum NavigationKeys
{
    /// <summary>None: every key is the screen's own.</summary>
    None,
    /// <summary>Only Tab moves the focus, and Enter presses it once it shows; the arrows and the gamepad are the screen's own.</summary>
    TabAndEnter,
    /// <summary>The arrows, Tab, Enter and the gamepad's D-pad, south and east buttons.</summary>
    All,
}
