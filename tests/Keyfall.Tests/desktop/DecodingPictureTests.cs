/*
 * Checks DecodingPicture against a packaged icon and against files broken on purpose. Start
 * returns null when it cannot get a size from the file's header, and otherwise a picture whose
 * decoding may still fail, which shows only in Texture. Both tests end a started picture with
 * Unload.
 */
using Keyfall.Desktop;
using Keyfall.Tests.audio;
using Raylib_cs;

namespace Keyfall.Tests.desktop;

/// <summary>A picture is sized from its PNG header as it is loaded, decoded meanwhile, and one that does not decode draws nothing.</summary>
public class DecodingPictureTests
{
    static readonly string Icon = Path.Combine(TestContent.Packaged, "Themes", "Neon", "Icon.png");

    [Fact]
    public void ThePicturesSizeComesFromItsHeaderAndMatchesTheDecodedOne()
    {
        var picture = DecodingPicture.Start(Icon)!;
        var decoded = Raylib.LoadImage(Icon);
        try
        {
            Assert.Equal((decoded.Width, decoded.Height), (picture.width, picture.height));
        }
        finally
        {
            Raylib.UnloadImage(decoded);
            picture.Unload();
        }
    }

    [Fact]
    public void OnlyAReadablePngIsDecodedAheadAndADamagedOneGivesNoTexture()
    {
        string dir = Directory.CreateTempSubdirectory("keyfall-picture-").FullName;
        try
        {
            string notPng = Path.Combine(dir, "a.png"), cutShort = Path.Combine(dir, "b.png"), damaged = Path.Combine(dir, "c.png");
            File.WriteAllBytes(notPng, new byte[64]);
            // Twenty bytes stop right after the width, which is at 16 to 19, so the height is
            // missing.
            File.WriteAllBytes(cutShort, File.ReadAllBytes(Icon)[..20]);
            byte[] bytes = File.ReadAllBytes(Icon);
            // The signature and header chunk fill the first 33 bytes and stay intact, so Start
            // still gets a size and the failure comes only in decoding.
            Array.Fill(bytes, (byte)0x5A, 40, bytes.Length - 40);
            File.WriteAllBytes(damaged, bytes);

            Assert.Null(DecodingPicture.Start(notPng));
            Assert.Null(DecodingPicture.Start(cutShort));
            Assert.Null(DecodingPicture.Start(Path.Combine(dir, "missing.png")));
            var picture = DecodingPicture.Start(damaged)!;
            Assert.Equal(0u, picture.Texture().Id);
            picture.Unload();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
