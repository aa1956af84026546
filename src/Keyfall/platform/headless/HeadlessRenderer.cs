using System.Numerics;

namespace Keyfall.Platform.Headless;

/// <summary>Draws nothing; counts what it was asked to draw and remembers the texts of the last frame.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    public int QuadsDrawn { get; private set; }
    public readonly List<string> TextsDrawn = new();

    public Texture? LoadTexture(string file) => new(64, 64, file);

    public void PrepareTexture(string file)
    {
    }
    public Font? LoadFont(string file) => new(file, file);

    public void Clear(Color color)
    {
        QuadsDrawn = 0;
        TextsDrawn.Clear();
    }

    public void DrawQuad(Texture? texture, Vector2 center, Vector2 size, float rotation, Color tint) => QuadsDrawn++;
    public void DrawRoundedRect(Rect rect, float radius, Color color) => QuadsDrawn++;
    public void DrawText(Font? font, string text, Vector2 topLeft, float size, Color color) => TextsDrawn.Add(text);

    /// <summary>A simple monospaced estimate, so layouts behave the same in every run.</summary>
    public Vector2 MeasureText(Font? font, string text, float size) => new(text.Length * size * 0.5f, size);

    public void PushClip(Rect rect) { }
    public void PopClip() { }
}
