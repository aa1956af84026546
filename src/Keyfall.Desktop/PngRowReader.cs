using System.Buffers.Binary;
using System.IO.Compression;
using Raylib_cs;

namespace Keyfall.Desktop;

/// <summary>
/// Decodes a PNG a row at a time, straight into an RGBA picture that is made smaller as it is read,
/// so only the finished picture and a few rows are ever held: decoding a full HD background whole,
/// then resizing it and then widening it to RGBA held three large buffers at once. It reads 8-bit,
/// non-interlaced greyscale, grey with alpha, RGB, RGBA and palette pictures; it refuses anything
/// else, and any damaged file, with a picture that is not valid. Chunk checksums are not checked,
/// as raylib's decoder does not check them either.
/// </summary>
public static unsafe class PngRowReader
{
    /// <summary>The widest and tallest picture taken, in pixels.</summary>
    public const int MAX_SIDE = 16384;
    /// <summary>Deflate makes at most about 1032 bytes of each byte it reads: a header claiming more than the file can hold is refused before anything is made for it.</summary>
    const long MOST_INFLATED_PER_BYTE = 1032;

    public static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// The file's picture in RGBA, no taller than <paramref name="maxHeight"/> (0: its own size) and
    /// as wide as keeps its shape; not valid (no data) when the file is refused.
    /// </summary>
    public static Image Read(string file, int maxHeight)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return Read(stream, maxHeight);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
    }

    static Image Read(Stream stream, int maxHeight)
    {
        Span<byte> head = stackalloc byte[8];
        if (stream.ReadAtLeast(head, 8, throwOnEndOfStream: false) < 8 || !head.SequenceEqual(Signature)) return default;
        if (!Header.TryRead(stream, out var header)) return default;
        if (!Chunks.SkipToPixels(stream, header, out byte[] palette)) return default;
        if (stream.Length * MOST_INFLATED_PER_BYTE < (long)header.height * (header.RowBytes + 1)) return default;

        int height = maxHeight > 0 && header.height > maxHeight ? maxHeight : header.height;
        int width = height == header.height ? header.width : Math.Max(1, (int)MathF.Round(header.width * (float)height / header.height));
        var image = new Image { Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        image.Data = Raylib.MemAlloc((uint)(width * height * 4));
        if (image.Data == null) return default;
        try
        {
            using var pixels = new ZLibStream(new PixelDataStream(stream), CompressionMode.Decompress);
            var rows = new RowSource(header, palette, pixels);
            var picture = new Span<byte>(image.Data, width * height * 4);
            bool read = height == header.height ? rows.CopyAll(picture) : new Shrinker(header.width, header.height, width, height).Shrink(rows, picture);
            if (read) return image;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // A damaged compressed stream, or a file cut short.
        }
        Raylib.MemFree(image.Data);
        return default;
    }

    readonly struct Header
    {
        public readonly int width, height, channels;
        public readonly byte colourType;

        Header(int width, int height, byte colourType)
        {
            this.width = width;
            this.height = height;
            this.colourType = colourType;
            channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        }

        public int RowBytes => width * channels;

        public static bool TryRead(Stream stream, out Header header)
        {
            header = default;
            Span<byte> chunk = stackalloc byte[8 + 13 + 4];
            if (stream.ReadAtLeast(chunk, chunk.Length, throwOnEndOfStream: false) < chunk.Length) return false;
            if (BinaryPrimitives.ReadUInt32BigEndian(chunk) != 13 || !chunk[4..8].SequenceEqual("IHDR"u8)) return false;
            var fields = chunk[8..];
            int width = BinaryPrimitives.ReadInt32BigEndian(fields), height = BinaryPrimitives.ReadInt32BigEndian(fields[4..]);
            byte depth = fields[8], colourType = fields[9];
            if (width is <= 0 or > MAX_SIDE || height is <= 0 or > MAX_SIDE) return false;
            // Compression, filtering and interlacing: only the plain forms.
            if (depth != 8 || colourType is not (0 or 2 or 3 or 4 or 6) || fields[10] != 0 || fields[11] != 0 || fields[12] != 0) return false;
            header = new Header(width, height, colourType);
            return true;
        }
    }

    /// <summary>The chunks before the pixels: the palette and its transparency are kept, the rest passed over.</summary>
    static class Chunks
    {
        /// <summary>
        /// Leaves the stream at the first pixel data chunk's length. The palette comes back as RGBA
        /// entries, or for grey and RGB pictures the one transparent colour as its raw bytes.
        /// </summary>
        public static bool SkipToPixels(Stream stream, in Header header, out byte[] palette)
        {
            palette = [];
            byte[]? transparency = null;
            Span<byte> head = stackalloc byte[8];
            while (true)
            {
                long start = stream.Position;
                if (stream.ReadAtLeast(head, 8, throwOnEndOfStream: false) < 8) return false;
                uint length = BinaryPrimitives.ReadUInt32BigEndian(head);
                if (length > int.MaxValue || start + 12 + length > stream.Length) return false;
                var type = head[4..];
                if (type.SequenceEqual("IDAT"u8))
                {
                    stream.Position = start;
                    return header.colourType != 3 || palette.Length > 0;
                }
                if (type.SequenceEqual("PLTE"u8))
                {
                    if (length == 0 || length % 3 != 0 || length > 256 * 3) return false;
                    palette = ReadPalette(stream, (int)length);
                }
                else if (type.SequenceEqual("tRNS"u8) && length <= 256)
                {
                    transparency = new byte[length];
                    stream.ReadExactly(transparency);
                }
                else if ((type[0] & 0x20) == 0 && !type.SequenceEqual("IEND"u8))
                {
                    // A chunk that must be understood to draw the picture.
                    return false;
                }
                stream.Position = start + 12 + length;
                if (type.SequenceEqual("IEND"u8)) return false;
                if (transparency != null && !ApplyTransparency(header, transparency, ref palette)) return false;
                transparency = null;
            }
        }

        static byte[] ReadPalette(Stream stream, int length)
        {
            var rgb = new byte[length];
            stream.ReadExactly(rgb);
            var rgba = new byte[length / 3 * 4];
            for (int i = 0, o = 0; i < length; i += 3, o += 4)
            {
                rgba[o] = rgb[i];
                rgba[o + 1] = rgb[i + 1];
                rgba[o + 2] = rgb[i + 2];
                rgba[o + 3] = 255;
            }
            return rgba;
        }

        static bool ApplyTransparency(in Header header, byte[] transparency, ref byte[] palette)
        {
            switch (header.colourType)
            {
                case 3:
                    if (transparency.Length > palette.Length / 4) return false;
                    for (int i = 0; i < transparency.Length; i++) palette[i * 4 + 3] = transparency[i];
                    return true;
                case 0 or 2:
                    if (transparency.Length != header.channels * 2) return false;
                    // Eight-bit samples held in sixteen bits: the low byte is the sample.
                    palette = new byte[header.channels];
                    for (int i = 0; i < header.channels; i++) palette[i] = transparency[i * 2 + 1];
                    return true;
                default:
                    return true;
            }
        }
    }

    /// <summary>The contents of the run of pixel data chunks, read as one stream.</summary>
    sealed class PixelDataStream(Stream file) : Stream
    {
        long left;
        bool ended;

        public override int Read(Span<byte> buffer)
        {
            while (left == 0)
            {
                if (ended || !NextChunk()) return 0;
            }
            int read = file.Read(buffer[..(int)Math.Min(buffer.Length, left)]);
            if (read == 0) throw new EndOfStreamException();
            left -= read;
            if (left == 0) file.Position += 4;
            return read;
        }

        bool NextChunk()
        {
            Span<byte> head = stackalloc byte[8];
            if (file.ReadAtLeast(head, 8, throwOnEndOfStream: false) < 8 || !head[4..].SequenceEqual("IDAT"u8))
            {
                ended = true;
                return false;
            }
            uint length = BinaryPrimitives.ReadUInt32BigEndian(head);
            if (length > int.MaxValue) throw new InvalidDataException("A pixel data chunk's length is out of range");
            left = length;
            if (length == 0) file.Position += 4;
            return true;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>The picture's rows one after another, unfiltered and widened to RGBA.</summary>
    sealed class RowSource(Header header, byte[] palette, Stream pixels)
    {
        readonly int bytesPerPixel = header.channels;
        byte[] row = new byte[header.RowBytes + 1], previous = new byte[header.RowBytes + 1];

        /// <summary>Every row, at its own size, into the picture.</summary>
        public bool CopyAll(Span<byte> picture)
        {
            int stride = header.width * 4;
            for (int y = 0; y < header.height; y++)
            {
                if (!Next(picture.Slice(y * stride, stride))) return false;
            }
            return true;
        }

        /// <summary>The next row into <paramref name="rgba"/>; false when the data is cut short or damaged.</summary>
        public bool Next(Span<byte> rgba)
        {
            (row, previous) = (previous, row);
            if (pixels.ReadAtLeast(row, row.Length, throwOnEndOfStream: false) < row.Length) return false;
            if (!Unfilter(row[0], row.AsSpan(1), previous.AsSpan(1))) return false;
            return Widen(row.AsSpan(1), rgba);
        }

        bool Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> rowAbove)
        {
            int bpp = bytesPerPixel, n = row.Length;
            fixed (byte* line = row, above = rowAbove)
            {
                switch (filter)
                {
                    case 0:
                        return true;
                    case 1:
                        for (int i = bpp; i < n; i++) line[i] += line[i - bpp];
                        return true;
                    case 2:
                        for (int i = 0; i < n; i++) line[i] += above[i];
                        return true;
                    case 3:
                        for (int i = 0; i < bpp; i++) line[i] += (byte)(above[i] >> 1);
                        for (int i = bpp; i < n; i++) line[i] += (byte)((line[i - bpp] + above[i]) >> 1);
                        return true;
                    case 4:
                        for (int i = 0; i < bpp; i++) line[i] += above[i];
                        for (int i = bpp; i < n; i++)
                        {
                            int left = line[i - bpp], up = above[i], upLeft = above[i - bpp];
                            int pa = up - upLeft, pb = left - upLeft, pc = pa + pb;
                            if (pa < 0) pa = -pa;
                            if (pb < 0) pb = -pb;
                            if (pc < 0) pc = -pc;
                            line[i] += (byte)(pa <= pb && pa <= pc ? left : pb <= pc ? up : upLeft);
                        }
                        return true;
                    default:
                        return false;
                }
            }
        }

        bool Widen(ReadOnlySpan<byte> row, Span<byte> picture)
        {
            int width = header.width;
            fixed (byte* line = row, rgba = picture, colours = palette)
            {
                switch (header.colourType)
                {
                    case 0:
                        bool greyKeyed = palette.Length == 1;
                        for (int x = 0; x < width; x++)
                        {
                            byte grey = line[x];
                            byte* o = rgba + x * 4;
                            o[0] = o[1] = o[2] = grey;
                            o[3] = greyKeyed && grey == colours[0] ? (byte)0 : (byte)255;
                        }
                        return true;
                    case 2:
                        bool keyed = palette.Length == 3;
                        for (int x = 0; x < width; x++)
                        {
                            byte* i = line + x * 3, o = rgba + x * 4;
                            o[0] = i[0];
                            o[1] = i[1];
                            o[2] = i[2];
                            o[3] = keyed && i[0] == colours[0] && i[1] == colours[1] && i[2] == colours[2] ? (byte)0 : (byte)255;
                        }
                        return true;
                    case 3:
                        int entries = palette.Length / 4;
                        for (int x = 0; x < width; x++)
                        {
                            int index = line[x];
                            if (index >= entries) return false;
                            ((uint*)rgba)[x] = ((uint*)colours)[index];
                        }
                        return true;
                    case 4:
                        for (int x = 0; x < width; x++)
                        {
                            byte* o = rgba + x * 4;
                            o[0] = o[1] = o[2] = line[x * 2];
                            o[3] = line[x * 2 + 1];
                        }
                        return true;
                    default:
                        row.CopyTo(picture);
                        return true;
                }
            }
        }
    }

    /// <summary>
    /// Makes the rows smaller as they come: each picture pixel is the average of the area of the
    /// file's pixels it covers, parts of pixels included, with colour weighted by alpha so that
    /// transparent pixels lend no colour. Sizes are counted in units of 1/(made width) of a file
    /// pixel across and 1/(made height) down, where every edge falls on a whole unit, so the sums
    /// are exact.
    /// </summary>
    sealed class Shrinker
    {
        readonly int fromWidth, fromHeight, width, height;
        /// <summary>Sums of the current picture row: alpha-weighted red, green, blue, then alpha.</summary>
        readonly long[] sums;
        /// <summary>One file row made as narrow as the picture, with room for a last pixel's empty share past the end.</summary>
        readonly long[] across;
        /// <summary>For each file column, the picture column it starts in and its share of that one; the rest falls in the next.</summary>
        readonly int[] firstColumn;
        readonly int[] firstShare;

        public Shrinker(int fromWidth, int fromHeight, int width, int height)
        {
            (this.fromWidth, this.fromHeight, this.width, this.height) = (fromWidth, fromHeight, width, height);
            sums = new long[width * 4];
            across = new long[(width + 1) * 4];
            firstColumn = new int[fromWidth];
            firstShare = new int[fromWidth];
            for (int x = 0; x < fromWidth; x++)
            {
                long left = (long)x * width;
                int column = (int)(left / fromWidth);
                firstColumn[x] = column;
                firstShare[x] = (int)Math.Min(width, (long)(column + 1) * fromWidth - left);
            }
        }

        public bool Shrink(RowSource rows, Span<byte> picture)
        {
            var rgba = new byte[fromWidth * 4];
            int row = 0;
            // Where the current picture row ends, in units of 1/height of a file row.
            long rowEnd = fromHeight;
            for (int y = 0; y < fromHeight; y++)
            {
                if (!rows.Next(rgba)) return false;
                SumAcross(rgba);
                long top = (long)y * height, bottom = top + height;
                if (bottom > rowEnd)
                {
                    AddDown(rowEnd - top);
                    Finish(picture.Slice(row * width * 4, width * 4));
                    row++;
                    top = rowEnd;
                    rowEnd += fromHeight;
                }
                AddDown(bottom - top);
                if (bottom == rowEnd)
                {
                    Finish(picture.Slice(row * width * 4, width * 4));
                    row++;
                    rowEnd += fromHeight;
                }
            }
            return row == height;
        }

        void SumAcross(byte[] rgba)
        {
            Array.Clear(across);
            fixed (byte* pixels = rgba)
            fixed (long* sum = across)
            fixed (int* columns = firstColumn, shares = firstShare)
            {
                for (int x = 0; x < fromWidth; x++)
                {
                    byte* p = pixels + x * 4;
                    long* o = sum + columns[x] * 4;
                    long first = (long)shares[x] * p[3], rest = (long)(width - shares[x]) * p[3];
                    o[0] += p[0] * first;
                    o[1] += p[1] * first;
                    o[2] += p[2] * first;
                    o[3] += first;
                    o[4] += p[0] * rest;
                    o[5] += p[1] * rest;
                    o[6] += p[2] * rest;
                    o[7] += rest;
                }
            }
        }

        void AddDown(long share)
        {
            if (share == 0) return;
            fixed (long* sum = sums, add = across)
            {
                for (int i = 0; i < sums.Length; i++) sum[i] += add[i] * share;
            }
        }

        void Finish(Span<byte> line)
        {
            // Each picture pixel covers fromWidth by fromHeight units. A multiply by the inverse:
            // dividing whole numbers three times a pixel took longer than the rest of the shrinking.
            double perArea = 1.0 / ((double)fromWidth * fromHeight);
            for (int x = 0; x < width; x++)
            {
                int at = x * 4;
                long alpha = sums[at + 3];
                double perAlpha = alpha == 0 ? 0 : 1.0 / alpha;
                for (int c = 0; c < 3; c++) line[at + c] = (byte)(sums[at + c] * perAlpha + 0.5);
                line[at + 3] = (byte)(alpha * perArea + 0.5);
            }
            Array.Clear(sums);
        }
    }
}
