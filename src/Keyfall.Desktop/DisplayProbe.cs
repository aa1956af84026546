using System.Runtime.InteropServices;

namespace Keyfall.Desktop;

/// <summary>
/// Whether a window can be opened at all. Raylib's window start-up goes on after its display
/// library failed and then crashes in native code, so on Linux the X server is asked first.
/// </summary>
public static class DisplayProbe
{
    public static bool Available()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            nint display = XOpenDisplay(null);
            if (display == 0) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libX11.so.6")]
    static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);
}
