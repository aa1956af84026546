namespace Keyfall.Platform;

/// <summary>The one source of randomness, seedable so that tests and replays repeat.</summary>
public static class Rng
{
    static Random source = new();

    public static void Seed(int seed) => source = new Random(seed);

    /// <summary>An integer in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => source.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)source.NextDouble() * (max - min);
}
