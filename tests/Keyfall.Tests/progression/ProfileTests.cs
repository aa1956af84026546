/*
 * Exercises the player's saved record end to end: a host starts and loads the record into the
 * shared Profile.Instance, the test changes it through that instance, and the save file is read
 * back as raw JSON. The profile is reached only after a host exists, and a save prepared by a test
 * must be on disk before the host is constructed or the fixture booted, because loading happens
 * then. Tests that need a file to outlast one host pass their own temporary folder and delete it
 * in a finally block. The cases cover defaults, setters and their events, save points, damaged or
 * unreadable files, null lists, capped balances and an interrupted write.
 */
using System.Text.Json.Nodes;
using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.Screens;
using Keyfall.Tests.ui;

namespace Keyfall.Tests.progression;

public class ProfileTests
{
    /// <summary>
    /// Joins the name to this host's own data folder, so a test reads the file its host wrote and
    /// not that of another host.
    /// </summary>
    static string SavePath(HeadlessHost host) => Path.Combine(host.DataPath, Profile.SAVE_NAME);

    /// <summary>
    /// Reads the disk afresh on each call, so it shows what was last written and not what the
    /// profile holds in memory. A missing file, or content that is not a JSON object, throws, so a
    /// test using it also proves that a save took place.
    /// </summary>
    static JsonObject SavedRecord(HeadlessHost host) => JsonNode.Parse(File.ReadAllText(SavePath(host)))!.AsObject();

    [Fact]
    public void FirstLaunchStartsFromTheDefaults()
    {
        using var host = new HeadlessHost();
        var profile = Profile.Instance;
        Assert.True(profile.Initialized);
        Assert.Equal((0, 0, 0), (profile.Coins, profile.Diamonds, profile.Exp));
        // The default selection and the default owned list are separate values: theme 1 is
        // selected while the list holds just 0.
        Assert.Equal(1, profile.ThemeId);
        Assert.Equal([0], profile.data.ownedThemes);
        Assert.True(profile.FirstOpen);
        Assert.Null(profile.SongData);
        // Exactly one such error is expected when there is no save.
        // PauseAndQuitWriteTheFileQuitEndingTheFirstRun relies on the same message being absent to
        // show that a record was found.
        Assert.Single(host.LogLines, l => l.level == LogLevel.Error && l.message == "Cannot load game data!");
    }

    /// <summary>
    /// An entry's index is its level and its value the exp where that level starts. With 50 exp,
    /// halfway from entry 1 (0) to entry 2 (100), the result is 1.5; exactly 100 gives 2.0. Where
    /// no pair of entries encloses the exp, the result is the last index, Length - 1: 3 for 1000
    /// exp, 3 for 5 exp below an entry 1 of 10, 1 for a table of two, and -1 for an empty table.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 100, 300 }, 50, 1.5f)]
    [InlineData(new[] { 0, 0, 100, 300 }, 100, 2.0f)]
    [InlineData(new[] { 0, 0, 100, 300 }, 1000, 3.0f)]
    [InlineData(new[] { 0, 0, 100, 300 }, 300, 3.0f)]
    [InlineData(new[] { 0, 10, 100, 300 }, 5, 3.0f)]
    [InlineData(new[] { 0, 0 }, 500, 1.0f)]
    [InlineData(new int[0], 0, -1.0f)]
    public void RealLevelFollowsTheLevelTable(int[] table, int exp, float expected)
    {
        using var host = new HeadlessHost();
        var profile = Profile.Instance;
        profile.levelDatabase = new LevelDatabase { expDatabases = table };
        // Writes the stored value beneath the Exp property, whose setter also posts OnLevelChange.
        profile.data.exp = exp;
        Assert.Equal(expected, profile.RealLevel, 5);
        Assert.Equal((int)MathF.Floor(expected), profile.Level);
    }

    [Fact]
    public void ShippedLevelTableStartsANewPlayerAtLevelOne()
    {
        using var host = new HeadlessHost();
        Assert.Equal(1, Profile.Instance.Level);
        // Uses the table the host loaded itself. Raising the start of level 2 above 150 exp in
        // that table would make this fail.
        Profile.Instance.Exp = 150;
        Assert.Equal(2, Profile.Instance.Level);
    }

