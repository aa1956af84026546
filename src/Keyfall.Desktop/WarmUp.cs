using Keyfall.Platform.Headless;

namespace Keyfall.Desktop;

/// <summary>
/// A method is compiled the first time it runs, so start-up and the first opening of each screen
/// would pay for all of their code. A copy of the game without a window, on a worker thread, goes
/// ahead of the player: it starts while the window opens (the window's start-up is native work on
/// the main thread) and shows its first screen, then waits until the game's first screen has been
/// up a while and plays a song round (a play, its results, home again). It has its own engine,
/// data folder and no sound.
/// </summary>
public static class WarmUp
{
    /// <summary>
    /// A third of a second into the first screen: going on with the first frames it would share their
    /// time (compiling, collecting) and they would run late; later, the first play could open before it is done.
    /// </summary>
    public const int ROUND_FRAME = 20;
    /// <summary>Frames of the copy's first screen: its opening and its first drawings.</summary>
    const int FIRST_SCREEN_FRAMES = 3;

    const string SONG = "twinkle_twinkle";
    /// <summary>Enough frames for the song's pass, its results and the way home.</summary>
    const int MAX_FRAMES = 60 * 120;

    /// <summary>Why the warm-up stopped early, if it did; the game goes on regardless.</summary>
    public static Exception? Failure { get; private set; }

    static Thread? thread;
    static volatile bool stopping;
    static readonly ManualResetEventSlim roundAllowed = new();

    /// <summary>Starts the copy up to its first screen; it plays its round once <see cref="PlayRound"/> is called.</summary>
    public static void Start()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "Warm-up" };
        thread.Start();
    }

    public static void PlayRound() => roundAllowed.Set();

    /// <summary>True until the copy has ended and its garbage has been collected.</summary>
    public static bool Running => thread is { IsAlive: true };

    /// <summary>Ends a warm-up still running, so that its copy deletes its own data folder before the game quits.</summary>
    public static void Stop()
    {
        stopping = true;
        roundAllowed.Set();
        thread?.Join(TimeSpan.FromSeconds(2));
    }

    static void Run()
    {
        try
        {
            using var host = new HeadlessHost();
            host.Audio.Recording = false;
            KeyfallApp.Boot();
            host.Step(FIRST_SCREEN_FRAMES);
            roundAllowed.Wait();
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
        // What the copy allocated is garbage now: collected and given back to the system at once, as
        // the warm-up ends a second or two after start (a pause of a few milliseconds), rather than kept for the session.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
