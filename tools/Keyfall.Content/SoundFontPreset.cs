namespace Keyfall.Content;

/// <summary>A preset header with its zones.</summary>
public class SoundFontPreset
{
    public string Name = "";
    public ushort Program;
    public ushort Bank;
    public uint Library;
    public uint Genre;
    public uint Morphology;
    public List<SoundFontZone> Zones = new();
}
