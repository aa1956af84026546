using System.Numerics;

namespace Keyfall.Platform.UI;

/// <summary>
/// A control the pointer presses: it darkens its target graphic while held down with the pointer
/// on it, and fades it while not interactable (itself, or a canvas group above it).
/// </summary>
public abstract class Selectable : Component
{
    public static readonly Color PressedTint = new(0.72f, 0.72f, 0.76f, 1f);
    public static readonly Color DisabledTint = new(1f, 1f, 1f, 0.4f);

    public bool interactable = true;
    public Graphic? targetGraphic;

    internal bool isPressed, pointerInside;

    RectTransform? rect;

    public RectTransform rectTransform => rect ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>True when it would take a press now.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group != null && group.isActiveAndEnabled && !group.interactable) return false;
        }
        return true;
    }

    protected internal override void LateUpdate()
    {
        if (targetGraphic == null) return;
        targetGraphic.tint = !IsInteractable() ? DisabledTint : isPressed && pointerInside ? PressedTint : Color.white;
    }

    protected internal override void OnDisable()
    {
        isPressed = false;
        if (targetGraphic != null) targetGraphic.tint = Color.white;
    }

    /// <summary>The pointer went down on it.</summary>
    protected internal virtual void OnPress(Vector2 point)
    {
        isPressed = true;
        pointerInside = true;
    }

    /// <summary>The press ended, with or without a click.</summary>
    protected internal virtual void OnRelease() => isPressed = false;

    /// <summary>The press ended on it.</summary>
    protected internal virtual void OnClick() { }
}
