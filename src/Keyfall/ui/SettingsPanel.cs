using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// What the settings popup holds: the sound switch, the language and rating popups, the policy
/// document, the four lane keys, the folders scanned for MIDI files, and the version.
/// </summary>
public class SettingsPanel : Component
{
    /// <summary>The setting that holds the address of the game's policy document.</summary>
    public const string POLICY_URL_KEY = "policyUrl";
    public const string DEFAULT_POLICY_URL = "https://keyfall.example/policy";
    const float MARGIN = 60, WIDTH = 960;
    const float FOLDERS_TOP = 900, FOLDER_STEP = 96;

    public Toggle soundToggle = null!;
    public Text aboutText = null!;
    public readonly List<Button> laneButtons = new();
    public readonly List<Text> folderTexts = new();
    public readonly List<Button> removeButtons = new();
    public InputField folderField = null!;
    Text noFolders = null!;

    /// <summary>The lane waiting for its new key, or -1.</summary>
    public int waitingLane = -1;

    public static string PolicyUrl => PlayerPrefs.GetString(POLICY_URL_KEY, DEFAULT_POLICY_URL);

    protected internal override void Awake()
    {
        var root = transform;
        soundToggle = SoundSwitch(root);
        soundToggle.rectTransform.TopBand(190, 100, MARGIN, MARGIN);

        var buttons = new (string name, string id, string text, Action action)[]
        {
            ("Languages", "language", "Language", OnLanguagesClicked),
            ("Rate", "rate_us", "Rate us", OnReviewClicked),
            ("Help", "help", "Help", OnFAQClicked),
            ("Policy", "privacy_policy", "Privacy policy", OnPolicyClicked),
        };
        const float buttonWidth = (WIDTH - 2 * MARGIN - 30) / 2;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            var button = Widgets.TextButton(root, b.name, b.id, b.text, Palette.Button, 44);
            button.rectTransform.Place(RectTransform.TopLeft, new Vector2(MARGIN + i % 2 * (buttonWidth + 30), -320 - i / 2 * 130), new Vector2(buttonWidth, 110));
            button.onClick += b.action;
        }

