using System.Numerics;

namespace Keyfall.Platform.Headless;

/// <summary>
/// Draws nothing; counts what it was asked to draw and remembers the texts of the last frame. On
/// request it keeps every drawing of the last frame in order, and it can measure with a real font.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    /// <summary>One drawing: its window rectangle (for a text, its first line at the size drawn), colour and what it shows.</summary>
    public readonly record struct Drawing(Rect rect, Color color, string? text, float size, Texture? texture, float rotation, Rect? clip);

    public int QuadsDrawn { get; private set; }
    public readonly List<string> TextsDrawn = new();
    /// <summary>The outlines of the last frame (the focus ring), in window pixels.</summary>
    public readonly List<Rect> OutlinesDrawn = new();
    /// <summary>Set to keep the drawings of each frame in <see cref="Drawings"/>.</summary>
    public bool RecordDrawings;
    public readonly List<Drawing> Drawings = new();
    /// <summary>Measures text in place of the monospaced estimate, for example from a font's own widths.</summary>
    public Func<Font?, string, float, Vector2>? Measure;

    readonly Stack<Rect> clips = new();

    public Texture? LoadTexture(string file) => new(64, 64, file);

    /// <summary>The pictures asked to be decoded ahead, in order.</summary>
    public readonly List<string> Prepared = new();

    public void PrepareTexture(string file) => Prepared.Add(file);

    public Font? LoadFont(string file) => new(file, file);

    public void Clear(Color color)
    {
        QuadsDrawn = 0;
        TextsDrawn.Clear();
        OutlinesDrawn.Clear();
        Drawings.Clear();
    }

    public void DrawQuad(Texture? texture, Vector2 center, Vector2 size, float rotation, Color tint)
    {
        QuadsDrawn++;
        if (RecordDrawings) Record(new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y), tint, null, 0, texture, rotation);
    }

    public void DrawRoundedRectLines(Rect rect, float radius, float thickness, Color color) => OutlinesDrawn.Add(rect);

    public void DrawRoundedRect(Rect rect, float radius, Color color)
    {
        QuadsDrawn++;
        if (RecordDrawings) Record(rect, color, null, 0, null, 0);
    }

    public void DrawText(Font? font, string text, Vector2 topLeft, float size, Color color)
    {
        TextsDrawn.Add(text);
        if (RecordDrawings) Record(new Rect(topLeft.X, topLeft.Y, MeasureText(font, text, size).X, size), color, text, size, null, 0);
    }

    void Record(Rect rect, Color color, string? text, float size, Texture? texture, float rotation) =>
        Drawings.Add(new Drawing(rect, color, text, size, texture, rotation, clips.Count > 0 ? clips.Peek() : null));

    /// <summary>A simple monospaced estimate, so layouts behave the same in every run, unless a measure is given.</summary>
    public Vector2 MeasureText(Font? font, string text, float size) =>
        Measure?.Invoke(font, text, size) ?? new(text.Length * size * 0.5f, size);

    public void PushClip(Rect rect)
    {
        clips.Push(clips.Count > 0 ? clips.Peek().Intersect(rect) : rect);
    }

    public void PopClip() => clips.Pop();
}
