namespace Keyfall.Platform;

/// <summary>Plays clips: one-shots that overlap, and one main clip that can seek, pause and stop.</summary>
public class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    /// <summary>Where Play starts the main clip, in seconds.</summary>
    public float time;

    IAudioVoice? voice;
    float mainVolume = 1f;

    IAudioDevice? Device => gameObject.engine.Backend?.Audio;

    public bool isPlaying => voice?.IsPlaying ?? false;

    /// <summary>The main clip's volume, which a clip already playing follows at once, and the scale of one-shots.</summary>
    public float volume
    {
        get => mainVolume;
        set
        {
            mainVolume = value;
            voice?.SetVolume(value);
        }
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f, float pitch = 1f) => Device?.PlayOneShot(oneShot, volume * volumeScale, pitch);

    public bool IsReady(AudioClip oneShot) => Device?.IsReady(oneShot) ?? true;

    public void Play()
    {
        Stop();
        if (clip == null || Device == null) return;
        voice = Device.Play(clip, time, volume, loop);
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    public void Pause() => voice?.Pause();

    protected internal override void OnDestroy() => Stop();
}
