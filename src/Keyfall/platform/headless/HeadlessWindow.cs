namespace Keyfall.Platform.Headless;

/// <summary>A window that is never shown: a fixed size and a clock the host advances.</summary>
public sealed class HeadlessWindow(int width, int height) : IWindow
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public bool ShouldClose { get; set; }
    public bool IsMinimized { get; set; }
    public double RealTime { get; set; }
    public int TargetFrameRate { get; set; } = -1;
    public readonly List<string> OpenedUrls = new();
    /// <summary>Why opening an address fails, as a system without a browser would say; null opens them.</summary>
    public string? UrlFailure;

    public void BeginFrame() { }
    public void EndFrame() { }
    public Task<string?> OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return Task.FromResult(UrlFailure);
    }
    public void SaveScreenshot(string path) => throw new NotSupportedException("A headless window draws no pixels.");
}
