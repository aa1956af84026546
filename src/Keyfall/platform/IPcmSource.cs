namespace Keyfall.Platform;

/// <summary>
/// Fills interleaved stereo float samples on the audio thread: no allocation, no waiting.
/// </summary>
public interface IPcmSource
{
    void Fill(Span<float> interleavedStereo);
}
