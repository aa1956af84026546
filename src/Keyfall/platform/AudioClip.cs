namespace Keyfall.Platform;

/// <summary>A sound loaded by the backend.</summary>
public sealed class AudioClip(string name, string file, float length, object? handle)
{
    public readonly string name = name;
    public readonly string file = file;
    /// <summary>Length in seconds.</summary>
    public readonly float length = length;
    public readonly object? handle = handle;
}
