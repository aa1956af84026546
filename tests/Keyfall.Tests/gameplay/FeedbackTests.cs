using System.Numerics;
using Keyfall.Platform;

namespace Keyfall.Tests.gameplay;

/// <summary>What the player sees of their keys and taps: held lanes, hit flashes, and the cause of a loss in red.</summary>
public class FeedbackTests
{
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(3, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    public void AHeldKeyOrGamepadButtonLightsItsLaneUntilLetGo(int lane, bool scrolling, bool gamepad)
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(40));
        var game = play.game;
        if (scrolling) play.PressStart();
        var key = game.columnKeys[lane];
        if (gamepad) play.host.Input.ButtonsHeld.Add(Game.ShoulderButtons[lane]);
        else play.host.Input.KeysHeld.Add(key);
        play.host.Step(20);
        Assert.True(game.laneLight.Lit(lane));
        Assert.Single(Enumerable.Range(0, 4), game.laneLight.Lit);

        play.host.Input.KeysHeld.Remove(key);
        play.host.Input.ButtonsHeld.Clear();
        play.host.Step();
        Assert.DoesNotContain(Enumerable.Range(0, 4), game.laneLight.Lit);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APressFlashesWhereTheTileWasHitAndTheFlashEnds(bool byKey)
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20, spacing: 1f));
        var game = play.game;
        play.PressStart();
        play.host.StepSeconds(HitFlash.DURATION + 0.05f);
        Assert.DoesNotContain(game.hitFlash.Quads, q => q.gameObject.activeSelf);

        var tile = game.queue.First(t => t.Index == 0);
        Assert.True(play.host.StepUntil(() => tile.transform.position.Y <= game.PlaybackPositionY, 300));
        var hitPoint = tile.transform.position + new Vector3(0, play.H / 2, 0);
        // Keys are read before the camera moves in the frame of the press.
        float lineAtPress = game.PlaybackPositionY;
        if (byKey) play.host.PressKey(game.columnKeys[play.ColumnOf(tile)]);
        else play.host.Tap(play.ScreenOf(hitPoint));
        Assert.True(tile.Pressed);

        var flash = Assert.Single(game.hitFlash.Quads, q => q.gameObject.activeSelf);
        var at = flash.transform.position;
        Assert.Equal(tile.transform.position.X, at.X, 0.01f);
        // A key hits where the playback line crosses the tile; a click, where it lands. Both lie on the tile.
        float expectedY = byKey ? lineAtPress : hitPoint.Y;
        Assert.Equal(expectedY, at.Y, 0.05f);
        Assert.InRange(at.Y, tile.transform.position.Y, tile.transform.position.Y + play.H);

        play.host.StepSeconds(HitFlash.DURATION + 0.05f);
        Assert.DoesNotContain(game.hitFlash.Quads, q => q.gameObject.activeSelf);
    }

    /// <summary>Long notes make hold tiles, short ones tap tiles; either shows red from the miss until the camera has slid back, and a revive gives it back its colour.</summary>
    [Theory]
    [InlineData(0.2f, NoteType.Single)]
    [InlineData(0.4f, NoteType.Long)]
    public void AMissedTileIsRedThroughTheLossAndLosesTheRedOnARevive(float length, NoteType type)
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20, length: length));
        var game = play.game;
        play.PressStart();
        var missed = game.queue.First(t => t.Index == 0);
        Assert.Equal(type, missed.Type);
        var colour = missed.sprite.color;
        Assert.True(play.host.StepUntil(() => play.Lost, 600));
        Assert.True(missed.hitMiss);
        Assert.Contains(missed, game.queue);
        Assert.Equal(Palette.Danger, missed.sprite.color);

        // Past the blink, the tile is showing, still red, while the camera slides back.
        play.host.StepSeconds(0.6f);
        Assert.True(play.Lost);
        Assert.True(missed.gameObject.activeSelf);
        Assert.Equal(Palette.Danger, missed.sprite.color);

        play.host.StepSeconds(LoseState.REWIND_TIME);
        game.Revive();
        play.host.Step();
        // The revive starts again from the missed tile.
        Assert.Same(missed, game.LastTileObject);
        Assert.True(missed.gameObject.activeSelf);
        Assert.Equal(colour, missed.sprite.color);
    }

    [Fact]
    public void AWrongPressThatLosesKeepsItsLaneRedUntilTheRewindEnds()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20, spacing: 1f));
        var game = play.game;
        play.PressStart();
        play.host.Step(10);
        int[] tileLanes = [play.ColumnOf(game.queue.First(t => t.Index == 0)), play.ColumnOf(game.queue.First(t => t.Index == 1))];
        int lane = Enumerable.Range(0, 4).First(l => !tileLanes.Contains(l));
        play.host.PressKey(game.columnKeys[lane]);
        Assert.True(play.Lost);

        float rewindStartY = game.Camera.transform.position.Y;
        play.host.StepSeconds(LoseState.REWIND_TIME - 0.05f);
        Assert.True(game.Camera.transform.position.Y < rewindStartY - 3, "the camera is sliding back");
        Assert.True(game.laneFlash.Showing(lane));
        Assert.DoesNotContain(Enumerable.Range(0, 4), l => l != lane && game.laneFlash.Showing(l));

        play.host.StepSeconds(LaneFlash.DURATION + 0.1f);
        Assert.False(game.laneFlash.Showing(lane));
    }

    /// <summary>Every press, hit or wrong, reuses the flashes made with the play field: a masher for five seconds adds no object.</summary>
    [Fact]
    public void PressesMakeNoNewObjects()
    {
        using var play = new PlayFixture();
        WrongKeys.Lose = false;
        play.Start(PlayFixture.EvenSong(200, spacing: 0.25f));
        var game = play.game;
        int frame = 0;
        for (; frame < 60; frame++) play.MashStep(frame);
        int objects = play.host.Engine.Objects.Count;
        int tilesBefore = game.totalTiles;

        for (; frame < 60 * 6; frame++) play.MashStep(frame);

        Assert.True(game.IsPlaying);
        Assert.True(game.totalTiles - tilesBefore > 2 * game.hitFlash.Quads.Count, $"{game.totalTiles - tilesBefore} tiles hit");
        Assert.Equal(objects, play.host.Engine.Objects.Count);
    }
}
