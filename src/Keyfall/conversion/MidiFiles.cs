using Mono.Unix;

namespace Keyfall;

/// <summary>
/// MIDI files on disk as the game lists and reads them: regular files only (a pipe or a device named like a
/// MIDI file would block the reader or never end), the header checked before the rest is read, and nothing
/// larger than the conversion takes.
/// </summary>
public static class MidiFiles
{
    /// <summary>Whether the name ends in .mid or .midi, in any case.</summary>
    public static bool HasMidiExtension(string path)
    {
        string ext = Path.GetExtension(path);
        return ext.Equals(".mid", StringComparison.OrdinalIgnoreCase) || ext.Equals(".midi", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Whether the path leads, through any links, to a regular file. Windows folders hold no pipes or devices.</summary>
    public static bool IsRegularFile(string path)
    {
        if (OperatingSystem.IsWindows()) return File.Exists(path);
        var info = new UnixFileInfo(path);
        return info.Exists && info.IsRegularFile;
    }

    /// <summary>When the file was last written; the earliest time when that cannot be told.</summary>
    public static DateTime LastWritten(string path)
    {
        try
        {
            return File.GetLastWriteTimeUtc(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return DateTime.MinValue;
        }
    }

    /// <summary>
    /// The bytes of a MIDI file. Throws <see cref="FileNotFoundException"/> when nothing is there, and
    /// <see cref="SongConversionException"/> when it is not a regular file, its header is not a MIDI file's or
    /// it is too large; in those cases no more than the header is read.
    /// </summary>
    public static byte[] ReadAllBytes(string path)
    {
        if (!IsRegularFile(path))
        {
            if (!Path.Exists(path)) throw new FileNotFoundException($"Could not find file '{path}'.", path);
            throw Utils.Unreadable("it is not a regular file");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        var header = new byte[Utils.MIDI_HEADER_CHUNK_SIZE];
        int headerRead = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        Utils.CheckMidiHeader(header.AsSpan(0, headerRead));
        Utils.CheckMidiSize(stream.Length);

        var bytes = new byte[stream.Length];
        header.CopyTo(bytes, 0);
        int read = header.Length + stream.ReadAtLeast(bytes.AsSpan(header.Length), bytes.Length - header.Length, throwOnEndOfStream: false);
        // A file that shrank while it was read keeps what was there.
        return read == bytes.Length ? bytes : bytes[..read];
    }
}
