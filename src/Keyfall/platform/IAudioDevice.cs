namespace Keyfall.Platform;

/// <summary>The sound output: clips, one-shots, seekable voices and a PCM stream, mixed and then limited (<see cref="SoftLimiter"/>).</summary>
public interface IAudioDevice
{
    /// <summary>False when there is no sound card: everything then does nothing.</summary>
    bool IsAvailable { get; }
    AudioClip? LoadClip(string name, string file);
    /// <summary>Plays a clip once, over what is playing; a pitch of 2 plays it an octave higher.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch = 1f);
    /// <summary>Whether a clip can start at once; one still being decoded would first have to wait for its sound.</summary>
    bool IsReady(AudioClip clip);
    /// <summary>Starts a clip at a position in seconds.</summary>
    IAudioVoice? Play(AudioClip clip, float startTime, float volume, bool loop);
    /// <summary>Opens a stream the device pulls from on its own thread; at most one is open.</summary>
    void OpenStream(int sampleRate, IPcmSource source);
    void CloseStream();
    /// <summary>The PCM stream's volume, kept for a stream opened later and followed at once by one playing.</summary>
    float StreamVolume { get; set; }
    /// <summary>
    /// Told of each call the synthesizer takes on the main thread, with its numbers or its text, also
    /// when the device is not available: a device that records sound keeps them.
    /// </summary>
    void SynthCalled(string call, string text, params ReadOnlySpan<int> numbers);
}
