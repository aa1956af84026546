using Keyfall.Platform;

namespace Keyfall.Desktop;

/// <summary>
/// One-shot clips mixed on the audio thread from their decoded 16-bit samples, kept as the file has
/// them: a mono piano clip takes a quarter of what a sound of raylib's keeps (float stereo at the
/// device's rate). The main thread starts voices through a fixed ring only it writes; the audio
/// thread takes them at the start of each fill. A clip sounds on a few voices at once, so it can
/// overlap itself; one more start of it takes over its voice started longest ago. Nothing here
/// allocates once it is made.
/// </summary>
public sealed class ClipMixer : IPcmSource
{
    /// <summary>Voices per clip: a key struck again while it still rings overlaps itself this often.</summary>
    public const int VOICES_PER_CLIP = 4;
    /// <summary>Voices in all; past them a start takes over the voice started longest ago.</summary>
    public const int VOICES = 64;
    const int QUEUE_SIZE = 256;
    const int QUEUE_MASK = QUEUE_SIZE - 1;

    /// <summary>A clip's decoded samples: interleaved 16-bit, mono or stereo.</summary>
    public sealed class Samples(short[] data, int channels, int sampleRate)
    {
        public readonly short[] data = data;
        public readonly int channels = channels, sampleRate = sampleRate;
        public int Frames => data.Length / channels;
    }

    struct Start
    {
        public Samples? samples;
        public float volume, pitch;
    }

    struct Voice
    {
        public Samples? samples;
        public double position, step;
        public float volume;
        public long started;
    }

    readonly int sampleRate;
    readonly Start[] queue = new Start[QUEUE_SIZE];
    int head; // next slot to read: only the audio thread moves it
    int tail; // next slot to write: only the main thread moves it

    // Owned by the audio thread.
    readonly Voice[] voices = new Voice[VOICES];
    long starts;

    /// <param name="sampleRate">The rate the mix is asked for at; clips of other rates are stepped to it.</param>
    public ClipMixer(int sampleRate) => this.sampleRate = sampleRate;

    /// <summary>Main thread: starts a clip at a volume and a pitch (2 is an octave up); false when the ring is full and the start is dropped.</summary>
    public bool Play(Samples samples, float volume, float pitch)
    {
        int t = tail;
        int next = (t + 1) & QUEUE_MASK;
        if (next == Volatile.Read(ref head)) return false;
        queue[t] = new Start { samples = samples, volume = volume, pitch = pitch };
        Volatile.Write(ref tail, next);
        return true;
    }

    /// <summary>Audio thread: the sum of every voice, as interleaved stereo.</summary>
    public void Fill(Span<float> interleavedStereo)
    {
        TakeStarts();
        interleavedStereo.Clear();
        for (int v = 0; v < voices.Length; v++)
            if (voices[v].samples != null) Mix(ref voices[v], interleavedStereo);
    }

    void TakeStarts()
    {
        int h = head;
        int t = Volatile.Read(ref tail);
        while (h != t)
        {
            ref Start s = ref queue[h];
            ref Voice voice = ref voices[VoiceFor(s.samples!)];
            voice = new Voice { samples = s.samples, step = s.pitch * s.samples!.sampleRate / (double)sampleRate, volume = s.volume, started = ++starts };
            s.samples = null;
            h = (h + 1) & QUEUE_MASK;
        }
        Volatile.Write(ref head, h);
    }

    /// <summary>The clip's oldest voice once it has all of its own; else a silent voice; else the oldest of all.</summary>
    int VoiceFor(Samples samples)
    {
        int own = 0, oldestOwn = -1, free = -1, oldest = 0;
        for (int v = 0; v < voices.Length; v++)
        {
            ref Voice voice = ref voices[v];
            if (voice.samples == null)
            {
                if (free < 0) free = v;
                continue;
            }
            if (voice.started < voices[oldest].started || voices[oldest].samples == null) oldest = v;
            if (voice.samples != samples) continue;
            own++;
            if (oldestOwn < 0 || voice.started < voices[oldestOwn].started) oldestOwn = v;
        }
        if (own >= VOICES_PER_CLIP) return oldestOwn;
        return free >= 0 ? free : oldest;
    }

    /// <summary>Adds a voice into the mix, read between samples by a straight line, and ends it after its last frame.</summary>
    static void Mix(ref Voice voice, Span<float> output)
    {
        Samples samples = voice.samples!;
        short[] data = samples.data;
        int channels = samples.channels, last = samples.Frames - 1;
        float gain = voice.volume / 32768f;
        double position = voice.position;
        for (int i = 0; i < output.Length; i += 2)
        {
            int at = (int)position;
            if (at > last)
            {
                voice.samples = null;
                return;
            }
            float t = (float)(position - at);
            int next = at < last ? at + 1 : at;
            float left = Lerp(data[at * channels], data[next * channels], t);
            float right = channels == 1 ? left : Lerp(data[at * channels + 1], data[next * channels + 1], t);
            output[i] += left * gain;
            output[i + 1] += right * gain;
            position += voice.step;
        }
        voice.position = position;
    }

    static float Lerp(short a, short b, float t) => a + (b - a) * t;
}
