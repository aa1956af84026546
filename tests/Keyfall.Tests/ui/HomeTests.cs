/*
 * Plays the home screen from the outside: tests boot the whole game through GameFixture, click
 * widgets and look at the texts, the player's profile, the open popup and the logged analytics
 * events. What the first screen should show, such as experience or coins, is set on the profile
 * between creating the fixture and calling Boot, because the rows and pages are built as the
 * screen opens. Restart keeps the data directory, which is how the tests see what was really
 * saved. Songs are named by the ids of the fixture's standard catalogue.
 */
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using static Keyfall.Tests.ui.GameFixture;

namespace Keyfall.Tests.ui;

/// <summary>The home screen and its song rows, played with the mouse through the headless host.</summary>
public class HomeTests
{
    /// <summary>The action a row offers: the one button or text of the five that is shown.</summary>
    static string ActionOf(SongItemView row)
    {
        // Price and level texts become part of the name, so one string checks both the kind of
        // action and its amount. Single fails when no action is shown as well as when two are.
        var shown = new (string name, bool active)[]
        {
            ("play", row.playButton.gameObject.activeSelf), ("coins " + row.coinsPrice.text, row.coinsButton.gameObject.activeSelf),
            ("diamonds " + row.rubiesText.text, row.rubyButton.gameObject.activeSelf), ("ad", row.adsButton.gameObject.activeSelf),
            (row.levelRequired.text, row.levelRequired.gameObject.activeSelf),
        }.Where(a => a.active).Select(a => a.name).ToList();
        return Assert.Single(shown);
    }

    /// <summary>
    /// The level row is tried on both sides of its requirement, and the admin flag lifts the level
    /// and the diamond price alike.
    /// </summary>
    [Theory]
    [InlineData(LEVEL_FIVE, 300, false, "Level 5 required")]
    [InlineData(LEVEL_FIVE, 1340, false, "play")]
    [InlineData(LEVEL_FIVE, 300, true, "play")]
    [InlineData(AD, 0, false, "ad")]
    [InlineData(FIFTY, 0, false, "coins x50")]
    [InlineData(GEM, 0, false, "diamonds x25")]
    [InlineData(GEM, 0, true, "play")]
    public void EachRowOffersTheOneActionThatFitsThePlayer(int song, int exp, bool admin, string action)
    {
        using var game = new GameFixture();
        Player.Exp = exp;
        GameManager.Instance.IsAdmin = admin;
        game.Boot();
        Assert.True(Home.songsGO.activeSelf);
        Assert.Equal(action, ActionOf(RowOf(Home.levelSong, song)));
    }

    /// <summary>
    /// One coin short of the price of 50. The analytics event counts the attempt, so it is logged
    /// although nothing is bought.
    /// </summary>
    [Fact]
    public void BuyingWithTooFewCoinsSaysSoAndChangesNothing()
    {
        using var game = new GameFixture();
        Player.Coins = 49;
        game.Boot();
        var row = RowOf(Home.levelSong, FIFTY);
        game.Click(row.coinsButton);
        Assert.Equal("Out of coins", Screens.ToastMessage);
        Assert.Equal(1, game.Events("buy_song_coin"));
        Assert.Equal("coins x50", ActionOf(row));
        Assert.Equal(49, Player.Coins);
        Assert.False(Player.Owned(FIFTY));
    }

    /// <summary>
    /// The second row has exactly the price, which must be enough and leave 0. The coin bar is
    /// compared with no step between, so it has to follow the profile by itself.
    /// </summary>
    [Theory]
    [InlineData(75, 25)]
    [InlineData(50, 0)]
    public void BuyingASongMakesItPlayableAndTheBarShowsTheCoinsLeftAtOnce(int coins, int left)
    {
        using var game = new GameFixture();
        Player.Coins = coins;
        game.Boot();
        var bar = (ProfileUI)Screens.Menu!;
        Assert.Equal(coins.ToString(), bar.coinText.text);
        var row = RowOf(Home.levelSong, FIFTY);
        game.Click(row.coinsButton);
        Assert.Equal(("play", left, left.ToString()), (ActionOf(row), Player.Coins, bar.coinText.text));
        Assert.True(Player.Owned(FIFTY));
        Assert.Equal(1, game.Events("buy_song_coin"));
        Assert.Null(Screens.ToastMessage);

        // The chart's row of the same song was drawn before the purchase; shown, it offers play, not a second purchase.
        game.Click(ButtonOf(Home, "Chart tab"));
        Assert.Equal("play", ActionOf(RowOf(Home.chartSong, FIFTY)));
    }

