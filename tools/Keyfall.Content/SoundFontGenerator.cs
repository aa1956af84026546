namespace Keyfall.Content;

/// <summary>One generator of a SoundFont zone: an operator and its two-byte amount.</summary>
public struct SoundFontGenerator(ushort oper, ushort amount)
{
    /// <summary>Last generator of a preset zone: the index of the instrument it plays.</summary>
    public const ushort Instrument = 41;

    /// <summary>Last generator of an instrument zone: the index of the sample it plays.</summary>
    public const ushort SampleId = 53;

    public ushort Operator = oper;
    public ushort Amount = amount;
}
