using Keyfall.Desktop;
using Keyfall.Tests.audio;

namespace Keyfall.Tests.desktop;

/// <summary>What the glyph atlas stands on: which characters a font file has, and where glyphs go in the shared texture.</summary>
public class TextAtlasTests
{
    static readonly string NotoSans = Path.Combine(TestContent.Packaged, "Fonts", "NotoSans-Regular.ttf");

    [Theory]
    [InlineData('A', true)]
    [InlineData('é', true)]
    [InlineData('Ж', true)]
    [InlineData('Ω', true)]
    [InlineData('ệ', true)]
    [InlineData('€', true)]
    [InlineData('月', false)]
    [InlineData('ש', false)]
    [InlineData('ก', false)]
    public void TheGamesFontCoversEuropeanScriptsAndSendsTheRestToAFallback(char c, bool covered) =>
        Assert.Equal(covered, FontCoverage.Read(File.ReadAllBytes(NotoSans)).Has(c));

    [Fact]
    public void AFileCutShortCoversNothing()
    {
        byte[] font = File.ReadAllBytes(NotoSans);
        Assert.False(FontCoverage.Read(font.AsSpan(0, 400)).Has('A'));
        Assert.False(FontCoverage.Read([]).Has('A'));
    }

    /// <summary>Right-to-left words are laid out reversed, with the spaces between them; other text keeps its order.</summary>
    [Theory]
    [InlineData("Moon River", "Moon River")]
    [InlineData("月亮代表我的心", "月亮代表我的心")]
    [InlineData("שלום", "םולש")]
    [InlineData("שיר שלום", "םולש ריש")]
    [InlineData("Song: שלום!", "Song: םולש!")]
    [InlineData("سلام 2 שלום", "םולש 2 مالس")]
    [InlineData("שיר 123", "123 ריש")]
    [InlineData("שיר 12 ב", "ב 12 ריש")]
    [InlineData("ab سلام cd", "ab مالس cd")]
    public void RightToLeftRunsAreReversedForDrawing(string text, string visual) =>
        Assert.Equal(visual, RightToLeft.Visual(text));

    /// <summary>Glyphs of mixed sizes go in until the area is full, never overlapping nor leaving it; cleared, it takes them again.</summary>
    [Fact]
    public void GlyphsNeverOverlapAndAFullAtlasStartsAgainWhenCleared()
    {
        var packer = new ShelfPacker(256, 256);
        var random = new Random(3);
        var placed = new List<(int x, int y, int w, int h)>();
        while (true)
        {
            int w = random.Next(4, 60), h = random.Next(4, 60);
            if (!packer.TryPlace(w, h, out int x, out int y)) break;
            Assert.InRange(x, 0, 256 - w);
            Assert.InRange(y, 0, 256 - h);
            Assert.DoesNotContain(placed, p => x < p.x + p.w && p.x < x + w && y < p.y + p.h && p.y < y + h);
            placed.Add((x, y, w, h));
        }
        Assert.True(placed.Count > 20, $"only {placed.Count} glyphs fitted");
        Assert.False(packer.TryPlace(300, 10, out _, out _));

        packer.Clear();
        Assert.True(packer.TryPlace(256, 256, out int x0, out int y0));
        Assert.Equal((0, 0), (x0, y0));
    }
}