    /// <summary>
    /// The song costs 25 diamonds, so 30 leave 5 and exactly 25 leave 0.
    /// </summary>
    [Theory]
    [InlineData(30, 5)]
    [InlineData(25, 0)]
    public void BuyingWithDiamondsSpendsThem(int diamonds, int left)
    {
        using var game = new GameFixture();
        Player.Diamonds = diamonds;
        game.Boot();
        var row = RowOf(Home.levelSong, GEM);
        game.Click(row.rubyButton);
        Assert.Equal(("play", left), (ActionOf(row), Player.Diamonds));
        Assert.True(Player.Owned(GEM));
        Assert.Equal(1, game.Events("buy_song_diamond"));
        Assert.Null(Screens.ToastMessage);
    }

    /// <summary>
    /// Watching pays for one play and not for the song, so it is not owned in either case. After a
    /// skipped ad the home screen stays and the current song is still the first of the catalogue.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAdRowPlaysTheSongOnceWhenTheAdIsWatched(bool watched)
    {
        using var game = new GameFixture();
        game.Boot();
        game.Click(RowOf(Home.levelSong, AD).adsButton);
        game.FinishAd(watched);
        Assert.Equal(watched ? GameplayScene.NAME : HomeScene.NAME, Screens.TopScreen!.screenName);
        Assert.Equal(watched ? AD : FREE, Player.SongData!.id);
        Assert.False(Player.Owned(AD));
        // Lets a started screen change finish, so that the loading state is seen to end.
        game.host.StepSeconds(1);
        Assert.False(Screens.IsLoading);
    }

    /// <summary>
    /// The fixture writes a tile file for tune and none for nowhere, and that file is the
    /// difference between the two labels.
    /// </summary>
    [Fact]
    public void RowsSayWhetherTheirSongIsConverted()
    {
        using var game = new GameFixture(["1,Here,Anon,0,c,tune,1,0,0,1,", "2,Missing,Anon,0,c,nowhere,2,0,0,1,"]).Boot();
        Assert.EndsWith("· Converted", RowOf(Home.levelSong, 1).authorText.text);
        Assert.EndsWith("· Not converted yet", RowOf(Home.levelSong, 2).authorText.text);
    }

    [Fact]
    public void TheListenButtonOpensThePreviewOfItsSong()
    {
        using var game = new GameFixture().Boot();
        game.Click(RowOf(Home.levelSong, SIXTY).listenButton);
        Assert.Equal(ListenPopup.NAME, Screens.TopPopup?.screenName);
        Assert.Equal(1, game.Events("listen_song"));
    }

    /// <summary>
    /// Each chart row holds four marks of which one is active: the first three are the medals and
    /// the last goes with the number. Row 0 therefore shows mark 0, and row 3 shows mark 3 with the
    /// text 4.
    /// </summary>
    [Fact]
    public void ChartRowsWearMedalsForTheFirstThreePlacesAndNumbersAfter()
    {
        using var game = new GameFixture().Boot();
        game.Click(ButtonOf(Home, "Chart tab"));
        Assert.True(Home.chartSong.gameObject.activeSelf);
        Assert.False(Home.levelSong.gameObject.activeSelf);
        var first = (ChartSongItemView)Home.chartSong.listView!.RowOf(0)!.GetComponent<SongItemView>()!;
        var fourth = (ChartSongItemView)Home.chartSong.listView.RowOf(3)!.GetComponent<SongItemView>()!;
        Assert.Equal([true, false, false, false], first.chartObjectArray.Select(o => o.activeSelf));
        Assert.False(first.indexText.gameObject.activeSelf);
        Assert.Equal([false, false, false, true], fourth.chartObjectArray.Select(o => o.activeSelf));
        Assert.True(fourth.indexText.gameObject.activeSelf);
        Assert.Equal("4", fourth.indexText.text);
        // The chart is the catalogue by its sort column: the ad song sorts first.
        Assert.Equal("Ad Song", first.nameText.text);
    }

