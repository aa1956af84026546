using Keyfall.Platform;

namespace Keyfall;

/// <summary>The player's sound switch, kept in the key-value store and read on every use.</summary>
public class UserSettings : Singleton<UserSettings>
{
    public const string SOUND_ON_KEY = "SoundOn";

    /// <summary>On unless the player turned it off; it silences clicks and effects, not music.</summary>
    public bool SoundOn
    {
        get => PlayerPrefs.GetInt(SOUND_ON_KEY, 1) > 0;
        set => PlayerPrefs.SetInt(SOUND_ON_KEY, value ? 1 : 0);
    }
}
