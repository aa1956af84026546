using BenchmarkDotNet.Attributes;
using Keyfall.Platform.Headless;

namespace Keyfall.Bench;

/// <summary>
/// The main thread's cost of sounding a note through the game's note player, with the game
/// started in a headless host and another thread draining the synthesizer's queue as the audio
/// thread would. The synthesizer case includes the note's release by the per-frame step.
/// </summary>
[MemoryDiagnoser]
public class PlayNoteBenchmarks
{
    HeadlessHost host = null!;
    SongPlayer player = null!;
    Thread audioThread = null!;
    volatile bool running;
    readonly Note note = new("n", 0, 0, 60, 0, 100);

    [Params(0, 1)]
    public int instrument;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(contentRoot: BenchContent.Content);
        host.Audio.Recording = false;
        Profile.Instance.Instrument = instrument;
        player = SongPlayer.Instance;
        player.Init();
        running = true;
        // Takes the queued calls as fast as they come, rendering nothing, so the queue never fills.
        audioThread = new Thread(() =>
        {
            while (running) host.Audio.Render(Span<float>.Empty);
        })
        { IsBackground = true };
        audioThread.Start();
    }

    [Benchmark(Description = "PlayNote (+ release for the synthesizer)")]
    public void PlayNote()
    {
        player.PlayNote(note);
        player.Update();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        running = false;
        audioThread.Join();
        host.Dispose();
    }
}
