/*
 * Checks what opening the results screen does to the player's profile: coins and experience are
 * credited, the best stars are kept, a level-up popup appears when the gain crosses a level, and a
 * song is suggested. The tests go through ShowResult, which opens the screen with a ResultData and
 * runs one frame, then compare the screen's texts with the shared Player and Screens state. The
 * payout is made by the opening itself, so experience, coins and owned songs have to be set before
 * ShowResult is called.
 */
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using static Keyfall.Tests.ui.GameFixture;

namespace Keyfall.Tests.ui;

/// <summary>The results screen, its payout and suggestions, and the level-up popup.</summary>
public class ResultTests
{
    /// <summary>
    /// Opening with a ResultData pays the player, so a second call in the same test pays again and
    /// can raise another level-up popup.
    /// </summary>
    static ResultScene ShowResult(GameFixture game, int song, int score, int stars, int coins)
    {
        Screens.OpenScreen(ResultScene.NAME, new ResultData(Song(song), score, stars, coins));
        game.host.Step();
        return Assert.IsType<ResultScene>(Screens.TopScreen);
    }

    /// <summary>
    /// Both amounts round down. Coins are score / 4 plus those collected: 1000 gives 250 + 12 =
    /// 262, and 37 gives 9 + 3 = 12. The experience rows fit 65 percent of the score: 1000 gives
    /// 650, 37 gives 24 and 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 12, "+262", "+650")]
    [InlineData(1, 0, "+0", "+0")]
    [InlineData(37, 3, "+12", "+24")]
    public void ThePayoutIsAQuarterOfTheScoreInCoinsPlusThoseCollectedAndTwoThirdsInExperience(int score, int coins, string coinsText, string expText)
    {
        using var game = new GameFixture().Boot();
        // Experience this high keeps the payout from reaching another level, whose bonus would be
        // added to Player.Coins and spoil the exact sums below.
        const int top = 200000;
        Player.Exp = top;
        var result = ShowResult(game, FREE, score, 1, coins);
        Assert.Equal((coinsText, expText), (result.coinsText.text, result.expText.text));
        Assert.Equal(int.Parse(coinsText), Player.Coins);
        Assert.Equal(top + int.Parse(expText), Player.Exp);
        Assert.Null(Screens.TopPopup);
        Assert.Equal(score.ToString(), result.scoreText.text);
        Assert.True(game.host.Logged($"Analytics event result ID=tune, score={score}"));
        // The payout is saved with the stars at once.
        string saved = File.ReadAllText(Path.Combine(game.DataPath, Profile.SAVE_NAME));
        // Parsing drops the plus sign of the screen text, so "+262" is looked up as 262 in the
        // saved JSON.
        Assert.Contains($"\"coins\":{int.Parse(coinsText)}", saved);
        Assert.Contains("\"songStars\":[{\"id\":1,\"stars\":1}]", saved);
    }

    /// <summary>
    /// Score 10 pays 10 / 4 = 2 coins plus the 12 collected, and 6 experience. Opening the screen
    /// again with no ResultData must leave those totals alone and still show the earlier "+14".
    /// </summary>
    [Fact]
    public void AResultShownAgainWithoutDataIsNotPaidTwice()
    {
        using var game = new GameFixture().Boot();
        ShowResult(game, FREE, 10, 2, 12);
        Screens.OpenScreen(ResultScene.NAME);
        Assert.Equal((14, 6), (Player.Coins, Player.Exp));
        Assert.Equal("+14", Assert.IsType<ResultScene>(Screens.TopScreen).coinsText.text);
    }

