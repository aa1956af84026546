namespace Keyfall.Desktop;

/// <summary>
/// Places rectangles in a fixed area row by row: each row ("shelf") takes pieces of about its
/// height, left to right, and a piece that fits no row opens a new one below. Nothing is ever
/// removed alone; when the area is full the owner clears it all and starts again.
/// </summary>
public sealed class ShelfPacker(int width, int height)
{
    /// <summary>A row takes a piece no shorter than this share of its own height, so short pieces do not waste tall rows.</summary>
    const float MIN_FILL = 0.7f;

    sealed class Shelf(int y, int height)
    {
        public readonly int y = y, height = height;
        public int x;
    }

    readonly List<Shelf> shelves = new();
    int nextY;

    public int Width => width;
    public int Height => height;

    /// <summary>The top-left corner for a piece of this size, or false when the area has no room for it.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > width || h > height) return false;
        foreach (var shelf in shelves)
        {
            if (h > shelf.height || h < shelf.height * MIN_FILL || shelf.x + w > width) continue;
            (x, y) = (shelf.x, shelf.y);
            shelf.x += w;
            return true;
        }
        if (nextY + h > height) return false;
        var added = new Shelf(nextY, h) { x = w };
        shelves.Add(added);
        nextY += h;
        (x, y) = (0, added.y);
        return true;
    }

    public void Clear()
    {
        shelves.Clear();
        nextY = 0;
    }
}
