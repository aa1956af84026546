using Keyfall.Platform;
using Raylib_cs;

namespace Keyfall.Desktop;

/// <summary>
/// A resizable window through raylib, drawn in the real pixels of the screen (sharp on high-DPI
/// screens); F11 or Alt+Enter switch it to borderless fullscreen and back.
/// </summary>
public sealed class RaylibWindow : IWindow, IDisposable
{
    /// <summary>The hidden window's size until it is placed.</summary>
    const int OPEN_WIDTH = 540, OPEN_HEIGHT = 960;
    /// <summary>The frame rate never drops below this, whatever the screen's refresh rate.</summary>
    public const int MIN_FRAME_RATE = 60;

    const double DISPLAY_LOOK_SECONDS = 1;

    int targetFrameRate = MIN_FRAME_RATE;
    int refreshRate;
    double nextDisplayLook;
    WindowRect windowed;

    RaylibWindow()
    {
        Raylib.SetWindowMinSize(180, 320);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The game draws in real pixels (see BeginFrame), so the pointer is read in them too.
        Raylib.SetMouseScale(1, 1);
        FollowDisplay();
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
    /// Opens the window, hidden until it is placed (see <see cref="Show"/>); null when there is no
    /// display to open it on.
    /// </summary>
    public static RaylibWindow? Open(string title)
    {
        using var display = DisplayProbe.Connect();
        if (display == null) return null;
        Raylib.SetConfigFlags(Flags | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(OPEN_WIDTH, OPEN_HEIGHT, title);
        return Raylib.IsWindowReady() ? new RaylibWindow() : null;
    }

    /// <summary>
    /// Drawing units per real pixel: 1 where window coordinates are pixels (Linux, Windows); on
    /// macOS they are points, and a high-DPI screen has more pixels than points.
    /// </summary>
    public static float PixelScale => OperatingSystem.IsMacOS() ? Raylib.GetWindowScaleDPI().Y : 1f;

    /// <summary>The size raylib draws in; its screen size mixes points and pixels on high-DPI screens.</summary>
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    /// <summary>
    /// Whether drawing has a GPU. Without one (no render device on Linux, as on a virtual display)
    /// the software renderer pays for multisampling with every pixel of every frame, and frames run late.
    /// </summary>
    static bool HasGpu() => !OperatingSystem.IsLinux() || Directory.Exists("/dev/dri");

    /// <summary>Resizable, in step with the display, sharp on high-DPI screens, multisampled on a GPU.</summary>
    public static ConfigFlags Flags => ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | (HasGpu() ? ConfigFlags.Msaa4xHint : 0);

    public bool ShouldClose => Raylib.WindowShouldClose();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public double RealTime => Raylib.GetTime();
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The screens of the desktop, in raylib's order.</summary>
    public static List<WindowRect> Screens()
    {
        var screens = new List<WindowRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            screens.Add(new WindowRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return screens;
    }

    /// <summary>The window's place and size as a window; while fullscreen, those it goes back to.</summary>
    public WindowRect Windowed => IsFullscreen ? windowed : Geometry();

    /// <summary>In window coordinates, which raylib places and sizes the window in (pixels, or points on macOS).</summary>
    static WindowRect Geometry()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowRect((int)at.X, (int)at.Y, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>
    /// Shows the window where it was last time, brought onto a screen if it no longer is on one,
    /// else as the first window on its screen (see <see cref="WindowPlacement.Choose"/>).
    /// </summary>
    public void Show(WindowRect? remembered, bool fullscreen)
    {
        Place(remembered, fullscreen);
        Reveal();
    }

    bool revealFullscreen, revealAtFrameEnd;

    /// <summary>Gives the still hidden window its place and size: the remembered ones when they fit a screen.</summary>
    public void Place(WindowRect? remembered, bool fullscreen)
    {
        var screens = Screens();
        bool known = screens.Count > 0;
        windowed = known ? WindowPlacement.Choose(remembered, screens, Raylib.GetCurrentMonitor()) : Geometry();
        revealFullscreen = known && fullscreen;
        Raylib.SetWindowSize(windowed.Width, windowed.Height);
        Raylib.SetWindowPosition(windowed.X, windowed.Y);
    }

    /// <summary>
    /// Shows the placed window as the frame being drawn is shown, so the window never appears
    /// empty and the first showing after it is mapped, slow for a software renderer, is that
    /// frame's. A window going fullscreen is shown before its frame instead, which must be drawn
    /// at the fullscreen size.
    /// </summary>
    public void RevealAtFrameEnd()
    {
        if (revealFullscreen) Reveal();
        else revealAtFrameEnd = true;
    }

    /// <summary>Shows the placed window, fullscreen if it was, with frames paced from now on; nothing when it shows already.</summary>
    public void Reveal()
    {
        revealAtFrameEnd = false;
        if (!Raylib.IsWindowState(ConfigFlags.HiddenWindow)) return;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Not through ToggleFullscreen: the window has not yet heard of its new size, so it cannot be measured.
        if (revealFullscreen) Raylib.ToggleBorderlessWindowed();
        FollowDisplay();
    }

    /// <summary>Borderless fullscreen on the window's screen, or back to the window it was.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            windowed = Geometry();
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            // Raylib restores a size it measured in points on a high-DPI screen; the window's own is kept here.
            Raylib.SetWindowSize(windowed.Width, windowed.Height);
            Raylib.SetWindowPosition(windowed.X, windowed.Y);
        }
        FollowDisplay();
    }

    /// <summary>
    /// Frames follow the refresh rate of the window's screen (with vsync), never fewer than the game
    /// asks for, so a 120 or 144 Hz screen scrolls evenly. Looked at again every second, for a
    /// window moved to another screen.
    /// </summary>
    void FollowDisplay()
    {
        nextDisplayLook = Raylib.GetTime() + DISPLAY_LOOK_SECONDS;
        refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        TargetFrameRate = targetFrameRate;
    }

    /// <summary>The frame rate the game asks for; the window runs at the screen's refresh rate when that is higher.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            Raylib.SetTargetFPS(FrameRate(value, refreshRate));
        }
    }

