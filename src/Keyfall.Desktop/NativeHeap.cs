using System.Runtime.InteropServices;

namespace Keyfall.Desktop;

/// <summary>
/// The C library's heap on Linux keeps what is freed in its middle resident until asked to give it
/// back: the large passing buffers of decoding a picture or the clips, and a copy of the game run
/// to warm up, would otherwise stay in the game's memory for the whole session.
/// </summary>
public static class NativeHeap
{
    static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Gives the heap's free pages back to the system, on a worker: it takes a moment, with the heap locked a piece at a time.</summary>
    public static void Trim()
    {
        if (!unavailable) Task.Run(TrimNow);
    }

    static void TrimNow()
    {
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without it (not glibc) keeps its own ways.
            unavailable = true;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);
}
