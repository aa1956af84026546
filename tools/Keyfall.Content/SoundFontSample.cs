namespace Keyfall.Content;

/// <summary>A sample header with its own 16-bit sample points; loop points count from the sample's first point.</summary>
public class SoundFontSample
{
    public const ushort MonoType = 1;
    public const ushort RomFlag = 0x8000;

    public string Name = "";
    public short[] Data = [];
    public uint StartLoop;
    public uint EndLoop;
    public uint SampleRate;
    public byte OriginalPitch;
    public sbyte PitchCorrection;

    /// <summary>Index of the other sample of a stereo or linked pair; unused for mono samples.</summary>
    public ushort Link;
    public ushort Type;

    public bool IsLinked => (Type & ~RomFlag) != MonoType;

    public SoundFontSample WithLink(ushort link)
    {
        var copy = (SoundFontSample)MemberwiseClone();
        copy.Link = link;
        return copy;
    }
}
