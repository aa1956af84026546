using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// One play of one song. The level is a strip of tiles at fixed world positions; the camera
/// climbs past them, and a window of P tiles of each track is kept filled ahead of it.
/// </summary>
public class Game : Component
{
    public enum GameState { Init = 0, Play = 1, Lose = 2, Win = 3, Pause = 4, Resume = 5, Revive = 6 }

    static readonly RunLocal<Game?> instance = new();

    public static Game? Instance
    {
        get => instance.Value;
        private set => instance.Value = value;
    }

    public float totalTime;
    public float levelHeight;
    public SongTileData songTileData = null!;
    public bool beat;
    public Camera camera = null!;
    public Camera staticCamera = null!;
    public StateManager stateManager = null!;
    public GameplayScene? gameplayScene;
    public StartTile startTileObject = null!;
    public List<GameObject> lines = new();
    public GameObject playbackTransform = null!;
    public GameObject missTransform = null!;
    public GameObject particleGroup = null!;
    public SpriteRenderer background = null!;
    public List<ParticleEffect> clickEffects = new();
    public LaneFlash laneFlash = null!;
    public LaneLight laneLight = null!;
    public HitFlash hitFlash = null!;
    public Camera fxCamera = null!;
    int score;
    float stars;
    public float endlessSpeed = 1;
    public bool CanPlay;
    public float Speed = 1;
    public int CoinsEraned;
    public static float SINGLE_TILE_SCALE_X = 1;
    public bool playingBeat;
    public int lastStars;
    public bool finshedWarmUp;
    public bool playBeatReady = true;
    public Vector2 diagonPoint;
    public Vector2 touchPoint;
    public float widthCamera = 4;
    public int preloadTileNumber = 7;
    public int tileIndex;
    public int playbackIndex;
    public int tileLoopTime;
    public int playbackLoopTime;
    public float timePerTileScale = 0.2f;
    public IEnumerator<int> columnIE = null!;
    public Queue<TileObject> queue = new();
    public int column;
    public List<int> columns = new() { 0, 0 };
    public float lastTileTime = -1;
    public float y;
    public int totalTiles;
    /// <summary>Tiles of the tile track that have left the screen below, over every pass.</summary>
    public int tilesPassed;
    public bool endlessMode;
    /// <summary>The pace of this play: 1 is the game itself; below 1 the play is a practice, slower and without rewards.</summary>
    public float practiceSpeed = 1;

    /// <summary>The paces the play screen offers while the start tile waits.</summary>
    public static readonly float[] PracticeSpeeds = [0.5f, 0.75f, 1f];

    readonly int[] lastTwoColumns = new int[2];

    /// <summary>On a keyboard, the lane keys (D F J K unless the player chose others) tap the four columns; a key held holds a long tile.</summary>
    public KeyCode[] columnKeys = [KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K];
    /// <summary>On a gamepad, the columns are the left trigger, left shoulder, right shoulder and right trigger, and also the face buttons west, north, south and east.</summary>
    public static readonly GamepadButton[] ShoulderButtons = [GamepadButton.LeftTrigger, GamepadButton.LeftShoulder, GamepadButton.RightShoulder, GamepadButton.RightTrigger];
    public static readonly GamepadButton[] FaceButtons = [GamepadButton.West, GamepadButton.North, GamepadButton.South, GamepadButton.East];
    readonly TileObject?[] keyTiles = new TileObject?[4];
    /// <summary>Whether a lane key pressed with no tile due loses the play; read from the settings when the play is set up.</summary>
    public bool wrongKeysLose = true;
    /// <summary>Seconds by which playback notes sound before their tiles reach the playback line; read from the settings when the play is set up.</summary>
    public float audioOffset;

    public float PlaybackPositionY => playbackTransform.transform.position.Y;
    /// <summary>
    /// The line a playback tile sounds at: above the playback line by what the scroll covers in the
    /// audio offset at its present speed, so the sound starts that much earlier and the tiles keep their places.
    /// </summary>
    public float PlaybackSoundY => PlaybackPositionY + audioOffset * ScrollSpeed;
    /// <summary>World units the camera climbs per second.</summary>
    float ScrollSpeed => levelHeight / totalTime * Speed * endlessSpeed * practiceSpeed;
    public float MissPositionY => missTransform.transform.position.Y;
    public Camera Camera => camera;
    public TileObject? LastTileObject => queue.Count > 0 ? queue.Peek() : null;