    [Fact]
    public void DailyRewardIsGrantedOncePerDayAndSaved()
    {
        using var host = new HeadlessHost();
        var profile = Profile.Instance;
        // Reading this property changes state: the first read of the day returns true, stores
        // today's date and saves, so the second read returns false. Code that merely wants to look
        // at it would use up the reward.
        Assert.True(profile.HasDailyReward);
        Assert.False(profile.HasDailyReward);
        // No SaveData call comes before this line, so finding the date in the file shows that the
        // property read wrote it.
        Assert.Equal(DateTime.Today.ToString(), (string?)SavedRecord(host)["dailyTime"]);

        // A stored date of tomorrow still grants the reward, so the rule is "a different day" and
        // not "a later day"; otherwise a corrected clock would lock the player out until that
        // date.
        profile.data.dailyTime = DateTime.Today.AddDays(1).ToString(); // the clock moved back
        Assert.True(profile.HasDailyReward);
    }

    [Fact]
    public void StarsAreNeverLoweredAndSavedOnePerSong()
    {
        using var host = new HeadlessHost();
        var profile = Profile.Instance;
        profile.SetStars(7, 2);
        // The lower result must leave the 2 in place, and must not add a second entry for song 7.
        profile.SetStars(7, 1);
        profile.SetStars(9, 3);
        Assert.Equal(2, profile.GetStars(7));
        // A song without an entry reads as 0 stars, with no exception.
        Assert.Equal(0, profile.GetStars(8));

        profile.SaveData();
        var saved = SavedRecord(host)["songStars"]!.AsArray();
        // Three SetStars calls on two songs leave two entries, in the order the songs were first
        // rated. The exact string below also fixes the key order inside an entry.
        Assert.Equal(2, saved.Count);
        Assert.Equal("{\"id\":7,\"stars\":2}", saved[0]!.ToJsonString());
    }

    [Fact]
    public void RecordsThatOnlyGrowOrOnlyToggle()
    {
        using var host = new HeadlessHost();
        var profile = Profile.Instance;
        // BestRate and MostTiles ignore a lower value, while TotalTiles is plainly assigned: 100
        // followed by 3 leaves 3, so callers must pass the new total and not an increment.
        profile.BestRate = 2.5f;
        profile.BestRate = 1.5f;
        profile.MostTiles = 40;
        profile.MostTiles = 10;
        profile.TotalTiles = 100;
        profile.TotalTiles = 3;
        Assert.Equal((2.5f, 40, 3), (profile.BestRate, profile.MostTiles, profile.TotalTiles));

        // Adding a favorite twice keeps one entry, and removing one that is not listed does
        // nothing.
        profile.Favorite(4, true);
        profile.Favorite(4, true);
        profile.Favorite(5, false);
        Assert.Equal([4], profile.FavoriteSongs);
        // SongsPlayed counts distinct songs, so playing song 4 twice gives 1.
        profile.PlaySong(4);
        profile.PlaySong(4);
        Assert.Equal(1, profile.SongsPlayed);
    }

    [Fact]
    public void SettersPostTheirEventsAndTheSameSongPostsNothing()
    {
        using var host = new HeadlessHost();
        var profile = Profile.Instance;
        var posted = new List<GameEvent>();
        // Listens to every value of the enum and not just the expected ones, so a setter that
        // posts an extra event makes the final list differ.
        foreach (var e in Enum.GetValues<GameEvent>())
            EventManager.Instance.AddListener(e, (type, sender, _) => { Assert.Same(profile, sender); posted.Add(type); });

        var song = new SongData { id = 3 };
        profile.SongData = song;
        profile.SongData = song;
        // A different object with the same id counts as a change, while assigning the same
        // instance again does not. The comparison is therefore by reference, which is why
        // OnSongChange is expected twice from three assignments.
        profile.SongData = new SongData { id = 3 };
        profile.Coins = 10;
        profile.Diamonds = 2;
        profile.Exp = 5;
        Assert.Equal([GameEvent.OnSongChange, GameEvent.OnSongChange, GameEvent.OnCoinChange, GameEvent.OnDiamonddChange, GameEvent.OnLevelChange], posted);
    }

