/*
 * Publishes the text table only after Check has read it through, so a bad source throws before the
 * old output is overwritten. Verify first demands an output identical to the source, then runs the
 * same Check on it. Check also yields the counts that Verify prints.
 */
using CsvHelper;

namespace Keyfall.Content;

/// <summary>
/// The interface texts Localization.csv, authored in content-src and copied once every text has a field
/// for each language of the header, and no id appears twice.
/// </summary>
public class LocalizationBuilder(ContentPaths paths) : IContentStep
{
    const string FileName = "Localization.csv";

    public string Name => "texts";

    string SourceFile => Path.Combine(paths.Source, FileName);

    string OutputFile => Path.Combine(paths.Output, FileName);

    public void Build()
    {
        Check(SourceFile);
        File.Copy(SourceFile, paths.OutputFile(FileName), overwrite: true);
    }

    public void Verify()
    {
        // Compares bytes, not decoded text, so a changed line ending or byte order mark also
        // counts as a difference.
        if (!File.Exists(OutputFile) || !File.ReadAllBytes(OutputFile).SequenceEqual(File.ReadAllBytes(SourceFile)))
            throw new InvalidDataException($"{OutputFile} differs from {SourceFile}: rebuild");
        var (texts, languages) = Check(OutputFile);
        Console.WriteLine($"  {texts} texts in {languages} languages");
    }

    static (int texts, int languages) Check(string path)
    {
        using var csv = CsvReader.FromText(File.ReadAllText(path), new CsvReaderOptions { Separator = ',' });
        int columns = csv.Headers.Count;
        // Ordinal comparison keeps ids that differ only in case apart.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        int texts = 0;
        while (csv.Read())
        {
            string id = csv.GetString(0);
            // Must precede the loop below, which reads fields up to the header's count.
            if (csv.FieldCount != columns) throw new InvalidDataException($"{path}: \"{id}\" has {csv.FieldCount} fields, not {columns}");
            if (!ids.Add(id)) throw new InvalidDataException($"{path}: \"{id}\" appears twice");
            for (int i = 1; i < columns; i++)
                if (csv.GetString(i).Length == 0) throw new InvalidDataException($"{path}: \"{id}\" has no {csv.Headers[i]} text");
            texts++;
        }
        // Column 0 holds the id, so four columns mean three languages.
        return (texts, columns - 1);
    }
}
