using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The song editor screen ("SongEditor", data: the song to edit, or none for the current song):
/// the level editor's world under a bar of controls. On a desktop the wheel scrolls the view, Space
/// starts and stops playback, Delete removes the selected block and Ctrl+S saves.
/// </summary>
public class SongEditorScene : Controller
{
    public const string NAME = "SongEditor";
    /// <summary>Half the view's height in world units: the view shows 8.4 editor units.</summary>
    public const float VIEW_SIZE = 10f;
    /// <summary>Where the playback line stands in the view, below its middle.</summary>
    public const float PLAYBACK_LINE_OFFSET = -5f;
    const float BAR_HEIGHT = 180f, MARGIN = 24f, GAP = 18f;
    const int DIVIDERS = 3;

    public LevelEditor levelEditor = null!;
    public Text playLabel = null!;
    public Text statusText = null!;
    public Text songText = null!;
    GameObject world = null!;
    bool shownPlaying;
    bool shownUnsaved;

    protected internal override void Awake()
    {
        BuildWorld();
        BuildControls(content.transform);
    }

    protected internal override void OnDestroy()
    {
        if (!world.IsDestroyed) Destroy(world);
    }

    void BuildWorld()
    {
        world = new GameObject("Song editor world");
        world.SetActive(false);
        var cameraObject = new GameObject("Editor Camera", world.transform) { tag = "MainCamera", layer = LevelEditor.VIEW_LAYER };
        cameraObject.transform.localPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = VIEW_SIZE;
        camera.cullingMask = (1 << LevelEditor.TILE_LAYER) | (1 << LevelEditor.HANDLE_LAYER);
        camera.backgroundColor = Palette.EditorWorld;
        float viewWidth = camera.aspect * VIEW_SIZE * 2;
        var view = cameraObject.AddComponent<BoxCollider2D>();
        view.isTrigger = true;
        view.size = new Vector2(viewWidth, VIEW_SIZE * 2);
        cameraObject.AddComponent<CameraEditor>();

        var lines = new List<GameObject>();
        for (int i = 0; i < DIVIDERS; i++)
            lines.Add(Utils.Quad("Divider", cameraObject.transform, new Vector3(0, 0, 1), new Vector2(0.03f, VIEW_SIZE * 2), Palette.EditorDivider, -1,
                LevelEditor.TILE_LAYER).gameObject);
        var playback = Utils.Quad("Playback Line", cameraObject.transform, new Vector3(0, PLAYBACK_LINE_OFFSET, 10), new Vector2(viewWidth, 0.06f),
            Palette.PlaybackLine, 0, LevelEditor.TILE_LAYER).gameObject;

        levelEditor = new GameObject("LevelEditor", world.transform).AddComponent<LevelEditor>();
        levelEditor.camera = camera;
        levelEditor.lines = lines;
        levelEditor.playbackTransform = playback;
    }