    public int Score
    {
        get => score;
        set
        {
            if (value == score) return;
            score = value;
            gameplayScene?.Score(score);
        }
    }

    public float Stars
    {
        get => stars;
        set
        {
            stars = value;
            gameplayScene?.Stars(value / 3f);
        }
    }

    public float Progress => songTileData.tileTrack.notes.Count == 0 ? 0 : (float)tileIndex / songTileData.tileTrack.notes.Count;

    public bool CanRequestShowRate => Progress > 0.9f || tileLoopTime > 0;

    public bool IsPractice => practiceSpeed < 1;

    public bool IsPlaying => stateManager.CurrentStateKey is GameState.Play;

    /// <summary>H: the single-tile height of the current theme.</summary>
    static float H => ThemeManager.SingleTileHeight;

    float B => beat ? 3f : 0f;

    float TileWidth => widthCamera * 0.25f / SINGLE_TILE_SCALE_X;

    float ColumnX(int c) => widthCamera * 0.125f + widthCamera * 0.25f * c - widthCamera * 0.5f;

    protected internal override void Awake() => Instance = this;

    protected internal override void Start()
    {
        stateManager.Configure(gameObject);
        stateManager.AddState(GameState.Init, new InitState());
        stateManager.AddState(GameState.Play, new PlayState());
        stateManager.AddState(GameState.Win, new WinState());
        stateManager.AddState(GameState.Lose, new LoseState());
        stateManager.AddState(GameState.Revive, new ReviveState());
        stateManager.AddState(GameState.Pause, new PauseState());
        stateManager.AddState(GameState.Resume, new ResumeState());
        ChangeState(GameState.Init);
    }

    protected internal override void OnDisable()
    {
        if (SongPlayer.Instance is not { } player) return;
        if (beat) player.StopBeat();
        player.noteLengthScale = 1;
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ChangeState(GameState state) => stateManager.ChangeState(state);

    public void Play()
    {
        ChangeState(GameState.Play);
        if (beat) Speed = 1;
    }

    /// <summary>
    /// Chosen while the start tile waits. The notes are held longer as the scroll slows; a song
    /// with a beat clip keeps the clip's own pace.
    /// </summary>
    public void SetPracticeSpeed(float speed)
    {
        if (beat || CanPlay || startTileObject.Pressed) return;
        practiceSpeed = speed;
        SongPlayer.Instance.noteLengthScale = 1 / speed;
    }

    public void Pause() => ChangeState(GameState.Pause);

    /// <summary>Out of the pause: the count-in, then the play goes on.</summary>
    public void Resume() => ChangeState(GameState.Resume);

    public void Revive() => ChangeState(GameState.Revive);

    public void Lose()
    {
        ChangeState(GameState.Lose);
        if (beat) SongPlayer.Instance.StopBeat();
    }

    public void Win()
    {
        ChangeState(GameState.Win);
        if (beat) SongPlayer.Instance.StopBeat();
    }

    // ---- Set-up ----

    public void Init()
    {
        columnKeys = LaneKeys.Current();
        laneLight.keys = columnKeys;
        wrongKeysLose = WrongKeys.Lose;
        audioOffset = AudioOffset.Seconds;
        var main = Platform.Camera.main ?? camera;
        widthCamera = main.aspect * main.orthographicSize * 2;
        totalTiles = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var p = lines[i].transform.localPosition;
            lines[i].transform.localPosition = new Vector3(widthCamera * 0.25f * (i + 1) - widthCamera * 0.5f, p.Y, 1);
        }
        if (Resources.Instantiate(ThemeManager.BackgroundParticlePath) is { } particles)
            particles.transform.SetParent(particleGroup.transform);
        background.sprite = Resources.LoadTexture(ThemeManager.BackgroundImagePath);
        // Without its picture, a theme shows its plain background colour.
        if (background.sprite == null) background.color = ThemeManager.CurrentLook.backgroundBottom;
        ReadSongTileData();
        SongPlayer.Instance.PrepareNotes(songTileData.playTrack.notes);
        SongPlayer.Instance.PrepareNotes(songTileData.tileTrack.notes);
        MakeTimeLine();
        gameplayScene?.ShowSongInfo();
        playingBeat = false;
        playBeatReady = beat;
        gameplayScene?.SetActiveInstrumentsPanel(!beat);
    }

