using System.Text;

namespace Keyfall.Desktop;

/// <summary>
/// Hebrew and Arabic are written right to left: the glyphs are laid left to right, so each run of
/// such letters (with the spaces, marks and numbers between them) is reversed before it is drawn, a
/// number keeping its own order. Text
/// without them is returned as it is. Arabic letters are drawn in their isolated forms.
/// </summary>
public static class RightToLeft
{
    public static bool IsRightToLeft(int c) =>
        c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    public static bool Has(string text)
    {
        foreach (Rune r in text.EnumerateRunes())
            if (IsRightToLeft(r.Value)) return true;
        return false;
    }

    /// <summary>Neither direction of its own: it joins the run it stands in (a number inside keeps its own order).</summary>
    static bool IsNeutral(Rune r) =>
        Rune.IsWhiteSpace(r) || Rune.IsPunctuation(r) || Rune.IsDigit(r) || Rune.GetUnicodeCategory(r) == System.Globalization.UnicodeCategory.NonSpacingMark;

    /// <summary>The text in the order its glyphs go from left to right.</summary>
    public static string Visual(string text)
    {
        if (!Has(text)) return text;
        var runes = new List<Rune>(text.Length);
        foreach (Rune r in text.EnumerateRunes()) runes.Add(r);
        int i = 0;
        while (i < runes.Count)
        {
            if (!IsRightToLeft(runes[i].Value))
            {
                i++;
                continue;
            }
            // The run goes on through neutrals, as far as its last right-to-left letter or number.
            int last = i;
            for (int j = i + 1; j < runes.Count && (IsRightToLeft(runes[j].Value) || IsNeutral(runes[j])); j++)
                if (IsRightToLeft(runes[j].Value) || Rune.IsDigit(runes[j])) last = j;
            runes.Reverse(i, last - i + 1);
            for (int j = i; j <= last; j++)
            {
                int digits = j;
                while (digits <= last && Rune.IsDigit(runes[digits])) digits++;
                if (digits - j > 1) runes.Reverse(j, digits - j);
                j = Math.Max(j, digits);
            }
            i = last + 1;
        }
        var visual = new StringBuilder(text.Length);
        foreach (Rune r in runes) visual.Append(r.ToString());
        return visual.ToString();
    }
}