        var keysLabel = Widgets.Label(root, "Keys label", "lane_keys", "Keys for the four columns", 42, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        keysLabel.rectTransform.TopBand(600, 70, MARGIN, MARGIN);
        const float keyWidth = (WIDTH - 2 * MARGIN - 3 * 30) / 4;
        for (int lane = 0; lane < Utils.DefaultLaneKeys.Length; lane++)
        {
            var key = Widgets.TextButton(root, "Lane " + (lane + 1), "", "", Palette.PanelRaised, 52);
            key.rectTransform.Place(RectTransform.TopLeft, new Vector2(MARGIN + lane * (keyWidth + 30), -680), new Vector2(keyWidth, 110));
            int chosen = lane;
            key.onClick += () => WaitForKey(chosen);
            laneButtons.Add(key);
        }

        var foldersLabel = Widgets.Label(root, "Folders label", "midi_folders", "Folders with MIDI files", 42, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        foldersLabel.rectTransform.TopBand(FOLDERS_TOP - 80, 70, MARGIN, MARGIN);
        noFolders = Widgets.Label(root, "No folders", "no_folders", "Your music folder is always searched.", 36, Palette.Muted, TextAnchor.MiddleLeft);
        noFolders.rectTransform.TopBand(FOLDERS_TOP, 86, MARGIN + 10, MARGIN);
        for (int i = 0; i < Utils.MAX_MIDI_FOLDERS; i++) AddFolderRow(root, i);

        float fieldTop = FOLDERS_TOP + Utils.MAX_MIDI_FOLDERS * FOLDER_STEP + 10;
        folderField = InputField.Create(root, "Folder path", "Type a folder path", 38);
        folderField.rectTransform.Place(RectTransform.TopLeft, new Vector2(MARGIN, -fieldTop), new Vector2(WIDTH - 2 * MARGIN - 230, 100));
        LocalizationText.Add((Text)folderField.placeholder!, "folder_placeholder");
        folderField.onEndEdit += _ => { if (Input.GetKeyDown(KeyCode.Enter)) AddFolder(folderField.text); };
        var add = Widgets.TextButton(root, "Add folder", "add", "Add", Palette.Primary, 44);
        add.rectTransform.Place(RectTransform.TopRight, new Vector2(-MARGIN, -fieldTop), new Vector2(200, 100));
        add.onClick += () => AddFolder(folderField.text);
        var hint = Widgets.Label(root, "Drop hint", "folder_drop_hint", "Or drop a folder onto the window.", 34, Palette.Muted, TextAnchor.MiddleLeft);
        hint.rectTransform.TopBand(fieldTop + 110, 60, MARGIN + 10, MARGIN);

        aboutText = Text.Create(root, "About", "", 36, Palette.Muted);
        aboutText.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 40), new Vector2(WIDTH - 2 * MARGIN, 60));
    }

    /// <summary>A row with the label on the left and a switch on the right; the off knob is the off picture.</summary>
    static ToggleExtension SoundSwitch(Transform parent)
    {
        var row = Image.Create(parent, "Sound", Color.clear);
        var toggle = row.gameObject.AddComponent<ToggleExtension>();
        toggle.label = Widgets.Label(row.transform, "Label", "sound", "Sound", 48, Palette.Text, TextAnchor.MiddleLeft);
        toggle.label.rectTransform.Stretch(10, 0, 200, 0);
        var track = Image.Create(row.transform, "Track", Palette.Inset, 38);
        track.rectTransform.Place(RectTransform.Right, new Vector2(-10, 0), new Vector2(150, 76));
        var on = Image.Create(track.transform, "On", Palette.Primary, 38);
        on.rectTransform.Stretch();
        Image.Create(on.transform, "Knob", Palette.Text, 30).rectTransform.Place(RectTransform.Right, new Vector2(-8, 0), new Vector2(60, 60));
        var off = Image.Create(track.transform, "Off", Palette.Muted, 30);
        off.rectTransform.Place(RectTransform.Left, new Vector2(8, 0), new Vector2(60, 60));
        on.gameObject.SetActive(false);
        toggle.graphic = on;
        toggle.offGraphic = off.gameObject;
        toggle.targetGraphic = track;
        return toggle;
    }

    void AddFolderRow(Transform root, int i)
    {
        float top = FOLDERS_TOP + i * FOLDER_STEP;
        var path = Text.Create(root, "Folder " + (i + 1), "", 34, Palette.Text, TextAnchor.MiddleLeft);
        path.rectTransform.TopBand(top, 86, MARGIN + 10, MARGIN + 110);
        path.shrinkToFit = true;
        folderTexts.Add(path);
        var remove = Widgets.TextButton(root, "Remove folder " + (i + 1), "", "×", Palette.PanelRaised, 56);
        remove.rectTransform.Place(RectTransform.TopRight, new Vector2(-MARGIN, -top - 3), new Vector2(86, 80));
        int row = i;
        remove.onClick += () => RemoveFolder(row);
        removeButtons.Add(remove);
    }

    protected internal override void OnEnable()
    {
        soundToggle.SetIsOnWithoutNotify(UserSettings.Instance.SoundOn);
        waitingLane = -1;
        Localization.Instance.onChangeLanguages += Refresh;
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (!Application.isQuitting) Localization.Instance.onChangeLanguages -= Refresh;
    }

    protected internal override void Start() => soundToggle.onValueChanged += OnSoundClicked;

    /// <summary>Draws what depends on the store and the language: the version, the keys and the folders.</summary>
    public void Refresh()
    {
        aboutText.text = Localization.Instance.Get("version", "Version") + " " + Application.version;
        var keys = Utils.LaneKeys();
        for (int lane = 0; lane < laneButtons.Count; lane++)
            laneButtons[lane].label!.text = lane == waitingLane ? Localization.Instance.Get("press_key", "Press a key") : keys[lane];
        var folders = Utils.MidiFolders();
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
                if (Utils.SetLaneKey(waitingLane, c))
                {
                    waitingLane = -1;
                    Refresh();
                    break;
                }
        if (Input.droppedFiles.Count == 0) return;
        foreach (string dropped in Input.droppedFiles)
            if (Directory.Exists(dropped)) AddFolder(dropped);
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

    public void AddFolder(string path)
    {
        string? refused = Utils.AddMidiFolder(path);
        if (refused != null)
        {
            GameManager.Instance.Toast(Localization.Instance.Get(refused, refused switch
            {
                "folder_known" => "That folder is already in the list.",
                "folder_full" => "Remove a folder first.",
                _ => "That folder cannot be found.",
            }));
            return;
        }
        folderField.text = "";
        Refresh();
    }

    void RemoveFolder(int row)
    {
        var folders = Utils.MidiFolders();
        if (row < folders.Count) Utils.RemoveMidiFolder(folders[row]);
        Refresh();
    }

    public void OnSoundClicked(bool value) => UserSettings.Instance.SoundOn = value;

    public void OnReviewClicked() => ScreenManager.Instance?.OpenPopup(RatePopup.NAME);

    public void OnLanguagesClicked() => ScreenManager.Instance?.OpenPopup("Languages");

    public void OnFAQClicked() => Application.OpenURL(PolicyUrl);

    public void OnPolicyClicked() => Application.OpenURL(PolicyUrl);
}
