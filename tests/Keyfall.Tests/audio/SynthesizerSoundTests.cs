/*
 * Listens to the samples the synthesizer produces instead of the calls made to it. StepWithSound
 * renders and steps in turn, and Envelope reduces the stereo result to one loudness value per
 * window, in which the tests look for note starts and silence. The last two tests use
 * LibFluidSynth directly on a headless device, with no SongPlayer: one renders on a second thread
 * while notes are sent, the other renders nothing at all.
 */
using Keyfall.Platform;
using Keyfall.Platform.Headless;

namespace Keyfall.Tests.audio;

/// <summary>What the synthesizer really renders, pulled offline from the headless device.</summary>
public class SynthesizerSoundTests
{
    const int RATE = LibFluidSynth.SAMPLE_RATE;
    /// <summary>
    /// Stereo frames per game frame: at 44100 Hz and 60 frames a second this is 735.
    /// </summary>
    static readonly int FrameSamples = (int)Math.Round(RATE * HeadlessHost.FRAME_TIME);

    static int InstrumentIndex(string id) => SongPlayer.Instance.instruments.FindIndex(i => i.id == id);

    /// <summary>Steps the game, rendering before each frame the sound up to that frame's time, as a device that keeps pace would.</summary>
    static float[] StepWithSound(HeadlessHost host, float seconds)
    {
        var sound = new List<float>();
        int frames = (int)MathF.Ceiling(seconds / HeadlessHost.FRAME_TIME);
        for (int i = 0; i < frames; i++)
        {
            // Rendering comes first, so a note started in the step below begins with the next
            // piece of sound, just at the time recorded for its call.
            sound.AddRange(host.Audio.Render(FrameSamples));
            host.Step();
        }
        return sound.ToArray();
    }

    /// <summary>Samples per envelope window: one millisecond, near enough.</summary>
    const int WINDOW = 44;

    static int WindowAt(double seconds) => (int)Math.Round(seconds * RATE / WINDOW);

    static double SecondsOf(int windows) => windows * (double)WINDOW / RATE;

    /// <summary>Mono RMS of each window.</summary>
    static float[] Envelope(float[] stereo)
    {
        const int window = WINDOW;
        // Two floats make one stereo frame; frames at the end that do not fill a window are left
        // out.
        var envelope = new float[stereo.Length / 2 / window];
        for (int w = 0; w < envelope.Length; w++)
        {
            double sum = 0;
            for (int i = 0; i < window; i++)
            {
                int frame = w * window + i;
                double mono = (stereo[2 * frame] + stereo[2 * frame + 1]) / 2.0;
                sum += mono * mono;
            }
            envelope[w] = (float)Math.Sqrt(sum / window);
        }
        return envelope;
    }

    /// <summary>
    /// The range is cut to the array but must still hold a window, since Max throws on an empty
    /// one.
    /// </summary>
    static float Max(float[] values, int from, int to) => values[Math.Max(0, from)..Math.Min(values.Length, to)].Max();

    [Fact]
    public void AScalePlayedThroughTheGameSoundsEachNoteWithinFiveMillisecondsOfItsCall()
    {
        int[] scale = [60, 62, 64, 65, 67, 69, 71, 72];
        using var content = new TestContent();
        // Notes start half a second apart and last 0.2 s, so each has faded somewhat before the
        // next. With the song's delay of one second the last starts at 4.5 s, within the 5.5 s
        // rendered.
        content.AddSong("scale", scale.Select((key, i) => new Note("n", 0, i * 0.5f, key, 0.2f, 100)), []);
        using var host = new HeadlessHost(contentRoot: content.Root);
        Profile.Instance.Instrument = 0;
        SongPlayer player = SongPlayer.Instance;
        player.Init();
        player.LoadInstrument(InstrumentIndex("electric-piano"));

        player.PlaySong("scale", "songplayer");
        float[] sound = StepWithSound(host, 5.5f);

        List<HeadlessAudio.SynthCall> noteOns = host.Audio.SynthCalls.Where(c => c.call == "noteOn").ToList();
        // Cuts off the channel, so "0 60 127" is compared as "60 127".
        Assert.Equal(scale.Select(k => $"{k} 127"), noteOns.Select(c => c.args[(c.args.IndexOf(' ') + 1)..]));
        float[] envelope = Envelope(sound);
        Assert.True(envelope.Max() > 0.01f, $"the scale is all but silent (loudest window {envelope.Max()})");
        foreach (HeadlessAudio.SynthCall call in noteOns)
        {
            int expected = WindowAt(call.at);
            // The loudest sound from 30 to 10 ms before the call is what the new note has to rise
            // above.
            float before = Max(envelope, WindowAt(call.at - 0.03), WindowAt(call.at - 0.01));
            float peak = Max(envelope, expected, WindowAt(call.at + 0.1));
            // Three times the earlier level plus a small floor, so that neither a fading note nor
            // near silence passes as a new one.
            Assert.True(peak > 3 * before + 0.002f, $"no new note at {call.at:F3} s (before {before}, peak {peak})");
            // The search starts 10 ms early so that a note sounding too soon is caught as well.
            // The onset is the first window to reach a tenth of the rise from before to peak; the
            // peak itself is above that, so the loop ends.
            int onset = WindowAt(call.at - 0.01);
            while (envelope[onset] < before + 0.1f * (peak - before)) onset++;
            Assert.InRange(SecondsOf(onset - expected), -0.005, 0.005);
        }

        // The same sound written as a WAV file reads back, sample for sample at 16 bits.
        string wav = Path.Combine(host.DataPath, "scale.wav");
        HeadlessAudio.WriteWav(wav, sound, RATE);
        byte[] bytes = File.ReadAllBytes(wav);
        // A header of 44 bytes, then two bytes for each sample.
        Assert.Equal(44 + sound.Length * 2, bytes.Length);
        int loudest = Array.IndexOf(sound, sound.Max());
        Assert.Equal(sound[loudest], BitConverter.ToInt16(bytes, 44 + 2 * loudest) / 32767f, 3);
    }

