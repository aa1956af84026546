using System.Globalization;
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// Lays one song out along a tall level for editing: every tile-track note is a block whose bottom
/// edge stands at the note's time and whose height is its length, every playback note a marker.
/// The view scrolls and plays back (markers sound as they cross the playback line); blocks are
/// moved, stretched, deleted and added, and the song is saved and tested in the game. The song is
/// edited in place.
/// </summary>
public class LevelEditor : Component
{
    public const int TILE_LAYER = 10, HANDLE_LAYER = 11, VIEW_LAYER = 12;
    /// <summary>The shortest a block can be stretched to, in editor units.</summary>
    public const float MIN_TILE_HEIGHT = 0.25f;
    public const string SAVE_FAILED_TOAST = "The song could not be saved";
    const float SPEED_RISE = 0.15f;
    const float PAGE_TIME = 0.4f;
    /// <summary>How far, in canvas units, the pointer may wander between press and release for a click.</summary>
    const float CLICK_SLOP = 14f;

    static readonly RunLocal<LevelEditor?> instance = new();

    /// <summary>The editor created last.</summary>
    public static LevelEditor? Instance
    {
        get => instance.Value;
        private set => instance.Value = value;
    }

    public SongTileData? songTileData;
    public bool initialized;
    public float levelHeight;
    public float totalTime;
    public float timePerTile = 0.2f;
    public float widthCamera = 6f;
    public int preloadTileNumber = 15;
    public int lastColumn;
    public bool CanPlay;
    public float Speed = 1f;
    public float speedModifier = 1f;
    public List<PlaybackTileEditor> playbackList = new();
    /// <summary>The editor tiles in view, oldest first.</summary>
    public List<TileObjectEditor> visible = new();

    public Camera camera = null!;
    public List<GameObject> lines = new();
    public GameObject playbackTransform = null!;
    public Slider slider = null!;
    public InputField speedField = null!;

    IEditorPointerHandler? pressed;
    Vector3 pressPosition;

    static float U => ThemeManager.SingleTileEditorHeight;

    public float PlaybackPositionY => playbackTransform.transform.position.Y;

    /// <summary>Blocks were moved, stretched, added or deleted since the song was last saved.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>The selected block in view, if any.</summary>
    public TileObjectEditor? SelectedTile => visible.Find(t => t.Selected && !t.IsDestroyed);

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Init(SongTileData? songTileData)
    {
        Compact(sort: false);
        Clear();
        if (songTileData == null) return;
        if (!CanEdit(songTileData))
        {
            GameManager.Instance.Toast(Localization.Instance.Get("editor_cannot_edit", "This song has no notes to edit"));
            return;
        }
        slider.onValueChanged -= OnScroll;
        slider.onValueChanged += OnScroll;
        widthCamera = camera.aspect * camera.orthographicSize * 2;
        for (int i = 0; i < lines.Count; i++)
            lines[i].transform.localPosition = new Vector3(widthCamera * 0.25f * (i + 1) - widthCamera * 0.5f, 0, 1);
        this.songTileData = songTileData;
        MakeTimeLine();
        speedField.onEndEdit -= UpdateSpeed;
        speedField.onEndEdit += UpdateSpeed;
        initialized = true;
        GameManager.Instance.IsAdmin = true;
    }

    /// <summary>
    /// A song is laid out along its playback track, so one without playback notes, or whose notes
    /// give the level no length, cannot be edited.
    /// </summary>
    static bool CanEdit(SongTileData song)
    {
        var notes = song.playTrack.notes;
        if (notes.Count == 0 || !(song.timePerTile > 0)) return false;
        float length = notes[^1].time + notes[^1].length;
        return length > 0 && float.IsFinite(length / song.timePerTile);
    }

