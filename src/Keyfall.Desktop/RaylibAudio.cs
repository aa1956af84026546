using Keyfall.Platform;
using Raylib_cs;

namespace Keyfall.Desktop;

/// <summary>The sound card through raylib; without one the game runs on silently.</summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable) Log.Warning("No audio device: the game runs without sound.");
    }

    public bool IsAvailable { get; }

    public AudioClip? LoadClip(string name, string file)
    {
        if (!IsAvailable) return null;
        var sound = Raylib.LoadSound(file);
        if (sound.FrameCount == 0) return null;
        return new AudioClip(name, file, sound.FrameCount / (float)sound.Stream.SampleRate, sound);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (clip.handle is not Sound sound) return;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public IAudioVoice? Play(AudioClip clip, float startTime, float volume, bool loop) => null;

    public void OpenStream(int sampleRate, IPcmSource source) { }

    public void CloseStream() { }

    public void Dispose()
    {
        if (IsAvailable) Raylib.CloseAudioDevice();
    }
}
