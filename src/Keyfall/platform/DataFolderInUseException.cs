namespace Keyfall.Platform;

/// <summary>Another copy of the game runs with the same data folder; this one must not write to it.</summary>
public sealed class DataFolderInUseException(string dataPath)
    : Exception($"{DataFolderLock.IN_USE_MESSAGE} ({dataPath}).")
{
    public readonly string DataPath = dataPath;
}
