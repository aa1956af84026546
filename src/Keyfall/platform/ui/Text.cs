using System.Numerics;

namespace Keyfall.Platform.UI;

/// <summary>
/// Lines of text in the bundled font, placed in its rectangle by its alignment. It may wrap at
/// spaces and shrink until it fits; what still does not fit at the smallest size is cut short with
/// an ellipsis. The font is rasterised at the size drawn, so it stays sharp.
/// </summary>
public class Text : Graphic
{
    /// <summary>No text is drawn smaller, in canvas units: 14 pixels in the default 540 × 960 window.</summary>
    public const float SMALLEST_SIZE = 28f;
    const string ELLIPSIS = "…";

    public string text = "";
    public Font? font;
    /// <summary>Size in canvas units; sizes below <see cref="SMALLEST_SIZE"/> are drawn at that size.</summary>
    public float fontSize = 48f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Breaks lines at spaces to fit the width.</summary>
    public bool wrap;
    /// <summary>Makes the size smaller, down to minFontSize, until the text fits its rectangle.</summary>
    public bool shrinkToFit;
    public float minFontSize = SMALLEST_SIZE;
    public float lineSpacing = 1.25f;
    /// <summary>A rounded plate drawn just around the lines, so the text reads over a busy picture; clear for none.</summary>
    public Color plate = Color.clear;

    readonly List<string> lines = new();
    readonly List<float> lineWidths = new();
    string? laidText;
    Font? laidFont;
    float laidWidth, laidHeight, laidSize, usedSize;
    bool laidWrap, laidShrink;
    float laidMin;

    public Text() => raycastTarget = false;

    public static Text Create(Transform parent, string name, string text, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = RectTransform.Create(parent, name).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.font = bold ? Style.BoldFont : Style.RegularFont;
        return label;
    }

    /// <summary>The width of a string in canvas units at this text's size, or 0 with no renderer.</summary>
    public float MeasureWidth(string s)
    {
        var renderer = gameObject.engine.Backend?.Renderer;
        float k = Canvas.scaleFactor;
        if (renderer == null || k <= 0 || s.Length == 0) return 0;
        return renderer.MeasureText(font, s, fontSize * k).X / k;
    }

    /// <summary>The size the text was last drawn at, in canvas units (smaller than fontSize when shrunk).</summary>
    public float drawnFontSize => Canvas.scaleFactor <= 0 ? fontSize : usedSize / Canvas.scaleFactor;

    /// <summary>The lines of the last drawing.</summary>
    public IReadOnlyList<string> drawnLines => lines;

    /// <summary>The last drawing had to cut the text short with an ellipsis.</summary>
    public bool cut { get; private set; }

    /// <summary>The lines of the last drawing reach out of the rectangle (only when not even an ellipsis fits); false before any drawing.</summary>
    public bool overflows => laidText != null && !Fits(laidWidth, laidHeight);

    internal override void Draw(IRenderer renderer, Rect window, float pixelScale, float groupAlpha, float rotation)
    {
        Color c = DrawColor(groupAlpha);
        if (c.a <= 0 || text.Length == 0) return;
        Layout(renderer, window.width, window.height, fontSize * pixelScale);
        float lineHeight = usedSize * lineSpacing;
        float blockHeight = lines.Count * lineHeight;
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch
        {
            0 => window.y,
            1 => window.y + (window.height - blockHeight) / 2,
            _ => window.yMax - blockHeight,
        };
        // The glyph box is the size itself; centre it in its line.
        y += (lineHeight - usedSize) / 2;
        if (plate.a > 0) DrawPlate(renderer, window, column, y, lineHeight, c.a);
        for (int i = 0; i < lines.Count; i++)
        {
            float x = column switch
            {
                0 => window.x,
                1 => window.x + (window.width - lineWidths[i]) / 2,
                _ => window.xMax - lineWidths[i],
            };
            renderer.DrawText(font, lines[i], new Vector2(x, y + i * lineHeight), usedSize, c);
        }
    }