    public void ReadSongTileData()
    {
        songTileData = GameManager.Instance.SongTileData
            ?? throw new InvalidOperationException("No song is loaded for the play.");
        beat = (Profile.Instance.SongData?.beat ?? -1) > 0;
        if (beat) SongPlayer.Instance.LoadBeat(GameConstanst.BEAT_PATH_RESOURCE + songTileData.storeID);
    }

    public void MakeTimeLine()
    {
        foreach (var path in new[] { ThemeManager.SingleTilePath, ThemeManager.LongTilePath, ThemeManager.PlaybackTilePath, ThemeManager.CoinTilePath })
            Pools.Init(path, preloadTileNumber);
        preloadTileNumber = (int)MathF.Floor((camera.orthographicSize + MathF.Abs(MissPositionY)) / H) + 3;
        columnIE = Utils.Generate(0, 4).GetEnumerator();
        var playNotes = songTileData.playTrack.notes;
        var last = playNotes[^1];
        totalTime = last.time + last.length;
        levelHeight = totalTime * MathF.Max(H / 0.2f, H / songTileData.timePerTile);
        startTileObject.transform.localPosition = new Vector3(0, -1.5f * H, 0);
        startTileObject.SetWidth(TileWidth);
        PreLoad();
        for (int i = 0; i < GameConstanst.coinRows; i++) SpawnCoinObject(i);
    }

    public void PreLoad()
    {
        for (int i = 0; i < preloadTileNumber; i++) SpawnTileObject(i);
        tileIndex = playbackIndex = preloadTileNumber;
        for (int i = 0; i < preloadTileNumber; i++) SpawnPlaybackTileObject(i);
    }

    /// <summary>World y of a note: its time along the pass, the passes before it, and the gaps between passes.</summary>
    public float PassOffset(float t, int L)
    {
        float gap = L switch
        {
            0 => 0,
            1 => 24 * H,
            _ => 24 * H + GameConstanst.relaxTileNumber * H * L,
        };
        return t / totalTime * levelHeight + levelHeight * L + B + gap;
    }

    public void SpawnTileObject(int i)
    {
        var notes = songTileData.tileTrack.notes;
        if (i >= notes.Count) return;
        var note = notes[i];
        float t = note.time;
        if (t - lastTileTime < timePerTileScale * 0.5f)
        {
            column = (column + 2) % 4;
        }
        else
        {
            lastTwoColumns[0] = columns[^1];
            lastTwoColumns[1] = columns[^2];
            column = RandomColumn(lastTwoColumns);
        }
        columns.Add(column);
        y = PassOffset(t, tileLoopTime);

        TileObject tile;
        if (note.length > timePerTileScale * GameConstanst.longTileNumber)
        {
            tile = Pools.Get(ThemeManager.LongTilePath).GetComponent<LongTile>()!;
            tile.SetHeight(levelHeight * note.length / totalTime);
            tile.Type = NoteType.Long;
        }
        else
        {
            tile = Pools.Get(ThemeManager.SingleTilePath).GetComponent<SingleTile>()!;
            tile.Type = NoteType.Single;
        }
        lastTileTime = t;
        tile.transform.SetParent(transform);
        tile.transform.localPosition = new Vector3(ColumnX(column), y, 0);
        tile.OnPlayback = OnPlayback;
        tile.OnRelease = OnTileRelease;
        tile.OnMiss = OnMiss;
        tile.OnInvisible = OnInvisible;
        tile.Index = i;
        tile.Note = note;
        tile.SetWidth(TileWidth);
        queue.Enqueue(tile);
        tile.Reset();
    }

    public int RandomColumn(int[] notList)
    {
        while (true)
        {
            int c = Rng.Range(0, 4);
            if (Array.IndexOf(notList, c) < 0) return c;
        }
    }

    public void SpawnPlaybackTileObject(int i)
    {
        var notes = songTileData.playTrack.notes;
        if (i >= notes.Count) return;
        float py = PassOffset(notes[i].time, playbackLoopTime);
        var tile = Pools.Get(ThemeManager.PlaybackTilePath).GetComponent<PlaybackTile>()!;
        tile.transform.SetParent(transform);
        tile.transform.localPosition = new Vector3(Rng.Range(-widthCamera / 2, widthCamera / 2), py, 10);
        tile.OnPlayback = OnPlayback;
        tile.Note = notes[i];
        tile.Reset();
    }

