using System.Runtime.InteropServices;
using System.Security;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// One search of the MIDI folders for the player's MIDI files, made to run on a worker thread: it touches no
/// engine state and writes no log line itself, the main thread does when it takes the result in. Folders are
/// searched nearest first and each only once, by its path with every link resolved, so a link to a folder
/// above cannot make a loop; a file is listed once, by its resolved path, however many links lead to it.
/// </summary>
public sealed class MidiFolderScan
{
    public const int MAX_FILES = 5000;
    /// <summary>How many folders deep below each MIDI folder the search goes.</summary>
    public const int MAX_DEPTH = 4;

    static readonly EnumerationOptions Listing = new() { IgnoreInaccessible = true };

    /// <summary>One entry per MIDI file, in the order found: see <see cref="DeviceServices.Entry"/>.</summary>
    public readonly List<string> Entries = new();
    /// <summary>What the main thread is to write to the log.</summary>
    public readonly List<(LogLevel level, string message)> LogLines = new();
    readonly HashSet<string> foldersSeen = new(StringComparer.Ordinal);
    readonly HashSet<string> filesSeen = new(StringComparer.Ordinal);

    /// <summary>
    /// Searches the folders in order. Whatever goes wrong ends the search with the files found so far and a
    /// log line with the error and its stack trace: a worker thread's exception must not end the game.
    /// </summary>
    public static MidiFolderScan Run(IEnumerable<string> folders)
    {
        var scan = new MidiFolderScan();
        try
        {
            foreach (string folder in folders)
                if (!scan.Search(folder)) break;
        }
        catch (Exception e)
        {
            scan.LogLines.Add((LogLevel.Error, $"The search for MIDI files stopped after {scan.Entries.Count} files: {e}"));
        }
        return scan;
    }

    /// <summary>Searches one MIDI folder and the folders below it, nearest first; false once the list is full.</summary>
    bool Search(string root)
    {
        if (!Directory.Exists(root))
        {
            LogLines.Add((LogLevel.Info, $"MIDI folder skipped, it does not exist: {root}"));
            return true;
        }
        var queue = new Queue<(string folder, int depth)>();
        queue.Enqueue((root, 0));
        while (queue.Count > 0)
        {
            var (found, depth) = queue.Dequeue();
            string? folder = ResolvedPath(found);
            if (folder == null || !foldersSeen.Add(folder)) continue;
            FileSystemInfo[] children;
            try
            {
                children = new DirectoryInfo(folder).GetFileSystemInfos("*", Listing);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException)
            {
                LogLines.Add((LogLevel.Warning, $"MIDI folder skipped, it cannot be read: {folder} ({e.Message})"));
                continue;
            }
            Array.Sort(children, (a, b) => string.CompareOrdinal(a.Name, b.Name));
            foreach (FileSystemInfo child in children)
            {
                if (child is DirectoryInfo)
                {
                    if (depth < MAX_DEPTH) queue.Enqueue((child.FullName, depth + 1));
                }
                else if (MidiFiles.HasMidiExtension(child.Name) && MidiFiles.IsRegularFile(child.FullName)
                    && ResolvedPath(child.FullName) is { } file && filesSeen.Add(file))
                {
                    Entries.Add(DeviceServices.Entry(Path.GetFileNameWithoutExtension(file), file, ""));
                    if (Entries.Count >= MAX_FILES) return false;
                }
            }
        }
        return true;
    }

    /// <summary>The absolute path with every link in it resolved; none when that cannot be done (the path is gone, or loops).</summary>
    static string? ResolvedPath(string path)
    {
        if (OperatingSystem.IsWindows()) return Path.GetFullPath(path);
        IntPtr resolved = Posix.realpath(path, IntPtr.Zero);
        if (resolved == IntPtr.Zero) return null;
        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            Posix.free(resolved);
        }
    }

    static class Posix
    {
        [DllImport("libc", SetLastError = true)]
        public static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolvedPath);

        [DllImport("libc")]
        public static extern void free(IntPtr pointer);
    }
}
