using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// What the settings popup holds: the sound switch and the volume levels, the language and rating popups, the policy
/// document, the four lane keys and whether a wrong one loses, the audio offset and its calibration, the folders scanned for MIDI files,
/// and the version.
/// </summary>
public class SettingsPanel : Component
{
    /// <summary>The setting that holds the address of the game's policy document.</summary>
    public const string POLICY_URL_KEY = "policyUrl";
    public const string DEFAULT_POLICY_URL = "https://keyfall.example/policy";

    public Toggle soundToggle = null!;
    public Slider masterSlider = null!, musicSlider = null!, effectsSlider = null!;
    Text masterText = null!, musicText = null!, effectsText = null!;
    public Toggle wrongKeysToggle = null!;
    public Text offsetText = null!;
    public Text aboutText = null!;
    public readonly List<Button> laneButtons = new();
    public readonly List<Text> folderTexts = new();
    public readonly List<Button> removeButtons = new();
    public InputField folderField = null!;
    Text noFolders = null!;

    /// <summary>The lane waiting for its new key, or -1.</summary>
    public int waitingLane = -1;
    /// <summary>The frame the wait began: the key that began it (Enter on the focused button) is not the new key.</summary>
    int waitingSince;

    /// <summary>How much one press of − or + changes the audio offset.</summary>
    public const int OFFSET_STEP_MS = 5;

    public static string PolicyUrl => PlayerPrefs.GetString(POLICY_URL_KEY, DEFAULT_POLICY_URL);

    protected internal override void Awake()
    {
        var layout = new SettingsLayout(transform);
        (soundToggle, noFolders, folderField, aboutText) = (layout.sound, layout.noFolders, layout.folderField, layout.about);
        wrongKeysToggle = layout.wrongKeysLose;
        (masterSlider, masterText) = (layout.masterVolume, layout.masterVolumeText);
        (musicSlider, musicText) = (layout.musicVolume, layout.musicVolumeText);
        (effectsSlider, effectsText) = (layout.effectsVolume, layout.effectsVolumeText);
        offsetText = layout.offset;
        layout.offsetDown.onClick += () => ChangeOffset(-OFFSET_STEP_MS);
        layout.offsetUp.onClick += () => ChangeOffset(OFFSET_STEP_MS);
        layout.calibrate.onClick += OnCalibrateClicked;
        laneButtons.AddRange(layout.laneKeys);
        folderTexts.AddRange(layout.folders);
        removeButtons.AddRange(layout.removeFolders);

        layout.languages.onClick += OnLanguagesClicked;
        layout.rate.onClick += OnReviewClicked;
        layout.help.onClick += OnFAQClicked;
        layout.policy.onClick += OnPolicyClicked;
        for (int lane = 0; lane < laneButtons.Count; lane++)
        {
            int chosen = lane;
            laneButtons[lane].onClick += () => WaitForKey(chosen);
        }
        for (int i = 0; i < removeButtons.Count; i++)
        {
            int row = i;
            removeButtons[i].onClick += () => RemoveFolder(row);
        }
        folderField.onEndEdit += _ => { if (Input.GetKeyDown(KeyCode.Enter)) AddFolder(folderField.text); };
        layout.addFolder.onClick += () => AddFolder(folderField.text);
    }

    protected internal override void OnEnable()
    {
        soundToggle.SetIsOnWithoutNotify(UserSettings.Instance.SoundOn);
        masterSlider.SetValueWithoutNotify(UserSettings.Instance.MasterVolume);
        musicSlider.SetValueWithoutNotify(UserSettings.Instance.MusicVolume);
        effectsSlider.SetValueWithoutNotify(UserSettings.Instance.EffectsVolume);
        wrongKeysToggle.SetIsOnWithoutNotify(WrongKeys.Lose);
        StopWaiting();
        Localization.Instance.onChangeLanguages += Refresh;
        SongImporter.Instance.SongsChanged += Refresh;
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (Application.isQuitting) return;
        Localization.Instance.onChangeLanguages -= Refresh;
        SongImporter.Instance.SongsChanged -= Refresh;
    }

