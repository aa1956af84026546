using Keyfall.Platform.Screens;

namespace Keyfall.Desktop;

/// <summary>
/// A few frames after a screen opens, what building it and the last one left behind is collected,
/// and the memory that the collector and the C library's heap no longer need goes back to the
/// system: a pause of about 5 ms, in a frame that has the time. Play allocates nothing, so the
/// runtime would otherwise not collect for many minutes, and each screen's garbage would be new
/// resident memory until several megabytes of it had piled up; once it does collect, it keeps
/// that much for later.
/// </summary>
public sealed class ScreenGarbage
{
    /// <summary>Past the frame a screen opens in and the next, where its first drawing lands.</summary>
    const int FRAMES_AFTER_OPENING = 3;
    /// <summary>Less garbage than this, as after a small popup, waits for the next screen.</summary>
    const long WORTH_COLLECTING = 256 * 1024;

    int framesLeft = -1;
    long allocatedAtLast;

    public void Watch(ScreenManager screens) => screens.Opened += _ => framesLeft = FRAMES_AFTER_OPENING;

    /// <summary>Once a frame, at its end.</summary>
    public void FrameEnded()
    {
        if (framesLeft < 0 || --framesLeft > 0) return;
        framesLeft = -1;
        long allocated = GC.GetTotalAllocatedBytes();
        // The warm-up's copy allocates at full speed meanwhile, and its end collects everything.
        if (WarmUp.Running || allocated - allocatedAtLast < WORTH_COLLECTING) return;
        allocatedAtLast = allocated;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
