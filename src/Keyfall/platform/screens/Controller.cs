using Keyfall.Platform.UI;

namespace Keyfall.Platform.Screens;

/// <summary>
/// The behaviour of one screen, popup or menu, on the root of its widget tree. The screen manager
/// makes it at its first opening (Awake is the place to build the widgets, under content) and
/// keeps it for the next, unless reuse is off. At each opening it calls OnSet with the data given,
/// then OnShow; OnHide when it closes or another screen covers it; OnKeyBack when the back key is
/// pressed while it is the topmost.
/// </summary>
public abstract class Controller : Component
{
    /// <summary>Kept after closing and reused at the next opening; when off, it is destroyed on closing.</summary>
    public bool reuse = true;

    public string screenName { get; internal set; } = "";
    public ScreenKind kind { get; internal set; }
    /// <summary>Where the widgets go: the whole canvas for screens and menus, the area over the dimmed background for popups.</summary>
    public RectTransform content { get; internal set; } = null!;
    public Canvas canvas { get; internal set; } = null!;
    internal CanvasGroup group = null!;

    /// <summary>Which keys move a focus through its controls; fewer, or none, where keys play.</summary>
    public virtual NavigationKeys Navigation => NavigationKeys.All;

    /// <summary>The control the focus starts on when it opens (the main button); the first in the tree when none.</summary>
    public virtual Selectable? Primary => null;

    /// <summary>Open now (in the stack, or the menu shown).</summary>
    public bool IsOpen { get; internal set; }

    public virtual void OnSet(object? data) { }
    public virtual void OnShow() { }
    public virtual void OnHide() { }

    /// <summary>The back key: closes the topmost screen or popup unless overridden.</summary>
    public virtual void OnKeyBack() => ScreenManager.Instance?.Close();

    /// <summary>The close button: closes the topmost screen or popup unless overridden.</summary>
    public virtual void Close() => ScreenManager.Instance?.Close();
}
