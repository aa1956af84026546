namespace Keyfall.Platform;

/// <summary>Frame time and real time, as the frame loop advances them.</summary>
public static class Time
{
    /// <summary>Longest frame time a single step may advance, so a stall does not throw tiles across the screen.</summary>
    public const float maximumDeltaTime = 1f / 3f;

    public static float timeScale = 1f;
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float time { get; private set; }
    public static float unscaledTime { get; private set; }
    public static int frameCount { get; private set; }

    /// <summary>Seconds since start by the host's clock, whatever the frame loop does.</summary>
    public static float realtimeSinceStartup => (float)((Engine.Backend?.Window.RealTime ?? 0) - startRealTime);

    static double startRealTime;

    internal static void Advance(float dt)
    {
        unscaledDeltaTime = Math.Clamp(dt, 0f, maximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
        frameCount++;
    }

    internal static void Reset()
    {
        timeScale = 1f;
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0f;
        frameCount = 0;
        startRealTime = Engine.Backend?.Window.RealTime ?? 0;
    }
}