    public void SpawnCoinObject(int i)
    {
        columnIE.MoveNext();
        int c = columnIE.Current;
        var coin = Pools.Get(ThemeManager.CoinTilePath).GetComponent<CoinTile>()!;
        coin.transform.SetParent(transform);
        coin.transform.localPosition = new Vector3(ColumnX(c), levelHeight + GameConstanst.relaxTileNumber * H + H * i + B, 0);
        coin.SetWidth(TileWidth);
        coin.OnRelease = OnTileRelease;
        coin.Reset();
    }

    // ---- Input and line crossings ----

    public void UpdateInput()
    {
        // Escape pauses as the play screen's back key; P pauses too, unless it is a lane key.
        if (Input.GetKeyDown(KeyCode.P) && Array.IndexOf(columnKeys, KeyCode.P) < 0)
        {
            Pause();
            return;
        }
        // A key pressed in the frame that starts the scroll was pressed during the start wait.
        bool scrolling = CanPlay;
        // Space or a gamepad's Start presses the start tile while it waits, as a click on it does; later Start pauses.
        bool startButton = Input.GetButtonDown(GamepadButton.Start);
        if (startButton && startTileObject.Pressed)
        {
            Pause();
            return;
        }
        if ((Input.GetKeyDown(KeyCode.Space) || startButton) && !startTileObject.Pressed)
        {
            var start = startTileObject.transform.position;
            hitFlash.Flash(new Vector2(start.X, start.Y + H / 2));
            OnTilePress(startTileObject, Input.touchCount);
        }
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase != TouchPhase.Began) continue;
            var world = camera.ScreenToWorldPoint(new Vector3(touch.position, 0));
            touchPoint = new Vector2(world.X, world.Y);
            Tap(i);
        }
        // A wrong press that loses the play ends the frame's keys with it.
        for (int c = 0; c < columnKeys.Length && IsPlaying; c++) UpdateColumnKey(c, scrolling);
    }

    public void Tap(int i)
    {
        // A click on the play screen's controls while the start tile waits is not a tap on the field.
        if (!CanPlay && UiInput.PointerOverWidget) return;
        if (TileAtTouchPoint() is not { } tile) return;
        hitFlash.Flash(touchPoint);
        OnTilePress(tile, i);
    }

    /// <summary>What a tap at touchPoint meets: the nearest tile at or below it, on a nearly vertical line.</summary>
    TileObject? TileAtTouchPoint()
    {
        float L = 0.7f * (1 - Math.Clamp(songTileData.timePerTile, 0, 1));
        diagonPoint = new Vector2(0.001f, -L);
        var hit = Physics2D.Raycast(touchPoint, Vector2.Normalize(diagonPoint), 10, GameConstanst.MainGameLayer);
        return hit.collider != null && hit.collider.gameObject.name.Contains("Tile") ? hit.collider.GetComponent<TileObject>() : null;
    }

    /// <summary>
    /// A column key presses the tile of its column that is due; holding it holds a long tile, and
    /// letting go hands over the tile's points. The start tile and the coins it reaches as a finger
    /// would, one tile height above the playback line. A key that reaches nothing while the song
    /// scrolls is a wrong press.
    /// </summary>
    void UpdateColumnKey(int c, bool scrolling)
    {
        var key = columnKeys[c];
        if (LanePressed(key, c))
        {
            ReleaseColumnKey(c);
            var point = new Vector3(ColumnX(c), PlaybackPositionY + H, 0);
            touchPoint = new Vector2(point.X, point.Y);
            var tile = DueTile(c) ?? (TileAtTouchPoint() is { } met && (met.IsStart || met.Type == NoteType.Coin) ? met : null);
            if (tile == null)
            {
                if (scrolling && !BetweenPasses && !GameManager.Instance.IsAdmin) WrongPress(c);
                return;
            }
            if (tile is LongTile longTile) longTile.pressPosition = camera.WorldToScreenPoint(point) with { Z = 0 };
            // The flash shows where the playback line meets the tile, or its lower edge when pressed early.
            hitFlash.Flash(new Vector2(point.X, MathF.Max(tile.transform.position.Y, PlaybackPositionY)));
            OnTilePress(tile, Input.touchCount);
            keyTiles[c] = tile;
        }
        else if (!LaneHeld(key, c)) ReleaseColumnKey(c);
        if (keyTiles[c] is LongTile held) held.holding = true;
    }

    /// <summary>A lane's key or either of its gamepad buttons went down this frame.</summary>
    static bool LanePressed(KeyCode key, int lane) =>
        Input.GetKeyDown(key) || Input.GetButtonDown(ShoulderButtons[lane]) || Input.GetButtonDown(FaceButtons[lane]);

    /// <summary>A lane's key or either of its gamepad buttons is held.</summary>
    public static bool LaneHeld(KeyCode key, int lane) =>
        Input.GetKey(key) || Input.GetButton(ShoulderButtons[lane]) || Input.GetButton(FaceButtons[lane]);

    /// <summary>
    /// The lowest unpressed tile of the column whose lower edge is at most one tile height above the
    /// playback line: a key may come a little early, never a screen early.
    /// </summary>
    TileObject? DueTile(int c)
    {
        float x = ColumnX(c), reach = PlaybackPositionY + H;
        foreach (var tile in queue)
        {
            if (tile.Pressed || !tile.gameObject.activeSelf || MathF.Abs(tile.transform.localPosition.X - x) > TileWidth / 2) continue;
            return tile.transform.position.Y <= reach ? tile : null;
        }
        return null;
    }

    /// <summary>The tiles of a pass have all been pressed and the next pass has yet to come: the coin run and the space around it.</summary>
    bool BetweenPasses
    {
        get
        {
            if (tileLoopTime == 0) return false;
            foreach (var tile in queue)
                if (!tile.Pressed) return tile.Index == 0;
            return false;
        }
    }

    /// <summary>The lane flashes red; with the setting on, the play is lost as by a miss, and the lane stays red through the rewind.</summary>
    void WrongPress(int c)
    {
        laneFlash.Flash(c, wrongKeysLose ? LoseState.REWIND_TIME : 0);
        if (wrongKeysLose) Lose();
    }

    void ReleaseColumnKey(int c)
    {
        if (keyTiles[c] is not { } tile) return;
        keyTiles[c] = null;
        tile.KeyRelease();
    }

    public void OnTilePress(TileObject tileObject, int touchIndex)
    {
        if (tileObject.IsStart)
        {
            CanPlay = true;
            gameplayScene?.HideSongInfo();
            // Counted at the start, once the pace is chosen: a practice does not count as played.
            if (!IsPractice && Profile.Instance.SongData is { } song) Profile.Instance.PlaySong(song.id);
        }
        if (tileObject.Type == NoteType.Coin)
        {
            tileObject.Press(0);
            CoinsEraned += 1;
            SoundManager.Instance.PlaySFX("coin");
            return;
        }
        tileObject.Press(touchIndex);
        totalTiles += 1;
    }

    public void OnMiss(TileObject tileObject)
    {
        if (!CanPlay || tileObject.Type is NoteType.Playback or NoteType.Coin || tileObject.Pressed
            || tileObject.IsStart || GameManager.Instance.IsAdmin) return;
        tileObject.Miss();
        Lose();
    }

    public void OnInvisible(TileObject tileObject)
    {
        Pools.Return(tileObject.gameObject);
        if (queue.Count > 0) queue.Dequeue();
        tilesPassed += 1;
        int count = songTileData.tileTrack.notes.Count;
        if (tileIndex >= count)
        {
            tileIndex = 0;
            tileLoopTime += 1;
        }
        if (tileObject.Index + 1 == count)
        {
            gameplayScene?.ShowMessage("Finish");
            if (tileLoopTime <= 1) Scheduler.Delay(2.5f, EndOfFirstPass, owner: gameObject);
        }
        SpawnTileObject(tileIndex);
        tileIndex += 1;
    }

    void EndOfFirstPass()
    {
        if (beat) Win();
        Analytics.Instance.LogEvent("endless_mode_" + tileLoopTime);
        gameplayScene?.ShowMessage("Endless Mode");
    }

    public void OnPlayback(TileObject tileObject)
    {
        if (!IsPlaying) return;
        if (tileObject.Type == NoteType.Playback)
        {
            if (!beat)
            {
                SongPlayer.Instance.PlayNote(tileObject.Note!);
            }
            else if (playBeatReady && !playingBeat)
            {
                try
                {
                    SongPlayer.Instance.PlayBeat(tileObject.Note!.time);
                }
                catch (Exception e)
                {
                    Log.Warning($"The beat track could not start: {e.Message}");
                }
                playingBeat = true;
            }
            Pools.Return(tileObject.gameObject);
            if (playbackIndex >= songTileData.playTrack.notes.Count)
            {
                playbackIndex = 0;
                playbackLoopTime += 1;
                endlessMode = true;
                gameplayScene?.HideStars();
                playBeatReady = false;
            }
            SpawnPlaybackTileObject(playbackIndex);
            playbackIndex += 1;
            return;
        }
        if (GameManager.Instance.IsAdmin) PlayClickEffects(tileObject);
    }

    /// <summary>The tap effects where an auto-played tile crosses the playback line.</summary>
    void PlayClickEffects(TileObject tileObject)
    {
        var tileScreen = staticCamera.WorldToScreenPoint(tileObject.transform.position);
        var screen = new Vector3(tileScreen.X, Input.mousePosition.Y, tileScreen.Z);
        var world = fxCamera.ScreenToWorldPoint(screen);
        foreach (var effect in clickEffects)
        {
            effect.transform.position = new Vector3(world.X, world.Y, 1);
            effect.Play();
        }
    }

    protected internal override void OnApplicationPause(bool pause)
    {
        if (pause) HoldBeat();
    }

    /// <summary>The beat clip stops; the next playback note to cross the line starts it again from its own time.</summary>
    public void HoldBeat()
    {
        if (!beat) return;
        SongPlayer.Instance.PauseBeat();
        playingBeat = false;
        playBeatReady = true;
    }

    // ---- Scrolling, speed and scoring ----

    public void GamePlayUpdate()
    {
        PlayTapEffects();
        UpdateInput();
        if (!beat && Speed < songTileData.speedModifier)
        {
            // A practice warms up as slowly as it scrolls, so the whole play keeps its shape.
            Speed += Time.deltaTime * 0.15f * practiceSpeed;
            if (Speed >= songTileData.speedModifier && !finshedWarmUp)
            {
                playBeatReady = true;
                finshedWarmUp = true;
            }
        }
        if (CanPlay)
        {
            var p = camera.transform.position;
            camera.transform.position = new Vector3(p.X, p.Y + ScrollSpeed * Time.deltaTime, p.Z);
            if (tileLoopTime > 0 && endlessMode) endlessSpeed += 0.00008f;
        }
    }

    void PlayTapEffects()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var world = staticCamera.ScreenToWorldPoint(Input.mousePosition);
        foreach (var effect in clickEffects)
        {
            effect.transform.position = new Vector3(world.X, world.Y, effect.transform.position.Z);
            effect.Play();
        }
    }

    public void OnTileRelease(TileObject tileObject)
    {
        Score += tileObject.ScoreEarned;
        Stars = GameConstanst.CalStars(camera.transform.position.Y / levelHeight);
        int w = (int)MathF.Floor(Stars);
        if (w == lastStars) return;
        lastStars = w;
        gameplayScene?.ShowMessage(w + (w > 1 ? " Stars" : " Star"));
    }

    // ---- Revive and the end of a play ----

    public void Continue()
    {
        if (beat)
        {
            playingBeat = false;
            playBeatReady = true;
        }
        startTileObject.Pressed = false;
        Tweens.Kill(camera.transform);
        var head = LastTileObject;
        float lowest = head != null ? head.transform.position.Y : camera.transform.position.Y;
        startTileObject.transform.localPosition = new Vector3(0, lowest - 1.6f * H, 0);
        var c = camera.transform.position;
        camera.transform.position = new Vector3(c.X, startTileObject.transform.position.Y + camera.orthographicSize, c.Z);
        startTileObject.Reset();
        if (head == null) return;
        foreach (var tile in queue)
        {
            if (tile.Index < head.Index) tile.gameObject.SetActive(false);
            else tile.Reset();
        }
    }

    public void UpdateProfile()
    {
        if (IsPractice) return;
        var profile = Profile.Instance;
        profile.BestRate = levelHeight / totalTime * endlessSpeed * Time.deltaTime * 60 / H;
        profile.TotalTiles += totalTiles;
        profile.MostTiles = totalTiles;
    }
}