    [Fact]
    public void PauseAndQuitWriteTheFileQuitEndingTheFirstRun()
    {
        // The folder is named here because the second host must find what the first one left; the
        // GUID keeps separate runs from meeting in one folder.
        string dir = Path.Combine(Path.GetTempPath(), "keyfall-profile-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(dir))
            {
                Profile.Instance.Coins = 42;
                host.Step();
                // Pausing saves but does not end the first run, so firstOpen is still true in this
                // record. A process killed while paused would count as a first launch again.
                host.Pause(true);
                var paused = SavedRecord(host);
                Assert.Equal(42, (int)paused["coins"]!);
                Assert.True((bool)paused["firstOpen"]!);

                // A new amount lets the record written by quitting be told from the one written by
                // pausing.
                Profile.Instance.Coins = 43;
                host.Pause(false);
                host.Quit();
                var quit = SavedRecord(host);
                Assert.Equal(43, (int)quit["coins"]!);
                // Quitting is what turns firstOpen to false, and it does so before the file is
                // written.
                Assert.False((bool)quit["firstOpen"]!);
            }
            using (var again = new HeadlessHost(dir))
            {
                Assert.False(Profile.Instance.FirstOpen);
                Assert.Equal(43, Profile.Instance.Coins);
                Assert.DoesNotContain(again.LogLines, l => l.message == "Cannot load game data!");
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void SaveFileKeysFollowTheRecordOrder()
    {
        using var host = new HeadlessHost();
        Profile.Instance.SaveData();
        string text = File.ReadAllText(SavePath(host));
        // The record is written as a single line, without indentation.
        Assert.DoesNotContain('\n', text);
        string[] expected = ["songData", "favoriteSongs", "owneds", "songStars", "playedSongs", "ownedThemes", "themeId",
            "exp", "diamonds", "coins", "bestRate", "mostTiles", "totalTiles", "dailyTime", "noAds", "instrument", "firstOpen", "rateShowed"];
        // The comparison is of sequences, so adding, renaming or moving a field of the record
        // fails here until the expected list is changed with it.
        Assert.Equal(expected, SavedRecord(host).Select(p => p.Key));
    }

    /// <summary>
    /// The wildcard covers whatever follows the suffix, so copies from several starts are all
    /// found.
    /// </summary>
    static string[] KeptCopies(string dir) => Directory.GetFiles(dir, Profile.SAVE_NAME + FileStore.CORRUPT_SUFFIX + "*");

    /// <summary>
    /// The cases are a cut-off object, text that is no JSON, valid JSON that holds no record, a
    /// wrong type for a number, and a wrong type inside a list. In the last one coins is readable
    /// as 5, yet the test expects 0: one bad value discards the whole record, with no partial load.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\":")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("{\"coins\":\"many\"}")]
    [InlineData("{\"coins\":5,\"owneds\":[\"x\"]}")]
    public void UnreadableSaveIsKeptAsideBeforeTheDefaultsAreUsed(string broken)
    {
        string dir = Path.Combine(Path.GetTempPath(), "keyfall-corrupt-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Must precede the host, which reads the file while it is being constructed.
        File.WriteAllText(Path.Combine(dir, Profile.SAVE_NAME), broken);
        try
        {
            using var host = new HeadlessHost(dir);
            Assert.Equal(0, Profile.Instance.Coins);
            string kept = Assert.Single(KeptCopies(dir));
            // The copy's name ends in the suffix followed by eight digits, a dash and six digits,
            // with nothing after them.
            Assert.Matches(@"user\.dat\.corrupt-\d{8}-\d{6}$", kept);
            // The damaged text is kept unchanged, so whatever progress it holds can still be
            // recovered by hand, and the warning names the full path where it lies.
            Assert.Equal(broken, File.ReadAllText(kept));
            Assert.Contains(host.LogLines, l => l.level == LogLevel.Warning && l.message.Contains(kept));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ASecondDamagedSaveKeepsTheFirstCopyToo()
    {
        string dir = Path.Combine(Path.GetTempPath(), "keyfall-corrupt-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            foreach (string broken in new[] { "{\"coins\":500", "{\"coins\":600" })
            {
                File.WriteAllText(Path.Combine(dir, Profile.SAVE_NAME), broken);
                // Each pass is a complete run: the host is disposed at the end of the loop body,
                // before the next damaged file is written.
                using var host = new HeadlessHost(dir);
                Assert.Equal(0, Profile.Instance.Coins);
            }
            // Directory listings come in no guaranteed order, so the contents are sorted before
            // they are compared.
            Assert.Equal(["{\"coins\":500", "{\"coins\":600"], KeptCopies(dir).Select(File.ReadAllText).Order());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A save that is there but cannot be read (we run as root, so a file without read permission
    /// would still be read): a folder in its place, or a link that points to itself.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("looping link")]
    public void ASaveThatCannotBeReadIsLeftAloneAndNotWrittenThisRun(string form)
    {
        // The fixture is created without booting, which gives the data folder in time to put the
        // obstacle where the save belongs.
        using var game = new GameFixture();
        string save = Path.Combine(game.DataPath, Profile.SAVE_NAME);
        // The inner folder is a marker: if the game deleted or replaced the obstacle, the check at
        // the end would miss it. The link resolves to itself without end, so opening it fails
        // although the entry exists.
        if (form == "folder") Directory.CreateDirectory(Path.Combine(save, "inside"));
        else File.CreateSymbolicLink(save, save);
        game.Boot();
        const string notice = "Your progress cannot be read, so it will not be saved this time.";
        Assert.Equal(notice, GameFixture.Screens.ToastMessage);
        // An unreadable save costs the player the saving, not the game: start-up still reaches the
        // home screen.
        Assert.IsType<HomeScene>(GameFixture.Screens.TopScreen);

        // Outlasts the first toast, so a toast seen after the save points below could only be a
        // new one.
        game.host.StepSeconds(Toast.DURATION + 0.5f);

        // No save point writes it, nor tells the player again: pause, no-ads, the payout of a game, an orderly quit.
        var player = GameFixture.Player;
        player.Coins = 40;
        game.host.Pause(true);
        game.host.Pause(false);
        player.NoAds = true;
        player.SaveData();
        game.host.Step();
        Assert.Null(GameFixture.Screens.ToastMessage);
        game.host.Quit();

        // One log entry for the whole run, however many save points pass.
        Assert.Single(game.host.LogLines, l => l.message.Contains("cannot be read"));
        // No failed write is logged either, which shows that the save points skip the file and do
        // not try and fail.
        Assert.DoesNotContain(game.host.LogLines, l => l.message.Contains("could not be written"));
        // Setting a copy aside is for content that was read and found damaged. Here nothing could
        // be read, so nothing is moved.
        Assert.Empty(KeptCopies(game.DataPath));
        if (form == "folder") Assert.True(Directory.Exists(Path.Combine(save, "inside")));
        else Assert.Equal(save, new FileInfo(save).LinkTarget);
    }

    [Fact]
    public void OlderSaveWithoutSomeKeysTakesTheDefaultsForThem()
    {
        string dir = Path.Combine(Path.GetTempPath(), "keyfall-old-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Leaves out themeId and ownedThemes, adds a key the record does not know, and lists song
        // 1 twice.
        File.WriteAllText(Path.Combine(dir, Profile.SAVE_NAME), "{\"coins\":7,\"songStars\":[{\"id\":1,\"stars\":1},{\"id\":1,\"stars\":3}],\"unknown\":1}");
        try
        {
            using var host = new HeadlessHost(dir);
            var profile = Profile.Instance;
            Assert.Equal(7, profile.Coins);
            Assert.Equal(1, profile.ThemeId);
            Assert.Equal([0], profile.data.ownedThemes);
            // The duplicate entries hold 1 and 3 stars, and the song must read as 3, not as the
            // first entry's 1.
            Assert.Equal(3, profile.GetStars(1));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>A save whose lists were written as null, or with null entries, starts the game with what it holds.</summary>
    [Theory]
    [InlineData("favoriteSongs", "null", "[]")]
    [InlineData("owneds", "null", "[]")]
    [InlineData("songStars", "null", "[]")]
    [InlineData("playedSongs", "null", "[]")]
    [InlineData("ownedThemes", "null", "[0]")]
    [InlineData("favoriteSongs", "[6,null,4]", "[6,4]")]
    [InlineData("owneds", "[null,4]", "[4]")]
    [InlineData("songStars", "[null,{\"id\":1,\"stars\":2}]", "[{\"id\":1,\"stars\":2}]")]
    [InlineData("playedSongs", "[1,null]", "[1]")]
    [InlineData("ownedThemes", "[0,null,2]", "[0,2]")]
    public void NullListsReadAsTheirDefaultsAndNullEntriesAreDropped(string key, string stored, string kept)
    {
        using var game = new GameFixture();
        string save = Path.Combine(game.DataPath, Profile.SAVE_NAME);
        // Doubled braces stand for literal ones in an interpolated string. The 120 coins beside
        // the damaged list show that the rest of the record is used, and not replaced by defaults.
        File.WriteAllText(save, $"{{\"coins\":120,\"{key}\":{stored}}}");
        game.Boot();
        Assert.IsType<HomeScene>(GameFixture.Screens.TopScreen);
        var player = GameFixture.Player;
        Assert.Equal(120, player.Coins);
        // Null lists count as readable, so no copy is set aside, unlike a list holding a value of
        // the wrong type.
        Assert.Empty(Directory.GetFiles(game.DataPath, Profile.SAVE_NAME + FileStore.CORRUPT_SUFFIX + "*"));

        // Saving again brings the repaired list into the file, where it can be compared. A null
        // ownedThemes must come back as [0], its default, while the other lists come back empty;
        // surviving entries keep their order.
        player.SaveData();
        Assert.Equal(kept, JsonNode.Parse(File.ReadAllText(save))![key]!.ToJsonString());

        // Every list takes new entries on the record read.
        player.Favorite(GameFixture.SIXTY, true);
        player.Collect(GameFixture.FIFTY);
        player.PlaySong(GameFixture.FIFTY);
        // No case stores theme 3, so owning it afterwards can come only from this call.
        player.AddTheme(3);
        Assert.True(player.IsFavorite(GameFixture.SIXTY) && player.Owned(GameFixture.FIFTY) && player.OwnedTheme(3));
        Assert.Contains(GameFixture.FIFTY, player.data.playedSongs);
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, which this provides for the rows below.
    /// </summary>
    const int TOP = int.MaxValue;

    /// <summary>Every way of earning stops at the largest balance instead of wrapping round to a negative one.</summary>
    [Theory]
    [InlineData("results", TOP, TOP - 1, TOP)]
    [InlineData("level up", TOP, TOP, TOP - 1)]
    [InlineData("spin for coins", TOP, TOP - 1, TOP - 1)]
    [InlineData("spin for diamonds", TOP - 1, TOP, TOP - 1)]
    [InlineData("diamonds for coins", TOP, TOP - 6, TOP - 1)]
    [InlineData("coins for an ad", TOP, TOP - 1, TOP - 1)]
    [InlineData("diamonds for an ad", TOP - 1, TOP, TOP - 1)]
    [InlineData("home diamonds for an ad", TOP - 1, TOP, TOP - 1)]
    public void EarningStopsAtTheLargestBalance(string how, int coins, int diamonds, int exp)
    {
        using var game = new GameFixture().Boot();
        // All three balances start at TOP - 1, leaving room for one more unit, so any larger gain
        // must be cut. Winning 50 coins ends at TOP with the other two unchanged; trading 5
        // diamonds for coins ends at TOP - 1 - 5 = TOP - 6 diamonds and TOP coins.
        var player = GameFixture.Player;
        (player.Coins, player.Diamonds, player.Exp) = (TOP - 1, TOP - 1, TOP - 1);
        var screens = GameFixture.Screens;
        // Overwrites the first reward of the opened popup with known amounts, so the payout does
        // not depend on what the popup itself offers. The caller must then pay index 0.
        DailySpinPopup Spin(int coin, int diamond)
        {
            screens.OpenPopup(DailySpinPopup.NAME, false);
            game.host.Step();
            var spin = GameFixture.Top<DailySpinPopup>();
            (spin.rewardItemViews[0].coin, spin.rewardItemViews[0].diamond) = (coin, diamond);
            return spin;
        }
        // The reward is paid only through the finished ad, so the click alone would leave the
        // balances unchanged.
        void WatchAd(Controller popup, string button)
        {
            game.Click(GameFixture.ButtonOf(popup, button));
            game.FinishAd(watch: true);
        }
        // A name without a case earns nothing and leaves every balance at TOP - 1. Since each row
        // expects at least one TOP, a misspelt row fails and cannot pass by accident.
        switch (how)
        {
            case "results": screens.OpenScreen(ResultScene.NAME, new ResultData(GameFixture.Song(GameFixture.FREE), 1000, 1, 12)); break;
            case "level up": screens.OpenPopup(LevelUpPopup.NAME); break;
            case "spin for coins": Spin(50, 0).Reward(0); break;
            case "spin for diamonds": Spin(0, 3).Reward(0); break;
            case "diamonds for coins": screens.OpenPopup(CoinsInfoPopup.NAME); GameFixture.Top<CoinsInfoPopup>().RubiesToCoins(5); break;
            case "coins for an ad": screens.OpenPopup(CoinsInfoPopup.NAME); game.host.StepSeconds(0.3f); WatchAd(GameFixture.Top<CoinsInfoPopup>(), "Watch ad"); break;
            case "diamonds for an ad": screens.OpenPopup(DiamondsInfoPopup.NAME); game.host.StepSeconds(0.3f); WatchAd(GameFixture.Top<DiamondsInfoPopup>(), "Watch ad"); break;
            case "home diamonds for an ad": game.Click(GameFixture.ButtonOf(GameFixture.Home, "Home tab")); WatchAd(GameFixture.Home, "Free diamonds"); break;
        }
        game.host.Step();
        Assert.Equal((coins, diamonds, exp), (player.Coins, player.Diamonds, player.Exp));
        player.SaveData();
        // Reading the file as well shows that the capped values, not wrapped ones, are what the
        // next start would load.
        var saved = JsonNode.Parse(File.ReadAllText(Path.Combine(game.DataPath, Profile.SAVE_NAME)))!;
        Assert.Equal((coins, diamonds, exp), ((int)saved["coins"]!, (int)saved["diamonds"]!, (int)saved["exp"]!));
    }

    [Fact]
    public void InterruptedSaveLeavesThePreviousCompleteRecord()
    {
        string dir = Path.Combine(Path.GetTempPath(), "keyfall-crash-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(dir))
            {
                Profile.Instance.Coins = 100;
                // Leaves one complete record of 100 coins on disk; the 999 set next exists only in
                // memory.
                Profile.Instance.SaveData();
                Profile.Instance.Coins = 999;
                // A save first writes a .tmp file and then renames it over the old one. Throwing
                // between the two steps is the worst moment for an interruption: the new data is
                // written but not yet in place.
                host.Engine.beforeRename = _ => throw new IOException("power cut");
                // There is no catch, so SaveData has to handle the IOException itself; one that
                // escaped would fail the test. The finally block clears the hook so that later
                // writes are not hit.
                try
                {
                    Profile.Instance.SaveData();
                }
                finally
                {
                    host.Engine.beforeRename = null;
                }
                Assert.False(File.Exists(Path.Combine(dir, Profile.SAVE_NAME + ".tmp")));
                // Quitting would save the 999 still in memory, now that the hook is cleared, and
                // hide what the interrupted save left behind.
                host.Abandon(); // the process dies: no orderly quit
            }
            using var next = new HeadlessHost(dir);
            Assert.Equal(100, Profile.Instance.Coins);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
