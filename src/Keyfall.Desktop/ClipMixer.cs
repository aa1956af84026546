using Keyfall.Platform;

namespace Keyfall.Desktop;

/// <summary>
/// One-shot clips mixed on the audio thread from their 16-bit samples, kept packed as the file has
/// them and unpacked a block at a time as each voice reaches it: a mono piano clip takes a twelfth
/// of what a sound of raylib's keeps (float stereo at the device's rate). The main thread starts
/// voices through a fixed ring only it writes; the audio thread takes them at the start of each
/// fill. A clip sounds on a few voices at once, so it can overlap itself; one more start of it
/// takes over its voice started longest ago. Nothing here allocates once it is made.
/// </summary>
public sealed class ClipMixer : IPcmSource
{
    /// <summary>Voices per clip: a key struck again while it still rings overlaps itself this often.</summary>
    public const int VOICES_PER_CLIP = 4;
    /// <summary>Voices in all; past them a start takes over the voice started longest ago.</summary>
    public const int VOICES = 64;
    const int QUEUE_SIZE = 256;
    const int QUEUE_MASK = QUEUE_SIZE - 1;

    struct Start
    {
        public PackedSamples? samples;
        public float volume, pitch;
    }

    struct Voice
    {
        public PackedSamples? samples;
        public double position, step;
        public float volume;
        public long started;
        /// <summary>The block unpacked into the voice's buffer; -1 for none yet.</summary>
        public int block;
    }

    readonly int sampleRate;
    readonly Start[] queue = new Start[QUEUE_SIZE];
    int head; // next slot to read: only the audio thread moves it
    int tail; // next slot to write: only the main thread moves it

    // Owned by the audio thread.
    readonly Voice[] voices = new Voice[VOICES];
    // Each voice's unpacked block, with the frame after it, for stereo at most.
    readonly short[][] unpacked = new short[VOICES][];
    long starts;

    /// <param name="sampleRate">The rate the mix is asked for at; clips of other rates are stepped to it.</param>
    public ClipMixer(int sampleRate)
    {
        this.sampleRate = sampleRate;
        for (int v = 0; v < VOICES; v++) unpacked[v] = new short[(PackedSamples.BLOCK_FRAMES + 1) * 2];
    }

    /// <summary>Main thread: starts a clip at a volume and a pitch (2 is an octave up); false when the ring is full and the start is dropped.</summary>
    public bool Play(PackedSamples samples, float volume, float pitch)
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
            if (voices[v].samples != null) Mix(ref voices[v], unpacked[v], interleavedStereo);
    }

    void TakeStarts()
    {
        int h = head;
        int t = Volatile.Read(ref tail);
        while (h != t)
        {
            ref Start s = ref queue[h];
            ref Voice voice = ref voices[VoiceFor(s.samples!)];
            voice = new Voice { samples = s.samples, step = s.pitch * s.samples!.sampleRate / (double)sampleRate, volume = s.volume, started = ++starts, block = -1 };
            s.samples = null;
            h = (h + 1) & QUEUE_MASK;
        }
        Volatile.Write(ref head, h);
    }

    /// <summary>The clip's oldest voice once it has all of its own; else a silent voice; else the oldest of all.</summary>
    int VoiceFor(PackedSamples samples)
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
    static void Mix(ref Voice voice, short[] buffer, Span<float> output)
    {
        PackedSamples samples = voice.samples!;
        int channels = samples.channels, last = samples.frames - 1;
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
            int block = at / PackedSamples.BLOCK_FRAMES;
            if (block != voice.block)
            {
                samples.Decode(block, buffer);
                voice.block = block;
            }
            int here = (at - block * PackedSamples.BLOCK_FRAMES) * channels, next = here + channels;
            float t = (float)(position - at);
            float left = Lerp(buffer[here], buffer[next], t);
            float right = channels == 1 ? left : Lerp(buffer[here + 1], buffer[next + 1], t);
            output[i] += left * gain;
            output[i + 1] += right * gain;
            position += voice.step;
        }
        voice.position = position;
    }

    static float Lerp(short a, short b, float t) => a + (b - a) * t;
}
