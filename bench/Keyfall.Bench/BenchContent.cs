namespace Keyfall.Bench;

/// <summary>Where the packaged content and the sample MIDI files are, from wherever a benchmark process runs.</summary>
public static class BenchContent
{
    public static string Content => Find("content/InstrumentsData.json") is { } file ? Path.GetDirectoryName(file)! : throw new DirectoryNotFoundException("content/");

    public static string SoundFont(string id) => Path.Combine(Content, "soundfonts", id + ".sf2");

    /// <summary>A file found under the nearest folder above this program that holds it.</summary>
    static string? Find(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
