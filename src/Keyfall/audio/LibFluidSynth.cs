using System.Globalization;
using Keyfall.Platform;
using MeltySynth;

namespace Keyfall;

/// <summary>
/// The SoundFont synthesizer, reached through six calls from the main thread. It renders on the
/// audio device's own thread, into a stream the device pulls from; the calls travel to it through
/// a queue that never makes the audio thread wait. Without a sound device every call does nothing.
/// </summary>
public class LibFluidSynth
{
    public const int SAMPLE_RATE = 44100;
    /// <summary>Synthesizer master volume for an instrument gain of 1; the instruments' gains scale it.</summary>
    public const float VOLUME_PER_GAIN = 0.5f;
    /// <summary>Seconds of sound rendered and thrown away when a synthesizer is made, so the runtime has compiled its code before the first real note.</summary>
    public const float WARM_UP_SECONDS = 0.25f;

    // Reverb and chorus take two thirds of the render time; the game's notes are short and play dry.
    static readonly SynthesizerSettings Settings = new(SAMPLE_RATE) { EnableReverbAndChorus = false };

    /// <summary>The device the synthesizer plays on, none without sound.</summary>
    readonly IAudioDevice? device;
    /// <summary>The device told of every call, also when it has no sound.</summary>
    readonly IAudioDevice? listener;
    readonly SynthStream stream = new();
    bool streamOpen;
    bool warnedQueueFull;
    float gain = 1f;

    public LibFluidSynth(IAudioDevice? device)
    {
        this.device = device is { IsAvailable: true } ? device : null;
        listener = device;
    }

    /// <summary>Starts a new synthesizer with this output gain; the earlier one falls silent at once.</summary>
    public void init(float gain)
    {
        listener?.SynthCalled("init", gain.ToString(CultureInfo.InvariantCulture));
        if (device == null) return;
        this.gain = gain;
        OpenStream();
        Post(new SynthEvent { kind = SynthEvent.Kind.Replace });
    }

    /// <summary>Loads the SoundFont 2 file at this absolute path into the synthesizer; a file that cannot be read is logged and nothing is loaded.</summary>
    public void loadSF(string sf2Path)
    {
        listener?.SynthCalled("loadSF", sf2Path);
        if (device == null) return;
        Synthesizer synthesizer;
        try
        {
            synthesizer = new Synthesizer(new SoundFont(sf2Path), Settings);
        }
        catch (Exception e)
        {
            // A SoundFont is a file from disk: whatever its parser throws, the game goes on without it.
            Log.Error($"Can not load the SoundFont {sf2Path}: {e.Message}");
            return;
        }
        WarmUp(synthesizer);
        synthesizer.MasterVolume = gain * VOLUME_PER_GAIN;
        OpenStream();
        Post(new SynthEvent { kind = SynthEvent.Kind.Replace, synthesizer = synthesizer });
    }

    public void programChange(int c, int p)
    {
        listener?.SynthCalled("programChange", "", c, p);
        Post(new SynthEvent { kind = SynthEvent.Kind.ProgramChange, chanel = c, value = p });
    }

    public void noteOn(int chanel, int key, int velocity)
    {
        listener?.SynthCalled("noteOn", "", chanel, key, velocity);
        Post(new SynthEvent { kind = SynthEvent.Kind.NoteOn, chanel = chanel, value = key, velocity = velocity });
    }

    public void noteOff(int chanel, int key)
    {
        listener?.SynthCalled("noteOff", "", chanel, key);
        Post(new SynthEvent { kind = SynthEvent.Kind.NoteOff, chanel = chanel, value = key });
    }

    /// <summary>Releases the synthesizer and its audio output.</summary>
    public void destroy()
    {
        listener?.SynthCalled("destroy", "");
        if (!streamOpen) return;
        device!.CloseStream();
        streamOpen = false;
        stream.Reset();
    }

    void OpenStream()
    {
        if (streamOpen) return;
        device!.OpenStream(SAMPLE_RATE, stream);
        streamOpen = true;
    }

    void Post(in SynthEvent e)
    {
        if (!streamOpen || stream.Post(e) || warnedQueueFull) return;
        warnedQueueFull = true;
        Log.Warning("The synthesizer is not keeping up: some note events were dropped.");
    }

    /// <summary>A few notes rendered while nobody listens yet, then a clean reset.</summary>
    static void WarmUp(Synthesizer synthesizer)
    {
        var left = new float[SynthStream.RENDER_FRAMES];
        var right = new float[SynthStream.RENDER_FRAMES];
        var block = new float[SynthStream.RENDER_FRAMES * 2];
        for (int c = 0; c < 5; c++) synthesizer.NoteOn(c, 48 + 5 * c, 127);
        int blocks = (int)(WARM_UP_SECONDS * SAMPLE_RATE / SynthStream.RENDER_FRAMES);
        for (int i = 0; i < blocks; i++)
        {
            if (i == blocks / 2) synthesizer.NoteOffAll(false);
            SynthStream.Render(synthesizer, block, left, right);
        }
        synthesizer.Reset();
    }
}
