using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using CsvHelper;

namespace Keyfall.Content;

/// <summary>
/// The song catalogue, one file songlist-&lt;Language&gt; for each language of the interface texts. The English
/// one is authored in content-src and copied once it is checked: the eleven columns, a song for every row,
/// free songs for every level a player climbs through, and songs of every kind the home screen lists (coins,
/// diamonds, advertisements, beat clips, a row left unpublished). Every other language's file is written from
/// it, with the titles and composers of SongNames.csv, and must hold the same rows in the same order.
/// </summary>
public partial class CatalogueBuilder(ContentPaths paths) : IContentStep
{
    public const string EnglishLanguage = "English";
    public static readonly string[] Columns = ["ID", "name", "author", "price", "category", "storeID", "sort", "level", "ruby", "status", "beat"];

    /// <summary>Levels 1 to this one each have a free song, offered at the level-up.</summary>
    const int LevelsWithFreeSongs = 12;
    const int FreeSongsAtFirstLevel = 2;

    public string Name => "catalogue";

    public static string FileName(string language) => $"songlist-{language}.csv";

    string EnglishSource => Path.Combine(paths.Source, FileName(EnglishLanguage));

    string OutputFile(string language) => Path.Combine(paths.Output, FileName(language));

    public void Build()
    {
        List<CatalogueRow> english = Read(EnglishSource);
        Check(english);
        File.Copy(EnglishSource, paths.OutputFile(FileName(EnglishLanguage)), overwrite: true);
        SongNames names = Names(english);
        foreach (string language in names.Languages)
            File.WriteAllText(paths.OutputFile(FileName(language)), Write(Translate(english, names, language)));
    }

    public void Verify()
    {
        string englishFile = OutputFile(EnglishLanguage);
        if (!File.Exists(englishFile) || !File.ReadAllBytes(englishFile).SequenceEqual(File.ReadAllBytes(EnglishSource)))
            throw new InvalidDataException($"{englishFile} differs from {EnglishSource}: rebuild");
        List<CatalogueRow> rows = Read(englishFile);
        Check(rows);
        foreach (CatalogueRow row in rows)
        {
            string tileData = Path.Combine(paths.Output, "songs", row.StoreId + ".json");
            if (!File.Exists(tileData)) throw new InvalidDataException($"{FileName(EnglishLanguage)} line {row.Line}: {tileData} missing");
        }
        SongNames names = Names(rows);
        foreach (string language in names.Languages)
        {
            string file = OutputFile(language);
            if (!File.Exists(file)) throw new InvalidDataException($"{file} missing: rebuild");
            ExpectSameRows(rows, Read(file), language);
            if (File.ReadAllText(file) != Write(Translate(rows, names, language)))
                throw new InvalidDataException($"{file} does not give the names of {SongNames.FileName}: rebuild");
        }
        string[] strays = Directory.GetFiles(paths.Output, FileName("*")).Select(f => Path.GetFileName(f)!)
            .Except(names.Languages.Append(EnglishLanguage).Select(FileName)).ToArray();
        if (strays.Length > 0) throw new InvalidDataException($"{paths.Output} holds {string.Join(", ", strays)}, for a language the game does not speak");

        var published = rows.Where(r => r.Published).ToList();
        Console.WriteLine($"  {rows.Count} rows in {names.Languages.Length + 1} languages, {published.Count} published: {published.Count(r => r.Free)} free " +
                          $"(levels {string.Join(" ", published.Where(r => r.Free).GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g => $"{g.Key}:{g.Count()}"))}), " +
                          $"{published.Count(r => r.Price > 0)} for coins, {published.Count(r => r.Ruby > 0)} for diamonds, " +
                          $"{published.Count(r => r.Price < 0)} for an advertisement, {published.Count(r => r.Beat > 0)} with a beat clip");
    }

    /// <summary>
    /// The names table, which must name every title and composer of the catalogue, and nothing else, in each
    /// language of the interface texts besides English.
    /// </summary>
    SongNames Names(List<CatalogueRow> english)
    {
        SongNames names = SongNames.Read(Path.Combine(paths.Source, SongNames.FileName));
        string[] spoken = InterfaceLanguages(paths).Where(l => l != EnglishLanguage).ToArray();
        if (!names.Languages.SequenceEqual(spoken))
            throw new InvalidDataException($"{SongNames.FileName} gives {string.Join(" ", names.Languages)}; the game speaks English and {string.Join(" ", spoken)}");
        var used = english.SelectMany(r => new[] { r.Name, r.Author }).Distinct().ToList();
        foreach (string language in names.Languages)
            foreach (string text in used)
                names.In(language, text);
        names.ExpectOnly(used);
        return names;
    }

