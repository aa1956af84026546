using System.Text.Json;
using System.Text.Json.Serialization;

namespace Keyfall;

/// <summary>
/// One playable song: the notes the game sounds by itself as the level scrolls (<see cref="playTrack"/>)
/// and one note per tile to tap (<see cref="tileTrack"/>). Stored as JSON, keys in field order.
/// </summary>
public class SongTileData : IJsonOnDeserialized
{
    public string? name;
    public string? author;
    public string? storeID;
    public float tempo;
    public int deltaTicksPerQuarterNote;
    public float timePerTile;
    public Track playTrack = new();
    public Track tileTrack = new();
    public float speedModifier;

    public SongTileData()
    {
    }

    public SongTileData(string? name, string? author, string? storeID, float timePerTile, float speedModifier)
    {
        this.name = name;
        this.author = author;
        this.storeID = storeID;
        this.timePerTile = timePerTile;
        this.speedModifier = speedModifier;
    }

    // A file may say "playTrack": null; that reads as an empty track, like a missing key. A number too
    // large for a float reads as infinity, which could never be written back: the file is unreadable.
    void IJsonOnDeserialized.OnDeserialized()
    {
        playTrack ??= new();
        tileTrack ??= new();
        if (!float.IsFinite(tempo) || !float.IsFinite(timePerTile) || !float.IsFinite(speedModifier))
            throw new JsonException("The tempo, tile time or speed holds a number too large for a float.");
    }
}
