namespace Keyfall;

/// <summary>How hard the tiles of a player's MIDI file are: the shortest tile time its conversion may take.</summary>
public enum Difficulty
{
    Easy,
    Normal,
    Hard,
}
