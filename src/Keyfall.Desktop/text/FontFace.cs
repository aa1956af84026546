using Raylib_cs;

namespace Keyfall.Desktop;

/// <summary>One font file held in memory for rasterising its glyphs one at a time, with the characters it covers.</summary>
public sealed unsafe class FontFace
{
    public readonly string file;
    public readonly FontCoverage coverage;
    // Pinned, so the rasteriser can read it in place at every call.
    readonly byte[] bytes;

    public FontFace(string file)
    {
        this.file = file;
        byte[] read = File.ReadAllBytes(file);
        bytes = GC.AllocateUninitializedArray<byte>(read.Length, pinned: true);
        read.CopyTo(bytes, 0);
        coverage = FontCoverage.Read(bytes);
    }

    /// <summary>
    /// One glyph at a pixel size, as a grey-alpha bitmap with a clear border of one pixel (so
    /// filtering never reaches a neighbour in the atlas), and its placement; false when it cannot be made.
    /// </summary>
    public bool Rasterise(int codepoint, int pixelSize, out GlyphBitmap bitmap)
    {
        bitmap = default;
        GlyphInfo* glyph;
        fixed (byte* data = bytes)
            glyph = Raylib.LoadFontData(data, bytes.Length, pixelSize, &codepoint, 1, FontType.Default);
        if (glyph == null) return false;
        try
        {
            var image = glyph->Image;
            int w = image.Data == null ? 0 : image.Width, h = image.Data == null ? 0 : image.Height;
            var pixels = new byte[(w + 2) * (h + 2) * 2];
            byte* gray = (byte*)image.Data;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int at = ((y + 1) * (w + 2) + x + 1) * 2;
                    pixels[at] = 255;
                    pixels[at + 1] = gray[y * w + x];
                }
            }
            bitmap = new GlyphBitmap(pixels, w + 2, h + 2, glyph->OffsetX - 1, glyph->OffsetY - 1, glyph->AdvanceX);
            return true;
        }
        finally
        {
            Raylib.UnloadFontData(glyph, 1);
        }
    }
}

/// <summary>A rasterised glyph: grey-alpha pixels, where its top-left goes from the pen and the line's top, and how far the pen moves.</summary>
public readonly record struct GlyphBitmap(byte[] pixels, int width, int height, int offsetX, int offsetY, int advance);
