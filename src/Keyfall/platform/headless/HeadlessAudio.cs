namespace Keyfall.Platform.Headless;

/// <summary>Plays nothing aloud; records every sound started, and lets a test pull the PCM stream.</summary>
public sealed class HeadlessAudio : IAudioDevice
{
    public sealed record Played(string clip, float volume, float startTime, float at);

    sealed class Voice(HeadlessAudio device, AudioClip clip, float start, bool loop) : IAudioVoice
    {
        readonly double startedAt = device.Clock() - start;
        bool stopped, paused;
        float pausedAt;

        public bool IsPlaying => !stopped && !paused && (loop || Time < clip.length);
        public float Time => paused ? pausedAt : (float)(device.Clock() - startedAt);
        public float Volume { set { } }
        public void Pause() { pausedAt = Time; paused = true; }
        public void Resume() { paused = false; }
        public void Stop() => stopped = true;
    }

    public readonly List<Played> Sounds = new();
    public IPcmSource? Stream { get; private set; }
    public int StreamSampleRate { get; private set; }
    public bool IsAvailable => true;

    /// <summary>The clock voices measure their position by; the host sets it to its real time.</summary>
    public Func<double> Clock = () => 0;

    public AudioClip? LoadClip(string name, string file) => new(name, file, 2f, null);

    public void PlayOneShot(AudioClip clip, float volume) => Sounds.Add(new Played(clip.name, volume, 0, (float)Clock()));

    public IAudioVoice? Play(AudioClip clip, float startTime, float volume, bool loop)
    {
        Sounds.Add(new Played(clip.name, volume, startTime, (float)Clock()));
        return new Voice(this, clip, startTime, loop);
    }

    public void OpenStream(int sampleRate, IPcmSource source)
    {
        Stream = source;
        StreamSampleRate = sampleRate;
    }

    public void CloseStream() => Stream = null;
}
