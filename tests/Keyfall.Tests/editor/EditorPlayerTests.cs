using System.Numerics;
using Keyfall.Platform;

namespace Keyfall.Tests.editor;

/// <summary>The editor used as its user would: presses, drags and buttons on the screen, then the game.</summary>
public class EditorPlayerTests
{
    const float U = 2.38f;

    [Fact]
    public void EditingACatalogueSongAndTestingItPlaysAndSavesTheEditedSong()
    {
        using var f = new EditorFixture(EditorFixture.Song("ode", 5), EditorFixture.Song("other", 3));
        var song = GameManager.Instance.SongTileData!;
        Assert.Equal("ode", song.storeID);
        f.Screens.OpenScreen(AdminScene.NAME);
        f.TapWidget(f.Screens.TopScreen!, "Song editor");
        Assert.IsType<SongEditorScene>(f.Screens.TopScreen);
        f.host.Step();
        var editor = f.Editor;
        Assert.Same(song, editor.songTileData);
        var notes = song.tileTrack.notes.ToList();

        // Move block 0 up by one world unit: select it, then drag it.
        var moved = f.Block(0);
        f.Tap(moved.collider);
        f.Drag(f.PointOn(moved.collider), new Vector2(0, 1 / f.UnitsPerPixel));

        // Stretch block 1 by half a unit with its handle.
        var stretched = f.Block(1);
        f.Tap(stretched.collider);
        Assert.False(moved.Selected);
        f.Drag(f.PointOn(stretched.scaleGO.GetComponent<BoxCollider2D>()!), new Vector2(0, 0.5f * U / f.UnitsPerPixel));

        // Delete block 2.
        var deleted = f.Block(2);
        f.Tap(deleted.collider);
        f.Tap(deleted.deleteGO.GetComponent<BoxCollider2D>()!);

        // Turn the playback note at 0.9 s into a tile.
        var marker = editor.playbackList[3];
        f.Tap(marker.addGO.GetComponent<BoxCollider2D>()!);
        Assert.Equal("Unsaved changes", f.Scene.statusText.text);

        f.TapWidget(f.Scene, "Save & test");
        Assert.IsType<GameplayScene>(f.Screens.TopScreen);
        Assert.False(editor.camera.isActiveAndEnabled);

        float secondsPerUnit = editor.totalTime / editor.levelHeight;
        var expected = new[]
        {
            (time: 1 * secondsPerUnit, length: 0.5f, key: 60),
            (time: 0.6f, length: 0.75f, key: 60),
            (time: 0.9f, length: 0.3f, key: 43),
            (time: 1.8f, length: 0.3f, key: 60),
            (time: 2.4f, length: 0.3f, key: 60),
        };
        var saved = Utils.SongTileDataFromJson(File.ReadAllText(Path.Combine(f.host.DataPath, "ode.bytes")));
        foreach (var tileTrack in new[] { song.tileTrack, saved.tileTrack })
        {
            Assert.Equal(expected.Length, tileTrack.notes.Count);
            for (int i = 0; i < expected.Length; i++)
            {
                Assert.Equal(expected[i].time, tileTrack.notes[i].time, 3);
                Assert.Equal(expected[i].length, tileTrack.notes[i].length, 3);
                Assert.Equal(expected[i].key, tileTrack.notes[i].key);
            }
        }
        Assert.Contains(saved.playTrack.notes, n => n.key == 43 && MathF.Abs(n.time - 0.9f) < 1e-4f);
        Assert.DoesNotContain(saved.tileTrack.notes, n => n.absoluteTime == notes[2].absoluteTime);

        // The game plays the edited song: its first tiles are the edited notes, in order.
        var game = ((GameplayScene)f.Screens.TopScreen!).Game!;
        f.host.Step(2);
        Assert.Same(song, game.songTileData);
        var first = game.queue.Take(3).Select(t => t.Note!.time).ToList();
        Assert.Equal(expected.Take(3).Select(e => MathF.Round(e.time, 3)), first.Select(t => MathF.Round(t, 3)));
    }
}
