namespace Keyfall.Platform;

/// <summary>An axis-aligned rectangle: x, y of its minimum corner, width and height.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public System.Numerics.Vector2 center => new(x + width / 2, y + height / 2);

    /// <summary>The part both rectangles cover; empty (at the nearest corner) when they do not meet.</summary>
    public Rect Intersect(Rect o)
    {
        float left = MathF.Max(x, o.x), top = MathF.Max(y, o.y);
        return new Rect(left, top, MathF.Max(0, MathF.Min(xMax, o.xMax) - left), MathF.Max(0, MathF.Min(yMax, o.yMax) - top));
    }

    public bool Contains(System.Numerics.Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;

    public bool Overlaps(Rect other) => x <= other.xMax && other.x <= xMax && y <= other.yMax && other.y <= yMax;

    /// <summary>A rectangle that holds every point the game uses.</summary>
    public static readonly Rect Everywhere = new(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);

    public static Rect FromCenter(System.Numerics.Vector2 center, System.Numerics.Vector2 size) =>
        new(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
}
