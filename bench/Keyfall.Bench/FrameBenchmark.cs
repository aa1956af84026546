/*
 * Measures single steps of the headless host while a made-up song plays. Run builds the song,
 * hands it to the game's shared instances, opens the play screen and presses the start tile.
 * Untimed warm-up steps follow, then the timed ones, whose times are sorted for the percentiles.
 */
using System.Diagnostics;
using Keyfall.Platform.Headless;
using Keyfall.Platform.Screens;

namespace Keyfall.Bench;

/// <summary>
/// The cost of one frame of play: the real play screen through the headless host, auto-played,
/// timed frame by frame after a warm-up, with the bytes allocated per frame.
/// Usage: frames [N] (default 3600 frames, one minute of play).
/// </summary>
public static class FrameBenchmark
{
    const int WARM_UP = 600;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 3600;
        using var host = new HeadlessHost();
        host.Audio.Recording = false;
        var song = new SongTileData("Bench", "Keyfall", "bench", 0.2f, 1.5f);
        // The 2,000 tiles start 0.25 s apart and so span 500 s, far more than the default minute
        // of play. Each seventh tile lasts 0.6 s and overlaps the next two.
        for (int i = 0; i < 2000; i++)
        {
            float t = i * 0.25f;
            song.tileTrack.notes.Add(new Note("C4", i * 120, t, 60 + i % 12, i % 7 == 0 ? 0.6f : 0.2f, 100));
            song.playTrack.notes.Add(new Note("C4", i * 120, t, 60 + i % 12, 0.2f, 100));
        }
        Profile.Instance.SongData = new SongData { id = 1, name = song.name, storeID = song.storeID };
        GameManager.Instance.SongTileData = song;
        GameManager.Instance.IsAdmin = true;
        SongPlayer.Instance.Init();
        SceneController.Create().OpenScreen(GameplayScene.NAME);
        // One step comes between opening the screen and reading Game.Instance, which the lines
        // below rely on being set.
        host.Step();
        var game = Game.Instance!;
        game.OnTilePress(game.startTileObject, 0);
        host.Step(WARM_UP);

        var times = new double[frames];
        // Read after the array of times exists, so that the array is not counted. Only this
        // thread's allocations are included, while the collection count is for the whole process.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            host.Step();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        collections = GC.CollectionCount(0) - collections;
        Array.Sort(times);
        Console.WriteLine($"frames {frames}, state {game.stateManager.CurrentStateKey}, pass {game.tileLoopTime}, score {game.Score}");
        // For 3,600 sorted times the 99th percentile is index 3564, with 35 values above it.
        Console.WriteLine($"step time: mean {times.Average():F3} ms, median {times[frames / 2]:F3} ms, p99 {times[(int)(frames * 0.99)]:F3} ms, max {times[^1]:F3} ms");
        Console.WriteLine($"allocated: {allocated / (double)frames:F1} bytes per frame, {collections} gen-0 collections");
        return 0;
    }
}
