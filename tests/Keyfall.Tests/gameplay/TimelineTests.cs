/*
 * Tests how a song is laid out as a vertical level: how many tiles are live at once, how high the
 * level is, where repeated passes and the coin run lie, and which column each note gets. Most
 * tests start a PlayFixture and read positions without stepping it, so they see the state that
 * set-up leaves behind. Distances are given in tile heights (play.H) on top of levelHeight, the
 * length of one pass. The last two tests check the star and column helpers on their own.
 */
using Keyfall.Platform;

namespace Keyfall.Tests.gameplay;

public class TimelineTests
{
    [Fact]
    public void SetUpFillsAWindowOfPTilesOfEachTrack()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(200));
        var game = play.game;
        // Camera half-height 5, miss line 4 below the centre, tile height 2: P = floor(9 / 2) + 3.
        Assert.Equal(7, game.preloadTileNumber);
        Assert.Equal(7, game.queue.Count);
        Assert.Equal(7, play.Live<PlaybackTile>().Count);
        Assert.Equal(10, play.Live<CoinTile>().Count);
        // Progress already counts the tiles placed at set-up: 7 of 200 is 0.035.
        Assert.Equal(0.035f, game.Progress, 4);
        Assert.Equal(Game.GameState.Play, game.stateManager.CurrentStateKey);
    }

    /// <summary>
    /// The rows fit one tile per tile time with a floor of 5 a second: 0.1 s gives 10, while 0.5 s
    /// would give 2 and is raised to 5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(0.1f, 10f)]
    [InlineData(0.2f, 5f)]
    public void LevelHeightFollowsTheTileTime(float timePerTile, float tilesPerSecond)
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20, timePerTile: timePerTile));
        var game = play.game;
        Assert.Equal(tilesPerSecond * play.H * game.totalTime, game.levelHeight, 3);
    }

    /// <summary>
    /// The offsets add up, so the gaps between passes are 24, then 14 (38 - 24), then 7 (45 - 38)
    /// tile heights.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 1f, 24f)]
    [InlineData(2, 2f, 38f)]
    [InlineData(3, 3f, 45f)]
    public void PassesAreSeparatedByTheirGaps(int pass, float levels, float tileHeights)
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20));
        var game = play.game;
        Assert.Equal(levels * game.levelHeight + tileHeights * play.H, game.PassOffset(0, pass), 3);
    }

    [Fact]
    public void BeatSongLiesThreeUnitsHigherButNotItsStartTile()
    {
        using var plain = new PlayFixture().Start(PlayFixture.EvenSong(20));
        float plainFirst = plain.game.queue.Peek().transform.position.Y;
        float plainStart = plain.game.startTileObject.transform.position.Y;
        float plainCoin = plain.Live<CoinTile>()[0].transform.position.Y;
        // The positions are already copied into locals, so the first run can end before the second
        // begins. The using declaration disposes the fixture again at the end of the method, so
        // Dispose must bear a second call.
        plain.Dispose();

        using var beat = new PlayFixture().Start(PlayFixture.EvenSong(20), beat: 2);
        Assert.Equal(plainFirst + 3, beat.game.queue.Peek().transform.position.Y, 4);
        Assert.Equal(plainCoin + 3, beat.Live<CoinTile>()[0].transform.position.Y, 4);
        Assert.Equal(plainStart, beat.game.startTileObject.transform.position.Y, 4);
        Assert.Equal(1f, beat.game.Speed);
    }

    /// <summary>
    /// Coin i lies 7 + i tile heights above the end of the first pass, so the tenth lies at 16,
    /// inside the gap of 24 before the second pass.
    /// </summary>
    [Fact]
    public void CoinRunLiesAfterTheFirstPassWithNeighboursInOtherColumns()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20));
        var game = play.game;
        var coins = play.Live<CoinTile>();
        for (int i = 0; i < coins.Count; i++)
        {
            Assert.Equal(game.levelHeight + (7 + i) * play.H, coins[i].transform.position.Y, 3);
            if (i > 0) Assert.NotEqual(coins[i - 1].transform.position.X, coins[i].transform.position.X);
        }
    }

    [Fact]
    public void ColumnsAvoidTheTwoBeforeAndNearlyTogetherNotesGoTwoOver()
    {
        var song = PlayFixture.EvenSong(0);
        float t = 0;
        for (int i = 0; i < 40; i++)
        {
            song.tileTrack.notes.Add(new Note("C4", 0, t, 60, 0.1f, 100));
            song.playTrack.notes.Add(new Note("C4", 0, t, 60, 0.1f, 100));
            // Every third gap is 0.05 s and the others 0.3 s, giving times 0, 0.05, 0.35, 0.65,
            // 0.70 and so on, so both column rules are exercised.
            t += i % 3 == 0 ? 0.05f : 0.3f;
        }
        using var play = new PlayFixture().Start(song);
        var columns = play.game.columns;
        Assert.NotEqual(0, columns[2]);
        for (int i = 3; i < columns.Count; i++)
        {
            // Two entries of columns come before the first note's, so entry i belongs to note i -
            // 2.
            int note = i - 2;
            float gap = song.tileTrack.notes[note].time - song.tileTrack.notes[note - 1].time;
            // A close note goes two columns over, wrapping at four: column 1 leads to 3, and 3
            // leads to 1. This rule takes the place of avoiding the last two columns.
            if (gap < 0.1f) Assert.Equal((columns[i - 1] + 2) % 4, columns[i]);
            else Assert.True(columns[i] != columns[i - 1] && columns[i] != columns[i - 2]);
        }
    }

    [Theory]
    [InlineData(0.26f, NoteType.Single)]
    [InlineData(0.27f, NoteType.Long)]
    public void LongNotesBecomeHoldTiles(float length, NoteType expected)
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20, length: length));
        var first = play.game.queue.Peek();
        Assert.Equal(expected, first.Type);
        // A hold tile covers the same share of the level as its note does of the song; a single
        // tile reports height 0.
        float height = expected == NoteType.Long ? play.game.levelHeight * length / play.game.totalTime : 0;
        Assert.Equal(height, first.Height, 4);
    }

    /// <summary>
    /// The rows fit progress divided by 0.3 and held at 3: 0.45 gives 1.5, and 1.4 still gives 3.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0.5f)]
    [InlineData(0.3f, 1f)]
    [InlineData(0.45f, 1.5f)]
    [InlineData(0.75f, 2.5f)]
    [InlineData(0.9f, 3f)]
    [InlineData(1.4f, 3f)]
    public void StarsFollowTheProgressThroughThePass(float progress, float stars) =>
        Assert.Equal(stars, GameConstanst.CalStars(progress), 4);

    [Fact]
    public void ColumnGeneratorNeverRepeatsAndRefusesANarrowRange()
    {
        using var host = new Keyfall.Platform.Headless.HeadlessHost();
        // -1 lies outside the range, so the first value drawn cannot count as a repeat.
        int previous = -1;
        foreach (int c in Utils.Generate(0, 4).Take(500))
        {
            Assert.InRange(c, 0, 3);
            Assert.NotEqual(previous, c);
            previous = c;
        }
        // A range of one value could not avoid repeating it. First() starts the enumeration, so a
        // check made only at that point is caught too.
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.Generate(0, 1).First());
    }
}
