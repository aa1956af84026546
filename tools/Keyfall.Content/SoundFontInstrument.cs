namespace Keyfall.Content;

/// <summary>An instrument with its zones.</summary>
public class SoundFontInstrument
{
    public string Name = "";
    public List<SoundFontZone> Zones = new();
}
