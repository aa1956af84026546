namespace Keyfall.Content;

/// <summary>One line of a score, the notes it plays in start order.</summary>
public class ScoreVoice(string name)
{
    public readonly string Name = name;
    public readonly List<ScoreNote> Notes = new();
}
