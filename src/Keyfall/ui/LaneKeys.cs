using Keyfall.Platform;
using static Keyfall.Platform.KeyCode;

namespace Keyfall;

/// <summary>
/// The four keys that play the columns, left to right, kept in the key-value store by the names of
/// their key codes (a letter key's name is its upper-case letter). Any key may play a column except
/// those the menus and the window keep: Escape, Enter (either), Tab and F11.
/// </summary>
public static class LaneKeys
{
    public const string LANE_KEYS_KEY = "laneKeys";
    public static readonly KeyCode[] Defaults = [D, F, J, K];
    public static readonly KeyCode[] Reserved = [Escape, Enter, KeypadEnter, Tab, F11];

    static readonly Dictionary<string, KeyCode> ByName = Enum.GetValues<KeyCode>().Where(IsBindable).ToDictionary(k => k.ToString());

    static readonly Dictionary<KeyCode, string> Symbols = new()
    {
        [Minus] = "-",
        [Equal] = "=",
        [LeftBracket] = "[",
        [RightBracket] = "]",
        [Backslash] = "\\",
        [Semicolon] = ";",
        [Apostrophe] = "'",
        [Comma] = ",",
        [Period] = ".",
        [Slash] = "/",
        [Grave] = "`",
        [KeypadDecimal] = ".",
        [KeypadDivide] = "/",
        [KeypadMultiply] = "*",
        [KeypadSubtract] = "-",
        [KeypadAdd] = "+",
    };

    /// <summary>Keys named by a word, with its text id and its English.</summary>
    static readonly Dictionary<KeyCode, (string id, string text)> Words = new()
    {
        [Space] = ("key_space", "Space"),
        [Left] = ("key_left", "Left"),
        [Right] = ("key_right", "Right"),
        [Up] = ("key_up", "Up"),
        [Down] = ("key_down", "Down"),
        [Backspace] = ("key_backspace", "Backspace"),
        [Delete] = ("key_delete", "Delete"),
        [Insert] = ("key_insert", "Insert"),
        [Home] = ("key_home", "Home"),
        [End] = ("key_end", "End"),
        [PageUp] = ("key_page_up", "Page Up"),
        [PageDown] = ("key_page_down", "Page Down"),
        [LeftShift] = ("key_left_shift", "Left Shift"),
        [RightShift] = ("key_right_shift", "Right Shift"),
        [LeftControl] = ("key_left_ctrl", "Left Ctrl"),
        [RightControl] = ("key_right_ctrl", "Right Ctrl"),
        [LeftAlt] = ("key_left_alt", "Left Alt"),
        [RightAlt] = ("key_right_alt", "Right Alt"),
    };

    public static bool IsBindable(KeyCode key) => key != None && Array.IndexOf(Reserved, key) < 0;

    /// <summary>The stored lane keys, or the defaults when the store does not hold four different keys that may play.</summary>
    public static KeyCode[] Current()
    {
        var stored = PlayerPrefs.GetStringList(LANE_KEYS_KEY);
        var keys = new KeyCode[Defaults.Length];
        bool usable = stored.Count == keys.Length;
        for (int lane = 0; usable && lane < keys.Length; lane++)
            usable = ByName.TryGetValue(stored[lane], out keys[lane]) && Array.IndexOf(keys, keys[lane], 0, lane) < 0;
        return usable ? keys : (KeyCode[])Defaults.Clone();
    }

    public static bool IsLaneKey(KeyCode key) => Array.IndexOf(Current(), key) >= 0;

    /// <summary>Binds a lane to a key; a lane that had the key takes this lane's old one. False for a key kept for the menus.</summary>
    public static bool Set(int lane, KeyCode key)
    {
        if (lane < 0 || lane >= Defaults.Length || !IsBindable(key)) return false;
        var keys = Current();
        int other = Array.IndexOf(keys, key);
        if (other >= 0) keys[other] = keys[lane];
        keys[lane] = key;
        PlayerPrefs.SetStringList(LANE_KEYS_KEY, Array.ConvertAll(keys, k => k.ToString()));
        return true;
    }

    /// <summary>What a key cap shows: its letter, digit or sign, a word in the current language, "Num" and the keypad's key, or an F key.</summary>
    public static string Label(KeyCode key)
    {
        if (key is >= A and <= Z) return key.ToString();
        if (key is >= Digit0 and <= Digit9) return ((char)('0' + (key - Digit0))).ToString();
        if (key is >= Keypad0 and <= Keypad9) return Keypad(((char)('0' + (key - Keypad0))).ToString());
        if (Symbols.TryGetValue(key, out var sign)) return key >= KeypadDecimal ? Keypad(sign) : sign;
        if (Words.TryGetValue(key, out var word)) return Localization.Instance.Get(word.id, word.text);
        return key.ToString();
    }

    static string Keypad(string key) => string.Format(Localization.Instance.Get("key_keypad", "Num {0}"), key);
}
