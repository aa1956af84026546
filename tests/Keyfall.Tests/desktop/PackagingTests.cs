using System.Buffers.Binary;
using Keyfall.Desktop;
using Keyfall.Platform;

namespace Keyfall.Tests.desktop;

/// <summary>What an installed game relies on: its content found in every layout, its version, its window icons.</summary>
public class PackagingTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("keyfall-layout-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// A plain or single-file build keeps content/ beside the executable; a macOS bundle keeps the
    /// executable in Contents/MacOS and the content in Contents/Resources/content.
    /// </summary>
    [Theory]
    [InlineData("game/content", "game", "game/content")]
    [InlineData("Keyfall.app/Contents/Resources/content", "Keyfall.app/Contents/MacOS", "Keyfall.app/Contents/Resources/content")]
    [InlineData("Keyfall.app/Contents/MacOS/content Keyfall.app/Contents/Resources/content", "Keyfall.app/Contents/MacOS", "Keyfall.app/Contents/MacOS/content")]
    [InlineData("", "game", "game/content")]
    public void TheContentIsFoundBesideTheExecutableOrInTheBundle(string folders, string executable, string expected)
    {
        foreach (string folder in folders.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Directory.CreateDirectory(Path.Combine(dir, folder));

        string found = Resources.ContentFolder(Path.Combine(dir, executable));

        Assert.Equal(Path.GetFullPath(Path.Combine(dir, expected)), Path.GetFullPath(found));
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--data-dir", "unused", "--version")]
    public void TheVersionOptionPrintsTheNameAndTheVersionTheSettingsShow(params string[] args)
    {
        var (code, output, errors) = GameProcess.Run(args);

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Matches(@"^Keyfall \d+\.\d+\.\d+\n$", output);
        Assert.Equal($"Keyfall {Application.version}\n", output);
    }

    /// <summary>The window takes its icons from the executable: each must be there, a PNG of its size.</summary>
    [Fact]
    public void TheWindowIconsAreBuiltIntoTheExecutable()
    {
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        foreach (int size in RaylibWindow.IconSizes)
        {
            using var stream = RaylibWindow.IconResource(size);
            Assert.NotNull(stream);
            var header = new byte[24];
            stream.ReadExactly(header);

            Assert.Equal(signature, header[..8]);
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)));
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20)));
        }
    }
}
