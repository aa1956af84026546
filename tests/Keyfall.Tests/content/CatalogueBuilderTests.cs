/*
 * Runs the catalogue builder against a throwaway folder tree and checks what it writes, what its
 * check accepts and what it refuses. The constructor copies the repository's sources into a
 * uniquely named temp folder and builds there; xUnit creates a new instance per test case, so each
 * case starts from freshly built catalogues and may damage them freely. Tests then either edit a
 * built file under content and expect Verify to throw, or edit a source under content-src and
 * expect Build to throw. Dispose removes the folder afterwards.
 */
using Keyfall.Content;

namespace Keyfall.Tests.content;

/// <summary>
/// The content builder's catalogues in every language, built into a scratch copy of the repository's song
/// sources and then spoilt one way at a time: the check names the file and what no longer agrees.
/// </summary>
public class CatalogueBuilderTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "keyfall-catalogues-" + Guid.NewGuid().ToString("N"));
    readonly CatalogueBuilder builder;

    public CatalogueBuilderTests()
    {
        var repository = ContentPaths.FindRoot();
        var paths = new ContentPaths(root);
        // This call has to come before the loop below: the scores lie in content-src/songs, so
        // creating their folder also creates content-src, and File.Copy does not create missing
        // folders.
        CopyFiles(repository.Scores, paths.Scores, "*.txt");
        CopyFiles(Path.Combine(repository.Output, "songs"), Path.Combine(paths.Output, "songs"), "*.json");
        foreach (string file in new[] { CatalogueBuilder.FileName(CatalogueBuilder.EnglishLanguage), SongNames.FileName, "Localization.csv" })
            File.Copy(Path.Combine(repository.Source, file), Path.Combine(paths.Source, file));
        builder = new CatalogueBuilder(paths);
        // Building here means that a fault in the repository's own sources fails all tests of this
        // class, not just one.
        builder.Build();
    }

    public void Dispose() => Directory.Delete(root, true);

    static void CopyFiles(string from, string to, string pattern)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, pattern)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    string Output(string language) => Path.Combine(root, "content", CatalogueBuilder.FileName(language));

    [Fact]
    public void EveryLanguageGetsTheEnglishRowsWithItsOwnNames()
    {
        builder.Verify();
        List<CatalogueRow> english = CatalogueBuilder.Read(Output("English"));
        var german = CatalogueBuilder.Read(Output("German"));
        var russian = CatalogueBuilder.Read(Output("Russian"));
        // Compares ordered tuples, so a missing, extra or moved row fails as well as a changed
        // value. Name and author are left out because they differ by language.
        Assert.Equal(english.Select(r => (r.Id, r.StoreId, r.Price, r.Ruby, r.Level)), german.Select(r => (r.Id, r.StoreId, r.Price, r.Ruby, r.Level)));
        Assert.Equal(("Bruder Jakob", "Traditionell"), german.Where(r => r.StoreId == "frere_jacques").Select(r => (r.Name, r.Author)).Single());
        Assert.Equal(("К Элизе", "Людвиг ван Бетховен"), russian.Where(r => r.StoreId == "fur_elise").Select(r => (r.Name, r.Author)).Single());
    }

    public static TheoryData<string, Func<string[], string[]>, string> Spoilt => new()
    {
        { "French", lines => [lines[0], lines[2], lines[1], .. lines[3..]], "songlist-French.csv line 2: ID 2, not 1" },
        { "German", lines => lines.Select(l => l.StartsWith("17,") ? l.Replace(",50,", ",5,") : l).ToArray(), "price 5, not 50" },
        { "Polish", lines => lines[..^1], "songlist-Polish.csv: 41 rows, the English catalogue 42" },
        { "Russian", lines => lines.Select(l => l.StartsWith("42,") ? l.Replace(",42,12,", ",42,11,") : l).ToArray(), "level 11, not 12" },
        { "Spanish", lines => lines.Select(l => l.StartsWith("25,") ? l.Replace(",0,0,", ",0,1,") : l).ToArray(), "status 1, not 0" },
        { "Turkish", lines => lines.Select(l => l.Replace("Kuğu Gölü", "Swan Lake")).ToArray(), "songlist-Turkish.csv does not give the names of SongNames.csv" },
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void ACatalogueThatNoLongerAgreesFailsTheCheck(string language, Func<string[], string[]> spoil, string expected)
    {
        string file = Output(language);
        File.WriteAllLines(file, spoil(File.ReadAllLines(file)));

        // Assert.Throws accepts exactly InvalidDataException, not a derived type, so a failure to
        // read the spoilt file cannot pass for a found disagreement.
        var e = Assert.Throws<InvalidDataException>(builder.Verify);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AMissingLanguageOrOneTheGameDoesNotSpeakFailsTheCheck()
    {
        // One move creates two faults, a missing language and an unknown one. Verify reports the
        // missing one first, which is why the second needs another round.
        File.Move(Output("Italian"), Output("Klingon"));
        Assert.Contains("songlist-Italian.csv missing", Assert.Throws<InvalidDataException>(builder.Verify).Message);

        // Building again restores the Italian file but leaves the Klingon one in place, so only
        // the surplus file remains to be reported.
        builder.Build();
        Assert.Contains("songlist-Klingon.csv, for a language the game does not speak", Assert.Throws<InvalidDataException>(builder.Verify).Message);
    }

    [Fact]
    public void ANameLeftUntranslatedStopsTheBuild()
    {
        string names = Path.Combine(root, "content-src", SongNames.FileName);
        // Blanks the cell at index 3, the German name, and keeps its comma so that the later
        // columns do not shift. The plain split relies on this row having no quoted comma.
        File.WriteAllLines(names, File.ReadAllLines(names).Select(l => l.StartsWith("Swan Lake,") ? string.Join(",", l.Split(',').Select((cell, i) => i == 3 ? "" : cell)) : l));

        Assert.Contains("\"Swan Lake\" has no German name", Assert.Throws<InvalidDataException>(builder.Build).Message);
    }

    [Fact]
    public void ASongWithABeatClipMustPlayAtSpeedOne()
    {
        string song = Path.Combine(root, "content-src", "songs", "jingle_bells.txt");
        // The score must contain exactly "speed: 1.0"; otherwise Replace changes nothing, Build
        // succeeds and the test fails for want of an exception.
        File.WriteAllText(song, File.ReadAllText(song).Replace("speed: 1.0", "speed: 1.1"));

        Assert.Contains("a song with a beat clip plays at speed 1, not 1.1", Assert.Throws<InvalidDataException>(builder.Build).Message);
    }
}