    [Fact]
    public void LoadingAnotherInstrumentSilencesTheEarlierSynthesizerAtOnce()
    {
        using var host = new HeadlessHost();
        Profile.Instance.Instrument = 0;
        SongPlayer player = SongPlayer.Instance;
        player.Init();
        player.LoadInstrument(InstrumentIndex("organ"));
        player.PlayNote(new Note("n", 0, 0, 60, 30, 127));
        // The last 50 windows, about 50 ms, must all be audible: the 30-second note is still held
        // when the instrument changes.
        Assert.True(Envelope(StepWithSound(host, 0.5f))[^50..].Min() > 0.005f);

        player.LoadInstrument(InstrumentIndex("violin"));
        // Exact zeros are required from the first sample on, so the old note may not even fade
        // out.
        Assert.All(host.Audio.Render(RATE / 10), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void CallsFromTheMainThreadReachTheSynthesizerWhileAnotherThreadRendersAndNoneIsLost()
    {
        var warnings = new List<string>();
        void Listen(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }
        new Engine();
        Log.Written += Listen;
        var device = new HeadlessAudio { Recording = false };
        var synth = new LibFluidSynth(device);
        synth.init(1.2f);
        synth.loadSF(Path.Combine(TestContent.Packaged, "soundfonts", "organ.sf2"));
        for (int c = 0; c < 5; c++) synth.programChange(c, 19);

        bool running = true;
        Exception? failure = null;
        var audioThread = new Thread(() =>
        {
            var fill = new float[256 * 2];
            // An exception that left the thread would end the test process, so it is kept and
            // asserted after Join.
            try { while (Volatile.Read(ref running)) device.Render(fill); }
            catch (Exception e) { failure = e; }
        });
        audioThread.Start();
        for (int i = 0; i < 3000; i++)
        {
            // Cycles through the five channels and keys 48 to 71, and releases each note before
            // the next begins.
            int c = i % 5, key = 48 + i % 24;
            synth.noteOn(c, key, 127);
            Thread.SpinWait(200);
            synth.noteOff(c, key);
            // Far faster than any player, but not so fast that the queue fills.
            if (i % 50 == 0) Thread.Sleep(1);
        }
        Volatile.Write(ref running, false);
        // After this only the test's own thread renders, and the failure can be read.
        audioThread.Join();

        Assert.Null(failure);
        Assert.Empty(warnings);
        // An organ holds a note for as long as it is on: any lost "noteOff" would still sound.
        float[] tail = device.Render(RATE * 3);
        // Checks the last fifth of a second, two floats per frame, by when the released notes have
        // died away.
        Assert.True(tail[^(RATE / 5 * 2)..].Max(Math.Abs) < 1e-3f);
    }

    [Fact]
    public void WhenNothingPullsTheStreamCallsAreDroppedWithOneWarningAndNeverWaitedOn()
    {
        var warnings = new List<string>();
        void Listen(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }
        new Engine();
        Log.Written += Listen;
        var device = new HeadlessAudio { Recording = false };
        var synth = new LibFluidSynth(device);
        synth.init(1.2f);
        // Nothing renders, so the queue fills up. A call that waited for room would hang here, and
        // a warning for each dropped call would break the count of one.
        for (int i = 0; i < 10_000; i++) synth.noteOn(0, 60, 127);
        Assert.Single(warnings);
    }
}