    /// <summary>The languages of the interface texts' header, the columns after the id.</summary>
    static string[] InterfaceLanguages(ContentPaths paths)
    {
        using var csv = CsvReader.FromText(File.ReadAllText(Path.Combine(paths.Source, "Localization.csv")), new CsvReaderOptions { Separator = ',' });
        return Enumerable.Range(1, csv.Headers.Count - 1).Select(i => csv.Headers[i]).ToArray();
    }

    static List<CatalogueRow> Translate(List<CatalogueRow> english, SongNames names, string language) =>
        english.Select(r => r.Named(names.In(language, r.Name), names.In(language, r.Author))).ToList();

    /// <summary>
    /// A language's catalogue holds the English rows in the English order, each with the same ID, song, prices,
    /// chart position, level, status and beat clip; only the title and the composer are its own.
    /// </summary>
    public static void ExpectSameRows(List<CatalogueRow> english, List<CatalogueRow> other, string language)
    {
        string file = FileName(language);
        if (other.Count != english.Count) throw new InvalidDataException($"{file}: {other.Count} rows, the English catalogue {english.Count}");
        for (int i = 0; i < english.Count; i++)
        {
            CatalogueRow e = english[i], o = other[i];
            var differ = new List<string>();
            if (o.Id != e.Id) differ.Add($"ID {o.Id}, not {e.Id}");
            if (o.StoreId != e.StoreId) differ.Add($"storeID {o.StoreId}, not {e.StoreId}");
            if (o.Price != e.Price) differ.Add($"price {o.Price}, not {e.Price}");
            if (o.Ruby != e.Ruby) differ.Add($"ruby {o.Ruby}, not {e.Ruby}");
            if (o.Level != e.Level) differ.Add($"level {o.Level}, not {e.Level}");
            if (o.Sort != e.Sort) differ.Add($"sort {o.Sort}, not {e.Sort}");
            if (o.Category != e.Category) differ.Add($"category {o.Category}, not {e.Category}");
            if (o.Status != e.Status) differ.Add($"status {o.Status}, not {e.Status}");
            if (o.Beat != e.Beat) differ.Add($"beat {o.Beat}, not {e.Beat}");
            if (o.Name.Trim() == "" || o.Author.Trim() == "") differ.Add("no name or no author");
            if (differ.Count > 0) throw new InvalidDataException($"{file} line {o.Line}: {string.Join(", ", differ)} as in the English catalogue's line {e.Line}");
        }
    }