    /// <summary>Takes the level down: tiles back to their pools, the view at the start, nothing playing.</summary>
    void Clear()
    {
        initialized = false;
        songTileData = null;
        CanPlay = false;
        Speed = 1f;
        pressed = null;
        foreach (var tile in gameObject.GetComponentsInChildren<TileObjectEditor>(includeInactive: true))
            Pools.Return(tile.gameObject);
        playbackList.Clear();
        visible.Clear();
        lastColumn = 0;
        HasUnsavedChanges = false;
        Tweens.Kill(camera.transform);
        camera.transform.position = new Vector3(camera.transform.position.X, 0, camera.transform.position.Z);
        slider.SetValueWithoutNotify(0);
    }

    void MakeTimeLine()
    {
        var song = songTileData!;
        new EditorTileTemplates().Register();
        foreach (var path in new[] { ThemeManager.SingleTileEditorPath, ThemeManager.LongTileEditorPath, ThemeManager.PlaybackTileEditorPath })
            Pools.Init(path, preloadTileNumber, growOneAtATime: true);
        var last = song.playTrack.notes[^1];
        totalTime = last.time + last.length;
        timePerTile = song.timePerTile;
        levelHeight = U * totalTime / timePerTile;
        for (int i = 0; i < song.tileTrack.notes.Count; i++)
        {
            int column = ChooseColumn();
            lastColumn = column;
            PlaceBlock(i, new Vector3(ColumnX(column), HeightOf(song.tileTrack.notes[i].time), 0));
        }
        for (int i = 0; i < song.playTrack.notes.Count; i++) PlaceMarker(i);
    }

    int ChooseColumn()
    {
        int column = Rng.Range(0, 3);
        if (column == lastColumn) column = (column + Rng.Range(1, 3)) % 4;
        return column;
    }

    /// <summary>Columns stand one eighth of the view apart, from the left edge.</summary>
    float ColumnX(int column) => 0.125f * widthCamera + 0.125f * widthCamera * column - 0.5f * widthCamera;

    public float HeightOf(float time) => time / totalTime * levelHeight;

    void PlaceBlock(int index, Vector3 position)
    {
        var note = songTileData!.tileTrack.notes[index];
        var tile = Pools.Get(ThemeManager.LongTileEditorPath).GetComponent<LongTileEditor>()!;
        tile.name = "LongTileEditor " + index;
        tile.SetHeight(levelHeight * (MathF.Max(note.length, timePerTile) / totalTime) / U);
        tile.Type = NoteType.Long;
        tile.transform.SetParent(transform);
        tile.transform.localPosition = position;
        tile.Index = index;
        tile.Note = note;
        tile.SetWidth(widthCamera * 0.125f);
        tile.Reset();
    }

    void PlaceMarker(int index)
    {
        var note = songTileData!.playTrack.notes[index];
        var tile = Pools.Get(ThemeManager.PlaybackTileEditorPath).GetComponent<PlaybackTileEditor>()!;
        tile.name = $"{tile.Type} {index}";
        tile.transform.SetParent(transform);
        tile.transform.localPosition = new Vector3(ColumnX(ChooseColumn()), HeightOf(note.time), 10);
        tile.OnPlayback = OnPlayback;
        tile.Note = note;
        tile.Reset();
        playbackList.Add(tile);
    }

    protected internal override void Update()
    {
        if (!initialized) return;
        RoutePointer();
        if (Speed < songTileData!.speedModifier) Speed += SPEED_RISE * Time.deltaTime;
        if (!CanPlay) return;
        camera.transform.position += new Vector3(0, levelHeight / totalTime * Speed * speedModifier * Time.deltaTime, 0);
        slider.SetValueWithoutNotify(camera.transform.position.Y / levelHeight);
    }

