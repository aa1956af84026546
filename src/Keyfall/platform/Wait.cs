namespace Keyfall.Platform;

/// <summary>What a timed task may yield: wait for seconds of frame time, or of real time.</summary>
public sealed class Wait
{
    internal readonly float seconds;
    internal readonly bool realTime;

    Wait(float seconds, bool realTime)
    {
        this.seconds = seconds;
        this.realTime = realTime;
    }

    public static Wait Seconds(float seconds) => new(seconds, false);
    public static Wait RealSeconds(float seconds) => new(seconds, true);
}
