namespace Keyfall;

/// <summary>What a choice of tiles gives a MIDI file: how many tiles, and how many a second they come.</summary>
public readonly record struct TileCount(int Tiles, float PerSecond);
