/*
 * Turns a key into a clip path under resourceFolder, keeps the loaded clip in a dictionary by key,
 * and plays it through one shared audio source.
 */
using Keyfall.Platform;

namespace Keyfall;

/// <summary>Plays named sound effects from the packaged clips at the effects level, loading each clip once.</summary>
public class SoundManager : Singleton<SoundManager>
{
    public AudioSource? sfxAS;
    public string resourceFolder = "Sounds";

    Dictionary<string, AudioClip>? dict;

    public Dictionary<string, AudioClip> Dict => dict ??= new();

    protected internal override void Awake()
    {
        sfxAS ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
    }

    public void PlaySFX(string key)
    {
        if (!UserSettings.Instance.SoundOn) return;
        if (!Dict.TryGetValue(key, out AudioClip? clip))
        {
            string path = resourceFolder + "/" + key;
            clip = Resources.LoadAudioClip(path);
            // A failed load is not remembered, so the next call with this key tries the load and
            // logs again.
            if (clip == null)
            {
                Log.Error(path + " not exist");
                return;
            }
            Dict[key] = clip;
        }
        // The gain is read at each play, so a changed level applies from the next effect.
        sfxAS!.PlayOneShot(clip, UserSettings.Instance.EffectsGain);
    }
}