    [Fact]
    public void TheFavouritesTabShowsTheSongsMarkedWithTheHeartAndSaysHowToAddOneWhenEmpty()
    {
        using var game = new GameFixture().Boot();
        // Looks through the texts under the home screen, since the hint has no field of its own to
        // ask.
        static bool Hint() => Home.gameObject.GetComponentsInChildren<Keyfall.Platform.UI.Text>().Any(t => t.text.StartsWith("Tap the heart", StringComparison.Ordinal));
        game.Click(ButtonOf(Home, "Favorites tab"));
        Assert.True(game.Drawn("No favorites yet"));
        Assert.True(Hint());
        game.Click(ButtonOf(Home, "All tab"));
        // The drawn texts are those of the current picture, so the empty message must be gone once
        // another tab is shown.
        Assert.False(game.Drawn("No favorites yet"));

        game.Click(RowOf(Home.levelSong, SIXTY).favoriteToggle);
        Assert.True(Player.IsFavorite(SIXTY));
        Assert.Equal(1, game.Events("favorite_song"));
        game.Click(ButtonOf(Home, "Favorites tab"));
        Assert.Equal([SIXTY], Home.favoriteSong.list.Select(s => s.id));
        Assert.False(Hint());
        var row = RowOf(Home.favoriteSong, SIXTY);
        Assert.True(row.favoriteToggle.isOn);

        // The heart is cleared from within the favourites list itself. Leaving the tab and coming
        // back must then give an empty list and also no live row, or the old row would stay on the
        // screen over the message.
        game.Click(row.favoriteToggle);
        game.Click(ButtonOf(Home, "All tab"));
        game.Click(ButtonOf(Home, "Favorites tab"));
        Assert.Empty(Home.favoriteSong.list);
        Assert.Equal(0, Home.favoriteSong.listView!.LiveRowCount);
        Assert.True(game.Drawn("No favorites yet"));
    }

    [Fact]
    public void AStoredListPositionComesBackAfterARestartAndAListNeverScrolledStartsAtTheTop()
    {
        using var game = new GameFixture().Boot();
        // A position of 1 is the top and 0 the bottom, so 0.4 is below the middle. It is set
        // directly and not scrolled to; the restart then has to store it on quitting and apply it
        // again on opening.
        Home.levelSong.scrollRect.verticalNormalizedPosition = 0.4f;
        game.Restart();
        Assert.Equal(0.4f, Home.levelSong.scrollRect.verticalNormalizedPosition, 3);
        Assert.Equal(0.4f, PlayerPrefs.GetFloat("LevelSongList"), 3);
        game.Click(ButtonOf(Home, "Chart tab"));
        Assert.Equal(1f, Home.chartSong.scrollRect.verticalNormalizedPosition);
    }

    [Fact]
    public void TheDailySpinNeverOpensInTheFirstRunAndOpensOnceOnEachNewDayAfter()
    {
        using var game = new GameFixture().Boot();
        Assert.Null(Screens.TopPopup);
        // The first run already notes today's date, in memory and in the save file, which is why a
        // second run on the same day stays quiet.
        Assert.Equal(DateTime.Today.ToString(), Player.data.dailyTime);
        Assert.Contains(DateTime.Today.ToString(), File.ReadAllText(Path.Combine(game.DataPath, Profile.SAVE_NAME)));

        // The next run on the same day: no spin.
        game.Restart();
        Assert.False(Player.FirstOpen);
        Assert.Null(Screens.TopPopup);

        // The next day.
        Player.data.dailyTime = DateTime.Today.AddDays(-1).ToString();
        // Yesterday's date has to be in the save file before the restart, as the new run takes its
        // profile from there.
        Player.SaveData();
        game.Restart();
        Assert.Equal(DailySpinPopup.NAME, Screens.TopPopup?.screenName);
        // Long enough for the wheel to come to rest, which is checked before the popup is closed.
        game.host.StepSeconds(8);
        var spin = Top<DailySpinPopup>();
        Assert.False(spin.spinning);
        spin.Close();
        game.host.StepSeconds(0.5f);
        // Opening the home screen a second time on the same day must not bring the spin back.
        Screens.OpenScreen(HomeScene.NAME);
        game.host.Step();
        Assert.Null(Screens.TopPopup);
    }

    /// <summary>
    /// Both conditions are needed: three played songs and the request left by the last game. The
    /// other two rows take away one of them each.
    /// </summary>
    [Theory]
    [InlineData(3, true, true)]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    public void TheRatingRequestComesAfterThreeSongsOnceWhenTheLastGameAskedForIt(int played, bool requested, bool opens)
    {
        using var game = new GameFixture().Boot();
        Player.data.playedSongs.AddRange(Enumerable.Range(1, played));
        // Set after Boot, which opens the home screen itself; the screen is then opened again so
        // that it sees the request and the played songs.
        Utils.RequestShowRate = requested;
        Screens.OpenScreen(HomeScene.NAME);
        Assert.Equal(opens ? RatePopup.NAME : null, Screens.TopPopup?.screenName);
        Assert.Equal(opens, Player.RateShowed);
        if (!opens) return;
        game.host.StepSeconds(0.5f);
        Top<RatePopup>().Close();
        game.host.StepSeconds(0.5f);
        // RateShowed is set by now, so the same three songs must not bring the popup a second
        // time.
        Screens.OpenScreen(HomeScene.NAME);
        Assert.Null(Screens.TopPopup);
    }

