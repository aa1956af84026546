namespace Keyfall;

/// <summary>
/// One catalogue entry: what the song lists show, what it costs, and the <see cref="storeID"/>
/// under which its tile data, beat clip and saved copy are found. Also stored in the save file.
/// </summary>
public class SongData
{
    public int id;
    public string? name;
    public string? author;
    /// <summary>Price in coins; 0 is free, negative means unlocked by watching an advertisement.</summary>
    public int price;
    /// <summary>For a song found on the device, the path of its MIDI file.</summary>
    public string? storeID;
    public string? category;
    public int sort;
    public int level;
    /// <summary>Price in diamonds; 0 is none.</summary>
    public int ruby;
    public bool externalSong;
    /// <summary>Greater than 0: the song plays a recorded beat clip instead of synthesized notes.</summary>
    public int beat = -1;
}
