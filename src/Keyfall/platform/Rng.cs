namespace Keyfall.Platform;

/// <summary>The run's one source of randomness, seedable so that tests and replays repeat.</summary>
public static class Rng
{
    /// <summary>An integer in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => Engine.Current.random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Engine.Current.random.NextDouble() * (max - min);
}
