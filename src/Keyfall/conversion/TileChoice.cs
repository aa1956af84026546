using System.Globalization;

namespace Keyfall;

/// <summary>How a player's MIDI file becomes tiles: the track they come from (or every track) and the difficulty.</summary>
public readonly record struct TileChoice(int TilesFrom, Difficulty Difficulty)
{
    /// <summary>The conversion a file gets until the player chooses: tiles from every track, at Normal.</summary>
    public static readonly TileChoice Default = new(Utils.ALL_TRACKS, Difficulty.Normal);

    const string ALL = "all";

    /// <summary>The shortest tile time of each difficulty, in seconds. Normal is the conversion's long-standing 0.15 s.</summary>
    public static float MinLength(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => 0.25f,
        Difficulty.Hard => 0.1f,
        _ => 0.15f,
    };

    public float MinLength() => MinLength(Difficulty);

    public bool AllTracks => TilesFrom == Utils.ALL_TRACKS;

    /// <summary>The choice as a short word, the same in every run: "all-normal", "3-easy".</summary>
    public string Key => (AllTracks ? ALL : TilesFrom.ToString(CultureInfo.InvariantCulture)) + "-" + DifficultyName(Difficulty);

    public static string DifficultyName(Difficulty difficulty) => difficulty.ToString().ToLowerInvariant();

    /// <summary>The difficulty named in any case ("easy", "Hard"); none for any other word.</summary>
    public static Difficulty? ParseDifficulty(string text)
    {
        foreach (Difficulty difficulty in Enum.GetValues<Difficulty>())
            if (text.Equals(DifficultyName(difficulty), StringComparison.OrdinalIgnoreCase)) return difficulty;
        return null;
    }

    /// <summary>The choice that <see cref="Key"/> wrote; none for any other text.</summary>
    public static TileChoice? Parse(string key)
    {
        int dash = key.LastIndexOf('-');
        if (dash <= 0 || ParseDifficulty(key[(dash + 1)..]) is not { } difficulty) return null;
        string track = key[..dash];
        if (track == ALL) return new TileChoice(Utils.ALL_TRACKS, difficulty);
        if (int.TryParse(track, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return new TileChoice(index, difficulty);
        return null;
    }
}
