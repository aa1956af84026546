using System.Buffers.Binary;
using Keyfall.Platform;
using Keyfall.Platform.Headless;

namespace Keyfall.Tests.content;

/// <summary>The pictures every theme needs: the background behind the play field and the icon of the shop and the disk.</summary>
public class PackagedThemeTests
{
    [Fact]
    public void EveryThemeHasItsBackgroundAndIconAtTheirSizes()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < ThemeManager.ThemeDataList.Length; i++)
        {
            Profile.Instance.ThemeId = i;
            Assert.Equal((1080, 1920), PngSize(ThemeManager.BackgroundImagePath));
            Assert.Equal((256, 256), PngSize(ThemeManager.IconPath(i)));
        }
    }

    [Fact]
    public void EveryThemeHasItsLookInThePackagedData()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < ThemeManager.ThemeDataList.Length; i++) ThemeManager.Look(i);
        // A theme drawn plain says so in the log.
        Assert.DoesNotContain(host.LogLines, l => l.level == LogLevel.Error);
    }

    /// <summary>Width and height from the header of the PNG file behind a resource path.</summary>
    static (int Width, int Height) PngSize(string path)
    {
        string? file = Resources.FindFile(path, [".png"]);
        Assert.True(file != null, $"{path} missing");
        byte[] header = File.ReadAllBytes(file)[..24];
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, header[..4]);
        Assert.Equal("IHDR"u8.ToArray(), header[12..16]);
        return (BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20)));
    }
}
