using Keyfall.Platform;

namespace Keyfall;

public static partial class Utils
{
    static readonly RunLocal<int> previousNumber = new();
    static readonly RunLocal<bool> requestShowRate = new();

    /// <summary>The previous value of the column generator, shared by every sequence.</summary>
    public static int prevNumber
    {
        get => previousNumber.Value;
        set => previousNumber.Value = value;
    }

    /// <summary>Set at the end of a play that went far enough to ask for a rating; read by the home screen.</summary>
    public static bool RequestShowRate
    {
        get => requestShowRate.Value;
        set => requestShowRate.Value = value;
    }

    /// <summary>An endless sequence of ints in [min, max) in which no two neighbours are equal.</summary>
    public static IEnumerable<int> Generate(int min, int max)
    {
        if (max < min + 2) throw new ArgumentOutOfRangeException(nameof(max), "The range must hold at least two values.");
        prevNumber = Rng.Range(min, max);
        yield return prevNumber;
        while (true)
        {
            int p = prevNumber;
            if (p == min) prevNumber = Rng.Range(p + 1, max);
            else if (p == max - 1) prevNumber = Rng.Range(min, p);
            else prevNumber = Rng.Range(0, 2) == 1 ? Rng.Range(p + 1, max) : Rng.Range(min, p);
            yield return prevNumber;
        }
    }
}
