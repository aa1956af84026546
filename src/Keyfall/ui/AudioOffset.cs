using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// How many milliseconds earlier than their playback tiles' crossing the song's notes and beat clip
/// start, to make up for the sound device's own delay; kept in the key-value store, 0 until set.
/// </summary>
public static class AudioOffset
{
    public const string AUDIO_OFFSET_KEY = "audioOffsetMs";
    public const int MIN_MS = -50, MAX_MS = 250;

    public static int Milliseconds
    {
        get => Math.Clamp(PlayerPrefs.GetInt(AUDIO_OFFSET_KEY, 0), MIN_MS, MAX_MS);
        set => PlayerPrefs.SetInt(AUDIO_OFFSET_KEY, Math.Clamp(value, MIN_MS, MAX_MS));
    }

    public static float Seconds => Milliseconds / 1000f;

    /// <summary>An offset as the settings show it, with its unit in the current language.</summary>
    public static string Show(int ms) => ms + " " + Localization.Instance.Get("ms", "ms");
}
