using Keyfall.Platform;

namespace Keyfall;

/// <summary>The four letter keys that play the columns, left to right, kept in the key-value store as upper-case letters (the names of their key codes).</summary>
public static class LaneKeys
{
    public const string LANE_KEYS_KEY = "laneKeys";
    public static readonly string[] Defaults = ["D", "F", "J", "K"];

    /// <summary>The stored lane keys, or the defaults when the store does not hold four different keys.</summary>
    public static string[] Current()
    {
        var stored = PlayerPrefs.GetStringList(LANE_KEYS_KEY);
        bool usable = stored.Count == Defaults.Length && stored.Distinct().Count() == stored.Count
            && stored.All(k => k.Length == 1 && IsLaneKey(k[0]));
        return usable ? stored.ToArray() : (string[])Defaults.Clone();
    }

    static bool IsLaneKey(char c) => char.IsAsciiLetterUpper(c);

    /// <summary>Binds a lane to a letter key, typed in either case; a lane that had the key takes this lane's old one.</summary>
    public static bool Set(int lane, char typed)
    {
        char c = char.ToUpperInvariant(typed);
        if (lane < 0 || lane >= Defaults.Length || !IsLaneKey(c)) return false;
        var keys = Current();
        string key = c.ToString();
        int other = Array.IndexOf(keys, key);
        if (other >= 0) keys[other] = keys[lane];
        keys[lane] = key;
        PlayerPrefs.SetStringList(LANE_KEYS_KEY, keys);
        return true;
    }
}
