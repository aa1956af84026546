/*
 * Checks how single blocks and markers in the song editor answer the pointer: selecting, dragging,
 * stretching, deleting and adding. Each test opens a song in a new fixture and taps or drags
 * points found from colliders, so a press goes through the editor's own hit test. What a drag does
 * depends on what it starts on and on whether that block was tapped before, which is why most
 * tests tap first. Results are read from the object on screen and from the note behind it, which
 * the editor writes in place.
 */
using System.Numerics;

namespace Keyfall.Tests.editor;

public class EditorTileTests
{
    /// <summary>
    /// World height of one tile time, used to turn a height in tile times into a distance to drag.
    /// </summary>
    const float U = 2.38f;

    /// <summary>A free screen point right of the columns, where nothing of the level lies.</summary>
    static readonly Vector2 EmptySpace = new(700, 900);

    /// <summary>One block at the start and markers only from 0.75 s on, so no marker lies under the block.</summary>
    static SongTileData BlockAndMarkers()
    {
        var song = new SongTileData("Apart", "Test", "apart", 0.5f, 1);
        song.tileTrack.notes.Add(new Note("t", 0, 0, 60, 0.5f, 100));
        song.tileTrack.notes.Add(new Note("u", 0, 0.6f, 62, 0.5f, 100));
        // The first block is 0.5 s long at 0.5 s per tile, so it ends before the first marker at
        // 0.75 s. The markers follow every 0.25 s up to 2 s.
        for (int i = 0; i < 6; i++) song.playTrack.notes.Add(new Note("p" + i, 0, 0.75f + 0.25f * i, 40 + i, 0.25f, 100));
        return song;
    }

    [Fact]
    public void A120PixelDragOnEmptySpaceInOneFrameMovesTheViewDownTwoUnits()
    {
        var song = EditorFixture.Song("song", 6);
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);
        Assert.Null(editor.ColliderAt(new Vector3(EmptySpace, 0)));

        f.host.PointerDown(EmptySpace);
        // The press alone must not move the view; only the movement after it does.
        Assert.Equal(0f, editor.camera.transform.position.Y);
        f.host.PointerMove(EmptySpace + new Vector2(0, 120));
        // The view moves one unit for 60 pixels and against the pointer, so 120 pixels up take it
        // to -2. The slider cannot follow below the start and stays at 0.
        Assert.Equal(-2f, editor.camera.transform.position.Y, 4);
        f.host.PointerUp();
        Assert.Equal(0f, editor.slider.value);

        editor.PlaySong();
        float y = editor.camera.transform.position.Y;
        f.Drag(EmptySpace, new Vector2(0, 120));
        // The drag takes eight frames of 1/60 s. The view rises by just what playback adds in that
        // time, so the drag itself had no effect.
        Assert.Equal(y + 8 * (editor.levelHeight / editor.totalTime) / 60, editor.camera.transform.position.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASelectedBlockDragsItselfAndAnUnselectedOneDragsTheView(bool selected)
    {
        var song = EditorFixture.Song("song", 6);
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);
        var block = f.Block(1);
        if (selected) f.Tap(block.collider);
        Assert.Equal(selected, block.Selected);
        float blockY = block.transform.position.Y;

        // The same 96 pixels act on two scales: a selected block follows the pointer exactly by
        // UnitsPerPixel, while the view moves by 96 / 60 = 1.6 units the other way.
        f.Drag(f.PointOn(block.collider), new Vector2(0, 96), frames: 1);
        float viewY = editor.camera.transform.position.Y;
        if (selected)
        {
            Assert.Equal(blockY + 96 * f.UnitsPerPixel, block.transform.position.Y, 3);
            Assert.Equal(0f, viewY);
            // Releasing the block stores its time, which is its share of the level height times
            // the total time.
            Assert.Equal(block.transform.position.Y / editor.levelHeight * editor.totalTime, song.tileTrack.notes[1].time, 4);
        }
        else
        {
            Assert.Equal(blockY, block.transform.position.Y);
            Assert.Equal(-96f / 60, viewY, 4);
        }
    }

    [Fact]
    public void AMarkerIsNeverSelectedAndClickingItDeselectsTheBlocksInView()
    {
        var song = BlockAndMarkers();
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);
        var block = f.Block(0);
        var marker = editor.playbackList[0];
        f.Tap(block.collider);
        Assert.True(block.Selected);
        Assert.True(block.scaleGO.activeSelf);

        // A drag that begins on a marker is swallowed: it neither scrolls the view nor counts as
        // the click that deselects.
        f.Drag(f.PointOn(marker.collider), new Vector2(0, 150));
        Assert.Equal(0f, editor.camera.transform.position.Y);
        Assert.True(block.Selected);

