using System.Numerics;

namespace Keyfall.Platform.Headless;

/// <summary>
/// Runs the engine with no window, for tests and benchmarks: a temporary data directory, a fixed
/// seed, frames of a fixed length, and scripted taps and keys in screen coordinates.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const int WIDTH = 1080, HEIGHT = 1920;
    public const float FRAME_TIME = 1f / 60f;

    public readonly HeadlessWindow Window = new(WIDTH, HEIGHT);
    public readonly HeadlessRenderer Renderer = new();
    public readonly HeadlessInput Input = new();
    public readonly HeadlessAudio Audio = new();
    /// <summary>The run this host owns, current on the thread that made the host.</summary>
    public readonly Engine Engine = new();
    public readonly string DataPath;
    public readonly List<(LogLevel level, string message)> LogLines = new();
    readonly bool ownsDataPath;
    bool abandoned;

    /// <summary>Starts a new engine; the data directory is a new temporary one unless given.</summary>
    public HeadlessHost(string? dataPath = null, int seed = 12345, string? contentRoot = null)
    {
        ownsDataPath = dataPath == null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "keyfall-test-" + Guid.NewGuid().ToString("N"));
        Log.ToConsole = false;
        Log.Written += Record;
        if (contentRoot != null) Resources.Root = contentRoot;
        Audio.Clock = () => Window.RealTime;
        Engine.Start(new Backend(Window, Renderer, Input, Audio), DataPath, seed);
    }

    void Record(LogLevel level, string message) => LogLines.Add((level, message));

    public bool Logged(string message) => LogLines.Exists(l => l.message == message);

    /// <summary>Whether a step waits for the files its frame saved, so that a test reads them at once; off, a frame leaves them to the worker as in the window.</summary>
    public bool WaitForWrites = true;

    /// <summary>Steps frames of the fixed length; the host's real clock advances with them.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Window.RealTime += FRAME_TIME;
            Engine.Step(FRAME_TIME);
            if (WaitForWrites) Engine.writes.Wait();
        }
    }

    /// <summary>Steps frames until the condition holds, at most the given number; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FRAME_TIME));

    /// <summary>Puts the primary pointer down at a screen point (origin bottom left) and steps a frame.</summary>
    public void PointerDown(Vector2 screen)
    {
        Input.Pointer = Platform.Screen.ScreenToWindow(Engine.playArea, screen);
        Input.PointerHeld = true;
        Step();
    }

    public void PointerMove(Vector2 screen)
    {
        Input.Pointer = Platform.Screen.ScreenToWindow(Engine.playArea, screen);
        Step();
    }

    public void PointerUp()
    {
        Input.PointerHeld = false;
        Step();
    }

    /// <summary>A press and release at a screen point, one frame each.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp();
    }

    /// <summary>A key that goes down and up within the next frame.</summary>
    public void PressKey(KeyCode key)
    {
        Input.PressKey(key);
        Step();
    }

    /// <summary>A gamepad button that goes down and up within the next frame.</summary>
    public void PressButton(GamepadButton button)
    {
        Input.PressButton(button);
        Step();
    }

    /// <summary>The window going to the background (minimised) and back.</summary>
    public void Pause(bool pause) => Engine.Pause(pause);

    public void Quit() => Engine.Quit();

    /// <summary>The process dies: no quit notices, nothing saved, the data folder let go.</summary>
    public void Abandon()
    {
        abandoned = true;
        Engine.Abandon();
    }

    public void Dispose()
    {
        if (!Application.isQuitting && !abandoned) Engine.Quit();
        Log.Written -= Record;
        if (ownsDataPath)
        {
            try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
        }
    }
}
