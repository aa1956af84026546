using CsvHelper;

namespace Keyfall.Content;

/// <summary>
/// The song titles and composers' names of the catalogue in each language the game speaks, authored in
/// content-src/SongNames.csv: a header "English" followed by the other languages, then one record per title
/// or composer as the English catalogue spells it, with its name in each of those languages.
/// </summary>
public class SongNames
{
    public const string FileName = "SongNames.csv";

    readonly string path;
    readonly Dictionary<string, Dictionary<string, string>> names = new(StringComparer.Ordinal);

    /// <summary>The languages besides English, in the order of the header.</summary>
    public readonly string[] Languages;

    SongNames(string path, string[] languages)
    {
        this.path = path;
        Languages = languages;
    }

    /// <summary>Reads the table; every record must name itself in every language, and none may appear twice.</summary>
    public static SongNames Read(string path)
    {
        if (!File.Exists(path)) throw new InvalidDataException($"{path} missing");
        using var csv = CsvReader.FromText(File.ReadAllText(path), new CsvReaderOptions { Separator = ',' });
        var header = csv.Headers;
        if (header.Count < 2 || header[0] != CatalogueBuilder.EnglishLanguage)
            throw new InvalidDataException($"{path}: the header must be English followed by the other languages");
        var table = new SongNames(path, Enumerable.Range(1, header.Count - 1).Select(i => header[i]).ToArray());
        while (csv.Read())
        {
            string english = csv.GetString(0);
            if (csv.FieldCount != header.Count) throw new InvalidDataException($"{path}: \"{english}\" has {csv.FieldCount} fields, not {header.Count}");
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 1; i < header.Count; i++)
            {
                string name = csv.GetString(i).Trim();
                if (name.Length == 0) throw new InvalidDataException($"{path}: \"{english}\" has no {header[i]} name");
                row[header[i]] = name;
            }
            if (!table.names.TryAdd(english, row)) throw new InvalidDataException($"{path}: \"{english}\" appears twice");
        }
        return table;
    }

    /// <summary>The name in a language of a title or composer of the English catalogue.</summary>
    public string In(string language, string english) =>
        names.TryGetValue(english, out var row) && row.TryGetValue(language, out string? name)
            ? name
            : throw new InvalidDataException($"{path} has no {language} name for \"{english}\"");

    /// <summary>Every record is a title or a composer of the catalogue, so no name is left behind when a song goes.</summary>
    public void ExpectOnly(IEnumerable<string> used)
    {
        string[] unused = names.Keys.Except(used).ToArray();
        if (unused.Length > 0) throw new InvalidDataException($"{path} names \"{string.Join("\", \"", unused)}\", which the catalogue does not hold");
    }
}
