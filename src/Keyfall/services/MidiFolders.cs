using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// Where the game looks for the player's MIDI files: the music folder, the game's own folder (where
/// dropped files are copied) and up to four folders the player added, kept in the key-value store.
/// </summary>
public static class MidiFolders
{
    public const string MIDI_FOLDERS_KEY = "midiFolders";
    public const string OWN_FOLDER_NAME = "midi";
    public const int MAX_ADDED = 4;

    public static string OwnFolder => Path.Combine(Application.persistentDataPath, OWN_FOLDER_NAME);

    /// <summary>The folders the player added, in the order added.</summary>
    public static List<string> Added() => PlayerPrefs.GetStringList(MIDI_FOLDERS_KEY);

    /// <summary>Every folder searched: the music folder, the game's own, then the ones the player added.</summary>
    public static List<string> Searched()
    {
        var folders = new List<string> { MusicFolder(), OwnFolder };
        folders.AddRange(Added());
        return folders;
    }

    /// <summary>
    /// Adds a folder to the search: a path typed or dropped, "~" standing for the home folder. Why it
    /// was refused, as a localization id, when it was: it must exist, be new, and the list not full.
    /// </summary>
    public static string? Add(string typed)
    {
        string path = typed.Trim().Trim('"', '\'');
        if (path.Length == 0) return "folder_missing";
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal)) path = home + path[1..];
        try
        {
            path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "folder_missing";
        }
        if (!Directory.Exists(path)) return "folder_missing";
        var folders = Added();
        if (folders.Contains(path)) return "folder_known";
        if (folders.Count >= MAX_ADDED) return "folder_full";
        folders.Add(path);
        PlayerPrefs.SetStringList(MIDI_FOLDERS_KEY, folders);
        return null;
    }

    /// <summary>Why <see cref="Add"/> refused a folder, in the player's language.</summary>
    public static string Refusal(string id) => Localization.Instance.Get(id, id switch
    {
        "folder_known" => "That folder is already in the list.",
        "folder_full" => "Remove a folder first.",
        _ => "That folder cannot be found.",
    });

    public static void Remove(string path)
    {
        var folders = Added();
        if (folders.Remove(path)) PlayerPrefs.SetStringList(MIDI_FOLDERS_KEY, folders);
    }

    static string MusicFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string config = Application.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        string dirs = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (File.Exists(dirs))
                foreach (string line in File.ReadLines(dirs))
                {
                    if (!line.StartsWith("XDG_MUSIC_DIR=", StringComparison.Ordinal)) continue;
                    string value = line["XDG_MUSIC_DIR=".Length..].Trim().Trim('"').Replace("$HOME", home);
                    if (value.Length > 0) return value;
                }
        }
        catch (IOException e)
        {
            Log.Warning($"Cannot read {dirs}: {e.Message}");
        }
        return Path.Combine(home, "Music");
    }
}
