using System.Runtime.InteropServices;

namespace Keyfall.Desktop;

/// <summary>
/// Whether a window can be opened at all. Raylib's window start-up goes on after its display
/// library failed and then crashes in native code, so on Linux the X server is asked first.
/// The connection that asked is held until the window is open: an X server whose last client
/// leaves resets itself (a virtual display has no other client), and the window would wait for that.
/// </summary>
public sealed class DisplayProbe : IDisposable
{
    nint display;

    DisplayProbe(nint display) => this.display = display;

    /// <summary>A connection to the display, or null when there is none to open a window on.</summary>
    public static DisplayProbe? Connect()
    {
        if (!OperatingSystem.IsLinux()) return new DisplayProbe(0);
        try
        {
            nint display = XOpenDisplay(null);
            return display == 0 ? null : new DisplayProbe(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (display != 0) XCloseDisplay(display);
        display = 0;
    }

    [DllImport("libX11.so.6")]
    static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);
}
