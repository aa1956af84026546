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
    }

    /// <summary>
    /// Opens the window; null when there is no display to open it on. Quiet, raylib's own
    /// messages stay off the standard output (the game's log still has its own).
    /// </summary>
    public static RaylibWindow? Open(string title, bool quiet, int width = DEFAULT_WIDTH, int height = DEFAULT_HEIGHT)
    {
        if (!DisplayProbe.Available()) return null;
        Raylib.SetTraceLogLevel(quiet ? TraceLogLevel.None : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Flags);
        Raylib.InitWindow(width, height, title);
        return Raylib.IsWindowReady() ? new RaylibWindow() : null;
    }

    /// <summary>
    /// Whether drawing has a GPU. Without one (no render device on Linux, as on a virtual display)
    /// the software renderer pays for multisampling with every pixel of every frame, and frames run late.
    /// </summary>
    static bool HasGpu() => !OperatingSystem.IsLinux() || Directory.Exists("/dev/dri");

    /// <summary>Resizable, in step with the display, multisampled on a GPU.</summary>
    public static ConfigFlags Flags => ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (HasGpu() ? ConfigFlags.Msaa4xHint : 0);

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
