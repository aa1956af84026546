namespace Keyfall;

/// <summary>The kind of tile made from a note.</summary>
public enum NoteType
{
    None = 0,
    Single = 1,
    Long = 2,
    Coin = 3,
    Playback = 4,
}
