using System.Globalization;
using System.Text;

namespace Keyfall.Platform.Headless;

/// <summary>
/// Plays nothing aloud. It records every sound started, every call on a playing clip and every
/// synthesizer call, each with the host's frame time, and renders the PCM stream offline on demand,
/// at its volume and through the limiter of the final mix.
/// </summary>
public sealed class HeadlessAudio : IAudioDevice
{
    /// <summary>A one-shot (startTime 0) or a clip started at a position, at a pitch (2 is an octave up).</summary>
    public sealed record Played(string clip, float volume, float startTime, float at, float pitch = 1f);
    /// <summary>"play", "pause", "stop" or "volume" of a clip started with Play, at its position and volume then.</summary>
    public sealed record VoiceCall(string call, string clip, float position, float volume, float at);
    /// <summary>One of the synthesizer's calls with its arguments, space-separated.</summary>
    public sealed record SynthCall(string call, string args, float at);

    sealed class Voice : IAudioVoice
    {
        readonly HeadlessAudio device;
        readonly AudioClip clip;
        readonly bool loop;
        readonly double startedAt;
        bool stopped, paused;
        float pausedAt;
        float volume;

        public Voice(HeadlessAudio device, AudioClip clip, float start, float volume, bool loop)
        {
            this.device = device;
            this.clip = clip;
            this.loop = loop;
            this.volume = volume;
            startedAt = device.Clock() - start;
            device.Record("play", clip, start, volume);
        }

        public bool IsPlaying => !stopped && !paused && (loop || Time < clip.length);
        public float Time => paused ? pausedAt : (float)(device.Clock() - startedAt);

        public void Pause()
        {
            if (stopped || paused) return;
            pausedAt = Time;
            paused = true;
            device.Record("pause", clip, pausedAt, volume);
        }

        public void Stop()
        {
            if (stopped) return;
            device.Record("stop", clip, Time, volume);
            stopped = true;
        }

        public void SetVolume(float volume)
        {
            if (stopped || volume == this.volume) return;
            this.volume = volume;
            device.Record("volume", clip, Time, volume);
        }
    }

    public readonly List<Played> Sounds = new();
    public readonly List<VoiceCall> VoiceCalls = new();
    public readonly List<SynthCall> SynthCalls = new();
    /// <summary>Files opened through <see cref="LoadClip"/>, in order.</summary>
    public readonly List<string> LoadedFiles = new();
    /// <summary>Off for benchmarks and long runs, which would otherwise fill the lists.</summary>
    public bool Recording = true;

    public IPcmSource? Stream { get; private set; }
    public int StreamSampleRate { get; private set; }
    public float StreamVolume { get; set; } = 1f;
    public bool IsAvailable => true;

    // Made with the stream, at its rate.
    SoftLimiter? limiter;

    /// <summary>The clock voices measure their position by; the host sets it to its real time.</summary>
    public Func<double> Clock = () => 0;

    float Now => (float)Clock();

    public AudioClip? LoadClip(string name, string file)
    {
        if (Recording) LoadedFiles.Add(file);
        return new AudioClip(name, file, 2f, null);
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch = 1f)
    {
        if (Recording) Sounds.Add(new Played(clip.name, volume, 0, Now, pitch));
    }

    /// <summary>Names of clips a test holds back, as if still being decoded.</summary>
    public readonly HashSet<string> NotReady = new();

    public bool IsReady(AudioClip clip) => !NotReady.Contains(clip.name);

    public IAudioVoice? Play(AudioClip clip, float startTime, float volume, bool loop)
    {
        if (Recording) Sounds.Add(new Played(clip.name, volume, startTime, Now));
        return new Voice(this, clip, startTime, volume, loop);
    }

    void Record(string call, AudioClip clip, float position, float volume)
    {
        if (Recording) VoiceCalls.Add(new VoiceCall(call, clip.name, position, volume, Now));
    }

    /// <summary>Keeps the call, its numbers written out after its text, space-separated.</summary>
    public void SynthCalled(string call, string text, params ReadOnlySpan<int> numbers)
    {
        if (!Recording) return;
        var args = new StringBuilder(text);
        foreach (int n in numbers)
        {
            if (args.Length > 0) args.Append(' ');
            args.Append(n.ToString(CultureInfo.InvariantCulture));
        }
        SynthCalls.Add(new SynthCall(call, args.ToString(), Now));
    }

    public void OpenStream(int sampleRate, IPcmSource source)
    {
        Stream = source;
        StreamSampleRate = sampleRate;
        limiter = new SoftLimiter(sampleRate);
    }

    public void CloseStream() => Stream = null;

    /// <summary>Pulls the open stream as the audio thread would and mixes it as the sound card does: at its volume, then limited.</summary>
    public void Render(Span<float> interleavedStereo)
    {
        if (Stream == null)
        {
            interleavedStereo.Clear();
            return;
        }
        Stream.Fill(interleavedStereo);
        float volume = StreamVolume;
        if (volume != 1f)
            for (int i = 0; i < interleavedStereo.Length; i++) interleavedStereo[i] *= volume;
        limiter!.Process(interleavedStereo);
    }

    /// <summary>The next frames of the stream, interleaved stereo.</summary>
    public float[] Render(int frames)
    {
        var buffer = new float[frames * 2];
        Render(buffer);
        return buffer;
    }

    /// <summary>Writes interleaved stereo samples as a 16-bit WAV file.</summary>
    public static void WriteWav(string path, ReadOnlySpan<float> interleavedStereo, int sampleRate)
    {
        var samples = new short[interleavedStereo.Length];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (short)MathF.Round(Math.Clamp(interleavedStereo[i], -1f, 1f) * short.MaxValue);
        int dataBytes = samples.Length * 2;
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)2);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 4);
        writer.Write((short)4);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        writer.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
    }
}
