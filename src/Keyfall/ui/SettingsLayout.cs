/*
 * Builds the widgets of the settings panel and keeps references to those the panel reads, changes
 * or listens to. SettingsPanel.Awake constructs it with its own transform, copies the references
 * it needs and attaches the handlers; nothing here attaches a handler or loads a saved value. The
 * constructor first makes the scrolling container, then places the rows in it at fixed distances
 * from the panel's top, so moving one row means checking its neighbours' numbers. The lists are
 * filled in index order, and the panel relies on that to match a button to its lane or folder.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The settings panel's widgets, top to bottom: sound, the three volume levels, four buttons, the
/// lane keys and whether a wrong one loses, the audio offset with its calibration, the MIDI folders
/// with a field to add one, the version. They scroll under the title; positions are the panel's own.
/// </summary>
public class SettingsLayout
{
    /// <summary>
    /// WIDTH repeats the panel width that SettingsPopup passes to Widgets.PopupPanel. Rows placed
    /// from the left work out their right edge from it, so the two must stay equal; content then
    /// runs from 60 to 900.
    /// </summary>
    const float MARGIN = 60, WIDTH = 960;
    /// <summary>
    /// The popup is 1710 high, so the view shows 1710 - 165 - 30 = 1515 units of a content 2010 -
    /// 165 = 1845 high, leaving 330 to scroll. HEIGHT counts from the panel's top, title included.
    /// </summary>
    const float VIEW_TOP = 165, VIEW_BOTTOM = 30, HEIGHT = 2010;
    /// <summary>
    /// The three volume rows start at 300, 395 and 490. The last one ends at 580, ahead of the menu
    /// buttons at 620.
    /// </summary>
    const float VOLUME_TOP = 300, VOLUME_STEP = 95;
    /// <summary>
    /// The offset row is 100 high and ends at 1295; the folders' label starts 80 above FOLDERS_TOP,
    /// at 1305. Moving one constant means moving the other.
    /// </summary>
    const float OFFSET_TOP = 1195, FOLDERS_TOP = 1385, FOLDER_STEP = 86;
    /// <summary>How much one step of a volume slider moves it, in percent.</summary>
    public const int VOLUME_STEP_PERCENT = 5;

    public ScrollRect scroll = null!;
    public ToggleExtension sound = null!;
    public Slider masterVolume = null!, musicVolume = null!, effectsVolume = null!;
    public Text masterVolumeText = null!, musicVolumeText = null!, effectsVolumeText = null!;
    public ToggleExtension wrongKeysLose = null!;
    public Button offsetDown = null!, offsetUp = null!, calibrate = null!;
    public Text offset = null!;
    public Button languages = null!, rate = null!, help = null!, policy = null!;
    /// <summary>
    /// The index is the lane, from 0: the panel hands it to WaitForKey and uses it to look up the
    /// lane's current key.
    /// </summary>
    public readonly List<Button> laneKeys = new();
    public Text noFolders = null!;
    public readonly List<Text> folders = new();
    /// <summary>
    /// Entry i removes the path shown by entry i of folders; AddFolderRow adds to both lists so
    /// that they stay in step.
    /// </summary>
    public readonly List<Button> removeFolders = new();
    public InputField folderField = null!;
    public Button addFolder = null!;
    public Text about = null!;

    public SettingsLayout(Transform panel)
    {
        // The rows must be children of this root and not of the panel, or they would stay still
        // while the others scroll.
        Transform root = ScrollingRows(panel);
        sound = Switch(root, "Sound", "sound", "Sound");
        sound.rectTransform.TopBand(190, 100, MARGIN, MARGIN);
        (masterVolume, masterVolumeText) = VolumeRow(root, 0, "Master volume", "master_volume", "Master volume");
        (musicVolume, musicVolumeText) = VolumeRow(root, 1, "Music volume", "music_volume", "Music");
        (effectsVolume, effectsVolumeText) = VolumeRow(root, 2, "Effects volume", "effects_volume", "Effects");

        languages = MenuButton(root, 0, "Languages", "language", "Language");
        rate = MenuButton(root, 1, "Rate", "rate_us", "Rate us");
        help = MenuButton(root, 2, "Help", "help", "Help");
        policy = MenuButton(root, 3, "Policy", "privacy_policy", "Privacy policy");

        var keysLabel = Widgets.Label(root, "Keys label", "lane_keys", "Keys for the four columns", 42, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        keysLabel.rectTransform.TopBand(890, 70, MARGIN, MARGIN);
        // Four keys and three gaps of 30 share the width: (960 - 120 - 90) / 4 = 187.5. The 4 and
        // the 3 are fixed here while the loop follows LaneKeys.Defaults, so a change in the number
        // of lanes must change them too.
        const float keyWidth = (WIDTH - 2 * MARGIN - 3 * 30) / 4;
        for (int lane = 0; lane < LaneKeys.Defaults.Length; lane++)
        {
            var key = Widgets.TextButton(root, "Lane " + (lane + 1), "", "", Palette.PanelRaised, 52);
            // Place takes y upwards from its anchor, hence the minus, while TopBand takes a
            // distance downwards. The keys start at 60, 277.5, 495 and 712.5, and the last ends at
            // 900.
            key.rectTransform.Place(RectTransform.TopLeft, new Vector2(MARGIN + lane * (keyWidth + 30), -965), new Vector2(keyWidth, 110));
            laneKeys.Add(key);
        }
        wrongKeysLose = Switch(root, "Wrong keys lose", "wrong_keys_lose", "Wrong keys lose");
        wrongKeysLose.rectTransform.TopBand(1095, 90, MARGIN, MARGIN);
        AddOffsetRow(root);

        var foldersLabel = Widgets.Label(root, "Folders label", "midi_folders", "Folders with MIDI files", 42, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        foldersLabel.rectTransform.TopBand(FOLDERS_TOP - 80, 70, MARGIN, MARGIN);
        noFolders = Widgets.Label(root, "No folders", "no_folders", "Your music folder is always searched.", 36, Palette.Muted, TextAnchor.MiddleLeft);
        // Shares its place with the first folder row; the panel's Refresh shows this text only
        // when no folder has been added.
        noFolders.rectTransform.TopBand(FOLDERS_TOP, 86, MARGIN + 10, MARGIN);
        // Rows for the largest number of folders are made up front, and the panel only shows,
        // hides and fills them.
        for (int i = 0; i < MidiFolders.MAX_ADDED; i++) AddFolderRow(root, i);

        // Lies below the last possible folder row, so the field stays put as folders come and go.
        // The hint ends 170 lower, at 1565 + 86 * MAX_ADDED, and the version line starts at 1930:
        // more than four folder rows need a larger HEIGHT.
        float fieldTop = FOLDERS_TOP + MidiFolders.MAX_ADDED * FOLDER_STEP + 10;
        folderField = InputField.Create(root, "Folder path", "Type a folder path", 38);
        // The field spans 60 to 670 and the button beside it 700 to 900; the 230 taken off is the
        // button's 200 and a gap of 30.
        folderField.rectTransform.Place(RectTransform.TopLeft, new Vector2(MARGIN, -fieldTop), new Vector2(WIDTH - 2 * MARGIN - 230, 100));
        LocalizationText.Add((Text)folderField.placeholder!, "folder_placeholder");
        addFolder = Widgets.TextButton(root, "Add folder", "add", "Add", Palette.Primary, 44);
        addFolder.rectTransform.Place(RectTransform.TopRight, new Vector2(-MARGIN, -fieldTop), new Vector2(200, 100));
        var hint = Widgets.Label(root, "Drop hint", "folder_drop_hint", "Or drop a folder onto the window.", 34, Palette.Muted, TextAnchor.MiddleLeft);
        hint.rectTransform.TopBand(fieldTop + 110, 60, MARGIN + 10, MARGIN);

        about = Text.Create(root, "About", "", 36, Palette.Muted);
        // Anchored to the bottom of the rows, so it moves with HEIGHT and not with the rows above
        // it.
        about.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 20), new Vector2(WIDTH - 2 * MARGIN, 60));
    }

    /// <summary>A view under the title that scrolls the rows, which keep the panel's coordinates from its top.</summary>
    Transform ScrollingRows(Transform panel)
    {
        scroll = ScrollRect.Create(panel, "Scroll");
        scroll.rectTransform.Stretch(0, VIEW_BOTTOM, 0, VIEW_TOP);
        // Leaves out the strip behind the title, which the view does not cover.
        scroll.content.sizeDelta = new Vector2(0, HEIGHT - VIEW_TOP);
        var rows = RectTransform.Create(scroll.content.transform, "Rows");
        // Starts 165 above the content's top, so a row at 190 in panel coordinates lies 25 below
        // the view's top edge when unscrolled.
        rows.TopBand(-VIEW_TOP, HEIGHT);
        return rows.transform;
    }

    /// <summary>A volume level: its label, a slider from 0 to 100 in whole percent, and the level as a figure.</summary>
    static (Slider slider, Text value) VolumeRow(Transform root, int index, string name, string id, string text)
    {
        const float height = 90, labelWidth = 330, valueWidth = 130;
        float top = VOLUME_TOP + index * VOLUME_STEP;
        var label = Widgets.Label(root, name + " label", id, text, 44, Palette.Text, TextAnchor.MiddleLeft);
        label.rectTransform.Place(RectTransform.TopLeft, new Vector2(MARGIN + 10, -top), new Vector2(labelWidth, height));
        var slider = Slider.Create(root, name);
        // With the label ending at 400, the slider runs from 430 to 740 (960 - 120 - 330 - 130 -
        // 70 = 310 wide) and the figure from 770 to 900.
        slider.rectTransform.Place(RectTransform.TopLeft, new Vector2(MARGIN + labelWidth + 40, -top), new Vector2(WIDTH - 2 * MARGIN - labelWidth - valueWidth - 70, height));
        slider.minValue = 0;
        slider.maxValue = UserSettings.MAX_VOLUME;
        // The panel casts the slider's value to int when it stores it; whole steps keep that cast
        // from dropping a fraction.
        slider.wholeNumbers = true;
        slider.stepSize = VOLUME_STEP_PERCENT;
        var value = Text.Create(root, name + " value", "", 40, Palette.Text, TextAnchor.MiddleRight);
        value.rectTransform.Place(RectTransform.TopRight, new Vector2(-MARGIN, -top), new Vector2(valueWidth, height));
        return (slider, value);
    }

    /// <summary>One of the four buttons under the volume levels, two to a row.</summary>
    static Button MenuButton(Transform root, int index, string name, string id, string text)
    {
        const float width = (WIDTH - 2 * MARGIN - 30) / 2;
        var button = Widgets.TextButton(root, name, id, text, Palette.Button, 44);
        // The remainder picks the column and the integer division the row: index 3 gives column 1,
        // row 1, so x = 60 + 435 = 495 and y = -750.
        button.rectTransform.Place(RectTransform.TopLeft, new Vector2(MARGIN + index % 2 * (width + 30), -620 - index / 2 * 130), new Vector2(width, 110));
        return button;
    }

    /// <summary>A row with the label on the left and a switch on the right; the off knob is the off picture.</summary>
    static ToggleExtension Switch(Transform parent, string name, string id, string text)
    {
        var row = Image.Create(parent, name, Color.clear);
        var toggle = row.gameObject.AddComponent<ToggleExtension>();
        toggle.label = Widgets.Label(row.transform, "Label", id, text, 48, Palette.Text, TextAnchor.MiddleLeft);
        toggle.label.rectTransform.Stretch(10, 0, 200, 0);
        var track = Image.Create(row.transform, "Track", Palette.Inset, 38);
        track.rectTransform.Place(RectTransform.Right, new Vector2(-10, 0), new Vector2(150, 76));
        var on = Image.Create(track.transform, "On", Palette.Primary, 38);
        on.rectTransform.Stretch();
        // A child of the "On" picture, so this right-hand knob appears and vanishes with it; the
        // left-hand one below belongs to the track.
        Image.Create(on.transform, "Knob", Palette.Text, 30).rectTransform.Place(RectTransform.Right, new Vector2(-8, 0), new Vector2(60, 60));
        var off = Image.Create(track.transform, "Off", Palette.Muted, 30);
        off.rectTransform.Place(RectTransform.Left, new Vector2(8, 0), new Vector2(60, 60));
        // Starts in the off state; the panel sets the stored one in OnEnable.
        on.gameObject.SetActive(false);
        toggle.graphic = on;
        toggle.offGraphic = off.gameObject;
        toggle.targetGraphic = track;
        return toggle;
    }

    /// <summary>The audio offset: its label, − and + around the value, and the calibration button.</summary>
    void AddOffsetRow(Transform root)
    {
        const float height = 100, step = 80, value = 150, calibrateWidth = 220;
        var label = Widgets.Label(root, "Offset label", "audio_offset", "Audio offset", 48, Palette.Text, TextAnchor.MiddleLeft);
        label.rectTransform.TopBand(OFFSET_TOP, height, MARGIN + 10, MARGIN + calibrateWidth + 2 * step + value + 40);
        // Distance from the panel's right edge to the + button, past the calibration button and a
        // gap of 20: 300. From there leftwards come + (580 to 660), the value (430 to 580) and -
        // (350 to 430).
        float right = MARGIN + calibrateWidth + 20;
        offsetUp = Widgets.TextButton(root, "Offset up", "", "+", Palette.PanelRaised, 56);
        offsetUp.rectTransform.Place(RectTransform.TopRight, new Vector2(-right, -OFFSET_TOP), new Vector2(step, height));
        offset = Text.Create(root, "Offset", "", 42, Palette.Text);
        offset.rectTransform.Place(RectTransform.TopRight, new Vector2(-right - step, -OFFSET_TOP), new Vector2(value, height));
        offsetDown = Widgets.TextButton(root, "Offset down", "", "-", Palette.PanelRaised, 56);
        offsetDown.rectTransform.Place(RectTransform.TopRight, new Vector2(-right - step - value, -OFFSET_TOP), new Vector2(step, height));
        calibrate = Widgets.TextButton(root, "Calibrate", "calibrate", "Calibrate", Palette.Button, 40);
        calibrate.rectTransform.Place(RectTransform.TopRight, new Vector2(-MARGIN, -OFFSET_TOP), new Vector2(calibrateWidth, height));
    }

    /// <summary>
    /// Must be called with i rising from 0, because the position in both lists is taken as the
    /// folder's index.
    /// </summary>
    void AddFolderRow(Transform root, int i)
    {
        float top = FOLDERS_TOP + i * FOLDER_STEP;
        var path = Text.Create(root, "Folder " + (i + 1), "", 34, Palette.Text, TextAnchor.MiddleLeft);
        path.rectTransform.TopBand(top, FOLDER_STEP, MARGIN + 10, MARGIN + 110);
        // A path can be longer than the 720 units between the left inset and the remove button.
        path.shrinkToFit = true;
        folders.Add(path);
        var remove = Widgets.TextButton(root, "Remove folder " + (i + 1), "", "×", Palette.PanelRaised, 56);
        // The button is 80 high in a step of 86, so the 3 centres it and leaves 6 between
        // neighbours.
        remove.rectTransform.Place(RectTransform.TopRight, new Vector2(-MARGIN, -top - 3), new Vector2(86, 80));
        removeFolders.Add(remove);
    }
}
