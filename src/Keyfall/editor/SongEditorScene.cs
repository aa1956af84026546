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

    public LevelEditor levelEditor = null!;
    public Text playLabel = null!;
    public Text statusText = null!;
    public Text songText = null!;
    GameObject world = null!;
    bool shownPlaying;
    bool shownUnsaved;

    protected internal override void Awake()
    {
        var layout = new SongEditorLayout(content.transform);
        (world, levelEditor) = (layout.world, layout.levelEditor);
        (songText, statusText, playLabel) = (layout.song, layout.status, layout.play.label!);
        levelEditor.speedField = layout.speed;
        levelEditor.slider = layout.position;
        layout.close.onClick += Close;
        layout.save.onClick += levelEditor.Play;
        layout.earlier.onClick += levelEditor.Backward;
        layout.play.onClick += levelEditor.PlaySong;
        layout.later.onClick += levelEditor.Forward;
    }

    protected internal override void OnDestroy()
    {
        if (!world.IsDestroyed) Destroy(world);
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
