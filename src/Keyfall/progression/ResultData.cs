namespace Keyfall;

/// <summary>The outcome of one finished game, for the results screen.</summary>
public class ResultData(SongData? song, int score, int stars, int coins)
{
    public SongData? song = song;
    public int score = score;
    public int stars = stars;
    public int coins = coins;
    /// <summary>A play below full speed: shown as a practice, and paid nothing.</summary>
    public bool practice;
}
