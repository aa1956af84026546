using Keyfall.Platform;

namespace Keyfall.Desktop;

/// <summary>
/// Keeps the window's place and size (as a window, also while fullscreen) and whether it was
/// fullscreen in the settings, for the next start. They are written when a move or a resize has
/// ended, when fullscreen is switched and on quit, never every frame.
/// </summary>
public sealed class WindowMemory
{
    public const string X_KEY = "windowX", Y_KEY = "windowY", WIDTH_KEY = "windowWidth", HEIGHT_KEY = "windowHeight";
    public const string FULLSCREEN_KEY = "fullscreen";
    /// <summary>The window is looked at this often; one that looks the same twice running has stopped moving.</summary>
    public const double LOOK_SECONDS = 0.5;

    WindowRect? lastSeen;
    double nextLook;

    /// <summary>The window of the last run, or none.</summary>
    public static WindowRect? Remembered =>
        PlayerPrefs.HasKey(WIDTH_KEY) && PlayerPrefs.HasKey(HEIGHT_KEY)
            ? new WindowRect(PlayerPrefs.GetInt(X_KEY), PlayerPrefs.GetInt(Y_KEY), PlayerPrefs.GetInt(WIDTH_KEY), PlayerPrefs.GetInt(HEIGHT_KEY))
            : null;

    public static bool RememberedFullscreen => PlayerPrefs.GetInt(FULLSCREEN_KEY) == 1;

    /// <summary>Puts the window in the settings, changing only what differs, so an unchanged window writes nothing.</summary>
    public static void Remember(WindowRect window, bool fullscreen)
    {
        if (Remembered != window)
        {
            PlayerPrefs.SetInt(X_KEY, window.X);
            PlayerPrefs.SetInt(Y_KEY, window.Y);
            PlayerPrefs.SetInt(WIDTH_KEY, window.Width);
            PlayerPrefs.SetInt(HEIGHT_KEY, window.Height);
        }
        if (RememberedFullscreen != fullscreen) PlayerPrefs.SetInt(FULLSCREEN_KEY, fullscreen ? 1 : 0);
    }

    /// <summary>Called every frame with the real time; looks at the window now and then and remembers it once it has stopped changing.</summary>
    public void Watch(double now, Func<WindowRect> window, bool fullscreen)
    {
        if (now < nextLook) return;
        nextLook = now + LOOK_SECONDS;
        var seen = window();
        if (seen == lastSeen) Remember(seen, fullscreen);
        lastSeen = seen;
    }
}