    /// <summary>The plate spans the widest line and every line, with a margin of a fraction of the size, faded with the text.</summary>
    void DrawPlate(IRenderer renderer, Rect window, int column, float top, float lineHeight, float alpha)
    {
        float widest = 0;
        foreach (float w in lineWidths) widest = MathF.Max(widest, w);
        if (widest <= 0) return;
        float padX = usedSize * 0.35f, padY = usedSize * 0.12f;
        float left = column switch
        {
            0 => window.x,
            1 => window.x + (window.width - widest) / 2,
            _ => window.xMax - widest,
        };
        var rect = new Rect(left - padX, top - padY, widest + 2 * padX, (lines.Count - 1) * lineHeight + usedSize + 2 * padY);
        renderer.DrawRoundedRect(rect, MathF.Min(rect.height / 2, usedSize * 0.4f), plate.WithAlpha(plate.a * alpha));
    }

    void Layout(IRenderer renderer, float width, float height, float size)
    {
        if (laidText == text && laidFont == font && laidWidth == width && laidHeight == height && laidSize == size
            && laidWrap == wrap && laidShrink == shrinkToFit && laidMin == minFontSize) return;
        laidText = text;
        laidFont = font;
        laidWidth = width;
        laidHeight = height;
        laidSize = size;
        laidWrap = wrap;
        laidShrink = shrinkToFit;
        laidMin = minFontSize;
        cut = false;

        // Canvas units to pixels, and the floor no text goes below.
        float k = size / MathF.Max(fontSize, 1e-3f);
        float floor = SMALLEST_SIZE * k;
        size = MathF.Max(size, floor);
        float smallest = shrinkToFit ? MathF.Min(size, MathF.Max(minFontSize * k, floor)) : size;
        usedSize = size;
        while (true)
        {
            BreakLines(renderer, width, usedSize);
            if (Fits(width, height)) return;
            if (!shrinkToFit || usedSize <= smallest) break;
            usedSize = MathF.Max(smallest, usedSize * 0.92f);
        }
        CutToFit(renderer, width, height);
    }

    /// <summary>Keeps the lines that fit the height and ends each line too wide, and the last kept one if lines were dropped, with an ellipsis.</summary>
    void CutToFit(IRenderer renderer, float width, float height)
    {
        int keep = Math.Max(1, Math.Min(lines.Count, 1 + (int)((height + 0.5f - usedSize) / (usedSize * lineSpacing))));
        bool dropped = keep < lines.Count;
        if (dropped)
        {
            lines.RemoveRange(keep, lines.Count - keep);
            lineWidths.RemoveRange(keep, lineWidths.Count - keep);
        }
        for (int i = 0; i < lines.Count; i++)
        {
            bool last = dropped && i == lines.Count - 1;
            if (!last && lineWidths[i] <= width + 0.5f) continue;
            string line = last ? lines[i].TrimEnd() + ELLIPSIS : lines[i];
            while (line.Length > ELLIPSIS.Length && renderer.MeasureText(font, line, usedSize).X > width + 0.5f)
            {
                string head = line.EndsWith(ELLIPSIS, StringComparison.Ordinal) ? line[..^ELLIPSIS.Length] : line;
                line = head[..^1].TrimEnd() + ELLIPSIS;
            }
            lines[i] = line;
            lineWidths[i] = renderer.MeasureText(font, line, usedSize).X;
            cut = true;
        }
    }

    /// <summary>The lines' glyph boxes, one line spacing apart, within the rectangle.</summary>
    bool Fits(float width, float height)
    {
        if (usedSize + (lines.Count - 1) * usedSize * lineSpacing > height + 0.5f) return false;
        foreach (float w in lineWidths)
            if (w > width + 0.5f) return false;
        return true;
    }

    void BreakLines(IRenderer renderer, float width, float size)
    {
        lines.Clear();
        lineWidths.Clear();
        foreach (string paragraph in text.Split('\n'))
        {
            if (!wrap)
            {
                AddLine(renderer, paragraph, size);
                continue;
            }
            string line = "";
            foreach (string word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && renderer.MeasureText(font, candidate, size).X > width)
                {
                    AddLine(renderer, line, size);
                    line = word;
                }
                else line = candidate;
            }
            AddLine(renderer, line, size);
        }
    }

    void AddLine(IRenderer renderer, string line, float size)
    {
        lines.Add(line);
        lineWidths.Add(line.Length == 0 ? 0 : renderer.MeasureText(font, line, size).X);
    }
}
