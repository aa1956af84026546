using Keyfall.Platform;

namespace Keyfall;

/// <summary>The choice of tiles the player made for each of their MIDI files, kept in the settings store by the file's path.</summary>
public static class TileChoices
{
    const string KEY_PREFIX = "tileChoice:";

    /// <summary>The choice last made for the file; the default one when none was made or it cannot be read.</summary>
    public static TileChoice Remembered(string filePath) =>
        TileChoice.Parse(PlayerPrefs.GetString(KEY_PREFIX + filePath)) ?? TileChoice.Default;

    public static void Remember(string filePath, TileChoice choice)
    {
        if (choice == TileChoice.Default) PlayerPrefs.DeleteKey(KEY_PREFIX + filePath);
        else PlayerPrefs.SetString(KEY_PREFIX + filePath, choice.Key);
    }
}
