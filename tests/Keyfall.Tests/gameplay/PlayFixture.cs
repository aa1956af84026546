using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.Screens;

namespace Keyfall.Tests.gameplay;

/// <summary>A play of a made-up song on the play field, driven through the headless host.</summary>
public sealed class PlayFixture : IDisposable
{
    public readonly HeadlessHost host = new();
    public Game game = null!;
    public GameplayScene scene = null!;

    /// <summary>A song of evenly spaced notes in both tracks.</summary>
    public static SongTileData EvenSong(int notes, float spacing = 0.5f, float length = 0.2f, float timePerTile = 0.2f, float speedModifier = 1f)
    {
        var song = new SongTileData("Test song", "Nobody", "test_song", timePerTile, speedModifier);
        for (int i = 0; i < notes; i++)
        {
            song.tileTrack.notes.Add(new Note("C4", i * 96, i * spacing, 60, length, 100));
            song.playTrack.notes.Add(new Note("C4", i * 96, i * spacing, 60, length, 100));
        }
        return song;
    }

    /// <summary>Starts a play of the song with theme 0 (tile height 2) unless another is given.</summary>
    public PlayFixture Start(SongTileData song, int themeId = 0, int beat = -1)
    {
        Profile.Instance.ThemeId = themeId;
        Profile.Instance.SongData = new SongData { id = 1, name = song.name, storeID = song.storeID, beat = beat };
        GameManager.Instance.SongTileData = song;
        SongPlayer.Instance.Init();
        SceneController.Create();
        ScreenManager.Instance!.OpenScreen(GameplayScene.NAME);
        scene = (GameplayScene)ScreenManager.Instance.TopScreen!;
        game = scene.Game!;
        host.Step();
        return this;
    }

    public float H => ThemeManager.SingleTileHeight;

    /// <summary>The screen point of a world point as the game camera shows it.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = game.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void PressStart()
    {
        var start = game.startTileObject.transform.position;
        host.Tap(ScreenOf(start + new Vector3(0, H / 2, 0)));
    }

    /// <summary>Frames between the presses of a masher: 80 ms.</summary>
    public static readonly int MashFrames = (int)MathF.Round(0.08f / HeadlessHost.FRAME_TIME);

    /// <summary>One frame of a masher who presses all four lane keys every 80 ms, from the first frame on.</summary>
    public void MashStep(int frame)
    {
        if (frame % MashFrames == 0)
            foreach (var key in game.columnKeys) host.Input.PressKey(key);
        host.Step();
    }

    /// <summary>What the player plays the lanes with: the lane keys, a gamepad's shoulders and triggers, or its face buttons.</summary>
    public enum Lanes { Keys, Shoulders, Faces }

    public Lanes lanes = Lanes.Keys;

    readonly Dictionary<int, TileObject> lanesHeld = new();

    /// <summary>The lane's key or button goes down in the next frame; held, it stays down until let go.</summary>
    void Press(int lane, bool hold)
    {
        if (lanes == Lanes.Keys)
        {
            host.Input.PressKey(game.columnKeys[lane]);
            if (hold) host.Input.KeysHeld.Add(game.columnKeys[lane]);
            return;
        }
        var button = (lanes == Lanes.Shoulders ? Game.ShoulderButtons : Game.FaceButtons)[lane];
        host.Input.PressButton(button);
        if (hold) host.Input.ButtonsHeld.Add(button);
    }

    void LetGo(int lane)
    {
        host.Input.KeysHeld.Remove(game.columnKeys[lane]);
        host.Input.ButtonsHeld.Remove(Game.ShoulderButtons[lane]);
        host.Input.ButtonsHeld.Remove(Game.FaceButtons[lane]);
    }

    /// <summary>A press of the lane's key or button within one frame.</summary>
    public void PressLane(int lane)
    {
        Press(lane, hold: false);
        host.Step();
    }

    /// <summary>
    /// One frame of a player who presses the lane of each tile's column when the tile's lower edge
    /// is the given height above the playback line (below it for a negative height), and holds it
    /// until a long tile has passed the line.
    /// </summary>
    public void KeyPlayerStep(float pressAt)
    {
        foreach (var (lane, tile) in lanesHeld.ToList())
            if (tile.Height == 0 || game.PlaybackPositionY > tile.transform.position.Y + tile.Height + 0.2f)
            {
                LetGo(lane);
                lanesHeld.Remove(lane);
            }
        foreach (var tile in game.queue)
        {
            int lane = ColumnOf(tile);
            if (tile.Pressed || lanesHeld.ContainsKey(lane) || tile.transform.position.Y > game.PlaybackPositionY + pressAt) continue;
            Press(lane, hold: true);
            lanesHeld[lane] = tile;
        }
        host.Step();
    }

    public int ColumnOf(TileObject tile) => (int)MathF.Floor((tile.transform.position.X + game.widthCamera / 2) / (game.widthCamera / 4));

    public bool Lost => game.stateManager.CurrentStateKey is Game.GameState.Lose;

    public List<T> Live<T>() where T : TileObject => game.gameObject.GetComponentsInChildren<T>();

    /// <summary>Whether the piano clip of a key was played.</summary>
    public bool Sounded(int key) => host.Audio.Sounds.Exists(s => s.clip == SongPlayer.PIANO_PATH + key);

    public bool Logged(string analyticsEvent) => host.Logged("Analytics event " + analyticsEvent);

    public void Dispose() => host.Dispose();
}
