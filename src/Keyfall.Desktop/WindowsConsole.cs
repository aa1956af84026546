using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Keyfall.Desktop;

/// <summary>
/// On Windows the game is a windowed program and gets no console of its own. Started from a
/// terminal, it writes into that terminal instead, so the song tools, --help and --version are
/// seen there. Output sent to a file or a pipe is left as it is.
/// </summary>
[SupportedOSPlatform("windows")]
static partial class WindowsConsole
{
    const int ATTACH_PARENT_PROCESS = -1;
    const int STD_OUTPUT_HANDLE = -11, STD_ERROR_HANDLE = -12;
    const uint GENERIC_READ = 0x80000000, GENERIC_WRITE = 0x40000000;
    const uint FILE_SHARE_READ = 1, FILE_SHARE_WRITE = 2, OPEN_EXISTING = 3;

    /// <summary>Call before anything touches Console, which takes its streams from the standard handles once.</summary>
    public static void AttachToParent()
    {
        bool output = HasHandle(STD_OUTPUT_HANDLE), error = HasHandle(STD_ERROR_HANDLE);
        if (output && error) return;
        if (!AttachConsole(ATTACH_PARENT_PROCESS)) return;
        nint console = CreateFileW("CONOUT$", GENERIC_READ | GENERIC_WRITE, FILE_SHARE_READ | FILE_SHARE_WRITE, 0, OPEN_EXISTING, 0, 0);
        if (console == 0 || console == -1) return;
        if (!output) SetStdHandle(STD_OUTPUT_HANDLE, console);
        if (!error) SetStdHandle(STD_ERROR_HANDLE, console);
    }

    static bool HasHandle(int which)
    {
        nint handle = GetStdHandle(which);
        return handle != 0 && handle != -1;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}
