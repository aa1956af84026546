using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.Screens;

namespace Keyfall.Tests.editor;

/// <summary>
/// The whole game started on a catalogue of the test's own songs, with the song editor at hand:
/// a content folder made for the test (the packaged content linked in, without its songs), the
/// headless host, and helpers to find and work the editor's tiles on screen.
/// </summary>
public sealed class EditorFixture : IDisposable
{
    public const string HEADER = "ID,name,author,price,category,storeID,sort,level,ruby,status,beat";
    static readonly string Packaged = Path.Combine(AppContext.BaseDirectory, "content");

    public readonly string contentRoot = Path.Combine(Path.GetTempPath(), "keyfall-editor-content-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost host;

    /// <summary>Starts the game with these songs in its catalogue; the first is the current song.</summary>
    public EditorFixture(params SongTileData[] songs)
    {
        Directory.CreateDirectory(Path.Combine(contentRoot, "songs"));
        foreach (string entry in Directory.EnumerateFileSystemEntries(Packaged))
        {
            string name = Path.GetFileName(entry);
            if (name == "songs" || name.StartsWith("songlist", StringComparison.Ordinal)) continue;
            string link = Path.Combine(contentRoot, name);
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        var rows = new List<string> { HEADER };
        for (int i = 0; i < songs.Length; i++)
        {
            File.WriteAllText(Path.Combine(contentRoot, "songs", songs[i].storeID + ".json"), Utils.SongTileDataToJson(songs[i]));
            rows.Add($"{i + 1},{songs[i].name},Test,0,c,{songs[i].storeID},{i},1,0,1,-1");
        }
        File.WriteAllText(Path.Combine(contentRoot, "songlist-English.csv"), string.Join("\n", rows) + "\n");
        host = new HeadlessHost(contentRoot: contentRoot);
        KeyfallApp.Boot();
        host.Step();
    }

    /// <summary>
    /// A song of evenly spaced notes: tile notes every <paramref name="spacing"/> seconds, twice as many
    /// playback notes half as far apart, each playback note on a key of its own (40 upwards).
    /// </summary>
    public static SongTileData Song(string storeID, int tiles, float spacing = 0.6f, float length = 0.3f, float timePerTile = 0.5f)
    {
        var song = new SongTileData(storeID, "Test", storeID, timePerTile, 1);
        for (int i = 0; i < tiles; i++)
            song.tileTrack.notes.Add(new Note("C4", i * 96, i * spacing, 60, length, 100));
        for (int i = 0; i < 2 * tiles; i++)
            song.playTrack.notes.Add(new Note("n" + i, i * 48, i * spacing / 2, 40 + i, spacing / 2, 100));
        return song;
    }

    public ScreenManager Screens => ScreenManager.Instance!;
    public SongEditorScene Scene => (SongEditorScene)Screens.Find(SongEditorScene.NAME)!;
    public LevelEditor Editor => Scene.levelEditor;
    public Camera Camera => Editor.camera;

    /// <summary>Opens the editor (with a song, or none for the current one) and lets the view find its tiles.</summary>
    public LevelEditor OpenEditor(SongTileData? song = null)
    {
        Screens.OpenScreen(SongEditorScene.NAME, song);
        host.Step();
        return Editor;
    }

    public List<LongTileEditor> Blocks => Editor.gameObject.GetComponentsInChildren<LongTileEditor>();
    public List<PlaybackTileEditor> Markers => Editor.playbackList;

    public LongTileEditor Block(int index) => Blocks.Single(b => b.Index == index);

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A screen point where the collider is the editor's first choice under the pointer and no widget covers it.</summary>
    public Vector2 PointOn(BoxCollider2D collider)
    {
        var b = collider.bounds;
        for (float fy = 0.5f; fy > 0.02f; fy -= 0.06f)
            foreach (float fy2 in new[] { 0.5f + fy, 0.5f - fy })
                for (float fx = 0.5f; fx > 0.02f; fx -= 0.1f)
                    foreach (float fx2 in new[] { 0.5f + fx, 0.5f - fx, 0.5f })
                    {
                        var screen = ScreenOf(new Vector3(b.x + b.width * fx2, b.y + b.height * fy2, 0));
                        if (Editor.ColliderAt(new Vector3(screen, 0)) == collider && !OverWidget(screen)) return screen;
                    }
        throw new InvalidOperationException($"No free point on {collider.gameObject.name}");
    }

    /// <summary>Whether a widget of the editor screen would take a press at a screen point.</summary>
    bool OverWidget(Vector2 screen)
    {
        var canvas = Platform.UI.Canvas.ScreenToCanvas(screen);
        return Scene.content.gameObject.GetComponentsInChildren<Platform.UI.Graphic>().Exists(g =>
            g.raycastTarget && g.rectTransform.Contains(canvas));
    }

    public void Tap(BoxCollider2D collider) => host.Tap(PointOn(collider));

    /// <summary>Taps the middle of a widget of an open screen, found by its object's name.</summary>
    public void TapWidget(Controller screen, string name)
    {
        var widget = screen.content.gameObject.GetComponentsInChildren<Platform.UI.Selectable>().Single(w => w.gameObject.name == name);
        var rect = widget.rectTransform.canvasRect;
        host.Tap(Platform.UI.Canvas.CanvasToScreen(rect.center));
    }

    /// <summary>Presses at a point, moves by a screen offset over some frames, and releases.</summary>
    public void Drag(Vector2 from, Vector2 by, int frames = 6)
    {
        host.PointerDown(from);
        for (int i = 1; i <= frames; i++) host.PointerMove(from + by * i / frames);
        host.PointerUp();
    }

    /// <summary>World units of one screen pixel in the editor's view.</summary>
    public float UnitsPerPixel => Camera.orthographicSize * 2 / Camera.pixelRect.height;

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(contentRoot, recursive: true); } catch (IOException) { }
    }
}
