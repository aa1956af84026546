/*
 * Checks the content packaged beside the test assembly from two sides: as raw CSV rows, and as the
 * song list the game makes of it. A HeadlessHost has to exist before a test touches GameManager,
 * Profile or SongPlayer, and tests that compare two starts dispose the first host before creating
 * the second. The language of a start is set by writing the preferences file into the data folder
 * beforehand. Several tests gather their faults in a list and assert that it is empty, so one run
 * names all of them.
 */
using System.Text;
using CsvHelper;
using Keyfall.Platform;
using Keyfall.Platform.Headless;

namespace Keyfall.Tests.content;

/// <summary>The packaged catalogue and its songs, read the way the game reads them.</summary>
public class PackagedSongTests
{
    static readonly string Catalogue = Path.Combine(AppContext.BaseDirectory, "content", "songlist-English.csv");

    /// <summary>Every row of the catalogue file, published or not, as column name to cell.</summary>
    static List<Dictionary<string, string>> Rows()
    {
        using var reader = CsvReader.FromText(File.ReadAllText(Catalogue), new CsvReaderOptions { Separator = ',' });
        var headers = reader.Headers;
        var rows = new List<Dictionary<string, string>>();
        // Cells are paired with headers by position, and a null cell becomes an empty string. A
        // repeated column name makes ToDictionary throw, so the lookups by name below cannot pick
        // the wrong column.
        while (reader.Read())
            rows.Add(Enumerable.Range(0, headers.Count).ToDictionary(i => headers[i], i => reader.GetString(i) ?? ""));
        return rows;
    }

    [Fact]
    public void CatalogueHasItsElevenColumnsFreeSongsForEveryLevelAndAnUnpublishedRow()
    {
        // Pins the order as well as the names, since the font test below reads name and author by
        // index.
        Assert.Equal("ID,name,author,price,category,storeID,sort,level,ruby,status,beat", File.ReadLines(Catalogue).First());
        using var host = new HeadlessHost();
        var game = GameManager.Instance;

        Assert.Null(game.StartupError);
        Assert.True(game.SongsByLevel(1).Count >= 2, "several free songs at level 1");
        // Collects the levels from 1 to 10 that have no song, so that a failure lists them instead
        // of stopping at the first.
        int[] levelsWithoutFreeSong = Enumerable.Range(1, 10).Where(level => game.SongsByLevel(level).Count == 0).ToArray();
        Assert.Empty(levelsWithoutFreeSong);
        Assert.Contains(game.SongList, s => s.price > 0);
        Assert.Contains(game.SongList, s => s.ruby > 0);
        Assert.Contains(game.SongList, s => s.price < 0);
        // Unpublished rows have to come from the raw file, because the game's list leaves them
        // out. The NotEmpty check keeps the last assertion from passing merely because there was
        // nothing to look for.
        var hidden = Rows().Where(r => r["status"] == "0").Select(r => r["storeID"]).ToList();
        Assert.NotEmpty(hidden);
        Assert.DoesNotContain(game.SongList, s => hidden.Contains(s.storeID!));
    }

