using MeltySynth;

namespace Keyfall;

/// <summary>One call to the synthesizer, on its way from the main thread to the audio thread.</summary>
internal struct SynthEvent
{
    public enum Kind { Replace, ProgramChange, NoteOn, NoteOff }

    public Kind kind;
    public int chanel;
    public int value;
    public int velocity;
    /// <summary>For <see cref="Kind.Replace"/>: the synthesizer that takes over, or none to fall silent.</summary>
    public Synthesizer? synthesizer;
}
