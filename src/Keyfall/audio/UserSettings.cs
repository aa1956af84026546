using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// The player's sound settings, kept in the key-value store and read on every use: the sound
/// switch, and the master, music and effects levels from 0 to 100 %. A level applies at once and
/// is stored once it has stopped changing for a moment, so dragging a slider writes the settings
/// file once and not every frame.
/// </summary>
public class UserSettings : Singleton<UserSettings>
{
    public const string SOUND_ON_KEY = "SoundOn";
    public const string MASTER_VOLUME_KEY = "MasterVolume", MUSIC_VOLUME_KEY = "MusicVolume", EFFECTS_VOLUME_KEY = "EffectsVolume";
    public const int MAX_VOLUME = 100;
    /// <summary>Seconds a level must stay unchanged before it is stored.</summary>
    public const float STORE_DELAY = 0.3f;

    // Levels set but not stored yet, by key.
    readonly Dictionary<string, int> unstored = new();
    float lastChange;

    /// <summary>Raised when the switch or a level changes, so that sounds already playing follow at once.</summary>
    public event Action? VolumeChanged;

    /// <summary>On unless the player turned it off; off, every sound is silent and clicks and effects are not even started.</summary>
    public bool SoundOn
    {
        get => PlayerPrefs.GetInt(SOUND_ON_KEY, 1) > 0;
        set
        {
            if (PlayerPrefs.HasKey(SOUND_ON_KEY) && SoundOn == value) return;
            PlayerPrefs.SetInt(SOUND_ON_KEY, value ? 1 : 0);
            VolumeChanged?.Invoke();
        }
    }

    public int MasterVolume
    {
        get => Level(MASTER_VOLUME_KEY);
        set => SetLevel(MASTER_VOLUME_KEY, value);
    }

    /// <summary>Notes, from the piano clips and the synthesizer alike, and beat clips.</summary>
    public int MusicVolume
    {
        get => Level(MUSIC_VOLUME_KEY);
        set => SetLevel(MUSIC_VOLUME_KEY, value);
    }

    /// <summary>Button sounds and the coin.</summary>
    public int EffectsVolume
    {
        get => Level(EFFECTS_VOLUME_KEY);
        set => SetLevel(EFFECTS_VOLUME_KEY, value);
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

    int Level(string key) =>
        unstored.TryGetValue(key, out int level) ? level : Math.Clamp(PlayerPrefs.GetInt(key, MAX_VOLUME), 0, MAX_VOLUME);

    void SetLevel(string key, int value)
    {
        value = Math.Clamp(value, 0, MAX_VOLUME);
        if (Level(key) == value) return;
        unstored[key] = value;
        lastChange = Time.unscaledTime;
        VolumeChanged?.Invoke();
    }

    protected internal override void Update()
    {
        if (unstored.Count > 0 && Time.unscaledTime - lastChange >= STORE_DELAY) StoreLevels();
    }

    /// <summary>Whatever happens next, a level set is not lost: the store is saved right after these notices.</summary>
    protected internal override void OnApplicationPause(bool pause)
    {
        if (pause) StoreLevels();
    }

    protected internal override void OnApplicationQuit() => StoreLevels();

    void StoreLevels()
    {
        foreach (var (key, level) in unstored) PlayerPrefs.SetInt(key, level);
        unstored.Clear();
    }
}
