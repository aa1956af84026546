using System.Diagnostics;

namespace Keyfall.Desktop;

/// <summary>
/// Fonts of the system for the scripts the game's own font lacks (Chinese, Japanese, Korean,
/// Arabic, Hebrew, Thai…): well-known files first, then what fontconfig names for those languages.
/// Looked for lazily: fontconfig is asked only when no known file has a character.
/// </summary>
public static class FallbackFonts
{
    /// <summary>Where Debian and other systems put broad fonts, most useful first.</summary>
    public static readonly string[] KnownFiles =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansHebrew-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansThai-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansDevanagari-Regular.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "C:/Windows/Fonts/msyh.ttc",
        "C:/Windows/Fonts/seguisym.ttf",
        "/System/Library/Fonts/PingFang.ttc",
    ];

    /// <summary>Languages whose fonts fontconfig is asked for, beyond the known files.</summary>
    static readonly string[] Languages = ["zh-cn", "ja", "ko", "ar", "he", "th", "hi"];

    /// <summary>The font files there are, in the order they are tried; a file may come twice.</summary>
    public static IEnumerable<string> Candidates()
    {
        foreach (string file in KnownFiles.Concat(Languages.Select(FontconfigMatch)))
            if (file.Length > 0 && IsReadableFormat(file) && File.Exists(file)) yield return file;
    }

    /// <summary>TrueType and OpenType files, which the glyph rasteriser reads; not Type 1 or bitmap fonts.</summary>
    static bool IsReadableFormat(string file) => Path.GetExtension(file).ToLowerInvariant() is ".ttf" or ".otf" or ".ttc";

    /// <summary>The file fontconfig picks for a sans-serif font of a language; none without fontconfig.</summary>
    static string FontconfigMatch(string language)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add($"sans-serif:lang={language}");
            using var process = Process.Start(start);
            if (process == null) return "";
            string file = process.StandardOutput.ReadToEnd();
            return process.WaitForExit(2000) && process.ExitCode == 0 ? file.Trim() : "";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "";
        }
    }
}
