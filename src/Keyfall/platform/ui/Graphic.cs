namespace Keyfall.Platform.UI;

/// <summary>A widget part that draws itself in its rectangle: an image or a text.</summary>
public abstract class Graphic : Component, IFadeable
{
    public Color color = Color.white;
    /// <summary>Takes pointer presses, hiding whatever lies under it.</summary>
    public bool raycastTarget = true;
    /// <summary>Set by the control it belongs to: the pressed and disabled looks.</summary>
    internal Color tint = Color.white;

    RectTransform? rect;

    public RectTransform rectTransform => rect ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    /// <summary>The colour to draw with: own colour, the control's look and the groups' opacity.</summary>
    protected Color DrawColor(float groupAlpha)
    {
        Color c = color * tint;
        return c.WithAlpha(c.a * groupAlpha);
    }

    /// <summary>Draws into a window rectangle; pixelScale is window pixels per own unit, rotation in degrees clockwise.</summary>
    internal abstract void Draw(IRenderer renderer, Rect window, float pixelScale, float groupAlpha, float rotation);
}