    protected internal override void Start()
    {
        soundToggle.onValueChanged += OnSoundClicked;
        wrongKeysToggle.onValueChanged += value => WrongKeys.Lose = value;
        masterSlider.onValueChanged += value =>
        {
            UserSettings.Instance.MasterVolume = (int)value;
            ShowVolumes();
        };
        musicSlider.onValueChanged += value =>
        {
            UserSettings.Instance.MusicVolume = (int)value;
            ShowVolumes();
        };
        effectsSlider.onValueChanged += value =>
        {
            UserSettings.Instance.EffectsVolume = (int)value;
            ShowVolumes();
        };
    }

    /// <summary>Draws what depends on the store and the language: the version, the volume levels, the keys, the audio offset and the folders.</summary>
    public void Refresh()
    {
        ShowVolumes();
        offsetText.text = AudioOffset.Show(AudioOffset.Milliseconds);
        aboutText.text = Localization.Instance.Get("version", "Version") + " " + Application.version;
        var keys = LaneKeys.Current();
        for (int lane = 0; lane < laneButtons.Count; lane++)
            laneButtons[lane].label!.text = lane == waitingLane ? Localization.Instance.Get("press_key", "Press a key") : LaneKeys.Label(keys[lane]);
        var folders = MidiFolders.Added();
        noFolders.gameObject.SetActive(folders.Count == 0);
        for (int i = 0; i < folderTexts.Count; i++)
        {
            bool shown = i < folders.Count;
            folderTexts[i].gameObject.SetActive(shown);
            removeButtons[i].gameObject.SetActive(shown);
            if (shown) folderTexts[i].text = folders[i];
        }
    }

    /// <summary>
    /// The next key pressed plays the lane waiting for it. Escape is the back key, which stops the
    /// wait; the other keys the menus and the window keep are refused with a word, and the wait goes on.
    /// </summary>
    protected internal override void Update()
    {
        if (waitingLane < 0 || Time.frameCount == waitingSince) return;
        foreach (var key in Input.keysDown)
        {
            if (key == KeyCode.Escape) continue;
            if (!LaneKeys.Set(waitingLane, key))
            {
                GameManager.Instance.Toast(Localization.Instance.Get("key_reserved", "Escape, Enter, Tab and F11 cannot play a column."));
                continue;
            }
            StopWaiting();
            Refresh();
            return;
        }
    }

    public void WaitForKey(int lane)
    {
        waitingLane = lane;
        waitingSince = Time.frameCount;
        KeyboardNavigation.TakeKeys(this);
        Refresh();
    }

    void StopWaiting()
    {
        waitingLane = -1;
        KeyboardNavigation.ReleaseKeys(this);
    }

    /// <summary>Stops waiting for a lane key; false when none was awaited.</summary>
    public bool CancelKeyWait()
    {
        if (waitingLane < 0) return false;
        StopWaiting();
        Refresh();
        return true;
    }

    void ShowVolumes()
    {
        masterText.text = Percent(UserSettings.Instance.MasterVolume);
        musicText.text = Percent(UserSettings.Instance.MusicVolume);
        effectsText.text = Percent(UserSettings.Instance.EffectsVolume);
    }

    /// <summary>A level as the current language writes a percentage.</summary>
    static string Percent(int level) => Localization.Instance.Get("percent", "{0}%").Replace("{0}", level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void ChangeOffset(int ms)
    {
        AudioOffset.Milliseconds += ms;
        Refresh();
    }

    public void OnCalibrateClicked() => ScreenManager.Instance?.OpenPopup(CalibrationPopup.NAME, (Action)Refresh);

    public void AddFolder(string path)
    {
        string? refused = MidiFolders.Add(path);
        if (refused != null)
        {
            GameManager.Instance.Toast(MidiFolders.Refusal(refused));
            return;
        }
        folderField.text = "";
        Refresh();
    }

    void RemoveFolder(int row)
    {
        var folders = MidiFolders.Added();
        if (row < folders.Count) MidiFolders.Remove(folders[row]);
        Refresh();
    }

    public void OnSoundClicked(bool value) => UserSettings.Instance.SoundOn = value;

    public void OnReviewClicked() => ScreenManager.Instance?.OpenPopup(RatePopup.NAME);

    public void OnLanguagesClicked() => ScreenManager.Instance?.OpenPopup("Languages");

    /// <summary>The Help button: the game's own how-to-play page.</summary>
    public void OnFAQClicked() => ScreenManager.Instance?.OpenPopup(HowToPlayPopup.NAME);

    public void OnPolicyClicked() => Application.OpenURL(PolicyUrl);
}
