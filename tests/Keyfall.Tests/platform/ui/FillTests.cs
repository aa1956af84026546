/*
 * Checks partly filled images without a window. Draw renders one Image into a ClipRecorder, which
 * keeps the clip rectangles and counts the shapes drawn. A radial fill is judged by the summed
 * area of its clips, a horizontal one by its single clip.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall.Tests.platform.ui;

/// <summary>What a filled image asks the renderer to draw, measured by the clips it draws through.</summary>
public class FillTests
{
    /// <summary>
    /// PopClip does nothing, so the list keeps every clip pushed during the draw, in order. Text
    /// and clearing are not counted as shapes.
    /// </summary>
    sealed class ClipRecorder : IRenderer
    {
        public readonly List<Rect> clips = new();
        public int shapes;
        public Texture? LoadTexture(string file) => null;

        public void PrepareTexture(string file)
        {
        }
        public Font? LoadFont(string file) => null;
        public void Clear(Color color) { }
        public void DrawQuad(Texture? texture, Vector2 center, Vector2 size, float rotation, Color tint) => shapes++;
        public void DrawRoundedRect(Rect rect, float radius, Color color) => shapes++;
        public void DrawRoundedRectLines(Rect rect, float radius, float thickness, Color color) => shapes++;
        public void DrawText(Font? font, string text, Vector2 topLeft, float size, Color color) { }
        public Vector2 MeasureText(Font? font, string text, float size) => Vector2.Zero;
        public void PushClip(Rect rect) => clips.Add(rect);
        public void PopClip() { }
    }

    /// <summary>
    /// The center is (300, 300) and the area 160,000, so a fill of 0.125 should cover 20,000.
    /// </summary>
    static readonly Rect Window = new(100, 100, 400, 400);

    static ClipRecorder Draw(FillMethod method, float amount)
    {
        var image = new Image { fillMethod = method, fillAmount = amount, color = Color.white };
        var recorder = new ClipRecorder();
        image.Draw(recorder, Window, 1f, 1f, 0f);
        return recorder;
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(0.875f)]
    public void ARadialFillCoversItsShareOfTheImageClockwiseFromTheTop(float amount)
    {
        var drawn = Draw(FillMethod.Radial, amount);
        // One shape for each clip: the image is drawn once through every strip.
        Assert.Equal(drawn.clips.Count, drawn.shapes);
        // Adding up the areas gives the covered share only if the strips do not overlap; an
        // overlap would be counted twice and make the sum too large.
        float area = 0;
        foreach (var clip in drawn.clips)
        {
            Assert.True(clip.x >= Window.x - 0.01f && clip.xMax <= Window.xMax + 0.01f && clip.y >= Window.y - 0.01f && clip.yMax <= Window.yMax + 0.01f);
            area += clip.width * clip.height;
        }
        // Strips of 2 pixels along the edge of the sector: within one percent.
        Assert.Equal(amount, area / (Window.width * Window.height), 2);
        // Clockwise from the top: a quarter lies wholly in the top-right quarter (window y grows downwards).
        if (amount <= 0.25f)
            Assert.All(drawn.clips, c => Assert.True(c.x >= Window.center.X - 2 && c.yMax <= Window.center.Y + 0.01f));
    }

    /// <summary>
    /// The two ends use no clips: at 0 nothing is drawn at all, at 1 the image is drawn once,
    /// uncut.
    /// </summary>
    [Fact]
    public void AnEmptyRadialFillDrawsNothingAndAFullOneDrawsWhole()
    {
        var empty = Draw(FillMethod.Radial, 0f);
        Assert.Equal((0, 0), (empty.clips.Count, empty.shapes));
        var full = Draw(FillMethod.Radial, 1f);
        Assert.Equal((0, 1), (full.clips.Count, full.shapes));
    }

    [Fact]
    public void AHorizontalFillIsCutFromTheLeft()
    {
        var drawn = Draw(FillMethod.Horizontal, 0.25f);
        var clip = Assert.Single(drawn.clips);
        // A quarter of the width of 400 is 100, from the left edge at x 100 and over the full
        // height.
        Assert.Equal(new Rect(100, 100, 100, 400), clip);
    }
}
