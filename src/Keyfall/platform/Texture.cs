namespace Keyfall.Platform;

/// <summary>A picture loaded by the backend.</summary>
public sealed class Texture(int width, int height, object handle)
{
    public readonly int width = width;
    public readonly int height = height;
    public readonly object handle = handle;
}
