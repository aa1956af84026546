/*
 * Works out its place and size anew on each draw, taking the transform's position through the
 * camera to screen coordinates and then to window pixels.
 */
using System.Numerics;

namespace Keyfall.Platform;

/// <summary>A line of text placed in the world, centred on its transform; size in world units.</summary>
public class TextRenderer : Renderer, IFadeable
{
    public string text = "";
    public Font? font;
    public float fontSize = 0.5f;
    public Color color = Color.white;

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    internal override void Draw(IRenderer renderer, Camera camera)
    {
        if (color.a <= 0 || text.Length == 0) return;
        // Only the Y scale sizes the text: fontSize 0.5 at scale 2 and 100 pixels per unit gives
        // 100 pixels.
        float pixelSize = fontSize * MathF.Abs(transform.lossyScale.Y) * camera.PixelsPerUnit;
        Vector3 screen = camera.WorldToScreenPoint(transform.position);
        Vector2 center = Screen.ScreenToWindow(new Vector2(screen.X, screen.Y));
        Vector2 measured = renderer.MeasureText(font, text, pixelSize);
        renderer.DrawText(font, text, center - measured / 2, pixelSize, color);
    }
}
