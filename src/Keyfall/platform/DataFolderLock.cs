namespace Keyfall.Platform;

/// <summary>
/// One running copy of the game per data folder: an exclusive OS lock on "keyfall.lock" held for
/// the whole run, so two copies never overwrite each other's saves.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "keyfall.lock";
    public const string IN_USE_MESSAGE = "Keyfall is already running with this data folder";

    readonly FileStream file;

    DataFolderLock(FileStream file) => this.file = file;

    /// <summary>Takes the lock, or returns null when another copy holds it.</summary>
    public static DataFolderLock? TryAcquire(string dataPath)
    {
        Directory.CreateDirectory(dataPath);
        try
        {
            // No sharing: on Windows an exclusive open, elsewhere an advisory lock on the file.
            return new DataFolderLock(new FileStream(Path.Combine(dataPath, FILE_NAME), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => file.Dispose();
}