    /// <summary>
    /// The profile keeps the larger of the two counts, while the images follow this play only: with
    /// 3 stored and 1 earned, 3 stay stored but just the first image is active.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 3)]
    [InlineData(3, 1, 3)]
    [InlineData(0, 2, 2)]
    public void TheSongKeepsItsBestStarsWhileTheScreenShowsThisGamesStars(int had, int earned, int kept)
    {
        using var game = new GameFixture().Boot();
        Player.SetStars(FREE, had);
        var result = ShowResult(game, FREE, 10, earned, 0);
        Assert.Equal(kept, Player.GetStars(FREE));
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < earned), result.starsImage.Select(s => s.gameObject.activeSelf));
    }

    /// <summary>
    /// The bonus differs with the random seed, so the rewards are checked as inclusive ranges and
    /// the profile is compared with whatever the popup shows.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void RisingFromLevelFourToFiveGrantsTheLevelBonusAndNamesTheSongsItOpens(int seed)
    {
        using var game = new GameFixture(seed: seed).Boot();
        // Score 200 adds 130 experience, so 1250 becomes 1380, which is enough for level 5.
        Player.Exp = 1250;
        Assert.Equal(4, Player.Level);
        var result = ShowResult(game, FREE, 200, 1, 0);
        int payout = 50;
        var popup = Top<LevelUpPopup>();
        Assert.Equal(5, Player.Level);
        int coins = int.Parse(popup.coinsRewardText.text), diamonds = int.Parse(popup.rubyRewardText.text);
        Assert.InRange(coins, 15, 20);
        Assert.InRange(diamonds, 10, 15);
        Assert.Equal(payout + coins, Player.Coins);
        Assert.Equal(diamonds, Player.Diamonds);
        Assert.Equal("5", popup.levelText.text);
        Assert.Equal("Level Five\n", popup.levelSongText.text);
        Assert.True(game.host.Logged("Analytics event level_up level=5"));
        // The results suggest the first song of the new level.
        Assert.True(result.songItem.gameObject.activeSelf);
        Assert.Equal(LEVEL_FIVE, result.songItem.Model!.id);

        // Claimed with Enter; a second level-up lists only its own songs.
        game.host.PressKey(KeyCode.Enter);
        game.host.StepSeconds(0.3f);
        Assert.Null(Screens.TopPopup);
        // 2050 is close enough to the next level for another 130 to cross it. That level opens no
        // song, so an empty text also shows that "Level Five" was not carried over.
        Player.Exp = 2050;
        ShowResult(game, FREE, 200, 1, 0);
        Assert.Equal("", Top<LevelUpPopup>().levelSongText.text);
    }

    [Fact]
    public void TheLevelUpNamesAtMostThreeOfTheFreeSongsTheLevelOpens()
    {
        // Bought has a 10 in its fourth field and Gem a 5 in its ninth, and neither is named. Four
        // qualifies like One, Two and Three but comes after the limit of three.
        string[] rows = ["1,One,A,0,c,tune,0,2,0,1,", "2,Bought,A,10,c,tune,0,2,0,1,", "3,Two,A,0,c,tune,0,2,0,1,",
            "4,Gem,A,0,c,tune,0,2,5,1,", "5,Three,A,0,c,tune,0,2,0,1,", "6,Four,A,0,c,tune,0,2,0,1,"];
        using var game = new GameFixture(rows).Boot();
        // Score 2 is worth a single point of experience, just enough to go from 129 to level 2 at
        // 130.
        Player.Exp = 129;
        ShowResult(game, 1, 2, 0, 0);
        var popup = Top<LevelUpPopup>();
        Assert.Equal("2", popup.levelText.text);
        Assert.Equal("One\nTwo\nThree\n", popup.levelSongText.text);
    }

    [Fact]
    public void TheSuggestionIsNeverTheLastOfSeveralSongs()
    {
        using var game = new GameFixture().Boot();
        // The results below have score 0 and pay nothing, so the balance, and with it the set of
        // affordable songs, stays the same through the repeats.
        Player.Coins = 100;
        // Two coin songs are affordable: the first is always the one.
        for (int i = 0; i < 20; i++) Assert.Equal(FIFTY, ShowResult(game, FREE, 0, 0, 0).songItem.Model!.id);

        Player.Coins = 0;
        var seen = new HashSet<int>();
        // Nothing is affordable and the ad song is next: it is the only one of its list.
        for (int i = 0; i < 10; i++) seen.Add(ShowResult(game, FREE, 0, 0, 0).songItem.Model!.id);
        Assert.Equal([AD], seen);
    }

    [Fact]
    public void TheSuggestionPicksAmongAllButTheLastOwnedSong()
    {
        // With the three songs owned there is nothing left to buy, so the suggestion is drawn from
        // the owned ones. Forty draws give both 1 and 2 ample chance to turn up, while 3, the
        // last, must not.
        using var game = new GameFixture(["1,One,A,10,c,tune,0,0,0,1,", "2,Two,A,10,c,tune,0,0,0,1,", "3,Three,A,10,c,tune,0,0,0,1,"]).Boot();
        Player.Collect(1);
        Player.Collect(2);
        Player.Collect(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++) seen.Add(ShowResult(game, 1, 0, 0, 0).songItem.Model!.id);
        Assert.Equal([1, 2], seen.Order());

        // With nothing owned and 5 coins against a price of 10, no song is left to suggest and the
        // item is hidden.
        Player.data.owneds.Clear();
        Player.Coins = 5;
        ShowResult(game, 1, 0, 0, 0);
        Assert.False(Top<ResultScene>().songItem.gameObject.activeSelf);
    }

    [Fact]
    public void TheFavouriteHeartOfTheResultsMarksTheSong()
    {
        using var game = new GameFixture().Boot();
        var result = ShowResult(game, SIXTY, 0, 0, 0);
        Assert.False(result.favToggle.isOn);
        game.Click(result.favToggle);
        Assert.True(Player.IsFavorite(SIXTY));
        Assert.True(game.host.Logged("Analytics event favorite_song_result status=True"));
        game.Click(result.favToggle);
        Assert.False(Player.IsFavorite(SIXTY));
        Assert.True(game.host.Logged("Analytics event favorite_song_result status=False"));
    }

    [Fact]
    public void TheMenuGoesHomeAndReplayPlaysTheSameSongAgain()
    {
        using var game = new GameFixture().Boot();
        // The song is played first so that the results open over a real play, as they do in the
        // game.
        GameManager.Instance.Play(Song(SIXTY));
        game.host.Step();
        ShowResult(game, SIXTY, 0, 0, 0);
        game.Click(ButtonOf(Top<ResultScene>(), "Replay"));
        Assert.Equal(GameplayScene.NAME, Screens.TopScreen!.screenName);
        Assert.Equal(SIXTY, Player.SongData!.id);
        ShowResult(game, SIXTY, 0, 0, 0);
        game.Click(ButtonOf(Top<ResultScene>(), "Menu"));
        Assert.Equal(HomeScene.NAME, Screens.TopScreen!.screenName);

        // The back key on the results goes home too.
        ShowResult(game, SIXTY, 0, 0, 0);
        game.host.PressKey(KeyCode.Escape);
        Assert.Equal(HomeScene.NAME, Screens.TopScreen!.screenName);
    }
}
