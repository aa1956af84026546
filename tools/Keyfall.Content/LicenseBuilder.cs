/*
 * Build copies the files directly inside the source LICENSES folder over their namesakes in the
 * output, and Verify walks the same source list, throwing at the first copy that is missing or
 * reads differently.
 */
namespace Keyfall.Content;

/// <summary>The authored credits in content-src/LICENSES (the list of every third-party item, attributions), copied as they are.</summary>
public class LicenseBuilder(ContentPaths paths) : IContentStep
{
    public string Name => "licenses";

    string SourceFolder => Path.Combine(paths.Source, "LICENSES");

    public void Build()
    {
        foreach (string file in Directory.GetFiles(SourceFolder))
            File.Copy(file, paths.OutputFile(Path.Combine("LICENSES", Path.GetFileName(file))), overwrite: true);
    }

    public void Verify()
    {
        // The source list drives the check, so an extra output file, such as the licence
        // PianoBuilder adds, passes.
        foreach (string file in Directory.GetFiles(SourceFolder))
        {
            string copy = Path.Combine(paths.Licenses, Path.GetFileName(file));
            if (!File.Exists(copy) || File.ReadAllText(copy) != File.ReadAllText(file))
                throw new InvalidDataException($"{copy} differs from {file}: rebuild");
        }
    }
}