    /// <summary>The frames a second to run at: the screen's refresh rate when it is known and higher than asked, never below 60; 0 (no limit) stays 0.</summary>
    public static int FrameRate(int asked, int refreshRate) => asked <= 0 ? 0 : Math.Max(Math.Max(asked, MIN_FRAME_RATE), refreshRate);

    string? screenshotPath;

    public void BeginFrame()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11) ||
            (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
            ToggleFullscreen();
        if (Raylib.GetTime() >= nextDisplayLook) FollowDisplay();
        Raylib.BeginDrawing();
        // Raylib scales drawing from points to pixels on a high-DPI screen, and loses count of
        // which is which when the window is resized; drawing in pixels needs no scale at all.
        Rlgl.LoadIdentity();
    }

    public void EndFrame()
    {
        if (screenshotPath != null)
        {
            // What is still batched reaches the frame buffer only when flushed.
            Rlgl.DrawRenderBatchActive();
            WriteScreenshot(screenshotPath);
            screenshotPath = null;
        }
        if (revealAtFrameEnd)
        {
            Rlgl.DrawRenderBatchActive();
            Reveal();
        }
        Raylib.EndDrawing();
    }

    public Task<string?> OpenUrl(string url) => LinkOpener.Open(url);

    public void SaveScreenshot(string path) => screenshotPath = path;

    static unsafe void WriteScreenshot(string path)
    {
        float k = PixelScale;
        int width = (int)(Raylib.GetRenderWidth() * k), height = (int)(Raylib.GetRenderHeight() * k);
        var image = new Image { Data = Rlgl.ReadScreenPixels(width, height), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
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
