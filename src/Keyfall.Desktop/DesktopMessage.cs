using Raylib_cs;

namespace Keyfall.Desktop;

/// <summary>
/// A message drawn straight into the window, for when the game itself cannot draw it: another copy
/// holds the data folder, or an error broke the game's own message screen. It stays until the
/// window is closed or a key is pressed (or the given number of frames has passed).
/// </summary>
public static class DesktopMessage
{
    const int TITLE_SIZE = 28, TEXT_SIZE = 18, MARGIN = 24;

    public static void Show(string title, string text, int? frames)
    {
        for (int frame = 1; !Raylib.WindowShouldClose() && Raylib.GetKeyPressed() == 0; frame++)
        {
            Raylib.BeginDrawing();
            // In real pixels, as the game draws (see RaylibWindow.BeginFrame), with text as large as the screen's scale asks.
            Rlgl.LoadIdentity();
            float k = Raylib.GetWindowScaleDPI().Y / RaylibWindow.PixelScale;
            Raylib.ClearBackground(new Color(24, 24, 32, 255));
            int width = Raylib.GetRenderWidth();
            int y = Raylib.GetRenderHeight() / 3;
            y = DrawLines(title, y, width, (int)(TITLE_SIZE * k), Color.White) + (int)(TITLE_SIZE * k);
            DrawLines(text, y, width, (int)(TEXT_SIZE * k), Color.LightGray);
            Raylib.EndDrawing();
            if (frame == frames) break;
        }
    }

    /// <summary>Draws the text wrapped to the window's width; returns the y below it.</summary>
    static int DrawLines(string text, int y, int width, int size, Color color)
    {
        foreach (string line in Wrap(text, width - 2 * MARGIN, size))
        {
            Raylib.DrawText(line, MARGIN, y, size, color);
            y += size + size / 3;
        }
        return y;
    }

    static IEnumerable<string> Wrap(string text, int width, int size)
    {
        string line = "";
        foreach (string word in text.Split(' '))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(longer, size) > width)
            {
                yield return line;
                line = word;
            }
            else
            {
                line = longer;
            }
        }
        if (line.Length > 0) yield return line;
    }
}
