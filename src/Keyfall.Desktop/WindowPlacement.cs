namespace Keyfall.Desktop;

/// <summary>
/// Where the window opens: the size and place it had last time when they still fit a screen,
/// else a first window that fills most of the screen's height in the play area's 9:16 shape.
/// </summary>
public static class WindowPlacement
{
    /// <summary>A first window takes at most this share of its screen's height (and width).</summary>
    public const float SCREEN_SHARE = 0.85f;

    /// <summary>The first window on a screen: 9:16, as tall as the share allows, centred.</summary>
    public static WindowRect FirstWindow(WindowRect screen)
    {
        int height = (int)(screen.Height * SCREEN_SHARE);
        int width = height * 9 / 16;
        int maxWidth = (int)(screen.Width * SCREEN_SHARE);
        if (width > maxWidth)
        {
            width = maxWidth;
            height = width * 16 / 9;
        }
        return Centred(screen, width, height);
    }

    /// <summary>
    /// The window for this start. A remembered window on one of the screens keeps its size and is
    /// moved fully onto the screen it overlaps most; one larger than that screen (the screen got
    /// smaller) is shrunk to a first window's size in its own shape and centred; one on no screen
    /// (its screen was unplugged), or none remembered, gives the first window on the screen the
    /// window opened on.
    /// </summary>
    public static WindowRect Choose(WindowRect? remembered, IReadOnlyList<WindowRect> screens, int openedOn)
    {
        var home = screens[Math.Clamp(openedOn, 0, screens.Count - 1)];
        if (remembered is not { Width: > 0, Height: > 0 } window) return FirstWindow(home);
        WindowRect? best = null;
        long bestOverlap = 0;
        foreach (var screen in screens)
        {
            long overlap = window.Overlap(screen);
            if (overlap > bestOverlap) (best, bestOverlap) = (screen, overlap);
        }
        if (best is not WindowRect on) return FirstWindow(home);
        if (window.Width > on.Width || window.Height > on.Height)
        {
            float k = Math.Min(on.Width * SCREEN_SHARE / window.Width, on.Height * SCREEN_SHARE / window.Height);
            return Centred(on, (int)(window.Width * k), (int)(window.Height * k));
        }
        return window with
        {
            X = Math.Clamp(window.X, on.X, on.Right - window.Width),
            Y = Math.Clamp(window.Y, on.Y, on.Bottom - window.Height),
        };
    }

    static WindowRect Centred(WindowRect screen, int width, int height) =>
        new(screen.X + (screen.Width - width) / 2, screen.Y + (screen.Height - height) / 2, width, height);
}
