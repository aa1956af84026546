using Keyfall.Platform.Headless;

namespace Keyfall.Desktop;

/// <summary>
/// A method is compiled the first time it runs, so the first opening of each screen would pay for
/// all of its code in one frame. Once the window shows its first frame, a copy of the game without
/// a window plays a song round on a worker thread (home, a play, its results, home again), so that
/// code is compiled before the player gets there. It has its own engine, data folder and no sound.
/// </summary>
public static class WarmUp
{
    const string SONG = "twinkle_twinkle";
    /// <summary>Enough frames for the song's pass, its results and the way home.</summary>
    const int MAX_FRAMES = 60 * 120;

    /// <summary>Why the warm-up stopped early, if it did; the game goes on regardless.</summary>
    public static Exception? Failure { get; private set; }

    static Thread? thread;
    static volatile bool stopping;

    public static void Start()
    {
        thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Warm-up" };
        thread.Start();
    }

    /// <summary>Ends a warm-up still running, so that its copy deletes its own data folder before the game quits.</summary>
    public static void Stop()
    {
        stopping = true;
        thread?.Join(TimeSpan.FromSeconds(2));
    }

    static void Run()
    {
        try
        {
            using var host = new HeadlessHost();
            host.Audio.Recording = false;
            KeyfallApp.Boot();
            var round = new AutoplayRun(SONG, 1, rounds: 1);
            round.Begin();
            for (int frame = 0; frame < MAX_FRAMES && !round.Done && !stopping; frame++) host.Step();
            host.Quit();
        }
        catch (Exception e)
        {
            // A copy that fails only leaves some code to be compiled later; the player's game is not touched.
            Failure = e;
        }
        // What the copy allocated is garbage now: collected and given back to the system at once, in
        // the first second of the home screen (a pause of a few milliseconds), rather than kept for the session.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