    /// <summary>
    /// Pages and their marks are compared as whole triples, so a page left open behind another
    /// fails the test too.
    /// </summary>
    [Fact]
    public void ThePagesShowOneAtATimeWithTheirMarks()
    {
        using var game = new GameFixture().Boot();
        game.Click(ButtonOf(Home, "Home tab"));
        Assert.Equal((true, false, false), (Home.homeGO.activeSelf, Home.songsGO.activeSelf, Home.shopGO.activeSelf));
        Assert.Equal((true, false, false), (Home.activeHome.activeSelf, Home.activeSong.activeSelf, Home.activeShop.activeSelf));
        Assert.True(game.Drawn("Free Tune"));
        Assert.Equal("Free Tune", Home.songName.text);

        // The disk turns clockwise, a full turn in ten seconds.
        float before = Home.disk.localRotationZ;
        game.host.StepSeconds(2.5f);
        // Ten seconds for 360 degrees make 36 degrees a second, so 2.5 seconds turn the disk by
        // 90, negative because it goes clockwise. The precision of 0 compares whole degrees.
        Assert.Equal(-90f, Home.disk.localRotationZ - before, 0);

        game.Click(ButtonOf(Home, "Shop tab"));
        Assert.Equal((false, false, true), (Home.homeGO.activeSelf, Home.songsGO.activeSelf, Home.shopGO.activeSelf));
        Assert.Equal(ThemeManager.ThemeDataList.Length, Home.themeItemViews.Length);
        // No coins were given here, so the shop has no mark; the test with 10 coins expects it to
        // be shown.
        Assert.False(Home.notifyShop.activeSelf);

        // Opening the screen again goes back to the songs page and its first list.
        Screens.OpenScreen(HomeScene.NAME);
        Assert.True(Home.songsGO.activeSelf);
        Assert.True(Home.levelSong.gameObject.activeSelf);
    }

    /// <summary>
    /// The views stand in the order of the theme ids, so view 2 sells theme 2. With 10 coins the
    /// player can pay 5 for it but not the price of theme 3 afterwards.
    /// </summary>
    [Fact]
    public void TheShopSellsAThemeForCoinsAndMarksTheOneSelected()
    {
        using var game = new GameFixture();
        Player.Coins = 10;
        game.Boot();
        game.Click(ButtonOf(Home, "Shop tab"));
        Assert.True(Home.notifyShop.activeSelf);
        var (black, night, dawn) = (Home.themeItemViews[0], Home.themeItemViews[1], Home.themeItemViews[2]);
        // A new player owns theme 0 and has theme 1 chosen without owning it.
        Assert.Equal((false, true, false), (black.buyButton.gameObject.activeSelf, black.selectButton.gameObject.activeSelf, black.selectedText.gameObject.activeInHierarchy));
        Assert.Equal((true, false, true), (night.buyButton.gameObject.activeSelf, night.selectButton.gameObject.activeSelf, night.selectedText.gameObject.activeInHierarchy));
        Assert.Equal(ThemeItemView.SelectedBorder, night.border.color);

        game.Click(dawn.buyButton);
        // Buying a theme also selects it, so the highlighted border moves from the old view to the
        // new one without a second click.
        Assert.Equal((5, 2), (Player.Coins, Player.ThemeId));
        Assert.True(Player.OwnedTheme(2));
        Assert.Equal(ThemeItemView.SelectedBorder, dawn.border.color);
        Assert.Equal(ThemeItemView.Border, night.border.color);
        Assert.Equal(1, game.Events("buy_theme_2"));

        game.Click(Home.themeItemViews[3].buyButton);
        Assert.Equal("You do not have enough money!", Screens.ToastMessage);
        Assert.Equal(5, Player.Coins);

        // Theme 0 is already owned, so choosing it costs nothing. The theme bought before stays
        // owned and offers its select button again.
        game.Click(black.selectButton);
        Assert.Equal(0, Player.ThemeId);
        Assert.True(dawn.selectButton.gameObject.activeSelf);
    }