    /// <summary>A catalogue file: the header, then one line per row, a cell quoted when it holds a comma or a quote.</summary>
    static string Write(List<CatalogueRow> rows)
    {
        var text = new StringBuilder(string.Join(",", Columns)).Append('\n');
        foreach (CatalogueRow r in rows)
        {
            string[] cells =
            [
                Number(r.Id), Quoted(r.Name), Quoted(r.Author), Number(r.Price), Quoted(r.Category), r.StoreId,
                Number(r.Sort), Number(r.Level), Number(r.Ruby), Number(r.Status), r.Beat < 0 ? "" : Number(r.Beat),
            ];
            text.Append(string.Join(",", cells)).Append('\n');
        }
        return text.ToString();
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    static string Quoted(string cell) => cell.Contains(',') || cell.Contains('"') ? "\"" + cell.Replace("\"", "\"\"") + "\"" : cell;

    /// <summary>The rows of a catalogue file; throws on a wrong header, a short row or a cell that is not what its column holds.</summary>
    public static List<CatalogueRow> Read(string path)
    {
        var rows = new List<CatalogueRow>();
        var options = new CsvReaderOptions { HasHeader = false, Separator = ',', Quote = '"', MalformedData = CsvMalformedDataHandling.Throw };
        try
        {
            using var reader = CsvReader.FromText(File.ReadAllText(path), options);
            bool header = true;
            while (reader.Read())
            {
                string[] cells = reader.Current.ToArray();
                int line = (int)reader.RowNumber;
                if (header)
                {
                    if (!cells.SequenceEqual(Columns)) throw new InvalidDataException($"{path}: the header must be {string.Join(",", Columns)}");
                    header = false;
                    continue;
                }
                if (cells.Length != Columns.Length) throw new InvalidDataException($"{path} line {line}: {cells.Length} cells, expected {Columns.Length}");
                int Number(int column)
                {
                    return int.TryParse(cells[column], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
                        ? value
                        : throw new InvalidDataException($"{path} line {line}: {Columns[column]} \"{cells[column]}\" is not a whole number");
                }
                rows.Add(new CatalogueRow
                {
                    Line = line,
                    Id = Number(0),
                    Name = cells[1],
                    Author = cells[2],
                    Price = Number(3),
                    Category = cells[4],
                    StoreId = cells[5],
                    Sort = Number(6),
                    Level = Number(7),
                    Ruby = Number(8),
                    Status = Number(9),
                    Beat = cells[10] == "" ? -1 : Number(10),
                });
            }
        }
        catch (CsvFormatException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
        return rows;
    }

    /// <summary>Checks every row against its song and the catalogue as a whole against what the game's lists need.</summary>
    void Check(List<CatalogueRow> rows)
    {
        var scores = SongBuilder.ReadScores(paths).ToDictionary(s => s.StoreId);
        foreach (CatalogueRow row in rows)
        {
            string at = $"{FileName(EnglishLanguage)} line {row.Line}";
            if (!SafeStoreId().IsMatch(row.StoreId)) throw new InvalidDataException($"{at}: storeID \"{row.StoreId}\" must be lower-case letters, digits and '_'");
            if (!scores.TryGetValue(row.StoreId, out SongScore? score)) throw new InvalidDataException($"{at}: no song {paths.ScoreFile(row.StoreId)}");
            if (row.Name != score.Name || row.Author != score.Author)
                throw new InvalidDataException($"{at}: \"{row.Name}\" by {row.Author}, but the song says \"{score.Name}\" by {score.Author}");
            // A song with a beat clip scrolls at the clip's pace, whatever speed its tile data asks for.
            if (row.Beat > 0 && score.Speed != 1) throw new InvalidDataException($"{at}: a song with a beat clip plays at speed 1, not {score.Speed}");
            if (row.Id <= 0 || row.Price < -1 || row.Ruby < 0 || row.Level < 1 || row.Status is not (0 or 1) || row.Beat is not (-1 or > 0))
                throw new InvalidDataException($"{at}: a number out of range");
            if (row.Price != 0 && row.Ruby != 0) throw new InvalidDataException($"{at}: a song is sold for coins, for diamonds or for an advertisement, not two of them");
            if (row.Category == "") throw new InvalidDataException($"{at}: no category");
        }
        Unique(rows, r => r.Id, "ID");
        Unique(rows, r => r.StoreId, "storeID");
        Unique(rows, r => r.Sort, "sort");
        string[] unlisted = scores.Keys.Except(rows.Select(r => r.StoreId)).ToArray();
        if (unlisted.Length > 0) throw new InvalidDataException($"{FileName(EnglishLanguage)} lists no row for {string.Join(", ", unlisted)}");

        var published = rows.Where(r => r.Published).ToList();
        // A new player's first song is the first published row.
        if (published.Count == 0 || !published[0].Free || published[0].Level != 1) throw new InvalidDataException($"{FileName(EnglishLanguage)}: the first published song must be free, at level 1");
        for (int level = 1; level <= LevelsWithFreeSongs; level++)
        {
            int free = published.Count(r => r.Free && r.Level == level);
            if (free < (level == 1 ? FreeSongsAtFirstLevel : 1)) throw new InvalidDataException($"{FileName(EnglishLanguage)}: {free} free songs at level {level}");
        }
        if (!published.Any(r => r.Price > 0) || !published.Any(r => r.Ruby > 0) || !published.Any(r => r.Price < 0) || !published.Any(r => r.Beat > 0))
            throw new InvalidDataException($"{FileName(EnglishLanguage)}: needs songs for coins, for diamonds, for an advertisement and with a beat clip");
        if (published.Count == rows.Count) throw new InvalidDataException($"{FileName(EnglishLanguage)}: needs a row left unpublished (status 0)");
    }

    static void Unique<T>(List<CatalogueRow> rows, Func<CatalogueRow, T> key, string column)
    {
        var twice = rows.GroupBy(key).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new InvalidDataException($"{FileName(EnglishLanguage)}: {column} {twice.Key} on lines {string.Join(", ", twice.Select(r => r.Line))}");
    }

    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex SafeStoreId();
}
