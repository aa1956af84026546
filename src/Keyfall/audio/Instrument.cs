namespace Keyfall;

/// <summary>One instrument the player can choose: its name, its SoundFont file and how the synthesizer plays it.</summary>
public class Instrument
{
    public string? name;
    /// <summary>File name of the SoundFont, packaged under "soundfonts/" and installed in the data directory; unused by the piano.</summary>
    public string? id;
    /// <summary>Program selected on every synthesizer channel; negative for none.</summary>
    public int preset;
    public float gain = 1.2f;
    public float beatDelay = 0.15f;
}
