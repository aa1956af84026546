namespace Keyfall.Desktop;

/// <summary>A window or a screen on the desktop: its top left corner and size, in the desktop's pixels.</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>The area this rectangle shares with another, in square pixels; 0 when they do not meet.</summary>
    public long Overlap(WindowRect other)
    {
        long w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        long h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
