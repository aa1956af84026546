/*
 * Checks how the song catalogue, a CSV file per language, becomes the game's song lists, and how a
 * song's tile data is loaded. Host writes a catalogue into a temporary content folder and starts a
 * headless host on it; GameManager.Instance is touched after that, once files and preferences are
 * in place. The tests cover parsing and damaged rows, sorting, filtering, the choice of language
 * and the message screen for an unusable catalogue. The last two follow tile data through edited
 * copies, failed loads and restarts that share one data folder.
 */
using Keyfall.Platform;
using Keyfall.Platform.Headless;

namespace Keyfall.Tests.songs;

public class CatalogueTests : IDisposable
{
    /// <summary>
    /// The column order that Rows relies on. Its rows mostly end in a comma, which leaves beat, the
    /// last column, empty.
    /// </summary>
    const string HEADER = "ID,name,author,price,category,storeID,sort,level,ruby,status,beat";
    readonly string content = Path.Combine(Path.GetTempPath(), "keyfall-catalogue-" + Guid.NewGuid().ToString("N"));

    public CatalogueTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "songs"));
        // Rows with the storeID "tune" load this file. It sets no speedModifier, so loading it
        // yields the default of 1.
        File.WriteAllText(Path.Combine(content, "songs", "tune.json"), "{\"name\":\"Tune\",\"playTrack\":{\"notes\":[{\"time\":0,\"key\":60,\"length\":0.2}]}}");
    }

    public void Dispose() => Directory.Delete(content, true);

    HeadlessHost Host(string catalogue, string file = "songlist-English.csv")
    {
        File.WriteAllText(Path.Combine(content, file), catalogue);
        return new HeadlessHost(contentRoot: content);
    }

    static string Rows(params string[] rows) => HEADER + "\n" + string.Join("\n", rows) + "\n";

    [Fact]
    public void RowsAreReadByColumnNameWithTheirDefaults()
    {
        // The columns are deliberately in another order than HEADER, so reading them by position
        // would fail. The first row leaves beat and status empty and has "x" for sort: it is still
        // listed, with beat -1 and sort 0. The rows with status 0 and -1 are left out.
        using var host = Host("beat,status,ID,name,author,price,category,storeID,sort,level,ruby\n"
            + ",,1,\"Tune, with comma\",A,100,c,tune,x,2,0\n"
            + "3,1,2,Beat song,B,0,c,tune,5,1,0\n"
            + "-1,0,3,Hidden,C,0,c,tune,1,1,0\n"
            + "-1,-1,4,Hidden too,C,0,c,tune,1,1,0\n");
        var game = GameManager.Instance;
        Assert.Null(game.StartupError);
        Assert.Equal([1, 2], game.SongList.Select(s => s.id));
        var first = game.SongList[0];
        Assert.Equal(("Tune, with comma", 100, 0, -1, false), (first.name, first.price, first.sort, first.beat, first.externalSong));
        Assert.Equal(3, game.SongList[1].beat);
    }

    [Theory]
    [InlineData("2,\"Unclosed,x,0,c,tune,0,1,0,1,")]
    [InlineData("2,\"Closed\" too soon,x,0,c,tune,0,1,0,1,")]
    public void ADamagedRowIsSkippedWithItsLineNumberAndTheRestIsRead(string damaged)
    {
        using var host = Host(Rows("1,\"Tune, with comma\",x,0,c,tune,0,1,0,1,", damaged, "3,After,x,0,c,tune,0,1,0,1,", "4,\"Last\",x,0,c,tune,0,1,0,1,"));
        var game = GameManager.Instance;
        Assert.Null(game.StartupError);
        Assert.Equal([(1, "Tune, with comma"), (3, "After"), (4, "Last")], game.SongList.Select(s => (s.id, s.name!)));
        var line = Assert.Single(host.LogLines, l => l.message.Contains("song catalogue", StringComparison.OrdinalIgnoreCase) && l.level == LogLevel.Warning);
        Assert.Contains("line 3", line.message);
    }

    [Fact]
    public void ChartAndLevelListsAreStableSorts()
    {
        using var host = Host(Rows("1,a,x,0,c,tune,5,3,0,1,", "2,b,x,0,c,tune,1,1,0,1,", "3,c,x,0,c,tune,5,1,0,1,", "4,d,x,0,c,tune,1,2,0,1,"));
        var game = GameManager.Instance;
        // By sort, songs 2 and 4 have 1, songs 1 and 3 have 5. By level, songs 2 and 3 have 1,
        // song 4 has 2 and song 1 has 3. Ties keep the order of the file in both lists.
        Assert.Equal([2, 4, 1, 3], game.ChartSongList.Select(s => s.id));
        Assert.Equal([2, 3, 4, 1], game.LevelSongList.Select(s => s.id));
        // Nothing was chosen in this profile, so the first song of the file becomes the current
        // one, and its tile data is loaded with it.
        Assert.Same(game.SongList[0], Profile.Instance.SongData);
        Assert.Equal("Tune", game.SongTileData?.name);
    }

    [Fact]
    public void UnknownLanguageReadsTheEnglishCatalogue()
    {
        File.WriteAllText(Path.Combine(content, "songlist-French.csv"), Rows("9,Air,x,0,c,tune,0,1,0,1,"));
        using var host = Host(Rows("1,Tune,x,0,c,tune,0,1,0,1,"));
        // Set before GameManager.Instance is first used, because the catalogue is read then. There
        // is no Turkish file, and the French one must not be taken in its place.
        PlayerPrefs.SetInt(Localization.LANGUAGE_KEY, (int)SystemLanguage.Turkish);
        Assert.Equal([1], GameManager.Instance.SongList.Select(s => s.id));
        Localization.Instance.ChangeLanguage(SystemLanguage.French);
        // The list is read again explicitly after the change of language; the French file then
        // replaces the English songs and is not added to them.
        GameManager.Instance.ReadSongList();
        Assert.Equal([9], GameManager.Instance.SongList.Select(s => s.id));
    }

    /// <summary>Each list holds several songs whose file order differs from their order by id, name, price, sort and level.</summary>
    [Fact]
    public void FiltersKeepTheCatalogueOrder()
    {
        using var host = Host(Rows(
            "7,Cee,x,30,c,tune,1,3,0,1,", "2,Bee,x,100,c,tune,9,1,0,1,", "5,Dee,x,10,c,tune,5,2,0,1,",
            "3,Dear,x,101,c,tune,0,1,0,1,", "4,Owned,x,50,c,tune,0,1,0,1,",
            "9,Ad one,x,-1,c,tune,3,1,30,1,", "6,Ad two,x,-5,c,tune,1,1,0,1,", "8,Ad three,x,-1,c,tune,2,1,0,1,",
            "12,Gem one,x,0,c,tune,4,5,25,1,", "10,Gem two,x,0,c,tune,2,5,5,1,", "13,Gem three,x,0,c,tune,1,5,20,1,", "11,Gem dear,x,0,c,tune,3,5,26,1,",
            "15,Free b,x,0,c,tune,9,5,0,1,", "1,Free a,x,0,c,tune,8,5,0,1,", "14,Free c,x,0,c,tune,7,5,0,1,"));
        var game = GameManager.Instance;
        var profile = Profile.Instance;
        // The limits are inclusive: with 100 coins the song priced 100 is offered, with 25
        // diamonds the one for 25 is and the one for 26 is not.
        profile.Coins = 100;
        profile.Diamonds = 25;
        // Collected in the order 4, 1, 3, while OwnedList must answer 3, 4, 1 as in the file. Song
        // 4 costs 50 and would be affordable, but being owned keeps it out of the coin list.
        profile.Collect(4);
        profile.Collect(1);
        profile.Collect(3);
        Assert.Equal([7, 2, 5], game.SongsByCoins().Select(s => s.id));
        Assert.Equal([12, 10, 13], game.SongsByRubies().Select(s => s.id));
        // A negative price marks a song for ads, whatever its size and even if it has a ruby
        // price, as song 9 does.
        Assert.Equal([9, 6, 8], game.SongsByAds().Select(s => s.id));
        // The gem songs are on level 5 too but are not in this list. Song 1 stays in it although
        // it has been collected.
        Assert.Equal([15, 1, 14], game.SongsByLevel(5).Select(s => s.id));
        Assert.Equal([3, 4, 1], game.OwnedList().Select(s => s.id));
        profile.Favorite(6, true);
        profile.Favorite(9, true);
        // FavoriteSongList is rebuilt by this call, so it must come before the check. The
        // favourites were set as 6, 9 and come back in file order.
        game.UpdateFavorite();
        Assert.Equal([9, 6], game.FavoriteSongList.Select(s => s.id));
    }

    [Theory]
    [InlineData("ID,name,author,price,category,storeID,sort,level,ruby,status\n1,a,x,0,c,tune,0,1,0,1\n", "The song catalogue has no \"beat\" column.")]
    [InlineData(HEADER + "\n", "The song catalogue has no songs.")]
    [InlineData("", "The song catalogue has no \"ID\" column.")]
    public void UnusableCatalogueStopsStartUpOnAMessageScreen(string catalogue, string message)
    {
        using var host = Host(catalogue);
        KeyfallApp.Boot();
        host.Step();
        // A missing column is reported by name, while a complete header without rows passes that
        // check and fails for having no songs.
        Assert.Equal(message, GameManager.Instance.StartupError);
        Assert.Contains(host.LogLines, l => l.level == LogLevel.Error && l.message == message);
        var screen = Assert.IsType<MessageScene>(Keyfall.Platform.Screens.ScreenManager.Instance!.TopScreen);
        Assert.Equal(message, screen.messageText.text);
        Assert.NotEmpty(host.Renderer.TextsDrawn);
    }

    [Fact]
    public void LoadSongPrefersTheEditedCopyAndKeepsTheOldValueOnFailure()
    {
        using var host = Host(Rows("1,Tune,x,0,c,tune,0,1,0,1,", "2,Lost,x,0,c,missing,0,1,0,1,"));
        var game = GameManager.Instance;
        SongTileData? data = null;
        // An edited copy lies in the data folder under the song's storeID with the extension
        // .bytes, and is preferred to the packaged JSON.
        File.WriteAllText(Path.Combine(host.DataPath, "tune.bytes"), "{\"name\":\"Edited\",\"speedModifier\":1.5}");
        game.LoadSong(game.SongList[0], ref data);
        Assert.Equal(("Edited", 1.5f), (data!.name, data.speedModifier));

        // Nothing exists for the storeID "missing", so the load fails and must leave the caller's
        // variable as it was.
        game.LoadSong(game.SongList[1], ref data);
        Assert.Equal("Edited", data!.name);

        // With the edited copy gone, the load falls back to the packaged file. Passing null for
        // the song still gives "Tune", the song that is current in this fresh profile.
        File.Delete(Path.Combine(host.DataPath, "tune.bytes"));
        game.LoadSong(null, ref data);
        Assert.Equal(("Tune", 1f), (data!.name, data.speedModifier));
    }

    [Fact]
    public void PlayersOwnSongStaysCurrentAcrossARestartThroughItsConversion()
    {
        // All four hosts below use this folder, so each one starts from the profile and cache that
        // the one before left, like a restart of the game.
        string data = Path.Combine(Path.GetTempPath(), "keyfall-own-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(Path.Combine(content, "songlist-English.csv"), Rows("1,Tune,x,0,c,tune,0,1,0,1,"));
        // The test creates no file at this path, so the song's data has to come from the cached
        // conversion.
        const string midi = "/home/player/Music/My song.mid";
        try
        {
            using (var host = new HeadlessHost(data, contentRoot: content))
            {
                var converted = new SongTileData("My song", null, midi, 0.2f, 3);
                converted.playTrack.notes.Add(new Note("C5", 0, 0, 60, 0.2f, 100));
                converted.tileTrack.notes.Add(new Note("C5", 0, 0, 60, 0.2f, 100));
                File.WriteAllText(ConvertedSongs.CachePath(midi, TileChoice.Default), Utils.SongTileDataToJson(converted));
                // The player's own song is identified by a hash of its path and carries the path
                // as its storeID.
                Profile.Instance.SongData = new SongData { id = ConvertedSongs.PathHash(midi), name = "My song", storeID = midi, externalSong = true };
            }
            using (var host = new HeadlessHost(data, contentRoot: content))
            {
                _ = GameManager.Instance;
                Assert.True(Profile.Instance.SongData!.externalSong);
                Assert.Equal(("My song", 1f), (GameManager.Instance.SongTileData!.name, GameManager.Instance.SongTileData.speedModifier));
                // 1e39 is beyond the largest float, about 3.4e38, so the next run finds a cache
                // that it cannot read.
                File.WriteAllText(ConvertedSongs.CachePath(midi, TileChoice.Default), "{\"name\":\"My song\",\"storeID\":\"" + midi + "\",\"timePerTile\":1e39}");
            }
            using (var host = new HeadlessHost(data, contentRoot: content))
            {
                // A cache that cannot be read is set aside and the catalogue takes over.
                _ = GameManager.Instance;
                Assert.Equal(1, Profile.Instance.SongData!.id);
                Assert.Single(Directory.GetFiles(data, Path.GetFileName(ConvertedSongs.CachePath(midi, TileChoice.Default)) + FileStore.CORRUPT_SUFFIX + "*"));
                // Makes the own song current again. Its cache has been moved aside by now, so the
                // last run meets a missing cache where this one met a damaged file.
                Profile.Instance.SongData = new SongData { id = ConvertedSongs.PathHash(midi), name = "My song", storeID = midi, externalSong = true };
            }
            using (var host = new HeadlessHost(data, contentRoot: content))
            {
                _ = GameManager.Instance;
                Assert.Equal(1, Profile.Instance.SongData!.id);
                Assert.Equal("Tune", GameManager.Instance.SongTileData!.name);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
