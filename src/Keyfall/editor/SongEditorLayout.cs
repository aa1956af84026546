/*
 * Builds the song editor in two halves: a world of game objects seen by its own camera, and the
 * bars, buttons and slider laid over it under the given root. The constructor runs both and leaves
 * the results in public fields for the owner to wire up. BAR_HEIGHT ties the halves together,
 * since it sizes the bars and also cuts the camera's view to the space between them.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The song editor screen's parts: the level editor's world, seen by its own camera with the column dividers
/// and the playback line, under a top bar (close, the song, its status, save) and a bottom bar (earlier, play,
/// later, speed), with the position slider on the right.
/// </summary>
public class SongEditorLayout
{
    const float BAR_HEIGHT = 180f, MARGIN = 24f, GAP = 18f;
    const int DIVIDERS = 3;

    public GameObject world = null!;
    public LevelEditor levelEditor = null!;
    public Button close = null!, save = null!, earlier = null!, play = null!, later = null!;
    public Text song = null!, status = null!;
    public InputField speed = null!;
    public Slider position = null!;

    public SongEditorLayout(Transform root)
    {
        BuildWorld();
        BuildControls(root);
    }

    void BuildWorld()
    {
        world = new GameObject("Song editor world");
        // The world is inactive while its parts are put together, and nothing here switches it on;
        // its owner has to.
        world.SetActive(false);
        var cameraObject = new GameObject("Editor Camera", world.transform) { tag = "MainCamera", layer = LevelEditor.VIEW_LAYER };
        cameraObject.transform.localPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        // The camera sees only the band between the bars, at the scale of the whole screen, so a block
        // that scrolls under a bar is cut off at its edge instead of showing through it.
        float band = 1 - 2 * BAR_HEIGHT / Canvas.REFERENCE_HEIGHT;
        // The rect is in fractions of the screen. If the canvas were 1800 high, each bar would
        // take 0.1 and the view would run from 0.1 to 0.9.
        camera.rect = new Rect(0, BAR_HEIGHT / Canvas.REFERENCE_HEIGHT, 1, band);
        // This is half the visible height in world units. It shrinks by the same factor as the
        // rect; left uncut, a band of 0.8 would draw the blocks at 0.8 of their size.
        camera.orthographicSize = SongEditorScene.VIEW_SIZE * band;
        // One bit per layer: an object the editor should show must be on one of these two, or the
        // camera skips it.
        camera.cullingMask = (1 << LevelEditor.TILE_LAYER) | (1 << LevelEditor.HANDLE_LAYER);
        camera.backgroundColor = Palette.EditorWorld;
        float viewWidth = camera.aspect * SongEditorScene.VIEW_SIZE * 2;
        var view = cameraObject.AddComponent<BoxCollider2D>();
        view.isTrigger = true;
        // Uses the uncut VIEW_SIZE, so the trigger area reaches past the visible band at the top
        // and bottom.
        view.size = new Vector2(viewWidth, SongEditorScene.VIEW_SIZE * 2);
        cameraObject.AddComponent<CameraEditor>();

        var lines = new List<GameObject>();
        // The dividers all start at the camera's centre line and are handed to the level editor in
        // its lines list. As children of the camera they stay in view when it scrolls.
        for (int i = 0; i < DIVIDERS; i++)
            lines.Add(Quad.Create("Divider", cameraObject.transform, new Vector3(0, 0, 1), new Vector2(0.03f, SongEditorScene.VIEW_SIZE * 2), Palette.EditorDivider, -1,
                LevelEditor.TILE_LAYER).gameObject);
        // The local z of 10 cancels the camera's -10, so the line lies at the depth of the world's
        // root. Being the camera's child, it keeps its place on the screen while the notes move
        // past.
        var playback = Quad.Create("Playback Line", cameraObject.transform, new Vector3(0, SongEditorScene.PLAYBACK_LINE_OFFSET, 10), new Vector2(viewWidth, 0.06f),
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
        close = Button(top.transform, "Close", "close", Palette.Button);
        close.rectTransform.Place(RectTransform.Left, new Vector2(MARGIN, 0), new Vector2(220, 120));
        save = Button(top.transform, "Save & test", "editor_save_test", Palette.Primary);
        save.rectTransform.Place(RectTransform.Right, new Vector2(-MARGIN, 0), new Vector2(300, 120));
        song = Text.Create(top.transform, "Song", "", 44, Palette.Text, bold: true);
        // The song takes 70 to 160 of the bar's height and the status 16 to 70, so they meet
        // without overlapping. The side insets of 270 and 350 clear the close button, which ends
        // at 244, and the save button, which ends at 324.
        song.rectTransform.Stretch(270, 70, 350, 20);
        song.shrinkToFit = true;
        status = Text.Create(top.transform, "Status", "", 34, Palette.Warning);
        status.rectTransform.Stretch(270, 16, 350, 110);
        status.shrinkToFit = true;

        var bottom = Image.Create(root, "Bottom bar", Palette.EditorBar);
        bottom.rectTransform.Place(RectTransform.Bottom, Vector2.Zero, new Vector2(Canvas.REFERENCE_WIDTH, BAR_HEIGHT));
        const float buttonWidth = 230;
        earlier = Button(bottom.transform, "Earlier", "editor_backward", Palette.Button);
        earlier.rectTransform.Place(RectTransform.Left, new Vector2(MARGIN, 0), new Vector2(buttonWidth, 120));
        // Its label follows the playback state, so it is not kept in the current language by a localization text.
        play = Button(bottom.transform, "Play", null, Palette.Primary);
        // Each button starts one width and one gap after the last: 24, 272 and 520, the third
        // ending at 750.
        play.rectTransform.Place(RectTransform.Left, new Vector2(MARGIN + buttonWidth + GAP, 0), new Vector2(buttonWidth, 120));
        later = Button(bottom.transform, "Later", "editor_forward", Palette.Button);
        later.rectTransform.Place(RectTransform.Left, new Vector2(MARGIN + 2 * (buttonWidth + GAP), 0), new Vector2(buttonWidth, 120));

        var speedLabel = Text.Create(bottom.transform, "Speed label", "Speed", 36, Palette.Muted, TextAnchor.MiddleRight);
        // The speed field reaches 24 + 160 = 184 in from the right edge, so the label ends 10
        // short of it.
        speedLabel.rectTransform.Place(RectTransform.Right, new Vector2(-MARGIN - 170, 0), new Vector2(130, 100));
        speedLabel.shrinkToFit = true;
        LocalizationText.Add(speedLabel, "editor_speed");
        speed = InputField.Create(bottom.transform, "Speed", "1", 44);
        speed.rectTransform.Place(RectTransform.Right, new Vector2(-MARGIN, 0), new Vector2(160, 110));
        speed.characterLimit = 6;
        // Sets the starting value without raising the field's change event.
        speed.SetTextWithoutNotify("1");

        position = Slider.Create(root, "Position", vertical: true);
        // The 120 taken off beyond the two bars leaves 60 free at each end of the slider.
        position.rectTransform.Place(RectTransform.Right, new Vector2(-MARGIN, 0), new Vector2(90, Canvas.REFERENCE_HEIGHT - 2 * BAR_HEIGHT - 120));
    }

    /// <summary>
    /// The name serves as both object name and first label; a null id leaves the label for the
    /// owner to set. This method hides the Button type inside the class, hence the qualified name
    /// in the call.
    /// </summary>
    static Button Button(Transform parent, string name, string? id, Color color)
    {
        var button = Platform.UI.Button.Create(parent, name, name, color, 42);
        if (id != null) LocalizationText.Add(button.label!, id);
        return button;
    }
}
