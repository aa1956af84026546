/*
 * Compares PngRowReader with two references: raylib's own decoding, for pictures kept at their
 * size, and an area average worked out here, for shrunk ones. TestPng builds the files, Write puts
 * them in a temporary folder, and Pixels and RaylibPixels bring both sides to RGBA bytes that can
 * be compared one by one. A refused file shows as an image whose Data is null. The images are
 * native memory, so a picture that was read has to go through Pixels, which frees it.
 */
using System.Buffers.Binary;
using Keyfall.Desktop;
using Keyfall.Tests.audio;
using Raylib_cs;

namespace Keyfall.Tests.desktop;

/// <summary>
/// The play background is read a row at a time and made smaller as it is read: at its own size it
/// is exactly raylib's picture, made smaller it is the average of what each pixel covers, and a
/// damaged file gives no picture rather than an exception.
/// </summary>
public sealed unsafe class PngRowReaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own folder and Dispose
    /// removes it even after a failed assertion.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("keyfall-png-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string Write(byte[] bytes)
    {
        string file = Path.Combine(dir, $"{Guid.NewGuid():N}.png");
        File.WriteAllBytes(file, bytes);
        return file;
    }

    /// <summary>A picture's RGBA bytes, and the picture freed.</summary>
    static byte[] Pixels(Image image)
    {
        Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
        // The bytes are copied out before the image is freed. The caller's Image still points at
        // the freed memory, so it must not be passed here twice.
        var bytes = new Span<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        Raylib.UnloadImage(image);
        return bytes;
    }

    /// <summary>Raylib's picture of the file, resized by raylib if given a size, in RGBA.</summary>
    static byte[] RaylibPixels(string file, int width = 0, int height = 0)
    {
        var image = Raylib.LoadImage(file);
        Assert.True(Raylib.IsImageValid(image));
        if (width > 0) Raylib.ImageResize(ref image, width, height);
        // LoadImageColors gives four bytes a pixel whatever the image's format, so grey and
        // palette pictures compare with RGBA ones. It is a second allocation, freed by its own
        // call.
        var colours = Raylib.LoadImageColors(image);
        var bytes = new Span<byte>(colours, image.Width * image.Height * 4).ToArray();
        Raylib.UnloadImageColors(colours);
        Raylib.UnloadImage(image);
        return bytes;
    }

    /// <summary>
    /// The number is the PNG colour type. The name matters too: the test adds transparency
    /// according to its ending or its whole text.
    /// </summary>
    public static TheoryData<string, byte> Kinds => new()
    {
        { "grey", 0 }, { "grey keyed", 0 }, { "grey and alpha", 4 }, { "RGB", 2 }, { "RGB keyed", 2 },
        { "RGBA", 6 }, { "palette", 3 }, { "palette with alpha", 3 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindReadAtItsOwnSizeIsRaylibsPictureExactly(string kind, byte colourType)
    {
        // Eleven rows take TestPng through its five row filters twice, so each filter also meets a
        // row above it.
        var png = TestPng.Random(colourType, 13, 11, seed: kind.Length);
        if (kind.EndsWith("keyed"))
        {
            // The transparent colour is the first pixel's, as two-byte samples.
            png.transparency = new byte[colourType == 0 ? 2 : 6];
            // PNG stores these samples high byte first, so an 8-bit value goes in the second byte
            // of each pair: for RGB, samples 0, 1 and 2 land at 1, 3 and 5.
            for (int c = 0; c < png.transparency.Length / 2; c++) png.transparency[c * 2 + 1] = png.samples[c];
        }
        // Five alphas for a palette of 20 colours: by the PNG standard the colours past the end of
        // the list are opaque.
        if (kind == "palette with alpha") png.transparency = [0, 80, 255, 7, 200];
        string file = Write(png.Bytes());

        // The limit is above the picture's 11 rows, so nothing is shrunk.
        var read = PngRowReader.Read(file, maxHeight: 64);

        Assert.Equal((13, 11), (read.Width, read.Height));
        Assert.Equal(RaylibPixels(file), Pixels(read));
    }

    /// <summary>Each made pixel's colour weighted by alpha over the area it covers, parts of pixels counted by their share.</summary>
    static double[] AreaAverage(byte[] rgba, int fromWidth, int fromHeight, int width, int height)
    {
        var made = new double[width * height * 4];
        // Source pixels per made pixel, often not whole: 50 rows made into 20 give 2.5.
        double across = (double)fromWidth / width, down = (double)fromHeight / height;
        for (int oy = 0; oy < height; oy++)
            for (int ox = 0; ox < width; ox++)
            {
                double alpha = 0, r = 0, g = 0, b = 0;
                for (int y = (int)(oy * down); y < Math.Min(fromHeight, (int)Math.Ceiling((oy + 1) * down)); y++)
                    for (int x = (int)(ox * across); x < Math.Min(fromWidth, (int)Math.Ceiling((ox + 1) * across)); x++)
                    {
                        // The overlap in width times the overlap in height. With 2.5 rows to one,
                        // made row 0 takes source rows 0 and 1 whole and half of row 2; made row 1
                        // takes the other half and rows 3 and 4.
                        double share = (Math.Min(x + 1, (ox + 1) * across) - Math.Max(x, ox * across)) * (Math.Min(y + 1, (oy + 1) * down) - Math.Max(y, oy * down));
                        int at = (y * fromWidth + x) * 4;
                        double weight = share * rgba[at + 3];
                        (r, g, b, alpha) = (r + weight * rgba[at], g + weight * rgba[at + 1], b + weight * rgba[at + 2], alpha + weight);
                    }
                int o = (oy * width + ox) * 4;
                // Where all that is covered is transparent the colour stays 0, which also avoids
                // dividing by zero.
                if (alpha > 0) (made[o], made[o + 1], made[o + 2]) = (r / alpha, g / alpha, b / alpha);
                // Alpha itself is averaged over the whole covered area, transparent parts
                // included.
                made[o + 3] = alpha / (across * down);
            }
        return made;
    }

    /// <summary>
    /// The last number is the expected width, in proportion and rounded to the nearest: 37 * 20 /
    /// 50 = 14.8 gives 15, and 64 * 1 / 3 = 21.3 gives 21.
    /// </summary>
    [Theory]
    [InlineData(37, 50, 20, 15)]
    [InlineData(40, 40, 10, 10)]
    [InlineData(9, 31, 7, 2)]
    [InlineData(64, 3, 1, 21)]
    public void AShrunkPictureIsTheAlphaWeightedAverageOfWhatEachPixelCovers(int fromWidth, int fromHeight, int maxHeight, int width)
    {
        var png = TestPng.Random(6, fromWidth, fromHeight, seed: fromWidth);
        // A quarter of the pixels fully transparent: they must lend no colour.
        for (int i = 3; i < png.samples.Length; i += 16) png.samples[i] = 0;
        string file = Write(png.Bytes());

        var read = PngRowReader.Read(file, maxHeight);

        Assert.Equal((width, maxHeight), (read.Width, read.Height));
        byte[] made = Pixels(read);
        double[] expected = AreaAverage(RaylibPixels(file), fromWidth, fromHeight, width, maxHeight);
        // Rounding to a whole byte can cost 0.5; the rest allows for small differences in
        // arithmetic.
        for (int i = 0; i < made.Length; i++) Assert.True(Math.Abs(made[i] - expected[i]) <= 0.51, $"byte {i}: {made[i]} against {expected[i]:F2}");
    }

    [Fact]
    public void TheBackgroundMadeSmallerLooksLikeRaylibsResizeOfIt()
    {
        string file = Path.Combine(TestContent.Packaged, "Themes", "Neon", "BackgroundImage.png");

        var read = PngRowReader.Read(file, 960);

        Assert.Equal((540, 960), (read.Width, read.Height));
        byte[] made = Pixels(read), theirs = RaylibPixels(file, 540, 960);
        var difference = new double[4];
        var shifted = new double[4];
        // Starts at the second row because the shifted comparison looks one row back, 540 * 4
        // bytes. That leaves 959 rows, the count the averages below divide by.
        for (int i = 540 * 4; i < made.Length; i++)
        {
            difference[i % 4] += Math.Abs(made[i] - theirs[i]);
            shifted[i % 4] += Math.Abs(made[i] - theirs[i - 540 * 4]);
        }
        for (int c = 0; c < 3; c++)
        {
            Assert.InRange(difference[c] / (540 * 959), 0, 1.5);
            // Against raylib's picture a row lower the difference is several times larger: nothing is moved.
            Assert.True(shifted[c] > 3 * difference[c]);
        }
        // Alpha has to match exactly, unlike the colours.
        Assert.Equal(0, difference[3]);
    }

    [Fact]
    public void ADeepPictureIsLeftToRaylib()
    {
        var png = TestPng.Random(2, 6, 5, seed: 3);
        png.depth = 16;
        // Two bytes a sample make 36 bytes a row. TestPng works out its row length from the size
        // of this array, so depth and samples have to be changed together.
        png.samples = new byte[6 * 5 * 3 * 2];
        new Random(3).NextBytes(png.samples);
        string file = Write(png.Bytes());

        Assert.True(PngRowReader.Read(file, 0).Data == null);
        // The same file through PreparedPicture, which does give a picture, equal to raylib's.
        var decoded = PreparedPicture.Decode(file, 0);
        Assert.Equal((6, 5), (decoded.Width, decoded.Height));
        Assert.Equal(RaylibPixels(file), Pixels(decoded));
    }

    /// <summary>Where the first pixel data chunk's length is.</summary>
    static int FirstPixelChunk(byte[] bytes) => bytes.AsSpan().IndexOf("IDAT"u8) - 4;

    /// <summary>
    /// Each name is matched by text in one of the two switches of the test below. A name found in
    /// neither would leave the file undamaged, and the test would fail.
    /// </summary>
    public static TheoryData<string> Damage => new()
    {
        "not a PNG", "cut in the header", "cut in the pixel data", "width 0", "height 0", "width too large", "height huge",
        "chunk longer than the file", "chunk length out of range", "later chunk longer than the file",
        "compressed data ends early", "compressed data corrupt", "unknown row filter", "palette index out of range",
        "interlaced", "four bits a sample",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedOrUnreadFileGivesNoPicture(string damage)
    {
        var png = TestPng.Random(2, 16, 12, seed: 5);
        // Damage inside the compressed data or the header's fields is set before the file is
        // built; the second switch damages the finished bytes.
        switch (damage)
        {
            case "compressed data ends early": png.compressed = data => data[..(data.Length / 2)]; break;
            // The first four bytes are kept, so the two-byte zlib header is still valid and the
            // error comes while decompressing.
            case "compressed data corrupt": png.compressed = data => [.. data[..4], .. Enumerable.Repeat((byte)0xFF, data.Length - 4)]; break;
            case "unknown row filter": png.filterOverride = 7; break;
            case "palette index out of range":
                // Four colours allow indexes 0 to 3, so the 9 put at row 6, column 4 has no
                // colour.
                png = TestPng.Random(3, 16, 12, seed: 5, entries: 4);
                png.samples[100] = 9;
                break;
            case "interlaced": png.interlace = 1; break;
            case "four bits a sample": png.depth = 4; break;
        }
        byte[] bytes = png.Bytes();
        int chunk = FirstPixelChunk(bytes);
        // A chunk is its data plus 12 bytes for length, type and checksum. The first pixel chunk
        // thus takes 97 + 12 = 109 bytes: the cut at 150 falls inside the second one, and the
        // second one's length is at chunk + 109.
        bytes = damage switch
        {
            "not a PNG" => new byte[200],
            "cut in the header" => bytes[..20],
            "cut in the pixel data" => bytes[..(chunk + 150)],
            "width 0" => WithNumber(bytes, 16, 0),
            "height 0" => WithNumber(bytes, 20, 0),
            "width too large" => WithNumber(bytes, 16, 16385),
            "height huge" => WithNumber(bytes, 20, int.MaxValue),
            "chunk longer than the file" => WithNumber(bytes, chunk, 0x7FFFFFF0),
            "chunk length out of range" => WithNumber(bytes, chunk, -1),
            "later chunk longer than the file" => WithNumber(bytes, chunk + 12 + png.bytesPerChunk, 1 << 20),
            _ => bytes,
        };
        string file = Write(bytes);

        Assert.True(PngRowReader.Read(file, 0).Data == null);
        // Five is below the picture's 12 rows, so the damage is also met with shrinking asked for.
        Assert.True(PngRowReader.Read(file, 5).Data == null);
    }

    /// <summary>The file with a four-byte number written over; the header's width is at 16, its height at 20.</summary>
    static byte[] WithNumber(byte[] bytes, int at, int value)
    {
        // Written high byte first, as PNG numbers are, and into the given array itself, which is
        // then returned.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at), value);
        return bytes;
    }

    [Fact]
    public void AMissingFileGivesNoPicture() => Assert.True(PngRowReader.Read(Path.Combine(dir, "missing.png"), 0).Data == null);
}
