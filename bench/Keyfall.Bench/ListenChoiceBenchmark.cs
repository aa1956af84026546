/*
 * Measures how long the listen popup holds up a frame while a large file is worked out. Run writes
 * a generated MIDI file to the temporary folder, boots the game on the headless host and opens the
 * popup on that file. It then changes the difficulty and the track in turn, and after each change
 * Report steps the host until the popup says its choice is settled. Generate builds the file byte
 * by byte with the small writers at the end.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Keyfall.Platform.Headless;
using Keyfall.Platform.Screens;

namespace Keyfall.Bench;

/// <summary>
/// The frames of the listen popup while it works out the tiles of a large MIDI file of the player's: a generated
/// file of four tracks of 50,000 notes each, opened through the headless host, stepped at 60 frames a second in
/// real time until every choice shown is known, then once more after each difficulty and each track is chosen.
/// Usage: listen [NOTES_PER_TRACK].
/// </summary>
public static class ListenChoiceBenchmark
{
    const int TRACKS = 4;
    /// <summary>
    /// Slept after each step and not reduced by the time the step took, so a frame really lasts a
    /// little over 16 ms.
    /// </summary>
    const int FRAME_MS = 16;

    public static int Run(string[] args)
    {
        int notes = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 50_000;
        string file = Path.Combine(Path.GetTempPath(), $"keyfall-bench-{Guid.NewGuid():N}.mid");
        File.WriteAllBytes(file, Generate(notes));
        try
        {
            using var host = new HeadlessHost(contentRoot: BenchContent.Content);
            KeyfallApp.Boot();
            host.Step(30);
            var clock = Stopwatch.StartNew();
            // For this external song the storeID carries the path of the file.
            ScreenManager.Instance!.OpenPopup(ListenPopup.NAME, new SongData { name = "Bench", storeID = file, externalSong = true });
            Console.WriteLine($"{TRACKS * notes:N0} notes; opening the popup: {clock.Elapsed.TotalMilliseconds:F1} ms");
            var popup = (ListenPopup)ScreenManager.Instance.TopPopup!;
            Report("the file read and the first choice worked out", host, popup);
            for (int i = 0; i < popup.layout.difficulties.Count; i++)
            {
                popup.layout.difficulties[i].isOn = true;
                Report("difficulty " + (Difficulty)i, host, popup);
            }
            for (int i = 0; i < TRACKS; i++)
            {
                // Starts from the second entry and wraps round: with four entries the order would
                // be 1, 2, 3, 0.
                popup.Choose(popup.choice with { TilesFrom = popup.trackChoices[(i + 1) % popup.trackChoices.Count] });
                Report("track " + popup.choice.TilesFrom, host, popup);
            }
        }
        finally
        {
            // Runs even when a step throws. The host is disposed before this, as its scope is the
            // try block.
            File.Delete(file);
        }
        return 0;
    }

    static void Report(string what, HeadlessHost host, ListenPopup popup)
    {
        var total = Stopwatch.StartNew();
        var frame = new Stopwatch();
        TimeSpan paused = GC.GetTotalPauseDuration();
        double longest = 0;
        int frames = 0;
        // Steps before it looks at choiceSettled, so that a new choice gets at least one frame.
        // Only the step counts towards the longest frame; the total includes the sleeps. After 120
        // s it gives up and reports what the popup shows then.
        do
        {
            frame.Restart();
            host.Step();
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            frames++;
            Thread.Sleep(FRAME_MS);
        }
        while (!popup.choiceSettled && total.Elapsed.TotalSeconds < 120);
        paused = GC.GetTotalPauseDuration() - paused;
        Console.WriteLine($"{what}: shown after {total.Elapsed.TotalMilliseconds:F0} ms, {frames} frames, longest frame {longest:F2} ms"
            + $" (garbage collection paused the process {paused.TotalMilliseconds:F1} ms in all): {popup.layout.summary.text}");
    }

    /// <summary>A format 1 file at 120 quarter notes a minute: a tempo track, then tracks of notes of 1/8, 3/16 and 1/4 s in turn.</summary>
    static byte[] Generate(int notesPerTrack)
    {
        var file = new MemoryStream();
        file.Write("MThd\0\0\0\x0006"u8);
        Write16(file, 1);
        Write16(file, TRACKS + 1);
        Write16(file, 480);
        // The tempo is 0x07A120, or 500,000 microseconds a quarter note. With 480 ticks to the
        // quarter, 120 ticks last 1/8 s.
        WriteTrack(file, [0x00, 0xFF, 0x51, 0x03, 0x07, 0xA1, 0x20]);
        for (int track = 0; track < TRACKS; track++)
        {
            var events = new List<byte>();
            for (int i = 0; i < notesPerTrack; i++)
            {
                // Each track walks up 12 keys from a base 8 above the track before, from 48 to 59
                // on the first and 72 to 83 on the fourth, within the 0 to 127 a key may have.
                byte key = (byte)(48 + track * 8 + i % 12);
                int length = 120 + i % 3 * 60;
                // The zero delta starts each note on the tick where the last one ended, so a track
                // never has two notes at once.
                events.AddRange([0x00, (byte)(0x90 | track), key, 90]);
                events.AddRange(VariableLength(length));
                events.AddRange([(byte)(0x80 | track), key, 64]);
            }
            WriteTrack(file, [.. events]);
        }
        return file.ToArray();
    }

    static void WriteTrack(MemoryStream file, byte[] events)
    {
        file.Write("MTrk"u8);
        var length = new byte[4];
        // The four extra bytes are the end-of-track event written below, which callers must leave
        // out of their events.
        BinaryPrimitives.WriteInt32BigEndian(length, events.Length + 4);
        file.Write(length);
        file.Write(events);
        file.Write([0x00, 0xFF, 0x2F, 0x00]);
    }

    static void Write16(MemoryStream file, int value) => file.Write([(byte)(value >> 8), (byte)value]);

    /// <summary>
    /// Seven bits to a byte, highest group first, with the top bit set on all but the last byte:
    /// 120 gives 0x78, and 240 gives 0x81 0x70.
    /// </summary>
    static byte[] VariableLength(int value)
    {
        var groups = new List<byte> { (byte)(value & 0x7F) };
        for (value >>= 7; value > 0; value >>= 7) groups.Insert(0, (byte)(0x80 | (value & 0x7F)));
        return [.. groups];
    }
}
