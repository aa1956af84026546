using System.Text.Json;

namespace Keyfall.Content;

/// <summary>
/// The level table LevelData.json, authored in content-src and copied once the game's own reader accepts it and
/// each level that brings free songs takes a fair number of plays of the songs a player has at that level.
/// </summary>
public class LevelDataBuilder(ContentPaths paths) : IContentStep
{
    const string FileName = "LevelData.json";

    /// <summary>
    /// Plays that a level from 1 to the highest one with free songs may take, each play one pass of a free song of
    /// that level or the one before; the songs of the first ten levels before the hard pieces came took 3 to 14.
    /// </summary>
    const double FewestPlays = 2.5, MostPlays = 15;

    public string Name => "levels";

    string SourceFile => Path.Combine(paths.Source, FileName);

    public void Build()
    {
        PlaysPerLevel(Check(SourceFile));
        File.Copy(SourceFile, paths.OutputFile(FileName), overwrite: true);
    }

    public void Verify()
    {
        string output = Path.Combine(paths.Output, FileName);
        if (!File.Exists(output) || File.ReadAllText(output) != File.ReadAllText(SourceFile))
            throw new InvalidDataException($"{output} differs from {SourceFile}: rebuild");
        int[] table = Check(output);
        double[] plays = PlaysPerLevel(table);
        Console.WriteLine($"  {table.Length - 1} levels, the last from {table[^1]} experience; plays per level " +
                          string.Join(" ", plays.Select((p, i) => $"{i + 1}:{p:F1}")) + $", {plays[..^1].Sum():F0} plays to level {plays.Length}");
    }

    /// <summary>
    /// Entry k (from 1) is the experience at which level k begins: level 1 from nothing, then ever more.
    /// Returns the table.
    /// </summary>
    static int[] Check(string path)
    {
        LevelDatabase table = JsonSerializer.Deserialize(File.ReadAllText(path), ProgressionJsonContext.Default.LevelDatabase)
            ?? throw new InvalidDataException($"{path} holds no level table");
        int[] exp = table.expDatabases;
        if (exp.Length < 3 || exp[1] != 0) throw new InvalidDataException($"{path}: level 1 must begin at 0 experience");
        for (int k = 2; k < exp.Length; k++)
            if (exp[k] <= exp[k - 1]) throw new InvalidDataException($"{path}: level {k} begins at {exp[k]}, not above level {k - 1}");
        return exp;
    }

    /// <summary>
    /// For each level from 1 to the highest with free songs, the plays it takes to pass: its experience divided
    /// by what one pass of the free songs of that level and the one before pays on average (one point a tile).
    /// </summary>
    double[] PlaysPerLevel(int[] table)
    {
        var tiles = SongBuilder.ReadScores(paths).ToDictionary(s => s.StoreId, s => s.TileGuide().Count);
        var free = CatalogueBuilder.Read(Path.Combine(paths.Source, CatalogueBuilder.FileName(CatalogueBuilder.EnglishLanguage)))
            .Where(r => r.Published && r.Free).ToList();
        int top = free.Max(r => r.Level);
        if (top >= table.Length - 1) throw new InvalidDataException($"{FileName}: songs reach level {top}, the table ends at level {table.Length - 1}");
        var plays = new double[top];
        for (int level = 1; level <= top; level++)
        {
            var songs = free.Where(r => r.Level == level || r.Level == level - 1).ToList();
            if (songs.Count == 0) throw new InvalidDataException($"{FileName}: no free song at level {level} or the one before");
            double perPlay = songs.Average(r => tiles[r.StoreId]) * GameConstanst.expRate;
            plays[level - 1] = (table[level + 1] - table[level]) / perPlay;
            if (plays[level - 1] is < FewestPlays or > MostPlays)
                throw new InvalidDataException($"{FileName}: level {level} takes {plays[level - 1]:F1} plays of its songs, not {FewestPlays} to {MostPlays}");
        }
        return plays;
    }
}
