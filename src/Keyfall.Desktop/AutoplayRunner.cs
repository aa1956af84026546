using Keyfall.Platform;
using Keyfall.Platform.Headless;

namespace Keyfall.Desktop;

/// <summary>"autoplay STORE_ID": the developer's auto-play of one catalogue song, with or without a window.</summary>
public static class AutoplayRunner
{
    /// <summary>The game without a window, stepped as fast as it goes, in frames of a 60th of a second.</summary>
    public static int RunHeadless(Options options, string dataDir, FrameStats? stats)
    {
        using var host = new HeadlessHost(dataDir);
        host.Audio.Recording = false;
        var run = new AutoplayRun(options.Autoplay!, options.Passes, options.Rounds, options.Instrument);
        KeyfallApp.Boot(stats == null ? null : stats.Watch);
        run.Begin();
        while (!run.Done)
        {
            stats?.FrameStarted();
            host.Step();
        }
        host.Quit();
        stats?.Print(Console.Out);
        return Finish(run);
    }

    /// <summary>Prints the run's one line, or why the song could not be played.</summary>
    public static int Finish(AutoplayRun run)
    {
        if (run.Error != null)
        {
            Console.Error.WriteLine($"keyfall: autoplay: {run.Error}");
            return DesktopGame.FAILED;
        }
        Console.WriteLine(run.Report());
        return 0;
    }
}
