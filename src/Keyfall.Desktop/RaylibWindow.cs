using Keyfall.Platform;
using Raylib_cs;

namespace Keyfall.Desktop;

/// <summary>A resizable window, 540 × 960 by default, through raylib.</summary>
public sealed class RaylibWindow : IWindow, IDisposable
{
    public const int DEFAULT_WIDTH = 540, DEFAULT_HEIGHT = 960;

    int targetFrameRate = 60;

    RaylibWindow()
    {
        Raylib.SetWindowMinSize(180, 320);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFrameRate);
        SetIcon();
    }

    /// <summary>The sizes of the icon built into the executable, for the title bar and the task switcher.</summary>
    public static readonly IReadOnlyList<int> IconSizes = [16, 32, 48, 128];

    public static Stream? IconResource(int size) => typeof(RaylibWindow).Assembly.GetManifestResourceStream($"keyfall-{size}.png");

    /// <summary>Gives the window the game's icon (macOS takes the bundle's instead).</summary>
    static unsafe void SetIcon()
    {
        var images = new Image[IconSizes.Count];
        for (int i = 0; i < images.Length; i++)
        {
            using var stream = IconResource(IconSizes[i])!;
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            images[i] = Raylib.LoadImageFromMemory(".png", bytes.ToArray());
            Raylib.ImageFormat(ref images[i], PixelFormat.UncompressedR8G8B8A8);
        }
        fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        foreach (var image in images) Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Opens the window; null when there is no display to open it on. Raylib's warnings go to the
    /// game's log; quiet, raylib says nothing (the game's log still has its own lines).
    /// </summary>
    public static RaylibWindow? Open(string title, bool quiet, int width = DEFAULT_WIDTH, int height = DEFAULT_HEIGHT)
    {
        if (!DisplayProbe.Available()) return null;
        RaylibLog.Install(quiet);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        return Raylib.IsWindowReady() ? new RaylibWindow() : null;
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool ShouldClose => Raylib.WindowShouldClose();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public double RealTime => Raylib.GetTime();

    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            Raylib.SetTargetFPS(value);
        }
    }

    string? screenshotPath;

    public void BeginFrame() => Raylib.BeginDrawing();

    public void EndFrame()
    {
        if (screenshotPath != null)
        {
            // What is still batched reaches the frame buffer only when flushed.
            Rlgl.DrawRenderBatchActive();
            WriteScreenshot(screenshotPath);
            screenshotPath = null;
        }
        Raylib.EndDrawing();
    }

    public void OpenUrl(string url) => Raylib.OpenURL(url);

    public void SaveScreenshot(string path) => screenshotPath = path;

    static void WriteScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, path)) throw new IOException($"Cannot write the screenshot {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Lets the window handle its events while the game does not step (minimised).</summary>
    public void Idle()
    {
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
    }

    public void Dispose() => Raylib.CloseWindow();
}
