using System.Globalization;
using System.Text.RegularExpressions;
using CsvHelper;

namespace Keyfall.Content;

/// <summary>
/// The song catalogue songlist-English.csv, authored in content-src and copied once it is checked: the eleven
/// columns, a song for every row, free songs for every level a player climbs through, and songs of every kind
/// the home screen lists (coins, diamonds, advertisements, beat clips, a row left unpublished).
/// </summary>
public partial class CatalogueBuilder(ContentPaths paths) : IContentStep
{
    public const string FileName = "songlist-English.csv";
    public static readonly string[] Columns = ["ID", "name", "author", "price", "category", "storeID", "sort", "level", "ruby", "status", "beat"];

    /// <summary>Levels 1 to this one each have a free song, offered at the level-up.</summary>
    const int LevelsWithFreeSongs = 10;
    const int FreeSongsAtFirstLevel = 2;

    public string Name => "catalogue";

    string SourceFile => Path.Combine(paths.Source, FileName);

    string OutputFile => Path.Combine(paths.Output, FileName);

    public void Build()
    {
        Check(Read(SourceFile));
        File.Copy(SourceFile, paths.OutputFile(FileName), overwrite: true);
    }

    public void Verify()
    {
        if (!File.Exists(OutputFile) || !File.ReadAllBytes(OutputFile).SequenceEqual(File.ReadAllBytes(SourceFile)))
            throw new InvalidDataException($"{OutputFile} differs from {SourceFile}: rebuild");
        List<CatalogueRow> rows = Read(OutputFile);
        Check(rows);
        foreach (CatalogueRow row in rows)
        {
            string tileData = Path.Combine(paths.Output, "songs", row.StoreId + ".json");
            if (!File.Exists(tileData)) throw new InvalidDataException($"{FileName} line {row.Line}: {tileData} missing");
        }
        var published = rows.Where(r => r.Published).ToList();
        Console.WriteLine($"  {rows.Count} rows, {published.Count} published: {published.Count(r => r.Free)} free " +
                          $"(levels {string.Join(" ", published.Where(r => r.Free).GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g => $"{g.Key}:{g.Count()}"))}), " +
                          $"{published.Count(r => r.Price > 0)} for coins, {published.Count(r => r.Ruby > 0)} for diamonds, " +
                          $"{published.Count(r => r.Price < 0)} for an advertisement, {published.Count(r => r.Beat > 0)} with a beat clip");
    }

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
            string at = $"{FileName} line {row.Line}";
            if (!SafeStoreId().IsMatch(row.StoreId)) throw new InvalidDataException($"{at}: storeID \"{row.StoreId}\" must be lower-case letters, digits and '_'");
            if (!scores.TryGetValue(row.StoreId, out SongScore? score)) throw new InvalidDataException($"{at}: no song {paths.ScoreFile(row.StoreId)}");
            if (row.Name != score.Name || row.Author != score.Author)
                throw new InvalidDataException($"{at}: \"{row.Name}\" by {row.Author}, but the song says \"{score.Name}\" by {score.Author}");
            if (row.Id <= 0 || row.Price < -1 || row.Ruby < 0 || row.Level < 1 || row.Status is not (0 or 1) || row.Beat is not (-1 or > 0))
                throw new InvalidDataException($"{at}: a number out of range");
            if (row.Price != 0 && row.Ruby != 0) throw new InvalidDataException($"{at}: a song is sold for coins, for diamonds or for an advertisement, not two of them");
            if (row.Category == "") throw new InvalidDataException($"{at}: no category");
        }
        Unique(rows, r => r.Id, "ID");
        Unique(rows, r => r.StoreId, "storeID");
        Unique(rows, r => r.Sort, "sort");
        string[] unlisted = scores.Keys.Except(rows.Select(r => r.StoreId)).ToArray();
        if (unlisted.Length > 0) throw new InvalidDataException($"{FileName} lists no row for {string.Join(", ", unlisted)}");

        var published = rows.Where(r => r.Published).ToList();
        // A new player's first song is the first published row.
        if (published.Count == 0 || !published[0].Free || published[0].Level != 1) throw new InvalidDataException($"{FileName}: the first published song must be free, at level 1");
        for (int level = 1; level <= LevelsWithFreeSongs; level++)
        {
            int free = published.Count(r => r.Free && r.Level == level);
            if (free < (level == 1 ? FreeSongsAtFirstLevel : 1)) throw new InvalidDataException($"{FileName}: {free} free songs at level {level}");
        }
        if (!published.Any(r => r.Price > 0) || !published.Any(r => r.Ruby > 0) || !published.Any(r => r.Price < 0) || !published.Any(r => r.Beat > 0))
            throw new InvalidDataException($"{FileName}: needs songs for coins, for diamonds, for an advertisement and with a beat clip");
        if (published.Count == rows.Count) throw new InvalidDataException($"{FileName}: needs a row left unpublished (status 0)");
    }

    static void Unique<T>(List<CatalogueRow> rows, Func<CatalogueRow, T> key, string column)
    {
        var twice = rows.GroupBy(key).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new InvalidDataException($"{FileName}: {column} {twice.Key} on lines {string.Join(", ", twice.Select(r => r.Line))}");
    }

    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex SafeStoreId();
}
