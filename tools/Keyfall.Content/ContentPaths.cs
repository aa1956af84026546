namespace Keyfall.Content;

/// <summary>Where the builder reads from and writes to, found from the repository root.</summary>
public class ContentPaths(string root)
{
    public readonly string Root = root;
    public string Source => Path.Combine(Root, "content-src");
    public string Output => Path.Combine(Root, "content");
    public string Licenses => Path.Combine(Output, "LICENSES");
    /// <summary>The authored songs, one notation file each, named by storeID.</summary>
    public string Scores => Path.Combine(Source, "songs");
    /// <summary>The MIDI files written from the songs, kept beside their sources as inputs for the song tools and the tests.</summary>
    public string Midi => Path.Combine(Source, "midi");

    public string ScoreFile(string storeId) => Path.Combine(Scores, storeId + ".txt");

    /// <summary>The folder holding Keyfall.slnx, searched upward from the working directory and then from the builder itself.</summary>
    public static ContentPaths FindRoot()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Keyfall.slnx"))) return new ContentPaths(dir.FullName);
        }
        throw new InvalidOperationException("run the builder inside the repository (no Keyfall.slnx found)");
    }

    /// <summary>A path under content/, with its folder made.</summary>
    public string OutputFile(string relative)
    {
        string path = Path.Combine(Output, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}
