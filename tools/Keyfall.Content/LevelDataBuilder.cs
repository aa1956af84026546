using System.Text.Json;

namespace Keyfall.Content;

/// <summary>The level table LevelData.json, authored in content-src and copied once the game's own reader accepts it.</summary>
public class LevelDataBuilder(ContentPaths paths) : IContentStep
{
    const string FileName = "LevelData.json";

    public string Name => "levels";

    string SourceFile => Path.Combine(paths.Source, FileName);

    public void Build()
    {
        Check(SourceFile);
        File.Copy(SourceFile, paths.OutputFile(FileName), overwrite: true);
    }

    public void Verify()
    {
        string output = Path.Combine(paths.Output, FileName);
        if (!File.Exists(output) || File.ReadAllText(output) != File.ReadAllText(SourceFile))
            throw new InvalidDataException($"{output} differs from {SourceFile}: rebuild");
        int[] table = Check(output);
        Console.WriteLine($"  {table.Length - 1} levels, the last from {table[^1]} experience");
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
}
