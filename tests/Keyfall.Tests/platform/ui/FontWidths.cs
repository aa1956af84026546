using System.Buffers.Binary;
using System.Numerics;
using Keyfall.Platform;

namespace Keyfall.Tests.platform.ui;

/// <summary>
/// The advance widths of a TrueType font, read from its own tables, scaled the way the window's
/// renderer scales a font to a pixel height (ascender to descender), so that a headless layout
/// measures text as wide as the window draws it.
/// </summary>
public sealed class FontWidths
{
    readonly Dictionary<int, ushort> glyphOf = new();
    readonly ushort[] advances;
    readonly float unitsPerPixelHeight;

    FontWidths(byte[] font)
    {
        var tables = new Dictionary<string, int>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int entry = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(font, entry, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(entry + 8));
        }
        int hhea = tables["hhea"];
        short ascender = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 4));
        short descender = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6));
        unitsPerPixelHeight = ascender - descender;
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hhea + 34));
        advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(tables["hmtx"] + 4 * i));
        ReadCharacterMap(font, tables["cmap"]);
    }

    public static FontWidths Read(string file) => new(File.ReadAllBytes(file));

    /// <summary>The Windows Unicode map of the basic plane (format 4): segments of characters to glyphs.</summary>
    void ReadCharacterMap(byte[] font, int cmap)
    {
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(record));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(record + 2));
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 4));
            if (platform != 3 || encoding != 1 || BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at)) != 4) continue;
            int segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at + 6)) / 2;
            int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + 2 * s));
                int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + 2 * s));
                short delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + 2 * s));
                int offset = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offsets + 2 * s));
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph = offset == 0
                        ? (c + delta) & 0xFFFF
                        : BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offsets + 2 * s + offset + 2 * (c - start)));
                    if (glyph != 0 && offset != 0) glyph = (glyph + delta) & 0xFFFF;
                    glyphOf[c] = (ushort)glyph;
                }
            }
            return;
        }
        throw new InvalidDataException("The font has no Unicode character map.");
    }

    /// <summary>Whether the font draws this character (not its empty box).</summary>
    public bool Has(int codepoint) => glyphOf.TryGetValue(codepoint, out ushort g) && g != 0;

    public Vector2 Measure(string text, float size)
    {
        float units = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int glyph = glyphOf.GetValueOrDefault(rune.Value);
            units += advances[Math.Min(glyph, advances.Length - 1)];
        }
        return new Vector2(units * size / unitsPerPixelHeight, size);
    }

    /// <summary>A measure for the headless renderer: each font by its own file, the renderer's own estimate never.</summary>
    public static Func<Font?, string, float, Vector2> Measurer()
    {
        var fonts = new Dictionary<string, FontWidths>();
        return (font, text, size) =>
        {
            if (font == null) throw new InvalidOperationException("A text has no font.");
            if (!fonts.TryGetValue(font.file, out var widths)) fonts[font.file] = widths = Read(font.file);
            return widths.Measure(text, size);
        };
    }
}
