namespace Keyfall.Platform;

/// <summary>Frame time and real time of the current run, as the frame loop advances them.</summary>
public static class Time
{
    /// <summary>Longest frame time a single step may advance, so a stall does not throw tiles across the screen.</summary>
    public const float maximumDeltaTime = 1f / 3f;

    internal sealed class State
    {
        public float timeScale = 1f;
        public float deltaTime, unscaledDeltaTime, time, unscaledTime;
        public int frameCount;
        public double startRealTime;
    }

    static State Clock => Engine.Current.time;

    public static float timeScale
    {
        get => Clock.timeScale;
        set => Clock.timeScale = value;
    }

    public static float deltaTime => Clock.deltaTime;
    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;
    public static float time => Clock.time;
    public static float unscaledTime => Clock.unscaledTime;
    public static int frameCount => Clock.frameCount;

    /// <summary>Seconds since start by the host's clock, whatever the frame loop does.</summary>
    public static float realtimeSinceStartup
    {
        get
        {
            var engine = Engine.Current;
            return (float)((engine.Backend?.Window.RealTime ?? 0) - engine.time.startRealTime);
        }
    }

    internal static void Advance(State clock, float dt)
    {
        clock.unscaledDeltaTime = Math.Clamp(dt, 0f, maximumDeltaTime);
        clock.deltaTime = clock.unscaledDeltaTime * clock.timeScale;
        clock.time += clock.deltaTime;
        clock.unscaledTime += clock.unscaledDeltaTime;
        clock.frameCount++;
    }
}