    /// <summary>
    /// Theme 4 costs 100. Exactly 100 is enough and leaves 0, 101 leaves 1, and 99 buys nothing and
    /// keeps theme 1 chosen. Unlike the event for buying a song with coins, the theme's event is
    /// logged only when the purchase succeeds.
    /// </summary>
    [Theory]
    [InlineData(100, true, 0)]
    [InlineData(101, true, 1)]
    [InlineData(99, false, 99)]
    public void AThemeCostsItsPriceAndNoMore(int coins, bool bought, int left)
    {
        using var game = new GameFixture();
        Player.Coins = coins;
        game.Boot();
        game.Click(ButtonOf(Home, "Shop tab"));
        game.Click(Home.themeItemViews[4].buyButton);
        Assert.Equal((left, bought, bought ? 4 : 1), (Player.Coins, Player.OwnedTheme(4), Player.ThemeId));
        Assert.Equal(bought ? 1 : 0, game.Events("buy_theme_4"));
        Assert.Equal(bought ? null : "You do not have enough money!", Screens.ToastMessage);
    }

    /// <summary>
    /// A watched ad adds 20 diamonds and a skipped one adds none, so the total stays at 20 after
    /// the second.
    /// </summary>
    [Fact]
    public void TheHomePageButtonsSwitchAdsOffAndGiveDiamondsForAnAd()
    {
        using var game = new GameFixture().Boot();
        game.Click(ButtonOf(Home, "Home tab"));
        game.Click(ButtonOf(Home, "Free diamonds"));
        game.FinishAd(watch: true);
        Assert.Equal(20, Player.Diamonds);
        game.Click(ButtonOf(Home, "Free diamonds"));
        game.FinishAd(watch: false);
        Assert.Equal(20, Player.Diamonds);

        game.Click(Home.noAdsButton);
        Assert.True(Player.NoAds);
        // Reading the file at once shows that the choice is saved when it is made and does not
        // wait for the game to quit.
        Assert.Contains("\"noAds\":true", File.ReadAllText(Path.Combine(game.DataPath, Profile.SAVE_NAME)));
        Assert.False(Home.noAdsButton.gameObject.activeSelf);

        game.Click(ButtonOf(Home, "Settings"));
        Assert.Equal(SettingsPopup.NAME, Screens.TopPopup!.screenName);
    }

    [Fact]
    public void WithoutTheStoragePermissionTheDeviceSongsAreExplainedFirst()
    {
        using var game = new GameFixture().Boot();
        // Changed after Boot, so the button has to look at the permission when it is clicked.
        GameManager.Instance.StoragePermissionGranted = false;
        game.Click(ButtonOf(Home, "Home tab"));
        game.Click(ButtonOf(Home, "My songs"));
        var ask = Top<ConfirmPopup>();
        Assert.Equal("Need permission", ask.title.text);
        Assert.Equal("This feature requires permission to read external storage, please accept it for use", ask.content.text);

        // The desktop grants it at once, and the answer opens the player's songs.
        game.Click(ButtonOf(ask, "Yes"));
        Assert.Equal(MySongScene.NAME, Screens.TopPopup?.screenName);

        // Allowed, the button opens them at once.
        game.host.PressKey(Keyfall.Platform.KeyCode.Escape);
        game.host.StepSeconds(0.3f);
        // Set by hand, so that this half of the test does not depend on what the answer above left
        // in the flag.
        GameManager.Instance.StoragePermissionGranted = true;
        game.Click(ButtonOf(Home, "My songs"));
        Assert.Equal(MySongScene.NAME, Screens.TopPopup?.screenName);
    }

    /// <summary>The first frame does not wait for the play screen's picture, yet the picture is on its way before any play.</summary>
    [Fact]
    public void ThePlayBackgroundIsDecodedAheadOnceTheFirstFramesAreDrawn()
    {
        using var game = new GameFixture();
        // Called directly because the fixture's Boot also steps two frames, which would put the
        // count below out by two.
        KeyfallApp.Boot();
        // After exactly this many frames texts are drawn but no picture has been prepared yet; the
        // next single step must prepare it. Changing the constant moves both checks together.
        game.host.Step(GameManager.BACKGROUND_FRAME);
        Assert.NotEmpty(game.host.Renderer.TextsDrawn);
        Assert.Empty(game.host.Renderer.Prepared);
        game.host.Step();
        string file = Assert.Single(game.host.Renderer.Prepared);
        // Separators are made alike first, since a path on Windows may hold backslashes.
        Assert.Contains(ThemeManager.BackgroundImagePath, file.Replace('\\', '/'));
        // Thirty more frames must not prepare the picture again.
        game.host.Step(30);
        Assert.Single(game.host.Renderer.Prepared);
    }
}
