namespace Keyfall;

/// <summary>One track of a MIDI file that has notes, as a player picks the track the tiles come from.</summary>
public class MidiTrack
{
    public const int DRUM_CHANNEL = 10;

    /// <summary>Its place in the file, counting from 0.</summary>
    public int index;
    /// <summary>The name the file gives it, none when it gives none.</summary>
    public string? name;
    /// <summary>Its notes that a conversion takes (those that end).</summary>
    public int notes;
    /// <summary>Most of its notes are on the drum channel.</summary>
    public bool drums;
    /// <summary>The General MIDI program, 0 to 127, of the channel most of its notes are on.</summary>
    public int program;
}
