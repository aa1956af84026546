using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Keyfall.Tests.desktop;

/// <summary>
/// A small PNG made byte by byte, of any kind, each row with the next of the five filters in turn
/// and its pixel data cut into several chunks, so that a reader meets all of them; the fields are
/// there to be set wrong. Chunk checksums are left zero: no reader here checks them.
/// </summary>
public sealed class TestPng
{
    public int width, height;
    public byte depth = 8, colourType, interlace;
    /// <summary>The unfiltered rows, one after another.</summary>
    public byte[] samples = [];
    public byte[]? palette, transparency;
    public int bytesPerChunk = 97;
    /// <summary>The filter byte written before every row instead of the ones taken in turn.</summary>
    public byte? filterOverride;
    /// <summary>Changes the compressed pixel data before it is cut into chunks.</summary>
    public Func<byte[], byte[]> compressed = data => data;

    int Channels => colourType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };

    /// <summary>A picture of random samples; a palette one has <paramref name="entries"/> colours.</summary>
    public static TestPng Random(byte colourType, int width, int height, int seed, int entries = 20)
    {
        var random = new Random(seed);
        var png = new TestPng { width = width, height = height, colourType = colourType };
        png.samples = new byte[width * height * png.Channels];
        random.NextBytes(png.samples);
        if (colourType == 3)
        {
            png.palette = new byte[entries * 3];
            random.NextBytes(png.palette);
            for (int i = 0; i < png.samples.Length; i++) png.samples[i] = (byte)(png.samples[i] % entries);
        }
        return png;
    }

    public byte[] Bytes()
    {
        int bytesPerPixel = Math.Max(1, Channels * depth / 8), stride = width * Channels * depth / 8;
        using var raw = new MemoryStream();
        using (var zlib = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                byte filter = (byte)(y % 5);
                zlib.WriteByte(filterOverride ?? filter);
                for (int i = 0; i < stride; i++) zlib.WriteByte((byte)(Sample(y, i) - Predict(filter, y, i, bytesPerPixel)));
            }
        }

        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = depth;
        header[9] = colourType;
        header[12] = interlace;
        Chunk(file, "IHDR", header);
        Chunk(file, "tEXt", Encoding.ASCII.GetBytes("Comment\0passed over"));
        if (palette != null) Chunk(file, "PLTE", palette);
        if (transparency != null) Chunk(file, "tRNS", transparency);
        byte[] data = compressed(raw.ToArray());
        for (int at = 0; at < data.Length; at += bytesPerChunk) Chunk(file, "IDAT", data[at..Math.Min(data.Length, at + bytesPerChunk)]);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    int Sample(int y, int i) => y < 0 || i < 0 ? 0 : samples[y * (samples.Length / height) + i];

    int Predict(byte filter, int y, int i, int bytesPerPixel)
    {
        int left = Sample(y, i - bytesPerPixel), up = Sample(y - 1, i), upLeft = Sample(y - 1, i - bytesPerPixel);
        int p = left + up - upLeft, pa = Math.Abs(p - left), pb = Math.Abs(p - up), pc = Math.Abs(p - upLeft);
        return filter switch
        {
            0 => 0,
            1 => left,
            2 => up,
            3 => (left + up) / 2,
            _ => pa <= pb && pa <= pc ? left : pb <= pc ? up : upLeft,
        };
    }

    static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        file.Write(Encoding.ASCII.GetBytes(type));
        file.Write(data);
        file.Write(stackalloc byte[4]);
    }
}
