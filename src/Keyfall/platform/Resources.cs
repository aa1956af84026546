namespace Keyfall.Platform;

/// <summary>
/// Packaged content by path without extension, from the content folder beside the executable
/// ("songs/" + storeID, "Piano/60", "Themes/Neon/Icon").
/// </summary>
public static class Resources
{
    static readonly string[] TextExtensions = [".json", ".csv", ".txt", ".bytes", ""];
    static readonly string[] ImageExtensions = [".png", ".jpg"];
    static readonly string[] FontExtensions = [".ttf", ".otf"];
    static readonly string[] AudioExtensions = [".ogg", ".wav", ".mp3", ".flac"];

    internal sealed class State
    {
        public string root = ContentFolder(AppContext.BaseDirectory);
        public readonly Dictionary<string, Texture?> textures = new();
        public readonly Dictionary<string, AudioClip?> clips = new();
    }

    /// <summary>
    /// The content folder of the game whose executable is in the given folder: beside it, or in the
    /// Resources folder of a macOS bundle (Contents/MacOS and Contents/Resources/content).
    /// </summary>
    public static string ContentFolder(string executableFolder)
    {
        string beside = Path.Combine(executableFolder, "content");
        if (Directory.Exists(beside)) return beside;
        string bundle = Path.GetFullPath(Path.Combine(executableFolder, "..", "Resources", "content"));
        return Directory.Exists(bundle) ? bundle : beside;
    }

    /// <summary>The content folder; the host may point it elsewhere.</summary>
    public static string Root
    {
        get => Engine.Current.resources.root;
        set => Engine.Current.resources.root = value;
    }

    /// <summary>The file behind a resource path, trying the given extensions in order; none when absent or outside the content folder.</summary>
    public static string? FindFile(string path, IReadOnlyList<string> extensions)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string root = Path.GetFullPath(Root);
        foreach (string ext in extensions)
        {
            string full = Path.GetFullPath(Path.Combine(root, path + ext));
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public static string? LoadText(string path)
    {
        string? file = FindFile(path, TextExtensions);
        return file == null ? null : File.ReadAllText(file);
    }

    public static byte[]? LoadBytes(string path, IReadOnlyList<string>? extensions = null)
    {
        string? file = FindFile(path, extensions ?? TextExtensions);
        return file == null ? null : File.ReadAllBytes(file);
    }

    /// <summary>A picture, loaded once and kept; none when absent or when there is no renderer.</summary>
    public static Texture? LoadTexture(string path)
    {
        var engine = Engine.Current;
        var textures = engine.resources.textures;
        if (textures.TryGetValue(path, out var cached)) return cached;
        string? file = FindFile(path, ImageExtensions);
        Texture? texture = file == null ? null : engine.Backend?.Renderer.LoadTexture(file);
        textures[path] = texture;
        return texture;
    }

    /// <summary>Has a picture decoded in the background, so that its first use costs the frame little.</summary>
    public static void PrepareTexture(string path)
    {
        var engine = Engine.Current;
        if (engine.resources.textures.ContainsKey(path) || FindFile(path, ImageExtensions) is not { } file) return;
        engine.Backend?.Renderer.PrepareTexture(file);
    }

    /// <summary>A typeface; none when absent or when there is no renderer.</summary>
    public static Font? LoadFont(string path)
    {
        string? file = FindFile(path, FontExtensions);
        return file == null ? null : Engine.Current.Backend?.Renderer.LoadFont(file);
    }

    /// <summary>A sound clip, loaded once and kept; none when absent.</summary>
    public static AudioClip? LoadAudioClip(string path)
    {
        var engine = Engine.Current;
        var clips = engine.resources.clips;
        if (clips.TryGetValue(path, out var cached)) return cached;
        string? file = FindFile(path, AudioExtensions);
        AudioClip? clip = file == null || engine.Backend == null ? null : engine.Backend.Audio.LoadClip(path, file);
        if (clip != null) clips[path] = clip;
        return clip;
    }

    /// <summary>A new instance of the template registered under this path, or none.</summary>
    public static GameObject? Instantiate(string path) => Templates.Create(path);
}
