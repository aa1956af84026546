using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// What the settings popup holds: the sound switch, the language and rating popups, the policy
/// document, the four lane keys and whether a wrong one loses, the audio offset and its calibration, the folders scanned for MIDI files,
/// and the version.
/// </summary>
public class SettingsPanel : Component
{
    /// <summary>The setting that holds the address of the game's policy document.</summary>
    public const string POLICY_URL_KEY = "policyUrl";
    public const string DEFAULT_POLICY_URL = "https://keyfall.example/policy";

    public Toggle soundToggle = null!;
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

    /// <summary>How much one press of − or + changes the audio offset.</summary>
    public const int OFFSET_STEP_MS = 5;

    public static string PolicyUrl => PlayerPrefs.GetString(POLICY_URL_KEY, DEFAULT_POLICY_URL);

    protected internal override void Awake()
    {
        var layout = new SettingsLayout(transform);
        (soundToggle, noFolders, folderField, aboutText) = (layout.sound, layout.noFolders, layout.folderField, layout.about);
        wrongKeysToggle = layout.wrongKeysLose;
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
        wrongKeysToggle.SetIsOnWithoutNotify(WrongKeys.Lose);
        waitingLane = -1;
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
    }

    /// <summary>Draws what depends on the store and the language: the version, the keys, the audio offset and the folders.</summary>
    public void Refresh()
    {
        offsetText.text = AudioOffset.Show(AudioOffset.Milliseconds);
        aboutText.text = Localization.Instance.Get("version", "Version") + " " + Application.version;
        var keys = LaneKeys.Current();
        for (int lane = 0; lane < laneButtons.Count; lane++)
            laneButtons[lane].label!.text = lane == waitingLane ? Localization.Instance.Get("press_key", "Press a key") : keys[lane];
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

    protected internal override void Update()
    {
        if (waitingLane >= 0)
            foreach (char c in Input.inputString)
                if (LaneKeys.Set(waitingLane, c))
                {
                    waitingLane = -1;
                    Refresh();
                    break;
                }
    }

    public void WaitForKey(int lane)
    {
        waitingLane = lane;
        Refresh();
    }

    /// <summary>Stops waiting for a lane key; false when none was awaited.</summary>
    public bool CancelKeyWait()
    {
        if (waitingLane < 0) return false;
        waitingLane = -1;
        Refresh();
        return true;
    }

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
