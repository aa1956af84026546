/*
 * Builds a PNG file in memory. Encode takes the rows from top to bottom, lets Filter try five
 * filters on each and feeds the lowest-scoring result into a zlib stream. WriteChunk then frames
 * the header, the compressed data and the end marker, with checksums from a table built once. Rows
 * must go in order, since filters predict from the row above.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Keyfall.Content;

/// <summary>
/// Encodes 8-bit RGB or RGBA PNG files: each row with the filter that leaves the smallest differences,
/// zlib at its strongest, so the same picture always gives the same bytes.
/// </summary>
public static class PngFile
{
    static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    const byte RgbType = 2;
    const byte RgbaType = 6;

    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>The PNG file of the picture; without <paramref name="alpha"/> its alpha is dropped (the picture is expected opaque).</summary>
    public static byte[] Encode(Picture picture, bool alpha)
    {
        int channels = alpha ? 4 : 3, stride = picture.Width * channels;
        byte[] pixels = picture.ToBytes(alpha);
        using var raw = new MemoryStream();
        using (var zlib = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Starts as zeros, which is what PNG takes as the row above the first.
            var previous = new byte[stride];
            var candidate = new byte[stride];
            var best = new byte[stride];
            for (int y = 0; y < picture.Height; y++)
            {
                var row = new ReadOnlySpan<byte>(pixels, y * stride, stride);
                long bestScore = long.MaxValue;
                byte bestFilter = 0;
                for (byte filter = 0; filter <= 4; filter++)
                {
                    long score = Filter(filter, row, previous, channels, candidate);
                    // A tie keeps the lower filter number; filter 0 beats the starting score, so
                    // best is filled for each row.
                    if (score >= bestScore) continue;
                    bestScore = score;
                    bestFilter = filter;
                    candidate.CopyTo(best, 0);
                }
                zlib.WriteByte(bestFilter);
                zlib.Write(best);
                // Kept unfiltered, since a decoder predicts from bytes it has already restored.
                row.CopyTo(previous);
            }
        }

        // Closing the zlib stream wrote its last bytes into raw, which is complete only now.
        using var file = new MemoryStream();
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        // Bit depth; bytes 10 to 12 stay 0 for deflate, the standard filters and no interlacing.
        header[8] = 8;
        header[9] = alpha ? RgbaType : RgbType;
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", raw.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>Applies one PNG filter to a row and returns the sum of the filtered bytes read as signed, the usual guide to what compresses best.</summary>
    static long Filter(byte filter, ReadOnlySpan<byte> row, byte[] above, int channels, byte[] output)
    {
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            // Left is the same channel one pixel back: in RGB, byte 4 looks at byte 1.
            int left = i >= channels ? row[i - channels] : 0, up = above[i], upLeft = i >= channels ? above[i - channels] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                _ => Paeth(left, up, upLeft),
            };
            // Wraps modulo 256: 3 predicted as 5 is stored as 254 and scores 2.
            byte value = (byte)(row[i] - predicted);
            output[i] = value;
            // Widened to int first, since Math.Abs on an sbyte throws for -128.
            score += Math.Abs((int)(sbyte)value);
        }
        return score;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b, as decoders do.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void WriteChunk(Stream stream, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        stream.Write(number);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        stream.Write(typeBytes);
        stream.Write(data);
        // The checksum covers type and data but not the length; the outer call carries on from the
        // inner.
        uint crc = Crc(Crc(0xFFFFFFFF, typeBytes), data) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        stream.Write(number);
    }

    static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Runs one byte through eight shift steps, so Crc needs a single lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
