using System.Diagnostics;
using System.Globalization;
using NAudio.Midi;

namespace Keyfall.Bench;

/// <summary>
/// The automatic conversion of a MIDI file (the notes read, paired and sorted, the tiles built, the
/// JSON written, as a dropped file is converted) against a strict parse of the same bytes by the
/// MIDI reader alone: the ten largest sample files and a generated file of 200,000 notes. Medians
/// of repeated runs after a warm-up. Long songs are written on several cores; run under `taskset -c 0`
/// for the figures on one.
/// Usage: convert [MIDI_FOLDER] (default /work/shared/midi).
/// </summary>
public static class ConversionBenchmark
{
    const float MIN_NOTE_LENGTH = 0.1f;

    public static int Run(string[] args)
    {
        string folder = args.Length > 0 ? args[0] : "/work/shared/midi";
        // The ten largest that the reader parses strictly and the game converts; the others are named and left out.
        var files = new List<(string name, byte[] bytes)>();
        foreach (var f in Directory.EnumerateFiles(folder, "*.mid", SearchOption.AllDirectories).Select(f => new FileInfo(f)).OrderByDescending(f => f.Length))
        {
            if (files.Count == 10) break;
            byte[] bytes = File.ReadAllBytes(f.FullName);
            try
            {
                _ = new MidiFile(new MemoryStream(bytes, writable: false), strictChecking: true);
                Utils.MidiToSongTileDataAuto(bytes, new SongTileData(), MIN_NOTE_LENGTH);
                files.Add((Path.GetFileName(f.FullName), bytes));
            }
            catch (Exception e) when (e is FormatException or SongConversionException or InvalidDataException or EndOfStreamException)
            {
                Console.WriteLine($"left out {Path.GetFileName(f.FullName)}: {e.Message.Split('\n')[0]}");
            }
        }
        files.Add(("generated-200000-notes", Generated(200_000)));
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"{"file",-32} {"KB",6} {"notes",7} {"parse ms",9} {"notes ms",9} {"+json ms",9} {"ratio",6} {"w/o json",8}");
        var ratios = new List<double>();
        foreach (var (name, bytes) in files)
        {
            int notes = 0;
            double[] medians = Medians(bytes.Length > 1_000_000 ? 15 : 61,
                () => new MidiFile(new MemoryStream(bytes, writable: false), strictChecking: true),
                () => Utils.MidiToSongTileDataAuto(bytes, new SongTileData(), MIN_NOTE_LENGTH),
                () =>
                {
                    var song = new SongTileData();
                    Utils.MidiToSongTileDataAuto(bytes, song, MIN_NOTE_LENGTH);
                    Utils.SongTileDataToUtf8Json(song);
                    notes = song.playTrack.notes.Count;
                });
            double parse = medians[0], convertOnly = medians[1], convert = medians[2];
            ratios.Add(convert / parse);
            Console.WriteLine(string.Create(c, $"{name,-32} {bytes.Length / 1024.0,6:F0} {notes,7} {parse,9:F2} {convertOnly,9:F2} {convert,9:F2} {convert / parse,6:F2} {convertOnly / parse,8:F2}"));
        }
        Console.WriteLine(string.Create(c, $"ratio: median {GameProcess.Median(ratios):F2}, largest {ratios.Max():F2} ({Environment.ProcessorCount} cores)"));
        return 0;
    }

    /// <summary>The median time of each piece of work, taken in turns in every run so that a busy moment of the machine weighs on them alike.</summary>
    static double[] Medians(int runs, params Action[] works)
    {
        for (int i = 0; i < 3; i++)
            foreach (Action work in works) work();
        var times = new double[works.Length][];
        for (int w = 0; w < works.Length; w++) times[w] = new double[runs];
        var clock = new Stopwatch();
        for (int i = 0; i < runs; i++)
            for (int w = 0; w < works.Length; w++)
            {
                clock.Restart();
                works[w]();
                times[w][i] = clock.Elapsed.TotalMilliseconds;
            }
        return times.Select(GameProcess.Median).ToArray();
    }

    /// <summary>A format-1 file of four tracks of notes on and off in steps, with a tempo.</summary>
    static byte[] Generated(int notes)
    {
        const int tracks = 4;
        var file = new MemoryStream();
        file.Write("MThd"u8);
        file.Write([0, 0, 0, 6, 0, 1, 0, tracks + 1, 0x01, 0xE0]);
        WriteTrack(file, [0x00, 0xFF, 0x51, 0x03, 0x07, 0xA1, 0x20, 0x00, 0xFF, 0x2F, 0x00]);
        var random = new Random(7);
        for (int t = 0; t < tracks; t++)
        {
            var events = new MemoryStream();
            for (int i = 0; i < notes / tracks; i++)
            {
                byte key = (byte)(36 + random.Next(48));
                WriteDelta(events, i == 0 ? 0 : 60);
                events.Write([(byte)(0x90 | t), key, (byte)(40 + random.Next(80))]);
                WriteDelta(events, 60 + random.Next(120));
                events.Write([(byte)(0x80 | t), key, 0]);
            }
            events.Write([0x00, 0xFF, 0x2F, 0x00]);
            WriteTrack(file, events.ToArray());
        }
        return file.ToArray();
    }

    static void WriteTrack(MemoryStream file, byte[] events)
    {
        file.Write("MTrk"u8);
        file.Write([(byte)(events.Length >> 24), (byte)(events.Length >> 16), (byte)(events.Length >> 8), (byte)events.Length]);
        file.Write(events);
    }

    static void WriteDelta(MemoryStream s, int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        int n = 0;
        bytes[n++] = (byte)(value & 0x7F);
        while ((value >>= 7) > 0) bytes[n++] = (byte)(0x80 | (value & 0x7F));
        for (int i = n - 1; i >= 0; i--) s.WriteByte(bytes[i]);
    }
}
