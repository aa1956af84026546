namespace Keyfall.Platform;

/// <summary>The host's window: frames, size, clock.</summary>
public interface IWindow
{
    /// <summary>Size of the drawable window area in pixels.</summary>
    int Width { get; }
    int Height { get; }
    bool ShouldClose { get; }
    bool IsMinimized { get; }
    /// <summary>Seconds by the host's clock.</summary>
    double RealTime { get; }
    int TargetFrameRate { get; set; }
    void BeginFrame();
    void EndFrame();
    /// <summary>Starts opening an address in the browser; the task ends with null once it has opened, else with why not.</summary>
    Task<string?> OpenUrl(string url);
    /// <summary>Saves the frame being drawn as a PNG file when it ends.</summary>
    void SaveScreenshot(string path);
}
