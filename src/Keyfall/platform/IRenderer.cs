using System.Numerics;

namespace Keyfall.Platform;

/// <summary>Draws in window pixels, origin at the top left, y growing downwards.</summary>
public interface IRenderer
{
    Texture? LoadTexture(string file);
    /// <summary>Starts decoding a picture that will be loaded soon, away from the frame loop; loading it then waits for that.</summary>
    void PrepareTexture(string file);
    Font? LoadFont(string file);
    void Clear(Color color);
    /// <summary>A textured or plain quad centred at a point, rotated by degrees clockwise on screen.</summary>
    void DrawQuad(Texture? texture, Vector2 center, Vector2 size, float rotation, Color tint);
    void DrawRoundedRect(Rect rect, float radius, Color color);
    /// <summary>The outline of a rounded rectangle, thickness wide inside its edge.</summary>
    void DrawRoundedRectLines(Rect rect, float radius, float thickness, Color color);
    void DrawText(Font? font, string text, Vector2 topLeft, float size, Color color);
    Vector2 MeasureText(Font? font, string text, float size);
    void PushClip(Rect rect);
    void PopClip();
}
