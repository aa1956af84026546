namespace Keyfall.Content;

/// <summary>
/// A song as authored in content-src/songs: its header and its voices laid end to end in the order of its
/// form. The melody and the accompaniment voices are what plays; the player taps along the melody.
/// </summary>
public class SongScore
{
    public const int TicksPerQuarter = 480;
    public const string MelodyVoice = "melody";

    /// <summary>The game makes a tile note longer than this a hold tile: its long-tile factor times the 0.2 s unit of its tile rules.</summary>
    public const float HoldTileSeconds = GameConstanst.longTileNumber * 0.2f;

    /// <summary>Length given to a tile note that is to be tapped, not held: just under <see cref="HoldTileSeconds"/>.</summary>
    const double TapSeconds = 0.25;

    /// <summary>Longest hold, in seconds: about one screen of tiles, so a note held for bars stays one playable tile.</summary>
    const double LongestHoldSeconds = 1.0;

    public string StoreId = "";
    public string Name = "";
    public string Author = "";
    /// <summary>Quarter notes per minute.</summary>
    public int Tempo;
    public int BeatsPerBar;
    public int BeatUnit;
    /// <summary>The song's scrolling-speed factor, the tile data's speedModifier.</summary>
    public float Speed;
    /// <summary>Tile notes at least this long, in ticks, are held; shorter ones are tapped.</summary>
    public int HoldTicks;
    /// <summary>General MIDI programs of the melody and of the accompaniment, used where the song is rendered.</summary>
    public int MelodyProgram;
    public int AccompanimentProgram;

    public List<ScoreNote> Melody = new();
    /// <summary>The accompaniment voices, each its own line of notes (and its own MIDI channel).</summary>
    public List<List<ScoreNote>> Accompaniment = new();

    public int LengthTicks;

    /// <summary>Tick of the first downbeat: the length of the upbeat the song opens with, 0 when none.</summary>
    public int DownbeatTicks;

    /// <summary>The beat the meter counts: the dotted quarter of 6/8, 9/8 and 12/8, else the note under the meter's figure.</summary>
    public int BeatTicks => BeatUnit == 8 && BeatsPerBar % 3 == 0 && BeatsPerBar > 3
        ? 3 * TicksPerQuarter / 2
        : 4 * TicksPerQuarter / BeatUnit;

    public bool OnBeat(int tick) => ((tick - DownbeatTicks) % BeatTicks + BeatTicks) % BeatTicks == 0;

    /// <summary>The tempo as the MIDI file states it, which is what every time is computed from.</summary>
    public int MicrosecondsPerQuarter => (int)Math.Round(60_000_000.0 / Tempo);

    public double Seconds(long ticks) => ticks * (double)MicrosecondsPerQuarter / TicksPerQuarter / 1_000_000;

    public IEnumerable<List<ScoreNote>> PlayedVoices => Accompaniment.Prepend(Melody);

    /// <summary>
    /// The tile track as written to the MIDI file: one note per instant of the melody (the highest of a
    /// chord), ending before the next instant; a note shorter than <see cref="HoldTicks"/> is cut to a tap,
    /// a longer one to the longest hold.
    /// </summary>
    public List<ScoreNote> TileGuide()
    {
        List<ScoreNote> tops = Melody.GroupBy(n => n.Start).Select(g => g.MaxBy(n => n.Key)).OrderBy(n => n.Start).ToList();
        int tapTicks = (int)(TapSeconds / Seconds(1)), holdTicks = (int)(LongestHoldSeconds / Seconds(1));
        var guide = new List<ScoreNote>();
        for (int i = 0; i < tops.Count; i++)
        {
            int length = Math.Min(tops[i].Length, tops[i].Length >= HoldTicks ? holdTicks : tapTicks);
            if (i + 1 < tops.Count) length = Math.Min(length, tops[i + 1].Start - tops[i].Start);
            guide.Add(tops[i] with { Length = length });
        }
        return guide;
    }

    /// <summary>The shortest time between two tiles, in ticks: one tile height stands for it, so no two tiles overlap.</summary>
    public int ShortestTileGap()
    {
        List<ScoreNote> guide = TileGuide();
        if (guide.Count < 2) throw new InvalidDataException($"{StoreId}: a song needs at least two tiles");
        return guide.Zip(guide.Skip(1), (a, b) => b.Start - a.Start).Min();
    }
}
