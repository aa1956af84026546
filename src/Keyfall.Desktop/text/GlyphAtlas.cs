using System.Numerics;
using System.Text;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Keyfall.Desktop;

/// <summary>
/// Text through one shared texture: each glyph is rasterised the first time it is drawn at a pixel
/// size and kept in the atlas. A character the game's font lacks comes from a fallback font of the
/// system. It starts small, enough for the text of a window of the default size; the first time
/// it is full it grows once to its largest size, and when that is full it is emptied and refilled
/// by what is drawn next, so its memory stays bounded whatever sizes and characters pass through it.
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Sides of the texture at first and at most: 2 MB and 8 MB of grey-alpha pixels.</summary>
    public const int FIRST_SIZE = 1024, MAX_SIZE = 2048;
    /// <summary>Larger text is drawn from glyphs of this size, scaled up.</summary>
    const int MAX_PIXEL_SIZE = 256;
    const int MISSING = '?';
    const int MAX_VISUAL_ORDERS = 512;

    readonly record struct Glyph(Rectangle source, int offsetX, int offsetY, int advance);

    Texture2D texture;
    ShelfPacker packer = new(FIRST_SIZE, FIRST_SIZE);
    readonly Dictionary<(int face, int codepoint, int size), Glyph> glyphs = new();
    readonly List<FontFace> faces = new();
    readonly Dictionary<string, int> faceIndex = new();
    readonly List<int> fallbacks = new();
    /// <summary>Texts with right-to-left letters, in the order they are drawn; they are few (song titles), so kept.</summary>
    readonly Dictionary<string, string> visualOrder = new();
    IEnumerator<string>? candidates;

    /// <summary>How many times the atlas has been emptied to make room.</summary>
    public int Evictions { get; private set; }

    readonly Clipping clipping;

    public GlyphAtlas(Clipping clipping)
    {
        this.clipping = clipping;
        texture = NewTexture(FIRST_SIZE);
    }

    static Texture2D NewTexture(int size)
    {
        uint id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedGrayAlpha, 1);
        var made = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.SetTextureFilter(made, TextureFilter.Bilinear);
        return made;
    }

    /// <summary>Sizes up to 32 px are exact; larger ones come in steps of 8 px, drawn slightly smaller.</summary>
    public static int PixelSize(float size)
    {
        int px = Math.Max(6, (int)MathF.Ceiling(size));
        return Math.Min(MAX_PIXEL_SIZE, px <= 32 ? px : (px + 7) / 8 * 8);
    }

    public void Draw(string file, string text, Vector2 topLeft, float size, Color tint)
    {
        int face = Face(file), px = PixelSize(size * RaylibWindow.PixelScale);
        float scale = size / px, pen = 0;
        string visual = RightToLeft.Has(text) ? VisualOrder(text) : text;
        foreach (Rune rune in visual.EnumerateRunes())
        {
            if (!Find(face, rune.Value, px, out var g)) continue;
            if (g.source.Width > 0)
            {
                var dest = new Rectangle(topLeft.X + pen + g.offsetX * scale, topLeft.Y + g.offsetY * scale, g.source.Width * scale, g.source.Height * scale);
                clipping.DrawTexture(texture, g.source, dest, tint);
            }
            pen += g.advance * scale;
        }
    }

    string VisualOrder(string text)
    {
        if (visualOrder.TryGetValue(text, out string? visual)) return visual;
        if (visualOrder.Count >= MAX_VISUAL_ORDERS) visualOrder.Clear();
        return visualOrder[text] = RightToLeft.Visual(text);
    }

    public Vector2 Measure(string file, string text, float size)
    {
        int face = Face(file), px = PixelSize(size);
        float width = 0;
        foreach (Rune rune in text.EnumerateRunes())
            if (Find(face, rune.Value, px, out var g)) width += g.advance;
        return new Vector2(width * size / px, size);
    }

    int Face(string file)
    {
        if (faceIndex.TryGetValue(file, out int index)) return index;
        faces.Add(new FontFace(file));
        return faceIndex[file] = faces.Count - 1;
    }

    bool Find(int face, int codepoint, int px, out Glyph glyph)
    {
        if (glyphs.TryGetValue((face, codepoint, px), out glyph)) return true;
        int from = FaceFor(face, codepoint, out int drawn);
        if (!faces[from].Rasterise(drawn, px, out var bitmap)) return false;
        if (!packer.TryPlace(bitmap.width, bitmap.height, out int x, out int y))
        {
            Evict();
            if (!packer.TryPlace(bitmap.width, bitmap.height, out x, out y)) return false;
        }
        var source = new Rectangle(x, y, bitmap.width, bitmap.height);
        fixed (byte* pixels = bitmap.pixels) Raylib.UpdateTextureRec(texture, source, pixels);
        // The clear border stays out of the drawn quad; a glyph with no pixels draws nothing.
        var inner = bitmap.width > 2 ? new Rectangle(x + 1, y + 1, bitmap.width - 2, bitmap.height - 2) : default;
        glyph = new Glyph(inner, bitmap.offsetX + 1, bitmap.offsetY + 1, bitmap.advance);
        glyphs[(face, codepoint, px)] = glyph;
        return true;
    }

    /// <summary>The font that draws a character, and the character it draws: the font itself, else a fallback, else its "?".</summary>
    int FaceFor(int face, int codepoint, out int drawn)
    {
        drawn = codepoint;
        if (faces[face].coverage.Has(codepoint) || codepoint < 0x20) return face;
        foreach (int fallback in fallbacks)
            if (faces[fallback].coverage.Has(codepoint)) return fallback;
        candidates ??= FallbackFonts.Candidates().GetEnumerator();
        while (candidates.MoveNext())
        {
            int added = Face(candidates.Current);
            if (fallbacks.Contains(added)) continue;
            fallbacks.Add(added);
            if (faces[added].coverage.Has(codepoint)) return added;
        }
        drawn = MISSING;
        return face;
    }

    /// <summary>Makes room: the first time by growing to the largest size, after that by emptying the atlas.</summary>
    void Evict()
    {
        // Quads already batched read the old contents: they are drawn before anything is overwritten.
        Rlgl.DrawRenderBatchActive();
        glyphs.Clear();
        if (texture.Width < MAX_SIZE)
        {
            Raylib.UnloadTexture(texture);
            texture = NewTexture(MAX_SIZE);
            packer = new ShelfPacker(MAX_SIZE, MAX_SIZE);
            return;
        }
        packer.Clear();
        Evictions++;
    }

    public void Dispose()
    {
        candidates?.Dispose();
        Raylib.UnloadTexture(texture);
    }
}
