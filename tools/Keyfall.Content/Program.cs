using Keyfall.Content;

// Makes content/ from content-src/ and the installed packages, then checks what it made.
//   dotnet run --project tools/Keyfall.Content [-- [--verify] [--piano-samples DIR] [STEP...]]
// --verify checks content/ without building; STEP picks some of:
//   licenses fonts piano sounds soundfonts songs catalogue beat levels texts themes.

var paths = ContentPaths.FindRoot();
bool verifyOnly = false;
string pianoSamples = PianoBuilder.DefaultSampleFolder;
var chosen = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--verify") verifyOnly = true;
    else if (args[i] == "--piano-samples" && i + 1 < args.Length) pianoSamples = args[++i];
    else chosen.Add(args[i]);
}

IContentStep[] steps =
[
    new LicenseBuilder(paths),
    new FontBuilder(paths),
    new PianoBuilder(paths, pianoSamples),
    new SoundEffectBuilder(paths),
    new SoundFontBuilder(paths),
    new SongBuilder(paths),
    new CatalogueBuilder(paths),
    new BeatBuilder(paths),
    new LevelDataBuilder(paths),
    new LocalizationBuilder(paths),
    new ThemeArtBuilder(paths),
];
string[] unknown = chosen.Except(steps.Select(s => s.Name)).ToArray();
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"unknown step {string.Join(", ", unknown)}; steps: {string.Join(" ", steps.Select(s => s.Name))}");
    return 2;
}

try
{
    foreach (IContentStep step in steps.Where(s => chosen.Count == 0 || chosen.Contains(s.Name)))
    {
        if (!verifyOnly)
        {
            Console.WriteLine($"build {step.Name}");
            step.Build();
        }
        Console.WriteLine($"verify {step.Name}");
        step.Verify();
    }
}
catch (Exception e) when (e is InvalidOperationException or InvalidDataException or IOException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine($"failed: {e.Message}");
    return 1;
}
return 0;
