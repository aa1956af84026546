/*
 * Tests how tiles react to presses, releases, misses and the passing miss line, mostly on the tile
 * at the head of the game's queue. Each test starts its own PlayFixture on an evenly spaced song.
 * Some tests call Press, Release or Miss directly, while others move the headless pointer so that
 * the input path is covered as well. Points are checked on the tile as ScoreEarned and, once
 * handed over, on the game as Score. Time passes only when the host runs frames, so the order of
 * steps and checks matters.
 */
using System.Numerics;
using Keyfall.Platform;

namespace Keyfall.Tests.gameplay;

public class TileTests
{
    /// <summary>
    /// The cast holds only for songs whose notes are long enough to become hold tiles, such as the
    /// lengths 0.4 and 0.5 used here; with shorter notes it throws.
    /// </summary>
    static LongTile FirstLongTile(PlayFixture play) => (LongTile)play.game.queue.Peek();

    [Fact]
    public void SingleTilePressedTwiceKeepsItsFirstPressButFadesAndGrowsAgain()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20));
        var tile = (SingleTile)play.game.queue.Peek();
        float scale = tile.transform.localScale.X;
        tile.Press(3);
        play.host.Step(10);
        // Clearing the points between the presses shows that the second press earns its point anew
        // instead of leaving the first one standing.
        tile.ScoreEarned = 0;
        tile.Press(5);
        play.host.Step(10);
        Assert.True(tile.Pressed);
        Assert.Equal(0, tile.touchIndex);
        Assert.Equal(1, tile.ScoreEarned);
        Assert.Equal(0.4f, tile.sprite.color.a, 4);
        // Each press multiplies the current scale by 1.05, so two presses give 1.1025 times the
        // starting scale.
        Assert.Equal(scale * 1.05f * 1.05f, tile.transform.localScale.X, 3);
    }

    [Fact]
    public void SingleTileHandsOverItsPointEachTimeThePointerLeaves()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20));
        var tile = play.game.queue.Peek();
        // A tile's position is its bottom edge, so half a tile height is added to aim at its
        // middle.
        var on = play.ScreenOf(tile.transform.position + new Vector3(0, play.H / 2, 0));
        play.host.Tap(on);
        play.host.PointerDown(on);
        play.host.PointerUp();
        Assert.Equal(2, play.game.Score);
    }

    /// <summary>Points are the fill over the height, over the height again, times 0.85, rounded up.</summary>
    [Theory]
    [InlineData(2f, 2f, 1)]
    [InlineData(2f, 1f, 1)]
    [InlineData(0.5f, 0.5f, 2)]
    [InlineData(0.5f, 0.4f, 2)]
    [InlineData(0.5f, 0.275f, 1)]
    [InlineData(0.25f, 0.25f, 4)]
    public void LongTileHandsOverPointsForItsFill(float height, float fill, int points)
    {
        // Worked rows: height 0.5 with fill 0.4 gives 0.4 / 0.5 / 0.5 × 0.85 = 1.36, so 2 points,
        // while fill 0.275 gives 0.935, so 1.
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20, length: 0.4f));
        var tile = FirstLongTile(play);
        tile.SetHeight(height);
        tile.Press(0);
        // Writing the fill directly, with no frame run before the release, makes the result depend
        // on the row's numbers alone.
        tile.fill.size = new Vector2(1, fill);
        tile.Release();
        Assert.Equal(points, tile.ScoreEarned);
        Assert.Equal(points, play.game.Score);
    }

    [Fact]
    public void LongTileReleasesOnceWhicheverSideReportsIt()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20, length: 0.4f));
        var tile = FirstLongTile(play);
        play.host.Step();
        int releases = 0;
        tile.OnRelease = _ => releases++;
        tile.Press(0);
        // The hold zone's callback must be connected by now, or this call throws; the direct
        // Release after it must then find the tile already released.
        tile.holdingDetect.onRelease!();
        tile.Release();
        Assert.Equal(1, releases);
    }

    [Fact]
    public void HoldZoneReleasesAnUnpressedLongTileOnce()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20, length: 0.4f));
        var tile = FirstLongTile(play);
        var inside = play.ScreenOf(tile.transform.position + new Vector3(0, tile.Height / 2, 0));
        var outside = play.ScreenOf(tile.transform.position + new Vector3(2.5f, tile.Height / 2, 0));
        // The pointer state is set by hand and CanPlay is switched off, so that the pointer is
        // held over the zone without the tile being pressed.
        play.host.Input.Pointer = Screen.ScreenToWindow(inside);
        play.host.Input.PointerHeld = true;
        play.game.CanPlay = false;
        play.host.Step();
        play.host.PointerMove(outside);
        play.host.PointerUp();
        Assert.True(tile.release);
        // An unpressed tile is scored as if its fill were 1 unit, which is why 1 stands where the
        // fill would be.
        Assert.Equal((int)MathF.Ceiling(1 / tile.Height / tile.Height * 0.85f), tile.ScoreEarned);
        int score = play.game.Score;
        tile.Release();
        Assert.Equal(score, play.game.Score);
    }

    [Fact]
    public void HeldLongTileFillsAsTheCameraClimbs()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(40, spacing: 0.6f, length: 0.5f));
        var game = play.game;
        var tile = FirstLongTile(play);
        play.PressStart();
        var press = play.ScreenOf(tile.transform.position + new Vector3(0, 0.2f, 0));
        play.host.PointerDown(press);
        Assert.True(tile.Pressed);
        play.host.Step(20);
        Assert.True(tile.fill.gameObject.activeSelf);
        // The fill counts as 1 unit before any hold, so only a value above 1 shows that it grew
        // while the camera moved up.
        Assert.True(tile.fill.size.Y > 1);
        play.host.PointerUp();
        Assert.True(tile.release);
        // Points are rounded up, so any positive fill is worth at least one.
        Assert.True(game.Score >= 1);
    }

    /// <summary>A long tile stays in play below the miss line until its top has passed it too.</summary>
    [Fact]
    public void LongTileLeavesOnceItsTopHasPassedTheMissLine()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(30, spacing: 0.6f, length: 0.5f));
        var game = play.game;
        GameManager.Instance.IsAdmin = true;
        play.PressStart();
        int left = 0;
        // The limit of 1200 frames, 20 seconds at 60 a second, ends the loop if tiles stop
        // leaving; the count after the loop then fails the test.
        for (int frame = 0; frame < 1200 && left < 3; frame++)
        {
            var head = Assert.IsType<LongTile>(game.queue.Peek());
            // The top and the miss line are read before the step, while the tile is still in play,
            // so the check below can bracket the single frame in which it left.
            float top = head.transform.position.Y + head.Height;
            float missBefore = game.MissPositionY;
            play.host.Step();
            if (game.queue.Peek() == head && head.gameObject.activeSelf) continue;
            left++;
            // It left in the frame in which its top went below the miss line.
            Assert.True(missBefore <= top && top < game.MissPositionY, $"top {top}, miss line from {missBefore} to {game.MissPositionY}");
        }
        Assert.Equal(3, left);
    }

    [Fact]
    public void PressByAnAbsentTouchKeepsThePreviousPressPosition()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20, length: 0.4f));
        var tile = FirstLongTile(play);
        // An arbitrary position serves as a marker: no touch with id 3 exists, so Press has
        // nothing to read and must leave it alone.
        tile.pressPosition = new Vector3(12, 34, 0);
        tile.Press(3);
        Assert.Equal(new Vector3(12, 34, 0), tile.pressPosition);
    }

    [Fact]
    public void BlinkFinishesItsSixSwitchesEvenAfterAReset()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20));
        var tile = play.game.queue.Peek();
        var switches = new List<bool>();
        tile.Miss();
        // The reset comes straight after the miss, before any frame runs, so all the switches
        // counted below happen after it.
        tile.Reset();
        bool last = tile.gameObject.activeSelf;
        for (int i = 0; i < 60; i++)
        {
            play.host.Step();
            // Only changes are recorded, and the assignment inside Add moves the reference state
            // along. Six switches are an even number, so the tile ends in the state it started
            // from, which is active.
            if (tile.gameObject.activeSelf != last) switches.Add(last = tile.gameObject.activeSelf);
        }
        Assert.Equal(6, switches.Count);
        Assert.True(tile.gameObject.activeSelf);
    }

    [Fact]
    public void CoinTapCountsACoinAndNoTile()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20));
        var coin = play.Live<CoinTile>()[0];
        // The coin goes straight to the game's press handler, so the result does not depend on
        // where the coin run lies or on the pointer.
        play.game.OnTilePress(coin, 0);
        Assert.Equal(1, play.game.CoinsEraned);
        Assert.Equal(0, play.game.totalTiles);
        Assert.False(coin.gameObject.activeSelf);
        Assert.Contains(play.host.Audio.Sounds, s => s.clip == "Sounds/coin");
    }
}
