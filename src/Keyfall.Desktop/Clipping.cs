using System.Numerics;
using Keyfall.Platform;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;

namespace Keyfall.Desktop;

/// <summary>
/// The clip rectangles of what is drawn. Every change of the GPU's scissor first draws all that is
/// batched, which a software renderer pays for dearly: a list whose rows are clipped one by one
/// spent two thirds of its drawing time there. So upright quads (glyphs, pictures, rectangles)
/// and turned filled rectangles (a play sign is a turned square cut in half) are cut to the clip
/// here, and what lies wholly inside the clip needs no scissor; the scissor is set only for a
/// shape the clip's edge crosses, and kept until a shape needs another.
/// </summary>
public sealed unsafe class Clipping
{
    /// <summary>A quad cut by the four sides of a rectangle has at most one corner more per side.</summary>
    const int MAX_CORNERS = 8;

    readonly Stack<Rect> clips = new();
    /// <summary>The scissor the GPU has now; none when drawing is not cut.</summary>
    Rect? applied;

    Rect? Wanted => clips.Count > 0 ? clips.Peek() : null;

    /// <summary>A clip taken out to whole pixels, as the scissor cuts, so what is cut here and what the scissor cuts end on the same edge.</summary>
    public void Push(Rect rect)
    {
        float k = RaylibWindow.PixelScale;
        float left = MathF.Floor(rect.x * k) / k, top = MathF.Floor(rect.y * k) / k;
        rect = new Rect(left, top, MathF.Ceiling(rect.xMax * k) / k - left, MathF.Ceiling(rect.yMax * k) / k - top);
        if (clips.Count > 0) rect = clips.Peek().Intersect(rect);
        clips.Push(rect);
    }

    public void Pop()
    {
        clips.Pop();
        // The next frame starts uncut, its clearing too.
        if (clips.Count == 0) Scissor(null);
    }

