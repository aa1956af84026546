using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// The player's sound settings, kept in the key-value store and read on every use: the sound
/// switch, and the master, music and effects levels from 0 to 100 %.
/// </summary>
public class UserSettings : Singleton<UserSettings>
{
    public const string SOUND_ON_KEY = "SoundOn";
    public const string MASTER_VOLUME_KEY = "MasterVolume", MUSIC_VOLUME_KEY = "MusicVolume", EFFECTS_VOLUME_KEY = "EffectsVolume";
    public const int MAX_VOLUME = 100;

    /// <summary>Raised when the switch or a level changes, so that sounds already playing follow at once.</summary>
    public event Action? VolumeChanged;

    /// <summary>On unless the player turned it off; off, every sound is silent and clicks and effects are not even started.</summary>
    public bool SoundOn
    {
        get => PlayerPrefs.GetInt(SOUND_ON_KEY, 1) > 0;
        set => Store(SOUND_ON_KEY, value ? 1 : 0);
    }

    public int MasterVolume
    {
        get => Level(MASTER_VOLUME_KEY);
        set => Store(MASTER_VOLUME_KEY, Math.Clamp(value, 0, MAX_VOLUME));
    }

    /// <summary>Notes, from the piano clips and the synthesizer alike, and beat clips.</summary>
    public int MusicVolume
    {
        get => Level(MUSIC_VOLUME_KEY);
        set => Store(MUSIC_VOLUME_KEY, Math.Clamp(value, 0, MAX_VOLUME));
    }

    /// <summary>Button sounds and the coin.</summary>
    public int EffectsVolume
    {
        get => Level(EFFECTS_VOLUME_KEY);
        set => Store(EFFECTS_VOLUME_KEY, Math.Clamp(value, 0, MAX_VOLUME));
    }

    /// <summary>The amplitude music plays at: master and music levels together, nothing while the sound is off.</summary>
    public float MusicGain => Gain(MusicVolume);

    /// <summary>The amplitude effects play at.</summary>
    public float EffectsGain => Gain(EffectsVolume);

    float Gain(int level) => SoundOn ? Loudness(MasterVolume) * Loudness(level) : 0f;

    /// <summary>
    /// A level as an amplitude, on a curve closer to the ear than a straight line: 50 % is a
    /// quarter of the amplitude (−12 dB), which sounds about half as loud.
    /// </summary>
    static float Loudness(int percent)
    {
        float share = Math.Clamp(percent, 0, MAX_VOLUME) / (float)MAX_VOLUME;
        return share * share;
    }

    static int Level(string key) => Math.Clamp(PlayerPrefs.GetInt(key, MAX_VOLUME), 0, MAX_VOLUME);

    void Store(string key, int value)
    {
        if (PlayerPrefs.HasKey(key) && PlayerPrefs.GetInt(key, -1) == value) return;
        PlayerPrefs.SetInt(key, value);
        VolumeChanged?.Invoke();
    }
}
