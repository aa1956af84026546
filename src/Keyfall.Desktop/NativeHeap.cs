using System.Runtime.InteropServices;

namespace Keyfall.Desktop;

/// <summary>
/// The C library's heap on Linux keeps what is freed in its middle resident until asked to give it
/// back: the large passing buffers of decoding a picture or the clips, the compiler's working memory
/// as code is optimised during a session, and a copy of the game run to warm up, would otherwise
/// stay in the game's memory for the whole session.
/// </summary>
public static class NativeHeap
{
    static bool unavailable = !OperatingSystem.IsLinux();
    const int M_MMAP_THRESHOLD = -3;
    /// <summary>Four times the C library's starting value: mapping each of the many blocks of 128 KB to 512 KB that start-up uses for a moment would slow it by tens of milliseconds.</summary>
    const int LARGE_BLOCK_BYTES = 512 * 1024;

    /// <summary>
    /// Large blocks (pictures being decoded, the renderer's buffers) are mapped on their own and
    /// given back as they are freed. By default the limit rises to the size of the largest block
    /// freed so far, after which such blocks come from the heap, and the holes they leave among
    /// blocks still in use stay resident: about 9 MB over a session. Called once at start, before
    /// the window opens.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (unavailable) return;
        try
        {
            mallopt(M_MMAP_THRESHOLD, LARGE_BLOCK_BYTES);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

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

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int mallopt(int parameter, int value);
}
