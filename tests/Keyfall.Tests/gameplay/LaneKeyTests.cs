using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;

namespace Keyfall.Tests.gameplay;

/// <summary>
/// Lane keys, and a gamepad's lane buttons alike, reach only the tile that is due in their column;
/// a press that reaches nothing while the song scrolls is a wrong press.
/// </summary>
public class LaneKeyTests
{
    /// <summary>A song with a long tile every fourth note, so that holding is played too.</summary>
    static SongTileData SongWithLongTiles(int notes)
    {
        var song = PlayFixture.EvenSong(0);
        for (int i = 0; i < notes; i++)
        {
            float length = i % 4 == 3 ? 0.4f : 0.2f;
            song.tileTrack.notes.Add(new Note("C4", i * 96, i * 0.5f, 60, length, 100));
            song.playTrack.notes.Add(new Note("C4", i * 96, i * 0.5f, 60, length, 100));
        }
        return song;
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void AMasherLosesWithinTheFirstTenTilesUnlessWrongKeysAreForgivenOrTheGamePlaysItself(bool wrongKeysLose, bool admin, bool loses)
    {
        using var play = new PlayFixture();
        WrongKeys.Lose = wrongKeysLose;
        play.Start(PlayFixture.EvenSong(40));
        GameManager.Instance.IsAdmin = admin;
        var game = play.game;
        for (int frame = 0; frame < 60 * 30 && !play.Lost && game.tilesPassed < 10; frame++) play.MashStep(frame);
        Assert.True(game.CanPlay || play.Lost, "the masher's first press starts the scroll");
        Assert.Equal(loses, play.Lost);
        if (!loses)
        {
            Assert.Equal(10, game.tilesPassed);
            // Each tile is pressed once, however often its key comes: no point from pressing a pressed tile again.
            Assert.InRange(game.Score, 9, 10);
            return;
        }
        Assert.True(game.tilesPassed < 10);
        Assert.True(play.Sounded(LoseState.LOSE_KEY));
        Assert.Contains(Enumerable.Range(0, 4), play.game.laneFlash.Showing);
        play.host.StepSeconds(1.6f);
        Assert.IsType<RevivePopup>(ScreenManager.Instance!.TopPopup);
    }

    /// <summary>A press may come up to a little under one tile height early, on the line, or late until the miss line.</summary>
    [Theory]
    [InlineData(0.9f, PlayFixture.Lanes.Keys)]
    [InlineData(0f, PlayFixture.Lanes.Keys)]
    [InlineData(-0.5f, PlayFixture.Lanes.Keys)]
    [InlineData(0.9f, PlayFixture.Lanes.Shoulders)]
    [InlineData(-0.5f, PlayFixture.Lanes.Faces)]
    public void APlayerPressingEachLaneWhenItsTileIsDuePlaysThePass(float tileHeightsEarly, PlayFixture.Lanes lanes)
    {
        using var play = new PlayFixture { lanes = lanes }.Start(SongWithLongTiles(20));
        var game = play.game;
        play.PressStart();
        for (int frame = 0; frame < 60 * 15 && play.scene.messageText.text != "Finish"; frame++)
        {
            Assert.True(game.IsPlaying, $"lost at frame {frame}");
            play.KeyPlayerStep(tileHeightsEarly * play.H);
        }
        Assert.Equal("Finish", play.scene.messageText.text);
        Assert.Equal(21, game.totalTiles);
        Assert.True(game.Score >= 19, $"score {game.Score}");
    }

    [Theory]
    [InlineData(true, PlayFixture.Lanes.Keys)]
    [InlineData(false, PlayFixture.Lanes.Keys)]
    [InlineData(true, PlayFixture.Lanes.Shoulders)]
    [InlineData(false, PlayFixture.Lanes.Faces)]
    public void APressOneScreenEarlyReachesNothing(bool wrongKeysLose, PlayFixture.Lanes lanes)
    {
        using var play = new PlayFixture { lanes = lanes };
        WrongKeys.Lose = wrongKeysLose;
        play.Start(PlayFixture.EvenSong(20, spacing: 1f));
        var game = play.game;
        play.PressStart();
        // Notes a second apart lie one screen apart: when the first tile is due, the second is a screen above it.
        float screen = 2 * game.Camera.orthographicSize;
        var first = game.queue.First(t => t.Index == 0);
        var second = game.queue.First(t => t.Index == 1);
        Assert.True(play.host.StepUntil(() => second.transform.position.Y <= game.PlaybackPositionY + screen, 300));
        Assert.True(first.transform.position.Y <= game.PlaybackPositionY + play.H);
        int lane = play.ColumnOf(second);
        play.PressLane(lane);

        Assert.False(second.Pressed);
        Assert.Equal(1, game.totalTiles);
        Assert.True(game.laneFlash.Showing(lane));
        Assert.Equal(wrongKeysLose, play.Lost);
        if (!wrongKeysLose)
        {
            // The play goes on, and the first tile, due, is still in reach of its key.
            play.PressLane(play.ColumnOf(first));
            Assert.True(first.Pressed);
        }
        play.host.StepSeconds(LaneFlash.DURATION + 0.05f);
        // A press that lost the play keeps its lane red through the rewind.
        Assert.Equal(wrongKeysLose, game.laneFlash.Showing(lane));
        if (wrongKeysLose) return;
        Assert.True(play.host.StepUntil(() => second.transform.position.Y <= game.PlaybackPositionY + play.H / 2, 300));
        play.PressLane(lane);
        Assert.True(second.Pressed);
        Assert.True(game.IsPlaying);
    }

    [Fact]
    public void KeysDuringTheStartWaitAreNotWrongAtTheStartOrAfterARevive()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(40));
        var game = play.game;
        // D and K lie beside the start tile, which straddles the middle columns.
        for (int i = 0; i < 10; i++)
        {
            play.host.PressKey(game.columnKeys[0]);
            play.host.PressKey(game.columnKeys[3]);
        }
        Assert.True(game.IsPlaying);
        Assert.False(game.CanPlay);
        Assert.False(game.laneFlash.Showing(0));

