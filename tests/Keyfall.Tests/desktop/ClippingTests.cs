using Keyfall.Desktop;
using Keyfall.Platform;
using Raylib_cs;

namespace Keyfall.Tests.desktop;

/// <summary>An upright quad cut to the clip keeps the part of its picture that lands inside, so no scissor is needed for it.</summary>
public class ClippingTests
{
    /// <summary>The quad's picture is at twice its size, from (100, 50) in its texture.</summary>
    [Theory]
    [InlineData(10, 10, 20, 20, /* clip */ 0, 0, 100, 100, /* shows */ 10, 10, 20, 20, /* from */ 100, 50, 40, 40)]
    [InlineData(0, 0, 20, 10, 5, 0, 100, 100, 5, 0, 15, 10, 110, 50, 30, 20)]
    [InlineData(0, 0, 20, 10, 0, 0, 10, 5, 0, 0, 10, 5, 100, 50, 20, 10)]
    [InlineData(0, 0, 20, 10, 4, 2, 8, 4, 4, 2, 8, 4, 108, 54, 16, 8)]
    [InlineData(-10, 90, 20, 20, 0, 0, 100, 100, 0, 90, 10, 10, 120, 50, 20, 20)]
    public void TheQuadIsCutToTheClipWithTheMatchingPartOfItsPicture(
        float x, float y, float w, float h, float cx, float cy, float cw, float ch,
        float ex, float ey, float ew, float eh, float sx, float sy, float sw, float sh)
    {
        var dest = new Rectangle(x, y, w, h);
        var source = new Rectangle(100, 50, 2 * w, 2 * h);

        Assert.True(Clipping.Cut(ref source, ref dest, new Rect(cx, cy, cw, ch)));

        Assert.Equal(new Rectangle(ex, ey, ew, eh), dest);
        Assert.Equal(new Rectangle(sx, sy, sw, sh), source);
    }

    [Theory]
    [InlineData(10, 10, 20, 20, 50, 50, 10, 10)]
    [InlineData(0, 0, 10, 10, 10, 0, 10, 10)]
    [InlineData(0, 0, 10, 10, 0, 10, 10, 10)]
    [InlineData(0, 0, 10, 10, 5, 5, 0, 0)]
    public void AQuadOutsideTheClipOrOnlyTouchingItIsNotDrawn(float x, float y, float w, float h, float cx, float cy, float cw, float ch)
    {
        var dest = new Rectangle(x, y, w, h);
        var source = new Rectangle(0, 0, w, h);
        Assert.False(Clipping.Cut(ref source, ref dest, new Rect(cx, cy, cw, ch)));
    }

    /// <summary>A play sign is a square turned by 45 degrees and cut in half: the cut keeps the right half, corners in order.</summary>
    [Fact]
    public void ATurnedSquareCutInHalfIsATriangleWithItsCornersInOrder()
    {
        System.Numerics.Vector2[] diamond = [new(0, -10), new(-10, 0), new(0, 10), new(10, 0)];
        var cut = new System.Numerics.Vector2[8];

        int count = Clipping.CutPolygon(diamond, new Rect(0, -20, 40, 40), cut);

        Assert.Equal([new(0, -10), new(0, 10), new(10, 0)], cut[..count]);
        Assert.Equal(0, Clipping.CutPolygon(diamond, new Rect(20, 20, 5, 5), cut));
        Assert.Equal(4, Clipping.CutPolygon(diamond, new Rect(-50, -50, 100, 100), cut));
        // Cut by all four sides at once: an octagon.
        Assert.Equal(8, Clipping.CutPolygon(diamond, new Rect(-6, -6, 12, 12), cut));
    }
}
