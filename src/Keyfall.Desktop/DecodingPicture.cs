using System.Buffers.Binary;
using Raylib_cs;

namespace Keyfall.Desktop;

/// <summary>
/// A picture decoded on a worker from the moment it is loaded, with its smaller sizes, and sent to
/// the GPU when it is first drawn: the pictures a screen loads as it is built are decoded side by
/// side instead of one after another on the main thread. Its size is read from the PNG header.
/// The smaller sizes are made here rather than by the GPU driver: a software one spends about a
/// tenth of a second setting itself up for its first mipmap, in the frame the home screen opens.
/// </summary>
public sealed class DecodingPicture
{
    public readonly int width, height;
    readonly string file;
    readonly Task<Image> decoding;
    Texture2D texture;
    bool sent;

    DecodingPicture(string file, int width, int height)
    {
        this.file = file;
        this.width = width;
        this.height = height;
        decoding = Task.Run(() => Decode(file));
    }

    /// <summary>The file's picture with its smaller sizes; not valid when it does not decode.</summary>
    public static Image Decode(string file)
    {
        var image = Raylib.LoadImage(file);
        if (Raylib.IsImageValid(image)) Raylib.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>Sends a decoded picture to the GPU and frees it; id 0 when the GPU did not take it.</summary>
    public static Texture2D Send(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>A PNG file's picture, decoding; none when the file is not a PNG with a sensible size.</summary>
    public static DecodingPicture? Start(string file)
    {
        Span<byte> header = stackalloc byte[24];
        try
        {
            using var stream = File.OpenRead(file);
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return null;
        }
        catch (IOException)
        {
            return null;
        }
        if (!header[..8].SequenceEqual(PngRowReader.Signature)) return null;
        int width = BinaryPrimitives.ReadInt32BigEndian(header[16..]), height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        return width is > 0 and <= PngRowReader.MAX_SIDE && height is > 0 and <= PngRowReader.MAX_SIDE ? new DecodingPicture(file, width, height) : null;
    }

    /// <summary>The texture, sent now if this is its first drawing; none (id 0) when the picture did not decode.</summary>
    public Texture2D Texture()
    {
        if (sent) return texture;
        sent = true;
        var image = decoding.Result;
        if (!Raylib.IsImageValid(image))
        {
            Keyfall.Platform.Log.Warning($"The picture {file} cannot be decoded");
            return texture;
        }
        return texture = Send(image);
    }

    /// <summary>Frees the texture, or the decoded picture when it was never drawn.</summary>
    public void Unload()
    {
        if (sent)
        {
            if (texture.Id != 0) Raylib.UnloadTexture(texture);
            return;
        }
        sent = true;
        var image = decoding.Result;
        if (Raylib.IsImageValid(image)) Raylib.UnloadImage(image);
    }
}
