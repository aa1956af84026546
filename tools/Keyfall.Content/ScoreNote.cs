namespace Keyfall.Content;

/// <summary>One note of a score: start and length in MIDI ticks, MIDI key.</summary>
public readonly record struct ScoreNote(int Start, int Length, int Key)
{
    public int End => Start + Length;
}
