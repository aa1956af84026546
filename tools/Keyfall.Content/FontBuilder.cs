namespace Keyfall.Content;

/// <summary>The interface font, Noto Sans regular and bold, copied from Debian's fonts-noto-core with its OFL licence.</summary>
public class FontBuilder(ContentPaths paths) : IContentStep
{
    const string Package = "fonts-noto-core";
    const string PackageFolder = "/usr/share/fonts/truetype/noto";
    const string CopyrightFile = "/usr/share/doc/fonts-noto-core/copyright";
    static readonly string[] Fonts = ["NotoSans-Regular.ttf", "NotoSans-Bold.ttf"];

    /// <summary>Languages whose letters the interface shows: Latin, Cyrillic, Greek and Vietnamese.</summary>
    static readonly string[] NeededLanguages = ["en", "de", "fr", "es", "pt", "tr", "pl", "ru", "uk", "el", "vi"];

    public string Name => "fonts";

    public void Build()
    {
        foreach (string font in Fonts)
        {
            string source = Path.Combine(PackageFolder, font);
            if (!File.Exists(source)) throw new InvalidOperationException($"{source} missing: apt-get install {Package}");
            File.Copy(source, paths.OutputFile(Path.Combine("Fonts", font)), overwrite: true);
        }

        string[] copyright = File.ReadAllLines(CopyrightFile);
        // FieldLines throws when a field is not found, so the licence file is written only once
        // both lookups succeed; the fonts are already copied by then. The License field's first
        // entry is the short name "OFL-1.1", which Skip(1) drops to leave just the licence's
        // wording.
        string text =
            $"Noto Sans ({string.Join(", ", Fonts)}), from the Debian package {Package} {ExternalTool.DebianPackageVersion(Package)}.\n" +
            $"Copyright {string.Join("; ", FieldLines(copyright, "Files", "*", "Copyright"))}\n" +
            "Licensed under the SIL Open Font License, Version 1.1:\n\n" +
            string.Join('\n', FieldLines(copyright, "License", "OFL-1.1", "License").Skip(1)) + "\n";
        File.WriteAllText(paths.OutputFile("LICENSES/NotoSans-OFL-1.1.txt"), text);
    }

    public void Verify()
    {
        foreach (string font in Fonts)
        {
            string file = Path.Combine(paths.Output, "Fonts", font);
            if (!File.Exists(file)) throw new InvalidDataException($"{file} missing");
            // fc-query prints the language codes joined by '|', and each needed code must match
            // one of them exactly.
            var languages = ExternalTool.RunText("fc-query", "--format", "%{lang}", file).Split('|');
            string[] missing = NeededLanguages.Except(languages).ToArray();
            if (missing.Length > 0) throw new InvalidDataException($"{font} lacks the letters of {string.Join(", ", missing)}");
            Console.WriteLine($"  {font}: {new FileInfo(file).Length / 1024} KiB, covers {string.Join(" ", NeededLanguages)}");
        }
        if (!File.Exists(Path.Combine(paths.Licenses, "NotoSans-OFL-1.1.txt"))) throw new InvalidDataException("font licence missing");
    }

    /// <summary>
    /// The lines of one field in a machine-readable Debian copyright file, in the paragraph that opens
    /// with <paramref name="key"/>: <paramref name="value"/>; a lone "." stands for an empty line.
    /// </summary>
    static List<string> FieldLines(string[] lines, string key, string value, string field)
    {
        var result = new List<string>();
        bool opening = true, inParagraph = false, inField = false;
        foreach (string line in lines)
        {
            if (line.Trim() == "") { opening = true; inParagraph = inField = false; continue; }
            if (!line.StartsWith(' '))
            {
                int colon = line.IndexOf(':');
                string name = colon < 0 ? "" : line[..colon], rest = colon < 0 ? "" : line[(colon + 1)..].Trim();
                // Only a paragraph's first field can select it, so a "License: OFL-1.1" line
                // further down a Files paragraph does not match.
                if (opening && name == key && rest == value) inParagraph = true;
                opening = false;
                // Decided after the paragraph is matched, so the opening field can itself be the
                // one collected, as for License; the next field line ends the collection.
                inField = inParagraph && name == field;
                if (inField && rest != "") result.Add(rest);
            }
            else if (inField)
            {
                result.Add(line.Trim() == "." ? "" : line.Trim());
            }
        }
        if (result.Count == 0) throw new InvalidDataException($"no {field} for {key} {value} in the copyright file");
        return result;
    }
}