        f.Tap(marker.collider);
        Assert.False(block.Selected);
        Assert.False(block.scaleGO.activeSelf);
        Assert.False(block.deleteGO.activeSelf);
        Assert.False(marker.Selected);
        Assert.Null(editor.SelectedTile);
    }

    [Fact]
    public void ClickingABlockSelectsOnlyThatBlock()
    {
        var song = EditorFixture.Song("song", 6);
        using var f = new EditorFixture(song);
        f.OpenEditor(song);
        f.Tap(f.Block(0).collider);
        f.Tap(f.Block(1).collider);
        // Comparing the whole list of selected indexes also catches a third block selected by
        // mistake.
        Assert.Equal([1], f.Blocks.Where(b => b.Selected).Select(b => b.Index));
        Assert.True(f.Block(1).selectedGO!.activeSelf);
        Assert.False(f.Block(0).selectedGO!.activeSelf);
    }

    /// <summary>
    /// The block starts at height 1. Two more units give 3, while -5 would give -4 and is held at
    /// the minimum.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f)]
    [InlineData(-5f, LevelEditor.MIN_TILE_HEIGHT)]
    public void StretchingABlockByItsHandleStoresItsNewHeightInTileTimes(float byUnits, float height)
    {
        var song = EditorFixture.Song("song", 6);
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);
        var block = f.Block(1);
        f.Tap(block.collider);
        var handle = block.scaleGO.GetComponent<Platform.BoxCollider2D>()!;

        f.Drag(f.PointOn(handle), new Vector2(0, byUnits * U / f.UnitsPerPixel));
        Assert.Equal(height, block.Height, 3);
        // The handle sits on the block's top edge, so it has to move with the new height.
        Assert.Equal(block.transform.position.Y + height * U, block.scaleGO.transform.position.Y, 3);
        Assert.Equal(height * editor.timePerTile, song.tileTrack.notes[1].length, 4);
        // Stretching moves the top only; the start time stays as it was.
        Assert.Equal(0.6f, song.tileTrack.notes[1].time, 4);
        // The collider must grow with the block, or its new part would not answer a press.
        Assert.Equal(height * U, block.collider.size.Y, 3);
    }

    [Fact]
    public void TilesShowOnlyInViewAndASelectedBlockScrolledAwayLosesItsHandles()
    {
        var song = EditorFixture.Song("song", 60);
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);
        var near = f.Block(1);
        var far = f.Block(50);
        Assert.True(near.wrap.activeSelf);
        // A block out of view keeps its object and note; only its wrap is switched off.
        Assert.False(far.wrap.activeSelf);
        Assert.Contains(near, editor.visible);
        Assert.DoesNotContain(far, editor.visible);

        f.Tap(near.collider);
        Assert.True(near.deleteGO.activeInHierarchy);
        editor.slider.value = far.transform.position.Y / editor.levelHeight;
        f.host.Step();
        // Leaving the view ends the selection for good: scrolling back below shows the block
        // again, still unselected and without handles.
        Assert.False(near.Selected);
        Assert.False(near.wrap.activeSelf);
        Assert.False(near.scaleGO.activeSelf);
        Assert.False(near.deleteGO.activeSelf);
        Assert.DoesNotContain(near, editor.visible);
        Assert.True(far.wrap.activeSelf);

        editor.slider.value = 0;
        f.host.Step();
        Assert.True(near.wrap.activeSelf);
        Assert.False(near.Selected);
        Assert.False(near.scaleGO.activeInHierarchy);
    }

    [Fact]
    public void TheDeleteAndAddButtonsWorkOnClickOnly()
    {
        var song = BlockAndMarkers();
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);
        var block = f.Block(0);
        f.Tap(block.collider);
        var delete = block.deleteGO.GetComponent<Platform.BoxCollider2D>()!;
        // A press that wanders off the button is no click.
        f.Drag(f.PointOn(delete), new Vector2(0, 200));
        Assert.Same(block.Note, song.tileTrack.notes[0]);

        f.Tap(delete);
        // Gives the destroyed block a frame to go before it is checked.
        f.host.Step();
        Assert.True(block.IsDestroyed);
        // The slot is emptied, not removed, so the indexes of the other blocks stay valid.
        Assert.Null(song.tileTrack.notes[0]);

        var marker = editor.playbackList[2];
        f.Tap(marker.addGO.GetComponent<Platform.BoxCollider2D>()!);
        Assert.Same(marker.Note, song.tileTrack.notes[^1]);
        // The marker's button disappears once used, so it cannot be clicked to add the same note
        // twice.
        Assert.False(marker.addGO.activeSelf);
        var added = f.Block(song.tileTrack.notes.Count - 1);
        // An added block takes the marker's place rather than one of the layout's columns, but at
        // depth 0 like other blocks. Its 0.25 s would be half a unit high and is raised to 1.
        Assert.Equal(marker.transform.position.X, added.transform.position.X);
        Assert.Equal(marker.transform.position.Y, added.transform.position.Y);
        Assert.Equal(0f, added.transform.position.Z);
        Assert.Equal(1f, added.Height, 4);
    }
}