    void BuildControls(Transform root)
    {
        var top = Image.Create(root, "Top bar", Palette.EditorBar);
        top.rectTransform.TopBand(0, BAR_HEIGHT);
        var close = Button(top.transform, "Close", "close", Palette.Button, Close);
        close.rectTransform.Place(RectTransform.Left, new Vector2(MARGIN, 0), new Vector2(220, 120));
        var save = Button(top.transform, "Save & test", "editor_save_test", Palette.Primary, levelEditor.Play);
        save.rectTransform.Place(RectTransform.Right, new Vector2(-MARGIN, 0), new Vector2(300, 120));
        songText = Text.Create(top.transform, "Song", "", 44, Palette.Text, bold: true);
        songText.rectTransform.Stretch(270, 70, 350, 20);
        songText.shrinkToFit = true;
        statusText = Text.Create(top.transform, "Status", "", 34, Palette.Warning);
        statusText.rectTransform.Stretch(270, 16, 350, 110);
        statusText.shrinkToFit = true;

        var bottom = Image.Create(root, "Bottom bar", Palette.EditorBar);
        bottom.rectTransform.Place(RectTransform.Bottom, Vector2.Zero, new Vector2(Canvas.REFERENCE_WIDTH, BAR_HEIGHT));
        const float buttonWidth = 230;
        var back = Button(bottom.transform, "Earlier", "editor_backward", Palette.Button, levelEditor.Backward);
        back.rectTransform.Place(RectTransform.Left, new Vector2(MARGIN, 0), new Vector2(buttonWidth, 120));
        // Its label follows the playback state, so it is not kept in the current language by a localization text.
        var play = Button(bottom.transform, "Play", null, Palette.Primary, levelEditor.PlaySong);
        play.rectTransform.Place(RectTransform.Left, new Vector2(MARGIN + buttonWidth + GAP, 0), new Vector2(buttonWidth, 120));
        playLabel = play.label!;
        var forward = Button(bottom.transform, "Later", "editor_forward", Palette.Button, levelEditor.Forward);
        forward.rectTransform.Place(RectTransform.Left, new Vector2(MARGIN + 2 * (buttonWidth + GAP), 0), new Vector2(buttonWidth, 120));

        var speedLabel = Text.Create(bottom.transform, "Speed label", "Speed", 36, Palette.Muted, TextAnchor.MiddleRight);
        speedLabel.rectTransform.Place(RectTransform.Right, new Vector2(-MARGIN - 170, 0), new Vector2(130, 100));
        speedLabel.shrinkToFit = true;
        LocalizationText.Add(speedLabel, "editor_speed");
        var speed = InputField.Create(bottom.transform, "Speed", "1", 44);
        speed.rectTransform.Place(RectTransform.Right, new Vector2(-MARGIN, 0), new Vector2(160, 110));
        speed.characterLimit = 6;
        speed.SetTextWithoutNotify("1");
        levelEditor.speedField = speed;

        var slider = Slider.Create(root, "Position", vertical: true);
        slider.rectTransform.Place(RectTransform.Right, new Vector2(-MARGIN, 0), new Vector2(90, Canvas.REFERENCE_HEIGHT - 2 * BAR_HEIGHT - 120));
        levelEditor.slider = slider;
    }

    static Button Button(Transform parent, string name, string? id, Color color, Action action)
    {
        var button = Platform.UI.Button.Create(parent, name, name, color, 42);
        if (id != null) LocalizationText.Add(button.label!, id);
        button.onClick += action;
        return button;
    }

    public override void OnSet(object? data)
    {
        world.SetActive(true);
        var song = data as SongTileData ?? GameManager.Instance.SongTileData;
        levelEditor.speedField.SetTextWithoutNotify("1");
        levelEditor.speedModifier = 1;
        levelEditor.Init(song);
        songText.text = levelEditor.initialized ? song?.name ?? "" : "";
    }

    public override void OnShow()
    {
        world.SetActive(true);
        ScreenManager.Instance?.HideMenu();
    }

    /// <summary>Leaving, playback stops and the song is left whole: deleted blocks leave no empty slots behind.</summary>
    public override void OnHide()
    {
        levelEditor.CanPlay = false;
        levelEditor.Compact(sort: false);
        world.SetActive(false);
    }

    public override void Close() => ScreenManager.Instance?.GoHome();

    protected internal override void Update()
    {
        if (!IsOpen || !levelEditor.initialized) return;
        ShowState();
        if (ScreenManager.Instance?.Top != this || levelEditor.speedField.isFocused) return;
        if (Input.mouseScrollDelta != 0) levelEditor.ScrollBy(Input.mouseScrollDelta * ThemeManager.SingleTileEditorHeight);
        if (Input.GetKeyDown(KeyCode.Space)) levelEditor.PlaySong();
        if (Input.GetKeyDown(KeyCode.Delete) && levelEditor.SelectedTile is LongTileEditor selected) levelEditor.RemoveTile(selected);
        bool control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (control && Input.GetKeyDown(KeyCode.S) && levelEditor.Save())
            ScreenManager.Instance?.ShowToast(Localization.Instance.Get("editor_saved", "Saved"));
    }

    /// <summary>The play button says what it will do; the status line tells of unsaved changes.</summary>
    void ShowState()
    {
        if (shownPlaying != levelEditor.CanPlay || playLabel.text.Length == 0)
        {
            shownPlaying = levelEditor.CanPlay;
            playLabel.text = shownPlaying ? Localization.Instance.Get("editor_stop", "Stop") : Localization.Instance.Get("play", "Play");
        }
        if (shownUnsaved == levelEditor.HasUnsavedChanges) return;
        shownUnsaved = levelEditor.HasUnsavedChanges;
        statusText.text = shownUnsaved ? Localization.Instance.Get("editor_unsaved", "Unsaved changes") : "";
    }
}
