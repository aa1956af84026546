/*
 * Drives the booted game through clicks, taps and keys on the headless host, then checks screens,
 * balances, statistics and the save file. A round runs from a song row on the home screen through
 * PressStart and TapNextTile to WaitForLoss, which simply stops tapping; the revive popup or the
 * results follow after a delay. Expected payouts are worked out from the score and coins in the
 * result, since the number of tiles tapped is not fixed. Each new play has its own Game, so it
 * must be fetched again after a replay.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using static Keyfall.Tests.ui.GameFixture;

namespace Keyfall.Tests.ui;

/// <summary>Whole rounds of the game as a player plays them: home, shop, play, loss or win, results and home again.</summary>
public class PlayerLoopTests
{
    /// <summary>
    /// Fails the test if any screen but the gameplay is on top, so it also serves as a check that a
    /// play has opened.
    /// </summary>
    static Game CurrentGame() => Assert.IsType<GameplayScene>(Screens.TopScreen).Game!;

    /// <summary>
    /// Projects through the game's own camera, so the point holds only for the current frame: tap
    /// it before stepping the host.
    /// </summary>
    static Vector2 ScreenOf(Game game, Vector3 world)
    {
        var s = game.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    static void PressStart(GameFixture fixture, Game game) =>
        fixture.host.Tap(ScreenOf(game, game.startTileObject.transform.position + new Vector3(0, ThemeManager.SingleTileHeight / 2, 0)));

    /// <summary>Taps the lowest tile not yet pressed once it has come well into view.</summary>
    static void TapNextTile(GameFixture fixture, Game game)
    {
        // Evaluated again on every step, because tiles move into view and the queue changes while
        // the game runs. Null means that no unpressed tile is queued yet, and the wait goes on.
        TileObject? Next() => game.queue.Where(t => !t.Pressed && !t.IsStart).OrderBy(t => t.transform.position.Y).FirstOrDefault();
        // Waits until the tile lies below the height of the camera, and fails if that takes too
        // long.
        Assert.True(fixture.host.StepUntil(() => Next() is { } t && t.transform.position.Y < game.Camera.transform.position.Y, 300));
        var tile = Next()!;
        fixture.host.Tap(ScreenOf(game, tile.transform.position + new Vector3(0, ThemeManager.SingleTileHeight / 2, 0)));
        // Catches a tap that missed, which would otherwise surface later as an unexplained loss.
        Assert.True(tile.Pressed);
    }

    /// <summary>
    /// Nothing is tapped meanwhile, so the next tile to be missed ends the play.
    /// </summary>
    static void WaitForLoss(GameFixture fixture, Game game) =>
        Assert.True(fixture.host.StepUntil(() => game.stateManager.CurrentStateKey is Game.GameState.Lose, 900));

    [Fact]
    public void FromTheFirstLaunchABoughtSongIsPlayedLostAndPaidOutAndTheProgressIsSaved()
    {
        using var fixture = new GameFixture().Boot();
        Assert.Equal(HomeScene.NAME, Screens.TopScreen!.screenName);
        Assert.Null(Screens.TopPopup);
        var bar = (ProfileUI)Screens.Menu!;

        // Coins for an ad, from the coins area of the bar.
        fixture.Click(bar.coinsButton);
        fixture.Click(ButtonOf(Top<CoinsInfoPopup>(), "Watch ad"));
        fixture.FinishAd(watch: true);
        Assert.Equal(CoinsInfoPopup.AD_COINS, Player.Coins);
        fixture.host.PressKey(KeyCode.Escape);
        fixture.host.StepSeconds(0.3f);

        var row = RowOf(Home.levelSong, FIFTY);
        // The song has to be bought first; the 50 in the bar is what the ad coins leave after its
        // price.
        fixture.Click(row.coinsButton);
        Assert.Equal("50", bar.coinText.text);
        fixture.Click(row.playButton);
        var game = CurrentGame();
        Assert.Equal(FIFTY, Player.SongData!.id);

        // Playing on to the first star gives the results, the home row and the save file a star to
        // show.
        PressStart(fixture, game);
        while (game.Stars < 1) TapNextTile(fixture, game);
        // Taken before the loss, to prove that waiting for it adds nothing to the score.
        int tapped = game.Score;
        WaitForLoss(fixture, game);
        // Past this share of the song a loss offers the revive, which the next step waits for.
        Assert.True(game.Progress > 0.15f);
        Assert.True(fixture.host.StepUntil(() => Screens.TopPopup is RevivePopup, 120));
        fixture.Click(ButtonOf(Screens.TopPopup!, "No"));

        var result = Assert.IsType<ResultScene>(Screens.TopScreen);
        Assert.Equal((FIFTY, tapped, 1), (result.resultData!.song!.id, result.resultData.score, result.resultData.stars));
        // The 50 coins left after the purchase, plus a quarter of the score and the coins of the
        // result, rounded down once after adding. A score of 41 with 3 coins gives 13.25, so 13
        // are paid and 63 remain.
        int coins = 50 + (int)MathF.Floor(tapped * 0.25f + result.resultData.coins);
        Assert.Equal(coins, Player.Coins);
        Assert.Equal(coins.ToString(), bar.coinText.text);
        Assert.True(bar.IsOpen);
        // Too early for an interstitial, too little for a new level: nothing covers the results.
        Assert.Null(AdCard.Current);
        Assert.Null(Screens.TopPopup);

        fixture.Click(ButtonOf(result, "Menu"));
        Assert.Equal(HomeScene.NAME, Screens.TopScreen!.screenName);
        row = RowOf(Home.levelSong, FIFTY);
        Assert.Equal([true, false, false], row.starsImage.Select(s => s.gameObject.activeSelf));
        Assert.True(row.playButton.gameObject.activeSelf);
        Assert.Equal(Player.Coins.ToString(), bar.coinText.text);

        // Read back from disk, so the checks cover what was really saved and not only the state in
        // memory.
        var saved = System.Text.Json.JsonSerializer.Deserialize(File.ReadAllText(Path.Combine(fixture.DataPath, Profile.SAVE_NAME)), ProgressionJsonContext.Default.UserData)!;
        Assert.Equal(coins, saved.coins);
        Assert.Equal([FIFTY], saved.owneds);
        Assert.Equal((FIFTY, 1), (saved.songStars.Single().id, saved.songStars.Single().stars));
        // Experience is 65 % of the score, rounded down: a score of 41 gives 26.
        Assert.Equal((int)MathF.Floor(tapped * 0.65f), saved.exp);
    }

    /// <summary>
    /// A play at 50 % is a practice: it counts no played song and changes no record, and its results
    /// say so and pay nothing. At 100 % the same round pays. Played again, the song starts at 100 %.
    /// </summary>
    [Theory]
    [InlineData(50, true)]
    [InlineData(100, false)]
    public void APracticeBelowFullSpeedIsPaidNothingAndRecordsNothing(int percent, bool practice)
    {
        using var fixture = new GameFixture().Boot();
        fixture.Click(RowOf(Home.levelSong, LONG).playButton);
        var scene = Assert.IsType<GameplayScene>(Screens.TopScreen);
        var game = scene.Game!;
        fixture.Click(gameplay.PracticeTests.SpeedToggle(scene, percent));
        // Taken after the speed is chosen but before the first tile, so it holds every figure the
        // round could change.
        var before = (Player.Coins, Player.Exp, Player.SongsPlayed, Player.TotalTiles, Player.MostTiles, Player.BestRate);

        PressStart(fixture, game);
        while (game.Stars < 1) TapNextTile(fixture, game);
        WaitForLoss(fixture, game);
        // Where the play ends decides whether the revive is offered, so both ways are accepted and
        // an offered revive is declined.
        Assert.True(fixture.host.StepUntil(() => Screens.TopPopup is RevivePopup || Screens.TopScreen is ResultScene, 120));
        if (Screens.TopPopup is RevivePopup revive) fixture.Click(ButtonOf(revive, "No"));

        var result = Assert.IsType<ResultScene>(Screens.TopScreen);
        int score = result.resultData!.score, coins = (int)MathF.Floor(score * 0.25f + result.resultData.coins);
        // Without a score, the zero payout of a practice would prove nothing.
        Assert.True(score > 0);
        Assert.Equal(practice, result.practiceText.gameObject.activeInHierarchy);
        Assert.Equal(practice, fixture.Drawn("Practice"));
        if (practice)
        {
            // The coins and experience shown must be zero too, even though the score itself is
            // not.
            Assert.Equal(("+0", "+0"), (result.coinsText.text, result.expText.text));
            Assert.Equal(before, (Player.Coins, Player.Exp, Player.SongsPlayed, Player.TotalTiles, Player.MostTiles, Player.BestRate));
            Assert.Equal(0, Player.GetStars(LONG));
        }
        else
        {
            Assert.Equal("+" + coins, result.coinsText.text);
            Assert.Equal(before.Coins + coins, Player.Coins);
            Assert.Equal(before.SongsPlayed + 1, Player.SongsPlayed);
            Assert.Equal(before.TotalTiles + game.totalTiles, Player.TotalTiles);
            Assert.True(Player.BestRate > before.BestRate);
            Assert.Equal(1, Player.GetStars(LONG));
        }

        fixture.Click(ButtonOf(result, "Replay"));
        var again = Assert.IsType<GameplayScene>(Screens.TopScreen);
        // Replay builds a new scene, and the 50 % chosen before must not carry over to it.
        Assert.True(gameplay.PracticeTests.SpeedToggle(again, 100).isOn);
        Assert.False(again.Game!.IsPractice);
    }

    [Theory]
    [InlineData(FREE, true)]
    [InlineData(BEAT, false)]
    public void OnlyASongWithoutABeatClipOffersAPractice(int song, bool offered)
    {
        using var fixture = new GameFixture().Boot();
        fixture.Click(RowOf(Home.levelSong, song).playButton);
        var scene = Assert.IsType<GameplayScene>(Screens.TopScreen);
        // The toggle is looked up by whole percent, so a speed of 0.5 becomes 50. It is found even
        // when not offered; only its visibility tells the two cases apart.
        Assert.All(Game.PracticeSpeeds, speed =>
            Assert.Equal(offered, gameplay.PracticeTests.SpeedToggle(scene, (int)(speed * 100)).gameObject.activeInHierarchy));
    }

    [Theory]
    [InlineData(FREE, true)]
    [InlineData(LONG, false)]
    [InlineData(BEAT, false)]
    public void ALossPastFifteenPercentOfASongWithoutBeatOffersTheReviveAndAnyOtherGoesToTheResults(int song, bool revive)
    {
        using var fixture = new GameFixture().Boot();
        fixture.Click(RowOf(Home.levelSong, song).playButton);
        var game = CurrentGame();
        // Only the start tile is pressed, so how far each song gets before the loss follows from
        // the song itself.
        PressStart(fixture, game);
        WaitForLoss(fixture, game);
        // Ties the expected outcome to its two conditions, progress past 15 % and no beat. If a
        // test song changes, this line fails first and shows why.
        Assert.Equal(revive, game.Progress > 0.15f && Song(song).beat <= 0);
        // Popup and results come some time after the loss, so checking at once would find neither.
        fixture.host.StepSeconds(1.6f);
        Assert.Equal(revive ? RevivePopup.NAME : null, Screens.TopPopup?.screenName);
        Assert.Equal(revive ? GameplayScene.NAME : ResultScene.NAME, Screens.TopScreen!.screenName);
        Assert.Equal(0, fixture.Events("request_interstitial"));
    }

    /// <summary>In developer mode the back key loses the play on the spot, and what follows a miss follows.</summary>
    [Fact]
    public void TheBackKeyInDeveloperModeLosesThePlay()
    {
        using var fixture = new GameFixture().Boot();
        fixture.Click(RowOf(Home.levelSong, FREE).playButton);
        var game = CurrentGame();
        // Set before the key is pressed: outside developer mode Escape opens the pause menu
        // instead.
        GameManager.Instance.IsAdmin = true;
        PressStart(fixture, game);
        fixture.host.StepSeconds(0.5f);
        fixture.host.PressKey(KeyCode.Escape);
        Assert.Equal(Game.GameState.Lose, game.stateManager.CurrentStateKey);
        Assert.Same(game, CurrentGame());
        Assert.Null(Screens.TopPopup);
        // The player starts with no tiles, so the totals are equal only if the loss is counted at
        // once, before the revive is answered.
        Assert.Equal(game.totalTiles, Player.TotalTiles);
        fixture.host.StepSeconds(1.6f);
        Assert.IsType<RevivePopup>(Screens.TopPopup);
    }

    /// <summary>Quit on the pause menu goes back to the screen before, paying and saving nothing of the play.</summary>
    [Fact]
    public void QuittingAPausedPlayGoesBackWithNoPayout()
    {
        using var fixture = new GameFixture().Boot();
        // Kept to check that quitting returns to this same screen object and not to a new one.
        var home = Screens.TopScreen;
        fixture.Click(RowOf(Home.levelSong, FREE).playButton);
        var game = CurrentGame();
        PressStart(fixture, game);
        // Three tiles give a score that a wrong payout would turn into coins or experience.
        for (int i = 0; i < 3; i++) TapNextTile(fixture, game);
        Assert.True(game.Score > 0);
        var (coins, exp, totalTiles) = (Player.Coins, Player.Exp, Player.TotalTiles);

        fixture.host.PressKey(KeyCode.Escape);
        fixture.host.StepSeconds(0.3f);
        fixture.Click(ButtonOf(Top<PausePopup>(), "Quit"));
        Assert.Same(home, Screens.TopScreen);
        Assert.Null(Screens.TopPopup);
        // Longer than the delay after which a loss shows its results, so a late result would be
        // caught here.
        fixture.host.StepSeconds(2);
        Assert.Same(home, Screens.TopScreen);
        Assert.Equal((coins, exp, totalTiles), (Player.Coins, Player.Exp, Player.TotalTiles));
        Assert.DoesNotContain(fixture.host.LogLines, l => l.message.StartsWith("Analytics event result", StringComparison.Ordinal));
    }

    /// <summary>R on the results plays the song again, as Play again does; not while a popup covers them.</summary>
    [Fact]
    public void ROnTheResultsPlaysAgain()
    {
        using var fixture = new GameFixture().Boot();
        fixture.Click(RowOf(Home.levelSong, LONG).playButton);
        var lost = CurrentGame();
        PressStart(fixture, lost);
        // Lost right after the start, this song goes to the results with no revive to decline.
        WaitForLoss(fixture, lost);
        Assert.True(fixture.host.StepUntil(() => Screens.TopScreen is ResultScene, 120));
        // With a popup on top the key must do nothing, so the results are still the top screen
        // afterwards.
        Screens.OpenPopup(SettingsPopup.NAME);
        fixture.host.PressKey(KeyCode.R);
        Assert.IsType<ResultScene>(Screens.TopScreen);
        Screens.Close();
        fixture.host.StepSeconds(0.3f);

        fixture.host.PressKey(KeyCode.R);
        var game = CurrentGame();
        fixture.host.Step();
        Assert.NotSame(lost, game);
        Assert.Equal((0, Game.GameState.Play), (game.Score, game.stateManager.CurrentStateKey));
        // One event for the first play and one for the replay; the key pressed under the popup
        // added none.
        Assert.Equal(2, fixture.Events("play ID=long"));
    }

    [Fact]
    public void AWinAsksForAnInterstitialBeforeTheResults()
    {
        using var fixture = new GameFixture().Boot();
        // Puts the last interstitial a full interval back, so the next one is due at once.
        Ads.Instance.InterstitialTime = -Ads.Instance.InterstitialIntervalTime;
        fixture.Click(RowOf(Home.levelSong, BEAT).playButton);
        var game = CurrentGame();
        // In developer mode the song runs through to a win although only the start tile is
        // pressed.
        GameManager.Instance.IsAdmin = true;
        PressStart(fixture, game);
        Assert.True(fixture.host.StepUntil(() => Screens.TopScreen is ResultScene, 60 * 30));
        Assert.Equal(Game.GameState.Win, game.stateManager.CurrentStateKey);
        int asked = fixture.host.LogLines.FindIndex(l => l.message == "Analytics event request_interstitial");
        int shown = fixture.host.LogLines.FindIndex(l => l.message.StartsWith("Analytics event result ", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line, so the range demands that the request was logged
        // and that it came before the result event.
        Assert.InRange(asked, 0, shown - 1);
        Assert.NotNull(AdCard.Current);
    }
}
