namespace Keyfall.Platform;

/// <summary>One clip playing on the audio device, which can be paused, resumed and stopped.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    /// <summary>Playback position in seconds.</summary>
    float Time { get; }
    float Volume { set; }
    void Pause();
    void Resume();
    void Stop();
}
