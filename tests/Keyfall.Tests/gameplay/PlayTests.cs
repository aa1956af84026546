/*
 * Runs the play itself frame by frame without a window: the start tile, the scroll, taps and lane
 * keys, misses, pausing, reviving, the beat clip, and the passage from first pass to endless mode
 * or a win. Input goes in through the fixture's host, and the outcome is read from the Game's
 * state, its tile queue, the messages and the recorded sounds. The tile track and the playback
 * track wrap separately, which several tests depend on. Tests that must outlast a miss set IsAdmin
 * after starting the fixture and before pressing the start tile, so that the game plays its own
 * tiles.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.Screens;

namespace Keyfall.Tests.gameplay;

public class PlayTests
{
    [Fact]
    public void PressingTheStartTileStartsTheScrollAndCountsATile()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50));
        var game = play.game;
        // Half a second without input: the camera must stay at zero however long the start tile
        // waits.
        play.host.Step(30);
        Assert.Equal(0f, game.Camera.transform.position.Y);
        Assert.False(game.CanPlay);

        play.PressStart();
        Assert.True(game.CanPlay);
        // The start tile itself is counted, which is why totals elsewhere are one more than the
        // number of notes tapped.
        Assert.Equal(1, game.totalTiles);
        play.host.Step(30);
        Assert.True(game.Camera.transform.position.Y > 0);
    }

    /// <summary>Space presses the start tile while it waits, at the start and after a revive, and no other tile.</summary>
    [Fact]
    public void SpacePressesTheStartTileAndNothingElse()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50));
        var game = play.game;
        play.host.PressKey(KeyCode.Space);
        Assert.True(game.CanPlay);
        Assert.True(game.startTileObject.Pressed);
        Assert.Equal(1, game.totalTiles);

        // With the tiles of every column passing the playback line, Space still presses none of them.
        Assert.True(play.host.StepUntil(() => game.queue.Peek().transform.position.Y < game.PlaybackPositionY + play.H, 300));
        // Repeats the key while tiles are within reach, so a press that took the nearest tile
        // would show in both the count and the queue.
        for (int i = 0; i < 20; i++) play.host.PressKey(KeyCode.Space);
        Assert.Equal(1, game.totalTiles);
        Assert.DoesNotContain(game.queue, t => t.Pressed);

        // Nobody taps the tiles, so the first to reach the miss line ends the play and makes the
        // revive possible.
        Assert.True(play.host.StepUntil(() => game.stateManager.CurrentStateKey is Game.GameState.Lose, 600));
        game.Revive();
        play.host.PressKey(KeyCode.Space);
        Assert.True(game.CanPlay);
        // The running count survives the revive, and the start tile is counted a second time.
        Assert.Equal(2, game.totalTiles);
    }

    [Fact]
    public void TapHalfATileAboveATilePressesIt()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50));
        var tile = play.game.queue.Peek();
        // A tile's position is its bottom edge, so its top is at 1 x H and this point, at 1.5 x H,
        // lies half a tile above it.
        var above = tile.transform.position + new Vector3(0, play.H * 1.5f, 0);
        play.host.Tap(play.ScreenOf(above));
        Assert.True(tile.Pressed);
        Assert.Equal(1, play.game.totalTiles);

        play.host.Tap(play.ScreenOf(above));
        Assert.Equal(2, play.game.totalTiles);
    }

    [Fact]
    public void TapTileHandsOverItsPointWhenThePointerLeaves()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50));
        var tile = play.game.queue.Peek();
        // Half a tile above the position is the middle of the tile. Tap puts the pointer down and
        // lifts it again, and the lift is what brings the point checked below.
        play.host.Tap(play.ScreenOf(tile.transform.position + new Vector3(0, play.H / 2, 0)));
        Assert.Equal(1, play.game.Score);
    }

    [Fact]
    public void TapBesideTheTilesCostsNothing()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50));
        var tile = play.game.queue.Peek();
        // Takes an outer column on the opposite side from the tile, so the tap cannot fall in the
        // tile's own column.
        float otherColumn = tile.transform.position.X > 0 ? -2.1f : 2.1f;
        // The head of the queue is the lowest tile, so three tile heights below it there is
        // nothing to hit.
        play.host.Tap(play.ScreenOf(new Vector3(otherColumn, tile.transform.position.Y - 3 * play.H, 0)));
        Assert.Equal(0, play.game.totalTiles);
        // A tap on empty space neither counts nor ends the play.
        Assert.Equal(Game.GameState.Play, play.game.stateManager.CurrentStateKey);
    }

    [Fact]
    public void UnpressedTileAtTheMissLineLosesTheGame()
    {
        // The length matters: 7 spawned notes of 45 are 15.6 %, past the 15 % that brings the
        // offer, whereas 7 of 50 would be 14 % and lead straight to the results.
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(45));
        var game = play.game;
        play.PressStart();
        float y = 0;
        for (int i = 0; i < 600 && game.stateManager.CurrentStateKey is Game.GameState.Play; i++)
        {
            // Read before the step, so when the loop ends y holds the height from just before the
            // losing frame, and that frame's own climb has to be allowed for below.
            y = game.Camera.transform.localPosition.Y;
            play.host.Step();
        }
        Assert.Equal(Game.GameState.Lose, game.stateManager.CurrentStateKey);
        Assert.False(game.CanPlay);
        Assert.True(play.Sounded(LoseState.LOSE_KEY));
        // Only the start tile was pressed, and the loss writes that count to the profile.
        Assert.Equal(1, Profile.Instance.TotalTiles);
        play.host.StepSeconds(1.2f);
        // The camera slid 3.5 units down from where it was in the losing frame (at most one frame's climb above y).
        Assert.InRange(game.Camera.transform.localPosition.Y, y - 3.5f, y - 3.5f + 0.15f);
        // 7 of 45 notes spawned, the missed tile still among them: the revive offer comes, 1.5 s after the loss.
        play.host.StepSeconds(0.2f);
        // 1.2 + 0.2 = 1.4 s after the loss is still too early for the offer; the 0.12 s that
        // follow bring it to 1.52 s.
        Assert.Null(ScreenManager.Instance!.TopPopup);
        play.host.StepSeconds(0.12f);
        Assert.IsType<RevivePopup>(ScreenManager.Instance.TopPopup);
    }

    [Fact]
    public void AutoPlayInDeveloperModeNeverLoses()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(30));
        var game = play.game;
        // With this set the game presses its own tiles, so the run can last 25 seconds without a
        // miss.
        GameManager.Instance.IsAdmin = true;
        play.PressStart();
        // Each tile that leaves, and each playback tile that sounds, makes way for the next note,
        // across the wrap of its track too: the window stays full.
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            play.host.Step();
            // Checked after every frame, so a tile that left without being replaced in the same
            // frame would fail at once.
            Assert.Equal(game.preloadTileNumber, game.queue.Count);
            Assert.Equal(game.preloadTileNumber, play.Live<PlaybackTile>().Count);
        }
        Assert.Equal(Game.GameState.Play, game.stateManager.CurrentStateKey);
        // Shows that the run was long enough for the tile track to wrap, without which the window
        // check would not have covered the wrap.
        Assert.True(game.tileLoopTime >= 1);
        Assert.True(game.endlessMode);
    }

    [Fact]
    public void EndOfTheFirstPassSaysFinishThenEndlessMode()
    {
        // Twelve notes keep the first pass short enough to end within the 1200 frames, or 20
        // seconds, allowed below.
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(12));
        GameManager.Instance.IsAdmin = true;
        var message = play.scene.messageText;
        play.PressStart();
        Assert.True(play.host.StepUntil(() => message.text == "Finish", 1200));
        // "Endless Mode" follows only when "Finish" has had its time on screen, hence the wait
        // before reading the text again.
        play.host.StepSeconds(2.6f);
        Assert.Equal("Endless Mode", message.text);
        Assert.True(play.Logged("endless_mode_1"));
    }

    [Fact]
    public void BeatSongIsWonAfterItsFirstPass()
    {
        // A beat above zero makes this a beat song, which ends in a win where another song would
        // go on endlessly.
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(12), beat: 1);
        GameManager.Instance.IsAdmin = true;
        play.PressStart();
        Assert.True(play.host.StepUntil(() => play.game.stateManager.CurrentStateKey is Game.GameState.Win, 1500));
        // Read in the frame of the win: the beat clip has to stop with the state change, not when
        // the results open.
        Assert.False(SongPlayer.Instance.beatAudioSource!.isPlaying);
        Assert.Equal(1f, play.game.Speed);
        // The results come a second after the win.
        play.host.StepSeconds(0.9f);
        Assert.Same(play.scene, ScreenManager.Instance!.TopScreen);
        // 0.9 + 0.12 = 1.02 s, just past the one-second delay.
        play.host.StepSeconds(0.12f);
        Assert.IsType<ResultScene>(ScreenManager.Instance.TopScreen);
    }

    /// <summary>A song of the given notes with a recorded beat clip of the game's own.</summary>
    internal static SongTileData BeatSong(int notes)
    {
        var song = PlayFixture.EvenSong(notes);
        // This id selects the clip, and BeatStarts looks for a sound under the same name, so the
        // two must be changed together.
        song.storeID = "jingle_bells";
        return song;
    }

    /// <summary>Where the beat clip was started each time, in seconds into the clip.</summary>
    internal static List<float> BeatStarts(PlayFixture play) =>
        play.host.Audio.Sounds.Where(s => s.clip == GameConstanst.BEAT_PATH_RESOURCE + "jingle_bells").Select(s => s.startTime).ToList();

    /// <summary>The time of the next playback note to reach the playback line.</summary>
    internal static float NextPlaybackTime(PlayFixture play) =>
        play.Live<PlaybackTile>().OrderBy(t => t.transform.position.Y).First().Note!.time;

    /// <summary>
    /// The first crossing starts the beat clip from its note's time, and no later crossing starts it
    /// again, after the playback track has wrapped too; coming back from the background, the next
    /// crossing starts it from that note's time.
    /// </summary>
    [Fact]
    public void BeatClipStartsAtTheFirstCrossingAndAgainAfterThePlayComesBack()
    {
        using var play = new PlayFixture().Start(BeatSong(12), beat: 1);
        var game = play.game;
        GameManager.Instance.IsAdmin = true;
        play.PressStart();
        Assert.True(play.host.StepUntil(() => BeatStarts(play).Count == 1, 300));
        // The first note is at time 0, so the clip starts from its beginning.
        Assert.Equal([0f], BeatStarts(play));
        // Plays on so that the next note has a later time; a clip restarted from the beginning
        // would then not match it.
        play.host.StepSeconds(1);

        // Sends the app to the background and straight back, which pauses the voices and lets the
        // next crossing start the clip again.
        play.host.Pause(true);
        play.host.Pause(false);
        Assert.Contains(play.host.Audio.VoiceCalls, c => c.call == "pause");
        // Taken before stepping on, while the tile that will cross next is still the lowest live
        // one.
        float next = NextPlaybackTime(play);
        Assert.True(play.host.StepUntil(() => BeatStarts(play).Count == 2, 120));
        Assert.Equal([0f, next], BeatStarts(play));

        Assert.True(play.host.StepUntil(() => game.endlessMode, 600));
        Assert.True(play.host.StepUntil(() => game.stateManager.CurrentStateKey is Game.GameState.Win, 900));
        // Two starts in all: neither the wrap into endless mode nor the crossings up to the win
        // added another.
        Assert.Equal(2, BeatStarts(play).Count);
    }

    [Fact]
    public void BeatClipStartsAgainAtTheFirstCrossingAfterARevive()
    {
        using var play = new PlayFixture().Start(BeatSong(40), beat: 1);
        var game = play.game;
        GameManager.Instance.IsAdmin = true;
        play.PressStart();
        play.host.StepSeconds(3);
        game.Lose();
        // A loss stops the clip, so it needs a new start after the revive.
        Assert.False(SongPlayer.Instance.beatAudioSource!.isPlaying);
        game.Revive();
        // Read after the revive, which moves the play back, because the clip has to pick up from
        // the note that will cross first from there.
        float next = NextPlaybackTime(play);
        // Until the start tile is pressed again nothing scrolls and no note crosses, so the list
        // still holds just the first start.
        play.host.StepSeconds(1);
        Assert.Single(BeatStarts(play));

        play.PressStart();
        Assert.True(play.host.StepUntil(() => BeatStarts(play).Count == 2, 300));
        Assert.Equal(next, BeatStarts(play)[1]);
    }

    [Fact]
    public void WarmUpReachesTheSongSpeedAfterFiveSecondsOfPlay()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(400, speedModifier: 1.25f));
        GameManager.Instance.IsAdmin = true;
        // 0.15 a second from 0.5: 0.8 after 2 s, whether or not the scroll has started.
        play.host.StepSeconds(2);
        // 0.5 + 2 x 0.15 = 0.8, reached here with the start tile not yet pressed.
        Assert.InRange(play.game.Speed, 0.795f, 0.805f);
        Assert.False(play.game.finshedWarmUp);
        play.host.StepSeconds(2);
        play.PressStart();
        play.host.StepSeconds(1.05f);
        // 2 + 2 + 1.05 s is just over the five seconds needed: 0.5 + 5 x 0.15 = 1.25, the song's
        // own speed. The narrow range leaves room for the frames past that point.
        Assert.InRange(play.game.Speed, 1.25f, 1.26f);
        Assert.True(play.game.finshedWarmUp);
    }

    /// <summary>
    /// Once both tracks have wrapped, and not before, the endless speed grows by 0.00008 a frame;
    /// the camera climbs (Lh / T) x Speed x endlessSpeed a second.
    /// </summary>
    [Fact]
    public void EndlessSpeedGrowsEachFrameOnceBothTracksHaveWrapped()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(12));
        var game = play.game;
        GameManager.Instance.IsAdmin = true;
        play.PressStart();
        Assert.True(play.host.StepUntil(() => game.endlessMode, 1200));
        // Endless mode begins before the tile track has wrapped. tileLoopTime stays 0 in between,
        // and for those frames the endless speed must remain exactly 1.
        for (int frame = 0; frame < 600 && game.tileLoopTime == 0; frame++)
        {
            Assert.Equal(1f, game.endlessSpeed);
            play.host.Step();
        }
        Assert.Equal(1, game.tileLoopTime);

        float endless = game.endlessSpeed;
        play.host.Step(60);
        // Sixty frames add 60 x 0.00008 = 0.0048.
        Assert.Equal(endless + 60 * 0.00008f, game.endlessSpeed, 5);
        float y = game.Camera.transform.position.Y;
        play.host.Step();
        // The camera moves before the endless speed grows in a frame, so one increment is taken
        // off the value read afterwards to get the speed this climb used.
        float climb = game.levelHeight / game.totalTime * game.Speed * (game.endlessSpeed - 0.00008f) * HeadlessHost.FRAME_TIME;
        Assert.Equal(climb, game.Camera.transform.position.Y - y, 4);
    }

    [Fact]
    public void EscapePausesThePlay()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50));
        play.PressStart();
        play.host.PressKey(KeyCode.Escape);
        Assert.Equal(Game.GameState.Pause, play.game.stateManager.CurrentStateKey);
        Assert.False(play.game.IsPlaying);
        float y = play.game.Camera.transform.position.Y;
        // Taps right on the oldest tile, which would press it in a running play.
        play.host.Tap(play.ScreenOf(play.game.queue.Peek().transform.position));
        play.host.Step(20);
        // Compared with the height read after pausing, so the 20 frames must not have moved the
        // camera at all.
        Assert.Equal(y, play.game.Camera.transform.position.Y);
        Assert.False(play.game.queue.Peek().Pressed);
    }

    [Fact]
    public void StartOfAPlayLogsTheChangeToPlayTwice()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20));
        // The count is exact: starting a play enters the Play state twice, and one log line more
        // or fewer fails the test.
        Assert.Equal(2, play.host.LogLines.Count(l => l.level == LogLevel.Warning && l.message == "Change state to: Play"));
        Assert.Equal(0, SongPlayer.Instance.instrument);
        Assert.True(play.Logged("play ID=test_song"));
    }

    [Fact]
    public void ReviveRewindsToTheStartTileBelowTheOldestTile()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50));
        var game = play.game;
        play.PressStart();
        play.host.StepUntil(() => game.stateManager.CurrentStateKey is Game.GameState.Lose, 600);
        // Kept from before the revive to show at the end that the rewind does not take points
        // away.
        int score = game.Score;
        game.Revive();
        Assert.Equal(Game.GameState.Play, game.stateManager.CurrentStateKey);
        // The warm-up begins again from its lowest speed.
        Assert.Equal(0.5f, game.Speed);
        Assert.True(play.host.Logged("Exit revive state"));
        var head = game.LastTileObject!;
        float start = game.startTileObject.transform.position.Y;
        Assert.Equal(head.transform.position.Y - 1.6f * play.H, start, 3);
        // orthographicSize is half the height of the view, so the camera's centre sits that far
        // above the start tile, whose position then lies on the bottom edge of the screen.
        Assert.Equal(start + game.Camera.orthographicSize, game.Camera.transform.position.Y, 3);
        // This includes the tile that was missed: it is still in the queue and can be played
        // again.
        Assert.All(game.queue, t => Assert.False(t.Pressed));
        // The camera has to hold still for these frames, since the start tile has not been
        // pressed.
        play.host.Step(30);
        Assert.Equal(start + game.Camera.orthographicSize, game.Camera.transform.position.Y, 3);
        Assert.Equal(score, game.Score);
    }

    /// <summary>
    /// A player who taps each tile as it nears the playback line, and holds long tiles until the
    /// camera has passed them, plays the whole first pass without losing.
    /// </summary>
    [Fact]
    public void TappingEveryTileInTimePlaysThroughThePass()
    {
        // Starts from an empty song so that both tracks can be given the same notes by hand, with
        // some long ones among them.
        var song = PlayFixture.EvenSong(0);
        for (int i = 0; i < 24; i++)
        {
            float t = i * 0.5f;
            // Every fifth note is long: i = 4, 9, 14 and 19 get 0.4 s, the other twenty 0.2 s.
            float length = i % 5 == 4 ? 0.4f : 0.2f;
            song.tileTrack.notes.Add(new Note("C4", i * 96, t, 60, length, 100));
            song.playTrack.notes.Add(new Note("C4", i * 96, t, 60, length, 100));
        }
        using var play = new PlayFixture().Start(song);
        var game = play.game;
        play.PressStart();
        TileObject? holding = null;
        for (int frame = 0; frame < 60 * 20 && play.scene.messageText.text != "Finish"; frame++)
        {
            Assert.True(game.IsPlaying, $"lost at frame {frame}, tile {game.LastTileObject?.Index}, holding {holding?.Index}");
            // One pointer plays everything, so while a long tile is held no other tile is looked
            // for. With notes half a second apart there is time to let go before the next is due.
            if (holding != null)
            {
                // Release once the camera's playback line has passed the top of the held tile.
                if (game.PlaybackPositionY > holding.transform.position.Y + holding.Height + 0.2f)
                {
                    play.host.PointerUp();
                    holding = null;
                }
                else play.host.Step();
                continue;
            }
            // The queue runs from the oldest tile up, so the first unpressed one is the next to be
            // played.
            var next = game.queue.FirstOrDefault(t => !t.Pressed);
            if (next != null && next.transform.position.Y < game.PlaybackPositionY + 0.5f)
            {
                // Aims a little above the tile's bottom edge so that the tap lands inside it.
                var at = next.transform.position + new System.Numerics.Vector3(0, 0.3f, 0);
                if (next is LongTile)
                {
                    play.host.PointerDown(play.ScreenOf(at));
                    holding = next;
                }
                else play.host.Tap(play.ScreenOf(at));
                continue;
            }
            play.host.Step();
        }
        Assert.Equal("Finish", play.scene.messageText.text);
        Assert.Equal(Game.GameState.Play, game.stateManager.CurrentStateKey);
        // 24 notes and the start tile.
        Assert.Equal(25, game.totalTiles);
        Assert.True(game.Score >= 20, $"score {game.Score}");
        Assert.True(game.Stars >= 2.9f, $"stars {game.Stars}");
        // Each note uses 60 as its pitch, so at least one "Piano/60" sound per note is expected.
        Assert.True(play.host.Audio.Sounds.Count(s => s.clip == "Piano/60") >= 24);
    }

    /// <summary>On a keyboard, the key of a tile's column taps it; held, it holds a long tile; let go, the points come.</summary>
    [Fact]
    public void ColumnKeysPlayThePassToo()
    {
        var song = PlayFixture.EvenSong(0);
        for (int i = 0; i < 20; i++)
        {
            // Every fourth note is long, i = 3, 7, 11, 15 and 19, which gives five tiles to hold.
            float length = i % 4 == 3 ? 0.4f : 0.2f;
            song.tileTrack.notes.Add(new Note("C4", i * 96, i * 0.5f, 60, length, 100));
            song.playTrack.notes.Add(new Note("C4", i * 96, i * 0.5f, 60, length, 100));
        }
        using var play = new PlayFixture().Start(song);
        var game = play.game;
        play.PressStart();
        var held = new Dictionary<KeyCode, TileObject>();
        int longHeld = 0;
        for (int frame = 0; frame < 60 * 15 && play.scene.messageText.text != "Finish"; frame++)
        {
            Assert.True(game.IsPlaying, $"lost at frame {frame}");
            // Goes over a copy, because entries are removed from held inside the loop. A tile of
            // height 0 is short and its key is let go on the next frame; a long one is held until
            // the playback line is 0.2 past its top.
            foreach (var (key, tile) in held.ToList())
                if (tile.Height == 0 || game.PlaybackPositionY > tile.transform.position.Y + tile.Height + 0.2f)
                {
                    play.host.Input.KeysHeld.Remove(key);
                    held.Remove(key);
                }
            var next = game.queue.FirstOrDefault(t => !t.Pressed);
            if (next != null && next.transform.position.Y < game.PlaybackPositionY + 0.5f)
            {
                // Adding half the camera's width measures X from the left edge, and a quarter of
                // the width is one column. With a width of 4, X = -0.5 gives (-0.5 + 2) / 1 = 1.5,
                // which is column 1.
                int column = (int)MathF.Floor((next.transform.position.X + game.widthCamera / 2) / (game.widthCamera / 4));
                var key = game.columnKeys[column];
                play.host.Input.PressKey(key);
                // The press alone is a single stroke; adding the key to KeysHeld keeps it down
                // over the following frames, as a long tile needs.
                play.host.Input.KeysHeld.Add(key);
                held[key] = next;
                if (next is LongTile) longHeld++;
            }
            play.host.Step();
        }
        Assert.Equal("Finish", play.scene.messageText.text);
        // 20 notes and the start tile.
        Assert.Equal(21, game.totalTiles);
        Assert.True(longHeld >= 4);
        Assert.True(game.Score >= 19, $"score {game.Score}");
    }

    [Fact]
    public void LaneKeysChosenInTheSettingsPlayTheColumns()
    {
        using var play = new PlayFixture();
        // The keys are chosen after the fixture is made but before the play starts, so that the
        // play opens with them.
        LaneKeys.Set(0, KeyCode.A);
        LaneKeys.Set(1, KeyCode.Left);
        play.Start(PlayFixture.EvenSong(20));
        // Only lanes 0 and 1 were changed, so lanes 2 and 3 keep J and K. The hint on the screen
        // has to name the same four keys.
        Assert.Equal([KeyCode.A, KeyCode.Left, KeyCode.J, KeyCode.K], play.game.columnKeys);
        Assert.Contains("Click the tiles, or play them with A, Left, J, K", play.host.Renderer.TextsDrawn);
        // The start tile straddles the middle columns: the key chosen for column 1 reaches it, the old one does not.
        play.host.PressKey(KeyCode.F);
        Assert.False(play.game.CanPlay);
        play.host.PressKey(KeyCode.Left);
        Assert.True(play.game.CanPlay);
    }
}
