using Keyfall.Platform;

namespace Keyfall.Content;

/// <summary>
/// A picture being drawn: opaque colour per pixel plus a mask that <see cref="ClipToCircle"/> cuts, and
/// shapes laid over it with smooth, antialiased edges. Coordinates are pixels, y growing downwards.
/// </summary>
public class Picture(int width, int height)
{
    public readonly int Width = width;
    public readonly int Height = height;
    readonly float[] red = new float[width * height];
    readonly float[] green = new float[width * height];
    readonly float[] blue = new float[width * height];
    readonly float[] mask = Enumerable.Repeat(1f, width * height).ToArray();

    /// <summary>From <paramref name="top"/> at the first row to <paramref name="bottom"/> at the last.</summary>
    public void VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            Color c = Color.Lerp(top, bottom, (float)y / (Height - 1));
            for (int x = 0; x < Width; x++) Set(y * Width + x, c);
        }
    }

    /// <summary>A filled disc.</summary>
    public void Disc(float cx, float cy, float radius, Color color) =>
        Paint(cx - radius - 1, cy - radius - 1, cx + radius + 1, cy + radius + 1, color,
            (x, y) => Edge(radius - Distance(x, y, cx, cy)));

    /// <summary>A disc whose edge fades over <paramref name="softness"/> pixels, like a puff of cloud.</summary>
    public void SoftDisc(float cx, float cy, float radius, float softness, Color color) =>
        Paint(cx - radius - 1, cy - radius - 1, cx + radius + 1, cy + radius + 1, color, (x, y) =>
        {
            float t = Math.Clamp((radius - Distance(x, y, cx, cy)) / softness, 0, 1);
            return t * t * (3 - 2 * t);
        });

    /// <summary>A soft glow, fullest at the centre and fading smoothly to nothing at <paramref name="radius"/>.</summary>
    public void Glow(float cx, float cy, float radius, Color color) =>
        EllipseGlow(cx, cy, radius, radius, color);

    public void EllipseGlow(float cx, float cy, float radiusX, float radiusY, Color color) =>
        Paint(cx - radiusX, cy - radiusY, cx + radiusX, cy + radiusY, color, (x, y) =>
        {
            float dx = (x - cx) / radiusX, dy = (y - cy) / radiusY;
            float t = 1 - (dx * dx + dy * dy);
            return t <= 0 ? 0 : t * t;
        });

    /// <summary>A crescent: the disc at (cx, cy) less the disc of the same size shifted by (shiftX, shiftY).</summary>
    public void Crescent(float cx, float cy, float radius, float shiftX, float shiftY, Color color) =>
        Paint(cx - radius - 1, cy - radius - 1, cx + radius + 1, cy + radius + 1, color,
            (x, y) => Edge(radius - Distance(x, y, cx, cy)) * (1 - Edge(radius - Distance(x, y, cx + shiftX, cy + shiftY))));

    /// <summary>The part of a disc between the rows <paramref name="top"/> and <paramref name="bottom"/>.</summary>
    public void DiscSlice(float cx, float cy, float radius, float top, float bottom, Color color) =>
        Paint(cx - radius - 1, top - 1, cx + radius + 1, bottom + 1, color,
            (x, y) => Edge(radius - Distance(x, y, cx, cy)) * Edge(Math.Min(y - top, bottom - y)));

    /// <summary>A circle drawn as a stroke of the given width.</summary>
    public void Ring(float cx, float cy, float radius, float width, Color color) =>
        Paint(cx - radius - width, cy - radius - width, cx + radius + width, cy + radius + width, color,
            (x, y) => Edge(width / 2 - Math.Abs(Distance(x, y, cx, cy) - radius)));

    /// <summary>A straight stroke with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Color color)
    {
        float half = width / 2;
        Paint(Math.Min(x0, x1) - half - 1, Math.Min(y0, y1) - half - 1, Math.Max(x0, x1) + half + 1, Math.Max(y0, y1) + half + 1, color,
            (x, y) => Edge(half - SegmentDistance(x, y, x0, y0, x1, y1)));
    }

    /// <summary>A rectangle with rounded corners, its top-left corner at (left, top).</summary>
    public void RoundedRect(float left, float top, float width, float height, float radius, Color color)
    {
        float cx = left + width / 2, cy = top + height / 2, hx = width / 2 - radius, hy = height / 2 - radius;
        Paint(left - 1, top - 1, left + width + 1, top + height + 1, color, (x, y) =>
        {
            float qx = Math.Max(Math.Abs(x - cx) - hx, 0), qy = Math.Max(Math.Abs(y - cy) - hy, 0);
            return Edge(radius - MathF.Sqrt(qx * qx + qy * qy));
        });
    }

    /// <summary>Everything below the curve y = <paramref name="top"/>(x), such as a line of hills.</summary>
    public void FillBelow(Func<float, float> top, Color color)
    {
        for (int x = 0; x < Width; x++)
        {
            float edge = top(x + 0.5f);
            for (int y = Math.Max(0, (int)edge - 1); y < Height; y++)
                Blend(y * Width + x, color, Edge(y + 0.5f - edge));
        }
    }

    /// <summary>A sparkle: a small bright core with four thin rays.</summary>
    public void Sparkle(float cx, float cy, float size, Color color)
    {
        Glow(cx, cy, size * 0.9f, color.WithAlpha(color.a * 0.35f));
        Line(cx - size, cy, cx + size, cy, size * 0.08f + 0.6f, color);
        Line(cx, cy - size, cx, cy + size, size * 0.08f + 0.6f, color);
        Disc(cx, cy, size * 0.12f + 0.8f, color);
    }

    /// <summary>Keeps the disc that fills the picture, with a smooth edge; the rest becomes transparent.</summary>
    public void ClipToCircle()
    {
        float cx = Width / 2f, cy = Height / 2f, radius = Math.Min(Width, Height) / 2f - 1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                mask[y * Width + x] *= Edge(radius - Distance(x + 0.5f, y + 0.5f, cx, cy));
    }

    /// <summary>The pixels as 8-bit RGB or RGBA rows, top row first.</summary>
    public byte[] ToBytes(bool alpha)
    {
        int channels = alpha ? 4 : 3;
        var bytes = new byte[Width * Height * channels];
        for (int i = 0; i < red.Length; i++)
        {
            bytes[i * channels] = Byte(red[i]);
            bytes[i * channels + 1] = Byte(green[i]);
            bytes[i * channels + 2] = Byte(blue[i]);
            if (alpha) bytes[i * channels + 3] = Byte(mask[i]);
        }
        return bytes;
    }

    /// <summary>Lays <paramref name="color"/> over the pixels of a box, each at its alpha times the shape's coverage there.</summary>
    void Paint(float left, float top, float right, float bottom, Color color, Func<float, float, float> coverage)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(left)), y0 = Math.Max(0, (int)MathF.Floor(top));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(right)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bottom));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                Blend(y * Width + x, color, coverage(x + 0.5f, y + 0.5f));
    }

    void Blend(int i, Color color, float coverage)
    {
        float a = color.a * Math.Clamp(coverage, 0, 1);
        if (a <= 0) return;
        red[i] += (color.r - red[i]) * a;
        green[i] += (color.g - green[i]) * a;
        blue[i] += (color.b - blue[i]) * a;
    }

    void Set(int i, Color c)
    {
        red[i] = c.r;
        green[i] = c.g;
        blue[i] = c.b;
    }

    /// <summary>Coverage of a pixel whose centre lies <paramref name="inside"/> pixels within an edge (negative: outside).</summary>
    static float Edge(float inside) => Math.Clamp(inside + 0.5f, 0, 1);

    static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    static float SegmentDistance(float x, float y, float x0, float y0, float x1, float y1)
    {
        float dx = x1 - x0, dy = y1 - y0, lengthSquared = dx * dx + dy * dy;
        float t = lengthSquared == 0 ? 0 : Math.Clamp(((x - x0) * dx + (y - y0) * dy) / lengthSquared, 0, 1);
        return Distance(x, y, x0 + t * dx, y0 + t * dy);
    }

    static byte Byte(float value) => (byte)Math.Round(Math.Clamp(value, 0, 1) * 255);
}
