namespace Keyfall.Content;

/// <summary>
/// The songs: each notation file content-src/songs/&lt;storeID&gt;.txt is written as a MIDI file
/// content-src/midi/&lt;storeID&gt;.mid and converted by the game's own two-track conversion into the
/// tile-data file songs/&lt;storeID&gt;.json.
/// </summary>
public class SongBuilder(ContentPaths paths) : IContentStep
{
    /// <summary>Length of the window over which the densest stretch of tiles is counted, in seconds.</summary>
    const double PeakWindowSeconds = 4;

    /// <summary>
    /// Share of the melody's notes on a beat that must be consonant with the accompaniment under them; below it
    /// a wrong pitch is the likely cause (dissonances on a beat are few in these tunes).
    /// </summary>
    const double LeastHarmony = 0.6;
    static readonly int[] ConsonantIntervals = [0, 3, 4, 5, 7, 8, 9];

    /// <summary>
    /// Farthest a melody note may lie from the middle note of the nine around it, in semitones: a note an
    /// octave away from all its neighbours is a likely slip of the octave digit.
    /// </summary>
    const int FarthestStray = 12;
    const int Neighbours = 4;

    /// <summary>How far the tile data's times may stray from the song's, in seconds: rounding, never a beat.</summary>
    const double LengthTolerance = 0.005;

    public string Name => "songs";

    string OutputFolder => Path.Combine(paths.Output, "songs");

