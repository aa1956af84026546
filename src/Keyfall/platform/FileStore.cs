using System.Runtime.InteropServices;
using System.Text;

namespace Keyfall.Platform;

/// <summary>
/// Writes files whole: to a temporary file beside the target, then renamed into place and the
/// folder flushed, so a crash, a power cut or a full disk never leaves a half-written file behind.
/// </summary>
public static class FileStore
{
    /// <summary>What a kept copy of a damaged file adds to its name, before the time it was set aside.</summary>
    public const string CORRUPT_SUFFIX = ".corrupt-";

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Writes as <see cref="WriteAllBytes"/> does, but asked during a frame the write is left to the
    /// engine's worker and the frame goes on; outside a frame (pausing, quitting, after a failure)
    /// it is made at once, after any still queued. A failure is handed to <paramref name="failed"/>.
    /// </summary>
    public static void WriteAllBytesSoon(string path, byte[] bytes, Action<Exception> failed)
    {
        var engine = Engine.CurrentOrNone;
        if (engine is { InFrame: true })
        {
            engine.writes.Queue(path, bytes, failed);
            return;
        }
        engine?.writes.Wait();
        try
        {
            WriteAllBytes(path, bytes);
        }
        catch (Exception e)
        {
            failed(e);
        }
    }

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        // A name of its own for every write, so two writers never share a temporary file.
        string temp = $"{full}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            Engine.CurrentOrNone?.beforeRename?.Invoke(path);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        FlushFolder(dir);
    }

    /// <summary>
    /// Moves a damaged file aside as "name.corrupt-YYYYMMDD-HHMMSS" (a number added when that name
    /// is taken), so a later damaged file never replaces an earlier kept copy. Returns the new path.
    /// </summary>
    public static string KeepAside(string path)
    {
        string stamp = path + CORRUPT_SUFFIX + DateTime.Now.ToString("yyyyMMdd-HHmmss");
        string kept = stamp;
        for (int n = 2; File.Exists(kept); n++) kept = $"{stamp}-{n}";
        File.Move(path, kept);
        return kept;
    }

    /// <summary>Keeps a damaged file aside for a look later; returns the log line that says why and where, or that it could not be moved.</summary>
    public static string KeepAside(string path, string why)
    {
        try
        {
            return $"{why}; it is kept as {KeepAside(path)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{why}; it cannot be moved aside either: {e.Message}";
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

    /// <summary>
    /// A rename is durable only once its folder is on disk. POSIX systems allow flushing a
    /// folder; Windows does not (its rename is journalled), so there this does nothing.
    /// </summary>
    static void FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = Posix.open(dir, Posix.O_RDONLY);
        if (fd < 0) return;
        Posix.fsync(fd);
        Posix.close(fd);
    }

    static class Posix
    {
        public const int O_RDONLY = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc")]
        public static extern int close(int fd);
    }
}
