using System.Text;

namespace Keyfall.Platform;

/// <summary>
/// Writes files whole: to a temporary file beside the target, then renamed into place,
/// so a crash or a full disk never leaves a half-written file behind.
/// </summary>
public static class FileStore
{
    /// <summary>Seam for tests: runs after the temporary file is complete and before the rename.</summary>
    internal static Action<string>? BeforeRename;

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(path);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }

    /// <summary>
    /// True when a name can be used as one file name inside a folder: no separators,
    /// no "..", no characters the file system refuses.
    /// </summary>
    public static bool IsSafeFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (name == "." || name == ".." || name.Contains("..")) return false;
        if (name.IndexOfAny(['/', '\\', ':', '*', '?', '"', '<', '>', '|']) >= 0) return false;
        foreach (char c in name)
            if (char.IsControl(c)) return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }
}