    /// <summary>Tells the editor tile under the pointer of its press, drag, release and click.</summary>
    void RoutePointer()
    {
        var pointer = Input.mousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            pressed = UiInput.PointerOverWidget ? null : ColliderAt(pointer)?.GetComponent<IEditorPointerHandler>();
            pressPosition = pointer;
            pressed?.OnPointerPress();
            return;
        }
        if (pressed == null) return;
        if (pressed is Component { isActiveAndEnabled: false })
        {
            pressed = null;
            return;
        }
        if (Input.GetMouseButton(0))
        {
            pressed.OnPointerDrag();
            return;
        }
        var released = pressed;
        pressed = null;
        released.OnPointerRelease();
        bool stayed = Vector3.Distance(pointer, pressPosition) <= CLICK_SLOP * Canvas.scaleFactor;
        if (stayed && ColliderAt(pointer)?.GetComponent<IEditorPointerHandler>() == released) released.OnPointerClick();
    }

    /// <summary>The editor collider under a screen point: handles and buttons first, then the nearest tile.</summary>
    public BoxCollider2D? ColliderAt(Vector3 screen)
    {
        if (!camera.isActiveAndEnabled || !camera.pixelRect.Contains(new Vector2(screen.X, screen.Y))) return null;
        var world = camera.ScreenToWorldPoint(screen);
        var point = new Vector2(world.X, world.Y);
        return Physics2D.OverlapPoint(point, 1 << HANDLE_LAYER) ?? Physics2D.OverlapPoint(point, 1 << TILE_LAYER);
    }

    /// <summary>The world point under the pointer, at a depth of the camera's screen space.</summary>
    public Vector3 PointerToWorld(float screenDepth) =>
        camera.ScreenToWorldPoint(new Vector3(Input.mousePosition.X, Input.mousePosition.Y, screenDepth));

    // ---- Controls ----

    public void OnScroll(float value)
    {
        if (CanPlay) return;
        var p = camera.transform.position;
        camera.transform.position = new Vector3(p.X, levelHeight * value, p.Z);
    }

    /// <summary>Moves the view by world units (the mouse wheel), the slider following.</summary>
    public void ScrollBy(float distance)
    {
        if (!initialized || CanPlay) return;
        camera.transform.position += new Vector3(0, distance, 0);
        slider.SetValueWithoutNotify(camera.transform.position.Y / levelHeight);
    }

    /// <summary>Starts or stops playback; starting sounds only the markers above the playback line.</summary>
    public void PlaySong()
    {
        if (!initialized) return;
        CanPlay = !CanPlay;
        if (!CanPlay) return;
        float line = PlaybackPositionY;
        foreach (var marker in playbackList) marker.HitPlayback = marker.transform.position.Y <= line;
    }

    public void OnPlayback(TileObject tile)
    {
        if (tile.Type == NoteType.Playback && tile.Note != null) SongPlayer.Instance.PlayNote(tile.Note);
    }

    public void Forward() => Page(1);

    public void Backward() => Page(-1);

    /// <summary>One view height up or down, stopping playback first.</summary>
    void Page(int direction)
    {
        if (!initialized) return;
        CanPlay = false;
        var view = camera.transform;
        Tweens.Kill(view);
        Tweens.Move(view, view.position + new Vector3(0, direction * 2 * camera.orthographicSize, 0), PAGE_TIME)
            .OnComplete(() => slider.SetValueWithoutNotify(view.position.Y / levelHeight));
    }

    /// <summary>A text that is not a number in the player's number format stops the view (0).</summary>
    public void UpdateSpeed(string speed)
    {
        speedModifier = float.TryParse(speed, NumberStyles.Float, CultureInfo.CurrentCulture, out float value) ? value : 0f;
        Log.Info($"Editor speed: {speedModifier.ToString(CultureInfo.InvariantCulture)}");
    }

    // ---- Edits from the tiles ----

    /// <summary>Writes a block's place and height back into its note, as they are.</summary>
    public void SaveTile(TileObjectEditor tile)
    {
        if (!initialized) return;
        var notes = songTileData!.tileTrack.notes;
        if (tile.Index < 0 || tile.Index >= notes.Count) return;
        if (notes[tile.Index] == null && tile.gameObject.activeInHierarchy && tile.Note != null) notes[tile.Index] = tile.Note;
        var note = notes[tile.Index];
        if (note == null) return;
        float time = totalTime * tile.transform.position.Y / levelHeight;
        float length = totalTime * (tile.Height * U / levelHeight);
        if (time == note.time && length == note.length) return;
        note.time = time;
        note.length = length;
        HasUnsavedChanges = true;
    }

    /// <summary>Makes a marker's note a tile note too: the same note, in both tracks, with a block where the marker is.</summary>
    public void AddTile(TileObjectEditor tile)
    {
        if (!initialized || tile.Note == null) return;
        var notes = songTileData!.tileTrack.notes;
        if (notes.Contains(tile.Note)) return;
        notes.Add(tile.Note);
        var at = tile.transform.localPosition;
        PlaceBlock(notes.Count - 1, new Vector3(at.X, at.Y, 0));
        HasUnsavedChanges = true;
    }

    /// <summary>Deletes a block. Its slot in the tile track stays, empty, so the other blocks keep their indices.</summary>
    public void RemoveTile(TileObjectEditor tile)
    {
        if (!initialized) return;
        var notes = songTileData!.tileTrack.notes;
        if (tile.Index >= 0 && tile.Index < notes.Count) notes[tile.Index] = null!;
        visible.Remove(tile);
        tile.gameObject.SetActive(false);
        Destroy(tile.gameObject);
        HasUnsavedChanges = true;
    }

    public void Visible(TileObjectEditor tile)
    {
        if (!visible.Contains(tile)) visible.Add(tile);
    }

    /// <summary>The tile that left the view leaves the list (not simply the oldest, which may still be in view).</summary>
    public void Invisible(TileObjectEditor tile) => visible.Remove(tile);

    public void DeselectVisible()
    {
        foreach (var tile in visible) tile.Selected = false;
    }

    // ---- Saving ----

    /// <summary>
    /// Drops the empty slots of deleted blocks from the tile track, so that the song is whole for
    /// whoever reads it next; sorted, the notes also come in time order (equal times keep their order).
    /// </summary>
    public void Compact(bool sort)
    {
        if (!initialized) return;
        var track = songTileData!.tileTrack;
        var notes = track.notes.Where(n => n != null);
        track.notes = (sort ? notes.OrderBy(n => n.time) : notes).ToList();
        var indexOf = new Dictionary<Note, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < track.notes.Count; i++) indexOf.TryAdd(track.notes[i], i);
        foreach (var block in gameObject.GetComponentsInChildren<LongTileEditor>(includeInactive: true))
            if (block.Note != null && indexOf.TryGetValue(block.Note, out int index)) block.Index = index;
    }

    /// <summary>Saves the edited song as the song's saved copy and makes it the one to play; false when the write failed.</summary>
    public bool Save()
    {
        if (!initialized) return false;
        var song = songTileData!;
        MakeSongCurrent(song);
        if (Profile.Instance.SongData is { } current) current.beat = -1;
        Compact(sort: true);
        GameManager.Instance.SongTileData = song;
        if (!Utils.SaveSongTileData(song))
        {
            GameManager.Instance.Toast(Localization.Instance.Get("editor_save_failed", SAVE_FAILED_TOAST));
            return false;
        }
        HasUnsavedChanges = false;
        return true;
    }

    /// <summary>
    /// The test game plays the player's current song; when the edited song is another catalogue song,
    /// it becomes the current one, so that the game's result and the beat setting below are its own.
    /// </summary>
    static void MakeSongCurrent(SongTileData song)
    {
        var profile = Profile.Instance;
        if (profile.SongData?.storeID == song.storeID) return;
        if (GameManager.Instance.SongList?.Find(s => s.storeID == song.storeID) is { } entry) profile.SongData = entry;
    }

    /// <summary>Saves the song and tests it in the game; a song with nothing to play stays in the editor.</summary>
    public void Play()
    {
        if (!initialized) return;
        Save();
        if (!GameManager.Instance.CheckPlayable(songTileData)) return;
        var screens = ScreenManager.Instance;
        if (screens == null) return;
        screens.Close();
        screens.OpenScreen(GameplayScene.NAME);
    }
}