    /// <summary>A host started in a language, as after the player chose it and the game started again.</summary>
    static HeadlessHost HostIn(SystemLanguage language, string? dataPath = null)
    {
        // Without a given path each call gets a folder of its own, so no saved state carries over.
        // Passing the same path twice imitates a restart on the same data.
        dataPath ??= Path.Combine(Path.GetTempPath(), "keyfall-language-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        // Must be written before the host is created, since the game takes its language at
        // startup. The text is a JSON object with the language's number as its single entry, the
        // doubled braces being literal ones. An existing preferences file is replaced whole, so
        // other preferences of an earlier run in that folder are lost.
        File.WriteAllText(Path.Combine(dataPath, PlayerPrefs.FILE_NAME), $"{{\"{Localization.LANGUAGE_KEY}\":{(int)language}}}");
        var host = new HeadlessHost(dataPath);
        // The first screen's manager starts the game.
        Assert.NotNull(GameManager.Instance);
        return host;
    }

    /// <summary>
    /// Starts the game twice per case, first with default settings and then in the case's language.
    /// The names show that the right file was read; the tuples show that translation changed
    /// nothing else.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Frère Jacques", "Traditional")]
    [InlineData(SystemLanguage.Vietnamese, "Kìa con bướm vàng", "Dân gian")]
    [InlineData(SystemLanguage.French, "Frère Jacques", "Traditionnel")]
    [InlineData(SystemLanguage.German, "Bruder Jakob", "Traditionell")]
    [InlineData(SystemLanguage.Spanish, "Martinillo", "Tradicional")]
    [InlineData(SystemLanguage.Portuguese, "Frei Martinho", "Tradicional")]
    [InlineData(SystemLanguage.Italian, "Fra Martino", "Tradizionale")]
    [InlineData(SystemLanguage.Russian, "Братец Яков", "Народная")]
    [InlineData(SystemLanguage.Indonesian, "Frère Jacques", "Tradisional")]
    [InlineData(SystemLanguage.Polish, "Panie Janie", "Tradycyjna")]
    [InlineData(SystemLanguage.Turkish, "Tembel Çocuk", "Geleneksel")]
    public void TheGameReadsTheCatalogueOfItsLanguageWithTheEnglishRows(SystemLanguage language, string name, string author)
    {
        // Holds plain values rather than song objects, taken while the first host is alive, so the
        // comparison does not depend on a game that has been disposed. Only fields that must not
        // vary with the language are included.
        List<(int, string?, int, int, int, int)> english;
        using (var host = new HeadlessHost())
            english = GameManager.Instance.SongList.Select(s => (s.id, s.storeID, s.price, s.ruby, s.level, s.beat)).ToList();

        using (var host = HostIn(language))
        {
            var songs = GameManager.Instance.SongList;
            Assert.Null(GameManager.Instance.StartupError);
            Assert.Equal(english, songs.Select(s => (s.id, s.storeID, s.price, s.ruby, s.level, s.beat)));
            Assert.Equal((name, author), songs.Where(s => s.storeID == "frere_jacques").Select(s => (s.name, s.author)).Single());
            // The store ID is passed as the failure message, so a blank title or composer can be
            // traced to its song.
            Assert.All(songs, s => Assert.False(string.IsNullOrWhiteSpace(s.name) || string.IsNullOrWhiteSpace(s.author), s.storeID));
        }
    }

    [Fact]
    public void EveryTitleAndComposerInEveryLanguageIsDrawnByTheGamesFont()
    {
        // Names come from the game's own font, never from a system font that may be missing.
        var fonts = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Fonts"), "*.ttf")
            .Select(f => Keyfall.Desktop.FontCoverage.Read(File.ReadAllBytes(f))).ToList();
        // Needed because All is true for an empty list: with no fonts found, every character would
        // count as covered.
        Assert.NotEmpty(fonts);
        var missing = new List<string>();
        // The pattern picks up catalogues by file name, so one added for a new language is checked
        // without a change here.
        foreach (string file in Directory.GetFiles(Path.GetDirectoryName(Catalogue)!, "songlist-*.csv"))
        {
            using var reader = CsvReader.FromText(File.ReadAllText(file), new CsvReaderOptions { Separator = ',' });
            // Columns 1 and 2 are name and author. Walking runes instead of chars keeps a
            // character stored as a surrogate pair whole. Every font found must have the
            // character, so one font cannot make up for a gap in another; a missing "é" would be
            // listed as U+00E9.
            while (reader.Read())
                foreach (string text in new[] { reader.GetString(1), reader.GetString(2) })
                    foreach (Rune rune in text.EnumerateRunes())
                        if (!fonts.All(f => f.Has(rune.Value))) missing.Add($"{Path.GetFileName(file)}: \"{text}\" has U+{rune.Value:X4}");
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Saves a song under English, then starts again in German on the same folder. The title must
    /// follow the new language, not the one it was saved in.
    /// </summary>
    [Fact]
    public void TheSavedSongIsNamedInTheLanguageTheGameStartsIn()
    {
        string data = Path.Combine(Path.GetTempPath(), "keyfall-language-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = HostIn(SystemLanguage.English, data))
            {
                Profile.Instance.SongData = GameManager.Instance.SongList.Find(s => s.storeID == "swan_lake");
                Profile.Instance.SaveData();
            }
            using (var host = HostIn(SystemLanguage.German, data))
            {
                var current = Profile.Instance.SongData;
                Assert.Equal("Schwanensee", current?.name);
                // Asks for the same object, not an equal one: the profile has to point at the
                // entry of the current catalogue rather than at a copy restored from the save.
                Assert.Same(GameManager.Instance.SongList.Find(s => s.storeID == "swan_lake"), current);
            }
        }
        finally
        {
            // Both hosts are disposed by the time this runs, as their using blocks end inside the
            // try. It also runs when an assertion fails.
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void EveryCatalogueRowLoadsTileDataWithNotesToPlayAndTilesToTap()
    {
        using var host = new HeadlessHost();
        var faults = new List<string>();
        // Goes through the raw rows, so unpublished songs are checked too. Each row reports at
        // most its first fault, and the order matters: the later conditions use the song that the
        // first has shown to be loaded. WhyUnplayable gives null for a playable song. Titles are
        // compared with the English catalogue, the one Rows reads.
        foreach (var row in Rows())
        {
            string storeID = row["storeID"];
            if (!Utils.TryLoadSongTileData(storeID, out SongTileData? song) || song == null) faults.Add($"{storeID}: does not load");
            else if (SongCheck.WhyUnplayable(song) is { } problem) faults.Add($"{storeID}: {problem}");
            else if (song.storeID != storeID || song.name != row["name"]) faults.Add($"{storeID}: names \"{song.name}\" ({song.storeID})");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void EverySongWithABeatHasItsClip()
    {
        using var host = new HeadlessHost();
        var beatSongs = GameManager.Instance.SongList.Where(s => s.beat > 0).ToList();
        Assert.NotEmpty(beatSongs);
        foreach (SongData song in beatSongs)
            SongPlayer.Instance.LoadBeat(GameConstanst.BEAT_PATH_RESOURCE + song.storeID);

        // A clip that cannot be loaded is looked for in the log, because the loop above would
        // otherwise run through without a sign of it.
        Assert.DoesNotContain(host.LogLines, l => l.message.StartsWith("Can not load the beat"));
        string[] clips = host.Audio.LoadedFiles.Where(f => f.Contains("beat")).Select(f => Path.GetFileName(f)).ToArray();
        // Compares in order, so each clip must have been loaded once and in the sequence of the
        // songs.
        Assert.Equal(beatSongs.Select(s => s.storeID + ".ogg"), clips);
        // Ogg data starts with the bytes "OggS", so a file of another format that was merely
        // renamed to .ogg fails here.
        Assert.All(clips, clip => Assert.Equal("OggS"u8.ToArray(), File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "beat", clip))[..4]));
    }
}
