/*
 * Maps linear progress to a curved value with one stateless formula per Ease. Apply picks the
 * formula and hands the two-part back curve to InOutBack. Progress is not clamped, so the caller
 * keeps it within 0..1.
 */
namespace Keyfall.Platform;

/// <summary>The ease curves: progress 0..1 in, eased progress out (back eases overshoot).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves overshoot: InBack at t = 0.5 gives about -0.088, below its
    /// start.
    /// </summary>
    const float Overshoot = 1.70158f;

    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
        Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
        Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
        Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
        Ease.InBack => (Overshoot + 1) * t * t * t - Overshoot * t * t,
        Ease.OutBack => 1 + (Overshoot + 1) * MathF.Pow(t - 1, 3) + Overshoot * MathF.Pow(t - 1, 2),
        Ease.InOutBack => InOutBack(t),
        _ => t,
    };

    static float InOutBack(float t)
    {
        const float c = Overshoot * 1.525f;
        // The halves meet: at t = 0.5 the second gives (1 * (-(c + 1) + c) + 2) / 2 = 0.5.
        return t < 0.5f
            ? MathF.Pow(2 * t, 2) * ((c + 1) * 2 * t - c) / 2
            : (MathF.Pow(2 * t - 2, 2) * ((c + 1) * (t * 2 - 2) + c) + 2) / 2;
    }
}
