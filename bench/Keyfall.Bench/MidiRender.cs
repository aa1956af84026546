using Keyfall.Platform.Headless;
using NAudio.Midi;

namespace Keyfall.Bench;

/// <summary>
/// A MIDI file reduced to what the game's synthesizer calls carry (program changes, notes on and
/// off, tempo) with every melodic channel set to one program, and its offline render through the
/// synthesizer layer.
/// </summary>
public sealed class MidiRender
{
    public readonly record struct Call(long frame, int kind, int chanel, int value, int velocity);

    public const int PROGRAM = 0, NOTE_ON = 1, NOTE_OFF = 2;
    const int PERCUSSION = 10;

    public readonly List<Call> calls = new();
    public readonly long frames;

    /// <summary>Reads the source and writes the reduced file that both synthesizers render.</summary>
    public MidiRender(string sourceMidi, int program, string reducedMidi)
    {
        var source = new MidiFile(sourceMidi, strictChecking: false);
        var reduced = new MidiEventCollection(1, source.DeltaTicksPerQuarterNote);
        reduced.AddTrack();
        var all = new List<MidiEvent>();
        for (int t = 0; t < source.Tracks; t++) all.AddRange(source.Events[t]);
        // In time order; events at the same time keep their track order.
        all = all.Select((e, i) => (e, i)).OrderBy(p => p.e.AbsoluteTime).ThenBy(p => p.i).Select(p => p.e).ToList();

        var channels = new SortedSet<int>();
        foreach (MidiEvent e in all)
            if (e is NoteEvent n && n.Channel != PERCUSSION) channels.Add(n.Channel);
        foreach (int c in channels)
        {
            reduced[0].Add(new PatchChangeEvent(0, c, program));
            calls.Add(new Call(0, PROGRAM, c - 1, program, 0));
        }

        double seconds = 0;
        long lastTick = 0;
        double microsecondsPerQuarter = 500_000;
        long lastTime = 0;
        foreach (MidiEvent e in all)
        {
            seconds += (e.AbsoluteTime - lastTick) * microsecondsPerQuarter / 1e6 / source.DeltaTicksPerQuarterNote;
            lastTick = e.AbsoluteTime;
            long frame = (long)Math.Round(seconds * LibFluidSynth.SAMPLE_RATE);
            switch (e)
            {
                case TempoEvent tempo:
                    microsecondsPerQuarter = tempo.MicrosecondsPerQuarterNote;
                    reduced[0].Add(new TempoEvent(tempo.MicrosecondsPerQuarterNote, e.AbsoluteTime));
                    break;
                case NoteOnEvent on when on.Channel != PERCUSSION && on.Velocity > 0:
                    reduced[0].Add(new NoteEvent(e.AbsoluteTime, on.Channel, MidiCommandCode.NoteOn, on.NoteNumber, on.Velocity));
                    calls.Add(new Call(frame, NOTE_ON, on.Channel - 1, on.NoteNumber, on.Velocity));
                    lastTime = e.AbsoluteTime;
                    break;
                case NoteEvent off when off.Channel != PERCUSSION && (off.CommandCode == MidiCommandCode.NoteOff || off.CommandCode == MidiCommandCode.NoteOn):
                    reduced[0].Add(new NoteEvent(e.AbsoluteTime, off.Channel, MidiCommandCode.NoteOff, off.NoteNumber, 0));
                    calls.Add(new Call(frame, NOTE_OFF, off.Channel - 1, off.NoteNumber, 0));
                    lastTime = e.AbsoluteTime;
                    frames = frame;
                    break;
            }
        }
        reduced[0].Add(new MetaEvent(MetaEventType.EndTrack, 0, lastTime));
        MidiFile.Export(reducedMidi, reduced);
    }

    /// <summary>A synthesizer layer with the SoundFont loaded (and so warmed up), on a device nobody else pulls.</summary>
    public static (LibFluidSynth synth, HeadlessAudio device) Load(string soundFont, float gain)
    {
        var device = new HeadlessAudio { Recording = false };
        var synth = new LibFluidSynth(device);
        synth.init(gain);
        synth.loadSF(soundFont);
        return (synth, device);
    }

    /// <summary>Renders the whole file in fills of the given size, each call made at its frame, and writes it as a WAV file.</summary>
    public void Render(LibFluidSynth synth, HeadlessAudio device, string wavFile, int fillFrames = 512)
    {
        var output = new float[frames * 2];
        long done = 0;
        int next = 0;
        while (done < frames)
        {
            while (next < calls.Count && calls[next].frame <= done) Send(synth, calls[next++]);
            long until = next < calls.Count ? Math.Min(calls[next].frame, frames) : frames;
            int n = (int)Math.Min(fillFrames, until - done);
            device.Render(output.AsSpan((int)(done * 2), n * 2));
            done += n;
        }
        HeadlessAudio.WriteWav(wavFile, output, LibFluidSynth.SAMPLE_RATE);
    }

    static void Send(LibFluidSynth synth, Call call)
    {
        switch (call.kind)
        {
            case PROGRAM: synth.programChange(call.chanel, call.value); break;
            case NOTE_ON: synth.noteOn(call.chanel, call.value, call.velocity); break;
            default: synth.noteOff(call.chanel, call.value); break;
        }
    }
}
