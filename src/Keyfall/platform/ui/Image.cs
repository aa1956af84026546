using System.Numerics;

namespace Keyfall.Platform.UI;

/// <summary>
/// A picture, or a plain (optionally rounded) rectangle when it has none, tinted by its colour.
/// With a fill method it shows only fillAmount of itself (0..1), cut from the left or as a clock sector.
/// </summary>
public class Image : Graphic
{
    /// <summary>Width in window pixels of the strips a sector is drawn with.</summary>
    const float SECTOR_STRIP = 2f;

    public Texture? sprite;
    /// <summary>Corner radius in canvas units, for plain rectangles; half the side makes a circle.</summary>
    public float cornerRadius;
    public FillMethod fillMethod;
    public float fillAmount = 1f;

    public static Image Create(Transform parent, string name, Color color, float cornerRadius = 0)
    {
        var image = RectTransform.Create(parent, name).gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    internal override void Draw(IRenderer renderer, Rect window, float pixelScale, float groupAlpha, float rotation)
    {
        Color c = DrawColor(groupAlpha);
        if (c.a <= 0 || window.width <= 0 || window.height <= 0) return;
        float fill = Math.Clamp(fillAmount, 0f, 1f);
        if (fillMethod == FillMethod.None || fill >= 1f)
        {
            DrawShape(renderer, window, pixelScale, c, rotation);
            return;
        }
        if (fill <= 0f) return;
        if (fillMethod == FillMethod.Horizontal)
        {
            renderer.PushClip(new Rect(window.x, window.y, window.width * fill, window.height));
            DrawShape(renderer, window, pixelScale, c, rotation);
            renderer.PopClip();
        }
        else DrawSector(renderer, window, pixelScale, c, rotation, fill * MathF.Tau);
    }

    /// <summary>A picture or a square-cornered rectangle turns with its transform; a rounded one stays upright.</summary>
    void DrawShape(IRenderer renderer, Rect window, float pixelScale, Color c, float rotation)
    {
        if (sprite != null || (rotation != 0 && cornerRadius <= 0))
            renderer.DrawQuad(sprite, window.center, new Vector2(window.width, window.height), rotation, c);
        else
            renderer.DrawRoundedRect(window, cornerRadius * pixelScale, c);
    }

    /// <summary>
    /// The part within the clockwise angle from the top, drawn through thin vertical clips: on every
    /// vertical line the filled part is one span, from the top on the right half, to the bottom on the left.
    /// </summary>
    void DrawSector(IRenderer renderer, Rect window, float pixelScale, Color c, float rotation, float angle)
    {
        Vector2 center = window.center;
        float half = window.height / 2;
        int strips = Math.Max(1, (int)MathF.Ceiling(window.width / SECTOR_STRIP));
        float width = window.width / strips;
        float runStart = window.x, runTop = 0, runBottom = 0;
        for (int i = 0; i <= strips; i++)
        {
            float x = window.x + i * width;
            float top = 0, bottom = 0;
            if (i < strips) (top, bottom) = FilledSpan(x + width / 2 - center.X, angle, half);
            if (i > 0 && (i == strips || top != runTop || bottom != runBottom))
            {
                if (runBottom > runTop)
                {
                    renderer.PushClip(new Rect(runStart, center.Y + runTop, x - runStart, runBottom - runTop));
                    DrawShape(renderer, window, pixelScale, c, rotation);
                    renderer.PopClip();
                }
                runStart = x;
            }
            runTop = top;
            runBottom = bottom;
        }
    }

    /// <summary>The filled span (window y, relative to the centre, downwards) on the vertical line dx from the centre.</summary>
    static (float top, float bottom) FilledSpan(float dx, float angle, float half)
    {
        float cot = MathF.Cos(angle) / MathF.Sin(angle);
        if (dx >= 0)
            return angle >= MathF.PI ? (-half, half) : (-half, Math.Clamp(-dx * cot, -half, half));
        return angle <= MathF.PI ? (0, 0) : (Math.Clamp(-dx * cot, -half, half), half);
    }
}
