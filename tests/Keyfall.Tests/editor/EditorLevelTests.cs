/*
 * Drives the song editor inside a headless game and checks the level as a whole: how it is laid
 * out from a song, scrolled, played, edited, saved and replaced. Each test builds a song, hands it
 * to a new fixture, opens the editor and then acts through editor calls or simulated input.
 * Stepping the host advances frames, which input, labels and movement need before they can be
 * checked. Two results are compared throughout: the live song object, which edits change in place,
 * and the JSON file written under the song's store ID when it is saved.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;

namespace Keyfall.Tests.editor;

public class EditorLevelTests
{
    /// <summary>
    /// World height of one tile time. A level is U times total seconds over seconds per tile, so 60
    /// s at 0.25 s gives 240 tile times and 571.2 units.
    /// </summary>
    const float U = 2.38f;

    /// <summary>A minute of song at a quarter second per unit: a playback note at the start and one ending at 60 s.</summary>
    static SongTileData MinuteSong(params Note[] tiles)
    {
        var song = new SongTileData("Minute", "Test", "minute", 0.25f, 1);
        song.playTrack.notes.Add(new Note("a", 0, 0, 60, 0.5f, 100));
        // Starts at 59.5 s and lasts 0.5 s, so it ends at exactly 60 s. The level's length comes
        // from this end, not from the tiles.
        song.playTrack.notes.Add(new Note("b", 0, 59.5f, 62, 0.5f, 100));
        song.tileTrack.notes.AddRange(tiles);
        return song;
    }

    [Fact]
    public void TheLevelIsAsLongAsThePlaybackTrackAndBlocksStandAtTheirTimes()
    {
        // At 0.25 s per tile, 0.1 s would be 0.4 of a unit high and is raised to 1, while 1 s
        // gives 4. Heights in world space follow from time: 5 / 60 * 571.2 = 47.6, and 10 s gives
        // 95.2.
        var song = MinuteSong(new Note("t", 0, 5f, 60, 0.1f, 100), new Note("u", 0, 10f, 60, 1f, 100));
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);

        Assert.Equal(60f, editor.totalTime);
        Assert.Equal(571.2f, editor.levelHeight, 3);
        Assert.Equal(U * 60 / 0.25f, editor.levelHeight);
        Assert.Equal(1f, f.Block(0).Height);
        Assert.Equal(4f, f.Block(1).Height, 4);
        Assert.Equal(47.6f, f.Block(0).transform.position.Y, 3);
        Assert.Equal(95.2f, f.Block(1).transform.position.Y, 3);
        Assert.Same(song.tileTrack.notes[1], f.Block(1).Note);
        Assert.Equal(2, editor.playbackList.Count);
        // Playback markers stand at depth 10 and tile blocks at 0, so the two kinds keep apart
        // where they overlap.
        Assert.Equal(10f, editor.playbackList[0].transform.position.Z);

        float w = editor.widthCamera;
        Assert.Equal(f.Camera.aspect * f.Camera.orthographicSize * 2, w);
        // Three lines at the quarter points split the view into four equal lanes, whatever the
        // window's aspect.
        Assert.Equal([-0.25f * w, 0, 0.25f * w], editor.lines.Select(l => l.transform.localPosition.X));
    }

    [Fact]
    public void BlocksTakeColumnsAnEighthOfTheViewApartNeverTheColumnOfTheBlockBefore()
    {
        var song = EditorFixture.Song("many", 60);
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);
        float w = editor.widthCamera;
        // Turns each x back into a column number. Column 0 lies at -0.375w and each next one
        // 0.125w to the right, so column 3 lies at the centre, x = 0.
        var columns = Enumerable.Range(0, 60).Select(i => (f.Block(i).transform.position.X + 0.5f * w - 0.125f * w) / (0.125f * w)).ToList();
        Assert.All(columns, c => Assert.Contains(MathF.Round(c), new[] { 0f, 1f, 2f, 3f }));
        // Rounding alone would accept a block between two columns; this demands that it stands on
        // one.
        Assert.All(columns, c => Assert.Equal(MathF.Round(c), c, 3));
        for (int i = 1; i < columns.Count; i++) Assert.NotEqual(MathF.Round(columns[i - 1]), MathF.Round(columns[i]));
        // Sixty blocks must use all four columns, so a layout that merely swaps between two fails
        // here.
        Assert.Equal(4, columns.Select(c => MathF.Round(c)).Distinct().Count());
    }

    [Fact]
    public void AShortNotePressedAndReleasedIsSavedOneUnitLong()
    {
        var song = MinuteSong(new Note("t", 0, 5f, 60, 0.1f, 100));
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);
        // OnScroll takes a fraction of the level height, so a world height is divided by it first.
        // The block has to be in view before it can be tapped.
        editor.OnScroll(47.6f / editor.levelHeight);
        f.host.Step();

        f.Tap(f.Block(0).collider);
        // The tap alone writes the drawn height back: height 1 times 0.25 s replaces the 0.1 s the
        // note had. Its time must survive the same write.
        Assert.Equal(0.25f, song.tileTrack.notes[0].length, 5);
        Assert.Equal(5f, song.tileTrack.notes[0].time, 4);
        Assert.True(editor.HasUnsavedChanges);
    }

    [Fact]
    public void ABlockDraggedTo95Point2IsSavedAt10Seconds()
    {
        var song = MinuteSong(new Note("t", 0, 9f, 60, 0.25f, 100));
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);
        var block = f.Block(0);
        // The block stands at 9 / 60 * 571.2 = 85.68. Centring the view 5 units above it leaves
        // the drag of 9.52 units ending about 4.5 above the centre.
        editor.OnScroll((block.transform.position.Y + 5) / editor.levelHeight);
        f.host.Step();

        // Select first: a drag that starts on an unselected block scrolls the view instead of
        // moving the block.
        f.Tap(block.collider);
        Assert.True(block.Selected);
        float rise = 95.2f - block.transform.position.Y;
        // The drag is given in pixels, so the wanted rise in world units is divided by the units
        // one pixel covers.
        f.Drag(f.PointOn(block.collider), new Vector2(0, rise / f.UnitsPerPixel));
        Assert.Equal(95.2f, block.transform.position.Y, 3);
        Assert.Equal(10f, song.tileTrack.notes[0].time, 3);
        Assert.Equal(0.25f, song.tileTrack.notes[0].length, 5);
    }

    [Fact]
    public void PlaybackFromPartWayUpSoundsOnlyTheMarkersAboveTheLine()
    {
        var song = EditorFixture.Song("song", 8);
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);
        var markers = editor.playbackList;
        // The line stands a hair above marker 4; markers 0 to 4 count as played.
        editor.OnScroll((markers[4].transform.position.Y + 0.01f - SongEditorScene.PLAYBACK_LINE_OFFSET) / editor.levelHeight);
        f.host.Step();
        Assert.Equal(markers[4].transform.position.Y + 0.01f, editor.PlaybackPositionY, 3);

        editor.PlaySong();
        // CanPlay is true while the song is playing, and PlaySong toggles it: the first call
        // starts, the next one stops.
        Assert.True(editor.CanPlay);
        Assert.All(markers.Take(5), m => Assert.True(m.HitPlayback));
        Assert.All(markers.Skip(5), m => Assert.False(m.HitPlayback));
        // Markers are 0.3 s apart, so the line starts just past 1.2 s and reaches about 2.5 s.
        // That passes markers 5 to 8, at 1.5 to 2.4 s, whose keys are 45 to 48.
        f.host.StepSeconds(1.3f);

        var sounded = f.host.Audio.Sounds.Select(s => s.clip).Where(c => c.StartsWith(SongPlayer.PIANO_PATH)).ToList();
        Assert.Equal(["Piano/45", "Piano/46", "Piano/47", "Piano/48"], sounded.Take(4));
        Assert.DoesNotContain(sounded, c => c is "Piano/40" or "Piano/41" or "Piano/42" or "Piano/43" or "Piano/44");
        Assert.True(editor.camera.transform.position.Y > markers[8].transform.position.Y);

        editor.PlaySong();
        Assert.False(editor.CanPlay);
        float y = editor.camera.transform.position.Y;
        // Ten more frames prove that the view has really stopped, not only that the flag changed.
        f.host.Step(10);
        Assert.Equal(y, editor.camera.transform.position.Y);
    }

    [Fact]
    public void DeletedNotesLeaveTheSavedSongWhichComesOutSortedWithTheAddedNoteInBothTracks()
    {
        var song = EditorFixture.Song("song", 4);
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);
        var deleted = song.tileTrack.notes[1];
        editor.RemoveTile(f.Block(1));
        // Deleting empties the slot and keeps the list's length, so the index held by every other
        // block still points to its own note until the song is saved.
        Assert.Null(song.tileTrack.notes[1]);
        Assert.Equal(4, song.tileTrack.notes.Count);

        var moved = f.Block(0);
        // HeightOf turns seconds into world height. Moving the transform changes nothing in the
        // song; SaveTile is what writes the new time to the note.
        moved.transform.position = new Vector3(moved.transform.position.X, editor.HeightOf(1.5f), 0);
        editor.SaveTile(moved);
        var marker = editor.playbackList[3];
        editor.AddTile(marker);
        // The tile track takes the marker's own Note object, not a copy, at the end of the list.
        // Slot 1 stays empty, so the new index is 4.
        Assert.Same(marker.Note, song.tileTrack.notes[4]);
        Assert.Equal(4, f.Block(4).Index);

        // Saves before it starts the game. The tiles stood at 0, 0.6, 1.2 and 1.8 s; with 0.6
        // deleted, 0 moved to 1.5 and 0.9 added, the file must hold 0.9, 1.2, 1.5 and 1.8.
        editor.Play();
        f.host.Step();
        Assert.IsType<GameplayScene>(f.Screens.TopScreen);
        // The game receives the edited object itself, so memory and file have to agree after the
        // save.
        Assert.Same(song, GameManager.Instance.SongTileData);
        var saved = Utils.SongTileDataFromJson(File.ReadAllText(Path.Combine(f.host.DataPath, "song.bytes")));
        Assert.Equal([0.9f, 1.2f, 1.5f, 1.8f], saved.tileTrack.notes.Select(n => MathF.Round(n.time, 4)));
        Assert.DoesNotContain(saved.tileTrack.notes, n => n.absoluteTime == deleted.absoluteTime && n.key == deleted.key);
        var added = saved.tileTrack.notes[0];
        Assert.Equal("n3", added.name);
        Assert.Contains(saved.playTrack.notes, n => n.name == "n3" && n.time == added.time && n.key == added.key);
        Assert.Equal(-1, Profile.Instance.SongData!.beat);
    }

    [Fact]
    public void ASongWithEveryTileDeletedIsSavedButNotTestedInTheGame()
    {
        var song = EditorFixture.Song("song", 2);
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);
        editor.RemoveTile(f.Block(0));
        editor.RemoveTile(f.Block(1));

        // Saving comes before the check for tiles: the file is written with an empty tile track,
        // then the toast refuses the game and the editor stays open.
        f.TapWidget(f.Scene, "Save & test");
        f.host.Step(2);

        Assert.IsType<SongEditorScene>(f.Screens.TopScreen);
        Assert.Equal(GameManager.UNPLAYABLE_TOAST, f.Screens.ToastMessage);
        Assert.True(editor.initialized);
        Assert.Empty(Utils.SongTileDataFromJson(File.ReadAllText(Path.Combine(f.host.DataPath, "song.bytes"))).tileTrack.notes);
    }

    /// <summary>
    /// Text that is not a number, or no text, gives factor 0, so the view stands still while
    /// playing. With 2 it climbs twice the normal distance.
    /// </summary>
    [Theory]
    [InlineData("abc", 0f)]
    [InlineData("", 0f)]
    [InlineData("2", 2f)]
    public void TheSpeedFieldSetsHowFastPlaybackClimbsAndLettersStopTheView(string typed, float factor)
    {
        var song = EditorFixture.Song("song", 8);
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);
        f.TapWidget(f.Scene, "Speed");
        Assert.True(editor.speedField.isFocused);
        // Removes what the field held, so that the typed text is read by itself.
        f.host.PressKey(KeyCode.Backspace);
        f.host.Input.Type(typed);
        f.host.Step();
        f.host.PressKey(KeyCode.Enter);
        Assert.Equal(factor, editor.speedModifier);

        editor.PlaySong();
        // Sixty frames make one second, so the camera should have climbed one second's height
        // times the factor.
        f.host.Step(60);
        float perSecond = editor.levelHeight / editor.totalTime;
        Assert.Equal(perSecond * factor, editor.camera.transform.position.Y, 2);
        Assert.Equal(editor.camera.transform.position.Y / editor.levelHeight, editor.slider.value, 4);
    }

    [Fact]
    public void SpeedRisesTowardsTheSongsOwnSpeedFactorAndStaysThere()
    {
        var song = EditorFixture.Song("song", 8);
        song.speedModifier = 1.3f;
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);
        // Nothing is playing here: the speed rises with passing time alone. It gains about 0.15 in
        // the first second, and two more seconds at that rate would pass 1.3 if it did not stop
        // there.
        f.host.StepSeconds(1f);
        Assert.InRange(editor.Speed, 1.14f, 1.16f);
        f.host.StepSeconds(2f);
        Assert.InRange(editor.Speed, 1.3f, 1.31f);
    }

    /// <summary>
    /// Each song lacks something the layout divides by or measures. Without playback notes there is
    /// no end time, a tile time of 0 would divide the level height by zero, and a lone note at 0 s
    /// with length 0 gives a total time of 0.
    /// </summary>
    public static TheoryData<string, SongTileData> SongsThatCannotBeEdited()
    {
        var noPlayback = EditorFixture.Song("a", 3);
        noPlayback.playTrack.notes.Clear();
        var noTileTime = EditorFixture.Song("b", 3, timePerTile: 0);
        var noLength = new SongTileData("c", "Test", "c", 0.5f, 1);
        noLength.playTrack.notes.Add(new Note("x", 0, 0, 60, 0, 100));
        return new() { { "no playback notes", noPlayback }, { "no tile time", noTileTime }, { "no length", noLength } };
    }

    [Theory]
    [MemberData(nameof(SongsThatCannotBeEdited))]
    public void ASongTheEditorCannotLayOutIsRefusedWithAToast(string why, SongTileData song)
    {
        using var f = new EditorFixture(EditorFixture.Song("fine", 3));
        // A good song is opened first, so the refusal must also clear the blocks and markers that
        // are already standing.
        var editor = f.OpenEditor(EditorFixture.Song("other", 3));
        Assert.NotEmpty(f.Blocks);

        f.OpenEditor(song);
        Assert.False(editor.initialized, why);
        Assert.Equal("This song has no notes to edit", f.Screens.ToastMessage);
        Assert.Empty(f.Blocks);
        Assert.Empty(editor.playbackList);
        // With no level laid out, PlaySong must leave playback off.
        editor.PlaySong();
        Assert.False(editor.CanPlay);
    }

    [Fact]
    public void BlocksScrollingUnderTheBarsAreCutOffAtTheirEdges()
    {
        var song = EditorFixture.Song("song", 60);
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);
        var renderer = f.host.Renderer;
        // The bars are 180 canvas units high; the scale factor turns that into the window pixels
        // in which drawings are recorded.
        float k = Keyfall.Platform.UI.Canvas.scaleFactor;
        var header = new Rect(0, 0, f.host.Window.Width, 180 * k);
        var footer = new Rect(0, f.host.Window.Height - 180 * k, f.host.Window.Width, 180 * k);
        // Step the view up a little at a time, so blocks cross the bars' edges.
        int crossing = 0;
        for (int i = 0; i < 12; i++)
        {
            editor.slider.value = 0.05f + i * 0.01f;
            // Recording is on for this one frame only, after the slider has been moved.
            renderer.RecordDrawings = true;
            f.host.Step();
            renderer.RecordDrawings = false;
            // The world is drawn first, through the editor camera's clip.
            foreach (var d in renderer.Drawings.TakeWhile(d => d.clip != null))
            {
                // The clip cuts the drawing, so only this overlap reaches the screen. The 0.01
                // pixel allowed below absorbs rounding.
                Rect shown = d.rect.Intersect(d.clip!.Value);
                // Counts drawings that straddle the header's inner edge. Without at least one, the
                // assertions on the bars could pass with nothing to cut.
                if (d.rect.Intersect(header).height > 0 && d.rect.y < header.yMax && d.rect.yMax > header.yMax) crossing++;
                Assert.True(shown.Intersect(header).height <= 0.01f, $"a drawing shows in the header at {d.rect}");
                Assert.True(shown.Intersect(footer).height <= 0.01f, $"a drawing shows in the footer at {d.rect}");
            }
        }
        Assert.True(crossing > 0, "no block crossed the header's edge");
    }

    [Fact]
    public void PagingMovesOneViewHeightAndStopsPlaybackWhileTheSliderMovesTheViewOnlyWhenPaused()
    {
        var song = EditorFixture.Song("song", 60);
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);
        var view = editor.camera.transform;

        editor.slider.value = 0.25f;
        Assert.Equal(editor.levelHeight * 0.25f, view.position.Y, 3);
        editor.PlaySong();
        f.host.Step();
        float playing = view.position.Y;
        // While playing, the camera drives the slider, so a value set from outside must not move
        // the view.
        editor.slider.value = 0.75f;
        Assert.Equal(playing, view.position.Y);

        editor.Forward();
        Assert.False(editor.CanPlay);
        // The page is a movement over time; half a second lets it finish before the position is
        // read.
        f.host.StepSeconds(0.5f);
        // A page is the height the view shows.
        Assert.Equal(playing + 2 * editor.camera.orthographicSize, view.position.Y, 3);
        Assert.Equal(view.position.Y / editor.levelHeight, editor.slider.value, 4);
        editor.Backward();
        f.host.StepSeconds(0.5f);
        Assert.Equal(playing, view.position.Y, 3);
    }

    [Fact]
    public void TheWheelSpaceDeleteAndControlSWorkTheEditorFromTheKeyboard()
    {
        var song = EditorFixture.Song("song", 6);
        using var f = new EditorFixture(song);
        var editor = f.OpenEditor(song);
        var status = f.Scene.statusText;

        f.host.Input.Scroll(2);
        f.host.Step();
        // One wheel notch moves the view by one tile height, so two notches give 4.76 units.
        Assert.Equal(2 * U, editor.camera.transform.position.Y, 4);
        Assert.Equal(2 * U / editor.levelHeight, editor.slider.value, 4);
        f.host.Input.Scroll(-2);
        f.host.Step();

        f.Tap(f.Block(1).collider);
        Assert.Equal("", status.text);
        f.host.PressKey(KeyCode.Delete);
        // The block's removal and the status text show only after a frame has run.
        f.host.Step();
        Assert.DoesNotContain(f.Blocks, b => b.Index == 1);
        Assert.Equal("Unsaved changes", status.text);

        // Control must be held during the press of S. It is released afterwards so that the later
        // Space is a plain key.
        f.host.Input.KeysHeld.Add(KeyCode.LeftControl);
        f.host.PressKey(KeyCode.S);
        f.host.Input.KeysHeld.Clear();
        f.host.Step();
        Assert.Equal("", status.text);
        Assert.Equal("Saved", f.Screens.ToastMessage);
        Assert.IsType<SongEditorScene>(f.Screens.TopScreen);
        var saved = Utils.SongTileDataFromJson(File.ReadAllText(Path.Combine(f.host.DataPath, "song.bytes")));
        Assert.Equal(5, saved.tileTrack.notes.Count);
        // Saving dropped the empty slot: the blocks follow their notes to their new places.
        Assert.All(f.Blocks, b => Assert.Same(song.tileTrack.notes[b.Index], b.Note));

        Assert.Equal("Play", f.Scene.playLabel.text);
        f.host.PressKey(KeyCode.Space);
        f.host.Step();
        Assert.True(editor.CanPlay);
        Assert.Equal("Stop", f.Scene.playLabel.text);
        f.host.PressKey(KeyCode.Space);
        Assert.False(editor.CanPlay);
    }

    [Fact]
    public void LeavingTheEditorLeavesTheSongWholeAndAnotherSongReplacesTheLevel()
    {
        var first = EditorFixture.Song("first", 5);
        var second = EditorFixture.Song("second", 3);
        using var f = new EditorFixture(first, second);
        // Without an argument the editor opens the current song, here the first one given to the
        // fixture.
        var editor = f.OpenEditor();
        var current = GameManager.Instance.SongTileData!;
        Assert.Equal("first", current.storeID);
        Assert.True(GameManager.Instance.IsAdmin);

        editor.RemoveTile(f.Block(2));
        f.host.Step();
        // Closes without saving. The slot emptied by the deletion must still be dropped, since the
        // song object lives on outside the editor and its list may hold no null.
        f.Screens.Close();
        f.host.StepSeconds(0.3f);
        Assert.Equal(4, current.tileTrack.notes.Count);
        Assert.DoesNotContain(null, current.tileTrack.notes);
        Assert.False(editor.camera.isActiveAndEnabled);
        // Has no assertion: it fails the test by throwing if the song was left in a state the
        // repair cannot process.
        Utils.FixSongTileData(current, fixFull: false);

        f.OpenEditor(second);
        Assert.Equal(3, f.Blocks.Count);
        // The fixture's songs hold two playback notes for each tile, so 3 tiles bring 6 markers
        // and none remain from the first song.
        Assert.Equal(6, editor.playbackList.Count);
        Assert.All(f.Blocks, b => Assert.Contains(b.Note, second.tileTrack.notes));
        Assert.True(editor.camera.isActiveAndEnabled);
    }
}