        play.PressStart();
        Assert.True(play.host.StepUntil(() => play.Lost, 600));
        game.Revive();
        for (int i = 0; i < 10; i++) play.host.PressKey(game.columnKeys[0]);
        Assert.True(game.IsPlaying);
        Assert.False(game.CanPlay);
        play.host.PressKey(KeyCode.Space);
        Assert.True(game.CanPlay);
    }

    /// <summary>A gamepad's Start presses the start tile, then pauses and resumes; its east button plays a lane and never goes back.</summary>
    [Fact]
    public void StartPressesTheStartTileThenPausesAndResumes()
    {
        using var play = new PlayFixture();
        // R as a lane key does not restart from the pause menu.
        LaneKeys.Set(0, KeyCode.R);
        play.Start(PlayFixture.EvenSong(40));
        var game = play.game;
        play.host.PressButton(GamepadButton.East);
        Assert.True(game.IsPlaying);
        Assert.False(game.CanPlay);
        Assert.Null(ScreenManager.Instance!.TopPopup);

        play.host.PressButton(GamepadButton.Start);
        Assert.True(game.CanPlay);
        Assert.True(game.startTileObject.Pressed);
        Assert.Equal(1, game.totalTiles);
        play.host.Step(10);
        play.host.PressButton(GamepadButton.Start);
        Assert.Equal(Game.GameState.Pause, game.stateManager.CurrentStateKey);
        Assert.IsType<PausePopup>(ScreenManager.Instance.TopPopup);
        play.host.PressKey(KeyCode.R);
        Assert.Same(game, play.scene.Game);
        Assert.Equal(Game.GameState.Pause, game.stateManager.CurrentStateKey);
        play.host.PressButton(GamepadButton.Start);
        Assert.Equal(Game.GameState.Resume, game.stateManager.CurrentStateKey);
    }

    /// <summary>After the last tile of the first pass, the coin run and the space around it: keys take coins, and a key with no coin is not wrong.</summary>
    [Fact]
    public void KeysInTheCoinRunTakeCoinsAndAreNotWrong()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(8));
        var game = play.game;
        play.PressStart();
        Assert.True(play.host.StepUntil(() =>
        {
            play.KeyPlayerStep(0);
            return game.tileLoopTime > 0 && game.queue.First(t => !t.Pressed).Index == 0;
        }, 60 * 10));
        Assert.True(game.IsPlaying);
        var next = game.queue.First(t => !t.Pressed);
        for (int frame = 0; next.transform.position.Y > game.PlaybackPositionY + play.H; frame++)
        {
            Assert.True(game.IsPlaying, $"lost at frame {frame} of the coin run");
            play.MashStep(frame);
        }
        Assert.Equal(GameConstanst.coinRows, game.CoinsEraned);
        // Once the first tile of the next pass is taken, a key with no tile due is wrong again.
        play.host.PressKey(game.columnKeys[play.ColumnOf(next)]);
        Assert.True(next.Pressed);
        play.host.PressKey(game.columnKeys[(play.ColumnOf(next) + 2) % 4]);
        Assert.True(play.Lost);
    }

    /// <summary>A click keeps its own rule: it presses the tile at or below it wherever it is, and a click that meets nothing costs nothing.</summary>
    [Fact]
    public void AClickKeepsItsRule()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20, spacing: 1f));
        var game = play.game;
        play.PressStart();
        play.host.Step(10);
        var far = game.queue.First(t => t.Index == 1);
        Assert.True(far.transform.position.Y > game.PlaybackPositionY + 4 * play.H);
        play.host.Tap(play.ScreenOf(far.transform.position + new Vector3(0, play.H / 2, 0)));
        Assert.True(far.Pressed);

        float otherColumn = far.transform.position.X > 0 ? -1.5f : 1.5f;
        play.host.Tap(play.ScreenOf(new Vector3(otherColumn, far.transform.position.Y + 3 * play.H, 0)));
        Assert.True(game.IsPlaying);
        Assert.DoesNotContain(Enumerable.Range(0, 4), game.laneFlash.Showing);
    }
}
