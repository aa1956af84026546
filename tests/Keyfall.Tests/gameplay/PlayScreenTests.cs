/*
 * Checks what surrounds a play: the revive offer and its ad, the results screen, the records kept
 * in the profile, the star messages and bar, and the saved scroll position. A PlayFixture starts a
 * play and its host advances frames and sends taps. Some tests reach their case by really playing,
 * while others set the fields of Game directly and call the method that reacts to them.
 * ScreenManager, Profile and GameManager are reached through static instances, so the fixture has
 * to be started before a test reads them.
 */
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall.Tests.gameplay;

public class PlayScreenTests
{
    /// <summary>
    /// Puts the offer up straight through the screen manager, with no loss before it, so a test can
    /// time or refuse it from a known moment. The fixture must already be started, and the cast
    /// fails if another popup is on top.
    /// </summary>
    static RevivePopup OpenRevive(PlayFixture play)
    {
        ScreenManager.Instance!.OpenPopup(RevivePopup.NAME);
        return (RevivePopup)ScreenManager.Instance.TopPopup!;
    }

    /// <summary>Plays on without tapping until the miss, and the offer that opens after it.</summary>
    static RevivePopup LoseIntoTheReviveOffer(PlayFixture play)
    {
        // The camera does not scroll until the start tile is pressed, so without this no tile
        // would reach the miss line. The 900 frames below give the loss and the offer's delay 15
        // seconds.
        play.PressStart();
        Assert.True(play.host.StepUntil(() => ScreenManager.Instance!.TopPopup is RevivePopup, 900));
        return (RevivePopup)ScreenManager.Instance!.TopPopup!;
    }

    /// <summary>
    /// Presses a popup button through the host's input instead of calling its handler. Single makes
    /// the test fail if the name matches no button or more than one.
    /// </summary>
    static void Click(PlayFixture play, RevivePopup revive, string button)
    {
        var rect = revive.gameObject.GetComponentsInChildren<Button>().Single(b => b.name == button).rectTransform;
        // canvasRect is in canvas units while Tap takes screen pixels, hence the scale factor.
        play.host.Tap(rect.canvasRect.center * Canvas.scaleFactor);
    }

