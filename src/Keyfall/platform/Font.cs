namespace Keyfall.Platform;

/// <summary>A typeface loaded by the backend.</summary>
public sealed class Font(string file, object handle)
{
    public readonly string file = file;
    public readonly object handle = handle;
}
