namespace Keyfall.Content;

/// <summary>A zone of a preset or an instrument: its generators and modulators.</summary>
public class SoundFontZone
{
    public List<SoundFontGenerator> Generators = new();

    /// <summary>Kept as their ten raw bytes: a modulator refers to nothing outside its zone.</summary>
    public List<byte[]> Modulators = new();

    /// <summary>
    /// The instrument or sample index that ends this zone, when its last generator has that operator;
    /// none for a global zone.
    /// </summary>
    public int? LinkedIndex(ushort linkOperator) =>
        Generators.Count > 0 && Generators[^1].Operator == linkOperator ? Generators[^1].Amount : null;

    /// <summary>A copy whose ending instrument or sample index is replaced by the given one.</summary>
    public SoundFontZone Relinked(ushort linkOperator, int index)
    {
        var copy = new SoundFontZone { Generators = new(Generators), Modulators = new(Modulators) };
        if (LinkedIndex(linkOperator) != null) copy.Generators[^1] = new SoundFontGenerator(linkOperator, checked((ushort)index));
        return copy;
    }
}
