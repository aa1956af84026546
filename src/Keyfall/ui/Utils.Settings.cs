using Keyfall.Platform;

namespace Keyfall;

/// <summary>The player's settings kept in the key-value store beside the sound switch: the lane keys and the MIDI folders.</summary>
public static partial class Utils
{
    /// <summary>The four keys that play the columns, left to right, as upper-case letters (the names of their key codes).</summary>
    public const string LANE_KEYS_KEY = "laneKeys";
    public static readonly string[] DefaultLaneKeys = ["D", "F", "J", "K"];
    /// <summary>Folders the player added to the scan for MIDI files; the music folder and the game's own are scanned anyway.</summary>
    public const int MAX_MIDI_FOLDERS = 4;

    /// <summary>The stored lane keys, or the defaults when the store does not hold four different keys.</summary>
    public static string[] LaneKeys()
    {
        var stored = PlayerPrefs.GetStringList(LANE_KEYS_KEY);
        bool usable = stored.Count == DefaultLaneKeys.Length && stored.Distinct().Count() == stored.Count
            && stored.All(k => k.Length == 1 && IsLaneKey(k[0]));
        return usable ? stored.ToArray() : (string[])DefaultLaneKeys.Clone();
    }

    public static bool IsLaneKey(char c) => char.IsAsciiLetterUpper(c);

    /// <summary>Binds a lane to a letter key, typed in either case; a lane that had the key takes this lane's old one.</summary>
    public static bool SetLaneKey(int lane, char typed)
    {
        char c = char.ToUpperInvariant(typed);
        if (lane < 0 || lane >= DefaultLaneKeys.Length || !IsLaneKey(c)) return false;
        var keys = LaneKeys();
        string key = c.ToString();
        int other = Array.IndexOf(keys, key);
        if (other >= 0) keys[other] = keys[lane];
        keys[lane] = key;
        PlayerPrefs.SetStringList(LANE_KEYS_KEY, keys);
        return true;
    }

    public static List<string> MidiFolders() => PlayerPrefs.GetStringList(DeviceServices.MIDI_FOLDERS_KEY);

    /// <summary>
    /// Adds a folder to the scan: a path typed or dropped, "~" standing for the home folder. Why it
    /// was refused, as a localization id, when it was: it must exist, be new, and the list not full.
    /// </summary>
    public static string? AddMidiFolder(string typed)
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
        var folders = MidiFolders();
        if (folders.Contains(path)) return "folder_known";
        if (folders.Count >= MAX_MIDI_FOLDERS) return "folder_full";
        folders.Add(path);
        PlayerPrefs.SetStringList(DeviceServices.MIDI_FOLDERS_KEY, folders);
        return null;
    }

    public static void RemoveMidiFolder(string path)
    {
        var folders = MidiFolders();
        if (folders.Remove(path)) PlayerPrefs.SetStringList(DeviceServices.MIDI_FOLDERS_KEY, folders);
    }
}
