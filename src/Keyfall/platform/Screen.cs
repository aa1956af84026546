using System.Numerics;

namespace Keyfall.Platform;

/// <summary>
/// The play area: the largest 9:16 portrait rectangle centred in the window. Screen
/// coordinates are pixels inside it, origin at its bottom left, y growing upwards.
/// </summary>
public static class Screen
{
    public const float ASPECT = 9f / 16f;

    /// <summary>The play area in window pixels (origin top left).</summary>
    public static Rect playArea => Engine.Current.playArea;

    internal static void Fit(Engine engine, int windowWidth, int windowHeight)
    {
        float w = windowWidth, h = windowHeight;
        if (w <= 0 || h <= 0) return;
        float areaW = MathF.Min(w, h * ASPECT);
        float areaH = areaW / ASPECT;
        engine.playArea = new Rect(MathF.Floor((w - areaW) / 2), MathF.Floor((h - areaH) / 2), areaW, areaH);
    }

    public static Vector2 WindowToScreen(Vector2 window) => WindowToScreen(playArea, window);

    public static Vector2 ScreenToWindow(Vector2 screen) => ScreenToWindow(playArea, screen);

    internal static Vector2 WindowToScreen(Rect playArea, Vector2 window) =>
        new(window.X - playArea.x, playArea.y + playArea.height - window.Y);

    internal static Vector2 ScreenToWindow(Rect playArea, Vector2 screen) =>
        new(playArea.x + screen.X, playArea.y + playArea.height - screen.Y);
}