    public void Build()
    {
        List<SongScore> scores = ReadScores(paths);
        foreach (string folder in new[] { OutputFolder, paths.Midi })
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            Directory.CreateDirectory(folder);
        }
        foreach (SongScore score in scores)
        {
            byte[] midi = MidiFileWriter.Write(score);
            File.WriteAllBytes(MidiFile(score.StoreId), midi);
            File.WriteAllText(TileDataFile(score.StoreId), Utils.SongTileDataToJson(Convert(score, midi)));
        }
    }

    public void Verify()
    {
        List<SongScore> scores = ReadScores(paths);
        ExpectExactly(OutputFolder, "*.json", scores);
        ExpectExactly(paths.Midi, "*.mid", scores);
        foreach (SongScore score in scores)
        {
            byte[] midi = File.ReadAllBytes(MidiFile(score.StoreId));
            if (!midi.SequenceEqual(MidiFileWriter.Write(score))) throw new InvalidDataException($"{MidiFile(score.StoreId)} is older than its song: rebuild");
            string json = File.ReadAllText(TileDataFile(score.StoreId));
            if (json != Utils.SongTileDataToJson(Convert(score, midi))) throw new InvalidDataException($"{TileDataFile(score.StoreId)} is older than its song: rebuild");

            SongTileData data = Utils.SongTileDataFromJson(json);
            int played = score.PlayedVoices.Sum(v => v.Count);
            List<ScoreNote> guide = score.TileGuide();
            if (data.playTrack.notes.Count != played || data.tileTrack.notes.Count != guide.Count)
                throw new InvalidDataException($"{score.StoreId}: {data.playTrack.notes.Count} notes and {data.tileTrack.notes.Count} tiles, the song has {played} and {guide.Count}");
            // The tile data lasts as long as the song: its last note ends, and its last tile starts, where the song's do.
            double lastEnd = score.Seconds(score.PlayedVoices.SelectMany(v => v).Max(n => n.End));
            float dataEnd = data.playTrack.notes.Max(n => n.time + n.length);
            if (Math.Abs(dataEnd - lastEnd) > LengthTolerance || Math.Abs(data.tileTrack.notes[^1].time - score.Seconds(guide[^1].Start)) > LengthTolerance)
                throw new InvalidDataException($"{score.StoreId}: the tile data ends at {dataEnd:F3} s, the song at {lastEnd:F3} s");
            double harmony = Harmony(score);
            var above = AboveTheMelody(score);
            var (stray, strayTick) = FarthestFromNeighbours(score);
            if (harmony < LeastHarmony) throw new InvalidDataException($"{score.StoreId}: only {harmony:P0} of the melody's notes on a beat are consonant with the accompaniment");
            if (above.Count > 0)
                throw new InvalidDataException($"{score.StoreId}: {above.Count} accompaniment notes start above the melody, the first (key {above[0].Key}) at tick {above[0].Tick}");
            if (stray > FarthestStray) throw new InvalidDataException($"{score.StoreId}: the melody note at tick {strayTick} lies {stray} semitones from its neighbours");

            double seconds = dataEnd;
            int held = data.tileTrack.notes.Count(n => n.length > SongScore.HoldTileSeconds);
            Console.WriteLine($"  {score.StoreId}: {seconds:F0} s ({seconds / score.Speed:F0} s at speed), {played} notes, {guide.Count} tiles ({held} held), " +
                              $"{guide.Count / seconds * score.Speed:F1} tiles/s at speed {score.Speed:0.00} (peak {PeakTilesPerSecond(score, guide):F1}), " +
                              $"tile time {data.timePerTile:F3} s, harmony {harmony:P0}, farthest stray {stray}");
        }
    }

    /// <summary>Every song of content-src/songs, by storeID.</summary>
    public static List<SongScore> ReadScores(ContentPaths paths)
    {
        if (!Directory.Exists(paths.Scores)) throw new InvalidOperationException($"{paths.Scores} missing");
        string[] files = Directory.GetFiles(paths.Scores, "*.txt").Order(StringComparer.Ordinal).ToArray();
        // Every arrangement says which edition of the tune, and which bars, it follows.
        string? unsourced = files.FirstOrDefault(f => !File.ReadLines(f).Any(l => l.StartsWith(TuneSourceMark, StringComparison.Ordinal)));
        if (unsourced != null) throw new InvalidDataException($"{unsourced}: no \"{TuneSourceMark}\" comment naming the edition and bars the tune follows");
        return files.Select(SongScoreReader.Read).ToList();
    }

    public const string TuneSourceMark = "# Tune:";

    /// <summary>The game's two-track conversion of the song's MIDI file, with one tile height standing for the shortest gap between tiles.</summary>
    public static SongTileData Convert(SongScore score, byte[] midi)
    {
        // The conversion takes the tile time in thousands of ticks and turns it into seconds.
        var data = new SongTileData(score.Name, score.Author, score.StoreId, score.ShortestTileGap() / 1000f, score.Speed);
        string logs = "";
        try
        {
            Utils.MidiToSongTileData(midi, data, ref logs);
        }
        catch (SongConversionException e)
        {
            throw new InvalidDataException($"{score.StoreId}: {e.Message}", e);
        }
        if (logs != "") throw new InvalidDataException($"{score.StoreId}: {logs.Trim()}");
        return data;
    }

    string MidiFile(string storeId) => Path.Combine(paths.Midi, storeId + ".mid");

    string TileDataFile(string storeId) => Path.Combine(OutputFolder, storeId + ".json");

    static void ExpectExactly(string folder, string pattern, List<SongScore> scores)
    {
        if (!Directory.Exists(folder)) throw new InvalidDataException($"{folder} missing: rebuild");
        var found = Directory.GetFiles(folder, pattern).Select(Path.GetFileNameWithoutExtension).ToHashSet();
        var expected = scores.Select(s => s.StoreId).ToHashSet();
        if (!found.SetEquals(expected))
            throw new InvalidDataException($"{folder} holds {string.Join(", ", found.Except(expected))} and lacks {string.Join(", ", expected.Except(found))}: rebuild");
    }

    /// <summary>
    /// Share of the melody's notes on a beat that are consonant (unison, third, fourth, fifth, sixth or octave)
    /// with every accompaniment note sounding as they start, or, where none sounds yet, with those that start
    /// within their first beat.
    /// </summary>
    static double Harmony(SongScore score)
    {
        List<ScoreNote> accompaniment = score.Accompaniment.SelectMany(v => v).ToList();
        int counted = 0, consonant = 0;
        foreach (ScoreNote note in score.Melody.Where(n => score.OnBeat(n.Start)))
        {
            var under = accompaniment.Where(a => a.Start <= note.Start && note.Start < a.End).ToList();
            if (under.Count == 0) under = accompaniment.Where(a => a.Start > note.Start && a.Start < note.Start + score.BeatTicks).ToList();
            if (under.Count == 0) continue;
            counted++;
            if (under.All(a => ConsonantIntervals.Contains(Math.Abs(note.Key - a.Key) % 12))) consonant++;
        }
        return counted == 0 ? 1 : (double)consonant / counted;
    }

    /// <summary>
    /// The accompaniment notes that start above the melody note sounding at that moment, with their ticks: the
    /// tune is what the player taps, so nothing else may sound over it.
    /// </summary>
    static List<(int Key, int Tick)> AboveTheMelody(SongScore score)
    {
        var above = new List<(int, int)>();
        foreach (ScoreNote a in score.Accompaniment.SelectMany(v => v))
        {
            int top = score.Melody.Where(m => m.Start <= a.Start && a.Start < m.End).Select(m => m.Key).DefaultIfEmpty(int.MaxValue).Max();
            if (a.Key > top) above.Add((a.Key, a.Start));
        }
        return above.OrderBy(n => n.Item2).ToList();
    }

    /// <summary>The melody note (the top of a chord) farthest from the middle key of its neighbours, in semitones, and its tick.</summary>
    static (int Semitones, int Tick) FarthestFromNeighbours(SongScore score)
    {
        List<ScoreNote> tops = score.Melody.GroupBy(n => n.Start).Select(g => g.MaxBy(n => n.Key)).OrderBy(n => n.Start).ToList();
        (int, int) farthest = (0, 0);
        for (int i = 0; i < tops.Count; i++)
        {
            int[] around = tops.Skip(Math.Max(0, i - Neighbours)).Take(2 * Neighbours + 1).Select(n => n.Key).Order().ToArray();
            int distance = Math.Abs(tops[i].Key - around[around.Length / 2]);
            if (distance > farthest.Item1) farthest = (distance, tops[i].Start);
        }
        return farthest;
    }

    /// <summary>Tiles a second in the densest stretch of the song, at the song's speed.</summary>
    static double PeakTilesPerSecond(SongScore score, List<ScoreNote> guide)
    {
        double[] times = guide.Select(n => score.Seconds(n.Start)).ToArray();
        int most = 0;
        for (int first = 0, last = 0; first < times.Length; first++)
        {
            while (last < times.Length && times[last] < times[first] + PeakWindowSeconds) last++;
            most = Math.Max(most, last - first);
        }
        return most / PeakWindowSeconds * score.Speed;
    }
}
