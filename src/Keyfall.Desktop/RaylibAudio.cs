using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Keyfall.Platform;
using Raylib_cs;

namespace Keyfall.Desktop;

/// <summary>
/// The sound card through raylib, opened ahead on a worker or on first use. Short clips are
/// decoded whole to 16-bit samples, kept packed, on a worker thread in the order they were loaded,
/// and play as one-shots through the game's own mixer on a stream of its own; clips started at a
/// position stream from their file; the synthesizer's PCM stream is pulled by the audio thread
/// itself. The final mix goes through the game's limiter before the card. Without a sound card
/// there is one warning and then silence.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    /// <summary>Clips longer than this stream from their file instead of being decoded whole.</summary>
    const float LONG_CLIP_SECONDS = 10f;
    /// <summary>Frames of each of the two buffers of a streamed clip, refilled once a frame: long enough to ride out a slow frame.</summary>
    const int CLIP_STREAM_FRAMES = 4096;
    /// <summary>Frames of the buffers of the pulled streams (the synthesizer's, the one-shots'): they hold no queued sound; raylib still sizes them.</summary>
    public const int PCM_STREAM_FRAMES = 256;
    /// <summary>The rate the device most likely mixes at, and the one-shots' (the piano clips are recorded at it); the limiter's release time depends on it.</summary>
    const int MIX_SAMPLE_RATE = 44100;

    sealed class Clip(string file)
    {
        public readonly string file = file;
        /// <summary>1 once the worker or the main thread has taken the clip to decode.</summary>
        public int claimed;
        /// <summary>Set once <see cref="samples"/> holds the decoded clip.</summary>
        public volatile bool decoded;
        public PackedSamples? samples;
        public Music music;
        public bool hasMusic;
        public Voice? voice;
    }

    /// <summary>A clip streaming from its file; one at a time per clip.</summary>
    sealed class Voice(Clip clip) : IAudioVoice
    {
        public readonly Clip clip = clip;
        public bool stopped, paused;

        public bool IsPlaying => !stopped && !paused && Raylib.IsMusicStreamPlaying(clip.music);
        public float Time => stopped ? 0 : Raylib.GetMusicTimePlayed(clip.music);

        public void SetVolume(float volume)
        {
            if (!stopped) Raylib.SetMusicVolume(clip.music, volume);
        }

        public void Pause()
        {
            if (stopped) return;
            paused = true;
            Raylib.PauseMusicStream(clip.music);
        }

        public void Stop()
        {
            if (stopped) return;
            stopped = true;
            Raylib.StopMusicStream(clip.music);
        }
    }

    // The audio thread reads these; the main thread sets the source only while no stream is pulling it.
    static IPcmSource? pcmSource;
    static long pcmCalls, pcmFrames;
    static Exception? pcmFailure;
    static readonly SoftLimiter MixLimiter = new(MIX_SAMPLE_RATE);
    static ClipMixer? oneShots;
    static Exception? oneShotFailure;

    readonly List<Clip> clips = new();
    readonly List<Voice> streaming = new();
    readonly System.Collections.Concurrent.BlockingCollection<Clip> toDecode = new();
    Thread? decoder;
    ScheduledTask? refill;
    AudioStream pcmStream, oneShotStream;
    bool pcmOpen, oneShotsOpen;
    float streamVolume = 1f;
    bool opened, available, disposed;
    Task? openingAhead;
    /// <summary>What opening had to say, written once the game asks for the device, when its log is open.</summary>
    readonly List<string> openWarnings = new();

    public RaylibAudio()
    {
    }

    public bool IsAvailable
    {
        get
        {
            Ready();
            return available;
        }
    }

    /// <summary>
    /// Opens the device on a worker, so that it opens while the window does (native work on the
    /// main thread) rather than after it. The environment is set here, on the main thread, since
    /// the window's libraries read theirs meanwhile.
    /// </summary>
    public void OpenAhead()
    {
        AskForShortSoundServerBuffer();
        openingAhead = Task.Run(Open);
    }

    void Ready()
    {
        if (openingAhead != null) openingAhead.Wait();
        else Open();
        foreach (string warning in openWarnings) Log.Warning(warning);
        openWarnings.Clear();
    }

    /// <summary>Callbacks of the PCM stream so far, and the frames they asked for: the device's period is frames ÷ calls.</summary>
    public static long PcmCalls => Interlocked.Read(ref pcmCalls);
    public static long PcmFrames => Interlocked.Read(ref pcmFrames);

    void Open()
    {
        if (opened || disposed) return;
        opened = true;
        if (openingAhead == null) AskForShortSoundServerBuffer();
        SoundLibraryErrors.Silence();
        // A missing device is the game's one warning below, not raylib's as well.
        RaylibLog.WithoutWarnings(Raylib.InitAudioDevice);
        available = Raylib.IsAudioDeviceReady();
        if (!available)
        {
            openWarnings.Add("No sound device: the game runs without sound.");
            return;
        }
        Raylib.AttachAudioMixedProcessor(&LimitMix);
        oneShotStream = LoadPulledStream(MIX_SAMPLE_RATE);
        if (!Raylib.IsAudioStreamValid(oneShotStream))
        {
            openWarnings.Add("Can not open the audio stream of the game's sounds.");
            return;
        }
        oneShots = new ClipMixer(MIX_SAMPLE_RATE);
        Raylib.SetAudioStreamCallback(oneShotStream, &FillOneShots);
        Raylib.PlayAudioStream(oneShotStream);
        oneShotsOpen = true;
    }

    /// <summary>A float stereo stream with short buffers, for the audio thread to pull.</summary>
    static AudioStream LoadPulledStream(int sampleRate)
    {
        Raylib.SetAudioStreamBufferSizeDefault(PCM_STREAM_FRAMES);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        Raylib.SetAudioStreamBufferSizeDefault(CLIP_STREAM_FRAMES);
        return stream;
    }

    public AudioClip? LoadClip(string name, string file)
    {
        // Without a device a clip still exists, silent, so the game never reports it missing.
        if (!IsAvailable) return new AudioClip(name, file, 0f, null);
        var clip = new Clip(file);
        // A short Ogg clip is sized from its pages and decoded later; anything else is opened to be sized.
        if (OggLength.Seconds(file) is float known && known <= LONG_CLIP_SECONDS)
        {
            clips.Add(clip);
            Decode(clip);
            return new AudioClip(name, file, known, clip);
        }
        Music music = Raylib.LoadMusicStream(file);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning($"Can not decode the sound {file}");
            return null;
        }
        float length = Raylib.GetMusicTimeLength(music);
        if (length > LONG_CLIP_SECONDS)
        {
            clip.music = music;
            clip.hasMusic = true;
        }
        else
        {
            Raylib.UnloadMusicStream(music);
            Decode(clip);
        }
        clips.Add(clip);
        return new AudioClip(name, file, length, clip);
    }

    /// <summary>Queues a short clip for the worker; it can play as soon as it is decoded.</summary>
    void Decode(Clip clip)
    {
        if (decoder == null)
        {
            decoder = new Thread(DecodeClips) { IsBackground = true, Name = "Clip decoder", Priority = ThreadPriority.BelowNormal };
            decoder.Start();
        }
        toDecode.Add(clip);
    }

    void DecodeClips()
    {
        foreach (Clip clip in toDecode.GetConsumingEnumerable())
            if (Interlocked.Exchange(ref clip.claimed, 1) == 0) DecodeWave(clip);
    }

    static void DecodeWave(Clip clip)
    {
        clip.samples = ReadSamples(clip.file);
        clip.decoded = true;
    }

    /// <summary>A sound file's samples as 16-bit, at its own rate and channels (stereo at most); none when it does not decode.</summary>
    static PackedSamples? ReadSamples(string file)
    {
        Wave wave = Raylib.LoadWave(file);
        if (!Raylib.IsWaveValid(wave)) return null;
        int channels = Math.Min(2, (int)wave.Channels);
        if (wave.SampleSize != 16 || wave.Channels != channels) Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, channels);
        // Packed straight from raylib's copy: no second whole copy of the clip is made.
        var samples = new PackedSamples(new ReadOnlySpan<short>(wave.Data, (int)wave.SampleCount * channels), channels, (int)wave.SampleRate);
        Raylib.UnloadWave(wave);
        return samples;
    }

    /// <summary>The clip's samples, decoded here and now if the worker has not got to it yet.</summary>
    static PackedSamples? DecodedNow(Clip clip)
    {
        if (Interlocked.Exchange(ref clip.claimed, 1) == 0) DecodeWave(clip);
        // The worker is decoding it at this moment.
        while (!clip.decoded) Thread.Sleep(1);
        return clip.samples;
    }

    public bool IsReady(AudioClip clip) => clip.handle is not Clip c || c.hasMusic || c.decoded;

    public void PlayOneShot(AudioClip clip, float volume, float pitch = 1f)
    {
        if (clip.handle is not Clip c || !oneShotsOpen || DecodedNow(c) is not { } samples) return;
        oneShots!.Play(samples, volume, pitch);
    }

    public IAudioVoice? Play(AudioClip clip, float startTime, float volume, bool loop)
    {
        if (clip.handle is not Clip c) return null;
        if (!c.hasMusic)
        {
            c.music = Raylib.LoadMusicStream(c.file);
            c.hasMusic = true;
        }
        c.voice?.Stop();
        Raylib.StopMusicStream(c.music);
        c.music.Looping = loop;
        Raylib.SetMusicVolume(c.music, volume);
        if (startTime > 0) Raylib.SeekMusicStream(c.music, startTime);
        // Fill the buffers before starting, so the first sound is the clip and not a gap.
        Raylib.UpdateMusicStream(c.music);
        Raylib.PlayMusicStream(c.music);
        var voice = new Voice(c);
        c.voice = voice;
        streaming.Add(voice);
        if (refill is not { IsRunning: true }) refill = Scheduler.Run(RefillStreams());
        return voice;
    }

    /// <summary>Once a frame on the main thread: tops up the buffers of every clip that streams.</summary>
    System.Collections.IEnumerator RefillStreams()
    {
        while (streaming.Count > 0)
        {
            for (int i = streaming.Count - 1; i >= 0; i--)
            {
                Voice v = streaming[i];
                if (v.stopped || (!v.paused && !Raylib.IsMusicStreamPlaying(v.clip.music))) streaming.RemoveAt(i);
                else Raylib.UpdateMusicStream(v.clip.music);
            }
            yield return null;
        }
    }

    public void OpenStream(int sampleRate, IPcmSource source)
    {
        if (!IsAvailable) return;
        CloseStream();
        pcmStream = LoadPulledStream(sampleRate);
        if (!Raylib.IsAudioStreamValid(pcmStream))
        {
            Log.Warning("Can not open the synthesizer's audio stream.");
            return;
        }
        pcmSource = source;
        Raylib.SetAudioStreamVolume(pcmStream, streamVolume);
        Raylib.SetAudioStreamCallback(pcmStream, &FillPcmStream);
        Raylib.PlayAudioStream(pcmStream);
        pcmOpen = true;
    }

    public void CloseStream()
    {
        if (!pcmOpen) return;
        // Once unloaded, raylib's mixer no longer calls back for it.
        Raylib.UnloadAudioStream(pcmStream);
        pcmOpen = false;
        pcmSource = null;
        if (Interlocked.Exchange(ref pcmFailure, null) is { } failure)
            Log.Error($"The synthesizer's audio stream failed: {failure}");
    }

    public float StreamVolume
    {
        get => streamVolume;
        set
        {
            streamVolume = value;
            if (pcmOpen) Raylib.SetAudioStreamVolume(pcmStream, value);
        }
    }

    /// <summary>A sound card only plays the synthesizer's stream; it keeps none of its calls.</summary>
    public void SynthCalled(string call, string text, params ReadOnlySpan<int> numbers)
    {
    }

    /// <summary>The audio thread asks for frames of interleaved stereo floats: no allocation, no locks, no logging here.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void FillPcmStream(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        Interlocked.Increment(ref pcmCalls);
        Interlocked.Add(ref pcmFrames, frames);
        IPcmSource? source = pcmSource;
        if (source == null)
        {
            output.Clear();
            return;
        }
        try
        {
            source.Fill(output);
        }
        catch (Exception e)
        {
            // An exception must not cross into native code; it is reported when the stream closes.
            output.Clear();
            pcmFailure = e;
        }
    }

    /// <summary>The audio thread asks for the one-shots' frames, as <see cref="FillPcmStream"/> for the synthesizer's.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void FillOneShots(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            oneShots!.Fill(output);
        }
        catch (Exception e)
        {
            output.Clear();
            oneShotFailure = e;
        }
    }

    /// <summary>The audio thread hands over the whole mix, interleaved stereo floats, on its way to the card.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void LimitMix(void* buffer, uint frames) => MixLimiter.Process(new Span<float>(buffer, (int)frames * 2));

    public void Dispose()
    {
        if (disposed) return;
        openingAhead?.Wait();
        disposed = true;
        toDecode.CompleteAdding();
        decoder?.Join();
        if (!available) return;
        CloseStream();
        if (oneShotsOpen) Raylib.UnloadAudioStream(oneShotStream);
        oneShotsOpen = false;
        oneShots = null;
        if (Interlocked.Exchange(ref oneShotFailure, null) is { } failure)
            Log.Error($"The audio stream of the game's sounds failed: {failure}");
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        foreach (Clip c in clips)
            if (c.hasMusic) Raylib.UnloadMusicStream(c.music);
        clips.Clear();
        streaming.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// A PulseAudio server buffers 75 ms by default, far too late for taps in time with the music;
    /// ask it for 10 ms unless the player set a value. The native environment is what the sound
    /// library reads, so it is set through the C library.
    /// </summary>
    static void AskForShortSoundServerBuffer()
    {
        const string latencyVariable = "PULSE_LATENCY_MSEC";
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(latencyVariable) != null) return;
        try
        {
            setenv(latencyVariable, "10", 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Cannot ask the sound server for a short buffer: {e.Message}");
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    static extern int setenv(string name, string value, int overwrite);
}
