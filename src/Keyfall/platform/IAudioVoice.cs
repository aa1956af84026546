namespace Keyfall.Platform;

/// <summary>One clip playing on the audio device, which can be paused and stopped.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    /// <summary>Playback position in seconds.</summary>
    float Time { get; }
    void SetVolume(float volume);
    void Pause();
    void Stop();
}
