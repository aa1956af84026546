namespace Keyfall.Platform.UI;

/// <summary>Fades a whole widget subtree, and can make it ignore the pointer or its controls inert.</summary>
public sealed class CanvasGroup : Component, IFadeable
{
    public float alpha { get; set; } = 1f;
    /// <summary>Controls inside take presses.</summary>
    public bool interactable = true;
    /// <summary>Widgets inside take pointer rays at all; when off, the pointer passes through to what lies under.</summary>
    public bool blocksRaycasts = true;
}
