using Keyfall.Platform;
using MeltySynth;

namespace Keyfall;

/// <summary>
/// The synthesizer's side of the audio thread. The main thread posts calls into a fixed ring that
/// only it writes; the audio thread takes them at the start of each fill and renders. Neither side
/// ever waits for the other, and nothing here allocates once it is made.
/// </summary>
internal sealed class SynthStream : IPcmSource
{
    const int QUEUE_SIZE = 4096;
    const int QUEUE_MASK = QUEUE_SIZE - 1;
    /// <summary>Frames rendered per pass into the left and right buffers; longer fills take several passes.</summary>
    public const int RENDER_FRAMES = 512;

    readonly SynthEvent[] queue = new SynthEvent[QUEUE_SIZE];
    int head; // next slot to read: only the audio thread moves it
    int tail; // next slot to write: only the main thread moves it

    // Owned by the audio thread.
    Synthesizer? synthesizer;
    readonly float[] left = new float[RENDER_FRAMES];
    readonly float[] right = new float[RENDER_FRAMES];

    /// <summary>Main thread: queues a call; false when the queue is full and the call is dropped.</summary>
    public bool Post(in SynthEvent e)
    {
        int t = tail;
        int next = (t + 1) & QUEUE_MASK;
        if (next == Volatile.Read(ref head)) return false;
        queue[t] = e;
        Volatile.Write(ref tail, next);
        return true;
    }

    /// <summary>Main thread, once no audio thread pulls any more: forgets the synthesizer and every queued call.</summary>
    public void Reset()
    {
        Array.Clear(queue);
        head = tail = 0;
        synthesizer = null;
    }

    public void Fill(Span<float> interleavedStereo)
    {
        TakeQueuedCalls();
        if (synthesizer == null) interleavedStereo.Clear();
        else Render(synthesizer, interleavedStereo, left, right);
    }

    void TakeQueuedCalls()
    {
        int h = head;
        int t = Volatile.Read(ref tail);
        while (h != t)
        {
            ref SynthEvent e = ref queue[h];
            Apply(ref e);
            e.synthesizer = null;
            h = (h + 1) & QUEUE_MASK;
        }
        Volatile.Write(ref head, h);
    }

    void Apply(ref SynthEvent e)
    {
        if (e.kind == SynthEvent.Kind.Replace)
        {
            synthesizer = e.synthesizer;
            return;
        }
        if (synthesizer == null) return;
        switch (e.kind)
        {
            case SynthEvent.Kind.ProgramChange:
                synthesizer.ProcessMidiMessage(e.chanel, 0xC0, e.value, 0);
                break;
            case SynthEvent.Kind.NoteOn:
                synthesizer.NoteOn(e.chanel, e.value, e.velocity);
                break;
            case SynthEvent.Kind.NoteOff:
                synthesizer.NoteOff(e.chanel, e.value);
                break;
        }
    }

    /// <summary>Renders into interleaved stereo through the given work buffers, in passes of their length.</summary>
    public static void Render(Synthesizer synthesizer, Span<float> interleavedStereo, float[] left, float[] right)
    {
        int frames = interleavedStereo.Length / 2;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(left.Length, frames - done);
            synthesizer.Render(left.AsSpan(0, n), right.AsSpan(0, n));
            Span<float> output = interleavedStereo.Slice(done * 2, n * 2);
            for (int i = 0; i < n; i++)
            {
                output[2 * i] = left[i];
                output[2 * i + 1] = right[i];
            }
            done += n;
        }
    }
}