    /// <summary>A part of a texture drawn into an upright rectangle, cut to the clip.</summary>
    public void DrawTexture(Texture2D texture, Rectangle source, Rectangle dest, Raylib_cs.Color tint)
    {
        if (!Fit(ref source, ref dest)) return;
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, tint);
    }

    /// <summary>An upright filled rectangle, cut to the clip.</summary>
    public void DrawRectangle(Rectangle dest, Raylib_cs.Color color)
    {
        var source = new Rectangle(0, 0, 1, 1);
        if (!Fit(ref source, ref dest)) return;
        Raylib.DrawRectangleRec(dest, color);
    }

    /// <summary>A filled rectangle turned about its centre by degrees (as raylib turns it), cut to the clip.</summary>
    public void DrawTurnedRectangle(Vector2 center, Vector2 size, float degrees, Raylib_cs.Color color)
    {
        float sin = MathF.Sin(degrees * MathF.PI / 180), cos = MathF.Cos(degrees * MathF.PI / 180);
        Vector2 Corner(float dx, float dy) => center + new Vector2(dx * cos - dy * sin, dx * sin + dy * cos);
        float left = -size.X / 2, top = -size.Y / 2, right = size.X / 2, bottom = size.Y / 2;
        // In raylib's order, which its culling of back faces expects.
        Span<Vector2> corners = [Corner(left, top), Corner(left, bottom), Corner(right, bottom), Corner(right, top)];
        Span<Vector2> cut = stackalloc Vector2[MAX_CORNERS];
        int count = Wanted is Rect clip ? CutPolygon(corners, clip, cut) : Copy(corners, cut);
        if (count < 3 || !Allow(Bounds(cut[..count]))) return;
        fixed (Vector2* points = cut) Raylib.DrawTriangleFan(points, count, color);
    }

    static int Copy(ReadOnlySpan<Vector2> from, Span<Vector2> to)
    {
        from.CopyTo(to);
        return from.Length;
    }

    static Rectangle Bounds(ReadOnlySpan<Vector2> points)
    {
        Vector2 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// A convex polygon of up to four corners cut to a rectangle, one side at a time, keeping the
    /// order of its corners: the corners of what is left, in <paramref name="output"/> (room for eight); their count.
    /// </summary>
    public static int CutPolygon(ReadOnlySpan<Vector2> polygon, Rect clip, Span<Vector2> output)
    {
        Span<Vector2> a = stackalloc Vector2[MAX_CORNERS], b = stackalloc Vector2[MAX_CORNERS];
        int count = Copy(polygon, a);
        count = CutSide(a[..count], b, new Vector2(1, 0), clip.x);
        count = CutSide(b[..count], a, new Vector2(-1, 0), -clip.xMax);
        count = CutSide(a[..count], b, new Vector2(0, 1), clip.y);
        count = CutSide(b[..count], output, new Vector2(0, -1), -clip.yMax);
        return count;
    }

    /// <summary>Keeps the part of a polygon on the inner side of a side of the clip: where the point's distance along the inward normal reaches the side's.</summary>
    static int CutSide(ReadOnlySpan<Vector2> polygon, Span<Vector2> output, Vector2 inward, float side)
    {
        int count = 0;
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector2 from = polygon[i], to = polygon[(i + 1) % polygon.Length];
            float a = Vector2.Dot(from, inward) - side, b = Vector2.Dot(to, inward) - side;
            if (a >= 0) output[count++] = from;
            // Only where the edge crosses the side: a corner on the side is kept once, not again as a crossing.
            if ((a > 0 && b < 0) || (a < 0 && b > 0)) output[count++] = Vector2.Lerp(from, to, a / (a - b));
        }
        return count;
    }

    /// <summary>Cuts an upright quad to the clip, or lets the scissor cut it when it cannot be; false when nothing of it shows.</summary>
    bool Fit(ref Rectangle source, ref Rectangle dest)
    {
        if (Wanted is Rect clip && source.Width > 0 && source.Height > 0 && dest.Width > 0 && dest.Height > 0 && !Cut(ref source, ref dest, clip)) return false;
        return Allow(dest);
    }

    /// <summary>
    /// The part of a quad inside the clip, with the part of its source that lands there; false
    /// when none is. Sizes must be positive (a negative one mirrors in raylib).
    /// </summary>
    public static bool Cut(ref Rectangle source, ref Rectangle dest, Rect clip)
    {
        float left = MathF.Max(dest.X, clip.x), top = MathF.Max(dest.Y, clip.y);
        float right = MathF.Min(dest.X + dest.Width, clip.xMax), bottom = MathF.Min(dest.Y + dest.Height, clip.yMax);
        if (right <= left || bottom <= top) return false;
        if (left == dest.X && top == dest.Y && right == dest.X + dest.Width && bottom == dest.Y + dest.Height) return true;
        float sx = source.Width / dest.Width, sy = source.Height / dest.Height;
        source = new Rectangle(source.X + (left - dest.X) * sx, source.Y + (top - dest.Y) * sy, (right - left) * sx, (bottom - top) * sy);
        dest = new Rectangle(left, top, right - left, bottom - top);
        return true;
    }

    /// <summary>Before a shape is drawn whole within these bounds: false when it lies outside the clip; the scissor is set when the clip's edge crosses it.</summary>
    public bool Allow(Rectangle bounds)
    {
        var box = new Rect(MathF.Min(bounds.X, bounds.X + bounds.Width), MathF.Min(bounds.Y, bounds.Y + bounds.Height), MathF.Abs(bounds.Width), MathF.Abs(bounds.Height));
        if (Wanted is Rect clip)
        {
            if (Intersection(box, clip) is not { width: > 0, height: > 0 }) return false;
            if (!Inside(box, clip))
            {
                Scissor(clip);
                return true;
            }
        }
        // A scissor left from an earlier shape must not cut this one.
        if (applied is Rect cut && !Inside(box, cut)) Scissor(Wanted);
        return true;
    }

    static Rect Intersection(Rect a, Rect b) =>
        new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x), MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y));

    static bool Inside(Rect inner, Rect outer) =>
        inner.x >= outer.x && inner.y >= outer.y && inner.xMax <= outer.xMax && inner.yMax <= outer.yMax;

    /// <summary>Clips in real pixels: raylib's own scissor scales by the screen's DPI, which the game's drawing units already include.</summary>
    void Scissor(Rect? rect)
    {
        if (rect == applied) return;
        Rlgl.DrawRenderBatchActive();
        applied = rect;
        if (rect is not Rect r)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        float k = RaylibWindow.PixelScale;
        int x = (int)MathF.Round(r.x * k), top = (int)MathF.Round(r.y * k);
        int width = (int)MathF.Round(r.xMax * k) - x, height = (int)MathF.Round(r.yMax * k) - top;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, (int)(Raylib.GetRenderHeight() * k) - top - height, width, height);
    }
}
