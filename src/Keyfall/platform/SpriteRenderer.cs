using System.Numerics;

namespace Keyfall.Platform;

/// <summary>
/// Draws a picture, or a plain rounded rectangle when it has none, of size × scale world units
/// placed by its pivot (0.5, 0 draws from the bottom edge up).
/// </summary>
public class SpriteRenderer : Renderer, IFadeable
{
    public Texture? sprite;
    public Color color = Color.white;
    /// <summary>Size in world units before the transform's scale.</summary>
    public Vector2 size = Vector2.One;
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Corner radius in world units, for plain rectangles.</summary>
    public float cornerRadius;

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    internal override void Draw(IRenderer renderer, Camera camera)
    {
        if (color.a <= 0) return;
        Vector3 scale = transform.lossyScale;
        var worldSize = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y));
        if (worldSize.X <= 0 || worldSize.Y <= 0) return;
        Vector3 origin = transform.position;
        var center = new Vector3(origin.X + (0.5f - pivot.X) * worldSize.X, origin.Y + (0.5f - pivot.Y) * worldSize.Y, origin.Z);
        Vector3 screen = camera.WorldToScreenPoint(center);
        Vector2 window = Screen.ScreenToWindow(new Vector2(screen.X, screen.Y));
        float pixelsPerUnit = camera.PixelsPerUnit;
        Vector2 pixelSize = worldSize * pixelsPerUnit;
        if (sprite == null && transform.rotationZ == 0)
            renderer.DrawRoundedRect(Rect.FromCenter(window, pixelSize), cornerRadius * pixelsPerUnit, color);
        else
            renderer.DrawQuad(sprite, window, pixelSize, -transform.rotationZ, color);
    }
}
