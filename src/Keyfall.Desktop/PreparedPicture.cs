using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;

namespace Keyfall.Desktop;

/// <summary>
/// A large picture made ready ahead of its first use: decoded on a worker thread, then sent to the
/// GPU a strip at a time, one strip a frame, so that no single frame pays for all of it. It has
/// no smaller sizes: it is drawn about the size of the window, so it is made no taller than the
/// tallest screen (a full HD picture takes a third of its memory on a 1080-line screen).
/// </summary>
public sealed unsafe class PreparedPicture
{
    /// <summary>About a millisecond of copying for a software renderer.</summary>
    const int STRIP_BYTES = 1 << 20;
    const int BYTES_PER_PIXEL = 4;

    readonly Task<Image> decoding;
    Image image;
    Texture2D texture;
    int rowsSent;
    bool started, done;

    /// <param name="maxHeight">The most rows it is drawn across, in pixels; 0 keeps the picture's own size.</param>
    public PreparedPicture(string file, int maxHeight) => decoding = Task.Run(() => Decode(file, maxHeight));

    /// <summary>The file's picture in RGBA, no taller than <paramref name="maxHeight"/> unless 0; no data when it does not decode.</summary>
    public static Image Decode(string file, int maxHeight)
    {
        // Row by row, made smaller as it is read; raylib takes the kinds of PNG the reader does not.
        var read = PngRowReader.Read(file, maxHeight);
        if (read.Data != null) return read;
        var decoded = Raylib.LoadImage(file);
        if (decoded.Data == null) return decoded;
        if (maxHeight > 0 && decoded.Height > maxHeight)
            Raylib.ImageResize(ref decoded, (int)MathF.Round(decoded.Width * (float)maxHeight / decoded.Height), maxHeight);
        if (decoded.Format == PixelFormat.UncompressedR8G8B8A8) return decoded;
        // Byte by byte: raylib's own change of format goes through four floats a pixel, 33 MB at
        // once for a full HD picture.
        var rgba = new Image { Data = Raylib.LoadImageColors(decoded), Width = decoded.Width, Height = decoded.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.UnloadImage(decoded);
        return rgba;
    }

    /// <summary>Sends the next strip once the picture is decoded; true when nothing is left to do.</summary>
    public bool Step()
    {
        if (done) return true;
        if (!decoding.IsCompleted) return false;
        if (!started)
        {
            started = true;
            image = decoding.Result;
            if (image.Data == null) return done = true;
            uint id = Rlgl.LoadTexture(null, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            texture = new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        int rows = Math.Min(Math.Max(1, STRIP_BYTES / (image.Width * BYTES_PER_PIXEL)), image.Height - rowsSent);
        byte* strip = (byte*)image.Data + (long)rowsSent * image.Width * BYTES_PER_PIXEL;
        Raylib.UpdateTextureRec(texture, new Rectangle(0, rowsSent, image.Width, rows), strip);
        rowsSent += rows;
        if (rowsSent < image.Height) return false;
        Raylib.UnloadImage(image);
        NativeHeap.Trim();
        return done = true;
    }

    /// <summary>The texture, with whatever was left sent now; an unreadable picture gives none (id 0).</summary>
    public Texture2D Finish()
    {
        decoding.Wait();
        while (!Step())
        {
        }
        return texture;
    }
}