    [Fact]
    public void ReviveCountdownEmptiesOverSixSecondsThenShowsTheResults()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50));
        var revive = OpenRevive(play);
        play.host.StepSeconds(3);
        // Three of the six seconds leave half the fill, compared to one decimal.
        Assert.Equal(0.5f, revive.m_Fill.fillAmount, 1);
        // 180 frames have gone by and 179 more make 359 of the countdown's 360, so about 1/360
        // (0.003) of the fill is left and the results must not be open yet.
        play.host.Step(179);
        Assert.InRange(revive.m_Fill.fillAmount, 0f, 0.01f);
        Assert.NotEqual(ResultScene.NAME, ScreenManager.Instance!.TopScreen!.screenName);
        // Three frames are allowed for the last frame of the countdown and the change of screen.
        Assert.True(play.host.StepUntil(() => ScreenManager.Instance.TopScreen!.screenName == ResultScene.NAME, 3));
        Assert.False(revive.startCount);
    }

    /// <summary>The ad outlasts what was left of the countdown; the countdown waits for it, and the reward revives.</summary>
    [Fact]
    public void TheCountdownWaitsWhileTheAdIsWatchedAndTheRewardRevives()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20));
        var game = play.game;
        var revive = LoseIntoTheReviveOffer(play);
        // Uses up two of the six seconds, which leaves four on the countdown when the ad opens.
        play.host.StepSeconds(2);
        Click(play, revive, "Yes");
        float fill = revive.m_Fill.fillAmount;
        Assert.NotNull(AdCard.Current);
        play.host.StepSeconds(AdCard.REWARDED_LENGTH - 0.2f);
        // The comparison is exact, so a single frame of countdown during the ad would fail it.
        Assert.Equal(fill, revive.m_Fill.fillAmount);
        Assert.Equal(RevivePopup.NAME, ScreenManager.Instance!.TopPopup?.screenName);

        // The ad had 0.2 s to go, so this ends about 0.3 s after it closes, when the reward has
        // been handled.
        play.host.StepSeconds(0.5f);
        Assert.Null(AdCard.Current);
        Assert.Null(ScreenManager.Instance.TopPopup);
        // The revive carries on with the same Game object instead of loading a new play, and its
        // start tile waits to be pressed again.
        Assert.Same(game, Game.Instance);
        Assert.Equal(Game.GameState.Play, game.stateManager.CurrentStateKey);
        Assert.False(game.startTileObject.Pressed);
        Assert.True(play.Logged("revive_click_yes"));
        // Waits a little longer so that a screen change begun late, by the countdown or by the
        // reward, would show up here.
        play.host.StepSeconds(0.5f);
        Assert.False(ScreenManager.Instance.IsLoading);
        Assert.False(revive.startCount);
    }

    [Fact]
    public void ARewardThatComesAfterTheOfferEndedDoesNothing()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(20));
        var revive = LoseIntoTheReviveOffer(play);
        Click(play, revive, "Yes");
        // Refuses the offer while the ad is still running, so the reward arrives when there is no
        // popup left to act on.
        revive.OnNoButtonTap();
        // Runs the whole ad and half a second more; the results must still be on top, with no load
        // under way.
        play.host.StepSeconds(AdCard.REWARDED_LENGTH + 0.5f);
        Assert.Null(AdCard.Current);
        Assert.Null(ScreenManager.Instance!.TopPopup);
        Assert.Equal(ResultScene.NAME, ScreenManager.Instance.TopScreen!.screenName);
        Assert.False(ScreenManager.Instance.IsLoading);
    }

    [Fact]
    public void RefusingTheReviveOpensTheResultsWithTheRoundedDownStars()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50));
        var game = play.game;
        game.Score = 57;
        // 2.4 stars must reach the results as 2, since the result data carries whole stars only.
        game.Stars = 2.4f;
        game.CoinsEraned = 3;
        OpenRevive(play).OnNoButtonTap();
        // No frame is stepped after the refusal, so the results screen has to open within the call
        // itself.
        var result = (ResultScene)ScreenManager.Instance!.TopScreen!;
        Assert.Equal(ResultScene.NAME, result.screenName);
        Assert.Equal((57, 2, 3), (result.resultData!.score, result.resultData.stars, result.resultData.coins));
        Assert.True(play.Logged("revive_click_no"));
    }

    /// <summary>Progress is the notes spawned over the notes of the tile track: 15 of 100 is not past 15 %, 16 is.</summary>
    [Theory]
    [InlineData(15, -1, false)]
    [InlineData(16, -1, true)]
    [InlineData(50, 1, false)]
    public void ALossPastFifteenPercentOffersTheReviveUnlessTheSongHasABeat(int tileIndex, int beat, bool revive)
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(100), beat: beat);
        // The instrument panel is hidden for a song with a beat and shown for the others.
        Assert.Equal(beat <= 0, play.scene.InstrumentCanvasGroup.gameObject.activeSelf);
        // Sets the count of spawned notes by hand, which puts the progress at exactly 15, 16 or 50
        // of 100 without playing that far.
        play.game.tileIndex = tileIndex;
        GameManager.Instance.OpenResultLose();
        // With a beat, even half the song played brings no offer: the popup stays null and the
        // results open at once.
        Assert.Equal(revive ? RevivePopup.NAME : null, ScreenManager.Instance!.TopPopup?.screenName);
        Assert.Equal(revive ? GameplayScene.NAME : ResultScene.NAME, ScreenManager.Instance.TopScreen!.screenName);
    }

    /// <summary>
    /// A loss records as best rate the climb of one frame at 60 frames a second, in tile heights:
    /// the endless speed counts, the song's warm-up speed does not.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 5f)]
    [InlineData(0.1f, 1f, 10f)]
    [InlineData(0.5f, 1.5f, 7.5f)]
    public void ALossRecordsTheBestRate(float timePerTile, float endlessSpeed, float rate)
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50, timePerTile: timePerTile));
        var game = play.game;
        game.endlessSpeed = endlessSpeed;
        // A value that must not matter: if the warm-up speed counted, the first row would record 5
        // x 0.8 = 4 instead of 5.
        game.Speed = 0.8f;
        game.Lose();
        Assert.Equal(rate, Profile.Instance.BestRate, 3);
    }

    [Fact]
    public void ALossAfterAReviveAddsTheRunningTilesAgain()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50));
        var game = play.game;
        game.totalTiles = 5;
        game.Lose();
        game.Revive();
        game.totalTiles = 8;
        game.Lose();
        // The second loss adds the full running count of 8, not just the 3 tiles since the revive,
        // so the total is 5 + 8 = 13, while the best single count is 8. Both figures rely on a
        // profile that starts from zero.
        Assert.Equal(13, Profile.Instance.TotalTiles);
        Assert.Equal(8, Profile.Instance.MostTiles);
    }

    [Fact]
    public void ANewMessageCutsThePreviousOneShort()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50));
        var message = play.scene.messageText;
        play.scene.ShowMessage("1 Star");
        play.host.StepSeconds(1.5f);
        play.scene.ShowMessage("2 Stars");
        Assert.Equal("2 Stars", message.text);
        Assert.Equal(1f, message.alpha);
        // A message is gone within 2.8 s, so the first one, begun 1.5 s earlier, would have faded
        // the text by now if it were still running. Full alpha at 2.2 s shows that only the second
        // one's timing counts.
        play.host.StepSeconds(2.2f);
        Assert.Equal(1f, message.alpha);
        play.host.StepSeconds(0.6f);
        Assert.Equal(0f, message.alpha);
    }

    [Fact]
    public void StarMessagesComeOnceEachAsTheCameraClimbs()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50));
        var game = play.game;
        var seen = new List<string>();
        // The parts are shares of the level height. Neighbouring values such as 0.31 and 0.32
        // check that a star already announced is not announced as something else on the next
        // release.
        foreach (float part in new[] { 0.1f, 0.31f, 0.32f, 0.62f, 0.95f, 0.97f })
        {
            var p = game.Camera.transform.position;
            game.Camera.transform.position = p with { Y = part * game.levelHeight };
            // Releasing a tile is what makes the game work out its stars from the camera height.
            // Peek leaves the tile in the queue, so the same one serves every time.
            game.OnTileRelease(game.queue.Peek());
            // Only a change of text is recorded, so seen keeps the order of the messages, and a
            // return to an earlier text would add an extra entry.
            if (seen.Count == 0 || seen[^1] != play.scene.messageText.text) seen.Add(play.scene.messageText.text);
        }
        Assert.Equal(["", "1 Star", "2 Stars", "3 Stars"], seen);
    }

    [Fact]
    public void TheStarsBarFillsInsideItsTrackAndLightsEachMarkAsItsStarIsReached()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50));
        var game = play.game;
        var bar = play.scene.starsGO.transform;
        Rect Of(string name) => bar.gameObject.GetComponentsInChildren<RectTransform>().Single(r => r.name == name).canvasRect;
        // The search leaves out inactive objects, so a mark counts as lit when its "Star n" image
        // is active.
        int Lit() => Enumerable.Range(1, 3).Count(i => bar.gameObject.GetComponentsInChildren<Image>().Any(m => m.name == "Star " + i));
        Assert.Equal(0, Lit());
        foreach (var (part, stars) in new[] { (0.2f, 0), (0.35f, 1), (0.5f, 1), (0.7f, 2), (0.97f, 3) })
        {
            var p = game.Camera.transform.position;
            game.Camera.transform.position = p with { Y = part * game.levelHeight };
            game.OnTileRelease(game.queue.Peek());
            play.host.Step();
            Assert.Equal(stars, (int)game.Stars);
            // Three stars fill the full width, so 1.5 stars would fill half of it; the height
            // stays constant.
            Assert.Equal(new System.Numerics.Vector2(game.Stars / 3 * GameplayScene.STARS_WIDTH, GameplayScene.STARS_HEIGHT), play.scene.starsRT.sizeDelta);
            Rect track = Of("Track"), fill = Of("Fill");
            // The fill shares the track's left edge, vertical position and height, so that only
            // its width moves.
            Assert.Equal((track.y, track.height, track.x), (fill.y, fill.height, fill.x));
            Assert.Equal(game.Stars / 3 * track.width, fill.width, 2);
            Assert.Equal(stars, Lit());
        }
    }

    [Fact]
    public void InstrumentPanelScrollPositionIsKeptBetweenPlays()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50));
        play.scene.instrumentScrollView.horizontalNormalizedPosition = 0.4f;
        // Leaving the play screen is what stores the position, so the contents of the result data
        // play no part here.
        ScreenManager.Instance!.OpenScreen(ResultScene.NAME, new ResultData(null, 0, 0, 0));
        Assert.Equal(0.4f, PlayerPrefs.GetFloat(GameplayScene.instrumentPositionName), 3);
    }

    [Fact]
    public void ATapThroughTheStarsDisplayStillHandsOverTheTilesPoint()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50));
        var game = play.game;
        // Picks a tile near the middle of the screen, because the stars bar it must pass under is
        // centred there.
        var tile = game.queue.First(t => MathF.Abs(t.transform.position.X) < 1);
        // Bring the tile under the stars display at the top of the screen.
        var c = game.Camera.transform.position;
        game.Camera.transform.position = c with { Y = tile.transform.position.Y + play.H - 4.9f };
        // The middle of the stars bar's track, 1808 pixels up, over the tile.
        var top = play.ScreenOf(tile.transform.position) with { Y = 1808 };
        play.host.Tap(top);
        Assert.True(tile.Pressed);
        // The point comes when the pointer lets go, so this shows that the release gets through
        // the display as well as the press.
        Assert.Equal(1, game.Score);
    }
}
