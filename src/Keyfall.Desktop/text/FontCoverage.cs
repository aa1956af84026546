using System.Buffers.Binary;

namespace Keyfall.Desktop;

/// <summary>
/// Which characters a TrueType or OpenType font has a glyph for, read from its character map
/// (the Unicode subtables of format 4 and 12), so that text can fall back to another font for the rest.
/// </summary>
public sealed class FontCoverage
{
    readonly List<(int first, int last)> ranges = new();

    FontCoverage()
    {
    }

    public bool Has(int codepoint)
    {
        int lo = 0, hi = ranges.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var (first, last) = ranges[mid];
            if (codepoint < first) hi = mid - 1;
            else if (codepoint > last) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>The coverage of a font file's bytes; an unreadable map covers nothing.</summary>
    public static FontCoverage Read(ReadOnlySpan<byte> font)
    {
        var coverage = new FontCoverage();
        try
        {
            int cmap = FindTable(font, "cmap"u8);
            if (cmap >= 0) coverage.ReadMap(font, cmap);
        }
        catch (ArgumentOutOfRangeException)
        {
            coverage.ranges.Clear();
        }
        coverage.ranges.Sort();
        return coverage;
    }

    static int FindTable(ReadOnlySpan<byte> font, ReadOnlySpan<byte> tag)
    {
        // A collection's first font is the one drawn.
        int start = font.StartsWith("ttcf"u8) ? (int)BinaryPrimitives.ReadUInt32BigEndian(font[12..]) : 0;
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[(start + 4)..]);
        for (int i = 0; i < count; i++)
        {
            var record = font.Slice(start + 12 + i * 16, 16);
            if (record[..4].SequenceEqual(tag)) return (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
        }
        return -1;
    }

    void ReadMap(ReadOnlySpan<byte> font, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[(cmap + 2)..]);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            var record = font.Slice(cmap + 4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(font[offset..]);
            // The full-range map (12) holds everything the short one (4) does.
            if (format == 12 || (format == 4 && bestFormat != 12))
            {
                best = offset;
                bestFormat = format;
            }
        }
        if (bestFormat == 12) ReadFormat12(font[best..]);
        else if (bestFormat == 4) ReadFormat4(font[best..]);
    }

    void ReadFormat4(ReadOnlySpan<byte> table)
    {
        int segments = BinaryPrimitives.ReadUInt16BigEndian(table[6..]) / 2;
        var ends = table[14..];
        var starts = table[(16 + segments * 2)..];
        for (int i = 0; i < segments; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(ends[(i * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(starts[(i * 2)..]);
            // The last segment only closes the table.
            if (start == 0xFFFF) continue;
            ranges.Add((start, end));
        }
    }

    void ReadFormat12(ReadOnlySpan<byte> table)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(table[12..]);
        for (int i = 0; i < groups; i++)
        {
            var group = table.Slice(16 + i * 12, 12);
            ranges.Add(((int)BinaryPrimitives.ReadUInt32BigEndian(group), (int)BinaryPrimitives.ReadUInt32BigEndian(group[4..])));
        }
    }
}
