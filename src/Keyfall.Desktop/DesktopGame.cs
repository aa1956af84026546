using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Raylib_cs;

namespace Keyfall.Desktop;

/// <summary>The game in its window: the data folder locked, start-up, then the frame loop until the window closes.</summary>
public static class DesktopGame
{
    public const int NO_DISPLAY = 1, FAILED = 1, USAGE = 2, ALREADY_RUNNING = 3;
    public const string NO_DISPLAY_MESSAGE = "keyfall: no display was found, so the game cannot open its window";

    public static int Run(Options options, string dataDir)
    {
        NativeHeap.KeepLargeBlocksApart();
        WarmUp.Start();
        try
        {
            return RunGame(options, dataDir);
        }
        finally
        {
            WarmUp.Stop();
        }
    }

    static int RunGame(Options options, string dataDir)
    {
        // Raylib's warnings go to the game's log; under auto-play raylib says nothing (the log still has the game's own lines).
        RaylibLog.Install(quiet: options.Autoplay != null);
        using var audio = new RaylibAudio();
        audio.OpenAhead();
        using var window = RaylibWindow.Open(Application.productName);
        if (window == null)
        {
            Console.Error.WriteLine(NO_DISPLAY_MESSAGE);
            return NO_DISPLAY;
        }
        using var renderer = new RaylibRenderer();
        var engine = new Engine();
        // The auto-play check's one line is the only thing on the standard output.
        if (options.Autoplay != null) Log.ToConsole = false;
        try
        {
            engine.Start(new Backend(window, renderer, new RaylibInput(), audio), dataDir);
        }
        catch (DataFolderInUseException e)
        {
            // The other copy owns the settings, so this one does not read where its window was.
            window.Show(null, false);
            Console.Error.WriteLine($"keyfall: {e.Message}");
            DesktopMessage.Show(DataFolderLock.IN_USE_MESSAGE, $"Close the other copy first. The data folder is {e.DataPath}.", options.Frames);
            return ALREADY_RUNNING;
        }

        // The last word of a thread that fails outside the frame loop, before the process ends.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            engine.MakeCurrent();
            Log.Exception("A thread of the game failed", (Exception)e.ExceptionObject);
        };

        window.Place(WindowMemory.Remembered, WindowMemory.RememberedFullscreen);
        var memory = new WindowMemory();
        Func<WindowRect> windowed = () => window.Windowed;

        var stats = options.Stats ? new FrameStats() : null;
        var garbage = new ScreenGarbage();
        var autoplay = options.Autoplay != null ? new AutoplayRun(options.Autoplay, options.Passes, options.Rounds, options.Instrument) : null;
        var loop = new GuardedLoop();
        loop.Run(() =>
        {
            KeyfallApp.Boot(screens =>
            {
                stats?.Watch(screens);
                garbage.Watch(screens);
            });
            autoplay?.Begin();
        });
        if (!loop.Broken && options.Open != null && !OpenByName(options.Open, options.OpenData))
        {
            engine.Quit();
            return USAGE;
        }

        void StepFrame()
        {
            loop.Run(() => engine.Step(Raylib.GetFrameTime()));
            memory.Watch(window.RealTime, windowed, window.IsFullscreen);
            garbage.FrameEnded();
        }

        int frame = 0;
        // One frame of those counted; true when it is the last.
        bool CountedFrame()
        {
            frame++;
            bool last = frame == options.Frames;
            if (last && options.Screenshot != null) window.SaveScreenshot(options.Screenshot);
            StepFrame();
            if (frame == WarmUp.ROUND_FRAME) WarmUp.PlayRound();
            return last || autoplay is { Done: true };
        }

        // The first screen is drawn while the window is still hidden, and the window appears as that
        // drawing is shown: it never shows empty, and that drawing pays for first uses, not a frame
        // seen later. It is the first frame; intervals are timed from its end, as the window appears.
        window.RevealAtFrameEnd();
        bool over = !loop.Broken && CountedFrame();
        window.Reveal();
        while (!over && !loop.Broken && !window.ShouldClose)
        {
            // A minimised window is a phone app in the background: the game does not step.
            if (window.IsMinimized)
            {
                engine.Pause(true);
                window.Idle();
                continue;
            }
            engine.Pause(false);
            stats?.FrameStarted();
            over = CountedFrame();
        }
        WarmUp.Stop();
        if (WarmUp.Failure is { } failure) Log.Warning($"The warm-up stopped early: {failure}");
        if (loop.Broken) DesktopMessage.Show("Keyfall cannot go on", $"The details are in {Path.Combine(Application.persistentDataPath, Log.FILE_NAME)}.", options.Frames);
        WindowMemory.Remember(window.Windowed, window.IsFullscreen);
        loop.Run(engine.Quit);
        stats?.Print(Console.Out);
        if (autoplay != null) return AutoplayRunner.Finish(autoplay);
        return loop.Crashed ? FAILED : 0;
    }

    static bool OpenByName(string name, string? json)
    {
        var screens = ScreenManager.Instance!;
        try
        {
            if (screens.OpenByName(name, json)) return true;
            Console.Error.WriteLine($"keyfall: no screen, popup or menu is named \"{name}\"; the names are: {string.Join(", ", screens.Names)}");
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"keyfall: {e.Message}");
        }
        return false;
    }
}
