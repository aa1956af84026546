namespace Keyfall.Platform;

/// <summary>
/// Keeps the final mix under full scale without touching ordinary levels. Below the knee the sound
/// passes unchanged; above it the peak level is bent smoothly towards the ceiling, which it never
/// reaches. The level follows a peak at once and lets go slowly, so a loud chord is turned down as
/// a whole rather than clipped wave by wave. Runs on the audio thread: no allocation, no waiting.
/// </summary>
public sealed class SoftLimiter
{
    /// <summary>Peak level up to which the sound is left as it is.</summary>
    public const float KNEE = 0.7f;
    /// <summary>The level no peak reaches, a little under full scale.</summary>
    public const float CEILING = 0.95f;
    /// <summary>How long the limiter takes to let go of a peak: its level falls to about a third in this time.</summary>
    public const float RELEASE_SECONDS = 0.25f;

    readonly float releasePerFrame;
    float level;

    public SoftLimiter(int sampleRate) => releasePerFrame = MathF.Exp(-1f / (RELEASE_SECONDS * sampleRate));

    /// <summary>Limits interleaved stereo in place; both channels are turned down together, so the image stays where it was.</summary>
    public void Process(Span<float> interleavedStereo)
    {
        for (int i = 0; i + 1 < interleavedStereo.Length; i += 2)
        {
            float peak = MathF.Max(MathF.Abs(interleavedStereo[i]), MathF.Abs(interleavedStereo[i + 1]));
            level = MathF.Max(peak, level * releasePerFrame);
            // A broken sample must not hold the mix down for good.
            if (!float.IsFinite(level)) level = 0;
            if (level <= KNEE) continue;
            float gain = Bend(level) / level;
            interleavedStereo[i] *= gain;
            interleavedStereo[i + 1] *= gain;
        }
    }

    /// <summary>The output level for a peak level above the knee: it rises as fast as the input at first and flattens under the ceiling.</summary>
    static float Bend(float peak) => KNEE + (CEILING - KNEE) * MathF.Tanh((peak - KNEE) / (CEILING - KNEE));
}
